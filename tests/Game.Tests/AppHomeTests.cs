/*
 * Drives the step back in a simulated game, by the back key or by a click on btnHome, and checks
 * where it leads. From a board or a loading clip it returns to the menu behind the Transition
 * overlay, while in the menu it opens the dialog in BtnHome.exitCont. A typical test calls NewGame
 * and ToMenu, sets up a screen, presses, and then counts frames, because both fades take thirteen
 * steps. Screens, overlay and callback lists are static members, so a new game has to renew what
 * an earlier one left there; the last test checks this for GoToMenu.
 */
using Engine;
using VideoJigsaw;
using static Game.Tests.AppTestKit;

namespace Game.Tests;

/// <summary>The home button, the back key and the exit dialog.</summary>
public class AppHomeTests
{
    /// <summary>
    /// Runs one frame after the key, so assertions that follow see the frame that handled the
    /// press, and frame counts start at the one after it.
    /// </summary>
    static void Back(TestGame g) { g.Inject(InputEventKind.Key, key: Key.Back); g.Step(); }

    static void Steps(TestGame g, int n) => g.Step(n);

    /// <summary>Puts the game in the state of a board on screen: menu off, puzzle screen on, the indicators showing.</summary>
    static void FakeBoard(TestGame g)
    {
        // The screens are switched by hand, with no clip loaded. Both indicators go on so that a
        // test can see the return switch them off.
        Menu.go.SetActive(false);
        Puzzle.contPuzzle.SetActive(true);
        Menu.load.SetActive(true);
        Menu.noInternet.SetActive(true);
        g.Step();
    }

    [Fact]
    public void Back_on_the_board_fades_to_the_menu_of_the_selected_difficulty_and_out_again()
    {
        // The saved index counts from 0 and the background names from 1, so index 2 must end as
        // textures/b/b3 below.
        using var g = NewGame(h => h.Prefs.SetInt("curDiffId", 2));
        ToMenu(g);
        var stops = CountStopVideo();
        FakeBoard(g);
        // One entry goes into each of two lists; without them the checks for empty lists after the
        // press would prove nothing.
        E.AddUpdate(new Marker().Tick);
        E.AddTouchStart(_ => { });
        Back(g);
        Assert.Empty(E.updateActs); // every list emptied first
        Assert.Empty(E.touchStartActs);
        Assert.True(Transition.go.ActiveSelf);
        // Frames 1–12: still covering; the board is still what lies behind.
        for (int i = 1; i <= 12; i++)
        {
            // The overlay reaches full cover only on its thirteenth step. Until then the board
            // would show through, so neither the screens nor the video may change yet.
            g.Step();
            Assert.True(Transition.alphaImg.color.a < 1);
            Assert.False(Menu.go.ActiveSelf);
            Assert.Equal(0, stops());
        }
        // Frame 13: covered; the return to the menu has run.
        g.Step();
        Assert.Equal(1f, Transition.alphaImg.color.a);
        Assert.True(Menu.go.ActiveSelf);
        Assert.False(Puzzle.contPuzzle.ActiveSelf);
        Assert.False(Menu.load.ActiveSelf);
        Assert.False(Menu.noInternet.ActiveSelf);
        Assert.Equal(1, stops());
        Assert.Equal("textures/b/b3", Menu.bg.sprite!.Name);
        // The overlay has already moved on to its fade-out step, although its alpha is still 1 in
        // this frame.
        Assert.Equal("Decrease", Transition.StepName);
        // Then it fades out over the menu in thirteen frames.
        Steps(g, 12);
        // Twelve of the thirteen steps are done, so the overlay is faint but still active; the
        // next step switches it off.
        Assert.True(Transition.go.ActiveSelf);
        g.Step();
        Assert.False(Transition.go.ActiveSelf);
        Assert.False(BtnHome.exitCont.isActive);
    }

