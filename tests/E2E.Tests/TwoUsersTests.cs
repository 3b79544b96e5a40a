using System.Diagnostics;
using Xunit.Abstractions;

namespace E2E.Tests;

/// <summary>
/// Two users of one machine play at the same time: the test user (root) and a second user the
/// test creates with useradd. Each game copies its clip into a folder only its user can enter,
/// so neither blocks the other, and both folders are gone when the games end.
/// </summary>
public sealed class TwoUsersTests(ITestOutputHelper output)
{
    static bool Run(out string text, string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(30_000);
            text += err.Result;
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e) { text = e.Message; return false; }
    }

    /// <summary>The game as <paramref name="user"/> (null: this user), through runuser, with its own home and the given temporary folders.</summary>
    static Process StartAs(string? user, string home, string data, string tmp, string? runtime, string script)
    {
        var env = new List<string>
        {
            $"HOME={home}", $"TMPDIR={tmp}", "SDL_VIDEO_DRIVER=offscreen", "SDL_AUDIO_DRIVER=dummy",
            $"PATH={Environment.GetEnvironmentVariable("PATH")}", "DOTNET_CLI_TELEMETRY_OPTOUT=1",
        };
        if (runtime != null) env.Add($"XDG_RUNTIME_DIR={runtime}");
        // env -i: nothing of this user's environment (its XDG folders, its TMPDIR) reaches the other game.
        var args = new List<string>();
        if (user != null) args.AddRange(["-u", user, "--", "env"]);
        args.AddRange(["-i", .. env, "dotnet", ProcessTests.Dll(), "--data-dir", data, "--content", RealGame.Content,
            "--no-ads", "--seed", "3", "--input-script", script, "--frames", "480"]);
        var psi = new ProcessStartInfo(user != null ? "runuser" : "env") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Theory]
    [InlineData("runtime folder")]
    [InlineData("shared temporary folder")]
    public async Task Two_users_play_a_level_at_the_same_time_each_with_private_copies_that_go_at_exit(string where)
    {
        if (Environment.UserName != "root" || !Run(out _, "sh", "-c", "command -v useradd && command -v runuser"))
        {
            output.WriteLine("not run: making a second user needs root and useradd/runuser on this machine");
            return;
        }
        var dir = Scratch.NewDir("users");
        // The second user must reach its folders in here (the tests' own folder is private otherwise).
        foreach (var d in new[] { Path.GetDirectoryName(dir)!, dir }) File.SetUnixFileMode(d, (UnixFileMode)0b111_101_101);
        // One temporary folder for both, as /tmp is (sticky, anyone may write).
        var tmp = Path.Combine(dir, "tmp");
        Directory.CreateDirectory(tmp);
        File.SetUnixFileMode(tmp, (UnixFileMode)0b1_111_111_111);
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "200 mousedown 180 1390\n+2 mouseup 180 1390\n+200 screenshot SHOT\n");
        string user = $"vj{Environment.ProcessId % 100000}t{Random.Shared.Next(1000)}";
        Assert.True(Run(out var made, "useradd", "--no-create-home", "--home-dir", Path.Combine(dir, "home-b"), "--shell", "/usr/sbin/nologin", user), made);
        try
        {
            // Every folder above ours must let the second user pass (a private temporary folder does not).
            if (!Run(out _, "runuser", "-u", user, "--", "test", "-x", dir))
            {
                output.WriteLine($"not run: another user cannot pass through the folders above {dir} (the temporary folder is private)");
                return;
            }
            var games = new List<(string who, Process p, string data, string? runtime)>();
            foreach (var who in new[] { "a", "b" })
            {
                string home = Path.Combine(dir, "home-" + who), data = Path.Combine(home, "data");
                string? runtime = where == "runtime folder" ? Path.Combine(dir, "run-" + who) : null;
                foreach (var d in new[] { home, data, runtime }.OfType<string>()) Directory.CreateDirectory(d);
                // Without a private runtime folder, a data folder others may write to is refused too: the copies go to the shared temporary folder.
                if (runtime == null) File.SetUnixFileMode(data, (UnixFileMode)0b111_111_101);
                else File.SetUnixFileMode(runtime, (UnixFileMode)0b111_000_000);
                var own = Path.Combine(dir, $"script-{who}.txt");
                File.WriteAllText(own, File.ReadAllText(script).Replace("SHOT", Path.Combine(home, "board.png")));
                if (who == "b")
                    foreach (var d in new[] { home, data, runtime }.OfType<string>())
                        Assert.True(Run(out var t, "chown", "-R", $"{user}:{user}", d), t);
                games.Add((who, StartAs(who == "b" ? user : null, home, data, tmp, runtime, own), data, runtime));
            }
            foreach (var (who, p, data, runtime) in games)
            {
                var err = p.StandardError.ReadToEndAsync();
                var outp = p.StandardOutput.ReadToEndAsync();
                Assert.True(p.WaitForExit(120_000), $"user {who}: the game did not quit");
                Assert.True(p.ExitCode == 0, $"user {who}: exit {p.ExitCode}: {await err}{await outp}");
                var log = File.ReadAllText(Path.Combine(data, "game.log"));
                Assert.Contains("level 1 loaded in", log);
                Assert.DoesNotContain("cannot be played", log);
                var temp = System.Text.RegularExpressions.Regex.Match(log, "temporary files in (\\S+)").Groups[1].Value;
                Assert.StartsWith(runtime ?? tmp, temp);
                Assert.False(Directory.Exists(temp), $"user {who}: {temp} is still there");
                output.WriteLine($"user {who}: clip copies in {temp}");
            }
            // Nothing of either game is left in the shared temporary folder or the runtime folders.
            var left = Directory.EnumerateFileSystemEntries(tmp).Concat(games.Where(g => g.runtime != null).SelectMany(g => Directory.EnumerateFileSystemEntries(g.runtime!))).ToList();
            Assert.True(left.Count == 0, "left behind: " + string.Join(", ", left));
        }
        finally
        {
            Run(out _, "userdel", user);
            Scratch.Delete(dir);
        }
    }
}
