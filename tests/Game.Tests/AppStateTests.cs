/*
 * Checks how stored settings and completed levels survive a restart, and how bad values are put
 * right. The first class plays a restart as two launches on one folder: Launch, change State,
 * Close, then Launch again or read the file with OnDisk. Closing comes before each look at the
 * file, so the check covers what a finished launch left behind. The second class writes the
 * preferences file by hand, which lets it hold text the setters could not produce, and then starts
 * the whole game on it.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// What the game remembers between launches, on a real preferences file that is closed and
/// opened again by a second game on the same data folder (a restart).
/// </summary>
public class AppStateTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each case gets its own folder and starts
    /// with no stored values.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "vj-state-" + Guid.NewGuid().ToString("N"));
    string PrefsFile => Path.Combine(dir, "prefs.txt");

    public void Dispose()
    {
        // Clean-up is best effort: a folder that was never created or is still in use must not
        // fail a test that has passed.
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>A launch on the shared data folder: the whole game (start-up included) or just a host.</summary>
    TestGame Launch(bool fullGame)
    {
        // With fullGame false the start-up code does not run, so stored values stay as they are
        // until a test reads them through State. The one step lets the built game run its first
        // frame.
        var g = new TestGame(build: fullGame, dataDir: dir);
        if (fullGame) g.Step();
        return g;
    }

    /// <summary>Ends a launch without deleting its data folder.</summary>
    static void Close(TestGame g) => g.Host.Dispose();

    /// <summary>Everything stored, as read back by a fresh store on the file.</summary>
    IReadOnlyDictionary<string, int> OnDisk() => new Prefs(PrefsFile).All;

    [Fact]
    public void First_run_writes_the_defaults_and_no_level_keys()
    {
        var g = Launch(fullGame: true);
        Close(g);
        var d = OnDisk();
        Assert.Equal(0, d["curDiffId"]);
        Assert.Equal(0, d["isRated"]);
        Assert.Equal(1, d["musicStatus"]);
        Assert.Equal(0, d["amountCompleted"]);
        Assert.DoesNotContain(d.Keys, k => k.StartsWith('L'));
    }

    [Fact]
    public void A_music_status_of_2_is_stored_but_reads_as_1_after_a_restart()
    {
        // Only a host is needed to store the 2. The full launch after it turns the value into 1
        // and also writes that back, which the last check reads from disk.
        var g = Launch(fullGame: false);
        State.musicStatus = 2; // the game quits while an advert covers the screen
        Close(g);
        Assert.Equal(2, OnDisk()["musicStatus"]);
        g = Launch(fullGame: true);
        Assert.Equal(1, State.musicStatus);
        Close(g);
        Assert.Equal(1, OnDisk()["musicStatus"]);
    }

    [Theory]
    [InlineData("musicStatus", 0)]
    [InlineData("musicStatus", 1)]
    [InlineData("amountCompleted", 12)]
    [InlineData("isRated", 1)]
    [InlineData("curDiffId", 3)]
    public void A_stored_value_survives_a_restart(string key, int value)
    {
        var g = Launch(fullGame: false);
        switch (key)
        {
            case "musicStatus": State.musicStatus = value; break;
            case "amountCompleted": State.amountCompleted = value; break;
            case "isRated": State.isRated = value; break;
            // The default branch stands for curDiffId, here and in the switch below; a new key in
            // the data needs its own case in both, or it would silently test the difficulty.
            default: State.curDiffId = value; break;
        }
        Close(g);
        g = Launch(fullGame: true);
        int now = key switch
        {
            "musicStatus" => State.musicStatus,
            "amountCompleted" => State.amountCompleted,
            "isRated" => State.isRated,
            _ => State.curDiffId,
        };
        Assert.Equal(value, now);
        Close(g);
        Assert.Equal(value, OnDisk()[key]);
    }

    [Fact]
    public void A_difficulty_past_the_last_is_repaired_at_the_first_read_and_stored()
    {
        var g = Launch(fullGame: false);
        State.curDiffId = 9; // the setter writes without a range check
        Assert.Equal(9, g.Host.Prefs.GetInt("curDiffId"));
        Close(g);
        Assert.Equal(9, OnDisk()["curDiffId"]);

        // Again only a host, so nothing has repaired the value yet: the raw store still holds 9.
        // The read through State returns 4 and stores it, which is why the same raw read gives 4
        // afterwards.
        g = Launch(fullGame: false);
        Assert.Equal(9, g.Host.Prefs.GetInt("curDiffId"));
        Assert.Equal(4, State.curDiffId);
        Assert.Equal(4, g.Host.Prefs.GetInt("curDiffId"));
        Close(g);
        Assert.Equal(4, OnDisk()["curDiffId"]);
    }

    /// <summary>
    /// The test itself never reads State.curDiffId, since that read would make the repair. The 4 on
    /// disk can therefore only come from the launch.
    /// </summary>
    [Fact]
    public void Start_up_repairs_a_stored_difficulty_before_anything_reads_it()
    {
        var g = Launch(fullGame: false);
        State.curDiffId = 9;
        Close(g);
        g = Launch(fullGame: true);
        Close(g);
        Assert.Equal(4, OnDisk()["curDiffId"]);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void A_level_is_completed_only_when_its_key_holds_exactly_one(int? stored, bool completed)
    {
        var g = Launch(fullGame: false);
        // For null no key is written, which covers a level that was never stored. Level 170 is
        // checked below because its key, L170, begins with L17 and must not be mistaken for it.
        if (stored is int v) g.Host.Prefs.SetInt("L17", v);
        Close(g);
        g = Launch(fullGame: true);
        Assert.Equal(completed, State.IsLevelCompleted(17));
        Assert.False(State.IsLevelCompleted(170));
        Close(g);
    }

    [Fact]
    public void Saving_a_completion_twice_stores_one_under_the_plain_decimal_key()
    {
        var g = Launch(fullGame: true);
        foreach (int id in new[] { 0, 45, 279, 45 }) State.SaveLevelCompleted(id);
        Assert.True(State.IsLevelCompleted(45));
        Close(g);
        var d = OnDisk();
        // The order is ordinal, by character and not by number, so L279 comes before L45. Saving
        // 45 twice still leaves one key with the value 1, not a count.
        Assert.Equal(new[] { "L0", "L279", "L45" }, d.Keys.Where(k => k.StartsWith('L')).OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(d.Where(kv => kv.Key.StartsWith('L')), kv => Assert.Equal(1, kv.Value));
        g = Launch(fullGame: false);
        Assert.True(State.IsLevelCompleted(0) && State.IsLevelCompleted(45) && State.IsLevelCompleted(279));
        Assert.False(State.IsLevelCompleted(44));
        Close(g);
    }

    /// <summary>
    /// Each case is a label and a function from the good file's bytes to the damaged ones. The
    /// fixed random seed gives the same 300 bytes on every run.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles()
    {
        // (A file cut short keeps the values before the cut: see PrefsSalvageTests and MenuNoticeTests.)
        yield return new object[] { "garbage", (Func<byte[], byte[]>)(_ => { var r = new Random(5); var x = new byte[300]; r.NextBytes(x); return x; }) };
        yield return new object[] { "empty", (Func<byte[], byte[]>)(_ => Array.Empty<byte>()) };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_logged_once_kept_aside_and_the_game_starts_from_defaults(string name, Func<byte[], byte[]> damage)
    {
        _ = name;
        var g = Launch(fullGame: true);
        // Values that differ from the defaults (music 1, amount 0, level not completed), so that a
        // launch which still read the old data would be noticed.
        State.musicStatus = 0; State.amountCompleted = 5; State.SaveLevelCompleted(3);
        Close(g);
        var damaged = damage(File.ReadAllBytes(PrefsFile));
        File.WriteAllBytes(PrefsFile, damaged);

        // Drops the lines of the first launch, so the single line expected below must come from
        // the launch that meets the damaged file.
        Log.Recent.Clear();
        g = Launch(fullGame: true);
        var lines = Log.Recent.Where(l => l.Contains("prefs.txt")).ToList();
        Assert.Single(lines);
        Assert.Contains("kept aside", lines[0]);
        Assert.Equal(1, State.musicStatus);
        Assert.Equal(0, State.amountCompleted);
        Assert.False(State.IsLevelCompleted(3));
        Close(g);

        var aside = Directory.GetFiles(dir, "prefs.txt.corrupt-*");
        Assert.Single(aside);
        // The copy must match the damaged file byte for byte, while prefs.txt itself has been
        // written anew with the defaults.
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Equal(1, OnDisk()["musicStatus"]);
    }
}

/// <summary>Stored values the game never writes are repaired at start-up, and every screen starts from them.</summary>
public class AppStateRepairTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vj-repair-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Writes a whole preferences file around the given lines. Store(("curDiffId", "9")) gives the
    /// header, curDiffId=9, L7=1 and end. Level 7 is always included as a witness that a repair
    /// leaves other values alone.
    /// </summary>
    void Store(params (string key, string value)[] lines)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.txt"),
            "# video jigsaw preferences v1\n" + string.Concat(lines.Select(l => $"{l.key}={l.value}\n")) + "L7=1\nend\n");
    }

    /// <summary>
    /// The difficulty and a negative amount go to the nearest allowed value (9 becomes 4, -5
    /// becomes 0), and isRated ends as 0 or 1. The music status is different: anything but 0 or 1
    /// becomes 1, even -1.
    /// </summary>
    [Theory]
    [InlineData("curDiffId", "-1", 0)]
    [InlineData("curDiffId", "-2147483648", 0)]
    [InlineData("curDiffId", "5", 4)]
    [InlineData("curDiffId", "9", 4)]
    [InlineData("curDiffId", "2147483647", 4)]
    [InlineData("curDiffId", "4", 4)]
    [InlineData("curDiffId", "0", 0)]
    [InlineData("musicStatus", "-1", 1)]
    [InlineData("musicStatus", "3", 1)]
    [InlineData("musicStatus", "2", 1)] // the advert's pause ended with the game: music on
    [InlineData("musicStatus", "0", 0)]
    [InlineData("isRated", "7", 1)]
    [InlineData("isRated", "-3", 0)]
    [InlineData("amountCompleted", "-5", 0)]
    [InlineData("amountCompleted", "12", 12)]
    public void An_out_of_range_value_is_repaired_at_start_and_the_menu_opens(string key, string stored, int expected)
    {
        Store((key, stored));
        using var g = new TestGame(dataDir: dir);
        g.StepSeconds(2.6); // start hooks (the menu reads the difficulty), logo gone
        Assert.True(Menu.go.ActiveInHierarchy);
        // The raw store is checked before the test reads State.curDiffId, because that getter
        // repairs the value itself and would hide a start-up that did not.
        Assert.Equal(expected, g.Host.Prefs.GetInt(key));
        int tab = State.curDiffId;
        Assert.InRange(tab, 0, 4);
        Assert.True(g.Find($"Scroll Levels ({tab})").ActiveSelf);
        Assert.True(State.IsLevelCompleted(7), "the completed level survived the repair");
    }

    /// <summary>
    /// Covers text, nothing at all, a number too large for an int (the limit is 2147483647) and a
    /// fraction. Only the bad line falls back to its default, 0; the amount and level 7 are kept,
    /// unlike with a wholly damaged file, where everything returns to defaults.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("99999999999")]
    [InlineData("1.5")]
    public void A_value_that_is_no_number_starts_on_the_first_tab_and_keeps_every_other_value(string stored)
    {
        Store(("curDiffId", stored), ("amountCompleted", "6"));
        using var g = new TestGame(dataDir: dir);
        g.StepSeconds(2.6);
        Assert.True(Menu.go.ActiveInHierarchy);
        Assert.Equal(0, State.curDiffId);
        Assert.True(g.Find("Scroll Levels (0)").ActiveSelf);
        Assert.True(State.IsLevelCompleted(7), "a completed level was lost over one bad line");
        Assert.Equal(6, State.amountCompleted);
        // The original file is kept beside it, not deleted.
        Assert.Single(Directory.GetFiles(dir, "prefs.txt.corrupt-*"));
    }
}
