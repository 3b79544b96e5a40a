using System.Text;
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// The menu's one line when something stored could not be read: shown once the menu is in view
/// after a stored file of the player's was set aside or partly skipped, for a few seconds, once
/// per run; never for a clean start.
/// </summary>
public sealed class MenuNoticeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vj-menunotice-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { CorruptFile.ClearRecord(); try { Directory.Delete(dir, true); } catch { } }

    const string Prefs = "# video jigsaw preferences v1\nL3=1\nL7=1\namountCompleted=4\ncurDiffId=0\nisRated=0\nmusicStatus=1\nend\n";

    public static TheoryData<string, string, string, bool, bool> Plantings() => new()
    {
        // name, file, contents, shown, a copy of the preferences kept
        { "clean preferences", "prefs.txt", Prefs, false, false },
        { "a stray line in the preferences", "prefs.txt", Prefs.Replace("L7=1\n", "L7=1\nnot a pair\n"), true, true },
        { "preferences cut short", "prefs.txt", Prefs[..(Prefs.Length * 2 / 3)], true, true },
        { "preferences with many foreign keys", "prefs.txt", Prefs.Replace("L3=1\n", string.Concat(Enumerable.Range(0, 1500).Select(i => $"K{i}=1\n")) + "L3=1\n"), false, true },
        { "corrupt settings", SettingsStore.FILE_NAME, "\u0001\u0002 garbage\n", true, false },
        { "corrupt stats", LevelStats.FILE_NAME, "\u0001\u0002 garbage\n", true, false },
    };

    static MenuNotice Notice(TestGame g) => g.Find("menuNoticeShow").GetRequired<MenuNotice>();
    static SceneObject Line(TestGame g) => Menu.go.FindChild("menuNotice")!;

    /// <summary>Runs frames until the logo is gone and the menu is in view (bounded: a broken start fails the test).</summary>
    static void UntilMenu(TestGame g)
    {
        for (int i = 0; i < 600 && (g.Scene.Find("logo") != null || !Menu.go.ActiveInHierarchy); i++) g.Step();
        Assert.Null(g.Scene.Find("logo"));
        g.Step();
    }

    [Theory]
    [MemberData(nameof(Plantings))]
    public void The_line_shows_once_when_something_stored_was_set_aside(string name, string file, string contents, bool shown, bool prefsCopy)
    {
        _ = name;
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), contents, new UTF8Encoding(false));
        using var g = new TestGame(dataDir: dir);
        g.Step();
        Assert.False(Line(g).ActiveInHierarchy, "shown over the logo");
        UntilMenu(g);

        Assert.Equal(shown, Line(g).ActiveInHierarchy);
        Assert.Equal(shown, Notice(g).Showing);
        if (file == "prefs.txt")
        {
            // Whatever was wrong, the completed level before the damage is still completed.
            Assert.True(State.IsLevelCompleted(3));
            Assert.Equal(prefsCopy ? 1 : 0, Directory.GetFiles(dir, "prefs.txt.corrupt-*").Length);
        }
        if (!shown)
        {
            g.StepSeconds(MenuNotice.SHOW_SECONDS + 2);
            Assert.False(Line(g).ActiveInHierarchy);
            return;
        }
        Assert.Equal(MenuNotice.TEXT, Line(g).FindChild("menuNoticeText")!.GetRequired<Text>().text);
        Assert.Equal("Some saved progress could not be read; a copy was kept.", MenuNotice.TEXT);
        g.StepSeconds(MenuNotice.SHOW_SECONDS - 0.5);
        Assert.True(Line(g).ActiveInHierarchy);
        g.StepSeconds(1.5);
        Assert.False(Line(g).ActiveInHierarchy);

        // Once per run: a later problem does not bring it back.
        string other = Path.Combine(dir, "other.txt");
        File.WriteAllText(other, "x");
        CorruptFile.MoveAside(other, "other.txt is corrupt", "starting empty");
        g.StepSeconds(2);
        Assert.False(Line(g).ActiveInHierarchy);
        Assert.True(Notice(g).Done);
    }

    [Fact]
    public void A_problem_noted_while_a_level_is_open_shows_when_the_menu_is_back()
    {
        using var g = new TestGame(dataDir: dir);
        UntilMenu(g);
        Menu.go.SetActive(false);
        CorruptFile.MoveAside(Path.Combine(dir, "missing.txt"), "stats file is corrupt", "starting with no best results");
        g.StepSeconds(1);
        Assert.False(Notice(g).Showing);
        Menu.go.SetActive(true);
        g.Step();
        Assert.True(Line(g).ActiveInHierarchy);
    }
}
