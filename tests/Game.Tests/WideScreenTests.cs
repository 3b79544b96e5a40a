using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// The space beside the canvas in wide windows: when the side panels show, what they show from
/// the feed (and what they leave out), their buttons, the veil under dialogs, and how small the
/// smallest text gets.
/// </summary>
public sealed class WideScreenTests
{
    static BoardKit Wide(int w, int h, bool board)
    {
        var k = new BoardKit(diff: 0, layout: false);
        k.Resize(w, h);
        if (board) { Menu.go.SetActive(false); k.Show(); }
        k.G.Step(2);
        return k;
    }

    /// <summary>The panel on its own: the game's own feed taken away, so a test feeds what it checks.</summary>
    static void EmptyFeed()
    {
        SidePanelFeed.ResetStatics();
        SidePanelFeed.Solved = SidePanelFeed.SolvedFromState;
    }

    static bool Shown(SceneObject o) => o.ActiveInHierarchy;
    static SceneObject F(TestGame g, string name) => g.Scene.Find(name) ?? throw new InvalidOperationException("not shown: " + name);

    [Theory]
    // window, side panels, canvas gear
    [InlineData(1080, 1920, false, true)]  // portrait: as it always was, gear on the canvas
    [InlineData(1300, 1920, false, true)]  // a little wider than the canvas: the background runs on, no room for panels
    [InlineData(1920, 1440, true, false)]  // 4:3: 740 units a side
    [InlineData(1280, 720, true, false)]
    [InlineData(1920, 1080, true, false)]
    [InlineData(3840, 2160, true, false)]
    [InlineData(2560, 1080, true, false)]
    public void Side_panels_show_when_the_window_leaves_room_beside_the_canvas(int w, int h, bool panels, bool gear)
    {
        using var k = Wide(w, h, board: false);
        var g = k.G;
        float expectedSide = MathF.Max(0, (w / (float)h * 1920 - 1080) / 2);
        Assert.Equal(expectedSide, WideScreen.Side, 1);
        Assert.Equal(panels, WideScreen.PanelsShown);
        Assert.Equal(panels, g.Scene.Find("wideMenuL") != null);
        Assert.Equal(gear, g.Scene.Find("btnSettings") != null);
        // The background runs on under the whole window: the copies reach both edges.
        var tiles = g.Scene.Roots.First(r => r.Name == "wideBack").Children.Where(t => t.ActiveSelf).ToList();
        if (expectedSide <= 0) { Assert.Empty(tiles); return; }
        float reach = tiles.Max(t => t.LocalPosition.x + 540), left = tiles.Min(t => t.LocalPosition.x - 540);
        Assert.True(reach >= w / (float)h * 1920 / 2 && -left >= w / (float)h * 1920 / 2, $"background covers {left}..{reach}");
        // While the logo screen shows, its picture runs on beside it; then the menu's background.
        var logo = g.Scene.Find("logo");
        Assert.True(logo != null, "the logo screen still shows half a second after the start");
        // In a window that shows the picture at under 0.6 pixels a unit, its half-size copy is drawn.
        bool half = g.Host.Viewport.scale <= 0.6f;
        void ShowsPicture(Texture picture)
        {
            foreach (var t in tiles)
            {
                var drawn = t.GetRequired<Image>().material!.mainTexture!;
                if (!half) { Assert.Same(picture, drawn); continue; }
                Assert.Equal((picture.width / 2, picture.height / 2), (drawn.width, drawn.height));
                Assert.Equal(picture.Name + "/2", drawn.Name);
            }
        }
        ShowsPicture(logo!.GetRequired<Image>().sprite!.texture);
        g.StepSeconds(2.2);
        Assert.Null(g.Scene.Find("logo"));
        Assert.True(Menu.bg.sprite != null, "the menu's background is loaded (generated content needed)");
        ShowsPicture(Menu.bg.sprite!.texture);
    }

