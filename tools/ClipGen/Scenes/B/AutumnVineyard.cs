/*
 * Builds and animates one vineyard picture for a chosen season, time of day, weather and palette.
 * Create makes an Instance whose constructor works out the geometry and colours once, then paints
 * the still landscape into Background through Kit.Bake, back to front. For a given moment t,
 * DrawLive paints the moving things over it: sky, balloon, swaying grapes, pickers, tractor,
 * leaves and rain. The lane and the fan of vine rows tie the two halves together, since still
 * props and moving figures are both placed along them. Random numbers come in a fixed order from
 * the shared R and from extra generators seeded with v.Seed plus a constant, so adding or removing
 * a draw shifts whatever later takes numbers from the same generator.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A vineyard at harvest time: rows of vines running over the hills in blocks of different
/// grape varieties, each turning its own red, gold or green, heavy grape bunches in front, a
/// farmhouse with cypresses on the crest (its windows lit after dark), a hamlet with a church
/// tower, woods and hedgerows between patchwork fields on the far hills, cypresses lining the
/// lane up to the farmhouse past a mown meadow with hay bales, a stone hut and an olive tree
/// among the vines, a walnut tree in the near corner, pickers with baskets between the rows, a
/// stack of grape crates by the lane (a lantern glowing over them after dark), a tractor
/// pulling a trailer of grapes along it, leaves drifting down, cloud banks, a hot-air balloon
/// and birds in the sky. The season only shifts the leaves from green-gold (summer) through
/// autumn red to the bare browns of late autumn.
/// </summary>
internal sealed class AutumnVineyard : SceneFamily
{
    public override string Name => "autumn-vineyard";

    /// <summary>
    /// Only the time of day changes the title; a time without its own case gets the harvest
    /// wording, whatever the season or weather.
    /// </summary>
    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Sunset => "Autumn vineyard at sunset",
        TimeOfDay.Dawn => "Autumn vineyard at dawn",
        TimeOfDay.Night => "Autumn vineyard by moonlight",
        _ => "Autumn vineyard at harvest",
    };

    /// <summary>
    /// 2: the falling leaves sway about their column instead of drifting a part of a lap (a jump at the loop point).
    /// 3: vine blocks of different colours, the far hamlet, woods, hedgerows and fields, the meadow, cypresses, hut and trees, crates, baskets and lamplight, cloud banks, the sun or moon kept clear of clouds.
    /// </summary>
    /// <summary>4: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 4;

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// The constructor must finish the bake before DrawLive is of use, because the grape bunches
    /// that DrawLive sways are found while the vines are being painted.
    /// </summary>
    private sealed class Instance : ViewScene
    {
        private readonly Sky _sky;
        /// <summary>
        /// Sizes are multiples of _u, so the picture scales with the view. _horizon is the y where
        /// the sky ends and _hillY the rough y of the near hill's crest; y grows downward, so
        /// _hillY is the larger.
        /// </summary>
        private readonly float _u, _horizon, _hillY;
        /// <summary>
        /// Both paints are shared by the live drawing. Set _fill.Color before each use, and put
        /// _line.StrokeWidth back after changing it, since the balloon's ropes rely on the thin
        /// width set in the constructor.
        /// </summary>
        private readonly SKPaint _fill = Kit.Fill(SKColors.White), _line;
        private readonly SKPath _path = new();
        /// <summary>
        /// Distance 0 is the near end by the frame's corner and the full length is the farmhouse.
        /// The constructor samples it for the meadow's edge and DrawTractor for the trip.
        /// </summary>
        private readonly SKPathMeasure _lane;
        /// <summary>
        /// x and y are fractions of the view, not pixels; y is where in its fall the leaf starts.
        /// laps must stay a whole number, or the leaf would jump when the loop restarts.
        /// </summary>
        private readonly (float x, float y, float phase, int laps)[] _leaves;
        private readonly SKColor[] _leafCols;
        /// <summary>
        /// The two end points of a short walk between two vine rows, already in view coordinates.
        /// </summary>
        private readonly (float x0, float y0, float x1, float y1, float phase, SKColor shirt)[] _pickers;
        private readonly SKPoint _balloon;
        private readonly SKColor[] _balloonCols;
        /// <summary>
        /// Centre, radius and sway phase of bunches on the near vines, collected during the bake.
        /// </summary>
        private readonly (SKPoint p, float r, float phase)[] _bunches;
        /// <summary>
        /// Null unless the weather is rain, snow included.
        /// </summary>
        private readonly Precipitation? _rain;


        /// <summary>
        /// Snow is replaced by rain here for the base class and again below for the local variable,
        /// because a base call cannot read locals. The two expressions must stay the same, or the
        /// light and the drops would disagree.
        /// </summary>
        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0x717E_4A2DUL, v.Weather == Weather.Snow ? Weather.Rain : v.Weather, 0.55f)
        {
            // The sky, far ridges, house, vanishing point, lane side, pickers, leaves, balloon and
            // rain take their numbers from this one generator in that order, so a new draw in the
            // middle rearranges what follows.
            var rng = R;
            var weather = v.Weather == Weather.Snow ? Weather.Rain : v.Weather;
            var vis = View.Cover;
            float u = _u = View.U;
            // For a height of 1000 the horizon is at 420 and the crest at 500 in landscape, or 380
            // and 470 in portrait, which leaves taller pictures more hillside.
            _horizon = h * (View.Landscape ? 0.42f : 0.38f);
            _hillY = h * (View.Landscape ? 0.5f : 0.47f);
            var skyRect = new SKRect(vis.Left, vis.Top, vis.Right, _horizon);
            // The box begins 0.22 u above the horizon, so clouds also stay out of the strip of sky
            // just over the far hills.
            var hillsBox = new SKRect(vis.Left, _horizon - u * 0.22f, vis.Right, _horizon + h);
            // clouds keep clear of the sun or moon when its disc shows (not under rain)
            var sunAt = new SKPoint(skyRect.Left + skyRect.Width * L.SunX, skyRect.Top + skyRect.Height * L.SunY);
            SKRect[] keepOut = L.Overcast > 0.6f ? [hillsBox] : [hillsBox, Kit.Centered(sunAt.X, sunAt.Y, u * 0.2f, u * 0.2f)];
            _sky = new Sky(rng, skyRect, L, u, keepOut: keepOut);
            // Turns the leaf and wine colours together; a palette number other than 1, 2 or 3
            // leaves them as they are.
            double hue = v.Palette switch { 1 => -10, 2 => 10, 3 => -22, _ => 0 };
            // Spring has no case and shares the autumn colours. Each set needs three entries,
            // since DrawLive picks a leaf colour by an index from 0 to 2.
            SKColor[] leafSet = v.Season switch
            {
                Season.Summer => [Colours.Rgb(120, 150, 50), Colours.Rgb(170, 170, 50), Colours.Rgb(200, 160, 40)],
                Season.Winter => [Colours.Rgb(150, 90, 50), Colours.Rgb(120, 80, 50), Colours.Rgb(170, 110, 60)],
                _ => [Colours.Rgb(200, 60, 40), Colours.Rgb(230, 150, 40), Colours.Rgb(180, 100, 40)],
            };
            _leafCols = leafSet.Select(c => L.Lit(Colours.Hue(c, hue))).ToArray();
            // Blocks of a few rows each, one grape variety to a block: each block turns mostly its
            // own colour (and a little lighter or darker than its neighbours), so the rows do not
            // all look alike; red-grape blocks go deep wine red (still dark green in summer).
            var blockRng = new Rng(v.Seed + 57);
            var blockCols = new List<SKColor[]>();
            SKColor wine = L.Lit(Colours.Hue(v.Season == Season.Summer ? Colours.Rgb(70, 110, 60) : Colours.Rgb(150, 40, 70), hue));
            SKColor[] mains = [.. _leafCols, wine];
            for (int b = 0; b < 8; b++)
            {
                // mains holds the three leaf colours and then wine. Block 3 is wine when the draw
                // gives 0 and wraps round to mains[0] when it gives 1, so neighbouring blocks vary
                // without being fully random.
                var main = mains[(b + blockRng.Int(0, 1)) % mains.Length];
                double k = blockRng.Range(0.72, 1.18), turn = blockRng.Range(-12, 12);
                // The three tones of a block are its main colour, the same at 88% brightness, and
                // an odd leaf colour from the shared set. The vine loop picks them by position, so
                // their order matters.
                blockCols.Add([Colours.Hue(Colours.Scale(main, k), turn), Colours.Hue(Colours.Scale(main, k * 0.88), turn), Colours.Scale(_leafCols[blockRng.Int(0, _leafCols.Length - 1)], k)]);
            }
            SKColor soil = L.Lit(Colours.Rgb(150, 110, 76)), grass = L.Lit(Colours.Rgb(150, 150, 80)), far = Colours.Mix(grass, L.Horizon, 0.45);
            _line = Kit.Stroke(Colours.Rgb(60, 50, 40), Math.Max(1, u * 0.003f));

            // Far hills with patchwork fields, a farmhouse and cypresses on the crest.
            var farHill = Kit.Ridge(rng, vis.Left, vis.Right, _horizon + h * 0.01f, h * 0.05f, _hillY + h * 0.05f, 3);
            var farHill2 = Kit.Ridge(rng, vis.Left, vis.Right, _horizon + h * 0.04f, h * 0.04f, _hillY + h * 0.05f, 4);
            // The house lies between 30% and 70% of the width. The lane ends just below it, and
            // the hamlet is placed by which half it falls in.
            float houseX = w * 0.5f + (float)rng.Range(-0.2, 0.2) * w, houseY = _horizon + h * 0.045f;
            // The near hill, closed below the frame and 5 units past both sides so that no edge
            // shows. It serves twice: as the soil fill and as the clip that keeps vines and meadow
            // below the crest.
            var hill = new SKPath();
            hill.MoveTo(vis.Left - 5, vis.Bottom + 5);
            hill.LineTo(vis.Left - 5, _hillY + h * 0.03f);
            hill.CubicTo(vis.Left + vis.Width * 0.3f, _hillY - h * 0.03f, vis.Left + vis.Width * 0.7f, _hillY + h * 0.02f, vis.Right + 5, _hillY - h * 0.01f);
            hill.LineTo(vis.Right + 5, vis.Bottom + 5);
            hill.Close();
            // The point where the vine rows meet. It lies 0.06 h above _hillY, so the rows run on
            // past the crest and have to be cut off there.
            var vanish = new SKPoint(w * 0.5f + (float)rng.Range(-0.25, 0.25) * w, _hillY - h * 0.06f);

            // The lane: from the bottom corner up over the hill towards the farmhouse.
            var lanePath = new SKPath();
            // This one choice mirrors the layout: lane and meadow take this side, while the hut,
            // crates, olive and walnut tree go toward the other.
            bool laneLeft = rng.Chance(0.5);
            lanePath.MoveTo(laneLeft ? vis.Left - u * 0.1f : vis.Right + u * 0.1f, vis.Bottom - (vis.Bottom - _hillY) * 0.15f);
            // The curve must run from the near corner to the farmhouse, because crates, cypresses
            // and tractor all use the fraction along it as distance into the picture.
            lanePath.CubicTo(w * (laneLeft ? 0.35f : 0.65f), vis.Bottom - (vis.Bottom - _hillY) * 0.45f, w * (laneLeft ? 0.2f : 0.8f), _hillY + h * 0.05f, houseX, houseY + h * 0.01f);
            _lane = new SKPathMeasure(lanePath);
            // Beyond the lane (on the frame's outer side) lies a mown meadow with hay bales instead of vines.
            var meadow = new SKPath();
            float outerX = laneLeft ? vis.Left - u * 0.2f : vis.Right + u * 0.2f;
            meadow.MoveTo(outerX, vis.Bottom + u * 0.1f);
            for (int i = 0; i <= 40; i++)
            {
                // The meadow's inner edge copies the lane in 41 samples, both ends included, so
                // the wide lane stroke painted later covers the seam.
                _lane.GetPosition(_lane.Length * i / 40f, out var lp);
                meadow.LineTo(lp);
            }
            // Goes out sideways at the house's height, and closing the path then runs down outside
            // the frame.
            meadow.LineTo(outerX, houseY);
            meadow.Close();

            int rows = 16;
            var rowLines = new List<(SKPoint a, SKPoint b)>();
            for (int i = 0; i < rows; i++)
            {
                float f = (i + 0.5f) / rows;
                // The near ends span 3.4 view widths, from about 1.09 widths left of the view's
                // left edge to 2.09 right of it, 0.2125 apart. Rows squeeze together toward the
                // vanishing point, so a fan only as wide as the view would leave bare triangles at
                // the sides.
                float bx = vis.Left - vis.Width * 1.2f + f * vis.Width * 3.4f;
                // The rows share one near y and one far point. Code that places things between two
                // rows leans on this by taking y from the first row alone.
                rowLines.Add((new SKPoint(bx, vis.Bottom + h * 0.05f), vanish));
            }
            _pickers = new (float, float, float, float, float, SKColor)[rng.Int(2, 3)];
            SKColor[] shirts = [Colours.Rgb(60, 110, 180), Colours.Rgb(220, 220, 210), Colours.Rgb(200, 70, 60), Colours.Rgb(80, 140, 90)];
            for (int i = 0; i < _pickers.Length; i++)
            {
                // With 16 rows this gives 6, 8 and 10, so the pickers walk in separate gaps near
                // the middle of the fan.
                int r = rows / 2 - 2 + i * 2;
                // The clamps keep both rows in range if the row count or the number of pickers is
                // changed; with 16 rows they alter nothing.
                var (a, b) = rowLines[Math.Clamp(r, 0, rows - 2)];
                var (a2, b2) = rowLines[Math.Clamp(r + 1, 0, rows - 1)];
                // The walk covers a tenth of the way to the vanishing point and starts at 22% to
                // 40% of it, where figures are still large enough to read.
                float f0 = (float)rng.Range(0.22, 0.4), f1 = f0 + 0.1f;
                // Midway between the two rows at fraction f, 0 being the near end and 1 the
                // vanishing point.
                SKPoint P(float f) => new((a.X + a2.X) / 2 + ((b.X + b2.X) / 2 - (a.X + a2.X) / 2) * f, a.Y + (b.Y - a.Y) * f);
                var p0 = P(f0); var p1 = P(f1);
                _pickers[i] = (p0.X, p0.Y, p1.X, p1.Y, (float)rng.Range(0, 1), L.Lit(shirts[rng.Int(0, 3)]));
            }
            _leaves = new (float, float, float, int)[36];
            // One lap means that a leaf falls the height of the view once per loop.
            for (int i = 0; i < _leaves.Length; i++) _leaves[i] = ((float)rng.Range(0, 1), (float)rng.Range(0, 1), (float)rng.Range(0, 1), 1);
            _balloon = new SKPoint(vis.Left + vis.Width * (float)rng.Range(0.2, 0.8), vis.Top + (_horizon - vis.Top) * (float)rng.Range(0.25, 0.45));
            _balloonCols = [L.Lit(Colours.Rgb(230, 60, 60)), L.Lit(Colours.Rgb(250, 200, 50)), L.Lit(Colours.Rgb(60, 120, 200))];
            // Filled inside the bake callback below and copied to _bunches after it.
            var bunches = new List<(SKPoint, float, float)>();
            var fields = new List<(SKPath p, SKColor c)>();
            // patchwork fields over the far hills, spread over the whole width, each with a hedgerow of small trees along its foot
            var hedges = new List<(float x, float y, float r)>();
            // The far fields, hedges, woods and hamlet position have their own generator, so
            // changes to them leave the lane, house and pickers where they were.
            var frng = new Rng(v.Seed + 77);
            for (int i = 0; i < 12; i++)
            {
                var fp = new SKPath();
                // One field per twelfth of the width, with some slack: field 6 starts between 5.6
                // and 6.6 twelfths across. This spreads the fields without gaps of chance or an
                // even grid.
                float fx = vis.Left + vis.Width * (float)((i + frng.Range(-0.4, 0.6)) / 12), fy = _horizon + h * (float)frng.Range(0.02, 0.08), fw = u * (float)frng.Range(0.18, 0.4), fh = h * (float)frng.Range(0.012, 0.026);
                fp.MoveTo(fx, fy); fp.LineTo(fx + fw, fy - fh * 0.3f); fp.LineTo(fx + fw * 1.05f, fy + fh); fp.LineTo(fx - fw * 0.05f, fy + fh * 1.2f); fp.Close();
                fields.Add((fp, Colours.Mix(L.Lit(frng.Pick(new[] { Colours.Rgb(210, 176, 80), Colours.Rgb(110, 140, 56), Colours.Rgb(176, 104, 56), Colours.Rgb(220, 200, 130), Colours.Rgb(90, 110, 60) })), L.Horizon, 0.22)));
                // About six fields in ten get a hedgerow.
                if (frng.Chance(0.6))
                {
                    // The field's foot is 1.1 fw long and is cut into n equal slots with one tree
                    // in each, kept off the slot's ends, so trees are uneven but do not pile up.
                    int n = frng.Int(4, 9);
                    for (int k = 0; k < n; k++)
                        hedges.Add((fx - fw * 0.05f + fw * 1.1f * (k + (float)frng.Range(0.2, 0.8)) / n, fy + fh * 1.15f, u * (float)frng.Range(0.004, 0.01)));
                }
            }
            // Each wood has its own equal share of the width, so three or four of them cannot all
            // gather on one side.
            var woods = new (float x, float y, float w)[frng.Int(3, 4)];
            for (int i = 0; i < woods.Length; i++)
                woods[i] = (vis.Left + vis.Width * (float)((i + frng.Range(0.1, 0.9)) / woods.Length), _horizon + h * (float)frng.Range(0.02, 0.06), u * (float)frng.Range(0.08, 0.3));
            // The hamlet goes to the half away from the farmhouse, 15% to 28% in from the edge, so
            // the two groups of buildings do not overlap.
            float hamletX = houseX < w * 0.5f ? vis.Right - vis.Width * (float)frng.Range(0.15, 0.28) : vis.Left + vis.Width * (float)frng.Range(0.15, 0.28);
            float hamletY = _horizon + h * 0.03f;

            float hutX = laneLeft ? vis.Left + vis.Width * 0.74f : vis.Left + vis.Width * 0.26f, hutY = _hillY + (vis.Bottom - _hillY) * 0.2f;
            // Later calls cover earlier ones, so the order runs from sky to foreground and then to
            // light effects. The callback also fills bunches, which makes it more than a painting
            // step.
            Background = Kit.Bake(w, h, c =>
            {
                c.SetMatrix(View.Matrix);
                _sky.Bake(c, u);
                CloudBanks(c, new Rng(v.Seed + 83), skyRect, sunAt, u);
                // The farther ridge gets an extra 30% of horizon colour over the nearer one, which
                // is what separates the two.
                using (var p = Kit.Fill(Colours.Mix(far, L.Horizon, 0.3))) c.DrawPath(farHill, p);
                using (var p = Kit.Fill(far)) c.DrawPath(farHill2, p);
                // woods of different sizes on the far hills
                using (var p = Kit.Fill(Colours.Mix(L.Lit(Colours.Rgb(56, 84, 46)), L.Horizon, 0.3)))
                    foreach (var (wx, wy, ww) in woods)
                        for (int k = 0; k < 7; k++)
                        {
                            // Seven overlapping circles make one wood. The sine is 0 at both ends
                            // and 1 at the middle, so radii grow from 0.07 ww to 0.12 ww at k = 3
                            // and the crown line arches upward.
                            float f = k / 6f;
                            c.DrawCircle(wx - ww / 2 + ww * f, wy - ww * 0.08f * MathF.Sin(MathF.PI * f), ww * (0.07f + 0.05f * MathF.Sin(MathF.PI * f)), p);
                        }
                using (var p = Kit.Fill(SKColors.White)) foreach (var (fp, fc) in fields) { p.Color = fc; c.DrawPath(fp, p); }
                using (var p = Kit.Fill(Colours.Mix(L.Lit(Colours.Rgb(50, 74, 40)), L.Horizon, 0.25))) foreach (var (hx, hy, hr) in hedges) c.DrawCircle(hx, hy - hr * 0.6f, hr, p);
                Hamlet(c, new Rng(v.Seed + 78), hamletX, hamletY, u);
                // farmhouse with cypresses
                using (var p = Kit.Fill(L.Lit(Colours.Rgb(230, 210, 170))))
                {
                    c.DrawRect(houseX - u * 0.06f, houseY - u * 0.05f, u * 0.12f, u * 0.05f, p);
                    c.DrawRect(houseX + u * 0.02f, houseY - u * 0.085f, u * 0.035f, u * 0.04f, p);
                    p.Color = L.Lit(Colours.Rgb(180, 80, 50));
                    using var roof = new SKPath();
                    roof.MoveTo(houseX - u * 0.07f, houseY - u * 0.05f); roof.LineTo(houseX - u * 0.04f, houseY - u * 0.07f); roof.LineTo(houseX + u * 0.07f, houseY - u * 0.07f); roof.LineTo(houseX + u * 0.07f, houseY - u * 0.05f); roof.Close();
                    c.DrawPath(roof, p);
                    c.DrawRect(houseX + u * 0.015f, houseY - u * 0.095f, u * 0.045f, u * 0.012f, p);
                    p.Color = Window;
                    for (int i = 0; i < 3; i++) c.DrawRect(houseX - u * 0.045f + i * u * 0.035f, houseY - u * 0.035f, u * 0.012f, u * 0.016f, p);
                    p.Color = L.Lit(Colours.Rgb(40, 70, 40));
                    for (int i = 0; i < 5; i++)
                    {
                        // The first two trees stand left at 0.09 and 0.125 u; the other three
                        // stand right at 0.16, 0.09 and 0.125 u, because i % 3 gives 2, 0, 1.
                        float cx = houseX + (i < 2 ? -1 : 1) * u * (0.09f + 0.035f * (i % 3));
                        c.DrawOval(cx, houseY - u * 0.05f, u * 0.012f, u * 0.055f, p);
                    }
                }
                // Painted after the far hills and the farmhouse, so the near crest overlaps
                // whatever reaches below it.
                using (var p = Kit.Fill(soil)) c.DrawPath(hill, p);
                // vine rows in perspective: bare soil lanes between leafy rows
                c.Save(); c.ClipPath(hill, antialias: true);
                // Tints every second gap between rows with grass and leaves the rest as soil. Rows
                // i and i + 1 meet at the same far point, so three corners are enough for a strip.
                using (var grassP = Kit.Fill(Colours.Mix(grass, soil, 0.3)))
                    for (int i = 0; i + 1 < rowLines.Count; i += 2)
                    {
                        var (a, b) = rowLines[i]; var (a2, _) = rowLines[i + 1];
                        using var lanePoly = new SKPath();
                        lanePoly.MoveTo(a); lanePoly.LineTo(a2); lanePoly.LineTo(b); lanePoly.Close();
                        c.DrawPath(lanePoly, grassP);
                    }
                // Leaf positions and bunches come from this generator, while block lengths go on
                // drawing from blockRng where the palette loop left it.
                var vrng = new Rng(v.Seed + 31);
                int block = 0, blockLeft = 0;
                using (var stake = Kit.Stroke(L.Lit(Colours.Rgb(90, 70, 50)), 1))
                using (var leafP = Kit.Fill(SKColors.White))
                    foreach (var (a, b) in rowLines)
                    {
                        // The row that starts a block is not counted, so a stored 1 gives two
                        // rows: the next row sees 1 and lowers it to 0, and the one after starts a
                        // new block. As block is raised first, the first row uses entry 1, and
                        // entry 0 comes up after wrapping.
                        if (blockLeft-- <= 0) { block = (block + 1) % blockCols.Count; blockLeft = 1 + (int)(blockRng.Range(0, 1) * 4); }
                        var cols = blockCols[block];
                        for (int k = 0; k < 90; k++)
                        {
                            // The power of 0.6 makes steps long near the viewer and short far off:
                            // k = 9 is already 25% of the way and k = 45 is 66%. Even steps would
                            // leave the near plants too far apart.
                            float f = (float)Math.Pow(k / 90.0, 0.6);
                            float depth = 1 - f;
                            var pnt = new SKPoint(a.X + (b.X - a.X) * f, a.Y + (b.Y - a.Y) * f);
                            // Plants beyond the crest are dropped, since the rows go on to a
                            // vanishing point above it.
                            if (pnt.Y < _hillY - h * 0.04f) continue;
                            // Squaring depth makes plants shrink fast: the radius is 0.056 u at
                            // the near end, about 0.019 u halfway and 0.006 u at the far end.
                            float r = u * (0.006f + 0.05f * depth * depth);
                            stake.StrokeWidth = Math.Max(1, r * 0.15f);
                            // A stake at every sixth plant, drawn before the leaves so that
                            // foliage covers it.
                            if (k % 6 == 0) c.DrawLine(pnt.X, pnt.Y, pnt.X, pnt.Y - r * 2.2f, stake);
                            for (int m = 0; m < 3; m++)
                            {
                                // Out of ten draws, 0 to 5 take the block's main tone, 6 to 8 the
                                // darker one and 9 the odd leaf colour.
                                int pick = vrng.Int(0, 9);
                                leafP.Color = cols[pick < 6 ? 0 : pick < 9 ? 1 : 2];
                                c.DrawCircle(pnt.X + (float)vrng.Range(-1, 1) * r, pnt.Y - r * (1.2f + (float)vrng.Range(0, 0.8)), r * (float)vrng.Range(0.6, 1.0), leafP);
                            }
                            // Only the first 24 plants of a row (k up to 23) are near enough. The
                            // meadow test matters because bunches are painted live over the
                            // finished background: the meadow hides the vines there, but it would
                            // not hide their grapes.
                            if (depth > 0.55f && vrng.Chance(0.2) && !meadow.Contains(pnt.X, pnt.Y)) bunches.Add((new SKPoint(pnt.X + (float)vrng.Range(-0.5, 0.5) * r, pnt.Y - r * 0.6f), r * 0.55f, (float)vrng.Range(0, 1)));
                        }
                    }
                // Painted over the vines, which run across the whole hill, and still inside the
                // hill clip, so its far edge cannot rise above the crest.
                Meadow(c, meadow, new Rng(v.Seed + 84), vis, u);
                c.Restore();
                // The lane comes after the clip is lifted because its far end lies beyond the near
                // hill, up at the farmhouse.
                using (var p = Kit.Stroke(L.Lit(Colours.Rgb(200, 176, 130)), u * 0.05f)) c.DrawPath(lanePath, p);
                using (var p = Kit.Stroke(L.Lit(Colours.Rgb(170, 146, 104)), u * 0.006f)) c.DrawPath(lanePath, p);
                Hut(c, hutX, hutY, u);
                Cypresses(c, lanePath, laneLeft, vis.Bottom, u, new Rng(v.Seed + 82));
                // Crates chooses where the lantern hangs and hands the point back, so the glow
                // painted later sits exactly on the lamp.
                var lantern = Crates(c, lanePath, laneLeft, u, new Rng(v.Seed + 79));
                Baskets(c, rowLines, new Rng(v.Seed + 81), vis, u);
                // an olive tree standing among the vines, and a walnut tree in the near corner across from the lane
                var orng = new Rng(v.Seed + 80);
                // -1 when the sun or moon is in the left half, otherwise 1; highlights go to this
                // side and the cast shadow to the other.
                int lightSide = L.SunX < 0.5f ? -1 : 1;
                // Winter and spring both ask for the autumn tree.
                var treeSeason = v.Season == Season.Summer ? Season.Summer : Season.Autumn;
                float ox = vis.Left + vis.Width * (float)(laneLeft ? orng.Range(0.55, 0.65) : orng.Range(0.35, 0.45));
                float oy = _hillY + (vis.Bottom - _hillY) * (float)orng.Range(0.12, 0.28);
                // The size follows the position on the slope: 12% of the way down gives 0.18 u and
                // 28% gives 0.26 u.
                Olive(c, orng, ox, oy, u * (0.12f + 0.5f * (oy - _hillY) / (vis.Bottom - _hillY)), lightSide);
                float treeH = h * (View.Landscape ? 0.55f : 0.36f);
                float treeX = laneLeft ? vis.Right - vis.Width * 0.05f : vis.Left + vis.Width * 0.05f, treeY = vis.Bottom - (vis.Bottom - _hillY) * 0.14f;
                // The shadow leans away from the light and is painted first so that the trunk
                // stands on it.
                using (var sh = Kit.Fill(Colours.Alpha(SKColors.Black, 0.25))) c.DrawOval(treeX - lightSide * treeH * 0.2f, treeY, treeH * 0.35f, treeH * 0.05f, sh);
                // The tree goes on with the generator that Olive has just used, so changing the
                // number of draws in Olive changes the walnut too.
                Flora.Tree(c, orng, treeX, treeY, treeH, treeSeason, L, lightSide);
                Kit.Patches(c, new Rng(v.Seed + 99), new SKRect(vis.Left, _hillY - h * 0.05f, vis.Right, vis.Bottom), u, SKColors.Black, 0.2f, 7);
                Kit.Patches(c, new Rng(v.Seed + 98), new SKRect(vis.Left, _hillY - h * 0.05f, vis.Right, vis.Bottom), u * 0.7f, SKColors.White, 0.12f, 5);
                // Centred on the same point as sunAt, so the wash spreads from the visible disc;
                // at night its colour is a pale blue.
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top + (_horizon - vis.Top) * L.SunY), L.Night ? Colours.Rgb(150, 170, 255) : L.Sun, 0.4f, 0.4f);
                // once the light fades: lamplight over the crates, round the lit windows of the farmhouse, the hamlet and the hut
                if (L.LampGlow > 0)
                {
                    // The glows follow the wash, so lamplight lies on top of the finished scene.
                    LampGlow(c, lantern, u * 0.4f, 0.5f);
                    LampGlow(c, new SKPoint(houseX, houseY - u * 0.03f), u * 0.2f, 0.4f);
                    LampGlow(c, new SKPoint(hamletX, hamletY - u * 0.03f), u * 0.18f, 0.35f);
                    LampGlow(c, new SKPoint(hutX, hutY - u * 0.03f), u * 0.15f, 0.35f);
                }
            });
            // Copied here because the list is filled by the bake callback; moved above Kit.Bake,
            // it would give an empty array and no swaying grapes.
            _bunches = bunches.ToArray();
            // The drops are the constructor's last use of rng, so whether it rains does not move
            // anything placed earlier from it.
            if (weather == Weather.Rain) _rain = new Precipitation(rng, vis, Weather.Rain, 110, u * 0.02f, Colours.Alpha(Colours.Rgb(210, 220, 235), 0.4));
        }

        /// <summary>A warm pool of lamplight of radius <paramref name="r"/> round <paramref name="at"/>, as strong as the light has faded.</summary>
        private void LampGlow(SKCanvas c, SKPoint at, float r, float strength)
        {
            SKColor warm = Colours.Rgb(255, 196, 110);
            float a = strength * L.LampGlow;
            // Strength drops to 32% at a third of the radius and to nothing at the rim, which
            // gives a bright core and no visible edge.
            using var glow = new SKPaint
            {
                IsAntialias = true, Shader = SKShader.CreateRadialGradient(at, r, [Colours.Alpha(warm, a), Colours.Alpha(warm, a * 0.32), Colours.Alpha(warm, 0)], [0, 0.35f, 1], SKShaderTileMode.Clamp)
            };
            c.DrawCircle(at, r, glow);
        }

        /// <summary>Window colour: dark panes by day, warm lamplight as the light fades.</summary>
        private SKColor Window => Colours.Mix(Colours.Rgb(60, 50, 50), Colours.Rgb(255, 206, 120), L.LampGlow);

        /// <summary>A far hamlet on the hills: a few houses of different sizes round a church tower, hazed by distance.</summary>
        private void Hamlet(SKCanvas c, Rng r, float x, float y, float u)
        {
            // Lights a colour first and then moves it a quarter of the way to the horizon colour,
            // so the hamlet sinks into the same haze as the hills round it.
            SKColor Far(SKColor col) => Colours.Mix(L.Lit(col), L.Horizon, 0.25);
            using var wall = Kit.Fill(Far(Colours.Rgb(226, 206, 170)));
            using var roof = Kit.Fill(Far(Colours.Rgb(176, 84, 56)));
            // Lamplight is mixed in after the haze, so fully lit panes stay bright instead of
            // fading with distance.
            using var win = Kit.Fill(Colours.Mix(Far(Colours.Rgb(80, 70, 70)), Colours.Rgb(255, 206, 120), L.LampGlow));
            using var path = new SKPath();
            float tx = x + u * (float)r.Range(-0.02, 0.02);
            c.DrawRect(tx - u * 0.012f, y - u * 0.1f, u * 0.024f, u * 0.1f, wall);
            path.MoveTo(tx - u * 0.016f, y - u * 0.1f); path.LineTo(tx, y - u * 0.135f); path.LineTo(tx + u * 0.016f, y - u * 0.1f); path.Close();
            c.DrawPath(path, roof);
            c.DrawRect(tx - u * 0.004f, y - u * 0.085f, u * 0.008f, u * 0.012f, win);
            for (int i = 0; i < 5; i++)
            {
                // Houses are centred at -0.09, -0.045, 0, 0.045 and 0.09 u from the middle, each
                // nudged a little.
                float hx = x + u * (i - 2) * 0.045f + u * (float)r.Range(-0.01, 0.01), hw = u * (float)r.Range(0.025, 0.045), hh = hw * (float)r.Range(0.55, 0.9);
                // Leaves out a house that would stand in the tower. That is likeliest for the
                // middle one, and the number drawn may therefore be fewer than five.
                if (Math.Abs(hx - tx) < u * 0.02f) continue;
                float hy = y + u * (float)r.Range(-0.006, 0.006);
                c.DrawRect(hx - hw / 2, hy - hh, hw, hh, wall);
                path.Rewind();
                path.MoveTo(hx - hw * 0.58f, hy - hh); path.LineTo(hx - hw * 0.3f, hy - hh - hw * 0.28f); path.LineTo(hx + hw * 0.3f, hy - hh - hw * 0.28f); path.LineTo(hx + hw * 0.58f, hy - hh); path.Close();
                c.DrawPath(path, roof);
                c.DrawRect(hx - hw * 0.25f, hy - hh * 0.6f, hw * 0.15f, hh * 0.25f, win);
                c.DrawRect(hx + hw * 0.1f, hy - hh * 0.6f, hw * 0.15f, hh * 0.25f, win);
            }
        }

        /// <summary>
        /// A stack of wooden grape crates, some heaped with grapes, beside the near end of the
        /// lane, and a lantern on a post (lit once the light fades); returns where the lantern hangs.
        /// </summary>
        private SKPoint Crates(SKCanvas c, SKPath lanePath, bool laneLeft, float u, Rng r)
        {
            using var measure = new SKPathMeasure(lanePath);
            // A fifth of the way up the lane puts the stack in the near part of the picture.
            measure.GetPositionAndTangent(measure.Length * 0.2f, out var pos, out _);
            // Shifted toward the vineyard side, so the crates stand beside the lane and not on it.
            float s = u * 0.1f, x0 = pos.X + (laneLeft ? 1 : -1) * u * 0.1f, y0 = pos.Y + u * 0.02f;
            using var wood = Kit.Fill(L.Lit(Colours.Rgb(180, 130, 76)));
            using var dark = Kit.Fill(L.Lit(Colours.Rgb(120, 84, 50)));
            using var grape = Kit.Fill(L.Lit(Colours.Rgb(96, 40, 104)));
            using var grapeHi = Kit.Fill(L.Lit(Colours.Rgb(150, 80, 150)));
            (float dx, float dy)[] stack = [(0, 0), (1.05f, 0.04f), (0.5f, -0.62f), (-1.05f, 0.06f)];
            // At least three, so the crate at index 2, raised by 0.62 s, has the first two beneath
            // it. The fourth, when drawn, stands on the ground at the other end.
            int n = r.Int(3, 4);
            for (int i = 0; i < n; i++)
            {
                // The sideways offsets are mirrored with the lane, so the stack grows away from it
                // in either layout.
                float x = x0 + stack[i].dx * s * (laneLeft ? 1 : -1), y = y0 + stack[i].dy * s;
                c.DrawOval(x, y + s * 0.05f, s * 0.6f, s * 0.1f, dark);
                c.DrawRect(x - s * 0.5f, y - s * 0.6f, s, s * 0.6f, wood);
                for (int k = 1; k < 3; k++) c.DrawRect(x - s * 0.5f, y - s * 0.6f + k * s * 0.2f - s * 0.02f, s, s * 0.04f, dark);
                // Crates on the ground are heaped every time; the raised one is heaped about half
                // the time. For the other crates the || skips the random draw.
                if (i != 2 || r.Chance(0.5))
                    for (int k = 0; k < 5; k++)
                    {
                        float gx = x - s * 0.36f + k * s * 0.18f;
                        c.DrawCircle(gx, y - s * 0.62f, s * 0.11f, grape);
                        c.DrawCircle(gx - s * 0.03f, y - s * 0.65f, s * 0.04f, grapeHi);
                    }
            }
            // the lantern hangs from a post on the vineyard side of the stack
            float lx = x0 + (laneLeft ? 1 : -1) * s * 2.1f, arm = (laneLeft ? -1 : 1) * s * 0.35f;
            using var post = Kit.Stroke(L.Lit(Colours.Rgb(90, 70, 50)), s * 0.08f);
            c.DrawLine(lx, y0, lx, y0 - s * 1.8f, post);
            c.DrawLine(lx, y0 - s * 1.8f, lx + arm, y0 - s * 1.8f, post);
            using var lamp = Kit.Fill(Colours.Mix(L.Lit(Colours.Rgb(120, 110, 90)), Colours.Rgb(255, 224, 150), L.LampGlow));
            // The arm points back toward the stack, so the lamp hangs 1.75 s from x0 although the
            // post stands at 2.1 s.
            var at = new SKPoint(lx + arm, y0 - s * 1.55f);
            c.DrawRoundRect(Kit.Centered(at.X, at.Y, s * 0.22f, s * 0.3f), s * 0.05f, s * 0.05f, lamp);
            return at;
        }

        /// <summary>The mown meadow beyond the lane: pale stubble in swathes, with round hay bales of every size by distance.</summary>
        private void Meadow(SKCanvas c, SKPath meadow, Rng r, SKRect vis, float u)
        {
            using (var p = Kit.Fill(L.Lit(Colours.Rgb(196, 176, 104)))) c.DrawPath(meadow, p);
            c.Save();
            // The swathes run well past both sides of the view and rely on this clip to end at the
            // meadow's edge.
            c.ClipPath(meadow, antialias: true);
            using (var swathe = Kit.Stroke(L.Lit(Colours.Rgb(150, 134, 70)), u * 0.01f))
                for (int i = 0; i < 9; i++)
                {
                    // The power of 1.6 crowds the swathes toward the crest: the first lies 1% of
                    // the way down, the fifth 33% and the last 91%. Their width grows in the same
                    // direction, which gives the field its depth.
                    float y = _hillY + (vis.Bottom - _hillY) * (float)Math.Pow((i + 0.5) / 9, 1.6);
                    swathe.StrokeWidth = u * (0.006f + 0.035f * (y - _hillY) / (vis.Bottom - _hillY)) * (float)r.Range(0.6, 1.4);
                    c.DrawLine(vis.Left - u, y, vis.Right + u, y - u * 0.05f, swathe);
                }
            c.Restore();
            // bales in shade below a sunlit (or moonlit) top, so they stand out from the stubble in any light
            using var hay = Kit.Fill(L.Lit(Colours.Rgb(160, 120, 60)));
            using var top = Kit.Fill(L.Lit(Colours.Rgb(236, 206, 130)));
            using var end = Kit.Fill(L.Lit(Colours.Rgb(124, 90, 46)));
            using var shadow = Kit.Fill(Colours.Alpha(SKColors.Black, 0.3));
            int placed = 0;
            // Up to six bales in sixty tries. The limit on tries ends the loop when the visible
            // meadow is narrow, and then fewer bales appear.
            for (int attempt = 0; attempt < 60 && placed < 6; attempt++)
            {
                float x = vis.Left + vis.Width * (float)r.Range(0, 1), y = _hillY + (vis.Bottom - _hillY) * (float)Math.Pow(r.Range(0.1, 0.9), 1.5);
                // Size grows with nearness: a bale at the farthest allowed spot has s of about
                // 0.034 u, one at the nearest about 0.15 u.
                float s = u * (0.03f + 0.14f * (y - _hillY) / (vis.Bottom - _hillY));
                // Both ends of the base must be on the meadow, or a bale could hang over the lane
                // or the vines.
                if (!meadow.Contains(x - s, y) || !meadow.Contains(x + s, y)) continue;
                c.DrawOval(x + s * 0.3f, y, s * 0.9f, s * 0.2f, shadow);
                c.DrawRoundRect(new SKRect(x - s * 0.6f, y - s * 0.9f, x + s * 0.6f, y), s * 0.2f, s * 0.2f, hay);
                c.DrawRoundRect(new SKRect(x - s * 0.6f, y - s * 0.9f, x + s * 0.6f, y - s * 0.55f), s * 0.2f, s * 0.15f, top);
                c.DrawOval(x + s * 0.45f, y - s * 0.45f, s * 0.2f, s * 0.44f, end);
                placed++;
            }
        }

        /// <summary>Cypresses along the far half of the lane, on its outer side (toward the frame's edge), smaller with distance.</summary>
        private void Cypresses(SKCanvas c, SKPath lanePath, bool laneLeft, float bottom, float u, Rng r)
        {
            using var measure = new SKPathMeasure(lanePath);
            using var dark = Kit.Fill(L.Lit(Colours.Rgb(36, 64, 38)));
            using var lit = Kit.Fill(L.Lit(Colours.Rgb(60, 96, 52)));
            float side = L.SunX < 0.5f ? -1 : 1;
            // unevenly spaced, some missing, each its own height
            for (float f = 0.42f; f < 0.93f; f += (float)r.Range(0.045, 0.1))
            {
                // Skipping a tree does not skip the step: the loop still advances by 4.5% to 10%
                // of the lane, so a wider gap appears.
                if (r.Chance(0.2)) continue;
                measure.GetPosition(measure.Length * f, out var pos);
                // Depth is 0 at the horizon and 1 at the bottom. The lower limit keeps distant
                // trees from shrinking away.
                float depth = Math.Clamp((pos.Y - _horizon) / (bottom - _horizon), 0.05f, 1);
                // Before the random factor the height runs from 0.055 u at the smallest depth to
                // 0.34 u at depth 1.
                float ht = u * (0.04f + 0.3f * depth) * (float)r.Range(0.7, 1.15), wd = ht * (float)r.Range(0.12, 0.17);
                // The distance from the lane also grows with depth, so near trees clear the lane
                // as it is seen there.
                float x = pos.X + (laneLeft ? -1 : 1) * u * (0.03f + 0.06f * depth), y = pos.Y;
                c.DrawOval(x, y - ht * 0.5f, wd, ht * 0.5f, dark);
                c.DrawOval(x + side * wd * 0.3f, y - ht * 0.55f, wd * 0.55f, ht * 0.4f, lit);
            }
        }

        /// <summary>
        /// Still banks of flat cloud low in the sky, one or two to each stretch of it over the whole
        /// width, of many sizes and tones (lit toward the sun or moon, in shade away from it), so no
        /// stretch of the sky is an empty gradient; none crosses the sun or moon.
        /// </summary>
        private void CloudBanks(SKCanvas c, Rng r, SKRect sky, SKPoint sun, float u)
        {
            SKColor lit = L.Night ? Colours.Rgb(100, 110, 150) : Colours.Mix(Colours.Rgb(255, 250, 240), L.Sun, 0.3);
            SKColor shade = L.Night ? Colours.Rgb(20, 24, 46) : Colours.Mix(L.Mid, Colours.Rgb(110, 110, 136), 0.5);
            lit = Colours.Mix(lit, Colours.Rgb(190, 194, 204), L.Overcast * 0.5);
            using var p = Kit.Fill(SKColors.White);
            // About 3.5 banks for each u of width: a sky 1.6 u wide gets 6, since 5.6 is rounded
            // up.
            int n = (int)Math.Ceiling(sky.Width / u * 3.5f);
            for (int i = 0; i < n; i++)
            {
                // Each bank falls at random within its own n-th of the width, which stops large
                // empty stretches.
                float w = u * (float)r.Range(0.1, 0.34), x = sky.Left + sky.Width * (float)((i + r.Range(0, 1)) / n);
                float y = sky.Top + sky.Height * (float)r.Range(0.3, 0.85), ht = w * (float)r.Range(0.12, 0.2);
                // Wider banks need more room sideways, so the test adds 0.6 of the bank's width to
                // a fixed margin. A bank that fails is dropped, not moved.
                if (Math.Abs(x - sun.X) < w * 0.6f + u * 0.1f && Math.Abs(y - sun.Y) < u * 0.12f) continue;
                // 1 right at the sun's x, falling evenly to 0 at 0.7 of the sky's width away.
                float toward = 1 - Math.Min(1, Math.Abs(x - sun.X) / (sky.Width * 0.7f));
                // The share of the lit tone centres on 0.85 beside the sun and 0.15 far from it,
                // with 0.15 of chance either way; the clamp keeps it a valid mix.
                var col = Colours.Mix(shade, lit, Math.Clamp(0.15 + 0.7 * toward + r.Range(-0.15, 0.15), 0, 1));
                p.Color = Colours.Alpha(col, r.Range(0.65, 0.9));
                c.DrawOval(x, y, w * 0.5f, ht * 0.5f, p);
                c.DrawOval(x - w * 0.18f, y - ht * 0.35f, w * 0.22f, ht * 0.4f, p);
                c.DrawOval(x + w * 0.12f, y - ht * 0.3f, w * 0.2f, ht * 0.45f, p);
            }
        }

        /// <summary>An olive tree: a crooked grey trunk under a broad, silvery grey-green crown.</summary>
        private void Olive(SKCanvas c, Rng r, float x, float y, float s, int lightSide)
        {
            // The trunk bends at 0.3 s and ends at 0.5 s, where the lowest crown ovals are
            // centred, so they hide its top.
            using var trunk = Kit.Stroke(L.Lit(Colours.Rgb(110, 96, 80)), s * 0.08f);
            c.DrawLine(x, y, x + s * 0.05f, y - s * 0.3f, trunk);
            c.DrawLine(x + s * 0.05f, y - s * 0.3f, x - s * 0.04f, y - s * 0.5f, trunk);
            using var dark = Kit.Fill(L.Lit(Colours.Rgb(96, 116, 80)));
            using var lit = Kit.Fill(L.Lit(Colours.Rgb(150, 166, 124)));
            for (int i = 0; i < 5; i++)
                c.DrawOval(x + s * (float)r.Range(-0.3, 0.3), y - s * (float)r.Range(0.5, 0.75), s * (float)r.Range(0.18, 0.28), s * (float)r.Range(0.12, 0.18), dark);
            // Smaller, higher ovals shifted to the light side and painted last, so the crown looks
            // lit from there.
            for (int i = 0; i < 3; i++)
                c.DrawOval(x + lightSide * s * 0.1f + s * (float)r.Range(-0.2, 0.2), y - s * (float)r.Range(0.62, 0.8), s * (float)r.Range(0.1, 0.18), s * (float)r.Range(0.07, 0.11), lit);
        }

        /// <summary>A small stone hut for tools among the vines, a tiled roof and a dark doorway.</summary>
        private void Hut(SKCanvas c, float x, float y, float u)
        {
            float s = u * 0.1f;
            using var stone = Kit.Fill(L.Lit(Colours.Rgb(200, 184, 156)));
            using var shade = Kit.Fill(L.Lit(Colours.Rgb(150, 134, 110)));
            using var roof = Kit.Fill(L.Lit(Colours.Rgb(170, 78, 50)));
            // The doorway takes at most 80% of the lamp colour, so some of its own dark tone
            // remains at full glow.
            using var door = Kit.Fill(Colours.Mix(L.Lit(Colours.Rgb(70, 50, 40)), Colours.Rgb(255, 200, 110), L.LampGlow * 0.8));
            c.DrawRect(x - s * 0.5f, y - s * 0.7f, s, s * 0.7f, stone);
            // The shaded strip covers 30% of the wall on the side away from the light: 0.2 s to
            // 0.5 s when the sun is on the left, -0.5 s to -0.2 s otherwise.
            c.DrawRect(x + (L.SunX < 0.5f ? 0.2f : -0.5f) * s, y - s * 0.7f, s * 0.3f, s * 0.7f, shade);
            using var path = new SKPath();
            path.MoveTo(x - s * 0.62f, y - s * 0.68f); path.LineTo(x, y - s * 1.05f); path.LineTo(x + s * 0.62f, y - s * 0.68f); path.Close();
            c.DrawPath(path, roof);
            c.DrawRect(x - s * 0.12f, y - s * 0.42f, s * 0.24f, s * 0.42f, door);
        }

        /// <summary>Wicker baskets of picked grapes left between the near rows, here and there.</summary>
        private void Baskets(SKCanvas c, List<(SKPoint a, SKPoint b)> rowLines, Rng r, SKRect vis, float u)
        {
            using var wicker = Kit.Fill(L.Lit(Colours.Rgb(206, 160, 90)));
            using var band = Kit.Fill(L.Lit(Colours.Rgb(150, 108, 60)));
            using var grape = Kit.Fill(L.Lit(Colours.Rgb(100, 44, 110)));
            int placed = 0;
            // At most three baskets in thirty tries; many rows start outside the frame, so misses
            // are expected and fewer baskets may be placed.
            for (int attempt = 0; attempt < 30 && placed < 3; attempt++)
            {
                // Stops at the last row but one, because row j + 1 is read as well.
                int j = r.Int(0, rowLines.Count - 2);
                float f = (float)r.Range(0.08, 0.35), depth = 1 - (float)Math.Pow(f, 0.6);
                var (a, b) = rowLines[j]; var (a2, b2) = rowLines[j + 1];
                // The same midpoint between two rows that the pickers walk along, so baskets stand
                // in the gaps and not in the vines.
                float x = (a.X + a2.X) / 2 + ((b.X + b2.X) / 2 - (a.X + a2.X) / 2) * f, y = a.Y + (b.Y - a.Y) * f;
                if (x < vis.Left + u * 0.1f || x > vis.Right - u * 0.1f || y > vis.Bottom - u * 0.08f || y < _hillY) continue;
                float s = u * (0.03f + 0.06f * depth);
                // Grapes go first so that the basket's front hides their lower half and they seem
                // to lie inside it.
                c.DrawOval(x, y - s * 0.55f, s * 0.5f, s * 0.18f, grape);
                c.DrawRoundRect(new SKRect(x - s * 0.5f, y - s * 0.55f, x + s * 0.5f, y), s * 0.12f, s * 0.12f, wicker);
                c.DrawRect(x - s * 0.5f, y - s * 0.35f, s, s * 0.06f, band);
                placed++;
            }
        }

        /// <summary>
        /// Paints one frame, from the sky forward to the rain. Each movement repeats a whole number
        /// of times per loop, so the last frame runs on into the first.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            var vis = View.Cover;
            _sky.Draw(c, t);
            DrawBalloon(c, t);
            // grape bunches sway a little on the near vines
            _fill.Color = L.Lit(Colours.Rgb(90, 40, 100));
            foreach (var b in _bunches)
            {
                // The swing is in proportion to the bunch, at most 0.3 of its radius, so small
                // distant bunches do not swing wildly.
                float sway = b.r * 0.3f * Kit.Osc(t, 1, b.phase);
                float x = b.p.X + sway, y = b.p.Y;
                c.DrawCircle(x, y, b.r * 0.5f, _fill);
                c.DrawCircle(x - b.r * 0.35f, y - b.r * 0.3f, b.r * 0.45f, _fill);
                c.DrawCircle(x + b.r * 0.35f, y - b.r * 0.3f, b.r * 0.45f, _fill);
                c.DrawCircle(x, y + b.r * 0.45f, b.r * 0.38f, _fill);
            }
            foreach (var p in _pickers) DrawPicker(c, t, p);
            DrawTractor(c, t);
            foreach (var l in _leaves)
            {
                double f = Kit.Lap(t, l.laps, l.y);
                // Frac wraps the slow drift round the view's width, and the quicker flutter is
                // added after the wrap, so it may carry a leaf slightly past an edge.
                float x = vis.Left + vis.Width * (float)Kit.Frac(l.x + 0.03 * Kit.Osc(t, 1, l.phase)) + _u * 0.05f * Kit.Osc(t, 3, l.phase);
                float y = vis.Top + vis.Height * (float)f;
                // A phase of 0.5 gives index 1. The % 3 covers a phase that rounds up to 1, which
                // would otherwise give index 3.
                _fill.Color = _leafCols[(int)(l.phase * 3) % 3];
                // The height swings between 30% and full, like a leaf turning over, and does not
                // reach zero, so the leaf stays visible.
                c.DrawOval(x, y, _u * 0.012f, _u * 0.006f * (0.3f + 0.7f * MathF.Abs(Kit.Osc(t, 5, l.phase))), _fill);
            }
            _rain?.Draw(c, t);
        }

        private void DrawBalloon(SKCanvas c, double t)
        {
            // The offset of 0.25 puts the rise out of step with the sideways drift, so the balloon
            // circles gently and does not slide along a slanted line.
            float x = _balloon.X + _u * 0.06f * Kit.Osc(t, 1), y = _balloon.Y + _u * 0.03f * Kit.Osc(t, 1, 0.25);
            float r = _u * 0.06f;
            // Three ovals of equal height and shrinking width (1, 0.67 and 0.34 of r) lie over one
            // another and leave vertical stripes of colour.
            for (int i = 0; i < 3; i++)
            {
                _fill.Color = _balloonCols[i];
                c.DrawOval(x, y, r * (1 - i * 0.33f), r * 1.15f, _fill);
            }
            _path.Rewind();
            _path.MoveTo(x - r * 0.7f, y + r * 0.8f); _path.LineTo(x + r * 0.7f, y + r * 0.8f); _path.LineTo(x + r * 0.2f, y + r * 1.35f); _path.LineTo(x - r * 0.2f, y + r * 1.35f); _path.Close();
            _fill.Color = _balloonCols[0];
            c.DrawPath(_path, _fill);
            _fill.Color = L.Lit(Colours.Rgb(120, 80, 50));
            c.DrawRect(x - r * 0.18f, y + r * 1.5f, r * 0.36f, r * 0.25f, _fill);
            c.DrawLine(x - r * 0.2f, y + r * 1.35f, x - r * 0.16f, y + r * 1.5f, _line);
            c.DrawLine(x + r * 0.2f, y + r * 1.35f, x + r * 0.16f, y + r * 1.5f, _line);
        }

        private void DrawPicker(SKCanvas c, double t, (float x0, float y0, float x1, float y1, float phase, SKColor shirt) p)
        {
            // walks a little way along the row and back, stooping to pick in between
            float f = 0.5f - 0.5f * Kit.OscC(t, 1, p.phase);
            float x = p.x0 + (p.x1 - p.x0) * f, y = p.y0 + (p.y1 - p.y0) * f;
            // Scaled by how far down the slope the feet are; the limits keep a picker between
            // 0.066 u and 0.264 u.
            float s = _u * 0.22f * Math.Clamp((y - _hillY) / (View.Cover.Bottom - _hillY), 0.3f, 1.2f);
            // Only the positive half of the swing counts, so the picker bends three times per loop
            // and stands upright in between.
            float stoop = Math.Max(0, Kit.Osc(t, 3, p.phase));
            _line.StrokeWidth = s * 0.08f;
            c.DrawLine(x, y - s * 0.45f, x - s * 0.08f, y, _line);
            c.DrawLine(x, y - s * 0.45f, x + s * 0.08f, y, _line);
            // Turns what follows about the hip, by up to 25 degrees. The legs are already drawn
            // and stay planted, while body, head and hat bend together.
            c.Save(); c.RotateDegrees(25 * stoop, x, y - s * 0.45f);
            _fill.Color = p.shirt;
            c.DrawRoundRect(new SKRect(x - s * 0.13f, y - s * 0.85f, x + s * 0.13f, y - s * 0.42f), s * 0.06f, s * 0.06f, _fill);
            _fill.Color = L.Lit(Colours.Rgb(220, 180, 150));
            c.DrawCircle(x, y - s * 0.95f, s * 0.1f, _fill);
            _fill.Color = L.Lit(Colours.Rgb(230, 200, 120));
            c.DrawOval(x, y - s * 1.02f, s * 0.18f, s * 0.04f, _fill);
            // Ends the turn before the basket is drawn, which keeps it level on the ground.
            c.Restore();
            _fill.Color = L.Lit(Colours.Rgb(170, 120, 60));
            c.DrawRoundRect(new SKRect(x + s * 0.12f, y - s * 0.25f, x + s * 0.4f, y), s * 0.04f, s * 0.04f, _fill);
            _fill.Color = L.Lit(Colours.Rgb(90, 40, 100));
            c.DrawOval(x + s * 0.26f, y - s * 0.25f, s * 0.12f, s * 0.05f, _fill);
            // Back to the width from the constructor, which the next frame's balloon ropes expect.
            _line.StrokeWidth = Math.Max(1, _u * 0.003f);
        }

        private void DrawTractor(SKCanvas c, double t)
        {
            // one trip up the lane per loop, fading out at the farmhouse and in at the corner
            double ph = Kit.Frac(t + 0.3);
            float a = Kit.Life(ph, 0.1);
            // Nothing is drawn when the measure cannot give a point on the lane.
            if (!_lane.GetPositionAndTangent(_lane.Length * (float)ph, out var pos, out var tan)) return;
            // The lower limit of 0.15 keeps the tractor visible near the farmhouse, where its true
            // depth is close to 0.
            float depth = Math.Clamp((pos.Y - _horizon) / (View.Cover.Bottom - _horizon), 0.15f, 1f);
            float s = _u * 0.22f * depth;
            // The lane curves both ways, so the facing follows the direction of travel; the
            // trailer, cab and large wheel use it to stay at the back.
            int dir = tan.X >= 0 ? 1 : -1;
            // Put into every colour below, so tractor and trailer fade together; a value of 0.5
            // becomes 127.
            byte al = (byte)(255 * a);
            // Added to the trailer's body and taken from the tractor's, so the two jolt in
            // opposite directions while the wheels stay on the ground.
            float bump = s * 0.02f * Kit.Osc(t, 20);
            // trailer with grapes
            float tx = pos.X - dir * s * 0.75f;
            _fill.Color = L.Lit(Colours.Rgb(120, 90, 60)).WithAlpha(al);
            c.DrawRect(tx - s * 0.35f, pos.Y - s * 0.35f + bump, s * 0.7f, s * 0.22f, _fill);
            _fill.Color = L.Lit(Colours.Rgb(90, 40, 100)).WithAlpha(al);
            c.DrawOval(tx, pos.Y - s * 0.36f + bump, s * 0.33f, s * 0.08f, _fill);
            _fill.Color = Colours.Rgb(30, 30, 30).WithAlpha(al);
            c.DrawCircle(tx, pos.Y - s * 0.1f, s * 0.1f, _fill);
            // tractor
            _fill.Color = L.Lit(Colours.Rgb(200, 50, 40)).WithAlpha(al);
            c.DrawRect(pos.X - s * 0.3f, pos.Y - s * 0.38f - bump, s * 0.6f, s * 0.2f, _fill);
            c.DrawRect(pos.X - dir * s * 0.25f - s * 0.1f, pos.Y - s * 0.62f - bump, s * 0.22f, s * 0.25f, _fill);
            _fill.Color = Colours.Rgb(150, 190, 210).WithAlpha(al);
            c.DrawRect(pos.X - dir * s * 0.25f - s * 0.07f, pos.Y - s * 0.58f - bump, s * 0.16f, s * 0.12f, _fill);
            _fill.Color = Colours.Rgb(30, 30, 30).WithAlpha(al);
            c.DrawCircle(pos.X - dir * s * 0.2f, pos.Y - s * 0.18f, s * 0.18f, _fill);
            c.DrawCircle(pos.X + dir * s * 0.22f, pos.Y - s * 0.1f, s * 0.1f, _fill);
            _fill.Color = Colours.Rgb(200, 200, 190).WithAlpha(al);
            c.DrawCircle(pos.X - dir * s * 0.2f, pos.Y - s * 0.18f, s * 0.07f, _fill);
        }
    }
}
