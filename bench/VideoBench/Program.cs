// Video player benchmark: decoder CPU next to plain ffmpeg decoding, main-thread time per
// frame, frames shown late or dropped over real-time playback, and resident memory across
// many prepare/play/stop cycles.
//
//   dotnet run -c Release --project bench/VideoBench -- [clip.mp4] [--runs N] [--seconds S] [--cycles C]
//
// Without a clip it makes a 1080×1920, 30 fps, 10 s test clip with ffmpeg's generated sources
// (cached in the temp folder).

using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using VideoJigsaw.Cli;

// Measures one clip three ways, one after the other: CPU spent decoding it, main-thread time while
// it plays in real time, and resident memory over many short plays. The statements here read the
// options, settle on a clip, probe it and call Bench, whose methods print their own figures.
// DecoderCpu drives a FrameDecoder directly and compares child-process CPU with plain ffmpeg runs.
// Playback and Cycles instead go through NewHost and PrepareAndWait, which run a GameHost with one
// VideoPlayer on a backend that copies frames in memory instead of drawing them. Playback follows
// the wall clock, while Cycles steps a manual clock.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
Log.EchoToStderr = true;

string? clip = null;
int runs = 3, cycles = 50;
double seconds = 60;
const string usage = "usage: VideoBench [clip.mp4] [--runs N] [--seconds S] [--cycles C]";
bool help = false;
try
{
    // The callbacks overwrite the defaults above. A second plain argument throws the same
    // UsageException as a bad option, so both end in the catch below with the usage text.
    new ArgParser()
        .Value("--runs", v => runs = (int)ArgParser.WholeNumber("--runs", v, 1, 1000, "a whole number from 1 to 1000"))
        .Value("--seconds", v => seconds = ArgParser.Number("--seconds", v, 1, 3600, "a number of seconds from 1 to 3600"))
        .Value("--cycles", v => cycles = (int)ArgParser.WholeNumber("--cycles", v, 1, 100_000, "a whole number from 1 to 100000"))
        .Flag("--help", () => help = true, "-h")
        .Plain(v => clip = clip == null ? v : throw new UsageException($"unexpected argument '{v}': one clip at most"))
        .Parse(args);
}
catch (UsageException e) { return ArgParser.Fail("VideoBench", e.Message, usage); }
if (help)
{
    Console.WriteLine(usage);
    return 0;
}
clip ??= Bench.MakeDefaultClip();
if (!File.Exists(clip)) { Console.Error.WriteLine($"clip not found: {clip}"); return 2; }

var info = ClipProbe.Run(clip);
Console.WriteLine($"clip: {clip}");
Console.WriteLine($"      {info.width}×{info.height}, {info.frameRate:0.###} fps, {info.duration:0.##} s, {new FileInfo(clip).Length / 1024.0 / 1024.0:0.00} MiB");
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}");
Console.WriteLine();

Bench.DecoderCpu(clip, info, runs);
Bench.Playback(clip, seconds);
Bench.Cycles(clip, cycles);
return 0;

