/*
 * Builds the flower garden scene. The constructor places the flowers, butterflies, bees and
 * cottage with draws from R; Backdrop then paints the still setting from the sky forward to the
 * bushes, and Draw adds the moving sky, the flowers and, over them, the insects for a time t.
 * Flowers and insects hold a base position and a phase, and their place in a frame is worked out
 * from t alone, so frames do not depend on one another. P and Stroke are scratch objects shared
 * between the drawing steps and must be set up again before use.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>
/// Flower garden: beds of tulips, daisies and sunflowers nodding in the breeze, butterflies and
/// bees, a hedge, a picket fence and a cottage; at the foot of the beds low bushes, a pot of
/// geraniums and the shade of a tree out of sight.
/// </summary>
internal sealed class FlowerGarden : SceneFamily
{
    public override string Name => "flower-garden";
    /// <summary>4: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 4;
    public override string Title(SceneVariant v) => $"Flower garden with butterflies {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// X and Y mark the foot of the stem and H is the height from there to the head. Kind runs from
    /// 0 to 3, Petal has already been through Lit, and Phase is between 0 and 1.
    /// </summary>
    private sealed record Flower(float X, float Y, float H, int Kind, SKColor Petal, float Phase);

    private sealed class Instance : Scene
    {
        private readonly float _hy, _hedgeY, _bedY;
        private readonly Sky _sky;
        private readonly Flower[] _flowers;
        /// <summary>
        /// X and Y are the centre of the flight path, Ax and Ay how far it reaches to either side,
        /// and Kx and Ky the rates of the two swings. A colours the upper wings and B, a darker mix
        /// of A, the lower ones.
        /// </summary>
        private readonly (float X, float Y, float Ax, float Ay, int Kx, int Ky, float Phase, float S, SKColor A, SKColor B)[] _butterflies;
        private readonly (float X, float Y, float Ax, float Ay, int Kx, int Ky, float Phase)[] _bees;
        private readonly float _cottageX;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            // The three levels must stay in this order, since each layer is painted over the foot
            // of the one behind it: in landscape 0.34, 0.46 and 0.55 of the height.
            _hy = H * (Portrait ? 0.3f : 0.34f);
            _hedgeY = H * (Portrait ? 0.42f : 0.46f);
            _bedY = H * (Portrait ? 0.5f : 0.55f);
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _hy + S * 0.1f), L, S, R.Int(1, 4) > 0, 0.5f));
            LightX = _sky.Sun.X;
            float z = Zoom;
            var palettes = new[]
            {
                new[] { 0xe8384au, 0xf8c030u, 0xf080b0u, 0xffffffu, 0x9a50d0u },
                new[] { 0xff7040u, 0xffd850u, 0xe04070u, 0xfff0e0u, 0x4a80e0u },
                new[] { 0xd040a0u, 0xf0a0d0u, 0x8060e0u, 0xffffffu, 0xf0e040u },
                new[] { 0xf05030u, 0xf8a030u, 0xffe060u, 0xfff4f0u, 0xc03050u },
            };
            // The divisor must match the number of palettes above; Palette 6, for example, selects
            // index 2.
            var pal = palettes[V.Palette % 4];
            var list = new List<Flower>();
            // Seventy flowers per S squared of bed: with W = 2 S and a bed 0.45 S deep, 2 * 0.45 *
            // 70 = 63.
            int n = (int)(W * (H - _bedY) / (S * S) * 70);
            for (int i = 0; i < n; i++)
            {
                // The power below 1 pushes flowers towards the viewer: a draw of 0.5 becomes about
                // 0.57. The factor 1.02 lets some stems start just below the frame, so the bed
                // does not end in a visible line.
                float y = _bedY + (float)Math.Pow(R.Range(0, 1), 0.8) * (H - _bedY) * 1.02f;
                float d = (y - _bedY) / (H - _bedY);
                int kind = R.Int(0, 3);
                // Height grows from 0.08 S at the fence to 0.26 S at the bottom edge, before zoom.
                // Halfway down it is 0.17 S, or 0.255 S for a sunflower, which is half as tall
                // again.
                list.Add(new Flower((float)R.Range(-0.02, 1.02) * W, y, S * (0.08f + 0.18f * d) * z * (kind == 2 ? 1.5f : 1f), kind,
                    Lit(pal[R.Int(0, pal.Length - 1)]), (float)R.Range(0, 1)));
            }
            // Flowers rooted nearer the viewer come last and so cover those behind.
            _flowers = list.OrderBy(f => f.Y).ToArray();
            _butterflies = new (float, float, float, float, int, int, float, float, SKColor, SKColor)[R.Int(3, 6)];
            for (int i = 0; i < _butterflies.Length; i++)
            {
                var a = Lit(pal[R.Int(0, pal.Length - 1)]);
                _butterflies[i] = (W * (float)R.Range(0.15, 0.85), H * (float)R.Range(0.2, 0.8), W * (float)R.Range(0.1, 0.3), H * (float)R.Range(0.04, 0.1),
                    R.Int(1, 2), R.Int(2, 3), (float)R.Range(0, 1), S * (float)R.Range(0.035, 0.055) * z, a, Colours.Mix(a, SKColors.Black, 0.4));
            }
            _bees = new (float, float, float, float, int, int, float)[R.Int(3, 6)];
            for (int i = 0; i < _bees.Length; i++)
                _bees[i] = (W * (float)R.Range(0.1, 0.9), H * (float)R.Range(0.45, 0.9), S * (float)R.Range(0.05, 0.15), S * (float)R.Range(0.03, 0.08),
                    R.Int(2, 4), R.Int(3, 5), (float)R.Range(0, 1));
            _cottageX = W * (float)R.Range(0.15, 0.6);
        }

        protected override void Backdrop(SKCanvas c)
        {
            _sky.Bake(c, S);
            // Distant trees and the cottage behind the hedge.
            var far = Ridge(-W * 0.1f, W * 1.1f, _hy + S * 0.04f, S * 0.04f, H, 7);
            FillPath(c, far, Colours.Mix(Lit(0x4a7a4a), L.Horizon, 0.45));
            // The cottage stands on _hedgeY, while the hedge painted later starts 0.05 S higher
            // and hides the foot of the walls.
            float cx = _cottageX, cy = _hedgeY, cs = S * 0.28f * Zoom;
            Rect(c, cx, cy - cs * 0.55f, cx + cs, cy, Lit(0xf0e4cc));
            P.Reset();
            P.MoveTo(cx - cs * 0.08f, cy - cs * 0.55f);
            P.LineTo(cx + cs * 0.5f, cy - cs * 0.95f);
            P.LineTo(cx + cs * 1.08f, cy - cs * 0.55f);
            P.Close();
            FillPath(c, P, Lit(0x9a4a3a));
            for (int i = 0; i < 2; i++)
            {
                float wx = cx + cs * (0.15f + 0.5f * i);
                Rect(c, wx, cy - cs * 0.45f, wx + cs * 0.2f, cy - cs * 0.3f, Night ? Colours.Rgb(0xffd27a) : Lit(0x7090b0));
                Rect(c, wx - cs * 0.02f, cy - cs * 0.3f, wx + cs * 0.22f, cy - cs * 0.27f, Lit(0xffffff));
            }
            Rect(c, cx + cs * 0.8f, cy - cs * 0.85f, cx + cs * 0.9f, cy - cs * 0.6f, Lit(0x7a4a3a));
            // Hedge: rows of leafy bumps.
            var hr = new Rng(V.Seed ^ 0x4ED6E);
            var hedge = Lit(0x3a6e34);
            Rect(c, 0, _hedgeY - S * 0.05f, W, _bedY, Colours.Scale(hedge, 0.8));
            // Bumps are spaced one radius apart, so neighbours overlap and the top of the hedge
            // has no gaps.
            for (float x = -S * 0.02f; x < W + S * 0.04f; x += S * 0.035f)
                Circle(c, x, _hedgeY - S * 0.05f + (float)hr.Range(-0.01, 0.01) * S, S * 0.035f, Colours.Mix(hedge, L.Sun, hr.Range(0, 0.15)));
            for (int i = 0; i < (int)(W / S * 60); i++)
                Circle(c, (float)hr.Range(0, W), (float)hr.Range(_hedgeY - S * 0.06f, _bedY), S * 0.01f, Colours.Scale(hedge, hr.Range(0.7, 1.2)));
            // Picket fence in front of the hedge.
            var wood = Lit(0xf6f2ea);
            // Pickets are 0.025 S wide in steps of 0.045 S, which leaves gaps of 0.02 S. Their
            // feet reach 0.01 S below _bedY and are trimmed by the soil painted next.
            for (float x = S * 0.01f; x < W; x += S * 0.045f)
            {
                P.Reset();
                P.MoveTo(x, _bedY + S * 0.01f);
                P.LineTo(x, _bedY - S * 0.07f);
                P.LineTo(x + S * 0.0125f, _bedY - S * 0.085f);
                P.LineTo(x + S * 0.025f, _bedY - S * 0.07f);
                P.LineTo(x + S * 0.025f, _bedY + S * 0.01f);
                P.Close();
                FillPath(c, P, wood);
            }
            Rect(c, 0, _bedY - S * 0.055f, W, _bedY - S * 0.047f, Colours.Scale(wood, 0.9));
            Rect(c, 0, _bedY - S * 0.02f, W, _bedY - S * 0.012f, Colours.Scale(wood, 0.9));
            // Soil and lawn of the beds, a stepping-stone path.
            using (var sh = Kit.Vertical(_bedY, H, Lit(0x6a9a40), Lit(0x4a7a30)))
                Rect(c, 0, _bedY, W, H, sh);
            // u goes from 0 at the fence to 1 at the bottom edge. Stones widen from 0.03 S to 0.08
            // S on the way, and the sine keeps their centres between a quarter and three quarters
            // of the width.
            for (int i = 0; i < 9; i++)
            {
                float u = i / 8f;
                float px = W * (0.5f + 0.25f * MathF.Sin(u * 3 + (float)V.Camera)), py = _bedY + (H - _bedY) * u;
                Oval(c, px, py, S * (0.03f + 0.05f * u), S * (0.012f + 0.02f * u), Lit(0xb8b0a0));
            }
            // The shade of a tree standing out of sight on the far side from the light, and low
            // bushes of different sizes and greens along the foot of the beds.
            var fr = new Rng(V.Seed ^ 0xF007);
            // The shade falls on the half away from the light: with LightX in the left half it is
            // centred between 0.7 and 1.0 of the width.
            float shadeX = LightX < W / 2 ? W * (float)fr.Range(0.7, 1.0) : W * (float)fr.Range(0.0, 0.3);
            Soft(c, shadeX, Kit.Lerp(_bedY, H, 0.7f), S * 0.45f, (H - _bedY) * 0.35f, SKColors.Black.WithAlpha((byte)(Night ? 60 : 80)));
            var greens = new[] { 0x3a6e34u, 0x4a8a3au, 0x2e5a3eu, 0x6a8a3au };
            int nb = Math.Max(3, (int)(W / S * 4));
            for (int i = 0; i < nb; i++)
            {
                // The width is divided into nb equal slots with one bush in each, placed at random
                // within 0.1 to 0.9 of its slot, so the row is uneven but has no large holes. The
                // base lies just below the frame.
                float bx = W * (i + (float)fr.Range(0.1, 0.9)) / nb, br = S * (float)fr.Range(0.05, 0.11) * Zoom, by = H + br * 0.2f;
                var g = Lit(greens[fr.Int(0, greens.Length - 1)]);
                Shadow(c, bx, by - br * 0.1f, br * 1.3f, br * 0.3f, 0.3);
                Circle(c, bx - br * 0.5f, by - br * 0.2f, br * 0.7f, Colours.Scale(g, 0.85));
                Circle(c, bx + br * 0.5f, by - br * 0.15f, br * 0.75f, Colours.Scale(g, 0.9));
                Circle(c, bx, by - br * 0.55f, br * 0.8f, g);
                Circle(c, bx - br * 0.2f, by - br * 0.85f, br * 0.4f, Colours.Mix(g, L.Sun, 0.2));
                if (fr.Chance(0.5))
                    for (int k = 0; k < 5; k++)
                        Circle(c, bx + br * (float)fr.Range(-0.8, 0.8), by - br * (float)fr.Range(0.3, 1.1), br * 0.09f, Lit(k % 2 == 0 ? 0xb080e0u : 0xf0f0ff));
            }
            float pxx = W * (float)fr.Range(0.1, 0.9), pyy = H - S * 0.03f, ps = S * 0.09f * Zoom;
            Shadow(c, pxx, pyy, ps * 0.7f, ps * 0.15f, 0.35);
            P.Reset();
            P.MoveTo(pxx - ps * 0.45f, pyy - ps * 0.7f);
            P.LineTo(pxx + ps * 0.45f, pyy - ps * 0.7f);
            P.LineTo(pxx + ps * 0.32f, pyy);
            P.LineTo(pxx - ps * 0.32f, pyy);
            P.Close();
            FillPath(c, P, Lit(0xc0603a));
            Rect(c, pxx - ps * 0.5f, pyy - ps * 0.8f, pxx + ps * 0.5f, pyy - ps * 0.66f, Lit(0xa84e30));
            // a runs from 0 to 1 across the pot and the sine arches the leaves: 0.9 ps high at the
            // ends and about 1.15 in the middle. Even values of k add a bloom 0.15 ps above the
            // leaf, four in total.
            for (int k = 0; k < 7; k++)
            {
                float a = k / 6f;
                Circle(c, pxx + ps * (a - 0.5f) * 0.9f, pyy - ps * (0.9f + 0.25f * MathF.Sin(a * 3.1f)), ps * 0.16f, Lit(0x3a7a2a));
                if (k % 2 == 0) Circle(c, pxx + ps * (a - 0.5f) * 0.9f, pyy - ps * (1.05f + 0.25f * MathF.Sin(a * 3.1f)), ps * 0.12f, Lit(0xe03040));
            }
            // Watering can by the path.
            float wx2 = W * (float)hr.Range(0.6, 0.9), wy2 = _bedY + (H - _bedY) * 0.35f, ws = S * 0.06f * Zoom;
            Shadow(c, wx2, wy2, ws, ws * 0.2f, 0.3);
            Rect(c, wx2 - ws * 0.5f, wy2 - ws * 0.7f, wx2 + ws * 0.5f, wy2, Lit(0x4a90b0));
            LineAt(c, wx2 + ws * 0.45f, wy2 - ws * 0.3f, wx2 + ws * 1.0f, wy2 - ws * 0.8f, ws * 0.12f, Lit(0x4a90b0));
            Stroke.Color = Lit(0x3a7090);
            Stroke.StrokeWidth = ws * 0.08f;
            // Starting at 180 degrees and sweeping 180 draws the upper half of the oval, which
            // forms the handle.
            c.DrawArc(new SKRect(wx2 - ws * 0.35f, wy2 - ws * 1.0f, wx2 + ws * 0.35f, wy2 - ws * 0.4f), 180, 180, false, Stroke);
        }

        private void DrawFlower(SKCanvas c, Flower f, double t)
        {
            // A slow wide sway plus a quicker small one. With both at their peak of 1 the head
            // moves 0.11 of the flower's height, while the foot stays put.
            float sway = f.H * 0.08f * Kit.Osc(t, 1, f.Phase) + f.H * 0.03f * Kit.Osc(t, 3, f.Phase * 2);
            float tx = f.X + sway, ty = f.Y - f.H;
            Stroke.Color = Lit(0x3a7a2a);
            Stroke.StrokeWidth = Math.Max(1, f.H * 0.04f);
            P.Reset();
            P.MoveTo(f.X, f.Y);
            // The control point is straight above the foot, so the stem leaves the ground upright
            // and bends towards the swaying head.
            P.QuadTo(f.X, f.Y - f.H * 0.5f, tx, ty);
            c.DrawPath(P, Stroke);
            // The leaf follows 0.3 of the sway, as it sits lower on the stem than the head.
            Oval(c, f.X + f.H * 0.1f + sway * 0.3f, f.Y - f.H * 0.35f, f.H * 0.1f, f.H * 0.035f, Lit(0x4a8a30));
            float r = f.H * 0.16f;
            switch (f.Kind)
            {
                case 0: // tulip
                    P.Reset();
                    P.MoveTo(tx - r, ty - r * 0.2f);
                    P.LineTo(tx - r * 0.9f, ty - r * 1.3f);
                    P.LineTo(tx - r * 0.35f, ty - r * 0.8f);
                    P.LineTo(tx, ty - r * 1.4f);
                    P.LineTo(tx + r * 0.35f, ty - r * 0.8f);
                    P.LineTo(tx + r * 0.9f, ty - r * 1.3f);
                    P.LineTo(tx + r, ty - r * 0.2f);
                    P.QuadTo(tx, ty + r * 0.6f, tx - r, ty - r * 0.2f);
                    FillPath(c, P, f.Petal);
                    break;
                case 1: // daisy
                    for (int k = 0; k < 8; k++)
                    {
                        // Adding the phase turns the ring of petals by a different amount for each
                        // daisy, so they do not look stamped.
                        double a = k * Math.PI / 4 + f.Phase;
                        Oval(c, tx + (float)Math.Cos(a) * r * 0.7f, ty + (float)Math.Sin(a) * r * 0.7f, r * 0.42f, r * 0.42f, f.Petal);
                    }
                    Circle(c, tx, ty, r * 0.4f, Lit(0xf0c020));
                    break;
                case 2: // sunflower
                    for (int k = 0; k < 12; k++)
                    {
                        double a = k * Math.PI / 6;
                        // Sunflowers use a fixed yellow and ignore Petal. The dark centre is
                        // painted afterwards to cover the inner ends of the petals.
                        Oval(c, tx + (float)Math.Cos(a) * r * 0.9f, ty + (float)Math.Sin(a) * r * 0.9f, r * 0.38f, r * 0.38f, Lit(0xf8c020));
                    }
                    Circle(c, tx, ty, r * 0.6f, Lit(0x6a3a1a));
                    Circle(c, tx - r * 0.15f, ty - r * 0.15f, r * 0.25f, Lit(0x8a5a2a));
                    break;
                default: // bell cluster
                    for (int k = 0; k < 4; k++)
                        Circle(c, tx + (k % 2 - 0.5f) * r * 0.9f, ty + (k / 2) * r * 0.9f, r * 0.45f, f.Petal);
                    Circle(c, tx, ty - r * 0.4f, r * 0.45f, Colours.Mix(f.Petal, SKColors.White, 0.3));
                    break;
            }
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            _sky.Draw(c, t);
            foreach (var f in _flowers)
                DrawFlower(c, f, t);
            // Butterflies on looping paths, wings beating (about twice a second).
            foreach (var (x0, y0, ax, ay, kx, ky, ph, s, a, b) in _butterflies)
            {
                // The extra 0.2 of phase on y keeps the path open. If kx and ky are both 2, equal
                // phases would make the butterfly slide back and forth along a straight line.
                float x = x0 + ax * Kit.Osc(t, kx, ph), y = y0 + ay * Kit.Osc(t, ky, ph + 0.2);
                // Taking the absolute value opens the wings twice per swing, and the floor of 0.35
                // keeps them from vanishing when the oscillation passes zero.
                float beat = 0.35f + 0.65f * Math.Abs(Kit.Osc(t, 6, ph));
                Shadow(c, x, y + S * 0.12f, s * 0.6f, s * 0.15f, 0.12);
                for (int side = -1; side <= 1; side += 2)
                {
                    // Offset and half-width shrink by the same 0.55 s * beat, so the inner edge of
                    // the wing stays on the body as it folds.
                    Oval(c, x + side * s * 0.55f * beat, y - s * 0.2f, s * 0.55f * beat, s * 0.45f, a);
                    Oval(c, x + side * s * 0.4f * beat, y + s * 0.3f, s * 0.38f * beat, s * 0.3f, b);
                    Circle(c, x + side * s * 0.6f * beat, y - s * 0.25f, s * 0.12f * beat, SKColors.White.WithAlpha(200));
                }
                Oval(c, x, y, s * 0.08f, s * 0.4f, Lit(0x2a2020));
                LineAt(c, x, y - s * 0.4f, x - s * 0.2f, y - s * 0.7f, Math.Max(1, s * 0.03f), Lit(0x2a2020));
                LineAt(c, x, y - s * 0.4f, x + s * 0.2f, y - s * 0.7f, Math.Max(1, s * 0.03f), Lit(0x2a2020));
            }
            // Bees zipping between the flowers.
            foreach (var (x0, y0, ax, ay, kx, ky, ph) in _bees)
            {
                // Bees follow the same kind of path as the butterflies, with quicker rates and a
                // reach tied to S instead of the frame, which keeps them close to their centre.
                float x = x0 + ax * Kit.Osc(t, kx, ph), y = y0 + ay * Kit.Osc(t, ky, ph + 0.3);
                float s = S * 0.018f * Zoom;
                // Wings go first so that the body and its two stripes cover their lower edge.
                Oval(c, x - s * 0.3f, y - s * 0.8f, s * 0.6f, s * 0.4f, SKColors.White.WithAlpha(170));
                Oval(c, x + s * 0.3f, y - s * 0.85f, s * 0.5f, s * 0.35f, SKColors.White.WithAlpha(150));
                Oval(c, x, y, s, s * 0.65f, Lit(0xf8c020));
                Rect(c, x - s * 0.3f, y - s * 0.6f, x - s * 0.1f, y + s * 0.6f, Lit(0x201810));
                Rect(c, x + s * 0.2f, y - s * 0.6f, x + s * 0.4f, y + s * 0.6f, Lit(0x201810));
            }
        }
    }
}
