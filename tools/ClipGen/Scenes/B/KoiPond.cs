/*
 * Draws a pond from above in two stages that share one set of view units. The Instance constructor
 * rolls the layout from the random stream, keeps what moves in fields, and bakes what stands still
 * (bank, pond bottom, stones, lantern, bridge) into Background. DrawLive then paints the moving
 * layers over that picture for a time t, calling DrawKoi twice per fish, first for shadows and
 * then for bodies. Positions are worked out from t and the stored phases, not carried from frame
 * to frame. The scratch path, spine and fill paints are rewritten during a draw, so two frames
 * must not be drawn at once on the same instance.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A koi pond seen from above: orange, white and gold carp glide in slow loops over a pebbled
/// bottom among lily pads and lotus flowers, framed by mossy stones, a stone lantern and a red
/// wooden bridge; ripple rings spread, petals or leaves float by (blossom in spring, red maple
/// in autumn, snow on the stones in winter), raindrops ring the water in rain.
/// </summary>
internal sealed class KoiPond : SceneFamily
{
    public override string Name => "koi-pond";

    /// <summary>2: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 2;

    /// <summary>
    /// The time of day is matched first, so an autumn night is titled by its lantern light and the
    /// maple leaves are named just for the times that fall through to the last arm.
    /// </summary>
    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Night => "Koi pond by lantern light",
        TimeOfDay.Dawn => "Koi pond at dawn",
        TimeOfDay.Sunset => "Koi pond at sunset",
        _ => v.Season == Season.Autumn ? "Koi pond with maple leaves" : "Koi pond",
    };

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : ViewScene
    {
        /// <summary>
        /// Closed outline of the water. It clips the baked bottom and also the live ripples, fish
        /// and rings, so both stages share the same shoreline.
        /// </summary>
        private readonly SKPath _pond;
        private readonly Water _water;
        /// <summary>
        /// One entry per fish: loop centre (cx, cy), reach (ax, ay), signed cycle counts (kx, ky),
        /// start phases (px, py), body length and colours. DrawKoi turns these into a position at
        /// any time.
        /// </summary>
        private readonly (float cx, float cy, float ax, float ay, int kx, int ky, float px, float py, float len, SKColor body, SKColor spot, bool spots)[] _koi;
        /// <summary>
        /// Scratch for DrawKoi: index 0 is the head and index 8 the tail end. It is refilled for
        /// every fish and pass, so nothing may rely on it between calls.
        /// </summary>
        private readonly SKPoint[] _spine = new SKPoint[9];
        /// <summary>
        /// Scratch path shared by fish, pads and maple leaves. Each user rewinds it before building
        /// its own shape, otherwise the previous outline would be drawn again.
        /// </summary>
        private readonly SKPath _path = new();
        /// <summary>
        /// The colours of _fill and _finPaint are set just before use, since the last drawing
        /// leaves its own colour behind.
        /// </summary>
        private readonly SKPaint _fill = Kit.Fill(SKColors.White), _shadow, _ring, _finPaint = Kit.Fill(SKColors.White);
        private readonly (float x, float y, float r, float phase, int k)[] _rings;
        /// <summary>
        /// kind 1 is a five-lobed leaf and kind 0 an oval petal; ax and ay are how far the piece
        /// drifts from (x, y).
        /// </summary>
        private readonly (float x, float y, float ax, float ay, float phase, int kind, float size, float rot)[] _floaters;
        private readonly SKColor _petalColour;
        /// <summary>
        /// Besides offsetting the sway, phase decides whether a pad carries a flower.
        /// </summary>
        private readonly (float x, float y, float r, float rot, float phase)[] _pads;
        private readonly SKPaint _padPaint, _padVein, _lotus, _lotusCore;
        private readonly Precipitation? _precip;
        private readonly Glow _glow = new();
        private readonly SKPoint _lantern;
        private readonly bool _rain;
        /// <summary>
        /// Area kept free of live water drawing, and used here to move pads and floaters off the
        /// bridge.
        /// </summary>
        private readonly SKRect _bridge;


        /// <summary>
        /// The rng calls below form one sequence, so adding, removing or reordering one shifts the
        /// values of those after it and changes the picture a seed gives.
        /// </summary>
        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0x4B01_5EEDUL, v.Weather, 0.5f)
        {
            var rng = R;
            var vis = View.Cover;
            float u = View.U;
            _rain = v.Weather == Weather.Rain;

            // Pond outline: a rounded, wobbly blob filling most of the frame.
            _pond = new SKPath();
            // Centre and half-axes of the pond. The rim wobble can add a tenth, so the outline
            // reaches at most 0.46 * 1.1 = 0.506 of the width from the centre.
            float pcx = w * 0.5f, pcy = h * 0.5f, prx = w * 0.46f, pry = h * 0.44f;
            int n = 48;
            double a1 = rng.Range(0, Kit.Tau), a2 = rng.Range(0, Kit.Tau);
            var rim = new SKPoint[n];
            for (int i = 0; i < n; i++)
            {
                double a = Kit.Tau * i / n;
                // Three and five whole waves fit round the circle, so the radius meets itself at
                // the seam. The factor stays between 0.90 and 1.10, which the scatter radii
                // further down lean on.
                double r = 1 + 0.06 * Math.Sin(3 * a + a1) + 0.04 * Math.Sin(5 * a + a2);
                rim[i] = new SKPoint(pcx + prx * (float)(r * Math.Cos(a)), pcy + pry * (float)(r * Math.Sin(a)));
            }
            _pond.MoveTo(rim[0]);
            for (int i = 0; i < n; i++)
            {
                // Rim points serve as control points and the midpoints between them as curve ends,
                // which rounds off the corners. The modulo joins point 47 back to point 0, and
                // Close adds the last half step to rim[0].
                var p0 = rim[i]; var p1 = rim[(i + 1) % n];
                _pond.QuadTo(p0, new SKPoint((p0.X + p1.X) / 2, (p0.Y + p1.Y) / 2));
            }
            _pond.Close();

            // One hue shift per palette tints water and lotus in full, grass by half and the
            // bridge by 0.3, so the scene keeps its colours in step. Other palette numbers get no
            // shift.
            double hue = v.Palette switch { 1 => -10, 2 => 14, 3 => 28, _ => 0 };
            SKColor deep = L.Lit(Colours.Hue(Colours.Rgb(24, 78, 84), hue)), shallow = L.Lit(Colours.Hue(Colours.Rgb(62, 130, 118), hue));
            // Night replaces both water colours after the palette shift, so the palette has no
            // effect on the water then, though grass, lotus and bridge still follow it.
            if (L.Night) { deep = Colours.Rgb(10, 26, 40); shallow = Colours.Rgb(24, 54, 70); }
            SKColor grass = v.Season switch
            {
                Season.Autumn => Colours.Rgb(140, 130, 60),
                Season.Winter => Colours.Rgb(200, 210, 220),
                Season.Spring => Colours.Rgb(110, 170, 80),
                _ => Colours.Rgb(80, 140, 60),
            };
            grass = L.Lit(Colours.Hue(grass, hue * 0.5));
            SKColor stone = L.Lit(Colours.Rgb(150, 146, 136));

            var pondRect = _pond.Bounds;
            // The ripples are built for the bounding rectangle, not the outline, so DrawLive has
            // to clip to _pond before drawing them.
            _water = new Water(rng, pondRect, shallow, deep, Colours.Alpha(L.Lit(Colours.Rgb(220, 240, 240)), 0.35), Colours.Alpha(Colours.Scale(deep, 0.6), 0.4), 70, u * 0.08f);

            // Koi on closed loops (whole cycles per clip).
            int nk = rng.Int(6, 8);
            _koi = new (float, float, float, float, int, int, float, float, float, SKColor, SKColor, bool)[nk];
            // bodies and spots are read with the same index, so they must keep equal lengths and
            // matching order.
            SKColor[] bodies = [Colours.Rgb(250, 246, 240), Colours.Rgb(240, 120, 30), Colours.Rgb(250, 200, 60), Colours.Rgb(250, 246, 240), Colours.Rgb(230, 90, 40), Colours.Rgb(40, 40, 44)];
            SKColor[] spots = [Colours.Rgb(226, 60, 30), Colours.Rgb(250, 240, 230), Colours.Rgb(240, 130, 40), Colours.Rgb(30, 30, 34), Colours.Rgb(250, 240, 230), Colours.Rgb(240, 140, 40)];
            for (int i = 0; i < nk; i++)
            {
                int kind = (i + rng.Int(0, 5)) % bodies.Length;
                // Spreads the loop centres over a grid of three columns so the fish do not bunch
                // up. With seven fish there are three rows, and fish 4 gets fx = (1 + 0.5) / 3 =
                // 0.5 and fy = 0.5, the middle.
                float fx = (float)((i % 3 + 0.5) / 3), fy = (float)((i / 3 + 0.5) / Math.Ceiling(nk / 3.0));
                // The cycle counts are whole numbers, signed for direction: a fraction would leave
                // the fish elsewhere at the end of the clip than at its start. A loop may pass the
                // rim, where the pond clip hides it.
                _koi[i] = (pcx + prx * (fx - 0.5f) * 1.1f, pcy + pry * (fy - 0.5f) * 1.2f, prx * (float)rng.Range(0.25, 0.45), pry * (float)rng.Range(0.15, 0.3),
                    rng.Sign(), rng.Sign() * rng.Int(1, 2), (float)rng.Range(0, 1), (float)rng.Range(0, 1), u * (float)rng.Range(0.13, 0.19),
                    L.Night ? Colours.Scale(bodies[kind], 0.75) : bodies[kind], L.Night ? Colours.Scale(spots[kind], 0.75) : spots[kind], rng.Chance(0.8));
            }
            _shadow = Kit.Fill(Colours.Alpha(Colours.Scale(deep, 0.4), 0.35));
            _ring = Kit.Stroke(Colours.Alpha(L.Lit(Colours.Rgb(230, 245, 245)), 0.5), Math.Max(1, u * 0.003f));
            // Rain gets many small rings that repeat often; dry weather gets seven wide, slow
            // ones, which DrawLive doubles with an inner ring.
            int nr = _rain ? 28 : 7;
            _rings = new (float, float, float, float, int)[nr];
            for (int i = 0; i < nr; i++)
            {
                // The square root spreads points evenly over the area; a plain random radius would
                // crowd them at the centre. The largest value, sqrt(0.8) = 0.894, stays inside the
                // narrowest rim factor of 0.90.
                double a = rng.Range(0, Kit.Tau), rr = Math.Sqrt(rng.Range(0, 0.8));
                _rings[i] = (pcx + prx * (float)(rr * Math.Cos(a)), pcy + pry * (float)(rr * Math.Sin(a)), u * (float)(_rain ? rng.Range(0.03, 0.06) : rng.Range(0.08, 0.14)), (float)rng.Range(0, 1), _rain ? rng.Int(3, 5) : rng.Int(1, 2));
            }

            float bridgeY = pcy + pry * (float)rng.Range(0.25, 0.45);
            // Slightly larger than the painted bridge: DrawBridge's shadow ends 0.06 + 0.025 =
            // 0.085 of u below bridgeY, which is the lower edge here. The width share of 0.42 is
            // repeated in DrawBridge, so change both together.
            _bridge = new SKRect(vis.Left - 10, bridgeY - u * 0.075f, vis.Left + vis.Width * 0.42f, bridgeY + u * 0.085f);
            // Lily pads (drawn live: they turn a little) with lotus flowers.
            int np = rng.Int(9, 13);
            _pads = new (float, float, float, float, float)[np];
            for (int i = 0; i < np; i++)
            {
                // The radius runs from 0.55 to 0.95 of the pond, which keeps the pads near the
                // bank and leaves the middle open for the fish.
                double a = rng.Range(0, Kit.Tau), rr = 0.55 + 0.4 * Math.Sqrt(rng.Range(0, 1));
                float px0 = pcx + prx * (float)(rr * Math.Cos(a)), py0 = pcy + pry * (float)(rr * Math.Sin(a)), pr = u * (float)rng.Range(0.035, 0.07);
                // Pads are drawn without the bridge clip, so one that would touch the bridge is
                // moved below it. The 1.3 radii leave a gap of 0.3 radius, and the live sway is
                // sideways, so it cannot close that gap.
                if (_bridge.IntersectsWith(Kit.Centered(px0, py0, pr * 2.4f, pr * 2.4f))) py0 = _bridge.Bottom + pr * 1.3f;
                _pads[i] = (px0, py0, pr, (float)rng.Range(0, 360), (float)rng.Range(0, 1));
            }
            _padPaint = Kit.Fill(L.Lit(v.Season == Season.Autumn ? Colours.Rgb(120, 140, 50) : Colours.Rgb(60, 140, 60)));
            _padVein = Kit.Stroke(L.Lit(Colours.Rgb(40, 100, 40)), Math.Max(1, u * 0.003f));
            _lotus = Kit.Fill(L.Lit(Colours.Hue(Colours.Rgb(250, 170, 200), hue)));
            _lotusCore = Kit.Fill(L.Lit(Colours.Rgb(250, 220, 90)));

            // Floating petals or leaves on slow loops.
            int nf = v.Season == Season.Winter ? 0 : 16;
            _floaters = new (float, float, float, float, float, int, float, float)[nf];
            for (int i = 0; i < nf; i++)
            {
                double a = rng.Range(0, Kit.Tau), rr = Math.Sqrt(rng.Range(0, 0.85));
                float fx0 = pcx + prx * (float)(rr * Math.Cos(a)), fy0 = pcy + pry * (float)(rr * Math.Sin(a));
                // The box matches a petal's largest reach: 0.06 drift + 0.02 size = 0.08 of u to
                // either side, and 0.03 + 0.02 = 0.05 up or down. Floaters that would meet the
                // bridge are moved above it, the opposite side from the pads.
                if (_bridge.IntersectsWith(Kit.Centered(fx0, fy0, u * 0.16f, u * 0.1f))) fy0 = _bridge.Top - u * 0.06f;
                _floaters[i] = (fx0, fy0, u * (float)rng.Range(0.02, 0.06), u * (float)rng.Range(0.01, 0.03), (float)rng.Range(0, 1), v.Season == Season.Autumn ? 1 : 0, u * (float)rng.Range(0.012, 0.02), (float)rng.Range(0, 360));
            }
            _petalColour = L.Lit(v.Season switch { Season.Autumn => Colours.Rgb(220, 70, 30), Season.Spring => Colours.Rgb(250, 200, 215), _ => Colours.Rgb(250, 236, 160) });

            // Bank: stones around the pond, grass tufts, a stone lantern and a bridge.
            var stones = new List<(SKRect r, float rot)>();
            for (int i = 0; i < 40; i++)
            {
                // One stone per slot of 9 degrees, shifted by at most 0.6 of a slot, so the stones
                // keep their order and neighbouring centres are at most 1.6 slots apart.
                double a = Kit.Tau * (i + rng.Range(0, 0.6)) / 40;
                var p = new SKPoint(pcx + prx * 1.03f * (float)Math.Cos(a), pcy + pry * 1.03f * (float)Math.Sin(a));
                float s = u * (float)rng.Range(0.04, 0.08);
                // The turn equals the stone's own angle, in degrees for RotateDegrees, so its
                // longer side points away from the pond: at a quarter turn the wide axis stands
                // upright.
                stones.Add((Kit.Centered(p.X, p.Y, s * 1.4f, s), (float)(a * 180 / Math.PI)));
            }
            var pebbles = new List<(SKPoint p, float r, SKColor c)>();
            for (int i = 0; i < 160; i++)
            {
                double a = rng.Range(0, Kit.Tau), rr = Math.Sqrt(rng.Range(0, 1));
                // Places and colours are settled here, so the bake takes nothing from rng. Pebbles
                // may lie out to 0.95 of the pond, and the clip cuts any beyond the rim.
                pebbles.Add((new SKPoint(pcx + prx * 0.95f * (float)(rr * Math.Cos(a)), pcy + pry * 0.95f * (float)(rr * Math.Sin(a))), u * (float)rng.Range(0.006, 0.018),
                    Colours.Alpha(Colours.Mix(deep, Colours.Rgb(200, 190, 160), rng.Range(0.1, 0.35)), 0.6)));
            }
            var weeds = new List<SKPath>();
            for (int i = 0; i < 9; i++)
            {
                double a = rng.Range(0, Kit.Tau), rr = Math.Sqrt(rng.Range(0.1, 0.8));
                float wx = pcx + prx * (float)(rr * Math.Cos(a)), wy = pcy + pry * (float)(rr * Math.Sin(a));
                var wp = new SKPath();
                int blades = rng.Int(5, 9);
                for (int b = 0; b < blades; b++)
                {
                    double ang = rng.Range(0, Kit.Tau); float l = u * (float)rng.Range(0.05, 0.12);
                    wp.MoveTo(wx, wy);
                    // The control point sits at 0.6 of the length and 0.4 radians to the side,
                    // which bends the blade. The blades of one weed share a root and a path, so a
                    // weed is a single draw call.
                    wp.QuadTo(wx + l * 0.6f * (float)Math.Cos(ang + 0.4), wy + l * 0.6f * (float)Math.Sin(ang + 0.4), wx + l * (float)Math.Cos(ang), wy + l * (float)Math.Sin(ang));
                }
                weeds.Add(wp);
            }
            var tufts = new SKPath();
            for (int i = 0; i < 220; i++)
            {
                float x = vis.Left + vis.Width * (float)rng.Range(0, 1), y = vis.Top + vis.Height * (float)rng.Range(0, 1);
                float dx = (x - pcx) / prx, dy = (y - pcy) / pry;
                // Drops tufts within sqrt(1.25) = 1.12 pond radii, where the moss and stones go. A
                // point at dx = 1.1, dy = 0 gives 1.21 and is skipped, so fewer than 220 may
                // remain.
                if (dx * dx + dy * dy < 1.25) continue;
                float l = u * (float)rng.Range(0.015, 0.03);
                for (int k = -1; k <= 1; k++) { tufts.MoveTo(x, y); tufts.LineTo(x + k * l * 0.4f, y - l); }
            }
            bool lanternLeft = rng.Chance(0.5);
            _lantern = new SKPoint(lanternLeft ? vis.Left + vis.Width * 0.12f : vis.Right - vis.Width * 0.12f, pcy - pry * 0.95f);
            // Settled snow shows in winter whatever the weather, and under falling snow whatever
            // the season.
            bool snow = v.Season == Season.Winter || v.Weather == Weather.Snow;
            SKColor bridgeC = L.Lit(Colours.Hue(Colours.Rgb(190, 50, 40), hue * 0.3));

            // Painted back to front: grass, moss, pond bottom, stones, lantern, bridge, then shade
            // patches and light over the lot. Moving a step changes what covers what.
            Background = Kit.Bake(w, h, c =>
            {
                c.SetMatrix(View.Matrix);
                using (var g = Kit.Fill(grass)) c.DrawRect(vis, g);
                using (var g = Kit.Stroke(Colours.Scale(grass, 0.75), Math.Max(1, u * 0.004f))) c.DrawPath(tufts, g);
                using (var moss = Kit.Fill(Colours.Scale(grass, 0.85))) c.DrawOval(pcx, pcy, prx * 1.12f, pry * 1.1f, moss);
                // The clip is in force until the matching Restore, so the stones drawn after it
                // can overlap the water's edge.
                c.Save(); c.ClipPath(_pond, antialias: true);
                using (var wb = Kit.VGradient(pondRect.Top, pondRect.Bottom, shallow, deep, Colours.Mix(deep, shallow, 0.4))) c.DrawRect(pondRect, wb);
                // Darkens the middle of the pond: half opaque at the centre, fading to clear at
                // the longer half-axis, so the water looks deeper there.
                using (var depth = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(pcx, pcy), Math.Max(prx, pry), [Colours.Alpha(Colours.Scale(deep, 0.5), 0.5), Colours.Alpha(deep, 0)], null, SKShaderTileMode.Clamp) })
                    c.DrawRect(pondRect, depth);
                using (var pp = Kit.Fill(SKColors.White)) foreach (var pb in pebbles) { pp.Color = pb.c; c.DrawOval(pb.p.X, pb.p.Y, pb.r * 1.3f, pb.r, pp); }
                using (var weed = Kit.Stroke(Colours.Alpha(Colours.Mix(deep, Colours.Rgb(60, 120, 50), 0.5), 0.7), Math.Max(1.5f, u * 0.008f)))
                    foreach (var wd in weeds) c.DrawPath(wd, weed);
                c.Restore();
                using (var sp = Kit.Fill(stone))
                using (var sd = Kit.Fill(Colours.Alpha(SKColors.Black, 0.25)))
                using (var hl = Kit.Fill(Colours.Mix(stone, Colours.Rgb(255, 255, 255), 0.25)))
                using (var sn = Kit.Fill(Colours.Rgb(240, 244, 250)))
                    foreach (var (r, rot) in stones)
                    {
                        c.Save(); c.RotateDegrees(rot, r.MidX, r.MidY);
                        c.DrawOval(r.MidX + r.Width * 0.06f, r.MidY + r.Height * 0.1f, r.Width / 2, r.Height / 2, sd);
                        c.DrawOval(r.MidX, r.MidY, r.Width / 2, r.Height / 2, sp);
                        // The same small oval serves as a highlight on bare stone or as a snow
                        // cap.
                        c.DrawOval(r.MidX - r.Width * 0.1f, r.MidY - r.Height * 0.12f, r.Width * 0.3f, r.Height * 0.25f, snow ? sn : hl);
                        c.Restore();
                    }
                DrawLantern(c, _lantern, u, stone, snow);
                DrawBridge(c, vis, bridgeY, u, bridgeC, snow);
                // The patches use generators of their own, so their draws do not disturb the rng
                // that the precipitation below receives.
                Kit.Patches(c, new Rng(v.Seed + 99), _pond.Bounds, u, SKColors.Black, 0.2f, 7);
                Kit.Patches(c, new Rng(v.Seed + 98), _pond.Bounds, u * 0.7f, SKColors.White, 0.12f, 5);
                // By day the wash takes the sun's colour and comes from the side the sun is on; at
                // night it takes a warm lamp tone instead.
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * (L.SunX < 0.5f ? 0.05f : 0.95f), vis.Top + vis.Height * 0.1f), L.Night ? Colours.Rgb(255, 200, 120) : L.Sun, 0.45f, 0.45f);
            });

            // Weather has a single value, so at most one of these two lines runs. In other weather
            // _precip stays null and DrawLive skips it.
            if (v.Weather is Weather.Snow) _precip = new Precipitation(rng, vis, Weather.Snow, 140, u * 0.012f, Colours.Alpha(Colours.Rgb(245, 248, 255), 0.9));
            if (_rain) _precip = new Precipitation(rng, vis, Weather.Rain, 90, u * 0.02f, Colours.Alpha(Colours.Rgb(220, 230, 240), 0.35));
        }

        /// <summary>
        /// Seen from above, so it is built as stacked shapes: an offset shadow, a round base, a
        /// six-sided roof and a small knob. p is the centre, where DrawLive also puts the glow.
        /// </summary>
        private static void DrawLantern(SKCanvas c, SKPoint p, float u, SKColor stone, bool snow)
        {
            float s = u * 0.09f;
            using var sd = Kit.Fill(Colours.Alpha(SKColors.Black, 0.3));
            using var st = Kit.Fill(Colours.Scale(stone, 0.9));
            using var top = Kit.Fill(snow ? Colours.Rgb(240, 244, 250) : Colours.Scale(stone, 1.1));
            c.DrawOval(p.X + s * 0.25f, p.Y + s * 0.25f, s * 0.75f, s * 0.6f, sd);
            c.DrawCircle(p, s * 0.62f, st);
            using var roof = new SKPath();
            for (int i = 0; i < 6; i++)
            {
                double a = Kit.Tau * i / 6;
                var q = new SKPoint(p.X + s * 0.55f * (float)Math.Cos(a), p.Y + s * 0.55f * (float)Math.Sin(a));
                if (i == 0) roof.MoveTo(q); else roof.LineTo(q);
            }
            roof.Close();
            c.DrawPath(roof, top);
            c.DrawCircle(p, s * 0.14f, st);
        }

        /// <summary>
        /// Paints the bridge from the left edge of the view, centred on y. The parts must stay
        /// inside the margins of _bridge, or live water would be drawn over them.
        /// </summary>
        private static void DrawBridge(SKCanvas c, SKRect vis, float y, float u, SKColor colour, bool snow)
        {
            float half = u * 0.06f;
            using var sd = Kit.Fill(Colours.Alpha(SKColors.Black, 0.3));
            using var deck = Kit.Fill(Colours.Scale(colour, 0.85));
            using var rail = Kit.Fill(colour);
            using var plank = Kit.Stroke(Colours.Scale(colour, 0.6), Math.Max(1, u * 0.003f));
            c.DrawRect(vis.Left, y - half + u * 0.025f, vis.Width * 0.42f, half * 2, sd);
            c.DrawRect(vis.Left, y - half, vis.Width * 0.42f, half * 2, deck);
            // The step depends on u, which therefore has to be above zero or the loop would not
            // end.
            for (float x = vis.Left; x < vis.Left + vis.Width * 0.42f; x += u * 0.025f) c.DrawLine(x, y - half, x, y + half, plank);
            c.DrawRect(vis.Left, y - half - u * 0.008f, vis.Width * 0.42f, u * 0.014f, rail);
            c.DrawRect(vis.Left, y + half - u * 0.006f, vis.Width * 0.42f, u * 0.014f, rail);
            for (float x = vis.Left + u * 0.05f; x < vis.Left + vis.Width * 0.42f; x += u * 0.09f)
            {
                c.DrawCircle(x, y - half, u * 0.012f, rail);
                c.DrawCircle(x, y + half + u * 0.001f, u * 0.012f, rail);
            }
            // The snow strip covers the middle half of the deck, from y - half / 2 to y + half /
            // 2, so the rails and plank ends stay visible.
            if (snow)
                using (var sn = Kit.Fill(Colours.Alpha(Colours.Rgb(245, 248, 255), 0.8)))
                    c.DrawRect(vis.Left, y - half * 0.5f, vis.Width * 0.42f, half, sn);
        }

        /// <summary>
        /// Paints one frame over Background, from the water upwards: ripples, fish, rings, pads,
        /// floaters, lantern glow and finally rain or snow.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            c.Save();
            c.ClipPath(_pond, antialias: true);
            // The bridge is already in the baked picture underneath, so it is cut out of the clip;
            // otherwise fish and ripples would swim across the deck.
            c.ClipRect(_bridge, SKClipOperation.Difference, true);
            _water.DrawRipples(c, t, 0.8f);
            // A full pass of shadows comes before the bodies, so that no fish has another's shadow
            // painted on top of it.
            foreach (var k in _koi) DrawKoi(c, t, k, true);
            foreach (var k in _koi) DrawKoi(c, t, k, false);
            foreach (var r in _rings)
            {
                double ph = Kit.Frac(t * r.k + r.phase);
                // Fades in over the first eighth of the cycle and out towards the end, which hides
                // the jump when the ring starts again from nothing. At ph = 0.05 the alpha is 150
                // * 0.95 * 0.4 = 57, at 0.5 it is 75.
                _ring.Color = _ring.Color.WithAlpha((byte)(150 * (1 - ph) * Math.Min(1, ph * 8)));
                c.DrawOval(r.x, r.y, r.r * (float)ph, r.r * 0.8f * (float)ph, _ring);
                // A second ring follows 0.3 of a cycle behind. The test keeps its radius positive,
                // and it shares the outer ring's fading colour.
                if (!_rain && ph > 0.3) c.DrawOval(r.x, r.y, r.r * (float)(ph - 0.3), r.r * 0.8f * (float)(ph - 0.3), _ring);
            }
            c.Restore();
            // pads and petals are placed clear of the bridge, so they need no clip
            foreach (var p in _pads)
            {
                float rot = p.rot + 8 * Kit.Osc(t, 1, p.phase);
                c.Save();
                c.Translate(p.x + p.r * 0.08f * Kit.Osc(t, 1, p.phase + 0.25), p.y);
                c.RotateDegrees(rot);
                _path.Rewind();
                _path.MoveTo(0, 0);
                // The arc starts at 20 degrees and sweeps 320, leaving a notch of 40 degrees on
                // the right. Starting at the centre and closing there gives the notch straight
                // sides.
                _path.ArcTo(new SKRect(-p.r, -p.r, p.r, p.r), 20, 320, false);
                _path.Close();
                c.DrawPath(_path, _padPaint);
                c.DrawLine(0, 0, -p.r * 0.7f, 0, _padVein);
                c.DrawLine(0, 0, -p.r * 0.4f, p.r * 0.55f, _padVein);
                c.DrawLine(0, 0, -p.r * 0.4f, -p.r * 0.55f, _padVein);
                // Reuses the stored phase as a fixed draw, so about a third of the pads bear a
                // lotus and the same ones do so in every frame.
                if (p.phase < 0.35f)
                {
                    for (int i = 0; i < 6; i++)
                    {
                        // The six petals are 60 degrees apart. The turn comes on top of the pad's
                        // own, so the flower sways a little more than its leaf.
                        c.Save(); c.RotateDegrees(i * 60 + 15 * Kit.Osc(t, 1, p.phase));
                        c.DrawOval(p.r * 0.25f, 0, p.r * 0.3f, p.r * 0.14f, _lotus);
                        c.Restore();
                    }
                    c.DrawCircle(0, 0, p.r * 0.14f, _lotusCore);
                }
                c.Restore();
            }
            foreach (var f in _floaters)
            {
                // The quarter-cycle offset between x and y turns the drift into a small oval loop;
                // without it the floater would slide to and fro on a line.
                float x = f.x + f.ax * Kit.Osc(t, 1, f.phase), y = f.y + f.ay * Kit.Osc(t, 1, f.phase + 0.25);
                c.Save(); c.Translate(x, y); c.RotateDegrees(f.rot + 40 * Kit.Osc(t, 1, f.phase));
                // Needed because the koi pass leaves its last body or spot colour in this paint.
                _fill.Color = _petalColour;
                if (f.kind == 1)
                {
                    _path.Rewind();
                    for (int i = 0; i < 5; i++)
                    {
                        // Subtracting a quarter turn points the first of the five lobes up. Each
                        // lobe is a kite from the centre, with shoulders at 1.3 sizes and a tip at
                        // 1.6.
                        double a = Kit.Tau * i / 5 - Math.PI / 2;
                        _path.MoveTo(0, 0);
                        _path.LineTo(f.size * 1.3f * (float)Math.Cos(a - 0.25), f.size * 1.3f * (float)Math.Sin(a - 0.25));
                        _path.LineTo(f.size * 1.6f * (float)Math.Cos(a), f.size * 1.6f * (float)Math.Sin(a));
                        _path.LineTo(f.size * 1.3f * (float)Math.Cos(a + 0.25), f.size * 1.3f * (float)Math.Sin(a + 0.25));
                        _path.Close();
                    }
                    c.DrawPath(_path, _fill);
                }
                else c.DrawOval(0, 0, f.size, f.size * 0.6f, _fill);
                c.Restore();
            }
            // The brightness factor moves between 0.6 and 1.0 twice per clip, as a slow flicker of
            // the lantern.
            if (L.LampGlow > 0)
                _glow.Draw(c, _lantern.X, _lantern.Y, View.U * 0.16f, Colours.Rgb(255, 190, 100), L.LampGlow * (0.8f + 0.2f * Kit.Osc(t, 2)));
            _precip?.Draw(c, t);
        }

        /// <summary>
        /// Works out the bent body for time t and draws either its shadow or the coloured fish.
        /// Both passes repeat the same steps with the same t, so the shadow matches the body in
        /// shape.
        /// </summary>
        private void DrawKoi(SKCanvas c, double t, (float cx, float cy, float ax, float ay, int kx, int ky, float px, float py, float len, SKColor body, SKColor spot, bool spots) k, bool shadow)
        {
            // The spine trails the head along the loop, so the body bends as the fish turns.
            double perim = 2 * Math.PI * Math.Sqrt((k.ax * k.ax + k.ay * k.ay) / 2) * Math.Max(Math.Abs(k.kx), Math.Abs(k.ky));
            // perim estimates the distance the fish covers in one unit of t, so dt is the time to
            // swim an eighth of its own length. With ax = ay = 100, one cycle and len 62.8, perim
            // is 628 and dt = 0.1 / 8 = 0.0125.
            double dt = k.len / perim / (_spine.Length - 1);
            for (int i = 0; i < _spine.Length; i++)
            {
                // Later points look further back in time. Near t = 0 this goes below zero, so
                // Kit.Osc has to accept negative times.
                double tt = t - i * dt;
                _spine[i] = new SKPoint(k.cx + k.ax * Kit.Osc(tt, k.kx, k.px), k.cy + k.ay * Kit.Osc(tt, k.ky, k.py));
            }
            float off = shadow ? k.len * 0.12f : 0;
            float wid = k.len * 0.17f;
            _path.Rewind();
            var left = new SKPoint[_spine.Length];
            var right = new SKPoint[_spine.Length];
            for (int i = 0; i < _spine.Length; i++)
            {
                // The direction at a point comes from its two neighbours; at head and tail the
                // index is clamped and the point itself stands in for the missing one.
                var a = _spine[Math.Max(0, i - 1)]; var b = _spine[Math.Min(_spine.Length - 1, i + 1)];
                // The floor of 0.001 keeps the division below from failing if two spine points
                // coincide.
                float dx = a.X - b.X, dy = a.Y - b.Y, l = MathF.Max(1e-3f, MathF.Sqrt(dx * dx + dy * dy));
                float nx = -dy / l, ny = dx / l;
                float f = i / (float)(_spine.Length - 1);
                // Half-width along the body: 0.75 of wid at the head, 0.875 at point 1, 0.84 at
                // point 2, then a steady taper to 0.05 at the tail.
                float ww = wid * (f < 0.25f ? 0.75f + f : 1.1f - f * 1.05f);
                left[i] = new SKPoint(_spine[i].X + nx * ww + off, _spine[i].Y + ny * ww + off);
                right[i] = new SKPoint(_spine[i].X - nx * ww + off, _spine[i].Y - ny * ww + off);
            }
            _path.MoveTo(left[0]);
            for (int i = 1; i < left.Length; i++) _path.LineTo(left[i]);
            // tail fin
            var tail = _spine[^1]; var pre = _spine[^2];
            // Unit vector from the last spine segment, pointing away from the head, so the tail
            // fin continues the bend of the body.
            float tx = tail.X - pre.X, ty = tail.Y - pre.Y, tl = MathF.Max(1e-3f, MathF.Sqrt(tx * tx + ty * ty));
            tx /= tl; ty /= tl;
            float wag = Kit.Osc(t, 6, k.px);
            float fin = k.len * 0.22f;
            // Two tips with a notch between them make the fork. The wag widens one side as it
            // narrows the other: at wag = 1 the spreads are 0.8 and 0.4, so the fin leans over.
            _path.LineTo(tail.X + (tx * fin - ty * fin * (0.6f + 0.2f * wag)) + off, tail.Y + (ty * fin + tx * fin * (0.6f + 0.2f * wag)) + off);
            _path.LineTo(tail.X + tx * fin * 0.5f + off, tail.Y + ty * fin * 0.5f + off);
            _path.LineTo(tail.X + (tx * fin + ty * fin * (0.6f - 0.2f * wag)) + off, tail.Y + (ty * fin - tx * fin * (0.6f - 0.2f * wag)) + off);
            for (int i = right.Length - 1; i >= 0; i--) _path.LineTo(right[i]);
            _path.Close();
            // The shadow ends here, as a plain silhouette without side fins or spots.
            if (shadow) { c.DrawPath(_path, _shadow); return; }
            // pectoral fins
            var s1 = _spine[2]; var l1 = left[2]; var r1 = right[2];
            _finPaint.Color = Colours.Mix(k.body, Colours.Rgb(255, 255, 255), 0.3).WithAlpha(200);
            // The centre lies half a body half-width beyond the edge: 1.5 * 0.84 = 1.26 wid from
            // the spine. With a radius of 0.4 wid the fin begins right beside the body.
            c.DrawCircle(l1.X + (l1.X - s1.X) * 0.5f, l1.Y + (l1.Y - s1.Y) * 0.5f, wid * 0.4f, _finPaint);
            c.DrawCircle(r1.X + (r1.X - s1.X) * 0.5f, r1.Y + (r1.Y - s1.Y) * 0.5f, wid * 0.4f, _finPaint);
            _fill.Color = k.body;
            c.DrawPath(_path, _fill);
            if (k.spots)
            {
                _fill.Color = k.spot;
                // The spots are tied to spine points 1 and 4, so they move with the body as it
                // bends.
                c.DrawCircle(_spine[1], wid * 0.6f, _fill);
                c.DrawCircle(_spine[4], wid * 0.7f, _fill);
            }
        }
    }
}