static class Bench
{
    public static string MakeDefaultClip()
    {
        string dir = Path.Combine(Path.GetTempPath(), "videobench");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "testsrc2-1080x1920-30fps-10s.mp4");
        if (File.Exists(path)) return path;
        Console.WriteLine("making the 1080×1920 test clip…");
        // ffmpeg writes to a temporary name and the file is moved only after Run succeeds.
        // Otherwise an interrupted run would leave half a clip that the File.Exists check accepts
        // next time. The name still ends in .mp4 because ffmpeg picks the container from the
        // extension, and -y lets it overwrite a leftover.
        string tmp = path + ".part.mp4";
        Run("ffmpeg", "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=1080x1920:rate=30:duration=10",
            "-c:v", "libx264", "-preset", "veryfast", "-crf", "23", "-pix_fmt", "yuv420p", tmp);
        File.Move(tmp, path, overwrite: true);
        return path;
    }

    static void Run(string exe, params string[] a)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var x in a) psi.ArgumentList.Add(x);
        using var p = Process.Start(psi)!;
        // Reading standard error to its end before waiting keeps a talkative child from blocking
        // on a full pipe. The child has exited by the time this method returns, which Plain relies
        // on when it reads ChildCpu straight afterwards.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} failed: {err}");
    }

    // ----- child-process CPU -----

    [StructLayout(LayoutKind.Sequential)] struct Timeval { public long sec, usec; }
    /// <summary>
    /// Field order and sizes must match the C library's struct with 64-bit longs. Only the two
    /// times are read, but getrusage fills the whole struct, so the remaining fields have to be
    /// there to give it room.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Rusage
    {
        public Timeval utime, stime;
        public long maxrss, ixrss, idrss, isrss, minflt, majflt, nswap, inblock, oublock, msgsnd, msgrcv, nsignals, nvcsw, nivcsw;
    }
    [DllImport("libc", SetLastError = true)] static extern int getrusage(int who, out Rusage usage);
    const int RUSAGE_CHILDREN = -1;

    /// <summary>CPU seconds (user + system) of all finished child processes so far.</summary>
    static double ChildCpu()
    {
        // The kernel's figure is cumulative and covers only children that have exited and been
        // waited for, so callers subtract two readings. For example, 2 s + 500000 µs user and 0 s
        // + 250000 µs system give 2.75. A failed call gives NaN, which carries through to the
        // printed figures instead of passing for zero.
        if (getrusage(RUSAGE_CHILDREN, out var u) != 0) return double.NaN;
        return u.utime.sec + u.utime.usec / 1e6 + u.stime.sec + u.stime.usec / 1e6;
    }

    static double SelfCpu() { using var p = Process.GetCurrentProcess(); return p.TotalProcessorTime.TotalSeconds; }

    public static void DecoderCpu(string clip, ClipInfo info, int runs)
    {
        Console.WriteLine($"== decoding the whole clip, {runs} times ==");
        var ours = new List<(double cpu, double wall, long frames)>();
        double selfCpu = 0;
        for (int r = 0; r < runs; r++)
        {
            using var copy = ClipCopyFor(clip);
            // Without looping the decoder reaches an end, which the loop below needs in order to
            // finish.
            var dec = new FrameDecoder(copy, info, looping: false);
            double c0 = ChildCpu(), s0 = SelfCpu();
            var sw = Stopwatch.StartNew();
            dec.Start();
            long frames = 0;
            while (true)
            {
                // An infinite time makes every ready frame due, so frames are thrown away as fast
                // as they arrive and the decoder is not held to playback speed.
                frames += dec.Discard(double.PositiveInfinity);
                // Both conditions are needed: decoding can have ended while frames still wait to
                // be discarded, and an empty queue alone may only mean that the next frame is not
                // ready yet.
                if (dec.Ended && dec.NextReadyTime == double.PositiveInfinity) break;
                if (dec.GaveUp) throw new InvalidOperationException("decoder gave up");
                Thread.Sleep(1);
            }
            // Wall time is taken before the wait for the child's exit, so that wait does not
            // lengthen it.
            double wall = sw.Elapsed.TotalSeconds;
            // The tool has written its last frame; wait until it has been reaped so its CPU is counted.
            var wait = Stopwatch.StartNew();
            double c1 = ChildCpu();
            // While the reading equals c0, no child's CPU has been added yet. The wait is limited
            // to 5 s, and one more reading after 50 ms picks up CPU that was added slightly later.
            while (c1 == c0 && wait.Elapsed.TotalSeconds < 5) { Thread.Sleep(5); c1 = ChildCpu(); }
            Thread.Sleep(50);
            c1 = ChildCpu();
            selfCpu += SelfCpu() - s0;
            dec.Dispose();
            ours.Add((c1 - c0, wall, frames));
        }
        // Decodes the clip with ffmpeg alone and discards the output, as the baseline. The thread
        // options go before -i because ffmpeg applies options to the file that follows them, here
        // the input's decoder. With no arguments ffmpeg chooses its own thread count.
        List<(double cpu, double wall)> Plain(params string[] threads)
        {
            var list = new List<(double cpu, double wall)>();
            for (int r = 0; r < runs; r++)
            {
                double c0 = ChildCpu();
                var sw = Stopwatch.StartNew();
                Run("ffmpeg", ["-nostdin", "-v", "error", .. threads, "-i", clip, "-f", "null", "-"]);
                list.Add((ChildCpu() - c0, sw.Elapsed.TotalSeconds));
            }
            return list;
        }
        var plain = Plain();
        var plainSame = Plain("-threads", FfmpegTools.DecoderThreads.ToString(CultureInfo.InvariantCulture));
        for (int r = 0; r < runs; r++)
            Console.WriteLine($"  run {r + 1}: player's decoder {ours[r].cpu:0.000} s CPU ({ours[r].wall:0.000} s wall, {ours[r].frames} frames)   "
                + $"ffmpeg -f null: {plain[r].cpu:0.000} s CPU ({plain[r].wall:0.000} s wall)   with -threads {FfmpegTools.DecoderThreads}: {plainSame[r].cpu:0.000} s CPU ({plainSame[r].wall:0.000} s wall)");
        // CPU is summed over all runs before dividing, so each ratio compares totals: 3 s against
        // 2 s prints 1.50, and above 1 means the player's decoder used more.
        double a = ours.Sum(o => o.cpu), b = plain.Sum(p => p.cpu), c = plainSame.Sum(p => p.cpu);
        long total = ours.Sum(o => o.frames);
        Console.WriteLine($"  total: player's decoder ({FfmpegTools.DecoderThreads} threads) {a:0.000} s CPU; ffmpeg -i clip -f null - {b:0.000} s CPU (ratio {a / b:0.00}); same with -threads {FfmpegTools.DecoderThreads} {c:0.000} s CPU (ratio {a / c:0.00})");
        // Both figures divide by the frames of all runs: 0.6 s over 300 frames is 2 ms a frame.
        // The second is the CPU of this whole process during the decoding runs, including the
        // polling loop.
        Console.WriteLine($"  per frame: decoder {a / total * 1000:0.000} ms CPU; player process reading frames {selfCpu / total * 1000:0.000} ms CPU");
        Console.WriteLine();
    }

    static ClipCopy ClipCopyFor(string clip) => ClipCopy.Create(clip);

    // ----- real-time playback -----

    /// <summary>Stands in for a GPU device: copies the three planes into a staging buffer as an upload would.</summary>
    sealed class UploadingGraphics : IGraphicsDevice
    {
        byte[] staging = Array.Empty<byte>();
        public long Uploads;
        public void RenderFrame(DrawList list, Viewport viewport, Rgba clear) { }
        public void DrawToTarget(RenderTexture target, DrawList list, Rgba clear) { }
        public void DrawYuvToTarget(RenderTexture target, YuvFrame frame, RectF src)
        {
            // The buffer grows to the largest frame seen and is then reused, so after the first
            // upload of a size the measured time holds the copy and no allocation.
            if (staging.Length < frame.TotalSize) staging = new byte[frame.TotalSize];
            Buffer.BlockCopy(frame.data, 0, staging, 0, frame.TotalSize);
            // No real texture exists, so a plain object stands as the target's native handle until
            // ReleaseTexture clears it.
            target.native ??= new object();
            Uploads++;
        }
        public void ReleaseTexture(Texture t) => t.native = null;
        public Texture2D? ReadScreen() => null;
    }

    sealed class BenchBackend : IBackend
    {
        readonly HeadlessBackend inner = new();
        public UploadingGraphics Device { get; } = new();
        public IGraphicsDevice Graphics => Device;
        public bool PumpEvents(InputCollector input) => inner.PumpEvents(input);
        public (int width, int height) WindowPixels => inner.WindowPixels;
        public IAudioDevice Audio => inner.Audio;
        public void SetFullScreen(bool on) { }
        public bool IsFullScreen => false;
        public void Inject(in InputEvent e) { }
        /// <summary>
        /// Returns at once, so the host never paces itself: Playback times its frames in its own
        /// loop, and Cycles runs as fast as decoding allows.
        /// </summary>
        public void WaitForNextFrame(double frameStart, int targetFps) { }
        public void Dispose() { }
    }

    /// <summary>
    /// Builds a host whose scene holds one video player, with the player and its target in place
    /// before the host starts. The caller owns the host and disposes it.
    /// </summary>
    static (GameHost host, VideoPlayer player, BenchBackend backend) NewHost(IClock clock)
    {
        var backend = new BenchBackend();
        var host = new GameHost(new HostConfig
        {
            Backend = backend,
            Clock = clock,
            DataPath = Path.Combine(Path.GetTempPath(), "videobench", "data"),
            Prefs = new Prefs(),
        });
        var player = host.Scene.CreateRoot("video").AddComponent<VideoPlayer>();
        // This is the board size that bench/Floor computes for a 1080×1920 clip: 0.96 × 1080 cut
        // to 1036, and a height limited to 1.5 times that, 1554.
        player.targetTexture = new RenderTexture(1036, 1554);
        host.Start();
        return (host, player, backend);
    }

    /// <summary>
    /// Starts preparing the clip and calls step until the player reports success or failure, or 30
    /// s of real time pass. The step must run host frames to move the player on. A timeout returns
    /// false without a message, while an error prints one.
    /// </summary>
    static bool PrepareAndWait(GameHost host, VideoPlayer player, string clip, Action step)
    {
        bool done = false, ok = false;
        void Ok(VideoPlayer _) { done = true; ok = true; }
        void Err(VideoPlayer _, string m) { done = true; Console.Error.WriteLine($"  prepare failed: {m}"); }
        // Subscribed before Prepare so that an early event is not missed, and removed at the end
        // because Cycles calls this repeatedly with the same player and handlers would pile up.
        player.prepareCompleted += Ok;
        player.errorReceived += Err;
        player.url = clip;
        player.Prepare();
        var sw = Stopwatch.StartNew();
        while (!done && sw.Elapsed.TotalSeconds < 30) { step(); Thread.Sleep(1); }
        player.prepareCompleted -= Ok;
        player.errorReceived -= Err;
        return ok;
    }

    public static void Playback(string clip, double seconds)
    {
        Console.WriteLine($"== {seconds:0} s of playback in real time at 60 frames a second (render texture 1036×1554) ==");
        var clock = new StopwatchClock();
        var (host, player, backend) = NewHost(clock);
        string file = Path.Combine(Path.GetTempPath(), "videobench", "v0.mp4");
        File.Copy(clip, file, overwrite: true);
        if (!PrepareAndWait(host, player, file, () => host.RunFrame())) return;
        player.Play();
        File.Delete(file); // as the game does; the player decodes from its own copy
        int frames = (int)(seconds * 60);
        var tick = new double[frames];
        var whole = new double[frames];
        double frameLen = 1.0 / 60, start = clock.CurrentTime;
        // The counters already include whatever happened during preparation, so these starting
        // values are subtracted in the report. Uploads has no such baseline and counts from the
        // host's creation.
        long late0 = player.FramesLate, drop0 = player.FramesDropped, shown0 = player.FramesShown;
        for (int i = 0; i < frames; i++)
        {
            // Due times count from the start, not from the previous frame, so errors do not add
            // up: frame 90 is due at 1.5 s. Sleeping is too coarse for the last 2 ms, which are
            // spun away. After a slow frame both loops fall through, and frames run back to back
            // until they are on schedule again.
            double due = start + i * frameLen;
            while (clock.CurrentTime < due - 0.002) Thread.Sleep(1);
            while (clock.CurrentTime < due) Thread.SpinWait(50);
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            whole[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            tick[i] = player.LastTickSeconds * 1000;
        }
        double elapsed = clock.CurrentTime - start;
        Console.WriteLine($"  {frames} frames in {elapsed:0.00} s; clip time reached {player.time:0.00} s, {player.Loops} loops");
        // The position of the slowest frame tells a start-up spike from a stall later in playback.
        int worst = Array.IndexOf(tick, tick.Max());
        Console.WriteLine($"  main thread in the player's step: median {Pct(tick, 50):0.000} ms, p99 {Pct(tick, 99):0.000} ms, max {tick.Max():0.000} ms in frame {worst} (includes the frame's copy to the device)");
        Console.WriteLine($"  whole host frame:                 median {Pct(whole, 50):0.000} ms, p99 {Pct(whole, 99):0.000} ms, max {whole.Max():0.000} ms");
        Console.WriteLine($"  frames shown {player.FramesShown - shown0}, late {player.FramesLate - late0}, dropped {player.FramesDropped - drop0}, uploads {backend.Device.Uploads}");
        player.Stop();
        host.Dispose();
        Console.WriteLine();
    }

    /// <summary>
    /// Nearest-rank percentile: the median of 5 values takes index 2, and of 4 values index 1, the
    /// lower middle one. It sorts a copy because callers keep their arrays in frame order. The
    /// array must hold at least one value, or the clamp throws.
    /// </summary>
    static double Pct(double[] v, double p)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        int i = (int)Math.Ceiling(p / 100.0 * s.Length) - 1;
        return s[Math.Clamp(i, 0, s.Length - 1)];
    }

    // ----- memory over many clips -----

    public static void Cycles(string clip, int cycles)
    {
        Console.WriteLine($"== resident memory over {cycles} prepare/play/stop cycles ==");
        // Clip time moves only when Step advances it, by 1/60 s a call, however long the real work
        // takes.
        var clock = new ManualClock();
        var (host, player, _) = NewHost(clock);
        void Step() { clock.Advance(1.0 / 60); host.RunFrame(); }
        string file = Path.Combine(Path.GetTempPath(), "videobench", "v1.mp4");

        var prepareMs = new List<double>();
        // One cycle copies the clip, prepares it, plays 30 steps (half a second of clip time) and
        // stops. The same host and player serve every cycle, so memory that grows from cycle to
        // cycle was kept from earlier ones.
        void Cycle()
        {
            File.Copy(clip, file, overwrite: true);
            var ps = Stopwatch.StartNew();
            if (!PrepareAndWait(host, player, file, Step)) throw new InvalidOperationException("prepare failed");
            prepareMs.Add(ps.Elapsed.TotalMilliseconds);
            player.Play();
            for (int f = 0; f < 30; f++)
            {
                var dec = player.Decoder;
                // The manual clock could outrun the decoder, so each step first waits, up to 5 s
                // of real time, until the decoder has caught up with the time the step will reach.
                var sw = Stopwatch.StartNew();
                while (dec != null && !dec.CaughtUp(player.time + 1.0 / 60) && sw.Elapsed.TotalSeconds < 5) Thread.Sleep(1);
                Step();
                // The source file goes away after the 13th step, while the clip is still playing,
                // so the rest of the cycle depends on the player's own copy. The next cycle copies
                // the file afresh.
                if (f == 12) File.Delete(file);
            }
            player.Stop();
        }

        Cycle(); // warm-up: code paths jitted, the frame pool filled
        Settle();
        long ws0 = WorkingSet(), heap0 = GC.GetTotalMemory(true);
        var sw = Stopwatch.StartNew();
        var samples = new List<long>();
        for (int c = 0; c < cycles; c++)
        {
            Cycle();
            // 50 cycles give 5 samples; fewer than 10 give none, and the printed list is empty.
            if ((c + 1) % 10 == 0) { Settle(); samples.Add(WorkingSet()); }
        }
        Settle();
        long ws1 = WorkingSet(), heap1 = GC.GetTotalMemory(true);
        Console.WriteLine($"  {cycles} cycles in {sw.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"  resident: before {ws0 / 1048576.0:0.0} MiB, after {ws1 / 1048576.0:0.0} MiB (change {(ws1 - ws0) / 1048576.0:+0.0;-0.0} MiB)");
        Console.WriteLine($"  every 10 cycles: {string.Join(", ", samples.Select(s => $"{s / 1048576.0:0.0}"))} MiB");
        Console.WriteLine($"  managed heap: before {heap0 / 1048576.0:0.0} MiB, after {heap1 / 1048576.0:0.0} MiB");
        // Drops the warm-up cycle's time. At least one remains, because --cycles accepts nothing
        // below 1, so the percentile and the maximum have a value to work on.
        var pm = prepareMs.Skip(1).ToArray();
        Console.WriteLine($"  prepare (copy, probe, first frame decoded, event delivered): median {Pct(pm, 50):0} ms, max {pm.Max():0} ms");
        // Read after the last Stop but before the host is disposed, so a copy counted here
        // outlived its cycle.
        Console.WriteLine($"  private clip copies left: {ClipCopy.LiveCount}, pooled frames: {FramePool.Count}");
        host.Dispose();
        Console.WriteLine();
    }

    static void Settle()
    {
        // Let stopped decoder threads hand their frames back, then collect.
        Thread.Sleep(200);
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second frees what they were holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    static long WorkingSet() { using var p = Process.GetCurrentProcess(); p.Refresh(); return p.WorkingSet64; }
}
