using System.Collections.Concurrent;

namespace Engine.Video;

/// <summary>
/// The player's own copy of a clip file. The game deletes its downloaded file 0.2 s after
/// playback starts, and the player must keep looping the clip after that, so at prepare time
/// the file is copied into this process's private temporary folder (<see cref="PrivateTemp"/>,
/// which only this user can enter) and decoded from there.
/// A real copy (not a hard link) is taken: a hard link shares the file's contents, so a later
/// download rewriting the same path in place would change the clip under a running decoder.
/// The copy is deleted when the player stops, gets another source, is destroyed, or when the
/// process exits (with the folder); the folders of processes that died are swept away the next
/// time a game makes its folder.
/// </summary>
internal sealed class ClipCopy : IDisposable
{
    static readonly ConcurrentDictionary<string, byte> live = new();
    static int counter;

    public string Path { get; }
    /// <summary>False for a file read where it lies (<see cref="InPlace"/>): it is never deleted.</summary>
    readonly bool owned = true;

    /// <summary>Folder holding this process's copies (see <see cref="PrivateTemp"/>).</summary>
    public static string Folder => PrivateTemp.Folder;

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
        string dest;
        try
        {
            dest = System.IO.Path.Combine(Folder, $"{Interlocked.Increment(ref counter)}-{Guid.NewGuid():N}.clip");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VideoException($"no private temporary folder for the clip copy: {e.Message}");
        }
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
}
