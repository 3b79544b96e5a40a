using System.Diagnostics;
using Engine;
using VideoJigsaw;

namespace E2E.Tests;

/// <summary>
/// The real game against a clip server that misbehaves: every fault ends in the loading
/// screen's notice within a bounded time, the server is asked at a paced rate (one request per
/// failed attempt, with growing pauses), the home button leaves the loading screen by mouse
/// and by touch, and nothing is left in the data folder. Pauses and the no-progress time-out
/// are shortened here (0.25 s doubling to 2 s; 1 s) so the run stays short; the figures with
/// the real values are measured by bench/faults.sh.
/// </summary>
public sealed class FailureTests
{
    public static readonly string Figures = Path.Combine(RealGame.ShotDir, "faults.tsv");

    public static TheoryData<Fault, bool> Faults() => new()
    {
        { Fault.Status, false }, { Fault.Reset, true }, { Fault.Stall, false }, { Fault.StallMidBody, true },
        { Fault.HtmlBody, false }, { Fault.RandomBody, true }, { Fault.TruncatedBody, false }, { Fault.EmptyBody, true },
    };

    internal static int FfmpegChildren()
    {
        int me = Environment.ProcessId, n = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                string comm = stat[(stat.IndexOf('(') + 1)..close];
                var rest = stat[(close + 2)..].Split(' ');
                if (int.Parse(rest[1]) != me || !comm.StartsWith("ff", StringComparison.Ordinal) || rest[0] == "Z") continue;
                // Only the tools working on a clip (the music has its own decoder for the whole run).
                var cmd = File.ReadAllText(Path.Combine(dir, "cmdline"));
                if (cmd.Contains("videojigsaw-clips", StringComparison.Ordinal)) n++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException) { }
        }
        return n;
    }

    static string[] ClipFiles(string dir) => Directory.Exists(dir) ? Directory.GetFiles(dir, "v*.mp4*") : [];

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Each_fault_ends_in_the_notice_with_paced_requests_a_working_home_button_and_no_files_left(Fault fault, bool byTouch)
    {
        await using var server = await FaultClipServer.StartAsync(RealGame.Content);
        server.Mode = fault;
        server.Status = 503;
        using var g = new RealGame();
        try
        {
            Puzzle.RetryBaseSeconds = 0.25f;
            Puzzle.RetryCapSeconds = 2f;
            WebRequest.NoProgressTimeout = TimeSpan.FromSeconds(1);
            g.StepSeconds(2.6);
            Assert.True(Menu.go.ActiveInHierarchy);
            Puzzle.SetClipBase(server.BaseAddress.AbsoluteUri);

            g.Click(Puzzle.levels[2]!);
            var sw = Stopwatch.StartNew();
            double game0 = Time.time;
            Assert.True(g.StepUntil(() => LoadScreen.Notice!.ActiveInHierarchy, 30), $"{fault}: no notice; log: {string.Join(" | ", Log.Recent.TakeLast(6))}");
            double toNotice = sw.Elapsed.TotalSeconds;
            bool unplayable = fault is Fault.HtmlBody or Fault.RandomBody or Fault.TruncatedBody or Fault.EmptyBody;
            Assert.Equal(unplayable ? LoadScreen.TEXT_UNPLAYABLE : LoadScreen.TEXT_SERVER, LoadScreen.NoticeText);
            // Three failed attempts, one request each (a fourth may just have started); a time-out shows the notice at once.
            bool timeOut = fault is Fault.Stall or Fault.StallMidBody;
            Assert.InRange(server.Requests, timeOut ? 1 : 3, timeOut ? 2 : 4);
            Assert.Contains("error", Log.Recent);
            if (fault == Fault.Status) g.Shot("fault-notice");

            // It keeps trying by itself, paced: over 8 s of game time the pauses (0.25, 0.5, 1, 2, 2, …) allow at most 8 more attempts.
            int atNotice = server.Requests;
            double g1 = Time.time;
            while (Time.time - g1 < 8) g.Step();
            int more = server.Requests - atNotice;
            Assert.InRange(more, 1, 8);
            Assert.DoesNotContain(ClipFiles(g.DataDir), f => !IsBeingPrepared(f));
            Assert.False(Puzzle.contPuzzle.ActiveSelf);

            // The home button, drawn above the loading screen, leaves by mouse or by touch.
            var home = g.Host.Scene.Find("btnHome")!;
            var p = RealGame.CanvasBottomLeft(home);
            if (byTouch)
            {
                g.Inject(InputEventKind.FingerDown, p, 3); g.Step(2);
                g.Inject(InputEventKind.FingerUp, p, 3); g.Step(2);
            }
            else g.Click(home);
            bool left = g.StepUntil(() => Menu.go.ActiveInHierarchy, 5);
            Assert.True(left, $"{fault}: the home button did not leave the loading screen");
            g.StepSeconds(1);
            Assert.False(LoadScreen.IsShown);
            int afterBack = server.Requests;
            g.StepSeconds(5);
            Assert.Equal(afterBack, server.Requests);
            var files = ClipFiles(g.DataDir);
            Assert.Empty(files);
            Assert.True(g.StepUntil(() => FfmpegChildren() == 0, 5), "an ffmpeg child outlived its clip");

            var times = server.RequestTimes;
            File.AppendAllText(Figures, $"{fault}\ttouch={byTouch}\tnotice_after_s={toNotice:0.00}\tnotice_after_game_s={g1 - game0:0.00}\trequests={times.Length}\tfiles_left={files.Length}\thome_ok={left}\n");
        }
        finally { WebRequest.NoProgressTimeout = TimeSpan.FromSeconds(20); }
    }

    /// <summary>A clip file handed to the player whose verdict has not come yet (it is deleted with the verdict).</summary>
    static bool IsBeingPrepared(string f) => f.EndsWith(".mp4", StringComparison.Ordinal) && Puzzle.videoPlayer.url == f;

    [Fact]
    public async Task A_slow_download_shows_its_progress_and_the_board_when_it_is_done()
    {
        using var server = new AsyncDisposer(await FaultClipServer.StartAsync(RealGame.Content));
        server.S.Mode = Fault.Trickle;
        using var g = new RealGame();
        g.StepSeconds(2.6);
        Puzzle.SetClipBase(server.S.BaseAddress.AbsoluteUri);
        // The smallest clip of the first tab trickles in at 160 KB/s.
        var clips = Enumerable.Range(0, 56).Select(i => (i, new FileInfo(Path.Combine(RealGame.Content, "clips", Puzzle.urls[i, 1].Split('/').Last())).Length)).OrderBy(t => t.Length).First();
        server.S.TrickleBytes = 16384;
        g.Click(Puzzle.levels[clips.i]!);
        Assert.True(g.StepUntil(() => LoadScreen.ProgressText.Contains(" of ")), "no progress shown");
        Assert.Matches(@"^\d+(\.\d)? of \d+(\.\d)? [KM]B \(\d+ %\)$", LoadScreen.ProgressText);
        g.Shot("slow-download");
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf, 90), "the board never came");
        Assert.Equal(0, Puzzle.failuresInRow);
    }

    sealed class AsyncDisposer(FaultClipServer s) : IDisposable
    {
        public FaultClipServer S => s;
        public void Dispose() => s.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
