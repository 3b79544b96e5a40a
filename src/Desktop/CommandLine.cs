using System.Globalization;

namespace VideoJigsaw.Desktop;

/// <summary>A command line the game cannot run with: the message says what is wrong.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>The desktop game's command line.</summary>
public sealed class CommandLine
{
    public const string Help = """
        Usage: VideoJigsaw [options]

          --data-dir DIR       folder for all of the game's files: preferences, log (game.log),
                               downloaded clips. Default: $XDG_DATA_HOME/video-jigsaw, else
                               ~/.local/share/video-jigsaw, else SDL's per-user folder.
          --content DIR        folder of the generated content (pictures, sounds). Default:
                               $VJ_CONTENT, else the folder "content" next to VideoJigsaw.slnx
                               found upward from the program, else "content" beside the program.
          --clip-base URL      http(s) address the level clips are fetched from
                               (also $VJ_CLIP_BASE).
          --seed N             seed of the game's random generator (reproducible runs).
          --frames N           quit after N frames.
          --screenshot PATH    write the last frame as a PNG file on quitting.
          --input-script FILE  play timed input from FILE; one event a line:
                               FRAME COMMAND ARGS, FRAME absolute (1 = first frame) or +N after
                               the previous line, positions in canvas units from the bottom-left
                               (x 0..1080, y 0..1920):
                                 down F X Y | move F X Y | up F X Y | cancel F
                                 mousedown X Y | mouseup X Y | mousemove X Y | wheel DY
                                 key back|f11|up|down|left|right|enter|space|tab|backtab
                                 pad a|b|x|y|back|start|up|down|left|right|lb|rb | stick X Y
                                 drop FILE | focus lost|gained | minimise | restore
                                 resize W H | screenshot PATH | quit
                               '#' starts a comment. The events go through SDL's own event queue.
          --play FILE          play your own video FILE (MP4, WebM…) as a board at the selected
                               difficulty; it is not stored as a level. Dropping a video file
                               onto the window does the same.
          --test-pattern       developer mode: the board plays on a generated moving picture.
          --debug              show the developer's debug button.
          --no-ads             show no adverts (the house adverts answer "no fill"; also VJ_ADS=off).
          --due-reminders      print the reminders due now from the stored schedule and exit
                               (for a system timer); with --show, also show them with notify-send.
          --help               show this text.

        Keys: Escape is the back key; F11 toggles full screen; arrows or Tab move the focus, Enter
        or Space press (on the board: pick up and drop). Gamepad: d-pad or stick, A, B = back.
        Environment: VJ_PAUSE_ON_FOCUS_LOSS=0 keeps playing when the window loses the focus.
        """;

    public string? DataDir;
    public string? ContentDir;
    public string? ClipBase;
    public int? Seed;
    public long Frames = -1;
    public string? ScreenshotPath;
    public string? InputScriptPath;
    public string? PlayPath;
    public bool TestPattern;
    public bool Debug;
    public bool ShowHelp;
    public bool NoAds;
    public bool DueReminders;
    public bool Show;

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> with a clear message on a bad one.</summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is int eq and > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            void NoValue()
            {
                if (inline != null) throw new UsageException($"option {a} takes no value");
            }
            switch (a)
            {
                case "--data-dir": c.DataDir = NonEmpty(a, Value()); break;
                case "--content": c.ContentDir = NonEmpty(a, Value()); break;
                case "--clip-base": c.ClipBase = ClipAddress(Value()); break;
                case "--seed":
                {
                    string v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                        throw new UsageException($"--seed needs a whole number (32-bit), not '{v}'");
                    c.Seed = s;
                    break;
                }
                case "--frames":
                {
                    string v = Value();
                    if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) || n < 1)
                        throw new UsageException($"--frames needs a positive whole number, not '{v}'");
                    c.Frames = n;
                    break;
                }
                case "--screenshot": c.ScreenshotPath = NonEmpty(a, Value()); break;
                case "--input-script": c.InputScriptPath = NonEmpty(a, Value()); break;
                case "--play": c.PlayPath = NonEmpty(a, Value()); break;
                case "--test-pattern": NoValue(); c.TestPattern = true; break;
                case "--debug": NoValue(); c.Debug = true; break;
                case "--no-ads": NoValue(); c.NoAds = true; break;
                case "--due-reminders": NoValue(); c.DueReminders = true; break;
                case "--show": NoValue(); c.Show = true; break;
                case "--help" or "-h" or "-?": NoValue(); c.ShowHelp = true; break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        if (c.Show && !c.DueReminders) throw new UsageException("--show only goes with --due-reminders");
        return c;
    }

    static string NonEmpty(string opt, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"option {opt} needs a non-empty value") : v;

    /// <summary>An absolute http or https address.</summary>
    public static string ClipAddress(string v)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
            throw new UsageException($"--clip-base needs an absolute http(s) address such as http://127.0.0.1:8765/, not '{v}'");
        return v;
    }
}
