using Engine;
using Engine.Sdl;

namespace Sdl.Tests;

using static ScreenPixels;

/// <summary>
/// How the SDL device saves work: quads of one texture batched across quads they do not
/// overlap (with the picture unchanged), and frames that show nothing new left out.
/// </summary>
public class SdlFrameWorkTests
{
    static readonly byte[] TL = { 230, 30, 30 }, TR = { 30, 200, 40 }, BL = { 40, 60, 220 }, BR = { 240, 220, 40 };
    static readonly byte[] White = { 255, 255, 255 };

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

    /// <summary>A piece frame: an opaque white border 4 pixels wide around a transparent middle.</summary>
    static Texture2D Border()
    {
        var t = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                bool edge = x < 4 || y < 4 || x >= 60 || y >= 60;
                t.pixels[i] = t.pixels[i + 1] = t.pixels[i + 2] = 255;
                t.pixels[i + 3] = edge ? (byte)255 : (byte)0;
            }
        return t;
    }

    /// <summary>Canvas units (origin centre, y up) to pixels of a 540 × 960 window (scale 0.5).</summary>
    static (float x, float y) Win(float cx, float cy) => (270 + cx * 0.5f, 480 - cy * 0.5f);

    // Four pieces of 400 × 400 units in a 2 × 2 grid around the canvas centre: piece k shows
    // quadrant k of the picture (0 TL, 1 TR, 2 BL, 3 BR) and carries a frame overlay (a child),
    // so the list alternates two textures: piece, frame, piece, frame...
    static readonly (float x, float y)[] Cells = { (-200, 200), (200, 200), (-200, -200), (200, -200) };
    static readonly RectF[] Windows = { new(0, 32, 32, 32), new(32, 32, 32, 32), new(0, 0, 32, 32), new(32, 0, 32, 32) };
    static readonly byte[][] Colours = { TL, TR, BL, BR };

    static SceneObject Piece(GameHost host, SceneObject parent, Texture2D picture, Texture2D border, int k, (float x, float y) at)
    {
        var s = host.Scene;
        var p = s.Create("piece" + k, parent);
        p.LocalPosition = new Vec3(at.x, at.y, 0);
        p.Size = new Vec2(400, 400);
        p.AddComponent(new Image { sprite = Sprite.Create(picture, Windows[k], new Vec2(0.5f, 0.5f)) });
        var fr = s.Create("fr", p);
        fr.Size = new Vec2(400, 400);
        fr.AddComponent(new Image { sprite = Sprite.Whole(border) });
        return p;
    }

    public static TheoryData<string, int, int> Layouts => new()
    {
        // name, piece drawn last and moved (−1: all at rest), batches expected
        { "all pieces in their cells", -1, 2 },
        { "piece 0 dragged over piece 3, drawn last", 0, 4 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void PiecesAndFramesAreBatchedWithoutChangingThePicture(string name, int dragged, int batches)
    {
        using var t = new SdlTestHost(540, 960);
        var root = t.Host.Scene.CreateRoot("board");
        root.Size = new Vec2(1080, 1920);
        var picture = Quadrants();
        var border = Border();
        // The dragged piece is made last, so it is drawn over the others; it sits 100 units
        // left of and above piece 3's cell, over piece 3's upper-left part.
        for (int k = 0; k < 4; k++) if (k != dragged) Piece(t.Host, root, picture, border, k, Cells[k]);
        if (dragged >= 0) Piece(t.Host, root, picture, border, dragged, (Cells[3].x - 100, Cells[3].y + 100));
        t.Step();

        Assert.Equal(batches, t.Graphics.LastBatchCount);
        var shot = t.Graphics.ReadScreen()!;
        for (int k = 0; k < 4; k++)
        {
            if (k == dragged || (dragged >= 0 && k == 3)) continue;
            var (x, y) = Win(Cells[k].x, Cells[k].y);
            AssertColor(Colours[k], Pixel(shot, x, y), $"{name}: middle of piece {k}");
            // Each frame lies over its own piece: its border shows at the piece's edge.
            var (ex, ey) = Win(Cells[k].x - 197, Cells[k].y);
            AssertColor(White, Pixel(shot, ex, ey), $"{name}: left border of piece {k}");
        }
        if (dragged >= 0)
        {
            // Where the dragged piece lies over piece 3 it shows its own picture, and piece 3's
            // frame border (drawn before it) does not cross it; piece 3 still shows elsewhere.
            var (mx, my) = Win(Cells[3].x - 100, Cells[3].y + 100);
            AssertColor(Colours[dragged], Pixel(shot, mx, my), $"{name}: the dragged piece");
            var (bx, by) = Win(Cells[3].x - 100, Cells[3].y + 197);
            AssertColor(Colours[dragged], Pixel(shot, bx, by), $"{name}: piece 3's top border under the dragged piece");
            var (px, py) = Win(Cells[3].x + 150, Cells[3].y - 150);
            AssertColor(BR, Pixel(shot, px, py), $"{name}: piece 3 outside the dragged one");
        }
    }

    /// <summary>Fills an I420 frame with one colour (Y, U, V).</summary>
    static void Fill(YuvFrame f, byte y, byte u, byte v)
    {
        Array.Fill(f.data, y, 0, f.YSize);
        Array.Fill(f.data, u, f.YSize, f.ChromaSize);
        Array.Fill(f.data, v, f.YSize + f.ChromaSize, f.ChromaSize);
        f.MarkChanged();
    }

    [Fact]
    public void OnlyTheCroppedBandOfAVideoFrameGoesUpAndItShowsTheNewFrameToItsEdges()
    {
        using var t = new SdlTestHost(540, 960);
        // An odd-sized frame, cropped to a band in its middle, as a portrait clip on a wider board.
        var f = new YuvFrame { width = 61, height = 101 };
        f.data = new byte[f.TotalSize];
        var rt = new RenderTexture(64, 64);
        var o = t.Host.Scene.CreateRoot("video");
        o.Size = new Vec2(1080, 1920);
        o.AddComponent(new Image { material = new Material(Shader.Find("s_video")!) { mainTexture = rt } });
        var crop = new RectF(3, 17.5f, 55, 61);
        Fill(f, 81, 90, 240); // red
        t.Graphics.DrawYuvToTarget(rt, f, crop);
        t.Step();
        Fill(f, 41, 240, 110); // blue, the same frame object with a new version
        t.Graphics.DrawYuvToTarget(rt, f, crop);
        t.Step();
        var shot = t.Graphics.ReadScreen()!;
        var vp = new Viewport(shot.width, shot.height);
        // Just inside every edge of the picture, no red is left from the first frame.
        foreach (var (x, y, where) in new[]
        {
            (vp.x + 1, vp.y + vp.height / 2, "left edge"), (vp.x + vp.width - 2, vp.y + vp.height / 2, "right edge"),
            (vp.x + vp.width / 2, vp.y + 1, "top edge"), (vp.x + vp.width / 2, vp.y + vp.height - 2, "bottom edge"),
            (vp.x + vp.width / 2, vp.y + vp.height / 2, "middle"),
        })
        {
            var (r, g, b) = Pixel(shot, x, y);
            Assert.True(b > 200 && r < 40 && g < 40, $"{where}: expected blue, got ({r}, {g}, {b})");
        }
    }

    [Fact]
    public void LoadedPicturesGoToTheDeviceInFramesThatDrawNothingOnePerFrame()
    {
        using var t = new SdlTestHost(540, 960);
        var dir = Path.Combine(t.Host.Resources.ContentRoot, "textures");
        Directory.CreateDirectory(dir);
        for (int i = 0; i < 2; i++) Screenshot.SavePng(Quadrants(), Path.Combine(dir, $"p{i}.png"));
        var shown = t.Host.Resources.Load<Texture2D>("textures/p0")!;
        var later = t.Host.Resources.Load<Texture2D>("textures/p1")!;
        var root = t.Host.Scene.CreateRoot("root");
        root.Size = new Vec2(1080, 1920);
        var img = new Image { sprite = Sprite.Whole(shown) };
        root.AddComponent(img);
        int before = t.Graphics.LiveTextures;

        t.Step(); // drawn: nothing is preloaded in a frame that draws
        Assert.True(t.Graphics.LastFramePresented);
        Assert.Equal(before + 1, t.Graphics.LiveTextures); // the picture drawn
        t.Step(); // nothing new: the picture not shown yet goes up
        Assert.False(t.Graphics.LastFramePresented);
        Assert.Equal(before + 2, t.Graphics.LiveTextures);
        t.Step(3); // nothing left to preload
        Assert.Equal(before + 2, t.Graphics.LiveTextures);

        // Shown later, it is drawn from the copy made in advance, correctly.
        img.sprite = Sprite.Whole(later);
        t.Step();
        Assert.True(t.Graphics.LastFramePresented);
        Assert.Equal(before + 2, t.Graphics.LiveTextures);
        var shot = t.Graphics.ReadScreen()!;
        var vp = new Viewport(shot.width, shot.height);
        AssertColor(TL, Pixel(shot, vp.x + vp.width * 0.25f, vp.y + vp.height * 0.25f), "top-left quadrant of the preloaded picture");
        AssertColor(BR, Pixel(shot, vp.x + vp.width * 0.75f, vp.y + vp.height * 0.75f), "bottom-right quadrant of the preloaded picture");
    }

    [Fact]
    public void FramesShowingNothingNewAreNotPresented()
    {
        using var t = new SdlTestHost(540, 960);
        var s = t.Host.Scene;
        var root = s.CreateRoot("root");
        root.Size = new Vec2(1080, 1920);
        var picture = Quadrants();
        var img = new Image { sprite = Sprite.Whole(picture) };
        root.AddComponent(img);
        var rt = new RenderTexture(32, 32);
        var shown = s.Create("rt", root);
        shown.Size = new Vec2(200, 200);
        shown.AddComponent(new Image { material = new Material(Shader.Find("s_video")!) { mainTexture = rt } });
        var g = t.Graphics;

        var steps = new (string what, Action change, bool presented)[]
        {
            ("first frame", () => { }, true),
            ("nothing changed", () => { }, false),
            ("still nothing", () => { }, false),
            ("a colour changed", () => img.color = new Rgba(1, 1, 1, 0.5f), true),
            ("after the change", () => { }, false),
            ("an object moved", () => shown.LocalPosition = new Vec3(10, 0, 0), true),
            ("a picture's pixels changed", () => { picture.pixels[0] = 1; picture.MarkChanged(); }, true),
            ("a render texture drawn into", () => g.DrawToTarget(rt, new DrawList(), new Rgba(0, 1, 0, 1)), true),
            ("after the drawing", () => { }, false),
            ("the window resized", () => t.Backend.Inject(new InputEvent { kind = InputEventKind.Resize, width = 600, height = 900 }), true),
            ("after the resize", () => { }, false),
            ("the window's picture lost", () => g.Invalidate(), true),
            ("an object hidden", () => shown.SetActive(false), true),
        };
        foreach (var (what, change, presented) in steps)
        {
            change();
            t.Step();
            Assert.True(presented == g.LastFramePresented, $"{what}: presented {g.LastFramePresented}, expected {presented}");
        }
        // A screenshot after frames left out still shows the picture.
        var shot = g.ReadScreen()!;
        var vp = new Viewport(shot.width, shot.height);
        // the top-left quadrant at half alpha over the host's clear colour (5, 5, 13)
        AssertColor(new byte[] { 118, 18, 22 }, Pixel(shot, vp.x + 4, vp.y + vp.height * 0.25f), "half-transparent picture over the clear colour");

        g.SkipUnchangedFrames = false;
        t.Step();
        Assert.True(g.LastFramePresented, "with skipping off every frame is presented");
    }
}