    [Fact]
    public void Back_in_the_menu_opens_the_exit_dialog_whose_no_button_closes_it_and_yes_quits()
    {
        using var g = NewGame();
        ToMenu(g);
        var exit = BtnHome.exitCont;
        Assert.Equal((false, false, 0f), (exit.go.ActiveSelf, exit.isActive, exit.cg.alpha));
        Back(g);
        // The menu case opens the dialog directly, without the overlay.
        Assert.False(Transition.go.ActiveSelf);
        Assert.True(exit.isActive && exit.go.ActiveSelf);
        // Fade lists the expected alpha for each frame, so up[i] is compared after i + 1 steps.
        var up = Fade(0, up: true);
        for (int i = 0; i < up.Count; i++) { g.Step(); Assert.True(MathF.Abs(up[i] - exit.cg.alpha) < 1e-6f, $"frame {i + 1}"); }
        Assert.False(exit.inProcess);

        // Measures how many clones one button sound adds. The count before the click is read after
        // this, so that clones left by the measurement are not counted.
        int sounds = OneButtonSound(g);
        int before = SoundClones(g);
        g.Click(g.Find("exit_no"));
        Assert.Equal(sounds, SoundClones(g) - before);
        // The click lands before the frame hooks, so the first step of the fade-out ran in the
        // click's own frame; twelve more frames take it to 0 and switch the dialog off.
        var down = Fade(1, up: false);
        Assert.Equal(13, down.Count);
        for (int i = 0; i < down.Count; i++)
        {
            if (i > 0) g.Step();
            Assert.True(MathF.Abs(down[i] - exit.cg.alpha) < 1e-6f, $"frame {i + 1}: {exit.cg.alpha}");
            // The dialog stays active through entries 0 to 11 and goes off with entry 12, the one
            // where alpha reaches 0.
            Assert.Equal(i < down.Count - 1, exit.go.ActiveSelf);
            Assert.Equal(i < down.Count - 1, exit.isActive);
        }
        Assert.False(g.Host.QuitRequested);

        // Lets the half second pass in which a repeated press is refused, so that the next back
        // key opens the dialog again.
        g.StepSeconds(0.6);
        Back(g);
        // Thirteen frames finish the fade-in, and the dialog alone must not have asked to quit.
        Steps(g, 13);
        Assert.False(g.Host.QuitRequested);
        g.Click(g.Find("exit_yes"));
        Assert.True(g.Host.QuitRequested);
    }

    [Fact]
    public void Back_while_the_overlay_fades_in_towards_a_level_returns_to_the_menu_instead()
    {
        using var g = NewGame();
        ToMenu(g);
        // Counts puzzle starts, to show that the level clicked below is never started.
        var starts = CountSetPuzzle();
        var stops = CountStopVideo();
        g.Click(Puzzle.levels[3]!);
        Assert.True(Transition.go.ActiveSelf);
        // Two frames are well short of the thirteen the overlay needs to cover, so the back key
        // arrives while the start of the level is still pending.
        g.Step(2);
        Back(g);
        // Thirty frames leave room for thirteen up and thirteen down, so a level start that had
        // survived the press would have shown itself by now.
        for (int i = 0; i < 30; i++) g.Step();
        Assert.Equal(0, starts());
        Assert.Equal(1, stops());
        Assert.True(Menu.go.ActiveSelf);
        Assert.False(Transition.go.ActiveSelf);
        Assert.False(BtnHome.exitCont.isActive);
    }

    [Fact]
    public void Back_while_a_clip_loads_runs_the_return_in_the_next_frame_and_fades_out_over_the_menu()
    {
        using var g = NewGame();
        ToMenu(g);
        var stops = CountStopVideo();
        // Reaches the loading state without choosing a level: StartLoad runs once the overlay
        // covers the screen.
        Transition.ShowAndAct(() => Menu.StartLoad());
        // Thirteen frames cover the screen and five more pass in loading, where the overlay stays
        // at full alpha.
        g.Step(13 + 5);
        Assert.False(Menu.go.ActiveSelf);
        Assert.True(Menu.load.ActiveSelf);
        Assert.Equal(1f, Transition.alphaImg.color.a);
        Back(g);
        // The key's own frame changes nothing yet. The return is run by the following step, with
        // no new fade-in because the screen is already covered.
        Assert.False(Menu.go.ActiveSelf);
        Assert.Equal(0, stops());
        g.Step();
        Assert.True(Menu.go.ActiveSelf);
        Assert.False(Menu.load.ActiveSelf);
        Assert.Equal(1, stops());
        Assert.Equal(1f, Transition.alphaImg.color.a);
        var down = Fade(1, up: false);
        for (int i = 0; i < down.Count; i++) { g.Step(); Assert.True(MathF.Abs(down[i] - Transition.alphaImg.color.a) < 1e-6f); }
        Assert.False(Transition.go.ActiveSelf);
    }

