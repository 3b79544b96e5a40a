/*
 * Draws a looping space scene in two stages. The constructor of the nested scene fixes the layout,
 * the colours and the shaders once, and the drawing methods only read them. Backdrop paints what
 * does not depend on time, while Draw starts with DrawBackdrop and then adds the moving things
 * from back to front, placing each from t and its stored phase. The planet sits in the middle of
 * that order: DrawMoons and Ring each run once before it and once after it, so moons and ring pass
 * behind and in front. Fill, Stroke and P are shared between steps, so each step sets or clears
 * what it uses.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>Outer space: a ringed planet with orbiting moons, nebulae and twinkling stars, a rocket flying past, an asteroid stream.</summary>
internal sealed class OuterSpace : SceneFamily
{
    public override string Name => "outer-space";
    /// <summary>5: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 5;
    public override string Title(SceneVariant v) => "Rocket passing a ringed planet";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : Scene
    {
        private readonly (float X, float Y, float R, float Phase, int K, SKColor C)[] _stars;
        private readonly (float X, float Y, float R, SKColor C)[] _nebula;
        private readonly float _px, _py, _pr, _tilt;
        private readonly SKColor _pA, _pB, _ring;
        /// <summary>
        /// Orbit is the long half-axis of the path around the planet's centre, which DrawMoons
        /// flattens and tilts. The sign of Laps gives the direction of travel.
        /// </summary>
        private readonly (float Orbit, float R, float Phase, int Laps, SKColor C)[] _moons;
        private readonly (float X, float Y, float R, SKColor C)[] _planets;
        /// <summary>
        /// U and V are fractions rather than positions: U is the phase of the crossing from 0 to 1,
        /// and V is the offset across the stream from -1 to 1. Draw turns both into coordinates.
        /// </summary>
        private readonly (float U, float V, float R, float Phase)[] _rocks;
        private readonly float _rocketY, _rocketPh, _rocketAngle;
        private readonly int _rocketDir;
        private readonly SKShader _planetSh, _bgSh;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            float z = Zoom;
            // Two hues in degrees, shifted together by tint below; the third background colour is
            // the first hue plus 40. Palette 0 at sunset gives 255, 175 and 295. The sums can
            // leave 0 to 360: palette 1 gives 370 and 410 at night, and -5 for its second hue at
            // sunset.
            var hues = V.Palette switch
            {
                0 => (280.0, 200.0),
                1 => (330.0, 20.0),
                2 => (190.0, 250.0),
                _ => (30.0, 300.0),
            };
            var tint = V.Time switch { TimeOfDay.Dawn => 20.0, TimeOfDay.Sunset => -25.0, TimeOfDay.Night => 40.0, _ => 0.0 };
            _bgSh = Own(Kit.Vertical(0, H, Colours.Hsv(hues.Item1 + tint, 0.6, 0.26), Colours.Hsv(hues.Item2 + tint, 0.7, 0.14), Colours.Hsv(hues.Item1 + 40 + tint, 0.6, 0.24)));
            // The count follows W * H / (S * S), so stars keep their density when the frame's
            // shape changes: a ratio of 2 gives 520 stars.
            _stars = new (float, float, float, float, int, SKColor)[(int)(W * H / (S * S) * 260)];
            // About one star in twenty gets an extra 0.003, which puts its radius at 0.004 to
            // 0.006 of S instead of 0.001 to 0.003.
            for (int i = 0; i < _stars.Length; i++)
                _stars[i] = ((float)R.Range(0, W), (float)R.Range(0, H), S * (float)(R.Range(0.001, 0.003) + (R.Chance(0.05) ? 0.003 : 0)), (float)R.Range(0, 1), R.Int(1, 3),
                    Colours.Hsv(R.Range(0, 360), R.Range(0, 0.3), 1));
            // Nebulae in two or three hues all over the frame: the large-scale colour that tells
            // one stretch of sky from another once the stars are too small to see. Big clouds and
            // smaller knots among them, so each stretch has its own shape as well as its colour.
            _nebula = new (float, float, float, SKColor)[(int)(W * H / (S * S) * 22) + 6];
            for (int i = 0; i < _nebula.Length; i++)
            {
                // Size alternates with i % 2 and hue with i % 3, so six clouds in a row cover both
                // sizes in all three hues: 0 is a big cloud in the first hue, 1 a knot in the
                // second, 2 a big cloud in the third, 3 a knot in the first.
                bool knot = i % 2 == 1;
                _nebula[i] = ((float)R.Range(-0.1, 1.1) * W, (float)R.Range(-0.1, 1.1) * H, S * (float)(knot ? R.Range(0.05, 0.14) : R.Range(0.18, 0.45)),
                    Colours.Hsv((i % 3 == 0 ? hues.Item1 : i % 3 == 1 ? hues.Item2 : hues.Item1 + 60) + tint + R.Range(-25, 25), R.Range(0.5, 0.85), R.Range(0.7, 1)).WithAlpha((byte)(knot ? R.Int(90, 170) : R.Int(60, 130))));
            }
            _px = W * (float)(0.5 + 0.25 * V.Camera);
            _py = H * (float)R.Range(0.35, 0.6);
            _pr = S * 0.24f * z;
            _tilt = (float)R.Range(-25, 25);
            double ph = R.Range(0, 360);
            _pA = Colours.Hsv(ph, 0.5, 0.95);
            _pB = Colours.Hsv(ph + 30, 0.6, 0.7);
            _ring = Colours.Hsv(ph + 180, 0.25, 0.95);
            // The light is placed two radii left of the planet's centre. Backdrop reads it to
            // point the comet tails, and it agrees with the highlight on the upper left of the
            // planet.
            LightX = _px - _pr * 2;
            // The gradient's centre lies 0.4 radii left of and above the planet's centre. The
            // lower right rim is then 1 + 0.4 * 1.414, about 1.57 radii away, close to the
            // gradient's 1.5, so the darkest colour falls there.
            _planetSh = Own(Kit.Radial(_px - _pr * 0.4f, _py - _pr * 0.4f, _pr * 1.5f, _pA, _pB, Colours.Scale(_pB, 0.2)));
            _moons = new (float, float, float, int, SKColor)[R.Int(1, 3)];
            // Orbits step outward by half a planet radius: 1.9, 2.4, 2.9. The first moon takes 1
            // lap, and later ones go either way at random.
            for (int i = 0; i < _moons.Length; i++)
                _moons[i] = (_pr * (1.9f + 0.5f * i), S * (float)R.Range(0.02, 0.04), (float)R.Range(0, 1), i == 0 ? 1 : (R.Chance(0.5) ? 1 : -1), Colours.Hsv(R.Range(0, 360), 0.15, 0.9));
            _planets = new (float, float, float, SKColor)[R.Int(2, 3) + (int)(W * H / (S * S))];
            for (int i = 0; i < _planets.Length; i++)
            {
                float x, y;
                int tries = 0;
                // The && short-circuits, so tries grows only when a position lands inside the box
                // around the big planet. Being clear on one axis is enough to accept it.
                do
                {
                    x = (float)R.Range(0.05, 0.95) * W;
                    y = (float)R.Range(0.05, 0.95) * H;
                    // Clear of the big planet; a planet that fills the frame leaves no room, so
                    // after 100 tries the small one goes where it fell.
                } while (MathF.Abs(x - _px) < _pr * 2 && MathF.Abs(y - _py) < _pr * 1.6f && ++tries < 100);
                _planets[i] = (x, y, S * (float)R.Range(0.03, 0.07), Colours.Hsv(R.Range(0, 360), 0.5, 0.85));
            }
            // The count follows the width alone, because the stream runs across the frame: W of
            // 1.5 * S gives 39 rocks.
            _rocks = new (float, float, float, float)[(int)(W / S * 26)];
            for (int i = 0; i < _rocks.Length; i++)
                _rocks[i] = ((float)R.Range(0, 1), (float)R.Range(-1, 1), S * (float)R.Range(0.006, 0.02), (float)R.Range(0, 1));
            _rocketY = H * (float)R.Range(0.15, 0.85);
            _rocketPh = (float)R.Range(0, 1);
            _rocketDir = R.Chance(0.5) ? 1 : -1;
            // Draw uses only part of this angle, both for the slope of the path and for the turn
            // of the rocket, so the two must be scaled alike.
            _rocketAngle = (float)R.Range(-20, 20);
        }

        /// <summary>
        /// Random values here come from local generators seeded from V.Seed, not from R, so
        /// painting the backdrop again gives the same picture and leaves R where it was. Things are
        /// painted from far to near.
        /// </summary>
        protected override void Backdrop(SKCanvas c)
        {
            Rect(c, 0, 0, W, H, _bgSh);
            foreach (var (x, y, r, col) in _nebula)
                Soft(c, x, y, r * 1.4f, r, col);
            // Dark dust lanes winding across the glow, each a chain of soft shadows with a darker
            // core; they start spread out over the frame (one in each part of a loose grid), so
            // every stretch of the sky has some.
            var dr = new Rng(V.Seed ^ 0xD057);
            // Two lanes per S of length, and at least two each way. With W = 1.5 * S and H = S the
            // grid is 3 by 2, which makes six lanes.
            int lanesX = Math.Max(2, (int)MathF.Round(2 * W / S)), lanesY = Math.Max(2, (int)MathF.Round(2 * H / S));
            for (int l = 0; l < lanesX * lanesY; l++)
            {
                // The remainder gives the column and the integer division gives the row: with
                // three columns, l = 4 is column 1 of row 1. The random part keeps the start
                // inside that cell.
                float x = (float)((l % lanesX + dr.Range(0, 1)) / lanesX) * W, y = (float)((l / lanesX + dr.Range(0, 1)) / lanesY) * H;
                double heading = dr.Range(0, Kit.Tau);
                float r = S * (float)dr.Range(0.05, 0.1);
                int n = dr.Int(12, 22);
                // Each lane is a random walk. A step is 0.6 of the current radius, shorter than
                // the shadows are wide, so neighbours overlap and read as one band. The heading
                // turns by at most 0.3 radians a step, which bends the lane without sharp corners.
                for (int i = 0; i < n; i++)
                {
                    Soft(c, x, y, r * 1.3f, r * 1.3f, SKColors.Black.WithAlpha((byte)dr.Int(70, 100)));
                    Soft(c, x, y, r * 0.6f, r * 0.6f, SKColors.Black.WithAlpha((byte)dr.Int(50, 90)));
                    heading += dr.Range(-0.3, 0.3);
                    r = Math.Clamp(r * (float)dr.Range(0.85, 1.15), S * 0.04f, S * 0.12f);
                    x += (float)Math.Cos(heading) * r * 0.6f;
                    y += (float)Math.Sin(heading) * r * 0.6f;
                }
            }
            // A comet or two, tails pointing away from the light, clear of the big planet where
            // the frame leaves room.
            int comets = 1 + (int)(W * H / (S * S) * 0.6f);
            for (int i = 0; i < comets; i++)
            {
                float x = 0, y = 0;
                // Stops at the first position clear of the planet on either axis. If all 40
                // attempts fail, the last one is used.
                for (int attempt = 0; attempt < 40; attempt++)
                {
                    x = (float)dr.Range(0.1, 0.9) * W;
                    y = (float)dr.Range(0.08, 0.92) * H;
                    if (MathF.Abs(x - _px) >= _pr * 1.8f || MathF.Abs(y - _py) >= _pr * 1.6f)
                        break;
                }
                float len = S * (float)dr.Range(0.25, 0.45), dirX = x < LightX ? -1 : 1, slope = (float)dr.Range(-0.5, 0.5);
                var col = Colours.Hsv(dr.Range(170, 210), 0.25, 1);
                // Runs from the tail's end to the head, so the small bright puffs land on top of
                // the wide faint ones: alpha 30 and radius 0.062 * S at k = 30, alpha 110 and
                // radius 0.012 * S at k = 0.
                for (int k = 30; k >= 0; k--)
                {
                    float f = k / 30f, r = S * (0.012f + 0.05f * f);
                    Soft(c, x + dirX * len * f, y + slope * len * f, r * 1.3f, r, col.WithAlpha((byte)(110 - 80 * f)));
                }
                Soft(c, x, y, S * 0.03f, S * 0.03f, SKColors.White.WithAlpha(230));
                Circle(c, x, y, S * 0.007f, SKColors.White);
            }
            // Bright near stars with halos of different sizes and colours, scattered over the frame.
            int bright = (int)(W * H / (S * S) * 5) + 2;
            for (int i = 0; i < bright; i++)
            {
                float x = (float)dr.Range(0.03, 0.97) * W, y = (float)dr.Range(0.03, 0.97) * H, r = S * (float)dr.Range(0.04, 0.1);
                var col = Colours.Hsv(dr.Chance(0.5) ? dr.Range(190, 230) : dr.Range(20, 50), dr.Range(0.2, 0.5), 1);
                Soft(c, x, y, r, r, col.WithAlpha(110));
                Soft(c, x, y, r * 0.35f, r * 0.35f, col.WithAlpha(220));
                LineAt(c, x - r * 0.9f, y, x + r * 0.9f, y, Math.Max(1, S * 0.002f), col.WithAlpha(170));
                LineAt(c, x, y - r * 0.9f, x, y + r * 0.9f, Math.Max(1, S * 0.002f), col.WithAlpha(170));
                Circle(c, x, y, S * 0.004f, SKColors.White);
            }
            // A distant spiral galaxy.
            var gr = new Rng(V.Seed ^ 0x6A1);
            // The galaxy has its own generator, so changing how many values the comets or bright
            // stars take from dr does not move it.
            float gx = (float)gr.Range(0.1, 0.9) * W, gy = (float)gr.Range(0.1, 0.9) * H, gs = S * 0.08f;
            Soft(c, gx, gy, gs, gs * 0.5f, Colours.Rgb(0xfff0e0).WithAlpha(90));
            for (int i = 0; i < 160; i++)
            {
                // The angle grows by 0.25 radians a step while the radius grows evenly, so 160
                // steps wind about 6.4 turns out to nearly gs. The 0.45 on the vertical part below
                // flattens the spiral as if seen at a slant.
                double a = i * 0.25, rr = gs * i / 160.0;
                float sx = gx + (float)(Math.Cos(a) * rr), sy = gy + (float)(Math.Sin(a) * rr * 0.45);
                Circle(c, sx + (float)gr.Range(-2, 2), sy + (float)gr.Range(-2, 2), S * 0.0018f, Colours.Rgb(0xe8e0ff).WithAlpha(170));
                // The second arm is the first one reflected through the centre: a point 5 to the
                // right of gx gets a partner 5 to the left.
                Circle(c, 2 * gx - sx, 2 * gy - sy, S * 0.0018f, Colours.Rgb(0xe8e0ff).WithAlpha(170));
            }
            foreach (var (x, y, r, col) in _planets)
            {
                Circle(c, x, y, r, col);
                Circle(c, x + r * 0.3f, y + r * 0.2f, r * 0.85f, SKColors.Black.WithAlpha(90));
                Rect(c, x - r * 0.8f, y - r * 0.15f, x + r * 0.5f, y - r * 0.05f, Colours.Scale(col, 0.8).WithAlpha(120));
            }
        }

        /// <summary>
        /// Strokes one half of the tilted ring, the upper half for the back and the lower half for
        /// the front. Draw has to call it on both sides of the planet's disc, or the ring would lie
        /// wholly over or wholly under it.
        /// </summary>
        private void Ring(SKCanvas c, bool back)
        {
            c.Save();
            c.Translate(_px, _py);
            c.RotateDegrees(_tilt);
            var rect = new SKRect(-_pr * 2.1f, -_pr * 0.45f, _pr * 2.1f, _pr * 0.45f);
            Stroke.Shader = null;
            // Four arcs from the outside in, each inset by 0.12 radii at the sides, so the
            // half-widths are 2.1, 1.98, 1.86 and 1.74 radii. Alpha falls from 200 to 110 as the
            // colour moves toward _pB.
            for (int k = 0; k < 4; k++)
            {
                Stroke.Color = Colours.Mix(_ring, _pB, k * 0.25).WithAlpha((byte)(200 - 30 * k));
                Stroke.StrokeWidth = _pr * 0.09f;
                var rr = SKRect.Inflate(rect, -_pr * 0.12f * k, -_pr * 0.03f * k);
                c.DrawArc(rr, back ? 180 : 0, 180, false, Stroke);
            }
            c.Restore();
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            foreach (var (x, y, r, ph, k, col) in _stars)
            {
                // With Osc swinging between -1 and 1 the opacity stays between 0.2 and 1, so a
                // star dims but does not vanish.
                float a = 0.6f + 0.4f * Kit.Osc(t, k, ph);
                Circle(c, x, y, r, col.WithAlpha((byte)(255 * a)));
            }
            // Asteroid stream flowing across behind the planet.
            foreach (var (u, v, r, ph) in _rocks)
            {
                float x = Kit.Cross(t, 1, u, W, S * 0.05f);
                // The stream lies below the planet and slopes down by a quarter of the horizontal
                // distance. Rocks with u above 0.5 are also spread toward the bottom of the frame:
                // u = 0.75 adds half of the remaining height. Since u is fixed for each rock, that
                // share does not jump during the crossing.
                float y = _py + _pr * 1.2f + v * S * 0.12f + (x - _px) * 0.25f + (u > 0.5f ? (u - 0.5f) * 2 * (H - _py - _pr * 1.3f) : 0);
                float spin = Kit.Tau is var tau ? (float)(tau * Kit.Lap(t, 2, ph)) : 0;
                Oval(c, x, y, r * (1 + 0.3f * MathF.Cos(spin)), r * 0.8f, Colours.Rgb(0x8a8078));
                Circle(c, x - r * 0.3f, y - r * 0.2f, r * 0.3f, Colours.Rgb(0xb0a8a0));
            }
            // Moons behind the planet on the far half of their orbit.
            DrawMoons(c, t, back: true);
            Ring(c, back: true);
            // The shader was built in frame coordinates around _px and _py, so the disc is drawn
            // without a translate. It is cleared straight after, because a shader left on the
            // shared Fill would replace the colour of later fills.
            Fill.Shader = _planetSh;
            Fill.Color = SKColors.White;
            c.DrawCircle(_px, _py, _pr, Fill);
            Fill.Shader = null;
            // Cloud bands turning slowly on the planet.
            c.Save();
            using (var clip = new SKPath())
            {
                clip.AddCircle(_px, _py, _pr);
                c.ClipPath(clip, antialias: true);
                for (int b = 0; b < 6; b++)
                {
                    float by = _py - _pr + _pr * 2 * (b + 0.5f) / 6;
                    // Over one lap the shift equals the spacing of the ovals, half a radius, so at
                    // the wrap each oval stands where its neighbour began and no jump shows. The
                    // row runs from -1.5 to 1.5 radii to keep the disc covered throughout.
                    float shift = _pr * 0.5f * Kit.Lap(t, 1, b * 0.13);
                    for (int k = -3; k <= 3; k++)
                        Oval(c, _px + k * _pr * 0.5f + shift, by, _pr * 0.22f, _pr * 0.05f, Colours.Mix(_pA, _pB, (b % 3) / 2.0).WithAlpha(120));
                }
                // Still inside the clip, so this offset shadow darkens only the planet's lower
                // right and not the sky around it.
                Circle(c, _px + _pr * 0.45f, _py + _pr * 0.35f, _pr * 1.05f, SKColors.Black.WithAlpha(80));
            }
            c.Restore();
            Ring(c, back: false);
            DrawMoons(c, t, back: false);
            // A satellite drifting the other way, half a loop behind the rocket, panels turning.
            {
                float ss = S * 0.07f * Zoom;
                float sx = Kit.Cross(t, -_rocketDir, _rocketPh + 0.5, W, ss * 2);
                // Height runs against the rocket's, so the two tend to keep apart: a rocket at
                // 0.15 of H puts the satellite near 0.88 of H, less the S * 0.05f.
                float sy = H - _rocketY * 0.8f - S * 0.05f;
                float tilt = 12 * Kit.Osc(t, 1, _rocketPh);
                c.Save();
                c.Translate(sx, sy);
                c.RotateDegrees(tilt);
                Rect(c, -ss * 1.3f, -ss * 0.18f, -ss * 0.35f, ss * 0.18f, Colours.Rgb(0x3a5a9a));
                Rect(c, ss * 0.35f, -ss * 0.18f, ss * 1.3f, ss * 0.18f, Colours.Rgb(0x3a5a9a));
                Stroke.Color = Colours.Rgb(0x8aa0d0);
                Stroke.StrokeWidth = Math.Max(1, ss * 0.03f);
                // The dividers stand at 0.59, 0.83 and 1.07 of ss, cutting each panel, which runs
                // from 0.35 to 1.3, into four nearly equal cells.
                for (int k = 1; k < 4; k++)
                {
                    c.DrawLine(-ss * (0.35f + 0.24f * k), -ss * 0.18f, -ss * (0.35f + 0.24f * k), ss * 0.18f, Stroke);
                    c.DrawLine(ss * (0.35f + 0.24f * k), -ss * 0.18f, ss * (0.35f + 0.24f * k), ss * 0.18f, Stroke);
                }
                Rect(c, -ss * 0.35f, -ss * 0.3f, ss * 0.35f, ss * 0.3f, Colours.Rgb(0xd8c070));
                Rect(c, -ss * 0.35f, ss * 0.05f, ss * 0.35f, ss * 0.3f, Colours.Rgb(0xa89050));
                LineAt(c, 0, -ss * 0.3f, 0, -ss * 0.6f, Math.Max(1, ss * 0.04f), Colours.Rgb(0xc0c0c0));
                Circle(c, 0, -ss * 0.62f, ss * 0.08f, Colours.Mix(Colours.Rgb(0x501010), Colours.Rgb(0xff4040), 0.5 + 0.5 * Kit.Osc(t, 5)));
                c.Restore();
            }
            // The rocket: one pass per loop, a flickering (slow) flame and a trail.
            float rs = S * 0.22f * Zoom;
            float rx = Kit.Cross(t, _rocketDir, _rocketPh, W, rs * 2);
            // The path pivots on the middle of the frame, where the rocket is at _rocketY. At 20
            // degrees the slope is 0.364 * 0.4 = 0.146, about 8.3 degrees, close to the 8 degrees
            // of turn applied below, so the nose follows the path in both directions.
            float ry = _rocketY + (rx - W / 2) * MathF.Tan(_rocketAngle * MathF.PI / 180) * 0.4f;
            c.Save();
            c.Translate(rx, ry);
            // The rocket is modelled nose up, with negative y toward the nose, so a quarter turn
            // either way points it along its direction of travel.
            c.RotateDegrees(_rocketDir > 0 ? 90 + _rocketAngle * 0.4f : -90 + _rocketAngle * 0.4f);
            for (int i = 1; i <= 6; i++)
                Soft(c, 0, rs * (0.5f + 0.35f * i), rs * (0.12f + 0.05f * i), rs * 0.2f, Colours.Rgb(0xd0d8ff).WithAlpha((byte)(80 - 10 * i)));
            // Scales the flame's length between 0.85 and 1.15. A quadratic curve reaches only
            // halfway to its control point, so at 1 the outer tip lies at 0.6 of rs and the inner
            // one at 0.49, both starting from the hull's base at 0.35.
            float fl = 1 + 0.15f * Kit.Osc(t, 12);
            P.Reset();
            P.MoveTo(-rs * 0.12f, rs * 0.35f);
            P.QuadTo(0, rs * (0.35f + 0.5f * fl), rs * 0.12f, rs * 0.35f);
            P.Close();
            FillPath(c, P, Colours.Rgb(0xffb030));
            P.Reset();
            P.MoveTo(-rs * 0.06f, rs * 0.35f);
            P.QuadTo(0, rs * (0.35f + 0.28f * fl), rs * 0.06f, rs * 0.35f);
            P.Close();
            FillPath(c, P, Colours.Rgb(0xfff4b0));
            P.Reset();
            P.MoveTo(0, -rs * 0.5f);
            P.CubicTo(rs * 0.18f, -rs * 0.3f, rs * 0.16f, rs * 0.2f, rs * 0.12f, rs * 0.35f);
            P.LineTo(-rs * 0.12f, rs * 0.35f);
            P.CubicTo(-rs * 0.16f, rs * 0.2f, -rs * 0.18f, -rs * 0.3f, 0, -rs * 0.5f);
            FillPath(c, P, Colours.Rgb(0xf0f0f4));
            P.Reset();
            // Repeats the right-hand curve of the hull above so the shade ends exactly on its
            // outline. Change both together.
            P.MoveTo(0, -rs * 0.5f);
            P.CubicTo(rs * 0.18f, -rs * 0.3f, rs * 0.16f, rs * 0.2f, rs * 0.12f, rs * 0.35f);
            P.LineTo(0, rs * 0.35f);
            P.Close();
            FillPath(c, P, SKColors.Black.WithAlpha(40));
            for (int s = -1; s <= 1; s += 2)
            {
                P.Reset();
                P.MoveTo(s * rs * 0.12f, rs * 0.1f);
                P.LineTo(s * rs * 0.26f, rs * 0.38f);
                P.LineTo(s * rs * 0.12f, rs * 0.32f);
                P.Close();
                FillPath(c, P, Colours.Rgb(0xd83a30));
            }
            Circle(c, 0, -rs * 0.12f, rs * 0.06f, Colours.Rgb(0x3a6ad0));
            Circle(c, 0, -rs * 0.12f, rs * 0.04f, Colours.Rgb(0x9ad0ff));
            c.Restore();
        }

        /// <summary>
        /// Draws only the moons on the requested half of their orbit. The test splits on the sign
        /// of the sine, with zero counted as front, so the two calls in Draw show each moon exactly
        /// once per frame.
        /// </summary>
        private void DrawMoons(SKCanvas c, double t, bool back)
        {
            foreach (var (orbit, r, ph, laps, col) in _moons)
            {
                double a = Kit.Tau * Kit.Lap(t, laps, ph);
                bool isBack = Math.Sin(a) < 0;
                if (isBack != back) continue;
                float ox = (float)Math.Cos(a) * orbit, oy = (float)Math.Sin(a) * orbit * 0.3f;
                // Applies the same tilt as Ring, but by hand on the centre point only. Rotating
                // the canvas would also turn the shading, which has to stay on the lower right of
                // each moon.
                float rad = _tilt * MathF.PI / 180;
                float x = _px + ox * MathF.Cos(rad) - oy * MathF.Sin(rad), y = _py + ox * MathF.Sin(rad) + oy * MathF.Cos(rad);
                Circle(c, x, y, r, col);
                Circle(c, x + r * 0.35f, y + r * 0.25f, r * 0.85f, SKColors.Black.WithAlpha(100));
                Circle(c, x - r * 0.3f, y - r * 0.2f, r * 0.2f, Colours.Scale(col, 0.8));
            }
        }
    }
}
