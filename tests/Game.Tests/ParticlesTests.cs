/*
 * Checks the particle emitter at three levels: bare ParticleSystem objects, emitters in a host
 * without the game scene, and the draw commands they produce. Tests move time on by calling Tick
 * through ITicking, so results depend on tick counts and not on real time. Sparks are read back
 * with TryGetParticle or from a DrawList, where the trail quads come before the head quad of their
 * spark. Tests that use BareHost own its data folder, and dispose the host before they delete it.
 */
using Engine;

namespace Game.Tests;

public class ParticlesTests
{
    const float Dt = 1f / 60;

    /// <summary>A bare host (no game scene) whose content folder is <paramref name="content"/>.</summary>
    static GameHost BareHost(string content, out string dataDir)
    {
        // The statics are reset before the new host is built, so state left by an earlier test
        // does not reach it.
        VideoJigsaw.GameStatics.ResetAll();
        // A fresh folder name for each call keeps hosts apart. The caller has to delete the
        // folder, which is why it is handed back through dataDir.
        dataDir = Path.Combine(Path.GetTempPath(), "vj-particles-" + Guid.NewGuid().ToString("N"));
        Log.EchoToStderr = false;
        return new GameHost(new HostConfig { Backend = new HeadlessBackend(), Clock = new ManualClock(), DataPath = dataDir, ContentRoot = content, Seed = 3, Prefs = new Prefs() });
    }

    static (ParticleSystem ps, SceneObject go) Emitter(Scene s, Vec3 pos = default)
    {
        var go = s.CreateRoot("emitter");
        go.LocalPosition = pos;
        var ps = go.AddComponent<ParticleSystem>();
        // A fixed seed makes the random sparks the same on each run.
        ps.SetSeed(12345);
        return (ps, go);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(80, 120)]
    [InlineData(1, 1)]
    public void A_burst_emits_its_count_of_sparks_at_once(int min, int max)
    {
        var ps = new ParticleSystem { burstMin = min, burstMax = max };
        var seen = new HashSet<int>();
        for (int k = 0; k < 60; k++)
        {
            // Each round begins with Stop, and AliveCount must then fit one burst, so sparks from
            // earlier rounds may not add up. PlayCount does run on, and reaches 60.
            ps.Stop();
            ps.Play();
            Assert.InRange(ps.AliveCount, min, max);
            Assert.True(ps.isPlaying);
            seen.Add(ps.AliveCount);
        }
        Assert.Equal(60, ps.PlayCount);
        // Meant for the 80 to 120 case, which has 41 possible sizes; in the other two cases min
        // equals max and there is nothing to vary.
        if (max - min >= 20) Assert.True(seen.Count > 5, "burst sizes should vary over the range");
    }

