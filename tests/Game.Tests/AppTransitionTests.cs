/*
 * Steps a headless game one frame at a time and compares the opacity and on/off state after each
 * frame with the list that Fade works out. Overlay tests start from Idle, where the overlay is
 * off, except the one that has to see the scene before its first frame. Panel tests go through
 * PanelGame, which puts an AlphaGroup over a probe object, and they also look in E.updateActs to
 * see whether a fade step is still registered. Fades that start partway take their frame count
 * from Fade, because float rounding can decide whether the last step reaches the end.
 */
using Engine;
using VideoJigsaw;
using static Game.Tests.AppTestKit;

namespace Game.Tests;

/// <summary>The full-screen overlay and the panel fades, frame by frame.</summary>
public class AppTransitionTests
{
    /// <summary>One frame of the overlay as the player would see it.</summary>
    readonly record struct Overlay(float alpha, bool on);

    static Overlay Now() => new(Transition.alphaImg.color.a, Transition.go.ActiveSelf);

    /// <summary>Steps n frames and records the overlay after each.</summary>
    static List<Overlay> Frames(TestGame g, int n)
    {
        // The state is recorded after the step, so index 0 holds frame 1 and index 12 holds frame
        // 13.
        var list = new List<Overlay>();
        for (int i = 0; i < n; i++) { g.Step(); list.Add(Now()); }
        return list;
    }

    /// <summary>
    /// The overlay must be on in every frame before the last. In the last frame onAtEnd decides:
    /// true for a fade-in, which stays covering, and false for a fade-out, which switches the
    /// object off in the same frame that reaches 0.
    /// </summary>
    static void AssertFade(List<float> expected, List<Overlay> seen, bool onAtEnd)
    {
        Assert.Equal(expected.Count, seen.Count);
        for (int i = 0; i < seen.Count; i++)
        {
            Assert.True(MathF.Abs(expected[i] - seen[i].alpha) < 1e-6f, $"frame {i + 1}: opacity {seen[i].alpha}, expected {expected[i]}");
            Assert.Equal(i < seen.Count - 1 || onAtEnd, seen[i].on);
        }
    }

    static TestGame Idle()
    {
        var g = NewGame();
        ToMenu(g);
        return g;
    }

    /// <summary>
    /// Uses NewGame without Idle, because the scene's own opacity of 1 can only be seen before the
    /// first step. That step hides the overlay and may change only the alpha, not the colour.
    /// </summary>
    [Fact]
    public void The_overlay_starts_hidden_keeping_its_colour_whatever_opacity_the_scene_gave_it()
    {
        using var g = NewGame();
        var img = g.Find("transition").GetRequired<Image>();
        var rgb = (img.color.r, img.color.g, img.color.b);
        Assert.Equal(1f, img.color.a);
        g.Step();
        Assert.False(Transition.go.ActiveSelf);
        Assert.Equal((rgb.r, rgb.g, rgb.b, 0f), (img.color.r, img.color.g, img.color.b, img.color.a));
    }

    /// <summary>
    /// Twelve steps of 0.08 reach 0.96 and the thirteenth passes 1 and is clamped, hence 13 frames.
    /// StepName already reads "none" inside the action, so a step the action sets itself, as Hide
    /// does, is not wiped afterwards.
    /// </summary>
    [Fact]
    public void A_fade_in_takes_thirteen_frames_and_runs_the_action_in_the_last_after_clearing_the_step()
    {
        using var g = Idle();
        var ran = new List<(int frame, string step, float alpha)>();
        int frame = 0;
        // The lambda captures the variable frame, not its value, so it records the loop's count at
        // the moment the action runs.
        Transition.ShowAndAct(() => ran.Add((frame, Transition.StepName, Transition.color.a)));
        Assert.True(Transition.go.ActiveSelf);
        var seen = new List<Overlay>();
        for (frame = 1; frame <= 13; frame++) { g.Step(); seen.Add(Now()); }
        var up = Fade(0, up: true);
        Assert.Equal(13, up.Count);
        AssertFade(up, seen, onAtEnd: true);
        Assert.True(seen[11].alpha < 1);
        Assert.Equal(new[] { (13, "none", 1f) }, ran);
        var after = Frames(g, 20);
        Assert.All(after, o => Assert.Equal(new Overlay(1, true), o)); // held covered until Hide
        Assert.Single(ran);
    }

    /// <summary>
    /// The second call swaps the action but does not restart the fade: 5 frames reach 0.4 and 8
    /// more finish it, which together match one unbroken fade of 13.
    /// </summary>
    [Fact]
    public void A_second_ShowAndAct_before_the_overlay_is_opaque_replaces_the_action()
    {
        using var g = Idle();
        var ran = new List<string>();
        Transition.ShowAndAct(() => ran.Add("a"));
        var first = Frames(g, 5);
        Transition.ShowAndAct(() => ran.Add("b"));
        var rest = Frames(g, 8);
        AssertFade(Fade(0, up: true), first.Concat(rest).ToList(), onAtEnd: true);
        Assert.Equal(new[] { "b" }, ran);
        Frames(g, 5);
        Assert.Equal(new[] { "b" }, ran);
    }

