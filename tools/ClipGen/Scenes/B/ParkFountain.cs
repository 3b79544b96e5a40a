/*
 * Draws a park round a fountain in perspective, with smaller y standing for further away. The
 * Instance constructor lays out town, trees, lamps, bushes and people from the random stream and
 * bakes the still parts into Background. DrawLive then adds for time t what moves or glows: lit
 * windows, basin rings, jets, pigeons, lamps, strollers, leaves and weather. Basin centre, basin
 * radius and lamp positions are shared by both stages, so the live parts land on the baked ones.
 * Lists are sorted by y before drawing so that near things cover far ones. A draw rewrites shared
 * paints and the drop buffer, so one instance can draw just one frame at a time.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A city park around a fountain: a tiered fountain whose jets arc and splash into a round
/// basin, paths across lawns with flower beds, trees in the season's colours, benches and lamp
/// posts, people strolling and pigeons pecking, town houses and towers behind the trees.
/// Falling leaves in autumn, snow on the lawns in winter.
/// </summary>
internal sealed class ParkFountain : SceneFamily
{
    public override string Name => "park-fountain";

    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;

    /// <summary>
    /// The time of day is matched first; autumn is mentioned just for the times that reach the last
    /// arm, so an autumn night keeps the night title.
    /// </summary>
    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Night => "City park fountain at night",
        TimeOfDay.Sunset => "City park fountain at sunset",
        TimeOfDay.Dawn => "City park fountain in the morning",
        _ => v.Season == Season.Autumn ? "City park fountain in autumn" : "City park with a fountain",
    };

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : ViewScene
    {
        private readonly Sky _sky;
        /// <summary>
        /// _fx and _fy are the basin's centre and _basinR its horizontal radius. Most fountain
        /// sizes are fractions of _basinR, so changing it scales tiers, jets, rings and paths
        /// together.
        /// </summary>
        private readonly float _u, _fx, _fy, _basinR;
        /// <summary>
        /// ox and oy are the start of a jet, vx and vy its launch, g its pull downwards and k its
        /// share in the cycle count. DrawLive holds the formula that joins them.
        /// </summary>
        private readonly (float ox, float oy, float vx, float vy, float g, int k)[] _jets;
        /// <summary>
        /// Buffer for the drops of all jets, 24 in a row per jet, overwritten in each frame.
        /// </summary>
        private readonly SKPoint[] _drops;
        private readonly SKPaint _dropPaint, _dropSmall, _fill = Kit.Fill(SKColors.White), _ring, _line;
        /// <summary>
        /// Kept sorted by y after construction, because DrawLive paints in array order.
        /// </summary>
        private readonly (float y, float size, int laps, float phase, SKColor c)[] _people;
        private readonly (float x, float y, float phase)[] _pigeons;
        private readonly (float x, float y, float phase, int laps)[] _leaves;
        private readonly SKColor _leafColour;
        /// <summary>
        /// Foot points of the lamps. The bake draws the posts from them and DrawLive the lit heads.
        /// </summary>
        private readonly List<SKPoint> _lamps = new();
        /// <summary>
        /// Centres of all windows, used for the dark panes by day; the groups below hold just those
        /// that trees leave in view.
        /// </summary>
        private readonly List<SKPoint> _windows = new();
        private readonly SKPoint[][] _windowGroups = new SKPoint[2][];
        private readonly SKPaint _windowPaint;
        private readonly Glow _glow = new();
        private readonly Precipitation? _precip;
        private readonly SKPath _path = new();


        /// <summary>
        /// The rng calls form one sequence, so a new or moved call shifts the later ones and
        /// changes the picture a seed gives. The bake uses generators of its own.
        /// </summary>
        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0x9A2C_F0E0UL, v.Weather, 0.55f)
        {
            var rng = R;
            var vis = View.Cover;
            float u = _u = View.U;
            float horizon = h * (View.Landscape ? 0.42f : 0.36f);
            float groundTop = horizon + h * 0.04f;
            // The rectangle passed as keepOut starts 0.25 of h above the horizon. The walls of the
            // tallest tower reach 0.13 * 1.8 = 0.234 of h, so they lie inside it.
            _sky = new Sky(rng, new SKRect(vis.Left, vis.Top, vis.Right, horizon), L, u, keepOut: [new SKRect(vis.Left, horizon - h * 0.25f, vis.Right, horizon + h)]);
            _fx = w * 0.5f; _fy = h * (View.Landscape ? 0.7f : 0.64f);
            // The smaller of two limits, so the basin fits both wide and tall frames: at 1600 by
            // 900 they are 576 and 234, and 234 is used.
            _basinR = Math.Min(w * 0.36f, h * 0.26f);
            // Follows the season and controls snow on the ground; falling snow depends on the
            // weather and is chosen at the end of the constructor.
            bool snow = v.Season == Season.Winter;

            int nj = 8;
            _jets = new (float, float, float, float, float, int)[nj + 1];
            float jetTop = _fy - _basinR * 0.95f;
            // The middle jet has no sideways speed. g is twice the launch speed in every jet, so a
            // drop is back at its starting height at p = 1; here it peaks at p = 0.5, 0.45 of
            // _basinR above the nozzle.
            _jets[0] = (_fx, jetTop, 0, -_basinR * 0.9f, _basinR * 1.8f, 2);
            for (int i = 0; i < nj; i++)
            {
                // i / 2 is a whole-number division, so two jets in turn share a strength and
                // differ in sign. This gives 0.3, 0.475, 0.65 and 0.825 to the left and to the
                // right.
                float side = (i % 2 == 0 ? -1 : 1) * (0.3f + 0.7f * (i / 2) / (nj / 2f));
                _jets[i + 1] = (_fx + side * _basinR * 0.08f, _fy - _basinR * 0.42f, side * _basinR * 0.55f, -_basinR * 0.45f, _basinR * 0.9f, 2);
            }
            // The 24 drops per jet are repeated as a number in DrawLive, in the loop and in the
            // slice for the middle jet, so the three must change together.
            _drops = new SKPoint[_jets.Length * 24];
            _dropPaint = Kit.Stroke(Colours.Alpha(Colours.Rgb(235, 248, 255), 0.85), Math.Max(2, u * 0.008f));
            _dropSmall = Kit.Stroke(Colours.Alpha(Colours.Rgb(200, 230, 250), 0.7), Math.Max(1.5f, u * 0.005f));
            _ring = Kit.Stroke(Colours.Alpha(Colours.Rgb(240, 250, 255), 0.6), Math.Max(1, u * 0.003f));
            _line = Kit.Stroke(Colours.Rgb(50, 50, 60), Math.Max(1, u * 0.003f));

            SKColor[] coats = [Colours.Rgb(200, 60, 60), Colours.Rgb(60, 100, 180), Colours.Rgb(230, 180, 60), Colours.Rgb(80, 150, 100), Colours.Rgb(150, 90, 160), Colours.Rgb(60, 60, 70)];
            int np = rng.Int(6, 9);
            _people = new (float, float, int, float, SKColor)[np];
            for (int i = 0; i < np; i++)
            {
                // Local depth from 0 (far) to 1 (near), not the field _fy. One random place per
                // slot of 1 / np spreads the people from back to front.
                float fy = (float)((i + rng.Range(0, 1)) / np);
                // strollers keep to the near side of the basin: the fountain is baked behind them
                float near = _fy + _basinR * 0.5f;
                float y = near + (View.Visible.Bottom - u * 0.02f - near) * fy;
                // Size grows with depth from 0.08 to 0.14 of u, so nearer people look larger. The
                // sign sets the walking direction.
                _people[i] = (y, u * (0.08f + 0.06f * fy), rng.Sign(), (float)rng.Range(0, 1), L.Lit(coats[rng.Int(0, coats.Length - 1)]));
            }
            // DrawLive paints in this order, so a nearer stroller passes in front of a further
            // one.
            Array.Sort(_people, (a, b) => a.y.CompareTo(b.y));
            _pigeons = new (float, float, float)[8];
            // Pigeons stand at least 0.55 of _basinR below the centre, clear of the basin, whose
            // dark rim ends at 0.06 + 0.42 = 0.48.
            for (int i = 0; i < _pigeons.Length; i++)
                _pigeons[i] = (_fx + (float)rng.Range(-1.2, 1.2) * _basinR, _fy + _basinR * (float)rng.Range(0.55, 0.9), (float)rng.Range(0, 1));
            _leafColour = L.Lit(v.Season == Season.Spring ? Colours.Rgb(250, 200, 220) : Colours.Rgb(220, 110, 40));
            // Summer and winter get an empty array, which also makes the loop below and the live
            // leaf block do nothing.
            _leaves = v.Season is Season.Autumn or Season.Spring ? new (float, float, float, int)[30] : [];
            for (int i = 0; i < _leaves.Length; i++) _leaves[i] = ((float)rng.Range(0, 1), (float)rng.Range(0, 1), (float)rng.Range(0, 1), 1);

            // Town behind the trees.
            var houses = new List<(SKRect r, SKColor c, bool tower)>();
            SKColor[] facade = [Colours.Rgb(220, 190, 160), Colours.Rgb(190, 150, 130), Colours.Rgb(230, 220, 200), Colours.Rgb(170, 180, 190), Colours.Rgb(200, 170, 120)];
            for (float x = vis.Left; x < vis.Right;)
            {
                float bw = u * (float)rng.Range(0.08, 0.14), bh = h * (float)rng.Range(0.05, 0.13);
                bool tower = rng.Chance(0.12);
                // The width is reduced before it is added to x, so the next house still stands
                // right against the tower.
                if (tower) { bw *= 0.6f; bh *= 1.8f; }
                houses.Add((new SKRect(x, horizon - bh, x + bw, groundTop), L.Lit(rng.Pick(facade)), tower));
                x += bw;
            }
            // A grid of window centres inside each house, stopping short of the horizon. A house
            // too small for the margins gets none.
            foreach (var hs in houses)
                for (float y = hs.r.Top + u * 0.02f; y < horizon - u * 0.01f; y += u * 0.035f)
                    for (float x = hs.r.Left + u * 0.015f; x < hs.r.Right - u * 0.015f; x += u * 0.03f)
                        _windows.Add(new SKPoint(x, y));
            // The stroke width is the size of a lit window, because DrawPoints paints a mark that
            // wide. It equals the 0.012 of u used for the daytime panes, apart from the minimum of
            // 2.
            _windowPaint = Kit.Stroke(Colours.Rgb(255, 214, 130), Math.Max(2, u * 0.012f), false);

            var trees = new List<(float x, float y, float s)>();
            // One far tree per fourteenth of the width, so the row has no wide gaps. The four
            // larger trees below alternate between the outer 12 per cent on the left and on the
            // right.
            for (int i = 0; i < 14; i++) trees.Add((vis.Left + vis.Width * (float)((i + rng.Range(0, 1)) / 14), groundTop + h * (float)rng.Range(0.0, 0.03), u * (float)rng.Range(0.16, 0.22)));
            for (int i = 0; i < 4; i++)
            {
                bool left = i % 2 == 0;
                trees.Add((left ? vis.Left + vis.Width * (float)rng.Range(0.0, 0.12) : vis.Right - vis.Width * (float)rng.Range(0.0, 0.12), groundTop + (vis.Bottom - groundTop) * (float)rng.Range(0.25, 0.55), u * (float)rng.Range(0.3, 0.4)));
            }
            // Painting order for the bake, which also splits the list at _fy into trees behind and
            // in front of the fountain.
            trees.Sort((a, b) => a.y.CompareTo(b.y));
            // lit windows are drawn live over the baked town: leave out those behind tree crowns
            bool Hidden(SKPoint p) => trees.Any(tr =>
            {
                // Takes the crown as a circle of radius 0.4 * s (0.16 is its square) centred 0.64
                // * s above the foot, and the trunk as a narrow strip under it.
                float dx = p.X - tr.x, dy = p.Y - (tr.y - tr.s * 0.64f);
                return dx * dx + dy * dy < tr.s * tr.s * 0.16f || (Math.Abs(dx) < tr.s * 0.06f && p.Y > tr.y - tr.s * 0.6f && p.Y < tr.y);
            });
            var shown = _windows.Where(p => !Hidden(p)).ToList();
            // Divides the windows unevenly so the glow shows no plain stripe: the group numbers
            // run 0, 1, 0, 1, 0 and then start again, since i / 5 shifts the pattern every five
            // windows.
            for (int g = 0; g < 2; g++) _windowGroups[g] = shown.Where((p, i) => (i * 7 + i / 5) % 2 == g).ToArray();
            for (int i = 0; i < 4; i++)
            {
                // Two lamps stand behind the centre line and two in front. The distance grows with
                // i, giving 1.25 and 1.45 radii on the left and 1.35 and 1.55 on the right, so the
                // sides do not mirror each other.
                float lx = _fx + (i % 2 == 0 ? -1 : 1) * _basinR * (1.25f + 0.1f * i), ly = _fy + (i < 2 ? -_basinR * 0.25f : _basinR * 0.55f);
                _lamps.Add(new SKPoint(lx, ly));
            }
            // two lamps nearer the front, at different places on either side
            for (int i = 0; i < 2; i++)
            {
                float ly = _fy + _basinR * (float)rng.Range(1.0, 1.6);
                // A lamp too close to the lower edge is dropped, so the list holds between four
                // and six lamps.
                if (ly > View.Visible.Bottom - u * 0.05f) continue;
                float lx = i == 0 ? vis.Left + vis.Width * (float)rng.Range(0.1, 0.3) : vis.Right - vis.Width * (float)rng.Range(0.1, 0.3);
                _lamps.Add(new SKPoint(lx, ly));
            }
            // bushes on the near lawns, of different sizes, clear of the basin and its paths
            // (in winter the first free place gets a snowman instead, whole in the frame)
            var bushes = new List<(float x, float y, float r)>();
            SKPoint? snowman = null;
            // At most 16 attempts for up to six bushes, so a crowded layout ends with fewer
            // instead of looping on.
            for (int i = 0; i < 16 && bushes.Count < 6; i++)
            {
                float bx = vis.Left + vis.Width * (float)rng.Range(0.03, 0.97), by = _fy + _basinR * 0.6f + (View.Visible.Bottom - _fy - _basinR * 0.6f) * (float)rng.Range(0.2, 1);
                float br = u * (float)rng.Range(0.035, 0.09);
                float dx = (bx - _fx) / (_basinR * 1.45f), dy = (by - _fy) / (_basinR * 0.75f);
                // The first test rejects places in an oval round the basin and its ring path. The
                // second follows the path to the lower edge, finding its middle at this height and
                // keeping 0.2 of _basinR plus the bush radius away; the path's half-width is 0.16.
                if (dx * dx + dy * dy < 1 || Math.Abs(bx - (_fx - _basinR * 0.3f * (by - _fy) / (vis.Bottom - _fy))) < _basinR * 0.2f + br) continue;
                // In winter no bush is placed until the snowman has found a spot. A free place too
                // close to the frame's edge is passed over and uses up an attempt.
                if (snow && snowman is null)
                {
                    var sv = View.Visible;
                    if (bx > sv.Left + u * 0.06f && bx < sv.Right - u * 0.06f && by < sv.Bottom - u * 0.02f) snowman = new SKPoint(bx, by);
                    continue;
                }
                // Keeps later bushes from covering the snowman or standing right beside him; both
                // distances must be small for a rejection.
                if (snowman is { } sm && Math.Abs(bx - sm.X) < br + u * 0.06f && Math.Abs(by - sm.Y) < u * 0.16f) continue;
                bushes.Add((bx, by, br));
            }
            bushes.Sort((a, b) => a.y.CompareTo(b.y));
            SKColor lawn = L.Lit(snow ? Colours.Rgb(232, 236, 244) : Flora.Grass(v.Season)), pathC = L.Lit(Colours.Rgb(214, 200, 176)), stone = L.Lit(Colours.Rgb(200, 196, 188));
            SKColor waterC = L.Night ? Colours.Rgb(40, 70, 110) : L.Lit(Colours.Rgb(90, 170, 210));

            // Painted from the sky forwards: town, lawn, paths, beds, far trees, fountain,
            // benches, posts, near trees, bushes, then shade and light. This order is what makes
            // nearer things cover further ones.
            Background = Kit.Bake(w, h, c =>
            {
                c.SetMatrix(View.Matrix);
                _sky.Bake(c, u);
                using (var p = Kit.Fill(SKColors.White))
                    foreach (var hs in houses)
                    {
                        // A quarter of the horizon colour is mixed into walls and roofs, so the
                        // town looks further away than the park.
                        p.Color = Colours.Mix(hs.c, L.Horizon, 0.25);
                        c.DrawRect(hs.r, p);
                        p.Color = Colours.Mix(L.Lit(Colours.Rgb(150, 70, 60)), L.Horizon, 0.25);
                        using var roof = new SKPath();
                        // A tower gets a pointed roof 1.2 times as high as it is wide, a house a
                        // flat-topped one that overhangs by one unit on each side.
                        if (hs.tower) { roof.MoveTo(hs.r.Left, hs.r.Top); roof.LineTo(hs.r.MidX, hs.r.Top - hs.r.Width * 1.2f); roof.LineTo(hs.r.Right, hs.r.Top); }
                        else { roof.MoveTo(hs.r.Left - 1, hs.r.Top); roof.LineTo(hs.r.Left + hs.r.Width * 0.2f, hs.r.Top - u * 0.03f); roof.LineTo(hs.r.Right - hs.r.Width * 0.2f, hs.r.Top - u * 0.03f); roof.LineTo(hs.r.Right + 1, hs.r.Top); }
                        roof.Close();
                        c.DrawPath(roof, p);
                        if (!L.Night)
                        {
                            p.Color = Colours.Mix(Colours.Rgb(70, 90, 120), L.Horizon, 0.3);
                            // The window list is common to the whole town, so Contains picks out
                            // those of this house. This must happen within the house loop, as
                            // later houses are painted over earlier ones.
                            foreach (var wdw in _windows) if (hs.r.Contains(wdw)) c.DrawRect(wdw.X - u * 0.006f, wdw.Y - u * 0.006f, u * 0.012f, u * 0.012f, p);
                        }
                    }
                using (var p = Kit.Fill(lawn)) c.DrawRect(vis.Left, groundTop, vis.Width, vis.Bottom - groundTop, p);
                // Shared in turn by grass strokes, flower beds, trees and bushes, so a change in
                // how many numbers one of them takes alters those after it.
                var trng = new Rng(v.Seed + 13);
                using (var p = Kit.Stroke(Colours.Scale(lawn, 0.88), Math.Max(1, u * 0.003f)))
                    for (int i = 0; i < 260; i++)
                    {
                        float x = vis.Left + vis.Width * (float)trng.Range(0, 1), y = groundTop + (vis.Bottom - groundTop) * (float)trng.Range(0, 1);
                        c.DrawLine(x, y, x + u * 0.006f, y - u * 0.012f, p);
                    }
                // paths: a ring round the basin and spokes to the edges
                using (var p = Kit.Stroke(pathC, _basinR * 0.32f, false))
                {
                    // The four paths start at the basin's centre, where the ring path and the
                    // fountain cover their joint, and three run 10 units past the view so their
                    // ends stay out of sight.
                    c.DrawLine(_fx, _fy, vis.Left - 10, _fy + _basinR * 0.2f, p);
                    c.DrawLine(_fx, _fy, vis.Right + 10, _fy + _basinR * 0.2f, p);
                    c.DrawLine(_fx, _fy, _fx - _basinR * 0.3f, vis.Bottom + 10, p);
                    c.DrawLine(_fx, _fy, _fx + _basinR * 0.1f, groundTop, p);
                }
                using (var p = Kit.Fill(pathC)) c.DrawOval(_fx, _fy + _basinR * 0.05f, _basinR * 1.35f, _basinR * 0.62f, p);
                SKColor[] flowers = [Colours.Rgb(240, 70, 80), Colours.Rgb(250, 210, 60), Colours.Rgb(250, 250, 250), Colours.Rgb(170, 90, 220), Colours.Rgb(250, 140, 40)];
                if (!snow)
                    using (var p = Kit.Fill(SKColors.White))
                        for (int b = 0; b < 5; b++)
                        {
                            float bx = vis.Left + vis.Width * (float)((b + trng.Range(0.2, 0.8)) / 5), by = groundTop + (vis.Bottom - groundTop) * (float)trng.Range(0.1, 0.95);
                            // A bed that would land on the basin or its ring path is moved to a
                            // fixed height in front of it; its x stays as drawn.
                            if (Math.Abs(by - _fy) < _basinR * 0.7f && Math.Abs(bx - _fx) < _basinR * 1.4f) by = _fy + _basinR * 0.9f;
                            p.Color = L.Lit(Colours.Rgb(110, 80, 56));
                            c.DrawOval(bx, by, u * 0.09f, u * 0.035f, p);
                            for (int k = 0; k < 22; k++)
                            {
                                // Adding b starts each bed on a different flower colour; the
                                // modulo cycles through the five.
                                p.Color = L.Lit(flowers[(b + k) % flowers.Length]);
                                float a = (float)trng.Range(0, Kit.Tau), rr = (float)Math.Sqrt(trng.Range(0, 1));
                                c.DrawCircle(bx + MathF.Cos(a) * rr * u * 0.08f, by + MathF.Sin(a) * rr * u * 0.03f, u * 0.009f, p);
                            }
                        }
                // Light pools go on the ground before trees, fountain and posts, so those stand on
                // top of the light. DrawLive lights the lamp heads from the same 0.2 threshold.
                if (L.LampGlow > 0.2f)
                    foreach (var lp in _lamps) Kit.LampPool(c, new SKRect(lp.X - u * 0.22f, lp.Y - u * 0.06f, lp.X + u * 0.22f, lp.Y + u * 0.08f), L.LampGlow * 0.5f);
                // Trees whose foot is above the basin's centre line are drawn before the fountain
                // and so stand behind it; the rest follow after the benches and posts.
                foreach (var tr in trees.Where(tt => tt.y < _fy)) Flora.Tree(c, trng, tr.x, tr.y, tr.s, v.Season, L);
                // basin, water, tiers
                using (var p = Kit.Fill(Colours.Scale(stone, 0.75))) c.DrawOval(_fx, _fy + _basinR * 0.06f, _basinR * 1.02f, _basinR * 0.42f, p);
                using (var p = Kit.Fill(stone)) c.DrawOval(_fx, _fy, _basinR, _basinR * 0.4f, p);
                using (var p = Kit.Fill(waterC)) c.DrawOval(_fx, _fy - _basinR * 0.02f, _basinR * 0.9f, _basinR * 0.33f, p);
                using (var p = Kit.Fill(Colours.Mix(waterC, Colours.Rgb(255, 255, 255), 0.25))) c.DrawOval(_fx - _basinR * 0.2f, _fy - _basinR * 0.1f, _basinR * 0.4f, _basinR * 0.1f, p);
                using (var p = Kit.Fill(stone))
                using (var sd = Kit.Fill(Colours.Scale(stone, 0.8)))
                {
                    // The tiers go from bottom to top: lower stem, lower bowl with its lighter
                    // top, then upper stem and upper bowl, so each part covers the end of the one
                    // beneath.
                    c.DrawRect(_fx - _basinR * 0.07f, _fy - _basinR * 0.45f, _basinR * 0.14f, _basinR * 0.45f, sd);
                    c.DrawOval(_fx, _fy - _basinR * 0.45f, _basinR * 0.42f, _basinR * 0.1f, sd);
                    c.DrawOval(_fx, _fy - _basinR * 0.47f, _basinR * 0.4f, _basinR * 0.08f, p);
                    c.DrawRect(_fx - _basinR * 0.04f, _fy - _basinR * 0.8f, _basinR * 0.08f, _basinR * 0.33f, sd);
                    c.DrawOval(_fx, _fy - _basinR * 0.8f, _basinR * 0.18f, _basinR * 0.05f, p);
                }
                using (var p = Kit.Fill(L.Lit(Colours.Rgb(110, 80, 56))))
                using (var leg = Kit.Fill(Colours.Rgb(50, 50, 56)))
                    for (int i = 0; i < 2; i++)
                    {
                        float bx = _fx + (i == 0 ? -1 : 1) * _basinR * 1.15f, by = _fy + _basinR * 0.2f;
                        c.DrawRect(bx - u * 0.06f, by - u * 0.045f, u * 0.12f, u * 0.012f, p);
                        c.DrawRect(bx - u * 0.06f, by - u * 0.025f, u * 0.12f, u * 0.014f, p);
                        c.DrawRect(bx - u * 0.055f, by - u * 0.012f, u * 0.008f, u * 0.02f, leg);
                        c.DrawRect(bx + u * 0.047f, by - u * 0.012f, u * 0.008f, u * 0.02f, leg);
                    }
                using (var post = Kit.Fill(Colours.Rgb(40, 44, 50)))
                    foreach (var lp in _lamps) { c.DrawRect(lp.X - u * 0.005f, lp.Y - u * 0.17f, u * 0.01f, u * 0.17f, post); c.DrawRect(lp.X - u * 0.016f, lp.Y - u * 0.2f, u * 0.032f, u * 0.03f, post); }
                foreach (var tr in trees.Where(tt => tt.y >= _fy)) Flora.Tree(c, trng, tr.x, tr.y, tr.s, v.Season, L);
                // Without a snowman this loop draws every bush and the one after him none. With
                // one, bushes further back come first and nearer ones follow, so he stands between
                // them.
                foreach (var (bx, by, br) in bushes.Where(b => snowman is not { } sm || b.y < sm.Y)) Bush(c, trng, bx, by, br, v.Season);
                if (snowman is { } man) Snowman(c, man.X, man.Y, u * 0.16f);
                foreach (var (bx, by, br) in bushes.Where(b => snowman is { } sm && b.y >= sm.Y)) Bush(c, trng, bx, by, br, v.Season);
                Kit.Patches(c, new Rng(v.Seed + 99), new SKRect(vis.Left, groundTop, vis.Right, vis.Bottom), u, SKColors.Black, 0.2f, 7);
                Kit.Patches(c, new Rng(v.Seed + 98), new SKRect(vis.Left, groundTop, vis.Right, vis.Bottom), u * 0.7f, SKColors.White, 0.12f, 5);
                // The wash is centred on the sun's place in the sky above the horizon, with a warm
                // lamp tone in place of the sun's colour at night.
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top + (horizon - vis.Top) * L.SunY), L.Night ? Colours.Rgb(255, 210, 150) : L.Sun, 0.4f, 0.4f);
            });
            // At most one of these two lines applies; otherwise _precip stays null and DrawLive
            // draws no weather.
            if (v.Weather == Weather.Snow) _precip = new Precipitation(rng, vis, Weather.Snow, 150, u * 0.011f, Colours.Alpha(Colours.Rgb(245, 248, 255), 0.9));
            if (v.Weather == Weather.Rain) _precip = new Precipitation(rng, vis, Weather.Rain, 110, u * 0.02f, Colours.Alpha(Colours.Rgb(210, 220, 235), 0.4));
        }

        /// <summary>A round bush standing on (x, y), radius r, in the season's leaves (snow on top in winter), with its shadow.</summary>
        private void Bush(SKCanvas c, Rng rng, float x, float y, float r, Season season)
        {
            // Winter uses fixed greens and takes nothing from rng, while other seasons pass the
            // generator on to Flora.Foliage.
            var (leaf, shade) = season == Season.Winter ? (Colours.Rgb(70, 110, 80), Colours.Rgb(40, 70, 55)) : Flora.Foliage(season, rng);
            using var p = Kit.Fill(Colours.Alpha(SKColors.Black, 0.22));
            // Points away from the sun: the shadow is shifted this way and the bright top ball the
            // opposite way. With the sun on the left (SunX below 0.5) the shadow falls to the
            // right.
            float side = L.SunX < 0.5f ? 1 : -1;
            c.DrawOval(x + side * r * 0.5f, y, r * 1.3f, r * 0.3f, p);
            p.Color = L.Lit(shade);
            c.DrawCircle(x - r * 0.45f, y - r * 0.45f, r * 0.6f, p);
            c.DrawCircle(x + r * 0.45f, y - r * 0.45f, r * 0.6f, p);
            p.Color = L.Lit(leaf);
            c.DrawCircle(x - side * r * 0.15f, y - r * 0.75f, r * 0.6f, p);
            if (season == Season.Winter)
            {
                p.Color = L.Lit(Colours.Rgb(240, 244, 250));
                // The snow cap lies on the upper ball, which ends at 0.75 + 0.6 = 1.35 r above the
                // ground, and is shifted with it towards the sun.
                c.DrawOval(x - side * r * 0.15f, y - r * 1.15f, r * 0.45f, r * 0.2f, p);
            }
        }

        /// <summary>A snowman standing on (x, y), height h: three balls, a hat, a scarf and a carrot nose.</summary>
        private void Snowman(SKCanvas c, float x, float y, float h)
        {
            using var p = Kit.Fill(Colours.Alpha(SKColors.Black, 0.22));
            c.DrawOval(x + h * 0.15f, y, h * 0.3f, h * 0.06f, p);
            p.Color = L.Lit(Colours.Rgb(246, 248, 252));
            // The lowest ball touches the ground at y. The next spans 0.37 to 0.67 of h and the
            // head 0.66 to 0.88, so each overlaps the one below and no gap shows.
            c.DrawCircle(x, y - h * 0.2f, h * 0.2f, p);
            c.DrawCircle(x, y - h * 0.52f, h * 0.15f, p);
            c.DrawCircle(x, y - h * 0.77f, h * 0.11f, p);
            p.Color = L.Lit(Colours.Rgb(200, 40, 40));
            c.DrawRect(x - h * 0.12f, y - h * 0.67f, h * 0.24f, h * 0.05f, p);
            p.Color = Colours.Rgb(30, 30, 34);
            // The hat's top is exactly h above the ground, which makes h the full height; its
            // lower part overlaps the head.
            c.DrawRect(x - h * 0.1f, y - h * 1.0f, h * 0.2f, h * 0.14f, p);
            c.DrawRect(x - h * 0.15f, y - h * 0.87f, h * 0.3f, h * 0.03f, p);
            p.Color = L.Lit(Colours.Rgb(250, 130, 30));
            c.DrawRect(x, y - h * 0.78f, h * 0.1f, h * 0.025f, p);
        }

        /// <summary>
        /// Paints one frame over Background for time t. Nothing baked can cover what is drawn here,
        /// which is why hidden windows were removed and strollers placed in front of the basin
        /// beforehand.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            _sky.Draw(c, t);
            if (L.LampGlow > 0.3f)
                for (int g = 0; g < 2; g++)
                {
                    // The two groups are half a cycle apart, so one brightens while the other
                    // dims, each between 0.4 and 1.0 of the lamp strength.
                    _windowPaint.Color = Colours.Alpha(Colours.Rgb(255, 214, 130), L.LampGlow * (0.7 + 0.3 * Kit.Osc(t, 1, g * 0.5)));
                    c.DrawPoints(SKPointMode.Points, _windowGroups[g], _windowPaint);
                }
            // ripples in the basin
            for (int i = 0; i < 4; i++)
            {
                // Four rings a quarter of a cycle apart: at t = 0 their progress is 0, 0.25, 0.5
                // and 0.75, so one is starting as others fade out.
                double ph = Kit.Frac(t * 2 + i / 4.0);
                _ring.Color = Colours.Alpha(Colours.Rgb(240, 250, 255), 0.6 * (1 - ph));
                // The ring grows to 0.85 by 0.31 of _basinR, just inside the water's oval of 0.9
                // by 0.33, so it needs no clip.
                c.DrawOval(_fx, _fy - _basinR * 0.02f, _basinR * (0.2f + 0.65f * (float)ph), _basinR * (0.07f + 0.24f * (float)ph), _ring);
            }
            // jets: drops spaced evenly along each parabola, moving along it in whole cycles
            int n = 0;
            foreach (var j in _jets)
            {
                for (int k = 0; k < 24; k++)
                {
                    // Each drop starts 1/24 further along and moves on with t. j.k * 2 is a whole
                    // number, so drops complete full runs and the clip can join end to start.
                    double p = Kit.Frac(k / 24.0 + t * j.k * 2);
                    // A parabola in p: for the middle jet at p = 0.5, y = oy - 0.9 + 0.45 = oy -
                    // 0.45, in units of _basinR.
                    float x = j.ox + j.vx * (float)p * 2, y = j.oy + j.vy * (float)p * 2 + j.g * (float)(p * p);
                    _drops[n++] = new SKPoint(x, y);
                }
            }
            // The first 24 entries belong to jet 0, so the middle jet gets a thick stroke first
            // and the thin one that all jets share on top. Reordering _jets would thicken another
            // jet.
            c.DrawPoints(SKPointMode.Points, _drops.AsSpan(0, 24).ToArray(), _dropPaint);
            c.DrawPoints(SKPointMode.Points, _drops, _dropSmall);
            foreach (var pg in _pigeons)
            {
                // Cutting off the negative half keeps the head up for half of each cycle and dips
                // it in the other half; the phase stops the pigeons pecking together.
                float peck = Math.Max(0, Kit.Osc(t, 4, pg.phase));
                _fill.Color = L.Lit(Colours.Rgb(130, 130, 140));
                c.DrawOval(pg.x, pg.y, _u * 0.014f, _u * 0.009f, _fill);
                c.DrawCircle(pg.x + _u * 0.012f, pg.y - _u * 0.008f + peck * _u * 0.01f, _u * 0.006f, _fill);
            }
            foreach (var lp in _lamps)
            {
                var top = new SKPoint(lp.X, lp.Y - _u * 0.185f);
                if (L.LampGlow > 0.2f) _glow.Draw(c, top.X, top.Y, _u * 0.06f, Colours.Rgb(255, 220, 150), L.LampGlow);
                // The glass is drawn in every light: bright when lamps are on, pale grey by day,
                // so the baked post does not show an empty dark head.
                _fill.Color = L.LampGlow > 0.2f ? Colours.Rgb(255, 236, 170) : Colours.Rgb(220, 224, 220);
                c.DrawRect(top.X - _u * 0.012f, top.Y - _u * 0.01f, _u * 0.024f, _u * 0.02f, _fill);
            }
            foreach (var p in _people) DrawPerson(c, t, p);
            if (_leaves.Length > 0)
            {
                var vis = View.Cover;
                _fill.Color = _leafColour;
                foreach (var l in _leaves)
                {
                    // The stored y serves as the starting phase of the fall, so the leaves are
                    // spread over the height from the first frame on.
                    double f = Kit.Lap(t, l.laps, l.y);
                    float x = vis.Left + vis.Width * (float)Kit.Frac(l.x + 0.1 * t) + _u * 0.04f * Kit.Osc(t, 3, l.phase);
                    float y = vis.Top + vis.Height * (float)f;
                    // The thickness changes between 0.3 and 1 of its full value, which looks like
                    // a leaf turning over as it falls.
                    c.DrawOval(x, y, _u * 0.01f, _u * 0.005f * (0.3f + 0.7f * MathF.Abs(Kit.Osc(t, 5, l.phase))), _fill);
                }
            }
            _precip?.Draw(c, t);
        }

        /// <summary>
        /// Draws one stroller from shadow to head. p.y is where the feet stand, and the other
        /// heights are fractions of the size, ending at 1.05 for the top of the head.
        /// </summary>
        private void DrawPerson(SKCanvas c, double t, (float y, float size, int laps, float phase, SKColor c) p)
        {
            var vis = View.Cover;
            double f = Kit.Lap(t, p.laps, p.phase);
            // The walk runs from one body size outside the left edge to one outside the right, so
            // the jump from the end back to the start happens out of view.
            float x = vis.Left - p.size + (float)f * (vis.Width + p.size * 2);
            float s = p.size, step = Kit.Osc(t, 16, p.phase);
            _fill.Color = Colours.Alpha(SKColors.Black, 0.2);
            c.DrawOval(x, p.y, s * 0.22f, s * 0.05f, _fill);
            // The shared line paint is resized for every person, since leg width depends on
            // p.size.
            _line.StrokeWidth = s * 0.08f;
            // Both legs start at the hip and swing by the same amount in opposite directions. They
            // are drawn before the coat, whose lower edge at 0.4 of the size covers their tops at
            // 0.45.
            c.DrawLine(x, p.y - s * 0.45f, x - s * 0.1f * step, p.y, _line);
            c.DrawLine(x, p.y - s * 0.45f, x + s * 0.1f * step, p.y, _line);
            _fill.Color = p.c;
            c.DrawRoundRect(new SKRect(x - s * 0.13f, p.y - s * 0.85f, x + s * 0.13f, p.y - s * 0.4f), s * 0.06f, s * 0.06f, _fill);
            _fill.Color = L.Lit(Colours.Rgb(230, 190, 160));
            c.DrawCircle(x, p.y - s * 0.95f, s * 0.1f, _fill);
        }
    }
}
