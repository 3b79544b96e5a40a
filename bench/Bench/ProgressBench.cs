using System.Diagnostics;
using Engine;
using VideoJigsaw;

namespace Bench;

/// <summary>
/// <c>progress</c>: what saving a board in progress costs the main thread. A 5 × 5 board is
/// played headless with a real data folder on the disk; each drop exchanges two pieces, and the
/// frame work that notices the change and hands the board to the writer
/// (<see cref="Puzzle.TickProgress"/>: compare, snapshot, format, queue) is timed alone, against
/// the same work in frames without a change. The background writer's durable write (temporary
/// file, fsync, rename) is timed too, to show what the main thread does not wait for. Last, the
/// board's start (<see cref="Puzzle.BeginProgress"/>) of a level with a saved board on the disk
/// (read, checked, pieces put back) against one without.
/// </summary>
static class ProgressBench
{
    public static int Run(int drops)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vj-bench-progress-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var backend = new HeadlessBackend();
        var clock = new ManualClock();
        var host = GameBoot.Create(new HostConfig { Backend = backend, Clock = clock, DataPath = dir, Seed = 7, ContentRoot = ContentFolder.Default() });
        Log.EchoToStderr = false;
        try
        {
            void Frame() { clock.Advance(1.0 / 60); host.RunFrame(); }
            for (int i = 0; i < 180; i++) Frame();
            State.curDiffId = 4;
            Puzzle.curLevelId = 224;
            var board = host.Scene.Find("board")!.GetRequired<Puzzle>();
            Menu.go.SetActive(false);
            Puzzle.contPuzzle.SetActive(true);
            board.Layout(1080, 1920);
            board.AddEvents();
            board.BeginProgress();
            var rnd = new Random(3);
            var saved = new List<double>(drops);
            var idle = new List<double>(drops);
            var writes = new List<double>(drops);
            var sw = new Stopwatch();
            OrderedFileWriter.Shared.Succeeded += _ => { lock (writes) writes.Add(sw.Elapsed.TotalMilliseconds); };
            for (int d = 0; d < drops + 100; d++)
            {
                // A frame without a change.
                long t0 = Stopwatch.GetTimestamp();
                board.TickProgress(1f / 60);
                double noChange = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // A drop: two pieces exchange cells, as the drop's exchange does.
                int a = rnd.Next(board.segmentsLength), b = (a + 1 + rnd.Next(board.segmentsLength - 1)) % board.segmentsLength;
                board.Swap2segments(board.segmentsCurPosIds[a]!, board.segmentsCurPosIds[b]!);
                OrderedFileWriter.Shared.Flush();
                sw.Restart();
                t0 = Stopwatch.GetTimestamp();
                board.TickProgress(1f / 60);
                double change = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (d >= 100) { saved.Add(change); idle.Add(noChange); } // the first ones warm the JIT up
                OrderedFileWriter.Shared.Flush();
                if (d < 100) lock (writes) writes.Clear();
            }
            // The board's start, resumed from its file (read, checked, pieces put back) against fresh.
            var resumed = new List<double>();
            var fresh = new List<double>();
            var stored = new SavedBoard { LevelId = 223, Columns = 5, Rows = 5, Order = Enumerable.Range(0, 25).Reverse().ToArray(), Time = 61.5, Moves = 12 };
            File.WriteAllBytes(SavedBoards.FilePath(dir, 223), stored.ToBytes());
            for (int i = 0; i < 300; i++)
            {
                foreach (int level in new[] { 223, 222 })
                {
                    SavedBoards.ResetStatics(); // as at a launch: nothing known in memory, the file is read
                    Puzzle.curLevelId = level;
                    board.Layout(1080, 1920);
                    long t0 = Stopwatch.GetTimestamp();
                    board.BeginProgress();
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (i >= 30) (level == 223 ? resumed : fresh).Add(ms);
                    if (level == 223 && board.moves != 12) throw new InvalidOperationException("the saved board did not come back");
                }
            }
            Console.WriteLine($"progress: {drops} saved drops on a 5x5 board, data folder {dir}");
            Console.WriteLine($"  main thread per saved drop:    {Summary(saved)}");
            Console.WriteLine($"  main thread, frame without one: {Summary(idle)}");
            lock (writes) Console.WriteLine($"  background durable write (temporary file, fsync, rename), queue to done: {Summary(writes)}");
            Console.WriteLine($"  board start, resumed from its file: {Summary(resumed)}");
            Console.WriteLine($"  board start, fresh:                 {Summary(fresh)}");
            return 0;
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string Summary(List<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        if (s.Length == 0) return "no samples";
        double P(double q) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)];
        return $"median {P(0.5) * 1000:F1} µs, p99 {P(0.99) * 1000:F1} µs, max {s[^1] * 1000:F1} µs ({s.Length} samples)";
    }
}
