/*
 * Feeds small argument arrays to ArgParser and checks which callbacks run, in what order, and the
 * exact text of the UsageException for input it refuses. Seen supplies a parser whose actions
 * write to a list, so comparing one joined string covers option order and values together. Plain
 * arguments get a parser of their own, while the static helpers Number and Fail are called
 * directly.
 */
using VideoJigsaw.Cli;

namespace Cli.Tests;

public class ArgParserTests
{
    sealed class Seen
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Parsers made from one Seen share its Log. The --n action calls WholeNumber inside the
        /// callback, so a range error leaves through Parse as a UsageException, just as an unknown
        /// option does.
        /// </summary>
        public ArgParser Parser() => new ArgParser()
            .Flag("--debug", () => Log.Add("debug"), "-d")
            .Value("--out", v => Log.Add("out=" + v))
            .Value("--n", v => Log.Add("n=" + ArgParser.WholeNumber("--n", v, 1, 10, "a whole number from 1 to 10")));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("--debug", "debug")]
    [InlineData("-d --out x", "debug out=x")]
    [InlineData("--out=x --out y", "out=x out=y")]            // in order: the later one wins where the action overwrites
    [InlineData("--out=--weird", "out=--weird")]               // a value starting with "--" goes with '='
    [InlineData("--out -", "out=-")]                           // "-" and "-1" are values, not options
    [InlineData("--n -1x --n 3", null)]
    [InlineData("--out=", "out=")]                             // empty inline value: the action decides
    public void Arguments_call_their_actions_in_order(string line, string? expected)
    {
        var s = new Seen();
        // Removing empty entries turns "" into zero arguments instead of one empty argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A null expectation means the line must be refused. "-1x" is taken as the value of --n
        // and fails in WholeNumber, so the later valid "--n 3" does not rescue the line.
        if (expected == null) { Assert.Throws<UsageException>(() => s.Parser().Parse(args)); return; }
        s.Parser().Parse(args);
        Assert.Equal(expected, string.Join(' ', s.Log));
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("option --out needs a value", "--out")]
    [InlineData("option --out needs a value", "--out", "--debug")]
    [InlineData("option --debug takes no value", "--debug=yes")]
    [InlineData("--n needs a whole number from 1 to 10, not '11'", "--n", "11")]
    [InlineData("--n needs a whole number from 1 to 10, not 'ten'", "--n", "ten")]
    [InlineData("unknown option '--fast'", "--debug", "--fast", "--nope")] // the first bad one is named
    public void Bad_arguments_give_a_clear_message(string message, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => new Seen().Parser().Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Plain_arguments_go_to_their_action_when_the_program_takes_them()
    {
        var plain = new List<string>();
        // A lone "-" counts as a plain argument here, so it keeps its place between "a" and "b",
        // while --x goes to its own action.
        new ArgParser().Flag("--x", () => { }).Plain(plain.Add).Parse(["a", "--x", "-", "b"]);
        Assert.Equal(["a", "-", "b"], plain);
    }

    [Theory]
    [InlineData("2.5", 2.5)]
    [InlineData("60", 60.0)]
    [InlineData("1e1", 10.0)]
    public void Numbers_use_the_invariant_decimal_point(string text, double expected) =>
        Assert.Equal(expected, ArgParser.Number("--s", text, 0, 100, "seconds"));

    [Theory]
    [InlineData("2,5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("101")]
    public void Numbers_out_of_range_or_malformed_are_refused(string text) =>
        Assert.Equal($"--s needs a number from 0 to 100, not '{text}'",
            Assert.Throws<UsageException>(() => ArgParser.Number("--s", text, 0, 100, "a number from 0 to 100")).Message);

    [Fact]
    public void Fail_says_what_is_wrong_and_returns_status_2()
    {
        var err = new StringWriter();
        Assert.Equal(2, ArgParser.Fail("tool", "unknown option '--x'", "usage: tool [--y]", err));
        Assert.Equal($"tool: unknown option '--x'{Environment.NewLine}usage: tool [--y]{Environment.NewLine}", err.ToString());
    }
}
