/*
 * Checks the level menu by playing it: a test starts a headless game, sends clicks or raw input,
 * steps frames by hand and reads the resulting scene objects and static state. NewGame takes an
 * optional callback that fills in stored preferences, so these have to be set there, before Boot
 * or ToMenu runs the game. AssertSelected is the shared check of the tab state, and FindAny
 * reaches objects that are switched off. Menu, Puzzle, State and Transition are static, so what a
 * test reads from them belongs to the game it has just started.
 */
using Engine;
using VideoJigsaw;
using static Game.Tests.AppTestKit;

namespace Game.Tests;

/// <summary>The level menu: tabs, level buttons, previews, the press scale, the loading indicator, scrolling.</summary>
public class MenuTests
{
    /// <summary>
    /// Three text colours tell the tab states apart: Left marks the tab that was selected just
    /// before the current one, and differs from Normal by 0.1 of red.
    /// </summary>
    static readonly Rgba Normal = new(0, 0.6f, 0, 1), Left = new(0.1f, 0.6f, 0, 1), Selected = new(0, 0.1f, 0.6f, 1);
    static readonly Vec3 Big = new(1.15f, 1.15f, 1);

    static SceneObject Tab(TestGame g, int k) => g.Find($"btnDiff ({k})");
    static Rgba TabColour(TestGame g, int k) => Tab(g, k).GetRequired<Text>().color;
    /// <summary>
    /// Goes through FindAny because the lists of the unselected tabs are inactive.
    /// </summary>
    static SceneObject List(TestGame g, int k) => FindAny(g, $"Scroll Levels ({k})");
    /// <summary>
    /// Gives null when the button has no sprite, but throws when the level has no button.
    /// </summary>
    static string? SpriteOf(int levelId) => Puzzle.levels[levelId]!.GetRequired<Image>().sprite?.Name;

    /// <summary>Finds an object by name whether or not it is active.</summary>
    static SceneObject FindAny(TestGame g, string name)
    {
        // Walks depth first and tests a parent before its children, so with duplicate names the
        // first match in scene order wins.
        SceneObject? Walk(SceneObject o)
        {
            if (o.Name == name) return o;
            foreach (var c in o.Children) { var f = Walk(c); if (f != null) return f; }
            return null;
        }
        foreach (var r in g.Scene.Roots) { var f = Walk(r); if (f != null) return f; }
        // Throws instead of returning null, so a renamed object fails the test with its name in
        // the message.
        throw new InvalidOperationException("no object " + name);
    }

