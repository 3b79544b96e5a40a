using System.Collections.Concurrent;
using System.Globalization;
using Engine;

namespace VideoJigsaw;

/// <summary>
/// Writes and deletes small files on one background thread, strictly in the order they were
/// asked for, so the main thread never waits for the disk. Every write is durable before the
/// next job starts: the bytes go to a temporary file beside the target, are flushed to the disk
/// (fsync), and the temporary file is renamed over the target (<see cref="AtomicFile"/>), so a
/// crash or a kill at any moment leaves either the old file or the new one, never a mix.
///
/// Each job may carry a line that is logged once the job is done (for a write: once it is on
/// the disk). A failed job (full disk, read-only folder) is logged and reported through
/// <see cref="Failed"/>; the following jobs still run.
/// </summary>
public sealed class OrderedFileWriter
{
    readonly record struct Job(string Path, byte[]? Data, string? DoneLine);

    readonly BlockingCollection<Job> jobs = new();
    readonly object gate = new();
    long queued, done;

    /// <summary>The writer the game's progress files share (boards in progress, stats).</summary>
    public static readonly OrderedFileWriter Shared = new();

    /// <summary>Raised on the writer's thread after a job failed, with the path and the reason.</summary>
    public event Action<string, string>? Failed;
    /// <summary>Raised on the writer's thread after a job succeeded, with its path.</summary>
    public event Action<string>? Succeeded;

    OrderedFileWriter()
    {
        var t = new Thread(Loop) { IsBackground = true, Name = "progress writer" };
        t.Start();
    }

    /// <summary>Queues a durable whole-file write of <paramref name="data"/> to <paramref name="path"/>.</summary>
    public void Write(string path, byte[] data, string? doneLine = null) => Enqueue(new Job(path, data, doneLine));

    /// <summary>Queues the deletion of <paramref name="path"/> (a missing file is no error).</summary>
    public void Delete(string path, string? doneLine = null) => Enqueue(new Job(path, null, doneLine));

    void Enqueue(Job j)
    {
        lock (gate) queued++;
        jobs.Add(j);
    }

    /// <summary>True when every job queued so far is done.</summary>
    public bool Idle { get { lock (gate) return done == queued; } }

    /// <summary>Waits until every job queued so far is done (or failed and was logged); false after the time-out.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        long target;
        lock (gate) target = queued;
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        lock (gate)
        {
            while (done < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    void Loop()
    {
        foreach (var j in jobs.GetConsumingEnumerable())
        {
            try
            {
                if (j.Data != null) AtomicFile.WriteAllBytes(j.Path, j.Data);
                else File.Delete(j.Path);
                if (j.DoneLine != null) Log.Info(j.DoneLine);
                Succeeded?.Invoke(j.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot {(j.Data != null ? "write" : "delete")} {j.Path}: {e.Message}");
                Failed?.Invoke(j.Path, e.Message);
            }
            finally
            {
                lock (gate) { done++; Monitor.PulseAll(gate); }
            }
        }
    }

    /// <summary>
    /// Removes temporary files of <see cref="AtomicFile"/> that a killed game left in
    /// <paramref name="dir"/> for names starting with <paramref name="namePrefix"/>
    /// (".NAME.&lt;pid&gt;.tmp" of a process that no longer runs).
    /// </summary>
    public static void RemoveStaleTemporaries(string dir, string namePrefix)
    {
        try
        {
            if (!Directory.Exists(dir)) return;
            foreach (var tmp in Directory.EnumerateFiles(dir, "." + namePrefix + "*.tmp").ToList())
            {
                var name = Path.GetFileName(tmp);
                var parts = name.Split('.');
                // "", NAME…, pid, "tmp"
                if (parts.Length < 4 || !int.TryParse(parts[^2], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"cannot remove {tmp}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"cannot look for leftover files in {dir}: {e.Message}"); }
    }

    static bool IsRunning(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
