/*
 * Checks the translations inside the package that the InstalledPackage fixture builds once and
 * unpacks under pkg.Root. Two tests read files straight from that tree; the theory starts the
 * unpacked command through pkg.Play and compares the first line it prints. The "package"
 * collection shares the one fixture with PackageTests, so a test here must leave the tree as it
 * found it.
 */
using System.IO.Compression;

namespace Package.Tests;

/// <summary>
/// The installed package in the player's language: the catalogues where the program finds
/// them, the command line answering in German, French and Spanish, the desktop entry, the
/// AppStream metadata and the man page translated.
/// </summary>
[Collection("package")]
public sealed class LanguagePackageTests(InstalledPackage pkg)
{
    const string Id = "io.github.videojigsaw.VideoJigsaw";

    [Fact]
    public void The_catalogues_lie_in_usr_share_locale_and_nowhere_else()
    {
        foreach (var lang in new[] { "de", "es", "fr" })
            Assert.True(File.Exists(Path.Combine(pkg.Root, "usr/share/locale", lang, "LC_MESSAGES/videojigsaw.mo")), $"no {lang} catalogue");
        // Both packages are unpacked into this root, so a stray catalogue from either one fails
        // here, for example one beside the program in usr/lib.
        Assert.DoesNotContain(Directory.GetFiles(pkg.Root, "*.mo", SearchOption.AllDirectories), f => !f.Contains("/usr/share/locale/"));
    }

    [Theory]
    [InlineData("LANGUAGE", "de", "--help", "Aufruf: videojigsaw [Optionen] [DATEI]")]
    [InlineData("LANG", "es_ES.UTF-8", "--help", "Uso: videojigsaw [opciones] [ARCHIVO]")]
    [InlineData("LANG", "fr_FR.UTF-8", "--nope", "VideoJigsaw: option inconnue «\u00a0--nope\u00a0»")]
    [InlineData("LC_ALL", "C", "--nope", "VideoJigsaw: unknown option '--nope'")]
    public void The_installed_game_speaks_the_players_language(string variable, string value, string arg, string first)
    {
        var home = Support.TempDir("lang-home");
        try
        {
            // The initializer assigns in order, so [variable] must come last: it replaces the null
            // of its own entry and leaves the other three cleared.
            var r = pkg.Play(home, new[] { arg }, new Dictionary<string, string?>
            {
                ["LANGUAGE"] = null, ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = null, [variable] = value,
            });
            // Help is read from standard output, the unknown option message from standard error.
            // The added newline makes the whole first line match, not just its beginning.
            Assert.StartsWith(first + "\n", arg == "--help" ? r.Out : r.Err);
        }
        finally { Directory.Delete(home, true); }
    }

    [Fact]
    public void The_desktop_entry_the_metainfo_and_the_man_page_are_translated()
    {
        var entry = File.ReadAllLines(Path.Combine(pkg.Root, $"usr/share/applications/{Id}.desktop"));
        // Four keys in three languages make twelve lines to find, such as one starting with
        // "Name[de]=".
        foreach (var key in new[] { "Name", "GenericName", "Comment", "Keywords" })
            foreach (var lang in new[] { "de", "es", "fr" })
                Assert.Contains(entry, l => l.StartsWith($"{key}[{lang}]=", StringComparison.Ordinal));
        Assert.Contains("Comment[de]=Puzzles lösen, deren Teile einen Videoclip weiterspielen", entry);
        var xml = File.ReadAllText(Path.Combine(pkg.Root, $"usr/share/metainfo/{Id}.metainfo.xml"));
        Assert.Contains("<summary xml:lang=\"fr\">Des puzzles dont les pièces continuent de jouer</summary>", xml);
        foreach (var lang in new[] { "de", "es", "fr" })
        {
            var man = Path.Combine(pkg.Root, "usr/share/man", lang, "man6/videojigsaw.6.gz");
            Assert.True(File.Exists(man), $"no {lang} man page");
            using var z = new GZipStream(File.OpenRead(man), CompressionMode.Decompress);
            var text = new StreamReader(z).ReadToEnd();
            Assert.Contains(".TH VIDEOJIGSAW 6", text);
            // The header above is the same in each language, so this is what catches an English
            // page under a translated path.
            Assert.DoesNotContain("jigsaw puzzles whose pieces keep playing", text);
        }
    }
}
