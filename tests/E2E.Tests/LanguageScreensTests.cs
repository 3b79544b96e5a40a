using Engine;
using VideoJigsaw;

namespace E2E.Tests;

/// <summary>
/// The real game in German (LANGUAGE=de, the catalogues the build put next to the tests): the
/// menu, the rate prompt, the exit dialog, the no-internet notice, the loading screen with its
/// progress and its failed-clip notice, a board with its buttons and progress line, and the
/// notice of a video of the player's that cannot be played; in a 1920 × 1080 window the side
/// panels of the menu and the board and the settings dialog. Each screen's texts are the German
/// ones and fit their boxes; the screenshots (de-*.png in the shot folder) are for a look at the
/// longest translation.
/// </summary>
public sealed class LanguageScreensTests
{
    /// <summary>A text by its object's name, on the canvas or in the side panels beside it.</summary>
    static Text TextOf(RealGame g, string name)
    {
        static SceneObject? In(SceneObject o, string n) => o.Name == n ? o : o.Children.Select(c => In(c, n)).FirstOrDefault(f => f != null);
        return (g.Host.Scene.Roots.Select(r => In(r, name)).FirstOrDefault(f => f != null) ?? throw new InvalidOperationException("no object " + name)).GetRequired<Text>();
    }

    /// <summary>The text is drawn whole inside its box (shrunk if it had to be).</summary>
    static void AssertFits(RealGame g, string name)
    {
        var t = TextOf(g, name);
        var r = (FontRenderer)UiSystem.TextRenderer!;
        var box = t.gameObject.Size;
        var m = r.Measure(t.text, r.FittedSize(t.text, t.fontSize, box, out _), box.x);
        Assert.True(m.x <= box.x + 0.5f && m.y <= box.y + 0.5f, $"{name}: '{t.text}' needs {m.x:0}×{m.y:0} in {box.x:0}×{box.y:0}");
    }

    [Theory]
    [InlineData("fr", "Quitter le jeu\u00a0?", "Ce clip ne peut pas être lu.\nEssai d’un autre niveau…")]
    [InlineData("es", "¿Salir del juego?", "Este clip no se puede reproducir.\nProbando otro nivel…")]
    public async Task The_French_and_Spanish_dialogs_and_notices_show_their_texts_whole(string lang, string exit, string unplayable)
    {
        await using var server = await FaultClipServer.StartAsync(RealGame.Content);
        Tr.Configure(name => name == "LANGUAGE" ? lang : null, new[] { Tr.ProgramFolder });
        try
        {
            using var g = new RealGame();
            Puzzle.RetryBaseSeconds = 0.25f;
            Puzzle.RetryCapSeconds = 2f;
            g.StepSeconds(2.6);
            g.Click(g.Host.Scene.Find("rate")!);
            g.StepSeconds(0.6);
            AssertFits(g, "rateText");
            g.Shot(lang + "-rate");
            g.Click(g.Host.Scene.Find("closeRate")!);
            g.StepSeconds(0.6);
            g.Inject(InputEventKind.Key, default, key: Key.Back);
            g.StepSeconds(0.6);
            Assert.Equal(exit, TextOf(g, "exitText").text);
            AssertFits(g, "exitText");
            g.Shot(lang + "-exit");
            g.Click(g.Host.Scene.Find("exit_no")!);
            g.StepSeconds(0.6);
            server.Mode = Fault.HtmlBody;
            Puzzle.SetClipBase(server.BaseAddress.AbsoluteUri);
            g.Click(Puzzle.levels[2]!);
            Assert.True(g.StepUntil(() => LoadScreen.Notice!.ActiveInHierarchy, 40), "no failed-clip notice");
            Assert.Equal(unplayable, LoadScreen.NoticeText);
            AssertFits(g, "loadNoticeText");
            AssertFits(g, "loadLevel");
            g.Step(20);
            g.Shot(lang + "-failed-clip");
        }
        finally { Tr.Reset(); }
    }

