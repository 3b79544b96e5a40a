using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>Mountain lake: snow-capped peaks and a pine shore mirrored in still water, a rowing boat, reeds.</summary>
internal sealed class MountainLake : SceneFamily
{
    public override string Name => "mountain-lake";
    public override string Title(SceneVariant v) => $"Mountain lake in {v.Season.ToString().ToLowerInvariant()}, {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : Scene
    {
        private readonly float _hy;
        private readonly SkyLayer _sky;
        private readonly SKPath _far, _near, _snow;
        private readonly SKShader _farSh, _nearSh, _waterSh, _shoreSh;
        private readonly (float X, float H, int Kind, float Ph)[] _pines;
        private readonly Glints _glints;
        private readonly (float X, float Y, float H, float Ph)[] _reeds;
        private readonly (float X, float Y, float R)[] _rocks;
        private readonly WeatherLayer _weather;
        private readonly SKColor _pineCol, _autumnCol, _reedCol;
        private readonly float _boatY, _boatPh;
        private readonly int _boatLaps;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            _hy = H * (Portrait ? 0.5f : 0.56f);
            _sky = Own(new SkyLayer(R, L, W, 0, _hy, S, v.Weather == Weather.Cloudy ? 0.9 : 0.45, R.Int(3, 7)));
            float z = Zoom;
            _far = Ridge(-W * 0.1f + Cam(0.3f), W * 1.1f + Cam(0.3f), _hy - S * 0.26f * z, S * 0.2f * z, _hy, 2, peaks: true);
            _near = Ridge(-W * 0.1f + Cam(0.6f), W * 1.1f + Cam(0.6f), _hy - S * 0.12f * z, S * 0.13f * z, _hy, 3, peaks: true);
            // Snow caps: the far range's upper part, clipped by a wavy snow line.
            _snow = Ridge(-W * 0.1f, W * 1.1f, _hy - S * 0.3f * z, S * 0.035f, _hy - S * 0.3f * z - S * 0.5f, 9);
            var rock = V.Palette switch { 0 => 0x6a7890u, 1 => 0x7a6e80u, 2 => 0x5e7a78u, _ => 0x80786au };
            _farSh = Own(Kit.Vertical(_hy - S * 0.5f * z, _hy, Lit(Kit.Mix(Kit.Rgb(rock), L.Horizon, 0.3)), Lit(Kit.Mix(Kit.Rgb(rock), L.Horizon, 0.55))));
            _nearSh = Own(Kit.Vertical(_hy - S * 0.3f * z, _hy, Lit(Kit.Scale(Kit.Rgb(rock), 0.75)), Lit(Kit.Scale(Kit.Rgb(rock), 0.55))));
            _waterSh = Own(Kit.Vertical(_hy, H, Kit.Alpha(Lit(0x1d4a6a), 0.35), Kit.Alpha(Lit(0x0e2a40), 0.75)));
            bool winter = v.Season == Season.Winter;
            _pineCol = Lit(winter ? 0x3e5a50u : 0x24503au);
            _autumnCol = Lit(v.Season == Season.Autumn ? 0xd0782au : v.Season == Season.Spring ? 0x7ab04au : 0x3a6a30u);
            _reedCol = Lit(winter ? 0xb0a890u : v.Season == Season.Autumn ? 0xb08a40u : 0x5a8a3au);
            int n = (int)(W / (S * 0.03f));
            _pines = new (float, float, int, float)[n];
            for (int i = 0; i < n; i++)
                _pines[i] = (W * (i + (float)R.Range(-0.3, 0.3)) / n, S * (float)R.Range(0.05, 0.11) * z, R.Chance(0.25) ? 1 : 0, (float)R.Range(0, 1));
            float shoreTop = H * 0.9f;
            _shoreSh = Own(Kit.Vertical(shoreTop, H, Lit(winter ? 0xe8eef4u : 0x4a6a30u), Lit(winter ? 0xc8d0dcu : 0x2e4a20u)));
            _glints = new Glints(R, 0, W, _hy + S * 0.01f, shoreTop, S, (int)(W * (shoreTop - _hy) / (S * S) * 90));
            _reeds = new (float, float, float, float)[(int)(W / S * 40)];
            for (int i = 0; i < _reeds.Length; i++)
                _reeds[i] = ((float)R.Range(0, W), shoreTop + (float)R.Range(-0.01, 0.05) * S, S * (float)R.Range(0.06, 0.14), (float)R.Range(0, 1));
            _rocks = new (float, float, float)[R.Int(4, 8)];
            for (int i = 0; i < _rocks.Length; i++)
                _rocks[i] = ((float)R.Range(0, W), shoreTop + (float)R.Range(0.02, 0.09) * S, S * (float)R.Range(0.02, 0.05));
            _weather = new WeatherLayer(R, v.Weather, W, H, S, v.Weather == Weather.Snow ? SKColors.White : Kit.Rgb(0xd8e4f0));
            _boatY = _hy + (shoreTop - _hy) * (float)R.Range(0.3, 0.6);
            _boatPh = (float)R.Range(0, 1);
            _boatLaps = R.Chance(0.5) ? 1 : -1;
            LightX = _sky.SunX;
            _sky.HideStars((x, y) => _far.Contains(x, y) || _near.Contains(x, y));
        }

