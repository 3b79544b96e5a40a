/*
 * Paints a looping fairground in two stages. The Instance constructor settles layout, colours and
 * random choices from the scene variant and paints whatever stands still into Background; DrawLive
 * then adds the moving parts over it for a given t, mostly from far to near. One loop is t going
 * from 0 to 1, and motions complete whole cycles in that span, except the wheel, which makes a
 * quarter turn that looks the same. Both stages share the geometry fields, so the baked legs,
 * wires and lamp posts line up with the live wheel, bulbs and lamps. The paints are shared too, so
 * a changed line width must be put back.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A fairground: a big Ferris wheel turning slowly with coloured gondolas, a carousel with
/// bobbing horses under a striped roof, stalls with awnings, strings of bulbs, balloons drifting
/// up and visitors strolling. At dusk and night every bulb glows and the lights chase calmly.
/// </summary>
internal sealed class Fairground : SceneFamily
{
    public override string Name => "fairground";

    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;

    /// <summary>
    /// Only the time of day changes the title; weather, season and palette do not show in it, and
    /// times without their own case get the plain wording.
    /// </summary>
    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Night => "Fairground with a Ferris wheel at night",
        TimeOfDay.Sunset => "Fairground with a Ferris wheel at sunset",
        TimeOfDay.Dawn => "Fairground with a Ferris wheel in the morning",
        _ => "Fairground with a Ferris wheel",
    };

    /// <summary>
    /// All layout and the background painting happen in this constructor call, so the cost falls
    /// here and not on the first frame.
    /// </summary>
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : ViewScene
    {
        /// <summary>
        /// Gondolas must stay a multiple of ColourRepeat. With 16 and 4, gondola i and gondola i +
        /// 4 share a colour, so a turn of four places, a quarter of the wheel, brings back the same
        /// picture and the loop closes. With 15, gondolas 14 and 0 would break the sequence.
        /// </summary>
        private const int Gondolas = 16, ColourRepeat = 4;
        private readonly Sky _sky;
        private readonly SKPoint _hub;
        /// <summary>
        /// Nearly all widths and offsets are multiples of _u, while the wheel's own parts scale
        /// with its radius _r. _groundY is the line where the sky ends and the grass begins.
        /// </summary>
        private readonly float _r, _u, _groundY;
        /// <summary>
        /// _fill and _line are working paints passed from one drawing method to the next. Their
        /// colours hold only until the next change, so set _fill's colour before each use.
        /// </summary>
        private readonly SKPaint _rim, _spoke, _gondola = Kit.Fill(SKColors.White), _bulb = Kit.Fill(SKColors.White), _fill = Kit.Fill(SKColors.White), _line;
        private readonly SKColor[] _gondolaCols;
        private readonly Glow _glow = new();
        private readonly SKPoint _carousel;
        private readonly float _carW;
        private readonly SKColor[] _stripe;
        private readonly List<SKPoint> _bulbs = new();
        /// <summary>
        /// The string bulbs split by index modulo 3, one array for each blinking phase, so
        /// DrawBulbs needs just one colour change and one draw call per phase.
        /// </summary>
        private readonly SKPoint[][] _bulbGroups = new SKPoint[3][];
        private readonly SKPaint _bulbPaint;
        private readonly (float x, float y, float phase, SKColor c, float size)[] _balloons;
        /// <summary>
        /// laps carries the walking direction in its sign. The array is kept in ascending y, which
        /// DrawLive relies on to draw near people over far ones.
        /// </summary>
        private readonly (float y, float size, int laps, float phase, SKColor c)[] _people;
        private readonly SKPath _path = new();
        private readonly Precipitation? _precip;
        /// <summary>
        /// Refilled by DrawWheel on each call. _spokes holds a hub and rim pair per gondola, hence
        /// twice the length.
        /// </summary>
        private readonly SKPoint[] _spokes = new SKPoint[Gondolas * 2], _rimBulbs = new SKPoint[Gondolas];
        private readonly SKColor[] _gondolaRoof;
        /// <summary>
        /// Filled while the background is being painted, not during layout, so the list is empty
        /// until that callback has run. Each point is the top of a post, where the lamp head sits.
        /// </summary>
        private readonly List<SKPoint> _lamps = new();
        private readonly (float x, float y, float size, int kind, float phase, SKColor c)[] _carts;
        private readonly SKColor[] _bunch;


        /// <summary>
        /// The order of calls on rng is part of the scene: adding, removing or moving one changes
        /// the values that come after it, and so the look of existing seeds. Put new random details
        /// on a separate Rng, as the carts do.
        /// </summary>
        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0xFE44_1500UL, v.Weather, 0.5f)
        {
            var rng = R;
            var vis = View.Cover;
            float u = _u = View.U;
            _groundY = h * (View.Landscape ? 0.7f : 0.66f);
            // The smaller limit wins, so the wheel fits both shapes of frame: at 1600 by 900 it is
            // min(544, 234) = 234.
            _r = Math.Min(w * 0.34f, h * 0.26f);
            bool wheelLeft = rng.Chance(0.5);
            // The hub stands 1.22 radii above the ground, leaving 0.22 radius under the rim. A
            // gondola reaches 0.168 radius below its rim point (1.2 times its 0.14 height unit),
            // so the lowest one clears the ground by about 0.05 radius. Raise this factor if the
            // gondolas get taller.
            _hub = new SKPoint(w * (View.Landscape ? (wheelLeft ? 0.36f : 0.64f) : (wheelLeft ? 0.47f : 0.53f)), _groundY - _r * 1.22f);
            // The strip passed as keepOut starts 0.3 u above the ground, just over the pole tops
            // at 0.26 u, and so takes in the stalls and bulb strings.
            _sky = new Sky(rng, new SKRect(vis.Left, vis.Top, vis.Right, _groundY), L, u, keepOut: [new SKRect(vis.Left, _groundY - u * 0.3f, vis.Right, _groundY + h)]);
            double hue = v.Palette * 25;
            _gondolaCols = new SKColor[ColourRepeat];
            SKColor[] baseCols = [Colours.Rgb(230, 60, 60), Colours.Rgb(250, 200, 50), Colours.Rgb(60, 150, 220), Colours.Rgb(90, 190, 100)];
            // The hue shift comes before the scene light, so palettes differ in paint colour but
            // share the same lighting. baseCols needs at least ColourRepeat entries for this
            // index.
            for (int i = 0; i < ColourRepeat; i++) _gondolaCols[i] = L.Lit(Colours.Hue(baseCols[i], hue));
            _gondolaRoof = _gondolaCols.Select(cc => Colours.Scale(cc, 0.7)).ToArray();
            SKColor frame = L.Lit(v.Palette switch { 1 => Colours.Rgb(240, 240, 240), 2 => Colours.Rgb(230, 80, 120), 3 => Colours.Rgb(90, 110, 200), _ => Colours.Rgb(245, 245, 245) });
            _rim = Kit.Stroke(frame, Math.Max(2, u * 0.01f));
            _spoke = Kit.Stroke(Colours.Alpha(frame, 0.9), Math.Max(1, u * 0.004f));
            _line = Kit.Stroke(Colours.Rgb(60, 60, 70), Math.Max(1, u * 0.003f));
            _bulbPaint = Kit.Stroke(Colours.Rgb(255, 230, 150), Math.Max(2, u * 0.009f));

            _carW = Math.Min(w * 0.42f, h * 0.3f);
            // Placed on the side away from the wheel and below the ground line, so that it stands
            // nearer to the viewer than the wheel does.
            _carousel = new SKPoint(wheelLeft ? w * 0.74f : w * 0.26f, _groundY + h * (View.Landscape ? 0.14f : 0.12f));
            // Index 0 follows the palette's hue and index 1 stays cream. Carts and carousel both
            // use index 1 as the light stripe.
            _stripe = [L.Lit(Colours.Hue(Colours.Rgb(220, 50, 60), hue)), L.Lit(Colours.Rgb(250, 246, 236))];

            // Stalls along the back, strings of bulbs between poles.
            var stalls = new List<(SKRect r, SKColor a)>();
            // The step is at least 0.2 u, while a stall with its overhanging awning is about 0.187
            // u wide, so neighbours do not touch. The last stall may run past the right edge. The
            // number of stalls, and with it the number of values taken from rng, depends on the
            // visible width.
            for (float x = vis.Left + u * 0.02f; x < vis.Right - u * 0.1f; x += u * (float)rng.Range(0.2, 0.28))
                stalls.Add((new SKRect(x, _groundY - u * 0.13f, x + u * 0.17f, _groundY), L.Lit(Colours.Hue(rng.Pick(baseCols), hue))));
            var poles = new List<SKPoint>();
            for (float x = vis.Left + u * 0.05f; x < vis.Right; x += u * 0.26f) poles.Add(new SKPoint(x, _groundY - u * 0.26f));
            for (int i = 0; i + 1 < poles.Count; i++)
            {
                var a = poles[i]; var b = poles[i + 1];
                for (int k = 1; k < 9; k++)
                {
                    float f = k / 9f;
                    // The sag 4f(1 - f) is 0 at the poles and 1 midway, giving a dip of 0.06 u.
                    // This is the same curve as the wire painted below, whose control point hangs
                    // 0.12 u down, since a quadratic curve reaches half its control point's depth.
                    // Change both together or the bulbs leave the wire.
                    _bulbs.Add(new SKPoint(a.X + (b.X - a.X) * f, a.Y + (b.Y - a.Y) * f + u * 0.06f * 4 * f * (1 - f)));
                }
            }
            for (int g = 0; g < 3; g++) _bulbGroups[g] = _bulbs.Where((p, i) => i % 3 == g).ToArray();

            _balloons = new (float, float, float, SKColor, float)[7];
            // Each balloon gets its own seventh of the loop plus up to half a slot of jitter:
            // balloon 2 starts between 2/7 and 2.5/7. Releases are thus spread out and two
            // balloons cannot start together.
            for (int i = 0; i < _balloons.Length; i++)
                _balloons[i] = (vis.Left + vis.Width * (float)rng.Range(0.05, 0.95), _groundY, (float)((i + rng.Range(0, 0.5)) / _balloons.Length), L.Lit(Colours.Hue(rng.Pick(baseCols), rng.Range(-20, 20))), u * (float)rng.Range(0.025, 0.035));
            int np = rng.Int(9, 12);
            _people = new (float, float, int, float, SKColor)[np];
            for (int i = 0; i < np; i++)
            {
                float fy = (float)rng.Range(0, 1);
                // One value, fy, sets both position and size, so people lower in the frame are
                // also larger: 0.07 u tall at the back, 0.14 u at the front.
                _people[i] = (_groundY + (vis.Bottom - _groundY) * (0.2f + 0.75f * fy), u * (0.07f + 0.07f * fy), rng.Sign(), (float)rng.Range(0, 1), L.Lit(Colours.Hue(rng.Pick(baseCols), rng.Range(-40, 40), 0.7)));
            }
            Array.Sort(_people, (a, b) => a.y.CompareTo(b.y));
            // A candy-floss cart on the wheel's side of the plaza and a balloon seller's cart near
            // the front on the carousel's side: large foreground things of different shapes.
            var crng = new Rng(v.Seed ^ 0xCA27);
            float gh = vis.Bottom - _groundY;
            _carts =
            [
                (w * (float)(wheelLeft ? crng.Range(0.12, 0.32) : crng.Range(0.68, 0.88)), _groundY + gh * (float)crng.Range(0.6, 0.7), u * 0.2f, 0, (float)crng.Range(0, 1), L.Lit(Colours.Hue(crng.Pick(baseCols), hue))),
                (w * (float)(wheelLeft ? crng.Range(0.58, 0.75) : crng.Range(0.25, 0.42)), _groundY + gh * (float)crng.Range(0.84, 0.9), u * 0.15f, 1, (float)crng.Range(0, 1), L.Lit(Colours.Hue(crng.Pick(baseCols), hue + 40))),
            ];
            // DrawLive merges this array with _people by y, so it must stay sorted even if the
            // height ranges above are changed to overlap.
            Array.Sort(_carts, (a, b) => a.y.CompareTo(b.y));
            // Seven balloons from four base colours: the growing hue shift keeps the fifth, sixth
            // and seventh from repeating the first three. DrawCart's fan is centred on index 3, so
            // it assumes seven entries.
            _bunch = [.. Enumerable.Range(0, 7).Select(i => L.Lit(Colours.Hue(baseCols[i % baseCols.Length], hue + i * 23)))];

            SKColor grass = L.Lit(Flora.Grass(v.Season)), path = L.Lit(Colours.Rgb(206, 186, 150));
            // Hills and trees are worked out here, ahead of the callback, which takes nothing from
            // rng itself.
            var hills = Kit.Ridge(rng, vis.Left, vis.Right, _groundY - h * 0.05f, h * 0.06f, _groundY + 2, 5);
            var trees = new List<(float x, float hh)>();
            for (int i = 0; i < 10; i++) trees.Add((vis.Left + vis.Width * (float)rng.Range(0, 1), u * (float)rng.Range(0.1, 0.16)));

            Background = Kit.Bake(w, h, c =>
            {
                // The callback works in the same view coordinates as the layout fields, so this
                // must come before the first drawing call.
                c.SetMatrix(View.Matrix);
                _sky.Bake(c, u);
                using (var p = Kit.Fill(Colours.Mix(Colours.Scale(grass, 0.8), L.Horizon, 0.45))) c.DrawPath(hills, p);
                // Shared by the trees, speckles, paving, planters and lamp posts in that order, so
                // an extra draw in one of them moves those that follow.
                var trng = new Rng(v.Seed + 9);
                foreach (var tr in trees) Flora.Tree(c, trng, tr.x, _groundY - u * 0.01f, tr.hh, v.Season, L);
                // Painted after the hills and trees, so the grass hides the lower edge of the
                // hills, which reaches 2 units below the ground line.
                using (var p = Kit.Fill(grass)) c.DrawRect(vis.Left, _groundY, vis.Width, vis.Bottom - _groundY, p);
                using (var p = Kit.Fill(path))
                {
                    // The path covers the ground from 20% to 92% of its depth, leaving grass
                    // behind it and a strip in front. The speckles stay within this band.
                    c.DrawRect(vis.Left, _groundY + (vis.Bottom - _groundY) * 0.2f, vis.Width, (vis.Bottom - _groundY) * 0.72f, p);
                    p.Color = Colours.Scale(path, 0.9);
                    for (int i = 0; i < 90; i++) c.DrawOval(vis.Left + vis.Width * (float)trng.Range(0, 1), _groundY + (vis.Bottom - _groundY) * (float)trng.Range(0.22, 0.9), u * 0.012f, u * 0.005f, p);
                }
                // wheel support legs
                using (var leg = Kit.Stroke(Colours.Scale(_rim.Color, 0.85), Math.Max(2, u * 0.014f)))
                {
                    // The legs do not turn, so they are baked, and the live rim and gondolas pass
                    // in front of them. Both start from _hub, which keeps them joined to the
                    // wheel.
                    c.DrawLine(_hub.X, _hub.Y, _hub.X - _r * 0.55f, _groundY + u * 0.01f, leg);
                    c.DrawLine(_hub.X, _hub.Y, _hub.X + _r * 0.55f, _groundY + u * 0.01f, leg);
                    leg.StrokeWidth = Math.Max(1, u * 0.006f);
                    c.DrawLine(_hub.X - _r * 0.3f, _hub.Y + _r * 0.6f, _hub.X + _r * 0.3f, _hub.Y + _r * 0.6f, leg);
                }
                using (var booth = Kit.Fill(L.Lit(Colours.Rgb(120, 70, 60)))) c.DrawRect(_hub.X - u * 0.08f, _groundY - u * 0.06f, u * 0.16f, u * 0.07f, booth);
                // Drawn after the wheel's legs and booth, so a stall covers them wherever they
                // overlap.
                foreach (var (r, a) in stalls) Stall(c, r, a, L.Lit(Colours.Rgb(250, 246, 236)), u);
                using (var pl = Kit.Stroke(Colours.Rgb(80, 70, 70), Math.Max(1, u * 0.005f)))
                using (var wire = Kit.Stroke(Colours.Alpha(Colours.Rgb(40, 40, 40), 0.6), 1))
                {
                    foreach (var p in poles) c.DrawLine(p.X, p.Y, p.X, _groundY, pl);
                    for (int i = 0; i + 1 < poles.Count; i++)
                    {
                        var a = poles[i]; var b = poles[i + 1];
                        using var wp = new SKPath();
                        // All pole tops share one height and the control point lies midway between
                        // them, so x moves evenly along the curve and the evenly spaced bulbs land
                        // on it.
                        wp.MoveTo(a); wp.QuadTo((a.X + b.X) / 2, a.Y + u * 0.12f, b.X, b.Y);
                        c.DrawPath(wp, wire);
                    }
                }
                // paving patches, flower planters, benches and lamp posts in the foreground
                using (var p = Kit.Fill(SKColors.White))
                {
                    for (int i = 0; i < 14; i++)
                    {
                        p.Color = Colours.Alpha(i % 2 == 0 ? Colours.Scale(path, 0.8) : Colours.Mix(path, Colours.Rgb(255, 255, 255), 0.25), 0.5);
                        float px = vis.Left + vis.Width * (float)trng.Range(0, 1), py = _groundY + (vis.Bottom - _groundY) * (float)trng.Range(0.25, 0.95);
                        c.DrawOval(px, py, u * (float)trng.Range(0.06, 0.14), u * (float)trng.Range(0.015, 0.03), p);
                    }
                    SKColor[] flowers = [Colours.Rgb(240, 80, 90), Colours.Rgb(250, 220, 80), Colours.Rgb(250, 250, 250), Colours.Rgb(180, 100, 220)];
                    for (int i = 0; i < 4; i++)
                    {
                        // Each planter is confined to its own quarter of the width, starting 10%
                        // to 60% into it, so the four stay spread across the view.
                        float bx = vis.Left + vis.Width * (float)((i + trng.Range(0.1, 0.6)) / 4), by = _groundY + (vis.Bottom - _groundY) * (float)trng.Range(0.45, 0.9);
                        p.Color = L.Lit(Colours.Rgb(130, 90, 60));
                        c.DrawRoundRect(new SKRect(bx - u * 0.07f, by - u * 0.03f, bx + u * 0.07f, by), u * 0.01f, u * 0.01f, p);
                        p.Color = L.Lit(Colours.Rgb(60, 130, 60));
                        c.DrawOval(bx, by - u * 0.035f, u * 0.075f, u * 0.025f, p);
                        for (int k = 0; k < 12; k++)
                        {
                            p.Color = L.Lit(flowers[(k + i) % flowers.Length]);
                            c.DrawCircle(bx + u * (float)trng.Range(-0.065, 0.065), by - u * (float)trng.Range(0.03, 0.055), u * 0.008f, p);
                        }
                    }
                    for (int i = 0; i < 3; i++)
                    {
                        float lx = vis.Left + vis.Width * (float)((i + 0.5) / 3 + trng.Range(-0.08, 0.08)), ly = _groundY + (vis.Bottom - _groundY) * 0.3f;
                        // Stores the post's top, 0.2 u above its foot. The pools of light below
                        // and the lamps in DrawLive measure from this point, so the posts must be
                        // placed before the pools are painted.
                        _lamps.Add(new SKPoint(lx, ly - u * 0.2f));
                        p.Color = Colours.Rgb(50, 54, 60);
                        c.DrawRect(lx - u * 0.005f, ly - u * 0.2f, u * 0.01f, u * 0.2f, p);
                        c.DrawRect(lx - u * 0.018f, ly - u * 0.23f, u * 0.036f, u * 0.03f, p);
                    }
                }
                // pools of lamplight on the paving at dusk and night, some brighter than others
                if (L.LampGlow > 0.3f)
                    using (var pool = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen })
                        for (int i = 0; i < _lamps.Count; i++)
                        {
                            var lp = _lamps[i];
                            // 0.21 u below the post's top is just under its foot, so the pool lies
                            // on the paving. Its width grows with the index: 0.12 u, 0.17 u, then
                            // 0.22 u.
                            float gx = lp.X, gy = lp.Y + u * 0.21f, rx = u * (0.12f + 0.05f * i), ry = rx * 0.35f;
                            var warm = Colours.Rgb(255, 210, 140);
                            // The remainder gives the three lamps the strengths 0.35, 0.55 and
                            // 0.75 of LampGlow, and the palette decides which lamp gets which.
                            // With palette 1 the order is 0.55, 0.75, 0.35.
                            float a = L.LampGlow * (0.35f + 0.2f * ((i + v.Palette) % 3));
                            // The gradient is defined on a circle of radius 1, then scaled and
                            // moved, which makes it fade out exactly at the edge of the flat oval
                            // drawn next. The scale has to come before the move, or the centre
                            // would be scaled as well.
                            pool.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1, [Colours.Alpha(warm, a), Colours.Alpha(warm, a * 0.4), Colours.Alpha(warm, 0)], [0, 0.5f, 1], SKShaderTileMode.Clamp,
                                SKMatrix.CreateScale(rx, ry).PostConcat(SKMatrix.CreateTranslation(gx, gy)));
                            c.DrawOval(gx, gy, rx, ry, pool);
                            pool.Shader.Dispose();
                            pool.Shader = null;
                        }
                Kit.Patches(c, new Rng(v.Seed + 99), new SKRect(vis.Left, _groundY, vis.Right, vis.Bottom), u, SKColors.Black, 0.2f, 7);
                Kit.Patches(c, new Rng(v.Seed + 98), new SKRect(vis.Left, _groundY, vis.Right, vis.Bottom), u * 0.7f, SKColors.White, 0.12f, 5);
                // Applied last, so the wash tints the finished ground and stalls along with the
                // sky. The sun's fractions are measured over the sky area, from the top of the
                // view to the ground line; at night a warm tone replaces the sun colour.
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top + (_groundY - vis.Top) * L.SunY), L.Night ? Colours.Rgb(255, 200, 140) : L.Sun, 0.35f, 0.4f);
            });
            // Only snow and rain create falling particles; in other weather _precip stays null and
            // DrawLive skips it.
            if (v.Weather == Weather.Snow) _precip = new Precipitation(rng, vis, Weather.Snow, 150, u * 0.011f, Colours.Alpha(Colours.Rgb(245, 248, 255), 0.9));
            if (v.Weather == Weather.Rain) _precip = new Precipitation(rng, vis, Weather.Rain, 110, u * 0.02f, Colours.Alpha(Colours.Rgb(210, 220, 235), 0.4));
        }

        /// <summary>
        /// Paints into the baked background only. a is the awning's main colour, darkened for the
        /// opening, and b is the alternate stripe, darkened for the wall.
        /// </summary>
        private static void Stall(SKCanvas c, SKRect r, SKColor a, SKColor b, float u)
        {
            using var wall = Kit.Fill(Colours.Scale(b, 0.85));
            using var dark = Kit.Fill(Colours.Scale(a, 0.45));
            c.DrawRect(r.Left, r.Top + r.Height * 0.3f, r.Width, r.Height * 0.7f, wall);
            c.DrawRect(r.Left + r.Width * 0.1f, r.Top + r.Height * 0.45f, r.Width * 0.8f, r.Height * 0.3f, dark);
            int n = 6;
            using var pa = Kit.Fill(a);
            using var pb = Kit.Fill(b);
            for (int i = 0; i < n; i++)
            {
                // Six stripes share 110% of the stall's width, so the awning overhangs by 5% on
                // each side.
                float x0 = r.Left - r.Width * 0.05f + r.Width * 1.1f * i / n, x1 = r.Left - r.Width * 0.05f + r.Width * 1.1f * (i + 1) / n;
                using var s = new SKPath();
                s.MoveTo(x0 + (x1 - x0) * 0.3f, r.Top); s.LineTo(x1 - (x1 - x0) * 0.3f + (x1 - x0) * 0.3f, r.Top);
                // The line ends at 0.32 of the height, the middle of the arc's box (0.24 to 0.40)
                // and so the point where the arc starts. The half turn then runs from right to
                // left through the bottom, giving the scalloped edge.
                s.LineTo(x1, r.Top + r.Height * 0.32f); s.ArcTo(new SKRect(x0, r.Top + r.Height * 0.24f, x1, r.Top + r.Height * 0.4f), 0, 180, false); s.Close();
                c.DrawPath(s, i % 2 == 0 ? pa : pb);
            }
        }

        /// <summary>
        /// The order of calls is the depth order: later items cover earlier ones. The carousel
        /// therefore always lies behind the people and carts, whatever their y.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            _sky.Draw(c, t);
            DrawBalloons(c, t);
            DrawWheel(c, t);
            DrawBulbs(c, t);
            foreach (var lp in _lamps)
            {
                if (L.LampGlow > 0.2f) _glow.Draw(c, lp.X, lp.Y - _u * 0.015f, _u * 0.06f, Colours.Rgb(255, 220, 150), L.LampGlow * (0.85f + 0.15f * Kit.Osc(t, 1, lp.X * 0.01)));
                // The lamp pane is drawn by day too, in a pale unlit colour, and sits inside the
                // dark head painted into the background.
                _fill.Color = L.LampGlow > 0.2f ? Colours.Rgb(255, 236, 170) : Colours.Rgb(230, 230, 220);
                c.DrawRect(lp.X - _u * 0.012f, lp.Y - _u * 0.025f, _u * 0.024f, _u * 0.02f, _fill);
            }
            DrawCarousel(c, t);
            // people and carts far to near
            int k = 0;
            // Merges two lists sorted by y: before each person, the carts at the same height or
            // further back are drawn. With carts at 65 and 87 and people at 50, 70 and 80, the
            // order is 50, cart 65, 70, 80, and the loop after this one draws cart 87.
            foreach (var p in _people)
            {
                while (k < _carts.Length && _carts[k].y <= p.y) DrawCart(c, t, _carts[k++]);
                DrawPerson(c, t, p);
            }
            while (k < _carts.Length) DrawCart(c, t, _carts[k++]);
            // Falls in front of everything else, so it has to stay last.
            _precip?.Draw(c, t);
        }

        /// <summary>
        /// Draws rim, spokes, gondolas and lights from one angle, rot, so they turn as one body.
        /// The legs are already in the background.
        /// </summary>
        private void DrawWheel(SKCanvas c, double t)
        {
            // A quarter of the colour cycle per loop: the wheel looks the same after each loop.
            double rot = Kit.Tau * ColourRepeat / Gondolas * t;
            c.DrawCircle(_hub, _r, _rim);
            c.DrawCircle(_hub, _r * 0.93f, _spoke);
            c.DrawCircle(_hub, _r * 0.3f, _spoke);
            for (int i = 0; i < Gondolas; i++)
            {
                double a = rot + Kit.Tau * i / Gondolas;
                _spokes[i * 2] = _hub;
                _spokes[i * 2 + 1] = new SKPoint(_hub.X + (float)Math.Cos(a) * _r, _hub.Y + (float)Math.Sin(a) * _r);
            }
            // Lines mode joins points in pairs, 0 with 1 and 2 with 3, which is why the hub is
            // repeated before each rim point.
            c.DrawPoints(SKPointMode.Lines, _spokes, _spoke);
            _fill.Color = Colours.Scale(_rim.Color, 0.7);
            c.DrawCircle(_hub, _u * 0.02f, _fill);
            float gw = _r * 0.16f, gh = _r * 0.14f;
            // One swing value serves all gondolas, so they sway together; two whole cycles per
            // loop keep the ends matched.
            float swing = 3 * Kit.Osc(t, 2);
            for (int i = 0; i < Gondolas; i++)
            {
                double a = rot + Kit.Tau * i / Gondolas;
                float x = _hub.X + (float)Math.Cos(a) * _r, y = _hub.Y + (float)Math.Sin(a) * _r;
                float sx = x + swing * gh * 0.012f;
                _gondola.Color = _gondolaCols[i % ColourRepeat];
                // Only the hanging point moves round the hub. The box is offset straight down from
                // it without rotation, so gondolas stay upright all the way round.
                c.DrawRect(sx - gw / 2, y + gh * 0.3f, gw, gh * 0.9f, _gondola);
                _gondola.Color = _gondolaRoof[i % ColourRepeat];
                c.DrawRect(sx - gw * 0.55f, y + gh * 0.2f, gw * 1.1f, gh * 0.2f, _gondola);
            }
            if (L.LampGlow > 0.2f)
            {
                // bulbs on the rim, a slow chase (one step per 10% of the loop)
                for (int g = 0; g < 2; g++)
                {
                    for (int i = 0; i < Gondolas; i++)
                    {
                        // The rim is cut into 32 parts, with the two groups taking alternate
                        // parts. The extra 0.5 puts bulbs a quarter and three quarters of the way
                        // between spokes, never on one.
                        double a = rot + Kit.Tau * (i * 2 + g + 0.5) / (Gondolas * 2);
                        _rimBulbs[i] = new SKPoint(_hub.X + (float)Math.Cos(a) * _r, _hub.Y + (float)Math.Sin(a) * _r);
                    }
                    // The two groups are half a cycle apart, so one brightens while the other
                    // dims.
                    float on = 0.55f + 0.45f * Kit.Osc(t, 3, g * 0.5);
                    _bulbPaint.Color = Colours.Alpha(Colours.Rgb(255, 230, 150), L.LampGlow * on);
                    c.DrawPoints(SKPointMode.Points, _rimBulbs, _bulbPaint);
                }
                _glow.Draw(c, _hub.X, _hub.Y, _u * 0.06f, Colours.Rgb(255, 220, 150), L.LampGlow * 0.6f);
            }
        }

        /// <summary>
        /// Blinks the three bulb groups a third of a cycle apart. Neighbouring bulbs belong to
        /// different groups, which makes the light seem to travel along the string.
        /// </summary>
        private void DrawBulbs(SKCanvas c, double t)
        {
            // The floor of 0.35 keeps a faint twinkle by day, when LampGlow may be lower.
            float glow = Math.Max(0.35f, L.LampGlow);
            for (int g = 0; g < 3; g++)
            {
                float on = 0.5f + 0.5f * Kit.Osc(t, 4, g / 3.0);
                _bulbPaint.Color = Colours.Mix(Colours.Rgb(200, 190, 170), Colours.Rgb(255, 230, 140), on * glow).WithAlpha(255);
                c.DrawPoints(SKPointMode.Points, _bulbGroups[g], _bulbPaint);
            }
        }

        private void DrawCarousel(SKCanvas c, double t)
        {
            float x = _carousel.X, y = _carousel.Y, w = _carW;
            float top = y - w * 0.55f;
            // platform
            _fill.Color = L.Lit(Colours.Rgb(200, 160, 90));
            c.DrawOval(x, y, w * 0.5f, w * 0.07f, _fill);
            _fill.Color = _stripe[1];
            c.DrawRect(x - w * 0.5f, y - w * 0.03f, w, w * 0.03f, _fill);
            // horses go round: drawn across the front, moving sideways and bobbing
            double rot = t * 2;
            for (int i = 0; i < 6; i++)
            {
                // Six horses stand 60 degrees apart and make two full turns per loop, a whole
                // number, so the loop closes. Angle 0 is the front: sine gives the sideways place
                // and cosine the depth.
                double a = Kit.Tau * (rot + i / 6.0);
                float sx = (float)Math.Sin(a), depth = (float)Math.Cos(a);
                // Horses on the far side are skipped, with a small margin past the edges. The
                // visible arc is about 203 degrees, so three or four horses show at a time.
                if (depth < -0.2f) continue;
                float hx = x + sx * w * 0.4f, bob = w * 0.04f * Kit.Osc(t, 6, i / 6.0);
                // Size follows depth, from full at the front to 0.76 at the cut-off of -0.2.
                float hy = y - w * 0.14f + bob, hs = w * 0.1f * (0.8f + 0.2f * depth);
                c.DrawLine(hx, top + w * 0.1f, hx, y - w * 0.02f, _line);
                _fill.Color = L.Lit(i % 2 == 0 ? Colours.Rgb(250, 250, 245) : Colours.Rgb(150, 100, 70));
                c.DrawOval(hx, hy, hs * 0.55f, hs * 0.25f, _fill);
                // The sideways speed has the sign of the cosine, so the head leads the movement:
                // right across the front, left once past the edge.
                int dir = Math.Cos(a) > 0 ? 1 : -1;
                c.DrawOval(hx + dir * hs * 0.55f, hy - hs * 0.3f, hs * 0.18f, hs * 0.28f, _fill);
                c.DrawRect(hx - hs * 0.4f, hy, hs * 0.08f, hs * 0.4f, _fill);
                c.DrawRect(hx + hs * 0.32f, hy, hs * 0.08f, hs * 0.4f, _fill);
            }
            _fill.Color = L.Lit(Colours.Rgb(220, 190, 120));
            c.DrawRect(x - w * 0.03f, top, w * 0.06f, y - top, _fill);
            // striped conical roof
            for (int i = 0; i < 8; i++)
            {
                float x0 = x - w * 0.55f + w * 1.1f * i / 8, x1 = x - w * 0.55f + w * 1.1f * (i + 1) / 8;
                _path.Rewind();
                // The eight stripes are triangles that share one tip, so together they form the
                // cone. Rewind before each keeps earlier stripes out of the path.
                _path.MoveTo(x, top - w * 0.25f); _path.LineTo(x0, top + w * 0.05f); _path.LineTo(x1, top + w * 0.05f); _path.Close();
                _fill.Color = _stripe[i % 2];
                c.DrawPath(_path, _fill);
            }
            for (int i = 0; i < 8; i++)
            {
                float x0 = x - w * 0.55f + w * 1.1f * i / 8;
                // The index is shifted by one against the roof above, so each scallop contrasts
                // with its own stripe.
                _fill.Color = _stripe[(i + 1) % 2];
                c.DrawOval(x0 + w * 0.07f, top + w * 0.05f, w * 0.07f, w * 0.035f, _fill);
            }
            _fill.Color = _stripe[0];
            c.DrawCircle(x, top - w * 0.27f, w * 0.025f, _fill);
            float glow = Math.Max(0.3f, L.LampGlow);
            for (int i = 0; i < 10; i++)
            {
                // Phases step by a fifth, so bulbs five apart, such as 0 and 5, blink together and
                // two waves run along the edge.
                float on = 0.5f + 0.5f * Kit.Osc(t, 3, i / 5.0);
                _bulb.Color = Colours.Mix(Colours.Rgb(220, 210, 190), Colours.Rgb(255, 230, 140), on * glow);
                c.DrawCircle(x - w * 0.5f + w * i / 9f, top + w * 0.1f, _u * 0.006f, _bulb);
            }
        }

        /// <summary>
        /// A vendor's cart with a striped canopy on two poles and bulbs along its edge: candy floss
        /// on the counter, or a bunch of balloons tied above the canopy that sways gently (twice
        /// per loop).
        /// </summary>
        private void DrawCart(SKCanvas c, double t, (float x, float y, float size, int kind, float phase, SKColor c) k)
        {
            // x and y mark the point on the ground under the cart's middle; heights are measured
            // upwards from there in multiples of size. The parts are painted from back to front.
            float x = k.x, y = k.y, s = k.size;
            _fill.Color = Colours.Alpha(SKColors.Black, 0.25);
            c.DrawOval(x, y, s * 0.6f, s * 0.08f, _fill);
            if (k.kind == 1)
            {
                float sway = s * 0.08f * Kit.Osc(t, 2, k.phase);
                _line.Color = Colours.Rgb(60, 60, 70);
                for (int i = 0; i < _bunch.Length; i++)
                {
                    // Spreads the bunch evenly around index 3, from -0.66 to 0.66 radians. The
                    // cosine below makes the middle balloons ride higher, and odd ones get a
                    // further lift so that neighbours are staggered.
                    float a = (i - 3) * 0.22f;
                    float bx = x + s * 0.25f + sway * (1 + 0.15f * (i % 3)) + s * (float)Math.Sin(a) * 0.45f, by = y - s * (1.5f + 0.3f * (float)Math.Cos(a * 1.7) + 0.1f * (i % 2));
                    // The strings meet at 0.95 of the size above the ground. The canopy is painted
                    // later over that height, so it hides the knot.
                    c.DrawLine(x + s * 0.25f, y - s * 0.95f, bx, by + s * 0.12f, _line);
                    _fill.Color = _bunch[i];
                    c.DrawOval(bx, by, s * 0.1f, s * 0.13f, _fill);
                    _fill.Color = Colours.Alpha(Colours.Rgb(255, 255, 255), 0.45);
                    c.DrawOval(bx - s * 0.035f, by - s * 0.045f, s * 0.025f, s * 0.035f, _fill);
                }
            }
            _fill.Color = Colours.Scale(k.c, 0.75);
            c.DrawRect(x - s * 0.5f, y - s * 0.55f, s, s * 0.42f, _fill);
            _fill.Color = _stripe[1];
            c.DrawRect(x - s * 0.5f, y - s * 0.55f, s, s * 0.08f, _fill);
            _fill.Color = Colours.Rgb(50, 50, 56);
            c.DrawCircle(x - s * 0.3f, y - s * 0.1f, s * 0.1f, _fill);
            c.DrawCircle(x + s * 0.3f, y - s * 0.1f, s * 0.1f, _fill);
            _line.Color = Colours.Rgb(70, 64, 64);
            _line.StrokeWidth = Math.Max(1, s * 0.025f);
            c.DrawLine(x - s * 0.45f, y - s * 0.55f, x - s * 0.45f, y - s * 1.0f, _line);
            c.DrawLine(x + s * 0.45f, y - s * 0.55f, x + s * 0.45f, y - s * 1.0f, _line);
            // DrawBalloons and DrawCarousel use _line without setting a width, so the
            // constructor's value has to be restored here.
            _line.StrokeWidth = Math.Max(1, _u * 0.003f);
            if (k.kind == 0)
                for (int i = 0; i < 3; i++)
                {
                    _fill.Color = L.Lit(i == 1 ? Colours.Rgb(200, 210, 255) : Colours.Rgb(255, 170, 205));
                    c.DrawCircle(x - s * 0.25f + i * s * 0.25f, y - s * 0.68f, s * 0.1f, _fill);
                }
            for (int i = 0; i < 5; i++)
            {
                // Five panels over 1.2 times the size, so the canopy overhangs the counter by a
                // tenth on each side. The odd count puts the cart's own colour at both ends.
                float x0 = x - s * 0.6f + s * 1.2f * i / 5, x1 = x0 + s * 1.2f / 5;
                _fill.Color = i % 2 == 0 ? k.c : _stripe[1];
                c.DrawRect(x0, y - s * 1.12f, x1 - x0, s * 0.14f, _fill);
                c.DrawOval((x0 + x1) / 2, y - s * 0.98f, (x1 - x0) / 2, s * 0.05f, _fill);
            }
            // bulbs along the canopy's edge, lit at dusk and night
            float glow = Math.Max(0.3f, L.LampGlow);
            for (int i = 0; i < 6; i++)
            {
                // The cart's random phase keeps the two carts from blinking in step, and a sixth
                // of a cycle per bulb sends the light along the edge.
                float on = 0.6f + 0.4f * Kit.Osc(t, 1, k.phase + i / 6.0);
                _bulb.Color = Colours.Mix(Colours.Rgb(220, 210, 190), Colours.Rgb(255, 230, 140), on * glow);
                c.DrawCircle(x - s * 0.5f + s * i / 5f, y - s * 0.92f, Math.Max(1.5f, s * 0.025f), _bulb);
            }
        }

        private void DrawBalloons(SKCanvas c, double t)
        {
            foreach (var b in _balloons)
            {
                double ph = Kit.Frac(t + b.phase);
                // At the end of its climb a balloon is 0.2 u above the visible top. Its string
                // hangs at most about 0.09 u below its centre, so it is fully out of sight when
                // the fraction wraps and it starts again from the ground.
                float y = b.y - (float)ph * (_groundY - View.Cover.Top + _u * 0.2f);
                float x = b.x + _u * 0.03f * Kit.Osc(t, 2, b.phase);
                _fill.Color = b.c;
                c.DrawOval(x, y, b.size * 0.8f, b.size, _fill);
                _fill.Color = Colours.Alpha(Colours.Rgb(255, 255, 255), 0.5);
                c.DrawOval(x - b.size * 0.3f, y - b.size * 0.35f, b.size * 0.18f, b.size * 0.25f, _fill);
                c.DrawLine(x, y + b.size, x + _u * 0.005f * Kit.Osc(t, 3, b.phase), y + b.size * 2.6f, _line);
            }
        }

        /// <summary>
        /// Draws one walker from the feet up; p.y is the ground contact, which is also what the
        /// depth sorting uses.
        /// </summary>
        private void DrawPerson(SKCanvas c, double t, (float y, float size, int laps, float phase, SKColor c) p)
        {
            var vis = View.Cover;
            double f = Kit.Lap(t, p.laps, p.phase);
            // The track runs from one body size outside the left edge to one outside the right, so
            // the jump between its ends happens out of view.
            float x = vis.Left - p.size + (float)f * (vis.Width + p.size * 2);
            float s = p.size, step = Kit.Osc(t, 16, p.phase);
            _fill.Color = Colours.Alpha(SKColors.Black, 0.2);
            c.DrawOval(x, p.y, s * 0.22f, s * 0.05f, _fill);
            _line.StrokeWidth = s * 0.08f;
            _line.Color = Colours.Rgb(50, 50, 60);
            // The feet move by opposite amounts around x, so the legs scissor. They are drawn
            // before the body, which covers the hip joint at 0.45 of the height.
            c.DrawLine(x, p.y - s * 0.45f, x - s * 0.1f * step, p.y, _line);
            c.DrawLine(x, p.y - s * 0.45f, x + s * 0.1f * step, p.y, _line);
            // Width and colour go back to the constructor's values for the strings and poles drawn
            // with this paint elsewhere.
            _line.StrokeWidth = Math.Max(1, _u * 0.003f);
            _line.Color = Colours.Rgb(60, 60, 70);
            _fill.Color = p.c;
            c.DrawRoundRect(new SKRect(x - s * 0.13f, p.y - s * 0.85f, x + s * 0.13f, p.y - s * 0.4f), s * 0.06f, s * 0.06f, _fill);
            _fill.Color = L.Lit(Colours.Rgb(230, 190, 160));
            c.DrawCircle(x, p.y - s * 0.95f, s * 0.1f, _fill);
        }
    }
}
