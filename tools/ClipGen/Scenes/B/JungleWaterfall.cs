/*
 * Builds one variant of an animated waterfall picture in two stages. The Instance constructor
 * works out the layout, draws its random values into tables and paints what stands still: a full
 * Background and a transparent strip for the front of the pool. DrawLive then paints the moving
 * things for a time t from those tables, with DrawPool, DrawLeaf and DrawButterfly as its helpers.
 * The live methods share one fill paint, one vein paint and one path, so each sets the colour or
 * rewinds the path before using it.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A waterfall in the jungle: white water pouring over a mossy cliff into a green pool, spray
/// and foam at its foot, big leaves and hanging vines framing it and swaying, butterflies and
/// parrots flying, fireflies at night, a rainbow in the spray by day. The pool glitters under the
/// sun or moon, carries lily pads in a few floating groups and has mossy boulders and ferns on its
/// near bank, so its foreground differs from place to place. Tropical: snow falls as rain.
/// </summary>
internal sealed class JungleWaterfall : SceneFamily
{
    public override string Name => "jungle-waterfall";
    /// <summary>4: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 4;

    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Night => "Jungle waterfall by moonlight",
        TimeOfDay.Dawn => "Jungle waterfall at dawn",
        TimeOfDay.Sunset => "Jungle waterfall at sunset",
        _ => "Jungle waterfall",
    };

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// The draw methods refill shared buffers, paints and a path held in fields, so one instance
    /// must not draw two frames at the same time.
    /// </summary>
    private sealed class Instance : ViewScene
    {
        /// <summary>
        /// _lipY and _poolY are the top and foot of the fall, and _fallL and _fallR its sides. _u
        /// is the length that most sizes are scaled by, so details keep their proportions at other
        /// frame sizes. BuildPool reads _u and both sides, so they must be set before it runs.
        /// </summary>
        private readonly float _u, _lipY, _poolY, _fallL, _fallR;
        private readonly (float x, float y, int laps, float len)[] _streaks;
        /// <summary>
        /// Holds two points per streak, start and end, and is overwritten by each DrawLive call.
        /// </summary>
        private readonly SKPoint[] _streakPts;
        private readonly SKPaint _streakPaint, _streakDark, _fill = Kit.Fill(SKColors.White), _vine;
        private readonly (float x, float phase, float size)[] _foam;
        private readonly Water _water;
        private readonly (float x, float y, float len, float angle, float phase, SKColor c)[] _leaves;
        private readonly (float x, float len, float phase)[] _vines;
        /// <summary>
        /// Centre, swing in x and y, cycle counts for both directions, phase and wing colour;
        /// DrawButterfly turns these into a position for a given t.
        /// </summary>
        private readonly (float cx, float cy, float ax, float ay, int kx, int ky, float phase, SKColor c)[] _flyers;
        private readonly SKPath _path = new();
        private readonly Birds _parrots;
        /// <summary>
        /// Drawing buffer refilled from _flySeeds each frame. Its length also sets how many seeds
        /// the constructor makes, so change the number of fireflies here only.
        /// </summary>
        private readonly SKPoint[] _fireflies = new SKPoint[24];
        private readonly (float x, float y, float phase)[] _flySeeds;
        private readonly SKPaint _firefly;
        /// <summary>
        /// Stays null unless the weather, after snow has been turned into rain, is rain.
        /// </summary>
        private readonly Precipitation? _rain;


        /// <summary>
        /// Random values are taken from rng in sequence, so adding, removing or moving a draw
        /// changes what comes after it and thus the look of existing seeds. Order matters for the
        /// fields too: the background painter uses _water, so that has to be built before
        /// Background.
        /// </summary>
        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0x1A6_1E00UL, v.Weather == Weather.Snow ? Weather.Rain : v.Weather, 0.5f)
        {
            var rng = R;
            // Repeats the replacement made in the base call, because a constructor's base
            // arguments cannot share a local with its body. Change both together, or the sky and
            // the rain would disagree with the base scene.
            var weather = v.Weather == Weather.Snow ? Weather.Rain : v.Weather;
            var vis = View.Cover;
            float u = _u = View.U;
            float cx = w * 0.5f + (float)rng.Range(-0.05, 0.05) * w;
            // The smaller limit wins, so the fall stays slim in wide and tall frames: 1920 by 1080
            // gives min(499.2, 259.2) = 259.2, and 1080 by 1920 gives min(280.8, 460.8) = 280.8.
            float fw = Math.Min(w * 0.26f, h * 0.24f);
            _fallL = cx - fw / 2; _fallR = cx + fw / 2;
            _lipY = h * (View.Landscape ? 0.22f : 0.26f);
            _poolY = h * (View.Landscape ? 0.72f : 0.7f);
            // The palette turns the hue of the greens and of the pool; a value other than 1, 2 or
            // 3 leaves them as they are.
            double hue = v.Palette switch { 1 => -12, 2 => 12, 3 => 24, _ => 0 };
            SKColor leaf = L.Lit(Colours.Hue(Colours.Rgb(50, 140, 60), hue)), leafDark = L.Lit(Colours.Hue(Colours.Rgb(24, 86, 46), hue)), leafLight = L.Lit(Colours.Hue(Colours.Rgb(120, 190, 80), hue));
            SKColor rock = L.Lit(Colours.Rgb(96, 96, 90)), rockDark = L.Lit(Colours.Rgb(60, 62, 60)), moss = L.Lit(Colours.Hue(Colours.Rgb(80, 130, 60), hue));
            SKColor water = L.Lit(Colours.Rgb(210, 236, 244)), waterDeep = L.Lit(Colours.Rgb(120, 180, 200));
            // Night replaces the lit leaf and water colours with fixed ones, so the palette's hue
            // no longer affects the leaves. Rock and moss keep their lit values.
            if (L.Night) { leaf = Colours.Rgb(20, 50, 44); leafDark = Colours.Rgb(10, 28, 28); leafLight = Colours.Rgb(40, 80, 60); water = Colours.Rgb(150, 170, 200); waterDeep = Colours.Rgb(70, 90, 130); }

            _streaks = new (float, float, int, float)[120];
            // The lap count is a whole number, so that a streak is back at its starting height
            // after t has advanced by one.
            for (int i = 0; i < _streaks.Length; i++) _streaks[i] = ((float)rng.Range(0, 1), (float)rng.Range(0, 1), rng.Int(3, 5), (float)rng.Range(0.04, 0.1));
            _streakPts = new SKPoint[_streaks.Length * 2];
            _streakPaint = Kit.Stroke(Colours.Alpha(Colours.Rgb(255, 255, 255), 0.8), Math.Max(1.5f, u * 0.006f));
            _streakDark = Kit.Stroke(Colours.Alpha(waterDeep, 0.6), Math.Max(1.5f, u * 0.005f));
            _foam = new (float, float, float)[14];
            // Puffs are spread from 0.2 fw left of the fall to 0.2 fw right of it, since 1.4 fw is
            // added to a start at -0.2 fw.
            for (int i = 0; i < _foam.Length; i++) _foam[i] = (_fallL - fw * 0.2f + fw * 1.4f * (float)rng.Range(0, 1), (float)rng.Range(0, 1), fw * (float)rng.Range(0.12, 0.22));
            var pool = new SKRect(vis.Left, _poolY, vis.Right, vis.Bottom);
            SKColor poolTop = L.Night ? Colours.Rgb(30, 60, 70) : L.Lit(Colours.Hue(Colours.Rgb(60, 160, 150), hue)), poolBot = L.Night ? Colours.Rgb(10, 26, 34) : L.Lit(Colours.Hue(Colours.Rgb(20, 90, 90), hue));
            SKColor glint = L.Night ? Colours.Rgb(220, 230, 255) : Colours.Mix(L.Sun, Colours.Rgb(255, 255, 255), 0.5);
            _water = new Water(rng, pool, poolTop, poolBot, Colours.Alpha(Colours.Rgb(230, 250, 250), 0.55), Colours.Alpha(Colours.Scale(poolBot, 0.6), 0.5), 110, u * 0.1f,
                vis.Left + vis.Width * L.SunX, Colours.Alpha(glint, 0.75), 36);

            // Foliage: leaves in clusters along both sides and the top, some live (swaying).
            var leaves = new List<(float, float, float, float, float, SKColor)>();
            SKColor[] cols = [leaf, leafDark, leafLight, Colours.Mix(leaf, leafDark, 0.5)];
            // Even leaves go left and odd ones right, eleven a side. DrawLeaf draws along the
            // positive x axis, so angles near 0 point inwards from the left edge and angles near
            // 180 inwards from the right. A stem may start up to 0.02 w outside the view, which
            // hides its end.
            for (int i = 0; i < 22; i++)
            {
                bool left = i % 2 == 0;
                float fy = (float)rng.Range(0, 1);
                float x = left ? vis.Left + (float)rng.Range(-0.02, 0.12) * w : vis.Right - (float)rng.Range(-0.02, 0.12) * w;
                float y = vis.Top + (vis.Bottom - vis.Top) * (0.05f + 0.85f * fy);
                float ang = left ? (float)rng.Range(-40, 20) : 180 + (float)rng.Range(-20, 40);
                leaves.Add((x, y, u * (float)rng.Range(0.16, 0.28), ang, (float)rng.Range(0, 1), cols[rng.Int(0, 3)]));
            }
            // One leaf falls in each sixth of the width, so the top edge has no large bare
            // stretch; an angle of 90 degrees, give or take 50, makes it hang down.
            for (int i = 0; i < 6; i++)
                leaves.Add((vis.Left + vis.Width * (float)((i + rng.Range(0, 1)) / 6), vis.Top + (float)rng.Range(-0.01, 0.04) * h, u * (float)rng.Range(0.14, 0.22), 90 + (float)rng.Range(-50, 50), (float)rng.Range(0, 1), cols[rng.Int(0, 3)]));
            _leaves = leaves.ToArray();
            _vines = new (float, float, float)[7];
            // Each vine has its own seventh of the width and stays in the middle 80 percent of it,
            // so neighbours are at least 0.2 of a slot apart, about 2.9 percent of the width.
            for (int i = 0; i < _vines.Length; i++) _vines[i] = (vis.Left + vis.Width * (float)((i + rng.Range(0.1, 0.9)) / _vines.Length), h * (float)rng.Range(0.12, 0.35), (float)rng.Range(0, 1));
            _vine = Kit.Stroke(Colours.Scale(leafDark, 0.9), Math.Max(1.5f, u * 0.005f));
            // The paint already exists here because field initialisers run before the constructor
            // body; only its width has to wait for u.
            _vein.StrokeWidth = Math.Max(1, u * 0.004f);
            SKColor[] wings = [Colours.Rgb(60, 140, 240), Colours.Rgb(250, 160, 40), Colours.Rgb(240, 80, 120), Colours.Rgb(250, 230, 80)];
            _flyers = new (float, float, float, float, int, int, float, SKColor)[5];
            for (int i = 0; i < _flyers.Length; i++)
                _flyers[i] = (vis.Left + vis.Width * (float)rng.Range(0.2, 0.8), vis.Top + vis.Height * (float)rng.Range(0.3, 0.85), u * (float)rng.Range(0.08, 0.18), u * (float)rng.Range(0.04, 0.1),
                    rng.Sign(), rng.Sign() * 2, (float)rng.Range(0, 1), L.Lit(wings[i % wings.Length]));
            // The birds get the band between the top of the view and the lip, with a margin at
            // both ends, so that they are placed against the sky and not the cliff.
            _parrots = new Birds(rng, new SKRect(vis.Left, vis.Top + h * 0.06f, vis.Right, _lipY - h * 0.04f), 3, u * 0.035f, L.Lit(Colours.Rgb(220, 40, 40)), rng.Sign());
            _flySeeds = new (float, float, float)[_fireflies.Length];
            // The factor runs to 1.1, so some fireflies hover a little below the pool's edge, over
            // the water.
            for (int i = 0; i < _fireflies.Length; i++) _flySeeds[i] = (vis.Left + vis.Width * (float)rng.Range(0, 1), _lipY + (_poolY - _lipY) * (float)rng.Range(0, 1.1), (float)rng.Range(0, 1));
            _firefly = Kit.Stroke(Colours.Rgb(220, 255, 140), Math.Max(2, u * 0.008f));

            var sky = new Light(v.Time, weather, v.Palette);
            var farTrees = new List<(float x, float y, float r)>();
            for (int i = 0; i < 30; i++) farTrees.Add((vis.Left + vis.Width * (float)rng.Range(0, 1), _lipY - h * (float)rng.Range(-0.02, 0.1), u * (float)rng.Range(0.05, 0.1)));
            var cliffL = new SKPath();
            // Each cliff reaches 5 units past the view so that no edge shows at the side. Its
            // inner edge starts 0.05 fw inside the fall and ends 0.15 fw outside it. As the cliffs
            // are painted after the water, they cover its sides in the upper half of the drop.
            cliffL.MoveTo(vis.Left - 5, _lipY - h * 0.02f);
            cliffL.LineTo(_fallL + fw * 0.05f, _lipY);
            cliffL.LineTo(_fallL - fw * 0.15f, _poolY);
            cliffL.LineTo(vis.Left - 5, _poolY); cliffL.Close();
            var cliffR = new SKPath();
            cliffR.MoveTo(vis.Right + 5, _lipY - h * 0.025f);
            cliffR.LineTo(_fallR - fw * 0.05f, _lipY);
            cliffR.LineTo(_fallR + fw * 0.15f, _poolY);
            cliffR.LineTo(vis.Right + 5, _poolY); cliffR.Close();
            var ledges = new List<(float x, float y, float wd)>();
            for (int i = 0; i < 24; i++)
            {
                bool left = i % 2 == 0;
                float y = _lipY + (_poolY - _lipY) * (float)rng.Range(0.05, 0.95);
                // Follows the outward slope of the cliff: halfway down, the edge is 0.075 fw
                // outside the fall. Clumps are then centred at least 0.05 w further out, away from
                // the water.
                float edge = left ? _fallL - fw * 0.15f * (y - _lipY) / (_poolY - _lipY) : _fallR + fw * 0.15f * (y - _lipY) / (_poolY - _lipY);
                float x = left ? edge - (float)rng.Range(0.05, 0.35) * w : edge + (float)rng.Range(0.05, 0.35) * w;
                ledges.Add((x, y, u * (float)rng.Range(0.08, 0.18)));
            }
            var poolRocks = new List<(float x, float y, float r)>();
            for (int i = 0; i < 7; i++) poolRocks.Add((vis.Left + vis.Width * (float)rng.Range(0, 1), _poolY + (vis.Bottom - _poolY) * (float)rng.Range(0.05, 0.9), u * (float)rng.Range(0.03, 0.07)));
            _rocks = poolRocks.ToArray();
            (_poolFront, _poolFrontY) = BuildPool(new Rng(v.Seed ^ 0x9AD5UL), pool, leaf, leafLight, leafDark, rock, moss);

            // Painted back to front: sky, far trees, falling water, cliffs, pool, rainbow, light.
            // Moving a step changes what hides what.
            Background = Kit.Bake(w, h, c =>
            {
                c.SetMatrix(View.Matrix);
                // The sky goes 2 units below the lip, so no thin gap opens where it meets the
                // cliffs and the fall.
                using (var g = Kit.VGradient(vis.Top, _lipY, sky.Top, sky.Mid, sky.Horizon)) c.DrawRect(vis.Left, vis.Top, vis.Width, _lipY - vis.Top + 2, g);
                using (var p = Kit.Fill(Colours.Mix(leafDark, sky.Horizon, 0.45))) foreach (var ft in farTrees) c.DrawCircle(ft.x, ft.y, ft.r, p);
                using (var p = Kit.Fill(Colours.Mix(leaf, sky.Horizon, 0.25))) foreach (var ft in farTrees) c.DrawCircle(ft.x, ft.y + ft.r * 0.8f, ft.r * 0.8f, p);
                // waterfall body behind the streaks
                using (var g = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(_fallL, 0), new SKPoint(_fallR, 0), [waterDeep, water, Colours.Mix(water, Colours.Rgb(255, 255, 255), 0.4), water, waterDeep], null, SKShaderTileMode.Clamp) })
                    c.DrawRect(_fallL - fw * 0.05f, _lipY - h * 0.01f, fw * 1.1f, _poolY - _lipY + h * 0.02f, g);
                using (var p = Kit.VGradient(_lipY, _poolY, rock, rockDark)) { c.DrawPath(cliffL, p); c.DrawPath(cliffR, p); }
                // rock facets and jungle clumps on the cliff faces
                c.Save();
                using (var both = new SKPath()) { both.AddPath(cliffL); both.AddPath(cliffR); c.ClipPath(both, antialias: true); }
                // A separate generator, so that changing the number of facets or clumps does not
                // shift the values taken from rng.
                var frng = new Rng(v.Seed + 21);
                using (var p = Kit.Fill(SKColors.White))
                {
                    for (int i = 0; i < 40; i++)
                    {
                        float x = vis.Left + vis.Width * (float)frng.Range(0, 1), y = _lipY + (_poolY - _lipY) * (float)frng.Range(0, 1), r = u * (float)frng.Range(0.04, 0.1);
                        p.Color = Colours.Mix(rock, frng.Chance(0.5) ? rockDark : Colours.Rgb(170, 170, 160), frng.Range(0.2, 0.5));
                        using var facet = new SKPath();
                        facet.MoveTo(x - r, y); facet.LineTo(x - r * 0.3f, y - r * 0.8f); facet.LineTo(x + r * 0.8f, y - r * 0.5f); facet.LineTo(x + r, y + r * 0.4f); facet.LineTo(x, y + r * 0.7f); facet.Close();
                        c.DrawPath(facet, p);
                    }
                    SKColor[] greens = [leaf, leafDark, leafLight, moss];
                    foreach (var l in ledges)
                    {
                        int nb = frng.Int(4, 8);
                        for (int k = 0; k < nb; k++)
                        {
                            p.Color = greens[frng.Int(0, greens.Length - 1)];
                            c.DrawCircle(l.x + (float)frng.Range(-0.5, 0.5) * l.wd, l.y + (float)frng.Range(-0.3, 0.3) * l.wd * 0.5f, l.wd * (float)frng.Range(0.2, 0.38), p);
                        }
                    }
                }
                c.Restore();
                using (var p = Kit.Fill(moss)) { c.DrawOval(_fallL - fw * 0.4f, _lipY, fw * 0.6f, u * 0.02f, p); c.DrawOval(_fallR + fw * 0.4f, _lipY, fw * 0.6f, u * 0.02f, p); }
                // Only the still body of the pool is baked; its ripples are drawn over it in
                // DrawLive.
                _water.DrawBody(c);
                using (var p = Kit.Fill(Colours.Alpha(water, 0.35))) c.DrawRect(_fallL - fw * 0.1f, _poolY, fw * 1.2f, (vis.Bottom - _poolY) * 0.5f, p);
                if (!L.Night && sky.Overcast < 0.5f)
                {
                    SKColor[] bow = [Colours.Rgb(255, 60, 60), Colours.Rgb(255, 160, 40), Colours.Rgb(255, 240, 60), Colours.Rgb(80, 220, 80), Colours.Rgb(60, 140, 255), Colours.Rgb(150, 80, 220)];
                    // Each band is inset at the left, top and right by one stroke width more than
                    // the last, so the six colours lie side by side. The arc runs from 200 to 340
                    // degrees, centred on 270, which is the top of the oval.
                    for (int i = 0; i < bow.Length; i++)
                        using (var bp = Kit.Stroke(Colours.Alpha(bow[i], 0.22), u * 0.012f, false))
                            c.DrawArc(new SKRect(cx - fw * 1.6f + i * u * 0.012f, _poolY - fw * 1.1f + i * u * 0.012f, cx + fw * 1.6f - i * u * 0.012f, _poolY + fw * 1.1f), 200, 140, false, bp);
                }
                // Comes last so that the light falls on everything baked; live elements are not
                // touched by it.
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top), L.Night ? Colours.Rgb(150, 170, 255) : sky.Sun, 0.4f, 0.45f);
            });
            // Takes its random values after all the tables are filled, so the rain shifts none of
            // them.
            if (weather == Weather.Rain) _rain = new Precipitation(rng, vis, Weather.Rain, 100, u * 0.02f, Colours.Alpha(Colours.Rgb(210, 220, 235), 0.4));
        }

        private readonly (float x, float y, float r)[] _rocks;
        private readonly SKImage _poolFront;
        private readonly int _poolFrontY;

        /// <summary>
        /// Lily pads in two or three groups of different sizes floating on the pool (larger
        /// nearer), some with a flower, and boulders of different sizes with moss caps and fern
        /// fronds along the near bank, lit from the sun's side. They stand still, so they are
        /// painted once into a transparent strip (returned with its top row in frame pixels) that
        /// is laid over the ripples each frame.
        /// </summary>
        private (SKImage Image, int Y) BuildPool(Rng r, SKRect pool, SKColor leaf, SKColor leafLight, SKColor leafDark, SKColor rock, SKColor moss)
        {
            var vis = View.Cover;
            float u = _u, depth = pool.Height;
            using SKPath pads = new(), padsLight = new(), padShade = new(), flowers = new(), bank = new(), bankMoss = new(), bankShade = new(), ferns = new();
            // r is seeded apart from the constructor's rng, so draws can be added here without
            // disturbing the rest of the scene.
            int groups = r.Int(2, 3);
            for (int g = 0; g < groups; g++)
            {
                // Keep the groups apart and off the foot of the fall.
                float gx = vis.Left + vis.Width * (float)((g + r.Range(0.1, 0.9)) / groups);
                // A centre in the left half moves left, any other moves right. The step is fixed,
                // so it is sure to clear the fall and its 0.08 u margin only while fw is at most
                // 0.28 u: half of that plus 0.08 u is 0.22 u.
                if (gx > _fallL - u * 0.08f && gx < _fallR + u * 0.08f) gx += (gx < (_fallL + _fallR) / 2 ? -1 : 1) * u * 0.22f;
                float gy = pool.Top + depth * (float)r.Range(0.25, 0.7);
                int n = r.Int(3, 6);
                for (int i = 0; i < n; i++)
                {
                    // Depth is taken from the group's centre, so the pads of a group share one
                    // base size: 0.0375 u at a depth of 0.25 and 0.06 u at 0.7, before the random
                    // factor.
                    float fy = (gy - pool.Top) / depth;
                    float x = gx + u * (float)r.Range(-0.14, 0.14), y = gy + depth * (float)r.Range(-0.08, 0.1);
                    float rx = u * (0.025f + 0.05f * fy) * (float)r.Range(0.6, 1.5), ry = rx * 0.38f;
                    float notch = (float)r.Range(0, 360);
                    var target = r.Chance(0.4) ? padsLight : pads;
                    // The arc covers 320 degrees and the line to the centre closes it, leaving a
                    // 40 degree wedge open around the notch angle.
                    target.AddArc(Kit.Centered(x, y, rx * 2, ry * 2), notch + 20, 320);
                    target.LineTo(x, y);
                    target.Close();
                    padShade.AddOval(Kit.Centered(x + rx * 0.1f, y + ry * 0.35f, rx * 2.1f, ry * 1.6f));
                    if (r.Chance(0.35))
                    {
                        float fr = rx * 0.35f;
                        for (int k = 0; k < 5; k++)
                        {
                            // Petals sit 72 degrees apart, each turned by up to 0.4 radians (about
                            // 23 degrees) so that the flowers do not look alike.
                            double a = Math.PI * 2 * k / 5 + r.Range(0, 0.4);
                            flowers.AddOval(Kit.Centered(x + fr * 0.6f * (float)Math.Cos(a), y - fr * 0.5f + fr * 0.3f * (float)Math.Sin(a), fr * 0.9f, fr * 0.6f));
                        }
                    }
                }
            }
            // Near bank: boulders on both sides, never mirrored, one smaller stone between.
            float bottom = View.Visible.Bottom;
            (float x, float r)[] stones =
            [
                (vis.Left + vis.Width * (float)r.Range(0.02, 0.3), u * (float)r.Range(0.1, 0.17)),
                (vis.Left + vis.Width * (float)r.Range(0.68, 0.98), u * (float)r.Range(0.06, 0.12)),
                (vis.Left + vis.Width * (float)r.Range(0.35, 0.62), u * (float)r.Range(0.03, 0.06)),
            ];
            // Shade is shifted away from the sun: with SunX at 0.3 it moves 0.45 rr to the right.
            // Exactly 0.5 counts as light from the right.
            bool litLeft = L.SunX < 0.5f;
            foreach (var (x, rr) in stones)
            {
                float y = bottom - rr * 0.3f;
                for (int k = 0; k < 7; k++)
                {
                    // A frond starts below the stone's centre, where the stone painted later hides
                    // its root, and ends at least 1.1 rr above it. The stone's own top is only
                    // 0.75 rr above, so the tips show.
                    float fx = x + rr * (float)r.Range(-1.2, 1.2), fh = rr * (float)r.Range(1.1, 1.9), lean = rr * (float)r.Range(-0.9, 0.9);
                    ferns.MoveTo(fx, y + rr * 0.4f);
                    ferns.QuadTo(fx + lean * 0.3f, y - fh * 0.6f, fx + lean, y - fh);
                }
                bank.AddOval(Kit.Centered(x, y, rr * 2.4f, rr * 1.5f));
                bank.AddOval(Kit.Centered(x + rr * 0.7f, y + rr * 0.35f, rr * 1.5f, rr * 1.0f));
                bankShade.AddOval(Kit.Centered(x + (litLeft ? rr * 0.45f : -rr * 0.45f), y + rr * 0.2f, rr * 1.5f, rr * 1.1f));
                bankMoss.AddOval(Kit.Centered(x - rr * 0.1f, y - rr * 0.5f, rr * 1.6f, rr * 0.55f));
            }

            // The strip runs from the pool's edge to the foot of the frame, in frame pixels.
            int y0 = Math.Max(0, (int)View.Matrix.MapPoint(0, pool.Top).Y);
            // At least one row is kept, because a surface without height cannot be created.
            int hgt = Math.Max(1, (int)View.H - y0);
            using var surface = SKSurface.Create(new SKImageInfo((int)View.W, hgt, SKColorType.Rgba8888, SKAlphaType.Premul));
            var c = surface.Canvas;
            c.Clear(SKColors.Transparent);
            // The shift is set before the view matrix is concatenated, so points are first mapped
            // to frame pixels and then moved up by y0. The other order would scale the shift as
            // well.
            c.Translate(0, -y0);
            c.Concat(View.Matrix);
            using var p = Kit.Fill(Colours.Alpha(SKColors.Black, 0.25));
            // All pad shadows are in one path and filled once, so they do not get darker where
            // they overlap. The fills that follow go from the water up to the moss, with ferns
            // before stones.
            c.DrawPath(padShade, p);
            p.Color = leaf;
            c.DrawPath(pads, p);
            p.Color = leafLight;
            c.DrawPath(padsLight, p);
            p.Color = L.Lit(Colours.Rgb(250, 170, 200));
            c.DrawPath(flowers, p);
            using (var fern = Kit.Stroke(Colours.Mix(leaf, leafLight, 0.4), Math.Max(1.5f, u * 0.008f))) c.DrawPath(ferns, fern);
            p.Color = Colours.Mix(rock, leafDark, 0.35);
            c.DrawPath(bank, p);
            p.Color = Colours.Alpha(SKColors.Black, 0.3);
            c.DrawPath(bankShade, p);
            p.Color = moss;
            c.DrawPath(bankMoss, p);
            // The snapshot stays valid after the surface is disposed at the end of this method.
            return (surface.Snapshot(), y0);
        }

        private void DrawPool(SKCanvas c)
        {
            c.Save();
            // The strip already holds frame pixels, so the view matrix must not be applied again.
            // Resetting drops any other transform on the canvas too, which is why the call sits
            // between Save and Restore.
            c.ResetMatrix();
            c.DrawImage(_poolFront, 0, _poolFrontY);
            c.Restore();
        }

        private readonly SKPaint _vein = Kit.Stroke(SKColors.Black, 1.5f);

        /// <summary>
        /// Things further back come first: parrots, fall, ripples and rocks, then the pool strip,
        /// foam, vines, leaves and butterflies, with fireflies and rain on top.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            _parrots.Draw(c, t);
            // falling water: streaks fall whole laps down the fall
            float fallH = _poolY - _lipY;
            int n = 0;
            for (int i = 0; i < _streaks.Length; i++)
            {
                var s = _streaks[i];
                double f = Kit.Lap(t, s.laps, s.y);
                float x = _fallL + (_fallR - _fallL) * s.x, y = _lipY + (float)f * fallH;
                // A streak grows from half to one and a half times its length as it falls, and its
                // end is held at the pool's edge. With a drop of 500, s.len 0.1 and f 0.9, it
                // starts 450 down and is 70 long, so its end is cut from 520 to 500.
                float len = s.len * fallH * (0.5f + (float)f);
                _streakPts[n++] = new SKPoint(x, y);
                _streakPts[n++] = new SKPoint(x + (s.x - 0.5f) * len * 0.05f, Math.Min(_poolY, y + len));
            }
            // The first half of the points is drawn dark and the second half white on top, 60
            // streaks each. The number of streaks must stay even, or the split would fall between
            // the two ends of one streak.
            c.DrawPoints(SKPointMode.Lines, _streakPts.AsSpan(0, n / 2).ToArray(), _streakDark);
            c.DrawPoints(SKPointMode.Lines, _streakPts.AsSpan(n / 2, n / 2).ToArray(), _streakPaint);
            _water.DrawRipples(c, t);
            foreach (var r in _rocks)
            {
                _fill.Color = L.Lit(Colours.Rgb(80, 82, 78));
                c.DrawOval(r.x, r.y, r.r * 1.4f, r.r * 0.6f, _fill);
                // The rock's x serves as the phase, so the foam lines do not all brighten in step.
                _fill.Color = Colours.Alpha(Colours.Rgb(240, 250, 250), 0.5 + 0.3 * Kit.Osc(t, 2, r.x * 0.01));
                c.DrawOval(r.x, r.y + r.r * 0.45f, r.r * 1.6f, r.r * 0.15f, _fill);
            }
            DrawPool(c);
            // foam and spray at the foot, puffs swelling and fading
            foreach (var fo in _foam)
            {
                double ph = Kit.Frac(t * 2 + fo.phase);
                float r = fo.size * (0.6f + 0.8f * (float)ph);
                // Opacity climbs over the first fifth of a puff's life and then fades to zero:
                // 0.2025 at ph 0.1, 0.36 at 0.2. The puff is therefore invisible when ph wraps and
                // it jumps back to the foot.
                _fill.Color = Colours.Alpha(Colours.Rgb(250, 252, 255), 0.45 * (1 - ph) * Math.Min(1, ph * 5));
                c.DrawOval(fo.x, _poolY - (float)ph * fo.size * 1.2f, r * 1.4f, r, _fill);
            }
            foreach (var vn in _vines)
            {
                float sway = _u * 0.03f * Kit.Osc(t, 1, vn.phase);
                _path.Rewind();
                _path.MoveTo(vn.x, View.Cover.Top);
                _path.QuadTo(vn.x + sway * 0.5f, View.Cover.Top + vn.len * 0.5f, vn.x + sway, View.Cover.Top + vn.len);
                c.DrawPath(_path, _vine);
                _fill.Color = _vine.Color;
                for (int k = 1; k <= 4; k++)
                {
                    // Leaves sit at about 0.22, 0.44, 0.67 and 0.89 of the length, so the lowest
                    // stays above the tip; odd ones go left and even ones right.
                    float f = k / 4.5f;
                    c.DrawOval(vn.x + sway * f * f + _u * 0.01f * (k % 2 == 0 ? 1 : -1), View.Cover.Top + vn.len * f, _u * 0.012f, _u * 0.006f, _fill);
                }
            }
            foreach (var lf in _leaves) DrawLeaf(c, t, lf);
            foreach (var fl in _flyers) DrawButterfly(c, t, fl);
            if (L.LampGlow > 0.5f)
            {
                for (int i = 0; i < _fireflies.Length; i++)
                {
                    var s = _flySeeds[i];
                    _fireflies[i] = new SKPoint(s.x + _u * 0.05f * Kit.Osc(t, 1, s.phase), s.y + _u * 0.03f * Kit.Osc(t, 2, s.phase * 2));
                }
                // One paint draws all the points in a single call, so the fireflies brighten and
                // dim together; only their drift differs.
                _firefly.Color = Colours.Alpha(Colours.Rgb(220, 255, 140), 0.5 + 0.4 * Kit.Osc(t, 3));
                c.DrawPoints(SKPointMode.Points, _fireflies, _firefly);
            }
            _rain?.Draw(c, t);
        }

        /// <summary>
        /// Moves the origin to the stem before turning, so the leaf swings about its stem and the
        /// tip travels furthest. The local L is the leaf's length and hides the scene's light of
        /// the same name.
        /// </summary>
        private void DrawLeaf(SKCanvas c, double t, (float x, float y, float len, float angle, float phase, SKColor c) l)
        {
            float a = l.angle + 5 * Kit.Osc(t, 1, l.phase);
            c.Save();
            c.Translate(l.x, l.y);
            c.RotateDegrees(a);
            float L = l.len, W = L * 0.32f;
            _path.Rewind();
            _path.MoveTo(0, 0);
            // The control points lie well outside the outline: at mid-curve the edge is only 0.675
            // W from the vein, so a leaf is about 0.43 L across.
            _path.CubicTo(L * 0.25f, -W, L * 0.75f, -W * 0.8f, L, 0);
            _path.CubicTo(L * 0.75f, W * 0.8f, L * 0.25f, W, 0, 0);
            _path.Close();
            _fill.Color = l.c;
            c.DrawPath(_path, _fill);
            _vein.Color = Colours.Scale(l.c, 0.7);
            c.DrawLine(0, 0, L * 0.95f, 0, _vein);
            c.Restore();
        }

        private void DrawButterfly(SKCanvas c, double t, (float cx, float cy, float ax, float ay, int kx, int ky, float phase, SKColor c) b)
        {
            float x = b.cx + b.ax * Kit.Osc(t, b.kx, b.phase), y = b.cy + b.ay * Kit.Osc(t, b.ky, b.phase + 0.25);
            // The flap never drops below 0.3, so the wings narrow but do not vanish. It scales
            // both the offset and the half-width of each wing, which keeps the inner edge on the
            // body.
            float flap = 0.3f + 0.7f * MathF.Abs(Kit.Osc(t, 12, b.phase));
            float s = _u * 0.022f;
            _fill.Color = b.c;
            c.DrawOval(x - s * 0.6f * flap, y - s * 0.3f, s * 0.6f * flap, s * 0.55f, _fill);
            c.DrawOval(x + s * 0.6f * flap, y - s * 0.3f, s * 0.6f * flap, s * 0.55f, _fill);
            c.DrawOval(x - s * 0.4f * flap, y + s * 0.3f, s * 0.4f * flap, s * 0.4f, _fill);
            c.DrawOval(x + s * 0.4f * flap, y + s * 0.3f, s * 0.4f * flap, s * 0.4f, _fill);
            _fill.Color = Colours.Rgb(30, 30, 30);
            c.DrawOval(x, y, s * 0.1f, s * 0.5f, _fill);
        }
    }
}
