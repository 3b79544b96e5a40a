using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;

[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

namespace E2E.Tests;

/// <summary>
/// The desktop program as a process: signals end it cleanly (state saved, decoders and the
/// embedded clip host gone, a last log line, status 0), a second game on the same data folder
/// is refused without touching it, and a missing content folder is reported instead of
/// starting a blank game.
/// </summary>
public sealed partial class ProcessTests
{
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int sig);

    internal static string Dll()
    {
        var config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
        var dll = Path.Combine(ContentFolder.RepositoryRoot()!, "src", "Desktop", "bin", config, "net10.0", "VideoJigsaw.dll");
        Assert.True(File.Exists(dll), $"build the desktop program first ({dll})");
        return dll;
    }

    /// <summary>
    /// The signals the tests send, handed to the game with their default disposition: a test run
    /// started with SIGINT ignored (a background job of a non-interactive shell) would otherwise
    /// pass that on, and the game would never hear it. env(1) resets them and then execs the
    /// program, so the process started is the program itself (same pid).
    /// </summary>
    internal static ProcessStartInfo WithDefaultSignals(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--default-signal=INT,TERM,HUP", program }.Concat(args)) psi.ArgumentList.Add(a);
        return psi;
    }

    internal static Process Start(string dataDir, string? content = null, params string[] extra) => Process.Start(StartInfo(dataDir, content, extra))!;

    /// <summary>How <see cref="Start"/> starts the game (a test may add to its environment first).</summary>
    internal static ProcessStartInfo StartInfo(string dataDir, string? content, params string[] extra)
    {
        var psi = WithDefaultSignals("dotnet", new[] { Dll(), "--data-dir", dataDir, "--content", content ?? RealGame.Content, "--no-ads", "--seed", "3" }.Concat(extra));
        psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        psi.Environment.Remove("VJ_CLIP_BASE");
        return psi;
    }

    static string NewDir(string tag)
    {
        return Scratch.NewDir("proc-" + tag);
    }

    static string Log(string dir) { try { return File.ReadAllText(Path.Combine(dir, "game.log")); } catch (IOException) { return ""; } }

    static bool WaitFor(Func<bool> cond, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!cond()) { if (sw.Elapsed.TotalSeconds > seconds) return false; Thread.Sleep(50); }
        return true;
    }

    /// <summary>A path in the private clip folder of the game <paramref name="gamePid"/>: videojigsaw-clips/PID/… or videojigsaw-clips-PID-XXXXXX/….</summary>
    static System.Text.RegularExpressions.Regex ClipCopyOf(int gamePid) => new($"videojigsaw-clips[/-]{gamePid}[/-]");

    /// <summary>Processes whose command line mentions the game's private clip copies (its decoders).</summary>
    static int Decoders(int gamePid)
    {
        int n = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try { if (ClipCopyOf(gamePid).IsMatch(File.ReadAllText(Path.Combine(dir, "cmdline")))) n++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return n;
    }

    /// <summary>The signals a process ignores, from the SigIgn mask of /proc/PID/status (bit N-1 for signal N).</summary>
    static ulong IgnoredSignals(string status) =>
        Convert.ToUInt64(status.Split('\n').First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))[7..].Trim(), 16);

    [Fact]
    public void The_game_is_started_with_the_signals_the_tests_send_not_ignored_even_when_the_tests_ignore_them()
    {
        // A parent that ignores all three, as a test run started in the background of a script does.
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var inner = WithDefaultSignals("cat", ["/proc/self/status"]);
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("trap '' INT TERM HUP; cat /proc/self/status; echo ---; exec \"$@\"");
        psi.ArgumentList.Add("bash");
        psi.ArgumentList.Add(inner.FileName);
        foreach (var a in inner.ArgumentList) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000) && p.ExitCode == 0, p.StandardError.ReadToEnd());
        var parts = text.Split("---\n");
        const ulong sent = 1UL << (2 - 1) | 1UL << (15 - 1) | 1UL << (1 - 1); // SIGINT, SIGTERM, SIGHUP
        Assert.Equal(sent, IgnoredSignals(parts[0]) & sent); // the parent did ignore them
        Assert.Equal(0UL, IgnoredSignals(parts[1]) & sent); // the started program does not
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public async Task A_signal_ends_the_game_cleanly_with_its_state_saved(int sig, string name)
    {
        var dir = NewDir("sig");
        var script = Path.Combine(dir, "script.txt");
        // Mute the music (a stored change), then open level 1 so a clip is decoding when the signal comes.
        File.WriteAllText(script, "170 mousedown 970 100\n+2 mouseup 970 100\n+20 mousedown 180 1390\n+2 mouseup 180 1390\n");
        using var p = Start(dir, null, "--input-script", script);
        var err = p.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WaitFor(() => Decoders(p.Id) > 0, 60), "the level never started decoding: " + Log(dir));
            var sw = Stopwatch.StartNew();
            Assert.Equal(0, Kill(p.Id, sig));
            Assert.True(p.WaitForExit(10_000), $"{name}: the game did not end");
            double took = sw.Elapsed.TotalSeconds;
            File.AppendAllText(FailureTests.Figures, $"signal {name}\texit_s={took:0.00}\tstatus={p.ExitCode}\n");
            Assert.True(p.ExitCode == 0, $"{name}: exit status {p.ExitCode}: {(await err)}");
            var log = Log(dir);
            Assert.Contains($"{name} received: quitting", log);
            // The frame loop ended normally and wrote its closing figures (the signal's line comes from
            // the signal's own thread, so the two may land in either order within a millisecond).
            Assert.Contains("quit after", log);
            var prefs = File.ReadAllText(Path.Combine(dir, "prefs.txt"));
            Assert.Contains("musicStatus=0", prefs);
            Assert.True(WaitFor(() => Decoders(p.Id) == 0, 3), "a decoder outlived the game");
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_is_refused_without_touching_it_and_another_folder_runs()
    {
        var dir = NewDir("one");
        var other = NewDir("two");
        using var first = Start(dir);
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WaitFor(() => Log(dir).Contains("startup:"), 60), "the first game did not start");
            Thread.Sleep(300);
            var before = Directory.GetFiles(dir).ToDictionary(f => f, f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));
            using var second = Start(dir);
            var err2 = second.StandardError.ReadToEndAsync();
            Assert.True(second.WaitForExit(30_000));
            Assert.Equal(5, second.ExitCode);
            Assert.Contains("already running with the data folder", (await err2));
            var after = Directory.GetFiles(dir).ToDictionary(f => f, f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));
            // The first game may have written meanwhile; the second left no trace: no new file, and its
            // start-up line is not in the log.
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(Log(dir), "Video Jigsaw starting"));

            using var third = Start(other, null, "--frames", "60");
            var err3 = third.StandardError.ReadToEndAsync();
            Assert.True(third.WaitForExit(60_000));
            Assert.True(third.ExitCode == 0, (await err3));
        }
        finally
        {
            if (!first.HasExited) { Kill(first.Id, 15); first.WaitForExit(10_000); }
            if (!first.HasExited) first.Kill(true);
            foreach (var d in new[] { dir, other }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("no-clips")]
    public async Task Missing_or_incomplete_content_is_reported_with_the_folder_and_the_command_and_no_window(string kind)
    {
        var dir = NewDir("content");
        var content = Path.Combine(dir, "content");
        if (kind != "missing") Directory.CreateDirectory(content);
        if (kind == "no-clips")
        {
            // Everything but the clips: a copy of the art manifest's files and the previews.
            foreach (var rel in File.ReadLines(Path.Combine(RealGame.Content, "art-manifest.txt")).Append("art-manifest.txt"))
            {
                var to = Path.Combine(content, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(Path.Combine(RealGame.Content, rel), to);
            }
            Directory.CreateDirectory(Path.Combine(content, "videoPreviews"));
            File.Copy(Path.Combine(RealGame.Content, "videoPreviews", "p1.png"), Path.Combine(content, "videoPreviews", "p1.png"));
        }
        var data = Path.Combine(dir, "data");
        using var p = Start(data, content);
        var err = p.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(p.WaitForExit(30_000));
            Assert.Equal(4, p.ExitCode);
            var text = (await err);
            Assert.Contains(content, text);
            Assert.Contains("./play.sh", text);
            Assert.Contains("bash scripts/content.sh", text);
            if (kind == "no-clips") Assert.Contains("clips/000.mp4", text);
            // No window was opened and no game ran: the log was never started.
            Assert.False(File.Exists(Path.Combine(data, "game.log")));
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static bool Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(20_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// A data folder that is read-only or full: a small tmpfs where mounting is allowed (root in
    /// a container), else, for read-only, the folder's permissions (a normal user). Null when
    /// the fault cannot be made on this machine.
    /// </summary>
    static string? FaultyFolder(string dir, string kind, Action<string> seed)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        if (Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", data))
        {
            seed(data);
            if (kind == "full")
            {
                // Fill every free byte.
                try { using var f = File.OpenWrite(Path.Combine(data, "filler")); var b = new byte[4096]; while (true) { f.Write(b); f.Flush(); } }
                catch (IOException) { }
            }
            else Assert.True(Run("mount", "-o", "remount,ro", data), "cannot remount read-only");
            return data;
        }
        if (kind == "full" || Environment.UserName == "root") return null;
        seed(data);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return data;
    }

    [Theory]
    [InlineData("read-only")]
    [InlineData("full")]
    public async Task A_read_only_or_full_data_folder_still_plays_keeps_every_stored_value_and_says_the_clip_cannot_be_saved(string kind)
    {
        var dir = NewDir("disk");
        string prefsText = "# video jigsaw preferences v1\namountCompleted=40\ncurDiffId=0\nisRated=1\nmusicStatus=1\n"
            + string.Concat(Enumerable.Range(0, 40).Select(i => $"L{i}=1\n")) + "end\n";
        var data = FaultyFolder(dir, kind, d => File.WriteAllText(Path.Combine(d, "prefs.txt"), prefsText));
        if (data == null) { Directory.Delete(dir, true); return; } // no way to make this fault here
        try
        {
            var shot = Path.Combine(dir, "loading.png");
            var script = Path.Combine(dir, "script.txt");
            // Switch the tab (a stored change that cannot be written), then open level 1.
            File.WriteAllText(script, $"170 mousedown 540 1720\n+2 mouseup 540 1720\n+10 mousedown 180 1390\n+2 mouseup 180 1390\n+200 screenshot {shot}\n");
            using var p = Start(data, null, "--input-script", script, "--frames", "420");
            var err = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(90_000), "the game did not end");
            var text = (await err);
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {text}");
            Assert.True(File.Exists(shot), "the game never reached its frames");
            Assert.Contains("cannot write the clip file", text);
            Assert.DoesNotContain("No internet", text);
            // Everything stored before is still there, byte for byte; no clip file, no temporary file.
            Assert.Equal(prefsText, File.ReadAllText(Path.Combine(data, "prefs.txt")));
            Assert.Empty(Directory.GetFiles(data, "v*.mp4*"));
            Assert.Empty(Directory.GetFiles(data, ".prefs.txt.*"));
            File.Copy(shot, Path.Combine(RealGame.ShotDir, $"disk-{kind}.png"), true);
        }
        finally
        {
            Run("umount", data);
            try { File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch (IOException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
