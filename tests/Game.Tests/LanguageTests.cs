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
    static readonly string[] Shipped = { "de", "es", "fr" };

    public LanguageTests() { Tr.Reset(); Log.EchoToStderr = false; }

    public void Dispose() => Tr.Reset();

    /// <summary>The catalogues the build put next to the tests.</summary>
    static string Catalogues => Tr.ProgramFolder;

    /// <summary>A text of the scene by its object's name, shown or hidden.</summary>
    static Text TextOf(TestGame g, string name)
    {
        static SceneObject? In(SceneObject o, string n) => o.Name == n ? o : o.Children.Select(c => In(c, n)).FirstOrDefault(f => f != null);
        return (In(g.Find("Canvas"), name) ?? throw new InvalidOperationException("no object " + name)).GetRequired<Text>();
    }

    static Func<string, string?> Env(string vars)
    {
        var d = new Dictionary<string, string>();
        foreach (var pair in vars.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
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
        var have = new HashSet<string> { "de", "es", "fr", "pt_BR" };
        Assert.Equal(expected, LanguageChoice.Pick(chosen, Env(env), have.Contains));
    }

    [Fact]
    public void TheBuildShipsACatalogueForEachLanguageAndTheyAreFound()
    {
        Tr.Configure(Env(""), new[] { Catalogues });
        Assert.Equal(Shipped, Tr.Available());
        foreach (var lang in Shipped)
        {
            Tr.Configure(Env("LANG=" + lang + "_XX.UTF-8"), new[] { Catalogues });
            Assert.Equal(lang, Tr.Language);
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
        Tr.Configure(Env("LANGUAGE=" + lang), new[] { Catalogues });
        var text = Tr._n("The game's content folder {0} is incomplete: missing {1} and {2} more.",
                         "The game's content folder {0} is incomplete: missing {1} and {2} more.", n);
        Assert.EndsWith(ending, text);
        Assert.Contains("{2}", text);
    }

    [Fact]
    public void EachCatalogueDeclaresItsLanguagesPluralRule()
    {
        var expected = new Dictionary<string, string>
        {
            ["de"] = "nplurals=2; plural=(n != 1);",
            ["es"] = "nplurals=2; plural=(n != 1);",
            ["fr"] = "nplurals=2; plural=(n > 1);",
        };
        foreach (var lang in Shipped)
        {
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
        var dir = Path.Combine(Path.GetTempPath(), "vj-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Tr.CataloguePath(dir, "de");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var good = File.ReadAllBytes(Tr.CataloguePath(Catalogues, "de"));
            byte[] bytes = kind switch
            {
                "random" => new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 4000),
                "truncated" => good[..(good.Length / 3)],
                "empty" => Array.Empty<byte>(),
                _ => "msgid \"Exit the game?\"\nmsgstr \"Spiel beenden?\"\n"u8.ToArray(),
            };
            File.WriteAllBytes(path, bytes);
            int before = Log.Recent.Count;
            Tr.Configure(Env("LANG=de_DE.UTF-8"), new[] { dir });
            Assert.Equal("en", Tr.Language);
            Assert.Equal("Exit the game?", Tr._("Exit the game?"));
            Assert.Equal("{0} moves", Tr._n("{0} move", "{0} moves", 3));
            var lines = Log.Recent.Skip(before).ToList();
            Assert.Contains(lines, l => l.Contains($"language de: the catalogue {path} cannot be read") && l.Contains("English"));
            // Passed over from then on: logged once, and a good catalogue further on serves.
            Tr.Configure(Env("LANGUAGE=de:fr"), new[] { dir });
            Assert.Equal("en", Tr.Language);
            Tr.Configure(Env("LANG=de_DE.UTF-8"), new[] { dir, Catalogues });
            Assert.Equal("de", Tr.Language);
            Assert.Equal("Spiel beenden?", Tr._("Exit the game?"));
            Assert.Single(Log.Recent.Skip(before), l => l.Contains("cannot be read"));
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
        int before = Log.Recent.Count;
        Tr.Configure(Env("LANGUAGE=it:nl LANG=pl_PL.UTF-8"), new[] { Catalogues, "/nonexistent/locale" });
        Assert.Equal("en", Tr.Language);
        Assert.Equal("No internet connection", Tr._("No internet connection"));
        Assert.DoesNotContain(Log.Recent.Skip(before), l => l.Contains("catalogue"));
    }

    /// <summary>The texts the game shows, as written in its own English.</summary>
    static readonly (string obj, string text)[] EnglishScene =
    {
        ("exitText", "Exit the game?"),
        ("noInternetText", "No internet connection"),
        ("rateText", "Enjoying Video Jigsaw?\nPlease rate the game!"),
        ("menuTitle", "Video Jigsaw"),
    };

    [Theory]
    [InlineData("")]
    [InlineData("LANG=en_US.UTF-8")]
    [InlineData("LANGUAGE=en_GB:de LANG=de_DE.UTF-8")]
    [InlineData("LC_ALL=C LANGUAGE=de")]
    public void EnglishTextsStayExactlyAsWritten(string env)
    {
        Tr.Configure(Env(env), new[] { Catalogues });
        using var g = new TestGame();
        g.Step(2);
        Assert.Equal("en", Tr.Language);
        foreach (var (obj, text) in EnglishScene) Assert.Equal(text, TextOf(g, obj).text);
        Assert.Equal("The level server is not answering.\nStill trying\u2026", LoadScreen.TEXT_SERVER);
        Assert.Equal("This clip cannot be played.\nTrying another level\u2026", LoadScreen.TEXT_UNPLAYABLE);
        Assert.Equal("The clip cannot be saved:\nthe disk is full or read-only.", LoadScreen.TEXT_WRITE);
        Assert.Equal("Level 6", LoadScreen.LevelText(5));
        Assert.Equal("1.2 of 3.4 MB (35 %)", LoadScreen.Progress(1258291, 3565158));
        Assert.Equal("700 KB", LoadScreen.Progress(716800, 0));
        Assert.Equal("Video Jigsaw stopped because of an unexpected error. Your progress is saved.\n\nThe details are in /x/game.log.", Faults.DialogText("/x/game.log"));
    }

    [Fact]
    public void TheSceneSpeaksTheEnvironmentsLanguageAndSwitchesAtOnceWithTheSetting()
    {
        Tr.Configure(Env("LANG=de_DE.UTF-8"), new[] { Catalogues });
        using var g = new TestGame();
        g.Step(2);
        Text T(string name) => TextOf(g, name);
        Assert.Equal("Spiel beenden?", T("exitText").text);
        Assert.Equal("Keine Internetverbindung", T("noInternetText").text);
        Assert.Equal("Level 6", LoadScreen.LevelText(5));
        Assert.Equal("1,2 von 3,4 MB (35 %)", LoadScreen.Progress(1258291, 3565158));

        PlayerSettings.language = "fr";
        PlayerSettings.RaiseChanged();
        Assert.Equal("Quitter le jeu\u00a0?", T("exitText").text);
        Assert.Equal("Niveau 6", LoadScreen.LevelText(5));
        Assert.Equal("1,2 sur 3,4\u00a0Mo (35\u00a0%)", LoadScreen.Progress(1258291, 3565158));

        PlayerSettings.language = "en";
        PlayerSettings.RaiseChanged();
        Assert.Equal("Exit the game?", T("exitText").text);

        PlayerSettings.language = ""; // back to the environment's
        PlayerSettings.RaiseChanged();
        Assert.Equal("Spiel beenden?", T("exitText").text);
        Assert.Equal("Video Jigsaw", T("menuTitle").text);
    }

    [Fact]
    public void ALoadingNoticeShownInOneLanguageIsRewrittenInTheNext()
    {
        Tr.Configure(Env("LANG=es_ES.UTF-8"), new[] { Catalogues });
        using var g = new TestGame();
        g.Step(2);
        LoadScreen.Begin(41);
        LoadScreen.ShowNotice(Puzzle.LoadFailure.Unplayable);
        Assert.Equal("Nivel 42", TextOf(g, "loadLevel").text);
        Assert.Equal("Este clip no se puede reproducir.\nProbando otro nivel…", LoadScreen.NoticeText);
        // The log keeps its English words whatever the player reads.
        Assert.Contains(Log.Recent, l => l.Contains("loading notice shown") && l.Contains("This clip cannot be played. Trying another level…"));
        PlayerSettings.language = "de";
        PlayerSettings.RaiseChanged();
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
        var german = Tr.ReadCatalogue(Tr.CataloguePath(Catalogues, "de")).Where(kv => kv.Key.Length > 0).SelectMany(kv => kv.Value)
            .Select(t => new System.Text.RegularExpressions.Regex("^" + System.Text.RegularExpressions.Regex.Replace(System.Text.RegularExpressions.Regex.Escape(t), @"\\\{\d+}", ".*") + "$", System.Text.RegularExpressions.RegexOptions.Singleline))
            .ToList();
        using var g = new TestGame();
        g.Step(2);
        var loose = new List<string>();
        void Walk(SceneObject o)
        {
            var t = o.GetComponent<Text>();
            if (t != null && t.text.Length > 0 && !SameInEveryLanguage(t.text) && !german.Any(r => r.IsMatch(t.text))) loose.Add($"{o.Name}: '{t.text}'");
            foreach (var c in o.Children) Walk(c);
        }
        Walk(g.Find("Canvas"));
        Assert.True(loose.Count == 0, "texts not from the catalogue (wrap them with Tr._ and run bash scripts/po.sh):\n" + string.Join("\n", loose));
        Assert.Contains(german, r => r.IsMatch("Level 7"));
    }

    /// <summary>Contexts of texts the game does not draw itself (the desktop shows the reminders, emoji and all).</summary>
    static readonly string[] NotDrawn = { "notification" };

    [Fact]
    public void TheFontHasEveryGlyphOfEveryCatalogue()
    {
        var renderer = FontRenderer.Install();
        var missing = new List<string>();
        int drawn = 0;
        foreach (var lang in Shipped)
        {
            foreach (var (key, forms) in Tr.ReadCatalogue(Tr.CataloguePath(Catalogues, lang)))
            {
                if (key.Length == 0) continue; // the header
                int ctx = key.IndexOf('\u0004');
                if (ctx >= 0 && NotDrawn.Contains(key[..ctx])) continue;
                foreach (var s in forms.Prepend(ctx >= 0 ? key[(ctx + 1)..] : key))
                {
                    var o = new SceneObject("t") { Size = new Vec2(1000, 2000) };
                    var text = o.AddComponent(new Text { text = s, fontSize = 40 });
                    var list = new DrawList();
                    renderer.Draw(list, text, Affine2.Identity, 1, false, default);
                    drawn++;
                    Assert.True(list.Count > 0, $"{lang}: nothing drawn for '{s}'");
                    foreach (var c in s)
                    {
                        if (c == '\n') continue;
                        renderer.Atlas.Get(c, out bool found);
                        if (!found) missing.Add($"{lang}: U+{(int)c:X4} '{c}' in '{s}'");
                    }
                }
            }
        }
        Assert.True(drawn > 150, $"only {drawn} texts drawn");
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    /// <summary>The scene's texts and the boxes they must fit (the notices with their longest contents).</summary>
    [Fact]
    public void EveryTranslationFitsItsBox()
    {
        var renderer = FontRenderer.Install();
        var tooBig = new List<string>();
        foreach (var lang in Shipped.Prepend("en"))
        {
            Tr.Configure(Env("LANGUAGE=" + lang), new[] { Catalogues });
            using var g = new TestGame();
            g.Step(2);
            void Check(string obj, string text)
            {
                var t = TextOf(g, obj);
                var box = t.gameObject.Size;
                float size = renderer.FittedSize(text, t.fontSize, box, out _);
                var m = renderer.Measure(text, size, box.x);
                if (m.x > box.x + 0.5f || m.y > box.y + 0.5f) tooBig.Add($"{lang} {obj}: '{text}' needs {m.x:0}×{m.y:0} in {box.x:0}×{box.y:0}");
            }
            foreach (var obj in new[] { "exitText", "noInternetText", "rateText", "menuTitle" }) Check(obj, TextOf(g, obj).text);
            foreach (var n in new[] { LoadScreen.TEXT_SERVER, LoadScreen.TEXT_UNPLAYABLE, LoadScreen.TEXT_WRITE }) Check("loadNoticeText", n);
            Check("loadLevel", LoadScreen.LevelText(279));
            Check("loadProgress", LoadScreen.Progress(1023L * 1048576, 1024L * 1048576));
            var name = "a-long-video-file-name-of-mine.webm";
            foreach (var why in new[] { "This is a folder, not a video file.", "There is no file at this place.", "It is not a video this game can play." })
                Check("ownVideoText", Tr.Format(Tr._("This video cannot be played:\n{0}\n{1}"), name[..27] + "…", Tr._(why)));
        }
        Assert.True(tooBig.Count == 0, string.Join("\n", tooBig));
    }
}
