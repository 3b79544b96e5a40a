/*
 * Solves a scattered board by adding timed finger events to an input script and stepping the host
 * through them. Each round finds the lowest cell with a wrong piece, carries the piece that
 * belongs there home with two fingers, and waits for the slide to end before planning the next
 * round from the new positions.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>The test-pattern board solved through an input script with two fingers per move.</summary>
public class BoardScriptTests
{
    [Theory]
    [InlineData(0, 21)]
    [InlineData(3, 8)]
    public void An_input_script_with_two_fingers_solves_the_test_pattern_board(int diff, int seed)
    {
        using var g = new TestGame(seed: seed, options: new GameOptions { TestPattern = true });
        // The difficulty is stored before the first frames run, so that the board is laid out with
        // it.
        g.Host.Prefs.SetInt("curDiffId", diff);
        g.StepSeconds(3); // past the logo
        var p = g.Find("board").GetRequired<Puzzle>();
        var script = new InputScript();
        script.Attach(g.Host);
        Vec2 Canvas(Vec2 b) => new(b.x + p.offset.x, b.y + p.offset.y);
        void Add(long frame, InputEventKind kind, long finger, Vec2 board) =>
            script.Lines.Add(new InputScript.Line(frame, kind, finger, Canvas(board), 0, Key.Other, null, 0, 0));

        int moves = 0;
        while (true)
        {
            int wrong = -1;
            for (int c = 0; c < p.segmentsLength && wrong < 0; c++) if (p.segmentsCurPosIds[c]!.trueId != c) wrong = c;
            if (wrong < 0) break;
            var piece = p.segmentsTruePosIds[wrong]!;
            var from = piece.Pos;
            var to = new Vec2(p.segmentSize.x * (wrong % p.segmentsCountByAxes.x + 0.5f), p.segmentSize.y * (wrong / p.segmentsCountByAxes.x + 0.5f));
            var mid = (from + to) * 0.5f;
            // finger 0 lifts the group and carries it half way; finger 1 takes it over and brings it home
            long f = g.Host.FrameCount + 1;
            Add(f, InputEventKind.FingerDown, 0, from);
            Add(f + 1, InputEventKind.FingerMove, 0, (from + mid) * 0.5f);
            Add(f + 2, InputEventKind.FingerMove, 0, mid);
            // Finger 0 took the piece at its centre, so at mid the centre lies under finger 1 and
            // the touch hits it. Finger 0 then lifts without dropping anything.
            Add(f + 3, InputEventKind.FingerDown, 1, mid);
            Add(f + 4, InputEventKind.FingerUp, 0, mid);
            Add(f + 5, InputEventKind.FingerMove, 1, (mid + to) * 0.5f);
            Add(f + 6, InputEventKind.FingerMove, 1, to);
            Add(f + 7, InputEventKind.FingerUp, 1, to);
            // Frames f to f + 7 make eight steps, so the last lift has been handled when the
            // checks run.
            g.Step(8);
            Assert.Equal(0, p.groupsCount);
            Assert.Equal(wrong, piece.curId);
            int n = 0;
            while (p.isMoveSegments && n++ < 200) g.Step();
            moves++;
            // Each round brings at least one piece home, and the last exchange places two, so 9
            // pieces need at most 8 moves.
            Assert.True(moves < p.segmentsLength, "too many moves");
        }
        Assert.True(State.IsLevelCompleted(Puzzle.curLevelId));
        Assert.Equal(1, State.amountCompleted);
    }
}
