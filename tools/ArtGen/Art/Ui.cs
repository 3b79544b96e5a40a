/*
 * Draws interface pictures with SkiaSharp and writes each one as a PNG through Gfx.SavePng, which
 * gets a pixel size and a callback that paints the canvas. Layers go down from back to front:
 * shadow, lip, face, clipped shading, rim, then the symbol, so a step that moves also changes what
 * covers what. The pill and round buttons pass their colours and glyph to a shared builder, which
 * calls ButtonBody and then Glyph. Positions are plain pixels tied to the canvas size, so a
 * resized picture needs its coordinates reworked too. No state is kept between calls.
 */
using SkiaSharp;

namespace ArtGen.Art;

/// <summary>Buttons, panels and small interface pictures.</summary>
public static class Ui
{
    // ---------- shared button body ----------

    /// <summary>
    /// A chunky, glossy button face: soft shadow, a darker "lip" under the face for depth,
    /// a vertical gradient, a highlight over the top half and a thin light rim.
    /// </summary>
    public static void ButtonBody(SKCanvas c, SKPath face, SKColor top, SKColor bottom, float lip)
    {
        var b = face.Bounds;
        // The shadow drops 3 px further than the lip; with less offset the lip would hide it.
        // Callers must leave lip + 3 px plus the blur free below the face.
        Gfx.Shadow(c, face, 0, lip + 3, 5, SKColors.Black.A(0.35f));
        using (var lipPaint = Gfx.Fill(Gfx.Vertical(new SKRect(b.Left, b.Top + lip, b.Right, b.Bottom + lip), bottom.Shade(-0.25f), bottom.Shade(-0.45f))))
        {
            // The lip is the face path itself, moved down. Save and Restore keep the shift from
            // reaching the face drawn next.
            c.Save();
            c.Translate(0, lip);
            c.DrawPath(face, lipPaint);
            c.Restore();
        }
        using (var facePaint = Gfx.Fill(Gfx.Vertical(b, top, bottom)))
            c.DrawPath(face, facePaint);

        // The shade and highlight below are simple boxes that would spill past rounded corners, so
        // they are clipped to the face with antialiasing.
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // Lower inner shade gives the face a slight dome.
        using (var shade = Gfx.Fill(Gfx.Vertical(new SKRect(b.Left, b.MidY, b.Right, b.Bottom), bottom.A(0), bottom.Shade(-0.18f))))
            c.DrawRect(b.Left, b.MidY, b.Width, b.Height / 2, shade);
        // The highlight is inset 5% and ends just below the middle. For a face from (10, 6) to
        // (270, 104) it runs from x 23 to 257 and from y 10.9 to about 57.
        var hl = new SKRect(b.Left + b.Width * 0.05f, b.Top + b.Height * 0.05f, b.Right - b.Width * 0.05f, b.Top + b.Height * 0.52f);
        // Half the shorter side gives fully rounded ends, about 23 px in that same example.
        float hr = Math.Min(hl.Height, hl.Width) / 2f;
        using (var hlPaint = Gfx.Fill(Gfx.Vertical(hl, SKColors.White.A(0.42f), SKColors.White.A(0.06f))))
            c.DrawRoundRect(hl, hr, hr, hlPaint);
        // The stroke is centred on the outline and still clipped, so just its inner 2.5 px show
        // and the button does not grow.
        using (var rim = Gfx.Stroke(SKColors.White.A(0.35f), 5))
            c.DrawPath(face, rim);
        // Dropping the clip here matters because callers go on to draw the glyph on the same
        // canvas.
        c.Restore();
    }

    /// <summary>White glyph with a soft darker shadow below it so it reads on any face colour.</summary>
    public static void Glyph(SKCanvas c, SKPath glyph, SKColor shadowTint, SKColor? color = null)
    {
        // The shadow is a darkened tint and not black; callers in this class pass the face's
        // bottom colour, so it blends with the button.
        Gfx.Shadow(c, glyph, 0, 3, 2.5f, shadowTint.Shade(-0.55f).A(0.45f));
        using var p = Gfx.Fill(color ?? SKColors.White);
        c.DrawPath(glyph, p);
    }

