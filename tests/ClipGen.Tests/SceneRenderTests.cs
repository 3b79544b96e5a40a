/*
 * Renders small copies of level plans with FrameRenderer and checks the raw RGBA bytes: repeatable
 * frames, opaque pixels, a loop that closes, and a warm and a cool side. Tiny supplies the plan,
 * and HashFrames reduces chosen frames to one digest to compare. Two tests feed a whole clip,
 * frame by frame in order, to a LoopMeter, one of them with a scene built to jump at the loop
 * point. The others check the level table, the Grade on plain grey pixels, and the time curve
 * without rendering a clip.
 */
using System.Security.Cryptography;
using SkiaSharp;
using VideoJigsaw.ClipGen;
using VideoJigsaw.ClipGen.Scenes;

namespace ClipGen.Tests;

/// <summary>The scene renderer: the same recipe draws the same frames; loops close; the level table spreads families.</summary>
public class SceneRenderTests
{
    private static ClipPlan Tiny(int id, int w, int h, int frames) => LevelPlan.For(id).Resized(w, h, frames);

    /// <summary>
    /// Each call builds a renderer of its own, so comparing two calls also compares two separate
    /// renderers. The digest runs over the frames in the order given, so 0, 7 and 7, 0 hash
    /// differently.
    /// </summary>
    private static string HashFrames(ClipPlan plan, params int[] indices)
    {
        using var r = new FrameRenderer(plan);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (int i in indices)
            sha.AppendData(r.Draw(i));
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(57)]
    [InlineData(279)]
    public void Same_recipe_draws_the_same_frames(int id)
    {
        var plan = Tiny(id, 90, 160, 24);
        Assert.Equal(HashFrames(plan, 0, 7, 12, 23), HashFrames(plan, 0, 7, 12, 23));
        // A frame does not depend on the frames drawn before it on the same renderer.
        using var r1 = new FrameRenderer(plan);
        using var r2 = new FrameRenderer(plan);
        r2.Draw(20);
        r2.Draw(3);
        Assert.Equal(Convert.ToHexString(SHA256.HashData(r1.Draw(12))), Convert.ToHexString(SHA256.HashData(r2.Draw(12))));
    }

    [Fact]
    public void Another_seed_or_another_moment_draws_something_else()
    {
        var plan = Tiny(10, 90, 160, 24);
        var other = plan with { Variant = plan.Variant with { Seed = plan.Variant.Seed + 1 } };
        Assert.NotEqual(HashFrames(plan, 5), HashFrames(other, 5));
        Assert.NotEqual(HashFrames(plan, 5), HashFrames(plan, 6));
    }

    [Fact]
    public void Every_frame_covers_the_whole_canvas_opaquely()
    {
        foreach (var fam in LevelPlan.Families)
        {
            // The lowest level id that uses this family; First throws, failing the test, if none
            // of the 280 levels does.
            int id = Enumerable.Range(0, 280).First(i => LevelPlan.For(i).Family == fam);
            using var r = new FrameRenderer(Tiny(id, 64, 96, 10));
            var px = r.Draw(3);
            // Alpha is the fourth byte of each pixel, so the walk starts at 3 and steps by 4; byte
            // 7 belongs to pixel 1.
            for (int i = 3; i < px.Length; i += 4)
                Assert.True(px[i] == 255, $"{fam.Name}: pixel {i / 4} is not opaque");
        }
    }

    [Fact]
    public void The_loop_seam_of_a_scene_is_no_larger_than_its_median_step()
    {
        int id = Enumerable.Range(0, 280).First(i => LevelPlan.For(i).Family.Name == "seaside");
        var plan = Tiny(id, 180, 320, 90);
        var meter = new LoopMeter(plan.Width, plan.Height);
        using var r = new FrameRenderer(plan);
        for (int i = 0; i < plan.Frames; i++)
            meter.Add(r.Draw(i));
        // A frozen scene would have a seam and a median step of 0 and pass the next check, so
        // movement is asserted first.
        Assert.True(meter.MedianStep > 0, "the scene does not move");
        Assert.True(meter.Seam <= meter.MedianStep, $"seam {meter.Seam:0.000} above the median step {meter.MedianStep:0.000}");
    }

    /// <summary>A scene that drifts one way and never comes back: its loop point jumps.</summary>
    private sealed class Drifting : SceneFamily
    {
        public override string Name => "test-drifting";
        public override string Title(SceneVariant v) => "drift";
        public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(width, height);