    [Fact]
    public void Hide_before_the_overlay_is_opaque_drops_the_action_and_fades_out_from_there()
    {
        using var g = Idle();
        int ran = 0;
        Transition.ShowAndAct(() => ran++);
        var first = Frames(g, 5);
        Transition.Hide();
        // Starts from the opacity actually seen, about 0.4 after five steps. That is a multiple of
        // 0.08, so rounding decides whether the fifth step down already ends the fade; the count
        // is therefore taken from this list.
        var down = Fade(first[^1].alpha, up: false);
        var seen = Frames(g, down.Count);
        AssertFade(down, seen, onAtEnd: false);
        Frames(g, 20);
        Assert.Equal(0, ran);
        Assert.False(Transition.go.ActiveSelf);
    }

    /// <summary>
    /// The action waits for the next frame even when the screen is already covered, so code after
    /// ShowAndAct still runs before it. The opacity is at its limit, so that one frame completes
    /// the fade.
    /// </summary>
    [Fact]
    public void ShowAndAct_while_opaque_runs_its_action_in_the_next_frame()
    {
        using var g = Idle();
        Transition.ShowAndAct(() => { });
        Frames(g, 13);
        int ran = 0;
        Transition.ShowAndAct(() => ran++);
        Assert.Equal(0, ran);
        var seen = Frames(g, 1);
        Assert.Equal(1, ran);
        Assert.Equal(new Overlay(1, true), seen[0]);
    }

    /// <summary>
    /// Hide is called inside frame 13, yet that frame still shows opacity 1. The fade-out begins in
    /// frame 14 and ends in frame 26, so the screen is fully covered for the frame in which the
    /// action works.
    /// </summary>
    [Fact]
    public void An_action_that_calls_Hide_leaves_the_overlay_opaque_in_its_frame_then_fades_out_over_thirteen()
    {
        using var g = Idle();
        Transition.ShowAndAct(Transition.Hide);
        var seen = Frames(g, 13 + 13);
        Assert.Equal(new Overlay(1, true), seen[12]);
        var down = Fade(1, up: false);
        Assert.Equal(13, down.Count);
        AssertFade(down, seen.Skip(13).ToList(), onAtEnd: false);
    }

    /// <summary>
    /// The later ShowAndAct shows that the ignored Hide left nothing behind: the fade still starts
    /// at 0, takes 13 frames and runs its action once.
    /// </summary>
    [Fact]
    public void Hide_while_the_overlay_is_off_changes_nothing()
    {
        using var g = Idle();
        Transition.Hide();
        var seen = Frames(g, 15);
        Assert.All(seen, o => Assert.Equal(new Overlay(0, false), o));
        int ran = 0;
        Transition.ShowAndAct(() => ran++);
        AssertFade(Fade(0, up: true), Frames(g, 13), onAtEnd: true);
        Assert.Equal(1, ran);
    }

    // ----- panels -----

    /// <summary>One frame of a panel.</summary>
    readonly record struct Panel(float alpha, bool on, bool isActive, bool inProcess);

    static Panel Of(AlphaGroup p) => new(p.cg.alpha, p.go.ActiveSelf, p.isActive, p.inProcess);

    static List<Panel> Frames(TestGame g, AlphaGroup p, int n)
    {
        var list = new List<Panel>();
        for (int i = 0; i < n; i++) { g.Step(); list.Add(Of(p)); }
        return list;
    }

    /// <summary>
    /// Compares opacity only; callers check the flags themselves, since a panel can change opacity
    /// while it is switched off.
    /// </summary>
    static void AssertAlphas(List<float> expected, IEnumerable<Panel> seen)
    {
        var s = seen.ToList();
        Assert.Equal(expected.Count, s.Count);
        for (int i = 0; i < s.Count; i++)
            Assert.True(MathF.Abs(expected[i] - s[i].alpha) < 1e-6f, $"frame {i + 1}: opacity {s[i].alpha}, expected {expected[i]}");
    }

    /// <summary>
    /// A fade step is a method bound to its panel, so the delegate's Target tells which panel it
    /// belongs to. A finished fade must have left the list, or it would go on running each frame.
    /// </summary>
    static bool Registered(AlphaGroup p) => E.updateActs.Any(a => a.Target == p);

    /// <summary>
    /// The object is created first because AlphaGroup is given only its name. The caller owns the
    /// returned game and must dispose it.
    /// </summary>
    static (TestGame g, AlphaGroup p) PanelGame()
    {
        var g = Idle();
        var o = g.Scene.Create("probePanel", g.Find("Canvas"));
        o.Size = new Vec2(400, 300);
        o.AddComponent(new Image { raycastTarget = false });
        g.Scene.Create("probeChild", o);
        return (g, new AlphaGroup("probePanel"));
    }

    /// <summary>
    /// A new panel is visible with isActive false: that flag follows the show and hide calls, not
    /// whether the object is on.
    /// </summary>
    [Fact]
    public void A_panel_is_made_over_its_named_object_shown_and_idle()
    {
        var (g, p) = PanelGame();
        using var _ = g;
        Assert.Equal(new Panel(1, true, false, false), Of(p));
        Assert.Equal(1f, p.alphaBorder);
        Assert.Same(p.go.GetComponent<CanvasGroup>(), p.cg);
    }