        private void Land(SKCanvas c)
        {
            _sky.DrawBack(c, Fill);
            FillPath(c, _far, _farSh);
            c.Save();
            c.ClipPath(_far, antialias: true);
            FillPath(c, _snow, Lit(0xf4f6fa));
            c.Restore();
            FillPath(c, _near, _nearSh);
            foreach (var (x, ph, kind, p) in _pines)
            {
                if (kind == 1)
                    RoundTree(c, x, _hy + S * 0.004f, ph * 0.8f, _autumnCol, 0);
                else
                    Pine(c, x, _hy + S * 0.004f, ph, _pineCol, 0);
            }
        }

        protected override void Backdrop(SKCanvas c)
        {
            Land(c);
            // Mirror image in the lake, then the water's own colour over it.
            c.Save();
            c.ClipRect(new SKRect(0, _hy, W, H));
            c.Translate(0, 2 * _hy);
            c.Scale(1, -1);
            Land(c);
            c.Restore();
            Rect(c, 0, _hy, W, H, _waterSh);
            Rect(c, 0, _hy, W, _hy + Math.Max(1, S * 0.003f), Kit.Alpha(L.Horizon, 0.6));
            float shoreTop = H * 0.9f;
            P.Reset();
            P.MoveTo(0, H);
            P.LineTo(0, shoreTop + S * 0.02f);
            for (int i = 0; i <= 12; i++)
                P.LineTo(W * i / 12f, shoreTop + S * 0.02f * (float)Math.Sin(i * 1.7 + V.Seed % 7));
            P.LineTo(W, H);
            P.Close();
            FillPath(c, P, _shoreSh);
            foreach (var (x, y, r) in _rocks)
            {
                Oval(c, x, y, r * 1.3f, r * 0.8f, Lit(0x6a6a70));
                Oval(c, x - r * 0.3f, y - r * 0.3f, r * 0.6f, r * 0.35f, Lit(0x9a9aa0));
            }
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            _sky.DrawFront(c, t, Fill, Stroke, Img);
            // Clouds mirrored in the lake as soft pale patches moving with them.
            _glints.Draw(c, t, Stroke, Kit.Alpha(Kit.Mix(L.Horizon, SKColors.White, 0.5), 0.7));

            // Two rowing boats crossing the lake half a loop apart, oars turning, with a wake.
            for (int boat = 0; boat < 2; boat++)
            {
                float bx = Kit.Cross(t, _boatLaps, _boatPh + 0.5 * boat, W, S * 0.15f);
                float bs = S * 0.07f * Zoom * (boat == 0 ? 1 : 0.75f), by = _boatY + (boat == 0 ? 0 : -(_boatY - _hy) * 0.4f) + S * 0.004f * Kit.Osc(t, 3, boat * 0.3);
                Soft(c, bx - _boatLaps * bs * 1.2f, by + bs * 0.12f, bs * 1.6f, bs * 0.12f, SKColors.White.WithAlpha(70));
                P.Reset();
                P.MoveTo(bx - bs, by - bs * 0.18f);
                P.LineTo(bx + bs, by - bs * 0.18f);
                P.QuadTo(bx + bs * 0.7f, by + bs * 0.15f, bx, by + bs * 0.16f);
                P.QuadTo(bx - bs * 0.7f, by + bs * 0.15f, bx - bs, by - bs * 0.18f);
                FillPath(c, P, Lit(0x9a4a2a));
                Rect(c, bx - bs, by - bs * 0.22f, bx + bs, by - bs * 0.15f, Lit(0xd8b080));
                Circle(c, bx, by - bs * 0.42f, bs * 0.14f, Lit(0xf0c8a0));
                Rect(c, bx - bs * 0.16f, by - bs * 0.32f, bx + bs * 0.16f, by - bs * 0.15f, Lit(V.Palette % 2 == 0 ? 0xd04030u : 0x3060c0u));
                float oar = Kit.Osc(t, 6) * bs * 0.5f;
                LineAt(c, bx - oar * 0.3f, by - bs * 0.25f, bx - oar, by + bs * 0.15f, bs * 0.05f, Lit(0x7a5030));
            }

            // Reeds on the shore.
            Stroke.StrokeWidth = Math.Max(1.5f, S * 0.004f);
            foreach (var (x, y, hh, ph) in _reeds)
            {
                float sway = Kit.Osc(t, 2, ph) * hh * 0.15f;
                P.Reset();
                P.MoveTo(x, y);
                P.QuadTo(x, y - hh * 0.6f, x + sway, y - hh);
                Stroke.Color = _reedCol;
                c.DrawPath(P, Stroke);
                Oval(c, x + sway, y - hh, S * 0.004f, S * 0.012f, Lit(0x6a4a2a));
            }
            _weather.Draw(c, t, Fill, Stroke, Img);
        }
    }
}
