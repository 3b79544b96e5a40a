using System.Globalization;
using Engine;
using VideoJigsaw;
using static Game.Tests.AppTestKit;

namespace Game.Tests;

/// <summary>The logo screen at launch and the developer's debug button.</summary>
public class AppLogoTests
{
    [Fact]
    public void The_logo_is_removed_in_the_frame_the_overlay_becomes_opaque_never_before_two_seconds()
    {
        using var g = NewGame();
        var logo = g.Find("logo");
        var canvas = g.Find("Canvas");
        var rays = g.Find("rays");
        double? coverStart = null;
        int frame = 0, removedAt = -1, opaqueAt = -1;
        float raysAtRemoval = 0;
        while (frame < 400 && removedAt < 0)
        {
            g.Step(); frame++;
            if (coverStart == null && Transition.go.ActiveSelf && frame > 1) coverStart = Time.time;
            if (opaqueAt < 0 && Transition.go.ActiveSelf && Transition.alphaImg.color.a == 1f) opaqueAt = frame;
            if (logo.IsDestroyed) { removedAt = frame; raysAtRemoval = rays.LocalRotation; }
            else Assert.True(MathF.Abs(rays.LocalRotation + 0.2f * frame) < 1e-3f, $"frame {frame}: rays at {rays.LocalRotation}");
        }
        Assert.NotNull(coverStart);
        Assert.True(coverStart >= 2.0, $"the overlay started covering at {coverStart} s");
        Assert.True(coverStart < 2.0 + 2 * TestGame.Frame);
        Assert.Equal(opaqueAt, removedAt);
        // Gone from its parent and from the scene at once; its frame hook no longer runs.
        Assert.Null(logo.Parent);
        Assert.Null(canvas.FindChild("logo"));
        Assert.DoesNotContain(logo, g.Scene.Roots);
        Assert.Null(g.Scene.Find("logo"));
        Assert.True(MathF.Abs(raysAtRemoval + 0.2f * removedAt) < 1e-3f);
        g.Step(30);
        Assert.Equal(raysAtRemoval, rays.LocalRotation);
        // The overlay fades out onto the menu.
        Assert.False(Transition.go.ActiveSelf);
        Assert.True(Menu.go.ActiveInHierarchy);
    }

    [Fact]
    public void Each_click_of_the_debug_button_logs_exactly_one_number_between_0_and_1()
    {
        using var g = NewGame(options: new GameOptions { DebugButton = true });
        ToMenu(g);
        var btn = g.Find("btnDebug");
        var prefs = g.Host.Prefs.All.ToDictionary(kv => kv.Key, kv => kv.Value);
        int diff = State.curDiffId;
        var numbers = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Log.Recent.Clear();
            g.Click(btn);
            var line = Assert.Single(Log.Recent);
            Assert.True(float.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out float v), line);
            Assert.Equal(v.ToString(CultureInfo.InvariantCulture), line);
            Assert.InRange(v, 0f, 1f);
            numbers.Add(v);
        }
        Assert.True(numbers.Distinct().Count() > 1);
        Assert.Equal(prefs, g.Host.Prefs.All);
        Assert.Equal(diff, State.curDiffId);
        Assert.False(Transition.go.ActiveSelf);
        Assert.True(Menu.go.ActiveSelf);
    }
}

/// <summary>Back (key or home button) at any moment of the logo screen ends on the menu, never on the logo.</summary>
public class AppLogoBackTests
{
    // Frames of the logo screen: the hold (1–120), the overlay fading in (121–133, opaque at 133,
    // when the logo goes) and fading out over the menu (134–146), and after it.
    public static TheoryData<int, bool> Moments()
    {
        var d = new TheoryData<int, bool>();
        foreach (int f in new[] { 1, 30, 119, 120, 121, 122, 126, 131, 132, 133, 134, 140, 146, 150 })
        {
            d.Add(f, false);
            d.Add(f, true);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void Back_at_any_moment_of_the_logo_ends_on_the_menu(int frame, bool homeButton)
    {
        using var g = new TestGame(seed: 1);
        g.Step(frame - 1);
        if (homeButton) g.Click(g.Find("btnHome"));
        else { g.Inject(InputEventKind.Key, key: Key.Back); g.Step(); }
        g.StepSeconds(4);
        Assert.True(Menu.go.ActiveInHierarchy, "the menu is not on");
        Assert.Null(g.Scene.Find("logo"));
        Assert.False(Transition.go.ActiveSelf, "the overlay still covers the screen");
        Assert.Equal("none", Transition.StepName);
        // On the menu, the player can go on: a level tap starts a load.
        Assert.True(Puzzle.levels[0]!.ActiveInHierarchy);
    }
}
