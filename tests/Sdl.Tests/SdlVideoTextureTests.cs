using Engine;

namespace Sdl.Tests;

public class SdlVideoTextureTests
{
    static YuvFrame Frame(int w, int h, byte luma)
    {
        var f = new YuvFrame { width = w, height = h };
        f.data = new byte[f.TotalSize];
        Array.Fill(f.data, luma, 0, f.YSize);
        // Chroma 128 is neutral, so the picture is grey and its brightness depends on luma alone.
        Array.Fill(f.data, (byte)128, f.YSize, 2 * f.ChromaSize);
        f.MarkChanged();
        return f;
    }

    [Fact]
    public void Frames_of_clips_that_are_gone_leave_no_device_textures_behind()
    {
        using var t = new SdlTestHost(540, 960);
        var rt = new RenderTexture(200, 300);
        t.Graphics.DrawYuvToTarget(rt, Frame(64, 96, 100), new RectF(0, 0, 64, 96));
        // Taken after one draw, so the count already includes what drawing a frame needs.
        int baseline = t.Graphics.LiveTextures;
        // Many clips, each with its own frame objects and sizes, one after another.
        for (int clip = 0; clip < 40; clip++)
        {
            // Widths cycle through five values and heights through three, giving 15 different
            // sizes over the 40 clips.
            int w = 32 + 16 * (clip % 5), h = 48 + 16 * (clip % 3);
            for (int k = 0; k < 4; k++) t.Graphics.DrawYuvToTarget(rt, Frame(w, h, (byte)(40 + k * 50)), new RectF(0, 0, w, h));
            t.Step();
        }
        Assert.Equal(baseline, t.Graphics.LiveTextures);
    }

    [Fact]
    public void A_frame_object_drawn_again_after_new_pixels_shows_the_new_pixels()
    {
        using var t = new SdlTestHost(540, 960);
        var rt = new RenderTexture(64, 64);
        var o = t.Host.Scene.CreateRoot("video");
        o.Size = new Vec2(1080, 1920);
        o.AddComponent(new Image { material = new Material(Shader.Find("s_video")!) { mainTexture = rt } });
        var f = Frame(32, 32, 30);
        t.Graphics.DrawYuvToTarget(rt, f, new RectF(0, 0, 32, 32));
        t.Step();
        // Red byte of the pixel at (270, 480), the middle of the window.
        int dark = t.Graphics.ReadScreen()!.pixels[(480 * 540 + 270) * 4];
        // Overwrites the same array in the same object, so only MarkChanged announces the new
        // picture.
        Array.Fill(f.data, (byte)220, 0, f.YSize);
        f.MarkChanged();
        t.Graphics.DrawYuvToTarget(rt, f, new RectF(0, 0, 32, 32));
        t.Step();
        int bright = t.Graphics.ReadScreen()!.pixels[(480 * 540 + 270) * 4];
        Assert.True(bright > dark + 100, $"expected the new picture: {dark} then {bright}");
    }

    /// <summary>The luma the window shows at the centre of a full-canvas image of <paramref name="rt"/>.</summary>
    static int CentreLuma(SdlTestHost t)
    {
        var shot = t.Graphics.ReadScreen()!;
        return shot.pixels[((shot.height / 2) * shot.width + shot.width / 2) * 4 + 1];
    }

    static void ShowFullCanvas(SdlTestHost t, RenderTexture rt)
    {
        var o = t.Host.Scene.CreateRoot("video");
        o.Size = new Vec2(1080, 1920);
        o.AddComponent(new Image { material = new Material(Shader.Find("s_video")!) { mainTexture = rt } });
    }

    [Fact]
    public void A_first_frame_taken_ahead_is_drawn_later_without_a_new_texture_and_shows_its_pixels()
    {
        using var t = new SdlTestHost(540, 960);
        var rt = new RenderTexture(120, 200);
        ShowFullCanvas(t, rt);
        int made = t.Graphics.TexturesCreated;
        var first = Frame(96, 160, 220);
        t.Graphics.PrepareVideo(first, rt);
        Assert.Equal(made + 2, t.Graphics.TexturesCreated); // the video texture and the target
        Assert.True(rt.IsCreated);
        // the board's first frame draws a part of it (a crop): nothing more is made
        t.Graphics.DrawYuvToTarget(rt, first, new RectF(8, 10, 80, 140));
        t.Step();
        Assert.Equal(made + 2, t.Graphics.TexturesCreated);
        Assert.True(CentreLuma(t) > 180, $"expected the bright first frame, got {CentreLuma(t)}");
        // a new version of the same frame object goes up again in the draw
        Array.Fill(first.data, (byte)20, 0, first.YSize);
        first.MarkChanged();
        t.Graphics.DrawYuvToTarget(rt, first, new RectF(8, 10, 80, 140));
        t.Step();
        Assert.True(CentreLuma(t) < 60, $"expected the dark new version, got {CentreLuma(t)}");
        Assert.Equal(made + 2, t.Graphics.TexturesCreated);
    }

