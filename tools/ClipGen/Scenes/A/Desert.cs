using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>Desert: a camel caravan walking over rolling dunes, pyramids far off, a palm oasis, blowing sand.</summary>
internal sealed class Desert : SceneFamily
{
    public override string Name => "desert-camels";
    public override int Version => 4;
    public override string Title(SceneVariant v) => $"Camel caravan in the desert {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : Scene
    {
        private readonly float _hy, _trackY;
        private readonly SkyLayer _sky;
        private readonly SKPath[] _dunes;
        private readonly SKColor[] _duneLit, _duneShade;
        private readonly int _camels, _dir;
        private readonly float _camelS, _phase;
        private readonly (float X, float Y, float Len, int Laps, float Phase)[] _sand;
        private readonly float _oasisX, _oasisY, _pyrX;
        private readonly (float X, float Y, float S)[] _scrub;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            _hy = H * (Portrait ? 0.5f : 0.52f);
            _sky = Own(new SkyLayer(R, L, W, 0, _hy + S * 0.05f, S, v.Weather == Weather.Cloudy ? 0.8 : 0.5, R.Int(3, 7)));
            LightX = _sky.SunX;
            float z = Zoom;
            int n = 4;
            _dunes = new SKPath[n];
            _duneLit = new SKColor[n];
            _duneShade = new SKColor[n];
            var sand = V.Palette switch { 0 => 0xe8b870u, 1 => 0xf0c888u, 2 => 0xd89a60u, _ => 0xe8a870u };
            for (int i = 0; i < n; i++)
            {
                float baseY = _hy + (H - _hy) * (0.04f + 0.26f * i);
                _dunes[i] = Ridge(-W * 0.4f + Cam(0.3f + 0.2f * i), W * 1.4f + Cam(0.3f + 0.2f * i), baseY, S * (0.04f + 0.025f * i), H + 2, 1 + (i + 1) % 3, detail: 0.25);
                _duneLit[i] = Lit(Kit.Mix(Kit.Rgb(sand), L.Horizon, 0.4 - 0.1 * i));
                _duneShade[i] = Kit.Scale(_duneLit[i], 0.72);
            }
            _trackY = _hy + (H - _hy) * (Portrait ? 0.5f : 0.62f);
            _camels = Math.Max(3, (int)Math.Round((W + 2.4f * S * 0.22f * z) / (S * 0.22f * z * 1.5f)));
            _camelS = S * 0.22f * z;
            _dir = R.Chance(0.5) ? 1 : -1;
            _phase = (float)R.Range(0, 1);
            _sand = new (float, float, float, int, float)[(int)(W * H / (S * S) * 30)];
            for (int i = 0; i < _sand.Length; i++)
                _sand[i] = ((float)R.Range(0, W), _hy + (float)R.Range(0, 1) * (H - _hy), S * (float)R.Range(0.02, 0.06), R.Int(1, 3), (float)R.Range(0, 1));
            _oasisX = W * (float)R.Range(0.1, 0.9);
            _oasisY = _hy + (H - _hy) * 0.2f;
            _pyrX = W * (float)R.Range(0.15, 0.85);
            _scrub = new (float, float, float)[(int)(W / S * 10)];
            for (int i = 0; i < _scrub.Length; i++)
                _scrub[i] = ((float)R.Range(0, W), _hy + (float)R.Range(0.3, 1) * (H - _hy), S * (float)R.Range(0.01, 0.025));
        }

