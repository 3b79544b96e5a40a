using System.Diagnostics;

namespace Cli.Tests;

/// <summary>The log's queued lines are on disk however the process ends: a return from Main, an exit call, a crash.</summary>
public class LogExitTests
{
    [Theory]
    [InlineData("return", 0, false)]
    [InlineData("exit", 3, false)]
    [InlineData("crash", -1, true)]
    public void Queued_lines_are_written_when_the_process_ends(string mode, int expectedCode, bool crash)
    {
        string dir = Directory.CreateTempSubdirectory("vj-logexit-").FullName;
        try
        {
            string log = Path.Combine(dir, "game.log");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LogExit.dll"));
            psi.ArgumentList.Add(log);
            psi.ArgumentList.Add(mode);
            psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the helper did not end");
            if (crash) Assert.NotEqual(0, p.ExitCode);
            else Assert.Equal(expectedCode, p.ExitCode);

            var lines = File.ReadAllLines(log);
            Assert.Contains(lines, l => l.EndsWith(" INFO  first words"));
            Assert.Contains(lines, l => l.EndsWith(" WARN  last words"));
            // One handler of exceptions nobody caught: the crash is logged once, not once per hook.
            if (crash) Assert.Single(lines, l => l.Contains("the helper fell over"));
            if (crash) Assert.Contains(lines, l => l.Contains(" ERROR fatal: System.InvalidOperationException: the helper fell over"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
