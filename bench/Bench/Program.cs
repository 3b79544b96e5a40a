using System.Diagnostics;
using Engine;
using VideoJigsaw;
using VideoJigsaw.Cli;

namespace Bench;

/// <summary>
/// Benchmarks. <c>board</c>: a 5 × 5 board played headless for a few thousand frames of
/// scripted dragging, dropping and sliding; prints the main thread's time per frame and the
/// bytes allocated per frame in steady play, for whole engine frames and for the board's own
/// work alone. <c>adverts</c>: house adverts loaded from the real clip host, shown in the real
/// (offscreen) window, closed and released, one after another; prints the resident memory after
/// a full collection and the device textures alive every 10 adverts (it must stay flat).
/// <c>progress</c>: the main thread's cost of saving a board in progress per drop (<see cref="ProgressBench"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        const string usage = "usage: Bench board [--frames N]   (N ≥ 100, default 6000)\n       Bench adverts [N]         (default 100)\n       Bench progress [N]        (saved drops, default 2000)";
        var modes = new List<string>();
        int frames = 6000;
        try
        {
            new ArgParser()
                .Value("--frames", v => frames = (int)ArgParser.WholeNumber("--frames", v, 100, int.MaxValue, "a whole number of at least 100"))
                .Plain(modes.Add)
                .Parse(args);
            if (modes.Count == 0) throw new UsageException("which benchmark? (board, adverts, progress)");
            int most = modes[0] is "adverts" or "progress" ? 2 : 1;
            if (modes.Count > most) throw new UsageException($"unexpected argument '{modes[most]}'");
        }
        catch (UsageException e) { return ArgParser.Fail("Bench", e.Message, usage); }
        switch (modes[0])
        {
            case "board":
                BoardBench.Run(frames);
                return 0;
            case "adverts":
                int n = 100;
                try { if (modes.Count > 1) n = (int)ArgParser.WholeNumber("adverts", modes[1], 1, int.MaxValue, "a whole number of at least 1"); }
                catch (UsageException e) { return ArgParser.Fail("Bench", e.Message, usage); }
                return AdvertBench.Run(n);
            case "progress":
                int drops = 2000;
                try { if (modes.Count > 1) drops = (int)ArgParser.WholeNumber("progress", modes[1], 1, int.MaxValue, "a whole number of at least 1"); }
                catch (UsageException e) { return ArgParser.Fail("Bench", e.Message, usage); }
                return ProgressBench.Run(drops);
            default:
                return ArgParser.Fail("Bench", $"unknown benchmark '{modes[0]}'", usage);
        }
    }
}

/// <summary>Time, bytes allocated on this thread and whether a garbage collection ran, for one measured stretch.</summary>
readonly record struct Sample(double ms, long bytes, bool gc);

readonly struct Meter
{
    readonly long t0, a0; readonly int g0;
    Meter(long t, long a, int g) { t0 = t; a0 = a; g0 = g; }
    public static Meter Start() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0));
    public Sample Stop()
    {
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        return new Sample((t1 - t0) * 1000.0 / Stopwatch.Frequency, a1 - a0, GC.CollectionCount(0) != g0);
    }
}

/// <summary>The scripted player and the measurements of the board benchmark.</summary>
static class BoardBench
{
    const int WarmupFrames = 600;

    sealed class Player
    {
        public readonly GameHost Host;
        public readonly HeadlessBackend Backend;
        public readonly ManualClock Clock;
        public readonly Puzzle Board;
        readonly Random rnd = new(12345);
        // current drag: finger down at frame 0 of the drag, moves, up at the last frame
        int dragFrame = -1, dragLength;
        Vec2 from, to;
        int wait;
        public int Drops, Relayouts;

