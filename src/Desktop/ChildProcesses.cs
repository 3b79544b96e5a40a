using System.Diagnostics;
using System.Globalization;
using Engine;

namespace VideoJigsaw.Desktop;

/// <summary>
/// The processes this game started and that still run (the decoders' ffmpeg, ffprobe, a font
/// lookup), found by their parent in <c>/proc</c> (Linux; elsewhere none are found). Used when the
/// game must end without its normal shutdown, which would have stopped each of them itself.
/// </summary>
public static class ChildProcesses
{
    /// <summary>The parent's pid in the text of <c>/proc/PID/stat</c>, or -1 when the text is not such a line.</summary>
    /// <remarks>The command name (in parentheses) may hold spaces and parentheses: the fields are read after the last ')'.</remarks>
    public static int ParentOf(string stat)
    {
        int close = stat.LastIndexOf(')');
        if (close < 0) return -1;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // state, then ppid
        return fields.Length >= 2 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int ppid) ? ppid : -1;
    }

    /// <summary>The pids of the running children of <paramref name="pid"/>.</summary>
    public static List<int> Of(int pid)
    {
        var found = new List<int>();
        if (!OperatingSystem.IsLinux()) return found;
        IEnumerable<string> dirs;
        try { dirs = Directory.EnumerateDirectories("/proc").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        foreach (var dir in dirs)
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int child)) continue;
            try { if (ParentOf(File.ReadAllText(Path.Combine(dir, "stat"))) == pid) found.Add(child); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // gone meanwhile
        }
        return found;
    }

    /// <summary>
    /// Kills every running child of this process and returns how many there were. Only the
    /// children themselves: a program they started goes on (a browser that a link opener started
    /// is the player's, not the game's).
    /// </summary>
    public static int KillAll()
    {
        var children = Of(Environment.ProcessId);
        foreach (int pid in children)
        {
            try
            {
                using var p = Process.GetProcessById(pid);
                Log.Info($"stopping child process {pid} ({p.ProcessName})");
                p.Kill(entireProcessTree: false);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { } // ended meanwhile
        }
        return children.Count;
    }
}
