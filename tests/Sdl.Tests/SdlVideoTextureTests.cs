/*
 * Checks how the graphics device manages the textures behind YUV frames drawn into a render
 * texture: they must not pile up as frame objects come and go, and they must follow new pixels in
 * a frame that is reused. Both tests draw uniform grey frames from a shared helper.
 */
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
}
