/*
 * Follows the null device's count of live textures, and a clip's resident bytes, while resources
 * are drawn, released and disposed. Textures are first put to use by a frame or by DrawToTarget,
 * so that the device holds something to give back. Two tests shut the game or its host down: one
 * looks at registered resources, the other lets Recorder and Owned write into a shared list whose
 * order is the shutdown order.
 */
using Engine;

namespace Game.Tests;

/// <summary>Resources that are freed: textures, render textures and sounds give back what the device holds.</summary>
public class EngineResourceTests
{
    /// <summary>
    /// Puts the texture on screen through an Image that keeps referring to it, so later frames meet
    /// the texture again even after it is disposed.
    /// </summary>
    static SceneObject Picture(TestGame g, Texture t, string name)
    {
        var o = g.Scene.CreateRoot(name);
        o.Size = new Vec2(100, 100);
        o.AddComponent(new Image { sprite = Sprite.Whole(t) });
        return o;
    }

    [Fact]
    public void A_disposed_texture_frees_its_device_texture_and_is_not_made_again()
    {
        using var g = new TestGame(build: false);
        var dev = g.Backend.NullGraphics;
        g.Step();
        // Taken after a frame, so whatever the engine uploads for itself is in the baseline and
        // only a and b change the count.
        int before = dev.LiveTextures;
        var a = Texture2D.Solid(8, 8, Rgba.White);
        var b = Texture2D.Solid(4, 4, Rgba.White);
        Picture(g, a, "a"); Picture(g, b, "b");
        g.Step();
        Assert.Equal(before + 2, dev.LiveTextures);

        a.Dispose();
        Assert.Equal(before + 1, dev.LiveTextures);
        Assert.True(a.IsDisposed);
        Assert.Empty(a.pixels);
        g.Step(3); // still referenced by its image: a disposed texture is never uploaded again
        Assert.Equal(before + 1, dev.LiveTextures);
        a.Dispose(); // twice is harmless
        b.Dispose();
        Assert.Equal(before, dev.LiveTextures);
    }

    [Fact]
    public void A_released_render_texture_is_made_again_on_use_but_a_disposed_one_is_not()
    {
        using var g = new TestGame(build: false);
        var dev = g.Backend.NullGraphics;
        var rt = new RenderTexture(64, 32);
        dev.DrawToTarget(rt, new DrawList(), Rgba.White);
        Assert.Equal(1, dev.LiveTextures);
        rt.Release();
        Assert.Equal(0, dev.LiveTextures);
        dev.DrawToTarget(rt, new DrawList(), Rgba.White);
        Assert.Equal(1, dev.LiveTextures);
        rt.Dispose();
        // Drawing into a disposed target must do nothing: no exception, and the count stays 0,
        // whereas the same call after Release brought it back to 1.
        dev.DrawToTarget(rt, new DrawList(), Rgba.White);
        Assert.Equal(0, dev.LiveTextures);
        Assert.False(rt.IsCreated);
    }

    [Fact]
    public void A_disposed_sound_stops_its_sources_frees_its_samples_and_cannot_play_again()
    {
        using var rig = new AudioRig();
        var clip = AudioClip.FromSamples("tone", Enumerable.Repeat(0.25f, 2 * 4800).ToArray(), 48000);
        Assert.True(clip.ResidentBytes > 0);
        // 9600 samples at 48000 a second last 0.2 s at most. Looping keeps the tone from running
        // out by itself, so only the disposal explains the stop.
        var s = rig.Source(clip, loop: true);
        s.Play();
        rig.Step(2);
        Assert.True(s.isPlaying);
        clip.Dispose();
        rig.Step(2);
        Assert.False(s.isPlaying);
        Assert.Equal(0, clip.ResidentBytes);
        s.Play();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void The_host_frees_the_resources_it_loaded_and_registered_when_it_shuts_down()
    {
        // Without using, because the test disposes the game itself and reads the device and the
        // scene afterwards.
        var g = new TestGame(build: false);
        var dev = g.Backend.NullGraphics;
        var rt = new RenderTexture(10, 10);
        g.Host.Resources.Register("renderTexture/x", rt);
        dev.DrawToTarget(rt, new DrawList(), Rgba.White);
        var tex = Texture2D.Solid(2, 2, Rgba.White);
        g.Host.Resources.Register("textures/made", tex);
        Picture(g, tex, "p");
        g.Step();
        // A lower bound, as the frame may have uploaded other textures; after shutdown the count
        // must be exactly 0, those included.
        Assert.True(dev.LiveTextures >= 2);
        g.Dispose();
        Assert.True(rt.IsDisposed && tex.IsDisposed);
        Assert.Equal(0, dev.LiveTextures);
        Assert.Empty(g.Scene.Roots);
    }

    /// <summary>
    /// Offers both ways of disposal and logs a different text for each, so the list shows that
    /// shutdown chose the asynchronous one.
    /// </summary>
    sealed class Owned : IDisposable, IAsyncDisposable
    {
        public readonly List<string> log;
        public readonly string name;
        public Owned(List<string> log, string name) { this.log = log; this.name = name; }
        public void Dispose() => log.Add(name);
        public ValueTask DisposeAsync() { log.Add(name + " (async)"); return ValueTask.CompletedTask; }
    }

    sealed class Recorder : Behaviour
    {
        public List<string> log = null!;
        protected override void OnDestroyed() => log.Add("scene");
    }

    [Fact]
    public void Shutdown_runs_in_its_documented_order_once_and_what_was_handed_over_goes_last_handed_first()
    {
        var log = new List<string>();
        var dir = Path.Combine(Path.GetTempPath(), "vj-shutdown-" + Guid.NewGuid().ToString("N"));
        var g = new TestGame(build: false, dataDir: dir);
        g.Scene.CreateRoot("r").AddComponent(new Recorder { log = log });
        // Handed over first and so released last: "backend" comes before "clip host" in the
        // expected list, and both come after the scene.
        g.Host.Own(new Owned(log, "clip host"));
        g.Host.Own(new Owned(log, "backend"));
        g.Host.Prefs.SetInt("k", 1);
        g.Step();
        g.Host.Dispose();
        // The exact list below has no repeated entries, so this second call must release nothing
        // again.
        g.Host.Dispose();
        Assert.Equal(new[] { "scene", "backend (async)", "clip host (async)" }, log);
        Assert.Contains("k", File.ReadAllText(Path.Combine(dir, "prefs.txt")));
        // Own refuses an object that has no way to be disposed.
        Assert.Throws<ArgumentException>(() => g.Host.Own(new object()));
        Directory.Delete(dir, true);
    }
}
