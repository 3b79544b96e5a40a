/*
 * Paints the numbered background pictures, each in its own style, from gradients, glows and
 * randomly scattered shapes. Draw opens a canvas through Gfx.SavePng, seeds one Random from the
 * picture number and hands both to the painter for that number. A painter first covers the whole
 * canvas, then adds its layers from back to front, since later drawing lies over earlier. The
 * painters share the small helpers F, Sky, Stars, Twinkle and DrawRidge. They take random numbers
 * in a fixed sequence, so adding, removing or reordering a call to rnd changes what follows it in
 * that picture.
 */
using SkiaSharp;

namespace ArtGen.Art;

/// <summary>
/// The eight 1080×1920 menu and board backgrounds. Each keeps its strongest detail away
/// from the middle and ends with a light vignette so white text and buttons stay readable.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// The painters place moons, glows, hills and waves at literal pixel positions chosen for this
    /// size, so changing these values alone would leave those shapes in the old places.
    /// </summary>
    public const int W = 1080, H = 1920;

    public static void Draw(string path, int index) => Gfx.SavePng(path, W, H, c =>
    {
        // The seed depends only on the index, so a redraw gives the same layout, and each picture
        // gets its own sequence: index 1 seeds 8919 and index 2 seeds 16838.
        var rnd = new Random(1000 + index * 7919);
        switch (index)
        {
            case 1: Bokeh(c, rnd); break;
            case 2: Waves(c, rnd); break;
            case 3: Tiles(c, rnd); break;
            case 4: Aurora(c, rnd); break;
            case 5: Confetti(c, rnd); break;
            case 6: Starfield(c, rnd); break;
            case 7: Hills(c, rnd); break;
            // Picture 8 is handled here, and so is a number outside 1 to 7, which therefore draws
            // floating pieces instead of failing.
            default: FloatingPieces(c, rnd); break;
        }
    });

    /// <summary>
    /// Scales one random number into the range from a to b. A draw of 0.5 with 80 and 170 gives
    /// 125. Each call uses up exactly one number of the sequence.
    /// </summary>
    static float F(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    static void Sky(SKCanvas c, params SKColor[] colors)
    {
        using var p = Gfx.Fill(Gfx.Vertical(new SKRect(0, 0, W, H), colors));
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>
    /// Scatters small white dots from the top edge down to maxY, which must not be zero because the
    /// fade divides by it.
    /// </summary>
    static void Stars(SKCanvas c, Random rnd, int count, float maxY, float maxAlpha)
    {
        using var p = Gfx.Fill(SKColors.White);
        for (int i = 0; i < count; i++)
        {
            float x = F(rnd, 0, W), y = F(rnd, 0, maxY);
            float r = F(rnd, 0.8f, 2.4f);
            // Stars dim towards maxY so that they thin out near the horizon: the factor is 1 at
            // the top, 0.7 halfway and 0.4 at maxY.
            p.Color = SKColors.White.A(F(rnd, 0.2f, maxAlpha) * (1 - y / maxY * 0.6f));
            c.DrawCircle(x, y, r, p);
        }
    }

    static void Twinkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The glow goes down first so the sparkle stays crisp on top of it.
        Gfx.Glow(c, x, y, r * 2.2f, color.A(0.35f));
        using var sp = Shapes.Place(Shapes.Sparkle(50), x, y, r * 2);
        using var p = Gfx.Fill(color);
        c.DrawPath(sp, p);
    }

    // 1: dusk gradient with warm out-of-focus light circles.
    static void Bokeh(SKCanvas c, Random rnd)
    {
        Sky(c, Gfx.Hex("#15104A"), Gfx.Hex("#33207A"), Gfx.Hex("#6A2C84"), Gfx.Hex("#9A3B78"));
        Gfx.Glow(c, 540, 1900, 1100, Gfx.Hex("#FF8A5C", 70));
        // Goes from 26 large, faint circles through 22 medium ones to 12 small, brighter ones, so
        // the small lights lie on top and the big ones read as far out of focus.
        for (int layer = 0; layer < 3; layer++)
        {
            int n = layer == 0 ? 26 : layer == 1 ? 22 : 12;
            for (int i = 0; i < n; i++)
            {
                float r = layer == 0 ? F(rnd, 80, 170) : layer == 1 ? F(rnd, 40, 90) : F(rnd, 18, 40);
                // Centres may fall up to 60 px outside the canvas, which lets circles be cut by
                // the edges instead of all sitting inside the frame.
                float x = F(rnd, -60, W + 60), y = F(rnd, -60, H + 60);
                var col = Pal.Warm[rnd.Next(Pal.Warm.Length)];
                float a = layer == 0 ? F(rnd, 0.06f, 0.13f) : layer == 1 ? F(rnd, 0.1f, 0.2f) : F(rnd, 0.18f, 0.32f);
                // The blur grows with the radius: a first-layer circle of radius 100 gets 12,
                // while a second-layer one of radius 50 gets 3.
                using var p = Gfx.Blurred(col.A(a), layer == 0 ? r * 0.12f : r * 0.06f);
                c.DrawCircle(x, y, r, p);
                using var ring = Gfx.Stroke(col.Shade(0.4f).A(a * 0.9f), layer == 0 ? 5 : 3);
                ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
                c.DrawCircle(x, y, r - 2, ring);
            }
        }
        Gfx.Vignette(c, W, H, 0.45f);
    }

    // 2: deep ocean blues with soft layered waves at the bottom and a moon glow.
    static void Waves(SKCanvas c, Random rnd)
    {
        Sky(c, Gfx.Hex("#0B1E4E"), Gfx.Hex("#17407E"), Gfx.Hex("#1C6E98"), Gfx.Hex("#1A8E9E"));
        Gfx.Glow(c, 820, 300, 420, Gfx.Hex("#BFE9FF", 60));
        using (var moon = Gfx.Fill(Gfx.Hex("#EAF7FF", 230)))
            c.DrawCircle(820, 300, 70, moon);
        Stars(c, rnd, 120, 800, 0.7f);
        var colors = new[] { "#2A8FC0", "#2398B8", "#1EA3AE", "#22B3A8", "#2BC3A4", "#3AD1A8" };
        for (int k = 0; k < colors.Length; k++)
        {
            // Bands start at 1060 and step down by 150 to 1810, each painted over the lower part
            // of the one before. The highest possible first crest is near 1009, so the stars
            // above, which stop at 800, stay clear of the water.
            float baseY = 1060 + k * 150;
            float amp = 38 + k * 6, len = F(rnd, 520, 760), phase = F(rnd, 0, 6.28f);
            using var path = new SKPath();
            path.MoveTo(0, H);
            // The step of 12 divides the width of 1080 exactly, so the last point lands on the
            // right edge. With a step that doesn't, the line to the corner would cut a slope into
            // the band.
            for (int x = 0; x <= W; x += 12)
            {
                // A second, shorter sine at 35% of the height breaks up the regular swell, so the
                // crest can move up to 1.35 times amp from baseY.
                float y = baseY + amp * MathF.Sin(x / len * MathF.PI * 2 + phase) + amp * 0.35f * MathF.Sin(x / (len * 0.43f) * MathF.PI * 2 + phase * 1.7f);
                path.LineTo(x, y);
            }
            path.LineTo(W, H);
            path.Close();
            var col = Gfx.Hex(colors[k]);
            using (var p = Gfx.Fill(Gfx.Vertical(new SKRect(0, baseY - amp, W, H), col.A(0.55f), col.Shade(-0.35f).A(0.75f))))
                c.DrawPath(path, p);
            using var crest = Gfx.Stroke(SKColors.White.A(0.16f), 4);
            // The crest line needs its own open path, because stroking the closed band would also
            // outline its sides and bottom.
            using var top = new SKPath();
            for (int x = 0; x <= W; x += 12)
            {
                // This must stay the same formula as for the filled band, or the light line drifts
                // off the edge of the wave.
                float y = baseY + amp * MathF.Sin(x / len * MathF.PI * 2 + phase) + amp * 0.35f * MathF.Sin(x / (len * 0.43f) * MathF.PI * 2 + phase * 1.7f);
                if (x == 0) top.MoveTo(x, y); else top.LineTo(x, y);
            }
            c.DrawPath(top, crest);
        }
        for (int i = 0; i < 30; i++)
        {
            float x = F(rnd, 0, W), y = F(rnd, 1100, H), r = F(rnd, 4, 14);
            using var p = Gfx.Stroke(SKColors.White.A(F(rnd, 0.15f, 0.35f)), 2);
            c.DrawCircle(x, y, r, p);
        }
        Gfx.Vignette(c, W, H, 0.4f);
    }

    // 3: soft diamond tiles over a purple gradient.
    static void Tiles(SKCanvas c, Random rnd)
    {
        Sky(c, Gfx.Hex("#241457"), Gfx.Hex("#3E1F7A"), Gfx.Hex("#5B2A8A"), Gfx.Hex("#7A2F86"));
        const float step = 150;
        c.Save();
        // The origin moves to the centre before the turn, so the grid rotates about the middle of
        // the picture. From there the corners are about 1101 px away, and the grid's reach of 1500
        // covers them.
        c.Translate(W / 2f, H / 2f);
        c.RotateDegrees(45);
        for (float gx = -1500; gx < 1500; gx += step)
            for (float gy = -1500; gy < 1500; gy += step)
            {
                // Position back in screen space decides the tint, for smooth diagonal colour drift.
                float sx = (gx - gy) * 0.7071f + W / 2f, sy = (gx + gy) * 0.7071f + H / 2f;
                // Skips cells that cannot show. A tile's lowest corner lies about 198 px below its
                // grid point, so one starting above -200 ends off the canvas. The skip comes
                // before any random draw, so changing the margin also changes the opacities of the
                // tiles that remain.
                if (sx < -200 || sx > W + 200 || sy < -200 || sy > H + 200) continue;
                // Brings the sine from -1..1 into the 0..1 range used for blending. At the canvas
                // centre, 540 and 960, t is about 0.10.
                float t = 0.5f + 0.5f * MathF.Sin(sx * 0.004f + sy * 0.002f);
                var col = Gfx.Lerp(Gfx.Hex("#8E7BFF"), Gfx.Hex("#FF8FB8"), t);
                var r = new SKRect(gx + 10, gy + 10, gx + step - 10, gy + step - 10);
                // One random opacity drives the fill and the outline together, so a tile is faint
                // or clear as a whole.
                float a = F(rnd, 0.05f, 0.14f);
                using (var p = Gfx.Fill(Gfx.Vertical(r, col.A(a * 1.4f), col.A(a * 0.5f))))
                    c.DrawRoundRect(r, 22, 22, p);
                using (var s = Gfx.Stroke(SKColors.White.A(a * 0.9f), 2))
                    c.DrawRoundRect(r, 22, 22, s);
                if (rnd.NextDouble() < 0.08)
                {
                    using var dot = Gfx.Fill(Pal.Gold.A(0.35f));
                    c.DrawCircle(r.MidX, r.MidY, 8, dot);
                }
            }
        // Undoes the shift and the turn, because the glow and vignette below use plain canvas
        // coordinates.
        c.Restore();
        Gfx.Glow(c, 540, 700, 800, Gfx.Hex("#B48CFF", 40));
        Gfx.Vignette(c, W, H, 0.5f);
    }

    // 4: aurora ribbons over a dark northern sky and mountains.
    static void Aurora(SKCanvas c, Random rnd)
    {
        Sky(c, Gfx.Hex("#050C26"), Gfx.Hex("#0A1E46"), Gfx.Hex("#0C2E52"), Gfx.Hex("#102E48"));
        Stars(c, rnd, 260, 1500, 0.85f);
        var ribbons = new (string col, float y, float amp, float width)[]
        {
            ("#3DF5A8", 520, 120, 150), ("#2FD8E8", 720, 150, 120), ("#B46CFF", 420, 90, 110), ("#5CFFB8", 880, 100, 90),
        };
        foreach (var (col, y0, amp, width) in ribbons)
        {
            float ph = F(rnd, 0, 6.28f), len = F(rnd, 700, 1100);
            using var path = new SKPath();
            // The ribbon runs 100 px past both sides so that its ends lie off the canvas.
            for (int x = -100; x <= W + 100; x += 20)
            {
                float y = y0 + amp * MathF.Sin(x / len * 6.28f + ph) + 40 * MathF.Sin(x / 230f + ph * 2);
                if (x == -100) path.MoveTo(x, y); else path.LineTo(x, y);
            }
            // The same path is stroked twice, first wide and faint, then narrow and stronger, to
            // give a bright core with a soft halo. For a width of 150 the strokes are 270 and 75.
            // Screen blending only lightens, so crossing ribbons add up instead of covering each
            // other.
            using var glow = Gfx.Stroke(Gfx.Hex(col).A(0.22f), width * 1.8f);
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.5f);
            glow.BlendMode = SKBlendMode.Screen;
            c.DrawPath(path, glow);
            using var core = Gfx.Stroke(Gfx.Hex(col).A(0.3f), width * 0.5f);
            core.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.18f);
            core.BlendMode = SKBlendMode.Screen;
            c.DrawPath(path, core);
            // Faint vertical curtain streaks hanging down from the ribbon.
            using var streak = Gfx.Stroke(Gfx.Hex(col).A(0.045f), 18);
            streak.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 11);
            streak.BlendMode = SKBlendMode.Screen;
            // The random step is at least 18, so the loop always moves on and ends.
            for (float x = F(rnd, 0, 20); x < W; x += F(rnd, 18, 46))
            {
                // Repeats the ribbon's formula so that each streak hangs from the ribbon at its
                // own x; change both together.
                float y = y0 + amp * MathF.Sin(x / len * 6.28f + ph) + 40 * MathF.Sin(x / 230f + ph * 2);
                c.DrawLine(x, y - 20, x, y + F(rnd, 120, 300), streak);
            }
        }
        // The ridges come after the ribbons to hide the lower ends of long streaks, with the
        // farther ridge first and the darker, nearer one over it.
        DrawRidge(c, rnd, 1500, 140, Gfx.Hex("#0B1A38"), Gfx.Hex("#081428"));
        DrawRidge(c, rnd, 1650, 110, Gfx.Hex("#071126"), Gfx.Hex("#050B1A"));
        Gfx.Vignette(c, W, H, 0.35f);
    }

    static void DrawRidge(SKCanvas c, Random rnd, float baseY, float amp, SKColor top, SKColor bottom)
    {
        using var path = new SKPath();
        path.MoveTo(0, H);
        float p1 = F(rnd, 0, 6), p2 = F(rnd, 0, 6);
        for (int x = 0; x <= W; x += 10)
        {
            // The weights keep the sum between 0.1 and 1, so the ridge stays within amp above
            // baseY. With 1500 and 140 it runs between 1360 and 1486, and the gradient below
            // starts exactly at the highest possible peak.
            float y = baseY - amp * (0.55f + 0.3f * MathF.Sin(x / 260f + p1) + 0.15f * MathF.Sin(x / 90f + p2));
            path.LineTo(x, y);
        }
        path.LineTo(W, H);
        path.Close();
        using var p = Gfx.Fill(Gfx.Vertical(new SKRect(0, baseY - amp, W, H), top, bottom));
        c.DrawPath(path, p);
    }

    // 5: party confetti over a magenta-violet gradient, denser towards the edges.
    static void Confetti(SKCanvas c, Random rnd)
    {
        Sky(c, Gfx.Hex("#2A1A6A"), Gfx.Hex("#4C2386"), Gfx.Hex("#7E2C8C"), Gfx.Hex("#A63A7C"));
        Gfx.Glow(c, 540, 960, 900, Gfx.Hex("#FF9AD0", 40));
        for (int layer = 0; layer < 2; layer++)
        {
            int n = layer == 0 ? 120 : 150;
            for (int i = 0; i < n; i++)
            {
                float x = F(rnd, -20, W + 20), y = F(rnd, -20, H + 20);
                // Thin out the middle band where the game puts its text.
                float dx = Math.Abs(x - W / 2f) / (W / 2f);
                // dx is 0 at the centre and 1 at the sides, so the band is x from 243 to 837,
                // where about 60% of the pieces are dropped. The skip must stay before c.Save, or
                // the canvas state would be left unbalanced.
                if (dx < 0.55f && rnd.NextDouble() < 0.6) continue;
                var col = Pal.Confetti[rnd.Next(Pal.Confetti.Length)];
                float s = layer == 0 ? F(rnd, 22, 40) : F(rnd, 10, 22);
                float a = layer == 0 ? 0.28f : F(rnd, 0.6f, 0.85f);
                c.Save();
                // Moving and turning the canvas lets the three shapes below be drawn around the
                // origin; Restore then resets it for the next piece.
                c.Translate(x, y);
                c.RotateDegrees(F(rnd, 0, 360));
                using var p = layer == 0 ? Gfx.Blurred(col.A(a), 6) : Gfx.Fill(col.A(a));
                int kind = rnd.Next(3);
                if (kind == 0)
                    c.DrawRoundRect(new SKRect(-s * 0.35f, -s, s * 0.35f, s), 4, 4, p);
                else if (kind == 1)
                    c.DrawCircle(0, 0, s * 0.45f, p);
                else
                {
                    using var wave = new SKPath();
                    wave.MoveTo(-s, 0);
                    wave.CubicTo(-s * 0.5f, -s * 0.6f, 0, s * 0.6f, s * 0.5f, 0);
                    // The squiggle is a line and not an area, so it needs a stroke paint of its
                    // own and has to repeat the blur of the back layer.
                    using var sp = Gfx.Stroke(col.A(a), s * 0.3f);
                    if (layer == 0) sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
                    c.DrawPath(wave, sp);
                }
                c.Restore();
            }
        }
        Gfx.Vignette(c, W, H, 0.4f);
    }

    // 6: a deep starfield with nebula haze, twinkles and a crescent moon.
    static void Starfield(SKCanvas c, Random rnd)
    {
        using (var p = Gfx.Fill(Gfx.Radial(540, 900, 1300, new[] { Gfx.Hex("#25307E"), Gfx.Hex("#141A52"), Gfx.Hex("#070A26") }, new[] { 0f, 0.55f, 1f })))
            c.DrawRect(0, 0, W, H, p);
        foreach (var (x, y, r, col) in new[] { (250f, 600f, 520f, "#7A3CC8"), (850f, 1300f, 600f, "#2A6AD8"), (400f, 1650f, 450f, "#C8407A") })
            Gfx.Glow(c, x, y, r, Gfx.Hex(col, 55), SKBlendMode.Screen);
        Stars(c, rnd, 700, H, 0.9f);
        for (int i = 0; i < 26; i++)
        {
            float x = F(rnd, 30, W - 30), y = F(rnd, 30, H - 30);
            var col = rnd.NextDouble() < 0.7 ? SKColors.White : Gfx.Hex("#FFE3A0");
            Twinkle(c, x, y, F(rnd, 6, 16), col.A(F(rnd, 0.6f, 0.95f)));
        }
        Gfx.Glow(c, 810, 330, 300, Gfx.Hex("#FFF0C0", 60));
        // Drawn after the stars and twinkles, so the moon covers the ones behind it.
        using var moon = Shapes.Place(Shapes.Moon(), 810, 330, 260, -20);
        using (var mp = Gfx.Fill(Gfx.Vertical(moon.Bounds, Gfx.Hex("#FFF6D6"), Gfx.Hex("#FFD98A"))))
            c.DrawPath(moon, mp);
        Gfx.Vignette(c, W, H, 0.35f);
    }

    // 7: sunset over layered rolling hills.
    static void Hills(SKCanvas c, Random rnd)
    {
        Sky(c, Gfx.Hex("#1A1250"), Gfx.Hex("#3A1E78"), Gfx.Hex("#7A3486"), Gfx.Hex("#D0607A"), Gfx.Hex("#F59A6A"));
        Stars(c, rnd, 160, 800, 0.7f);
        Gfx.Glow(c, 540, 1280, 620, Gfx.Hex("#FFC46B", 120));
        using (var sun = Gfx.Fill(Gfx.Vertical(new SKRect(400, 1140, 680, 1420), Gfx.Hex("#FFE9A8"), Gfx.Hex("#FFB060"))))
            c.DrawCircle(540, 1280, 140, sun);
        // A few soft clouds.
        for (int i = 0; i < 6; i++)
        {
            float cx = F(rnd, 60, W - 60), cy = F(rnd, 300, 1100), s = F(rnd, 0.7f, 1.3f);
            // A cloud is a flat base with a few round puffs on top, drawn as one soft shape.
            using var cloud = new SKPath();
            cloud.AddRoundRect(new SKRect(cx - 150 * s, cy - 20 * s, cx + 150 * s, cy + 28 * s), 24 * s, 24 * s);
            cloud.AddCircle(cx - 80 * s, cy - 20 * s, 46 * s);
            cloud.AddCircle(cx - 10 * s, cy - 44 * s, 64 * s);
            cloud.AddCircle(cx + 70 * s, cy - 22 * s, 48 * s);
            // Filling the base and puffs as one path keeps the opacity even. Drawn one by one,
            // these translucent shapes would look brighter where they overlap.
            using var cp = Gfx.Blurred(Gfx.Hex("#FFE6F0").A(0.08f), 10 * s);
            c.DrawPath(cloud, cp);
        }
        var layers = new[] { ("#8C4A8E", "#6A347A"), ("#64307A", "#4A2466"), ("#432060", "#321650"), ("#2A1448", "#1C0E36") };
        for (int k = 0; k < layers.Length; k++)
        {
            // Each nearer layer sits 150 px lower and rolls higher. The first crest lies between
            // about 1245 and 1336, so it hides the lower part of the sun, which spans 1140 to
            // 1420.
            float baseY = 1340 + k * 150, amp = 90 + k * 22;
            float p1 = F(rnd, 0, 6), p2 = F(rnd, 0, 6), l1 = F(rnd, 120, 170);
            using var path = new SKPath();
            path.MoveTo(0, H);
            for (int x = 0; x <= W; x += 10)
                path.LineTo(x, baseY - amp * (0.55f + 0.35f * MathF.Sin(x / l1 + p1) + 0.15f * MathF.Sin(x / (l1 * 0.4f) + p2)));
            path.LineTo(W, H);
            path.Close();
            using var p = Gfx.Fill(Gfx.Vertical(new SKRect(0, baseY - amp, W, H), Gfx.Hex(layers[k].Item1), Gfx.Hex(layers[k].Item2)));
            c.DrawPath(path, p);
            // The sunset edge fades with nearness, from 0.18 to 0.09 over four layers. The formula
            // reaches zero at a seventh layer.
            using var rim = Gfx.Stroke(Gfx.Hex("#FFB27A").A(0.18f - k * 0.03f), 3);
            c.DrawPath(path, rim);
        }
        Gfx.Vignette(c, W, H, 0.35f);
    }

    // 8: faint floating jigsaw pieces on a blue-violet diagonal gradient.
    static void FloatingPieces(SKCanvas c, Random rnd)
    {
        using (var p = Gfx.Fill(Gfx.Linear(0, 0, W, H, new[] { Gfx.Hex("#0E3A6E"), Gfx.Hex("#25338C"), Gfx.Hex("#4A2A8C"), Gfx.Hex("#6A2A7E") })))
            c.DrawRect(0, 0, W, H, p);
        Gfx.Glow(c, 200, 300, 600, Gfx.Hex("#4FC3F7", 50));
        Gfx.Glow(c, 900, 1600, 700, Gfx.Hex("#FF5C9A", 45));
        for (int i = 0; i < 34; i++)
        {
            float x = F(rnd, -40, W + 40), y = F(rnd, -40, H + 40), s = F(rnd, 90, 260);
            // Gives -1, 0 or 1 with equal chance. It is called once per side, so pieces vary in
            // outline and are not made to fit each other.
            int Side() => rnd.Next(3) - 1;
            using var piece = Shapes.Place(Shapes.JigsawPiece(30, Side(), Side(), Side(), Side()), x, y, s, F(rnd, 0, 360));
            // Smaller pieces count as distant: they get a blurred, fainter fill and a thinner,
            // weaker edge. Sizes run from 90 to 260, so roughly a third fall here.
            bool far = s < 150;
            using var fill = far ? Gfx.Blurred(SKColors.White.A(0.05f), 4) : Gfx.Fill(SKColors.White.A(F(rnd, 0.05f, 0.09f)));
            c.DrawPath(piece, fill);
            using var edge = Gfx.Stroke(SKColors.White.A(far ? 0.08f : 0.16f), far ? 2 : 3);
            c.DrawPath(piece, edge);
        }
        for (int i = 0; i < 40; i++)
            Twinkle(c, F(rnd, 0, W), F(rnd, 0, H), F(rnd, 3, 8), SKColors.White.A(F(rnd, 0.3f, 0.7f)));
        Gfx.Vignette(c, W, H, 0.4f);
    }
}