    [Fact]
    public void The_board_panel_shows_what_the_feed_gives_and_leaves_out_the_rest()
    {
        using var k = Wide(1920, 1080, board: true);
        var g = k.G;
        EmptyFeed();
        g.Step();
        // Nothing fed: the picture and the settings button only.
        Assert.True(Shown(F(g, "widePicture")));
        Assert.Same(Puzzle.t_video, F(g, "widePicture").GetRequired<Image>().material!.mainTexture);
        Assert.True(Shown(F(g, "wideBoardBtn3")));
        foreach (var n in new[] { "wideStat0", "wideStat1", "wideStat2", "wideStat3", "wideBoardBtn0", "wideBoardBtn1", "wideBoardBtn2", "wideBest" })
            Assert.Null(g.Scene.Find(n));

        int hints = 0, newBoards = 0, downs = 0, ups = 0;
        double time = 59.4;
        SidePanelFeed.TimePlayed = () => time;
        SidePanelFeed.Moves = () => 7;
        SidePanelFeed.Hints = () => hints;
        SidePanelFeed.PiecesInPlace = () => (3, 9);
        SidePanelFeed.Best = () => "Best 1:42, 18 moves";
        SidePanelFeed.Hint = () => hints++;
        SidePanelFeed.NewBoard = () => newBoards++;
        SidePanelFeed.PreviewDown = () => downs++;
        SidePanelFeed.PreviewUp = () => ups++;
        g.Step();
        Assert.Equal("Time 0:59", F(g, "wideStat0").GetRequired<Text>().text);
        Assert.Equal("Moves 7", F(g, "wideStat1").GetRequired<Text>().text);
        Assert.Equal("Hints 0", F(g, "wideStat2").GetRequired<Text>().text);
        Assert.Equal("In place 3 / 9", F(g, "wideStat3").GetRequired<Text>().text);
        Assert.Equal("Best 1:42, 18 moves", F(g, "wideBest").GetRequired<Text>().text);
        time = 3725;
        g.Step();
        Assert.Equal("Time 1:02:05", F(g, "wideStat0").GetRequired<Text>().text);

        // The buttons, in screen order top to bottom, act through the feed.
        var order = new[] { "wideBoardBtn0", "wideBoardBtn1", "wideBoardBtn2", "wideBoardBtn3" }.Select(n => F(g, n).WorldPosition.y).ToList();
        Assert.Equal(order.OrderByDescending(y => y), order);
        g.Click(F(g, "wideBoardBtn0"));
        Assert.Equal(1, hints);
        g.Step();
        Assert.Equal("Hints 1", F(g, "wideStat2").GetRequired<Text>().text);
        g.Click(F(g, "wideBoardBtn2"));
        Assert.Equal(1, newBoards);
        // Preview: down while held, up when let go.
        var p = F(g, "wideBoardBtn1").WorldMatrix.Apply(Vec2.Zero) + new Vec2(540, 960);
        g.Inject(InputEventKind.MouseDown, p.x, p.y); g.Step(5);
        Assert.Equal((1, 0), (downs, ups));
        g.Inject(InputEventKind.MouseUp, p.x, p.y); g.Step(2);
        Assert.Equal((1, 1), (downs, ups));

        // Time and moves follow the player's setting.
        PlayerSettings.showTimeAndMoves = false;
        g.Step();
        Assert.Null(g.Scene.Find("wideStat0"));
        Assert.Null(g.Scene.Find("wideStat1"));
        Assert.NotNull(g.Scene.Find("wideStat3"));

        // A feed that throws hides its item and is logged once, the rest go on.
        SidePanelFeed.Moves = () => throw new InvalidOperationException("no moves");
        PlayerSettings.showTimeAndMoves = true;
        long before = Log.Mark();
        g.Step(3);
        Assert.Single(Log.Since(before), l => l.Contains("reading moves failed"));
        Assert.Equal("In place 3 / 9", F(g, "wideStat3").GetRequired<Text>().text);
    }

    [Fact]
    public void The_game_feeds_the_board_panel_with_its_own_progress_and_its_buttons_act_as_the_boards()
    {
        using var k = new BoardKit(diff: 0, layout: false);
        k.Resize(1920, 1080);
        Puzzle.curLevelId = 3;
        LevelStats.Record(3, 3, 3, 42, 6);
        Menu.go.SetActive(false);
        GameLogo.RemoveIfShown();
        k.Show();
        k.P.BeginProgress();
        var g = k.G;
        g.Step(2);
        string Stat(string n) => F(g, n).GetRequired<Text>().text;
        Assert.Equal("Best 0:42 \u00b7 6 moves", Stat("wideBest"));
        Assert.Equal("Moves 0", Stat("wideStat1"));
        Assert.Equal("Hints 0", Stat("wideStat2"));
        Assert.Equal($"In place {k.P.PiecesInPlace()} / 9", Stat("wideStat3"));

        // The side's hint button is the board's hint: one more piece home, counted.
        int home = k.P.PiecesInPlace();
        g.Click(F(g, "wideBoardBtn0"));
        k.Settle();
        g.Step();
        Assert.Equal(1, k.P.hints);
        Assert.True(k.P.PiecesInPlace() > home);
        Assert.Equal("Hints 1", Stat("wideStat2"));
        Assert.Equal($"In place {k.P.PiecesInPlace()} / 9", Stat("wideStat3"));
        // A worse solve elsewhere keeps the best the panel shows.
        LevelStats.Record(3, 3, 3, 62.5, 7);
        g.Step();
        Assert.Equal("Best 0:42 \u00b7 6 moves", Stat("wideBest"));

        // Its new-board button asks first, on the board's own button, as that button does.
        string order = string.Join(' ', k.P.CurrentOrder());
        g.Click(F(g, "wideBoardBtn2"));
        g.Step();
        Assert.Equal("Sure?", g.Find("btnNewBoardText").GetRequired<Text>().text);
        Assert.Equal(order, string.Join(' ', k.P.CurrentOrder()));
        Assert.Equal(1, k.P.hints);
        g.Click(F(g, "wideBoardBtn2"));
        g.Step(2);
        Assert.Equal(0, k.P.hints);
    }