        public Player(string dataDir)
        {
            Backend = new HeadlessBackend();
            Clock = new ManualClock();
            Host = GameBoot.Create(new HostConfig
            {
                Backend = Backend, Clock = Clock, DataPath = dataDir, Seed = 7, ContentRoot = ContentDir(),
            });
            Log.EchoToStderr = false;
            for (int i = 0; i < 180; i++) Frame(); // logo gone, menu up
            State.curDiffId = 4;
            Board = Host.Scene.Find("board")!.GetRequired<Puzzle>();
            ShowBoard();
        }

        public void ShowBoard()
        {
            Menu.go?.SetActive(false);
            Puzzle.contPuzzle.SetActive(true);
            Board.SetBtnNextPos();
            Board.Layout(1080, 1920);
            Board.AddEvents();
        }

        public void Frame()
        {
            Clock.Advance(1.0 / 60);
            Host.RunFrame();
        }

        public void InjectAt(InputEventKind kind, Vec2 board) => Inject(kind, board);

        void Inject(InputEventKind kind, Vec2 board)
        {
            var canvas = new Vec2(board.x + Board.offset.x, board.y + Board.offset.y);
            Backend.Inject(new InputEvent { kind = kind, finger = 0, position = Host.CanvasToWindow(canvas) });
        }

        bool Solved()
        {
            for (int c = 0; c < Board.segmentsLength; c++)
            {
                var s = Board.segmentsCurPosIds[c]!;
                if (s.trueId != s.curId || s.phase != Board.PHASE_REST) return false;
            }
            return true;
        }

        /// <summary>Queues this frame's input. Returns true when the board was laid out anew (not steady play).</summary>
        public bool Script()
        {
            if (dragFrame < 0)
            {
                if (Solved() && !Board.isMoveSegments)
                {
                    ShowBoard();
                    Relayouts++;
                    return true;
                }
                if (wait > 0) { wait--; return false; }
                // a piece at rest, dropped onto a random other cell (sometimes a bit off, sometimes past an edge)
                int n = Board.segmentsLength;
                int c = rnd.Next(n);
                var s = Board.segmentsCurPosIds[c]!;
                if (s.phase != Board.PHASE_REST) return false;
                int d = rnd.Next(n);
                var size = Board.segmentSize;
                from = s.curPos;
                to = new Vec2(size.x * (d % 5 + 0.5f), size.y * (d / 5 + 0.5f));
                to += new Vec2((float)(rnd.NextDouble() - 0.5) * size.x * 0.6f, (float)(rnd.NextDouble() - 0.5) * size.y * 0.6f);
                if (rnd.Next(8) == 0) to.x = -60; // released past the left edge: pulled back
                dragLength = 12 + rnd.Next(20);
                dragFrame = 0;
            }
            if (dragFrame == 0) Inject(InputEventKind.FingerDown, from);
            else if (dragFrame < dragLength)
            {
                float t = dragFrame / (float)dragLength;
                Inject(InputEventKind.FingerMove, from + (to - from) * t);
            }
            else
            {
                Inject(InputEventKind.FingerUp, to);
                dragFrame = -1;
                Drops++;
                wait = rnd.Next(12); // the next drag often starts while pieces still slide
                return false;
            }
            dragFrame++;
            return false;
        }
    }

    public static void Run(int frames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vj-bench-" + Environment.ProcessId);
        try
        {
            WholeFrames(frames, dataDir);
            BoardOnly(frames, dataDir + "-b");
            Celebration(dataDir + "-c");
        }
        finally
        {
            foreach (var d in new[] { dataDir, dataDir + "-b", dataDir + "-c" })
                try { Directory.Delete(d, true); } catch { }
        }
    }

