/*
 * Turns the standalone server's arguments into a ClipHostOptions, or into one message for the
 * user. Parse registers a callback per switch, and each callback writes into the same options
 * object while the parser runs. A bad value raises UsageException inside a callback, which Parse
 * catches, so callers get null plus a message and no exception of that kind.
 */
using VideoJigsaw.Cli;

namespace VideoJigsaw.ClipHost;

/// <summary>Parses the standalone server's arguments.</summary>
internal static class CommandLine
{
    public const string Usage =
        "usage: ClipHost --content DIR [--host 127.0.0.1] [--port 8080] [--ads fill|nofill|error] [--log]";

    /// <summary>Returns the options, or null with a message saying what is wrong.</summary>
    public static ClipHostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new ClipHostOptions { Port = 8080 };
        // Set by the callback, so the check below does not depend on what ContentDir holds by
        // default.
        bool haveContent = false;
        error = null;
        try
        {
            new ArgParser()
                .Flag("--log", () => o.RequestLog = Console.WriteLine)
                .Value("--content", v => { o.ContentDir = v; haveContent = true; })
                .Value("--host", v => o.Host = v)
                .Value("--port", v => o.Port = ParsePort(v))
                .Value("--ads", v => o.Ads = ParseAdMode(v) ?? throw new UsageException($"--ads \"{v}\" must be fill, nofill or error"))
                .Parse(args);
        }
        catch (UsageException e)
        {
            error = e.Message;
            return null;
        }
        if (!haveContent)
        {
            error = "--content DIR is required";
            return null;
        }
        return o;
    }

    static int ParsePort(string v)
    {
        // NumberStyles.None takes digits only, so "-1", "+80" and " 80" fail and no lower bound is
        // needed; 0 and 65535 pass, 65536 does not.
        if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port > 65535)
            throw new UsageException($"--port \"{v}\" is not a port number 0..65535");
        return port;
    }

    public static AdMode? ParseAdMode(string v) => v.ToLowerInvariant() switch
    {
        "fill" => AdMode.Fill,
        "nofill" => AdMode.NoFill,
        "error" => AdMode.Error,
        _ => null,
    };
}
