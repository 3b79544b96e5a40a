/*
 * Checks the log at two levels. LogFile appends bytes to a file and rotates it at a cap passed
 * with the call, while the static Log queues lines from any thread for a writer that puts them in
 * such a file. Tests of Log first point it at a file with SetFile, then write, and call Flush
 * before reading, except where the writer's own timing is under test. Dispose detaches that file
 * again and restores the cap, as both are shared by the whole process.
 */
using System.Text;
using Engine;

namespace Game.Tests;

/// <summary>The log file: true appending, the size cap and its one old file, levels, and every queued line written by a flush.</summary>
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a test starts with an empty folder of its own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("vj-log-").FullName;
    string LogPath => Path.Combine(dir, "game.log");

    public LogTests() { Log.EchoToStderr = false; }

    public void Dispose()
    {
        // Comes before the delete: a log file that is still open cannot be removed on Windows.
        Log.SetFile(null);
        Log.MaxFileBytes = 2L << 20;
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(dir, true); } catch { }
    }

    static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Two_opens_of_one_file_keep_both_writers_lines()
    {
        // Two writers (two game processes on one data folder, or a reopen while the old handle is
        // still open): each write must land at the end of the file as it is then.
        using var a = new LogFile(LogPath);
        using var b = new LogFile(LogPath);
        for (int i = 0; i < 50; i++)
        {
            // The largest possible cap keeps rotation out of this test, so all 100 lines must be
            // in the one file.
            a.Append(Bytes($"a {i}\n"), long.MaxValue);
            b.Append(Bytes($"b {i}\n"), long.MaxValue);
        }
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(100, lines.Length);
        for (int i = 0; i < 50; i++)
        {
            // The calls took turns, so the lines must too: a on even places, b on odd. A writer
            // that kept its own position would have overwritten the other's lines.
            Assert.Equal($"a {i}", lines[2 * i]);
            Assert.Equal($"b {i}", lines[2 * i + 1]);
        }
    }

    [Fact]
    public void Reopening_appends_after_what_is_there()
    {
        File.WriteAllText(LogPath, "from last time\n");
        using (var f = new LogFile(LogPath)) f.Append(Bytes("this time\n"), long.MaxValue);
        Assert.Equal(["from last time", "this time"], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void The_file_is_rotated_to_one_old_file_at_the_cap()
    {
        using var f = new LogFile(LogPath);
        const int cap = 100;
        for (int i = 0; i < 30; i++) f.Append(Bytes($"line {i:00}\n"), cap); // 8 bytes a line: 12 lines fit
        var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["game.log", "game.log.1"], files);
        var current = File.ReadAllLines(LogPath);
        var old = File.ReadAllLines(LogPath + ".1");
        Assert.True(new FileInfo(LogPath).Length <= cap && new FileInfo(LogPath + ".1").Length <= cap);
        // Nothing lost at the last rotation: the old file ends where the current one starts.
        Assert.Equal("line 29", current[^1]);
        Assert.Equal(int.Parse(old[^1][5..]) + 1, int.Parse(current[0][5..]));
        Assert.Equal(30, old.Length + current.Length + 12); // the first 12 lines went with the older rotation
    }

    [Fact]
    public void A_file_already_over_the_cap_is_rotated_before_the_first_new_line()
    {
        File.WriteAllText(LogPath, new string('x', 500) + "\n");
        using (var f = new LogFile(LogPath)) f.Append(Bytes("new\n"), 100);
        Assert.Equal(["new"], File.ReadAllLines(LogPath));
        // The 500 characters and the newline move over whole: rotation renames what is there and
        // does not cut it to the cap.
        Assert.Equal(501, new FileInfo(LogPath + ".1").Length);
    }

    [Fact]
    public void Lines_carry_their_level_and_the_failed_download_line_stays_error()
    {
        Log.SetFile(LogPath);
        Log.Info("starting");
        Log.Warning("setting VIDEOJIGSAW_FFMPEG is an old name: use VJ_FFMPEG");
        Log.Error("error");
        // Writing only queues a line; the file can be read straight after this because a flush
        // returns once the queue is written.
        Log.Flush();
        var lines = File.ReadAllLines(LogPath);
        // The level is padded to five characters, hence two spaces after INFO and one after ERROR,
        // so messages start in the same column.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  starting$"));
        Assert.Contains(lines, l => l.EndsWith(" WARN  setting VIDEOJIGSAW_FFMPEG is an old name: use VJ_FFMPEG"));
        Assert.Contains(lines, l => l.EndsWith(" ERROR error"));
        Assert.Contains("error", Log.Recent);
    }

    [Fact]
    public void A_flush_writes_every_line_queued_from_many_threads_in_each_threads_order()
    {
        Log.SetFile(LogPath);
        const int threads = 4, each = 2000;
        Parallel.For(0, threads, t => { for (int i = 0; i < each; i++) Log.Info($"t{t} {i}"); });
        Log.Flush();
        // Date, time and the space after them take 24 characters, and the padded level with its
        // space 6 more, which leaves "t2 17". The pattern then drops lines that others may have
        // logged meanwhile.
        var mine = File.ReadAllLines(LogPath).Select(l => l[24..]).Where(l => l.StartsWith("INFO  t")).Select(l => l[6..])
            .Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^t\d \d+$")).ToList();
        for (int t = 0; t < threads; t++)
        {
            var seq = mine.Where(l => l.StartsWith($"t{t} ")).Select(l => int.Parse(l[(l.IndexOf(' ') + 1)..])).ToList();
            // Threads may interleave in any way, but a thread's own numbers must run from 0 to
            // 1999 with no gap, repeat or swap.
            Assert.Equal(Enumerable.Range(0, each), seq);
        }
    }

    [Theory]
    [InlineData(LogLevel.Info)]    // written on the writer's next round
    [InlineData(LogLevel.Error)]   // wakes the writer at once
    public void A_line_reaches_the_file_without_anyone_flushing(LogLevel level)
    {
        Log.SetFile(LogPath);
        // The random part makes the line unique, so finding it in the file proves that this very
        // write arrived.
        string line = $"{level} line {Guid.NewGuid():N}";
        Log.Write(level, line);
        bool seen = false;
        for (int i = 0; i < 100 && !seen; i++) // at most 5 s: a lost wake-up would never write it
        {
            Thread.Sleep(50);
            // The log still has the file open for writing, so the reader must share write access
            // or the open can fail.
            using var f = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            seen = new StreamReader(f).ReadToEnd().Contains(line);
        }
        Assert.True(seen, "the line never reached the file");
    }

    [Fact]
    public void The_log_rotates_at_its_cap_while_the_game_writes()
    {
        Log.MaxFileBytes = 4096;
        Log.SetFile(LogPath);
        // A line is at least 46 bytes, so 400 of them come to over 18,000, more than four times
        // the cap. The file therefore has to turn over several times within one run.
        for (int i = 0; i < 400; i++) Log.Info($"memory line {i:000}");
        Log.Error("error");
        Log.Flush();
        Assert.True(File.Exists(LogPath + ".1"));
        Assert.True(new FileInfo(LogPath).Length <= 4096);
        Assert.True(new FileInfo(LogPath + ".1").Length <= 4096);
        // The last line must be in the current file, not in the one rotated away.
        Assert.EndsWith(" ERROR error", File.ReadAllLines(LogPath)[^1]);
    }
}
