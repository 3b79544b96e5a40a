/*
 * Draws a looping castle scene in two stages. The Instance constructor fixes the whole layout from
 * the variant and its seed, then bakes the still parts into Background: sky, hills, trees, road,
 * cottage, castle and its reflection. DrawLive adds what moves at loop position t: flags, windows,
 * cart, lights, ripples, swans and falling snow or rain. Both stages read the same coordinates, so
 * a pole, window or road moved in one must move in the other. Some paints are fields recoloured
 * while drawing, so one instance can't draw two frames at the same time.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A fairy-tale castle on a green hill: towers with pointed roofs and waving flags, walls with
/// battlements, ivy and hanging banners, a winding road with a horse cart past a cottage, bushes
/// and boulders, woods around and a moat with lily pads and swans in front that mirrors it;
/// clouds and birds in the sky, lit windows and gate torches at dusk and night, snowy roofs in winter.
/// </summary>
internal sealed class Castle : SceneFamily
{
    public override string Name => "castle";

    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;

    /// <summary>
    /// Time of day wins over season: a winter night is titled "Castle at night", and the season is
    /// looked at just for the times not listed.
    /// </summary>
    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Night => "Castle at night",
        TimeOfDay.Dawn => "Castle at dawn",
        TimeOfDay.Sunset => "Castle at sunset",
        _ => v.Season == Season.Winter ? "Castle in winter" : "Castle with flags",
    };

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// Sizes are fractions of the frame height h, the unit u or the castle width cw, and y grows
    /// downwards, so subtracting from y moves up.
    /// </summary>
    private sealed class Instance : ViewScene
    {
        private readonly Sky _sky;
        private readonly Water _water;
        /// <summary>
        /// x and y are the top of the pole, dir is the side the flag flies to (1 or -1) and phase
        /// shifts its waving. The poles themselves are baked by DrawCastle.
        /// </summary>
        private readonly List<(float x, float y, float len, float h, int dir, float phase, Flag flag)> _flags = new();
        /// <summary>
        /// Castle windows come first and the two cottage windows last; _castleWindows marks the
        /// boundary, so the order must hold.
        /// </summary>
        private readonly List<SKRect> _windows = new();
        /// <summary>
        /// _cartPaint is a scratch paint shared by DrawCart and DrawLights; each sets the colour
        /// before it fills, so nothing may rely on the colour left in it.
        /// </summary>
        private readonly SKPaint _window, _cartPaint = Kit.Fill(SKColors.Black), _wheel;
        private readonly Glow _glow = new();
        /// <summary>
        /// Runs from the waterside to the gate, so a distance of 0 along it is the bottom and the
        /// full length is the gate; DrawCart depends on that direction.
        /// </summary>
        private readonly SKPath _road;
        private readonly SKPathMeasure _roadMeasure;
        /// <summary>
        /// Stays null unless the weather is Snow or Rain, hence the null check in DrawLive.
        /// </summary>
        private readonly Precipitation? _precip;
        /// <summary>
        /// The waterline and the foot of the castle. A castle point at y has its mirror image at
        /// _moatY + _baseY - y.
        /// </summary>
        private readonly float _moatY, _baseY;
        private readonly float _u;
        private readonly SKPoint[] _torches;
        /// <summary>
        /// laps holds 1 or -1 and is used for its sign alone: it picks the direction of travel and
        /// which way the swan faces.
        /// </summary>
        private readonly (float y, float s, float phase, int laps)[] _swans;
        /// <summary>
        /// Both are recoloured for each swan; _beak draws the neck as well as the beak.
        /// </summary>
        private readonly SKPaint _swanPaint = Kit.Fill(SKColors.White), _beak;
        private readonly SKColor _swanC, _windowGlow;
        private readonly int _castleWindows;
        private readonly SKRect _vis;


        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0xCA57_1E00UL, v.Weather, 0.5f)
        {
            // Values are drawn from rng in a set order, so a draw added or removed part way
            // changes what the later steps get: towers, wind, ridges, trees and reeds.
            var rng = R;
            var vis = View.Cover;
            float u = _u = View.U;
            float horizon = h * (View.Landscape ? 0.62f : 0.6f);
            _moatY = h * (View.Landscape ? 0.8f : 0.79f);
            // Castle size fits both portrait and landscape frames.
            float cw = Math.Min(w * 0.78f, h * 0.62f);
            // The castle's foot lies above the waterline by 0.14 h in landscape and 0.15 h in
            // portrait. That strip is the slope for road, cottage and bushes, and its height is a
            // divisor further down, so the two must not meet. With cw above, a 1920 x 1080 frame
            // gives min(1497.6, 669.6) = 669.6.
            float cx = w * 0.5f, baseY = _baseY = h * (View.Landscape ? 0.66f : 0.64f);
            // Just large enough for the castle: the outer towers with their eaves reach about
            // 0.494 cw from the centre, and the keep's flagpole ends 0.97 cw above the foot. Widen
            // this box if towers grow.
            var castleBox = new SKRect(cx - cw * 0.56f, baseY - cw * 1.0f, cx + cw * 0.56f, baseY);
            _sky = new Sky(rng, new SKRect(vis.Left, vis.Top, vis.Right, horizon), L, u, keepOut: [castleBox]);
            (SKColor stone, SKColor roof)[] pals =
            [
                (Colours.Rgb(214, 204, 186), Colours.Rgb(60, 90, 170)),
                (Colours.Rgb(200, 176, 140), Colours.Rgb(170, 50, 50)),
                (Colours.Rgb(230, 226, 222), Colours.Rgb(60, 120, 110)),
                (Colours.Rgb(176, 170, 176), Colours.Rgb(120, 70, 140)),
            ];
            // The clamp keeps the index inside the four pairs, so a palette of 5 uses the last
            // one.
            var (stoneBase, roofBase) = pals[Math.Clamp(v.Palette, 0, 3)];
            SKColor stone = L.Lit(stoneBase), stoneShade = Colours.Scale(stone, 0.72), roof = L.Lit(roofBase), roofShade = Colours.Scale(roof, 0.7);
            // Snowy weather whitens roofs in other seasons too, while trees and grass still follow
            // v.Season.
            bool snow = v.Season == Season.Winter || v.Weather == Weather.Snow;
            SKColor snowC = L.Lit(Colours.Rgb(245, 248, 255));
            // -1 for a sun in the left half, otherwise 1. Shaded walls, shadows, highlights, the
            // road's start and the cottage's side are all worked out from this sign.
            int sunSide = L.SunX < 0.5f ? -1 : 1;
            SKColor grass = L.Lit(Flora.Grass(v.Season)), grassDark = Colours.Scale(grass, 0.78);

            // Towers: (centre x, width, top y, roof height) left to right.
            var towers = new List<(float x, float wd, float top, float roofH, bool round)>();
            float keepW = cw * 0.2f;
            towers.Add((cx - cw * 0.42f, cw * 0.12f, baseY - cw * 0.42f, cw * 0.16f, true));
            towers.Add((cx - cw * 0.2f, cw * 0.1f, baseY - cw * 0.55f, cw * 0.14f, true));
            // The keep is the one tower with round set to false: it gets battlements of its own
            // and a roof tip raised by another 0.04 cw. Its centre strays up to 0.03 cw from the
            // middle.
            towers.Add((cx + (float)rng.Range(-0.03, 0.03) * cw, keepW, baseY - cw * 0.68f, cw * 0.2f, false));
            towers.Add((cx + cw * 0.22f, cw * 0.1f, baseY - cw * 0.5f, cw * 0.14f, true));
            towers.Add((cx + cw * 0.42f, cw * 0.12f, baseY - cw * 0.4f, cw * 0.16f, true));
            // Lower than the top of the shortest tower (0.4 cw), so each tower rises above the
            // wall and the row count below comes out positive.
            float wallTop = baseY - cw * 0.26f;
            SKColor[] flagCols = [Colours.Rgb(220, 40, 40), Colours.Rgb(250, 200, 40), Colours.Rgb(40, 90, 200), Colours.Rgb(250, 250, 250)];
            // One direction for all flags, on towers and wall alike, so that they agree about the
            // wind.
            int windDir = rng.Sign();
            for (int i = 0; i < towers.Count; i++)
            {
                var tw = towers[i];
                // Must equal the upper end of the pole line in DrawCastle, or the flag comes away
                // from its pole.
                float poleTop = tw.top - tw.roofH - cw * 0.09f;
                var fc = L.Lit(flagCols[(i + v.Palette) % flagCols.Length]);
                _flags.Add((tw.x, poleTop, cw * 0.09f, cw * 0.05f, windDir, (float)rng.Range(0, 1), new Flag(fc, L.Lit(flagCols[(i + v.Palette + 1) % flagCols.Length]))));
                // Rows fit in the part of the tower above the wall. The leftmost tower has 0.42 -
                // 0.26 = 0.16 cw, which over 0.07 gives 2 rows; the keep has 0.42 cw, room for
                // more, and is held to 3.
                int rows = (int)((wallTop - tw.top) / (cw * 0.07f));
                for (int r = 0; r < Math.Clamp(rows, 1, 3); r++)
                    _windows.Add(Kit.Centered(tw.x, tw.top + cw * 0.06f + r * cw * 0.08f, tw.wd * 0.22f, cw * 0.035f));
            }
            // Warm panes when there is any lamp glow, dark ones otherwise. DrawLive paints the
            // panes in both cases.
            _window = Kit.Fill(L.LampGlow > 0 ? Colours.Rgb(255, 206, 110) : Colours.Rgb(40, 40, 56));
            _windowGlow = Colours.Rgb(255, 190, 90);

            // Wall details placed once, the same for the castle and its mirror image: arrow
            // slits at uneven spacing, ivy climbing from the foot in a few patches of different
            // size, and long banners hanging from the battlements.
            var drng = new Rng(v.Seed ^ 0x1A11UL);
            // drng is a second random stream with its own seed, so draws for wall details, bushes,
            // cottage, lily pads and swans don't shift the ones taken from rng.
            var slits = new List<SKRect>();
            // Walks along the wall in uneven steps and skips spots within 0.12 cw of the centre or
            // behind a tower. The height is drawn after both tests pass, so moving a tower also
            // changes the draws that follow.
            for (float x = cx - cw * 0.4f; x < cx + cw * 0.4f; x += cw * (float)drng.Range(0.05, 0.13))
                if (Math.Abs(x - cx) > cw * 0.12f && towers.All(tw => Math.Abs(x - tw.x) > tw.wd * 0.6f)) slits.Add(Kit.Centered(x, wallTop + (baseY - wallTop) * (float)drng.Range(0.25, 0.5), cw * 0.012f, cw * 0.045f));
            var ivy = new List<(float x, float y, float r)>();
            for (int patch = 0, n = drng.Int(2, 3); patch < n; patch++)
            {
                // never over the gate
                float side = drng.Sign(), px = cx + side * cw * (float)drng.Range(0.16, 0.44), reach = (baseY - wallTop) * (float)drng.Range(0.35, 1.1);
                // Fourteen leaves per patch, each at a random share f of the patch's reach.
                for (int i = 0; i < 14; i++)
                {
                    // 0 is the foot and 1 the top of the patch. The sideways spread shrinks with
                    // it, from 0.05 cw at the foot to 0.05 * 0.4 = 0.02 cw at the top, so the
                    // patch tapers as it climbs.
                    float f = (float)drng.Range(0, 1);
                    ivy.Add((px + cw * 0.05f * (float)drng.Range(-1, 1) * (1 - f * 0.6f), baseY - reach * f, cw * (float)drng.Range(0.012, 0.024)));
                }
            }
            var banners = new List<(float x, int col)>();
            // A banner always hangs on the sun's side, in the gap between the two towers there;
            // the other side gets one with a 60% chance. The colour number may run past the colour
            // list and is wrapped when drawn.
            banners.Add((cx + sunSide * cw * (float)drng.Range(0.3, 0.32), v.Palette));
            if (drng.Chance(0.6)) banners.Add((cx - sunSide * cw * (float)drng.Range(0.3, 0.32), v.Palette + 2));
            // These two fly from the wall, not from a tower. Their x and y repeat the upper ends
            // of the two wall poles at the end of DrawCastle.
            _flags.Add((cx - cw * 0.1f, wallTop - cw * 0.06f, cw * 0.05f, cw * 0.03f, windDir, 0.3f, new Flag(L.Lit(Colours.Rgb(220, 40, 40)), L.Lit(Colours.Rgb(250, 220, 60)))));
            _flags.Add((cx + cw * 0.12f, wallTop - cw * 0.06f, cw * 0.05f, cw * 0.03f, windDir, 0.6f, new Flag(L.Lit(Colours.Rgb(40, 90, 200)), L.Lit(Colours.Rgb(250, 250, 250)))));

            // Road from the bottom corner up to the gate.
            _road = new SKPath();
            float gateY = baseY + cw * 0.02f;
            // Starts on the side away from the sun; the first control point pulls to the sun's
            // side and the second back again, which gives the S-bend.
            _road.MoveTo(vis.Left + vis.Width * (sunSide < 0 ? 0.85f : 0.15f), _moatY - h * 0.005f);
            _road.CubicTo(cx + sunSide * cw * 0.5f, _moatY - h * 0.06f, cx - sunSide * cw * 0.45f, baseY + h * 0.08f, cx, gateY);
            // Kept as a field because DrawCart asks it for a position on each frame.
            _roadMeasure = new SKPathMeasure(_road);
            var roadPts = new SKPoint[24];
            // Samples evenly spaced by length. Dividing by 23 puts the first point at the start
            // and the last exactly at the gate.
            for (int i = 0; i < roadPts.Length; i++) _roadMeasure.GetPosition(_roadMeasure.Length * i / (roadPts.Length - 1f), out roadPts[i]);
            // True when each sample is further than clear away in x or in y, that is, when no
            // sample falls in a square of half-size clear around the point.
            bool OffRoad(float x, float y, float clear) => roadPts.All(p => Math.Abs(p.X - x) > clear || Math.Abs(p.Y - y) > clear);
            _wheel = Kit.Stroke(Colours.Rgb(50, 36, 24), Math.Max(1, u * 0.004f));

            var hills = Kit.Ridge(rng, vis.Left, vis.Right, horizon - h * 0.01f, h * 0.06f, horizon + h * 0.2f, 5);
            var hill2 = Kit.Ridge(rng, vis.Left, vis.Right, horizon + h * 0.02f, h * 0.05f, horizon + h * 0.3f, 7);
            var mound = new SKPath();
            // The outline overshoots the frame by 10 at the sides and the waterline by 2, so no
            // gap shows at the edges. Its crest is 0.015 h above the castle's foot, which tucks
            // the foot into the hill.
            mound.MoveTo(vis.Left - 10, _moatY + 2);
            mound.CubicTo(vis.Left + vis.Width * 0.15f, _moatY - h * 0.05f, cx - cw * 0.75f, baseY - h * 0.01f, cx, baseY - h * 0.015f);
            mound.CubicTo(cx + cw * 0.75f, baseY - h * 0.01f, vis.Right - vis.Width * 0.15f, _moatY - h * 0.05f, vis.Right + 10, _moatY + 2);
            mound.Close();

            var trees = new List<(float x, float y, float hh, bool pine)>();
            // Up to 26 trees: a try that lands within half a castle width of the centre is
            // dropped, not repeated.
            for (int i = 0; i < 26; i++)
            {
                float fx = (float)rng.Range(0, 1);
                float x = vis.Left + vis.Width * fx;
                if (Math.Abs(x - cx) < cw * 0.5f) continue;
                float y = horizon + (float)rng.Range(0.02, 0.16) * h;
                // Trees grow with nearness. The factor goes from 0.6 + 0.02/0.2 = 0.7 at the far
                // edge of the band to 0.6 + 0.16/0.2 = 1.4 at the near edge.
                trees.Add((x, y, u * (float)rng.Range(0.06, 0.12) * (0.6f + (y - horizon) / (h * 0.2f)), rng.Chance(0.4)));
            }
            // Far to near, so that nearer trees paint over farther ones.
            trees.Sort((a, b) => a.y.CompareTo(b.y));
            var reeds = new SKPath();
            for (int i = 0; i < 50; i++)
            {
                float x = vis.Left + vis.Width * (float)rng.Range(0, 1), y = _moatY + (float)rng.Range(-0.005, 0.01) * h, l = u * (float)rng.Range(0.02, 0.05);
                reeds.MoveTo(x, y); reeds.LineTo(x + l * 0.2f, y - l);
            }
            // On the slope: bushes and boulders of mixed sizes off the road, and a cottage with a
            // garden on one side, so the hill is not one even green.
            var bushes = new List<(float x, float y, float r, bool rock)>();
            // Stops at 11 items or after 40 tries, whichever comes first, so a crowded slope gets
            // fewer items and the loop still ends.
            for (int i = 0; i < 40 && bushes.Count < 11; i++)
            {
                float x = vis.Left + vis.Width * (float)drng.Range(0.02, 0.98), y = baseY + (_moatY - baseY) * (float)drng.Range(0.15, 0.85);
                // Scaled by position on the slope, from 0.6 + 0.15 = 0.75 near the castle to 0.6 +
                // 0.85 = 1.45 near the water.
                float r = u * (float)(drng.Range(0.015, 0.05) * (0.6 + (y - baseY) / (_moatY - baseY)));
                // Rejects spots too close to the road, with a margin that grows with the item, and
                // the top quarter of the slope in front of the castle.
                if (!OffRoad(x, y, r + u * 0.03f) || (Math.Abs(x - cx) < cw * 0.5f && y < baseY + (_moatY - baseY) * 0.25f)) continue;
                bushes.Add((x, y, r, drng.Chance(0.35)));
            }
            bushes.Sort((a, b) => a.y.CompareTo(b.y));
            // The cottage stands on the side away from the sun. cotX and cotY mark the middle of
            // its ground line, and cotS is both its width and the clearance asked of the road.
            float cotX = cx - sunSide * cw * (float)drng.Range(0.42, 0.6), cotY = baseY + (_moatY - baseY) * (float)drng.Range(0.3, 0.45), cotS = u * 0.09f;
            // A spot that clashes with the road is swapped for a set one further out, keeping the
            // drawn height.
            if (!OffRoad(cotX, cotY, cotS)) cotX = cx - sunSide * cw * 0.68f;
            var cotWindows = new[] { Kit.Centered(cotX - cotS * 0.28f, cotY - cotS * 0.3f, cotS * 0.16f, cotS * 0.16f), Kit.Centered(cotX + cotS * 0.3f, cotY - cotS * 0.3f, cotS * 0.16f, cotS * 0.16f) };
            // Must be read before the cottage windows are appended. DrawLights mirrors windows up
            // to this count, because the cottage has no image in the moat.
            _castleWindows = _windows.Count;
            _windows.AddRange(cotWindows);
            float gateW = cw * 0.09f;
            _torches = [new SKPoint(cx - gateW * 1.5f, baseY - cw * 0.1f), new SKPoint(cx + gateW * 1.5f, baseY - cw * 0.1f)];
            var fence = new SKPath();
            float fy0 = _moatY - h * 0.02f;
            // Each step adds one upright as its own line. The sine lifts the row by 0.02 h at
            // mid-frame and by nothing at the left edge, so it follows the bulge of the hill.
            for (float x = vis.Left; x < vis.Right; x += u * 0.04f)
            {
                float y = fy0 - h * 0.02f * (float)Math.Sin((x - vis.Left) / vis.Width * Math.PI);
                fence.MoveTo(x, y); fence.LineTo(x, y - u * 0.025f);
            }
            var water = new SKRect(vis.Left, _moatY, vis.Right, vis.Bottom);
            SKColor wTop = Colours.Mix(L.Horizon, L.Mid, 0.5), wBot = Colours.Scale(L.Top, 0.8);
            // Body colours are mixed from the sky's tones, so the moat follows the time of day.
            // The last argument is 26 below an Overcast of 0.6 and 0 from there up.
            _water = new Water(rng, water, wTop, wBot, Colours.Alpha(Colours.Mix(L.Horizon, Colours.Rgb(255, 255, 255), 0.5), 0.55), Colours.Alpha(Colours.Scale(wBot, 0.6), 0.5), 110, u * 0.12f,
                vis.Left + vis.Width * L.SunX, Colours.Alpha(Colours.Mix(L.Sun, Colours.Rgb(255, 255, 255), 0.4), 0.8), L.Overcast < 0.6f ? 26 : 0);

            // Runs twice, once upright and once for the reflection, so it must not draw random
            // values: everything irregular is taken from lists filled beforehand, or the two
            // images would differ.
            void DrawCastle(SKCanvas c)
            {
                using var st = Kit.Fill(stone);
                using var sd = Kit.Fill(stoneShade);
                using var rf = Kit.Fill(roof);
                using var rs = Kit.Fill(roofShade);
                using var sn = Kit.Fill(snowC);
                using var line = Kit.Stroke(Colours.Scale(stone, 0.85), Math.Max(1, u * 0.002f));
                using var dark = Kit.Fill(Colours.Scale(stone, 0.3));
                // curtain wall with battlements
                c.DrawRect(cx - cw * 0.44f, wallTop, cw * 0.88f, baseY - wallTop, st);
                // Darkens the half of the wall away from the sun: the right half when sunSide is
                // -1.
                c.DrawRect(sunSide < 0 ? cx : cx - cw * 0.44f, wallTop, cw * 0.44f, baseY - wallTop, sd);
                float merlon = cw * 0.03f;
                // A step of two merlon widths leaves gaps as wide as the merlons, and the limit
                // keeps the last one from sticking out past the wall's end.
                for (float x = cx - cw * 0.44f; x < cx + cw * 0.44f - merlon; x += merlon * 2)
                    c.DrawRect(x, wallTop - merlon, merlon, merlon, st);
                for (float y = wallTop + cw * 0.03f; y < baseY; y += cw * 0.03f) c.DrawLine(cx - cw * 0.44f, y, cx + cw * 0.44f, y, line);
                // gate
                using (var gate = new SKPath())
                {
                    float gw = cw * 0.09f;
                    gate.MoveTo(cx - gw, baseY); gate.LineTo(cx - gw, baseY - cw * 0.08f);
                    // From 180 degrees, sweeping 180, the arc goes over the top from the left jamb
                    // to the right one, since y points down.
                    gate.ArcTo(new SKRect(cx - gw, baseY - cw * 0.08f - gw, cx + gw, baseY - cw * 0.08f + gw), 180, 180, false);
                    gate.LineTo(cx + gw, baseY); gate.Close();
                    c.DrawPath(gate, dark);
                    // portcullis bars half raised
                    using var bars = Kit.Stroke(Colours.Scale(stone, 0.55), Math.Max(1, u * 0.003f));
                    // Five bars, at -0.7, -0.35, 0, 0.35 and 0.7 gw. The limit of 0.71 leaves room
                    // for rounding, so the last bar isn't lost.
                    for (float x = cx - gw * 0.7f; x <= cx + gw * 0.71f; x += gw * 0.35f) c.DrawLine(x, baseY - cw * 0.08f - gw * 0.6f, x, baseY - cw * 0.05f, bars);
                    c.DrawLine(cx - gw, baseY - cw * 0.05f, cx + gw, baseY - cw * 0.05f, bars);
                }
                foreach (var tw in towers)
                {
                    float l = tw.x - tw.wd / 2;
                    c.DrawRect(l, tw.top, tw.wd, baseY - tw.top, st);
                    // A strip of 0.35 of the width along the edge away from the sun.
                    c.DrawRect(sunSide < 0 ? tw.x + tw.wd * 0.15f : l, tw.top, tw.wd * 0.35f, baseY - tw.top, sd);
                    if (!tw.round)
                    {
                        // Drawn before the keep's roof, which then overlaps them.
                        for (float x = l; x < l + tw.wd - merlon * 0.5f; x += merlon * 2) c.DrawRect(x, tw.top - merlon, merlon, merlon, st);
                    }
                    using var cone = new SKPath();
                    float over = tw.wd * 0.12f;
                    // The eaves sit 1 below the tower's top, so no seam shows between roof and
                    // wall.
                    cone.MoveTo(l - over, tw.top + 1); cone.LineTo(tw.x, tw.top - tw.roofH - (tw.round ? 0 : cw * 0.04f)); cone.LineTo(l + tw.wd + over, tw.top + 1); cone.Close();
                    c.DrawPath(cone, rf);
                    using var coneS = new SKPath();
                    coneS.MoveTo(tw.x, tw.top - tw.roofH - (tw.round ? 0 : cw * 0.04f));
                    // The shaded face runs from the tip to the eave away from the sun, and its
                    // inner corner lies 0.1 of the width beyond the centre line.
                    coneS.LineTo(sunSide < 0 ? l + tw.wd + over : l - over, tw.top + 1); coneS.LineTo(tw.x + (sunSide < 0 ? 1 : -1) * tw.wd * 0.1f, tw.top + 1); coneS.Close();
                    c.DrawPath(coneS, rs);
                    if (snow)
                    {
                        using var cap = new SKPath();
                        float top = tw.top - tw.roofH - (tw.round ? 0 : cw * 0.04f);
                        // Covers the top 45% of the roof. A round tower's roof is 0.5 + 0.12 =
                        // 0.62 widths to each side at the eaves, so at 45% it is about 0.28, which
                        // is why the cap meets the roof's edges.
                        cap.MoveTo(tw.x, top); cap.LineTo(tw.x - tw.wd * 0.28f, top + tw.roofH * 0.45f); cap.LineTo(tw.x + tw.wd * 0.28f, top + tw.roofH * 0.45f); cap.Close();
                        c.DrawPath(cap, sn);
                    }
                    using var pole = Kit.Stroke(Colours.Rgb(60, 50, 40), Math.Max(1, u * 0.004f));
                    float pt = tw.top - tw.roofH - (tw.round ? 0 : cw * 0.04f);
                    c.DrawLine(tw.x, pt, tw.x, tw.top - tw.roofH - cw * 0.09f, pole);
                    using var band = Kit.Fill(Colours.Scale(stone, 0.85));
                    c.DrawRect(l, tw.top + cw * 0.012f, tw.wd, cw * 0.012f, band);
                }
                foreach (var r in slits) c.DrawRect(r, dark);
                using (var iv = Kit.Fill(L.Lit(v.Season == Season.Autumn ? Colours.Rgb(170, 70, 40) : Colours.Rgb(60, 110, 50))))
                using (var ivL = Kit.Fill(L.Lit(v.Season == Season.Autumn ? Colours.Rgb(210, 120, 50) : Colours.Rgb(100, 150, 70))))
                    foreach (var (x, y, r) in ivy)
                    {
                        c.DrawCircle(x, y, r, iv);
                        c.DrawCircle(x - sunSide * r * 0.3f, y - r * 0.3f, r * 0.55f, ivL);
                    }
                using (var bn = new SKPaint { IsAntialias = true })
                using (var bp = new SKPath())
                    foreach (var (x, col) in banners)
                    {
                        float bw = cw * 0.05f, bh = (baseY - wallTop) * 0.55f;
                        // One path object serves both banners; without clearing it, the second
                        // fill would include the first banner's outline again.
                        bp.Rewind();
                        bp.MoveTo(x - bw, wallTop); bp.LineTo(x + bw, wallTop); bp.LineTo(x + bw, wallTop + bh); bp.LineTo(x, wallTop + bh * 0.82f); bp.LineTo(x - bw, wallTop + bh); bp.Close();
                        // The modulo brings palette-based numbers back into the list, and the disc
                        // takes the next colour, so it differs from the cloth.
                        bn.Color = L.Lit(flagCols[col % flagCols.Length]);
                        c.DrawPath(bp, bn);
                        bn.Color = L.Lit(flagCols[(col + 1) % flagCols.Length]);
                        c.DrawCircle(x, wallTop + bh * 0.38f, bw * 0.5f, bn);
                    }
                using var pole2 = Kit.Stroke(Colours.Rgb(60, 50, 40), Math.Max(1, u * 0.004f));
                // Both wall poles start on top of the battlements and end where the two wall flags
                // in _flags are attached.
                c.DrawLine(cx - cw * 0.1f, wallTop - merlon, cx - cw * 0.1f, wallTop - cw * 0.06f, pole2);
                c.DrawLine(cx + cw * 0.12f, wallTop - merlon, cx + cw * 0.12f, wallTop - cw * 0.06f, pole2);
                if (snow) c.DrawRect(cx - cw * 0.44f, wallTop - merlon, cw * 0.88f, merlon * 0.4f, sn);
            }

            // Called once, for the upright picture, so the cottage is not reflected.
            void DrawCottage(SKCanvas c)
            {
                using var wall = Kit.Fill(L.Lit(Colours.Rgb(236, 222, 196)));
                using var rf = Kit.Fill(snow ? snowC : Colours.Scale(roof, 0.85));
                using var door = Kit.Fill(L.Lit(Colours.Rgb(110, 70, 40)));
                using var glass = Kit.Fill(L.LampGlow > 0 ? Colours.Rgb(255, 206, 110) : L.Lit(Colours.Rgb(70, 80, 100)));
                using var smoke = Kit.Fill(Colours.Scale(stone, 0.5));
                float s = cotS;
                c.DrawRect(cotX - s * 0.5f, cotY - s * 0.5f, s, s * 0.5f, wall);
                using var rp = new SKPath();
                rp.MoveTo(cotX - s * 0.62f, cotY - s * 0.48f); rp.LineTo(cotX - s * 0.3f, cotY - s * 0.85f); rp.LineTo(cotX + s * 0.3f, cotY - s * 0.85f); rp.LineTo(cotX + s * 0.62f, cotY - s * 0.48f); rp.Close();
                // The chimney, filled with the paint named smoke. It comes before the roof so that
                // the roof hides its foot.
                c.DrawRect(cotX + s * 0.15f, cotY - s * 0.98f, s * 0.1f, s * 0.2f, smoke);
                c.DrawPath(rp, rf);
                c.DrawRect(cotX - s * 0.08f, cotY - s * 0.28f, s * 0.16f, s * 0.28f, door);
                // The same rectangles are in _windows, so DrawLive paints over these panes on each
                // frame.
                foreach (var r in cotWindows) c.DrawRect(r, glass);
                // a garden plot beside it, in rows
                using var soil = Kit.Stroke(L.Lit(snow ? Colours.Rgb(200, 204, 214) : Colours.Rgb(120, 90, 60)), Math.Max(1, s * 0.05f));
                // The plot extends towards the sun's side, which from the cottage is the castle's
                // side.
                float gx = cotX + sunSide * s * 0.7f;
                for (int i = 0; i < 4; i++) c.DrawLine(gx, cotY - s * 0.05f + i * s * 0.1f, gx + sunSide * s * 0.7f, cotY - s * 0.05f + i * s * 0.1f, soil);
            }

            void DrawBushes(SKCanvas c)
            {
                using var leaf = Kit.Fill(snow ? snowC : grassDark);
                using var leafL = Kit.Fill(snow ? Colours.Scale(snowC, 0.9) : Colours.Mix(grass, L.Sun, 0.25));
                using var rock = Kit.Fill(L.Lit(Colours.Rgb(130, 126, 120)));
                using var rockL = Kit.Fill(L.Lit(Colours.Rgb(176, 172, 164)));
                using var shadow = Kit.Fill(Colours.Alpha(SKColors.Black, 0.22));
                foreach (var (x, y, r, isRock) in bushes)
                {
                    // The shadow slips away from the sun, while the highlights below lean towards
                    // it.
                    c.DrawOval(x - sunSide * r * 0.5f, y, r * 1.3f, r * 0.3f, shadow);
                    if (isRock)
                    {
                        c.DrawOval(x, y - r * 0.35f, r, r * 0.55f, rock);
                        c.DrawOval(x + sunSide * r * 0.3f, y - r * 0.55f, r * 0.5f, r * 0.25f, rockL);
                    }
                    else
                    {
                        c.DrawCircle(x - r * 0.5f, y - r * 0.45f, r * 0.6f, leaf);
                        c.DrawCircle(x + r * 0.45f, y - r * 0.4f, r * 0.65f, leaf);
                        c.DrawCircle(x, y - r * 0.75f, r * 0.7f, leaf);
                        c.DrawCircle(x + sunSide * r * 0.25f, y - r * 0.9f, r * 0.4f, leafL);
                    }
                }
            }

            Background = Kit.Bake(w, h, c =>
            {
                // The layout is in the view's coordinates, so the matrix has to be set before
                // anything is drawn.
                c.SetMatrix(View.Matrix);
                _sky.Bake(c, u);
                using (var p = Kit.Fill(Colours.Mix(grassDark, L.Horizon, 0.55))) c.DrawPath(hills, p);
                using (var p = Kit.Fill(Colours.Mix(grassDark, L.Horizon, 0.3))) c.DrawPath(hill2, p);
                // One stream feeds the far trees, the grass strokes and the near trees in that
                // order, so a change to an earlier group also alters the later ones.
                var trng = new Rng(v.Seed + 77);
                // Trees standing higher than the castle's foot go in before the hill, which covers
                // their base; the others follow after the castle and stand in front.
                foreach (var tr in trees.Where(tt => tt.y < baseY))
                    if (tr.pine) Flora.Pine(c, tr.x, tr.y, tr.hh, Colours.Mix(L.Lit(Colours.Rgb(40, 90, 60)), L.Horizon, 0.2), snow ? snowC : null);
                    else Flora.Tree(c, trng, tr.x, tr.y, tr.hh, v.Season, L, sunSide);
                using (var p = Kit.Fill(grass)) c.DrawPath(mound, p);
                using (var p = Kit.Stroke(Colours.Mix(grass, Colours.Rgb(255, 255, 255), 0.15), Math.Max(1, u * 0.003f)))
                    for (int i = 0; i < 120; i++)
                    {
                        float x = vis.Left + vis.Width * (float)trng.Range(0, 1), y = baseY + (_moatY - baseY) * (float)trng.Range(0, 1);
                        c.DrawLine(x, y, x + u * 0.012f, y - u * 0.004f, p);
                    }
                // The same path is stroked twice, a wide pale road and then a narrow darker track
                // along its middle.
                using (var p = Kit.Stroke(L.Lit(Colours.Rgb(200, 176, 130)), u * 0.035f)) c.DrawPath(_road, p);
                using (var p = Kit.Stroke(L.Lit(Colours.Rgb(170, 146, 104)), u * 0.006f)) c.DrawPath(_road, p);
                DrawCottage(c);
                DrawCastle(c);
                foreach (var tr in trees.Where(tt => tt.y >= baseY))
                    if (tr.pine) Flora.Pine(c, tr.x, tr.y, tr.hh, L.Lit(Colours.Rgb(40, 90, 60)), snow ? snowC : null);
                    else Flora.Tree(c, trng, tr.x, tr.y, tr.hh, v.Season, L, sunSide);
                DrawBushes(c);
                using (var p = Kit.Stroke(L.Lit(Colours.Rgb(110, 80, 50)), Math.Max(1, u * 0.004f))) c.DrawPath(fence, p);
                // Comes after the land, so the water covers what reaches past the waterline, such
                // as the hill's lower edge.
                _water.DrawBody(c);
                // Alpha 130 of 255 lets about half of the water show through the mirrored castle.
                using (var layer = new SKPaint { Color = SKColors.White.WithAlpha(130) })
                {
                    Water.BeginReflection(c, water, _moatY, layer);
                    // Moves the castle's foot down to the waterline before it is mirrored, so the
                    // image begins right at the bank and not a slope's height below it. DrawLights
                    // uses the same sum for its reflections; change both together.
                    c.Translate(0, (_moatY - baseY) * 1.0f);
                    DrawCastle(c);
                    c.Restore();
                }
                // Lily pads in clusters along the banks, larger toward the viewer.
                using (var pad = Kit.Fill(L.Lit(Colours.Rgb(70, 120, 60))))
                using (var padL = Kit.Fill(L.Lit(Colours.Rgb(110, 160, 80))))
                using (var bloom = Kit.Fill(L.Lit(Colours.Rgb(250, 200, 220))))
                    for (int k = 0, clusters = drng.Int(2, 4); k < clusters && v.Season != Season.Winter; k++)
                    {
                        // Each cluster keeps to its own slice of the width: with 4 clusters, the
                        // second falls between 1.1/4 = 0.275 and 1.9/4 = 0.475. This spreads them
                        // along the moat.
                        float px = vis.Left + vis.Width * (float)((k + drng.Range(0.1, 0.9)) / clusters), py = _moatY + (vis.Bottom - _moatY) * (float)drng.Range(0.1, 0.8);
                        for (int i = 0, n = drng.Int(3, 7); i < n; i++)
                        {
                            // Grows with distance from the far bank, by a factor from 0.7 to 1.4.
                            float r = u * (float)drng.Range(0.012, 0.03) * (0.6f + (py - _moatY) / (vis.Bottom - _moatY));
                            float x = px + u * (float)drng.Range(-0.08, 0.08), y = py + u * (float)drng.Range(-0.02, 0.02);
                            c.DrawOval(x, y, r, r * 0.4f, pad);
                            c.DrawOval(x - r * 0.2f, y - r * 0.1f, r * 0.5f, r * 0.18f, padL);
                            if (drng.Chance(0.3)) c.DrawCircle(x, y - r * 0.2f, r * 0.28f, bloom);
                        }
                    }
                using (var p = Kit.Stroke(grassDark, Math.Max(1, u * 0.004f))) c.DrawPath(reeds, p);
                // Dark and light patches each have their own seed, so changing one leaves the
                // other and the trees as they were. The area ends at the waterline.
                Kit.Patches(c, new Rng(v.Seed + 99), new SKRect(vis.Left, horizon, vis.Right, _moatY), u, SKColors.Black, 0.2f, 7);
                Kit.Patches(c, new Rng(v.Seed + 98), new SKRect(vis.Left, horizon, vis.Right, _moatY), u * 0.7f, SKColors.White, 0.12f, 5);
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top + (horizon - vis.Top) * L.SunY), L.Night ? Colours.Rgb(150, 170, 255) : L.Sun, 0.35f, 0.4f);
            });

            // Two swans gliding across the moat at different distances, one lap each way per loop.
            _vis = vis;
            _swanC = L.Lit(Colours.Rgb(250, 250, 246));
            _beak = Kit.Stroke(L.Lit(Colours.Rgb(230, 130, 40)), Math.Max(1, u * 0.006f));
            int swanDir = drng.Sign();
            // The farther swan is smaller (0.028 u against 0.045 u) and they swim in opposite
            // directions.
            _swans =
            [
                (_moatY + (vis.Bottom - _moatY) * (float)drng.Range(0.12, 0.3), u * 0.028f, (float)drng.Range(0, 1), swanDir),
                (_moatY + (vis.Bottom - _moatY) * (float)drng.Range(0.5, 0.75), u * 0.045f, (float)drng.Range(0, 1), -swanDir),
            ];

            if (v.Weather == Weather.Snow) _precip = new Precipitation(rng, vis, Weather.Snow, 160, u * 0.011f, Colours.Alpha(Colours.Rgb(245, 248, 255), 0.9));
            if (v.Weather == Weather.Rain) _precip = new Precipitation(rng, vis, Weather.Rain, 110, u * 0.02f, Colours.Alpha(Colours.Rgb(210, 220, 235), 0.4));
        }

        /// <summary>
        /// Paints back to front over the still picture. t covers one loop from 0 to 1, so motion
        /// has to be back at its start when t reaches 1; that is why the repeat counts are whole
        /// numbers.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            _sky.Draw(c, t);
            foreach (var f in _flags) f.flag.Draw(c, t, f.x, f.y, f.len, f.h, f.dir, f.phase);
            if (L.LampGlow > 0)
            {
                for (int i = 0; i < _windows.Count; i++)
                {
                    var r = _windows[i];
                    // The index gives neighbouring windows a different count (1, 2 or 3) and a
                    // shifted phase, so they don't brighten in step.
                    float a = L.LampGlow * (0.75f + 0.25f * Kit.Osc(t, 1 + i % 3, i * 0.37));
                    _glow.Draw(c, r.MidX, r.MidY, r.Height * 1.4f, Colours.Rgb(255, 190, 90), a * 0.6f, 2);
                    // The pane goes over its glow, which keeps its edges sharp.
                    c.DrawRect(r, _window);
                }
            }
            else foreach (var r in _windows) c.DrawRect(r, _window);
            DrawCart(c, t);
            if (L.LampGlow > 0) DrawLights(c, t);
            _water.DrawRipples(c, t);
            DrawSwans(c, t);
            _precip?.Draw(c, t);
        }

        /// <summary>Gate torches breathing slowly, and the lit windows and torches mirrored in the moat, swaying with the water.</summary>
        private void DrawLights(SKCanvas c, double t)
        {
            float glow = L.LampGlow;
            for (int i = 0; i < _torches.Length; i++)
            {
                var p = _torches[i];
                float a = glow * (0.8f + 0.2f * Kit.Osc(t, 1, i * 0.5));
                _glow.Draw(c, p.X, p.Y, _u * 0.035f, Colours.Rgb(255, 170, 70), a, 3);
                _cartPaint.Color = Colours.Rgb(255, 220, 120);
                c.DrawOval(p.X, p.Y, _u * 0.006f, _u * 0.011f, _cartPaint);
                // With h = 1000 in landscape and cw = 620, a torch at y = 660 - 62 = 598 is
                // mirrored at 800 + 660 - 598 = 862, as far below the waterline as the torch is
                // above the castle's foot.
                float ry = _moatY + _baseY - p.Y;
                _glow.DrawOval(c, Kit.Centered(p.X + _u * 0.006f * Kit.Osc(t, 2, i * 0.3), ry, _u * 0.05f, _u * 0.09f), Colours.Rgb(255, 170, 70), a * 0.7f, 2);
            }
            // Stops before the cottage windows, which have no reflection.
            for (int i = 0; i < _castleWindows; i++)
            {
                var r = _windows[i];
                float ry = _moatY + _baseY - r.MidY;
                // High windows may be mirrored below the frame's lower edge; those are skipped.
                if (ry > _vis.Bottom) continue;
                float sway = r.Width * 0.25f * Kit.Osc(t, 2, i * 0.21);
                _glow.DrawOval(c, Kit.Centered(r.MidX + sway, ry, r.Width * 1.5f, r.Height * 1.3f), _windowGlow, glow * 0.8f, 2);
            }
        }

        private void DrawSwans(SKCanvas c, double t)
        {
            foreach (var (y, s, phase, laps) in _swans)
            {
                // Adds three swan sizes beyond each edge. The bird reaches less than one size from
                // its centre, so the jump back to the start happens out of sight.
                float span = _vis.Width + s * 6;
                float f = (float)Kit.Lap(t, 1, phase);
                // Both swans use the same forward lap; the sign of laps decides whether it is
                // measured from the left or the right edge.
                float x = laps > 0 ? _vis.Left - s * 3 + span * f : _vis.Right + s * 3 - span * f;
                float bob = s * 0.04f * Kit.Osc(t, 3, phase);
                // The shadow on the water takes no bob, so the body rises and sinks against it.
                _swanPaint.Color = Colours.Alpha(SKColors.Black, 0.2);
                c.DrawOval(x, y + s * 0.12f, s * 0.75f, s * 0.12f, _swanPaint);
                _swanPaint.Color = _swanC;
                c.DrawOval(x, y - s * 0.12f + bob, s * 0.6f, s * 0.24f, _swanPaint);
                c.DrawOval(x - laps * s * 0.35f, y - s * 0.22f + bob, s * 0.3f, s * 0.18f, _swanPaint);
                // The beak's paint first draws the neck in the swan's colour, then is switched to
                // orange and made thinner for the beak itself.
                _beak.Color = _swanC;
                _beak.StrokeWidth = s * 0.12f;
                c.DrawLine(x + laps * s * 0.4f, y - s * 0.2f + bob, x + laps * s * 0.48f, y - s * 0.75f + bob, _beak);
                c.DrawCircle(x + laps * s * 0.52f, y - s * 0.78f + bob, s * 0.1f, _swanPaint);
                _beak.Color = L.Lit(Colours.Rgb(230, 130, 40));
                _beak.StrokeWidth = s * 0.07f;
                c.DrawLine(x + laps * s * 0.6f, y - s * 0.77f + bob, x + laps * s * 0.72f, y - s * 0.72f + bob, _beak);
            }
        }

        private void DrawCart(SKCanvas c, double t)
        {
            // Two trips up the road per loop, fading in at the bottom and out at the gate.
            double ph = Kit.Frac(t * 2);
            // The fade hides the cart's jump from the gate back to the bottom, where ph wraps from
            // 1 to 0.
            float a = Kit.Life(ph, 0.12);
            // Nothing is drawn if the path gives no position. The tangent is needed for the facing
            // direction below.
            if (!_roadMeasure.GetPositionAndTangent(_roadMeasure.Length * (float)ph, out var pos, out var tan)) return;
            // Shrinks with distance, from full size at the bottom through 0.8 half way to 0.6 at
            // the gate.
            float s = _u * 0.04f * (1 - 0.4f * (float)ph);
            // The horse goes on this side of the position and the cart on the other, so the pair
            // turns round where the road bends back. A straight upward tangent counts as facing
            // right.
            int dir = tan.X >= 0 ? 1 : -1;
            // The fade has to stay within 0 to 1 for the result to fit a byte.
            byte al = (byte)(255 * a);
            // Added to the horse's body and one leg and subtracted from the other leg, so that the
            // legs move against each other.
            float bob = s * 0.05f * Kit.Osc(t, 24);
            _cartPaint.Color = L.Lit(Colours.Rgb(120, 80, 50)).WithAlpha(al);
            c.DrawRect(pos.X - s * 0.6f - dir * s * 0.5f, pos.Y - s * 0.7f, s * 1.2f, s * 0.5f, _cartPaint);
            _cartPaint.Color = L.Lit(Colours.Rgb(236, 226, 206)).WithAlpha(al);
            c.DrawOval(pos.X - dir * s * 0.5f, pos.Y - s * 0.78f, s * 0.6f, s * 0.25f, _cartPaint);
            _cartPaint.Color = L.Lit(Colours.Rgb(240, 236, 228)).WithAlpha(al);
            c.DrawOval(pos.X + dir * s * 0.75f, pos.Y - s * 0.62f + bob, s * 0.45f, s * 0.22f, _cartPaint);
            c.DrawCircle(pos.X + dir * s * 1.18f, pos.Y - s * 0.8f + bob, s * 0.15f, _cartPaint);
            // Just the alpha is replaced, so the brown set in the constructor survives from frame
            // to frame.
            _wheel.Color = _wheel.Color.WithAlpha(al);
            c.DrawCircle(pos.X - dir * s * 0.5f, pos.Y - s * 0.2f, s * 0.2f, _wheel);
            c.DrawLine(pos.X + dir * s * 0.55f, pos.Y - s * 0.5f, pos.X + dir * s * 0.55f, pos.Y - s * 0.05f + bob, _wheel);
            c.DrawLine(pos.X + dir * s * 0.95f, pos.Y - s * 0.5f, pos.X + dir * s * 0.95f, pos.Y - s * 0.05f - bob, _wheel);
        }
    }
}
