/*
 * Paints one of three portrait 1080×1920 adverts and saves it as a PNG. Draw seeds a random
 * generator from the index and hands it, with the canvas, to one scene method. Each scene paints
 * from back to front: sky, scenery and main subject, then the shared badge, title, tagline, button
 * and rating stars, which must come last to stay on top. The scenes keep no state between calls;
 * the only thing that carries through a picture is the generator, so the order in which random
 * numbers are taken is part of the result.
 */
using SkiaSharp;

namespace ArtGen.Art;

/// <summary>Full-screen house adverts for the studio's other (invented) games.</summary>
public static class Ads
{
    /// <summary>
    /// The shared layout centres on W / 2, but the button face and much of the scenery use literal
    /// coordinates, such as 540 for the middle. Changing these constants alone would therefore
    /// leave those parts where they are.
    /// </summary>
    const int W = 1080, H = 1920;

    public static void Draw(string path, int index) => Gfx.SavePng(path, W, H, c =>
    {
        // The seed depends only on the index (1 gives 5031, 2 gives 5062), so redrawing an advert
        // repeats its random layout. Adding, removing or reordering a random call in a scene
        // shifts every value taken after it.
        var rnd = new Random(5000 + index * 31);
        // Any index other than 1 or 2, including zero and negatives, falls through to ColorDrift,
        // though each still gets its own seed and so its own scatter of dots.
        switch (index)
        {
            case 1: BubbleGarden(c, rnd); break;
            case 2: StarHopper(c, rnd); break;
            default: ColorDrift(c, rnd); break;
        }
    });