    /// <summary>Whole engine frames (input, hub, board, UI walk, draw list) around the board's play.</summary>
    static void WholeFrames(int frames, string dataDir)
    {
        var p = new Player(dataDir);
        // the engine's own baseline: frames with the board shown and nothing touched
        var idle = new List<Sample>();
        for (int f = 0; f < 1200; f++)
        {
            var m = Meter.Start();
            p.Clock.Advance(1.0 / 60);
            p.Host.RunFrame();
            var r = m.Stop();
            if (f < 600) continue;
            idle.Add(r);
        }
        Console.WriteLine($"board 5x5 shown, nothing touched (engine baseline): {idle.Count} frames");
        Print(idle);
        var samples = new List<Sample>(frames);
        int skip = WarmupFrames;
        int sliding = 0, holding = 0;
        for (int f = 0; f < frames + WarmupFrames; f++)
        {
            if (p.Script()) skip = Math.Max(skip, 3);
            var m = Meter.Start();
            p.Clock.Advance(1.0 / 60);
            p.Host.RunFrame();
            var r = m.Stop();
            if (skip > 0) { skip--; continue; }
            samples.Add(r);
            if (p.Board.movableSegments.Count > 0) sliding++;
            if (p.Board.groupsCount > 0) holding++;
        }
        Console.WriteLine($"board 5x5, whole headless frames: {samples.Count} steady frames ({p.Drops} drops, {p.Relayouts} new boards; pieces sliding in {sliding} frames, a group held in {holding})");
        Print(samples);
    }

    /// <summary>
    /// The board's own work per frame, without the engine: the touch handlers the hub would call
    /// this frame and one pass of the hub's per-frame callbacks, on the same scripted play.
    /// </summary>
    static void BoardOnly(int frames, string dataDir)
    {
        var p = new Player(dataDir);
        var b = p.Board;
        var samples = new List<Sample>(frames);
        long dropBytes = 0; int drops = 0;
        int skip = WarmupFrames;
        var collector = new InputCollector();
        double slowest = 0; string slowestWhat = ""; int slowestAt = 0;
        for (int f = 0; f < frames + WarmupFrames; f++)
        {
            bool relayout = p.Script();
            if (relayout) skip = Math.Max(skip, 3);
            // the scripted input of this frame, as the hub would pass it on
            p.Clock.Advance(1.0 / 60);
            var pending = Drain(p, collector);
            var m = Meter.Start();
            for (int i = 0; i < E.updateActs.Count; i++) E.updateActs[i]();
            bool dropped = false;
            if (pending.HasValue)
            {
                var (kind, screen) = pending.Value;
                E.touch = screen;
                if (kind == InputEventKind.FingerDown) b.ActAfterTouchStart(0);
                else if (kind == InputEventKind.FingerMove) b.ActAfterTouchmove(0);
                else { b.ActAfterTouchend(0); dropped = true; }
            }
            var r = m.Stop();
            if (skip > 0) { skip--; continue; }
            samples.Add(r);
            if (r.ms > slowest) { slowest = r.ms; slowestWhat = pending.HasValue ? pending.Value.Item1.ToString() : "no input"; slowestAt = f - WarmupFrames; }
            if (dropped) { drops++; dropBytes += r.bytes; }
        }
        Console.WriteLine($"board 5x5, the board's own work per frame (handlers and per-frame callbacks, no engine): {samples.Count} steady frames, {drops} drops");
        Print(samples);
        Console.WriteLine($"  slowest: {slowest:F3} ms at steady frame {slowestAt} ({slowestWhat})");
        Console.WriteLine($"  of which in drop frames: {(drops > 0 ? dropBytes / (double)drops : 0):F1} B per drop (registering the slide builds its callback)");
    }