    /// <summary>
    /// Draws a wide button on a w by h canvas; a null glyph leaves the face blank. The height must
    /// hold face bottom + lip + 3 px of shadow offset plus blur: 104 + 8 + 3 = 115 of 120 for the
    /// yes button.
    /// </summary>
    static void PillButton(string path, int w, int h, SKRect face, SKColor top, SKColor bottom, float lip, SKPath? glyph)
    {
        Gfx.SavePng(path, w, h, c =>
        {
            // The radius is half the height up to 44 px. A 98 px high face would need 49 for full
            // half-circle ends, so it gets 44 and keeps a short straight side.
            using var shape = Gfx.RoundRect(face, Math.Min(face.Height / 2f, 44f));
            ButtonBody(c, shape, top, bottom, lip);
            if (glyph != null)
                Glyph(c, glyph, bottom);
        });
    }

    // Round buttons share one geometry so the mute overlay lines up with the sound button.
    const float RoundCx = 70, RoundCy = 64, RoundR = 60, RoundLip = 8;

    /// <summary>
    /// With the shared geometry the circle covers y 4 to 124, the lip reaches 132 and the shadow
    /// offset 135, which leaves 5 px of the 140 for blur. A larger radius or lip would soon be cut
    /// off.
    /// </summary>
    static void RoundButton(string path, SKColor top, SKColor bottom, SKPath glyph)
    {
        Gfx.SavePng(path, 140, 140, c =>
        {
            using var shape = Gfx.Circle(RoundCx, RoundCy, RoundR);
            ButtonBody(c, shape, top, bottom, RoundLip);
            Glyph(c, glyph, bottom);
        });
    }

    // ---------- the files ----------

    public static void White(string path) => Gfx.SavePng(path, 8, 8, c => c.Clear(SKColors.White));

