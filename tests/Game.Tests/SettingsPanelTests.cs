/*
 * Drives the real settings panel and settings file inside a headless game, then checks the static
 * state the rest of the game reads: `PlayerSettings`, `SettingsStore`, `SettingsPanel` and `Log`.
 * Tests that need a particular file write it into a data folder before building `TestGame`,
 * because the file is read while the game starts; the others start clean and press controls. Input
 * goes in as injected pointer or key events followed by stepped frames, so nothing happens until a
 * frame runs. The state is static, so these tests depend on the assembly running without parallel
 * tests, and whatever the game's start does not reset must be put back by hand.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// The settings panel and its file: every control changes its value at once and the file keeps
/// it for the next launch; a damaged file gives the defaults, is set aside and logged once;
/// reduced motion shortens the fades and thins the fireworks; the player's pause choice wins
/// over the environment's.
/// </summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// Searches the scene afresh on each call and throws with the object's name, so a missing row
    /// fails at the lookup and not later as a null.
    /// </summary>
    static SceneObject F(TestGame g, string name) => g.Scene.Find(name) ?? throw new InvalidOperationException("not shown: " + name);
    static string FilePath(TestGame g) => Path.Combine(g.DataDir, SettingsStore.FILE_NAME);

    /// <summary>
    /// With no folder given, `TestGame` makes up a unique one under the temp path. Either way its
    /// `Dispose` deletes the folder, so a file wanted afterwards must be read out first.
    /// </summary>
    static TestGame Started(string? dataDir = null)
    {
        var g = new TestGame(dataDir: dataDir);
        // 2.6 s is 156 frames of 1/60 s.
        g.StepSeconds(2.6); // past the logo: the menu shows
        return g;
    }

    [Fact]
    public void The_controls_apply_at_once_and_the_next_launch_reads_them_back()
    {
        string data = Path.Combine(Path.GetTempPath(), "vj-settings-" + Guid.NewGuid().ToString("N"));
        int changes = 0;
        string written;
        using (var g = Started(data))
        {
            Assert.False(File.Exists(FilePath(g)), "nothing is written before the player changes something");
            // Subscribed after the start-up frames, so only changes made by the clicks below are
            // counted.
            PlayerSettings.Changed += () => changes++;
            g.Click(F(g, "btnSettings"));
            Assert.True(SettingsPanel.IsOpen);
            Assert.True(Input.captured, "the panel holds the input while it shows");
            // Music starts at 1 and each press takes off 0.1, giving 0.7. The steps are float
            // arithmetic, hence the comparison to four decimals further down.
            for (int i = 0; i < 3; i++) g.Click(F(g, "row0Down"));
            g.Click(F(g, "row1Down"));
            g.Click(F(g, "row1Up")); g.Click(F(g, "row1Up")); // effects stay at the top
            g.Click(F(g, "row2"));
            g.Click(F(g, "row3"));
            g.Click(F(g, "row4"));
            g.Click(F(g, "row5"));
            // The first press passes through another language choice; the second lands on "de".
            g.Click(F(g, "row6")); g.Click(F(g, "row6"));
            Assert.Equal(0.7f, PlayerSettings.musicVolume, 4);
            Assert.Equal(1f, PlayerSettings.effectsVolume, 4);
            Assert.False(PlayerSettings.showTimeAndMoves);
            Assert.True(PlayerSettings.reducedMotion);
            Assert.False(PlayerSettings.pauseOnFocusLoss);
            Assert.False(SettingsStore.PauseOnFocusLoss);
            Assert.True(PlayerSettings.fullScreen);
            Assert.True(g.Backend.IsFullScreen, "full screen switches at once");
            Assert.Equal("de", PlayerSettings.language);
            // One event per row click: 3 on row0, 3 on row1, 4 on the switches and 2 on the
            // language make 12. The second row1Up is in that sum although effects were already at
            // the top.
            Assert.Equal(12, changes);
            Assert.Equal("70%", F(g, "row0Value").GetRequired<Text>().text);
            Assert.Equal("Deutsch", F(g, "row6").GetRequired<Text>().text);
            Assert.Equal("Off", F(g, "row2").GetRequired<Text>().text);
            g.Click(F(g, "settingsDone"));
            Assert.False(SettingsPanel.IsOpen);
            Assert.False(Input.captured);
            written = File.ReadAllText(FilePath(g));
        }
        // The next launch (the test game removes its folder: the file goes into a fresh one).
        string next = Directory.CreateTempSubdirectory("vj-settings-").FullName;
        File.WriteAllText(Path.Combine(next, SettingsStore.FILE_NAME), written);
        using (var g = new TestGame(dataDir: next))
        {
            g.Step(2);
            Assert.Equal(0.7f, PlayerSettings.musicVolume, 4);
            Assert.False(PlayerSettings.showTimeAndMoves);
            Assert.True(PlayerSettings.reducedMotion);
            Assert.False(SettingsStore.PauseOnFocusLoss);
            Assert.Equal("de", PlayerSettings.language);
            Assert.True(g.Backend.IsFullScreen, "the stored full screen is applied at start-up");
        }
    }

    /// <summary>
    /// A damaged file costs only its damaged lines: the readable settings are kept, a copy of the
    /// original is kept and the cleaned file written back; only a file with nothing readable is set
    /// aside whole. Either way one log line says so and the menu's line is raised.
    /// </summary>
    [Theory]
    // what, text, music volume, language, moved aside whole
    [InlineData("no header", "musicVolume=0.5\nend\n", 0.5f, "", false)]
    [InlineData("cut short", "# video jigsaw settings v1\nmusicVolume=0.5\n", 0.5f, "", false)]
    [InlineData("volume out of range", "# video jigsaw settings v1\nmusicVolume=1.5\nlanguage=fr\nend\n", 1f, "fr", false)]
    [InlineData("not a number", "# video jigsaw settings v1\neffectsVolume=loud\nmusicVolume=0.25\nend\n", 0.25f, "", false)]
    [InlineData("flag not 0 or 1", "# video jigsaw settings v1\nreducedMotion=yes\nlanguage=de\nend\n", 1f, "de", false)]
    [InlineData("unknown language", "# video jigsaw settings v1\nlanguage=xx\nmusicVolume=0.75\nend\n", 0.75f, "", false)]
    [InlineData("no key=value", "# video jigsaw settings v1\nmusicVolume\nlanguage=es\nend\n", 1f, "es", false)]
    [InlineData("binary", "\u0001\u0002\u0000\u00ff", 1f, "", true)]
    public void A_damaged_file_keeps_what_can_be_read_and_a_copy_of_the_original(string what, string text, float music, string language, bool wholeAside)
    {
        string data = Directory.CreateTempSubdirectory("vj-settings-").FullName;
        string path = Path.Combine(data, SettingsStore.FILE_NAME);
        File.WriteAllText(path, text);
        // Marked before the game is built, since the line about the damaged file is logged during
        // start-up.
        long before = Log.Mark();
        using var g = new TestGame(dataDir: data);
        g.Step(2);
        // Exact equality works here because 0.25, 0.5 and 0.75 have exact float values, unlike the
        // 0.7 reached by steps.
        Assert.Equal(music, PlayerSettings.musicVolume);
        // Holds for every row: the one that sets effects gives "loud", which cannot be read, so
        // the default of 1 stands.
        Assert.Equal(1f, PlayerSettings.effectsVolume);
        Assert.False(PlayerSettings.reducedMotion);
        Assert.Equal(language, PlayerSettings.language);
        var aside = Assert.Single(Directory.GetFiles(data, SettingsStore.FILE_NAME + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.NotEmpty(CorruptFile.Noted);
        if (wholeAside)
        {
            Assert.False(File.Exists(path), what);
            Assert.Single(Log.Since(before), l => l.Contains("settings file") && l.Contains("corrupt"));
        }
        else
        {
            // Written back whole: the next start reads it without a word.
            Assert.Null(SettingsStore.Parse(File.ReadAllLines(path)));
            Assert.Single(Log.Since(before), l => l.Contains("settings file") && l.Contains("damaged") && l.Contains("a copy of the original is kept"));
        }
    }

    [Fact]
    public void A_file_with_unknown_keys_and_some_values_left_out_still_loads()
    {
        string data = Directory.CreateTempSubdirectory("vj-settings-").FullName;
        File.WriteAllText(Path.Combine(data, SettingsStore.FILE_NAME), "# video jigsaw settings v1\n# a comment\nmusicVolume=0.25\nfutureThing=3\nend\n");
        using var g = new TestGame(dataDir: data);
        g.Step(2);
        Assert.Equal(0.25f, PlayerSettings.musicVolume);
        Assert.Equal(1f, PlayerSettings.effectsVolume);
        // An unknown key or a comment line is not damage: no copy is set aside, and a setting left
        // out takes its default.
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
    }

    [Theory]
    // variable, file's choice, pauses
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void The_players_pause_choice_wins_over_the_variable_once_made(bool variable, bool? chosen, bool pauses)
    {
        string data = Directory.CreateTempSubdirectory("vj-settings-").FullName;
        // A null choice writes no file, leaving the variable to decide. With variable false and
        // choice true the file says pauseOnFocusLoss=1, and the game pauses.
        if (chosen is bool c) File.WriteAllText(Path.Combine(data, SettingsStore.FILE_NAME), $"# video jigsaw settings v1\npauseOnFocusLoss={(c ? 1 : 0)}\nend\n");
        // This static outlives the game, so the old value is restored in the finally block;
        // otherwise later tests would run with this row's value.
        var old = Settings.PauseOnFocusLoss;
        Settings.PauseOnFocusLoss = variable;
        try
        {
            using var g = new TestGame(dataDir: data);
            g.Step(2);
            Assert.Equal(pauses, SettingsStore.PauseOnFocusLoss);
            // An amount of 0 reports the window losing focus.
            g.Backend.Inject(new InputEvent { kind = InputEventKind.WindowFocus, amount = 0 });
            g.Step(2);
            Assert.Equal(pauses, g.Host.Paused);
        }
        finally { Settings.PauseOnFocusLoss = old; }
    }

    [Fact]
    public void A_save_that_fails_keeps_the_value_for_this_run_and_says_so_in_the_panel()
    {
        using var g = Started();
        // A folder where the file should be: the write cannot replace it.
        Directory.CreateDirectory(FilePath(g));
        long before = Log.Mark();
        g.Click(F(g, "btnSettings"));
        g.Click(F(g, "row3"));
        // Two presses switch reduced motion on and off again, so two saves fail, yet a single log
        // line is expected for both.
        g.Click(F(g, "row3"));
        Assert.False(PlayerSettings.reducedMotion);
        Assert.True(SettingsStore.LastSaveFailed);
        Assert.Equal("The settings could not be saved.", F(g, "settingsNote").GetRequired<Text>().text);
        Assert.Single(Log.Since(before), l => l.Contains("settings not saved"));
        // A failed save must also clean up its temporary file.
        Assert.Empty(Directory.GetFiles(g.DataDir, ".settings.txt.*.tmp"));
    }

    [Fact]
    public void Keys_open_the_panel_move_through_it_and_the_back_key_closes_only_the_panel()
    {
        using var g = Started();
        var focus = g.Host.Ui.Focus;
        // Runs two frames after each key so that it takes effect. The function's name hides the
        // `Key` type in expressions, which is why the calls spell the type out in full.
        void Key(Key k) { g.Inject(InputEventKind.Key, key: k); g.Step(2); }
        Key(Engine.InputSystem.Key.Tab); // shows the ring
        var gear = F(g, "btnSettings").GetRequired<Button>();
        // The limit of 120 makes an unreachable button fail at the next assertion instead of
        // looping for ever.
        for (int i = 0; i < 120 && focus.Focused != gear; i++) Key(Engine.InputSystem.Key.BackTab);
        Assert.Same(gear, focus.Focused);
        Key(Engine.InputSystem.Key.Enter);
        Assert.True(SettingsPanel.IsOpen);
        Assert.Same(SettingsPanel.DefaultButton, focus.Focused);
        // Only the panel's buttons can take the focus while it shows.
        var panel = F(g, "settingsPanel");
        Assert.All(focus.Candidates(), b => Assert.True(IsUnder(b.gameObject, panel), b.gameObject.Name));
        Key(Engine.InputSystem.Key.Right); // to "+"
        Key(Engine.InputSystem.Key.Enter);
        // Music is already at 1, so "+" leaves it there. Left returns to the lowering button, and
        // Enter there gives 0.9.
        Assert.Equal(1f, PlayerSettings.musicVolume);
        Key(Engine.InputSystem.Key.Left);
        Key(Engine.InputSystem.Key.Enter);
        Assert.Equal(0.9f, PlayerSettings.musicVolume, 4);
        Key(Engine.InputSystem.Key.Back);
        Assert.False(SettingsPanel.IsOpen);
        // Extra frames give a key press that leaked past the panel time to show its effect.
        g.Step(5);
        Assert.True(Menu.go.ActiveInHierarchy);
        Assert.False(BtnHome.exitCont.isActive, "the back key that closed the panel did not also open the exit dialog");
    }

    /// <summary>
    /// Walks up the parents; the root counts as under itself, and running out of parents means
    /// false.
    /// </summary>
    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void Reduced_motion_shortens_the_fades_and_thins_the_fireworks()
    {
        using var g = Started();
        // Counts frames until the transition is opaque, capped at 100 so a stuck fade ends. Hiding
        // it and running 30 frames lets the next count start from a cleared screen.
        int Frames()
        {
            int n = 0;
            Transition.ShowAndAct(() => { });
            while (Transition.color.a < 1 && n < 100) { g.Step(); n++; }
            Transition.Hide();
            g.Step(30);
            return n;
        }
        Assert.Equal(13, Frames());
        PlayerSettings.reducedMotion = true;
        // 4 frames are about 0.07 s, against about 0.22 s for the usual 13.
        Assert.Equal(4, Frames());
        Fireworks.SetFireworks();
        var all = g.Scene.FindAllWithTag("firework").Select(o => o.GetRequired<ParticleSystem>()).ToList();
        Assert.NotEmpty(all);
        // The upper bound is a fifth of the full 140, that is 28; the lower bound of 1 keeps some
        // sparks in each burst.
        Assert.All(all, p => Assert.InRange(p.burstMax, 1, 140 / 5));
        PlayerSettings.reducedMotion = false;
        g.StepSeconds(4.5);
        Fireworks.SetFireworks();
        // The same systems must return to the full 100 to 140, so thinning may not overwrite the
        // numbers it starts from.
        Assert.All(all, p => Assert.Equal((100, 140), (p.burstMin, p.burstMax)));
    }
}
