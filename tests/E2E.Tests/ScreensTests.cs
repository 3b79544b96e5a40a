using Engine;
using VideoJigsaw;

namespace E2E.Tests;

/// <summary>
/// The menu and the loading screen at the default window and at a landscape full-HD window:
/// the selected tab keeps clear of the edges, and the loading screen shows the level's
/// preview, its number and the home button rather than a black screen with a spinner.
/// Screenshots are written to the shot folder for a look.
/// </summary>
public sealed class ScreensTests
{
    static double MeanLuma(Texture2D t, int x0, int y0, int x1, int y1)
    {
        double sum = 0; long n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(t.height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.width, x1); x++)
            {
                int i = (y * t.width + x) * 4;
                sum += 0.3 * t.pixels[i] + 0.59 * t.pixels[i + 1] + 0.11 * t.pixels[i + 2];
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>A canvas rectangle (centre, size, from the canvas's bottom-left) in window pixels, top-left origin.</summary>
    static (int x0, int y0, int x1, int y1) InWindow(RealGame g, Vec2 centre, Vec2 size)
    {
        var lo = g.Host.CanvasToWindow(centre - size * 0.5f);
        var hi = g.Host.CanvasToWindow(centre + size * 0.5f);
        return ((int)Math.Min(lo.x, hi.x), (int)Math.Min(lo.y, hi.y), (int)Math.Max(lo.x, hi.x), (int)Math.Max(lo.y, hi.y));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public async Task Menu_tabs_keep_off_the_edges_and_the_loading_screen_shows_the_level(int w, int h)
    {
        await using var server = await FaultClipServer.StartAsync(RealGame.Content);
        server.Mode = Fault.Stall;
        using var g = new RealGame(width: w, height: h);
        g.StepSeconds(2.6);
        Assert.True(Menu.go.ActiveInHierarchy);
        // Tab 0 is selected at first: scaled by 1.15, its left edge keeps clear of the canvas's edge.
        var tab0 = g.Host.Scene.Find("btnDiff (0)")!;
        float half = tab0.Size.x * tab0.LocalScale.x / 2;
        Assert.True(tab0.LocalPosition.x - half >= -SceneBuilder.W / 2 + 10, $"selected tab reaches {tab0.LocalPosition.x - half}");
        var tab4 = g.Host.Scene.Find("btnDiff (4)")!;
        Assert.True(tab4.LocalPosition.x + tab4.Size.x * 1.15f / 2 <= SceneBuilder.W / 2 - 10);
        var (x0, _, _, _) = InWindow(g, RealGame.CanvasBottomLeft(tab0), tab0.Size * 1.15f);
        Assert.True(x0 >= 4, $"selected tab at window x {x0}");
        g.Shot($"screen-menu-{w}x{h}");

        Puzzle.SetClipBase(server.BaseAddress.AbsoluteUri);
        g.Click(Puzzle.levels[5]!);
        Assert.True(g.StepUntil(() => LoadScreen.IsShown && Transition.alphaImg.color.a >= 1, 10));
        g.Step(30);
        var shot = g.Shot($"screen-loading-{w}x{h}");
        Assert.Equal("Level 6", g.Host.Scene.Find("loadLevel")!.GetRequired<Text>().text);
        // The dimmed preview is there: its area is clearly brighter than the overlay around it.
        var preview = g.Host.Scene.Find("loadPreview")!;
        var (px0, py0, px1, py1) = InWindow(g, RealGame.CanvasBottomLeft(preview), preview.Size * 0.8f);
        // The overlay (or the dark window around the canvas): a strip at the window's left edge.
        double inPreview = MeanLuma(shot, px0, py0, px1, py1), overlay = MeanLuma(shot, 0, h / 2, 6, h / 2 + 40);
        Assert.True(inPreview > overlay + 15, $"preview {inPreview:0} vs overlay {overlay:0}");
        // The home button shows above the overlay.
        var home = g.Host.Scene.Find("btnHome")!;
        var (hx0, hy0, hx1, hy1) = InWindow(g, RealGame.CanvasBottomLeft(home), home.Size * 0.6f);
        Assert.True(MeanLuma(shot, hx0, hy0, hx1, hy1) > overlay + 30, "the home button is not drawn above the loading screen");
    }
}