    /// <summary>
    /// Scales one uniform random number into the range from a to b. Each call advances the
    /// generator by one step.
    /// </summary>
    static float F(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    // ---------- shared layout ----------

    static void Badge(SKCanvas c, string text, SKColor color)
    {
        // The label is built before the pill because its outline sets the pill's width, with 40 px
        // added on each side. The pill's height is fixed at 82 px, so the corner radius of 41
        // makes the ends half circles.
        using var label = Fonts.TextPath(text, 44, W / 2f, 178);
        var b = label.Bounds;
        var pill = new SKRect(b.Left - 40, 118, b.Right + 40, 200);
        using var shape = Gfx.RoundRect(pill, 41);
        Ui.ButtonBody(c, shape, color.Shade(0.25f), color, 5);
        using var p = Gfx.Fill(SKColors.White);
        c.DrawPath(label, p);
    }

    static void TitleLines(SKCanvas c, string l1, string l2, SKColor top, SKColor bottom, SKColor outline)
    {
        // Both lines take the smaller of their two fitted sizes, so they match and neither is
        // wider than 900 px before its outline is added. The second baseline follows the size: at
        // the full 200 px it lies at 420 + 204 = 624.
        float size = Math.Min(Fonts.FitSize(l1, 900, 200), Fonts.FitSize(l2, 900, 200));
        using var a = Fonts.TextPath(l1, size, W / 2f, 420);
        using var b = Fonts.TextPath(l2, size, W / 2f, 420 + size * 1.02f);
        Fonts.Title(c, a, top, bottom, outline, 26);
        Fonts.Title(c, b, top, bottom, outline, 26);
    }

    static void Tagline(SKCanvas c, string text, SKColor outline)
    {
        // Short text stays at 62 px; longer text shrinks until it is 900 px wide. The text is kept
        // on one line and does not wrap.
        float size = Fonts.FitSize(text, 900, 62);
        using var t = Fonts.TextPath(text, size, W / 2f, 1545);
        Fonts.Title(c, t, SKColors.White, Gfx.Hex("#F2F0FF"), outline, 12);
    }

    static void Cta(SKCanvas c, SKColor top, SKColor bottom)
    {
        var face = new SKRect(230, 1620, 850, 1770);
        using var shape = Gfx.RoundRect(face, 75);
        // The glow goes down before the button body, so only the part that reaches past the face
        // shows as a halo.
        Gfx.Glow(c, W / 2f, 1700, 420, top.A(0.35f));
        Ui.ButtonBody(c, shape, top, bottom, 12);
        // Icon and label are centred together as one group.
        const float icon = 70, gap = 26, size = 80;
        using var font = new SKFont(Fonts.Bold, size);
        // The width must be measured with the same typeface and size that TextPath uses below, or
        // the group drifts off centre. With a text width of 400, the group is 70 + 26 + 400 = 496
        // wide and starts at 292; the icon centres on 327 and the text on 588, ending at 788,
        // which leaves 292 on the right too.
        float textW = font.MeasureText("Play free");
        float left = W / 2f - (icon + gap + textW) / 2f;
        using var play = Shapes.Place(Shapes.Play(), left + icon / 2f, 1695, icon);
        Ui.Glyph(c, play, bottom);
        using var label = Fonts.TextPath("Play free", size, left + icon + gap + textW / 2f, 1724);
        Ui.Glyph(c, label, bottom);
    }

    static void Rating(SKCanvas c)
    {
        for (int i = 0; i < 5; i++)
        {
            // Offsets of -2 to 2 times 70 px put the stars at x = 400, 470, 540, 610 and 680, with
            // the middle one on the centre line.
            using var s = Shapes.Place(Shapes.Star(), W / 2f + (i - 2) * 70, 1850, 56);
            Gfx.Shadow(c, s, 0, 3, 2, SKColors.Black.A(0.35f));
            using var p = Gfx.Fill(Gfx.Vertical(s.Bounds, Gfx.Hex("#FFF1A0"), Pal.Gold));
            c.DrawPath(s, p);
        }
    }

    static void Bubble(SKCanvas c, float x, float y, float r, SKColor tint)
    {
        // The gradient centre sits up and to the left of the circle's, so the tint grows denser
        // towards the lower right. Even the outer colour is only 55% opaque, so whatever was drawn
        // earlier shows through the bubble.
        using (var body = Gfx.Fill(Gfx.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.4f,
                   new[] { SKColors.White.A(0.12f), tint.A(0.22f), tint.Shade(0.3f).A(0.55f) }, new[] { 0f, 0.6f, 1f })))
            c.DrawCircle(x, y, r, body);
        // The rim scales with the bubble but is at least 2 px wide: radius 260 gives 13 px, while
        // radius 30 would give 1.5 and is raised to 2.
        using (var rim = Gfx.Stroke(SKColors.White.A(0.7f), Math.Max(2, r * 0.05f)))
            c.DrawCircle(x, y, r, rim);
        using var hl = Gfx.Fill(SKColors.White.A(0.85f));
        c.Save();
        c.Translate(x - r * 0.42f, y - r * 0.42f);
        // Turning the oval by -45 degrees lays its long side along the upper-left rim. The restore
        // must come before the small lower spot, whose coordinates are in canvas space.
        c.RotateDegrees(-45);
        c.DrawOval(new SKRect(-r * 0.26f, -r * 0.12f, r * 0.26f, r * 0.12f), hl);
        c.Restore();
        c.DrawCircle(x + r * 0.45f, y + r * 0.4f, r * 0.07f, hl);
    }