    [Fact]
    public void The_menu_panel_shows_progress_per_difficulty_and_opens_a_level_in_progress()
    {
        using var k = Wide(1920, 1080, board: false);
        var g = k.G;
        EmptyFeed();
        State.SaveLevelCompleted(2); State.SaveLevelCompleted(57);
        g.Step(31);
        Assert.Equal("3x3   1 / 56", F(g, "wideDiff0").GetRequired<Text>().text);
        Assert.Equal("3x4   1 / 56", F(g, "wideDiff1").GetRequired<Text>().text);
        Assert.Equal("5x5   0 / 56", F(g, "wideDiff4").GetRequired<Text>().text);
        Assert.Null(g.Scene.Find("wideLevel0"));
        Assert.Null(g.Scene.Find("wideInProgressTitle"));

        SidePanelFeed.LevelsInProgress = () => [61, 5];
        g.Step(31);
        Assert.Equal("Level 62 (3x4)", F(g, "wideLevel0").GetRequired<Text>().text);
        Assert.Equal("Level 6 (3x3)", F(g, "wideLevel1").GetRequired<Text>().text);
        Assert.Null(g.Scene.Find("wideLevel2"));
        // Opening level 62 from the panel selects its difficulty and starts it as its button would.
        g.Click(F(g, "wideLevel0"));
        Assert.Equal(1, State.curDiffId);
        Assert.Equal(61, Puzzle.curLevelId);
        Assert.True(Transition.go.ActiveSelf);
    }

    [Fact]
    public void Under_a_dialog_the_sides_are_dimmed_and_their_buttons_cannot_be_pressed()
    {
        using var k = Wide(1920, 1080, board: false);
        var g = k.G;
        Assert.Null(g.Scene.Find("wideVeilR"));
        var settings = F(g, "wideMenuSettings");
        Assert.Contains(settings.GetRequired<Button>(), g.Host.Ui.Focus.Candidates());
        BtnHome.exitCont.SetActive(true);
        g.Step(2);
        Assert.True(F(g, "wideVeilR").GetRequired<Image>().color.a >= 0.6f);
        Assert.DoesNotContain(settings.GetRequired<Button>(), g.Host.Ui.Focus.Candidates());
        g.Click(settings);
        Assert.False(SettingsPanel.IsOpen);
        BtnHome.exitCont.SetActive(false);
        g.Step(2);
        Assert.Null(g.Scene.Find("wideVeilR"));
        g.Click(settings);
        Assert.True(SettingsPanel.IsOpen);
        // During a fade the sides go dark with the canvas.
        Transition.ShowAndAct(() => { });
        g.Step(6);
        var veil = F(g, "wideVeilL").GetRequired<Image>().color;
        Assert.True(veil.a >= Transition.color.a - 1e-4f);
    }

