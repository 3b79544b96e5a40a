/*
 * Builds a looping scene of a train crossing a viaduct, as a scene family whose instance is laid
 * out for one variant and frame size. The constructor fixes the layout and the seeded choices;
 * Backdrop then paints the still scenery from back to front, and Draw adds what moves for a loop
 * time t. Bridge serves both: mirrored for the reflection in Backdrop, and upright in a layer that
 * Draw keeps for reuse. The train, its steam and its wheels get their positions from t through
 * Kit.Lap, with no state carried from frame to frame, so times can be drawn in any order.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>
/// Steam train crossing a stone viaduct over a river valley, puffing steam, wheels turning, the
/// river flowing below and mirroring the arches, a castle on the far ridge; banks of cloud of every size hang over the whole width of the sky.
/// </summary>
internal sealed class SteamTrain : SceneFamily
{
    public override string Name => "steam-train";
    /// <summary>4: cloud banks spread over the whole sky, the viaduct mirrored in the river, the castle on the ridge. 5: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 5;
    public override string Title(SceneVariant v) => $"Steam train on a viaduct {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// Random choices are settled in the constructor or come from generators seeded with V.Seed, so
    /// the train, steam and scenery positions worked out here are the same whenever the same t is
    /// drawn.
    /// </summary>
    private sealed class Instance : Scene
    {
        /// <summary>
        /// Heights are measured down from the top of the frame: with H = 1000 in landscape, _hy is
        /// 400, _deckY 520 and _riverY 840. _ts sets the train's size (a vehicle is 1.1 of it
        /// long), and _phase shifts where in its lap the train is at t = 0.
        /// </summary>
        private readonly float _hy, _deckY, _riverY, _ts, _phase;
        /// <summary>
        /// _dir is 1 for a train running right and -1 for left, and multiplies offsets along the
        /// train. _cars leaves out the engine, so loops over the train run to _cars inclusive.
        /// </summary>
        private readonly int _dir, _cars;
        private readonly Sky _sky;
        private readonly SKPath _far, _mid, _bankL, _bankR;
        private readonly SKColor _stone, _engine, _carCol;
        private readonly Glints _glints;
        /// <summary>
        /// Sorted by Y, so a tree lower in the frame is painted over those behind it. Backdrop and
        /// Draw pick their trees from this list by comparing Y with the deck and river heights.
        /// </summary>
        private readonly (float X, float Y, float H, int Kind)[] _trees;
        private readonly Precipitation _weather;
        /// <summary>
        /// X and Y are the centre of a bank; W and H are its nominal size, from which Backdrop
        /// scales the three ovals that make it up.
        /// </summary>
        private readonly (float X, float Y, float W, float H, SKColor Colour)[] _banks;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            _hy = H * (Portrait ? 0.36f : 0.4f);
            _deckY = H * (Portrait ? 0.5f : 0.52f);
            _riverY = H * (Portrait ? 0.8f : 0.84f);
            // Has to exist before LightX is set and before CloudBanks runs, since both read its
            // Sun. Castle reads it later to choose a side.
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _hy + S * 0.08f), L, S, R.Int(2, 5) > 0, (float)(v.Weather == Weather.Cloudy ? 0.8 : 0.45)));
            LightX = _sky.Sun.X;
            float z = Zoom;
            // Both ridges run a tenth of the width past each side of the frame, which leaves room
            // for the shift that Cam gives them. Castle later tests points against _far to find
            // the ground.
            _far = Ridge(-W * 0.1f + Cam(0.2f), W * 1.1f + Cam(0.2f), _hy, S * 0.08f, H + 2, 2, peaks: true);
            _mid = Ridge(-W * 0.1f + Cam(0.4f), W * 1.1f + Cam(0.4f), _hy + S * 0.1f, S * 0.06f, H + 2, 2);
            // Valley sides rising to the bridge ends.
            _bankL = Own(new SKPath());
            // The slope starts just under the deck at the frame's edge and reaches the water at
            // 0.3 of the width; its twin on the right reaches it at 0.7, leaving the middle open.
            // Both paths are closed because they also serve as hit tests for trees.
            _bankL.MoveTo(-2, _deckY + S * 0.02f);
            _bankL.CubicTo(W * 0.15f, _deckY + S * 0.03f, W * 0.2f, _riverY - S * 0.1f, W * 0.3f, _riverY);
            _bankL.LineTo(-2, H + 2);
            _bankL.Close();
            _bankR = Own(new SKPath());
            _bankR.MoveTo(W + 2, _deckY + S * 0.02f);
            _bankR.CubicTo(W * 0.85f, _deckY + S * 0.03f, W * 0.8f, _riverY - S * 0.1f, W * 0.7f, _riverY);
            _bankR.LineTo(W + 2, H + 2);
            _bankR.Close();
            _ts = S * 0.24f * z;
            _stone = Lit(V.Palette switch { 0 => 0xb09a80u, 1 => 0xa08a7au, 2 => 0x9a9a90u, _ => 0xb8a078u });
            _engine = Lit(V.Palette % 2 == 0 ? 0x1e3a2au : 0x2a2a3au);
            _carCol = Lit(V.Palette switch { 0 => 0x8a2a2au, 1 => 0x2a4a8au, 2 => 0x6a3a5au, _ => 0x2a6a4au });
            // Twice the frame long, so the viaduct is never without train and the scene moves
            // alike all through the loop.
            _cars = Math.Max(3, (int)Math.Ceiling((2 * W + _ts) / (_ts * 1.18f)));
            _dir = R.Chance(0.5) ? 1 : -1;
            _phase = (float)R.Range(0, 1);
            // The count follows the river's area, so density holds across frame shapes: a river S
            // wide and 0.16 S deep gives (int)(0.16 * 130) = 20 glints.
            _glints = new Glints(R, 0, W, _riverY, H, S, (int)(W * (H - _riverY) / (S * S) * 130));
            _trees = new (float, float, float, int)[(int)(W / S * 22)];
            for (int i = 0; i < _trees.Length; i++)
            {
                // Heights start S * 0.1 below _hy and reach the foot of the frame. Tree size grows
                // with the same distance, up to S * 0.12 * z at the bottom, which gives the depth.
                float y = _hy + S * 0.1f + (float)R.Range(0, 1) * (H - _hy - S * 0.1f);
                _trees[i] = ((float)R.Range(0, W), y, S * (0.04f + 0.08f * (y - _hy) / (H - _hy)) * z, R.Int(0, 1));
            }
            Array.Sort(_trees, (p, q) => p.Y.CompareTo(q.Y));
            _weather = Own(Precipitation.Over(R, v.Weather, new SKRect(0, 0, W, H), S, Colours.Rgb(0xe0e8f0)));
            // A generator of its own keeps the clouds apart from the other random choices:
            // changing how many numbers CloudBanks draws moves nothing else. It needs _hy and _sky
            // to be set.
            _banks = CloudBanks(new Rng(V.Seed ^ 0xC10D));
            // Stars are dropped inside a box 0.7 of a bank's width and 0.6 of its height, smaller
            // than the cloud's full extent. _banks must be filled first, as the test reads it.
            _sky.HideStars((x, y) => _banks.Any(b => Math.Abs(x - b.X) < b.W * 0.35f && Math.Abs(y - b.Y) < b.H * 0.3f));
        }

        /// <summary>
        /// Still banks of soft cloud, one or two to each stretch of the sky across the whole
        /// width, of many sizes, heights and tones (lit toward the sun or moon, greyer away from
        /// it), so no part of the sky is an empty gradient.
        /// </summary>
        private (float X, float Y, float W, float H, SKColor Colour)[] CloudBanks(Rng r)
        {
            bool night = V.Time == TimeOfDay.Night;
            var lit = night ? Colours.Mix(L.Mid, L.Sun, 0.5) : Colours.Mix(SKColors.White, L.Sun, 0.3);
            var shade = night ? Colours.Scale(L.Top, 0.6) : Colours.Scale(Colours.Mix(L.Mid, Colours.Rgb(0x8a8aa0), 0.5), 0.82);
            float top = 0, sky = _hy - S * 0.02f;
            // The width is cut into n equal slots with one or two banks in each, so chance can't
            // leave a wide gap. A frame with W equal to S has 3 + 2 = 5 slots and so 5 to 10
            // banks.
            int n = (int)Math.Ceiling(W / S * 3) + 2;
            var banks = new List<(float, float, float, float, SKColor)>();
            for (int i = 0; i < n; i++)
            {
                int count = r.Chance(0.4) ? 2 : 1;
                for (int k = 0; k < count; k++)
                {
                    float x = W * (float)((i + r.Range(0, 1)) / n) - W * 0.05f;
                    float y = top + (sky - top) * (float)r.Range(0.05, 0.85);
                    // Banks shrink toward the horizon, as distant clouds do: the factor falls from
                    // 1.175 at the highest y to 0.775 at the lowest.
                    float w = S * (float)r.Range(0.14, 0.55) * (1.2f - 0.5f * y / sky), h = w * (float)r.Range(0.16, 0.3);
                    // Runs from 1 in line with the sun to 0 at 0.7 of the width away. The mix
                    // below then lies between 0.6 and 1 near the sun and between 0 and 0.4 far
                    // from it; the clamp catches rounding at the ends.
                    float toward = 1 - Math.Min(1, Math.Abs(x - _sky.Sun.X) / (W * 0.7f));
                    var colour = Colours.Mix(shade, lit, Math.Clamp(0.2 + 0.6 * toward + r.Range(-0.2, 0.2), 0, 1));
                    banks.Add((x, y, w, h, Colours.Alpha(colour, r.Range(0.6, 0.85))));
                }
            }
            return banks.ToArray();
        }

        /// <summary>
        /// Trees, the nearer hill, the banks and the bushes take their colour from here, so a
        /// season recolours them together.
        /// </summary>
        private SKColor Leaf => Lit(V.Season switch { Season.Autumn => 0xc0702au, Season.Winter => 0xdfe6eeu, Season.Spring => 0x7ab850u, _ => 0x3a7a34u });

        /// <summary>
        /// The order is the depth: each step covers part of the one before. The castle must come
        /// after the far ridge and before the nearer hill, and the reflection after the river but
        /// before the banks that overlap its ends.
        /// </summary>
        protected override void Backdrop(SKCanvas c)
        {
            _sky.Bake(c, S);
            foreach (var (x, y, bw, bh, colour) in _banks)
            {
                // A wide flat core and two smaller raised lobes give the bank its uneven top. The
                // colour is translucent, so the overlaps come out denser than the rim.
                Oval(c, x, y, bw * 0.5f, bh * 0.3f, colour);
                Oval(c, x - bw * 0.2f, y - bh * 0.2f, bw * 0.22f, bh * 0.35f, colour);
                Oval(c, x + bw * 0.12f, y - bh * 0.15f, bw * 0.2f, bh * 0.32f, colour);
            }
            FillPath(c, _far, Colours.Mix(Lit(0x6a7a8a), L.Horizon, 0.45));
            Castle(c);
            using (var sh = Kit.Vertical(_hy, H, Colours.Mix(Leaf, L.Horizon, 0.45), Colours.Scale(Leaf, 0.7)))
                FillPath(c, _mid, sh);
            foreach (var (x, y, h, kind) in _trees.Where(tr => tr.Y < _deckY))
                DrawTree(c, x, y, h, kind);
            // River at the valley floor.
            using (var rsh = Kit.Vertical(_riverY - S * 0.05f, H, Lit(Colours.Mix(Colours.Rgb(0x3a80a8), L.Horizon, 0.35)), Lit(0x1e4a6a)))
                Rect(c, 0, _riverY - S * 0.03f, W, H, rsh);
            // The viaduct's piers and arches mirrored, dim, in the river.
            c.Save();
            // Keeps the mirrored stone on the water. The clip edge is also the mirror line used
            // below and the foot of the viaduct, so the image meets the real piers without a gap;
            // change the three together.
            c.ClipRect(new SKRect(0, _riverY + S * 0.02f, W, H));
            using (var faded = new SKPaint { Color = SKColors.White.WithAlpha(90) })
                c.SaveLayer(faded);
            // Flips about the mirror line, sending y to 2 * (_riverY + S * 0.02) - y. In landscape
            // with H = 1000 the deck at 520 lands below 1160, off the frame, so only the lower
            // parts of the piers are reflected.
            c.Scale(1, -1, 0, _riverY + S * 0.02f);
            Bridge(c);
            // Two restores for two saves: the first blends the finished layer at 90/255 opacity,
            // so overlapping stonework fades as one picture, and the second drops the clip and the
            // flip.
            c.Restore();
            c.Restore();
            var bank = Colours.Scale(Leaf, 0.85);
            FillPath(c, _bankL, bank);
            FillPath(c, _bankR, Colours.Scale(bank, 0.92));
            // Trees at or below deck height are kept only where they stand on a bank; those that
            // fell in the open valley or the river are left out.
            foreach (var (x, y, h, kind) in _trees.Where(tr => tr.Y >= _deckY && (_bankL.Contains(tr.X, tr.Y) || _bankR.Contains(tr.X, tr.Y))))
                DrawTree(c, x, y, h, kind);
            // Bushes and meadow on the valley floor, seen through the arches.
            var vr = new Rng(V.Seed ^ 0xB05);
            // Placed between 0.3 and 0.95 of the way from deck to river. Draw lays the bridge over
            // them, so the piers hide some and the arches show the rest.
            for (int i = 0; i < (int)(W / S * 30); i++)
            {
                float x = (float)vr.Range(0, W), y = _deckY + (_riverY - _deckY) * (float)vr.Range(0.3, 0.95), r = S * (float)vr.Range(0.015, 0.05);
                var col = Colours.Mix(Leaf, vr.Chance(0.3) ? Lit(0xe0c050) : Lit(0x2a5a2a), vr.Range(0.1, 0.5));
                Circle(c, x, y, r, col);
                Circle(c, x + r * 0.6f, y + r * 0.2f, r * 0.7f, Colours.Scale(col, 0.85));
            }
            // Rocks along the water's edge.
            var rr = new Rng(V.Seed ^ 0x2222);
            for (int i = 0; i < 14; i++)
            {
                float x = (float)rr.Range(0, W), y = _riverY + (float)rr.Range(-0.02, 0.1) * S, r = S * (float)rr.Range(0.01, 0.03);
                Oval(c, x, y, r * 1.4f, r, Lit(0x7a766e));
            }
        }

        /// <summary>
        /// A castle on the far ridge, on the side of the sky away from the sun or moon: a keep
        /// between two towers with battlements, hazy with distance, a window or two lit at night.
        /// </summary>
        private void Castle(SKCanvas c)
        {
            var r = new Rng(V.Seed ^ 0xCA57);
            float x = _sky.Sun.X < W / 2 ? W * (float)r.Range(0.68, 0.88) : W * (float)r.Range(0.12, 0.32);
            // Starts above the ridge and steps down one pixel at a time until it is inside _far,
            // so the castle stands on the outline whatever its shape. If no ground is met, the
            // search ends at about _hy + S * 0.1.
            float y = _hy - S * 0.12f;
            while (y < _hy + S * 0.1f && !_far.Contains(x, y)) y += 1;
            float s = S * (float)r.Range(0.07, 0.1);
            var stone = Colours.Mix(Lit(0x4a4a56), L.Horizon, 0.2);
            // The base goes s * 0.1 below the found ground point, which sinks the walls into the
            // ridge where it slopes. The towers do the same.
            Rect(c, x - s * 0.35f, y - s * 0.8f, x + s * 0.35f, y + s * 0.1f, stone);
            foreach (float side in new[] { -1f, 1f })
            {
                float tx = x + side * s * 0.45f, top = y - s * (side < 0 ? 1.05f : 0.95f);
                Rect(c, tx - s * 0.14f, top, tx + s * 0.14f, y + s * 0.1f, stone);
                for (int k = 0; k < 3; k++)
                    Rect(c, tx - s * 0.14f + k * s * 0.1f, top - s * 0.07f, tx - s * 0.14f + k * s * 0.1f + s * 0.06f, top, stone);
            }
            for (int k = 0; k < 5; k++)
                Rect(c, x - s * 0.35f + k * s * 0.15f, y - s * 0.87f, x - s * 0.35f + k * s * 0.15f + s * 0.09f, y - s * 0.8f, stone);
            var window = Night ? Colours.Rgb(0xffd070) : Colours.Scale(stone, 0.6);
            Rect(c, x - s * 0.05f, y - s * 0.55f, x + s * 0.05f, y - s * 0.4f, window);
            Rect(c, x + s * 0.4f, y - s * 0.7f, x + s * 0.48f, y - s * 0.58f, window);
        }

        private void DrawTree(SKCanvas c, float x, float y, float h, int kind)
        {
            if (kind == 0) Pine(c, x, y, h, Colours.Scale(Leaf, 0.75), 0);
            else RoundTree(c, x, y, h, Leaf, 0);
        }

        /// <summary>The viaduct: deck, parapet and arched piers; painted once into a layer the river and steam pass behind.</summary>
        private void Bridge(SKCanvas c)
        {
            float deckH = S * 0.04f, pierW = S * 0.05f;
            // Arches of differing widths (the valley is deeper in the middle), from the seed.
            var ar = new Rng(V.Seed ^ 0xA2C4);
            // Pier centres, from just outside the left edge until one reaches or passes W, so the
            // arches cover the full width. Steps of 0.15 to 0.3 S less one pier width leave
            // openings of 0.1 to 0.25 S. The generator restarts on each call, so the reflection
            // has the same arches as the bridge.
            var edges = new List<float> { -S * 0.05f };
            while (edges[^1] < W)
                edges.Add(edges[^1] + S * (float)ar.Range(0.15, 0.3));
            P.Reset();
            P.AddRect(new SKRect(-2, _deckY, W + 2, _riverY + S * 0.02f));
            for (int i = 0; i + 1 < edges.Count; i++)
            {
                float x0 = edges[i] + pierW / 2, x1 = edges[i + 1] - pierW / 2;
                using var arch = new SKPath();
                // Each opening starts S * 0.01 below the foot of the wall so the cut goes right
                // through and leaves no sliver of stone. The arc is a half circle whose diameter
                // is the opening, so wider arches spring from lower down while their tops all sit
                // deckH under the deck line.
                arch.MoveTo(x0, _riverY + S * 0.03f);
                arch.LineTo(x0, _deckY + deckH + (x1 - x0) * 0.5f);
                arch.ArcTo(new SKRect(x0, _deckY + deckH, x1, _deckY + deckH + (x1 - x0)), 180, 180, false);
                arch.LineTo(x1, _riverY + S * 0.03f);
                arch.Close();
                P.Op(arch, SKPathOp.Difference, P);
            }
            using (var sh = Kit.Vertical(_deckY, _riverY, Colours.Scale(_stone, 0.9), Colours.Scale(_stone, 0.55)))
                FillPath(c, P, sh);
            // Stone courses.
            c.Save();
            // The path with the arches cut out is used again here to keep the courses on the
            // stone, so it must not be reset between the fill and this clip.
            c.ClipPath(P, antialias: true);
            Stroke.Color = Colours.Scale(_stone, 0.8);
            Stroke.StrokeWidth = Math.Max(1, S * 0.002f);
            for (float y = _deckY + S * 0.02f; y < _riverY; y += S * 0.025f)
                c.DrawLine(0, y, W, y, Stroke);
            // Upright joints are S * 0.05 apart, and odd rows start half a block in, which gives
            // the staggered bond of masonry.
            for (float y = _deckY + S * 0.02f, row = 0; y < _riverY; y += S * 0.025f, row++)
                for (float x = (row % 2) * S * 0.025f; x < W; x += S * 0.05f)
                    c.DrawLine(x, y, x, y + S * 0.025f, Stroke);
            c.Restore();
            Rect(c, -2, _deckY - S * 0.015f, W + 2, _deckY + S * 0.005f, Colours.Scale(_stone, 0.85));
            Rect(c, -2, _deckY - S * 0.02f, W + 2, _deckY - S * 0.015f, Lit(0x4a4040));
        }

        /// <summary>
        /// Draws one vehicle centred on x with its wheels standing on y; heights are measured
        /// upward from there as fractions of h.
        /// </summary>
        private void Carriage(SKCanvas c, float x, float y, float len, bool engine, double t)
        {
            float h = _ts * 0.5f;
            // Twelve whole turns to a loop bring the spokes back to where they began, so no jump
            // shows when the loop restarts. The sign of _dir reverses the spin for a train running
            // left.
            double spin = Kit.Tau * Kit.Lap(t, 12 * _dir);
            if (engine)
            {
                int d = _dir;
                Rect(c, x - len / 2, y - h * 0.9f, x + len / 2, y - h * 0.25f, _engine);
                Oval(c, x + d * len * 0.1f, y - h * 0.6f, len * 0.4f, h * 0.32f, _engine);
                Rect(c, x - d * len * 0.5f + (d > 0 ? 0 : -len * 0.32f), y - h * 1.5f, x - d * len * 0.18f, y - h * 0.6f, Colours.Scale(_engine, 1.2));
                Rect(c, x - d * len * 0.46f + (d > 0 ? 0 : -len * 0.24f), y - h * 1.4f, x - d * len * 0.22f, y - h * 1.05f, Night ? Colours.Rgb(0xffd070) : Lit(0xb0c8d8));
                Rect(c, x - d * len * 0.54f + (d > 0 ? 0 : -len * 0.4f), y - h * 1.6f, x - d * len * 0.14f, y - h * 1.5f, Lit(0x202020));
                Rect(c, x + d * len * 0.3f - h * 0.09f, y - h * 1.4f, x + d * len * 0.3f + h * 0.09f, y - h * 0.8f, Lit(0x202020));
                Rect(c, x + d * len * 0.3f - h * 0.13f, y - h * 1.45f, x + d * len * 0.3f + h * 0.13f, y - h * 1.35f, Lit(0x303030));
                Circle(c, x + d * len * 0.5f, y - h * 0.6f, h * 0.1f, Colours.Rgb(0xfff0b0));
                Rect(c, x - len / 2, y - h * 0.32f, x + len / 2, y - h * 0.22f, Lit(0xc83020));
                P.Reset();
                P.MoveTo(x + d * len * 0.5f, y - h * 0.25f);
                P.LineTo(x + d * len * 0.65f, y);
                P.LineTo(x + d * len * 0.5f, y);
                P.Close();
                FillPath(c, P, Lit(0x3a3a3a));
            }
            else
            {
                Rect(c, x - len / 2, y - h * 1.15f, x + len / 2, y - h * 0.25f, _carCol);
                Rect(c, x - len / 2 - h * 0.05f, y - h * 1.25f, x + len / 2 + h * 0.05f, y - h * 1.1f, Lit(0x3a3030));
                for (int i = 0; i < 4; i++)
                {
                    // Window starts are at 0.08, 0.31, 0.54 and 0.77 of the length; each is 0.15
                    // wide, so the last ends at 0.92 and the margins match.
                    float wx = x - len / 2 + len * (0.08f + 0.23f * i);
                    Rect(c, wx, y - h * 1.0f, wx + len * 0.15f, y - h * 0.6f, Night || V.Time == TimeOfDay.Sunset ? Colours.Rgb(0xffd890) : Lit(0xc8dce8));
                }
                Rect(c, x - len / 2, y - h * 0.45f, x + len / 2, y - h * 0.4f, Lit(0xd8c060));
            }
            int wheels = engine ? 3 : 2;
            for (int i = 0; i < wheels; i++)
            {
                // Spreads the wheels evenly from -0.35 to 0.35 of the length about the centre; the
                // division needs at least two wheels. The engine's first two share the larger
                // radius, which the rod below relies on.
                float wx = x - len * 0.35f + len * 0.7f * i / (wheels - 1), wr = h * (engine && i < 2 ? 0.28f : 0.22f);
                Circle(c, wx, y - wr, wr, Lit(0x1a1a1a));
                Circle(c, wx, y - wr, wr * 0.65f, Lit(0xa02a20));
                for (int k = 0; k < 3; k++)
                {
                    // Each line is a full diameter, so three of them 60 degrees apart make six
                    // spokes.
                    double a = spin + k * Math.PI / 3;
                    LineAt(c, wx - (float)Math.Cos(a) * wr * 0.6f, y - wr - (float)Math.Sin(a) * wr * 0.6f, wx + (float)Math.Cos(a) * wr * 0.6f, y - wr + (float)Math.Sin(a) * wr * 0.6f, Math.Max(1, wr * 0.12f), Lit(0x1a1a1a));
                }
            }
            if (engine)
            {
                // Connecting rod, turning with the wheels.
                float wr = h * 0.28f;
                // The pin circles the first wheel's hub at half the wheel radius. The far end is
                // the same point moved by 0.35 of the length, the spacing to the second wheel, so
                // the rod stays level; it must change if the wheel spacing or radius does.
                float ax = x - len * 0.35f + (float)Math.Cos(spin) * wr * 0.5f, ay = y - wr + (float)Math.Sin(spin) * wr * 0.5f;
                LineAt(c, ax, ay, ax + len * 0.35f, ay, Math.Max(1, wr * 0.15f), Lit(0xc0c0c0));
            }
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            _sky.Draw(c, t);
            _glints.Draw(c, t, Stroke, Colours.Alpha(Colours.Mix(L.Horizon, SKColors.White, 0.6), 0.7));
            // Made on the first Draw and kept, since the stonework doesn't depend on t. The band
            // reaches slightly beyond what Bridge paints, above the rail and below the foot, so
            // neither edge is cut off.
            _bridgeLayer ??= MakeLayer(_deckY - S * 0.03f, _riverY + S * 0.04f, Bridge);
            DrawLayer(c, _bridgeLayer.Value);
            // The train: engine and carriages, a lap per loop across the viaduct.
            float carLen = _ts * 1.1f, gap = _ts * 0.08f;
            // The extra one is the engine. With W = 1000 and _ts = 100 there are 18 carriages, so
            // the train is 19 * 118 = 2242 long and a lap covers 3242.
            float trainLen = (carLen + gap) * (_cars + 1);
            // One lap is exactly frame plus train: the engine comes in as the last carriage goes out.
            float span = W + trainLen;
            // Gives the x of the train's front at any time, which lets the steam ask where the
            // engine was earlier. Running right it goes from 0 to span, where the tail is just at
            // W; running left it goes from W down to -trainLen.
            float HeadAt(double tt)
            {
                float u = Kit.Lap(tt, 1, _phase);
                return _dir > 0 ? u * span : W - u * span;
            }
            float head = HeadAt(t);
            // The top of the dark strip that Bridge paints along the parapet, so the wheels stand
            // on it.
            float y = _deckY - S * 0.02f;
            // Steam from the chimney: each puff stays where it was blown out, rising and spreading.
            const int puffs = 14;
            for (int i = puffs - 1; i >= 0; i--)
            {
                // Each puff lives a third of the loop and starts again, with the 14 spread evenly
                // over that life. Dividing age by the same 3 turns it back into loop time: at age
                // 0.6 the puff left 0.2 of a loop ago. A whole number of lives lets the steam loop
                // without a jump.
                float age = Kit.Lap(t, 3, (double)i / puffs);
                float born = HeadAt(t - age / 3.0);
                float px = born + _dir * carLen * 0.3f - _dir * age * S * 0.1f, py = y - _ts * 0.7f - age * S * 0.25f;
                float r = _ts * (0.15f + 0.5f * age);
                // Fades in over the first eighth of its life, to 175 at age 0.125, then out to
                // nothing at age 1, so a puff neither pops up nor vanishes suddenly when it
                // restarts.
                byte a = (byte)(200 * (1 - age) * Math.Min(1, age * 8));
                Soft(c, px, py, r, r * 0.8f, Lit(0xf4f4f4).WithAlpha(a));
            }
            for (int i = 0; i <= _cars; i++)
            {
                // Centres are stepped back from the front, engine first. The margin of a full
                // carLen in the test below exceeds half a vehicle plus the engine's front wedge,
                // so nothing is skipped while part of it is in view.
                float cx = head - _dir * (carLen / 2 + i * (carLen + gap));
                if (cx < -carLen || cx > W + carLen) continue;
                Carriage(c, cx, y, carLen, i == 0, t);
            }
            // The nearest bank trees are painted again at the same spots, this time over the
            // bridge and train, so that they stand in front of both.
            foreach (var (x, ty, h, kind) in _trees.Where(tr => tr.Y >= _riverY + S * 0.05f && (_bankL.Contains(tr.X, tr.Y) || _bankR.Contains(tr.X, tr.Y))))
                DrawTree(c, x, ty, h, kind);
            _weather.Draw(c, t);
        }

        /// <summary>
        /// Null until the first Draw; Y is kept with the image for placing it in the frame.
        /// </summary>
        private (SKImage Image, float Y)? _bridgeLayer;
    }
}
