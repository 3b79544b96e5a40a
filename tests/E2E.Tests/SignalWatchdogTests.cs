using System.Diagnostics;

namespace E2E.Tests;

/// <summary>
/// A signal ends the game even where the frame loop cannot take it: a start that waits on an
/// input script that is a named pipe nobody writes to, a frame stuck on the board trace file
/// (a named pipe nobody reads) while a move is saved, and a shutdown stuck on the same file
/// while the board is saved. Each time the game must exit 0 a few seconds after the signal,
/// with the watchdog's line in its log, no decoder left, its temporary folder gone and the
/// stored values kept.
/// </summary>
public sealed partial class ProcessTests
{
    /// <summary>The main thread of <paramref name="pid"/> waits in the system for the other end of a named pipe.</summary>
    static bool WaitsOnPipe(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/task/{pid}/wchan").Contains("wait_for_partner"); }
        catch (IOException) { return false; }
    }

    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        Assert.True(p.WaitForExit(20_000) && p.ExitCode == 0, "mkfifo failed");
    }

    [Theory]
    [InlineData("start", 15, "SIGTERM", "the frame loop did not stop within 2 s of SIGTERM")]
    [InlineData("frame", 2, "SIGINT", "the frame loop did not stop within 2 s of SIGINT")]
    [InlineData("shutdown", 1, "SIGHUP", "the shutdown did not end within 10 s of SIGHUP")]
    public async Task A_signal_ends_the_game_when_the_start_a_frame_or_the_shutdown_is_stuck(string stuck, int sig, string name, string line)
    {
        var dir = NewDir("stuck");
        var data = Path.Combine(dir, "data");
        var fifo = Path.Combine(dir, "pipe");
        MakeFifo(fifo);
        var script = Path.Combine(dir, "script.txt");
        // Mute the music (a stored change), open level 1; for the stuck frame, then move a piece with the keys.
        var moves = stuck == "frame" ? "+150 key right\n+5 key enter\n+5 key right\n+5 key enter\n+5 key down\n+5 key enter\n+5 key down\n+5 key enter\n" : "";
        File.WriteAllText(script, "170 mousedown 970 100\n+2 mouseup 970 100\n+20 mousedown 180 1390\n+2 mouseup 180 1390\n" + moves);
        var psi = StartInfo(data, null, "--input-script", stuck == "start" ? fifo : script);
        // The board trace (a benchmark's file, written on the main thread whenever a board is saved) is the pipe.
        if (stuck != "start") psi.Environment["VJ_BOARD_TRACE"] = fifo;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        try
        {
            bool ready = stuck switch
            {
                "start" => WaitFor(() => Directory.Exists(data), 60),
                "frame" => WaitFor(() => WaitsOnPipe(p.Id), 90),
                _ => WaitFor(() => Log(data).Contains("level 1 loaded") && Decoders(p.Id) > 0, 90),
            };
            Assert.True(ready, $"{stuck}: the game never got there: {Log(data)}");
            var sw = Stopwatch.StartNew();
            Assert.Equal(0, Kill(p.Id, sig));
            Assert.True(p.WaitForExit(60_000), $"{stuck}: the game did not end after {name}");
            double took = sw.Elapsed.TotalSeconds;
            var stderr = await err;
            File.AppendAllText(FailureTests.Figures, $"signal stuck {stuck} {name}\texit_s={took:0.00}\tstatus={p.ExitCode}\n");
            Assert.True(p.ExitCode == 0, $"{stuck}: exit status {p.ExitCode}: {stderr}");
            Assert.Contains($"{name} received: quitting", stderr);
            Assert.Contains(line, stderr);
            if (stuck == "start")
            {
                // Nothing was started: no lock, no log, no file.
                Assert.Empty(Directory.EnumerateFileSystemEntries(data));
                return;
            }
            var log = Log(data);
            // The log was flushed to its end before the exit.
            Assert.Contains(line, log);
            Assert.Contains($"exiting after {name} (status 0)", log);
            Assert.Equal(stuck == "shutdown", log.Contains("quit after"));
            Assert.Contains("musicStatus=0", File.ReadAllText(Path.Combine(data, "prefs.txt")));
            // The watchdog stopped the level's decoder itself (one whose reader died might linger on).
            Assert.Matches(@"stopping child process \d+ \(ffmpeg\)", log);
            Assert.True(WaitFor(() => Decoders(p.Id) == 0, 5), "a decoder outlived the game");
            var temp = System.Text.RegularExpressions.Regex.Match(log, "temporary files in (.*)").Groups[1].Value.Trim();
            Assert.True(temp.Length > 0, "the level never made its temporary folder");
            Assert.False(Directory.Exists(temp), $"the temporary folder {temp} was left");
            Assert.Empty(Directory.GetFiles(data, ".*.tmp"));
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
