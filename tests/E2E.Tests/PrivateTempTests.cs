using System.Diagnostics;
using System.Text.RegularExpressions;

namespace E2E.Tests;

/// <summary>
/// Where the desktop program puts its clip copies when the usual place is not safe: a link
/// planted where its folder goes, a runtime folder others may enter, the leftovers of a game
/// that died. Each run opens level 1, so a clip is copied and played.
/// </summary>
public sealed class PrivateTempTests
{
    /// <summary>A process id no process has now (the leftovers of a dead game carry one).</summary>
    static int DeadPid()
    {
        for (int pid = 4_000_000; ; pid--)
            if (!Directory.Exists($"/proc/{pid}")) return pid;
    }

    [Theory]
    [InlineData("planted link")]
    [InlineData("runtime folder others may enter")]
    [InlineData("leftovers of a dead game")]
    public async Task The_clip_copies_go_only_where_no_one_else_can_reach_them_and_are_gone_after_the_game(string situation)
    {
        var dir = Scratch.NewDir("private");
        var runtime = Path.Combine(dir, "run");
        var data = Path.Combine(dir, "data");
        var elsewhere = Path.Combine(dir, "elsewhere");
        foreach (var d in new[] { runtime, data, elsewhere }) Directory.CreateDirectory(d);
        File.SetUnixFileMode(runtime, situation == "runtime folder others may enter" ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b111_000_000);
        var shared = Path.Combine(runtime, "videojigsaw-clips");
        string? stale = null;
        if (situation == "planted link") Directory.CreateSymbolicLink(shared, elsewhere);
        if (situation == "leftovers of a dead game")
        {
            stale = Path.Combine(shared, DeadPid().ToString());
            Directory.CreateDirectory(stale);
            File.WriteAllText(Path.Combine(stale, "1-old.clip"), "a copy a crashed game left");
        }
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "200 mousedown 180 1390\n+2 mouseup 180 1390\n+150 quit\n");
        var psi = ProcessTests.WithDefaultSignals("dotnet", [ProcessTests.Dll(), "--data-dir", data, "--content", RealGame.Content, "--no-ads", "--seed", "3",
            "--input-script", script, "--frames", "480"]);
        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        psi.Environment.Remove("VJ_CLIP_BASE");
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var outp = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not quit");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await err}{await outp}");
            var log = File.ReadAllText(Path.Combine(data, "game.log"));
            Assert.Contains("level 1 loaded in", log);
            var used = Regex.Match(log, @"temporary files in (\S+)").Groups[1].Value;
            var expected = situation == "leftovers of a dead game" ? Path.Combine(shared, p.Id.ToString()) : Path.Combine(data, "videojigsaw-clips", p.Id.ToString());
            Assert.Equal(expected, used);
            Assert.False(Directory.Exists(used), $"{used} is still there");
            // The link's target was never written to, and the link itself is left as it was.
            Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
            if (situation == "planted link") Assert.NotNull(new DirectoryInfo(shared).LinkTarget);
            // The dead game's folder went at start; the shared folder went with the last game using it.
            if (stale != null) Assert.False(Directory.Exists(shared), "the shared folder or the dead game's copies are still there");
        }
        finally
        {
            Scratch.Delete(dir);
        }
    }
}