    [Fact]
    public void The_German_side_panels_and_settings_of_a_wide_window_show_their_texts_whole()
    {
        Tr.Configure(name => name == "LANGUAGE" ? "de" : null, new[] { Tr.ProgramFolder });
        try
        {
            using var g = new RealGame(width: 1920, height: 1080);
            g.StepSeconds(2.8);
            Assert.True(Menu.go.ActiveInHierarchy && WideScreen.PanelsShown);
            Assert.Equal(("Fortschritt", "Einstellungen"), (TextOf(g, "wideProgressTitle").text, TextOf(g, "wideMenuSettings").text));
            Assert.Matches(@"^3x3   \d+ / \d+$", TextOf(g, "wideDiff0").text);
            g.Shot("de-wide-menu");

            // The settings over the menu, opened from the side panel.
            g.Click(g.Host.Scene.Find("wideMenuSettings")!);
            Assert.True(SettingsPanel.IsOpen);
            g.Step(2);
            Assert.Equal(("Einstellungen", "Musiklautstärke", "Pause, wenn das Fenster nicht aktiv ist", "System", "Fertig"),
                (TextOf(g, "settingsTitle").text, TextOf(g, "label0").text, TextOf(g, "label4").text, TextOf(g, "row6").text, TextOf(g, "settingsDone").text));
            Assert.Matches("^\\d+\u00a0%$", TextOf(g, "row0Value").text);
            Assert.Contains(TextOf(g, "row2").text, new[] { "An", "Aus" });
            var settingsTexts = new[] { "settingsTitle", "row0Value", "row1Value", "row2", "row3", "row4", "row5", "row6", "settingsDone" }
                .Concat(Enumerable.Range(0, 7).Select(i => "label" + i)).ToArray();
            foreach (var name in settingsTexts) AssertFits(g, name);
            g.Shot("de-wide-settings");
            g.Click(g.Host.Scene.Find("settingsDone")!);
            Assert.False(SettingsPanel.IsOpen);

            // A board: its side panels in German.
            g.Click(Puzzle.levels[0]!);
            Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying && !Transition.go.ActiveSelf, 90), "the board never came");
            g.StepSeconds(1);
            Assert.Equal(("Tipp", "Vorschau", "Neues Puzzle", "Einstellungen"),
                (TextOf(g, "wideBoardBtn0").text, TextOf(g, "wideBoardBtn1").text, TextOf(g, "wideBoardBtn2").text, TextOf(g, "wideBoardBtn3").text));
            Assert.Matches(@"^Zeit \d+:\d\d$", TextOf(g, "wideStat0").text);
            Assert.Equal(("Züge 0", "Tipps 0"), (TextOf(g, "wideStat1").text, TextOf(g, "wideStat2").text));
            Assert.Matches(@"^Am richtigen Platz \d+ / 9$", TextOf(g, "wideStat3").text);
            foreach (var name in new[] { "wideStat0", "wideStat1", "wideStat2", "wideStat3", "wideBoardBtn0", "wideBoardBtn1", "wideBoardBtn2", "wideBoardBtn3" }) AssertFits(g, name);
            g.Shot("de-wide-board");