    /// <summary>A per-frame callback that does nothing: it is still registered after a press only if the press was refused.</summary>
    sealed class Marker { public void Tick() { } }

    [Theory]
    [InlineData("key", "key")]
    [InlineData("key", "button")]
    [InlineData("button", "key")]
    [InlineData("button", "button")]
    public void Presses_within_half_a_second_give_one_step_back_and_a_later_one_is_accepted(string first, string second)
    {
        using var g = NewGame();
        ToMenu(g);
        var home = g.Find("btnHome");
        void Press(string how) { if (how == "key") Back(g); else g.Click(home); }
        // An accepted press empties the hub's lists, so the marker has gone; a refused one leaves
        // it there. The marker is removed afterwards so that a refused press leaves nothing behind
        // for the next check.
        bool Accepted(string how)
        {
            var m = new Marker();
            E.AddUpdate(m.Tick);
            Press(how);
            bool accepted = !E.updateActs.Contains(m.Tick);
            E.RemoveUpdate(m.Tick);
            return accepted;
        }

        FakeBoard(g);
        Assert.True(Accepted(first));
        // Spacing of ten frames keeps the second press well inside the half second, whichever of
        // the two ways it is made.
        g.Step(10);
        Assert.False(Accepted(second));   // about 0.2 s after the first
        Assert.False(Accepted(second));   // still inside the half second
        g.Step(25);                       // the return has run and the overlay is fading out
        Assert.True(Menu.go.ActiveSelf);
        Assert.True(Accepted(second));    // past the half second: accepted again, in the menu
        Assert.True(BtnHome.exitCont.isActive);
    }

    [Fact]
    public void The_home_button_in_the_menu_sounds_at_pointer_down_and_opens_the_exit_dialog_at_the_click()
    {
        using var g = NewGame();
        ToMenu(g);
        // The sound hangs on pointer down and the action on the click, so the button needs a
        // handler for the first.
        Assert.Contains(g.Find("btnHome").Components, c => c is IPointerDownHandler);
        int one = OneButtonSound(g);
        var p = CanvasPoint(g.Find("btnHome"));
        int before = SoundClones(g);
        g.Inject(InputEventKind.MouseDown, p.x, p.y); g.Step();
        Assert.Equal(one, SoundClones(g) - before);
        Assert.False(BtnHome.exitCont.isActive);
        // The baseline is read again so that the release is judged alone: it must add no second
        // sound.
        before = SoundClones(g);
        g.Inject(InputEventKind.MouseUp, p.x, p.y); g.Step();
        Assert.Equal(0, SoundClones(g) - before);
        Assert.True(BtnHome.exitCont.isActive);
        Assert.False(Transition.go.ActiveSelf);
        Steps(g, 13);
        Assert.Equal(1f, BtnHome.exitCont.cg.alpha);
    }

    [Fact]
    public void The_back_key_makes_no_sound_and_a_press_on_an_open_dialog_keeps_it_open()
    {
        using var g = NewGame();
        ToMenu(g);
        int before = SoundClones(g);
        Back(g);
        Assert.Equal(before, SoundClones(g));
        // Forty frames outlast the thirteen-frame fade and the refusal time, so the second press
        // is tested against a fully open dialog.
        Steps(g, 40);
        Back(g);
        Steps(g, 5);
        // Alpha is still 1 five frames after the press, so no fade-out has begun.
        Assert.Equal((true, true, 1f), (BtnHome.exitCont.go.ActiveSelf, BtnHome.exitCont.isActive, BtnHome.exitCont.cg.alpha));
    }

    [Fact]
    public void GoToMenu_is_built_at_first_use_and_restored_by_a_fresh_game()
    {
        // The method name identifies the default action without running it.
        using (var g = NewGame()) Assert.Equal("_GoToMenu", BtnHome.GoToMenu.Method.Name);
        // Overwrites the static delegate after the first game is disposed; the second game must
        // put the default back.
        BtnHome.GoToMenu = () => { };
        using var g2 = NewGame();
        Assert.Equal("_GoToMenu", BtnHome.GoToMenu.Method.Name);
    }
}
