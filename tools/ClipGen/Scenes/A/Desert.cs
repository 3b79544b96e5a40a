/*
 * Builds an animated desert scene whose layout is fixed once and whose frames depend on a time
 * value. Desert hands each variant and size to a new Instance, whose constructor settles the
 * horizon, dunes, track, camp and sand streaks from seeded random draws. Backdrop then paints what
 * does not move, from sky and pyramids forward to tent and track, and Draw adds the sky's moving
 * part, shimmer, camels, flames and blown sand for time t. The painting methods share one path and
 * one stroke paint, so each sets these up before drawing with them, and later shapes cover earlier
 * ones.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>
/// Desert: a camel caravan walking over rolling dunes, pyramids far off, a palm oasis, blowing
/// sand. The clear desert sky carries the Milky Way slanting across it at night and high wisps
/// of cirrus by day; the near sand has patches of other tones, a few large boulders and a nomads' camp
/// (a tent, a camel resting on the other side of the frame, a camp fire that lights the sand
/// around it after dark).
/// </summary>
internal sealed class Desert : SceneFamily
{
    public override string Name => "desert-camels";
    /// <summary>6: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 6;
    public override string Title(SceneVariant v) => $"Camel caravan in the desert {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// P and Stroke are inherited and reused by nearly every painting method here. A helper such as
    /// Palm or Camel leaves its own colour and width in Stroke, so set both again after calling
    /// one, and reset P before building a new shape.
    /// </summary>
    private sealed class Instance : Scene
    {
        /// <summary>
        /// Heights in the frame, with y growing downward: _hy is the horizon and _trackY the line
        /// the caravan's feet follow. Nearly all other heights are worked out from these two.
        /// </summary>
        private readonly float _hy, _trackY;
        private readonly Sky _sky;
        /// <summary>
        /// Index 0 is the farthest dune and the last index the nearest. The two colour arrays run
        /// parallel to this one, and other code picks entries by fixed index, so reordering or
        /// shortening the arrays affects the ground fill, the near sand, the track and the blown
        /// sand.
        /// </summary>
        private readonly SKPath[] _dunes;
        private readonly SKColor[] _duneLit, _duneShade;
        /// <summary>
        /// _dir is 1 or -1 and serves both as the direction of travel and as the way each walking
        /// camel faces, so the two cannot disagree.
        /// </summary>
        private readonly int _camels, _dir;
        private readonly float _camelS, _phase;
        /// <summary>
        /// X is the starting position, Y the height, Len the streak's length, Laps a whole number
        /// of crossings and Phase an extra offset for the start.
        /// </summary>
        private readonly (float X, float Y, float Len, int Laps, float Phase)[] _sand;
        private readonly float _oasisX, _oasisY, _pyrX;
        private readonly (float X, float Y, float S)[] _scrub;
        private readonly float _tentX, _tentY, _tentS, _pathX, _restX, _restY;
        private readonly bool _fire;

        /// <summary>
        /// The order of the draws from R matters: adding, removing or moving one changes every
        /// value drawn from R after it, and with that the look of existing seeds.
        /// </summary>
        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            _hy = H * (Portrait ? 0.5f : 0.52f);
            // The sky reaches S * 0.05 below the horizon, so an uneven skyline still has sky
            // behind it.
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _hy + S * 0.05f), L, S, R.Int(3, 7) > 0, (float)(v.Weather == Weather.Cloudy ? 0.8 : 0.5)));
            // The side the light comes from is needed by the dunes, tent, rocks and fire, so this
            // must be set before any of them is painted.
            LightX = _sky.Sun.X;
            float z = Zoom;
            int n = 4;
            _dunes = new SKPath[n];
            _duneLit = new SKColor[n];
            _duneShade = new SKColor[n];
            var sand = V.Palette switch { 0 => 0xe8b870u, 1 => 0xf0c888u, 2 => 0xd89a60u, _ => 0xe8a870u };
            for (int i = 0; i < n; i++)
            {
                // Places the four ridges at 0.04, 0.30, 0.56 and 0.82 of the way from the horizon
                // to the foot of the frame.
                float baseY = _hy + (H - _hy) * (0.04f + 0.26f * i);
                _dunes[i] = Ridge(-W * 0.4f + Cam(0.3f + 0.2f * i), W * 1.4f + Cam(0.3f + 0.2f * i), baseY, S * (0.04f + 0.025f * i), H + 2, 1 + (i + 1) % 3, detail: 0.25);
                // The share of horizon colour falls from 0.4 for the farthest dune to 0.1 for the
                // nearest, which gives distance haze. The shade colour is derived from this
                // result, so it carries the same haze.
                _duneLit[i] = Lit(Colours.Mix(Colours.Rgb(sand), L.Horizon, 0.4 - 0.1 * i));
                _duneShade[i] = Colours.Scale(_duneLit[i], 0.72);
            }
            _trackY = _hy + (H - _hy) * (Portrait ? 0.5f : 0.62f);
            // Divides the caravan's whole loop by 1.5 camel sizes. The 2.4 is twice the 1.2 margin
            // used in Draw, so change both together. With W 1920, S 1080 and z 1, a camel is
            // 237.6, the loop 2490 and the spacing 356, which gives 6.99, rounded to 7 camels. At
            // least 3 are kept on narrow frames.
            _camels = Math.Max(3, (int)Math.Round((W + 2.4f * S * 0.22f * z) / (S * 0.22f * z * 1.5f)));
            _camelS = S * 0.22f * z;
            _dir = R.Chance(0.5) ? 1 : -1;
            _phase = (float)R.Range(0, 1);
            // The count follows the frame's area in units of S squared, so the density looks alike
            // at different sizes: 1920 by 1080 with S 1080 gives 53 streaks.
            _sand = new (float, float, float, int, float)[(int)(W * H / (S * S) * 30)];
            for (int i = 0; i < _sand.Length; i++)
                _sand[i] = ((float)R.Range(0, W), _hy + (float)R.Range(0, 1) * (H - _hy), S * (float)R.Range(0.02, 0.06), R.Int(1, 3), (float)R.Range(0, 1));
            _oasisX = W * (float)R.Range(0.1, 0.9);
            _oasisY = _hy + (H - _hy) * 0.2f;
            _pyrX = W * (float)R.Range(0.15, 0.85);
            // The camp draws from its own generator, so changing its layout does not disturb the
            // values R gives to the scrub below.
            var tr = new Rng(V.Seed ^ 0x7E47UL);
            // The camp lies in front of the caravan's track: the tent's ridge stays below it.
            _tentS = Math.Min(S * (float)tr.Range(0.26, 0.32) * z, (H - _trackY) * 0.85f);
            _tentX = W * (float)tr.Range(0.15, 0.85);
            // The ridge stands 0.48 of the tent's size above its foot, so a foot at least half a
            // size plus S * 0.015 below the track leaves a gap under the camels' feet. The cap on
            // the size above keeps that minimum from pushing the foot out of the frame.
            _tentY = _trackY + Math.Max((H - _trackY) * (float)tr.Range(0.5, 0.6), _tentS * 0.5f + S * 0.015f);
            // The path starts on the opposite half from the tent, so it has to cross the
            // foreground: a tent at 0.3 of the width gets a start between 0.6 and 0.95.
            _pathX = W * (float)tr.Range(_tentX / W < 0.5 ? 0.6 : 0.05, _tentX / W < 0.5 ? 0.95 : 0.4);
            // The fire burns at every time of day but noon. Tent uses this for the glow, stones
            // and warm doorway, and Draw for the flames.
            _fire = V.Time != TimeOfDay.Noon;
            _restX = W * (float)(_tentX < W / 2 ? tr.Range(0.72, 0.9) : tr.Range(0.1, 0.28));
            _restY = _trackY + (H - _trackY) * (float)tr.Range(0.7, 0.85);
            _scrub = new (float, float, float)[(int)(W / S * 10)];
            for (int i = 0; i < _scrub.Length; i++)
                _scrub[i] = ((float)R.Range(0, W), _hy + (float)R.Range(0.3, 1) * (H - _hy), S * (float)R.Range(0.01, 0.025));
        }

        /// <summary>
        /// Nothing here depends on time. Anything that moves belongs in Draw, which puts it on top
        /// of this picture.
        /// </summary>
        protected override void Backdrop(SKCanvas c)
        {
            _sky.Bake(c, S);
            // This generator is passed on to NearGround after the sky is done. MilkyWay and Cirrus
            // use different numbers of draws, so one seed has different boulders by night and by
            // day, and a draw added to either sky method moves the boulders too.
            var hr = new Rng(V.Seed ^ 0x5C1E5UL);
            if (Night)
                MilkyWay(c, hr);
            else
                Cirrus(c, hr);
            // Fills the whole ground first, so no sky shows through wherever a dune leaves a gap.
            Rect(c, 0, _hy, W, H, _duneShade[0]);
            // Pyramids on the horizon.
            for (int i = 0; i < 3; i++)
            {
                // Half-widths shrink from 0.12 to 0.09 to 0.06 of S, before zoom. The foot lies a
                // little below the horizon, where the dunes painted afterwards can overlap it.
                float ps = S * (0.12f - 0.03f * i) * Zoom, px = _pyrX + i * ps * 1.1f, py = _hy + S * 0.03f;
                P.Reset();
                P.MoveTo(px - ps, py);
                P.LineTo(px, py - ps * 0.75f);
                P.LineTo(px + ps, py);
                P.Close();
                FillPath(c, P, Colours.Mix(Lit(0xd0a060), L.Horizon, 0.45));
                P.Reset();
                // When the light is to the left of the peak, the dark face goes on the right, and
                // the other way round.
                bool litLeft = LightX < px;
                P.MoveTo(px, py - ps * 0.75f);
                P.LineTo(px + (litLeft ? ps : -ps), py);
                P.LineTo(px + (litLeft ? ps * 0.2f : -ps * 0.2f), py);
                P.Close();
                FillPath(c, P, SKColors.Black.WithAlpha(45));
            }
            var rr = new Rng(V.Seed ^ 0xD00);
            for (int i = 0; i < _dunes.Length; i++)
            {
                // Shade on the side away from the light: the dune in shade, then the same
                // outline shifted toward the light and lit, so each crest has a dark lee face.
                FillPath(c, _dunes[i], _duneShade[i]);
                // Two saves are nested: the outer one holds the clip that keeps the shifted lit
                // copy inside the dune's outline, the inner one holds the shift alone. The ripples
                // come after the inner restore, so they are clipped but not shifted.
                c.Save();
                c.ClipPath(_dunes[i], antialias: true);
                var b = _dunes[i].Bounds;
                c.Save();
                c.Translate(LightX < W / 2 ? -S * 0.12f : S * 0.12f, S * 0.03f);
                FillPath(c, _dunes[i], _duneLit[i]);
                c.Restore();
                Stroke.StrokeWidth = Math.Max(1, S * 0.002f);
                Stroke.Color = Colours.Scale(_duneLit[i], 0.85).WithAlpha(120);
                for (int k = 0; k < 14; k++)
                {
                    // Ripple rows run from 0.03 to 0.355 of S below the dune's highest point.
                    // Starts left of the frame let some ripples enter across its edge, and the
                    // clip removes parts that would float above the crest.
                    float y = b.Top + S * 0.03f + k * S * 0.025f, x0 = (float)rr.Range(-0.2, 1) * W;
                    P.Reset();
                    P.MoveTo(x0, y);
                    P.QuadTo(x0 + S * 0.1f, y - S * 0.01f, x0 + S * 0.2f, y + S * 0.005f);
                    c.DrawPath(P, Stroke);
                }
                c.Restore();
                // Painted straight after the farthest dune, so the three nearer ones can hide the
                // foot of the oasis. Its height, 0.2 of the ground, lies between the base lines of
                // the first two dunes.
                if (i == 0)
                {
                    // Oasis: a pool and palms.
                    Oval(c, _oasisX, _oasisY + S * 0.02f, S * 0.12f * Zoom, S * 0.02f, Lit(0x3a90b0));
                    for (int k = 0; k < 3; k++)
                        Palm(c, _oasisX + (k - 1) * S * 0.06f * Zoom, _oasisY + S * 0.02f, S * (0.12f + 0.03f * k) * Zoom, k);
                }
            }
            foreach (var (x, y, s) in _scrub)
            {
                Circle(c, x, y, s, Lit(0x8a8a50));
                Circle(c, x + s * 0.7f, y + s * 0.2f, s * 0.7f, Lit(0x6a7040));
            }
            // Rock outcrops and dry bushes in the foreground, larger nearer.
            var fr = new Rng(V.Seed ^ 0xF0F0);
            int nr = (int)(W / S * 9);
            for (int i = 0; i < nr; i++)
            {
                float y = _hy + (H - _hy) * (float)fr.Range(0.35, 1.0);
                float near = (y - _hy) / (H - _hy);
                // Size grows with nearness: before the random factor the radius is 0.0325 of S at
                // the far limit of 0.35 and 0.065 at the foot of the frame.
                float x = (float)fr.Range(0, W), r = S * (0.015f + 0.05f * near) * (float)fr.Range(0.6, 1.3);
                bool litLeft = LightX < x;
                Shadow(c, x + (litLeft ? r : -r), y + r * 0.2f, r * 1.6f, r * 0.3f, 0.35);
                P.Reset();
                P.MoveTo(x - r * 1.2f, y);
                P.LineTo(x - r * 0.8f, y - r * 0.7f);
                P.LineTo(x - r * 0.1f, y - r * 1.1f);
                P.LineTo(x + r * 0.7f, y - r * 0.6f);
                P.LineTo(x + r * 1.1f, y);
                P.Close();
                FillPath(c, P, Lit(fr.Chance(0.5) ? 0x9a6a4au : 0x8a7060u));
                P.Reset();
                P.MoveTo(x - r * 0.1f, y - r * 1.1f);
                // The dark face reuses the outline's own corners on the side away from the light,
                // so its edge meets the rock's edge exactly.
                P.LineTo(litLeft ? x + r * 0.7f : x - r * 0.8f, litLeft ? y - r * 0.6f : y - r * 0.7f);
                P.LineTo(litLeft ? x + r * 1.1f : x - r * 1.2f, y);
                P.LineTo(x, y);
                P.Close();
                FillPath(c, P, SKColors.Black.WithAlpha(60));
                if (fr.Chance(0.5))
                {
                    Stroke.Color = Lit(0x8a7a40);
                    Stroke.StrokeWidth = Math.Max(1, r * 0.08f);
                    // A fan of seven twigs from one root: the middle one is 0.9 r tall and the
                    // outermost 0.6 r.
                    for (int k = -3; k <= 3; k++)
                        c.DrawLine(x + r * 1.6f, y, x + r * 1.6f + k * r * 0.25f, y - r * (0.9f - 0.1f * Math.Abs(k)), Stroke);
                }
            }
            // The boulders come before the tent so that the tent covers any that fall behind it.
            NearGround(c, hr);
            Tent(c);
            // The caravan's track in the sand.
            for (float x = 0; x < W; x += S * 0.03f)
                Oval(c, x, _trackY + S * 0.01f + S * 0.005f * MathF.Sin(x * 0.05f), S * 0.008f, S * 0.003f, Colours.Scale(_duneLit[2], 0.8));
        }

        /// <summary>
        /// The Milky Way: a soft band of light slanting from a top corner down toward the far
        /// horizon, brighter and wider in places and split by a dark lane of dust.
        /// </summary>
        private void MilkyWay(SKCanvas c, Rng r)
        {
            bool fromLeft = r.Chance(0.5);
            float x0 = W * (fromLeft ? -0.1f : 1.1f), y0 = -S * 0.05f, x1 = W * (fromLeft ? 1.05f : -0.05f), y1 = _hy * (float)r.Range(0.55, 0.8);
            var glow = Colours.Mix(L.Mid, SKColors.White, 0.55);
            int n = 16;
            for (int i = 0; i < n; i++)
            {
                // One random point in each sixteenth of the band gives an uneven look without long
                // gaps, which free random points could leave.
                float f = (i + (float)r.Range(0, 1)) / n, x = Kit.Lerp(x0, x1, f), y = Kit.Lerp(y0, y1, f);
                // The sine term widens the middle: the factor is 0.7 at both ends of the band and
                // 1.3 halfway.
                float size = S * (float)r.Range(0.07, 0.16) * (0.7f + 0.6f * MathF.Sin(MathF.PI * f));
                Soft(c, x, y, size, size * 0.8f, glow.WithAlpha((byte)r.Int(70, 120)));
            }
            // Brighter knots of stars and the dark lane along one edge of the band.
            for (int i = 0; i < 5; i++)
            {
                float f = (float)r.Range(0.1, 0.9), x = Kit.Lerp(x0, x1, f), y = Kit.Lerp(y0, y1, f), size = S * (float)r.Range(0.03, 0.06);
                Soft(c, x, y, size, size, Colours.Mix(glow, L.Sun, 0.4).WithAlpha(130));
            }
            // A unit vector at right angles to the band pushes the dark lane to one side. For a
            // band from the left it points down, for one from the right it points up.
            float nx = -(y1 - y0), ny = x1 - x0, len = MathF.Sqrt(nx * nx + ny * ny);
            nx /= len; ny /= len;
            for (int i = 0; i < 9; i++)
            {
                float f = (i + (float)r.Range(0, 1)) / 9, off = S * (float)r.Range(0.0, 0.03);
                float x = Kit.Lerp(x0, x1, f) + nx * off, y = Kit.Lerp(y0, y1, f) + ny * off, size = S * (float)r.Range(0.03, 0.07);
                Soft(c, x, y, size * 1.6f, size * 0.5f, L.Top.WithAlpha(110));
            }
        }

        /// <summary>High wisps of cirrus of different lengths, combed the same way by the wind, spread over the sky's width.</summary>
        private void Cirrus(SKCanvas c, Rng r)
        {
            float angle = (float)r.Range(-14, 14);
            var lit = Colours.Mix(SKColors.White, L.Sun, 0.3);
            int n = Math.Max(4, (int)(W / S * 5));
            for (int i = 0; i < n; i++)
            {
                // Each wisp gets its own slice of the width, so the wisps cannot all gather in one
                // part of the sky.
                float x = W * (float)((i + r.Range(0.1, 0.9)) / n), y = _hy * (float)r.Range(0.08, 0.6), len = S * (float)r.Range(0.12, 0.32);
                c.Save();
                // Turns the canvas about the wisp's own centre, by the shared angle and up to 6
                // degrees more or less, so the three blobs below can be laid out along a level
                // line.
                c.RotateDegrees(angle + (float)r.Range(-6, 6), x, y);
                for (int k = 0; k < 3; k++)
                    Soft(c, x + len * (k - 1) * 0.55f, y + S * 0.01f * k, len * (0.55f - 0.1f * Math.Abs(k - 1)), S * (float)r.Range(0.012, 0.025), lit.WithAlpha((byte)r.Int(70, 130)));
                c.Restore();
            }
        }

        /// <summary>
        /// Patches of darker gravel and paler drifted sand and a few large boulders in the near
        /// sand, spread unevenly over the width with dry tufts beside them, lit from the sun's side.
        /// </summary>
        private void NearGround(SKCanvas c, Rng r)
        {
            // The margin below the track keeps the patches' centres and the boulders off the
            // caravan's line.
            float top = _trackY + S * 0.06f;
            int patches = Math.Max(3, (int)(W / S * 4));
            for (int i = 0; i < patches; i++)
            {
                float x = W * (float)((i + r.Range(0, 1)) / patches), y = (float)r.Range(top, H), rx = S * (float)r.Range(0.12, 0.3);
                var tone = r.Chance(0.5) ? Colours.Scale(_duneShade[3], 0.6) : Colours.Mix(_duneLit[3], L.Sun, 0.25);
                Soft(c, x, y, rx, rx * 0.3f, tone.WithAlpha(200));
            }
            int boulders = Math.Max(3, (int)(W / S * 3));
            for (int i = 0; i < boulders; i++)
            {
                float x = W * (float)((i + r.Range(0.1, 0.9)) / boulders), y = (float)r.Range(top + (H - top) * 0.3, H * 0.98);
                // The cap of a fifth of the strip's depth keeps boulders in proportion where the
                // near sand is shallow. The last factor then scales by depth, from 0.78 at the
                // highest place allowed to nearly 1.2 at the lowest.
                float rr = Math.Min(S * (float)r.Range(0.04, 0.09), (H - top) * 0.2f) * (0.6f + 0.6f * (y - top) / (H - top));
                bool litLeft = LightX < x;
                Shadow(c, x + (litLeft ? rr * 1.2f : -rr * 1.2f), y, rr * 2f, rr * 0.35f, 0.4);
                var stone = Lit(r.Chance(0.5) ? 0x8a5a44u : 0x7a6a5cu);
                Oval(c, x, y - rr * 0.55f, rr * 1.25f, rr * 0.75f, stone);
                Oval(c, x - rr * 0.7f, y - rr * 0.25f, rr * 0.7f, rr * 0.45f, Colours.Scale(stone, 1.1));
                Oval(c, x + (litLeft ? rr * 0.45f : -rr * 0.45f), y - rr * 0.4f, rr * 0.75f, rr * 0.55f, SKColors.Black.WithAlpha(55));
                Oval(c, x + (litLeft ? -rr * 0.35f : rr * 0.35f), y - rr * 0.95f, rr * 0.5f, rr * 0.2f, Colours.Mix(stone, L.Sun, 0.35));
                Stroke.Color = Lit(0x9a8a48);
                Stroke.StrokeWidth = Math.Max(1, rr * 0.06f);
                // The tuft stands on the lit side, clear of the shadow cast on the other.
                float tx = x + (litLeft ? -rr * 1.5f : rr * 1.5f);
                for (int k = -3; k <= 3; k++)
                    c.DrawLine(tx, y, tx + k * rr * 0.18f, y - rr * (0.8f - 0.08f * Math.Abs(k)), Stroke);
            }
        }

        /// <summary>A nomads' tent of striped cloth on poles; the camp fire beside it lights the sand around from dusk to dawn.</summary>
        private void Tent(SKCanvas c)
        {
            float x = _tentX, y = _tentY, s = _tentS;
            bool litLeft = LightX < x;
            float fx = FireX;
            // A trodden path winds from the foot of the frame up to the tent's door, wider nearer.
            P.Reset();
            // bw and tw are half-widths at the near end and the door. The control point works out
            // at 0.9 of the way across to the tent, so the path sweeps sideways first and then
            // climbs: from 1600 to a tent at 400 it is 520.
            float bw = S * 0.07f, tw = S * 0.015f, mx = (_pathX + x) / 2 + (x - _pathX) * 0.4f, my = (y + H) / 2;
            P.MoveTo(_pathX - bw, H + 2);
            P.QuadTo(mx - (bw + tw) / 2, my, x - tw, y);
            P.LineTo(x + tw, y);
            P.QuadTo(mx + (bw + tw) / 2, my, _pathX + bw, H + 2);
            P.Close();
            FillPath(c, P, Colours.Scale(_duneShade[3], 0.75).WithAlpha(210));
            if (_fire)
            {
                // The glow is laid on the sand before the tent and its shadow, so it does not wash
                // over them. It is still; the moving flames come from Fire.
                Soft(c, fx, y, s * 2.4f, s * 0.8f, Colours.Rgb(0xffa040).WithAlpha((byte)(Night ? 210 : 110)));
                Soft(c, fx, y, s * 1.1f, s * 0.4f, Colours.Rgb(0xffc070).WithAlpha((byte)(Night ? 200 : 100)));
            }
            Shadow(c, x + (litLeft ? s * 0.25f : -s * 0.25f), y + s * 0.02f, s * 0.75f, s * 0.1f, 0.4);
            var cloth = Lit(V.Palette % 2 == 0 ? 0x4a3a30u : 0xe8dcc4u);
            var stripe = Lit(V.Palette % 2 == 0 ? 0xb84a30u : 0x6a4a8au);
            P.Reset();
            P.MoveTo(x - s * 0.55f, y);
            P.LineTo(x - s * 0.5f, y - s * 0.32f);
            P.QuadTo(x - s * 0.25f, y - s * 0.42f, x, y - s * 0.48f);
            P.QuadTo(x + s * 0.25f, y - s * 0.42f, x + s * 0.5f, y - s * 0.32f);
            P.LineTo(x + s * 0.55f, y);
            P.Close();
            FillPath(c, P, cloth);
            // The stripes stop at half a size to each side, the cloth's narrowest width at these
            // heights, so they do not stick out. The doorway painted next interrupts them.
            for (int k = 0; k < 3; k++)
                Rect(c, x - s * 0.5f, y - s * (0.3f - 0.09f * k), x + s * 0.5f, y - s * (0.27f - 0.09f * k), stripe);
            // Open front, dark inside, warm when the fire burns.
            P.Reset();
            P.MoveTo(x - s * 0.14f, y);
            P.LineTo(x - s * 0.08f, y - s * 0.3f);
            P.LineTo(x + s * 0.08f, y - s * 0.3f);
            P.LineTo(x + s * 0.14f, y);
            P.Close();
            FillPath(c, P, _fire ? Colours.Mix(Lit(0x3a2418), Colours.Rgb(0xffb060), Night ? 0.45 : 0.25) : Lit(0x2a1a12));
            Rect(c, x + (litLeft ? s * 0.2f : -s * 0.5f), y - s * 0.36f, x + (litLeft ? s * 0.5f : -s * 0.2f), y, SKColors.Black.WithAlpha(40));
            LineAt(c, x - s * 0.5f, y - s * 0.34f, x - s * 0.7f, y, Math.Max(1, s * 0.008f), Lit(0x3a2a20));
            LineAt(c, x + s * 0.5f, y - s * 0.34f, x + s * 0.7f, y, Math.Max(1, s * 0.008f), Lit(0x3a2a20));
            if (_fire)
            {
                // Ring of stones round the fire.
                for (int k = 0; k < 6; k++)
                    Oval(c, fx + s * 0.09f * MathF.Cos(k * 1.05f), y + s * 0.02f * MathF.Sin(k * 1.05f), s * 0.025f, s * 0.015f, Lit(0x5a4a40));
            }
        }

        /// <summary>A camel lying in the sand by the camp, legs folded under, head up and chewing, facing <paramref name="k"/> (±1).</summary>
        private void RestingCamel(SKCanvas c, double t, float x, float y, float s, int k)
        {
            // The same nod is added to the neck's tip, the head and the eye, so they move as one
            // while the neck's root stays fixed to the body.
            float nod = s * 0.015f * Kit.Osc(t, 2);
            var body = Lit(0x9a6434);
            var dark = Lit(0x74482a);
            Shadow(c, x + (LightX < x ? s * 0.15f : -s * 0.15f), y, s * 0.6f, s * 0.08f, 0.4);
            Oval(c, x - k * s * 0.2f, y - s * 0.04f, s * 0.14f, s * 0.05f, dark);
            Oval(c, x + k * s * 0.22f, y - s * 0.04f, s * 0.14f, s * 0.05f, dark);
            Oval(c, x, y - s * 0.17f, s * 0.42f, s * 0.15f, body);
            Circle(c, x - k * s * 0.04f, y - s * 0.3f, s * 0.17f, body);
            Stroke.Color = body;
            Stroke.StrokeWidth = s * 0.09f;
            P.Reset();
            P.MoveTo(x + k * s * 0.32f, y - s * 0.2f);
            P.QuadTo(x + k * s * 0.56f, y - s * 0.22f, x + k * s * 0.55f, y - s * 0.48f + nod);
            c.DrawPath(P, Stroke);
            Oval(c, x + k * s * 0.62f, y - s * 0.5f + nod, s * 0.1f, s * 0.05f, body);
            Circle(c, x + k * s * 0.61f, y - s * 0.53f + nod, s * 0.012f, Lit(0x201810));
            Rect(c, x - s * 0.22f, y - s * 0.44f, x + s * 0.14f, y - s * 0.3f, Lit(V.Palette % 2 == 0 ? 0x3a5ab0u : 0xc03a3au));
        }

        /// <summary>
        /// The fire sits on the tent's lit side, away from its shadow. At 0.85 of a size it clears
        /// the tent rope, which reaches 0.7, and the ring of stones. Tent and Fire both read this,
        /// which keeps glow and flames in one place.
        /// </summary>
        private float FireX => _tentX + (LightX < _tentX ? -_tentS * 0.85f : _tentS * 0.85f);

        /// <summary>Flames of the camp fire, swaying and swelling smoothly (no faster than 3 times a second).</summary>
        private void Fire(SKCanvas c, double t)
        {
            float fx = FireX, y = _tentY, s = _tentS;
            float swell = 0.85f + 0.15f * Kit.Osc(t, 3);
            Soft(c, fx, y - s * 0.06f, s * 0.35f * swell, s * 0.25f * swell, Colours.Rgb(0xffb050).WithAlpha(90));
            for (int k = 0; k < 3; k++)
            {
                // Each flame has its own height and phase, and the middle one a different rate, so
                // they do not rise and fall together. The base points stay still and the tip alone
                // leans.
                float hgt = s * (0.16f - 0.03f * k) * (0.8f + 0.2f * Kit.Osc(t, 2 + k % 2, k * 0.3));
                float lean = s * 0.02f * Kit.Osc(t, 1, k * 0.4);
                float bx = fx + s * 0.035f * (k - 1);
                P.Reset();
                P.MoveTo(bx - s * 0.035f, y);
                P.QuadTo(bx - s * 0.03f, y - hgt * 0.5f, bx + lean, y - hgt);
                P.QuadTo(bx + s * 0.03f, y - hgt * 0.5f, bx + s * 0.035f, y);
                P.Close();
                FillPath(c, P, k == 1 ? Colours.Rgb(0xffd870) : Colours.Rgb(0xff8a30));
            }
        }

        /// <summary>
        /// k sets the lean as well as the place in the group: 0 leans left, 1 stands upright and 2
        /// leans right.
        /// </summary>
        private void Palm(SKCanvas c, float x, float y, float h, int k)
        {
            Stroke.Color = Lit(0x7a5a3a);
            Stroke.StrokeWidth = Math.Max(1, h * 0.06f);
            P.Reset();
            P.MoveTo(x, y);
            P.QuadTo(x + h * 0.15f * (k - 1), y - h * 0.5f, x + h * 0.1f * (k - 1), y - h);
            c.DrawPath(P, Stroke);
            Stroke.Color = Lit(0x3a7a30);
            Stroke.StrokeWidth = Math.Max(1, h * 0.05f);
            // This must equal the end point of the trunk's curve, or the crown comes away from the
            // trunk.
            float tx = x + h * 0.1f * (k - 1), ty = y - h;
            for (int f = 0; f < 6; f++)
            {
                // The angles run from π to 2π, so the cosine spreads the six tips evenly by angle
                // from half a height left to half a height right. Every tip ends below the crown,
                // the inner ones slightly lower.
                double a = Math.PI * (f / 5.0) + Math.PI;
                P.Reset();
                P.MoveTo(tx, ty);
                P.QuadTo(tx + (float)Math.Cos(a) * h * 0.3f, ty - h * 0.15f, tx + (float)Math.Cos(a) * h * 0.5f, ty + h * 0.15f + (float)Math.Abs(Math.Sin(a)) * h * 0.05f);
                c.DrawPath(P, Stroke);
            }
        }

        /// <summary>
        /// x and y mark the ground under the camel's middle and s is its size. Multiplying sideways
        /// offsets by k mirrors the animal to face its way.
        /// </summary>
        private void Camel(SKCanvas c, float x, float y, float s, int k, double t, double ph, bool rider)
        {
            // Darker than the sand, so the caravan stands out against the dunes.
            var body = Lit(0x9a6434);
            var dark = Lit(0x74482a);
            Shadow(c, x, y + s * 0.02f, s * 0.5f, s * 0.08f, 0.3);
            // Legs in a walking gait: pairs swing in opposite phases.
            for (int i = 0; i < 4; i++)
            {
                float lx = x + k * s * (i < 2 ? 0.28f : -0.28f);
                // The four legs get phase offsets 0.25, 0.75, 0 and 0.5, so the two front legs
                // oppose each other, as do the two back legs, and front and back are out of step.
                double p = ph + (i % 2 == 0 ? 0 : 0.5) + (i < 2 ? 0.25 : 0);
                float sw = s * 0.1f * Kit.Osc(t, 8, p);
                // The hip stays fixed, the knee takes half the swing and the foot all of it, which
                // bends the leg while the foot keeps to the ground line.
                LineAt(c, lx, y - s * 0.5f, lx + sw * 0.5f, y - s * 0.25f, s * 0.06f, i % 2 == 0 ? body : dark);
                LineAt(c, lx + sw * 0.5f, y - s * 0.25f, lx + sw, y, s * 0.045f, i % 2 == 0 ? body : dark);
            }
            // The rate is twice that of the legs, one rise for each half of the stride. The bob is
            // left out of the legs and shadow, so the feet do not lift off the track.
            float bob = s * 0.015f * Kit.Osc(t, 16, ph);
            Oval(c, x, y - s * 0.58f + bob, s * 0.42f, s * 0.14f, body);
            Circle(c, x - k * s * 0.02f, y - s * 0.7f + bob, s * 0.17f, body);
            // The second hump is drawn on camels without a rider; on the others the blanket and
            // rider take up the back.
            if (!rider)
                Circle(c, x + k * s * 0.18f, y - s * 0.66f + bob, s * 0.11f, body);
            // Neck curving forward, head.
            Stroke.Color = body;
            Stroke.StrokeWidth = s * 0.09f;
            P.Reset();
            P.MoveTo(x + k * s * 0.35f, y - s * 0.6f + bob);
            P.QuadTo(x + k * s * 0.6f, y - s * 0.6f + bob, x + k * s * 0.6f, y - s * 0.88f + bob);
            c.DrawPath(P, Stroke);
            Oval(c, x + k * s * 0.67f, y - s * 0.9f + bob, s * 0.1f, s * 0.05f, body);
            Circle(c, x + k * s * 0.66f, y - s * 0.93f + bob, s * 0.012f, Lit(0x201810));
            if (rider)
            {
                // Saddle blanket and a rider in a robe.
                Rect(c, x - s * 0.2f, y - s * 0.82f + bob, x + s * 0.2f, y - s * 0.7f + bob, Lit(V.Palette % 2 == 0 ? 0xc03a3au : 0x3a5ab0u));
                Oval(c, x, y - s * 0.98f + bob, s * 0.08f, s * 0.16f, Lit(0xf0ece0));
                Circle(c, x, y - s * 1.16f + bob, s * 0.06f, Lit(0x8a5a3a));
                Oval(c, x, y - s * 1.2f + bob, s * 0.07f, s * 0.03f, Lit(0xf0ece0));
            }
            // Tasselled lead rope.
            Stroke.Color = Lit(0x5a3a20);
            Stroke.StrokeWidth = Math.Max(1, s * 0.01f);
            c.DrawLine(x + k * s * 0.67f, y - s * 0.88f + bob, x + k * s * 0.95f, y - s * 0.7f, Stroke);
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            _sky.Draw(c, t);
            // Heat shimmer over the far dunes: faint bands sliding.
            for (int i = 0; i < 4; i++)
            {
                float y = _hy + S * (0.01f + 0.015f * i);
                // Each band is half a frame wide and has a copy one frame to the right. At lap
                // value 0 the copy covers the right half, at 1 the first band does, so the wrap
                // does not show.
                float x = W * Kit.Lap(t, 1, i * 0.3) - W * 0.5f;
                Rect(c, x, y, x + W * 0.5f, y + S * 0.004f, Colours.Alpha(L.Horizon, 0.3));
                Rect(c, x + W, y, x + W * 1.5f, y + S * 0.004f, Colours.Alpha(L.Horizon, 0.3));
            }
            // The caravan walking along the track; one lap per loop, camels spaced along.
            // Camels spaced evenly round the loop, so the string of them never runs out.
            float margin = _camelS * 1.2f, span = W + 2 * margin;
            for (int i = 0; i < _camels; i++)
            {
                // The cast matters: whole-number division would give 0 for every camel and stack
                // them all in one place. With 7 camels they sit 1/7 of the loop apart. The margin
                // lets a camel leave the frame before it comes in again on the other side.
                float x = Kit.Cross(t, _dir, _phase + (double)i / _camels, W, margin);
                // The offset of 0.17 per camel keeps the caravan from marching in step, and camels
                // with an even index carry a rider.
                Camel(c, x, _trackY, _camelS, _dir, t, i * 0.17, i % 2 == 0);
            }
            // The size is limited by the tent's, so the camel does not dwarf a tent that was
            // shrunk to fit. It faces the middle of the frame, towards the camp.
            RestingCamel(c, t, _restX, _restY, Math.Min(_camelS, _tentS * 1.2f), _restX < W / 2 ? 1 : -1);
            if (_fire)
                Fire(c, t);
            // Sand blowing along the ground.
            Stroke.StrokeWidth = Math.Max(1, S * 0.002f);
            Stroke.Color = Colours.Alpha(Colours.Mix(_duneLit[1], SKColors.White, 0.3), 0.35);
            foreach (var (x0, y, len, laps, ph) in _sand)
            {
                // Dividing the starting x by W turns it into a share of a lap to go with the
                // phase. The streak's own length is the margin, so it can slide fully out of view
                // before it wraps.
                float x = Kit.Cross(t, laps, ph + x0 / W, W, len);
                c.DrawLine(x, y, x + len, y - len * 0.05f, Stroke);
            }
        }
    }
}