    [Fact]
    public void Sparks_fly_out_in_every_direction_within_the_speed_range_and_fall()
    {
        // Zero drag keeps the launch speed unchanged, so it can be worked back from the position
        // after a single tick.
        var ps = new ParticleSystem { burstMin = 200, burstMax = 200, drag = 0, gravity = -2.5f };
        ps.SetSeed(7);
        ps.Play();
        ((ITicking)ps).Tick(0.1f);
        var quadrants = new int[4];
        int n = 0;
        for (int i = 0; i < ps.capacity; i++)
        {
            // Slots of the particle store may be empty, so the live ones are counted in n and
            // compared with the burst size afterwards.
            if (!ps.TryGetParticle(i, out var p, out _)) continue;
            n++;
            // After 0.1 s without drag: p = v·t + g·t²/2 (one explicit step: g·t² for y).
            var v = new Vec2(p.x / 0.1f, (p.y - ps.gravity * 0.01f) / 0.1f);
            // The gravity part taken off p.y is -2.5 * 0.01 = -0.025. What is left is the launch
            // velocity, and its length has to lie within the speed range, give or take rounding.
            float speed = MathF.Sqrt(v.x * v.x + v.y * v.y);
            Assert.InRange(speed, ps.speedMin - 1e-3f, ps.speedMax + 1e-3f);
            // Adds 1 for leftward and 2 for downward, so a spark going left and down lands in slot
            // 3.
            quadrants[(v.x >= 0 ? 0 : 1) + (v.y >= 0 ? 0 : 2)]++;
        }
        Assert.Equal(200, n);
        // An even spread would put about 50 of the 200 sparks in a quadrant; more than 20 leaves
        // room for chance.
        Assert.All(quadrants, q => Assert.True(q > 20, $"quadrants {string.Join(",", quadrants)}"));

        // Gravity: the average height keeps falling behind the average outward motion.
        float MeanY()
        {
            float sum = 0; int c = 0;
            for (int i = 0; i < ps.capacity; i++) if (ps.TryGetParticle(i, out var p, out _)) { sum += p.y; c++; }
            // With no spark alive this is NaN, and the comparison below is then false, so the test
            // fails instead of passing on an empty emitter.
            return sum / c;
        }
        float y0 = MeanY();
        // Thirty ticks are half a second. Gravity alone lowers the mean by about 0.45 in that
        // time, and the launch directions roughly cancel out, so a drop of 0.2 is a cautious
        // limit.
        for (int f = 0; f < 30; f++) ((ITicking)ps).Tick(Dt);
        Assert.True(MeanY() < y0 - 0.2f);
    }

    [Fact]
    public void Sparks_shrink_and_fade_to_nothing_and_the_emitter_stops()
    {
        var host = BareHost(Path.GetTempPath(), out var dir);
        try
        {
            var (ps, _) = Emitter(host.Scene);
            // The shortest life is longer than the 60 ticks before the middle sample, so no spark
            // has died by then and both averages cover the same sparks.
            ps.lifetimeMin = 1.2f; ps.lifetimeMax = 2f;
            host.Start();
            ps.Play();
            var list = new DrawList();
            (float alpha, float size) Heads()
            {
                // Averages alpha and width over the head quads; trail quads are left out because
                // their own fading would blur the comparison.
                list.Clear();
                ps.Draw(list, Affine2.Identity, 1f, false, default);
                float a = 0, s = 0; int c = 0;
                for (int i = 0; i < list.Count; i++)
                {
                    ref var d = ref list.items[i];
                    Assert.Equal(BlendMode.Additive, d.blend);
                    if (d.uvMax.y != 1) continue; // trail segments sample the middle row
                    a += d.color.a; s += d.p1.x - d.p0.x; c++;
                }
                // Returns zeros when no head was drawn, which avoids a division by zero.
                return c == 0 ? (0, 0) : (a / c, s / c);
            }
            var early = Heads();
            for (int f = 0; f < 60; f++) ((ITicking)ps).Tick(Dt);
            var mid = Heads();
            Assert.True(mid.alpha < early.alpha && mid.size < early.size, $"early {early}, mid {mid}");
            // Brings the total to 121 ticks, about 2.02 s, just past the longest life of 2 s, so
            // the emitter must be empty and stopped.
            for (int f = 0; f < 61; f++) ((ITicking)ps).Tick(Dt);
            Assert.Equal(0, ps.AliveCount);
            Assert.False(ps.isPlaying);
            list.Clear();
            ps.Draw(list, Affine2.Identity, 1f, false, default);
            Assert.Equal(0, list.Count);
        }
        finally { host.Dispose(); Directory.Delete(dir, true); }
    }

