/*
 * Plays the game as a user would, once inside the test process through RealGame and once as the
 * separate desktop program. The in-process test is a single chain in which each step starts from
 * the state the previous one left, and a second game on the same data folder then checks what was
 * stored. The process test can see only exit status, log and screenshots, so it drives the program
 * with a script and judges those. Diff and BoardRectInWindow serve the first test, which compares
 * two shots of the board area.
 */
using System.Diagnostics;
using Engine;
using VideoJigsaw;

namespace E2E.Tests;

public class PlayTests
{
    /// <summary>Mean absolute difference of the RGB channels over a window-pixel rectangle.</summary>
    static double Diff(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        // Both images need the same width, since one index, computed from a.width, is used for
        // both. Each pixel takes four entries and the fourth, alpha, is left out. An empty
        // rectangle gives 0/0 = NaN, which fails a "greater than" check.
        double sum = 0; long n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * a.width + x) * 4;
                for (int c = 0; c < 3; c++) sum += Math.Abs(a.pixels[i + c] - b.pixels[i + c]);
                n += 3;
            }
        return sum / n;
    }

    /// <summary>
    /// Canvas y grows upwards and window y downwards, so the top edge comes from hi and the bottom
    /// edge from lo. If lo maps to (100, 900) and hi to (700, 300), the result is (104, 304, 696,
    /// 896). The 4-pixel inset keeps the board's border out of the comparison.
    /// </summary>
    static (int x0, int y0, int x1, int y1) BoardRectInWindow(RealGame g, Puzzle board)
    {
        var lo = g.Host.CanvasToWindow(new Vec2(board.offset.x, board.offset.y));
        var hi = g.Host.CanvasToWindow(new Vec2(board.offset.x + board.puzzleSize.x, board.offset.y + board.puzzleSize.y));
        return ((int)lo.x + 4, (int)hi.y + 4, (int)hi.x - 4, (int)lo.y - 4);
    }

    [Fact]
    public void A_player_opens_a_level_watches_it_play_solves_it_by_swaps_and_is_celebrated()
    {
        var data = Scratch.NewPath("play");
        // Declared outside the first game's scope because the check after the restart needs both
        // values.
        int solvedLevel;
        string preview;
        using (var g = new RealGame(data))
        {
            g.Step(20);
            g.Shot("01-logo");
            g.StepSeconds(2.6);
            Assert.True(Menu.go.ActiveInHierarchy);
            g.Shot("02-menu");

            // Music plays from start-up; the sound button mutes it and brings a new track back.
            Assert.True(Audio.audioSource.isPlaying, "music should play after start-up");
            // isPlaying covers only the source's state; the mixer's list shows that a clip from
            // the music folder was really started.
            Assert.Contains(g.Host.Mixer.Started, s => s.clip.StartsWith("music/"));
            var soundButton = g.Host.Scene.Find("btnSound")!;
            g.Click(soundButton);
            Assert.Equal(0, State.musicStatus);
            Assert.False(Audio.audioSource.isPlaying);
            Assert.True(g.Host.Scene.Find("btnSoundDisable") != null, "the mute mark shows");
            g.Click(soundButton);
            Assert.Equal(1, State.musicStatus);
            Assert.True(Audio.audioSource.isPlaying);

            // Tap level 1 of the 3x3 tab.
            var level1 = Puzzle.levels[0]!;
            g.Click(level1);
            Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying), "the board never appeared");
            g.StepSeconds(0.5);
            var board = g.Host.Scene.Find("board")!.GetRequired<Puzzle>();
            var a = g.Shot("03-board");
            // Leaves time for the clip to advance; with no input in between, a difference inside
            // the board comes from the picture itself.
            g.Step(20);
            var b = g.Shot("04-board-later");
            var (x0, y0, x1, y1) = BoardRectInWindow(g, board);
            Assert.True(Diff(a, b, x0, y0, x1, y1) > 1.0, "the pieces should keep playing the clip");

            // Solve by swaps: bring the piece of each cell home in turn, with a finger.
            solvedLevel = Puzzle.curLevelId;
            int moves = 0;
            // The limit of 60 moves turns a board that never gets solved into a failed assertion.
            // If every drag swaps two pieces, each brings at least one home, so a 3x3 board needs
            // at most 8.
            while (!State.IsLevelCompleted(solvedLevel) && moves < 60)
            {
                // segmentsTruePosIds is indexed by home cell, so a piece is in place when its
                // curId equals its index. The scan stops at the first misplaced one, or at
                // segmentsLength when none is left.
                int c = 0;
                while (c < board.segmentsLength && board.segmentsTruePosIds[c]!.curId == c) c++;
                if (c == board.segmentsLength) { g.Step(); continue; }
                var p = board.segmentsTruePosIds[c]!;
                // Piece positions are relative to the board, so its offset is added to get the
                // canvas points for the drag.
                var from = p.curPos + new Vec2(board.offset.x, board.offset.y);
                var to = p.truePos + new Vec2(board.offset.x, board.offset.y);
                g.Drag(from, to);
                moves++;
                Assert.True(g.StepUntil(() => !board.isMoveSegments), "the slide never ended");
            }
            Assert.True(State.IsLevelCompleted(solvedLevel), $"not solved after {moves} moves");
            // Copied before any further stepping, so both sounds must have started by the time the
            // solving loop ends.
            var started = g.Host.Mixer.Started.Select(s => s.clip).ToList();
            Assert.Contains(started, n => n.EndsWith("applause"));
            Assert.Contains(started, n => n.EndsWith("end"));
            Assert.True(g.Host.Scene.Find("contFirework") != null, "fireworks should show");
            g.StepSeconds(1.2);
            g.Shot("05-fireworks");

            // The next button slides in 1 s after the completion and leads to the next level.
            g.StepSeconds(1.0);
            // About 2.2 s have been stepped since the solve. The range accepts a button that is
            // within 1.5 units of its resting place.
            Assert.InRange(Puzzle.btnNext.LocalPosition.x, -1.5f, 0f);
            g.Click(Puzzle.btnNext);
            var levelTx = g.Host.Scene.Find("levelTx")!.GetRequired<Text>();
            // Level ids count from 0 and the label from 1: after solving id 0 the next id is 1 and
            // the label reads "2".
            Assert.True(g.StepUntil(() => levelTx.text == (solvedLevel + 2).ToString() && Puzzle.videoPlayer.isPlaying && !Menu.go.ActiveSelf), "the next level never started");
            Assert.Equal(solvedLevel + 1, Puzzle.curLevelId);
            g.StepSeconds(0.5);
            g.Shot("06-next-level");

            // Back to the menu with the back key.
            g.Inject(InputEventKind.Key, default, key: Key.Back);
            // Waits for the transition to go as well, so the screenshot shows the menu without it.
            Assert.True(g.StepUntil(() => Menu.go.ActiveSelf && !Transition.go.ActiveSelf));
            g.Shot("07-back-in-menu");
            // Uses solvedLevel, because curLevelId has already moved on to the next level.
            preview = "videoPreviews/p" + Puzzle.urls[solvedLevel, 0];
        }

        // After a restart the solved level's button shows its preview.
        using (var g = new RealGame(data))
        {
            // Gives the new game time to get past its logo before the menu button is inspected.
            g.StepSeconds(3);
            var img = Puzzle.levels[solvedLevel]!.GetRequired<Image>();
            Assert.Equal(preview, img.sprite?.Name);
            g.Shot("08-restart-menu");
        }
        try { Directory.Delete(data, true); } catch { }
    }

    static string Repo() => ContentFolder.RepositoryRoot() ?? throw new InvalidOperationException("repository not found");

    [Fact]
    public async Task The_desktop_program_plays_an_input_script_and_writes_screenshots()
    {
        var repo = Repo();
        // Picks the build matching the tests' own output folder, so a Release test run does not
        // start a stale Debug program.
        var config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
        var dll = Path.Combine(repo, "src", "Desktop", "bin", config, "net10.0", "VideoJigsaw.dll");
        Assert.True(File.Exists(dll), $"build the desktop program first ({dll})");
        var dir = Scratch.NewPath("exe");
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "script.txt");
        // With "+" read as relative to the line before, the steps fall at 200, 210, 212, 412 and
        // 414, all before the 520 set by --frames. The program therefore still ends by itself
        // after the last step.
        File.WriteAllText(script, $"""
            # wait for the menu, open level 1, look at the board, go back
            200 screenshot {dir}/menu.png
            210 mousedown 180 1390
            +2 mouseup 180 1390
            +200 screenshot {dir}/board.png
            +2 key back
            """);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { dll, "--data-dir", dir, "--content", RealGame.Content, "--seed", "5", "--input-script", script, "--frames", "520", "--screenshot", $"{dir}/last.png" })
            psi.ArgumentList.Add(arg);
        // Set for the child process only; these drivers let it run without a display or a sound
        // card.
        psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a long error output cannot fill the pipe and keep the
        // program from exiting.
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not quit after --frames");
        Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + ": " + await err);
        foreach (var f in new[] { "menu.png", "board.png", "last.png" }) Assert.True(File.Exists(Path.Combine(dir, f)), f + " missing");
        var log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Matches(@"startup: \d+ ms", log);
        Assert.Contains("quit after 520 frames", log);
        // The board screenshot shows the clip: many distinct colours, unlike a flat loading screen.
        var board = Texture2D.LoadPng(Path.Combine(dir, "board.png"));
        var colours = new HashSet<int>();
        // Samples every 97th pixel and keeps the top 5 bits per channel, so nearly equal shades
        // count once. For example (255, 128, 8) becomes 31 | 16 << 5 | 1 << 10 = 1567.
        for (int i = 0; i < board.pixels.Length; i += 4 * 97) colours.Add(board.pixels[i] >> 3 | (board.pixels[i + 1] >> 3) << 5 | (board.pixels[i + 2] >> 3) << 10);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours on the board screenshot");
        try { Directory.Delete(dir, true); } catch { }
    }
}
