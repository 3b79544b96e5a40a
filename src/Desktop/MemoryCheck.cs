using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace VideoJigsaw.Desktop;

/// <summary>
/// The "memory:" line the game logs every 20 s of frames: the resident size and where it lives,
/// so a long session shows whether memory grows and which part does. Read from
/// /proc/self/smaps (resident pages of anonymous mappings — the C allocator's heap and arenas,
/// the runtime's heap, thread stacks — against pages of mapped files: libraries, Mesa's
/// compiler), glibc's <c>mallinfo2</c> (memory the C allocator hands out, and what it keeps
/// free) and the runtime's committed heap. Where a figure cannot be read (not Linux, not glibc)
/// it is left out of the line.
///
/// In play the line holds the resident size and the managed heap only (reading smaps costs a few
/// milliseconds). With <c>detailed</c> (VJ_MEMCHECK=1, benchmarks, outside the frame figures) it
/// holds the rest too. It changes nothing (no trim, no collection of its own), so a run shows
/// what the game itself keeps: malloc's "free" is memory freed inside the process that the
/// allocator has not handed back to the system.
/// </summary>
public static class MemoryCheck
{
    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 Mallinfo2();

    /// <summary>Builds the line (without the frame count); see the class summary for <paramref name="detailed"/>.</summary>
    public static string Line(bool detailed)
    {
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        long before = Resident();
        if (!detailed) return string.Format(c, "{0} MiB resident, managed heap {1} MiB", before >> 20, GC.GetTotalMemory(false) >> 20);
        parts.Add(string.Format(c, "{0} MiB resident", before >> 20));
        parts.Add(string.Format(c, "managed heap {0} MiB (committed {1})", GC.GetTotalMemory(false) >> 20, GC.GetGCMemoryInfo().TotalCommittedBytes >> 20));
        if (Malloc() is (long used, long free, long mapped))
            parts.Add(string.Format(c, "malloc in use {0} MiB, free {1} MiB, of it mmapped {2} MiB", used >> 20, free >> 20, mapped >> 20));
        if (Mappings() is (long anon, long files))
            parts.Add(string.Format(c, "mappings: anonymous {0} MiB, files {1} MiB", anon >> 20, files >> 20));
        return string.Join(", ", parts);
    }

    static long Resident()
    {
        using var me = Process.GetCurrentProcess();
        return me.WorkingSet64;
    }

    /// <summary>(bytes handed out, bytes free in the heap and arenas, bytes in mmapped blocks) from glibc, or null.</summary>
    static (long, long, long)? Malloc()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = Mallinfo2();
            return ((long)(m.uordblks + m.hblkhd), (long)m.fordblks, (long)m.hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Resident bytes of anonymous mappings (thread stacks among them) and of mapped files, from /proc/self/smaps; null when it cannot be read.</summary>
    public static (long anon, long files)? Mappings(string path = "/proc/self/smaps")
    {
        long anon = 0, files = 0;
        try
        {
            char kind = 'a';
            foreach (var line in File.ReadLines(path))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    // "start-end perms offset dev inode [path]": a path naming a file, or none (anonymous)
                    var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    string name = f.Length >= 6 ? f[5].Trim() : "";
                    kind = name.StartsWith('/') ? 'f' : 'a';
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    var v = line.AsSpan(4).Trim();
                    int sp = v.IndexOf(' ');
                    if (sp > 0 && long.TryParse(v[..sp], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    {
                        if (kind == 'f') files += kb << 10; else anon += kb << 10;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return (anon, files);
    }
}