    [Fact]
    public void Trails_follow_each_spark_and_run_from_the_trail_colour_to_transparent()
    {
        var ps = new ParticleSystem { burstMin = 1, burstMax = 1, trailSegments = 10 };
        ps.trailColor = new Rgba(1, 0.5f, 0, 1);
        Assert.Equal(ps.trailColor, ps.TrailColorAt(0));
        // Without an end colour the trail keeps its red, green and blue and runs to alpha 0.
        Assert.Equal(new Rgba(1, 0.5f, 0, 0), ps.TrailColorAt(1));
        ps.SetTrailGradient(new Rgba(1, 1, 1, 1), new Rgba(0, 0, 1, 0.5f));
        // Halfway between the two ends: red and green (1 + 0) / 2 = 0.5, blue stays 1, alpha (1 +
        // 0.5) / 2 = 0.75.
        Assert.Equal(new Rgba(0.5f, 0.5f, 1, 0.75f), ps.TrailColorAt(0.5f));
        // Clearing the end colour brings back the fade to transparent, which the drawing checks
        // below depend on.
        ps.trailEndColor = null;
        ps.trailColor = new Rgba(0, 1, 0, 1);

        ps.Play();
        // Gives the spark 40 ticks to travel, so that the trail has reached its full ten segments.
        for (int f = 0; f < 40; f++) ((ITicking)ps).Tick(Dt);
        var list = new DrawList();
        ps.Draw(list, Affine2.Identity, 1f, false, default);
        // One head quad plus the full trail.
        Assert.Equal(1 + ps.trailSegments, list.Count);
        float lastAlpha = float.MaxValue;
        // Stops before the last item, which is the head. The trail items run from the spark
        // outwards, so alpha must fall strictly from one to the next; float.MaxValue lets the
        // first one through.
        for (int i = 0; i < list.Count - 1; i++)
        {
            var c = list.items[i].color;
            Assert.Equal(0, c.r); Assert.Equal(1, c.g); Assert.Equal(0, c.b);
            Assert.True(c.a < lastAlpha, "the trail fades along its length");
            lastAlpha = c.a;
        }
    }

