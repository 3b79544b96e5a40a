/*
 * Drives the menu, its dialogs and the jigsaw board with key and gamepad events alone and checks
 * where the focus or the board cursor ends up. Press and Pad inject one event and then step the
 * game, since input takes effect when a frame runs. Menu tests read the host's UiFocus through
 * FocusedName and FocusedNum; board tests use a BoardKit and read the puzzle's keyCursor and the
 * pieces in its cells. In both places the first arrow only shows the ring or cursor, so the tests
 * spend one press on that before they count moves.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>Keyboard and gamepad: the focus over menu and dialog buttons, and the board's key cursor.</summary>
public class KeyboardTests
{
    /// <summary>
    /// The event is injected once and the remaining frames run without input. Callers pass 20 where
    /// a dialog or a level has to open or close before the next check.
    /// </summary>
    static void Press(TestGame g, Key k, int frames = 1) { g.Inject(InputEventKind.Key, key: k); g.Step(frames); }
    static void Pad(TestGame g, PadButton b, int frames = 1) { g.Backend.Inject(new InputEvent { kind = InputEventKind.PadButton, pad = b }); g.Step(frames); }
    static UiFocus Focus(TestGame g) => g.Host.Ui.Focus;
    /// <summary>
    /// Null when nothing has the focus, which the board tests use to tell the cursor from a focused
    /// button.
    /// </summary>
    static string? FocusedName(TestGame g) => Focus(g).Focused?.gameObject.Name;
    /// <summary>
    /// The label of a level button, read from its child "num". It is null for a button without such
    /// a child, so a non-null result also proves that a level has the focus.
    /// </summary>
    static string? FocusedNum(TestGame g) => Focus(g).Focused?.gameObject.FindChild("num")?.GetComponent<Text>()?.text;

    [Fact]
    public void The_first_key_only_shows_the_focus_then_arrows_walk_the_level_grid_and_enter_starts_the_level()
    {
        using var g = AppTestKit.NewGame();
        AppTestKit.ToMenu(g);
        // Returns a counter that is read at the end, to show that Space started one puzzle and not
        // several.
        var starts = AppTestKit.CountSetPuzzle();
        Assert.False(Focus(g).Visible);

        Press(g, Engine.InputSystem.Key.Down);
        Assert.True(Focus(g).Visible);
        Assert.Equal("1", FocusedNum(g)); // shown on the first level of the tab, not moved
        Press(g, Engine.InputSystem.Key.Right);
        Assert.Equal("2", FocusedNum(g));
        Press(g, Engine.InputSystem.Key.Down);
        Assert.Equal("6", FocusedNum(g)); // four to a row
        Press(g, Engine.InputSystem.Key.Left);
        Press(g, Engine.InputSystem.Key.Left);
        Assert.Equal("5", FocusedNum(g)); // stops at the row's start
        Press(g, Engine.InputSystem.Key.Up);
        Press(g, Engine.InputSystem.Key.Up);
        Assert.Equal("btnDiff (0)", FocusedName(g)); // from the first row up to the tabs
        Press(g, Engine.InputSystem.Key.Right);
        Assert.Equal("btnDiff (1)", FocusedName(g));
        Press(g, Engine.InputSystem.Key.Enter);
        Assert.Equal(1, State.curDiffId); // the tab is pressed as a tap would
        Press(g, Engine.InputSystem.Key.Down);
        // Labels count from 1 and level ids from 0, so the button labelled 58 starts level id 57.
        Assert.Equal("58", FocusedNum(g)); // the level nearest below the tab
        Press(g, Engine.InputSystem.Key.Space, 20);
        Assert.Equal(57, Puzzle.curLevelId);
        Assert.Equal(1, starts());
    }

    [Fact]
    public void Moving_the_focus_down_the_list_scrolls_it_so_the_focused_level_is_in_view()
    {
        using var g = AppTestKit.NewGame();
        AppTestKit.ToMenu(g);
        var view = g.Find("Scroll Levels (0)");
        var sr = view.GetRequired<ScrollRect>();
        Press(g, Engine.InputSystem.Key.Down);
        // The press before only showed the ring on level 1. Thirteen rows of four further down is
        // 1 + 13 * 4 = 53.
        for (int i = 0; i < 13; i++) Press(g, Engine.InputSystem.Key.Down);
        Assert.Equal("53", FocusedNum(g)); // the last row
        Assert.True(sr.scrollY > 0, "the list scrolled");
        var b = Focus(g).Focused!.gameObject;
        // Takes the button's centre to world space and back into the view's own space, where the
        // view reaches half its height either way from 0. The next check then asks that the
        // button's lower edge lies inside.
        var local = view.WorldMatrix.Inverse().Apply(b.WorldMatrix.Apply(Vec2.Zero));
        Assert.InRange(local.y - b.Size.y / 2, -view.Size.y / 2, view.Size.y / 2);
        // Past the last row: the buttons under the list.
        Press(g, Engine.InputSystem.Key.Down);
        Assert.Contains(FocusedName(g), new[] { "rate", "btnHome" });
        // Up again lands on the level row just above, in view.
        Press(g, Engine.InputSystem.Key.Up);
        Assert.NotNull(FocusedNum(g));
    }

    /// <summary>
    /// The ring is already visible when the dialog opens, so the first arrow in it acts at once;
    /// the gamepad test below opens the dialog with the ring hidden and needs one more press.
    /// </summary>
    [Fact]
    public void Escape_opens_the_exit_dialog_with_the_focus_on_no_and_the_menu_focus_comes_back_after()
    {
        using var g = AppTestKit.NewGame();
        AppTestKit.ToMenu(g);
        Press(g, Engine.InputSystem.Key.Down);
        Press(g, Engine.InputSystem.Key.Right);
        Assert.Equal("2", FocusedNum(g));
        Press(g, Engine.InputSystem.Key.Back, 20);
        Assert.True(BtnHome.exitCont.isActive);
        // The focus starts on "No", so an Enter pressed without looking does not leave the game.
        Assert.Equal("exit_no", FocusedName(g));
        // The dim covers the menu: only the dialog's buttons take the focus.
        Press(g, Engine.InputSystem.Key.Up);
        Assert.Equal("exit_no", FocusedName(g));
        Press(g, Engine.InputSystem.Key.Tab);
        // Either button is accepted after Tab. The Left that follows ends on "Yes" from both, as
        // "Yes" is the leftmost and the focus stops there.
        Assert.Contains(FocusedName(g), new[] { "exit_yes", "exit_no" });
        Assert.All(Focus(g).Candidates(), b => Assert.StartsWith("exit_", b.gameObject.Name));
        Press(g, Engine.InputSystem.Key.Left);
        Assert.Equal("exit_yes", FocusedName(g));
        Press(g, Engine.InputSystem.Key.Right);
        Assert.Equal("exit_no", FocusedName(g));
        Press(g, Engine.InputSystem.Key.Enter, 20);
        Assert.False(BtnHome.exitCont.isActive);
        Assert.Equal("2", FocusedNum(g)); // where the player left the menu
        Assert.False(g.Host.QuitRequested);
    }

    [Fact]
    public void The_gamepad_does_the_same_b_is_back_and_yes_quits()
    {
        using var g = AppTestKit.NewGame();
        AppTestKit.ToMenu(g);
        // B acts as back straight away, without first spending a press on showing the ring.
        Pad(g, PadButton.B, 20);
        Assert.True(BtnHome.exitCont.isActive);
        Pad(g, PadButton.DPadLeft); // shows the ring on "No"
        Assert.Equal("exit_no", FocusedName(g));
        Pad(g, PadButton.DPadLeft);
        Assert.Equal("exit_yes", FocusedName(g));
        Pad(g, PadButton.A);
        Assert.True(g.Host.QuitRequested);
    }

    [Fact]
    public void A_click_or_a_touch_hides_the_ring_and_the_next_key_shows_it_again_without_acting()
    {
        using var g = AppTestKit.NewGame();
        AppTestKit.ToMenu(g);
        Press(g, Engine.InputSystem.Key.Down);
        Press(g, Engine.InputSystem.Key.Right);
        Assert.True(Focus(g).Visible);
        // A mouse move without a click is enough to hide the ring.
        g.Inject(InputEventKind.MouseMove, 20, 20); g.Step();
        Assert.False(Focus(g).Visible);
        Press(g, Engine.InputSystem.Key.Right);
        Assert.True(Focus(g).Visible);
        // The focus itself was kept while hidden: Right showed it again on level 2 and did not go
        // on to 3.
        Assert.Equal("2", FocusedNum(g));
        g.Inject(InputEventKind.FingerDown, 20, 20); g.Step();
        g.Inject(InputEventKind.FingerUp, 20, 20); g.Step();
        Assert.False(Focus(g).Visible);
        // The ring is drawn only while visible: three rings of four bars more in the frame's list.
        int hidden = g.Host.Ui.List.Count;
        Press(g, Engine.InputSystem.Key.Right);
        Assert.Equal(hidden + 12, g.Host.Ui.List.Count);
    }

    [Fact]
    public void The_rate_prompt_opened_from_the_menu_by_keys_takes_the_focus_and_its_close_button_is_reached()
    {
        using var g = AppTestKit.NewGame();
        AppTestKit.ToMenu(g);
        Press(g, Engine.InputSystem.Key.Down);
        // Tab goes through the buttons in drawing order: the rate button comes after the levels.
        for (int i = 0; i < 80 && FocusedName(g) != "rate"; i++) Press(g, Engine.InputSystem.Key.Tab);
        Assert.Equal("rate", FocusedName(g));
        Press(g, Engine.InputSystem.Key.Enter, 20);
        Assert.True(ContRateApp.btn.isActive);
        Assert.Equal("btnRate", FocusedName(g));
        Press(g, Engine.InputSystem.Key.Up);
        Assert.Equal("closeRate", FocusedName(g));
        Press(g, Engine.InputSystem.Key.Space, 20);
        Assert.False(ContRateApp.btn.isActive);
        // Closing the prompt stores 1 as well, without the rate button having been pressed.
        Assert.Equal(1, State.isRated);
        Assert.Equal("rate", FocusedName(g)); // back where the player was
    }

    /// <summary>
    /// Bytes allocated by this thread while the frames run. Work on other threads is not counted,
    /// so background activity cannot disturb the figure.
    /// </summary>
    static long Allocated(TestGame g, int frames)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        g.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    /// <summary>
    /// Compares 120 frames with the marker hidden against 120 with it shown, so what the game
    /// allocates anyway cancels out. The limit of 2048 bytes is below one smallest object per
    /// frame: 24 bytes * 120 = 2880 on a 64-bit runtime.
    /// </summary>
    [Fact]
    public void Showing_the_focus_ring_and_the_board_cursor_allocates_nothing_per_frame()
    {
        using var g = AppTestKit.NewGame();
        AppTestKit.ToMenu(g);
        g.Step(30);
        long hidden = Allocated(g, 120);
        Press(g, Engine.InputSystem.Key.Down);
        // Thirty frames pass unmeasured, which keeps the one-time cost of first showing the ring
        // out of the count.
        g.Step(30);
        long shown = Allocated(g, 120);
        Assert.True(shown - hidden < 2048, $"menu: {hidden} B hidden, {shown} B with the ring over 120 frames");

        using var k = new BoardKit(diff: 0);
        k.G.StepSeconds(3);
        Menu.go.SetActive(false);
        k.G.Step(30);
        hidden = Allocated(k.G, 120);
        Press(k.G, Engine.InputSystem.Key.Down);
        k.G.Step(30);
        shown = Allocated(k.G, 120);
        Assert.True(Cursor().ActiveSelf);
        Assert.True(shown - hidden < 2048, $"board: {hidden} B hidden, {shown} B with the cursor over 120 frames");
    }

    // ----- the board -----

    static void Keys(BoardKit k, params Key[] keys)
    {
        foreach (var key in keys) Press(k.G, key);
    }

    /// <summary>Walks the key cursor from where it stands to a cell.</summary>
    static void CursorTo(BoardKit k, int cell)
    {
        // Cells are numbered by rows from the bottom left, and y grows upwards: with three
        // columns, cell 4 is (1, 1) and the top-left cell is 6. The cell must be on the board,
        // because the cursor stops at the edges and the loops end only on arrival.
        int c = cell % k.Cols, r = cell / k.Cols;
        while (k.P.keyCursor.x < c) Press(k.G, Engine.InputSystem.Key.Right);
        while (k.P.keyCursor.x > c) Press(k.G, Engine.InputSystem.Key.Left);
        while (k.P.keyCursor.y < r) Press(k.G, Engine.InputSystem.Key.Up);
        while (k.P.keyCursor.y > r) Press(k.G, Engine.InputSystem.Key.Down);
    }

    /// <summary>
    /// Looked up by name, shown or hidden; callers read ActiveSelf to learn which. First throws if
    /// the object has not been made.
    /// </summary>
    static SceneObject Cursor() => Puzzle.contPuzzle.Children.First(c => c.Name == "boardCursor");

    /// <summary>
    /// The piece lying in each cell, by cell number. On a solved board each entry equals its index.
    /// </summary>
    static int[] Cells(BoardKit k) => Enumerable.Range(0, k.N).Select(c => k.At(c).trueId).ToArray();

    [Fact]
    public void A_key_move_lands_exactly_as_the_same_move_by_finger_groups_and_exchanges_included()
    {
        // The same board twice: a joined pair moved by finger on one, by keys on the other.
        var fixedCells = new Dictionary<int, int> { [0] = 4, [1] = 5 }; // pieces 0,1 joined in cells 4,5
        int[] byFinger, byKeys;
        using (var k = new BoardKit(diff: 0))
        {
            k.ArrangeWith(fixedCells);
            // Dragging the piece in cell 4 to cell 0 takes its joined neighbour from cell 5 to
            // cell 1.
            k.Drag(k.Centre(4), k.Centre(0));
            k.Settle();
            k.AssertInvariants();
            byFinger = Cells(k);
        }
        using (var k = new BoardKit(diff: 0))
        {
            k.ArrangeWith(fixedCells);
            Press(k.G, Engine.InputSystem.Key.Down); // shows the cursor on the top-left cell
            // Column 0, row 2 of three rows: the top-left cell. This press only showed the cursor.
            Assert.Equal(new Vec2i(0, 2), k.P.keyCursor);
            CursorTo(k, 4);
            Press(k.G, Engine.InputSystem.Key.Enter);
            Assert.True(k.P.KeyHolding);
            // A piece held by key is kept in the same groups table as one held by a finger, under
            // its own index KEY_FINGER.
            Assert.Equal(2, k.P.neighborsGroups[Puzzle.KEY_FINGER].Count); // the joined pair
            Assert.Equal(1, k.P.groupsCount);
            Assert.True(k.True(0).gameObject.LocalScale.x > 1 && k.True(1).gameObject.LocalScale.x > 1, "held pieces are drawn lifted");
            Assert.Equal(1f, k.True(2).gameObject.LocalScale.x);
            // The group follows the cursor.
            var before = k.True(1).Pos;
            // By way of cell 1 the cursor goes one row down and then one column left, so the held
            // pair must have shifted by minus one segment in x and in y.
            CursorTo(k, 1);
            CursorTo(k, 0);
            var moved = before - new Vec2(k.P.segmentSize.x, k.P.segmentSize.y);
            Assert.Equal(moved.x, k.True(1).Pos.x, 2);
            Assert.Equal(moved.y, k.True(1).Pos.y, 2);
            Press(k.G, Engine.InputSystem.Key.Space);
            Assert.False(k.P.KeyHolding);
            Assert.Equal(0, k.P.groupsCount);
            // The lift eases out over several frames after the drop, so the scale is back at 1
            // only after these steps.
            k.G.Step(Lift.EASE_FRAMES); // set down as it was lifted
            Assert.Equal(1f, k.True(0).gameObject.LocalScale.x);
            k.Settle();
            k.AssertInvariants();
            byKeys = Cells(k);
        }
        // The whole layouts are compared, so the pieces pushed out of cells 0 and 1 must also have
        // gone to the same places.
        Assert.Equal(byFinger, byKeys);
        Assert.Equal(0, byKeys[0]);
        Assert.Equal(1, byKeys[1]);
    }

    [Fact]
    public void A_board_solved_by_the_gamepad_alone_is_completed_and_stored_and_the_next_button_takes_the_focus()
    {
        using var k = new BoardKit(diff: 0);
        k.G.StepSeconds(3); // the logo screen has gone
        Menu.go.SetActive(false); // as the clip road leaves it
        k.ArrangeReversed();
        int level = Puzzle.curLevelId;
        Pad(k.G, PadButton.DPadUp); // shows the cursor
        var cursor = Cursor();
        Assert.True(cursor.ActiveSelf);
        // The limit of 40 moves ends the loop if the board never gets solved; the assertion after
        // it then fails.
        for (int moves = 0; moves < 40 && !State.IsLevelCompleted(level); moves++)
        {
            // Finds the lowest cell with a wrong piece, then where the piece belonging there now
            // lies. One A picks it up, the next sets it down.
            int cell = 0;
            while (cell < k.N && k.At(cell).trueId == cell) cell++;
            // The pieces are in place but the level is not stored yet: just let a frame pass.
            if (cell == k.N) { k.G.Step(); continue; }
            int from = k.True(cell).curId;
            MoveByPad(k, from);
            Pad(k.G, PadButton.A);
            MoveByPad(k, cell);
            Pad(k.G, PadButton.A);
            k.Settle();
            k.G.Step();
        }
        Assert.True(State.IsLevelCompleted(level));
        Assert.False(k.P.IsPlayable);
        k.G.Step();
        // A solved board can no longer be played, so the cursor goes away; after two more seconds
        // the focus is on the next button.
        Assert.False(cursor.ActiveSelf);
        k.G.StepSeconds(2);
        Assert.Equal("btnNext", FocusedName(k.G));
    }

    static void MoveByPad(BoardKit k, int cell)
    {
        int c = cell % k.Cols, r = cell / k.Cols;
        // The stick for columns, the d-pad for rows: both step one cell per push.
        while (k.P.keyCursor.x != c)
        {
            // A full push followed by a return to 0, each in a step of its own. A stick that stays
            // pushed counts as one press, so without the return the cursor would move a single
            // cell.
            float v = k.P.keyCursor.x < c ? 1 : -1;
            k.G.Backend.Inject(new InputEvent { kind = InputEventKind.PadAxis, axis = PadAxis.LeftX, amount = v }); k.G.Step();
            k.G.Backend.Inject(new InputEvent { kind = InputEventKind.PadAxis, axis = PadAxis.LeftX, amount = 0 }); k.G.Step();
        }
        while (k.P.keyCursor.y < r) Pad(k.G, PadButton.DPadUp);
        while (k.P.keyCursor.y > r) Pad(k.G, PadButton.DPadDown);
    }

    [Fact]
    public void Tab_on_the_board_focuses_a_button_enter_presses_it_and_an_arrow_goes_back_to_the_cursor()
    {
        using var k = new BoardKit(diff: 0);
        k.G.StepSeconds(3); // the logo screen has gone
        Menu.go.SetActive(false); // as the clip road leaves it
        k.ArrangeReversed();
        var before = Cells(k);
        Press(k.G, Engine.InputSystem.Key.Right);
        // Right showed the board cursor, and while that is in use no button has the focus.
        Assert.Null(Focus(k.G).Focused);
        Press(k.G, Engine.InputSystem.Key.Tab);
        Assert.True(FocusedName(k.G) is "btnHome" or "btnSound" or "btnNewBoard" or "btnHint" or "btnPreview" or "btnSettings", $"focused {FocusedName(k.G)}; candidates {string.Join(",", Focus(k.G).Candidates().Select(b => b.gameObject.Name))}");
        // Button focus and board cursor exclude each other, so Enter has one meaning at a time:
        // press the button, or pick up a piece.
        Assert.False(Cursor().ActiveSelf);
        while (FocusedName(k.G) != "btnSound") Press(k.G, Engine.InputSystem.Key.Tab);
        int music = State.musicStatus;
        Press(k.G, Engine.InputSystem.Key.Enter);
        Assert.NotEqual(music, State.musicStatus); // the sound button, not a pick-up
        Assert.False(k.P.KeyHolding);
        Press(k.G, Engine.InputSystem.Key.Left);
        // The arrow gives up the button and brings the cursor back, so the next Enter picks up a
        // piece.
        Assert.Null(Focus(k.G).Focused);
        Assert.True(Cursor().ActiveSelf);
        Press(k.G, Engine.InputSystem.Key.Enter);
        Assert.True(k.P.KeyHolding);
        Assert.Equal(before, Cells(k)); // nothing dropped yet
    }

    [Fact]
    public void Each_new_board_puts_the_cursor_back_on_the_top_left_cell()
    {
        using var k = new BoardKit(diff: 0);
        // The first Down shows the cursor at (0, 2) and the second moves it to (0, 1). Two Rights
        // reach column 2, and the third changes nothing.
        Keys(k, Engine.InputSystem.Key.Down, Engine.InputSystem.Key.Down, Engine.InputSystem.Key.Right, Engine.InputSystem.Key.Right, Engine.InputSystem.Key.Right);
        Assert.Equal(new Vec2i(2, 1), k.P.keyCursor); // stopped at the right edge
        k.Show();
        Press(k.G, Engine.InputSystem.Key.Up);
        Assert.Equal(new Vec2i(0, 2), k.P.keyCursor);
    }
}
