/*
 * Drives a level load end to end: the clip is fetched from a loopback HTTP server, written to a
 * file, prepared and shown as a board. The constructor starts a fresh server for each test, and
 * NewGame then points the static clip base at that server's port before a level starts. StartLevel
 * begins the load through the transition, and StepUntil steps frames while the download runs in
 * the background. The tests force failures through the server's status, delay, body or disposal,
 * or through the reachability object, and read the outcome from static members of Puzzle, Menu,
 * LoadScreen and Log.
 */
using System.Diagnostics;
using System.Net;
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// A real HTTP server on loopback for the clip road: serves one small real MP4 for every
/// level path, can answer chosen levels with an error status, and can hold answers back.
/// </summary>
sealed class TestClipServer : IDisposable
{
    /// <summary>
    /// Assigned only after Start has succeeded, so Loop never meets a listener that failed to bind.
    /// </summary>
    readonly HttpListener listener;
    public readonly string BaseUrl;
    /// <summary>
    /// Read at the moment an answer is written, so a test can swap it and change the answers to
    /// later requests.
    /// </summary>
    public byte[] Body;
    /// <summary>
    /// Keyed by the number in the clip's file name. A level without an entry is answered 200, and a
    /// non-zero AllStatus wins over any entry.
    /// </summary>
    public readonly Dictionary<int, int> StatusByLevel = new();
    /// <summary>
    /// Filled from request tasks that may overlap, hence the lock around Add. A path outside
    /// /clips/ or without .mp4 is entered as -1.
    /// </summary>
    public readonly HashSet<int> Hits = new();
    /// <summary>
    /// Holds back the answer, not the counting: Requests has already gone up when the wait begins,
    /// so a test can act while a download is under way.
    /// </summary>
    public volatile int DelayMs;
    /// <summary>When set, every clip request is answered with this status.</summary>
    public volatile int AllStatus;
    /// <summary>
    /// Counts requests on arrival whatever their path or status, so failed ones are included.
    /// Request tasks can overlap, so it is raised with Interlocked.
    /// </summary>
    public int Requests;

    public TestClipServer(byte[] body)
    {
        Body = body;
        // Attempts 0 to 19 swallow a failed start and try another port. On attempt 20 the filter
        // is false, so the 21st failure leaves the constructor.
        for (int attempt = 0; ; attempt++)
        {
            // A listener that failed to start (port taken) is closed: each try takes a new one.
            int port = TestAdHost.FreePort();
            var l = new HttpListener();
            try
            {
                l.Prefixes.Add($"http://127.0.0.1:{port}/");
                l.Start();
                listener = l;
                BaseUrl = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 20) { l.Close(); }
        }
        _ = Task.Run(Loop);
    }

    /// <summary>
    /// Accepts requests until the listener stops. Each one is answered in its own task, so an
    /// answer held back by DelayMs does not keep the next request waiting.
    /// </summary>
    async Task Loop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending call throw, which is the normal way out of
            // this loop.
            try { ctx = await listener.GetContextAsync(); } catch { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    Interlocked.Increment(ref Requests);
                    if (DelayMs > 0) await Task.Delay(DelayMs);
                    var path = ctx.Request.Url!.AbsolutePath;
                    int id = -1;
                    var name = Path.GetFileNameWithoutExtension(path);
                    if (path.StartsWith("/clips/") && path.EndsWith(".mp4")) int.TryParse(name, out id);
                    lock (Hits) Hits.Add(id);
                    // The order decides: an unknown path is 404 whatever else is set, then
                    // AllStatus, then the level's own entry, then 200. With AllStatus 503 and an
                    // entry of 404 for level 12, level 12 gets 503.
                    int status = id < 0 ? 404 : AllStatus != 0 ? AllStatus : StatusByLevel.GetValueOrDefault(id, 200);
                    ctx.Response.StatusCode = status;
                    if (status == 200)
                    {
                        ctx.Response.ContentType = "video/mp4";
                        await ctx.Response.OutputStream.WriteAsync(Body);
                    }
                    ctx.Response.Close();
                }
                catch { }
            });
        }
    }

    /// <summary>
    /// One test disposes the server midway and the test class does so again at its end; whatever
    /// the second call throws is swallowed.
    /// </summary>
    public void Dispose() { try { listener.Stop(); listener.Close(); } catch { } }
}

