namespace Engine.Logging;

/// <summary>
/// The game's log: standard error and, once a file is set, that file (the desktop's <c>game.log</c> in
/// the state folder, or in the data folder given with --data-dir; <see cref="FilePath"/> says where).
///
/// A call only queues the line (and keeps it in <see cref="Recent"/>); one background thread
/// writes the queued lines in batches, so a frame never waits for the disk or for a terminal
/// that is slow to read standard error, and there is no flush per line. A line reaches the file
/// within 0.1 s; an error line, or a full batch, wakes the writer at once. <see cref="Flush"/>
/// waits until everything queued is written; it runs at process exit, when the file is closed
/// (<c>SetFile(null)</c>) and after an unhandled exception, so the last lines before a crash
/// are on disk.
///
/// The file is opened for true appending (O_APPEND on Linux): every write lands at the end of
/// the file as it is at that moment, so two processes (or two opens) never overwrite each
/// other's lines. It is capped at <see cref="MaxFileBytes"/>: a write that would pass the cap
/// first renames the file to <c>game.log.1</c> (replacing the older one) and starts a new one,
/// so the log never takes more than about twice the cap.
///
/// If the writer falls far behind (a disk that hangs), lines beyond <see cref="MaxQueued"/>
/// are dropped and counted in one line once it catches up, rather than growing memory.
/// </summary>
public static class Log
{
    /// <summary>Lines written since start-up (kept for tests and the on-screen debug view), bounded: past 1,000 the older half goes.</summary>
    public static readonly List<string> Recent = new();
    /// <summary>Lines logged since start-up, trimmed or not: the position <see cref="Mark"/> hands out.</summary>
    static long logged;

    /// <summary>A position in the run's lines: <see cref="Since"/> gives the lines written after it.</summary>
    public static long Mark() { lock (gate) return logged; }

    /// <summary>
    /// The lines written after <paramref name="mark"/> that <see cref="Recent"/> still holds (all of
    /// them unless more than 500 came since), whatever it trimmed meanwhile.
    /// </summary>
    public static List<string> Since(long mark)
    {
        lock (gate)
        {
            long first = logged - Recent.Count; // the position of Recent[0]
            int from = (int)Math.Clamp(mark - first, 0, Recent.Count);
            return Recent.GetRange(from, Recent.Count - from);
        }
    }
    /// <summary>Whether lines also go to standard error (tests turn it off); read when a line is written.</summary>
    public static bool EchoToStderr { get; set; } = true;
    /// <summary>The size the log file may reach before it is rotated to <c>.1</c>.</summary>
    public static long MaxFileBytes { get; set; } = 2L << 20;
    /// <summary>Lines waiting for the writer beyond which new lines are dropped (and counted).</summary>
    public const int MaxQueued = 20_000;
    /// <summary>The longest <see cref="Flush"/> waits for a writer that cannot get its lines out.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(3);

    readonly record struct Entry(DateTime At, LogLevel Level, string Line, bool Echo);

    static readonly object gate = new();   // the queue, its counters and Recent
    static readonly object sinkGate = new(); // the open file
    static List<Entry> queue = new(), spare = new();
    static long enqueued, written;
    static int dropped, flushWaiters;
    static bool urgent; // an error line is waiting
    /// <summary>Queued lines that wake the writer at once; fewer wait for its next round (<see cref="WriterPeriod"/>) or an error line.</summary>
    const int WakeBatch = 256;
    /// <summary>The longest a line waits in the queue when nothing wakes the writer.</summary>
    static readonly TimeSpan WriterPeriod = TimeSpan.FromMilliseconds(100);
    static Thread? writer;
    static LogFile? file;

