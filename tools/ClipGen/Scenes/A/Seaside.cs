/*
 * Draws a looping beach scene around two heights, the horizon _hy and the top of the sand _beachY,
 * from which the constructor derives the headland, jetty, boats and waves. Backdrop paints what
 * stays still, including the lighthouse and, through DrawPier, the jetty. Draw starts with
 * DrawBackdrop and adds the moving sky, sea, crabs, surf, lighthouse beam and weather. Since the
 * still headland and jetty are already painted when the boats and waves arrive, Draw cuts their
 * joined outline _clear out of the canvas, which makes the boats pass behind them. The sky has to
 * be built first, because its sun position sets LightX for the glitter path and the shading.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>
/// Seaside: a lighthouse on a grassy, rocky headland with its turning beam, a glitter path on
/// the sea under the sun or moon, sailing boats and a buoy, waves on a sandy beach with a
/// rowing boat pulled up, a strand line of weed and dune grass, gulls.
/// </summary>
internal sealed class Seaside : SceneFamily
{
    public override string Name => "seaside";
    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather). 4: the horizon and the beach placed by the vantage point.</summary>
    public override int Version => 4;
    public override string Title(SceneVariant v) => $"Lighthouse by the sea {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : Scene
    {
        private readonly float _hy, _beachY, _lhX, _lhBase, _lhH;
        private readonly Sky _sky;
        private readonly SKShader _seaSh, _sandSh, _headSh;
        private readonly SKPath _head, _far, _pier, _clear;
        private readonly float _pierX, _pierEndY;
        private readonly Glints _glints;
        /// <summary>
        /// Laps is 1 or -1 and does double duty: Draw passes it to Kit.Cross as the direction of
        /// travel and multiplies the sail and heel offsets by it to mirror the boat. Any other size
        /// would stretch the sails.
        /// </summary>
        private readonly (float Y, float Scale, int Laps, float Phase, SKColor Sail, SKColor Hull)[] _boats;
        private readonly (float Y, float Amp, float Phase, int K)[] _waves;
        private readonly (float X, float Y, float R, SKColor C)[] _shells;
        private readonly Precipitation _weather;
        private readonly bool _leftHead;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            // The vantage point comes with the zoom: from high up (zoomed out) the horizon sits
            // high over a wide sea and a narrow beach; from low down (zoomed in) the sea is a
            // band between a low horizon and a broad beach.
            float vantage = (float)Math.Clamp((v.Zoom - 0.85) / 0.4, 0, 1);
            // In landscape the horizon runs from 0.42 to 0.58 of H while the beach line runs from
            // 0.88 down to 0.78. A zoom of 1.05 gives vantage 0.5, so the sea lies between 0.50
            // and 0.83 of H.
            _hy = H * ((Portrait ? 0.34f : 0.42f) + 0.16f * vantage);
            _beachY = H * ((Portrait ? 0.76f : 0.78f) + 0.1f * (1 - vantage));
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _hy), L, S, R.Int(4, 9) > 0, (float)(v.Weather == Weather.Cloudy ? 0.9 : 0.5)));
            LightX = _sky.Sun.X;
            // A negative camera puts the headland on the left, one above 0.3 on the right, and
            // anything between is a coin toss. R is used only in that middle case, so the later
            // values taken from it depend on the branch.
            _leftHead = v.Camera < 0 ? true : v.Camera > 0.3 ? false : R.Chance(0.5);
            float z = Zoom;
            _lhX = _leftHead ? W * 0.2f : W * 0.8f;
            _lhH = S * 0.42f * z;
            _lhBase = _hy + S * 0.16f * z;
            // Headland: a rocky hump from the frame's edge out to past the lighthouse.
            _head = Own(new SKPath());
            // The outer edge lies 5 percent of W beyond the frame, so the closing side of the
            // shape stays out of sight. tip is the seaward end, past the tower.
            float edge = _leftHead ? -W * 0.05f : W * 1.05f, tip = _leftHead ? _lhX + S * 0.32f : _lhX - S * 0.32f;
            _head.MoveTo(edge, _beachY + S * 0.05f);
            _head.LineTo(edge, _lhBase - S * 0.05f);
            // The first curve climbs from the frame's edge and carries the top past the tower. The
            // second drops from there to the beach line. All offsets are mirrored through edge and
            // tip, so one path serves both sides.
            _head.CubicTo(Kit.Lerp(edge, _lhX, 0.4f), _lhBase - S * 0.09f, _lhX, _lhBase - S * 0.03f, (_lhX + tip) / 2, _lhBase + S * 0.01f);
            _head.CubicTo(tip, _lhBase + S * 0.03f, tip, _hy + S * 0.2f, tip + (_leftHead ? S * 0.05f : -S * 0.05f), _beachY);
            _head.LineTo(edge, _beachY + S * 0.05f);
            _head.Close();
            // A wooden jetty from the beach out to sea on the open side, narrowing into the distance.
            var pr = new Rng(V.Seed ^ 0x9E7_1E5);
            // Placed on the side away from the headland. The separate generator keeps these two
            // values out of the sequence taken from R.
            _pierX = _leftHead ? W * (float)pr.Range(0.62, 0.8) : W * (float)pr.Range(0.2, 0.38);
            _pierEndY = _hy + (_beachY - _hy) * (float)pr.Range(0.3, 0.45);
            // DrawPier repeats these numbers as half-widths, 0.035 and 0.009, and works out the
            // same lean. Change them in both places, or the posts and planks will no longer line
            // up with the deck.
            float nearW = S * 0.07f * z, farW = S * 0.018f * z, lean = (_leftHead ? 1 : -1) * S * 0.06f;
            _pier = Own(new SKPath());
            _pier.MoveTo(_pierX - nearW / 2, _beachY + S * 0.01f);
            _pier.LineTo(_pierX + lean - farW / 2, _pierEndY);
            _pier.LineTo(_pierX + lean + farW / 2, _pierEndY);
            _pier.LineTo(_pierX + nearW / 2, _beachY + S * 0.01f);
            _pier.Close();
            // Op returns null when the union fails. The fallback then clips the headland alone,
            // and it is a copy so that _head and _clear stay two separate objects passed to Own.
            _clear = Own(_head.Op(_pier, SKPathOp.Union) ?? new SKPath(_head));
            _headSh = Own(Kit.Vertical(_lhBase - S * 0.1f, _beachY, Lit(0x7a6a5a), Lit(0x4a4038)));
            _far = Ridge(-W * 0.1f, W * 1.1f, _hy - S * 0.015f, S * 0.02f, _hy + 1, 3);
            var sea = V.Palette switch { 0 => 0x1f6f9fu, 1 => 0x177a8au, 2 => 0x2a5f9au, _ => 0x1a6a80u };
            // At night the open sea lies darker than the sand, under the moon's path of light.
            float deep = Night ? 0.7f : 1f;
            // At night the horizon colour is scaled by 0.7 and the near water by 0.7 * 0.7 = 0.49,
            // so the sea darkens toward the beach. By day both factors are 1.
            _seaSh = Own(Kit.Vertical(_hy, _beachY, Colours.Scale(Lit(Colours.Mix(Colours.Rgb(sea), L.Horizon, 0.45)), deep), Colours.Scale(Lit(Colours.Scale(Colours.Rgb(sea), 0.8)), deep * deep)));
            _sandSh = Own(Kit.Vertical(_beachY, H, Lit(0xe8d2a0), Lit(0xc8a870)));
            _glints = new Glints(R, 0, W, _hy + S * 0.01f, _beachY, S, (int)(W * (_beachY - _hy) / (S * S) * 110));
            var sails = new[] { 0xfaf6ecu, 0xe85a40u, 0xf0c040u, 0x3a70c0u, 0xffffffu };
            _boats = new (float, float, int, float, SKColor, SKColor)[R.Int(3, 5)];
            for (int i = 0; i < _boats.Length; i++)
            {
                // One boat falls in each equal slice of the sea's depth, so they never bunch up,
                // and the array runs from far to near, which lets nearer boats paint over farther
                // ones. Height and size both come from u: at 0.5 a boat sits 0.43 of the way down
                // at 0.8 of z.
                float u = (i + (float)R.Range(0.1, 0.9)) / _boats.Length;
                _boats[i] = (_hy + (_beachY - _hy) * (0.08f + 0.7f * u), (0.35f + 0.9f * u) * z, R.Chance(0.5) ? 1 : -1, (float)R.Range(0, 1),
                    Lit(sails[R.Int(0, sails.Length - 1)]), Lit(R.Chance(0.5) ? 0x7a3a2au : 0x2a3a5au));
            }
            _waves = new (float, float, float, int)[(int)((_beachY - _hy) / (S * 0.03f))];
            // The power of 1.3 crowds the lines toward the horizon: the middle one lies at about
            // 0.41 of the depth instead of 0.5. The amplitude grows from 0.004 to almost 0.016 of
            // S toward the beach.
            for (int i = 0; i < _waves.Length; i++)
                _waves[i] = (_hy + (_beachY - _hy) * (float)Math.Pow((i + 0.5) / _waves.Length, 1.3), S * 0.004f * (1 + 3f * i / _waves.Length), (float)R.Range(0, 1), R.Int(1, 2));
            _shells = new (float, float, float, SKColor)[(int)(W / S * 30)];
            for (int i = 0; i < _shells.Length; i++)
                _shells[i] = ((float)R.Range(0, W), (float)R.Range(_beachY + S * 0.05f, H), S * (float)R.Range(0.005, 0.014), Lit(R.Chance(0.5) ? 0xf4e8e0u : 0xb09070u));
            _weather = Own(Precipitation.Over(R, v.Weather, new SKRect(0, 0, W, H), S, Colours.Rgb(0xdde6f0)));
        }

        /// <summary>
        /// Paints from the sky forward, so later shapes hide the edges of earlier ones. Random
        /// values come from local generators seeded from V.Seed, so a repeat gives the same
        /// picture.
        /// </summary>
        protected override void Backdrop(SKCanvas c)
        {
            _sky.Bake(c, S);
            FillPath(c, _far, Lit(Colours.Mix(Colours.Rgb(0x5a7a8a), L.Horizon, 0.5)));
            // The sea is painted a little past the beach line and the sand then covers the
            // surplus, which leaves no gap at the join.
            Rect(c, 0, _hy, W, _beachY + S * 0.05f, _seaSh);
            Rect(c, 0, _beachY, W, H, _sandSh);
            foreach (var (x, y, r, col) in _shells)
                Oval(c, x, y, r, r * 0.6f, col);
            // Footprints along the beach.
            for (int i = 0; i < 14; i++)
            {
                // i % 2 moves every second print down a little, giving left and right feet, while
                // the slow sine bends the track across the beach.
                float fx = W * (0.1f + 0.06f * i), fy = _beachY + (H - _beachY) * (0.55f + 0.2f * (float)Math.Sin(i * 0.5)) + (i % 2) * S * 0.015f;
                Oval(c, fx, fy, S * 0.008f, S * 0.004f, Lit(0xb89860));
            }
            // A strand line of weed and driftwood along the beach.
            var gr = new Rng(V.Seed ^ 0x611_77E5);
            Stroke.Color = Lit(0x6a5a3a).WithAlpha(170);
            Stroke.StrokeWidth = Math.Max(1.5f, S * 0.006f);
            P.Reset();
            float strand = _beachY + (H - _beachY) * 0.3f;
            double sp1 = gr.Range(0, Kit.Tau), sp2 = gr.Range(0, Kit.Tau);
            P.MoveTo(-S * 0.05f, strand);
            for (int i = 1; i <= 32; i++)
            {
                double u = i / 32.0;
                // Two sines of different pace keep the line from looking regular. Together they
                // move it by at most 0.13 of the beach's height, so it stays between 0.17 and 0.43
                // of the way down.
                P.LineTo((float)(W * u), strand + (H - _beachY) * (float)(0.09 * Math.Sin(u * 5 + sp1) + 0.04 * Math.Sin(u * 13 + sp2)));
            }
            c.DrawPath(P, Stroke);
            // Beach umbrellas and towels.
            var ur = new Rng(V.Seed ^ 0x5EA);
            int nu = ur.Int(2, 3);
            var umbrellas = new List<float>();
            for (int i = 0; i < nu; i++)
            {
                // Each umbrella stays within its own slice of the middle 70 percent of the width.
                // Its position is also kept in the list, which the rowing boat needs further down.
                float ux = W * (0.15f + 0.7f * (i + (float)ur.Range(0.1, 0.9)) / nu), uy = _beachY + (H - _beachY) * (float)ur.Range(0.35, 0.8);
                umbrellas.Add(ux);
                float us = S * 0.09f * Zoom;
                var col = Lit(new[] { 0xe04a3au, 0x2a8ad0u, 0xf0b020u, 0x3ab07au }[ur.Int(0, 3)]);
                Rect(c, ux - us * 0.55f, uy - us * 0.05f, ux + us * 0.35f, uy + us * 0.18f, Lit(new[] { 0xf4f0e0u, 0x70b0e0u, 0xe080a0u }[ur.Int(0, 2)]));
                Shadow(c, ux + us * 0.2f, uy + us * 0.05f, us * 0.7f, us * 0.15f, 0.3);
                LineAt(c, ux, uy, ux - us * 0.05f, uy - us * 0.9f, Math.Max(1, us * 0.04f), Lit(0x6a5a4a));
                P.Reset();
                P.MoveTo(ux - us * 0.65f, uy - us * 0.75f);
                P.QuadTo(ux - us * 0.05f, uy - us * 1.35f, ux + us * 0.55f, uy - us * 0.75f);
                P.Close();
                FillPath(c, P, col);
                P.Reset();
                P.MoveTo(ux - us * 0.2f, uy - us * 0.85f);
                P.QuadTo(ux - us * 0.05f, uy - us * 1.3f, ux + us * 0.12f, uy - us * 0.82f);
                P.Close();
                FillPath(c, P, Lit(0xfaf6ea));
            }
            // The glitter path: the sun or moon mirrored on the sea, a column of bright streaks
            // that widens toward the beach.
            var glitter = Colours.Mix(L.Sun, SKColors.White, 0.3);
            Soft(c, LightX, Kit.Lerp(_hy, _beachY, 0.35f), S * 0.12f, (_beachY - _hy) * 0.6f, glitter.WithAlpha((byte)(Night ? 70 : 90)));
            for (int i = 0; i < 46; i++)
            {
                // Squaring f packs the streaks toward the horizon and narrows the column there. At
                // f = 0.5 a streak lies a quarter of the way down and strays at most 0.06 of S
                // sideways, against 0.18 at the beach.
                float f = (float)gr.Range(0, 1), y = Kit.Lerp(_hy + S * 0.005f, _beachY, f * f);
                float spread = S * (0.02f + 0.16f * f * f);
                Oval(c, LightX + (float)gr.Range(-1, 1) * spread, y, S * (0.006f + 0.03f * f) * (float)gr.Range(0.5, 1.2), Math.Max(0.8f, S * 0.003f * (1 + f)),
                    glitter.WithAlpha((byte)gr.Int(110, 200)));
            }
            // A rowing boat pulled up on the sand in the widest gap between the umbrellas, dune
            // grass along the foot of the frame.
            float bx = Enumerable.Range(0, 7).Select(i => W * (0.15f + 0.7f * i / 6f)).MaxBy(x => umbrellas.Min(u => Math.Abs(u - x))), by = _beachY + (H - _beachY) * (float)gr.Range(0.55, 0.75), bs = S * 0.2f * Zoom;
            Shadow(c, bx + bs * 0.05f, by + bs * 0.08f, bs * 0.6f, bs * 0.1f, 0.35);
            P.Reset();
            P.MoveTo(bx - bs * 0.5f, by - bs * 0.14f);
            P.LineTo(bx + bs * 0.5f, by - bs * 0.2f);
            P.QuadTo(bx + bs * 0.4f, by + bs * 0.08f, bx + bs * 0.1f, by + bs * 0.08f);
            P.LineTo(bx - bs * 0.35f, by + bs * 0.06f);
            P.Close();
            FillPath(c, P, Lit(V.Palette % 2 == 0 ? 0x2a6a9au : 0x3a8a5au));
            P.Reset();
            P.MoveTo(bx - bs * 0.46f, by - bs * 0.13f);
            P.LineTo(bx + bs * 0.47f, by - bs * 0.19f);
            P.LineTo(bx + bs * 0.42f, by - bs * 0.1f);
            P.LineTo(bx - bs * 0.42f, by - bs * 0.06f);
            P.Close();
            FillPath(c, P, Lit(0xc8a878));
            LineAt(c, bx - bs * 0.5f, by - bs * 0.14f, bx + bs * 0.5f, by - bs * 0.2f, Math.Max(1, bs * 0.03f), Lit(0xf2eee0));
            LineAt(c, bx - bs * 0.1f, by - bs * 0.12f, bx + bs * 0.45f, by - bs * 0.42f, Math.Max(1, bs * 0.025f), Lit(0x8a6a4a));
            Stroke.Color = Lit(0x8a9a4a);
            Stroke.StrokeWidth = Math.Max(1, S * 0.004f);
            // Each tuft gets its own slice of the width. Its five blades start close together and
            // lean apart, and the outer ones are 30 percent shorter than the middle one.
            for (int i = 0; i < (int)(W / S * 9); i++)
            {
                float tx = W * (i + (float)gr.Range(0, 1)) / (W / S * 9), ty = H - S * (float)gr.Range(0, 0.02);
                float th = S * (float)gr.Range(0.04, 0.09);
                for (int k = -2; k <= 2; k++)
                    c.DrawLine(tx + k * S * 0.006f, ty, tx + k * S * 0.016f, ty - th * (1 - 0.15f * Math.Abs(k)), Stroke);
            }
            // The jetty comes before the headland, so the headland would cover it wherever they
            // meet.
            DrawPier(c);
            FillPath(c, _head, _headSh);
            // The headland's face toward the light catches it, the far face is in shade, and a
            // cap of turf runs along its top.
            c.Save();
            // The light, the shade and the turf are loose blobs and an oversized rectangle, and
            // this clip gives them the headland's outline. Without it the turf would run right
            // across the frame.
            c.ClipPath(_head, SKClipOperation.Intersect, true);
            float faceX = LightX < _lhX ? _lhX - S * 0.5f : _lhX + S * 0.5f;
            Soft(c, faceX, Kit.Lerp(_lhBase, _beachY, 0.5f), S * 0.45f, (_beachY - _lhBase) * 0.8f, L.Sun.WithAlpha((byte)(Night ? 40 : 70)));
            // 2 * _lhX - faceX mirrors the lit spot across the tower, so the shade lands on the
            // opposite face whichever side the light is on.
            Soft(c, 2 * _lhX - faceX, Kit.Lerp(_lhBase, _beachY, 0.6f), S * 0.4f, (_beachY - _lhBase) * 0.8f, SKColors.Black.WithAlpha(70));
            P.Reset();
            P.AddRect(new SKRect(-W, _lhBase - S * 0.2f, 2 * W, _lhBase + S * 0.035f));
            FillPath(c, P, Lit(V.Season == Season.Winter ? 0xe8eef2u : 0x5a8a3au));
            c.Restore();
            // Rocks on the headland.
            var rr = new Rng(V.Seed ^ 0xABCDEF);
            for (int i = 0; i < 18; i++)
            {
                float x = _lhX + (float)rr.Range(-0.35, 0.35) * S, y = _lhBase + (float)rr.Range(0.0, 0.3) * S;
                // Positions are scattered in a box around the tower and dropped when they miss the
                // headland, so 18 is an upper limit on the rocks drawn.
                if (!_head.Contains(x, y)) continue;
                float r = S * (float)rr.Range(0.015, 0.04);
                Oval(c, x, y, r * 1.4f, r, Lit(0x5a5048));
                Oval(c, x - r * 0.3f, y - r * 0.35f, r * 0.8f, r * 0.45f, Lit(0x8a7a6a));
            }
            // Grass on top.
            Stroke.Color = Lit(0x5a7a3a);
            Stroke.StrokeWidth = Math.Max(1, S * 0.003f);
            for (int i = 0; i < 60; i++)
            {
                float x = _lhX + (float)rr.Range(-0.3, 0.3) * S, y = _lhBase - S * 0.02f + (float)rr.Range(0, 0.03) * S;
                // Tests a point slightly below the root, so blades standing just above the crest
                // still count as growing on it.
                if (!_head.Contains(x, y + S * 0.01f)) continue;
                c.DrawLine(x, y, x + S * 0.004f, y - S * 0.02f, Stroke);
            }
            // The lighthouse: tapered tower with bands, gallery and lamp room.
            float bw = S * 0.07f * Zoom, tw = S * 0.045f * Zoom, top = _lhBase - _lhH;
            int bands = 5;
            for (int i = 0; i < bands; i++)
            {
                // The five bands fill the lower 80 percent of _lhH, and the gallery and lamp room
                // take the rest. Each band's upper width is the next one's lower width, so the
                // sides run straight: band 1 starts at 0.065 of S * Zoom, between 0.07 at the foot
                // and 0.045 at the top.
                float y0 = _lhBase - _lhH * 0.8f * i / bands, y1 = _lhBase - _lhH * 0.8f * (i + 1) / bands;
                float w0 = bw + (tw - bw) * i / bands, w1 = bw + (tw - bw) * (i + 1) / bands;
                P.Reset();
                P.MoveTo(_lhX - w0 / 2, y0);
                P.LineTo(_lhX + w0 / 2, y0);
                P.LineTo(_lhX + w1 / 2, y1);
                P.LineTo(_lhX - w1 / 2, y1);
                P.Close();
                FillPath(c, P, Lit(i % 2 == 0 ? 0xf2f0ea : (V.Palette % 2 == 0 ? 0xc83a30u : 0x2a4a8au)));
            }
            // Shade on the side away from the light.
            bool shadeRight = LightX < _lhX;
            P.Reset();
            P.MoveTo(_lhX, _lhBase);
            P.LineTo(_lhX + (shadeRight ? bw / 2 : -bw / 2), _lhBase);
            P.LineTo(_lhX + (shadeRight ? tw / 2 : -tw / 2), _lhBase - _lhH * 0.8f);
            P.LineTo(_lhX, _lhBase - _lhH * 0.8f);
            P.Close();
            FillPath(c, P, SKColors.Black.WithAlpha(50));
            float gy = _lhBase - _lhH * 0.8f;
            Rect(c, _lhX - tw * 0.8f, gy - S * 0.012f, _lhX + tw * 0.8f, gy, Lit(0x303030));
            // The lamp room's colour does not go through Lit as the tower's does, so its night
            // colour is used as given. The cottage window below works the same way.
            Rect(c, _lhX - tw * 0.45f, gy - S * 0.06f * Zoom, _lhX + tw * 0.45f, gy - S * 0.012f, Colours.Rgb(Night ? 0xfff2b0u : 0xd8e8f0u));
            P.Reset();
            P.MoveTo(_lhX - tw * 0.6f, gy - S * 0.06f * Zoom);
            P.LineTo(_lhX + tw * 0.6f, gy - S * 0.06f * Zoom);
            P.LineTo(_lhX, top - S * 0.02f);
            P.Close();
            FillPath(c, P, Lit(0x2a2a2a));
            // A keeper's cottage beside the tower.
            float hx = _lhX + (_leftHead ? -S * 0.14f : S * 0.08f), hw = S * 0.09f * Zoom;
            Rect(c, hx, _lhBase - S * 0.06f * Zoom, hx + hw, _lhBase + S * 0.01f, Lit(0xf0ece0));
            P.Reset();
            P.MoveTo(hx - S * 0.01f, _lhBase - S * 0.06f * Zoom);
            P.LineTo(hx + hw / 2, _lhBase - S * 0.1f * Zoom);
            P.LineTo(hx + hw + S * 0.01f, _lhBase - S * 0.06f * Zoom);
            P.Close();
            FillPath(c, P, Lit(0xa04a30));
            Rect(c, hx + hw * 0.2f, _lhBase - S * 0.04f * Zoom, hx + hw * 0.4f, _lhBase - S * 0.02f * Zoom, Colours.Rgb(Night ? 0xffd070u : 0x5a7a9au));
        }

        /// <summary>The jetty: posts into the water, a plank deck and a lamp at its end.</summary>
        private void DrawPier(SKCanvas c)
        {
            float lean = (_leftHead ? 1 : -1) * S * 0.06f, z = Zoom;
            var wood = Lit(0x8a6a4a);
            // Eleven pairs of posts from the beach to the far end, where f = 1. Width, height and
            // sideways position all follow f, so the posts shrink with the deck. The deck is
            // filled afterwards and covers their tops.
            for (int i = 0; i <= 10; i++)
            {
                float f = i / 10f, y = Kit.Lerp(_beachY + S * 0.01f, _pierEndY, f);
                float half = Kit.Lerp(S * 0.035f * z, S * 0.009f * z, f), x = _pierX + lean * f, post = Kit.Lerp(S * 0.05f, S * 0.012f, f);
                LineAt(c, x - half, y, x - half, y + post, Math.Max(1, half * 0.2f), Colours.Scale(wood, 0.6));
                LineAt(c, x + half, y, x + half, y + post, Math.Max(1, half * 0.2f), Colours.Scale(wood, 0.6));
                Soft(c, x, y + post, half * 1.6f, post * 0.25f, SKColors.White.WithAlpha(60));
            }
            FillPath(c, _pier, wood);
            Stroke.Color = Colours.Scale(wood, 0.75);
            Stroke.StrokeWidth = Math.Max(1, S * 0.002f);
            for (int i = 1; i < 14; i++)
            {
                // The power of 0.8 makes the gaps between planks shrink with distance: the first
                // line lies 0.12 of the way out, while the last leaves only about 0.06 to the end.
                float f = MathF.Pow(i / 14f, 0.8f), y = Kit.Lerp(_beachY + S * 0.01f, _pierEndY, f), half = Kit.Lerp(S * 0.035f * z, S * 0.009f * z, f), x = _pierX + lean * f;
                c.DrawLine(x - half, y, x + half, y, Stroke);
            }
            float lx = _pierX + lean, ly = _pierEndY;
            LineAt(c, lx, ly, lx, ly - S * 0.06f * z, Math.Max(1, S * 0.004f), Lit(0x2a2a2a));
            Circle(c, lx, ly - S * 0.062f * z, S * 0.007f, Night || V.Time == TimeOfDay.Sunset ? Colours.Rgb(0xffe0a0) : Lit(0xe8e0d0));
            // The lamp glows at night and at sunset. The second, taller blob below the deck is its
            // reflection on the water.
            if (Night || V.Time == TimeOfDay.Sunset)
            {
                Soft(c, lx, ly - S * 0.062f * z, S * 0.05f, S * 0.05f, Colours.Rgb(0xffd080).WithAlpha(120));
                Soft(c, lx, ly + S * 0.04f, S * 0.015f, S * 0.05f, Colours.Rgb(0xffd080).WithAlpha(90));
            }
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            _sky.Draw(c, t);
            c.Save();
            // Cuts the headland and jetty out of the drawing area for the glints, waves and boats.
            // The matching Restore comes before the crabs and surf, which must not be cut.
            c.ClipPath(_clear, SKClipOperation.Difference, true);
            _glints.Draw(c, t, Stroke, Colours.Alpha(Colours.Mix(L.Horizon, SKColors.White, 0.6), 0.75));
            // Rolling wave lines.
            Stroke.StrokeWidth = Math.Max(1, S * 0.0025f);
            foreach (var (y, amp, ph, k) in _waves)
            {
                Stroke.Color = Colours.Alpha(Lit(0xe0f0f8), 0.45);
                P.Reset();
                float step = S * 0.05f;
                // The crests repeat every two steps and the offset grows by exactly two steps per
                // lap, so the wrap does not show. Starting two steps left of the frame keeps the
                // left edge covered. The control point is raised by twice amp because a quadratic
                // curve reaches only halfway to it.
                float off = Kit.Lap(t, k, ph) * step * 2;
                for (float x = -step * 2 + off; x < W + step; x += step * 2)
                {
                    P.MoveTo(x, y);
                    P.QuadTo(x + step * 0.5f, y - amp * 2, x + step, y);
                }
                c.DrawPath(P, Stroke);
            }
            // Sailing boats, bobbing and heeling a little.
            foreach (var (y, sc, laps, ph, sail, hull) in _boats)
            {
                float s = S * 0.12f * sc;
                float x = Kit.Cross(t, laps, ph, W, s * 1.5f);
                float bob = s * 0.03f * Kit.Osc(t, 4, ph);
                float heel = 3 * Kit.Osc(t, 2, ph);
                c.Save();
                c.Translate(x, y + bob);
                // Multiplying by laps mirrors the heel along with the sails, so boats going either
                // way lean alike relative to their course.
                c.RotateDegrees(heel * laps);
                P.Reset();
                P.MoveTo(-s * 0.5f, -s * 0.08f);
                P.LineTo(s * 0.5f, -s * 0.08f);
                P.LineTo(s * 0.38f, s * 0.06f);
                P.LineTo(-s * 0.4f, s * 0.06f);
                P.Close();
                FillPath(c, P, hull);
                LineAt(c, 0, -s * 0.08f, 0, -s * 0.95f, Math.Max(1, s * 0.02f), Lit(0x3a3028));
                P.Reset();
                P.MoveTo(s * 0.02f * laps, -s * 0.92f);
                P.QuadTo(s * 0.32f * laps, -s * 0.5f, s * 0.4f * laps, -s * 0.14f);
                P.LineTo(s * 0.02f * laps, -s * 0.14f);
                P.Close();
                FillPath(c, P, sail);
                P.Reset();
                P.MoveTo(-s * 0.03f * laps, -s * 0.8f);
                P.LineTo(-s * 0.3f * laps, -s * 0.16f);
                P.LineTo(-s * 0.03f * laps, -s * 0.16f);
                P.Close();
                FillPath(c, P, Colours.Scale(sail, 0.85));
                c.Restore();
                // Drawn after Restore, in frame coordinates, so the foam at the waterline stays
                // level while the hull bobs and heels.
                Soft(c, x, y + s * 0.08f, s * 0.6f, s * 0.04f, SKColors.White.WithAlpha(60));
            }
            c.Restore();
            // Crabs scuttling sideways on the sand.
            for (int i = 0; i < 2; i++)
            {
                // The crab swings back and forth around a fixed spot instead of crossing the
                // beach.
                float cx = W * (0.3f + 0.4f * i) + S * 0.08f * Kit.Osc(t, 2, i * 0.4), cy = _beachY + (H - _beachY) * (0.45f + 0.3f * i);
                float cs = S * 0.018f;
                Oval(c, cx, cy, cs, cs * 0.6f, Lit(0xd0502a));
                for (int k = -1; k <= 1; k += 2)
                {
                    LineAt(c, cx + k * cs * 0.8f, cy, cx + k * cs * 1.6f, cy - cs * (0.6f + 0.3f * Kit.Osc(t, 8, i)), cs * 0.25f, Lit(0xd0502a));
                    for (int l = 0; l < 3; l++)
                        LineAt(c, cx + k * cs * 0.5f, cy + cs * 0.2f, cx + k * cs * (1.2f + 0.15f * l), cy + cs * (0.7f + 0.1f * Kit.Osc(t, 8, l * 0.3)), cs * 0.12f, Lit(0xa03a20));
                }
            }
            // Surf on the beach: foam that runs up and back.
            float run = S * 0.02f * (1 + Kit.Osc(t, 3));
            P.Reset();
            P.MoveTo(0, _beachY - S * 0.01f);
            // The outline's ripple takes t * 2 as its phase, so the bumps travel along the beach
            // and have shifted by two whole cycles when t reaches 1.
            for (int i = 0; i <= 16; i++)
                P.LineTo(W * i / 16f, _beachY + run + S * 0.012f * Kit.Osc(i / 16.0, 3, t * 2));
            P.LineTo(W, _beachY - S * 0.01f);
            P.Close();
            FillPath(c, P, Colours.Alpha(Lit(0xf4fbff), 0.8));
            // The lamp and its beam, turning one or two times a loop.
            float gy = _lhBase - _lhH * 0.8f - S * 0.036f * Zoom;
            // The seed's last two digits set the starting direction: a seed of 1234 starts 0.34 of
            // a turn in.
            double ang = Kit.Tau * Kit.Lap(t, 1, V.Seed % 100 / 100.0);
            float facing = (float)Math.Cos(ang);
            float side = (float)Math.Sin(ang);
            float len = W * 1.3f, half = S * 0.05f;
            // The beam is strongest when it points sideways and weakest when it points toward or
            // away from the viewer: 90 against about 36 at night or sunset, 40 against 16
            // otherwise.
            byte a = (byte)((Night || V.Time == TimeOfDay.Sunset ? 90 : 40) * (0.4f + 0.6f * Math.Abs(side)));
            var beam = Colours.Rgb(0xfff4c0);
            P.Reset();
            P.MoveTo(_lhX, gy);
            // side shortens and flips the beam as it turns, and facing tips its far end up or down
            // a little. Its full length of 1.3 * W runs past the frame on either side of the
            // tower.
            P.LineTo(_lhX + side * len, gy - half * 2 - facing * S * 0.05f);
            P.LineTo(_lhX + side * len, gy + half * 2 - facing * S * 0.05f);
            P.Close();
            FillPath(c, P, beam.WithAlpha(a));
            // The glow swells as the lamp turns toward the viewer, from 0.2 to 2.2 times its base
            // radius. The constant 1.2 is above 1, which keeps the radius positive when facing is
            // -1.
            Soft(c, _lhX, gy, S * 0.05f * (1.2f + facing), S * 0.05f * (1.2f + facing), beam.WithAlpha((byte)(Night ? 200 : 120)));
            // The weather covers the whole frame, so it goes last, in front of everything else.
            _weather.Draw(c, t);
        }
    }
}
