/*
 * Paints a looping winter village in two stages. The constructor takes draws from the scene's
 * random stream R and fixes the places, sizes and colours of what both stages share, so the order
 * of its draws decides the picture. Backdrop then paints what stands still, from far to near, and
 * takes its extra variation from generators of its own made from V.Seed. Draw lays the moving
 * parts over that: sky, smoke, skaters and falling snow. House and pond measures are read in both
 * stages, so a change to how a house or the ice is painted must be matched where smoke and skaters
 * are placed.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>
/// Winter village: snowy cottages with smoking chimneys and lit windows, a church, pines, skaters
/// on a frozen pond, falling snow. A bank of snow clouds, thick in places and thin in others,
/// hangs along the top of the sky, snow-capped mountains of different heights rise behind the
/// village, the windows glow in different warm tones (a few dark), so the houses differ, and
/// lamp posts in the near snow throw pools of warm light out of the daylight.
/// </summary>
internal sealed class WinterVillage : SceneFamily
{
    public override string Name => "winter-village";
    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;
    public override string Title(SceneVariant v) => $"Snowy village {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// X is the left edge and Y the ground line, so the walls run up from Y to Y - H. Chimney is
    /// the left edge of the chimney as a fraction of W. Wall and Roof already hold lit colours and
    /// must not go through Lit again.
    /// </summary>
    private sealed record House(float X, float Y, float W, float H, SKColor Wall, SKColor Roof, int Windows, float Chimney);

    private sealed class Instance : Scene
    {
        /// <summary>
        /// Height of the horizon. Depth on the ground is written as a fraction of H - _hy below it:
        /// 0 is the far hill, 1 the bottom edge of the frame.
        /// </summary>
        private readonly float _hy;
        private readonly Sky _sky;
        private readonly SKPath _hill1, _hill2, _mountains, _caps;
        private readonly List<House> _houses = [];
        /// <summary>
        /// Sorted by foot (Y) once the constructor is done, so painting in array order puts near
        /// trees over far ones.
        /// </summary>
        private readonly (float X, float Y, float H)[] _pines;
        /// <summary>
        /// Runs parallel to _houses: entry i is the smoke of house i, and Draw pairs them by index.
        /// </summary>
        private readonly Smoke[] _smokes;
        private readonly Smoke _smoke;
        private readonly Precipitation _snow, _snowNear;
        private readonly float _pondX, _pondY, _pondRx, _pondRy;
        /// <summary>
        /// Laps is 1 or -1 and gives the direction of travel; Phase is where on the round the
        /// skater starts.
        /// </summary>
        private readonly (float Phase, int Laps, SKColor Coat, float Scale)[] _skaters;
        private readonly bool _lit;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            _hy = H * (Portrait ? 0.45f : 0.45f);
            _lit = V.Time != TimeOfDay.Noon;
            // The sky runs S * 0.1 past the horizon; the hills painted over it later cover the
            // overlap, so no gap can open between the sky and a dip in the crest.
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _hy + S * 0.1f), L, S, R.Int(0, 3) > 0, 0.55f));
            // Backdrop compares LightX with each object's x to choose the side for its shadow, so
            // this has to follow the making of the sky.
            LightX = _sky.Sun.X;
            float z = Zoom;
            // The ridges start and end a tenth of the width outside the frame, which leaves room
            // for the sideways shift from Cam. Its argument grows with nearness: 0.15 for the
            // mountains, 0.3 for the far hill and 0.6 for the near one.
            _hill1 = Ridge(-W * 0.1f + Cam(0.3f), W * 1.1f + Cam(0.3f), _hy, S * 0.06f, H + 2, 2);
            _hill2 = Ridge(-W * 0.1f + Cam(0.6f), W * 1.1f + Cam(0.6f), _hy + (H - _hy) * 0.28f, S * 0.05f, H + 2, 2, detail: 0.4);
            var walls = new[] { 0xc8503au, 0xe8d8b8u, 0x8a5a3au, 0x4a6a8au, 0xd8a040u, 0x6a8a5au };
            // Houses in two rows along the hills.
            for (int row = 0; row < 2; row++)
            {
                // Row 0 is the far one: higher up and at 0.75 scale against 1.1. It is added
                // first, and as houses are painted in list order the near row covers it.
                float y = _hy + (H - _hy) * (row == 0 ? 0.12f : 0.42f);
                float scale = (row == 0 ? 0.75f : 1.1f) * z;
                // Starting up to 5% left of the frame lets the first house be cut by the edge
                // instead of lining up with it.
                float x = W * (float)R.Range(-0.05, 0.1);
                while (x < W)
                {
                    float hw = S * (float)R.Range(0.12, 0.18) * scale, hh = hw * (float)R.Range(0.6, 0.85);
                    _houses.Add(new House(x, y + (float)R.Range(-0.02, 0.02) * S, hw, hh, Lit(walls[R.Int(0, walls.Length - 1)]), Lit(0x5a3a30), R.Int(1, 3), (float)R.Range(0.2, 0.75)));
                    // The step is at least 1.25 widths, which just fits the snowy eaves that stick
                    // out 0.1 of a width on both sides. In the tightest case a 0.12 house next to
                    // a 0.18 one has a gap of 0.03, and the eaves take 0.012 + 0.018 = 0.03.
                    x += hw * (float)R.Range(1.25, 1.9);
                }
            }
            // Plume size follows the house: a width of S * 0.15 gives the factor 1, and a house
            // twice as wide doubles it. The i * 0.31 gives each house a different last argument.
            _smokes = _houses.Select((hs, i) => new Smoke(6, 1, S * 0.22f * (hs.W / (S * 0.15f)), S * 0.07f, hs.W * 0.12f, i * 0.31)).ToArray();
            // The count grows with the shape of the frame: W / S of 1.78 gives 28 trees, before
            // those on the pond are taken out.
            _pines = new (float, float, float)[(int)(W / S * 16)];
            for (int i = 0; i < _pines.Length; i++)
            {
                float y = _hy + (H - _hy) * (float)R.Range(0.0, 0.95);
                // Height grows with depth for perspective: S * 0.06 at the horizon and S * 0.174
                // at 95% of the way down, both times the zoom.
                _pines[i] = ((float)R.Range(0, W), y, S * (0.06f + 0.12f * (y - _hy) / (H - _hy)) * z);
            }
            _pondX = W * (float)R.Range(0.3, 0.7);
            _pondY = _hy + (H - _hy) * 0.78f;
            _pondRx = Math.Min(W * 0.38f, S * 0.42f * z);
            _pondRy = (H - _hy) * 0.1f;
            // No trees on the ice.
            _pines = _pines.Where(p => Math.Pow((p.X - _pondX) / (_pondRx * 1.1), 2) + Math.Pow((p.Y - _pondY) / (_pondRy * 1.3), 2) > 1).ToArray();
            // The filter above tests the foot of a tree against an ellipse 1.1 times as wide and
            // 1.3 times as high as the pond, and keeps results over 1. A foot level with the
            // centre and one pond radius to the side gives 1 / 1.21 = 0.83 and is dropped. The
            // crown is not tested, so a tree in front may still reach up over the ice.
            Array.Sort(_pines, (p, q) => p.Y.CompareTo(q.Y));
            _smoke = new Smoke(7, 1, S * 0.25f, S * 0.08f, S * 0.022f, R.Range(0, 1));
            // Snow falls whatever the weather of the variant is; snowy weather only raises the
            // amount from 0.8 to 1.4.
            _snow = Own(Precipitation.Over(R, Weather.Snow, new SKRect(0, 0, W, H), S, SKColors.White, V.Weather == Weather.Snow ? 1.4 : 0.8));
            // A second, sparser layer with 1.8 times the unit size, which gives the snowfall
            // depth.
            _snowNear = Own(Precipitation.Over(R, Weather.Snow, new SKRect(0, 0, W, H), S * 1.8f, SKColors.White, 0.3));
            var coats = new[] { 0xd03030u, 0x3050c0u, 0x30a050u, 0xf0b020u, 0x9040b0u };
            _skaters = new (float, int, SKColor, float)[R.Int(3, 5)];
            // Seven in ten skaters go one way round and the others go against them. Laps has to
            // stay a whole number, or a skater would jump where the clip loops.
            for (int i = 0; i < _skaters.Length; i++)
                _skaters[i] = ((float)R.Range(0, 1), R.Chance(0.7) ? 1 : -1, Lit(coats[R.Int(0, coats.Length - 1)]), (float)R.Range(0.85, 1.15));
            // Far mountains behind the village, their snow line wavy; no stars in front of them.
            _mountains = Ridge(-W * 0.1f + Cam(0.15f), W * 1.1f + Cam(0.15f), _hy - S * 0.12f, S * 0.16f, _hy + 2, Math.Max(2, (int)(W / S * 2.5f)), peaks: true);
            // The other ridges are closed along a lower edge, but this one is closed at -S, above
            // the frame. Its shape is therefore everything over the wavy line, and intersecting it
            // with the mountains leaves just the peaks. It is needed only for that step and is
            // disposed at the end of the constructor.
            using var snowLine = Ridge(-W * 0.1f, W * 1.1f, _hy - S * 0.21f, S * 0.03f, -S, 5);
            // Op gives null when the path operation fails; the empty path then draws no caps, and
            // the mountains still appear.
            _caps = Own(_mountains.Op(snowLine, SKPathOp.Intersect) ?? new SKPath());
            // Draw paints the live part of the sky over the finished backdrop, so stars have to be
            // kept off the mountains here, once their path exists.
            _sky.HideStars((x, y) => _mountains.Contains(x, y));
        }

        /// <summary>
        /// Later shapes cover earlier ones, so the order of the calls is the depth order. The
        /// generators made here are seeded from V.Seed, so a repeated call paints the same picture
        /// and leaves R untouched.
        /// </summary>
        protected override void Backdrop(SKCanvas c)
        {
            _sky.Bake(c, S);
            var snowLit = Lit(0xf4f8fc);
            var snowShade = Lit(0xc8d4e4);
            // The clouds come before the mountains, so that a peak reaching up into the bank
            // stands in front of it.
            CloudBank(c, new Rng(V.Seed ^ 0xC10DUL));
            FillPath(c, _mountains, Colours.Mix(Lit(0x4a5a7a), L.Horizon, 0.3));
            FillPath(c, _caps, Colours.Mix(snowLit, L.Horizon, 0.2));
            // The two hill gradients run opposite ways: this one goes from shade at the crest to
            // light below, the near hill from light to shade, which keeps them apart in tone where
            // they meet.
            using (var sh = Kit.Vertical(_hy - S * 0.05f, H, Colours.Mix(snowShade, L.Horizon, 0.3), snowLit))
                FillPath(c, _hill1, sh);
            using (var sh = Kit.Vertical(_hy, H, snowLit, snowShade))
                FillPath(c, _hill2, sh);
            // The frozen pond.
            Oval(c, _pondX, _pondY, _pondRx * 1.04f, _pondRy * 1.15f, Lit(0xe0e8f0));
            // The ice is smaller than the pale oval beneath it by 4% across and 15% in height;
            // what is left showing is the snowy rim.
            Oval(c, _pondX, _pondY, _pondRx, _pondRy, Lit(0x9ac0d8));
            // Stroke is a shared paint, so its colour and width are set here before the arcs use
            // it.
            Stroke.Color = SKColors.White.WithAlpha(120);
            Stroke.StrokeWidth = Math.Max(1, S * 0.002f);
            var sr = new Rng(V.Seed ^ 0x1CE);
            for (int i = 0; i < 10; i++)
            {
                float a = (float)sr.Range(0, Math.PI * 2);
                // Multiplying by 57 turns radians roughly into the degrees DrawArc wants: a start
                // of pi becomes about 179. The scratches are 40 degree pieces of an ellipse 0.7
                // times the pond, close to the round the skaters take.
                c.DrawArc(new SKRect(_pondX - _pondRx * 0.7f, _pondY - _pondRy * 0.7f, _pondX + _pondRx * 0.7f, _pondY + _pondRy * 0.7f), a * 57, 40, false, Stroke);
            }
            // Church with a tall spire on the far hill.
            float cx = W * (float)sr.Range(0.2, 0.8), cy = _hy + (H - _hy) * 0.08f, cs = S * 0.1f * Zoom;
            // The church stands at 8% of the ground's depth, behind the far houses at about 12%,
            // which are painted later and may hide part of it. The body is 1.4 units wide and the
            // tower fills 1.4 to 1.9.
            Rect(c, cx, cy - cs, cx + cs * 1.4f, cy, Lit(0xe8dcc8));
            Rect(c, cx + cs * 1.4f, cy - cs * 1.8f, cx + cs * 1.9f, cy, Lit(0xe0d4c0));
            // P is one path used for every outline, so it must be emptied before a new shape is
            // begun.
            P.Reset();
            P.MoveTo(cx + cs * 1.35f, cy - cs * 1.8f);
            P.LineTo(cx + cs * 1.65f, cy - cs * 2.8f);
            P.LineTo(cx + cs * 1.95f, cy - cs * 1.8f);
            P.Close();
            FillPath(c, P, Lit(0x4a5a6a));
            P.Reset();
            P.MoveTo(cx - cs * 0.1f, cy - cs);
            P.LineTo(cx + cs * 0.7f, cy - cs * 1.5f);
            P.LineTo(cx + cs * 1.5f, cy - cs);
            P.Close();
            FillPath(c, P, snowLit);
            // Glowing panes use their colour as it stands and do not go through Lit as the walls
            // do, so the light of the hour does not tint them.
            for (int i = 0; i < 3; i++)
                Rect(c, cx + cs * (0.2f + 0.4f * i), cy - cs * 0.7f, cx + cs * (0.35f + 0.4f * i), cy - cs * 0.3f, _lit ? Colours.Rgb(0xffd27a) : Lit(0x5a6a8a));
            Circle(c, cx + cs * 1.65f, cy - cs * 1.45f, cs * 0.12f, Lit(0xf0e0a0));
            // One generator serves all houses in turn, so the windows of a house depend on how
            // many windows came before it in the list.
            var wr = new Rng(V.Seed ^ 0x3A11UL);
            foreach (var hs in _houses)
                DrawHouse(c, hs, snowLit, wr);
            foreach (var (x, y, h) in _pines)
            {
                // The shadow is shifted to the side away from the light: light to the left of the
                // tree pushes it right by a fifth of the height.
                Shadow(c, x + (LightX < x ? h * 0.2f : -h * 0.2f), y, h * 0.3f, h * 0.06f, 0.2);
                Pine(c, x, y, h, Lit(0x2a5040), 0);
                // Snow on the boughs.
                for (int k = 0; k < 3; k++)
                {
                    // The three tufts get narrower going up as the tree does: k = 0 lies 0.12 of
                    // the height above the foot with ww of 0.42, k = 2 at 0.62 with half that.
                    float by = y - h * (0.12f + 0.25f * k), ww = h * 0.42f * (1 - 0.25f * k);
                    Oval(c, x, by - h * 0.04f, ww * 0.4f, h * 0.035f, snowLit);
                }
            }
            // Snowman.
            float sx = W * (float)sr.Range(0.1, 0.9), sy = _hy + (H - _hy) * 0.95f, ss = S * 0.05f * Zoom;
            // The lamps need the snowman's x to keep clear of it, so sx is drawn first; they are
            // painted before the snowman, who then stands in front.
            Lamps(c, new Rng(V.Seed ^ 0x1A4FUL), sx);
            Shadow(c, sx + ss, sy, ss * 1.2f, ss * 0.25f, 0.2);
            // The balls sink into each other so that no gap shows: the lowest reaches up to 2.0 ss
            // and the middle one starts at 1.75, ends at 3.05, and the head starts at 2.95.
            Circle(c, sx, sy - ss, ss, snowLit);
            Circle(c, sx, sy - ss * 2.4f, ss * 0.65f, snowLit);
            Circle(c, sx, sy - ss * 3.4f, ss * 0.45f, snowLit);
            Rect(c, sx - ss * 0.4f, sy - ss * 4.1f, sx + ss * 0.4f, sy - ss * 3.75f, Lit(0x202020));
            Rect(c, sx - ss * 0.55f, sy - ss * 3.8f, sx + ss * 0.55f, sy - ss * 3.72f, Lit(0x202020));
            Circle(c, sx + ss * 0.1f, sy - ss * 3.35f, ss * 0.08f, Lit(0xf07a20));
            Rect(c, sx - ss * 0.55f, sy - ss * 2.95f, sx + ss * 0.55f, sy - ss * 2.8f, Lit(0xc03030));
        }

        /// <summary>
        /// Snow clouds along the top of the sky: lobes of different sizes over the whole width,
        /// a shaded underside and a lit top, hanging lower in some places than in others.
        /// </summary>
        private void CloudBank(SKCanvas c, Rng r)
        {
            var lit = Night ? Colours.Mix(L.Mid, L.Sun, 0.45) : Colours.Mix(SKColors.White, L.Sun, 0.3);
            var shade = Night ? Colours.Scale(L.Top, 0.8) : Colours.Mix(L.Mid, Colours.Rgb(0x8a8aa0), 0.5);
            // At least six lobes, so a narrow frame still gets a closed bank.
            int n = Math.Max(6, (int)(W / S * 9));
            for (int i = 0; i < n; i++)
            {
                // Each lobe gets a slot of its own with a random place inside it, which spreads
                // them over the width without an even rhythm. The reach runs from 0 to 1 along a
                // sine: at 0 a lobe sits at S * 0.02 with 0.6 of its radius, at 1 it hangs at S *
                // 0.12 with 1.5 times the radius.
                float x = W * (float)((i + r.Range(0, 1)) / n), reach = (float)(0.5 + 0.5 * Math.Sin(i * 1.7 + r.Range(0, 2)));
                float rr = S * (float)r.Range(0.07, 0.12) * (0.6f + 0.9f * reach), y = S * (0.02f + 0.1f * reach);
                // The shaded blob goes first and a little lower; the lit one covers all but its
                // foot, which becomes the dark underside.
                Soft(c, x, y + rr * 0.35f, rr * 1.6f, rr * 0.9f, shade.WithAlpha(200));
                Soft(c, x - rr * 0.1f, y, rr * 1.4f, rr * 0.8f, lit.WithAlpha(170));
            }
        }

        /// <summary>
        /// Lamp posts of different heights in the near snow on either side of the skaters' round,
        /// away from the snowman at <paramref name="avoidX"/>; lit at dusk, night and dawn, each
        /// with a warm pool of light.
        /// </summary>
        private void Lamps(SKCanvas c, Rng r, float avoidX)
        {
            bool on = V.Time != TimeOfDay.Noon;
            // Skaters reach 0.7 of the pond's radius to each side; the extra S * 0.05 leaves room
            // for their arms. Lamps belong to the backdrop, so a skater passing one would be drawn
            // over it.
            float round = _pondRx * 0.7f + S * 0.05f;
            foreach (var (lo, hi) in new[] { (W * 0.04f, _pondX - round), (_pondX + round, W * 0.96f) })
            {
                // This also drops a side whose limits have crossed. With the pond at 0.3 W and a
                // radius of 0.38 W, the left strip would end at 0.034 W - S * 0.05, which is
                // before its start at 0.04 W.
                if (hi - lo < S * 0.04f)
                    continue;
                float x = (float)r.Range(lo, hi);
                // A lamp that lands too near the snowman moves to whichever end of its strip is
                // farther from him.
                if (Math.Abs(x - avoidX) < S * 0.08f) x = Math.Abs(lo - avoidX) > Math.Abs(hi - avoidX) ? lo : hi;
                float y = _hy + (H - _hy) * (float)r.Range(0.8, 0.97), h = S * (float)r.Range(0.16, 0.24) * Zoom;
                // The pool of light is painted first so that shadow and post lie on top of it.
                if (on)
                    Soft(c, x, y, h * 0.9f, h * 0.25f, Colours.Rgb(0xffc070).WithAlpha((byte)(Night ? 190 : 120)));
                Shadow(c, x + (LightX < x ? h * 0.2f : -h * 0.2f), y, h * 0.25f, h * 0.04f, 0.3);
                LineAt(c, x, y, x, y - h, Math.Max(1.5f, h * 0.04f), Lit(0x2a2a34));
                LineAt(c, x, y - h * 0.95f, x + h * 0.12f, y - h * 0.95f, Math.Max(1.5f, h * 0.03f), Lit(0x2a2a34));
                float lx = x + h * 0.12f, ly = y - h * 0.88f;
                if (on)
                    Soft(c, lx, ly, h * 0.35f, h * 0.35f, Colours.Rgb(0xffd080).WithAlpha(150));
                Rect(c, lx - h * 0.04f, ly - h * 0.06f, lx + h * 0.04f, ly + h * 0.05f, on ? Colours.Rgb(0xffe0a0) : Lit(0x8a9ab0));
                Rect(c, lx - h * 0.055f, ly - h * 0.085f, lx + h * 0.055f, ly - h * 0.06f, Lit(0xf4f8fc));
            }
        }

        /// <summary>Glass of lit windows: warm tones of lamps and fires behind them, and now and then one left dark.</summary>
        private static readonly uint[] WindowLamps = [0xffd27a, 0xffb060, 0xfff0c8, 0xff9a6a];

        /// <summary>
        /// Paints one house from back to front around its left edge and ground line. It takes
        /// window draws from r, so the houses must be handed over in list order for the same
        /// result.
        /// </summary>
        private void DrawHouse(SKCanvas c, House hs, SKColor snow, Rng r)
        {
            float x = hs.X, y = hs.Y, w = hs.W, h = hs.H;
            Shadow(c, x + w * 0.5f, y, w * 0.7f, h * 0.12f, 0.25);
            Rect(c, x, y - h, x + w, y, hs.Wall);
            // Darkens the quarter of the wall on the side away from the light, judged from the
            // middle of the house.
            Rect(c, LightX < x + w / 2 ? x + w * 0.75f : x, y - h, LightX < x + w / 2 ? x + w : x + w * 0.25f, y, SKColors.Black.WithAlpha(35));
            float chx = x + w * hs.Chimney;
            // The chimney starts at the top of the wall and goes before the roof, which hides its
            // lower part. A chimney near the ridge barely shows: its cap ends at 0.48 w and the
            // snow on the ridge at 0.45 w.
            Rect(c, chx, y - h - w * 0.45f, chx + w * 0.1f, y - h, Lit(0x7a4a3a));
            Rect(c, chx - w * 0.01f, y - h - w * 0.48f, chx + w * 0.11f, y - h - w * 0.44f, snow);
            P.Reset();
            P.MoveTo(x - w * 0.08f, y - h);
            P.LineTo(x + w / 2, y - h - w * 0.42f);
            P.LineTo(x + w * 1.08f, y - h);
            P.Close();
            FillPath(c, P, hs.Roof);
            P.Reset();
            // The snow is a bent band: its outer edge passes just outside the roof, its inner edge
            // returns lower down with the peak at 0.30 w in place of 0.45 w, and the roof colour
            // shows beneath it.
            P.MoveTo(x - w * 0.1f, y - h + w * 0.02f);
            P.LineTo(x + w / 2, y - h - w * 0.45f);
            P.LineTo(x + w * 1.1f, y - h + w * 0.02f);
            P.LineTo(x + w * 0.9f, y - h - w * 0.05f);
            P.LineTo(x + w / 2, y - h - w * 0.3f);
            P.LineTo(x + w * 0.1f, y - h - w * 0.05f);
            P.Close();
            FillPath(c, P, snow);
            for (int i = 0; i < hs.Windows; i++)
            {
                float wx = x + w * (0.15f + 0.3f * i), wy = y - h * 0.7f;
                // At noon every window is dark; at other times about one in five is. The lamp tone
                // is drawn for dark panes too, so a dark pane does not shift the tones of those
                // after it.
                bool on = _lit && !r.Chance(0.2);
                var lamp = Colours.Rgb(WindowLamps[r.Int(0, WindowLamps.Length - 1)]);
                var glass = on ? lamp : Lit(0x6a80a0);
                Rect(c, wx, wy, wx + w * 0.18f, wy + h * 0.3f, glass);
                if (on)
                    Soft(c, wx + w * 0.09f, wy + h * 0.15f, w * 0.25f, h * 0.3f, lamp.WithAlpha(70));
                LineAt(c, wx + w * 0.09f, wy, wx + w * 0.09f, wy + h * 0.3f, Math.Max(1, w * 0.015f), hs.Roof);
                LineAt(c, wx, wy + h * 0.15f, wx + w * 0.18f, wy + h * 0.15f, Math.Max(1, w * 0.015f), hs.Roof);
            }
            Rect(c, x + w * 0.72f, y - h * 0.5f, x + w * 0.88f, y, Lit(0x5a3a2a));
            // A strip of snow along the ground hides the hard edge where wall and door meet the
            // hill.
            Rect(c, x - w * 0.02f, y - w * 0.02f, x + w * 1.02f, y + w * 0.02f, snow);
        }

        /// <summary>
        /// Paints one frame for the loop position t. Whatever is drawn here lies over the whole
        /// backdrop, whatever its depth.
        /// </summary>
        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            _sky.Draw(c, t);
            var smoke = Lit(0xa8aeb8).WithAlpha(200);
            for (int i = 0; i < _houses.Count; i++)
            {
                var hs = _houses[i];
                // The chimney is a tenth of the width wide, so half of that gives its middle. The
                // smoke starts at 0.5 W above the wall, just over the cap that ends at 0.48 W.
                float chx = hs.X + hs.W * hs.Chimney + hs.W * 0.05f;
                _smokes[i].Draw(c, t, chx, hs.Y - hs.H - hs.W * 0.5f, smoke, (cc, x, y, rx, ry, col) => Soft(cc, x, y, rx, ry, col));
            }
            // Skaters gliding round the pond.
            foreach (var (ph, laps, coat, sc) in _skaters)
            {
                double a = Kit.Tau * Kit.Lap(t, laps, ph);
                float x = _pondX + (float)Math.Cos(a) * _pondRx * 0.7f, y = _pondY + (float)Math.Sin(a) * _pondRy * 0.6f;
                float s = S * 0.05f * sc * Zoom;
                // The lean is at most 8 degrees, is zero at the left and right ends of the round,
                // and changes sign between its near and far sides and with the direction of
                // travel.
                float lean = (float)Math.Sin(a) * laps * 8;
                Oval(c, x, y, s * 0.4f, s * 0.08f, SKColors.Black.WithAlpha(40));
                c.Save();
                // With the origin at the feet the body tilts about the skates. The shadow is drawn
                // before this, so it stays flat on the ice.
                c.Translate(x, y);
                c.RotateDegrees(lean);
                // The legs swing to opposite sides by up to a fifth of the body size, six times a
                // loop; the phase keeps the skaters out of step.
                float stride = Kit.Osc(t, 6, ph) * s * 0.2f;
                LineAt(c, 0, -s * 0.6f, -stride, 0, s * 0.12f, Lit(0x2a2a3a));
                LineAt(c, 0, -s * 0.6f, stride, 0, s * 0.12f, Lit(0x2a2a3a));
                Oval(c, 0, -s * 0.9f, s * 0.2f, s * 0.35f, coat);
                LineAt(c, -s * 0.15f, -s * 1.0f, -s * 0.45f, -s * 0.75f, s * 0.08f, coat);
                LineAt(c, s * 0.15f, -s * 1.0f, s * 0.45f, -s * 0.8f, s * 0.08f, coat);
                Circle(c, 0, -s * 1.35f, s * 0.14f, Lit(0xf0c8a0));
                Oval(c, 0, -s * 1.45f, s * 0.15f, s * 0.08f, Colours.Mix(coat, SKColors.White, 0.5));
                c.Restore();
            }
            // Both layers of snow come last and so fall in front of everything.
            _snow.Draw(c, t);
            _snowNear.Draw(c, t);
        }
    }
}