    public static void Particle(string path) => Gfx.SavePng(path, 64, 64, c =>
    {
        // Gaussian-like falloff reaching zero exactly at the edge of the 64 px square.
        const int n = 12;
        // There are n + 1 stops because both ends count: 13 stops at t = 0, 1/12 and so on up to
        // 1.
        var colors = new SKColor[n + 1];
        var pos = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            // The exponential shapes the glow and the (1 - t²) factor forces it to exactly zero at
            // the rim, where the exponential alone would leave about 0.011. At t = 0.5 the alpha
            // is 0.325 * 0.75, about 0.24.
            float a = MathF.Exp(-t * t * 4.5f) * (1 - t * t);
            colors[i] = SKColors.White.A(a);
            pos[i] = t;
        }
        using var p = Gfx.Fill(Gfx.Radial(32, 32, 32, colors, pos));
        c.DrawRect(0, 0, 64, 64, p);
    });

    public static void PieceFrame(string path) => Gfx.SavePng(path, 128, 128, c =>
    {
        // A 3 px stroke reaches 1.5 px to each side of its line, so the 1.5 px inset puts its
        // outer edge exactly on the canvas border with nothing cut off.
        using var p = Gfx.Stroke(SKColors.White.A(0.85f), 3, round: false);
        // Mitred joins keep the corners square, so the frame fills the canvas right into its
        // corners.
        p.StrokeJoin = SKStrokeJoin.Miter;
        c.DrawRect(new SKRect(1.5f, 1.5f, 126.5f, 126.5f), p);
    });

    /// <summary>
    /// Shared backdrop of the exit and rate panels. The face must stay clear of the canvas bottom,
    /// since the shadow is pushed down 10 px and then blurred; both callers leave 28 px.
    /// </summary>
    static void Panel(SKCanvas c, SKRect face)
    {
        using var shape = Gfx.RoundRect(face, 48);
        Gfx.Shadow(c, shape, 0, 10, 12, SKColors.Black.A(0.45f));
        using (var fill = Gfx.Fill(Gfx.Vertical(face, Gfx.Hex("#5B4BD0"), Gfx.Hex("#3A2C9A"), Gfx.Hex("#2A1F72"))))
            c.DrawPath(shape, fill);

        // The glows are centred near or beyond the edges and reach outside the panel. On the exit
        // panel the top one is centred at about y -55, so the clip leaves just its lower part.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // Soft light from the top and a couple of faint glows for depth.
        Gfx.Glow(c, face.MidX, face.Top - face.Height * 0.15f, face.Width * 0.55f, SKColors.White.A(0.16f));
        Gfx.Glow(c, face.Left + face.Width * 0.12f, face.Bottom - 30, face.Width * 0.28f, Pal.Pink.A(0.12f));
        Gfx.Glow(c, face.Right - face.Width * 0.1f, face.Bottom - 40, face.Width * 0.25f, Pal.Sky.A(0.10f));
        var band = new SKRect(face.Left + 18, face.Top + 14, face.Right - 18, face.Top + 70);
        using (var bandPaint = Gfx.Fill(Gfx.Vertical(band, SKColors.White.A(0.18f), SKColors.White.A(0))))
            c.DrawRoundRect(band, 34, 34, bandPaint);
        c.Restore();

        // Drawn after the clip is lifted, so the full 4 px shows, half of it outside the face.
        using (var rimOuter = Gfx.Stroke(Gfx.Hex("#1C1450").A(0.9f), 4))
            c.DrawPath(shape, rimOuter);
        // SKRect is a struct, so this is a copy and Inflate leaves face alone. Shrinking by 9 px
        // goes with the smaller radius, 40 against 48, to keep both outlines nearly parallel.
        var inner = face;
        inner.Inflate(-9, -9);
        using (var innerShape = Gfx.RoundRect(inner, 40))
        using (var rim = Gfx.Stroke(Gfx.Hex("#C8BCFF").A(0.55f), 3))
            c.DrawPath(innerShape, rim);
    }

    public static void PanelExit(string path) => Gfx.SavePng(path, 800, 500, c => Panel(c, new SKRect(22, 14, 778, 472)));

    public static void PanelRate(string path) => Gfx.SavePng(path, 860, 640, c =>
    {
        // The face starts at y 70 to leave headroom for the stars, whose centres at y 80 and 64
        // straddle that edge. The panel has to come first or it would cover them.
        Panel(c, new SKRect(22, 70, 838, 612));
        // Three gold stars sitting on the top edge, the middle one larger.
        foreach (var (x, y, s, rot) in new[] { (300f, 80f, 96f, -12f), (560f, 80f, 96f, 12f), (430f, 64f, 124f, 0f) })
        {
            using var star = Shapes.Place(Shapes.Star(), x, y, s, rot);
            Gfx.Shadow(c, star, 0, 6, 5, SKColors.Black.A(0.4f));
            // Bounds are taken after the star is placed and turned, so the gradient spans the star
            // as it appears on the canvas.
            var b = star.Bounds;
            using (var fill = Gfx.Fill(Gfx.Vertical(b, Gfx.Hex("#FFF1A8"), Pal.Gold, Pal.Amber)))
                c.DrawPath(star, fill);
            using (var rim = Gfx.Stroke(Gfx.Hex("#B8620E"), 4))
                c.DrawPath(star, rim);
            // The sheen is a second star at 55% size, moved up and left in proportion to s. For
            // the middle star, s = 124 gives a 68 px star shifted by about 5 and 7 px.
            using var hl = Shapes.Place(Shapes.Star(5, 48, 21), x - s * 0.04f, y - s * 0.06f, s * 0.55f, rot);
            using (var hp = Gfx.Fill(SKColors.White.A(0.35f)))
                c.DrawPath(hl, hp);
        }
        foreach (var (x, y, r) in new[] { (220f, 40f, 14f), (650f, 34f, 18f), (700f, 110f, 10f), (170f, 112f, 9f) })
        {
            using var sp = Shapes.Place(Shapes.Sparkle(50), x, y, r * 2);
            using var p = Gfx.Fill(Gfx.Hex("#FFE9A6"));
            c.DrawPath(sp, p);
        }
    });

    /// <summary>
    /// The glyph is centred on the face and not on the canvas: (10 + 270) / 2 = 140 and (6 + 104) /
    /// 2 = 55, while the canvas middle is y 60. Move both together.
    /// </summary>
    public static void BtnYes(string path) =>
        PillButton(path, 280, 120, new SKRect(10, 6, 270, 104), Gfx.Hex("#6BE58A"), Gfx.Hex("#22A94B"), 8,
            Shapes.Place(Shapes.Check(), 140, 55, 78));

    public static void BtnNo(string path) =>
        PillButton(path, 280, 120, new SKRect(10, 6, 270, 104), Gfx.Hex("#FF8080"), Gfx.Hex("#DC3545"), 8,
            Shapes.Place(Shapes.Cross(), 140, 55, 72));

    public static void BtnRate(string path) =>
        PillButton(path, 360, 130, new SKRect(10, 6, 350, 114), Gfx.Hex("#FFE070"), Gfx.Hex("#FF9A1F"), 8,
            Shapes.Place(Shapes.Star(), 180, 58, 84));

    public static void BtnClose(string path) => Gfx.SavePng(path, 100, 100, c =>
    {
        // The same layering at a smaller scale: the circle ends at y 88, the lip at 93 and the
        // shadow offset at 96 of 100.
        using var shape = Gfx.Circle(50, 46, 42);
        ButtonBody(c, shape, Gfx.Hex("#FF7E8E"), Gfx.Hex("#D93654"), 5);
        Glyph(c, Shapes.Place(Shapes.Cross(17), 50, 46, 54), Gfx.Hex("#D93654"));
    });

    public static void BtnHome(string path) =>
        RoundButton(path, Gfx.Hex("#9487FF"), Gfx.Hex("#5036D8"), Shapes.Place(Shapes.House(), RoundCx, RoundCy - 1, 86));

    /// <summary>
    /// The speaker sits 4 px right of the circle's centre. The mute slash is centred on the circle,
    /// so this nudge does not affect how the two pictures line up.
    /// </summary>
    public static void BtnSound(string path) =>
        RoundButton(path, Gfx.Hex("#5AD2F5"), Gfx.Hex("#1E7FD6"), Shapes.Place(Shapes.Speaker(), RoundCx + 4, RoundCy, 88));

    public static void BtnRateMenu(string path) =>
        RoundButton(path, Gfx.Hex("#FFC85A"), Gfx.Hex("#FF7A2A"), Shapes.Place(Shapes.Star(), RoundCx, RoundCy + 2, 84));

    /// <summary>Only the red slash, positioned to sit over the sound button's circle.</summary>
    public static void BtnSoundOff(string path) => Gfx.SavePng(path, 140, 140, c =>
    {
        // d is 43.2, so each end lies 43.2 * √2, about 61 px, from the centre, and the slash just
        // crosses the 60 px circle.
        float d = RoundR * 0.72f;
        using var line = new SKPath();
        line.MoveTo(RoundCx - d, RoundCy - d);
        line.LineTo(RoundCx + d, RoundCy + d);
        // A bare line encloses no area to cast a shadow, so it is first turned into the outline of
        // its 22 px stroke.
        using var shadow = Gfx.StrokeToPath(line, 22);
        Gfx.Shadow(c, shadow, 0, 3, 3, SKColors.Black.A(0.4f));
        // The white stroke goes under the red one; 22 against 14 px leaves a 4 px white border on
        // each side.
        using (var outline = Gfx.Stroke(SKColors.White, 22))
            c.DrawPath(line, outline);
        using (var red = Gfx.Stroke(Gfx.Hex("#F03A47"), 14))
        {
            // A shader takes the place of the paint's flat colour. It runs between the same end
            // points as the line, so the colour changes along the slash.
            red.Shader = Gfx.Linear(RoundCx - d, RoundCy - d, RoundCx + d, RoundCy + d, new[] { Gfx.Hex("#FF5A66"), Gfx.Hex("#D71F35") });
            c.DrawPath(line, red);
        }
    });

    public static void BtnNext(string path) =>
        PillButton(path, 360, 140, new SKRect(10, 6, 350, 122), Gfx.Hex("#4CEBB0"), Gfx.Hex("#10A995"), 9,
            Shapes.Place(Shapes.ArrowRight(), 180, 64, 96));

    public static void Tab(string path) => Gfx.SavePng(path, 200, 110, c =>
    {
        var face = new SKRect(8, 6, 192, 96);
        using var shape = Gfx.RoundRect(face, 30);
        Gfx.Shadow(c, shape, 0, 6, 5, SKColors.Black.A(0.3f));
        using (var lip = Gfx.Fill(Gfx.Hex("#B9BCD6")))
        {
            c.Save();
            c.Translate(0, 5);
            c.DrawPath(shape, lip);
            c.Restore();
        }
        using (var fill = Gfx.Fill(Gfx.Vertical(face, Gfx.Hex("#FFFFFF"), Gfx.Hex("#EEF0FA"), Gfx.Hex("#DCE0F0"))))
            c.DrawPath(shape, fill);
        c.Save();
        // The clip keeps just the inner 2 px of the rim, so white does not spread onto the lip.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var rim = Gfx.Stroke(SKColors.White, 4))
            c.DrawPath(shape, rim);
        c.Restore();
    });

    public static void Loader(string path) => Gfx.SavePng(path, 160, 160, c =>
    {
        const int dots = 12;
        for (int i = 0; i < dots; i++)
        {
            // Dividing by dots - 1 lets the last dot reach exactly 1, the brightest and largest.
            float t = i / (float)(dots - 1); // 0 = faint tail, 1 = bright head
            // Dividing the circle by dots gives 30° steps, so the last dot stops one step short of
            // the first. The ring starts at the top and, as y points down, runs clockwise.
            float a = (-90f + i * 360f / dots) * MathF.PI / 180f;
            float x = 80 + 58 * MathF.Cos(a), y = 80 + 58 * MathF.Sin(a);
            float r = 5f + 8f * t;
            var col = Gfx.Lerp(Gfx.Hex("#9FD8FF"), SKColors.White, t).A(0.15f + 0.85f * t);
            // The halo's alpha also scales with t, so the first dot has no halo and the last has
            // the strongest.
            Gfx.Glow(c, x, y, r * 2.1f, col.A(0.35f * t));
            using var p = Gfx.Fill(col);
            c.DrawCircle(x, y, r, p);
        }
    });

    public static void NoInternet(string path) => Gfx.SavePng(path, 700, 220, c =>
    {
        var face = new SKRect(14, 10, 686, 202);
        using var shape = Gfx.RoundRect(face, 44);
        Gfx.Shadow(c, shape, 0, 8, 9, SKColors.Black.A(0.4f));
        using (var fill = Gfx.Fill(Gfx.Vertical(face, Gfx.Hex("#4A3BB4"), Gfx.Hex("#2C2178"))))
            c.DrawPath(shape, fill);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        Gfx.Glow(c, 120, 106, 150, Pal.Coral.A(0.18f));
        var band = new SKRect(face.Left + 16, face.Top + 10, face.Right - 16, face.Top + 60);
        using (var bp = Gfx.Fill(Gfx.Vertical(band, SKColors.White.A(0.14f), SKColors.White.A(0))))
            c.DrawRoundRect(band, 30, 30, bp);
        c.Restore();
        using (var rim = Gfx.Stroke(Gfx.Hex("#C8BCFF").A(0.5f), 3))
            c.DrawPath(shape, rim);

        // Badge with the wifi-with-a-slash mark.
        using var badge = Gfx.Circle(118, 104, 70);
        // The badge is drawn after the clip is lifted and reuses the button look. It ends at x
        // 188, which leaves the right side of the panel free of marks.
        ButtonBody(c, badge, Gfx.Hex("#FF8A7A"), Gfx.Hex("#E2445C"), 5);
        using var wifi = Shapes.Place(Shapes.Wifi(), 118, 100, 100);
        Glyph(c, wifi, Gfx.Hex("#E2445C"));
        using var slash = new SKPath();
        slash.MoveTo(82, 62);
        slash.LineTo(156, 144);
        // A 17 px stroke in a badge-like red goes down before the 9 px white one. It cuts a 4 px
        // gap on each side, without which the white slash would merge with the white wifi mark.
        using (var cut = Gfx.Stroke(Gfx.Hex("#EE5A66"), 17))
            c.DrawPath(slash, cut);
        using (var white = Gfx.Stroke(SKColors.White, 9))
            c.DrawPath(slash, white);
    });

    // ---------- level cards ----------

    public static void Frame(string path, int variant) => Gfx.SavePng(path, 220, 240, c =>
    {
        var face = new SKRect(12, 8, 208, 222);
        using var shape = Gfx.RoundRect(face, 34);
        // Values other than 0 and 1 take the last palette, and the pattern switch below falls
        // through to its default in the same way.
        var (top, bottom, rimColor, accent) = variant switch
        {
            0 => (Gfx.Hex("#8A7CFF"), Gfx.Hex("#4631C9"), Gfx.Hex("#E6E0FF"), Pal.Gold),
            1 => (Gfx.Hex("#FF9E6E"), Gfx.Hex("#E2446E"), Gfx.Hex("#FFE3B8"), Gfx.Hex("#FFF3C4")),
            _ => (Gfx.Hex("#3FDCC0"), Gfx.Hex("#1B79B8"), Gfx.Hex("#D8FFF6"), Gfx.Hex("#FFE28A")),
        };
        Gfx.Shadow(c, shape, 0, 8, 6, SKColors.Black.A(0.4f));
        using (var lip = Gfx.Fill(bottom.Shade(-0.4f)))
        {
            c.Save();
            c.Translate(0, 6);
            c.DrawPath(shape, lip);
            c.Restore();
        }
        using (var fill = Gfx.Fill(Gfx.Vertical(face, top, bottom)))
            c.DrawPath(shape, fill);

        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // A fixed seed makes the pattern repeat on each run. The order and number of NextDouble
        // calls are part of the picture: adding or removing one moves whatever follows.
        var rnd = new Random(700 + variant);
        switch (variant)
        {
            case 0:
                // Dotted border ring of tiny stars and dots.
                for (int i = 0; i < 26; i++)
                {
                    float x = (float)(face.Left + rnd.NextDouble() * face.Width);
                    float y = (float)(face.Top + rnd.NextDouble() * face.Height);
                    // Distances to the nearest vertical and horizontal edge; a point is kept if
                    // either is at most 34 px. Roughly 14 of the 26 tries survive. A skipped point
                    // uses two random numbers instead of four, so changing the 34 also rearranges
                    // later sparkles.
                    float dx = Math.Min(x - face.Left, face.Right - x), dy = Math.Min(y - face.Top, face.Bottom - y);
                    if (Math.Min(dx, dy) > 34) continue; // keep the middle calm
                    using var sp = Shapes.Place(Shapes.Sparkle(50), x, y, 8 + (float)rnd.NextDouble() * 10);
                    using var p = Gfx.Fill(SKColors.White.A(0.35f + (float)rnd.NextDouble() * 0.3f));
                    c.DrawPath(sp, p);
                }
                break;
            // Each stripe leans 230 px right over the face height. The first runs from x -228 to 2
            // and the last starts at 248, so the set overshoots both sides and the clip trims it,
            // leaving no bare corner.
            case 1:
                // Soft diagonal stripes.
                using (var stripe = Gfx.Stroke(SKColors.White.A(0.09f), 14, round: false))
                    for (float x = -240; x < 240; x += 34)
                        c.DrawLine(face.Left + x, face.Bottom, face.Left + x + 230, face.Top, stripe);
                break;
            default:
                // Bubbles around the rim.
                for (int i = 0; i < 14; i++)
                {
                    double ang = rnd.NextDouble() * Math.PI * 2;
                    // The ellipse radii, 110 and 125, exceed the face's half sizes, 98 and 107.
                    // Bubbles near the middle of a side are therefore centred outside and cut by
                    // the clip.
                    float x = face.MidX + (float)Math.Cos(ang) * 110, y = face.MidY + (float)Math.Sin(ang) * 125;
                    float r = 10 + (float)rnd.NextDouble() * 22;
                    using var p = Gfx.Fill(SKColors.White.A(0.08f + (float)rnd.NextDouble() * 0.1f));
                    c.DrawCircle(x, y, r, p);
                }
                break;
        }
        // Calm inset where the level number goes.
        var inset = new SKRect(face.Left + 26, face.Top + 34, face.Right - 26, face.Bottom - 34);
        using (var insetShape = Gfx.RoundRect(inset, 26))
        {
            using var ip = Gfx.Fill(Gfx.Vertical(inset, bottom.Shade(-0.25f).A(0.45f), bottom.Shade(-0.1f).A(0.3f)));
            c.DrawPath(insetShape, ip);
            using var ir = Gfx.Stroke(SKColors.White.A(0.22f), 2.5f);
            c.DrawPath(insetShape, ir);
        }
        var hl = new SKRect(face.Left + 10, face.Top + 6, face.Right - 10, face.Top + 60);
        using (var hp = Gfx.Fill(Gfx.Vertical(hl, SKColors.White.A(0.35f), SKColors.White.A(0))))
            c.DrawRoundRect(hl, 28, 28, hp);
        c.Restore();

        using (var rim = Gfx.Stroke(rimColor, 6))
        {
            // The 3 px inset is half the 6 px stroke, so the rim's outer edge meets the face edge.
            // The radius drops by the same 3, from 34 to 31.
            var r = face;
            r.Inflate(-3, -3);
            using var rs = Gfx.RoundRect(r, 31);
            c.DrawPath(rs, rim);
        }
        // Little accent badges on the top corners and a star on top.
        foreach (float x in new[] { face.Left + 26, face.Right - 26 })
        {
            using var p = Gfx.Fill(accent);
            c.DrawCircle(x, face.Top + 20, 5, p);
        }
        using var star = Shapes.Place(Shapes.Star(), face.MidX, face.Top + 18, 26);
        using (var sp = Gfx.Fill(accent))
            c.DrawPath(star, sp);
    });
}
