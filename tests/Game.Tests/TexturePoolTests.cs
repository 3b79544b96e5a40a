using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>Render targets parked by size and taken back: the pool itself, and a level load on the headless device.</summary>
public class TexturePoolTests
{
    sealed class Tex { public readonly string name; public Tex(string n) { name = n; } public override string ToString() => name; }

    [Fact]
    public void The_pool_hands_back_only_an_exact_size_newest_first_and_gives_up_the_oldest_when_full()
    {
        var pool = new TexturePool<Tex>(2);
        Tex a = new("a 100x200"), b = new("b 100x200"), c = new("c 50x50");
        Assert.Null(pool.Give(100, 200, a));
        Assert.Null(pool.Give(100, 200, b));
        Assert.Null(pool.Give(100, 200, b)); // the same texture twice is parked once
        Assert.Equal(2, pool.Count);
        Assert.Same(a, pool.Give(50, 50, c)); // full: the oldest goes back to be destroyed
        Assert.Equal(2, pool.Count);

        var cases = new (int w, int h, Tex? expected)[]
        {
            (100, 201, null),   // one pixel off: no match
            (200, 100, null),   // the same area turned: no match
            (100, 200, b),
            (100, 200, null),   // taken already (a went when the pool was full)
            (50, 50, c),
            (50, 50, null),
        };
        foreach (var (w, h, expected) in cases)
        {
            bool found = pool.TryTake(w, h, out var got);
            Assert.True(found == (expected != null), $"{w}x{h}: found {found}");
            if (expected != null) Assert.Same(expected, got);
        }
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_pool_that_keeps_nothing_returns_what_it_is_given_and_drain_empties_it()
    {
        var none = new TexturePool<Tex>(0);
        var t = new Tex("t");
        Assert.Same(t, none.Give(4, 4, t));
        Assert.False(none.TryTake(4, 4, out _));

        var pool = new TexturePool<Tex>(3);
        Tex x = new("x"), y = new("y");
        pool.Give(1, 1, x); pool.Give(2, 2, y);
        Assert.Equal(new[] { x, y }, pool.Drain());
        Assert.Equal(0, pool.Count);
        Assert.False(pool.TryTake(1, 1, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TexturePool<Tex>(-1));
    }

    [Fact]
    public void A_released_render_texture_is_taken_back_by_the_next_of_its_size_but_a_disposed_one_never()
    {
        using var g = new TestGame(build: false);
        var dev = g.Backend.NullGraphics;
        var a = new RenderTexture(64, 32);
        dev.DrawToTarget(a, new DrawList(), Rgba.White);
        int made = dev.TargetsCreated;
        a.Release();
        Assert.Equal(1, dev.SpareTargets);
        var b = new RenderTexture(64, 32);
        int version = b.ContentVersion;
        dev.DrawToTarget(b, new DrawList(), Rgba.White);
        Assert.Equal(made, dev.TargetsCreated); // b took a's parked copy
        Assert.Equal(0, dev.SpareTargets);
        Assert.True(b.ContentVersion > version, "a reused target's pixels count as new");

        b.width = 65; // a new size: b's copy is parked, and one of the new size is made
        dev.DrawToTarget(b, new DrawList(), Rgba.White);
        Assert.Equal(made + 1, dev.TargetsCreated);
        Assert.Equal(1, dev.SpareTargets);

        b.Dispose(); // disposed: its copy is gone for good, not parked
        Assert.Equal(1, dev.SpareTargets);
        var c = new RenderTexture(65, 32);
        dev.DrawToTarget(c, new DrawList(), Rgba.White);
        Assert.Equal(made + 2, dev.TargetsCreated);
        Assert.Equal(1, dev.LiveTextures);
    }

    [Fact]
    public void A_second_level_of_the_same_clip_size_makes_no_new_render_target()
    {
        using var server = new TestClipServer(ClipRoadTests.MakeClip(192, 320));
        using var g = new TestGame(seed: 7);
        Puzzle.SetClipBase(server.BaseUrl);
        g.StepSeconds(2.6);
        var dev = g.Backend.NullGraphics;
        int created = 0, live = 0, pictures = 0;
        for (int load = 0; load < 3; load++)
        {
            Puzzle.curLevelId = 3 + load;
            Transition.ShowAndAct(Puzzle.SetPuzzle);
            Assert.True(ClipRoadTests.StepUntil(g, () => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying), $"load {load}: board never shown");
            g.StepSeconds(0.5);
            Assert.True(Puzzle.t_video.IsCreated);
            if (load > 0)
            {
                Assert.True(created == dev.TargetsCreated, $"load {load}: {dev.TargetsCreated - created} new render target(s)");
                // every other texture made is a picture shown for the first time (a board's random background)
                Assert.Equal(live + (dev.TexturesCreated - dev.TargetsCreated - pictures), dev.LiveTextures);
            }
            created = dev.TargetsCreated; live = dev.LiveTextures; pictures = dev.TexturesCreated - dev.TargetsCreated;
            BtnHome.GoToMenu();
            g.StepSeconds(0.5);
        }
    }
}
