using System.Diagnostics;
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// Failures on the clip road: paced retries with a growing pause, the notice after three
/// failures in a row, a success starting the count again, nothing left in the data folder,
/// and the loading screen's progress line.
/// </summary>
public class ClipFailureTests : IDisposable
{
    static readonly Lazy<byte[]> clip = new(() => ClipRoadTests.MakeClip(160, 256));
    readonly TestClipServer server;

    public ClipFailureTests() { server = new TestClipServer(clip.Value); }
    public void Dispose()
    {
        server.Dispose();
        WebRequest.NoProgressTimeout = TimeSpan.FromSeconds(20);
    }

    TestGame NewGame(string? dataDir = null)
    {
        var g = new TestGame(seed: 5, dataDir: dataDir);
        Log.Recent.Clear();
        Puzzle.SetClipBase(server.BaseUrl);
        g.StepSeconds(2.6);
        return g;
    }

    /// <summary>
    /// Steps game time; whenever a download or a prepare runs in the background, waits (in
    /// real time, bounded) for it before the next frame, so game time stands for what a player sees.
    /// </summary>
    static void RunGameSeconds(TestGame g, double seconds, Func<bool>? until = null)
    {
        int frames = (int)Math.Ceiling(seconds * 60);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames && !(until?.Invoke() ?? false); i++)
        {
            while (Puzzle.CurrentDownload is { TransferEnded: false } && sw.Elapsed.TotalSeconds < 60) Thread.Sleep(1);
            // A prepare hands its result over in a frame: let the worker get on, then step.
            if (!Puzzle.videoPlayer.Settled(0)) Thread.Sleep(3);
            g.Step();
        }
    }

    static string[] ClipFiles(string dir) => Directory.GetFiles(dir, "v*.mp4*");

    [Theory]
    [InlineData(1, 0.0, 0.8)]
    [InlineData(1, 0.999999, 1.2)]
    [InlineData(2, 0.5, 2.0)]
    [InlineData(3, 0.5, 4.0)]
    [InlineData(5, 0.5, 16.0)]
    [InlineData(6, 0.5, 30.0)]   // 32 s capped to 30
    [InlineData(7, 1.0, 36.0)]   // the cap, spread by +20 %
    [InlineData(400, 0.0, 24.0)] // no overflow on a very long outage
    public void The_pause_doubles_from_one_second_up_to_thirty_with_a_spread(int failures, double unit, double expected)
    {
        using var g = NewGame();
        Assert.Equal(expected, Puzzle.RetryDelay(failures, unit), 3);
    }

    [Theory]
    [InlineData(503)]
    [InlineData(404)]
    public void A_failing_server_is_asked_at_a_falling_rate_the_notice_shows_after_three_failures_and_a_success_resets(int status)
    {
        using var g = NewGame();
        server.AllStatus = status;
        Puzzle.curLevelId = 10;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        // Failures at about 0, 1, 3 s (pauses 1 and 2 s, ±20 %): the notice is up by 5 s.
        RunGameSeconds(g, 5, () => LoadScreen.Notice!.ActiveInHierarchy);
        Assert.True(LoadScreen.Notice!.ActiveInHierarchy, "no notice after three failures");
        Assert.Equal(LoadScreen.TEXT_SERVER, LoadScreen.NoticeText);
        Assert.True(Puzzle.failuresInRow >= Puzzle.NOTICE_AFTER_FAILURES);
        Assert.InRange(server.Requests, 3, 4);
        Assert.Contains("error", Log.Recent);
        Assert.Contains(Log.Recent, l => l.Contains($"HTTP status {status}"));

        // The first minute: pauses of 1, 2, 4, 8, 16, 30 s → at most 7 requests; then two a minute.
        RunGameSeconds(g, 60 - 5);
        int firstMinute = server.Requests;
        Assert.InRange(firstMinute, 5, 7);
        RunGameSeconds(g, 60);
        Assert.InRange(server.Requests - firstMinute, 1, 3);
        Assert.Empty(ClipFiles(g.DataDir));
        Assert.False(Menu.go.ActiveSelf);

        // The server comes back: the next attempt (within the 36 s cap) shows a board, and the count starts again.
        server.AllStatus = 0;
        RunGameSeconds(g, 40, () => Puzzle.contPuzzle.ActiveSelf);
        Assert.True(Puzzle.contPuzzle.ActiveSelf, "no board after the server recovered");
        Assert.Equal(0, Puzzle.failuresInRow);
        Assert.False(LoadScreen.Notice!.ActiveInHierarchy);
        Assert.False(LoadScreen.IsShown);
    }

    [Fact]
    public void An_unplayable_body_is_deleted_at_once_and_after_three_the_notice_says_the_clip_cannot_be_played()
    {
        using var g = NewGame();
        var good = server.Body;
        server.Body = "<html><body>Not found</body></html>"u8.ToArray();
        Puzzle.curLevelId = 20;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        int errorsSeen = 0;
        RunGameSeconds(g, 12, () =>
        {
            int errors = Log.Recent.Count(l => l == "error");
            // Whenever a failure has been handled, its file is gone.
            if (errors > errorsSeen && Puzzle.CurrentDownload == null) { errorsSeen = errors; Assert.Empty(ClipFiles(g.DataDir)); }
            return LoadScreen.Notice!.ActiveInHierarchy;
        });
        Assert.True(LoadScreen.Notice!.ActiveInHierarchy, string.Join("\n", Log.Recent.TakeLast(30)));
        Assert.Equal(LoadScreen.TEXT_UNPLAYABLE, LoadScreen.NoticeText);
        Assert.Contains(Log.Recent, l => l.Contains("is not playable"));
        Assert.Empty(ClipFiles(g.DataDir));
        server.Body = good;
        RunGameSeconds(g, 10, () => Puzzle.contPuzzle.ActiveSelf);
        Assert.True(Puzzle.contPuzzle.ActiveSelf);
    }

    [Fact]
    public void A_server_that_sends_nothing_times_out_and_takes_the_failed_path()
    {
        using var g = NewGame();
        WebRequest.NoProgressTimeout = TimeSpan.FromMilliseconds(400);
        server.DelayMs = 5000;
        Puzzle.curLevelId = 30;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        var sw = Stopwatch.StartNew();
        RunGameSeconds(g, 1, () => Log.Recent.Contains("error"));
        Assert.Contains("error", Log.Recent);
        Assert.True(sw.Elapsed.TotalSeconds < 4, $"time-out took {sw.Elapsed.TotalSeconds:0.0} s");
        Assert.Contains(Log.Recent, l => l.Contains("time-out"));
        Assert.NotEqual(30, Puzzle.curLevelId);
        // The player has already waited the whole time-out: the notice shows at the first one.
        Assert.Equal(1, Puzzle.failuresInRow);
        Assert.True(LoadScreen.Notice!.ActiveInHierarchy);
        Assert.Equal(LoadScreen.TEXT_SERVER, LoadScreen.NoticeText);
    }

    [Fact]
    public void A_retry_of_an_abandoned_load_never_runs_beside_the_next_load()
    {
        using var g = NewGame();
        server.AllStatus = 500;
        Puzzle.curLevelId = 40;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        RunGameSeconds(g, 2, () => server.Requests >= 2);
        // Back to the menu during a pause, then another level at once.
        g.Inject(InputEventKind.Key, key: Key.Back);
        RunGameSeconds(g, 0.5, () => Menu.go.ActiveSelf);
        Assert.True(Menu.go.ActiveSelf);
        RunGameSeconds(g, 0.4);
        int before = server.Requests;
        server.AllStatus = 0;
        server.DelayMs = 300;
        Puzzle.curLevelId = 41;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        RunGameSeconds(g, 6, () => Puzzle.contPuzzle.ActiveSelf);
        Assert.True(Puzzle.contPuzzle.ActiveSelf);
        Assert.Equal(41, Puzzle.curLevelId);
        RunGameSeconds(g, 40);
        Assert.Equal(before + 1, server.Requests);
    }

    [Fact]
    public void Clip_files_left_by_a_crash_are_removed_at_start_and_other_files_are_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vj-leftover-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var n in new[] { "v12.mp4", "v3.mp4.part", "v279.mp4", "video.mp4", "v1x.mp4", "notes.txt" })
            File.WriteAllText(Path.Combine(dir, n), "x");
        try
        {
            using var g = NewGame(dir);
            var left = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
            Assert.DoesNotContain("v12.mp4", left);
            Assert.DoesNotContain("v3.mp4.part", left);
            Assert.DoesNotContain("v279.mp4", left);
            Assert.Contains("video.mp4", left);
            Assert.Contains("v1x.mp4", left);
            Assert.Contains("notes.txt", left);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_loading_screen_names_the_level_and_a_slow_download_shows_its_progress()
    {
        using var g = NewGame();
        server.DelayMs = 1500;
        Puzzle.curLevelId = 56;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        g.StepSeconds(0.5);
        Assert.True(LoadScreen.IsShown);
        Assert.Equal("Level 57", g.Find("loadLevel").GetRequired<Text>().text);
        Assert.NotNull(g.Find("loadPreview").GetRequired<Image>().sprite);
        Assert.True(Puzzle.contPuzzle.ActiveSelf == false);
        Assert.True(ClipRoadTests_StepUntil(g, () => Puzzle.contPuzzle.ActiveSelf));
        Assert.False(LoadScreen.IsShown);
    }

    static bool ClipRoadTests_StepUntil(TestGame g, Func<bool> cond)
    {
        var sw = Stopwatch.StartNew();
        while (!cond()) { if (sw.Elapsed.TotalSeconds > 20) return false; g.Step(); Thread.Sleep(2); }
        return true;
    }

    [Fact]
    public void Going_back_while_a_good_clip_is_prepared_leaves_no_decoder_running()
    {
        using var g = NewGame();
        Puzzle.curLevelId = 15;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        Assert.True(ClipRoadTests_StepUntil(g, () => File.Exists(Puzzle.ClipFilePath(15))));
        g.Inject(InputEventKind.Key, key: Key.Back);
        Assert.True(ClipRoadTests_StepUntil(g, () => Menu.go.ActiveSelf));
        RunGameSeconds(g, 2);
        Assert.False(Puzzle.contPuzzle.ActiveSelf);
        Assert.Null(Puzzle.videoPlayer.PrivateCopyPath);
        Assert.False(Puzzle.videoPlayer.isPrepared);
        Assert.Empty(ClipFiles(g.DataDir));
    }

    [Theory]
    [InlineData(0, -1, "0 KB")]
    [InlineData(30000, 120000, "29 of 117 KB (25 %)")]
    [InlineData(1572864, -1, "1.5 MB")]
    [InlineData(1048576, 4194304, "1.0 of 4.0 MB (25 %)")]
    [InlineData(4194304, 4194304, "4.0 of 4.0 MB (100 %)")]
    [InlineData(9000000, 2000000, "8.6 of 1.9 MB (100 %)")] // a server that lies about the length
    public void Progress_reads_as_kilobytes_or_megabytes_and_percent(long got, long total, string expected) =>
        Assert.Equal(expected, LoadScreen.Progress(got, total));

    /// <summary>The headless device, except that drawing a video frame throws what the test says.</summary>
    sealed class FailingVideoDevice(IGraphicsDevice inner) : IGraphicsDevice
    {
        public Func<Exception>? Throw;
        public void RenderFrame(DrawList list, Viewport viewport, Rgba clear) => inner.RenderFrame(list, viewport, clear);
        public void DrawToTarget(RenderTexture target, DrawList list, Rgba clear) => inner.DrawToTarget(target, list, clear);
        public void DrawYuvToTarget(RenderTexture target, YuvFrame frame, RectF src)
        {
            if (Throw != null) throw Throw();
            inner.DrawYuvToTarget(target, frame, src);
        }
        public void ReleaseTexture(Texture t) => inner.ReleaseTexture(t);
        public Texture2D? ReadScreen() => inner.ReadScreen();
    }

    /// <summary>The board of <paramref name="level"/> up and playing on a video device that fails when told to.</summary>
    static FailingVideoDevice BoardOnFailingDevice(TestGame g, int level)
    {
        var device = new FailingVideoDevice(Graphics.Device!);
        Graphics.Device = device;
        Puzzle.curLevelId = level;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        RunGameSeconds(g, 10, () => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.FramesDrawn > 0);
        Assert.True(Puzzle.contPuzzle.ActiveSelf, "no board");
        return device;
    }

    [Fact]
    public void A_video_player_that_faults_while_its_board_shows_is_switched_off_and_the_load_takes_the_failed_path()
    {
        using var g = NewGame();
        var device = BoardOnFailingDevice(g, 40);
        long logBefore = Log.Mark();

        // The device fails to draw the clip's frames: the player faults once, is switched off and
        // the board goes behind the transition to the loading screen with its notice.
        device.Throw = () => new InvalidOperationException("broken video upload");
        RunGameSeconds(g, 3, () => LoadScreen.IsShown && LoadScreen.Notice!.ActiveInHierarchy);
        var faults = Log.Since(logBefore).Where(l => l.Contains("broken video upload")).ToList();
        Assert.Contains(faults, l => l.Contains("VideoPlayer on") && l.Contains("switched off") && l.Contains(" at "));
        Assert.Single(faults, l => l.Contains("switched off")); // once, not every frame
        Assert.Contains(faults, l => l.Contains("is not playable: playback failed"));
        Assert.False(Puzzle.videoPlayer.isPlaying);
        Assert.False(Puzzle.contPuzzle.ActiveSelf, "the board stayed up with a clip that no longer moves");
        Assert.True(LoadScreen.IsShown);
        Assert.Equal(LoadScreen.TEXT_UNPLAYABLE, LoadScreen.NoticeText);
        Assert.False(Menu.go.ActiveSelf);

        // The device works again: the next attempt (another level) switches the player on and shows a moving board.
        device.Throw = null;
        long drawn = Puzzle.videoPlayer.FramesDrawn;
        RunGameSeconds(g, 10, () => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.FramesDrawn > drawn + 2);
        Assert.True(Puzzle.contPuzzle.ActiveSelf, "no board after the device recovered");
        Assert.True(Puzzle.videoPlayer.isPlaying);
        Assert.True(Puzzle.videoPlayer.FramesDrawn > drawn + 2, "the player stayed switched off");
        Assert.DoesNotContain(ClipFiles(g.DataDir), f => !f.EndsWith($"v{Puzzle.curLevelId}.mp4", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fatal_error_in_the_video_player_is_not_contained_but_ends_the_frame_loop()
    {
        using var g = NewGame();
        var device = BoardOnFailingDevice(g, 41);
        device.Throw = () => new OutOfMemoryException("simulated");
        Assert.Throws<OutOfMemoryException>(() => RunGameSeconds(g, 1));
        device.Throw = null;
    }
}
