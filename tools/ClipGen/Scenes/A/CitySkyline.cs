/*
 * Paints a river city for a given time t: the Instance constructor makes the lasting random
 * choices (towers, cars, trees, toggling windows) and Draw turns them into one frame. Backdrop
 * supplies the still sky, river and road, while the towers form a separate layer that Skyline
 * paints and Draw keeps in _skyline after the first frame. Moving things go on top of these in
 * back-to-front order, ending with the weather. The constructor takes its numbers from R in
 * sequence, so an added or moved draw changes what follows it. Trees, windows and reflections use
 * generators of their own, seeded from V.Seed, so they repeat on a repaint.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>City skyline: towers with lit windows over a river that mirrors them, trees along the embankment, traffic on the road, a blinking mast light.</summary>
internal sealed class CitySkyline : SceneFamily
{
    public override string Name => "city-skyline";
    /// <summary>4: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 4;
    public override string Title(SceneVariant v) => $"City skyline {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// X is the left edge and Top the y of the roof line, so a smaller Top means a taller tower;
    /// the foot is _base for both rows. Depth is 0.4 for the far row and exactly 1 for the near
    /// row, which the filters on Depth == 1f rely on.
    /// </summary>
    private sealed record Tower(float X, float W, float Top, SKColor Body, int Cols, int Rows, int Roof, float Depth);

    private sealed class Instance : Scene
    {
        private readonly float _base, _riverBottom, _roadY;
        private readonly Sky _sky;
        private readonly List<Tower> _towers = [];
        private readonly (float X, float Y, float W, float H, float Phase)[] _blinkers;
        /// <summary>
        /// Rectangles over single windows of the near towers; Draw paints them dark for part of the
        /// time. K and Phase go to Kit.Lap.
        /// </summary>
        private readonly (float X, float Y, float W, float H, int K, float Phase)[] _toggling;
        /// <summary>
        /// Laps is 1 in lane 0 and -1 in lane 1. Its sign also tells Draw which end of the car is
        /// the front.
        /// </summary>
        private readonly (int Lane, int Laps, float Phase, SKColor Body, float Len)[] _cars;
        private readonly Glints _reflect;
        private readonly SKShader _riverSh, _roadSh;
        private readonly Precipitation _weather;
        private readonly bool _lit;
        private readonly float _mastX, _mastY;
        private readonly (float X, float H, float Phase, SKColor Crown)[] _trees;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            // The three heights must grow downwards: towers stand on _base, water fills down to
            // _riverBottom, then a narrow embankment leads to _roadY. With H = 1000, S = 1000 and
            // Portrait false they are 620, 820 and 840.
            _base = H * (Portrait ? 0.6f : 0.62f);
            _riverBottom = H * (Portrait ? 0.8f : 0.82f);
            _roadY = _riverBottom + S * 0.02f;
            _lit = V.Time != TimeOfDay.Noon;
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _base), L, S, R.Int(0, 5) > 0, (float)(v.Weather == Weather.Cloudy ? 0.8 : 0.35)));
            // Skyline compares this with each tower's left edge to decide which side of the tower
            // to darken.
            LightX = _sky.Sun.X;
            float z = Zoom;
            var bodies = V.Palette switch
            {
                0 => new[] { 0x3a4a6au, 0x4a5a7au, 0x2e3a56u, 0x56607au },
                1 => new[] { 0x5a4a5au, 0x6a5a6au, 0x44384eu, 0x7a6a70u },
                2 => new[] { 0x3a5a5au, 0x4a6a6au, 0x2a4648u, 0x5a7070u },
                _ => new[] { 0x5a5040u, 0x6a6050u, 0x463e32u, 0x7a7060u },
            };
            // Two rows of towers: a far, hazier row and a near one.
            for (int layer = 0; layer < 2; layer++)
            {
                // The far row enters _towers first and Skyline paints in list order, so the near
                // row covers it.
                float depth = layer == 0 ? 0.4f : 1f;
                float x = -S * 0.05f + Cam(depth);
                while (x < W + S * 0.05f)
                {
                    float bw = S * (float)R.Range(0.08, 0.16) * z * (layer == 0 ? 0.8f : 1);
                    float bh = S * (float)R.Range(0.12, layer == 0 ? 0.55 : 0.42) * z * (Portrait ? 1.25f : 1);
                    var col = Colours.Rgb(bodies[R.Int(0, bodies.Length - 1)]);
                    if (layer == 0) col = Colours.Mix(col, L.Horizon, 0.35);
                    // About one window column per 0.018 S and one row per 0.022 S: with S = 1000,
                    // a tower 100 wide and 300 high gets 5 columns and 13 rows. The lower limits
                    // keep the later divisions by Cols and Rows valid and leave at least two rows
                    // to pick from when the top row is skipped.
                    int cols = Math.Max(2, (int)(bw / (S * 0.018f))), rows = Math.Max(3, (int)(bh / (S * 0.022f)));
                    _towers.Add(new Tower(x, bw, _base - bh, Lit(col), cols, rows, R.Int(0, 3), depth));
                    // A step of 0.75 to 1.05 widths makes neighbours overlap by up to a quarter or
                    // leaves a small gap of sky between them.
                    x += bw * (float)R.Range(0.75, 1.05);
                }
            }
            // The smallest Top is the tallest tower. First throws on an empty sequence, so the
            // near row must hold at least one tower by now.
            var tallest = _towers.Where(t => t.Depth == 1f).OrderBy(t => t.Top).First();
            _mastX = tallest.X + tallest.W / 2;
            // Skyline draws the mast from this point down by the same 0.07 S to reach the roof;
            // change both together.
            _mastY = tallest.Top - S * 0.07f;
            _blinkers = [];
            var tog = new List<(float, float, float, float, int, float)>();
            foreach (var tw in _towers.Where(t => t.Depth == 1f))
            {
                // Skyline derives its window cells with the same two formulas. The patch spans
                // 0.25 to 0.75 of a cell's width and the painted pane 0.22 to 0.78, so the patch
                // lands on a pane only while both places agree.
                float cw = tw.W / tw.Cols, rh = (_base - tw.Top) / tw.Rows;
                for (int i = 0; i < 3; i++)
                    tog.Add((tw.X + cw * R.Int(0, tw.Cols - 1) + cw * 0.25f, tw.Top + rh * R.Int(1, tw.Rows - 1) + rh * 0.25f, cw * 0.5f, rh * 0.5f, 1, (float)R.Range(0, 1)));
            }
            _toggling = tog.ToArray();
            var carCols = new[] { 0xd03030u, 0x3060c0u, 0xf0f0f0u, 0x202020u, 0xf0c020u, 0x40a060u };
            _cars = new (int, int, float, SKColor, float)[R.Int(7, 11)];
            for (int i = 0; i < _cars.Length; i++)
            {
                // Alternating by index keeps the two lanes within one car of each other, whatever
                // number was drawn.
                int lane = i % 2;
                _cars[i] = (lane, lane == 0 ? 1 : -1, (float)R.Range(0, 1), Lit(carCols[R.Int(0, carCols.Length - 1)]), S * (float)R.Range(0.07, 0.11));
            }
            var water = V.Palette switch { 0 => 0x1a2a4au, 1 => 0x2a2440u, 2 => 0x12303au, _ => 0x2a2a30u };
            _riverSh = Own(Kit.Vertical(_base, _riverBottom, Lit(Colours.Mix(Colours.Rgb(water), L.Horizon, 0.4)), Lit(water)));
            _roadSh = Own(Kit.Vertical(_roadY, H, Lit(0x4a4a52), Lit(0x2a2a30)));
            // The last argument grows with the river's area measured in units of S squared: W =
            // 1600 and H = S = 900 in landscape give 1600 * 180 / 810000 * 140, cut to 49.
            _reflect = new Glints(R, 0, W, _base + S * 0.01f, _riverBottom, S, (int)(W * (_riverBottom - _base) / (S * S) * 140));
            _weather = Own(Precipitation.Over(R, v.Weather, new SKRect(0, 0, W, H), S, Colours.Rgb(0xc8d0e0)));
            // Trees along the embankment, of different sizes and greens, in uneven groups.
            var tr = new Rng(V.Seed ^ 0x79);
            // Tree places, sizes and colours come from tr and not from R, so changing them leaves
            // the other random choices alone.
            var trees = new List<(float, float, float, SKColor)>();
            for (float x = S * (float)tr.Range(0, 0.1); x < W + S * 0.05f; x += S * (float)tr.Range(0.07, 0.3))
                trees.Add((x, S * (float)tr.Range(0.06, 0.11), (float)tr.Range(0, 1), Lit(new[] { 0x3a7a3au, 0x4a8a40u, 0x2e6a44u, 0x5a8a30u }[tr.Int(0, 3)])));
            _trees = [.. trees];
            // Needs the finished tower list. A point is hidden when it lies within a tower's width
            // and no higher than 0.03 S above its top; there is no lower limit.
            _sky.HideStars((x, y) => _towers.Any(t => x >= t.X && x <= t.X + t.W && y >= t.Top - S * 0.03f));
        }

        /// <summary>
        /// Gives the colour of one pane. At noon the dark flag has no effect and every pane is
        /// sky-tinted glass at alpha 200; otherwise dark panes get alpha 80 and the rest a warm
        /// colour. Only a warm pane takes a number from r, so the dark choices also shift the later
        /// draws of the caller's generator.
        /// </summary>
        private SKColor WindowColour(Rng r, bool dark)
        {
            if (!_lit || dark)
                return Colours.Mix(Lit(0x9ab4d0), L.Horizon, 0.3).WithAlpha(_lit ? (byte)80 : (byte)200);
            return new[] { Colours.Rgb(0xffd98a), Colours.Rgb(0xffe8b0), Colours.Rgb(0xfff4d8), Colours.Rgb(0xf8c070) }[r.Int(0, 3)];
        }

        /// <summary>
        /// Built on the first Draw and reused, so the loops over towers and windows don't run for
        /// each frame.
        /// </summary>
        private (SKImage Image, float Y)? _skyline;

        protected override void Backdrop(SKCanvas c)
        {
            _sky.Bake(c, S);
            Ground(c);
        }

        private void Skyline(SKCanvas c)
        {
            // The fixed seed makes the same windows light up whenever this layer is painted.
            var wr = new Rng(V.Seed ^ 0x77);
            foreach (var tw in _towers)
            {
                Rect(c, tw.X, tw.Top, tw.X + tw.W, _base, tw.Body);
                // Face turned from the light a little darker.
                if (LightX < tw.X)
                    Rect(c, tw.X + tw.W * 0.7f, tw.Top, tw.X + tw.W, _base, SKColors.Black.WithAlpha(40));
                else
                    Rect(c, tw.X, tw.Top, tw.X + tw.W * 0.3f, _base, SKColors.Black.WithAlpha(40));
                // Roof 0 has no case and stays flat. The other shapes rise above Top, in
                // proportion to the tower's width.
                switch (tw.Roof)
                {
                    case 1:
                        P.Reset();
                        P.MoveTo(tw.X, tw.Top);
                        P.LineTo(tw.X + tw.W / 2, tw.Top - tw.W * 0.5f);
                        P.LineTo(tw.X + tw.W, tw.Top);
                        P.Close();
                        FillPath(c, P, Colours.Scale(tw.Body, 0.85));
                        break;
                    case 2:
                        Rect(c, tw.X + tw.W * 0.3f, tw.Top - tw.W * 0.25f, tw.X + tw.W * 0.7f, tw.Top, Colours.Scale(tw.Body, 0.9));
                        LineAt(c, tw.X + tw.W / 2, tw.Top - tw.W * 0.25f, tw.X + tw.W / 2, tw.Top - tw.W * 0.6f, Math.Max(1, S * 0.003f), Colours.Scale(tw.Body, 0.7));
                        break;
                    case 3:
                        // The oval is centred on the roof line, so only its upper half stands out,
                        // as a dome 0.2 widths high.
                        Oval(c, tw.X + tw.W / 2, tw.Top, tw.W / 2, tw.W * 0.2f, Colours.Scale(tw.Body, 0.9));
                        break;
                }
                float cw = tw.W / tw.Cols, rh = (_base - tw.Top) / tw.Rows;
                for (int r = 0; r < tw.Rows; r++)
                    for (int k = 0; k < tw.Cols; k++)
                    {
                        bool dark = wr.Chance(tw.Depth < 1 ? 0.55 : 0.35);
                        var col = WindowColour(wr, dark);
                        // Mixing towards the wall colour lowers the contrast of far windows, in
                        // keeping with the hazier row.
                        if (tw.Depth < 1) col = Colours.Mix(col, tw.Body, 0.45);
                        Rect(c, tw.X + k * cw + cw * 0.22f, tw.Top + r * rh + rh * 0.25f, tw.X + k * cw + cw * 0.78f, tw.Top + r * rh + rh * 0.75f, col);
                    }
            }
            LineAt(c, _mastX, _mastY + S * 0.07f, _mastX, _mastY, Math.Max(1, S * 0.004f), Lit(0x505060));
        }

        private void Ground(SKCanvas c)
        {
            // River and its embankment.
            Rect(c, 0, _base, W, _riverBottom, _riverSh);
            // Mirror of the towers: soft dark columns, their windows broken into wavering streaks
            // by the ripples, lit ones warm at dusk and night.
            var mr = new Rng(V.Seed ^ 0x78);
            // The generator mr goes on to place the zebra crossing after this loop, so a change in
            // the number of draws here also moves the crossing.
            foreach (var tw in _towers.Where(t => t.Depth == 1f))
            {
                // The mirror image is half as tall as the tower, cut off where the river ends.
                float depth = Math.Min(_riverBottom - _base, (_base - tw.Top) * 0.5f);
                var column = _lit ? Colours.Mix(Colours.Scale(tw.Body, 0.7), Colours.Rgb(0xffc870), mr.Range(0.1, 0.4)) : Colours.Scale(tw.Body, 0.6);
                Rect(c, tw.X, _base, tw.X + tw.W, _base + depth, Colours.Alpha(column, 0.35));
                // Half a window row, to match the half-height mirror. A tower 300 high with 10
                // rows gives 15; if the river is only 100 deep, the loop stops after 7 streaks, as
                // the eighth would lie at 112.5.
                float rh = (_base - tw.Top) / tw.Rows * 0.5f;
                for (int r = 0; r < tw.Rows && (r + 0.5f) * rh < depth; r++)
                {
                    // The fade runs from nearly 1 at the waterline towards 0 at the mirror's lower
                    // end, so it has no hard edge.
                    float y = _base + (r + 0.5f) * rh, fade = 1 - (r + 0.5f) * rh / depth;
                    float wobble = tw.W * 0.06f * (float)Math.Sin(r * 1.9 + tw.X);
                    var col = WindowColour(mr, mr.Chance(0.45));
                    float x0 = tw.X + tw.W * (float)mr.Range(0.05, 0.35) + wobble, x1 = tw.X + tw.W * (float)mr.Range(0.65, 0.95) + wobble;
                    // The pane's own alpha is multiplied in, so dark glass stays fainter than lit:
                    // alpha 80 gives at most 0.55 * 80 / 255, about 0.17.
                    Rect(c, x0, y - rh * 0.2f, x1, y + rh * 0.2f, Colours.Alpha(col, (_lit ? 0.55 : 0.35) * fade * col.Alpha / 255.0));
                }
            }
            Rect(c, 0, _base, W, _base + S * 0.008f, Lit(0x5a5a60));
            Rect(c, 0, _riverBottom, W, _roadY, Lit(0x8a8a90));
            Rect(c, 0, _roadY, W, H, _roadSh);
            float lane = (H - _roadY) / 2;
            // A zebra crossing at one place along the road; the centre line breaks there.
            float zx = W * (float)mr.Range(0.15, 0.85), zw = S * 0.16f;
            // A dash is drawn only if it lies wholly outside the crossing. With S = 1000 and zx =
            // 500 the crossing covers 420 to 580, so the dashes starting at 450 and 540 are left
            // out.
            for (float x = 0; x < W; x += S * 0.09f)
                if (x + S * 0.045f < zx - zw / 2 || x > zx + zw / 2)
                    Rect(c, x, _roadY + lane - S * 0.003f, x + S * 0.045f, _roadY + lane + S * 0.003f, Lit(0xe8e0c0));
            for (float y = _roadY + S * 0.01f; y < H - S * 0.03f; y += S * 0.03f)
                Rect(c, zx - zw / 2, y, zx + zw / 2, y + S * 0.017f, Lit(0xd8d8d0));
            // These pools of light use the same start and spacing as the lamps below; keep the two
            // loops alike or the light leaves its lamp.
            if (_lit)
                for (float x = S * 0.08f; x < W; x += S * 0.22f)
                    Soft(c, x, _roadY + S * 0.02f, S * 0.12f, S * 0.05f, Colours.Rgb(0xffd890).WithAlpha(70));
            // Street lamps along the embankment.
            for (float x = S * 0.08f; x < W; x += S * 0.22f)
            {
                LineAt(c, x, _riverBottom + S * 0.005f, x, _riverBottom - S * 0.08f, Math.Max(1, S * 0.004f), Lit(0x30303a));
                Circle(c, x, _riverBottom - S * 0.08f, S * 0.008f, _lit ? Colours.Rgb(0xfff0c0) : Lit(0xd0d0d0));
                if (_lit) Soft(c, x, _riverBottom - S * 0.06f, S * 0.05f, S * 0.06f, Colours.Rgb(0xffe0a0).WithAlpha(90));
            }
            // Pavement kerb stones.
            for (float x = 0; x < W; x += S * 0.03f)
                Rect(c, x, H - S * 0.02f, x + S * 0.026f, H, Lit(0x6a6a70));
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            _sky.Draw(c, t);
            // The layer comes after the sky so that the towers hide what the sky draws behind
            // them. It starts 0.1 S above the highest roof line, which leaves room for the 0.07 S
            // mast.
            _skyline ??= MakeLayer(_towers.Min(tw => tw.Top) - S * 0.1f, _base + 1, Skyline);
            DrawLayer(c, _skyline.Value);
            // A few windows going on and off, each once a loop.
            if (_lit)
                foreach (var (x, y, w, h, k, ph) in _toggling)
                    if (Kit.Lap(t, k, ph) < 0.5f)
                        Rect(c, x, y, x + w, y + h, Colours.Rgb(0x283040));
            // Warning light on the tallest mast: a slow pulse, one per second or so.
            float pulse = 0.5f + 0.5f * Kit.Osc(t, 6);
            // With Osc between -1 and 1 the pulse stays within 0 to 1, so the glow's alpha below
            // stays within 0 to 120 and fits a byte.
            Circle(c, _mastX, _mastY, S * 0.007f, Colours.Mix(Colours.Rgb(0x601010), Colours.Rgb(0xff3030), pulse));
            Soft(c, _mastX, _mastY, S * 0.03f, S * 0.03f, Colours.Rgb(0xff4040).WithAlpha((byte)(120 * pulse)));
            _reflect.Draw(c, t, Stroke, _lit ? Colours.Rgb(0xffe0a0).WithAlpha(190) : Colours.Alpha(Colours.Mix(L.Horizon, SKColors.White, 0.5), 0.6));
            // Boats on the river: a lit tour boat and a barge, crossing the other way.
            for (int b = 0; b < 2; b++)
            {
                float bl = S * (b == 0 ? 0.3f : 0.22f) * Zoom, bh = bl * 0.14f;
                // The seed sets where the boats start and the second is half a lap apart from the
                // first: seed 100 gives 11 / 89, about 0.12, and 0.62.
                float bx = Kit.Cross(t, b == 0 ? 1 : -1, V.Seed % 89 / 89.0 + 0.5 * b, W, bl);
                float by = _base + (_riverBottom - _base) * (b == 0 ? 0.7f : 0.4f) + S * 0.003f * Kit.Osc(t, 3, b * 0.5);
                Soft(c, bx, by + bh * 0.6f, bl * 0.7f, bh * 0.5f, SKColors.White.WithAlpha(50));
                P.Reset();
                P.MoveTo(bx - bl / 2, by - bh * 0.4f);
                P.LineTo(bx + bl / 2, by - bh * 0.4f);
                P.LineTo(bx + bl * 0.42f, by + bh * 0.5f);
                P.LineTo(bx - bl * 0.46f, by + bh * 0.5f);
                P.Close();
                FillPath(c, P, Lit(b == 0 ? 0xe8e8ecu : 0x5a3a2au));
                if (b == 0)
                {
                    Rect(c, bx - bl * 0.35f, by - bh * 1.4f, bx + bl * 0.3f, by - bh * 0.4f, Lit(0x3a4a6a));
                    // Six windows at a pitch of 0.1 hull lengths reach from -0.32 to 0.24, inside
                    // the cabin's -0.35 to 0.3.
                    for (int k = 0; k < 6; k++)
                        Rect(c, bx - bl * 0.32f + k * bl * 0.1f, by - bh * 1.2f, bx - bl * 0.26f + k * bl * 0.1f, by - bh * 0.7f, _lit ? Colours.Rgb(0xffe0a0) : Lit(0xa0c0e0));
                }
                else
                {
                    Rect(c, bx - bl * 0.3f, by - bh * 1.0f, bx + bl * 0.1f, by - bh * 0.4f, Lit(0x8a6a3a));
                    Rect(c, bx + bl * 0.2f, by - bh * 1.6f, bx + bl * 0.35f, by - bh * 0.4f, Lit(0xe0e0e0));
                }
            }
            foreach (var (x, th, ph, crown) in _trees)
                RoundTree(c, x, _riverBottom + S * 0.004f, th, Night ? Colours.Scale(crown, 0.7) : crown, Kit.Osc(t, 1, ph));
            // Traffic: two lanes in opposite directions.
            float laneH = (H - _roadY) / 2;
            foreach (var (lane, laps, ph, body, len) in _cars)
            {
                float x = Kit.Cross(t, laps, ph, W, len);
                float y = _roadY + laneH * (lane + 0.5f);
                // Height is limited by both lane and length, so a short car isn't too tall and a
                // long one doesn't fill its lane. For lanes 80 high, a car 70 long gets 24.5
                // rather than 44.
                float ch = Math.Min(laneH * 0.55f, len * 0.35f);
                Shadow(c, x, y + ch * 0.5f, len * 0.6f, ch * 0.25f, 0.4);
                // These rounded shapes use the shared Fill paint directly, so its colour must be
                // set before each of them.
                Fill.Color = body;
                c.DrawRoundRect(x - len / 2, y - ch / 2, len, ch, ch * 0.3f, ch * 0.3f, Fill);
                Fill.Color = Colours.Mix(body, SKColors.White, 0.3);
                c.DrawRoundRect(x - len * 0.25f, y - ch * 0.85f, len * 0.5f, ch * 0.45f, ch * 0.2f, ch * 0.2f, Fill);
                Rect(c, x - len * 0.2f, y - ch * 0.75f, x + len * 0.2f, y - ch * 0.45f, Lit(0x8ab0d0));
                Circle(c, x - len * 0.3f, y + ch * 0.45f, ch * 0.22f, Colours.Rgb(0x181818));
                Circle(c, x + len * 0.3f, y + ch * 0.45f, ch * 0.22f, Colours.Rgb(0x181818));
                // Laps serves as a direction here and must stay 1 or -1: at x = 500 and length
                // 100, -1 puts the front at 450 and the back at 550, while 2 would put the lamps
                // off the body.
                float front = x + laps * len / 2, back = x - laps * len / 2;
                Circle(c, front, y - ch * 0.1f, ch * 0.14f, Colours.Rgb(0xfff6d0));
                Circle(c, back, y - ch * 0.1f, ch * 0.12f, Colours.Rgb(0xff3020));
                if (_lit)
                    Soft(c, front + laps * len * 0.5f, y, len * 0.6f, ch * 0.5f, Colours.Rgb(0xfff0c0).WithAlpha(90));
            }
            _weather.Draw(c, t);
        }
    }
}
