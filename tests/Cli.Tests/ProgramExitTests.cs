using System.Diagnostics;

namespace Cli.Tests;

/// <summary>Every program of the repository, run as a real process: a command line it cannot use gives a message and exit status 2, and starts nothing.</summary>
public class ProgramExitTests
{
    static (int code, string stdout, string stderr) Run(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{dll} {string.Join(' ', args)} did not exit");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    [Theory]
    [InlineData("VideoJigsaw.dll", "VideoJigsaw: unknown option '--fast'", "--fast")]
    [InlineData("VideoJigsaw.dll", "VideoJigsaw: only one video FILE can be played, not also 'b.mp4'", "a.mp4", "b.mp4")]
    [InlineData("VideoJigsaw.dll", "VideoJigsaw: --frames needs a positive whole number, not 'ten'", "--frames", "ten")]
    [InlineData("VideoJigsaw.dll", "VideoJigsaw: option --data-dir needs a value", "--data-dir")]
    [InlineData("ClipHost.dll", "ClipHost: unknown option '--verbose'", "--content", "/tmp", "--verbose")]
    [InlineData("ArtGen.dll", "artgen: unknown option '--bogus'", "--out", "/tmp/x", "--bogus")]
    [InlineData("ArtGen.dll", "artgen: --only must be 'art', 'audio' or 'appicon', not 'music'", "--out", "/tmp/x", "--only", "music")]
    [InlineData("ClipGen.dll", "ClipGen: unknown option '--fast'", "--out", "/tmp/x", "--fast")]
    [InlineData("ClipGen.dll", "ClipGen: --jobs needs a number 1..256, not '0'", "--out", "/tmp/x", "--jobs", "0")]
    [InlineData("ClipGen.dll", "ClipGen: unknown command 'draw'", "draw", "--out", "/tmp/x")]
    [InlineData("Bench.dll", "Bench: unknown option '--fast'", "board", "--fast")]
    [InlineData("Bench.dll", "Bench: --frames needs a whole number of at least 100, not '5'", "board", "--frames", "5")]
    [InlineData("VideoBench.dll", "VideoBench: --runs needs a whole number from 1 to 1000, not 'many'", "--runs", "many")]
    [InlineData("AudioBench.dll", "AudioBench: unexpected argument 'loud'", "loud")]
    [InlineData("Floor.dll", "Floor: unknown option '--fast'", "clip.mp4", "--fast")]
    [InlineData("Floor.dll", "Floor: --grid needs a whole number from 1 to 20, not 'five'", "clip.mp4", "--grid", "five")]
    [InlineData("Floor.dll", "Floor: option --frames needs a value", "clip.mp4", "--frames")]
    [InlineData("Floor.dll", "Floor: no clip given", "--frames", "100")]
    [InlineData("Floor.dll", "Floor: no clip file /nonexistent/clip.mp4", "/nonexistent/clip.mp4")]
    public void A_bad_command_line_exits_with_status_2_and_a_message(string dll, string message, params string[] args)
    {
        var (code, stdout, stderr) = Run(dll, args);
        Assert.True(code == 2, $"exit status {code}, stderr: {stderr}");
        Assert.StartsWith(message + Environment.NewLine, stderr);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("VideoJigsaw.dll", "--data-dir")]
    [InlineData("ArtGen.dll", "--only")]
    [InlineData("ClipHost.dll", "--port")]
    public void Help_exits_0_and_names_the_options(string dll, string option)
    {
        var (code, stdout, _) = Run(dll, "--help");
        Assert.Equal(0, code);
        Assert.Contains(option, stdout);
    }
}
