using System.Diagnostics;

namespace Engine.Video;

/// <summary>
/// The folder of this process's temporary files (the clip copies the decoder reads), which only
/// the user running the game can enter, so two users of one machine never share or block one
/// another's copies and no one else can plant a file or a link among them.
///
/// Where it goes, the first that works:
/// 1. <c>$XDG_RUNTIME_DIR/videojigsaw-clips/&lt;pid&gt;</c> when that variable names an absolute
///    folder that is not a link and that no other user can enter (the session's private folder,
///    in memory on most systems);
/// 2. <c>&lt;data folder&gt;/videojigsaw-clips/&lt;pid&gt;</c> (see <see cref="UseDataFolder"/>) when the
///    data folder is not writable by others;
/// 3. a fresh folder made by <c>mkdtemp</c> in the system's temporary folder,
///    <c>videojigsaw-clips-&lt;pid&gt;-XXXXXX</c>.
/// The shared folder of 1 and 2 and the process's own folder are made with mode 0700; one that
/// already exists must be a real folder (not a symbolic link) that this user can set to 0700
/// (only its owner can), else the next place is tried. The process's folder is removed at exit
/// (with the shared one when it is then empty); at start the folders of processes that no longer
/// run (a crashed game) are removed. Which folder is used is written to the log once.
/// </summary>
public static class PrivateTemp
{
    /// <summary>Name of the shared folder (and the prefix of the mkdtemp folder).</summary>
    public const string Name = "videojigsaw-clips";
    const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode OthersMayWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
    const UnixFileMode OthersMayEnter = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    static readonly object gate = new();
    static string? dataFolder;
    static string? folder;
    static string? shared;
    static bool exitHooked;

    /// <summary>
    /// The per-user data folder, the second choice when there is no private runtime folder. Call
    /// before the first temporary file is made; a later call changes nothing.
    /// </summary>
    public static void UseDataFolder(string dir)
    {
        lock (gate) dataFolder ??= Path.GetFullPath(dir);
    }

    /// <summary>This process's private folder, made (and the leftovers of dead processes swept) on first use.</summary>
    /// <exception cref="IOException">No place for it could be made.</exception>
    public static string Folder
    {
        get
        {
            lock (gate)
            {
                if (folder != null && Directory.Exists(folder)) return folder;
                folder = Make();
                if (!exitHooked)
                {
                    exitHooked = true;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove();
                }
                Log.Info($"temporary files in {folder}");
                return folder;
            }
        }
    }

    /// <summary>Removes this process's folder and everything in it (and the shared folder when it is left empty).</summary>
    public static void Remove()
    {
        lock (gate)
        {
            if (folder == null) return;
            TryDeleteTree(folder);
            if (shared != null) TryDeleteEmpty(shared);
            folder = null;
        }
    }

    static string Make()
    {
        if (OperatingSystem.IsWindows())
            return Directory.CreateTempSubdirectory($"{Name}-{Environment.ProcessId}-").FullName;
        int pid = Environment.ProcessId;
        foreach (var parent in Candidates())
        {
            // Another game of this user may remove the empty shared folder between its making and ours: try twice.
            for (int attempt = 0; attempt < 2; attempt++)
            {
                var common = Path.Combine(parent, Name);
                if (!MakePrivate(common)) break;
                SweepShared(common);
                var own = Path.Combine(common, pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // A folder of our pid is a dead run's (pids are reused): its files are stale.
                if (IsRealFolder(own)) TryDeleteTree(own);
                if (MakePrivate(own)) { shared = common; return own; }
            }
        }
        SweepTemp();
        shared = null;
        // mkdtemp: a new folder of mode 0700 whose name no one could guess in advance.
        return Directory.CreateTempSubdirectory($"{Name}-{pid}-").FullName;
    }

    /// <summary>The private runtime folder and the data folder, where each qualifies as a parent.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static IEnumerable<string> Candidates()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && IsRealFolder(runtime)
            && (ModeOf(runtime) & OthersMayEnter) == 0)
            yield return runtime;
        var data = dataFolder;
        if (data != null && IsRealFolder(data) && (ModeOf(data) & OthersMayWrite) == 0)
            yield return data;
    }

    /// <summary>
    /// Makes <paramref name="dir"/> with mode 0700, or takes the one there when it is a real
    /// folder (never through a link) that we own (setting its mode works only for its owner).
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static bool MakePrivate(string dir)
    {
        try
        {
            if (!Directory.Exists(dir) && !File.Exists(dir) && new FileInfo(dir).LinkTarget == null)
                Directory.CreateDirectory(dir, Private);
            if (!IsRealFolder(dir)) return false;
            File.SetUnixFileMode(dir, Private);
            return (ModeOf(dir) & OthersMayEnter) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static bool IsRealFolder(string dir)
    {
        try
        {
            var info = new DirectoryInfo(dir);
            return info.Exists && info.LinkTarget == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static UnixFileMode ModeOf(string path)
    {
        try { return File.GetUnixFileMode(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return OthersMayEnter; }
    }

    /// <summary>Removes the per-process folders of the shared folder whose process is gone.</summary>
    static void SweepShared(string common)
    {
        try
        {
            foreach (var d in Directory.EnumerateDirectories(common))
            {
                if (!int.TryParse(Path.GetFileName(d), out int pid) || pid == Environment.ProcessId || IsAlive(pid)) continue;
                TryDeleteTree(d);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Removes this user's mkdtemp folders of processes that are gone (others' cannot be removed and are left).</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void SweepTemp()
    {
        try
        {
            foreach (var d in Directory.EnumerateDirectories(Path.GetTempPath(), Name + "-*-*"))
            {
                var rest = Path.GetFileName(d)[(Name.Length + 1)..];
                int dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), out int pid) || pid == Environment.ProcessId || IsAlive(pid)) continue;
                if (!IsRealFolder(d) || (ModeOf(d) & OthersMayEnter) != 0) continue;
                TryDeleteTree(d);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDeleteTree(string dir)
    {
        // Directory.Delete removes a link inside the tree, never what it points to.
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDeleteEmpty(string dir)
    {
        try { Directory.Delete(dir, recursive: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* still in use by another game */ }
    }

    static bool IsAlive(int pid)
    {
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