        private sealed class Instance(int w, int h) : SceneInstance
        {
            public override void Draw(SKCanvas canvas, double t)
            {
                using var p = new SKPaint { Color = SKColors.White, IsAntialias = true };
                canvas.Clear(SKColors.DarkBlue);
                // The centre goes from x = 0 towards x = w as t runs from 0 to 1, so the last
                // frame shows the circle near the right edge and the first at the left.
                canvas.DrawCircle((float)(t * w), h / 2f, h / 4f, p);
            }
        }
    }

    [Fact]
    public void The_loop_meter_catches_a_scene_that_does_not_loop()
    {
        var plan = Tiny(0, 120, 120, 60) with { Family = new Drifting() };
        var meter = new LoopMeter(plan.Width, plan.Height);
        using var r = new FrameRenderer(plan);
        for (int i = 0; i < plan.Frames; i++)
            meter.Add(r.Draw(i));
        Assert.True(meter.Seam > 3 * meter.MedianStep, $"seam {meter.Seam:0.000}, median step {meter.MedianStep:0.000}");
    }

    [Fact]
    public void The_level_table_spreads_every_family_over_every_difficulty_tab()
    {
        var fams = LevelPlan.Families;
        Assert.True(fams.Count >= 12, $"only {fams.Count} families");
        Assert.Equal(fams.Count, fams.Select(f => f.Name).Distinct().Count());
        var plans = Enumerable.Range(0, 280).Select(LevelPlan.For).ToArray();
        // Five tabs of 56 levels make up the 280; tab 2 holds levels 112 to 167.
        for (int tab = 0; tab < 5; tab++)
        {
            var inTab = plans.Skip(tab * 56).Take(56).ToArray();
            var counts = inTab.GroupBy(p => p.Family.Name).ToDictionary(g => g.Key, g => g.Count());
            // A family absent from the tab has no group at all, so the spread below would not see
            // its zero; this count does.
            Assert.Equal(fams.Count, counts.Count);
            // With 12 families, 56 levels would have to split into eight families with 5 and four
            // with 4.
            Assert.True(counts.Values.Max() - counts.Values.Min() <= 1, $"tab {tab}: {string.Join(", ", counts)}");
            for (int i = 1; i < inTab.Length; i++)
                Assert.True(inTab[i].Family != inTab[i - 1].Family, $"tab {tab}: levels {tab * 56 + i - 1} and {tab * 56 + i} share a family");
        }
        // No two levels with the same family, light and palette.
        Assert.Equal(280, plans.Select(p => (p.Family.Name, p.Variant.Time, p.Variant.Palette, p.Variant.Season)).Distinct().Count());
        foreach (int id in LevelPlan.FullHdIds)
            Assert.Equal((1080, 1920), (plans[id].Width, plans[id].Height));
        Assert.All(plans, p => Assert.InRange(p.Duration, 6, 10));
        Assert.Contains(plans, p => p.Width > p.Height);
        Assert.Contains(plans, p => p.Width == p.Height);
        Assert.True(plans.Count(p => (p.Width, p.Height) == (540, 960)) > 140);
    }