    /// <summary>Which tab the player sees selected: its list on, its text colour and scale; and the background.</summary>
    static void AssertSelected(TestGame g, int s, IReadOnlyDictionary<int, Rgba> others)
    {
        // The others dictionary needs an entry for each of the four unselected tabs, or the
        // indexer throws; an entry for s itself is not read. That is why All can pass five entries
        // while the switching tests pass four.
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k == s, List(g, k).ActiveSelf);
            if (k == s)
            {
                Assert.Equal(Selected, TabColour(g, k));
                Assert.Equal(Big, Tab(g, k).LocalScale);
            }
            else
            {
                Assert.Equal(others[k], TabColour(g, k));
                Assert.Equal(Vec3.One, Tab(g, k).LocalScale);
            }
        }
        Assert.Equal(Backgrounds[s], Menu.bg.sprite!.Name);
        // The selection is held both in State and in the stored preferences, and the two have to
        // agree.
        Assert.Equal(s, State.curDiffId);
        Assert.Equal(s, g.Host.Prefs.GetInt("curDiffId"));
    }

    static Dictionary<int, Rgba> All(Rgba c) => Enumerable.Range(0, 5).ToDictionary(k => k, _ => c);

    [Fact]
    public void First_run_selects_the_first_tab_with_its_background_and_shows_no_previews()
    {
        using var g = NewGame();
        Boot(g);
        Assert.Equal(new[] { "3x3", "3x4", "4x4", "4x5", "5x5" }, Enumerable.Range(0, 5).Select(k => Tab(g, k).GetRequired<Text>().text));
        AssertSelected(g, 0, All(Normal));
        Assert.Same(g.Find("menu"), Menu.go);
        Assert.Equal(Backgrounds, Menu.bgs.Select(b => b.Name));
        // 280 levels are 5 tabs of 56. On a first run none is completed, so a button shows one of
        // the frame pictures and no video preview.
        Assert.All(Enumerable.Range(0, 280), id => Assert.Contains(SpriteOf(id), Frames));
        // a frame is drawn per button: all three pictures occur
        Assert.Equal(3, Enumerable.Range(0, 280).Select(SpriteOf).Distinct().Count());
        Assert.False(Menu.load.ActiveSelf);
        Assert.False(Menu.noInternet.ActiveSelf);
        Assert.Equal("load", Menu.load.Name);
        Assert.Equal("noInternet", Menu.noInternet.Name);
    }

    [Fact]
    public void Every_level_has_its_button_in_its_block_four_to_a_row_numbered_across_tabs()
    {
        using var g = NewGame();
        Boot(g);
        Assert.Equal(56, Menu.levelsInBlock);
        for (int id = 0; id < 280; id++)
        {
            var b = Puzzle.levels[id]!;
            // Ids run on across the tabs. For id 130, k = 130 / 56 = 2 and i = 130 % 56 = 18, so
            // the button sits in column 18 % 4 = 2 and row 18 / 4 = 4, at x = -360 + 480 = 120 and
            // y = -250 - 1040 = -1290.
            int k = id / 56, i = id % 56;
            Assert.Same(FindAny(g, $"cont ({k})"), b.Parent);
            Assert.Equal(new Vec3(-360 + 240 * (i % 4), -250 - 260 * (i / 4), 0), b.LocalPosition);
            Assert.Equal(Vec3.One, b.LocalScale);
            Assert.Equal((id + 1).ToString(), b.FindChild("num")!.GetRequired<Text>().text);
        }
        // Id 56 is the first button of the second tab. Reading it through Children[0] also checks
        // the child order, which the loop above does not.
        Assert.Equal("57", FindAny(g, "cont (1)").Children[0].FindChild("num")!.GetRequired<Text>().text);
        // Id 55 is in row 55 / 4 = 13, so y = -250 - 260 * 13 = -3630, the lowest row of a tab.
        Assert.Equal(-3630f, Puzzle.levels[55]!.LocalPosition.y);
        Assert.All(Enumerable.Range(0, 5), k => Assert.Equal(56, FindAny(g, $"cont ({k})").Children.Count));
    }

    [Fact]
    public void Completed_levels_show_their_preview_in_their_own_tab()
    {
        // The stored value 1 marks a level as completed. L7 holds 3, which must not count as
        // completed, so that level keeps its frame.
        using var g = NewGame(h => { h.Prefs.SetInt("L2", 1); h.Prefs.SetInt("L4", 1); h.Prefs.SetInt("L200", 1); h.Prefs.SetInt("L7", 3); });
        Boot(g);
        // The preview number comes from the first column of Puzzle.urls and not from the level id:
        // level 2 shows p32 and level 4 shows p3.
        Assert.Equal("videoPreviews/p32", SpriteOf(2));
        Assert.Equal("videoPreviews/p3", SpriteOf(4));
        Assert.Equal("videoPreviews/p" + Puzzle.urls[200, 0], SpriteOf(200));
        Assert.Contains(SpriteOf(7), Frames);
        // Counts over the whole menu, so a preview on a level that was not completed fails here
        // too.
        Assert.Equal(3, Enumerable.Range(0, 280).Count(id => SpriteOf(id)!.StartsWith("videoPreviews/")));

        // A level completed later, while another tab is selected, shows its preview too.
        Menu.SetLevelState(130);
        // Level 130 is in the third tab while the first is selected, so its button is updated
        // inside an inactive list.
        Assert.Equal("videoPreviews/p" + Puzzle.urls[130, 0], SpriteOf(130));
        Assert.Same(FindAny(g, "cont (2)"), Puzzle.levels[130]!.Parent);
    }

    [Fact]
    public void A_stored_difficulty_past_the_last_selects_the_last_tab()
    {
        using var g = NewGame(h => h.Prefs.SetInt("curDiffId", 9));
        Boot(g);
        // The stored 9 is limited to 4, and AssertSelected also expects the preference itself to
        // have been rewritten to 4.
        AssertSelected(g, 4, All(Normal));
    }

    [Fact]
    public void Switching_tabs_moves_the_selection_and_marks_the_tab_left()
    {
        using var g = NewGame();
        ToMenu(g);
        // The cost of one button sound is taken before the baseline count, so clones made while
        // finding it out do not enter the difference below.
        int one = OneButtonSound(g);
        int before = SoundClones(g);
        g.Click(Tab(g, 2));
        Assert.Equal(one, SoundClones(g) - before);
        AssertSelected(g, 2, new Dictionary<int, Rgba> { [0] = Left, [1] = Normal, [3] = Normal, [4] = Normal });
        g.Click(Tab(g, 0));
        // The mark moves with the last switch: tab 2 now has the Left colour, and tab 1, which was
        // not opened, is still Normal.
        AssertSelected(g, 0, new Dictionary<int, Rgba> { [1] = Normal, [2] = Left, [3] = Normal, [4] = Normal });
    }

    [Fact]
    public void Tapping_the_selected_tab_leaves_it_selected_and_sounds()
    {
        using var g = NewGame(h => h.Prefs.SetInt("curDiffId", 3));
        ToMenu(g);
        int one = OneButtonSound(g);
        int before = SoundClones(g);
        g.Click(Tab(g, 3));
        Assert.Equal(one, SoundClones(g) - before);
        // The tap must not count as leaving a tab, so the other four keep the Normal colour.
        AssertSelected(g, 3, All(Normal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tapped_level_grows_for_half_a_second_and_starts_through_the_transition(bool menuHiddenMeanwhile)
    {
        using var g = NewGame();
        ToMenu(g);
        // The counter is installed before the click, because it has to be in place when the puzzle
        // starts.
        var starts = CountSetPuzzle();
        var level = Puzzle.levels[9]!;
        int one = OneButtonSound(g);
        int before = SoundClones(g);
        g.Click(level);
        double clickedAt = Time.time;
        Assert.Equal(one, SoundClones(g) - before);
        Assert.Equal(9, Puzzle.curLevelId);
        Assert.True(Transition.go.ActiveSelf);
        Assert.Equal(new Vec3(1.2f, 1.2f, 1), level.LocalScale);
        // StartLoad closes the menu while the level is still enlarged. The scale has to return to
        // one all the same, so its timing cannot depend on the menu being active.
        if (menuHiddenMeanwhile) Menu.StartLoad();
        // Checks the enlarged scale on the frames before the half second is up. The 1e-9 keeps
        // rounding in the summed frame times from adding an extra round at the very end, and the
        // single step after the loop is the frame that must restore the scale.
        while (Time.time < clickedAt + 0.5 - 1e-9)
        {
            Assert.Equal(new Vec3(1.2f, 1.2f, 1), level.LocalScale);
            g.Step();
        }
        g.Step();
        Assert.Equal(Vec3.One, level.LocalScale);
        // The puzzle starts through the transition, so it gets 13 more frames; exactly one start
        // is expected for one tap.
        g.Step(13);
        Assert.Equal(1, starts());
    }

    /// <summary>A level button takes a tap of a finger as it takes a mouse click (a finger held a few frames, or lifted at once).</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(true, 4)]
    public void A_level_starts_from_a_finger_as_from_the_mouse(bool finger, int heldFrames)
    {
        using var g = NewGame();
        ToMenu(g);
        var starts = CountSetPuzzle();
        // The point is taken from the button's present position, so any scrolling would have to
        // come before this.
        var p = CanvasPoint(Puzzle.levels[1]!);
        // With heldFrames 1 the release follows one frame after the press; 4 holds the finger down
        // longer without moving it.
        g.Inject(finger ? InputEventKind.FingerDown : InputEventKind.MouseDown, p.x, p.y, finger: 0); g.Step(heldFrames);
        g.Inject(finger ? InputEventKind.FingerUp : InputEventKind.MouseUp, p.x, p.y, finger: 0); g.Step();
        g.Step(20);
        Assert.Equal(1, Puzzle.curLevelId);
        Assert.Equal(1, starts());
    }

    [Fact]
    public void The_loading_indicator_turns_only_while_registered_and_resumes_from_its_angle()
    {
        using var g = NewGame();
        ToMenu(g);
        // The indicator turns by -1 degree a frame while registered, so the angles in the table
        // add up over the rows: 10 frames give -10, 5 more give -15, the stopped row adds nothing,
        // and 3 more give -18.
        var load = Menu.load;
        // (action, frames to run, angle expected after them, indicator shown, menu open)
        var script = new (Action act, int frames, float angle, bool shown, bool menu)[]
        {
            (() => { }, 5, 0, false, true),
            (() => Menu.StartLoad(), 10, -10, true, false),
            (() => Menu.StartLoad(), 5, -15, true, false),   // a second start does not turn it twice as fast
            (() => Menu.StopLoad(), 10, -15, false, false),  // stopped: keeps its angle; the menu stays as it was
            (() => Menu.StartLoad(), 3, -18, true, false),
            (() => Menu.StopLoad(), 1, -18, false, false),
        };
        // The rows share one game and run in order. Changing the frame count of a running row
        // shifts the expected angle of the rows after it.
        foreach (var (act, frames, angle, shown, menu) in script)
        {
            act();
            g.Step(frames);
            Assert.Equal(angle, load.LocalRotation, 3);
            Assert.Equal(shown, load.ActiveSelf);
            Assert.Equal(menu, Menu.go.ActiveSelf);
        }
        // The method is matched by its name as text, so renaming RotateLoad means changing this
        // string as well.
        Assert.DoesNotContain(E.updateActs, a => a.Method.Name == "RotateLoad");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]
    [InlineData(200f, false)]
    [InlineData(-200f, false)]
    public void A_drag_that_scrolls_the_list_does_not_click_the_button_it_started_on(float drag, bool clicks)
    {
        using var g = NewGame();
        ToMenu(g);
        // The counter covers the whole gesture, including the 20 frames after the release in which
        // a start would come through.
        var starts = CountSetPuzzle();
        var sr = List(g, 0).GetRequired<ScrollRect>();
        // Has to come before CanvasPoint, since scrolling moves the button that the press is aimed
        // at.
        sr.scrollY = 300; sr.Apply(); // room to scroll both ways
        g.Step();
        var level = Puzzle.levels[6]!;
        var p = CanvasPoint(level);
        float scrollBefore = sr.scrollY;
        g.Inject(InputEventKind.MouseDown, p.x, p.y); g.Step();
        // Splits the drag into ten equal moves, one a frame: 200 becomes 20 units a frame and 10
        // becomes 1. The cases show that 10 still clicks and 200 scrolls; they do not fix the
        // limit between them.
        for (int i = 1; i <= 10; i++) { g.Inject(InputEventKind.MouseMove, p.x, p.y + drag * i / 10); g.Step(); }
        g.Inject(InputEventKind.MouseUp, p.x, p.y + drag); g.Step();
        g.Step(20);
        Assert.Equal(clicks ? 1 : 0, starts());
        Assert.Equal(clicks, Transition.go.ActiveSelf);
        // Level 6 is used because an untouched game has curLevelId 0, so a click on level 0 could
        // not be told from no click.
        Assert.Equal(clicks ? 6 : 0, Puzzle.curLevelId);
        if (!clicks)
        {
            Assert.NotEqual(scrollBefore, sr.scrollY);
            Assert.Equal(Vec3.One, level.LocalScale);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    public void The_overlay_blocks_the_menu_while_it_is_shown(int framesIn)
    {
        using var g = NewGame();
        ToMenu(g);
        var starts = CountSetPuzzle();
        // The action is empty, so the overlay starts no puzzle and stays until Hide is called
        // below. It is tried one frame in and again after 13 frames, since taps must be blocked at
        // both moments.
        Transition.ShowAndAct(() => { });
        g.Step(framesIn);
        g.Click(Tab(g, 2));
        g.Click(Puzzle.levels[1]!);
        AssertSelected(g, 0, All(Normal));
        Assert.Equal(0, Puzzle.curLevelId);
        Assert.Equal(Vec3.One, Puzzle.levels[1]!.LocalScale);
        Transition.Hide();
        g.Step(14);
        Assert.False(Transition.go.ActiveSelf);
        g.Click(Tab(g, 2));
        // The same click works once the overlay is gone, which shows that the overlay was what
        // stopped it earlier.
        AssertSelected(g, 2, new Dictionary<int, Rgba> { [0] = Left, [1] = Normal, [3] = Normal, [4] = Normal });
        Assert.Equal(0, starts());
    }

    [Fact]
    public void The_rate_button_shows_the_rate_prompt()
    {
        using var g = NewGame();
        ToMenu(g);
        Assert.False(ContRateApp.btn.isActive);
        int one = OneButtonSound(g);
        int before = SoundClones(g);
        g.Click(g.Find("rate"));
        Assert.Equal(one, SoundClones(g) - before);
        Assert.True(ContRateApp.btn.isActive);
        // The prompt counts as active at once, while its alpha needs these 13 frames to reach 1.
        g.Step(13);
        Assert.Equal(1f, ContRateApp.btn.cg.alpha);
    }
}
