/*
 * Checks the clip generator's drawing helpers down to single colours, frames and plans, without
 * encoding a video. Two of the tests take their cases from Edges and Lights; the last two work on
 * the plans LevelPlan.For gives for ids 0 to 279, searched or grouped by family name. One of these
 * draws frames with FrameRenderer and compares them byte by byte.
 */
using SkiaSharp;
using VideoJigsaw.ClipGen;
using VideoJigsaw.ClipGen.Scenes;

namespace ClipGen.Tests;

/// <summary>The one drawing kit: its one rounding rule at the channel's edges, the one light on either side of the sky, and the siblings' viewpoints.</summary>
public class KitTests
{
    /// <summary>
    /// NaN needs its own case because an ordered comparison with it is false, so a plain range
    /// check would let it through. 2.5 tells this rule from .NET's default rounding, which would
    /// give 2.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0)]
    [InlineData(-3.0, 0)]
    [InlineData(0.0, 0)]
    [InlineData(0.49, 0)]
    [InlineData(0.5, 1)]    // halves go up ...
    [InlineData(1.5, 2)]
    [InlineData(2.5, 3)]    // ... never to the even neighbour
    [InlineData(254.49, 254)]
    [InlineData(254.5, 255)]
    [InlineData(255.0, 255)]
    [InlineData(300.0, 255)]
    public void One_rounding_rule_for_every_channel(double value, int expected) =>
        Assert.Equal(expected, Colours.Channel(value));

    /// <summary>
    /// The helpers run while this table is built, so one that throws stops the whole table and not
    /// just its own row. Scaling (1, 3, 5) by 0.5 gives 0.5, 1.5 and 2.5, which round to 1, 2 and
    /// 3; rounding to even would give 0, 2 and 2.
    /// </summary>
    public static TheoryData<string, SKColor, SKColor> Edges() => new()
    {
        { "mix at 0 keeps the first", Colours.Mix(SKColors.Black, SKColors.White, 0), SKColors.Black },
        { "mix at 1 gives the second", Colours.Mix(SKColors.Black, SKColors.White, 1), SKColors.White },
        { "mix beyond 1 is clamped", Colours.Mix(SKColors.Black, SKColors.White, 7), SKColors.White },
        { "mix below 0 is clamped", Colours.Mix(SKColors.Black, SKColors.White, -2), SKColors.Black },
        { "a mixed half rounds up", Colours.Mix(new SKColor(2, 2, 2, 2), new SKColor(3, 3, 3, 3), 0.5), new SKColor(3, 3, 3, 3) },
        { "white scaled up stays white", Colours.Scale(SKColors.White, 1.5), SKColors.White },
        { "black scaled stays black", Colours.Scale(SKColors.Black, 3), SKColors.Black },
        { "a scaled half rounds up", Colours.Scale(new SKColor(1, 3, 5), 0.5), new SKColor(1, 2, 3) },
        { "opacity 0", Colours.Alpha(SKColors.White, 0), SKColors.White.WithAlpha(0) },
        { "opacity 1", Colours.Alpha(SKColors.White, 1), SKColors.White },
        { "opacity past 1 is clamped", Colours.Alpha(SKColors.White, 1.7), SKColors.White },
        { "negative opacity is clamped", Colours.Alpha(SKColors.White, -0.3), SKColors.White.WithAlpha(0) },
        { "channels past 255 are clamped", Colours.Rgb(300, -5, 255, 999), new SKColor(255, 0, 255, 255) },
        { "hue 0 is red", Colours.Hsv(0, 1, 1), new SKColor(255, 0, 0) },
        { "hue 360 is red again", Colours.Hsv(360, 1, 1), new SKColor(255, 0, 0) },
        { "value 0 is black", Colours.Hsv(200, 1, 0), SKColors.Black },
        { "value above 1 is clamped", Colours.Hsv(0, 0, 2), SKColors.White },
        { "white under a white light", Colours.Multiply(SKColors.White, SKColors.White), SKColors.White },
        { "any colour under no light", Colours.Multiply(new SKColor(200, 100, 50), SKColors.Black), SKColors.Black },
    };

    /// <summary>
    /// Equality of SKColor covers alpha as well, so a helper that gets the colour right and the
    /// opacity wrong fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void Colour_helpers_hold_at_the_edges_of_a_channel(string what, SKColor actual, SKColor expected) =>
        Assert.True(actual == expected, $"{what}: {actual} instead of {expected}");

    /// <summary>Every time of day, clear and rainy (as numbers: the kit's types are internal).</summary>
    public static TheoryData<int, int> Lights()
    {
        var d = new TheoryData<int, int>();
        foreach (var t in Enum.GetValues<TimeOfDay>())
            foreach (var w in new[] { Weather.Clear, Weather.Rain })
                d.Add((int)t, (int)w);
        return d;
    }

