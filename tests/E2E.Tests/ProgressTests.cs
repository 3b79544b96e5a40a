/*
 * Ends a game with a half-played board, starts a second game on the same data folder and compares
 * the piece order across the two. One test runs RealGame inside the test process, where frames
 * advance only when the test steps them, so its waits go through StepUntil and StepSeconds. The
 * other launches the game as a separate process driven by an input script, and judges it from
 * outside by its save file, log and exit code, polling in real time with WaitFor.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using VideoJigsaw;

namespace E2E.Tests;

/// <summary>
/// Boards in progress in the real game: kept across a normal quit (the real window, the real
/// clip host and decoder) and across SIGTERM of the desktop program, shown with their progress
/// line, buttons and preview.
/// </summary>
public sealed partial class ProgressTests
{
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int sig);

    /// <summary>
    /// Level ids count from zero. The wait allows 60 real seconds because the clip is loaded and
    /// decoded on real threads; the final 0.3 s is game time, 18 frames.
    /// </summary>
    static void OpenLevel(RealGame g, int levelId)
    {
        g.Click(Puzzle.levels[levelId]!);
        Assert.True(g.StepUntil(() => BoardProgress.IsPlayable && Puzzle.videoPlayer.isPlaying && !Transition.go.ActiveSelf, 60), "the board never appeared");
        g.StepSeconds(0.3);
    }

    [Fact]
    public void A_board_half_played_comes_back_after_the_window_closed_and_the_preview_shows_the_whole_clip()
    {
        // Passing a path in means RealGame does not own the folder and leaves it on Dispose, so
        // the second game can find the first one's save.
        var data = Path.Combine(Path.GetTempPath(), "vj-e2e-progress-" + Guid.NewGuid().ToString("N"));
        int[] order;
        try
        {
            using (var g = new RealGame(data))
            {
                g.StepSeconds(2.8);
                g.Click(g.Host.Scene.Find("btnDiff (4)")!); // 5x5, as in the report that asked for this
                // Id 224, which the log checked below calls level 225.
                OpenLevel(g, 4 * 56);
                var board = g.Host.Scene.Find("board")!.GetRequired<Puzzle>();
                for (int i = 0; i < 4; i++)
                {
                    Assert.True(BoardProgress.Hint());
                    // Lets the pieces finish moving before the next hint is asked for.
                    Assert.True(g.StepUntil(() => !board.isMoveSegments));
                }
                g.StepSeconds(1);
                var status = g.Host.Scene.Find("boardStatus")!.GetRequired<Text>().text;
                // Hints are not counted as moves, so four of them still leave 0 moves.
                Assert.Matches(@"^0:0\d · 0 moves   \d+/25 in place$", status);
                var boardShot = g.Shot("progress-01-board");
                g.Inject(InputEventKind.Key, Vec2.Zero, key: Key.Preview);
                g.StepSeconds(0.3);
                Assert.Equal(1f, BoardPanel.PreviewAlpha);
                var previewShot = g.Shot("progress-02-preview");
                g.Inject(InputEventKind.Key, Vec2.Zero, key: Key.PreviewUp);
                g.StepSeconds(0.3);
                Assert.Equal(0f, BoardPanel.PreviewAlpha);
                // The preview covers the board with one picture: it differs from the board with its seams and scatter.
                Assert.True(Differs(boardShot, previewShot), "the preview showed nothing");
                // Read before the using block ends, since the board goes away with its game.
                order = board.CurrentOrder();
                Assert.Equal(4, board.hints);
            } // the window closes: the board is saved on the way out

            var file = SavedBoards.FilePath(data, 224);
            Assert.True(File.Exists(file), "no saved board: " + string.Join(", ", Directory.GetFiles(data).Select(Path.GetFileName)) + " " + string.Join(" / ", Engine.Logging.Log.Recent.ToArray().Where(l => l.Contains("board"))));
            using (var g = new RealGame(data))
            {
                g.StepSeconds(2.8);
                // No tab is clicked in this second game: the choice of tab 4 must carry over from
                // the first.
                Assert.Equal(4, State.curDiffId);
                Assert.True(g.Host.Scene.Find("menuProgress")!.GetRequired<MenuProgress>().MarkShown(224), "the tile has no in-progress mark");
                g.Shot("progress-03-menu-mark");
                OpenLevel(g, 224);
                var board = g.Host.Scene.Find("board")!.GetRequired<Puzzle>();
                Assert.Equal(order, board.CurrentOrder());
                Assert.Equal(4, board.hints);
                Assert.Contains(Engine.Logging.Log.Recent.ToArray(), l => l == "board resumed: level 225, 5x5, order " + string.Join(' ', order));
                g.Shot("progress-04-resumed");
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Compares one byte of each four-byte pixel. For a 540x960 picture, 518,400 pixels, the
    /// differences must add up to more than 2,073,600.
    /// </summary>
    static bool Differs(Texture2D a, Texture2D b)
    {
        long diff = 0;
        for (int i = 0; i < a.pixels.Length && i < b.pixels.Length; i += 4) diff += Math.Abs(a.pixels[i] - b.pixels[i]);
        return diff > a.pixels.Length / 4 * 4L; // more than 4 levels a pixel on average
    }

    [Fact]
    public void SIGTERM_keeps_the_board_and_the_next_start_resumes_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vj-e2e-progress-term-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "script.txt");
        // Level 1, then hints every half second: each changes the board and saves it.
        File.WriteAllLines(script, new[] { "200 mousedown 180 1390", "+2 mouseup 180 1390" }.Concat(Enumerable.Repeat("+30 key hint", 4)));
        var file = SavedBoards.FilePath(dir, 0);
        try
        {
            using (var p = ProcessTests.Start(dir, null, "--input-script", script))
            {
                // Drains the error stream in the background, so a full pipe cannot stall the game.
                var err = p.StandardError.ReadToEndAsync();
                // The signal goes out after the second hint is saved, while further hints may
                // still land, so the final order is not known beforehand.
                Assert.True(WaitFor(() => File.Exists(file) && File.ReadAllText(file).Contains("hints 2"), 90), "the board was never saved: " + Log(dir));
                Assert.Equal(0, Kill(p.Id, 15));
                Assert.True(p.WaitForExit(15_000), "the game did not end on SIGTERM");
                // Status 0 shows the game handled the signal and quit itself; .NET reports a
                // process killed by SIGTERM as 143.
                Assert.Equal(0, p.ExitCode);
            }
            var saved = SavedBoard.Parse(File.ReadAllText(file), out var problem);
            Assert.Equal(SavedBoard.Problem.None, problem);
            var log = Log(dir);
            // The last save logged must match the file, whichever hint it followed.
            var last = log.Split('\n').Last(l => l.Contains("board saved: level 1, 3x3, order "));
            Assert.EndsWith("order " + saved!.OrderText, last.TrimEnd());

            // Opens the level without hints, so the resumed order must equal the saved one.
            File.WriteAllLines(script, new[] { "200 mousedown 180 1390", "+2 mouseup 180 1390", "+300 quit" });
            using (var p = ProcessTests.Start(dir, null, "--input-script", script))
            {
                Assert.True(p.WaitForExit(90_000));
                Assert.Equal(0, p.ExitCode);
            }
            Assert.Contains("board resumed: level 1, 3x3, order " + saved.OrderText, Log(dir));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// A log that does not exist yet reads as empty, which lets failure messages use it at any
    /// time.
    /// </summary>
    static string Log(string dir) { try { return File.ReadAllText(Path.Combine(dir, "game.log")); } catch (IOException) { return ""; } }

    /// <summary>
    /// Tests the condition before the time limit, so it runs at least once. An IOException, as when
    /// the file is being replaced during the read, counts as "not yet"; other exceptions reach the
    /// test.
    /// </summary>
    static bool WaitFor(Func<bool> cond, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            try { if (cond()) return true; } catch (IOException) { }
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
    }
}