    /// <summary>
    /// The celebration: a 5 × 5 board solved by its last drop, then every frame of the slide,
    /// the completion, the frame fade, the fireworks and the next button's slide (4.5 s), over
    /// several boards.
    /// </summary>
    static void Celebration(string dataDir)
    {
        var p = new Player(dataDir);
        var b = p.Board;
        State.isRated = 1; // the rate prompt is not part of every celebration
        var samples = new List<Sample>();
        const int rounds = 12, framesAfterDrop = 270;
        double slowest = 0; int slowestAt = -1; long most = 0; int mostAt = -1;
        for (int round = 0; round < rounds; round++)
        {
            p.ShowBoard();
            for (int i = 0; i < 5; i++) p.Frame();
            int n = b.segmentsLength;
            for (int t = 0; t < n; t++) b.Swap2segments(b.segmentsTruePosIds[t]!, b.segmentsCurPosIds[t]!);
            b.Swap2segments(b.segmentsTruePosIds[0]!, b.segmentsTruePosIds[n - 1]!);
            for (int t = 0; t < n; t++) { var s = b.segmentsTruePosIds[t]!; s.Pos = s.curPos; }
            var piece = b.segmentsTruePosIds[0]!;
            var home = b.segmentsTruePosIds[n - 1]!.curPos;
            p.InjectAt(InputEventKind.FingerDown, piece.Pos); p.Frame();
            p.InjectAt(InputEventKind.FingerMove, home); p.Frame();
            p.InjectAt(InputEventKind.FingerUp, home);
            for (int f = 0; f < framesAfterDrop; f++)
            {
                var m = Meter.Start();
                p.Clock.Advance(1.0 / 60);
                p.Host.RunFrame();
                var r = m.Stop();
                if (round == 0) continue; // first round warms up
                samples.Add(r);
                if (r.ms > slowest) { slowest = r.ms; slowestAt = f; }
                if (r.bytes > most) { most = r.bytes; mostAt = f; }
            }
            if (State.amountCompleted != round + 1) throw new InvalidOperationException("the celebration board was not completed");
        }
        Console.WriteLine($"board 5x5, celebration (last drop, slide, completion, frame fade, fireworks, next button): {rounds - 1} boards × {framesAfterDrop} frames");
        Print(samples);
        Console.WriteLine($"  slowest frame: {slowest:F3} ms, {slowestAt + 1} frames after the drop; most allocating: {most} B, {mostAt + 1} frames after the drop");
        // what one write of the stored state costs (the completion writes two)
        var writes = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            var m = Meter.Start();
            State.amountCompleted = State.amountCompleted;
            writes.Add(m.Stop().ms);
        }
        writes.Sort();
        Console.WriteLine($"  one write of the stored state: median {writes[writes.Count / 2]:F3} ms, max {writes[^1]:F3} ms");
    }

    static (InputEventKind, Vec2)? Drain(Player p, InputCollector c)
    {
        // take the queued event back out of the backend so it reaches the board directly
        (InputEventKind, Vec2)? last = null;
        p.Backend.PumpEvents(c);
        var fr = c.BuildFrame();
        if (fr.touches.Count > 0)
        {
            var t = fr.touches[0];
            var screen = p.Host.WindowToScreen(t.position);
            last = (t.phase switch { TouchPhase.Began => InputEventKind.FingerDown, TouchPhase.Ended => InputEventKind.FingerUp, _ => InputEventKind.FingerMove }, screen);
        }
        return last;
    }

    static void Print(List<Sample> samples)
    {
        var sorted = samples.Select(x => x.ms).ToArray();
        Array.Sort(sorted);
        double Pct(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        long total = 0, maxB = 0; int nonzero = 0, gcFrames = 0;
        double maxNoGc = 0;
        foreach (var x in samples)
        {
            total += x.bytes; if (x.bytes > maxB) maxB = x.bytes; if (x.bytes != 0) nonzero++;
            if (x.gc) gcFrames++; else maxNoGc = Math.Max(maxNoGc, x.ms);
        }
        var sb = samples.Select(x => x.bytes).ToArray(); Array.Sort(sb);
        Console.WriteLine($"  time per frame: median {Pct(0.5):F4} ms, p99 {Pct(0.99):F4} ms, max {sorted[^1]:F4} ms (max {maxNoGc:F4} ms over the {samples.Count - gcFrames} frames without a garbage collection)");
        Console.WriteLine($"  allocated per frame: mean {total / (double)samples.Count:F1} B, median {sb[sb.Length / 2]} B, max {maxB} B; frames allocating anything: {nonzero} of {samples.Count}");
    }

    static string ContentDir() => ContentFolder.Default();
}
