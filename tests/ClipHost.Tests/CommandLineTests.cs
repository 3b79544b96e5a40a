/*
 * Checks how CommandLine.Parse turns an argument array into options or an error text. A good line
 * gives options and a null error; a bad one gives null options and a message. The tests call the
 * static parser directly and start no server.
 */
namespace VideoJigsaw.ClipHost.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Full_command_line_is_read()
    {
        // The mixed-case NoFill must be accepted, although the error text lists the modes in lower
        // case.
        var o = CommandLine.Parse(["--content", "/tmp/c", "--host", "0.0.0.0", "--port", "9000", "--ads", "NoFill", "--log"], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/c", o.ContentDir);
        Assert.Equal("0.0.0.0", o.Host);
        Assert.Equal(9000, o.Port);
        Assert.Equal(AdMode.NoFill, o.Ads);
        Assert.NotNull(o.RequestLog);
    }

    [Fact]
    public void Defaults_are_loopback_8080_fill_quiet()
    {
        var o = CommandLine.Parse(["--content", "c"], out _)!;

        Assert.Equal("127.0.0.1", o.Host);
        Assert.Equal(8080, o.Port);
        Assert.Equal(AdMode.Fill, o.Ads);
        Assert.Null(o.RequestLog);
    }

    /// <summary>
    /// An option name after --content counts as a missing value, so --log is not taken for a
    /// folder. The port cases sit just outside the range 0 to 65535: -1 and 65536.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "--content DIR is required")]
    [InlineData(new[] { "--port", "80" }, "--content DIR is required")]
    [InlineData(new[] { "--content" }, "option --content needs a value")]
    [InlineData(new[] { "--content", "--log" }, "option --content needs a value")]
    [InlineData(new[] { "--content", "c", "--log=yes" }, "option --log takes no value")]
    [InlineData(new[] { "--content", "c", "--port", "http" }, "--port \"http\" is not a port number")]
    [InlineData(new[] { "--content", "c", "--port", "-1" }, "--port \"-1\" is not a port number")]
    [InlineData(new[] { "--content", "c", "--port", "65536" }, "--port \"65536\" is not a port number")]
    [InlineData(new[] { "--content", "c", "--ads", "sometimes" }, "--ads \"sometimes\" must be fill, nofill or error")]
    [InlineData(new[] { "--content", "c", "--verbose" }, "unknown option '--verbose'")]
    [InlineData(new[] { "--content", "c", "serve" }, "unexpected argument 'serve'")]
    public void Bad_command_lines_say_what_is_wrong(string[] args, string message)
    {
        var o = CommandLine.Parse(args, out var error);

        Assert.Null(o);
        Assert.NotNull(error);
        // Only the start is compared, so the parser may add text after the message.
        Assert.StartsWith(message, error);
    }
}
