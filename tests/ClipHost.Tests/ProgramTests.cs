/*
 * Starts ClipHost.dll as a child process and drives it from outside, through its standard output,
 * HTTP and Unix signals. The order matters: the first output line gives the address, SIGUSR1 must
 * then produce the memory line, a clip must still download whole, and SIGTERM must end the process
 * with code 0. NextLineAsync and Signal carry each exchange.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace VideoJigsaw.ClipHost.Tests;

/// <summary>The standalone ClipHost program, run as a real process.</summary>
public sealed partial class ProgramTests
{
    [Fact]
    public async Task Sigusr1_prints_a_memory_line_and_the_host_keeps_serving_until_sigterm()
    {
        await using var content = await HostedContent.StartAsync();
        await content.Server.StopAsync();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so the address has to be read from the host's
        // first line.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "ClipHost.dll"), "--content", content.Dir, "--port", "0" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            string serving = await NextLineAsync(p);
            var address = Address().Match(serving);
            Assert.True(address.Success, serving);
            using var http = new HttpClient { BaseAddress = new Uri(address.Value) };

            // Sent only after the serving line has been read: SIGUSR1 ends a process that has not
            // yet installed a handler.
            Signal(p, "USR1");
            string memory = await NextLineAsync(p);

            Assert.Matches(@"^memory: \d+ MiB resident, managed heap \d+ MiB \(committed \d+ MiB\), threads \d+, collections \d+/\d+/\d+$", memory);
            // The pattern above also accepts zeros, so they are ruled out separately.
            Assert.DoesNotMatch(@"memory: 0 MiB resident|threads 0,", memory);
            using (var r = await http.GetAsync("clips/" + HostedContent.ClipName))
            {
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
                Assert.Equal(content.Clip, await r.Content.ReadAsByteArrayAsync());
            }

            Signal(p, "TERM");
            Assert.True(p.WaitForExit(60_000), "the host did not stop on SIGTERM");
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            // Reached with the host still running when a check above failed; without this the
            // child would outlive the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    static async Task<string> NextLineAsync(Process p)
    {
        var line = p.StandardOutput.ReadLineAsync();
        // A generous guard for a loaded machine: a hung host fails the test instead of hanging it.
        if (await Task.WhenAny(line, Task.Delay(TimeSpan.FromSeconds(60))) != line)
            Assert.Fail("no line from the host: " + await p.StandardError.ReadToEndAsync());
        // A null line means the output was closed, usually because the host exited, so its error
        // output goes into the exception.
        return await line ?? throw new InvalidOperationException("the host closed its output: " + await p.StandardError.ReadToEndAsync());
    }

    /// <summary>
    /// Runs the system's kill command, since Process has no call for sending a chosen signal; a
    /// non-zero exit code means the signal was not sent.
    /// </summary>
    static void Signal(Process p, string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [GeneratedRegex(@"http://[0-9.]+:[0-9]+/")]
    private static partial Regex Address();
}
