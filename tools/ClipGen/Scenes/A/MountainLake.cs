/*
 * Draws an animated mountain lake, with one scene instance per variant and frame size. The
 * constructor settles the shapes, colours and places, and the drawing methods only read them.
 * Backdrop paints the land twice, upright and flipped about the waterline, tints the flipped copy
 * with translucent water, then adds the island and the near shore. Draw lays the moving things
 * over that for a time t: sky, glints, boats, reeds, campfire and weather. The base scene's path P
 * and paint Stroke are shared scratch objects that each step sets up again.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>
/// Mountain lake: snow-capped peaks, a pine shore with a cabin and a wooded island mirrored in
/// still water, a glitter path under the sun or moon, rowing boats, a jetty and a camp on the
/// near shore, reeds.
/// </summary>
internal sealed class MountainLake : SceneFamily
{
    public override string Name => "mountain-lake";
    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;
    public override string Title(SceneVariant v) => $"Mountain lake in {v.Season.ToString().ToLowerInvariant()}, {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : Scene
    {
        /// <summary>
        /// The y of the far waterline. It is the foot of the mountains and the axis of the
        /// reflection, so both must keep using this one value.
        /// </summary>
        private readonly float _hy;
        private readonly Sky _sky;
        private readonly SKPath _far, _near, _snow;
        private readonly SKShader _farSh, _nearSh, _waterSh, _shoreSh;
        /// <summary>
        /// Kind 1 is a round tree and 0 a pine. H is the tree's height.
        /// </summary>
        private readonly (float X, float H, int Kind, float Ph)[] _pines;
        private readonly Glints _glints;
        private readonly (float X, float Y, float H, float Ph)[] _reeds;
        private readonly (float X, float Y, float R)[] _rocks;
        private readonly Precipitation _weather;
        private readonly SKColor _pineCol, _autumnCol, _reedCol;
        private readonly float _boatY, _boatPh;
        private readonly int _boatLaps;
        private readonly Glints _glitter;
        private readonly float _cabinX, _islandX, _islandY, _islandW, _jettyX, _tentX;
        private readonly (float Dx, float H)[] _islandPines;

        /// <summary>
        /// R is read in a fixed sequence, so an added or moved call changes the elements that
        /// follow it for the same variant.
        /// </summary>
        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            _hy = H * (Portrait ? 0.5f : 0.56f);
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _hy), L, S, R.Int(3, 7) > 0, (float)(v.Weather == Weather.Cloudy ? 0.9 : 0.45)));
            float z = Zoom;
            _far = Ridge(-W * 0.1f + Cam(0.3f), W * 1.1f + Cam(0.3f), _hy - S * 0.26f * z, S * 0.2f * z, _hy, 2, peaks: true);
            // The near range takes a different camera shift from the far one, so the two slide
            // against each other between camera settings.
            _near = Ridge(-W * 0.1f + Cam(0.6f), W * 1.1f + Cam(0.6f), _hy - S * 0.12f * z, S * 0.13f * z, _hy, 3, peaks: true);
            // Snow caps: the far range's upper part, clipped by a wavy snow line.
            _snow = Ridge(-W * 0.1f, W * 1.1f, _hy - S * 0.3f * z, S * 0.035f, _hy - S * 0.3f * z - S * 0.5f, 9);
            var rock = V.Palette switch { 0 => 0x6a7890u, 1 => 0x7a6e80u, 2 => 0x5e7a78u, _ => 0x80786au };
            // The gradients are made once here and reused, as Land runs twice for each backdrop.
            _farSh = Own(Kit.Vertical(_hy - S * 0.5f * z, _hy, Lit(Colours.Mix(Colours.Rgb(rock), L.Horizon, 0.3)), Lit(Colours.Mix(Colours.Rgb(rock), L.Horizon, 0.55))));
            _nearSh = Own(Kit.Vertical(_hy - S * 0.3f * z, _hy, Lit(Colours.Scale(Colours.Rgb(rock), 0.75)), Lit(Colours.Scale(Colours.Rgb(rock), 0.55))));
            // Both ends must stay translucent, or the reflection painted beneath would be hidden.
            // The rise from 0.35 to 0.75 makes it fade towards the viewer.
            _waterSh = Own(Kit.Vertical(_hy, H, Colours.Alpha(Lit(0x1d4a6a), 0.35), Colours.Alpha(Lit(0x0e2a40), 0.75)));
            bool winter = v.Season == Season.Winter;
            _pineCol = Lit(winter ? 0x3e5a50u : 0x24503au);
            _autumnCol = Lit(v.Season == Season.Autumn ? 0xd0782au : v.Season == Season.Spring ? 0x7ab04au : 0x3a6a30u);
            _reedCol = Lit(winter ? 0xb0a890u : v.Season == Season.Autumn ? 0xb08a40u : 0x5a8a3au);
            int n = (int)(W / (S * 0.03f));
            _pines = new (float, float, int, float)[n];
            // Trees stray at most 0.3 of a slot from their place, so neighbours keep their order
            // and at least 0.4 of a slot between them.
            for (int i = 0; i < n; i++)
                _pines[i] = (W * (i + (float)R.Range(-0.3, 0.3)) / n, S * (float)R.Range(0.05, 0.11) * z, R.Chance(0.25) ? 1 : 0, (float)R.Range(0, 1));
            // Backdrop and Draw work out this same 0.9 H again for the shore, jetty, tent and
            // fire. Change all of them together, or these will no longer meet the reeds, rocks and
            // glints placed here.
            float shoreTop = H * 0.9f;
            _shoreSh = Own(Kit.Vertical(shoreTop, H, Lit(winter ? 0xe8eef4u : 0x4a6a30u), Lit(winter ? 0xc8d0dcu : 0x2e4a20u)));
            // The count follows the water's area. In a landscape frame with W = 1.5 S and H = S,
            // the water is 0.34 S high and gets 45 glints.
            _glints = new Glints(R, 0, W, _hy + S * 0.01f, shoreTop, S, (int)(W * (shoreTop - _hy) / (S * S) * 90));
            _reeds = new (float, float, float, float)[(int)(W / S * 40)];
            for (int i = 0; i < _reeds.Length; i++)
                _reeds[i] = ((float)R.Range(0, W), shoreTop + (float)R.Range(-0.01, 0.05) * S, S * (float)R.Range(0.06, 0.14), (float)R.Range(0, 1));
            _rocks = new (float, float, float)[R.Int(4, 8)];
            for (int i = 0; i < _rocks.Length; i++)
                _rocks[i] = ((float)R.Range(0, W), shoreTop + (float)R.Range(0.02, 0.09) * S, S * (float)R.Range(0.02, 0.05));
            _weather = Own(Precipitation.Over(R, v.Weather, new SKRect(0, 0, W, H), S, v.Weather == Weather.Snow ? SKColors.White : Colours.Rgb(0xd8e4f0)));
            _boatY = _hy + (shoreTop - _hy) * (float)R.Range(0.3, 0.6);
            _boatPh = (float)R.Range(0, 1);
            // The sign is the direction of travel. Draw also uses it to put the wake behind the
            // boat.
            _boatLaps = R.Chance(0.5) ? 1 : -1;
            LightX = _sky.Sun.X;
            // Glitter path: glints gathered in a widening column under the sun or moon.
            _glitter = new Glints(R, _sky.Sun.X - S * 0.12f, _sky.Sun.X + S * 0.12f, _hy + S * 0.02f, shoreTop, S, 34);
            // Landmarks at seeded places, so each part of the shore and the water has its own shape.
            var d = new Rng(v.Seed ^ 0x1A4EUL);
            // Landmarks use their own generator d, so changing them leaves the values drawn from R
            // as they were.
            _islandX = W * (float)d.Range(0.2, 0.8);
            // The cabin goes into the half of the frame without the island: 0.55 W to 0.9 W when
            // the island is on the left, otherwise 0.1 W to 0.45 W.
            _cabinX = W * (float)(_islandX < W / 2 ? d.Range(0.55, 0.9) : d.Range(0.1, 0.45));
            _islandY = _hy + (shoreTop - _hy) * (float)d.Range(0.08, 0.14);
            _islandW = S * (float)d.Range(0.22, 0.34) * z;
            _islandPines = new (float, float)[d.Int(4, 7)];
            // Pines keep within 0.35 of the width from the island's centre, inside its outline,
            // which ends at 0.5.
            for (int i = 0; i < _islandPines.Length; i++)
                _islandPines[i] = (_islandW * (float)d.Range(-0.35, 0.35), S * (float)d.Range(0.05, 0.1) * z);
            bool jettyLeft = d.Chance(0.5);
            _jettyX = W * (float)(jettyLeft ? d.Range(0.12, 0.3) : d.Range(0.7, 0.88));
            // The tent takes the side opposite the jetty, so the two never overlap on the shore.
            _tentX = W * (float)(jettyLeft ? d.Range(0.62, 0.8) : d.Range(0.2, 0.38));
            // Must follow the building of both ridges. The test is true for points inside either
            // mountain range, where a star would show in front of rock.
            _sky.HideStars((x, y) => _far.Contains(x, y) || _near.Contains(x, y));
        }

        /// <summary>
        /// Backdrop calls this twice, and the copies must match to pass as a reflection. It
        /// therefore takes what it draws from fields and draws no random values.
        /// </summary>
        private void Land(SKCanvas c)
        {
            _sky.Bake(c, S);
            FillPath(c, _far, _farSh);
            c.Save();
            // The clip limits the snow to the far range. It has to be lifted before the near range
            // and the trees, which would otherwise be cut to the far outline.
            c.ClipPath(_far, antialias: true);
            FillPath(c, _snow, Lit(0xf4f6fa));
            c.Restore();
            FillPath(c, _near, _nearSh);
            // The second value, named ph here, is the tree's height and not its phase.
            foreach (var (x, ph, kind, p) in _pines)
            {
                if (kind == 1)
                    RoundTree(c, x, _hy + S * 0.004f, ph * 0.8f, _autumnCol, 0);
                else
                    Pine(c, x, _hy + S * 0.004f, ph, _pineCol, 0);
            }
            // A log cabin on the far shore, its windows lit after dark.
            float cs = S * 0.035f * Zoom, cy = _hy + S * 0.004f;
            Rect(c, _cabinX - cs, cy - cs * 0.8f, _cabinX + cs, cy, Lit(0x8a5a36));
            P.Reset();
            P.MoveTo(_cabinX - cs * 1.2f, cy - cs * 0.75f);
            P.LineTo(_cabinX, cy - cs * 1.5f);
            P.LineTo(_cabinX + cs * 1.2f, cy - cs * 0.75f);
            P.Close();
            FillPath(c, P, V.Season == Season.Winter ? Lit(0xf0f4f8) : Lit(0x5a3424));
            // Lit windows skip Lit, so the scene's light does not change their glow. By day the
            // panes are a dark colour that does go through it.
            var lamp = Night || V.Time == TimeOfDay.Sunset ? Colours.Rgb(0xffc860) : Lit(0x3a4050);
            Rect(c, _cabinX - cs * 0.7f, cy - cs * 0.55f, _cabinX - cs * 0.3f, cy - cs * 0.25f, lamp);
            Rect(c, _cabinX + cs * 0.3f, cy - cs * 0.55f, _cabinX + cs * 0.7f, cy - cs * 0.25f, lamp);
            if (Night)
                Soft(c, _cabinX, cy - cs * 0.4f, cs * 2.2f, cs * 1.4f, Colours.Rgb(0xffb050).WithAlpha(70));
        }

        /// <summary>The wooded island, drawn upright or mirrored about its waterline.</summary>
        private void Island(SKCanvas c)
        {
            // Draws only the upright form, rising from _islandY. Backdrop flips the canvas to get
            // the mirrored one.
            float iw = _islandW, y = _islandY;
            P.Reset();
            P.MoveTo(_islandX - iw * 0.5f, y);
            P.CubicTo(_islandX - iw * 0.3f, y - iw * 0.14f, _islandX + iw * 0.25f, y - iw * 0.16f, _islandX + iw * 0.5f, y);
            P.Close();
            FillPath(c, P, Lit(0x5e5a58));
            Oval(c, _islandX - iw * 0.05f, y - iw * 0.08f, iw * 0.3f, iw * 0.05f, Lit(V.Season == Season.Winter ? 0xe8eef4u : 0x4a6a34u));
            foreach (var (dx, ph) in _islandPines)
                Pine(c, _islandX + dx, y - iw * 0.07f, ph, Colours.Scale(_pineCol, 0.9), 0);
        }

        protected override void Backdrop(SKCanvas c)
        {
            Land(c);
            // Mirror image in the lake, then the water's own colour over it.
            c.Save();
            // The clip is set before the flip, so it is in plain frame coordinates and keeps the
            // mirrored land below the waterline.
            c.ClipRect(new SKRect(0, _hy, W, H));
            // Together with the negative scale this maps y to 2 * _hy - y. With _hy at 560, a peak
            // at 500 lands at 620.
            c.Translate(0, 2 * _hy);
            c.Scale(1, -1);
            Land(c);
            c.Restore();
            c.Save();
            // The island stands nearer than the far shore, so its reflection turns about its own
            // waterline. Using _hy here would part it from its base.
            c.Translate(0, 2 * _islandY);
            c.Scale(1, -1);
            Island(c);
            c.Restore();
            // The tint goes over both reflections but comes before the upright island, which must
            // keep its full colour.
            Rect(c, 0, _hy, W, H, _waterSh);
            Island(c);
            Rect(c, 0, _hy, W, _hy + Math.Max(1, S * 0.003f), Colours.Alpha(L.Horizon, 0.6));
            float shoreTop = H * 0.9f;
            P.Reset();
            P.MoveTo(0, H);
            P.LineTo(0, shoreTop + S * 0.02f);
            // Thirteen points along a sine give the bank an uneven edge, up to 0.02 S either side
            // of shoreTop. The seed shifts the wave, so its shape varies between scenes.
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
            // A wooden jetty running out from the near shore, posts standing in the water.
            float jTop = shoreTop - (shoreTop - _hy) * 0.13f, jw = S * 0.14f;
            var plank = Lit(0xa07a50);
            for (int i = 0; i < 4; i++)
            {
                // Post pairs spread from 0.385 jw to 0.55 jw off centre as they come nearer,
                // roughly following the deck's edges. The deck is painted after them and covers
                // their tops.
                float py = Kit.Lerp(jTop, shoreTop + S * 0.02f, i / 3f), pw = jw * (0.7f + 0.3f * i / 3f);
                LineAt(c, _jettyX - pw * 0.55f, py, _jettyX - pw * 0.55f, py + S * 0.03f, Math.Max(1, S * 0.006f), Lit(0x5a4028));
                LineAt(c, _jettyX + pw * 0.55f, py, _jettyX + pw * 0.55f, py + S * 0.03f, Math.Max(1, S * 0.006f), Lit(0x5a4028));
            }
            P.Reset();
            P.MoveTo(_jettyX - jw * 0.35f, jTop);
            P.LineTo(_jettyX + jw * 0.35f, jTop);
            P.LineTo(_jettyX + jw * 0.55f, shoreTop + S * 0.03f);
            P.LineTo(_jettyX - jw * 0.55f, shoreTop + S * 0.03f);
            P.Close();
            FillPath(c, P, plank);
            for (int i = 1; i < 8; i++)
            {
                // The half width runs between the same two values as the deck's corners, so each
                // plank line ends at its edge. Starting at 1 and stopping at 7 leaves out both
                // ends.
                float py = Kit.Lerp(jTop, shoreTop + S * 0.03f, i / 8f), hw = jw * Kit.Lerp(0.35f, 0.55f, i / 8f);
                LineAt(c, _jettyX - hw, py, _jettyX + hw, py, Math.Max(1, S * 0.002f), Colours.Scale(plank, 0.75));
            }
            // A tent by the water.
            float ts = S * 0.07f, ty = shoreTop + S * 0.05f;
            P.Reset();
            P.MoveTo(_tentX - ts, ty);
            P.LineTo(_tentX, ty - ts * 0.9f);
            P.LineTo(_tentX + ts, ty);
            P.Close();
            FillPath(c, P, Lit(V.Palette % 2 == 0 ? 0xd06a30u : 0x3a8a7au));
            // The dark opening shares the tent's peak and ground line and must be filled after the
            // cloth.
            P.Reset();
            P.MoveTo(_tentX - ts * 0.25f, ty);
            P.LineTo(_tentX, ty - ts * 0.9f);
            P.LineTo(_tentX + ts * 0.25f, ty);
            P.Close();
            FillPath(c, P, Lit(0x3a2a20));
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            _sky.Draw(c, t);
            // Glints over the lake, and the glitter path under the sun or moon.
            _glints.Draw(c, t, Stroke, Colours.Alpha(Colours.Mix(L.Horizon, SKColors.White, 0.5), 0.7));
            // Drawn after the general glints, so the brighter column under the sun or moon lies on
            // top.
            _glitter.Draw(c, t, Stroke, Colours.Alpha(Colours.Mix(L.Sun, SKColors.White, 0.3), 0.9), 1.4f);

            // Two rowing boats crossing the lake half a loop apart, oars turning, with a wake.
            for (int boat = 0; boat < 2; boat++)
            {
                float bx = Kit.Cross(t, _boatLaps, _boatPh + 0.5 * boat, W, S * 0.15f);
                // The second boat is three quarters the size and 40% of the way up to the far
                // shore, which sets it farther off. With _hy at 560 and _boatY at 700 it floats at
                // 644 before bobbing.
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
                // Sway scales with height, so tall reeds move more. The root stays fixed, and the
                // seed head below uses the same offset to stay on the tip.
                float sway = Kit.Osc(t, 2, ph) * hh * 0.15f;
                P.Reset();
                P.MoveTo(x, y);
                P.QuadTo(x, y - hh * 0.6f, x + sway, y - hh);
                Stroke.Color = _reedCol;
                c.DrawPath(P, Stroke);
                Oval(c, x + sway, y - hh, S * 0.004f, S * 0.012f, Lit(0x6a4a2a));
            }
            // Campfire beside the tent: a flame breathing slowly and its glow.
            float fx = _tentX + S * 0.12f * (_tentX < W / 2 ? 1 : -1), fy = H * 0.9f + S * 0.06f, flame = S * 0.025f * (1 + 0.25f * Kit.Osc(t, 2));
            // The fire sits 0.12 S from the tent on the side towards the middle of the frame. Its
            // glow goes down first, under logs and flame, and is stronger at night.
            Soft(c, fx, fy - flame * 0.5f, S * 0.08f, S * 0.05f, Colours.Rgb(0xffa040).WithAlpha((byte)(Night ? 120 : 50)));
            LineAt(c, fx - S * 0.02f, fy, fx + S * 0.02f, fy - S * 0.005f, S * 0.008f, Lit(0x5a3a22));
            P.Reset();
            P.MoveTo(fx - flame * 0.45f, fy);
            P.QuadTo(fx - flame * 0.3f, fy - flame * 0.8f, fx + flame * 0.1f * Kit.Osc(t, 1, 0.2), fy - flame * 1.4f);
            P.QuadTo(fx + flame * 0.35f, fy - flame * 0.7f, fx + flame * 0.45f, fy);
            P.Close();
            FillPath(c, P, Colours.Rgb(0xffb040));
            // Comes last, so rain or snow falls in front of everything else.
            _weather.Draw(c, t);
        }
    }
}