    [Theory]
    [MemberData(nameof(Lights))]
    public void The_light_stands_on_the_side_it_is_asked_for_and_keeps_surfaces_in_range(int timeOfDay, int weatherKind)
    {
        var (time, weather) = ((TimeOfDay)timeOfDay, (Weather)weatherKind);
        for (int palette = 0; palette < 4; palette++)
        {
            // The last argument picks the side: -1 puts the sun left of the middle, 1 right of it,
            // and exactly 0.5 is allowed for neither.
            var left = new Light(time, weather, palette, -1);
            var right = new Light(time, weather, palette, 1);
            Assert.True(left.SunX < 0.5f && right.SunX > 0.5f, $"{time} {weather} {palette}: sun at {left.SunX:0.00} and {right.SunX:0.00}");
            foreach (var l in new[] { left, right })
            {
                Assert.InRange(l.SunX, 0.15f, 0.85f);
                Assert.InRange(l.SunY, 0f, 1f);
                // Black stays dark and white stays the brightest a surface gets under this light.
                var black = l.Lit(SKColors.Black);
                var white = l.Lit(SKColors.White);
                // Checked channel by channel, so a tint that turns the order round in one channel
                // can't hide behind the other two.
                Assert.True(black.Red <= white.Red && black.Green <= white.Green && black.Blue <= white.Blue, $"{time} {palette}: {black} over {white}");
                // Lighting changes colour and not opacity: opaque stays at 255 and fully
                // transparent at 0.
                Assert.Equal(255, white.Alpha);
                Assert.Equal(0, l.Lit(SKColors.Black.WithAlpha(0)).Alpha);
            }
            // The same light with the other sunSide differs only in where the sun stands.
            Assert.Equal(left.Lit(SKColors.Orange), right.Lit(SKColors.Orange));
            Assert.Equal((left.Top, left.Mid, left.Horizon), (right.Top, right.Mid, right.Horizon));
        }
    }

    [Theory]
    [InlineData((int)TimeOfDay.Noon)]
    [InlineData((int)TimeOfDay.Night)]
    public void Rain_greys_the_sky_and_the_surfaces_and_lights_the_lamps(int timeOfDay)
    {
        var time = (TimeOfDay)timeOfDay;
        var clear = new Light(time, Weather.Clear, 0);
        var rain = new Light(time, Weather.Rain, 0);
        static float Saturation(SKColor c)
        {
            c.ToHsv(out _, out float s, out _);
            return s;
        }
        // The test red has a saturation of (220 - 40) / 220, about 82 %, which leaves room to
        // fall; a grey would start at 0 and could not pass a strict comparison.
        Assert.True(Saturation(rain.Lit(new SKColor(220, 40, 40))) < Saturation(clear.Lit(new SKColor(220, 40, 40))));
        Assert.True(Saturation(rain.Top) < Saturation(clear.Top), $"{rain.Top} against {clear.Top}");
        // The glow may be equal in both weathers, but in rain it must be above zero, even at noon.
        Assert.True(rain.LampGlow >= clear.LampGlow && rain.LampGlow > 0);
    }

    [Fact]
    public void A_clip_seen_from_the_other_side_is_the_mirror_image_of_its_frames_graded_alike()
    {
        const int w = 96, h = 160;
        // One family of each kit.
        foreach (string family in new[] { "hot-air-balloons", "savanna" })
        {
            int id = Enumerable.Range(0, 280).First(i => LevelPlan.For(i).Family.Name == family);
            var plan = LevelPlan.For(id).Resized(w, h, 30);
            // Both directions are set explicitly, so the result does not depend on which way the
            // family's own plan looks.
            var straight = plan with { Variant = plan.Variant with { Mirror = false } };
            var mirrored = plan with { Variant = plan.Variant with { Mirror = true } };
            using var a = new FrameRenderer(straight);
            using var b = new FrameRenderer(mirrored);
            var expected = (byte[])a.Draw(7).Clone();
            FrameRenderer.Mirror(expected, w);
            var actual = b.Draw(7);
            // There is no tolerance: a colour grade that varied from left to right and was applied
            // after the flip would show up as differing bytes.
            Assert.True(expected.AsSpan().SequenceEqual(actual), $"{family}: the mirrored clip is not the mirror image of the straight one");
        }
    }

    [Fact]
    public void Siblings_differ_in_time_and_season_and_are_seen_from_both_sides()
    {
        var plans = Enumerable.Range(0, 280).Select(LevelPlan.For).ToArray();
        foreach (var family in plans.GroupBy(p => p.Family.Name))
        {
            var list = family.ToList();
            // Siblings may share the time or the season but not both, since each pair may occur
            // only once in a family.
            Assert.Equal(list.Count, list.Select(p => (p.Variant.Time, p.Variant.Season)).Distinct().Count());
            Assert.Contains(list, p => p.Variant.Mirror);
            Assert.Contains(list, p => !p.Variant.Mirror);
            // No two siblings from (almost) the same camera place and zoom.
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    var (x, y) = (list[i].Variant, list[j].Variant);
                    // A pair fails only when all three agree: cameras 0.30 and 0.34 with zooms
                    // 1.00 and 1.04 are too close if both look the same way, but pass if one is
                    // mirrored.
                    Assert.False(Math.Abs(x.Camera - y.Camera) < 0.05 && Math.Abs(x.Zoom - y.Zoom) < 0.05 && x.Mirror == y.Mirror,
                        $"{family.Key}: levels {list[i].Id} and {list[j].Id} share their viewpoint");
                }
        }
    }
}