public class ClipRoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new class instance for each test, so the clip is static and lazy: ffmpeg
    /// runs once and the tests share the bytes.
    /// </summary>
    static readonly Lazy<byte[]> clip = new(() => MakeClip(192, 320));
    readonly TestClipServer server;

    public ClipRoadTests() { server = new TestClipServer(clip.Value); }
    public void Dispose() => server.Dispose();

    /// <summary>A real 2 s H.264 clip made with the ffmpeg tool.</summary>
    internal static byte[] MakeClip(int w, int h)
    {
        // The process id keeps test processes that run at the same time from writing the same
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"vj-road-{w}x{h}-{Environment.ProcessId}.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        // Two seconds at 25 frames a second make 50 frames. -y overwrites a leftover file instead
        // of asking, and +faststart puts the index ahead of the media data.
        foreach (var a in new[] { "-y", "-v", "error", "-f", "lavfi", "-i", $"testsrc2=size={w}x{h}:rate=25:duration=2", "-pix_fmt", "yuv420p", "-c:v", "libx264", "-preset", "ultrafast", "-movflags", "+faststart", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    TestGame NewGame(IReachability? reach = null)
    {
        var g = new TestGame(seed: 7, reach: reach);
        // Has to precede any StartLevel, since the port differs from one server to the next.
        Puzzle.SetClipBase(server.BaseUrl);
        g.StepSeconds(2.6); // logo and its fade are gone, menu shows
        return g;
    }

    /// <summary>Steps frames (real background work goes on meanwhile) until the condition holds.</summary>
    internal static bool StepUntil(TestGame g, Func<bool> cond, double realSeconds = 20)
    {
        // The limit is real time, not game time, because the awaited work runs outside the frames.
        // The condition is tested before the first step, so one that already holds steps no frame.
        // A timeout returns false, leaving the caller to assert with its own message.
        var sw = Stopwatch.StartNew();
        while (!cond())
        {
            if (sw.Elapsed.TotalSeconds > realSeconds) return false;
            g.Step();
            // Gives background work time between frames; without the pause, game time would run
            // far ahead of the download.
            Thread.Sleep(2);
        }
        return true;
    }

    static void StartLevel(int id)
    {
        // SetPuzzle takes no level argument, so the id must be in place before the transition
        // calls it.
        Puzzle.curLevelId = id;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
    }

    static bool BoardShown() => Puzzle.contPuzzle.ActiveSelf;

    [Fact]
    public void A_tapped_level_downloads_prepares_and_shows_its_board_then_deletes_the_file_while_playing()
    {
        using var g = NewGame();
        StartLevel(5);
        string file = Puzzle.ClipFilePath(5);
        Assert.True(StepUntil(g, () => File.Exists(file) || BoardShown()), "download never finished");
        Assert.True(StepUntil(g, BoardShown), "board never shown");
        Assert.False(Menu.go.ActiveSelf);
        // Ids count from 0 and the label from 1, so level id 5 reads "6".
        Assert.Equal("6", g.Find("levelTx").GetRequired<Text>().text);
        Assert.True(Puzzle.videoPlayer.isPlaying);
        // The file must still exist when the board appears and be gone 0.25 s of game time later,
        // with playback unharmed by the deletion.
        Assert.True(File.Exists(file));
        g.StepSeconds(0.25);
        Assert.False(File.Exists(file));
        g.StepSeconds(1);
        Assert.True(Puzzle.videoPlayer.isPlaying);

        // Loading the same level again downloads and writes it anew.
        int before = server.Requests;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        Assert.True(StepUntil(g, () => File.Exists(file)));
        Assert.True(server.Requests > before);
    }

    [Fact]
    public void A_tapped_level_logs_where_its_load_time_went_and_a_load_without_a_tap_logs_nothing()
    {
        using var g = NewGame();
        // Must come before the load starts: the timing line is written only for a load that a tap
        // announced, as the second half of this test checks.
        LoadTiming.Tapped();
        StartLevel(5);
        Assert.True(StepUntil(g, BoardShown), "board never shown");
        var line = Assert.Single(Log.Recent, l => l.StartsWith("level 6 loaded in "));
        var m = System.Text.RegularExpressions.Regex.Match(line,
            @"^level 6 loaded in (\d+) ms: fade (\d+) ms, network (\d+) ms, download (\d+) ms \((\d+) bytes\), first frame (\d+) ms, board (\d+) ms$");
        Assert.True(m.Success, line);
        long Part(int i) => long.Parse(m.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Group 1 is the total and group 5 the byte count, which is why 5 is missing from the sum
        // of phases below.
        Assert.Equal(clip.Value.Length, Part(5));
        // The phases follow each other: together they are the whole load (each rounded to 1 ms).
        long sum = Part(2) + Part(3) + Part(4) + Part(6) + Part(7);
        // Five phases, each off by at most 1 ms, can differ from the total by up to 5 ms.
        Assert.InRange(sum, Part(1) - 5, Part(1) + 5);
        // The network phase holds the fixed 0.2 s pause before the reachability test (game time, real frames).
        Assert.True(Part(3) > 0, line);

        // Loading again without a tap (the road called directly) logs no second line.
        g.StepSeconds(0.5);
        Transition.ShowAndAct(Puzzle.SetPuzzle);
        Assert.True(StepUntil(g, () => !BoardShown() || Puzzle.videoPlayer.isPrepared));
        g.StepSeconds(2);
        Assert.Single(Log.Recent, l => l.StartsWith("level 6 loaded in "));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_http_error_loads_a_random_level_instead_which_is_shown_and_recorded(int status)
    {
        using var g = NewGame();
        // Only level 12 fails, so any other level drawn in its place is answered 200 and can be
        // shown.
        server.StatusByLevel[12] = status;
        StartLevel(12);
        Assert.True(StepUntil(g, BoardShown));
        Assert.NotEqual(12, Puzzle.curLevelId);
        Assert.Contains("error", Log.Recent);
        // The label has to follow the replacement level, not the one that was tapped.
        Assert.Equal((Puzzle.curLevelId + 1).ToString(), g.Find("levelTx").GetRequired<Text>().text);
    }

    [Fact]
    public void Going_back_during_the_download_drops_its_result()
    {
        using var g = NewGame();
        server.DelayMs = 800;
        StartLevel(3);
        Assert.True(StepUntil(g, () => server.Requests > 0));
        g.Inject(InputEventKind.Key, key: Key.Back);
        Assert.True(StepUntil(g, () => Menu.go.ActiveSelf));
        var sw = Stopwatch.StartNew();
        // Watching for 1500 ms outlasts the 800 ms delay, so the late answer arrives while frames
        // still run and would show up if it were used.
        while (sw.ElapsedMilliseconds < 1500) { g.Step(); Thread.Sleep(5); }
        Assert.False(BoardShown());
        Assert.False(File.Exists(Puzzle.ClipFilePath(3)));
    }

    [Fact]
    public void Going_back_after_the_file_was_written_keeps_the_file_and_never_shows_the_board()
    {
        using var g = NewGame();
        StartLevel(4);
        string file = Puzzle.ClipFilePath(4);
        Assert.True(StepUntil(g, () => File.Exists(file)));
        // Back to the menu right away, before the prepared event can be handled.
        Menu.go.SetActive(true);
        var sw = Stopwatch.StartNew();
        // Real time for the player to finish preparing, so that a late prepared event has its
        // chance to show the board wrongly.
        while (sw.ElapsedMilliseconds < 1500) { g.Step(); Thread.Sleep(5); }
        Assert.False(BoardShown());
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void Without_network_the_notice_shows_and_the_load_goes_on_by_itself_when_it_returns()
    {
        var reach = new FixedReachability { Current = NetworkReachability.NotReachable };
        using var g = NewGame(reach);
        StartLevel(2);
        g.StepSeconds(0.22 + 0.25);
        Assert.True(Menu.noInternet.ActiveSelf);
        // Reachability is tested before anything is sent, so not even one request may have reached
        // the server.
        Assert.Equal(0, server.Requests);
        reach.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        // No input is given here: the waiting load has to notice the change through its own
        // repeated check.
        g.StepSeconds(3.05);
        Assert.False(Menu.noInternet.ActiveSelf);
        Assert.True(StepUntil(g, BoardShown));
    }

    [Fact]
    public void A_host_that_went_away_is_waited_for_behind_the_notice_not_asked_again_and_again()
    {
        using var reach = new HostReachability(new Uri(server.BaseUrl), TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(200));
        // Asked while the server still answers, so that the load below starts from a good reading.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reach.Current);
        using var g = NewGame(reach);
        server.Dispose(); // gone after the last answer: reachability still says "reachable"
        // Log.Recent may already hold such lines, so the test compares counts instead of expecting
        // a single one.
        int errorsBefore = Log.Recent.Count(l => l == "error");
        StartLevel(4);
        Assert.True(StepUntil(g, () => Menu.noInternet.ActiveSelf), "the failed download did not lead to the notice");
        // Two seconds of real time on the waiting screen: the one failed request, no stream of them.
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 2000) { g.Step(); Thread.Sleep(5); }
        Assert.Equal(1, Log.Recent.Count(l => l == "error") - errorsBefore);
        Assert.True(Menu.noInternet.ActiveSelf);
        Assert.False(BoardShown());

        // The host comes back on the same address: the waiting level finds it by itself.
        using var back = new TestClipServerAt(server.BaseUrl, clip.Value);
        Assert.True(StepUntil(g, BoardShown), "the host came back but the level did not load");
        Assert.False(Menu.noInternet.ActiveSelf);
    }

    /// <summary>A plain clip server at a given address (the test server's, once it has gone).</summary>
    sealed class TestClipServerAt : IDisposable
    {
        readonly HttpListener listener = new();
        /// <summary>
        /// Binds exactly the given address, so the first server must have let go of it. There is no
        /// retry on another port: a failed start throws.
        /// </summary>
        public TestClipServerAt(string baseUrl, byte[] body)
        {
            listener.Prefixes.Add(baseUrl);
            listener.Start();
            // Answers one request at a time with 200 and the same body, whatever the path, so a
            // reachability probe and a clip download both succeed.
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext ctx;
                    try { ctx = await listener.GetContextAsync(); } catch { return; }
                    try
                    {
                        ctx.Response.StatusCode = 200;
                        ctx.Response.ContentType = "video/mp4";
                        await ctx.Response.OutputStream.WriteAsync(body);
                        ctx.Response.Close();
                    }
                    catch { }
                }
            });
        }
        public void Dispose() { try { listener.Stop(); listener.Close(); } catch { } }
    }

    [Fact]
    public void Going_back_while_waiting_for_network_ends_the_checks()
    {
        var reach = new FixedReachability { Current = NetworkReachability.NotReachable };
        using var g = NewGame(reach);
        StartLevel(2);
        g.StepSeconds(0.5);
        Assert.True(Menu.noInternet.ActiveSelf);
        g.Inject(InputEventKind.Key, key: Key.Back);
        g.StepSeconds(0.6);
        Assert.True(Menu.go.ActiveSelf);
        Assert.False(Menu.noInternet.ActiveSelf);
        reach.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Seven seconds is more than twice the 3.05 s in which a waiting load notices the network
        // in the test above, so a check that was still alive would have sent a request.
        g.StepSeconds(7);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void A_body_that_is_no_playable_clip_moves_on_to_another_level_instead_of_hanging()
    {
        using var g = NewGame();
        var good = server.Body;
        // Random bytes sent with status 200: the download succeeds and the failure comes only when
        // the clip is prepared. The fixed seed repeats the same bytes in each run.
        server.Body = new byte[4096];
        new Random(3).NextBytes(server.Body);
        StartLevel(9);
        Assert.True(StepUntil(g, () => Log.Recent.Contains("error")));
        // Restored only after the first error, so that a replacement level can load and end the
        // chain of failures.
        server.Body = good;
        Assert.True(StepUntil(g, BoardShown));
    }

    [Fact]
    public void A_clip_file_that_cannot_be_written_shows_the_notice_and_retries_until_it_can()
    {
        using var g = NewGame();
        string file = Puzzle.ClipFilePath(6);
        Directory.CreateDirectory(file); // a folder in the way: the write fails as on a full disk
        StartLevel(6);
        // The notice says what is wrong: the clip could not be saved, not that there is no internet.
        Assert.True(StepUntil(g, () => LoadScreen.Notice!.ActiveInHierarchy));
        Assert.Equal(LoadScreen.TEXT_WRITE, LoadScreen.NoticeText);
        Assert.False(Menu.noInternet.ActiveSelf);
        Assert.Contains(Log.Recent, l => l.StartsWith("cannot write the clip file"));
        Assert.False(BoardShown());
        // With the folder gone the next retry can write the file, with no further input.
        Directory.Delete(file);
        Assert.True(StepUntil(g, BoardShown));
        Assert.False(Menu.noInternet.ActiveSelf);
        Assert.False(LoadScreen.Notice!.ActiveInHierarchy);
        // A failed write keeps the tapped level, unlike an HTTP error, which moves on to another
        // one.
        Assert.Equal(6, Puzzle.curLevelId);
    }
}
