/*
 * Turns the argument array into one object whose fields the start-up code reads. Parse registers a
 * callback for each option, which writes a field of that object, and afterwards tests the one rule
 * that spans two options. A refused value surfaces as a UsageException, which Program.Main prints
 * before ending with status 2. ClipAddress also checks VJ_CLIP_BASE for Program, which catches the
 * exception and words it for the variable.
 */
using Engine;

namespace VideoJigsaw.Desktop;

/// <summary>The desktop game's command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// This text is also the key of its translation, so any edit here needs the same edit in the
    /// catalogues. The blank line before the closing quotes gives the text its final newline, which
    /// Main relies on because it prints with Write, not WriteLine.
    /// </summary>
    public const string Help = """
        Usage: videojigsaw [options] [FILE]
        Pick a difficulty and a level, then drag the playing pieces until the clip is whole again:
        a dropped piece swaps with the pieces under it, and pieces that fit together move as one.
        A video FILE given plainly plays as a board, as with --play FILE (the desktop's "Open With").

          --data-dir DIR       folder for all of the game's files: preferences, log (game.log),
                               downloaded clips. Default: $XDG_DATA_HOME/video-jigsaw (else
                               ~/.local/share/video-jigsaw), with the log in
                               $XDG_STATE_HOME/video-jigsaw (else ~/.local/state/video-jigsaw).
          --content DIR        folder of the generated content (pictures, sounds). Default:
                               $VJ_CONTENT, else "content" beside the program, else "content" of
                               the checkout it was built in, else ../share/videojigsaw from the
                               program's folder, else videojigsaw in each of $XDG_DATA_DIRS.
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
                                 key back|f11|up|down|left|right|enter|space|tab|backtab|hint
                                 key preview | key preview up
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
          --stats              print your best results (best time, fewest moves, times solved per
                               level, a total per difficulty) from the data folder and exit.
          --version            print the game's name and version and exit.
          --help               show this text.

        Keys: Escape is the back key; F11 toggles full screen; arrows or Tab move the focus, Enter
        or Space press (on the board: pick up and drop); on the board H gives a hint and P, held,
        shows the whole clip. Gamepad: d-pad or stick, A, B = back, X = hint, Y (held) = preview.
        Environment: VJ_PAUSE_ON_FOCUS_LOSS=0 keeps playing when the window loses the focus.

        """;

    /// <summary>
    /// <see cref="Help"/> in the player's language. The help is one text in the catalogues
    /// (scripts/po.sh takes it from the literal above, which xgettext cannot read).
    /// </summary>
    public static string HelpText => Tr._(Help);

    /// <summary>
    /// Null selects the XDG folders. A given folder takes the log as well, through Paths.LogDir.
    /// </summary>
    public string? DataDir;
    public string? ContentDir;
    /// <summary>
    /// Null lets VJ_CLIP_BASE decide, then the embedded clip host. A value here also spares the
    /// content folder the check for its own clips, since they come from elsewhere.
    /// </summary>
    public string? ClipBase;
    public int? Seed;
    /// <summary>
    /// -1 means no limit; the option accepts only 1 and up, so a negative value always means it was
    /// not given. Main also turns the error dialogs off when a limit is set, as nobody may be there
    /// to close them.
    /// </summary>
    public long Frames = -1;
    public string? ScreenshotPath;
    public string? InputScriptPath;
    public string? PlayPath;
    public bool TestPattern;
    public bool Debug;
    public bool ShowHelp;
    public bool ShowVersion;
    /// <summary>
    /// Works in one direction: true switches the adverts off, false leaves the setting as it
    /// stands.
    /// </summary>
    public bool NoAds;
    public bool DueReminders;
    /// <summary>
    /// Wins over DueReminders when both are given, because Main tests it first.
    /// </summary>
    public bool Stats;
    public bool Show;
    /// <summary>
    /// Counts the plain FILE arguments; a path given with --play does not count.
    /// </summary>
    int fileGiven;

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> with a clear message on a bad one.</summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        // The callbacks capture c and fill it while the final Parse call runs. The seed's bounds
        // are those of int, so its cast loses nothing. For "a.mp4 b.mp4" the first file finds the
        // count at 0 and is stored; the second finds 1 and throws, naming b.mp4, before PlayPath
        // changes.
        new ArgParser()
            .Value("--data-dir", v => c.DataDir = ArgParser.NonEmpty("--data-dir", v))
            .Value("--content", v => c.ContentDir = ArgParser.NonEmpty("--content", v))
            .Value("--clip-base", v => c.ClipBase = ClipAddress(v))
            .Value("--seed", v => c.Seed = (int)ArgParser.WholeNumber("--seed", v, int.MinValue, int.MaxValue, Tr._("a whole number (32-bit)")))
            .Value("--frames", v => c.Frames = ArgParser.WholeNumber("--frames", v, 1, long.MaxValue, Tr._("a positive whole number")))
            .Value("--screenshot", v => c.ScreenshotPath = ArgParser.NonEmpty("--screenshot", v))
            .Value("--input-script", v => c.InputScriptPath = ArgParser.NonEmpty("--input-script", v))
            .Value("--play", v => c.PlayPath = ArgParser.NonEmpty("--play", v))
            .Flag("--test-pattern", () => c.TestPattern = true)
            .Flag("--debug", () => c.Debug = true)
            .Flag("--no-ads", () => c.NoAds = true)
            .Flag("--due-reminders", () => c.DueReminders = true)
            .Flag("--show", () => c.Show = true)
            .Flag("--stats", () => c.Stats = true)
            .Flag("--help", () => c.ShowHelp = true, "-h", "-?")
            .Flag("--version", () => c.ShowVersion = true)
            .Plain(v => c.PlayPath = c.fileGiven++ == 0 ? v : throw new UsageException(Tr.Format(Tr._("only one video FILE can be played, not also '{0}'"), v)))
            .Parse(args);
        // Tested only after all arguments are read, so the two options may come in either order.
        if (c.Show && !c.DueReminders) throw new UsageException(Tr._("--show only goes with --due-reminders"));
        return c;
    }

    /// <summary>An absolute http or https address.</summary>
    public static string ClipAddress(string v)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
            throw new UsageException(Tr.Format(Tr._("--clip-base needs an absolute http(s) address such as http://127.0.0.1:8765/, not '{0}'"), v));
        // Hands back the text as typed, not the parsed form, so nothing such as a closing slash is
        // added.
        return v;
    }
}
