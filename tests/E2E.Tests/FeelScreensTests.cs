using Engine;
using VideoJigsaw;

namespace E2E.Tests;

/// <summary>
/// The board's feel in the real window: a piece held mid-drag drawn lifted over its shadow, the
/// glow of a join, and the keys line; screenshots in the shots folder (docs/feel-*.png are
/// copies of them).
/// </summary>
public class FeelScreensTests
{
    [Fact]
    public void A_held_piece_shows_lifted_a_join_glows_and_the_keys_line_shows_once()
    {
        using var g = new RealGame();
        g.StepSeconds(2.6);
        g.Click(Puzzle.levels[0]!);
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying), "the board never appeared");
        g.StepSeconds(0.5);
        var board = g.Host.Scene.Find("board")!.GetRequired<Puzzle>();
        var off = new Vec2(board.offset.x, board.offset.y);

        // Mid-drag: a finger holds the piece of cell 4 a little off its cell.
        var held = board.segmentsCurPosIds[4]!;
        var a = held.curPos + off;
        g.Inject(InputEventKind.FingerDown, a, 1); g.Step();
        for (int i = 1; i <= 10; i++) { g.Inject(InputEventKind.FingerMove, a + new Vec2(9 * i, 7 * i), 1); g.Step(); }
        g.Shot("feel-lifted");
        Assert.Equal(Lift.LIFT_SCALE, held.gameObject.LocalScale.x, 4);
        Assert.True(held.gameObject.GetRequired<SoftShadow>().opacity > 0.3f);
        g.Inject(InputEventKind.FingerUp, a + new Vec2(90, 70), 1);
        g.Step();
        Assert.True(g.StepUntil(() => !board.isMoveSegments), "the slide never ended");
        g.Step(Lift.EASE_FRAMES);
        Assert.Equal(1f, held.gameObject.LocalScale.x);

        // A join: piece 1 put right of piece 0 (or left of piece 2 when piece 0 lies in the last column).
        var glow = g.Host.Scene.Find("joinGlow")!.GetRequired<JoinGlow>();
        int cols = board.segmentsCountByAxes.x;
        var p0 = board.segmentsTruePosIds[0]!;
        int target = p0.curIdByXY.x < cols - 1 ? p0.curId + 1 : -1;
        var mover = board.segmentsTruePosIds[1]!;
        if (target < 0)
        {
            var p2 = board.segmentsTruePosIds[2]!;
            target = p2.curIdByXY.x > 0 ? p2.curId - 1 : -1;
        }
        Assert.True(target >= 0, "no cell to join in");
        Assert.NotEqual(target, mover.curId); // the scatter (seed 11) left them apart
        int joins = glow.Joins;
        var cell = board.segmentsCurPosIds[target]!;
        g.Drag(mover.curPos + off, cell.curPos + off);
        Assert.True(g.StepUntil(() => glow.Joins > joins), "no join seen");
        g.Step(3);
        g.Shot("feel-join-glow");
        Assert.Contains(1, glow.Glowing);

        // The keys line, the first time keys play the board.
        g.Inject(InputEventKind.Key, Vec2.Zero, key: Key.Right); g.Step();
        g.Step(2);
        var hint = g.Host.Scene.Find("keyHintShow")!.GetRequired<KeyHint>();
        Assert.True(hint.Showing);
        g.Shot("feel-keys-line");
    }
}