    /// <summary>
    /// StartShow switches the object on at once, but the opacity first moves in the next frame. The
    /// frame that reaches the end also clears inProcess and unregisters the step.
    /// </summary>
    [Fact]
    public void A_panel_fades_in_and_out_in_thirteen_frames_each_way()
    {
        var (g, p) = PanelGame();
        using var _ = g;
        p.SetActive(false);
        Assert.Equal(new Panel(0, false, false, false), Of(p));
        p.StartShow();
        Assert.Equal(new Panel(0, true, true, true), Of(p));
        var show = Frames(g, p, 13);
        AssertAlphas(Fade(0, up: true), show);
        Assert.All(show.SkipLast(1), f => Assert.True(f.on && f.isActive && f.inProcess));
        Assert.Equal(new Panel(1, true, true, false), show[^1]);
        Assert.False(Registered(p));

        p.StartHide();
        var hide = Frames(g, p, 13);
        AssertAlphas(Fade(1, up: false), hide);
        Assert.All(hide.SkipLast(1), f => Assert.True(f.on && f.isActive && f.inProcess)); // isActive stays true during a hide
        Assert.Equal(new Panel(0, false, false, false), hide[^1]);
        Assert.False(Registered(p));
    }

    /// <summary>
    /// From 0 the first step down is already past the end, so the hide finishes in one frame. It is
    /// still registered until that frame runs.
    /// </summary>
    [Fact]
    public void StartHide_on_a_hidden_panel_ends_in_the_first_frame_and_leaves_it_off()
    {
        var (g, p) = PanelGame();
        using var _ = g;
        p.SetActive(false);
        p.StartHide();
        Assert.True(Registered(p));
        var f = Frames(g, p, 3);
        Assert.All(f, x => Assert.Equal(new Panel(0, false, false, false), x));
        Assert.False(Registered(p));
    }

    [Fact]
    public void StartShow_on_a_shown_panel_ends_in_the_first_frame_at_its_border()
    {
        var (g, p) = PanelGame();
        using var _ = g;
        p.SetActive(true);
        p.StartShow();
        var f = Frames(g, p, 3);
        Assert.All(f, x => Assert.Equal(new Panel(1, true, true, false), x));
        Assert.False(Registered(p));
    }

    [Fact]
    public void StartShow_halfway_through_a_hide_fades_back_in_from_where_it_was()
    {
        var (g, p) = PanelGame();
        using var _ = g;
        p.SetActive(true);
        p.StartHide();
        var half = Frames(g, p, 6);
        Assert.All(half, x => Assert.True(x.isActive));
        float from = half[^1].alpha;
        p.StartShow();
        Assert.True(p.isActive);
        // Exactly one step may be registered. If the hide step stayed beside the show step, their
        // -0.08 and +0.08 would cancel out and the panel would hang halfway.
        Assert.Single(E.updateActs, a => a.Target == p);
        Assert.Equal(nameof(AlphaGroup.UpAlpha), E.updateActs.Single(a => a.Target == p).Method.Name);
        var up = Fade(from, up: true);
        var seen = Frames(g, p, up.Count);
        AssertAlphas(up, seen);
        Assert.Equal(new Panel(1, true, true, false), seen[^1]);
    }

    /// <summary>
    /// ClearLists removes the step without running its last frame, so the panel holds at about 0.4
    /// with inProcess still true. StartHide must therefore work whatever inProcess says.
    /// </summary>
    [Fact]
    public void A_fade_cut_off_by_ClearLists_stays_put_and_the_next_fade_starts_from_there()
    {
        var (g, p) = PanelGame();
        using var _ = g;
        p.SetActive(false);
        p.StartShow();
        var part = Frames(g, p, 5);
        E.ClearLists();
        var held = Frames(g, p, 10);
        Assert.All(held, x => Assert.Equal(part[^1], x));
        Assert.True(p.inProcess);

        p.StartHide();
        var down = Fade(part[^1].alpha, up: false);
        var seen = Frames(g, p, down.Count);
        AssertAlphas(down, seen);
        Assert.Equal(new Panel(0, false, false, false), seen[^1]);
    }

    /// <summary>
    /// SetActive(false) sets the opacity to 0 and switches the object off but leaves the show step
    /// registered. The opacity then climbs from 0 to 1 again over 13 frames while the object stays
    /// off, so the panel ends switched off with opacity 1.
    /// </summary>
    [Fact]
    public void SetActive_does_not_stop_a_running_fade()
    {
        var (g, p) = PanelGame();
        using var _ = g;
        p.SetActive(false);
        p.StartShow();
        Frames(g, p, 3);
        p.SetActive(false);
        Assert.Equal(new Panel(0, false, false, true), Of(p));
        Assert.True(Registered(p));
        var seen = Frames(g, p, 13);
        AssertAlphas(Fade(0, up: true), seen); // the step carries on from the opacity SetActive left
        Assert.All(seen, x => Assert.False(x.on));
        Assert.False(seen[^1].inProcess);
    }
}
