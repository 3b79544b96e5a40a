/*
 * Checks which language Tr and LanguageChoice settle on, and that the texts then shown are right,
 * drawable and small enough for their boxes. Tests hand Tr.Configure a made-up environment from
 * Env and a list of catalogue folders, and then build a game or ask for texts directly. A change
 * while the game runs goes through PlayerSettings.language followed by RaiseChanged, after which
 * the scene's texts are read again by object name. Tr holds its state statically, so it is reset
 * before and after each test, and Configure comes before the game is built.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// The player's language: which catalogue the environment and the settings pick, the plural
/// forms, the fallback to English, the English texts left exactly as written, the font's
/// coverage of every translation and the fit of the longest ones.
/// </summary>
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// In alphabetical order: the test of Tr.Available compares the sequence and not just the set.
    /// </summary>
    static readonly string[] Shipped = { "de", "es", "fr" };

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one and clears what
    /// an earlier test configured.
    /// </summary>
    public LanguageTests() { Tr.Reset(); Log.EchoToStderr = false; }

    public void Dispose() => Tr.Reset();

    /// <summary>The catalogues the build put next to the tests.</summary>
    static string Catalogues => Tr.ProgramFolder;

    /// <summary>A text of the scene by its object's name, shown or hidden.</summary>
    static Text TextOf(TestGame g, string name)
    {
        // Searches depth first and returns the first object of that name. It follows Children
        // whatever their active state, which is how hidden texts are found too.
        static SceneObject? In(SceneObject o, string n) => o.Name == n ? o : o.Children.Select(c => In(c, n)).FirstOrDefault(f => f != null);
        // A wrong name throws here with the name in the message, instead of failing later on a
        // null.
        return (In(g.Find("Canvas"), name) ?? throw new InvalidOperationException("no object " + name)).GetRequired<Text>();
    }

    /// <summary>A text anywhere in the scene (the canvas or the wide window's side panels) by its object's name, shown or hidden.</summary>
    static Text AnyTextOf(TestGame g, string name)
    {
        // The same search, started from each root of the scene in turn, because the side panels do
        // not hang under the canvas.
        static SceneObject? In(SceneObject o, string n) => o.Name == n ? o : o.Children.Select(c => In(c, n)).FirstOrDefault(f => f != null);
        return (g.Scene.Roots.Select(r => In(r, name)).FirstOrDefault(f => f != null) ?? throw new InvalidOperationException("no object " + name)).GetRequired<Text>();
    }

    /// <summary>
    /// Turns "NAME=value NAME=value" into a lookup that stands in for the process environment, so
    /// no test depends on the machine's own locale. A variable that is not listed gives null.
    /// </summary>
    static Func<string, string?> Env(string vars)
    {
        var d = new Dictionary<string, string>();
        foreach (var pair in vars.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first equals sign only, so a value may contain others.
            var kv = pair.Split('=', 2);
            d[kv[0]] = kv[1];
        }
        return name => d.GetValueOrDefault(name);
    }

    public static TheoryData<string, string, string> Choices => new()
    {
        // environment, the player's choice, the language used (catalogues: de, es, fr, pt_BR)
        { "", "", "en" },
        { "LANG=de_DE.UTF-8", "", "de" },
        { "LANG=de_AT.UTF-8@euro", "", "de" },
        { "LANG=fr_CA.UTF-8", "", "fr" },
        { "LANG=ja_JP.UTF-8", "", "en" },
        { "LANG=pt_BR.UTF-8", "", "pt_BR" },
        { "LANG=pt_PT.UTF-8", "", "en" },
        // LANGUAGE comes first, a list tried in turn; a missing language is skipped
        { "LANGUAGE=fr:de LANG=de_DE.UTF-8", "", "fr" },
        { "LANGUAGE=it:es LANG=de_DE.UTF-8", "", "es" },
        { "LANGUAGE=it LANG=de_DE.UTF-8", "", "de" },
        { "LANGUAGE=es", "", "es" },
        { "LANGUAGE=fr LANG=C.UTF-8", "", "fr" },
        // English in the list is the source: it ends the search
        { "LANGUAGE=en:de LANG=de_DE.UTF-8", "", "en" },
        { "LANGUAGE=en_GB LANG=de_DE.UTF-8", "", "en" },
        // the C locale asks for the untranslated texts: LANGUAGE is ignored
        { "LANGUAGE=fr LANG=C", "", "en" },
        { "LANGUAGE=fr LC_ALL=POSIX LANG=de_DE.UTF-8", "", "en" },
        // LC_ALL over LC_MESSAGES over LANG
        { "LC_ALL=es_ES.UTF-8 LC_MESSAGES=de_DE.UTF-8 LANG=fr_FR.UTF-8", "", "es" },
        { "LC_MESSAGES=de_DE.UTF-8 LANG=fr_FR.UTF-8", "", "de" },
        { "LANGUAGE= LANG=fr_FR.UTF-8", "", "fr" },
        // the player's choice wins; one without a catalogue leaves the environment's
        { "LANG=de_DE.UTF-8", "es", "es" },
        { "LANGUAGE=fr LANG=de_DE.UTF-8", "en", "en" },
        { "LANG=de_DE.UTF-8", "it", "de" },
        { "LANG=C", "fr", "fr" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheLanguageFollowsTheSettingThenLanguageThenTheLocale(string env, string chosen, string expected)
    {
        // Pick gets the catalogues as a predicate, so the choice is tested without files and with
        // pt_BR, which is not among the shipped languages. That entry shows that a territory
        // counts: pt_BR is matched, while pt_PT does not fall to it and ends in English.
        var have = new HashSet<string> { "de", "es", "fr", "pt_BR" };
        Assert.Equal(expected, LanguageChoice.Pick(chosen, Env(env), have.Contains));
    }

    [Fact]
    public void TheBuildShipsACatalogueForEachLanguageAndTheyAreFound()
    {
        Tr.Configure(Env(""), new[] { Catalogues });
        // Called with no variables set: what is available depends on the folders, not on the
        // language chosen.
        Assert.Equal(Shipped, Tr.Available());
        foreach (var lang in Shipped)
        {
            // No catalogue carries the territory XX, so finding one proves the fall back from
            // language and territory to the language alone.
            Tr.Configure(Env("LANG=" + lang + "_XX.UTF-8"), new[] { Catalogues });
            Assert.Equal(lang, Tr.Language);
            // A text that differs from the English shows that the catalogue was really read and
            // not merely found.
            Assert.NotEqual("Exit the game?", Tr._("Exit the game?"));
        }
    }

    public static TheoryData<string, long, string> Plurals => new()
    {
        // German and Spanish: one for 1 only; French: one for 0 and 1
        { "de", 0, "weitere." }, { "de", 1, "weiteres." }, { "de", 2, "weitere." }, { "de", 21, "weitere." },
        { "es", 0, "elementos más." }, { "es", 1, "elemento más." }, { "es", 2, "elementos más." },
        { "fr", 0, "autre élément." }, { "fr", 1, "autre élément." }, { "fr", 2, "autres éléments." }, { "fr", 100, "autres éléments." },
        { "en", 1, "more." }, { "en", 5, "more." },
    };

    [Theory]
    [MemberData(nameof(Plurals))]
    public void CountedTextsTakeTheLanguagesPluralForm(string lang, long n, string ending)
    {
        // LANGUAGE is enough by itself here, with no locale variable set.
        Tr.Configure(Env("LANGUAGE=" + lang), new[] { Catalogues });
        // Singular and plural source are the same sentence, so a differing ending can only come
        // from the catalogue's plural forms. The result still has its placeholders, since _n picks
        // a form and does not fill it in.
        var text = Tr._n("The game's content folder {0} is incomplete: missing {1} and {2} more.",
                         "The game's content folder {0} is incomplete: missing {1} and {2} more.", n);
        Assert.EndsWith(ending, text);
        Assert.Contains("{2}", text);
    }

    [Fact]
    public void EachCatalogueDeclaresItsLanguagesPluralRule()
    {
        // French differs from the other two at 0: n > 1 is false for 0, which gives the singular,
        // while n != 1 is true for 0 and gives the plural.
        var expected = new Dictionary<string, string>
        {
            ["de"] = "nplurals=2; plural=(n != 1);",
            ["es"] = "nplurals=2; plural=(n != 1);",
            ["fr"] = "nplurals=2; plural=(n > 1);",
        };
        foreach (var lang in Shipped)
        {
            // In a gettext catalogue the entry with the empty message id holds the header, and its
            // first form is the header's whole text.
            var header = Tr.ReadCatalogue(Tr.CataloguePath(Catalogues, lang))[""][0];
            Assert.Contains("Plural-Forms: " + expected[lang], header);
            Assert.Contains("Language: " + lang, header);
        }
    }

    public static TheoryData<string, string> Corrupt => new()
    {
        { "random bytes", "random" },
        { "cut short", "truncated" },
        { "empty", "empty" },
        { "a text file", "text" },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void ACorruptCatalogueLeavesTheGameInEnglishWithALogLine(string what, string kind)
    {
        // A fresh folder name for each case, so cases cannot see each other's files; the finally
        // block deletes it.
        var dir = Path.Combine(Path.GetTempPath(), "vj-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Tr.CataloguePath(dir, "de");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The truncated case cuts the real German catalogue to a third, so its beginning is
            // still genuine and reading has to notice that the rest is missing.
            var good = File.ReadAllBytes(Tr.CataloguePath(Catalogues, "de"));
            // The random case takes 4000 bytes with a fixed seed, so each run meets the same
            // contents. The last case is the source form of a catalogue where the compiled one is
            // expected.
            byte[] bytes = kind switch
            {
                "random" => new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 4000),
                "truncated" => good[..(good.Length / 3)],
                "empty" => Array.Empty<byte>(),
                _ => "msgid \"Exit the game?\"\nmsgstr \"Spiel beenden?\"\n"u8.ToArray(),
            };
            File.WriteAllBytes(path, bytes);
            // Marked before the first Configure, so the count at the end covers all three calls of
            // this test.
            long before = Log.Mark();
            Tr.Configure(Env("LANG=de_DE.UTF-8"), new[] { dir });
            Assert.Equal("en", Tr.Language);
            Assert.Equal("Exit the game?", Tr._("Exit the game?"));
            // The plural fallback uses the English rule: 3 takes the plural source, with the
            // placeholder left in.
            Assert.Equal("{0} moves", Tr._n("{0} move", "{0} moves", 3));
            var lines = Log.Since(before).ToList();
            Assert.Contains(lines, l => l.Contains($"language de: the catalogue {path} cannot be read") && l.Contains("English"));
            // Passed over from then on: logged once, and a good catalogue further on serves.
            Tr.Configure(Env("LANGUAGE=de:fr"), new[] { dir });
            // French is not in this folder either, so the list runs out and English remains.
            Assert.Equal("en", Tr.Language);
            // The same language is now found in the second folder: a broken file rules out that
            // file and not the language.
            Tr.Configure(Env("LANG=de_DE.UTF-8"), new[] { dir, Catalogues });
            Assert.Equal("de", Tr.Language);
            Assert.Equal("Spiel beenden?", Tr._("Exit the game?"));
            // Three Configure calls went past the broken file, but it was reported once.
            Assert.Single(Log.Since(before), l => l.Contains("cannot be read"));
            // The parameter is there to name the case in the test list; this discard counts as its
            // use.
            _ = what;
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ABrokenCatalogueGivesWayToTheNextPreference()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vj-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both languages are present, but German is three bytes of rubbish and French a copy
            // of the real file. The first preference must fail and the second be taken.
            foreach (var lang in new[] { "de", "fr" })
            {
                var path = Tr.CataloguePath(dir, lang);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (lang == "de") File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
                else File.Copy(Tr.CataloguePath(Catalogues, lang), path);
            }
            Tr.Configure(Env("LANGUAGE=de:fr"), new[] { dir });
            Assert.Equal("fr", Tr.Language);
            Assert.Equal("Quitter le jeu\u00a0?", Tr._("Exit the game?"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AMissingCatalogueIsEnglishWithoutComplaint()
    {
        long before = Log.Mark();
        // None of the three languages has a catalogue and the second folder does not exist. Both
        // are ordinary situations, so unlike a broken file they leave no line in the log.
        Tr.Configure(Env("LANGUAGE=it:nl LANG=pl_PL.UTF-8"), new[] { Catalogues, "/nonexistent/locale" });
        Assert.Equal("en", Tr.Language);
        Assert.Equal("No internet connection", Tr._("No internet connection"));
        Assert.DoesNotContain(Log.Since(before), l => l.Contains("catalogue"));
    }

    /// <summary>The texts the game shows, as written in its own English.</summary>
    static readonly (string obj, string text)[] EnglishScene =
    {
        ("exitText", "Exit the game?"),
        ("noInternetText", "No internet connection"),
        ("rateText", "Enjoying Video Jigsaw?\nPlease rate the game!"),
        ("menuTitle", "Video Jigsaw"),
        ("btnNewBoardText", "New board"),
        ("btnHintText", "Hint"),
        ("btnPreviewText", "Preview"),
        ("keyHintText", "arrows move \u00b7 Enter picks up \u00b7 H hint \u00b7 P picture \u00b7 Esc back"),
    };

    [Theory]
    [InlineData("")]
    [InlineData("LANG=en_US.UTF-8")]
    [InlineData("LANGUAGE=en_GB:de LANG=de_DE.UTF-8")]
    [InlineData("LC_ALL=C LANGUAGE=de")]
    public void EnglishTextsStayExactlyAsWritten(string env)
    {
        // These environments reach English by different roads: nothing set, an English locale,
        // English ahead of German in the list, and the C locale, which makes LANGUAGE count for
        // nothing.
        Tr.Configure(Env(env), new[] { Catalogues });
        using var g = new TestGame();
        g.Step(2);
        Assert.Equal("en", Tr.Language);
        // The scene's texts are compared whole, so a changed line break or punctuation mark fails
        // here too.
        foreach (var (obj, text) in EnglishScene) Assert.Equal(text, TextOf(g, obj).text);
        Assert.Equal("The level server is not answering.\nStill trying\u2026", LoadScreen.TEXT_SERVER);
        Assert.Equal("This clip cannot be played.\nTrying another level\u2026", LoadScreen.TEXT_UNPLAYABLE);
        Assert.Equal("The clip cannot be saved:\nthe disk is full or read-only.", LoadScreen.TEXT_WRITE);
        // Level ids count from 0 and the player's numbers from 1: id 5 is shown as 6.
        Assert.Equal("Level 6", LoadScreen.LevelText(5));
        // With 1048576 bytes to the MB, 1258291 is 1.2 and 3565158 is 3.4, and their ratio of
        // 0.353 is shown as 35 %.
        Assert.Equal("1.2 of 3.4 MB (35 %)", LoadScreen.Progress(1258291, 3565158));
        // A total of 0 means the size is not known: the text gives the amount alone, here 716800 /
        // 1024 = 700 KB, without a percentage.
        Assert.Equal("700 KB", LoadScreen.Progress(716800, 0));
        Assert.Equal("Video Jigsaw stopped because of an unexpected error. Your progress is saved.\n\nThe details are in /x/game.log.", Faults.DialogText("/x/game.log"));
        // The board's progress texts.
        Assert.Equal("Level 7 solved in 1:23 \u00b7 14 moves", ProgressTexts.Solved(7, 83.9, 14, false));
        // One move takes the singular. The line before gave 83.9 seconds and got the same 1:23, so
        // parts of a second are dropped and not rounded.
        Assert.Equal("Level 7 solved in 1:23 \u00b7 1 move \u00b7 New best", ProgressTexts.Solved(7, 83, 1, true));
        // 3723 seconds is 3600 + 2 * 60 + 3. Hours appear once there are any, and the minutes then
        // get two digits.
        Assert.Equal("Solved in 1:02:03 \u00b7 0 moves", ProgressTexts.SolvedOwn(3723, 0));
        Assert.Equal("1:23 \u00b7 14 moves", ProgressTexts.TimeAndMoves(83, 14));
        Assert.Equal("0:00 \u00b7 1 move", ProgressTexts.TimeAndMoves(0, 1));
        Assert.Equal("12/25 in place", ProgressTexts.InPlace(12, 25));
        Assert.Equal("1/9 in place", ProgressTexts.InPlace(1, 9));
        Assert.Equal("Best 0:42 \u00b7 6 moves", ProgressTexts.Best(new LevelStats.Entry { BestTime = 42, FewestMoves = 6 }));
        Assert.Equal("Best 0:42 \u00b7 1 move", ProgressTexts.Best(new LevelStats.Entry { BestTime = 42, FewestMoves = 1 }));
        Assert.Equal(("New board", "Sure?", "New best"), (ProgressTexts.NEW_BOARD, ProgressTexts.NEW_BOARD_CONFIRM, ProgressTexts.NEW_BEST));
        Assert.Equal("Progress cannot be saved: the disk is full or read-only.", ProgressTexts.SAVE_FAILED);
        var reasons = new Dictionary<SavedBoards.Unusable, string>
        {
            [SavedBoards.Unusable.Unreadable] = "unreadable",
            [SavedBoards.Unusable.Corrupt] = "corrupt",
            [SavedBoards.Unusable.CutShort] = "cut short",
            [SavedBoards.Unusable.OtherVersion] = "from another version of the game",
            [SavedBoards.Unusable.OtherLevel] = "of another level",
            [SavedBoards.Unusable.OtherGrid] = "of another grid",
        };
        // Compares the table with the enum itself, so a reason added to the enum fails here until
        // its English words are listed.
        Assert.Equal(Enum.GetValues<SavedBoards.Unusable>().Order(), reasons.Keys.Order());
        foreach (var (why, words) in reasons) Assert.Equal($"The saved board was {words}: a new board was dealt.", ProgressTexts.SetAside(why));
    }

    /// <summary>
    /// The same 83 seconds and 3 of 9 pieces in each row: what varies is the move count and so the
    /// plural form. The count 1234 is written without a thousands separator.
    /// </summary>
    public static TheoryData<string, int, string, string> BoardLines => new()
    {
        // language, moves, the line while playing, the completion line with a new best
        { "de", 1, "1:23 \u00b7 1 Zug   3/9 am richtigen Platz", "Level 7 in 1:23 gelöst \u00b7 1 Zug \u00b7 Neuer Rekord" },
        { "de", 0, "1:23 \u00b7 0 Züge   3/9 am richtigen Platz", "Level 7 in 1:23 gelöst \u00b7 0 Züge \u00b7 Neuer Rekord" },
        { "de", 14, "1:23 \u00b7 14 Züge   3/9 am richtigen Platz", "Level 7 in 1:23 gelöst \u00b7 14 Züge \u00b7 Neuer Rekord" },
        // French: the singular for 0 and 1
        { "fr", 0, "1:23 \u00b7 0 coup   3/9 en place", "Niveau 7 résolu en 1:23 \u00b7 0 coup \u00b7 Nouveau record" },
        { "fr", 1, "1:23 \u00b7 1 coup   3/9 en place", "Niveau 7 résolu en 1:23 \u00b7 1 coup \u00b7 Nouveau record" },
        { "fr", 2, "1:23 \u00b7 2 coups   3/9 en place", "Niveau 7 résolu en 1:23 \u00b7 2 coups \u00b7 Nouveau record" },
        { "es", 1, "1:23 \u00b7 1 movimiento   3/9 en su sitio", "Nivel 7 resuelto en 1:23 \u00b7 1 movimiento \u00b7 Nuevo récord" },
        { "es", 1234, "1:23 \u00b7 1234 movimientos   3/9 en su sitio", "Nivel 7 resuelto en 1:23 \u00b7 1234 movimientos \u00b7 Nuevo récord" },
        { "en", 1, "1:23 \u00b7 1 move   3/9 in place", "Level 7 solved in 1:23 \u00b7 1 move \u00b7 New best" },
    };

    [Theory]
    [MemberData(nameof(BoardLines))]
    public void TheBoardsLinesAreWholeSentencesWithTheLanguagesPluralForms(string lang, int moves, string playing, string solved)
    {
        Tr.Configure(Env("LANGUAGE=" + lang), new[] { Catalogues });
        // The playing line is two texts joined by three spaces, so each can be translated as a
        // sentence of its own.
        Assert.Equal(playing, ProgressTexts.TimeAndMoves(83, moves) + "   " + ProgressTexts.InPlace(3, 9));
        Assert.Equal(solved, ProgressTexts.Solved(7, 83, moves, true));
        // The --stats printout is read by scripts: English in every language.
        Assert.Equal("level 7 3x3: best time 1:23, fewest moves 1, solved 1 time",
                     ProgressTexts.StatsLine(new LevelStats.Entry { LevelId = 6, Columns = 3, Rows = 3, BestTime = 83, FewestMoves = 1, Solved = 1 }));
        // Still checked under the row's language, so it shows that the printout does not follow
        // the catalogue.
        Assert.Equal("No level solved yet.", ProgressTexts.STATS_NONE);
    }

    /// <summary>
    /// Goes through one board's life in several languages: a notice about a discarded save, a
    /// question on a button, the progress line, and the completion line. Each must be rebuilt from
    /// its state, as the text already on screen cannot be translated.
    /// </summary>
    [Fact]
    public void TheBoardsButtonsLineNoticeAndCompletionAreWrittenAgainWhenTheLanguageChanges()
    {
        // German is in place before the board exists, so the first texts are already written in
        // it.
        Tr.Configure(Env("LANG=de_DE.UTF-8"), new[] { Catalogues });
        string dir = Path.Combine(Path.GetTempPath(), "vj-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir); // the game's data folder: deleted with the game
        // A saved board of this level that cannot be read: the board says so in its line.
        File.WriteAllText(SavedBoards.FilePath(dir, 6), "video jigsaw board v1\nlevel 7\ngrid 3x3\norder 0 1\n");
        // The saved file above promises a 3x3 grid but lists two pieces of nine, so it is taken as
        // cut short. The kit gets its folder as the data folder.
        using var k = new BoardKit(diff: 0, layout: false, dataDir: dir);
        // Must match the file: id 6 is the level written there as 7. Another level would not look
        // at this save.
        Puzzle.curLevelId = 6;
        Menu.go.SetActive(false);
        GameLogo.RemoveIfShown();
        k.Show();
        k.G.Step(2);
        // Looks the object up at each call, so the assertions read the text as it is at that
        // moment.
        Text T(string name) => TextOf(k.G, name);
        Assert.Equal("Das gespeicherte Puzzle war unvollständig und wurde neu gemischt.", T("boardStatus").text);
        Assert.Equal(("Neues Puzzle", "Tipp", "Vorschau"), (T("btnNewBoardText").text, T("btnHintText").text, T("btnPreviewText").text));
        Assert.Equal("Pfeile bewegen \u00b7 Enter nimmt auf \u00b7 H Tipp \u00b7 P Bild \u00b7 Esc zurück", T("keyHintText").text);
        k.G.Click(k.G.Find("btnNewBoard"));
        // The first click asks for confirmation instead of dealing a new board; this waiting state
        // has to survive the change of language.
        Assert.Equal("Sicher?", T("btnNewBoardText").text);

        // French: the notice goes on in French, the button still asks.
        PlayerSettings.language = "fr";
        // Announces the changed setting, so that Tr picks the language again and the texts are
        // rewritten.
        PlayerSettings.RaiseChanged();
        k.G.Step();
        Assert.Equal("Le plateau enregistré était incomplet\u00a0: les pièces ont été remélangées.", T("boardStatus").text);
        Assert.Equal(("Vraiment\u00a0?", "Indice", "Aperçu"), (T("btnNewBoardText").text, T("btnHintText").text, T("btnPreviewText").text));
        Assert.StartsWith("flèches\u00a0: déplacer", T("keyHintText").text);
        // The notice's few seconds are not started again by the new language: then the progress line.
        k.G.StepSeconds(BoardPanel.NOTICE_SECONDS + 0.5f);
        // The time and the pieces already in place vary from deal to deal, so they are matched as
        // digits. Zero moves takes the French singular, "coup".
        Assert.Matches(@"^\d+:\d\d \u00b7 0 coup   \d/9 en place$", T("boardStatus").text);
        Assert.Equal("Nouveau plateau", T("btnNewBoardText").text); // the question ran out

        // Solved in Spanish (the first solve: no earlier best to beat), then the completion line in German.
        PlayerSettings.language = "es";
        PlayerSettings.RaiseChanged();
        k.G.Step();
        Assert.Matches(@"^\d+:\d\d \u00b7 0 movimientos   \d/9 en su sitio$", T("boardStatus").text);
        // Makes the rate prompt's group only if the game has not made one.
        ContRateApp.btn ??= new AlphaGroup("contRateApp");
        // Solves the board by hints, letting each one settle before the next. The assertion inside
        // ends the loop if a hint has no effect, so it cannot run forever.
        while (!k.P.boardSolved)
        {
            Assert.True(BoardProgress.Hint(), "a hint did nothing on an unsolved board");
            k.Settle();
        }
        k.G.Step(2);
        // Still 0 moves: hints do not count as moves. The line ends there, without a new best,
        // because this is the first solve.
        Assert.Matches(@"^Nivel 7 resuelto en \d+:\d\d \u00b7 0 movimientos$", T("boardStatus").text);
        PlayerSettings.language = "de";
        PlayerSettings.RaiseChanged();
        k.G.Step();
        // The finished line is rewritten from the stored result, with German's plural for 0.
        Assert.Matches(@"^Level 7 in \d+:\d\d gelöst \u00b7 0 Züge$", T("boardStatus").text);
        PlayerSettings.language = "en";
        PlayerSettings.RaiseChanged();
        k.G.Step();
        Assert.Matches(@"^Level 7 solved in \d+:\d\d \u00b7 0 moves$", T("boardStatus").text);
    }

    [Fact]
    public void TheSceneSpeaksTheEnvironmentsLanguageAndSwitchesAtOnceWithTheSetting()
    {
        // Configured before the game is built, so its first texts come out in German.
        Tr.Configure(Env("LANG=de_DE.UTF-8"), new[] { Catalogues });
        using var g = new TestGame();
        g.Step(2);
        Text T(string name) => TextOf(g, name);
        Assert.Equal("Spiel beenden?", T("exitText").text);
        Assert.Equal("Keine Internetverbindung", T("noInternetText").text);
        Assert.Equal("Level 6", LoadScreen.LevelText(5));
        // The number format follows the language as well: a decimal comma in German and, further
        // down, no-break spaces and "Mo" in French.
        Assert.Equal("1,2 von 3,4 MB (35 %)", LoadScreen.Progress(1258291, 3565158));

        PlayerSettings.language = "fr";
        PlayerSettings.RaiseChanged();
        // No step between the change and this check: the texts are rewritten inside RaiseChanged
        // and do not wait for a frame.
        Assert.Equal("Quitter le jeu\u00a0?", T("exitText").text);
        Assert.Equal("Niveau 6", LoadScreen.LevelText(5));
        Assert.Equal("1,2 sur 3,4\u00a0Mo (35\u00a0%)", LoadScreen.Progress(1258291, 3565158));

        PlayerSettings.language = "en";
        PlayerSettings.RaiseChanged();
        Assert.Equal("Exit the game?", T("exitText").text);

        PlayerSettings.language = ""; // back to the environment's
        PlayerSettings.RaiseChanged();
        // With the player's choice taken back, the German of the environment configured at the
        // start applies again.
        Assert.Equal("Spiel beenden?", T("exitText").text);
        Assert.Equal("Video Jigsaw", T("menuTitle").text);
    }

    [Fact]
    public void ALoadingNoticeShownInOneLanguageIsRewrittenInTheNext()
    {
        Tr.Configure(Env("LANG=es_ES.UTF-8"), new[] { Catalogues });
        using var g = new TestGame();
        g.Step(2);
        // Begin takes the level id, counted from 0, so 41 is shown as level 42.
        LoadScreen.Begin(41);
        // The notice is given as a reason and not as a text, which lets it be worded again in
        // another language. On screen it has two lines; the log has it in English on one.
        LoadScreen.ShowNotice(Puzzle.LoadFailure.Unplayable);
        Assert.Equal("Nivel 42", TextOf(g, "loadLevel").text);
        Assert.Equal("Este clip no se puede reproducir.\nProbando otro nivel…", LoadScreen.NoticeText);
        // The log keeps its English words whatever the player reads.
        Assert.Contains(Log.Recent, l => l.Contains("loading notice shown") && l.Contains("This clip cannot be played. Trying another level…"));
        PlayerSettings.language = "de";
        PlayerSettings.RaiseChanged();
        // Level label and notice are both rewritten while the load screen stays up, without a new
        // call to Begin or ShowNotice.
        Assert.Equal("Level 42", TextOf(g, "loadLevel").text);
        Assert.Equal("Dieser Clip lässt sich nicht abspielen.\nEin anderes Level wird geladen…", LoadScreen.NoticeText);
    }

    /// <summary>Texts that are the same in every language: the game's name, numbers, the grid sizes, the developer's button.</summary>
    static bool SameInEveryLanguage(string t) =>
        t is "Video Jigsaw" or "dbg" || !t.Any(char.IsLetter) || System.Text.RegularExpressions.Regex.IsMatch(t, @"^\d+x\d+$");

    [Fact]
    public void EveryTextOfTheSceneComesFromTheCatalogue()
    {
        // In German, a text of the scene (shown or not) that is no German translation is an English
        // literal that was not wrapped: Tr._("…"), Texts.Bind, then bash scripts/po.sh (docs/architecture.md, Languages).
        Tr.Configure(Env("LANGUAGE=de"), new[] { Catalogues });
        // Makes a pattern of each German text, with plural forms included and the header left out.
        // Placeholders become ".*": "Level {0}" matches "Level 7". Regex.Escape puts a backslash
        // before the opening brace but not the closing one, which is why the replaced pattern
        // looks lopsided. Singleline lets a filled-in value contain line breaks.
        var german = Tr.ReadCatalogue(Tr.CataloguePath(Catalogues, "de")).Where(kv => kv.Key.Length > 0).SelectMany(kv => kv.Value)
            .Select(t => new System.Text.RegularExpressions.Regex("^" + System.Text.RegularExpressions.Regex.Replace(System.Text.RegularExpressions.Regex.Escape(t), @"\\\{\d+}", ".*") + "$", System.Text.RegularExpressions.RegexOptions.Singleline))
            .ToList();
        using var g = new TestGame();
        g.Step(2);
        SettingsPanel.Toggle(); // its values are written when it opens
        g.Step();
        var loose = new List<string>();
        // Visits an object and then its children, hidden ones included, and collects the
        // offenders, so one run lists them together.
        void Walk(SceneObject o)
        {
            var t = o.GetComponent<Text>();
            if (t != null && t.text.Length > 0 && !SameInEveryLanguage(t.text) && !german.Any(r => r.IsMatch(t.text))) loose.Add($"{o.Name}: '{t.text}'");
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var root in g.Scene.Roots) Walk(root);
        Assert.True(loose.Count == 0, "texts not from the catalogue (wrap them with Tr._ and run bash scripts/po.sh):\n" + string.Join("\n", loose));
        // Checks the method itself: a filled placeholder must match, or the patterns were built
        // wrongly.
        Assert.Contains(german, r => r.IsMatch("Level 7"));
    }

    /// <summary>Contexts of texts the game does not draw itself (the desktop shows the reminders, emoji and all).</summary>
    static readonly string[] NotDrawn = { "notification" };

    [Fact]
    public void TheFontHasEveryGlyphOfEveryCatalogue()
    {
        // Installs the font renderer without a game; the test needs no scene, just texts and the
        // glyph atlas.
        var renderer = FontRenderer.Install();
        var missing = new List<string>();
        int drawn = 0;
        foreach (var lang in Shipped)
        {
            foreach (var (key, forms) in Tr.ReadCatalogue(Tr.CataloguePath(Catalogues, lang)))
            {
                if (key.Length == 0) continue; // the header
                // Gettext stores a message with a context as context, the character U+0004, then
                // the text. IndexOf gives -1 when there is no context.
                int ctx = key.IndexOf('\u0004');
                if (ctx >= 0 && NotDrawn.Contains(key[..ctx])) continue;
                // The source text is tested together with its translations, so English is covered
                // although it has no catalogue. A context is cut off first, since it is never
                // shown.
                foreach (var s in forms.Prepend(ctx >= 0 ? key[(ctx + 1)..] : key))
                {
                    // A box far larger than needed, so that a lack of room cannot be the reason
                    // for nothing being drawn.
                    var o = new SceneObject("t") { Size = new Vec2(1000, 2000) };
                    var text = o.AddComponent(new Text { text = s, fontSize = 40 });
                    var list = new DrawList();
                    renderer.Draw(list, text, Affine2.Identity, 1, false, default);
                    drawn++;
                    Assert.True(list.Count > 0, $"{lang}: nothing drawn for '{s}'");
                    foreach (var c in s)
                    {
                        // A line break moves the pen and has no glyph to look for.
                        if (c == '\n') continue;
                        renderer.Atlas.Get(c, out bool found);
                        if (!found) missing.Add($"{lang}: U+{(int)c:X4} '{c}' in '{s}'");
                    }
                }
            }
        }
        // Guards against passing on nothing: with near-empty catalogues the loops would find no
        // missing glyph.
        Assert.True(drawn > 150, $"only {drawn} texts drawn");
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    /// <summary>The scene's texts and the boxes they must fit (the notices with their longest contents).</summary>
    [Fact]
    public void EveryTranslationFitsItsBox()
    {
        var renderer = FontRenderer.Install();
        var tooBig = new List<string>();
        // English goes first: the source texts have to fit their boxes too.
        foreach (var lang in Shipped.Prepend("en"))
        {
            Tr.Configure(Env("LANGUAGE=" + lang), new[] { Catalogues });
            // A new game for each language, made after Configure and disposed at the end of the
            // round.
            using var g = new TestGame();
            g.Step(2);
            void Check(string obj, string text)
            {
                var t = TextOf(g, obj);
                var box = t.gameObject.Size;
                // FittedSize gives the size the text would be drawn at, shrunk if needed.
                // Measuring at that size, wrapped to the box's width, shows whether shrinking was
                // enough; half a unit is allowed for rounding.
                float size = renderer.FittedSize(text, t.fontSize, box, out _);
                var m = renderer.Measure(text, size, box.x);
                if (m.x > box.x + 0.5f || m.y > box.y + 0.5f) tooBig.Add($"{lang} {obj}: '{text}' needs {m.x:0}×{m.y:0} in {box.x:0}×{box.y:0}");
            }
            foreach (var obj in new[] { "exitText", "noInternetText", "rateText", "menuTitle" }) Check(obj, TextOf(g, obj).text);
            foreach (var n in new[] { LoadScreen.TEXT_SERVER, LoadScreen.TEXT_UNPLAYABLE, LoadScreen.TEXT_WRITE }) Check("loadNoticeText", n);
            // The id 279 is shown as 280, a label with three digits.
            Check("loadLevel", LoadScreen.LevelText(279));
            // 1023 of 1024 MB gives four digits on both sides and a two-digit percentage, a wide
            // case for this line.
            Check("loadProgress", LoadScreen.Progress(1023L * 1048576, 1024L * 1048576));
            // Cut below to 27 characters and an ellipsis, 28 in all.
            var name = "a-long-video-file-name-of-mine.webm";
            foreach (var why in new[] { "This is a folder, not a video file.", "There is no file at this place.", "It is not a video this game can play." })
                Check("ownVideoText", Tr.Format(Tr._("This video cannot be played:\n{0}\n{1}"), name[..27] + "…", Tr._(why)));
            // The board's buttons, keys line and status line, with their longest contents; they must
            // also stay readable: drawn at two thirds of their size at least.
            void Readable(string obj, string text, float least = 2f / 3)
            {
                Check(obj, text);
                var t = TextOf(g, obj);
                // Fitting the box is not enough, as a text could be shrunk until nobody can read
                // it. A 30-unit font with the default limit may go down to 20.
                float size = renderer.FittedSize(text, t.fontSize, t.gameObject.Size, out _);
                if (size < t.fontSize * least - 0.01f) tooBig.Add($"{lang} {obj}: '{text}' shrinks to {size:0.#} of {t.fontSize:0.#}");
            }
            foreach (var b in new[] { ProgressTexts.NEW_BOARD, ProgressTexts.NEW_BOARD_CONFIRM }) Readable("btnNewBoardText", b, 0.85f);
            Readable("btnHintText", ProgressTexts.HINT, 0.85f);
            Readable("btnPreviewText", ProgressTexts.PREVIEW, 0.85f);
            Readable("keyHintText", KeyHint.TEXT, 0.75f);
            // The limit of 1 forbids shrinking at all: the line read during play keeps its full
            // size. 3725 seconds brings in the hours, as 1:02:05.
            Readable("boardStatus", ProgressTexts.TimeAndMoves(3725, 1234) + "   " + ProgressTexts.InPlace(25, 25), 1);
            Readable("boardStatus", ProgressTexts.Solved(280, 3725, 1234, true), 0.85f);
            Readable("boardStatus", ProgressTexts.SolvedOwn(3725, 1234), 1);
            Readable("boardStatus", ProgressTexts.SAVE_FAILED);
            // Goes through the enum's values, so a reason added later is measured without a change
            // here.
            foreach (var why in Enum.GetValues<SavedBoards.Unusable>()) Readable("boardStatus", ProgressTexts.SetAside(why));
        }
        // Reported at the end, so that one run lists the misfits of all the languages.
        Assert.True(tooBig.Count == 0, string.Join("\n", tooBig));
    }

    /// <summary>
    /// The side panels of a wide window (the menu's, then the board's) and the settings dialog
    /// over them, with their longest contents: each fits its box and stays readable. In a nearly
    /// square window the panels are at their narrowest (340 units): a text may be drawn a little
    /// smaller there, down to <paramref name="floor"/> of its size.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1000, 1000, 0.85f)]
    public void TheSidePanelsAndTheSettingsFitTheirBoxesInEveryLanguage(int w, int h, float floor)
    {
        var renderer = FontRenderer.Install();
        var tooBig = new List<string>();
        foreach (var lang in Shipped.Prepend("en"))
        {
            Tr.Configure(Env("LANGUAGE=" + lang), new[] { Catalogues });
            using var k = new BoardKit(diff: 0, layout: false);
            var g = k.G;
            k.Resize(w, h);
            // Puts one level in the panel's list, so that the row wideLevel0 exists to be
            // measured. The id 279 is level 280, hence the label checked below.
            SidePanelFeed.LevelsInProgress = () => [279];
            g.Step(31);
            Assert.True(WideScreen.PanelsShown);
            // Drawn at least at `least` of its size, and inside its box.
            void Readable(string obj, string text, float least)
            {
                // The floor can only loosen a limit: with 0.85 a demand of 1 becomes 0.85, and
                // with 1 each demand stays as the caller gave it.
                least = Math.Min(least, floor);
                var t = AnyTextOf(g, obj);
                // The lookup finds hidden texts too, so this makes sure that the right panel or
                // dialog is open when its text is measured.
                Assert.True(t.gameObject.ActiveInHierarchy, obj + " is not shown");
                var box = t.gameObject.Size;
                float size = renderer.FittedSize(text, t.fontSize, box, out _);
                var m = renderer.Measure(text, size, box.x);
                if (m.x > box.x + 0.5f || m.y > box.y + 0.5f) tooBig.Add($"{lang} {obj}: '{text}' needs {m.x:0}×{m.y:0} in {box.x:0}×{box.y:0}");
                if (size < t.fontSize * least - 0.01f) tooBig.Add($"{lang} {obj}: '{text}' shrinks to {size:0.#} of {t.fontSize:0.#}");
            }
            // The menu's panels.
            Readable("wideProgressTitle", WideScreen.PROGRESS_TITLE, 1);
            Readable("wideDiff4", WideScreen.DifficultyText("5x5", 56, 56), 1);
            Readable("wideInProgressTitle", WideScreen.IN_PROGRESS_TITLE, 1);
            Readable("wideLevel0", WideScreen.LevelText(280, "5x5"), 1);
            Readable("wideMenuSettings", SettingsPanel.TITLE, 1);
            // The board's panels.
            Menu.go.SetActive(false);
            // With the menu off, showing the board changes the side panels from the menu's
            // contents to the board's.
            k.Show();
            // The panel reads its best result from this function, here a time with hours and a
            // move count of four digits.
            SidePanelFeed.Best = () => ProgressTexts.Best(new LevelStats.Entry { BestTime = 3725, FewestMoves = 1234 });
            g.Step(2);
            Readable("wideStat0", WideScreen.TimeText("1:02:05"), 1);
            Readable("wideStat1", WideScreen.MovesText(1234), 1);
            Readable("wideStat2", WideScreen.HintsText(25), 1);
            Readable("wideStat3", WideScreen.InPlaceText(25, 25), 0.85f);
            Readable("wideBest", ProgressTexts.Best(new LevelStats.Entry { BestTime = 3725, FewestMoves = 1234 }), 0.85f);
            Readable("wideBoardBtn0", ProgressTexts.HINT, 1);
            Readable("wideBoardBtn1", ProgressTexts.PREVIEW, 1);
            foreach (var b in new[] { ProgressTexts.NEW_BOARD, ProgressTexts.NEW_BOARD_CONFIRM }) Readable("wideBoardBtn2", b, 1);
            Readable("wideBoardBtn3", SettingsPanel.TITLE, 1);
            // The settings dialog over them.
            SettingsPanel.Toggle();
            g.Step();
            Readable("settingsTitle", SettingsPanel.TITLE, 1);
            // The labels are functions, so calling them here gives the words of the language
            // configured for this round.
            for (int i = 0; i < SettingsPanel.LABELS.Length; i++) Readable("label" + i, SettingsPanel.LABELS[i](), 0.85f);
            foreach (var v in new[] { 0, 100 }) Readable("row0Value", SettingsPanel.Percent(v), 0.85f);
            foreach (var v in new[] { SettingsPanel.ON, SettingsPanel.OFF }) Readable("row2", v, 0.85f);
            // Goes through the codes the settings offer, so a language added there is measured as
            // well.
            foreach (var code in SettingsStore.LANGUAGE_CODES) Readable("row6", SettingsPanel.LanguageName(code), 0.85f);
            Readable("settingsDone", SettingsPanel.DONE, 1);
            // The note shows only after a failed write: its box is there all the same.
            var note = AnyTextOf(g, "settingsNote");
            // Measured directly and not through Readable, which demands that its text is shown.
            float noteSize = renderer.FittedSize(SettingsPanel.NOT_SAVED, note.fontSize, note.gameObject.Size, out _);
            if (noteSize < note.fontSize * 0.85f - 0.01f) tooBig.Add($"{lang} settingsNote: '{SettingsPanel.NOT_SAVED}' shrinks to {noteSize:0.#} of {note.fontSize:0.#}");
        }
        Assert.True(tooBig.Count == 0, string.Join("\n", tooBig));
    }

    public static TheoryData<string, string[]> PanelWords => new()
    {
        // language; the settings' title, "Pause when the window loses focus", On, 80 %, Done;
        // the side panel's hint, new-board and settings buttons, the moves and pieces in place lines
        { "en", ["Settings", "Pause when the window loses focus", "On", "80%", "Done", "Hint", "New board", "Settings", "Moves 0", "In place 0 / 9"] },
        { "de", ["Einstellungen", "Pause, wenn das Fenster nicht aktiv ist", "An", "80\u00a0%", "Fertig", "Tipp", "Neues Puzzle", "Einstellungen", "Züge 0", "Am richtigen Platz 0 / 9"] },
        { "fr", ["Paramètres", "Pause quand la fenêtre n’est plus active", "Activé", "80\u00a0%", "Terminé", "Indice", "Nouveau plateau", "Paramètres", "Coups 0", "En place 0 / 9"] },
        { "es", ["Ajustes", "Pausar cuando la ventana no está activa", "Sí", "80\u00a0%", "Listo", "Pista", "Nuevo tablero", "Ajustes", "Movimientos 0", "En su sitio 0 / 9"] },
    };

    [Theory]
    [MemberData(nameof(PanelWords))]
    public void TheSettingsLanguageRowTurnsTheDialogAndTheSidePanelsAtOnce(string lang, string[] words)
    {
        // The environment stays English throughout, so the other languages can only come from the
        // presses on the row.
        Tr.Configure(Env("LANG=en_US.UTF-8"), new[] { Catalogues });
        using var k = new BoardKit(diff: 0, layout: false);
        var g = k.G;
        k.Resize(1920, 1080);
        Menu.go.SetActive(false);
        GameLogo.RemoveIfShown();
        k.Show();
        // Fixes the volume, so the value row has a known text: 0.8 is 80 %, written as each
        // language does.
        PlayerSettings.musicVolume = 0.8f;
        g.Step(2);
        SettingsPanel.Toggle();
        g.Step();
        Text T(string name) => AnyTextOf(g, name);
        Assert.Equal("System", T("row6").text);
        // In the same order as the words of PanelWords; the two lists have to be changed together.
        string[] Shown() =>
            new[] { "settingsTitle", "label4", "row2", "row0Value", "settingsDone", "wideBoardBtn0", "wideBoardBtn2", "wideBoardBtn3", "wideStat1", "wideStat3" }
                .Select(n => T(n).text).ToArray();
        // The language row steps through System, English, Deutsch, Français, Español: each
        // press turns the dialog, the side panels and the board at once, with no frame between.
        string[] names = ["System", "English", "Deutsch", "Français", "Español"];
        // The row starts at System, the first entry, so the index of a code is the number of
        // presses to reach it: two for Deutsch.
        int presses = Array.IndexOf(SettingsStore.LANGUAGE_CODES, lang);
        for (int i = 0; i < presses; i++) g.Find("row6").GetRequired<Button>().Click();
        Assert.Equal(names[presses], T("row6").text);
        // The press changed both the language in use and the stored setting.
        Assert.Equal(lang, Tr.Language);
        Assert.Equal(lang, PlayerSettings.language);
        var shown = Shown();
        // Replaces the count in the last text: "In place 2 / 9" becomes "In place 0 / 9". The rest
        // of the sentence is still compared.
        shown[^1] = System.Text.RegularExpressions.Regex.Replace(shown[^1], @"\d+ / 9$", "0 / 9"); // pieces may fall home as dealt
        Assert.Equal(words, shown);
        // The board's own hint button, outside the side panels, must have turned as well.
        Assert.Equal(ProgressTexts.HINT, T("btnHintText").text);
        Assert.Matches(@"^\S+ \d+:\d\d$", T("wideStat0").text);
        // Back to System: the environment's English, System in English again.
        while (T("row6").text != "System") g.Find("row6").GetRequired<Button>().Click();
        Assert.Equal("en", Tr.Language);
        // The dialog, the button column and the counters are sampled once each to show that all
        // three areas turned back.
        Assert.Equal(["Settings", "Hint", "Moves 0"], new[] { T("settingsTitle").text, T("wideBoardBtn0").text, T("wideStat1").text });
    }

    [Fact]
    public void TheMenusSidePanelsAreWrittenAgainInTheNewLanguage()
    {
        Tr.Configure(Env("LANG=de_DE.UTF-8"), new[] { Catalogues });
        using var k = new BoardKit(diff: 0, layout: false);
        var g = k.G;
        k.Resize(1920, 1080);
        // One level under way, id 61, which the panel shows as level 62 with its 3x4 grid.
        SidePanelFeed.LevelsInProgress = () => [61];
        g.Step(31);
        Text T(string name) => AnyTextOf(g, name);
        Assert.Equal(("Fortschritt", "Angefangen", "Level 62 (3x4)", "Einstellungen"),
            (T("wideProgressTitle").text, T("wideInProgressTitle").text, T("wideLevel0").text, T("wideMenuSettings").text));
        // The number of solved levels is left open, as it is the player's progress and not part of
        // the wording.
        Assert.Matches(@"^3x3   \d+ / 56$", T("wideDiff0").text);
        PlayerSettings.language = "fr";
        PlayerSettings.RaiseChanged();
        // Read straight after RaiseChanged with no step between: the panels are rewritten at once,
        // not at their next refresh.
        Assert.Equal(("Progression", "En cours", "Niveau 62 (3x4)", "Paramètres"),
            (T("wideProgressTitle").text, T("wideInProgressTitle").text, T("wideLevel0").text, T("wideMenuSettings").text));
        PlayerSettings.language = "es";
        PlayerSettings.RaiseChanged();
        Assert.Equal(("Progreso", "En curso", "Nivel 62 (3x4)", "Ajustes"),
            (T("wideProgressTitle").text, T("wideInProgressTitle").text, T("wideLevel0").text, T("wideMenuSettings").text));
    }
}
