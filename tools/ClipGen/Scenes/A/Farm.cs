/*
 * Builds the windmill farm scene in two stages. The constructor fixes the layout, colours and cast
 * from the random stream R, and the drawing code reads those fields without changing them.
 * Backdrop takes no time value and paints what stands still, from the sky down to the fence. Draw
 * then paints the moving parts over it for a time t: sky, sails, tractor, animals and, last,
 * weather. P, Fill and Stroke are scratch objects shared by the drawing steps, so a step must set
 * the path, colour and width it needs before it paints.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>
/// Farm: a windmill with turning sails, a red barn, fields, a fence, cows, sheep and pecking
/// hens, a tractor on the lane; high streaks of cloud of mixed size and tone over the whole sky,
/// the Milky Way on clear nights.
/// </summary>
internal sealed class Farm : SceneFamily
{
    public override string Name => "farm-windmill";
    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;
    /// <summary>
    /// Lower-cases the season by the invariant culture, so the title does not vary with the
    /// machine's language, as in "Farm with a windmill in winter".
    /// </summary>
    public override string Title(SceneVariant v) => $"Farm with a windmill in {v.Season.ToString().ToLowerInvariant()}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : Scene
    {
        /// <summary>
        /// _millX is the tower's centre line, but _barnX is the barn's left edge. _millY and _barnY
        /// are ground levels: the parts of each building stand above them by a share of _millS or
        /// _barnS, subtracted because y grows downwards.
        /// </summary>
        private readonly float _hy, _millX, _millY, _millS, _barnX, _barnY, _barnS, _fenceY, _laneY;
        private readonly Sky _sky;
        private readonly SKPath _hillFar, _hillNear;
        private readonly SKColor _grass, _grassFar, _crop;
        /// <summary>
        /// Kind is 0 for a cow, 1 for a sheep and 2 for a hen. Dir is 1 when facing right and -1
        /// when facing left, and Phase lies between 0 and 1. The array is kept in rising Y, which
        /// the painting order relies on.
        /// </summary>
        private readonly (float X, float Y, float S, int Kind, int Dir, float Phase)[] _animals;
        private readonly int _tractorDir;
        private readonly float _tractorPh;
        private readonly Precipitation _weather;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            _hy = H * (Portrait ? 0.48f : 0.5f);
            // The sky reaches S * 0.06 below _hy, so there is sky behind the uneven crest of the
            // far hill. Draws from R happen in a fixed order: one added here or further down
            // changes the values of those that follow it.
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _hy + S * 0.06f), L, S, R.Int(2, 6) > 0, (float)(v.Weather == Weather.Cloudy ? 0.85 : 0.5)));
            // Has to be set before the backdrop is painted, where it decides which half of the
            // windmill tower is in shade.
            LightX = _sky.Sun.X;
            float z = Zoom;
            (uint g, uint f, uint cr) = V.Season switch
            {
                Season.Autumn => (0x8aa04au, 0xa0a050u, 0xe0b040u),
                Season.Winter => (0xe6ecf2u, 0xdde4ecu, 0xd0d8e2u),
                Season.Spring => (0x7ac050u, 0x90c868u, 0xe8e060u),
                _ => (0x6aa840u, 0x80b850u, 0xe8c040u),
            };
            _grass = Lit(g);
            _grassFar = Lit(Colours.Mix(Colours.Rgb(f), L.Horizon, 0.3));
            _crop = Lit(cr);
            // The nearer a layer, the larger the share it hands to Cam: 0.3 for this hill, 0.5 for
            // the mill, 0.6 for the near hill and 0.7 for the barn. Both ridges start and end a
            // tenth of the width outside the frame, which leaves room for that shift.
            _hillFar = Ridge(-W * 0.1f + Cam(0.3f), W * 1.1f + Cam(0.3f), _hy, S * 0.05f, H + 2, 2);
            _hillNear = Ridge(-W * 0.1f + Cam(0.6f), W * 1.1f + Cam(0.6f), _hy + (H - _hy) * 0.25f, S * 0.04f, H + 2, 1, detail: 0.3);
            // Mill and barn take opposite sides. With the mill at 0.27 of the width the barn is
            // centred on 0.68; otherwise they stand at 0.73 and 0.3. Half of _barnS is taken off
            // below to turn the barn's centre into its left edge.
            bool millLeft = R.Chance(0.5);
            _millS = S * 0.38f * z;
            _millX = W * (millLeft ? 0.27f : 0.73f) + Cam(0.5f);
            // Ground levels are shares of the land below _hy: mill 0.2, barn 0.36, lane 0.44,
            // fence 0.5. In landscape, where _hy is 0.5 H, that puts them at 0.6, 0.68, 0.72 and
            // 0.75 H, so later ones stand nearer the viewer.
            _millY = _hy + (H - _hy) * 0.2f;
            _barnS = S * 0.26f * z;
            _barnX = W * (millLeft ? 0.68f : 0.3f) - _barnS / 2 + Cam(0.7f);
            _barnY = _hy + (H - _hy) * 0.36f;
            _fenceY = _hy + (H - _hy) * 0.5f;
            _laneY = _hy + (H - _hy) * 0.44f;
            var list = new List<(float, float, float, int, int, float)>();
            int n = R.Int(6, 10);
            for (int i = 0; i < n; i++)
            {
                int kind = R.Int(0, 2); // cow, sheep, hen
                float y = _fenceY + (H - _fenceY) * (float)R.Range(0.15, 0.9);
                // Size grows with nearness to the viewer. As y lies 0.15 to 0.9 of the way from
                // fence to bottom edge, the last factor runs from 0.69 to 1.14; a cow at the front
                // is thus about 0.18 S before zoom.
                float sc = S * (kind == 2 ? 0.06f : kind == 1 ? 0.11f : 0.16f) * z * (0.6f + 0.6f * (y - _fenceY) / (H - _fenceY));
                list.Add(((float)R.Range(0.05, 0.95) * W, y, sc, kind, R.Chance(0.5) ? 1 : -1, (float)R.Range(0, 1)));
            }
            // Item2 is y. Sorting by it makes animals nearer the viewer paint over those behind
            // them.
            _animals = list.OrderBy(a => a.Item2).ToArray();
            _tractorDir = R.Chance(0.5) ? 1 : -1;
            _tractorPh = (float)R.Range(0, 1);
            _weather = Own(Precipitation.Over(R, v.Weather, new SKRect(0, 0, W, H), S, Colours.Rgb(0xe0e8f0)));
        }

        protected override void Backdrop(SKCanvas c)
        {
            _sky.Bake(c, S);
            HighCloud(c, _hy, 0.06, 0.7);
            // The "or" joins the two patterns after "is", so Night is required for both kinds of
            // weather: the band shows on clear nights and on snowy ones.
            if (Night && V.Weather is Weather.Clear or Weather.Snow)
                MilkyWay(c);
            FillPath(c, _hillFar, _grassFar);
            // Fields on the far hill: crop stripes and hedgerows.
            c.Save();
            // The field shapes start S * 0.1 above _hy and would stick out over the sky; the clip
            // trims them to the hill's outline until the Restore after the loop.
            c.ClipPath(_hillFar, antialias: true);
            // A generator of its own, seeded from the variant, repeats the same fields each time
            // the backdrop is painted and takes nothing from R.
            var fr = new Rng(V.Seed ^ 0xFA);
            // Advances by the width of the field just drawn. Fields lean right by 0.4 of their
            // width, at most 0.1 S, so a start at -0.2 S keeps the left edge of the frame covered
            // at the foot of the slope too.
            for (float x = -S * 0.2f; x < W;)
            {
                float fw = S * (float)fr.Range(0.12, 0.25);
                var col = fr.Chance(0.5) ? _crop : Colours.Mix(_grassFar, _crop, 0.3);
                P.Reset();
                P.MoveTo(x, _hy - S * 0.1f);
                P.LineTo(x + fw, _hy - S * 0.1f);
                P.LineTo(x + fw * 1.4f, _hy + (H - _hy) * 0.3f);
                P.LineTo(x + fw * 0.4f, _hy + (H - _hy) * 0.3f);
                P.Close();
                FillPath(c, P, col);
                Stroke.Color = Colours.Scale(col, 0.85);
                Stroke.StrokeWidth = Math.Max(1, S * 0.002f);
                // Five furrows split the field into six strips. Top and bottom ends differ by the
                // same 0.4 fw as the field's sides, so the lines run parallel to them.
                for (int k = 1; k < 6; k++)
                    c.DrawLine(x + fw * k / 6f, _hy - S * 0.1f, x + fw * (0.4f + k / 6f), _hy + (H - _hy) * 0.3f, Stroke);
                LineAt(c, x + fw, _hy - S * 0.1f, x + fw * 1.4f, _hy + (H - _hy) * 0.3f, S * 0.008f, Lit(0x3a6a2a));
                x += fw;
            }
            c.Restore();
            using (var gsh = Kit.Vertical(_hy, H, Colours.Mix(_grass, L.Horizon, 0.15), Colours.Scale(_grass, 0.8)))
                FillPath(c, _hillNear, gsh);
            // Lane to the barn.
            P.Reset();
            // The lane's ends lie outside the frame so that they do not show. It is 0.05 S wide at
            // both ends and rises by 0.005 S towards the right.
            P.MoveTo(-S * 0.1f, _laneY - S * 0.015f);
            P.LineTo(W + S * 0.1f, _laneY - S * 0.02f);
            P.LineTo(W + S * 0.1f, _laneY + S * 0.03f);
            P.LineTo(-S * 0.1f, _laneY + S * 0.035f);
            P.Close();
            FillPath(c, P, Lit(V.Season == Season.Winter ? 0xc8c0b0u : 0xb8986au));
            // Grass tufts and flowers in the meadow.
            var gr = new Rng(V.Seed ^ 0x6A);
            Stroke.StrokeWidth = Math.Max(1, S * 0.003f);
            // The count follows the meadow's area in units of S squared, so density does not
            // depend on the picture size. With W = 2 S and a meadow 0.25 S deep it gives 2 * 0.25
            // * 240 = 120 tufts.
            for (int i = 0; i < (int)(W * (H - _fenceY) / (S * S) * 240); i++)
            {
                // Blades grow from half of S * 0.015 at the fence to one and a half times that at
                // the bottom edge, for depth.
                float x = (float)gr.Range(0, W), y = _fenceY + (float)gr.Range(0, 1) * (H - _fenceY), hh = S * 0.015f * (0.5f + (y - _fenceY) / (H - _fenceY));
                Stroke.Color = Colours.Scale(_grass, gr.Range(0.7, 1.15));
                c.DrawLine(x, y, x + hh * 0.2f, y - hh, Stroke);
                if (gr.Chance(0.08) && V.Season != Season.Winter)
                    Circle(c, x, y - hh, S * 0.004f, Lit(gr.Chance(0.5) ? 0xffffffu : 0xf0d040u));
            }
            // Barn.
            float bx = _barnX, by = _barnY, bs = _barnS;
            Shadow(c, bx + bs * 0.5f, by, bs * 0.8f, bs * 0.1f, 0.3);
            Rect(c, bx, by - bs * 0.6f, bx + bs, by, Lit(0xb8342a));
            P.Reset();
            P.MoveTo(bx - bs * 0.06f, by - bs * 0.6f);
            P.LineTo(bx + bs * 0.2f, by - bs * 0.85f);
            P.LineTo(bx + bs * 0.8f, by - bs * 0.85f);
            P.LineTo(bx + bs * 1.06f, by - bs * 0.6f);
            P.Close();
            FillPath(c, P, Lit(V.Season == Season.Winter ? 0xf0f4f8u : 0x5a3a30u));
            // The pale frame goes down first and the red door on top is 0.03 bs smaller at the
            // sides and top, which leaves the trim visible. The two crossing lines then brace the
            // door from corner to corner.
            Rect(c, bx + bs * 0.35f, by - bs * 0.4f, bx + bs * 0.65f, by, Lit(0xf0e8e0));
            Rect(c, bx + bs * 0.38f, by - bs * 0.37f, bx + bs * 0.62f, by, Lit(0x7a2a20));
            LineAt(c, bx + bs * 0.38f, by - bs * 0.37f, bx + bs * 0.62f, by, Math.Max(1, bs * 0.02f), Lit(0xf0e8e0));
            LineAt(c, bx + bs * 0.62f, by - bs * 0.37f, bx + bs * 0.38f, by, Math.Max(1, bs * 0.02f), Lit(0xf0e8e0));
            Rect(c, bx + bs * 0.42f, by - bs * 0.72f, bx + bs * 0.58f, by - bs * 0.6f, Lit(0xf0e8e0));
            // Silo beside it.
            Rect(c, bx + bs * 1.08f, by - bs * 0.9f, bx + bs * 1.3f, by, Lit(0xc8ccd0));
            // Centred on the silo, midway between 1.08 and 1.3 bs, with a radius of half its
            // width, so the cap meets both walls.
            Oval(c, bx + bs * 1.19f, by - bs * 0.9f, bs * 0.11f, bs * 0.06f, Lit(0x9aa0a8));
            // Hay bales.
            for (int i = 0; i < 3; i++)
            {
                float hx = bx - bs * 0.3f - i * bs * 0.22f, hy = by + bs * 0.05f;
                Circle(c, hx, hy - bs * 0.08f, bs * 0.09f, Lit(0xd8b050));
                Circle(c, hx, hy - bs * 0.08f, bs * 0.05f, Lit(0xc09a40));
            }
            // Windmill tower.
            float mx = _millX, my = _millY, ms = _millS;
            Shadow(c, mx, my, ms * 0.3f, ms * 0.05f, 0.3);
            P.Reset();
            P.MoveTo(mx - ms * 0.16f, my);
            P.LineTo(mx - ms * 0.1f, my - ms * 0.7f);
            P.LineTo(mx + ms * 0.1f, my - ms * 0.7f);
            P.LineTo(mx + ms * 0.16f, my);
            P.Close();
            FillPath(c, P, Lit(0xe8dcc8));
            P.Reset();
            // Darkens the half of the tower turned away from the light. With LightX left of the
            // mill the shape runs from the centre line to the right wall; otherwise from the left
            // wall to the centre line.
            P.MoveTo(LightX < mx ? mx : mx - ms * 0.16f, my);
            P.LineTo(LightX < mx ? mx : mx - ms * 0.1f, my - ms * 0.7f);
            P.LineTo(LightX < mx ? mx + ms * 0.1f : mx, my - ms * 0.7f);
            P.LineTo(LightX < mx ? mx + ms * 0.16f : mx, my);
            P.Close();
            FillPath(c, P, SKColors.Black.WithAlpha(35));
            P.Reset();
            // Starts 0.02 ms below the tower's top so no gap opens between them. The curve reaches
            // halfway to its control point, about 0.815 ms up, which covers the hub height of 0.72
            // used in Draw.
            P.MoveTo(mx - ms * 0.13f, my - ms * 0.68f);
            P.QuadTo(mx, my - ms * 0.95f, mx + ms * 0.13f, my - ms * 0.68f);
            P.Close();
            FillPath(c, P, Lit(0x6a3a2a));
            Rect(c, mx - ms * 0.04f, my - ms * 0.18f, mx + ms * 0.04f, my, Lit(0x5a3a2a));
            // At night the window takes its colour straight from Rgb instead of Lit, so the
            // scene's light does not tint it and it looks lit from within.
            Rect(c, mx - ms * 0.035f, my - ms * 0.48f, mx + ms * 0.035f, my - ms * 0.4f, Night ? Colours.Rgb(0xffd070) : Lit(0x5a6a8a));
            // Fence across the meadow.
            var wood = Lit(0xf0ece4);
            for (float x = 0; x < W + S * 0.07f; x += S * 0.07f)
                Rect(c, x - S * 0.006f, _fenceY - S * 0.06f, x + S * 0.006f, _fenceY + S * 0.01f, wood);
            Rect(c, 0, _fenceY - S * 0.05f, W, _fenceY - S * 0.042f, wood);
            Rect(c, 0, _fenceY - S * 0.025f, W, _fenceY - S * 0.017f, wood);
        }

        /// <summary>The galaxy as a soft band across the night sky, seeded to rise left or right, with a dark dust lane and faint star dust.</summary>
        private void MilkyWay(SKCanvas c)
        {
            var mr = new Rng(V.Seed ^ 0x6A1AUL);
            bool rising = mr.Chance(0.5);
            float top = _hy * 0.05f, low = _hy * 0.95f;
            // Both ends lie a tenth of the width outside the frame, so the blurred ends of the
            // band stay out of view.
            var a = new SKPoint(-W * 0.1f, rising ? low : top);
            var b = new SKPoint(W * 1.1f, rising ? top : low);
            var ctrl = new SKPoint(W * (0.5f + (float)mr.Range(-0.2, 0.2)), _hy * (0.5f + (float)mr.Range(-0.2, 0.1)));
            using var band = new SKPath();
            band.MoveTo(a);
            band.QuadTo(ctrl, b);
            c.Save();
            c.ClipRect(new SKRect(0, 0, W, _hy + S * 0.06f));
            float wd = S * 0.45f;
            Stroke.Shader = null;
            Stroke.StrokeCap = SKStrokeCap.Butt;
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, wd * 0.06f);
            Stroke.MaskFilter = blur;
            // Four strokes of 1, 0.78, 0.56 and 0.34 of the full width lie on one another. At 0.08
            // alpha each, the centre builds up to about 1 - 0.92^4 = 0.28 while the rim stays
            // faint.
            for (int i = 0; i < 4; i++)
            {
                Stroke.Color = Colours.Alpha(Colours.Mix(L.Glow, SKColors.White, 0.4), 0.08);
                Stroke.StrokeWidth = wd * (1 - i * 0.22f);
                c.DrawPath(band, Stroke);
            }
            Stroke.Color = Colours.Alpha(Colours.Scale(L.Top, 0.6), 0.3);
            Stroke.StrokeWidth = wd * 0.1f;
            // Shifts the dark lane slightly below the middle of the band; the opposite shift
            // afterwards puts the stars back on the band's true line.
            c.Translate(0, wd * 0.05f);
            c.DrawPath(band, Stroke);
            c.Translate(0, -wd * 0.05f);
            Stroke.StrokeCap = SKStrokeCap.Round;
            // Stroke outlives this method but the blur is disposed at its end, so the filter is
            // detached here; later lines would otherwise be drawn with it.
            Stroke.MaskFilter = null;
            using var measure = new SKPathMeasure(band);
            Fill.Color = Colours.Alpha(Colours.Rgb(0xdce0ff), 0.5);
            for (int i = 0; i < 400; i++)
            {
                measure.GetPositionAndTangent(measure.Length * (float)mr.Range(0, 1), out var pos, out var tan);
                // Multiplying two random numbers crowds the stars near the middle of the band,
                // with a limit of half its width to either side. The offset is then applied at
                // right angles to the path, along (-tan.Y, tan.X).
                float off = (float)(mr.Range(-1, 1) * mr.Range(0, 1)) * wd * 0.5f;
                c.DrawCircle(pos.X - tan.Y * off, pos.Y + tan.X * off, Math.Max(0.7f, S * 0.0012f), Fill);
            }
            c.Restore();
        }

        /// <summary>
        /// Draws one animal with its feet at y. Offsets multiplied by k mirror it to face right (1)
        /// or left (-1), and ph sets it apart from the others in time.
        /// </summary>
        private void Animal(SKCanvas c, float x, float y, float s, int kind, int k, float ph, double t)
        {
            // Turns an oscillation of -1 to 1 into 0 to 1. At 0 the cow's head is 0.55 s above the
            // ground, at 1 it is 0.2 s; the sheep's goes from 0.5 s to 0.2 s.
            float graze = 0.5f + 0.5f * Kit.Osc(t, 1, ph);
            Shadow(c, x, y, s * 0.55f, s * 0.1f, 0.3);
            switch (kind)
            {
                case 0: // cow
                {
                    var body = Lit(0xf4f0ea);
                    for (int i = 0; i < 4; i++)
                        LineAt(c, x + k * s * (i < 2 ? 0.3f : -0.3f) + (i % 2) * s * 0.06f, y - s * 0.35f, x + k * s * (i < 2 ? 0.3f : -0.3f) + (i % 2) * s * 0.06f, y, s * 0.07f, Lit(0xe0dcd4));
                    Oval(c, x, y - s * 0.45f, s * 0.45f, s * 0.2f, body);
                    Oval(c, x - k * s * 0.1f, y - s * 0.5f, s * 0.15f, s * 0.1f, Lit(0x2a2a2a));
                    Oval(c, x + k * s * 0.2f, y - s * 0.38f, s * 0.1f, s * 0.08f, Lit(0x2a2a2a));
                    Oval(c, x - k * s * 0.05f, y - s * 0.28f, s * 0.08f, s * 0.05f, Lit(0xf0b0b0));
                    float hx = x + k * s * 0.55f, hy = y - s * (0.55f - 0.35f * graze);
                    LineAt(c, x + k * s * 0.35f, y - s * 0.5f, hx, hy, s * 0.14f, body);
                    Oval(c, hx + k * s * 0.06f, hy, s * 0.12f, s * 0.09f, body);
                    Oval(c, hx + k * s * 0.14f, hy + s * 0.03f, s * 0.06f, s * 0.05f, Lit(0xf0b0b0));
                    LineAt(c, hx - k * s * 0.02f, hy - s * 0.08f, hx - k * s * 0.05f, hy - s * 0.16f, s * 0.03f, Lit(0xe8d8a0));
                    float tail = Kit.Osc(t, 4, ph) * s * 0.06f;
                    LineAt(c, x - k * s * 0.43f, y - s * 0.5f, x - k * s * 0.5f + tail, y - s * 0.25f, s * 0.025f, Lit(0x2a2a2a));
                    break;
                }
                case 1: // sheep
                {
                    var wool = Lit(0xf6f4ee);
                    LineAt(c, x - s * 0.2f, y - s * 0.3f, x - s * 0.2f, y, s * 0.07f, Lit(0x3a3430));
                    LineAt(c, x + s * 0.2f, y - s * 0.3f, x + s * 0.2f, y, s * 0.07f, Lit(0x3a3430));
                    for (int i = 0; i < 5; i++)
                        Circle(c, x + (i - 2) * s * 0.15f, y - s * (0.45f + 0.06f * (i % 2)), s * 0.2f, wool);
                    Oval(c, x + k * s * 0.45f, y - s * (0.5f - 0.3f * graze), s * 0.14f, s * 0.11f, Lit(0x3a3430));
                    break;
                }
                default: // hen, pecking
                {
                    // The threshold makes the peck a sudden jump instead of a glide: the head
                    // drops from 0.95 s to 0.45 s above the ground and moves 0.1 s forward.
                    float peck = Kit.Osc(t, 6, ph) > 0.3f ? 1 : 0;
                    // The phase also picks the plumage: above 0.5 brown, otherwise white.
                    var fe = Lit(ph > 0.5f ? 0xa0522du : 0xf4f0e8u);
                    LineAt(c, x - s * 0.1f, y - s * 0.4f, x - s * 0.12f, y, s * 0.05f, Lit(0xe0a020));
                    LineAt(c, x + s * 0.1f, y - s * 0.4f, x + s * 0.12f, y, s * 0.05f, Lit(0xe0a020));
                    Oval(c, x, y - s * 0.6f, s * 0.4f, s * 0.3f, fe);
                    Oval(c, x - k * s * 0.35f, y - s * 0.85f, s * 0.12f, s * 0.2f, Colours.Scale(fe, 0.85));
                    float hx = x + k * s * (0.35f + 0.1f * peck), hy = y - s * (0.95f - 0.5f * peck);
                    Circle(c, hx, hy, s * 0.16f, fe);
                    Circle(c, hx, hy - s * 0.16f, s * 0.07f, Lit(0xd02020));
                    P.Reset();
                    P.MoveTo(hx + k * s * 0.14f, hy - s * 0.04f);
                    P.LineTo(hx + k * s * 0.3f, hy + s * 0.02f);
                    P.LineTo(hx + k * s * 0.14f, hy + s * 0.06f);
                    P.Close();
                    FillPath(c, P, Lit(0xf0b020));
                    break;
                }
            }
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            _sky.Draw(c, t);
            // Windmill sails: one or two slow turns per loop.
            float mx = _millX, hub = _millY - _millS * 0.72f, len = _millS * 0.62f;
            // The seed sets the starting angle: a seed of 100 leaves 3, and 3 / 97 of a turn is
            // about 11 degrees.
            double turn = Kit.Tau * Kit.Lap(t, 1, V.Seed % 97 / 97.0);
            for (int i = 0; i < 4; i++)
            {
                double a = turn + i * Math.PI / 2;
                float cs = (float)Math.Cos(a), sn = (float)Math.Sin(a);
                float ex = mx + cs * len, ey = hub + sn * len;
                LineAt(c, mx, hub, ex, ey, Math.Max(1.5f, _millS * 0.02f), Lit(0x5a3a2a));
                // Unit vector at right angles to the arm. The cloth hangs on this side alone, from
                // a fifth of the arm's length out to the tip.
                float px = -sn, py = cs;
                P.Reset();
                P.MoveTo(mx + cs * len * 0.2f, hub + sn * len * 0.2f);
                P.LineTo(ex, ey);
                P.LineTo(ex + px * len * 0.22f, ey + py * len * 0.22f);
                P.LineTo(mx + cs * len * 0.2f + px * len * 0.18f, hub + sn * len * 0.2f + py * len * 0.18f);
                P.Close();
                FillPath(c, P, Lit(0xf4ecd8).WithAlpha(235));
                Stroke.Color = Lit(0x8a6a4a);
                Stroke.StrokeWidth = Math.Max(1, _millS * 0.006f);
                for (int k = 1; k < 5; k++)
                {
                    float u = 0.2f + 0.8f * k / 5f;
                    c.DrawLine(mx + cs * len * u, hub + sn * len * u, mx + cs * len * u + px * len * 0.2f, hub + sn * len * u + py * len * 0.2f, Stroke);
                }
            }
            Circle(c, mx, hub, _millS * 0.035f, Lit(0x3a2a20));
            // Tractor on the lane, a lap per loop.
            float ts = S * 0.12f * Zoom;
            float tx = Kit.Cross(t, _tractorDir, _tractorPh, W, ts * 1.2f), ty = _laneY + S * 0.01f;
            int d = _tractorDir;
            Shadow(c, tx, ty + ts * 0.02f, ts * 0.6f, ts * 0.08f, 0.3);
            Rect(c, tx - ts * 0.45f, ty - ts * 0.45f, tx + ts * 0.35f, ty - ts * 0.18f, Lit(V.Palette % 2 == 0 ? 0x2a8a3au : 0xc83a2au));
            Rect(c, tx - d * ts * 0.45f + (d < 0 ? -ts * 0.35f + ts * 0.45f : 0), ty - ts * 0.8f, tx - d * ts * 0.1f, ty - ts * 0.45f, Lit(V.Palette % 2 == 0 ? 0x2a8a3au : 0xc83a2au));
            Rect(c, tx - d * ts * 0.4f + (d < 0 ? -ts * 0.25f + ts * 0.4f : 0), ty - ts * 0.75f, tx - d * ts * 0.15f, ty - ts * 0.55f, Lit(0x9ad0f0));
            LineAt(c, tx + d * ts * 0.25f, ty - ts * 0.45f, tx + d * ts * 0.25f, ty - ts * 0.7f, ts * 0.05f, Lit(0x3a3a3a));
            // The sign of d reverses the spin along with the direction of travel, so the wheels do
            // not turn backwards.
            double wheel = Kit.Tau * Kit.Lap(t, 6 * d);
            // The larger wheel trails and the smaller one leads, whichever way d points. Centres
            // sit one radius above ty, so both wheels touch the same ground.
            foreach (var (wx, wr) in new[] { (tx - d * ts * 0.28f, ts * 0.24f), (tx + d * ts * 0.25f, ts * 0.14f) })
            {
                Circle(c, wx, ty - wr, wr, Lit(0x202020));
                Circle(c, wx, ty - wr, wr * 0.5f, Lit(0xe0c040));
                LineAt(c, wx, ty - wr, wx + (float)Math.Cos(wheel) * wr * 0.5f, ty - wr + (float)Math.Sin(wheel) * wr * 0.5f, Math.Max(1, wr * 0.15f), Lit(0x8a7020));
            }
            // The sideways drift uses the same rate and phase as grazing, so an animal's steps and
            // head move together.
            foreach (var (x, y, s, kind, dir, ph) in _animals)
                Animal(c, x + S * 0.02f * Kit.Osc(t, 1, ph), y, s, kind, dir, ph, t);
            _weather.Draw(c, t);
        }
    }
}
