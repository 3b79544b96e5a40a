/*
 * Checks where the desktop program puts its data and log, how it carries an old log over, and how
 * it finds its content folder and a font. Environment variables are passed in as delegates, as are
 * the fontconfig answer and the file check for the font, so a case can set them without touching
 * the machine; the last test asks the real fc-match instead. Cases that need real folders build
 * them under root, a new temporary folder that Dispose removes. xUnit makes a new instance for
 * each case, so each starts with an empty root.
 */
using Engine;
using VideoJigsaw.Desktop;

namespace Package.Tests;

public sealed class PathsTests : IDisposable
{
    readonly string root = Support.TempDir("paths");
    /// <summary>
    /// An IOException here is swallowed so that a folder that is missing or still in use does not
    /// fail a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>
    /// Takes the place of the process environment: a name not listed gives null, like an unset
    /// variable, while one listed as "" gives the empty string. Naming a variable twice throws in
    /// ToDictionary.
    /// </summary>
    static Func<string, string?> Env(params (string k, string v)[] vars)
    {
        var d = vars.ToDictionary(v => v.k, v => v.v);
        return k => d.GetValueOrDefault(k);
    }

    /// <summary>
    /// Only an absolute path in a variable counts. Empty and relative values fall back to the
    /// folders under HOME, and each variable is judged by itself: the last row takes the data
    /// folder from its variable and the log folder from HOME.
    /// </summary>
    [Theory]
    // variables set                                  data folder                               log folder
    [InlineData("/x/data", "/x/state", "/home/p", "/x/data/video-jigsaw", "/x/state/video-jigsaw")]
    [InlineData("", "", "/home/p", "/home/p/.local/share/video-jigsaw", "/home/p/.local/state/video-jigsaw")]
    [InlineData("relative/data", "rel", "/home/p", "/home/p/.local/share/video-jigsaw", "/home/p/.local/state/video-jigsaw")]
    [InlineData("/x/data", "", "/home/p", "/x/data/video-jigsaw", "/home/p/.local/state/video-jigsaw")]
    public void Data_and_log_folders_follow_the_xdg_base_directories(string dataHome, string stateHome, string home, string data, string log)
    {
        var env = Env(("XDG_DATA_HOME", dataHome), ("XDG_STATE_HOME", stateHome), ("HOME", home));
        Assert.Equal(data, Paths.DataDir(env));
        Assert.Equal(log, Paths.StateDir(env));
        Assert.Equal(log, Paths.LogDir(null, env));
        // A folder given on the command line keeps every file of the run, the log too.
        Assert.Equal("/given", Paths.LogDir("/given", env));
    }

