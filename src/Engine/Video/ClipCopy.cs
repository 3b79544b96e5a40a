using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Video;

/// <summary>
/// The player's own copy of a clip file. The game deletes its downloaded file 0.2 s after
/// playback starts, and the player must keep looping the clip after that, so at prepare time
/// the file is copied into a private file under the OS temp folder and decoded from there.
/// A real copy (not a hard link) is taken: a hard link shares the file's contents, so a later
/// download rewriting the same path in place would change the clip under a running decoder.
/// The copy is deleted when the player stops, gets another source, is destroyed, or when the
/// process exits; copies left by a process that died are swept away the next time one is made.
/// </summary>
internal sealed class ClipCopy : IDisposable
{
    static readonly ConcurrentDictionary<string, byte> live = new();
    static int counter;
    static int swept;

    public string Path { get; }
    /// <summary>False for a file read where it lies (<see cref="InPlace"/>): it is never deleted.</summary>
    readonly bool owned = true;

    /// <summary>Folder holding the copies: <c>&lt;temp&gt;/videojigsaw-clips</c>.</summary>
    public static string Folder => System.IO.Path.Combine(System.IO.Path.GetTempPath(), "videojigsaw-clips");

    static ClipCopy()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteAll();
    }

    ClipCopy(string path, bool owned = true) { Path = path; this.owned = owned; }

    /// <summary>
    /// A file decoded where it lies, without a copy: for a file that belongs to someone else (the
    /// player's own video). Disposing it leaves the file alone, and it is not one of the copies
    /// deleted at exit.
    /// </summary>
    public static ClipCopy InPlace(string source)
    {
        if (string.IsNullOrEmpty(source)) throw new VideoException("no clip file given");
        if (!File.Exists(source)) throw new VideoException($"clip file not found: {source}");
        return new ClipCopy(System.IO.Path.GetFullPath(source), owned: false);
    }

    /// <summary>Copies <paramref name="source"/>; throws <see cref="VideoException"/> when it cannot be read or copied.</summary>
    public static ClipCopy Create(string source)
    {
        if (string.IsNullOrEmpty(source)) throw new VideoException("no clip file given");
        if (!File.Exists(source)) throw new VideoException($"clip file not found: {source}");
        Directory.CreateDirectory(Folder);
        if (Interlocked.Exchange(ref swept, 1) == 0) SweepStale();
        int pid = Environment.ProcessId;
        string dest = System.IO.Path.Combine(Folder, $"{pid}-{Interlocked.Increment(ref counter)}-{Guid.NewGuid():N}.clip");
        live[dest] = 0;
        try
        {
            File.Copy(source, dest, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            live.TryRemove(dest, out _);
            TryDelete(dest);
            throw new VideoException($"cannot copy clip {source}: {e.Message}");
        }
        return new ClipCopy(dest);
    }

    public bool Exists => File.Exists(Path);

    public void Dispose()
    {
        if (!owned) return; // not ours to delete
        TryDelete(Path);
        if (!File.Exists(Path)) live.TryRemove(Path, out _);
    }

    /// <summary>Deletes every copy this process still holds (runs at process exit).</summary>
    internal static void DeleteAll()
    {
        foreach (var p in live.Keys) { TryDelete(p); live.TryRemove(p, out _); }
    }

    internal static int LiveCount => live.Count;

    static void TryDelete(string p)
    {
        try { File.Delete(p); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* retried at exit */ }
    }

    /// <summary>Removes copies whose owning process (the number before the first '-') is gone.</summary>
    static void SweepStale()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(Folder, "*.clip"))
            {
                var name = System.IO.Path.GetFileName(f);
                int dash = name.IndexOf('-');
                if (dash <= 0 || !int.TryParse(name.AsSpan(0, dash), out int pid)) continue;
                if (pid == Environment.ProcessId || IsAlive(pid)) continue;
                TryDelete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool IsAlive(int pid)
    {
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
