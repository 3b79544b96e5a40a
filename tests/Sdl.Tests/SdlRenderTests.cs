using Engine;
using Engine.Sdl;

namespace Sdl.Tests;

using static ScreenPixels;

/// <summary>What the SDL renderer puts on the screen, read back with <see cref="IGraphicsDevice.ReadScreen"/>.</summary>
public class SdlRenderTests
{
    static readonly byte[] TL = { 230, 30, 30 }, TR = { 30, 200, 40 }, BL = { 40, 60, 220 }, BR = { 240, 220, 40 };

    /// <summary>A 64 × 64 picture of four coloured quadrants (first row at the top).</summary>
    static Texture2D Quadrants()
    {
        var t = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                var c = y < 32 ? (x < 32 ? TL : TR) : (x < 32 ? BL : BR);
                int i = (y * 64 + x) * 4;
                t.pixels[i] = c[0]; t.pixels[i + 1] = c[1]; t.pixels[i + 2] = c[2]; t.pixels[i + 3] = 255;
            }
        return t;
    }

    static byte[] Rgb(Rgba c) => new[] { (byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255) };

    static SceneObject FullCanvasImage(GameHost host, Sprite sprite)
    {
        var o = host.Scene.CreateRoot("picture");
        o.Size = new Vec2(1080, 1920);
        o.AddComponent(new Image { sprite = sprite });
        return o;
    }

    public static TheoryData<int, int> WindowSizes => new() { { 800, 600 }, { 600, 1400 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void CanvasIsCentredAndLetterboxedWithThePictureUpright(int w, int h)
    {
        using var t = new SdlTestHost(w, h);
        FullCanvasImage(t.Host, Sprite.Whole(Quadrants()));
        t.Step(2);
        AssertCanvasFillsTheWindow(t.Graphics.ReadScreen(), w, h);
    }

    /// <summary>
    /// A window made larger (either way) and smaller after the first frames is drawn over all of
    /// its new size: nothing left at the old size, no undefined pixels beside it.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080)]
    [InlineData(540, 960, 600, 1400)]
    [InlineData(800, 600, 500, 1000)]
    public void AResizedWindowIsDrawnAtItsNewSize(int w0, int h0, int w, int h)
    {
        using var t = new SdlTestHost(w0, h0);
        FullCanvasImage(t.Host, Sprite.Whole(Quadrants()));
        t.Step(2);
        t.Backend.Inject(new InputEvent { kind = InputEventKind.Resize, width = w, height = h });
        t.Step(2);
        AssertCanvasFillsTheWindow(t.Graphics.ReadScreen(), w, h);
    }

    static void AssertCanvasFillsTheWindow(Texture2D? shot, int w, int h)
    {
        Assert.NotNull(shot);
        Assert.Equal((w, h), (shot!.width, shot.height));

        var vp = new Viewport(w, h);
        // Quadrant centres at a quarter and three quarters of the canvas area.
        float qx0 = vp.x + vp.width * 0.25f, qx1 = vp.x + vp.width * 0.75f;
        float qy0 = vp.y + vp.height * 0.25f, qy1 = vp.y + vp.height * 0.75f;
        AssertColor(TL, Pixel(shot, qx0, qy0), "top-left");
        AssertColor(TR, Pixel(shot, qx1, qy0), "top-right");
        AssertColor(BL, Pixel(shot, qx0, qy1), "bottom-left");
        AssertColor(BR, Pixel(shot, qx1, qy1), "bottom-right");

        // The bars: left and right of a wide window, above and below a tall one.
        var bar = Rgb(SdlGraphicsDevice.LetterboxColor);
        if (vp.x >= 4)
        {
            AssertColor(bar, Pixel(shot, vp.x * 0.5f, h * 0.5f), "left bar");
            AssertColor(bar, Pixel(shot, w - vp.x * 0.5f, h * 0.5f), "right bar");
        }
        else
        {
            Assert.True(vp.y >= 4);
            AssertColor(bar, Pixel(shot, w * 0.5f, vp.y * 0.5f), "top bar");
            AssertColor(bar, Pixel(shot, w * 0.5f, h - vp.y * 0.5f), "bottom bar");
        }
        // The canvas reaches its edges: just inside them the picture shows, just outside the bar.
        AssertColor(TL, Pixel(shot, vp.x + 2, vp.y + 2), "inside the top-left corner");
        if (vp.x >= 4) AssertColor(bar, Pixel(shot, vp.x - 2, vp.y + 2), "outside the left edge");
        else AssertColor(bar, Pixel(shot, vp.x + 2, vp.y - 2), "outside the top edge");
    }

    [Fact]
    public void UvRectFromTheBottomShowsTheLowerHalf()
    {
        using var t = new SdlTestHost(540, 960);
        var tex = Quadrants();
        // Sprite rectangles count from the bottom: (0, 0, 64, 32) is the lower half.
        FullCanvasImage(t.Host, Sprite.Create(tex, new RectF(0, 0, 64, 32), new Vec2(0.5f, 0.5f)));
        t.Step();
        var shot = t.Graphics.ReadScreen()!;
        AssertColor(BL, Pixel(shot, 135, 240), "upper left of the screen");
        AssertColor(BR, Pixel(shot, 405, 720), "lower right of the screen");
    }

    [Fact]
    public void ColourAlphaClippingAndRenderTexturesDraw()
    {
        using var t = new SdlTestHost(540, 960);
        var s = t.Host.Scene;
        var root = s.CreateRoot("root");
        root.Size = new Vec2(1080, 1920);
        root.AddComponent(new Image { color = new Rgba(0, 0, 0, 1) });
        // A half-transparent white square over black gives mid grey.
        var grey = s.Create("grey", root);
        grey.LocalPosition = new Vec3(-270, 480, 0);
        grey.Size = new Vec2(400, 400);
        grey.AddComponent(new Image { color = new Rgba(1, 1, 1, 0.5f) });
        // A scroll view clips a tall red child to its own rect.
        var view = s.Create("view", root);
        view.LocalPosition = new Vec3(270, 480, 0);
        view.Size = new Vec2(400, 200);
        view.AddComponent(new ScrollRect());
        var red = s.Create("red", view);
        red.Size = new Vec2(400, 800);
        red.AddComponent(new Image { color = new Rgba(1, 0, 0, 1) });
        // A render texture filled by drawing a quad into it, shown in the lower half.
        var rt = new RenderTexture(64, 32);
        var shown = s.Create("rt", root);
        shown.LocalPosition = new Vec3(0, -480, 0);
        shown.Size = new Vec2(800, 400);
        shown.AddComponent(new Image { material = new Material(Shader.Find("s_video")!) { mainTexture = rt } });
        var list = new DrawList();
        ref var q = ref list.Add();
        // The left half of the target in green; target pixels count from the bottom-left.
        q.p0 = new Vec2(0, 0); q.p1 = new Vec2(32, 0); q.p2 = new Vec2(32, 32); q.p3 = new Vec2(0, 32);
        q.color = new Rgba(0, 1, 0, 1);
        t.Graphics.DrawToTarget(rt, list, new Rgba(0, 0, 1, 1));
        t.Step();
        var shot = t.Graphics.ReadScreen()!;
        var (gr, gg, gb) = Pixel(shot, 135, 240);
        Assert.InRange(gr, 120, 135); Assert.InRange(gg, 120, 135); Assert.InRange(gb, 120, 135);
        AssertColor(new byte[] { 255, 0, 0 }, Pixel(shot, 405, 240), "inside the scroll view");
        AssertColor(new byte[] { 0, 0, 0 }, Pixel(shot, 405, 240 - 75), "above the scroll view (clipped)");
        AssertColor(new byte[] { 0, 255, 0 }, Pixel(shot, 170, 720), "render texture, left");
        AssertColor(new byte[] { 0, 0, 255 }, Pixel(shot, 370, 720), "render texture, right");
    }

    [Fact]
    public void YuvFrameIsConvertedIntoTheTargetThroughItsCrop()
    {
        using var t = new SdlTestHost(540, 960);
        // 32 × 16 I420 frame: left half red, right half blue (BT.601 limited range).
        var f = new YuvFrame { width = 32, height = 16 };
        f.data = new byte[f.TotalSize];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++) f.data[y * 32 + x] = (byte)(x < 16 ? 81 : 41);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
            {
                bool left = x < 8;
                f.data[f.YSize + y * 16 + x] = (byte)(left ? 90 : 240);
                f.data[f.YSize + f.ChromaSize + y * 16 + x] = (byte)(left ? 240 : 110);
            }
        f.MarkChanged();
        var rt = new RenderTexture(64, 64);
        var o = t.Host.Scene.CreateRoot("video");
        o.Size = new Vec2(1080, 1920);
        o.AddComponent(new Image { material = new Material(Shader.Find("s_video")!) { mainTexture = rt } });
        // Only the right (blue) half of the frame, stretched over the whole target.
        t.Graphics.DrawYuvToTarget(rt, f, new RectF(16, 0, 16, 16));
        t.Step();
        var (r, g, b) = Pixel(t.Graphics.ReadScreen()!, 270, 480);
        Assert.True(b > 200 && r < 40 && g < 40, $"expected blue, got ({r}, {g}, {b})");
        t.Graphics.DrawYuvToTarget(rt, f, new RectF(0, 0, 16, 16));
        t.Step();
        (r, g, b) = Pixel(t.Graphics.ReadScreen()!, 270, 480);
        Assert.True(r > 200 && g < 40 && b < 40, $"expected red, got ({r}, {g}, {b})");
    }

    [Fact]
    public void TextDrawsGlyphsInsideItsRectOnly()
    {
        using var t = new SdlTestHost(540, 960);
        var root = t.Host.Scene.CreateRoot("root");
        root.Size = new Vec2(1080, 1920);
        root.AddComponent(new Image { color = new Rgba(0, 0, 0, 1) });
        var label = t.Host.Scene.Create("label", root);
        label.Size = new Vec2(800, 200);
        label.AddComponent(new Text { text = "Level 12", fontSize = 120, color = Rgba.White });
        t.Step();
        var shot = t.Graphics.ReadScreen()!;
        // The rect spans canvas x -400..400, y -100..100: window x 70..470, y 430..530.
        int inside = 0, outside = 0;
        for (int y = 0; y < 960; y += 2)
            for (int x = 0; x < 540; x += 2)
            {
                var (r, _, _) = Pixel(shot, x, y);
                if (r < 128) continue;
                if (x >= 70 && x < 470 && y >= 430 && y < 530) inside++; else outside++;
            }
        Assert.True(inside > 200, $"only {inside} bright pixels inside the text rect");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void ScreenshotIsWrittenAsPng()
    {
        using var t = new SdlTestHost(270, 480);
        FullCanvasImage(t.Host, Sprite.Whole(Quadrants()));
        t.Step();
        string path = Path.Combine(t.DataDir, "shots", "s.png");
        Assert.True(Screenshot.Capture(t.Graphics, path));
        var back = Texture2D.LoadPng(path);
        Assert.Equal((270, 480), (back.width, back.height));
        AssertColor(BR, Pixel(back, 200, 400), "bottom-right in the file");
    }
}
