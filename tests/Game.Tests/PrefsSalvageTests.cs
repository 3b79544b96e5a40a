/*
 * Plants the bytes of a damaged preferences file in a fresh temporary directory, builds a Prefs
 * over it with State.IsOwnKey deciding which keys are the game's, and compares the loaded values
 * with the files and log lines left behind. Log and CorruptFile hold static state: log lines are
 * read from a mark taken just before the load, and the noted count is cleared before and after
 * each test. The damage and limit tests then flush and load the file again, so that a repair which
 * only looks right in memory fails.
 */
using System.Text;
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// Damaged preferences files, read with the game's own keys: which values survive, whether the
/// original was copied or moved aside, whether the player is to be told, and that the file
/// written back reads cleanly.
/// </summary>
public sealed class PrefsSalvageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every case has its own directory and a search
    /// for prefs.txt.corrupt-* finds only that case's files.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("vj-salvage-").FullName;
    string PrefsFile => Path.Combine(dir, "prefs.txt");

    /// <summary>
    /// The record is static: something noted by an earlier test would otherwise make NotedCount
    /// wrong for a case that expects no notice.
    /// </summary>
    public PrefsSalvageTests() { Log.EchoToStderr = false; CorruptFile.ClearRecord(); }
    public void Dispose() { CorruptFile.ClearRecord(); try { Directory.Delete(dir, true); } catch { } }

    const string Head = "# video jigsaw preferences v1\n";
    /// <summary>
    /// Good, AllGood and GoodValues describe the same five pairs and must change together, because
    /// the number of loaded values is compared with the number of surviving keys.
    /// </summary>
    const string Good = "L3=1\nL45=1\namountCompleted=12\ncurDiffId=2\nmusicStatus=0\n";
    static readonly string[] AllGood = ["L3", "L45", "amountCompleted", "curDiffId", "musicStatus"];
    static readonly Dictionary<string, int> GoodValues = new() { ["L3"] = 1, ["L45"] = 1, ["amountCompleted"] = 12, ["curDiffId"] = 2, ["musicStatus"] = 0 };

    static byte[] B(string s) => Encoding.UTF8.GetBytes(s);
    static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
    /// <summary>
    /// The fixed seed gives the same bytes on each run. Newlines are turned into zero bytes so that
    /// the noise stays one line: 300 bytes between two good lines damage one line, not several.
    /// </summary>
    static byte[] Noise(int n, int seed) { var x = new byte[n]; new Random(seed).NextBytes(x); for (int i = 0; i < n; i++) if (x[i] == '\n') x[i] = 0; return x; }

    /// <summary>What a case leaves: Copy: the file stays and a copy is kept; Moved: set aside whole; None: untouched.</summary>
    public enum Aside { None, Copy, Moved }

    /// <summary>
    /// The contents are bytes, not text, since some cases are not valid UTF-8. Survive must name
    /// every key the load keeps, because its length is checked too; Lost names keys that must be
    /// absent.
    /// </summary>
    public sealed record Case(string Name, byte[] File, string[] Survive, string[] Lost, Aside Aside, bool Notice)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every property, in the test's
        /// display name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// An unfinished last line is judged by its key: "L45=1" without its newline is kept, while
    /// "zzForeign=1234" is dropped. A line after "end" still counts, so L9 makes six survivors.
    /// 99999999999 is lost because it exceeds the int maximum of 2147483647. The bytes C3 28
    /// written as %C3%28 are not valid UTF-8, and the key must not turn up in a Latin-1 reading
    /// either. Aside.Moved goes with the cases where not one value could be read.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new("a clean file", B(Head + Good + "end\n"), AllGood, [], Aside.None, false),
        new("windows line ends", B((Head + Good + "end\n").Replace("\n", "\r\n")), AllGood, [], Aside.None, false),
        new("a blank line", B(Head + "L3=1\n\nL45=1\namountCompleted=12\ncurDiffId=2\nmusicStatus=0\nend\n"), AllGood, [], Aside.None, false),
        new("a stray line", B(Head + "L3=1\nhello there\nL45=1\namountCompleted=12\ncurDiffId=2\nmusicStatus=0\nend\n"), AllGood, [], Aside.Copy, true),
        new("bad escapes", B(Head + "L3=1\nbad%ZZkey=5\nend%4=5\n%C3%28=5\nraw\rcr=5\nL45=1\namountCompleted=12\ncurDiffId=2\nmusicStatus=0\nend\n"),
            AllGood, ["bad%ZZkey", "end%4", "\u00c3(", "raw\rcr"], Aside.Copy, true),
        new("values that are no number", B(Head + "L3=1\nL7=abc\nL8=99999999999\nL9=\nL10=1.5\nL45=1\namountCompleted=12\ncurDiffId=2\nmusicStatus=0\nend\n"),
            AllGood, ["L7", "L8", "L9", "L10"], Aside.Copy, true),
        new("no header", B(Good + "end\n"), AllGood, [], Aside.Copy, true),
        new("no end", B(Head + Good), AllGood, [], Aside.Copy, true),
        new("lines after end", B(Head + Good + "end\nL9=1\n"), [.. AllGood, "L9"], [], Aside.Copy, true),
        new("cut mid-line in a level key", B(Head + "L3=1\nL4"), ["L3"], ["L4", "L45"], Aside.Copy, true),
        new("cut before a level's value", B(Head + "L3=1\nL45="), ["L3"], ["L45"], Aside.Copy, true),
        new("cut after an own value, before its newline", B(Head + "L3=1\nL45=1"), ["L3", "L45"], [], Aside.Copy, true),
        new("cut after a foreign value, before its newline", B(Head + "L3=1\nzzForeign=1234"), ["L3"], ["zzForeign"], Aside.Copy, true),
        new("a garbage line among good ones", Cat(B(Head + "L3=1\n"), Noise(300, 7), B("\nL45=1\namountCompleted=12\ncurDiffId=2\nmusicStatus=0\nend\n")), AllGood, [], Aside.Copy, true),
        new("a line too long to read", Cat(B(Head + "L3=1\nx"), B(new string('y', 10_000)), B("=1\nL45=1\namountCompleted=12\ncurDiffId=2\nmusicStatus=0\nend\n")), AllGood, [], Aside.Copy, true),
        new("binary garbage", Noise(3000, 5), [], AllGood, Aside.Moved, true),
        new("empty", [], [], AllGood, Aside.Moved, true),
        new("only a header", B(Head), [], AllGood, Aside.Moved, true),
        new("no line readable", B(Head + "nothing here\n=\nend\n"), [], AllGood, Aside.Moved, true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_keeps_every_readable_value(Case c)
    {
        File.WriteAllBytes(PrefsFile, c.File);
        // Taken after planting and before loading, so only lines from this load are counted below.
        long mark = Log.Mark();

        var p = new Prefs(PrefsFile, State.IsOwnKey);

        // A survivor outside GoodValues, such as the L9 after "end", is expected to be 1. The
        // fallback -99 occurs in no case, so a missing key cannot pass as a value.
        foreach (var k in c.Survive) Assert.Equal(GoodValues.GetValueOrDefault(k, 1), p.GetInt(k, -99));
        foreach (var k in c.Lost) Assert.False(p.HasKey(k), $"{k} was kept");
        // Catches a key that was kept but is named in neither list, for example one made up from a
        // garbage line.
        Assert.Equal(c.Survive.Length, p.All.Count);
        var asides = Directory.GetFiles(dir, "prefs.txt.corrupt-*");
        var lines = Log.Since(mark).Where(l => l.Contains(PrefsFile)).ToList();
        if (c.Aside == Aside.None)
        {
            Assert.Empty(asides);
            Assert.Empty(lines);
        }
        else
        {
            // Exactly one file may be set aside, and it must hold the original byte for byte, not
            // the repaired text.
            Assert.Equal(c.File, File.ReadAllBytes(Assert.Single(asides)));
            var line = Assert.Single(lines);
            Assert.Contains(c.Aside == Aside.Copy ? "a copy of the original is kept as prefs.txt.corrupt-" : "kept aside as prefs.txt.corrupt-", line);
        }
        Assert.Equal(c.Notice, CorruptFile.NotedCount > 0);

        // What is on disk now reads back cleanly: the same values, no second copy, nothing noted.
        p.Flush();
        // Forgets what the first load noted, so the zero expected at the end speaks for the second
        // load alone.
        CorruptFile.ClearRecord();
        // When nothing was readable the file has been moved away, and flushing a Prefs without
        // changes must not create a new one.
        if (c.Aside == Aside.Moved) Assert.False(File.Exists(PrefsFile));
        else
        {
            var again = new Prefs(PrefsFile, State.IsOwnKey);
            // Both sides are sorted by key, so the order in which All lists its pairs does not
            // matter.
            Assert.Equal(p.All.OrderBy(kv => kv.Key, StringComparer.Ordinal), again.All.OrderBy(kv => kv.Key, StringComparer.Ordinal));
            Assert.Equal(asides.Length, Directory.GetFiles(dir, "prefs.txt.corrupt-*").Length);
            Assert.Equal(0, CorruptFile.NotedCount);
        }
    }

    /// <summary>
    /// The rows sit on both sides of the limit: exactly ForeignKeyLimit keys pass without a trace,
    /// and one more causes a drop, a log line and a copy.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(Prefs.ForeignKeyLimit, false)]
    [InlineData(Prefs.ForeignKeyLimit + 1, true)]
    [InlineData(Prefs.ForeignKeyLimit * 5, true)]
    public void Keys_the_game_never_writes_are_kept_up_to_the_limit_and_its_own_always(int foreign, bool dropped)
    {
        // Foreign keys "A…" sort before the game's, so its own come last in the file.
        var sb = new StringBuilder(Head);
        // Six padded digits keep the numeric order and the ordinal key order the same, so "the
        // first ones" means the same keys either way.
        for (int i = 0; i < foreign; i++) sb.Append("A").Append(i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture)).Append("=7\n");
        sb.Append(Good).Append("end\n");
        File.WriteAllText(PrefsFile, sb.ToString());
        long mark = Log.Mark();

        var p = new Prefs(PrefsFile, State.IsOwnKey);

        foreach (var (k, v) in GoodValues) Assert.Equal(v, p.GetInt(k, -99));
        // At the limit plus one, kept equals the limit and the log must report 1 key dropped; at
        // five times the limit it reports four times the limit.
        int kept = Math.Min(foreign, Prefs.ForeignKeyLimit);
        Assert.Equal(kept + GoodValues.Count, p.All.Count);
        // The first ones in the file are the ones kept.
        for (int i = 0; i < foreign; i++) Assert.Equal(i < kept, p.HasKey("A" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture)));
        var lines = Log.Since(mark).Where(l => l.Contains(PrefsFile)).ToList();
        Assert.Equal(dropped ? 1 : 0, lines.Count);
        if (dropped) Assert.Contains($"{foreign - kept} keys the game never writes dropped", lines[0]);
        Assert.Equal(dropped ? 1 : 0, Directory.GetFiles(dir, "prefs.txt.corrupt-*").Length);
        // None of the game's values is lost: the player is not told.
        Assert.Equal(0, CorruptFile.NotedCount);
        p.Flush();
        // The shortened file is within the limit, so loading it again must lose nothing more.
        Assert.Equal(kept + GoodValues.Count, new Prefs(PrefsFile, State.IsOwnKey).All.Count);
    }

    /// <summary>
    /// Level keys run from L0 to L279, with L280 the first one outside. Leading zeros, a sign, a
    /// missing number, an overflowing number and the wrong letter case are all refused, so each
    /// level has one spelling.
    /// </summary>
    [Theory]
    [InlineData("L0", true)]
    [InlineData("L279", true)]
    [InlineData("musicStatus", true)]
    [InlineData("L280", false)]
    [InlineData("L007", false)]
    [InlineData("L-1", false)]
    [InlineData("L", false)]
    [InlineData("L99999999999999", false)]
    [InlineData("l5", false)]
    [InlineData("musicstatus", false)]
    public void The_games_own_keys_are_a_bounded_set(string key, bool own) => Assert.Equal(own, State.IsOwnKey(key));

    /// <summary>
    /// These keys contain the file format's own marks or look like its header and end lines. "%3D"
    /// shows why the percent sign itself needs escaping: written raw, it would read back as "=".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a=b")]
    [InlineData("100%")]
    [InlineData("%3D")]
    [InlineData("two\nlines")]
    [InlineData("cr\r")]
    [InlineData("gr\u00fc\u00dfe \u2603")]
    [InlineData("end")]
    [InlineData("# video jigsaw preferences v1")]
    public void Any_key_written_reads_back_as_written(string key)
    {
        var p = new Prefs(PrefsFile, State.IsOwnKey);
        p.SetInt(key, -42);
        // A plain key beside the odd one shows that the odd key does not swallow or split its
        // neighbour's line.
        p.SetInt("L5", 1);
        p.Flush();
        var again = new Prefs(PrefsFile, State.IsOwnKey);
        Assert.Equal(-42, again.GetInt(key));
        Assert.Equal(1, again.GetInt("L5"));
        Assert.Empty(Directory.GetFiles(dir, "prefs.txt.corrupt-*"));
    }
}
