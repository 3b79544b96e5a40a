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
        bool haveContent = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--log")
            {
                o.RequestLog = Console.WriteLine;
                continue;
            }
            if (a is not ("--content" or "--host" or "--port" or "--ads"))
            {
                error = $"unknown argument \"{a}\"";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{a} needs a value";
                return null;
            }
            string v = args[++i];
            switch (a)
            {
                case "--content":
                    o.ContentDir = v;
                    haveContent = true;
                    break;
                case "--host":
                    o.Host = v;
                    break;
                case "--port":
                    if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        error = $"--port \"{v}\" is not a port number 0..65535";
                        return null;
                    }
                    o.Port = port;
                    break;
                case "--ads":
                    AdMode? mode = ParseAdMode(v);
                    if (mode is null)
                    {
                        error = $"--ads \"{v}\" must be fill, nofill or error";
                        return null;
                    }
                    o.Ads = mode.Value;
                    break;
            }
        }
        if (!haveContent)
        {
            error = "--content DIR is required";
            return null;
        }
        return o;
    }

    public static AdMode? ParseAdMode(string v) => v.ToLowerInvariant() switch
    {
        "fill" => AdMode.Fill,
        "nofill" => AdMode.NoFill,
        "error" => AdMode.Error,
        _ => null,
    };
}