    [Fact]
    public void An_old_log_moves_once_to_the_state_folder()
    {
        string data = Path.Combine(root, "data"), state = Path.Combine(root, "state");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "game.log"), "2026-01-01 line one\n2026-01-01 line two\n");
        // Null means success; a failed move returns its reason as text. The state folder does not
        // exist yet, so the move has to create it.
        Assert.Null(Paths.MoveOldLog(data, state));
        Assert.False(File.Exists(Path.Combine(data, "game.log")));
        Assert.Equal("2026-01-01 line one\n2026-01-01 line two\n", File.ReadAllText(Path.Combine(state, "game.log")));
        // Nothing left to move: a second start changes nothing.
        File.AppendAllText(Path.Combine(state, "game.log"), "newer\n");
        Assert.Null(Paths.MoveOldLog(data, state));
        Assert.Equal("2026-01-01 line one\n2026-01-01 line two\nnewer\n", File.ReadAllText(Path.Combine(state, "game.log")));
    }

    /// <summary>
    /// The empty old log of the last row must add no blank line in front of the newer text, and its
    /// file still has to go.
    /// </summary>
    [Theory]
    [InlineData("old one\nold two\n", "new one\n", "old one\nold two\nnew one\n")]
    [InlineData("old cut off", "new one\n", "old cut off\nnew one\n")] // a last line without its end keeps the next whole
    [InlineData("", "new one\n", "new one\n")]
    public void An_old_log_beside_a_newer_one_goes_in_front_of_it_and_nothing_is_lost(string old, string newer, string joined)
    {
        string data = Path.Combine(root, "d"), state = Path.Combine(root, "s");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(state);
        File.WriteAllText(Path.Combine(data, "game.log"), old);
        File.WriteAllText(Path.Combine(state, "game.log"), newer);
        Assert.Null(Paths.MoveOldLog(data, state));
        Assert.Equal(joined, File.ReadAllText(Path.Combine(state, "game.log")));
        Assert.False(File.Exists(Path.Combine(data, "game.log")));
        // Joining must leave no helper file behind: game.log is the only name accepted in the
        // state folder.
        Assert.DoesNotContain(Directory.GetFiles(state), f => !f.EndsWith("game.log"));
    }

    [Fact]
    public void A_move_that_cannot_happen_keeps_the_old_log_and_says_why()
    {
        string data = Path.Combine(root, "d2");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "game.log"), "keep me\n");
        // A plain file stands where the parent of the state folder should be, so creating that
        // folder fails whatever rights the test runs with.
        var blocker = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocker, "");
        var why = Paths.MoveOldLog(data, Path.Combine(blocker, "state"));
        Assert.NotNull(why);
        Assert.Equal("keep me\n", File.ReadAllText(Path.Combine(data, "game.log")));
        // The same folder for both (--data-dir): nothing to move.
        Assert.Null(Paths.MoveOldLog(data, data));
        // One file is both the old and the new log here; joining it to itself or deleting the
        // "old" one would lose or double its lines.
        Assert.True(File.Exists(Path.Combine(data, "game.log")));
    }

    /// <summary>
    /// The ui subfolder is what makes a folder count as real content; a bare folder is passed over.
    /// </summary>
    void MakeContent(string dir) => Directory.CreateDirectory(Path.Combine(dir, "ui"));

    [Fact]
    public void Content_is_looked_up_in_order_and_only_real_content_counts_after_the_explicit_choices()
    {
        // An installed layout: <prefix>/lib/videojigsaw/ holds the program.
        string prefix = Path.Combine(root, "prefix"), program = Path.Combine(prefix, "lib", "videojigsaw");
        string beside = Path.Combine(program, "content"), share = Path.Combine(prefix, "share", "videojigsaw");
        string xdgA = Path.Combine(root, "xdgA"), xdgB = Path.Combine(root, "xdgB");
        Directory.CreateDirectory(program);
        string given = Path.Combine(root, "given"), vj = Path.Combine(root, "vj");
        var env = Env(("VJ_CONTENT", vj), ("XDG_DATA_DIRS", $"relative/dir:{xdgA}:{xdgB}/"));
        var noVj = Env(("XDG_DATA_DIRS", $"{xdgA}:{xdgB}"));

        // Explicit choices win even before they exist (the program then says the folder is missing).
        Assert.Equal(given, ContentFolder.Find(given, env, program));
        Assert.Equal(vj, ContentFolder.Find(null, env, program));
        // Nothing anywhere: the fallback names the folder beside the program.
        Assert.Equal(beside, ContentFolder.Find(null, noVj, program));

        // Content is added from the last place in the order to the first, so each new folder has
        // to win over the one found before it: xdgB, xdgA, the share folder of the prefix, then
        // the folder beside the program.
        MakeContent(Path.Combine(xdgB, "videojigsaw"));
        Assert.Equal(Path.Combine(xdgB, "videojigsaw"), ContentFolder.Find(null, noVj, program));
        MakeContent(Path.Combine(xdgA, "videojigsaw"));
        Assert.Equal(Path.Combine(xdgA, "videojigsaw"), ContentFolder.Find(null, noVj, program));
        MakeContent(share);
        Assert.Equal(share, ContentFolder.Find(null, noVj, program));
        // An empty folder beside the program does not hide the installed content.
        Directory.CreateDirectory(beside);
        Assert.Equal(share, ContentFolder.Find(null, noVj, program));
        MakeContent(beside);
        Assert.Equal(beside, ContentFolder.Find(null, noVj, program));

        // A program in <prefix>/bin finds <prefix>/share/videojigsaw one level up.
        string bin = Path.Combine(prefix, "bin");
        Directory.CreateDirectory(bin);
        Assert.Equal(share, ContentFolder.Find(null, noVj, bin));
        // Without XDG_DATA_DIRS the standard folders are looked at.
        var order = ContentFolder.Candidates(null, Env(), bin).Select(c => c.path).ToList();
        // The share folder is tried both one and two levels above the program. From prefix/bin
        // that gives prefix/share and root/share; from prefix/lib/videojigsaw the second step is
        // the one that reaches prefix/share.
        Assert.Equal(new[] { Path.Combine(bin, "content"), share, Path.Combine(root, "share", "videojigsaw"), "/usr/local/share/videojigsaw", "/usr/share/videojigsaw" }, order);
    }

    [Fact]
    public void The_font_comes_from_vj_font_the_content_or_fontconfig_never_one_fixed_path()
    {
        var content = Path.Combine(root, "content");
        var exists = new HashSet<string> { "/fc/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" };
        string? fc = "/fc/DejaVuSans-Bold.ttf";
        // The lambda captures the variable fc, not its value, so the loop below changes the
        // fontconfig answer just by assigning to it.
        string? Find(Func<string, string?> env) => FontFile.Find(content, env, _ => fc, exists.Contains);

        // This path is not in the exists set, so VJ_FONT is taken as given, without a check that
        // the file is there.
        Assert.Equal("/mine.ttf", Find(Env(("VJ_FONT", "/mine.ttf"))));
        Assert.Equal("/fc/DejaVuSans-Bold.ttf", Find(Env()));
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        // The LICENSE file must not be picked as a font, though it lies in the same folder.
        File.WriteAllText(Path.Combine(content, "fonts", "LICENSE"), "");
        File.WriteAllText(Path.Combine(content, "fonts", "Bundled.ttf"), "");
        Assert.Equal(Path.Combine(content, "fonts", "Bundled.ttf"), Find(Env()));
        // The bundled font would win over every fontconfig answer tried below, so it has to go
        // first.
        Directory.Delete(Path.Combine(content, "fonts"), true);
        // fontconfig answering with a file that is gone, a bitmap font or nothing: the known places.
        foreach (var answer in new[] { "/fc/gone.ttf", "/fc/misc/6x13.pcf.gz", null, "" })
        {
            fc = answer;
            Assert.Equal("/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", Find(Env()));
        }
        // With no file left in any known place the answer is null, not an exception.
        exists.Clear();
        Assert.Null(Find(Env()));
    }

    [Fact]
    public void Fontconfig_on_this_machine_names_a_bold_font_that_exists()
    {
        // Fails instead of skipping, so a machine without fontconfig cannot pass unnoticed.
        if (!Support.OnPath("fc-match")) Assert.Fail("fc-match missing: scripts/setup.sh installs fontconfig");
        var f = FontFile.FcMatch(FontFile.Pattern);
        Assert.NotNull(f);
        Assert.True(File.Exists(f), f);
        // With no content folder and no variables set, fontconfig is the first source left, so
        // Find must return the very file FcMatch named.
        Assert.Equal(f, FontFile.Find(null, _ => null, FontFile.FcMatch, File.Exists));
        Assert.Contains("Bold", Path.GetFileName(f));
    }
}