        protected override void Backdrop(SKCanvas c)
        {
            _sky.DrawBack(c, Fill);
            Rect(c, 0, _hy, W, H, _duneShade[0]);
            // Pyramids on the horizon.
            for (int i = 0; i < 3; i++)
            {
                float ps = S * (0.12f - 0.03f * i) * Zoom, px = _pyrX + i * ps * 1.1f, py = _hy + S * 0.03f;
                P.Reset();
                P.MoveTo(px - ps, py);
                P.LineTo(px, py - ps * 0.75f);
                P.LineTo(px + ps, py);
                P.Close();
                FillPath(c, P, Kit.Mix(Lit(0xd0a060), L.Horizon, 0.45));
                P.Reset();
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
                c.Save();
                c.ClipPath(_dunes[i], antialias: true);
                var b = _dunes[i].Bounds;
                c.Save();
                c.Translate(LightX < W / 2 ? -S * 0.12f : S * 0.12f, S * 0.03f);
                FillPath(c, _dunes[i], _duneLit[i]);
                c.Restore();
                Stroke.StrokeWidth = Math.Max(1, S * 0.002f);
                Stroke.Color = Kit.Scale(_duneLit[i], 0.85).WithAlpha(120);
                for (int k = 0; k < 14; k++)
                {
                    float y = b.Top + S * 0.03f + k * S * 0.025f, x0 = (float)rr.Range(-0.2, 1) * W;
                    P.Reset();
                    P.MoveTo(x0, y);
                    P.QuadTo(x0 + S * 0.1f, y - S * 0.01f, x0 + S * 0.2f, y + S * 0.005f);
                    c.DrawPath(P, Stroke);
                }
                c.Restore();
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
                P.LineTo(litLeft ? x + r * 0.7f : x - r * 0.8f, litLeft ? y - r * 0.6f : y - r * 0.7f);
                P.LineTo(litLeft ? x + r * 1.1f : x - r * 1.2f, y);
                P.LineTo(x, y);
                P.Close();
                FillPath(c, P, SKColors.Black.WithAlpha(60));
                if (fr.Chance(0.5))
                {
                    Stroke.Color = Lit(0x8a7a40);
                    Stroke.StrokeWidth = Math.Max(1, r * 0.08f);
                    for (int k = -3; k <= 3; k++)
                        c.DrawLine(x + r * 1.6f, y, x + r * 1.6f + k * r * 0.25f, y - r * (0.9f - 0.1f * Math.Abs(k)), Stroke);
                }
            }
            // The caravan's track in the sand.
            for (float x = 0; x < W; x += S * 0.03f)
                Oval(c, x, _trackY + S * 0.01f + S * 0.005f * MathF.Sin(x * 0.05f), S * 0.008f, S * 0.003f, Kit.Scale(_duneLit[2], 0.8));
        }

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
            float tx = x + h * 0.1f * (k - 1), ty = y - h;
            for (int f = 0; f < 6; f++)
            {
                double a = Math.PI * (f / 5.0) + Math.PI;
                P.Reset();
                P.MoveTo(tx, ty);
                P.QuadTo(tx + (float)Math.Cos(a) * h * 0.3f, ty - h * 0.15f, tx + (float)Math.Cos(a) * h * 0.5f, ty + h * 0.15f + (float)Math.Abs(Math.Sin(a)) * h * 0.05f);
                c.DrawPath(P, Stroke);
            }
        }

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
                double p = ph + (i % 2 == 0 ? 0 : 0.5) + (i < 2 ? 0.25 : 0);
                float sw = s * 0.1f * Kit.Osc(t, 8, p);
                LineAt(c, lx, y - s * 0.5f, lx + sw * 0.5f, y - s * 0.25f, s * 0.06f, i % 2 == 0 ? body : dark);
                LineAt(c, lx + sw * 0.5f, y - s * 0.25f, lx + sw, y, s * 0.045f, i % 2 == 0 ? body : dark);
            }
            float bob = s * 0.015f * Kit.Osc(t, 16, ph);
            Oval(c, x, y - s * 0.58f + bob, s * 0.42f, s * 0.14f, body);
            Circle(c, x - k * s * 0.02f, y - s * 0.7f + bob, s * 0.17f, body);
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
            _sky.DrawFront(c, t, Fill, Stroke, Img);
            // Heat shimmer over the far dunes: faint bands sliding.
            for (int i = 0; i < 4; i++)
            {
                float y = _hy + S * (0.01f + 0.015f * i);
                float x = W * Kit.Lap(t, 1, i * 0.3) - W * 0.5f;
                Rect(c, x, y, x + W * 0.5f, y + S * 0.004f, Kit.Alpha(L.Horizon, 0.3));
                Rect(c, x + W, y, x + W * 1.5f, y + S * 0.004f, Kit.Alpha(L.Horizon, 0.3));
            }
            // The caravan walking along the track; one lap per loop, camels spaced along.
            // Camels spaced evenly round the loop, so the string of them never runs out.
            float margin = _camelS * 1.2f, span = W + 2 * margin;
            for (int i = 0; i < _camels; i++)
            {
                float x = Kit.Cross(t, _dir, _phase + (double)i / _camels, W, margin);
                Camel(c, x, _trackY, _camelS, _dir, t, i * 0.17, i % 2 == 0);
            }
            // Sand blowing along the ground.
            Stroke.StrokeWidth = Math.Max(1, S * 0.002f);
            Stroke.Color = Kit.Alpha(Kit.Mix(_duneLit[1], SKColors.White, 0.3), 0.35);
            foreach (var (x0, y, len, laps, ph) in _sand)
            {
                float x = Kit.Cross(t, laps, ph + x0 / W, W, len);
                c.DrawLine(x, y, x + len, y - len * 0.05f, Stroke);
            }
        }
    }
}