    static Log()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
        // The process's one handler of exceptions nobody caught (it logs them and flushes the log).
        Faults.HookUnhandled();
    }

    /// <summary>
    /// The full path of the file the log is written to, or null while there is none (no file set,
    /// or it could not be opened). The one place that knows where the log really is: the crash
    /// dialog and its log line name this path.
    /// </summary>
    /// <remarks>Read without the file's lock, so a crash report never waits for a writer stuck on the disk.</remarks>
    public static string? FilePath => filePath;
    static volatile string? filePath;

    /// <summary>Sends the log to <paramref name="path"/> (appending), or closes the file when null. Lines already queued go to the old file first.</summary>
    public static void SetFile(string? path)
    {
        Flush();
        lock (sinkGate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new LogFile(Path.GetFullPath(path));
                filePath = file.Path;
            }
            catch (Exception e) when (!Faults.IsFatal(e)) { Console.Error.WriteLine($"cannot open log file {path}: {e.Message}"); }
        }
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        var at = DateTime.Now;
        lock (gate)
        {
            Recent.Add(line);
            logged++;
            if (Recent.Count > 1000) Recent.RemoveRange(0, 500);
            if (queue.Count >= MaxQueued) { dropped++; return; }
            queue.Add(new Entry(at, level, line, EchoToStderr));
            enqueued++;
            if (writer == null)
            {
                writer = new Thread(WriterLoop) { IsBackground = true, Name = "log writer" };
                writer.Start();
            }
            // Waking the writer for every line would cost the caller a thread switch now and then;
            // a full batch or an error line (the last words before a crash, perhaps) wakes it.
            if (level == LogLevel.Error) urgent = true;
            if (queue.Count >= WakeBatch || urgent) Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits (at most <see cref="FlushTimeout"/>) until every line queued before the call is written.</summary>
    public static void Flush()
    {
        var until = DateTime.UtcNow + FlushTimeout;
        lock (gate)
        {
            long target = enqueued;
            flushWaiters++;
            try
            {
                Monitor.PulseAll(gate);
                while (written < target)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || writer == null) return;
                    Monitor.Wait(gate, left);
                }
            }
            finally { flushWaiters--; }
        }
    }

    static void WriterLoop()
    {
        while (true)
        {
            List<Entry> batch;
            int lost;
            lock (gate)
            {
                // Write when something asks for it (an error line, a flush, a full batch), or when
                // lines have waited a whole period; sleep otherwise.
                while (true)
                {
                    bool pending = queue.Count > 0 || dropped > 0;
                    if (pending && (urgent || flushWaiters > 0 || queue.Count >= WakeBatch)) break;
                    if (!Monitor.Wait(gate, WriterPeriod) && (queue.Count > 0 || dropped > 0)) break;
                }
                urgent = false;
                batch = queue;
                queue = spare;
                lost = dropped;
                dropped = 0;
            }
            try { WriteBatch(batch, lost); }
            catch (Exception ex) when (!Faults.IsFatal(ex)) { /* a broken terminal or disk must not stop the game */ }
            lock (gate)
            {
                written += batch.Count;
                batch.Clear();
                spare = batch;
                Monitor.PulseAll(gate);
            }
        }
    }

    static void WriteBatch(List<Entry> batch, int lost)
    {
        var toFile = new List<string>(batch.Count + 1);
        var toErr = new System.Text.StringBuilder();
        foreach (var e in batch)
        {
            toFile.Add($"{Stamp(e.At)} {Tag(e.Level)} {e.Line}\n");
            if (e.Echo) toErr.Append(e.Line).Append('\n');
        }
        if (lost > 0) toFile.Add($"{Stamp(DateTime.Now)} {Tag(LogLevel.Warning)} {lost} log lines dropped: the log could not keep up\n");
        if (toErr.Length > 0)
        {
            try { Console.Error.Write(toErr.ToString()); } catch (Exception ex) when (!Faults.IsFatal(ex)) { }
        }
        lock (sinkGate)
        {
            if (file == null) return;
            try { file.AppendLines(toFile, MaxFileBytes); }
            catch (Exception e) when (!Faults.IsFatal(e)) { file.ReportOnce(e); }
        }
    }

    static string Stamp(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);

    static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