    [Fact]
    public void Tab_reaches_the_canvas_and_side_buttons_in_screen_order()
    {
        using var k = Wide(1920, 1080, board: true);
        var g = k.G;
        GameLogo.RemoveIfShown(); // the logo screen covers the canvas's buttons for its first 2 s
        k.P.BeginProgress();
        SidePanelFeed.Hint = () => { }; SidePanelFeed.NewBoard = () => { };
        SidePanelFeed.PreviewDown = () => { }; SidePanelFeed.PreviewUp = () => { };
        g.Step(2);
        var focus = g.Host.Ui.Focus;
        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            g.Inject(InputEventKind.Key, key: Key.Tab); g.Step(2);
            if (focus.Focused is Button b && !seen.Contains(b.gameObject.Name)) seen.Add(b.gameObject.Name);
        }
        // Canvas and side panel alike in screen order: rows from the top, each row from the left.
        Assert.Equal(["wideBoardBtn0", "wideBoardBtn1", "wideBoardBtn2", "wideBoardBtn3"], seen.Where(n => n.StartsWith("wide")));
        Assert.Contains("btnHome", seen);
        Assert.Contains("btnSound", seen);
        Vec2 At(string n) => F(g, n).WorldMatrix.Apply(Vec2.Zero); // canvas units from its centre
        int first = seen.IndexOf(seen.OrderByDescending(n => At(n).y).First());
        var walk = seen.Skip(first).Concat(seen.Take(first)).Select(n => (n, p: At(n))).ToList();
        for (int i = 1; i < walk.Count; i++)
        {
            var (a, b) = (walk[i - 1], walk[i]);
            bool sameRow = MathF.Abs(a.p.y - b.p.y) < 40;
            Assert.True(sameRow ? a.p.x < b.p.x : a.p.y > b.p.y, $"{a.n} then {b.n}: {string.Join(", ", seen)}");
        }
        // Enter on the side panel's settings button opens the panel.
        while (focus.Focused?.gameObject.Name != "wideBoardBtn3") { g.Inject(InputEventKind.Key, key: Key.Tab); g.Step(2); }
        g.Inject(InputEventKind.Key, key: Key.Enter); g.Step(2);
        Assert.True(SettingsPanel.IsOpen);
    }

    [Fact]
    public void The_half_size_picture_is_the_mean_of_each_four_pixels()
    {
        var t = new Texture2D(64, 66) { Name = "p" };
        for (int i = 0; i < t.pixels.Length; i++) t.pixels[i] = (byte)((i * 37 + i / 256) % 256);
        var h = (Texture2D)HalfPicture.Of(t);
        Assert.Equal((32, 33, "p/2"), (h.width, h.height, h.Name));
        foreach (var (x, y, c) in new[] { (0, 0, 0), (31, 32, 3), (7, 20, 1), (16, 5, 2) })
        {
            int P(int xx, int yy) => t.pixels[(yy * 64 + xx) * 4 + c];
            int mean = (P(2 * x, 2 * y) + P(2 * x + 1, 2 * y) + P(2 * x, 2 * y + 1) + P(2 * x + 1, 2 * y + 1) + 2) / 4;
            Assert.Equal(mean, h.pixels[(y * 32 + x) * 4 + c]);
        }
        Assert.Same(h, HalfPicture.Of(t));
        // A new picture replaces the copy, and the old one is let go.
        var other = new Texture2D(64, 64);
        Assert.NotSame(h, HalfPicture.Of(other));
        Assert.True(h.IsDisposed);
        // What cannot be read, or is too small to halve, is drawn as it is.
        var rt = new RenderTexture(256, 256);
        Assert.Same(rt, HalfPicture.Of(rt));
        var small = new Texture2D(16, 16);
        Assert.Same(small, HalfPicture.Of(small));
        HalfPicture.Clear();
    }

    /// <summary>Text height in window pixels: the font size through the object's world scale and the window's scale.</summary>
    static float PixelHeight(GameHost h, Text t)
    {
        var m = t.gameObject.WorldMatrix;
        var a = m.Apply(Vec2.Zero); var b = m.Apply(new Vec2(0, t.fontSize));
        return MathF.Sqrt((b.x - a.x) * (b.x - a.x) + (b.y - a.y) * (b.y - a.y)) * h.Viewport.scale;
    }

    static IEnumerable<Text> ShownTexts(SceneObject o)
    {
        if (!o.ActiveSelf) yield break;
        if (o.GetComponent<Text>() is Text t && t.text.Length > 0) yield return t;
        foreach (var c in o.Children) foreach (var x in ShownTexts(c)) yield return x;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void At_1280_by_800_no_text_is_below_12_pixels(bool board, bool settings)
    {
        using var k = Wide(1280, 800, board);
        var g = k.G;
        SidePanelFeed.TimePlayed = () => 5; SidePanelFeed.Moves = () => 1; SidePanelFeed.PiecesInPlace = () => (1, 9);
        SidePanelFeed.LevelsInProgress = () => [1];
        if (settings) SettingsPanel.Toggle();
        g.Step(31);
        var texts = g.Scene.Roots.SelectMany(ShownTexts).ToList();
        Assert.Contains(texts, t => t.gameObject.Name.StartsWith("wide"));
        var small = texts.Where(t => PixelHeight(g.Host, t) < 12).Select(t => $"{t.gameObject.Name} {PixelHeight(g.Host, t):0.0} px").ToList();
        Assert.Empty(small);
    }
}
