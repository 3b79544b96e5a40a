/*
 * Runs the game with the TestPattern option, where a generated picture takes the place of a
 * downloaded clip. One test checks that the board is shown, takes touches and is redrawn as frames
 * pass; the other solves a level by hand and follows the next button to a new board.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

public class BoardTestPatternTests
{
    [Theory]
    [InlineData(0, 9)]
    [InlineData(4, 25)]
    public void The_test_pattern_shows_a_playable_board_and_draws_the_picture_every_frame(int diff, int pieces)
    {
        using var g = new TestGame(options: new GameOptions { TestPattern = true }, build: true);
        var prefs = g.Host.Prefs;
        prefs.SetInt("curDiffId", diff);
        g.Step(2);
        var p = g.Find("board").GetRequired<Puzzle>();
        Assert.True(Puzzle.contPuzzle.ActiveSelf);
        Assert.False(Menu.go.ActiveSelf);
        Assert.Equal(pieces, p.segmentsLength);
        Assert.Equal(new Vec2i(1036, 1554), p.puzzleSize);
        Assert.Equal((1036, 1554), (Puzzle.t_video.width, Puzzle.t_video.height));
        Assert.True(BoardKit.Holds(E.touchStartActs, p.ActAfterTouchStart));
        int before = g.Backend.NullGraphics.TargetDraws;
        g.Step(10);
        // Ten frames must add exactly ten draws into a render target, one per frame.
        Assert.Equal(before + 10, g.Backend.NullGraphics.TargetDraws);
        Assert.True(Puzzle.t_video.IsCreated);
    }

    [Fact]
    public void After_a_solved_test_board_the_next_button_lays_out_a_fresh_one_without_a_download()
    {
        using var g = new TestGame(options: new GameOptions { TestPattern = true });
        g.StepSeconds(0.5);
        var p = g.Find("board").GetRequired<Puzzle>();
        var first = p.segmentsTruePosIds[0]!;
        // solve it in place and drop one piece on its own cell to run the completion check
        for (int t = 0; t < p.segmentsLength; t++)
        {
            var s = p.segmentsTruePosIds[t]!;
            p.Swap2segments(s, p.segmentsCurPosIds[t]!);
        }
        // The swaps settle which cell a piece owns; its drawn position is set here to match.
        for (int t = 0; t < p.segmentsLength; t++) { var s = p.segmentsTruePosIds[t]!; s.Pos = s.curPos; }
        // Ten units inside the board's corner lies in cell 0. The handlers are called directly, so
        // the touch point they read is set by hand.
        E.touch = new Vec2(p.offset.x + 10, p.offset.y + 10);
        p.ActAfterTouchStart(0);
        p.ActAfterTouchend(0);
        g.Step(3);
        Assert.True(State.IsLevelCompleted(0));
        g.StepSeconds(2);
        Puzzle.btnNext.GetRequired<Button>().Click();
        g.StepSeconds(1);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.Equal(1, Puzzle.curLevelId);
        // The label counts from one, so level id 1 reads "2".
        Assert.Equal("2", p.levelTxText.text);
        Assert.True(Puzzle.contPuzzle.ActiveSelf);
        Assert.True(BoardKit.Holds(E.touchStartActs, p.ActAfterTouchStart));
        Assert.Equal(-1500f, Puzzle.btnNext.LocalPosition.x);
    }
}
