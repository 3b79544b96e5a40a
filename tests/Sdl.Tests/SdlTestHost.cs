using Engine;
using Engine.Sdl;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sdl.Tests;

/// <summary>
/// A real SDL window (offscreen video driver, dummy audio) under a host with a manual clock
/// stepped 1/60 s per frame. Input goes through <see cref="SdlBackend.Inject"/>, i.e. SDL's own
/// event queue.
/// </summary>
public sealed class SdlTestHost : IDisposable
{
    public readonly SdlBackend Backend;
    public readonly GameHost Host;
    public readonly ManualClock Clock = new();
    public readonly string DataDir;

    public SdlTestHost(int width = 540, int height = 960, Func<HostConfig, GameHost>? create = null, string audioDriver = "dummy")
    {
        DataDir = Path.Combine(Path.GetTempPath(), "sdltests-" + Guid.NewGuid().ToString("N"));
        Backend = new SdlBackend(new SdlBackendOptions
        {
            Width = width, Height = height, VSync = false, VideoDriver = "offscreen", AudioDriver = audioDriver,
        });
        FontRenderer.Install();
        var cfg = new HostConfig { Backend = Backend, Clock = Clock, DataPath = DataDir, Prefs = new Prefs(), ContentRoot = Path.Combine(DataDir, "content") };
        Host = create != null ? create(cfg) : new GameHost(cfg);
    }

    public SdlGraphicsDevice Graphics => Backend.SdlGraphics;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(1.0 / 60);
            Host.RunFrame();
        }
    }

    public void Inject(InputEventKind kind, float x = 0, float y = 0, long finger = 0, Key key = Key.Other, float amount = 0) =>
        Backend.Inject(new InputEvent { kind = kind, position = new Vec2(x, y), finger = finger, key = key, amount = amount });

    public void Dispose()
    {
        Host.Dispose();
        Backend.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>Reading a screenshot's pixels and comparing them with a colour, with the renderer's rounding allowed.</summary>
internal static class ScreenPixels
{
    public static (byte r, byte g, byte b) Pixel(Texture2D s, float x, float y)
    {
        int i = ((int)y * s.width + (int)x) * 4;
        return (s.pixels[i], s.pixels[i + 1], s.pixels[i + 2]);
    }

    public static void AssertColor(byte[] want, (byte r, byte g, byte b) got, string where)
    {
        bool ok = Math.Abs(want[0] - got.r) <= 8 && Math.Abs(want[1] - got.g) <= 8 && Math.Abs(want[2] - got.b) <= 8;
        Assert.True(ok, $"{where}: expected ({want[0]}, {want[1]}, {want[2]}), got {got}");
    }
}