            // The settings over the board, from its side panel.
            g.Click(g.Host.Scene.Find("wideBoardBtn3")!);
            Assert.True(SettingsPanel.IsOpen);
            g.Step(2);
            g.Shot("de-wide-board-settings");
        }
        finally { Tr.Reset(); }
    }

    [Fact]
    public async Task The_German_screens_show_their_texts_whole()
    {
        await using var server = await FaultClipServer.StartAsync(RealGame.Content);
        Tr.Configure(name => name == "LANGUAGE" ? "de" : null, new[] { Tr.ProgramFolder });
        try
        {
            Assert.Equal("de", Tr.Language);
            using var g = new RealGame();
            Puzzle.RetryBaseSeconds = 0.25f;
            Puzzle.RetryCapSeconds = 2f;
            g.StepSeconds(2.6);
            Assert.True(Menu.go.ActiveInHierarchy);
            g.Shot("de-menu");

            // The rate prompt, from the menu's button.
            g.Click(g.Host.Scene.Find("rate")!);
            g.StepSeconds(0.6);
            Assert.Equal("Gefällt dir Video Jigsaw?\nDann bewerte das Spiel!", TextOf(g, "rateText").text);
            AssertFits(g, "rateText");
            g.Shot("de-rate");
            g.Click(g.Host.Scene.Find("closeRate")!);
            g.StepSeconds(0.6);

            // The exit dialog, from the back key.
            g.Inject(InputEventKind.Key, default, key: Key.Back);
            g.StepSeconds(0.6);
            Assert.True(BtnHome.exitCont.isActive);
            Assert.Equal("Spiel beenden?", TextOf(g, "exitText").text);
            AssertFits(g, "exitText");
            g.Shot("de-exit");
            g.Click(g.Host.Scene.Find("exit_no")!);
            g.StepSeconds(0.6);

            // No network: the notice while the level waits.
            var reach = (FixedReachability)g.Host.Reachability;
            reach.Current = NetworkReachability.NotReachable;
            Puzzle.SetClipBase(server.BaseAddress.AbsoluteUri);
            g.Click(Puzzle.levels[2]!);
            Assert.True(g.StepUntil(() => Menu.noInternet.ActiveInHierarchy, 20), "no network notice");
            Assert.Equal("Keine Internetverbindung", TextOf(g, "noInternetText").text);
            AssertFits(g, "noInternetText");
            Assert.Equal("Level 3", TextOf(g, "loadLevel").text);
            g.Shot("de-network");

            // The network is back, but the clips cannot be played: after three tries the notice.
            server.Mode = Fault.HtmlBody;
            reach.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
            Assert.True(g.StepUntil(() => LoadScreen.Notice!.ActiveInHierarchy, 40), "no failed-clip notice");
            Assert.Equal("Dieser Clip lässt sich nicht abspielen.\nEin anderes Level wird geladen…", LoadScreen.NoticeText);
            AssertFits(g, "loadNoticeText");
            g.Step(20);
            g.Shot("de-failed-clip");

            // A slow download shows its progress in German words and decimal commas.
            server.Mode = Fault.Trickle;
            server.TrickleBytes = 16384;
            Assert.True(g.StepUntil(() => LoadScreen.ProgressText.Contains(" von "), 40), "no progress shown");
            Assert.Matches(@"^\d+(,\d)? von \d+(,\d)? [KM]B \(\d+ %\)$", LoadScreen.ProgressText);
            g.Shot("de-progress");

            // The clips play again: a board.
            server.Mode = Fault.None;
            Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying, 90), "the board never came");
            g.StepSeconds(1.5);
            // Its buttons and its progress line in German, whole.
            Assert.Equal(("Neues Puzzle", "Tipp", "Vorschau"), (TextOf(g, "btnNewBoardText").text, TextOf(g, "btnHintText").text, TextOf(g, "btnPreviewText").text));
            Assert.Matches(@"^\d+:\d\d · 0 Züge   \d+/\d+ am richtigen Platz$", TextOf(g, "boardStatus").text);
            foreach (var name in new[] { "btnNewBoardText", "btnHintText", "btnPreviewText", "boardStatus" }) AssertFits(g, name);
            g.Shot("de-board");
            // The first key on the board: the keys line over its bottom.
            g.Inject(InputEventKind.Key, default, key: Key.Right);
            Assert.True(g.StepUntil(() => g.Host.Scene.Find("keyHintShow")!.GetRequired<KeyHint>().Showing, 10), "no keys line");
            Assert.Equal("Pfeile bewegen · Enter nimmt auf · H Tipp · P Bild · Esc zurück", TextOf(g, "keyHintText").text);
            AssertFits(g, "keyHintText");
            g.Step(10);
            g.Shot("de-board-keys");

            // A video of the player's that is not there: back to the menu with the notice.
            Puzzle.PlayOwnVideo("/nonexistent/mein-urlaubsvideo-vom-sommer.mp4");
            Assert.True(g.StepUntil(() => Puzzle.OwnVideoNoticeShowing, 10), "no own-video notice");
            Assert.StartsWith("Dieses Video lässt sich nicht abspielen:\n", TextOf(g, "ownVideoText").text);
            Assert.EndsWith("An dieser Stelle gibt es keine Datei.", TextOf(g, "ownVideoText").text);
            AssertFits(g, "ownVideoText");
            g.Step(30);
            g.Shot("de-own-video");
        }
        finally
        {
            Tr.Reset();
            Puzzle.RetryBaseSeconds = 1f;
            Puzzle.RetryCapSeconds = 30f;
        }
    }
}