    [Fact]
    public void A_target_taken_ahead_is_made_alone_and_the_first_frame_then_makes_only_its_video_texture()
    {
        using var t = new SdlTestHost(540, 960);
        var rt = new RenderTexture(120, 200);
        ShowFullCanvas(t, rt);
        int made = t.Graphics.TexturesCreated;
        // No idle frame came yet: the target step compiles the renderer's pixel programs instead,
        // and the first frame's step makes the target with the video texture.
        t.Graphics.PrepareTarget(rt);
        Assert.Equal(made, t.Graphics.TexturesCreated);
        Assert.False(rt.IsCreated);
        var first = Frame(96, 160, 220);
        t.Graphics.PrepareVideo(first, rt);
        Assert.Equal(made + 2, t.Graphics.TexturesCreated);
        t.Graphics.DrawYuvToTarget(rt, first, new RectF(8, 10, 80, 140));
        t.Step();
        Assert.True(CentreLuma(t) > 180, $"expected the bright first frame, got {CentreLuma(t)}");

        // The next clip, of another board size and frame size: the target alone, then the video texture alone.
        var next = new RenderTexture(140, 220);
        ShowFullCanvas(t, next);
        made = t.Graphics.TexturesCreated;
        t.Graphics.PrepareTarget(next);
        Assert.Equal(made + 1, t.Graphics.TexturesCreated);
        Assert.True(next.IsCreated);
        t.Step();
        var coming = Frame(64, 112, 30);
        t.Graphics.PrepareVideo(coming, next);
        Assert.Equal(made + 2, t.Graphics.TexturesCreated);
        t.Graphics.DrawYuvToTarget(next, coming, new RectF(0, 0, 64, 112));
        t.Step();
        Assert.Equal(made + 2, t.Graphics.TexturesCreated);
        Assert.True(CentreLuma(t) < 60, $"expected the dark coming clip, got {CentreLuma(t)}");

        // A target released for a load is taken back from the parked ones at its size: nothing is made.
        next.Release();
        var again = new RenderTexture(140, 220);
        t.Graphics.PrepareTarget(again);
        Assert.Equal(made + 2, t.Graphics.TexturesCreated);
        Assert.True(again.IsCreated);
    }

    [Fact]
    public void A_clip_of_another_size_taken_ahead_leaves_the_one_playing_alone_until_it_is_drawn()
    {
        using var t = new SdlTestHost(540, 960);
        var rt = new RenderTexture(120, 200);
        ShowFullCanvas(t, rt);
        var playing = Frame(64, 96, 30);
        t.Graphics.DrawYuvToTarget(rt, playing, new RectF(0, 0, 64, 96));
        t.Step();
        int live = t.Graphics.LiveTextures, made = t.Graphics.TexturesCreated;
        var coming = Frame(48, 80, 230);
        t.Graphics.PrepareVideo(coming, rt);
        Assert.Equal(live + 1, t.Graphics.LiveTextures); // beside the one in use
        // the clip still playing draws from its own texture, unchanged
        playing.MarkChanged();
        t.Graphics.DrawYuvToTarget(rt, playing, new RectF(0, 0, 64, 96));
        t.Step();
        Assert.True(CentreLuma(t) < 60, $"expected the dark playing clip, got {CentreLuma(t)}");
        // the coming clip's first draw takes the texture made ahead; the old one goes
        t.Graphics.DrawYuvToTarget(rt, coming, new RectF(0, 0, 48, 80));
        t.Step();
        Assert.True(CentreLuma(t) > 180, $"expected the bright coming clip, got {CentreLuma(t)}");
        Assert.Equal(made + 1, t.Graphics.TexturesCreated);
        Assert.Equal(live, t.Graphics.LiveTextures);
    }

    [Fact]
    public void A_released_target_is_reused_at_its_size_starting_black_and_a_disposed_one_is_destroyed()
    {
        using var t = new SdlTestHost(540, 960);
        var a = new RenderTexture(200, 300);
        var bright = new DrawList();
        t.Graphics.DrawToTarget(a, bright, new Rgba(1, 1, 1, 1));
        int made = t.Graphics.TexturesCreated, live = t.Graphics.LiveTextures;
        a.Release();
        Assert.Equal(1, t.Graphics.SpareTargets);
        Assert.Equal(live - 1, t.Graphics.LiveTextures);

        var b = new RenderTexture(200, 300);
        ShowFullCanvas(t, b);
        t.Step(); // b is drawn in the window: it takes a's texture, cleared
        Assert.Equal(made, t.Graphics.TexturesCreated);
        Assert.Equal(0, t.Graphics.SpareTargets);
        Assert.True(CentreLuma(t) < 10, $"a reused target starts black, got {CentreLuma(t)}");

        var c = new RenderTexture(201, 300); // another size: a texture of its own
        t.Graphics.DrawToTarget(c, bright, new Rgba(1, 1, 1, 1));
        Assert.Equal(made + 1, t.Graphics.TexturesCreated);
        c.Dispose();
        Assert.Equal(0, t.Graphics.SpareTargets); // destroyed, not parked
        var d = new RenderTexture(201, 300);
        t.Graphics.DrawToTarget(d, bright, new Rgba(1, 1, 1, 1));
        Assert.Equal(made + 2, t.Graphics.TexturesCreated);

        // three released targets: two are kept, the oldest is destroyed
        b.Release(); d.Release();
        var e = new RenderTexture(50, 50);
        t.Graphics.DrawToTarget(e, bright, new Rgba(1, 1, 1, 1));
        e.Release();
        Assert.Equal(2, t.Graphics.SpareTargets);
    }
}
