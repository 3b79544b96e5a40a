using System.Globalization;

namespace VideoJigsaw.Cli;

/// <summary>A command line the program cannot run with: the message says what is wrong.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>
/// The one command-line parser of the game and its tools. A program declares its options (a
/// flag, or an option with a value) and, if it takes any, what to do with plain arguments; then
/// <see cref="Parse"/> walks the arguments in order and calls the matching action, throwing a
/// <see cref="UsageException"/> with a clear message at the first argument it cannot use.
/// Programs turn that into a message on standard error and exit status 2 (<see cref="Fail"/>).
///
/// Conventions, the same everywhere:
/// - an option's value is the next argument (<c>--seed 5</c>) or follows '=' (<c>--seed=5</c>);
/// - a next argument that is itself an option ("--…") is not taken as a value: the option
///   "needs a value" (a value that starts with "--" can still be given with '=');
/// - a flag given a value with '=' is an error ("takes no value");
/// - an unknown "-…" argument is an "unknown option", a plain one an "unexpected argument"
///   unless the program takes plain arguments;
/// - options may come in any order and a later one wins over an earlier one.
/// Checking that a value makes sense (a number in range, a known word) is the action's job;
/// <see cref="WholeNumber"/>, <see cref="Number"/> and <see cref="NonEmpty"/> do the common ones.
/// </summary>
public sealed class ArgParser
{
    /// <summary>The exit status of a program given a command line it cannot run with.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Translates the parser's messages (the game sets its catalogue here; tools leave them in
    /// English). The messages are marked with <c>_</c> for the catalogues (scripts/po.sh).
    /// </summary>
    public static Func<string, string> Translate { get; set; } = s => s;

    static string _(string text) => Translate(text);

    static string Say(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, _(format), args);

    readonly Dictionary<string, Action> flags = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action<string>> values = new(StringComparer.Ordinal);
    Action<string>? plain;

    /// <summary>An option without a value (<c>--debug</c>), under its name and any other spellings (<c>-h</c>).</summary>
    public ArgParser Flag(string name, Action set, params string[] aliases)
    {
        foreach (var n in aliases.Prepend(name)) flags.Add(n, set);
        return this;
    }

    /// <summary>An option with a value (<c>--seed N</c> or <c>--seed=N</c>); the action gets the value as it was given.</summary>
    public ArgParser Value(string name, Action<string> set, params string[] aliases)
    {
        foreach (var n in aliases.Prepend(name)) values.Add(n, set);
        return this;
    }

    /// <summary>Plain arguments (not starting with '-'), in order; without this, a plain argument is an error.</summary>
    public ArgParser Plain(Action<string> take)
    {
        plain = take;
        return this;
    }

    /// <summary>Walks the arguments; throws <see cref="UsageException"/> at the first one that cannot be used.</summary>
    public void Parse(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is int eq and > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            if (flags.TryGetValue(a, out var flag))
            {
                if (inline != null) throw new UsageException(Say("option {0} takes no value", a));
                flag();
            }
            else if (values.TryGetValue(a, out var set))
            {
                if (inline != null) set(inline);
                else if (i + 1 >= args.Count || IsOption(args[i + 1])) throw new UsageException(Say("option {0} needs a value", a));
                else set(args[++i]);
            }
            else if (a.StartsWith('-') && a.Length > 1) throw new UsageException(Say("unknown option '{0}'", a));
            else if (plain != null) plain(a);
            else throw new UsageException(Say("unexpected argument '{0}'", a));
        }
    }

    static bool IsOption(string s) => s.StartsWith("--", StringComparison.Ordinal) && s.Length > 2;

    /// <summary>The value, or a usage error when it is empty or blank.</summary>
    public static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException(Say("option {0} needs a non-empty value", option)) : value;

    /// <summary>A whole number in [min, max], or "OPTION needs WHAT, not 'VALUE'".</summary>
    /// <param name="what">How the message names the expected value: "a positive whole number".</param>
    public static long WholeNumber(string option, string value, long min, long max, string what)
    {
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
            throw new UsageException(Say("{0} needs {1}, not '{2}'", option, what, value));
        return n;
    }

    /// <summary>A finite number in [min, max] (decimal point '.'), or "OPTION needs WHAT, not 'VALUE'".</summary>
    public static double Number(string option, string value, double min, double max, string what)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) || !double.IsFinite(x) || x < min || x > max)
            throw new UsageException(Say("{0} needs {1}, not '{2}'", option, what, value));
        return x;
    }

    /// <summary>
    /// Writes "PROGRAM: MESSAGE" and the hint (usage line, or where to find the options) to
    /// standard error and returns <see cref="UsageExitCode"/>, for <c>return ArgParser.Fail(…)</c>.
    /// </summary>
    public static int Fail(string program, string message, string hint, TextWriter? err = null)
    {
        err ??= Console.Error;
        err.WriteLine($"{program}: {message}");
        err.WriteLine(hint);
        return UsageExitCode;
    }
}
