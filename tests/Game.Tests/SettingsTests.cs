/*
 * Checks how EngineSettings and GameSettings turn named text values into typed settings, defaults
 * and notes. Env builds the source from a dictionary, so each reading test states the variables it
 * depends on and then looks at the record that Read returns. The last two tests work on the
 * repository itself: one searches the program sources for direct reads of the variables, the other
 * holds the README table against the Variables lists. Those two need a checkout, since they start
 * from ContentFolder.RepositoryRoot.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

public class SettingsTests
{
    /// <summary>
    /// Takes names and values in turn, so the count must be even: an odd one runs past the end of
    /// the array. A repeated name keeps its last value, and no arguments give an empty source.
    /// </summary>
    static SettingsSource Env(params string[] pairs)
    {
        var d = new Dictionary<string, string>();
        for (int i = 0; i < pairs.Length; i += 2) d[pairs[i]] = pairs[i + 1];
        return new SettingsSource(d);
    }

    [Fact]
    public void Nothing_set_gives_every_default()
    {
        var e = EngineSettings.Read(Env());
        Assert.Equal("ffmpeg", e.Ffmpeg);
        Assert.Equal("ffprobe", e.Ffprobe);
        Assert.Null(e.Content);
        Assert.Null(e.Font);
        Assert.True(e.VSync);
        Assert.False(e.MemCheck);
        // Falling back to a default is normal, so it must not leave a note.
        Assert.Empty(e.Notes);
        var g = GameSettings.Read(Env());
        Assert.Null(g.ClipBase);
        Assert.Equal("https://videojigsaw.example.com/store", g.AppUrl);
        Assert.Equal("house/interstitial-main", g.AdUnit);
        Assert.False(g.AdsOff);
        Assert.Empty(g.Notes);
    }

    [Theory]
    // new name only, old name only (with a note), both (the new one wins, no note), empty counts as unset
    [InlineData("/opt/ff/ffmpeg", false, "VJ_FFMPEG", "/opt/ff/ffmpeg")]
    [InlineData("/old/ffmpeg", true, "VIDEOJIGSAW_FFMPEG", "/old/ffmpeg")]
    [InlineData("/new/ffmpeg", false, "VJ_FFMPEG", "/new/ffmpeg", "VIDEOJIGSAW_FFMPEG", "/old/ffmpeg")]
    [InlineData("/old/ffmpeg", true, "VJ_FFMPEG", "  ", "VIDEOJIGSAW_FFMPEG", "/old/ffmpeg")]
    [InlineData("ffmpeg", false, "VJ_FFMPEG", "")]
    public void The_ffmpeg_path_reads_the_new_name_then_the_old_one(string expected, bool oldNameNote, params string[] env)
    {
        // xUnit gathers the values after the bool into env, so the third row passes four strings,
        // which make two variables. In the fourth row the new name holds only spaces, so the old
        // name is read and noted.
        var e = EngineSettings.Read(Env(env));
        Assert.Equal(expected, e.Ffmpeg);
        Assert.Equal(oldNameNote, e.Notes.Any(n => n.Contains("VIDEOJIGSAW_FFMPEG is an old name: use VJ_FFMPEG")));
    }

    [Fact]
    public void The_ffprobe_path_keeps_its_old_name_too()
    {
        Assert.Equal("/a/ffprobe", EngineSettings.Read(Env("VIDEOJIGSAW_FFPROBE", "/a/ffprobe")).Ffprobe);
        Assert.Equal("/b/ffprobe", EngineSettings.Read(Env("VJ_FFPROBE", "/b/ffprobe", "VIDEOJIGSAW_FFPROBE", "/a/ffprobe")).Ffprobe);
    }

    [Theory]
    [InlineData("0", false, false)]
    [InlineData("off", false, false)]
    [InlineData("FALSE", false, false)]
    [InlineData("no", false, false)]
    [InlineData("1", true, false)]
    [InlineData(" On ", true, false)]
    [InlineData("yes", true, false)]
    [InlineData("sometimes", true, true)]   // not understood: the default, and a note saying so
    public void On_off_settings_take_the_usual_spellings(string value, bool vsync, bool note)
    {
        // VSync is true by default, so the false rows show a value overriding it, whatever its
        // case. The unknown word falls back to true.
        var e = EngineSettings.Read(Env("VJ_VSYNC", value));
        Assert.Equal(vsync, e.VSync);
        Assert.Equal(note, e.Notes.Any(n => n.Contains("VJ_VSYNC=sometimes is not understood")));
    }

    /// <summary>
    /// The variable says whether adverts are on while AdsOff says the reverse, so "off" gives true.
    /// An empty value counts as unset and leaves adverts on.
    /// </summary>
    [Theory]
    [InlineData("off", true)]
    [InlineData("OFF", true)]
    [InlineData("0", true)]
    [InlineData("on", false)]
    [InlineData("", false)]
    public void Adverts_are_switched_off_by_VJ_ADS(string value, bool off) =>
        Assert.Equal(off, GameSettings.Read(Env("VJ_ADS", value)).AdsOff);

    [Fact]
    public void Game_settings_and_paths_are_read()
    {
        var g = GameSettings.Read(Env("VJ_CLIP_BASE", "https://cdn.example.org/vj/", "VJ_APP_URL", "https://store.example.org/x", "VJ_AD_UNIT", "house/other"));
        Assert.Equal("https://cdn.example.org/vj/", g.ClipBase);
        Assert.Equal("https://store.example.org/x", g.AppUrl);
        Assert.Equal("house/other", g.AdUnit);
        var e = EngineSettings.Read(Env("VJ_CONTENT", "rel/content", "VJ_FONT", "/f/font.ttf", "VJ_MEMCHECK", "1"));
        // A relative content path is made absolute against the current directory.
        Assert.Equal(Path.GetFullPath("rel/content"), e.Content);
        Assert.Equal("/f/font.ttf", e.Font);
        Assert.True(e.MemCheck);
    }

    /// <summary>Settings are read in one place: a program file that reads one of our variables itself escapes the table, the old names and the notes.</summary>
    [Fact]
    public void No_program_file_reads_our_variables_around_the_settings()
    {
        var root = ContentFolder.RepositoryRoot();
        Assert.NotNull(root);
        var offenders = new List<string>();
        // The tests folder is not searched, as tests may read these variables directly.
        foreach (var top in new[] { "src", "tools", "bench" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root!, top), "*.cs", SearchOption.AllDirectories))
            {
                // Build output can hold generated sources, which are not program files.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                var text = File.ReadAllText(file);
                // Matches a literal name that opens the argument, such as
                // GetEnvironmentVariable("VJ_FONT"), with white space allowed before the quote.
                if (System.Text.RegularExpressions.Regex.IsMatch(text, @"GetEnvironmentVariable\(\s*""(VJ_|VIDEOJIGSAW_)"))
                    offenders.Add(Path.GetRelativePath(root!, file));
            }
        Assert.Empty(offenders);
    }

    /// <summary>The README's table is the player's list of settings: every variable read must be in it, with its default.</summary>
    [Fact]
    public void The_readme_lists_every_setting_with_its_default()
    {
        var root = ContentFolder.RepositoryRoot();
        Assert.NotNull(root);
        var rows = File.ReadAllLines(Path.Combine(root!, "README.md")).Where(l => l.StartsWith("| `VJ_", StringComparison.Ordinal)).ToList();
        foreach (var s in EngineSettings.Variables.Concat(GameSettings.Variables))
        {
            Assert.StartsWith("VJ_", s.Name);
            // The closing backtick in the prefix stops a name from matching a longer one that
            // begins with it. Two rows for one name make SingleOrDefault throw.
            var row = rows.SingleOrDefault(r => r.StartsWith($"| `{s.Name}`", StringComparison.Ordinal));
            Assert.True(row != null, $"{s.Name} is missing from the README's settings table");
            Assert.Contains(s.Default, row);
            foreach (var old in s.OldNames) Assert.Contains(old, row);
        }
    }
}
