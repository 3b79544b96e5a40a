/*
 * Turns the command-line arguments into an Options object through Parse, which rejects bad values
 * by throwing UsageException; the private setters keep other classes from changing the result.
 */
using VideoJigsaw.Cli;

namespace ArtGen;

/// <summary>The generator's command line.</summary>
public sealed class Options
{
    public const string Usage =
        "usage: dotnet run --project tools/ArtGen -c Release -- --out <dir> [--force] [--only art|audio|appicon]";

    public string OutDir { get; private set; } = "";
    public bool Force { get; private set; }
    public string? Only { get; private set; }
    public bool Help { get; private set; }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        new ArgParser()
            .Value("--out", v => o.OutDir = ArgParser.NonEmpty("--out", v))
            .Flag("--force", () => o.Force = true)
            .Value("--only", v => o.Only = v is "art" or "audio" or "appicon" ? v : throw new UsageException($"--only must be 'art', 'audio' or 'appicon', not '{v}'"))
            .Flag("--help", () => o.Help = true, "-h")
            .Parse(args);
        // Checked after parsing so that help works without an output folder, wherever it stands
        // among the arguments. The empty default of OutDir marks it as not given.
        if (!o.Help && o.OutDir.Length == 0)
            throw new UsageException("--out <dir> is required");
        return o;
    }
}
