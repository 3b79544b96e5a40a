using System.Globalization;

namespace VideoJigsaw.ClipHost;

/// <summary>
/// The standalone host's "memory:" line, printed when the process gets SIGUSR1 (see
/// <see cref="Program"/>): resident size and thread count as the system counts them
/// (/proc/self/status), and the managed heap as the last collection left it. It collects
/// nothing of its own, so a series of lines shows what the host keeps between requests.
/// </summary>
internal static class MemoryLine
{
    /// <summary>Linux's raw number for SIGUSR1.</summary>
    public const int SigUsr1 = 10;

    /// <summary>"memory: R MiB resident, managed heap H MiB (committed C MiB), threads T, collections G0/G1/G2".</summary>
    public static string Build(string statusPath = "/proc/self/status")
    {
        var c = CultureInfo.InvariantCulture;
        long residentKiB = -1, threads = -1;
        try
        {
            foreach (var line in File.ReadLines(statusPath))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) residentKiB = FirstNumber(line);
                else if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = FirstNumber(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (residentKiB < 0)
        {
            using var me = System.Diagnostics.Process.GetCurrentProcess();
            residentKiB = me.WorkingSet64 >> 10;
            if (threads < 0) threads = me.Threads.Count;
        }
        var gc = GC.GetGCMemoryInfo();
        return string.Format(c, "memory: {0} MiB resident, managed heap {1} MiB (committed {2} MiB), threads {3}, collections {4}/{5}/{6}",
            residentKiB >> 10, gc.HeapSizeBytes >> 20, gc.TotalCommittedBytes >> 20, threads,
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    }

    static long FirstNumber(string line)
    {
        var digits = new string(line.SkipWhile(ch => !char.IsAsciiDigit(ch)).TakeWhile(char.IsAsciiDigit).ToArray());
        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : -1;
    }
}
