/*
 * Plays jigsaw boards to the solved arrangement through simulated touches and checks what
 * completion sets off: the saved progress, the fireworks, the fading frames, the rate prompt and
 * the next button. Tests either solve a scattered board move by move or start from a board that
 * one drag finishes, then let the pieces settle and step frames to watch the follow-up. BoardKit
 * supplies the board, the fingers and a count of registered per-frame callbacks, which tells
 * whether an animation is still running. Progress and the current level live in static fields, so
 * tests set the values they depend on.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>Solving boards by touches, the completion and its celebration, the next button.</summary>
public class BoardCompletionTests
{
    /// <summary>
    /// Plays the board to the solved arrangement: each move takes the piece that belongs in the
    /// first wrong cell and drags it there. Its joined group moves with it, and since a group
    /// keeps the picture's arrangement, every piece of it lands in its own cell.
    /// </summary>
    static int SolveByTouches(BoardKit k)
    {
        int moves = 0;
        while (true)
        {
            int wrong = -1;
            // Finds the lowest cell whose piece belongs elsewhere; the scan stops at the first
            // hit, and wrong stays -1 when the board is solved.
            for (int c = 0; c < k.N && wrong < 0; c++) if (k.At(c).trueId != c) wrong = c;
            if (wrong < 0) break;
            var piece = k.True(wrong);
            // Counted before the drag so that each move can be shown to bring at least one piece
            // home, which also guarantees that the loop ends.
            int homeBefore = CountHome(k);
            k.Drag(piece.Pos, k.Centre(wrong));
            k.Settle();
            Assert.True(CountHome(k) > homeBefore, "a move that brought no piece home");
            moves++;
            // A board can never have exactly one misplaced piece, so the final move brings home at
            // least two. With 9 pieces that means 8 moves at most.
            Assert.True(moves < k.N, "too many moves");
        }
        return moves;
    }

    static int CountHome(BoardKit k)
    {
        int n = 0;
        for (int c = 0; c < k.N; c++) if (k.At(c).trueId == c) n++;
        return n;
    }

    /// <summary>Every piece home except the first and the last, which have exchanged cells.</summary>
    static void AlmostSolved(BoardKit k)
    {
        // On a 9-piece board, piece 0 ends in cell 8 and piece 8 in cell 0, with the other seven
        // at home. Dropping piece 0 on cell 0 exchanges the two, so a single drag solves the
        // board.
        k.ArrangeSolved();
        k.Put(0, k.N - 1);
    }

    /// <summary>The one move that solves an almost solved board.</summary>
    static void LastMove(BoardKit k, long finger = 0) => k.Drag(k.True(0).Pos, k.Centre(0), finger);

    /// <summary>The rate prompt's panel, hidden as it is before it is first shown.</summary>
    static void HiddenRatePrompt()
    {
        // The panel is static and may exist already, so it is created only if absent but hidden
        // every time; otherwise one left open would distort the next check.
        ContRateApp.btn ??= new AlphaGroup("contRateApp");
        ContRateApp.btn.SetActive(false);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 11)]
    public void A_scattered_board_is_solved_by_touches_and_completed(int diff, int seed)
    {
        using var k = new BoardKit(diff: diff, seed: seed);
        Puzzle.curLevelId = 17;
        int moves = SolveByTouches(k);
        Assert.InRange(moves, 1, k.N - 1);
        // Completion is handled in the frame after the last piece arrives, hence one more step.
        k.G.Step();
        Assert.True(State.IsLevelCompleted(17));
        Assert.Equal(1, State.amountCompleted);
        // Completion takes the board's touch handlers away, so a finished board no longer answers
        // to fingers.
        Assert.False(BoardKit.Holds(E.touchStartActs, k.P.ActAfterTouchStart));
        Assert.False(BoardKit.Holds(E.touchMoveActs, k.P.ActAfterTouchmove));
        Assert.False(BoardKit.Holds(E.touchEndActs, k.P.ActAfterTouchend));
        k.AssertInvariants();
    }

    [Fact]
    public void A_board_solved_while_a_finger_holds_pieces_over_their_cells_completes_only_after_their_drop()
    {
        using var k = new BoardKit(diff: 0);
        AlmostSolved(k);
        k.Down(k.Centre(4), finger: 1);            // picks up every home piece, joined
        // Nine pieces less the two exchanged ones leave seven, all joined into the group under
        // finger 1.
        Assert.Equal(7, k.P.neighborsGroups[0].Count);
        LastMove(k, finger: 2);
        k.Settle();
        // Every piece is assigned to its own cell by now, but the held group has not been dropped,
        // and that alone delays completion.
        Assert.False(State.IsLevelCompleted(Puzzle.curLevelId));
        Assert.True(BoardKit.Holds(E.touchStartActs, k.P.ActAfterTouchStart));
        k.Up(k.Centre(4), finger: 1);
        k.Settle();
        Assert.True(State.IsLevelCompleted(Puzzle.curLevelId));
    }

    [Fact]
    public void Completion_comes_one_frame_after_the_last_arrival_and_the_next_button_a_second_later()
    {
        using var k = new BoardKit(diff: 2);
        Puzzle.curLevelId = 5;
        long fireworksFrame = -1;
        // The celebration is replaced by a recorder of the frame number; -1 means it has not been
        // called.
        Fireworks.SetFireworks = () => fireworksFrame = Time.frameCount;
        AlmostSolved(k);
        LastMove(k);
        while (k.P.movableSegments.Count > 0) k.G.Step();
        // the last piece arrived in this frame; nothing is celebrated yet
        Assert.False(State.IsLevelCompleted(5));
        Assert.Equal(-1, fireworksFrame);
        Assert.Equal(0, BoardKit.Registered(k.P.SetFrameAlpha));

        k.G.Step();
        // Reference frame for the rest of the test: progress, fireworks and the start of the frame
        // fade must all fall in it.
        long done = Time.frameCount;
        Assert.True(State.IsLevelCompleted(5));
        Assert.Equal(1, State.amountCompleted);
        Assert.Equal(done, fireworksFrame);
        Assert.Equal(1, BoardKit.Registered(k.P.SetFrameAlpha));
        Assert.Equal(0, BoardKit.Registered(k.P.MoveSegmentsToNewPos));
        Assert.False(k.P.isMoveSegments);
        Assert.Equal(-1500f, Puzzle.btnNext.LocalPosition.x);

        // the frame fade: 20 steps of 0.05, then it unregisters itself
        var frame = k.True(0).frame_img;
        int fadeSteps = 0;
        float last = frame.color.a;
        long firstMove = -1;
        int moveFrames = 0;
        float lastX = Puzzle.btnNext.LocalPosition.x;
        // 200 frames cover the wait of about 60 and the slide of 45 with room to spare, so surplus
        // fade steps or movement would be counted too.
        for (int i = 0; i < 200; i++)
        {
            k.G.Step();
            if (frame.color.a != last) { fadeSteps++; last = frame.color.a; }
            float x = Puzzle.btnNext.LocalPosition.x;
            if (x != lastX)
            {
                if (firstMove < 0) firstMove = Time.frameCount;
                moveFrames++;
                lastX = x;
            }
        }
        Assert.Equal(20, fadeSteps);
        // Taking 0.05 from 1 twenty times in floating point need not give exactly 0, so a tiny
        // negative remainder is accepted.
        Assert.InRange(last, -1e-6f, 0f);
        for (int t = 0; t < k.N; t++) Assert.Equal(last, k.True(t).frame_img.color.a);
        Assert.Equal(0, BoardKit.Registered(k.P.SetFrameAlpha));
        // one second (60 frames of 1/60 s) after the completion the button slides in, over 45 frames
        Assert.InRange(firstMove - done, 60, 62);
        Assert.Equal(45, moveFrames);
        Assert.InRange(Puzzle.btnNext.LocalPosition.x, -1f, -0.999f);
        Assert.Equal(-850f, Puzzle.btnNext.LocalPosition.y);
        Assert.Equal(0, BoardKit.Registered(k.P.MoveBtnNext));
    }

    /// <summary>
    /// The count is raised before it is compared: 6 becomes 7 and opens the prompt, while 5 and 7
    /// become 6 and 8 and do not. A nonzero isRated suppresses it even at 7.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(6, 0, true)]
    [InlineData(7, 0, false)]
    [InlineData(5, 1, false)]
    [InlineData(6, 1, false)]
    [InlineData(7, 1, false)]
    public void The_seventh_counted_completion_opens_the_rate_prompt_unless_it_was_answered(int before, int isRated, bool opens)
    {
        using var k = new BoardKit(diff: 0);
        HiddenRatePrompt();
        State.amountCompleted = before;
        State.isRated = isRated;
        AlmostSolved(k);
        LastMove(k);
        k.Settle();
        Assert.Equal(before + 1, State.amountCompleted);
        Assert.Equal(opens, ContRateApp.btn.isActive);
        Assert.Equal(opens, ContRateApp.btn.go.ActiveSelf);
        Assert.Equal(opens ? 1 : 0, BoardKit.Registered(ContRateApp.btn.UpAlpha)); // fading in
    }

    [Fact]
    public void Replaying_a_completed_level_counts_again()
    {
        using var k = new BoardKit(diff: 0);
        Puzzle.curLevelId = 2;
        AlmostSolved(k); LastMove(k); k.Settle();
        // Shows the same level afresh; the total counts completions rather than distinct levels,
        // so it reaches 2.
        k.Show();
        AlmostSolved(k); LastMove(k); k.Settle();
        Assert.Equal(2, State.amountCompleted);
        Assert.True(State.IsLevelCompleted(2));
    }

    /// <summary>
    /// Levels count from 0, so 39 is the fortieth. A border applies only to its own difficulty: 39
    /// stops the first but not the second, whose border is 119. Level 279 returns to the menu on
    /// all five.
    /// </summary>
    [Theory]
    [InlineData(0, 39, true)]
    [InlineData(0, 40, false)]
    [InlineData(0, 0, false)]
    [InlineData(1, 119, true)]
    [InlineData(1, 39, false)]
    [InlineData(2, 199, true)]
    [InlineData(3, 278, false)]
    [InlineData(0, 279, true)]
    [InlineData(1, 279, true)]
    [InlineData(2, 279, true)]
    [InlineData(3, 279, true)]
    [InlineData(4, 279, true)]
    // the fifth difficulty has no border: on level by level to the end of the catalogue
    [InlineData(4, 39, false)]
    [InlineData(4, 119, false)]
    [InlineData(4, 199, false)]
    [InlineData(4, 278, false)]
    public void The_next_button_loads_the_next_level_or_returns_to_the_menu_at_a_border(int diff, int level, bool toMenu)
    {
        using var k = new BoardKit(diff: diff);
        Puzzle.curLevelId = level;
        // Clicks the button without solving the board, so only its choice of destination is
        // tested.
        Puzzle.btnNext.GetRequired<Button>().Click();
        // The level advances even when the menu comes next, so 279 becomes 280.
        Assert.Equal(level + 1, Puzzle.curLevelId);
        Assert.True(Transition.go.ActiveSelf);
        Assert.Same(toMenu ? BtnHome.GoToMenu : Puzzle.SetPuzzle, Transition.Act);
    }

    [Theory]
    [InlineData(39, true)]
    [InlineData(40, false)]
    public void Completing_a_level_then_pressing_next_follows_the_border_of_the_first_difficulty(int level, bool toMenu)
    {
        using var k = new BoardKit(diff: 0);
        Puzzle.curLevelId = level;
        AlmostSolved(k); LastMove(k); k.Settle();
        Assert.True(State.IsLevelCompleted(level));
        // The one-second wait plus 45 frames at 1/60 s makes 1.75 seconds, so the button has come
        // to rest after 2.
        k.G.StepSeconds(2);
        Assert.InRange(Puzzle.btnNext.LocalPosition.x, -1f, -0.999f);
        Puzzle.btnNext.GetRequired<Button>().Click();
        Assert.Equal(level + 1, Puzzle.curLevelId);
        Assert.Same(toMenu ? BtnHome.GoToMenu : Puzzle.SetPuzzle, Transition.Act);
    }

    [Fact]
    public void A_second_completed_level_fades_its_frames_over_20_frames_too()
    {
        using var k = new BoardKit(diff: 1);
        AlmostSolved(k); LastMove(k); k.Settle();
        // 130 frames outlast the wait and the slide, about 105 together, so no animation of the
        // first round runs into the second.
        k.G.Step(130);
        Assert.True(k.True(0).frame_img.color.a <= 0);
        Assert.Equal(0, BoardKit.Registered(k.P.MoveBtnNext));

        k.Show();
        Assert.Equal(Rgba.White, k.True(0).frame_img.color);
        Assert.Equal(-1500f, Puzzle.btnNext.LocalPosition.x);
        AlmostSolved(k); LastMove(k); k.Settle();
        Assert.Equal(1, BoardKit.Registered(k.P.SetFrameAlpha));
        // The fade works from this shared colour, so it has to be back at full alpha; left at the
        // first round's end value, it could not take 20 steps again.
        Assert.Equal(new Rgba(1, 1, 1, 1), k.P.frameColor);
        var frame = k.True(k.N - 1).frame_img;
        int steps = 0;
        float last = frame.color.a;
        // Runs until the fade unregisters itself, counting only frames in which the alpha changed.
        while (BoardKit.Registered(k.P.SetFrameAlpha) > 0)
        {
            k.G.Step();
            if (frame.color.a != last) { steps++; last = frame.color.a; }
            Assert.True(steps <= 20);
        }
        Assert.Equal(20, steps);
        Assert.Equal(2, State.amountCompleted);
    }
}
