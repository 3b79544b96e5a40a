/*
 * Writes sample status files to the temp folder and checks the resident size and thread count that
 * MemoryLine.Build reads from them; the managed heap figures are matched by shape only.
 */
namespace VideoJigsaw.ClipHost.Tests;

public sealed class MemoryLineTests
{
    /// <summary>A status file as the system writes it (with neighbours that look alike) → what the line must say.</summary>
    [Theory]
    [InlineData("Name:\tClipHost\nVmHWM:\t  999999 kB\nVmRSS:\t   81920 kB\nRssAnon:\t   40960 kB\nThreads:\t15\n", "memory: 80 MiB resident,", "threads 15,")]
    [InlineData("Threads:\t7\nVmRSS:\t1048576 kB\n", "memory: 1024 MiB resident,", "threads 7,")]
    [InlineData("VmRSS:\t 2047 kB\nThreads:\t123\nSigQ:\t0/95000\n", "memory: 1 MiB resident,", "threads 123,")]
    public void Resident_memory_and_threads_come_from_the_status_file(string status, string resident, string threads)
    {
        string path = Path.Combine(Path.GetTempPath(), "cliphost-status-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, status);
        try
        {
            string line = MemoryLine.Build(path);

            // Kilobytes become whole MiB, rounded down: 81920 gives 80 and 2047 gives 1. VmHWM and
            // RssAnon hold other values, so reading either fails here.
            Assert.StartsWith(resident, line);
            Assert.Contains(threads, line);
            Assert.Matches(@"managed heap \d+ MiB \(committed \d+ MiB\)", line);
        }
        finally { File.Delete(path); }
    }
}
