// What a log line costs the thread that writes it: the game's log (queued, written by its own
// thread in batches) next to the way it used to be done (a file writer flushed at every line,
// under a lock, on the calling thread). Prints the caller's time per line (median, p99, max)
// over bursts of lines, and the total time until every line is in the file.
//
//   dotnet run -c Release --project bench/LogBench -- [--lines N] [--runs R] [--stderr] [--only queued|flushed]
//
// --stderr also echoes every line to standard error (redirect it: 2>/dev/null, or to a reader
// that is slow to start, to see who waits for it: 2> >(sleep 2; cat >/dev/null)).

using System.Diagnostics;
using System.Globalization;
using Engine;
using VideoJigsaw.Cli;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
const string usage = "usage: LogBench [--lines N] [--runs R] [--stderr] [--only queued|flushed]";
string? only = null;
int lines = 20_000, runs = 3;
bool stderr = false;
try
{
    new ArgParser()
        .Value("--lines", v => lines = (int)ArgParser.WholeNumber("--lines", v, 100, 1_000_000, "a whole number from 100 to 1000000"))
        .Value("--runs", v => runs = (int)ArgParser.WholeNumber("--runs", v, 1, 100, "a whole number from 1 to 100"))
        .Flag("--stderr", () => stderr = true)
        .Value("--only", v => only = v is "queued" or "flushed" ? v : throw new UsageException($"--only must be queued or flushed, not '{v}'"))
        .Parse(args);
}
catch (UsageException e) { return ArgParser.Fail("LogBench", e.Message, usage); }

string dir = Directory.CreateTempSubdirectory("vj-logbench-").FullName;
Console.WriteLine($"{lines} lines a run, {runs} runs, stderr echo {(stderr ? "on" : "off")}; file in {dir} (a shared machine: figures are noisy)");
try
{
    for (int r = 0; r < runs; r++)
    {
        if (only != "flushed") Report("game log (queued)", Measure(Path.Combine(dir, $"queued{r}.log"), QueuedLog));
        if (only != "queued") Report("flushed per line  ", Measure(Path.Combine(dir, $"flushed{r}.log"), FlushedPerLine));
    }
}
finally { Directory.Delete(dir, true); }
return 0;

(double[] perLine, double totalMs) Measure(string path, Func<string, (Action<string> write, Action finish)> make)
{
    var (write, finish) = make(path);
    var perLine = new double[lines];
    var all = Stopwatch.StartNew();
    for (int i = 0; i < lines; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        write($"memory: {i} MiB resident, managed heap {i % 97} MiB, after {i * 1200} frames");
        perLine[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000; // µs
        // A frame's worth of other work every 10 lines, as in a game that logs now and then.
        if (i % 10 == 9) Thread.SpinWait(2000);
    }
    finish();
    double total = all.Elapsed.TotalMilliseconds;
    int n = File.ReadAllLines(path).Length;
    if (n < lines) throw new InvalidOperationException($"{path}: only {n} of {lines} lines written");
    return (perLine, total);
}

(Action<string>, Action) QueuedLog(string path)
{
    Log.EchoToStderr = stderr;
    Log.MaxFileBytes = long.MaxValue;
    Log.SetFile(path);
    return (Log.Info, () => Log.SetFile(null));
}

(Action<string>, Action) FlushedPerLine(string path)
{
    var gate = new object();
    var file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    return (line =>
    {
        lock (gate)
        {
            if (stderr) Console.Error.WriteLine(line);
            file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
    }, () => file.Dispose());
}

static void Report(string name, (double[] perLine, double totalMs) m)
{
    var s = (double[])m.perLine.Clone();
    Array.Sort(s);
    double P(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    Console.WriteLine($"  {name}: caller per line median {P(0.5):F2} µs, p99 {P(0.99):F2} µs, max {s[^1]:F0} µs; all lines in the file after {m.totalMs:F0} ms");
}