    [Fact]
    public void Spark_positions_are_world_units_around_the_emitter_drawn_at_100_canvas_units_each()
    {
        var host = BareHost(Path.GetTempPath(), out var dir);
        try
        {
            var (ps, go) = Emitter(host.Scene, new Vec3(200, -300, 0));
            // One spark with one trail segment keeps the list short and makes its last command the
            // head that is measured below.
            ps.burstMin = ps.burstMax = 1; ps.trailSegments = 1;
            host.Start();
            // 100 canvas units make one world unit, so (200, -300) becomes (2, -3).
            Assert.Equal(new Vec3(2, -3, 0), go.WorldPosition);
            ps.Play();
            for (int f = 0; f < 20; f++) ((ITicking)ps).Tick(Dt);
            // The spark's slot is searched for and not assumed to be 0; First throws if no spark
            // is alive.
            int idx = Enumerable.Range(0, ps.capacity).First(i => ps.TryGetParticle(i, out _, out _));
            ps.TryGetParticle(idx, out var p, out _);
            host.Ui.Build(host.Scene);
            var list = host.Ui.List;
            Assert.True(list.Count >= 1);
            ref var head = ref list.items[list.Count - 1];
            // p0 and p2 are opposite corners, so their mean is the centre of the quad. A spark at
            // p.x = 0.5 would be centred at 200 + 50 = 250.
            var centre = new Vec2((head.p0.x + head.p2.x) / 2, (head.p0.y + head.p2.y) / 2);
            Assert.Equal(200 + p.x * 100, centre.x, 2);
            Assert.Equal(-300 + p.y * 100, centre.y, 2);
        }
        finally { host.Dispose(); Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_hidden_emitter_drops_its_sparks()
    {
        var ps = new SceneObject("x").AddComponent<ParticleSystem>();
        var host = BareHost(Path.GetTempPath(), out var dir);
        try
        {
            var root = host.Scene.CreateRoot("root");
            // The emitter hangs under a root so that the test can hide the parent while the
            // emitter's own active flag stays as it is.
            ps.gameObject.SetParent(root);
            host.Start();
            ps.Play();
            ((ITicking)ps).Tick(Dt);
            Assert.True(ps.AliveCount > 0);
            root.SetActive(false);
            ((ITicking)ps).Tick(Dt);
            Assert.Equal(0, ps.AliveCount);
            Assert.False(ps.isPlaying);
            // Showing the parent again must not bring the old sparks back or start a new burst.
            root.SetActive(true);
            ((ITicking)ps).Tick(Dt);
            Assert.Equal(0, ps.AliveCount);
        }
        finally { host.Dispose(); Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_packaged_particle_picture_is_used_and_a_soft_dot_stands_in_when_it_is_missing()
    {
        var content = Path.Combine(Path.GetTempPath(), "vj-content-" + Guid.NewGuid().ToString("N"));
        // The ui folder exists but is empty, so the first half runs without a picture and has to
        // fall back to the dot.
        Directory.CreateDirectory(Path.Combine(content, "ui"));
        try
        {
            var host = BareHost(content, out var dir);
            var (ps, _) = Emitter(host.Scene);
            host.Start();
            ps.Play();
            var list = new DrawList();
            ps.Draw(list, Affine2.Identity, 1, false, default);
            Assert.Same(ParticleSystem.SoftDot, list.items[0].texture);
            var dot = ParticleSystem.SoftDot;
            // Reads the alpha byte of pixel (32, 32) in a picture 64 pixels wide with 4 bytes a
            // pixel: (32 * 64 + 32) * 4 + 3 = 8323. Index 3 below is the alpha of the first pixel,
            // a corner, which must be fully transparent.
            Assert.InRange(dot.pixels[(32 * 64 + 32) * 4 + 3], (byte)235, (byte)255);
            Assert.Equal(0, dot.pixels[3]);
            // The first host is closed and its folder deleted here, because host and dir are
            // reused for the second one.
            host.Dispose(); Directory.Delete(dir, true);

            var px = new byte[8 * 8 * 4];
            Array.Fill(px, (byte)200);
            // The using block closes the file before the second host is built, so the picture is
            // complete when it is read.
            using (var fs = File.Create(Path.Combine(content, "ui", "particle.png")))
                new StbImageWriteSharp.ImageWriter().WritePng(px, 8, 8, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs);
            host = BareHost(content, out dir);
            (ps, _) = Emitter(host.Scene);
            host.Start();
            ps.Play();
            list.Clear();
            ps.Draw(list, Affine2.Identity, 1, false, default);
            var tex = Assert.IsType<Texture2D>(list.items[0].texture);
            Assert.Equal("ui/particle", tex.Name);
            // A width of 8 matches the file written above, while the fallback dot is 64 pixels
            // wide.
            Assert.Equal(8, tex.width);
            host.Dispose(); Directory.Delete(dir, true);
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void Steady_frames_of_bursts_and_trails_allocate_nothing()
    {
        var host = BareHost(Path.GetTempPath(), out var dir);
        try
        {
            var emitters = new List<ParticleSystem>();
            for (int i = 0; i < 6; i++) emitters.Add(Emitter(host.Scene, new Vec3(i * 50, 0, 0)).ps);
            host.Start();
            // The draw list grows by doubling; give it room for every spark and trail segment at once.
            var list = new DrawList { items = new DrawCmd[emitters.Count * 256 * 11] };
            void Frames(int n)
            {
                for (int f = 0; f < n; f++)
                {
                    // The count restarts on each call, so a call begins with a burst and 600
                    // frames contain 15 of them. The loops run over a List, whose enumerator is a
                    // struct; looping through an interface would box it and show up as an
                    // allocation.
                    if (f % 40 == 0) foreach (var e in emitters) e.Play();
                    list.Clear();
                    foreach (var e in emitters) { ((ITicking)e).Tick(Dt); e.Draw(list, Affine2.Identity, 1, false, default); }
                }
            }
            Frames(240); // warm-up: the emitters' storage is made at their first burst
            // The counter covers the current thread alone, so work on other threads does not
            // disturb it, and the emitters have to be ticked and drawn on this thread to be
            // measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(600);
            long after = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(0, after - before);
            // The list is cleared each frame, so this counts the last frame alone. It proves that
            // the measured frames really drew sparks and trails.
            Assert.True(list.Count > 1000);
        }
        finally { host.Dispose(); Directory.Delete(dir, true); }
    }
}
