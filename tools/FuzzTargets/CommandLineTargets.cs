using System.Text;
using VideoJigsaw.Cli;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// The game's and the clip host's command lines, the input's bytes split into arguments at
/// each NUL: a command line is taken or refused with a message, never with another exception.
/// </summary>
static class CommandLineTargets
{
    public static string[] Arguments(byte[] input) =>
        input.Length == 0 ? Array.Empty<string>() : Encoding.UTF8.GetString(input).Split('\0');

    public static void Game(byte[] input)
    {
        try
        {
            var c = Desktop.CommandLine.Parse(Arguments(input));
            Check.That(c.Frames == -1 || c.Frames >= 1, $"--frames taken as {c.Frames}");
        }
        catch (UsageException e)
        {
            Check.That(e.Message.Length > 0, "a usage error without a message");
        }
    }

    public static void ClipHost(byte[] input)
    {
        var o = VideoJigsaw.ClipHost.CommandLine.Parse(Arguments(input), out string? error);
        if (o == null) Check.That(!string.IsNullOrEmpty(error), "refused without a message");
        else Check.That(error == null && o.Port is >= 0 and <= 65535 && o.ContentDir != null, $"taken with port {o.Port}, error '{error}'");
    }
}