    static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, SKColor centre)
    {
        // The point (x, y) is the centre of the flower head. The stem runs past the bottom of the
        // canvas so its rounded end is hidden, and it is drawn first so that the head covers its
        // top.
        using var stem = Gfx.Stroke(Gfx.Hex("#2E8B3A"), r * 0.22f);
        c.DrawLine(x, y, x, H + 20, stem);
        using var leaf = Gfx.Fill(Gfx.Hex("#3FAE4A"));
        c.Save();
        c.Translate(x, y + r * 2.2f);
        c.RotateDegrees(-35);
        // The oval starts at x = 0 instead of being centred there, so the rotation pivots on its
        // tip and the leaf stays joined to the stem.
        c.DrawOval(new SKRect(0, -r * 0.3f, r * 1.4f, r * 0.3f), leaf);
        c.Restore();
        // One gradient centred on the flower serves all six petals, so each is lightest near the
        // middle. Petals reach 0.9r + 0.62r = 1.52r from the centre, just inside the gradient's
        // 1.6r.
        using var pp = Gfx.Fill(Gfx.Radial(x, y, r * 1.6f, new[] { petal.Shade(0.4f), petal }, null));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            c.DrawCircle(x + MathF.Cos(a) * r * 0.9f, y + MathF.Sin(a) * r * 0.9f, r * 0.62f, pp);
        }
        using var cp = Gfx.Fill(centre);
        c.DrawCircle(x, y, r * 0.55f, cp);
        using var dot = Gfx.Fill(SKColors.White.A(0.5f));
        c.DrawCircle(x - r * 0.15f, y - r * 0.18f, r * 0.16f, dot);
    }

    // ---------- adverts ----------

    static void BubbleGarden(SKCanvas c, Random rnd)
    {
        using (var sky = Gfx.Fill(Gfx.Vertical(new SKRect(0, 0, W, H), Gfx.Hex("#1E5FA8"), Gfx.Hex("#2C9ED0"), Gfx.Hex("#6FD6C8"), Gfx.Hex("#8EE08A"))))
            c.DrawRect(0, 0, W, H, sky);
        Gfx.Glow(c, 540, 900, 700, SKColors.White.A(0.25f));
        // Meadow hills.
        foreach (var (y, col) in new[] { (1380f, "#5CC65A"), (1480f, "#3FAE4A"), (1600f, "#2E8F3E") })
        {
            using var hill = new SKPath();
            hill.MoveTo(0, H);
            for (int x = 0; x <= W; x += 10)
                hill.LineTo(x, y - 50 * MathF.Sin(x / 210f + y) - 30);
            hill.LineTo(W, H);
            hill.Close();
            using var p = Gfx.Fill(Gfx.Hex(col));
            c.DrawPath(hill, p);
        }
        var petals = new[] { Pal.Pink, Pal.Gold, Gfx.Hex("#B388FF"), Pal.Coral, Gfx.Hex("#FF9AD5") };
        for (int i = 0; i < 9; i++)
        {
            // Flowers stand 120 px apart with up to 30 px of sideways jitter, so neighbouring
            // centres stay about 60 px apart or more.
            float x = 60 + i * 120 + F(rnd, -30, 30), y = F(rnd, 1330, 1480);
            Flower(c, x, y, F(rnd, 30, 46), petals[i % petals.Length], Gfx.Hex("#FFD23F"));
        }
        // The big hero bubble with a flower inside and smaller bubbles around.
        Gfx.Glow(c, 540, 1000, 380, SKColors.White.A(0.3f));
        // The flower has to be drawn before the bubble for the translucent body to tint it. Its
        // petals reach about 144 px, well within the bubble's radius of 260; only the stem runs
        // out below.
        Flower(c, 540, 1010, 95, Pal.Pink, Gfx.Hex("#FFD23F"));
        Bubble(c, 540, 1000, 260, Gfx.Hex("#A0F0FF"));
        var tints = new[] { Gfx.Hex("#FFB3E0"), Gfx.Hex("#A0F0FF"), Gfx.Hex("#FFF0A0"), Gfx.Hex("#C9B3FF") };
        // Positions and radii are fixed; only the tint is random, and tints may repeat.
        foreach (var (x, y, r) in new[] { (190f, 760f, 90f), (880f, 820f, 110f), (250f, 1230f, 70f), (860f, 1200f, 60f), (140f, 1010f, 40f), (960f, 1030f, 45f), (700f, 700f, 40f), (380f, 680f, 30f) })
            Bubble(c, x, y, r, tints[rnd.Next(tints.Length)]);
        Badge(c, "NEW GAME", Pal.Pink);
        TitleLines(c, "Bubble", "Garden", Gfx.Hex("#FFF7B0"), Gfx.Hex("#FF8AC8"), Gfx.Hex("#0E3A6E"));
        Tagline(c, "Pop bubbles, grow a garden!", Gfx.Hex("#145A2A"));
        Cta(c, Gfx.Hex("#FFB347"), Gfx.Hex("#FF6A2E"));
        Rating(c);
    }

    static void StarHopper(SKCanvas c, Random rnd)
    {
        using (var sky = Gfx.Fill(Gfx.Vertical(new SKRect(0, 0, W, H), Gfx.Hex("#0A0A2E"), Gfx.Hex("#1E1660"), Gfx.Hex("#3A1E7A"), Gfx.Hex("#5A2580"))))
            c.DrawRect(0, 0, W, H, sky);
        // Screen blending can only lighten, so these clouds brighten the dark sky without dulling
        // it.
        Gfx.Glow(c, 300, 900, 600, Gfx.Hex("#7A3CC8", 70), SKBlendMode.Screen);
        Gfx.Glow(c, 850, 1300, 600, Gfx.Hex("#2A6AD8", 70), SKBlendMode.Screen);
        using (var dot = Gfx.Fill(SKColors.White))
            for (int i = 0; i < 400; i++)
            {
                // One paint is recoloured for each star instead of creating 400 of them.
                dot.Color = SKColors.White.A(F(rnd, 0.2f, 0.9f));
                c.DrawCircle(F(rnd, 0, W), F(rnd, 0, H), F(rnd, 0.8f, 2.6f), dot);
            }
        // Ringed planet.
        float px = 850, py = 870, pr = 110;
        using (var ringBack = Gfx.Stroke(Gfx.Hex("#FFD9A0").A(0.7f), 16))
        {
            c.Save(); c.Translate(px, py); c.RotateDegrees(-18);
            // Skia measures angles clockwise from the right, so 180 to 360 is the upper half of
            // the ring. It is drawn before the planet, which hides its middle; the lower half is
            // drawn afterwards with the same rectangle and rotation, so that the two halves meet.
            c.DrawArc(new SKRect(-200, -52, 200, 52), 180, 180, false, ringBack);
            c.Restore();
        }
        using (var planet = Gfx.Fill(Gfx.Linear(px - pr, py - pr, px + pr, py + pr, new[] { Gfx.Hex("#FFB36B"), Gfx.Hex("#FF5C8A"), Gfx.Hex("#8A3CC8") })))
            c.DrawCircle(px, py, pr, planet);
        using (var band = Gfx.Stroke(SKColors.White.A(0.18f), 14))
        {
            // The clip keeps the thick bands inside the disc, and the restore lifts it before the
            // front ring is drawn.
            c.Save(); c.ClipPath(Gfx.Circle(px, py, pr), SKClipOperation.Intersect, true);
            c.DrawLine(px - pr, py - 30, px + pr, py - 60, band);
            c.DrawLine(px - pr, py + 30, px + pr, py, band);
            c.Restore();
        }
        using (var ringFront = Gfx.Stroke(Gfx.Hex("#FFE9C0"), 16))
        {
            c.Save(); c.Translate(px, py); c.RotateDegrees(-18);
            c.DrawArc(new SKRect(-200, -52, 200, 52), 0, 180, false, ringFront);
            c.Restore();
        }
        // Stepping stars forming a hop path, with a dotted arc between them.
        var hops = new[] { (170f, 1330f, 120f), (420f, 1130f, 100f), (640f, 1310f, 110f), (900f, 1110f, 90f) };
        using (var dash = Gfx.Stroke(SKColors.White.A(0.55f), 7))
        {
            // With round caps on a 7 px stroke, a 2 px dash shows as a dot, repeated every 24 px.
            dash.PathEffect = SKPathEffect.CreateDash(new[] { 2f, 22f }, 0);
            using var arc = new SKPath();
            arc.MoveTo(hops[0].Item1, hops[0].Item2 - 60);
            // Each hop is a curve whose control point is midway between two stars and 260 px above
            // the higher one. The first goes from (170, 1270) to (420, 1070) with its control at
            // (295, 870), so it passes through (295, 1020) halfway.
            for (int i = 1; i < hops.Length; i++)
                arc.QuadTo((hops[i - 1].Item1 + hops[i].Item1) / 2, Math.Min(hops[i - 1].Item2, hops[i].Item2) - 260, hops[i].Item1, hops[i].Item2 - 60);
            c.DrawPath(arc, dash);
        }
        foreach (var (x, y, s) in hops)
        {
            Gfx.Glow(c, x, y, s * 1.3f, Pal.Gold.A(0.4f));
            using var st = Shapes.Place(Shapes.Star(), x, y, s * 1.6f);
            Gfx.Shadow(c, st, 0, 6, 5, SKColors.Black.A(0.35f));
            using (var p = Gfx.Fill(Gfx.Vertical(st.Bounds, Gfx.Hex("#FFF3B0"), Pal.Gold, Pal.Amber)))
                c.DrawPath(st, p);
            using (var o = Gfx.Stroke(Gfx.Hex("#B8620E"), 6))
                c.DrawPath(st, o);
        }
        // The hopper: a round little alien mid-jump above the second star.
        float hx = 440, hy = 940, hr = 92;
        using (var body = Gfx.Circle(hx, hy, hr))
        {
            Gfx.Shadow(c, body, 0, 10, 8, SKColors.Black.A(0.4f));
            using var bp = Gfx.Fill(Gfx.Vertical(body.Bounds, Gfx.Hex("#8CFFB0"), Gfx.Hex("#2FC86A")));
            c.DrawPath(body, bp);
            using var bo = Gfx.Stroke(Gfx.Hex("#146A3A"), 8);
            c.DrawPath(body, bo);
        }
        using (var ant = Gfx.Stroke(Gfx.Hex("#146A3A"), 8))
        {
            c.DrawLine(hx - 30, hy - hr + 10, hx - 55, hy - hr - 55, ant);
            c.DrawLine(hx + 30, hy - hr + 10, hx + 55, hy - hr - 55, ant);
        }
        using (var tip = Gfx.Fill(Pal.Pink))
        {
            c.DrawCircle(hx - 55, hy - hr - 55, 16, tip);
            c.DrawCircle(hx + 55, hy - hr - 55, 16, tip);
        }
        using (var eyeW = Gfx.Fill(SKColors.White))
            c.DrawOval(new SKRect(hx - 42, hy - 50, hx + 42, hy + 20), eyeW);
        using (var pupil = Gfx.Fill(Gfx.Hex("#1A1A3A")))
            c.DrawCircle(hx + 8, hy - 12, 22, pupil);
        using (var glint = Gfx.Fill(SKColors.White))
            c.DrawCircle(hx + 16, hy - 22, 8, glint);
        using (var smile = Gfx.Stroke(Gfx.Hex("#146A3A"), 8))
            c.DrawArc(new SKRect(hx - 34, hy + 10, hx + 34, hy + 60), 20, 140, false, smile);
        using (var legs = Gfx.Stroke(Gfx.Hex("#2FC86A"), 22))
        {
            c.DrawLine(hx - 40, hy + hr - 20, hx - 70, hy + hr + 30, legs);
            c.DrawLine(hx + 40, hy + hr - 20, hx + 70, hy + hr + 30, legs);
        }
        foreach (var (x, y) in new[] { (340f, 1020f), (370f, 1070f), (320f, 1080f) })
            using (var puff = Gfx.Fill(SKColors.White.A(0.6f)))
                c.DrawCircle(x, y, 12, puff);
        Badge(c, "NEW GAME", Gfx.Hex("#7A5CFF"));
        TitleLines(c, "Star", "Hopper", Gfx.Hex("#FFF3B0"), Gfx.Hex("#FFB02E"), Gfx.Hex("#2A1060"));
        Tagline(c, "Hop from star to star!", Gfx.Hex("#2A1060"));
        Cta(c, Gfx.Hex("#5CF0A8"), Gfx.Hex("#12A88A"));
        Rating(c);
    }

    static void ColorDrift(SKCanvas c, Random rnd)
    {
        using (var sky = Gfx.Fill(Gfx.Vertical(new SKRect(0, 0, W, H), Gfx.Hex("#2A1466"), Gfx.Hex("#6A2A9A"), Gfx.Hex("#D0488A"), Gfx.Hex("#FF8A5C"))))
            c.DrawRect(0, 0, W, H, sky);
        Gfx.Glow(c, 540, 820, 500, Gfx.Hex("#FFE0A0", 90));
        using (var sun = Gfx.Fill(Gfx.Vertical(new SKRect(390, 680, 690, 980), Gfx.Hex("#FFF2B0"), Gfx.Hex("#FFB04A"))))
            c.DrawCircle(540, 830, 150, sun);
        // Flowing colour ribbons like painted waves.
        var cols = new[] { "#FF5C8A", "#FFB347", "#FFE066", "#5CE6A1", "#4FC3F7", "#7B5CFF", "#C45CFF" };
        for (int i = 0; i < cols.Length; i++)
        {
            // Ribbons are 70 px apart but 78 px wide, so they overlap slightly where their waves
            // run alike, and later ones lie over earlier ones. Paths start and end 40 px off the
            // canvas to hide their ends.
            float y0 = 1020 + i * 70;
            using var path = new SKPath();
            for (int x = -40; x <= W + 40; x += 10)
            {
                float y = y0 + 60 * MathF.Sin(x / 180f + i * 0.6f) + 30 * MathF.Sin(x / 70f + i);
                // This test must match the loop's starting value, since it is what opens the path.
                if (x == -40) path.MoveTo(x, y); else path.LineTo(x, y);
            }
            using var s = Gfx.Stroke(Gfx.Hex(cols[i]), 78);
            // Shadow fills the path it is given, so the open wave is first turned into the outline
            // of its stroke. The width here must equal that of the ribbon's paint.
            Gfx.Shadow(c, Gfx.StrokeToPath(path, 78), 0, 8, 8, SKColors.Black.A(0.25f));
            c.DrawPath(path, s);
            using var hl = Gfx.Stroke(SKColors.White.A(0.3f), 10);
            c.Save(); c.Translate(0, -22);
            c.DrawPath(path, hl);
            c.Restore();
        }
        // A paper boat riding the top ribbon.
        float bx = 540, by = 1020 + 60 * MathF.Sin(540 / 180f) + 30 * MathF.Sin(540 / 70f) - 40;
        using var hull = new SKPath();
        hull.MoveTo(bx - 170, by - 20); hull.LineTo(bx + 170, by - 20); hull.LineTo(bx + 110, by + 60); hull.LineTo(bx - 110, by + 60); hull.Close();
        using var sail = new SKPath();
        sail.MoveTo(bx - 10, by - 30); sail.LineTo(bx - 10, by - 240); sail.LineTo(bx + 130, by - 30); sail.Close();
        using var sail2 = new SKPath();
        sail2.MoveTo(bx - 30, by - 30); sail2.LineTo(bx - 30, by - 180); sail2.LineTo(bx - 130, by - 30); sail2.Close();
        // The hull comes last so that its shadow and outline lie over the feet of the sails.
        foreach (var (shape, top, bottom) in new[] { (sail2, "#FFFFFF", "#DCD6FF"), (sail, "#FFFFFF", "#E6E0FF"), (hull, "#FFFFFF", "#CFC6FF") })
        {
            using var r = Gfx.Rounded(shape, 8);
            Gfx.Shadow(c, r, 0, 8, 6, SKColors.Black.A(0.3f));
            using var p = Gfx.Fill(Gfx.Vertical(r.Bounds, Gfx.Hex(top), Gfx.Hex(bottom)));
            c.DrawPath(r, p);
            using var o = Gfx.Stroke(Gfx.Hex("#3A2A8A"), 6);
            c.DrawPath(r, o);
        }
        for (int i = 0; i < 24; i++)
        {
            var col = Gfx.Hex(cols[rnd.Next(cols.Length)]);
            using var p = Gfx.Fill(col.A(0.85f));
            float x = F(rnd, 40, W - 40), y = F(rnd, 640, 960), r = F(rnd, 6, 16);
            // Skips dots within 200 px of the boat's middle and below about y = 738: (600, 800) is
            // dropped, (600, 700) is kept. The random values are already taken by then, so
            // changing this zone does not move the other dots, but fewer than 24 may appear.
            if (Math.Abs(x - bx) < 200 && y > by - 280) continue; // keep the boat clear
            c.DrawCircle(x, y, r, p);
        }
        Badge(c, "NEW GAME", Gfx.Hex("#FF5C8A"));
        TitleLines(c, "Color", "Drift", Gfx.Hex("#A0F4FF"), Gfx.Hex("#C49AFF"), Gfx.Hex("#2A1060"));
        Tagline(c, "Relax and ride the colours", Gfx.Hex("#2A1060"));
        Cta(c, Gfx.Hex("#FFD84A"), Gfx.Hex("#FF8A1F"));
        Rating(c);
    }
}
