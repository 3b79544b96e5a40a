using Engine;

namespace Game.Tests;

/// <summary>The engine's frame bookkeeping: when the loop sleeps, and when a frame shows nothing new.</summary>
public class FrameWorkTests
{
    const double P = 1.0 / 60;

    /// <summary>Runs frames that each take <paramref name="work"/> s and end <paramref name="presentWait"/> s later (a present waiting for the display); returns the sleeps.</summary>
    static List<double> Run(FramePacer pacer, int frames, double work, Func<int, double> presentWait, Func<int, bool>? presented = null)
    {
        var sleeps = new List<double>();
        double t = 0;
        for (int i = 0; i < frames; i++)
        {
            double start = t;
            bool shown = presented?.Invoke(i) ?? true;
            t += work + (shown ? presentWait(i) : 0);
            double s = pacer.SleepSeconds(start, t, 60, shown);
            sleeps.Add(s);
            t += s;
        }
        return sleeps;
    }

    [Fact]
    public void Without_vsync_the_loop_sleeps_to_the_frame_start_plus_one_period()
    {
        var sleeps = Run(new FramePacer(vsync: false), 100, 0.004, _ => 0);
        Assert.All(sleeps, s => Assert.Equal(P - 0.004, s, 9));
    }

    [Fact]
    public void Presents_that_wait_for_the_display_pace_the_loop_without_sleeping()
    {
        var pacer = new FramePacer(vsync: true);
        // The present waits for the next refresh: every frame ends one period after the last.
        var sleeps = Run(pacer, 200, 0.004, _ => P - 0.004);
        Assert.True(pacer.PacedByDisplay);
        Assert.All(sleeps, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Presents_that_do_not_wait_make_the_loop_sleep_after_probing()
    {
        var pacer = new FramePacer(vsync: true);
        var sleeps = Run(pacer, 200, 0.004, _ => 0);
        Assert.False(pacer.PacedByDisplay);
        // Only the probe's frames run unpaced; every frame after it sleeps out its period.
        Assert.All(sleeps.Skip(FramePacer.ProbeFrames + 1), s => Assert.Equal(P - 0.004, s, 9));
    }

    [Fact]
    public void A_display_that_stops_waiting_never_lets_the_loop_spin()
    {
        var pacer = new FramePacer(vsync: true);
        // Paced by the display for 100 frames, then the presents return at once (window hidden).
        var sleeps = Run(pacer, 300, 0.002, i => i < 100 ? P - 0.002 : 0);
        Assert.False(pacer.PacedByDisplay);
        Assert.All(sleeps.Skip(110).Take(100), s => Assert.Equal(P - 0.002, s, 9));
    }

    [Fact]
    public void A_frame_left_unchanged_sleeps_out_its_period_and_keeps_display_pacing()
    {
        var pacer = new FramePacer(vsync: true);
        // Paced by the display; from frame 60 on, two frames of every three show nothing new.
        var sleeps = Run(pacer, 300, 0.002, _ => P - 0.002, i => i < 60 || i % 3 == 0);
        Assert.True(pacer.PacedByDisplay);
        for (int i = 60; i < 300; i++)
            Assert.Equal(i % 3 == 0 ? 0 : P - 0.002, sleeps[i], 9);
    }

    // ---- frames that show nothing new ----

    static DrawList List(Texture tex, int n)
    {
        var l = new DrawList();
        for (int i = 0; i < n; i++)
        {
            ref var d = ref l.Add();
            d.texture = tex;
            d.p0 = new Vec2(i, 0); d.p1 = new Vec2(i + 1, 0); d.p2 = new Vec2(i + 1, 1); d.p3 = new Vec2(i, 1);
            d.uvMin = new Vec2(0, 0); d.uvMax = new Vec2(1, 1);
            d.color = new Rgba(1, 1, 1, 1);
        }
        return l;
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "a corner moved", false },
        { "the texture window", false },
        { "a colour", false },
        { "the blend mode", false },
        { "a clip switched on", false },
        { "another texture", false },
        { "the texture's pixels", false },
        { "one quad more", false },
        { "one quad less", false },
        { "the window's size", false },
        { "the clear colour", false },
        { "invalidated", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_the_same_only_when_every_quad_texture_and_setting_is(string change, bool same)
    {
        var tex = new Texture2D(4, 4);
        var other = new Texture2D(4, 4);
        var u = new UnchangedFrames();
        var vp = new Viewport(540, 960);
        var clear = new Rgba(0, 0, 0, 1);
        Assert.False(u.SameAsLast(List(tex, 5), vp, clear)); // the first frame is always drawn
        Assert.True(u.SameAsLast(List(tex, 5), vp, clear));

        var l = List(tex, 5);
        switch (change)
        {
            case "a corner moved": l.items[2].p2.x += 0.01f; break;
            case "the texture window": l.items[4].uvMax = new Vec2(0.5f, 1); break;
            case "a colour": l.items[0].color.a = 0.9f; break;
            case "the blend mode": l.items[1].blend = BlendMode.Additive; break;
            case "a clip switched on": l.items[3].clipped = true; break;
            case "another texture": l.items[3].texture = other; break;
            case "the texture's pixels": tex.MarkChanged(); break;
            case "one quad more": l = List(tex, 6); break;
            case "one quad less": l = List(tex, 4); break;
            case "the window's size": vp = new Viewport(600, 960); break;
            case "the clear colour": clear = new Rgba(0, 0, 0.1f, 1); break;
            case "invalidated": u.Invalidate(); break;
        }
        Assert.Equal(same, u.SameAsLast(l, vp, clear));
        // Whatever changed is remembered: the same frame again is unchanged.
        Assert.True(u.SameAsLast(l, vp, clear));
    }
}