    [Theory]
    [InlineData(4)]  // a hot-air balloons clip (the first kit)
    [InlineData(0)]  // a savanna clip (the second kit)
    public void Every_rendered_frame_is_warmed_toward_the_scene_light_and_cooled_away_from_it(int id)
    {
        const int w = 120, h = 200;
        var plan = Tiny(id, w, h, 30);
        using var r = new FrameRenderer(plan);
        var graded = r.Draw(0);

        // The same moment drawn straight from the scene, with no grade.
        var raw = new byte[w * h * 4];
        // Skia writes through the raw address, so the array must not move until the surface is
        // disposed; that happens at the end of the try block, before Free.
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(raw, System.Runtime.InteropServices.GCHandleType.Pinned);
        float lightSide;
        try
        {
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), pin.AddrOfPinnedObject(), w * 4)!;
            var scene = plan.Family.Create(plan.Variant, w, h);
            lightSide = scene.LightSide;
            surface.Canvas.Clear(SKColors.Black);
            // Current is set before the draw and cleared in the finally, so a scene that throws
            // does not leave it pointing at this buffer after the pin is gone.
            FrameTarget.Current = new FrameTarget.Target(surface.Canvas, raw, w, h);
            try { scene.Draw(surface.Canvas, FrameRenderer.LoopTime(0)); }
            finally { FrameTarget.Current = null; (scene as IDisposable)?.Dispose(); }
            surface.Canvas.Flush();
        }
        finally
        {
            pin.Free();
        }
        if (plan.Variant.Mirror)
        {
            // Seen from the other side: the renderer flips the frame, and the light with it.
            FrameRenderer.Mirror(raw, w);
            lightSide = 1 - lightSide;
        }

        // Red minus blue, graded against raw, summed over the outer fifth of the frame on one side.
        long Warming(bool left)
        {
            long sum = 0;
            // With w = 120 a fifth is 24 columns: 0 to 23 on the left, 96 to 119 on the right.
            for (int y = 0; y < h; y++)
                for (int x = left ? 0 : w - w / 5; x < (left ? w / 5 : w); x++)
                {
                    int i = (y * w + x) * 4;
                    // Subtracting raw cancels the scene's own colours: a pixel going from red 100,
                    // blue 100 to red 106, blue 95 adds 11.
                    sum += (graded[i] - graded[i + 2]) - (raw[i] - raw[i + 2]);
                }
            return sum;
        }
        bool lightLeft = lightSide < 0.5f;
        Assert.True(Warming(lightLeft) > 0, $"light side not warmed ({Warming(lightLeft)}), light at {lightSide:0.00}");
        Assert.True(Warming(!lightLeft) < 0, $"far side not cooled ({Warming(!lightLeft)}), light at {lightSide:0.00}");
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.8f)]
    public void The_grade_warms_the_light_side_cools_the_far_side_and_keeps_the_middle(float lightSide)
    {
        // An odd width has an exact middle column, 50, with as many columns on each side; there
        // the grade must leave 120 unchanged.
        const int w = 101;
        var grade = new Grade(w, lightSide);
        var px = new byte[w * 2 * 4];
        for (int i = 0; i < px.Length; i += 4)
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)120, (byte)120, (byte)120, (byte)255);
        grade.Apply(px);
        int lit = lightSide < 0.5f ? 0 : w - 1, far = w - 1 - lit, mid = w / 2;
        int Red(int x, int row = 1) => px[(row * w + x) * 4];
        int Blue(int x, int row = 1) => px[(row * w + x) * 4 + 2];
        Assert.True(Red(lit) > 120 && Blue(lit) < 120, $"light side r{Red(lit)} b{Blue(lit)}");
        Assert.True(Red(far) < 120 && Blue(far) > 120, $"far side r{Red(far)} b{Blue(far)}");
        Assert.Equal((120, 120), (Red(mid), Blue(mid)));
        // Row 0 must match row 1, which shows the gain depends on the column and is applied past
        // the first row.
        Assert.Equal((Red(lit, 0), Blue(far, 0)), (Red(lit), Blue(far)));
        Assert.All(Enumerable.Range(0, w * 2), p => Assert.Equal(255, px[p * 4 + 3]));
        // Gains, not an overlay: black stays black and white clips without wrapping round.
        var ends = new byte[] { 0, 0, 0, 255, 255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255 };
        new Grade(4, lightSide).Apply(ends);
        Assert.Equal(new byte[] { 0, 0, 0 }, ends[..3]);
        Assert.Equal(new byte[] { 0, 0, 0 }, ends[8..11]);
        // These are the colour bytes of the two white pixels. A gain of 1.1 gives 280, which would
        // wrap to 24 in a byte and fail the bound of 200.
        Assert.All(new[] { 4, 5, 6, 12, 13, 14 }, i => Assert.True(ends[i] >= 200, $"channel {i}: {ends[i]}"));
    }

    [Fact]
    public void Loop_time_is_a_one_to_one_map_of_the_loop()
    {
        double prev = -1;
        for (int i = 0; i <= 1000; i++)
        {
            double u = i / 1000.0, t = FrameRenderer.LoopTime(u);
            Assert.True(t > prev, $"not increasing at {u}");
            prev = t;
        }
        // Fixed ends, to 12 decimals, together with the strict growth above keep the samples
        // within 0 to 1, so no moment is repeated or run backwards.
        Assert.Equal(0, FrameRenderer.LoopTime(0), 12);
        Assert.Equal(1, FrameRenderer.LoopTime(1), 12);
    }
}
