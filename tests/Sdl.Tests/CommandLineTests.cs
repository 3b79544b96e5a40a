/*
 * Pins down what CommandLine.Parse makes of an argument array: the values it reads, the defaults
 * when an option is absent, and the UsageException text for bad input. The help text is checked
 * separately for naming the options and for how it ends.
 */
using VideoJigsaw.Cli;
using VideoJigsaw.Desktop;

namespace Sdl.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Mixes both spellings, a value as the next argument and a value after '='. The -7 must be
        // taken as the seed's value although it starts with a dash, whereas --debug after
        // --screenshot counts as a missing value.
        var c = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--content=/tmp/c", "--clip-base", "https://clips.example.org/v/", "--seed", "-7",
            "--frames", "120", "--screenshot", "/tmp/s.png", "--input-script", "in.txt", "--test-pattern", "--debug",
        });
        Assert.Equal("/tmp/d", c.DataDir);
        Assert.Equal("/tmp/c", c.ContentDir);
        Assert.Equal("https://clips.example.org/v/", c.ClipBase);
        Assert.Equal(-7, c.Seed);
        Assert.Equal(120, c.Frames);
        Assert.Equal("/tmp/s.png", c.ScreenshotPath);
        Assert.Equal("in.txt", c.InputScriptPath);
        Assert.True(c.TestPattern && c.Debug && !c.ShowHelp);
        Assert.Equal("/home/me/My Video.webm", CommandLine.Parse(new[] { "--play", "/home/me/My Video.webm" }).PlayPath);
        // A plain FILE (the desktop entry's %f) is the same as --play FILE, among other options too.
        Assert.Equal("/home/me/My Video.webm", CommandLine.Parse(new[] { "/home/me/My Video.webm" }).PlayPath);
        // The 2 belongs to --seed, so clip.mkv is the only plain FILE here and no "only one video"
        // error arises.
        Assert.Equal("clip.mkv", CommandLine.Parse(new[] { "--no-ads", "clip.mkv", "--seed", "2" }).PlayPath);
        Assert.Null(CommandLine.Parse(new[] { "--no-ads" }).PlayPath);
        var none = CommandLine.Parse(Array.Empty<string>());
        // Absent options stay recognisable: -1 can't be a given frame count, since even 0 is
        // refused, while a seed may be negative and therefore needs null.
        Assert.Equal(-1, none.Frames);
        Assert.Null(none.Seed);
        Assert.True(CommandLine.Parse(new[] { "--help" }).ShowHelp);
    }

    /// <summary>
    /// In each row the first string is the expected message and the rest become args. 99999999999
    /// is all digits but exceeds the 32-bit maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("only one video FILE can be played, not also 'b.mp4'", "a.mp4", "b.mp4")]
    [InlineData("only one video FILE can be played, not also 'b.mp4'", "a.mp4", "--debug", "b.mp4")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--seed needs a whole number (32-bit), not '99999999999'", "--seed", "99999999999")]
    [InlineData("option --data-dir needs a value", "--data-dir")]
    [InlineData("option --screenshot needs a value", "--screenshot", "--debug")]
    [InlineData("--clip-base needs an absolute http(s) address", "--clip-base", "file:///tmp")]
    [InlineData("option --debug takes no value", "--debug=yes")]
    [InlineData("option --play needs a value", "--play")]
    [InlineData("option --play needs a non-empty value", "--play", " ")]
    public void BadArgumentsGiveAClearMessage(string message, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        // Only a fragment is compared, so the message may carry more text around it.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void HelpNamesEveryOption()
    {
        foreach (var o in new[] { "--data-dir", "--content", "--clip-base", "--seed", "--frames", "--screenshot", "--input-script", "--test-pattern", "--debug", "--help" })
            Assert.Contains(o, CommandLine.Help);
        // Printed as it is: the shell's prompt must start on a line of its own after it.
        Assert.EndsWith("\n", CommandLine.Help);
        Assert.False(CommandLine.Help.EndsWith("\n\n"));
    }
}
