using Engine;
using VideoJigsaw;

namespace E2E.Tests;

/// <summary>
/// The game in windows of every shape: the menu, a board in the middle of a drag and a solved
/// board, shot at 540 × 960, 1280 × 720, 1920 × 1080 and 3840 × 2160 (written to the shot
/// folder; scripts/screens-wide.sh puts them under docs/). In a landscape window the space
/// beside the canvas shows the background picture and the side panels, never a flat bar.
/// </summary>
public sealed class WideScreenTests
{
    /// <summary>Columns of the picture whose pixels are all (nearly) one colour: a flat bar.</summary>
    static int FlatColumns(Texture2D t)
    {
        int flat = 0;
        for (int x = 0; x < t.width; x++)
        {
            int lo = 255, hi = 0;
            for (int y = 0; y < t.height; y += 2)
            {
                int i = (y * t.width + x) * 4;
                int l = (t.pixels[i] * 3 + t.pixels[i + 1] * 6 + t.pixels[i + 2]) / 10;
                lo = Math.Min(lo, l); hi = Math.Max(hi, l);
            }
            if (hi - lo < 12) flat++;
        }
        return flat;
    }

    static void ToBoard(RealGame g, int level)
    {
        g.Click(Puzzle.levels[level]!);
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying && !Transition.go.ActiveSelf), "the board never appeared");
        g.StepSeconds(0.5);
    }

    static void Solve(RealGame g, Puzzle board)
    {
        int moves = 0;
        while (!State.IsLevelCompleted(Puzzle.curLevelId) && moves < 60)
        {
            int c = 0;
            while (c < board.segmentsLength && board.segmentsTruePosIds[c]!.curId == c) c++;
            if (c == board.segmentsLength) { g.Step(); continue; }
            var p = board.segmentsTruePosIds[c]!;
            g.Drag(p.curPos + new Vec2(board.offset.x, board.offset.y), p.truePos + new Vec2(board.offset.x, board.offset.y));
            moves++;
            Assert.True(g.StepUntil(() => !board.isMoveSegments), "the slide never ended");
        }
        Assert.True(State.IsLevelCompleted(Puzzle.curLevelId), $"not solved after {moves} moves");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void Menu_board_mid_drag_and_completion_fill_the_window(int w, int h)
    {
        // Something to show in the side panels, as the progress code will feed them.
        SidePanelFeed.LevelsInProgress = () => [3, 60];
        using var g = new RealGame(width: w, height: h);
        SidePanelFeed.LevelsInProgress = () => [3, 60];
        SidePanelFeed.TimePlayed = () => 83;
        SidePanelFeed.Moves = () => 12;
        SidePanelFeed.PiecesInPlace = () => (4, 9);
        SidePanelFeed.Best = () => "Best 1:42, 18 moves";
        SidePanelFeed.Hint = () => { };
        SidePanelFeed.NewBoard = () => { };
        SidePanelFeed.PreviewDown = () => { };
        SidePanelFeed.PreviewUp = () => { };
        g.StepSeconds(2.8);
        Assert.True(Menu.go.ActiveInHierarchy);
        var menu = g.Shot($"wide-menu-{w}x{h}");
        bool landscape = w > h;
        Assert.Equal(landscape, WideScreen.PanelsShown);
        Assert.Equal(!landscape, g.Host.Scene.Find("btnSettings") != null);
        if (landscape) Assert.Equal(0, FlatColumns(menu));
        // The settings panel over the menu, for a look.
        g.Click(g.Host.Scene.Find(landscape ? "wideMenuSettings" : "btnSettings")!);
        Assert.True(SettingsPanel.IsOpen);
        g.Step(2);
        g.Shot($"wide-settings-{w}x{h}");
        g.Click(g.Host.Scene.Find("settingsDone")!);
        Assert.False(SettingsPanel.IsOpen);

        ToBoard(g, 0);
        var board = g.Host.Scene.Find("board")!.GetRequired<Puzzle>();
        // A piece held in the middle of a drag.
        var p = board.segmentsCurPosIds[0]!;
        var from = p.curPos + new Vec2(board.offset.x, board.offset.y);
        g.Inject(InputEventKind.FingerDown, from, 1); g.Step();
        for (int i = 1; i <= 6; i++) { g.Inject(InputEventKind.FingerMove, from + new Vec2(30 * i, 40 * i), 1); g.Step(); }
        var drag = g.Shot($"wide-board-drag-{w}x{h}");
        if (landscape)
        {
            Assert.Equal(0, FlatColumns(drag));
            Assert.True(g.Host.Scene.Find("widePicture") != null, "the live picture shows beside the board");
        }
        g.Inject(InputEventKind.FingerUp, from + new Vec2(180, 240), 1); g.Step();
        Assert.True(g.StepUntil(() => !board.isMoveSegments), "the slide never ended");

        Solve(g, board);
        g.StepSeconds(1.4);
        var done = g.Shot($"wide-complete-{w}x{h}");
        if (landscape) Assert.Equal(0, FlatColumns(done));
    }

    [Fact]
    public void A_resize_in_the_middle_of_a_drag_keeps_the_held_piece_under_the_finger()
    {
        using var g = new RealGame(width: 1280, height: 720);
        g.StepSeconds(2.8);
        ToBoard(g, 0);
        var board = g.Host.Scene.Find("board")!.GetRequired<Puzzle>();
        var p = board.segmentsCurPosIds[4]!;
        var from = p.curPos + new Vec2(board.offset.x, board.offset.y);
        g.Inject(InputEventKind.FingerDown, from, 1); g.Step();
        g.Inject(InputEventKind.FingerMove, from + new Vec2(60, 60), 1); g.Step();
        Assert.Equal(board.PHASE_TOUCHMOVE, p.phase);
        var before = p.Pos - (from + new Vec2(60, 60) - new Vec2(board.offset.x, board.offset.y));
        // The window changes shape under the finger: portrait, then a wide full-HD one.
        foreach (var (w, h) in new[] { (720, 1280), (1920, 1080) })
        {
            g.Backend.Inject(new InputEvent { kind = InputEventKind.Resize, width = w, height = h });
            g.Step(3);
            var to = from + new Vec2(-80, 120);
            g.Inject(InputEventKind.FingerMove, to, 1); g.Step();
            var offsetNow = p.Pos - (to - new Vec2(board.offset.x, board.offset.y));
            var miss = offsetNow - before;
            Assert.True(MathF.Abs(miss.x) < 2f && MathF.Abs(miss.y) < 2f, $"at {w}×{h} the piece moved ({miss.x}, {miss.y}) away from the finger");
        }
        g.Inject(InputEventKind.FingerUp, from + new Vec2(-80, 120), 1); g.Step();
    }
}
