/*
 * Draws a looping harbour picture in two stages. The Instance constructor fixes the whole layout
 * from one random generator, then paints everything that stands still, back to front, into
 * Background. For each frame DrawLive adds what moves on top of that picture: clouds, gulls,
 * trolleys, ripples, buoys, boats, lamps and weather. Both stages work from the same stored
 * coordinates, so lamps, loads and moored boats line up with the painted cranes, lighthouse and
 * jetty only while the offsets in the two stages agree.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A container harbour seen from the water: tall quay cranes whose trolleys carry containers
/// to and from a moored ship, stacks of coloured boxes on the quay, a city behind, tugs and
/// small boats crossing the harbour basin, a lighthouse on the breakwater, gulls overhead.
/// </summary>
internal sealed class Harbour : SceneFamily
{
    public override string Name => "harbour";

    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;

    /// <summary>
    /// Only the time of day picks the title; weather, season and palette do not, and any time not
    /// listed gets the last text.
    /// </summary>
    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Night => "Harbour with cranes at night",
        TimeOfDay.Dawn => "Harbour with cranes at dawn",
        TimeOfDay.Sunset => "Harbour with cranes at sunset",
        _ => "Harbour with cranes and ships",
    };

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// Holds the layout of one variant together with paints and a path that are recoloured or
    /// refilled during each DrawLive call. One instance therefore cannot draw two frames at the
    /// same time, and every use of a shared paint must set its colour first.
    /// </summary>
    private sealed class Instance : ViewScene
    {
        private readonly Sky _sky;
        private readonly Water _water;
        /// <summary>
        /// x is the middle between the legs, boomY the height of the boom, and reach the distance
        /// the boom extends to the left of x. phase shifts the trolley's timing, and box is the
        /// container colour with the light already applied.
        /// </summary>
        private readonly (float x, float boomY, float reach, float phase, SKColor box)[] _cranes;
        /// <summary>
        /// _u is the unit for the size of objects, while the large vertical divisions are fractions
        /// of the frame height. _quayY is the waterline and the axis of the reflection; _deckY lies
        /// 0.035 of the height above it.
        /// </summary>
        private readonly float _deckY, _u, _quayY;
        private readonly SKPaint _cable, _spreader, _box = Kit.Fill(SKColors.White), _lamp;
        /// <summary>
        /// laps is drawn as plus or minus one, so it gives both the number of crossings and the
        /// direction of travel.
        /// </summary>
        private readonly (float y, float size, int laps, float phase, int kind, SKColor hull)[] _boats;
        private readonly SKPaint _hull = Kit.Fill(SKColors.White), _cabin = Kit.Fill(SKColors.White), _wake;
        private readonly SKPath _path = new();
        private readonly SKPoint _lighthouse;
        private readonly float _jettyY;
        private readonly (float x, float size, float phase, SKColor hull)[] _moored;
        private readonly (float x, float y, float phase, bool red)[] _buoys;
        private readonly Glow _glow = new();
        private readonly Birds _gulls;
        private readonly Precipitation? _precip;
        /// <summary>
        /// Holds all candidate windows; the constructor filters them into _cityGroups, and only
        /// those groups are drawn live.
        /// </summary>
        private readonly List<SKPoint> _cityLights = new();
        private readonly SKPoint[][] _cityGroups;
        private readonly SKPaint _cityPaint;


        /// <summary>
        /// Snow outside winter is handed to the base as rain. The choice of precipitation at the
        /// end of the constructor repeats this rule, so the two conditions must change together or
        /// the light and the falling weather will disagree.
        /// </summary>
        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0x4A2B_0B00UL, v.Weather == Weather.Snow && v.Season != Season.Winter ? Weather.Rain : v.Weather, 0.5f)
        {
            // Every random choice below takes the next values from this generator, so adding,
            // removing or reordering a draw changes everything laid out after it.
            var rng = R;
            var vis = View.Cover;
            float u = _u = View.U;
            float horizon = h * (View.Landscape ? 0.58f : 0.56f);
            _quayY = h * (View.Landscape ? 0.66f : 0.64f);
            _deckY = _quayY - h * 0.035f;
            // The sky is drawn again live, over the painted cranes. The keep-out band covers the
            // 0.42 of the height above the waterline where the booms stand, so that clouds do not
            // pass in front of them.
            _sky = new Sky(rng, new SKRect(vis.Left, vis.Top, vis.Right, horizon), L, u,
                keepOut: [new SKRect(vis.Left, _quayY - h * 0.42f, vis.Right, _quayY)]);

            // Cranes along the quay; their booms reach left over the ship.
            int nc = View.Landscape ? 4 : 3;
            // The width limit takes over in narrow frames, where a crane sized by height alone
            // would have a boom too long for the picture: reach is 0.55 of this value, so at most
            // about 0.34 of the width.
            float craneH = Math.Min(h * 0.36f, w * 0.62f);
            _cranes = new (float, float, float, float, SKColor)[nc];
            SKColor[] boxCols = [Colours.Rgb(200, 60, 40), Colours.Rgb(40, 110, 180), Colours.Rgb(230, 170, 40), Colours.Rgb(60, 150, 90), Colours.Rgb(220, 110, 40), Colours.Rgb(140, 60, 140), Colours.Rgb(230, 230, 230)];
            for (int i = 0; i < nc; i++)
            {
                // Spaces the cranes evenly with equal margins at both sides. Four cranes stand at
                // 0.75/4.5, 1.75/4.5, 2.75/4.5 and 3.75/4.5, which is about 0.17, 0.39, 0.61 and
                // 0.83 of the width.
                float x = vis.Left + vis.Width * (float)((i + 0.75) / (nc + 0.5));
                _cranes[i] = (x, _quayY - craneH * (float)rng.Range(0.78, 0.86), craneH * 0.55f, (float)rng.Range(0, 1), L.Lit(boxCols[rng.Int(0, boxCols.Length - 1)]));
            }
            SKColor craneC = L.Lit(v.Palette switch { 1 => Colours.Rgb(220, 60, 50), 2 => Colours.Rgb(230, 230, 226), 3 => Colours.Rgb(70, 130, 200), _ => Colours.Rgb(240, 170, 40) });
            _cable = Kit.Stroke(Colours.Rgb(40, 40, 44), Math.Max(1, u * 0.0025f));
            _spreader = Kit.Fill(Colours.Scale(craneC, 0.8));
            _lamp = Kit.Fill(Colours.Rgb(255, 60, 50));

            SKColor hullC = L.Lit(v.Palette switch { 1 => Colours.Rgb(30, 60, 110), 2 => Colours.Rgb(150, 40, 40), 3 => Colours.Rgb(40, 90, 70), _ => Colours.Rgb(40, 44, 56) });
            var seaTop = Colours.Mix(L.Horizon, Colours.Rgb(40, 90, 120), 0.45);
            var seaBot = Colours.Mix(Colours.Scale(L.Top, 0.7), Colours.Rgb(20, 50, 80), 0.5);
            // Night replaces both mixed sea colours with fixed ones, and it must come before
            // _water is built, because the ripple colour is derived from seaBot as well.
            if (L.Night) { seaTop = Colours.Rgb(30, 40, 70); seaBot = Colours.Rgb(8, 14, 30); }
            var sea = new SKRect(vis.Left, _quayY, vis.Right, vis.Bottom);
            _water = new Water(rng, sea, seaTop, seaBot, Colours.Alpha(Colours.Mix(L.Horizon, Colours.Rgb(255, 255, 255), 0.5), 0.6), Colours.Alpha(Colours.Scale(seaBot, 0.5), 0.6), 130, u * 0.13f,
                vis.Left + vis.Width * L.SunX, Colours.Alpha(Colours.Mix(L.Sun, Colours.Rgb(255, 255, 255), 0.4), 0.8), L.Overcast < 0.6f ? 30 : 0);

            // Boats crossing the basin in whole laps.
            int nb = rng.Int(4, 5);
            _boats = new (float, float, int, float, int, SKColor)[nb];
            SKColor[] boatCols = [Colours.Rgb(210, 50, 40), Colours.Rgb(240, 240, 236), Colours.Rgb(40, 90, 170), Colours.Rgb(250, 190, 40), Colours.Rgb(30, 120, 90)];
            for (int i = 0; i < nb; i++)
            {
                float fy = (float)((i + 0.5) / nb);
                // Later boats sit lower and are larger, so array order is also far to near, and
                // DrawLive paints near boats over far ones. With four boats fy runs from 0.125 to
                // 0.875, which puts them 0.195 to 0.645 of the way down the water at sizes of
                // about 0.09 to 0.17 units. The kind cycles by index, so even four boats include
                // all three kinds.
                _boats[i] = (_quayY + (vis.Bottom - _quayY) * (0.12f + 0.6f * fy), u * (0.08f + 0.1f * fy), rng.Sign(), (float)rng.Range(0, 1), i % 3, L.Lit(boatCols[(i + v.Palette) % boatCols.Length]));
            }
            _wake = Kit.Stroke(Colours.Alpha(Colours.Rgb(240, 248, 255), 0.6), Math.Max(1, u * 0.004f));
            _gulls = new Birds(rng, new SKRect(vis.Left, vis.Top + h * 0.08f, vis.Right, _quayY - h * 0.3f), rng.Int(4, 7), u * 0.022f,
                L.Night ? Colours.Rgb(200, 200, 210) : Colours.Rgb(250, 250, 250), rng.Sign());
            // Puts the lighthouse on the opposite side from the sun, so that it does not stand in
            // the sun's light on the water.
            _lighthouse = new SKPoint(L.SunX < 0.5f ? vis.Right - vis.Width * 0.16f : vis.Left + vis.Width * 0.16f, _quayY + (vis.Bottom - _quayY) * 0.3f);
            // Measured up from the bottom of View.Visible, not of the wider View.Cover used for
            // the sea, so the jetty line stays inside the visible rectangle even where the cover
            // reaches lower.
            _jettyY = View.Visible.Bottom - (View.Visible.Bottom - _quayY) * 0.2f;
            _moored = new (float, float, float, SKColor)[rng.Int(3, 4)];
            // Each boat gets an equal slot and moves at most 0.15 of a slot from its centre, so
            // neighbouring centres stay at least 0.7 of a slot apart.
            for (int i = 0; i < _moored.Length; i++)
                _moored[i] = (vis.Left + vis.Width * (float)((i + 0.5 + rng.Range(-0.15, 0.15)) / _moored.Length), u * (float)rng.Range(0.12, 0.16), (float)rng.Range(0, 1), L.Lit(boatCols[rng.Int(0, boatCols.Length - 1)]));
            _buoys = new (float, float, float, bool)[6];
            // One buoy per sixth of the width, kept within 0.2 to 0.8 of its slot so that two are
            // never closer than 0.4 of a slot. They lie between the quay and the jetty, with red
            // and green alternating.
            for (int i = 0; i < _buoys.Length; i++)
                _buoys[i] = (vis.Left + vis.Width * (float)((i + rng.Range(0.2, 0.8)) / _buoys.Length), _quayY + (_jettyY - _quayY) * (float)rng.Range(0.25, 0.85), (float)rng.Range(0, 1), i % 2 == 0);

            // City skyline behind the quay.
            var city = new List<SKRect>();
            // The step is taken inside the body, because each building has its own width. The last
            // one may run past the right edge, which leaves no hole there, and all reach down to
            // the waterline so that no gap shows between horizon and quay.
            for (float x = vis.Left; x < vis.Right;)
            {
                float bw = u * (float)rng.Range(0.04, 0.09), bh = h * (float)rng.Range(0.03, 0.12);
                city.Add(new SKRect(x, horizon - bh, x + bw, _quayY));
                x += bw + u * (float)rng.Range(0, 0.01);
            }
            // Walks a grid of window positions on each facade and lights about a third of them.
            // The loop stops just above the horizon, although the buildings themselves extend
            // lower.
            foreach (var b in city)
                for (float y = b.Top + u * 0.012f; y < horizon - u * 0.005f; y += u * 0.018f)
                    for (float x = b.Left + u * 0.008f; x < b.Right - u * 0.006f; x += u * 0.015f)
                        if (rng.Chance(0.35)) _cityLights.Add(new SKPoint(x, y));
            _cityGroups = new SKPoint[3][];
            _cityPaint = Kit.Stroke(Colours.Rgb(255, 220, 140), Math.Max(1.5f, u * 0.005f), false);

            // Ship at the quay with containers on deck; stacks on the quay.
            float shipL = vis.Left + vis.Width * 0.04f, shipR = vis.Right - vis.Width * 0.12f;
            var stacks = new List<(SKRect r, SKColor c)>();
            float bx = u * 0.05f, by = u * 0.022f;
            // Columns of two to five containers stand on the deck, starting a little in from the
            // stern end and stopping before the right end, where the bridge is. Taking one pixel
            // off each box leaves a thin gap between neighbours.
            for (float x = shipL + u * 0.06f; x < shipR - u * 0.12f; x += bx)
            {
                int rows = rng.Int(2, 5);
                for (int r = 0; r < rows; r++) stacks.Add((new SKRect(x, _deckY - (r + 1) * by, x + bx - 1, _deckY - r * by - 1), L.Lit(rng.Pick(boxCols))));
            }
            var quayStacks = new List<(SKRect r, SKColor c)>();
            // Between none and two rows per column. These boxes are flatter than those on the ship
            // and are mixed 35 per cent towards the horizon colour, so they read as further away.
            for (float x = vis.Left; x < vis.Right; x += bx * 1.1f)
            {
                int rows = rng.Int(0, 2);
                for (int r = 0; r < rows; r++) quayStacks.Add((new SKRect(x, _quayY - h * 0.04f - (r + 1) * by * 0.7f, x + bx - 1, _quayY - h * 0.04f - r * by * 0.7f - 1), Colours.Mix(L.Lit(rng.Pick(boxCols)), L.Horizon, 0.35)));
            }
            var hills = Kit.Ridge(rng, vis.Left, vis.Right, horizon - h * 0.02f, h * 0.06f, horizon + 2, 4);
            // city lights are drawn live over the baked harbour: keep them above the ship, its
            // containers and the quay stacks, and off the crane frames
            float clear = Math.Min(_deckY - h * 0.08f, stacks.Count > 0 ? stacks.Min(st => st.r.Top) : _deckY);
            // The 0.09 units is the half distance between the legs in DrawCrane and must follow
            // it. A light is dropped if it falls within 0.012 units of a leg's x or of a boom's
            // height, since live lights would otherwise shine through the painted steel.
            bool OffCranes(SKPoint p) => _cranes.All(cr => Math.Abs(Math.Abs(p.X - cr.x) - u * 0.09f) > u * 0.012f && Math.Abs(p.Y - cr.boomY) > u * 0.012f);
            // Y grows downwards, so a smaller value than clear means higher up. The 0.08 of the
            // height in clear just exceeds the bridge, whose top is 0.075 above the deck, and the
            // highest container lowers the limit further when stacks are taller.
            var shownLights = _cityLights.Where(p => p.Y < clear && OffCranes(p)).ToList();
            // Dealing the lights out by index spreads each group over the whole skyline, so the
            // groups twinkle among each other instead of block by block.
            for (int g = 0; g < 3; g++) _cityGroups[g] = shownLights.Where((p, i) => i % 3 == g).ToArray();

            // Distant cloud banks behind the cranes (the live clouds keep clear of them), of
            // different sizes and tones across the width, so the sky between the booms varies.
            var banks = new List<(float x, float y, float a, SKPath lit, SKPath shade)>();
            int nbanks = View.Landscape ? 5 : 3;
            for (int i = 0; i < nbanks; i++)
            {
                // The paths are made here, before the painting, and belong to this constructor,
                // which disposes them once Bake has returned.
                var (lp, sp) = Clouds.Puffs(rng, u * (float)rng.Range(0.22, 0.55));
                banks.Add((vis.Left + vis.Width * (float)((i + rng.Range(0.15, 0.85)) / nbanks), _quayY - h * (float)rng.Range(0.2, 0.38), (float)rng.Range(0.45, 0.85), lp, sp));
            }

            // The order of drawing in this callback is the depth order, from sky to jetty. It runs
            // inside the constructor, so the fields read here and in the helper methods must
            // already be set.
            Background = Kit.Bake(w, h, c =>
            {
                c.SetMatrix(View.Matrix);
                _sky.Bake(c, u);
                using (var p = Kit.Fill(SKColors.White))
                    foreach (var (x, y, a, lp, sp) in banks)
                    {
                        // Takes the sky colour at the bank's own height, as a fraction from the
                        // top of the view to the horizon, so that the cloud blends with the sky
                        // around it.
                        var tone = L.SkyAt((y - vis.Top) / (horizon - vis.Top));
                        c.Save(); c.Translate(x, y);
                        p.Color = Colours.Alpha(Colours.Mix(tone, L.Night ? Colours.Rgb(120, 130, 170) : Colours.Rgb(255, 255, 255), 0.45), a);
                        c.DrawPath(lp, p);
                        p.Color = Colours.Alpha(Colours.Mix(tone, Colours.Rgb(70, 74, 96), 0.35), a);
                        c.DrawPath(sp, p);
                        c.Restore();
                    }
                using (var p = Kit.Fill(Colours.Mix(L.Lit(Colours.Rgb(70, 100, 90)), L.Horizon, 0.55))) c.DrawPath(hills, p);
                using (var p = Kit.Fill(SKColors.White))
                    foreach (var b in city)
                    {
                        // The remainder of the left edge varies the haze from building to building
                        // without a random draw. The reflection below uses the same remainder, so
                        // a building that is paler here is paler in the water too.
                        p.Color = Colours.Mix(L.Lit(Colours.Rgb(120, 130, 150)), L.Horizon, 0.45 + 0.1 * ((int)b.Left % 3));
                        if (L.Night) p.Color = Colours.Rgb(30, 36, 60);
                        c.DrawRect(b, p);
                    }
                using (var p = Kit.Fill(SKColors.White))
                    foreach (var (r, col) in quayStacks) { p.Color = col; c.DrawRect(r, p); }
                using (var quay = Kit.Fill(L.Lit(Colours.Rgb(130, 126, 120)))) c.DrawRect(vis.Left, _quayY - h * 0.04f, vis.Width, h * 0.045f, quay);
                foreach (var cr in _cranes) DrawCrane(c, cr.x, cr.boomY, cr.reach, craneC);
                // ship hull
                using (var hull = Kit.Fill(hullC))
                using (var hp = new SKPath())
                {
                    hp.MoveTo(shipL, _deckY - h * 0.005f); hp.LineTo(shipR + u * 0.06f, _deckY - h * 0.012f);
                    hp.LineTo(shipR, _quayY + h * 0.03f); hp.LineTo(shipL + u * 0.03f, _quayY + h * 0.03f); hp.Close();
                    c.DrawPath(hp, hull);
                    hull.Color = L.Lit(Colours.Rgb(170, 40, 30));
                    c.DrawRect(shipL + u * 0.02f, _quayY + h * 0.018f, shipR - shipL - u * 0.01f, h * 0.012f, hull);
                    hull.Color = L.Lit(Colours.Rgb(240, 240, 236));
                    // The bridge. Its top, 0.075 of the height above the deck, is what the 0.08
                    // margin for the city lights is there to clear.
                    c.DrawRect(shipR - u * 0.1f, _deckY - h * 0.075f, u * 0.07f, h * 0.072f, hull);
                    hull.Color = Colours.Rgb(40, 50, 70);
                    for (int i = 0; i < 3; i++) c.DrawRect(shipR - u * 0.095f, _deckY - h * 0.07f + i * h * 0.018f, u * 0.06f, h * 0.008f, hull);
                }
                using (var p = Kit.Fill(SKColors.White))
                using (var edge = Kit.Stroke(Colours.Alpha(SKColors.Black, 0.25), 1))
                    foreach (var (r, col) in stacks) { p.Color = col; c.DrawRect(r, p); c.DrawLine(r.MidX, r.Top + 2, r.MidX, r.Bottom - 1, edge); }
                _water.DrawBody(c);
                // The city, the quay and the cranes mirrored in the basin (lit windows as warm
                // streaks at night), faint, so the water under each crane has its own shapes.
                using (var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(L.Night ? 120 : 90)) })
                {
                    // From here to the matching Restore, shapes are given in their normal
                    // positions above the water and come out mirrored about _quayY. The Restore
                    // has to come before the layer paint is disposed.
                    Water.BeginReflection(c, sea, _quayY, layer);
                    using (var p = Kit.Fill(SKColors.White))
                        foreach (var b in city)
                        {
                            p.Color = L.Night ? Colours.Rgb(44, 52, 84) : Colours.Mix(L.Lit(Colours.Rgb(120, 130, 150)), L.Horizon, 0.3 + 0.1 * ((int)b.Left % 3));
                            c.DrawRect(b, p);
                        }
                    // Uses the filtered lights and the same 0.3 threshold as DrawLive, so streaks
                    // appear only when the windows above them are lit.
                    if (L.LampGlow > 0.3f)
                        using (var p = Kit.Stroke(Colours.Rgb(255, 210, 130), Math.Max(1.5f, u * 0.006f), false))
                            foreach (var pt in shownLights) c.DrawLine(pt.X, pt.Y + u * 0.012f, pt.X, pt.Y - u * 0.006f, p);
                    using (var quay = Kit.Fill(L.Lit(Colours.Rgb(130, 126, 120)))) c.DrawRect(vis.Left, _quayY - h * 0.04f, vis.Width, h * 0.045f, quay);
                    foreach (var cr in _cranes) DrawCrane(c, cr.x, cr.boomY, cr.reach, craneC);
                    c.Restore();
                }
                // Draws from rng only when the lamps are on, so this condition also decides which
                // values are left for the precipitation created afterwards.
                if (L.LampGlow > 0.3f) DrawFloodlights(c, rng, u, h);
                // hull reflection
                using (var refl = Kit.Fill(Colours.Alpha(hullC, 0.35))) c.DrawRect(shipL + u * 0.03f, _quayY + h * 0.03f, shipR - shipL - u * 0.03f, h * 0.04f, refl);
                DrawBreakwater(c, vis, h, u);
                using (var wood = Kit.Fill(L.Lit(Colours.Rgb(120, 84, 52))))
                using (var dark = Kit.Fill(L.Lit(Colours.Rgb(80, 56, 36))))
                {
                    // The planks begin 0.055 units below _jettyY, the line on which DrawLive
                    // places the moored boats, so the hulls float just behind the jetty's edge.
                    c.DrawRect(vis.Left, _jettyY + u * 0.055f, vis.Width, u * 0.03f, wood);
                    for (float x = vis.Left + u * 0.03f; x < vis.Right; x += u * 0.12f) c.DrawRect(x, _jettyY + u * 0.04f, u * 0.018f, vis.Bottom - _jettyY, dark);
                    for (float x = vis.Left; x < vis.Right; x += u * 0.03f) c.DrawRect(x, _jettyY + u * 0.056f, 1.2f, u * 0.028f, dark);
                }
                // Comes last so that the light falls over the whole painted harbour. Live objects
                // are drawn later and do not receive it; their colours go through L.Lit instead
                // where they should follow the light.
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top + (horizon - vis.Top) * L.SunY), L.Night ? Colours.Rgb(150, 170, 255) : L.Sun, 0.35f, 0.4f);
            });
            // Bake must have run its callback by now, because that callback draws these paths.
            foreach (var (_, _, _, lp, sp) in banks) { lp.Dispose(); sp.Dispose(); }

            // Winter snow is the only case that falls as snow; other snow becomes rain, as in the
            // call to the base constructor. In any other weather _precip stays null and DrawLive
            // skips it.
            if (v.Weather == Weather.Snow && v.Season == Season.Winter) _precip = new Precipitation(rng, vis, Weather.Snow, 160, u * 0.011f, Colours.Alpha(Colours.Rgb(245, 248, 255), 0.9));
            else if (v.Weather is Weather.Rain or Weather.Snow) _precip = new Precipitation(rng, vis, Weather.Rain, 110, u * 0.02f, Colours.Alpha(Colours.Rgb(210, 220, 235), 0.4));
        }

        /// <summary>
        /// Paints the rocks and the tower once, into the background. The rocks run from 0.3 units
        /// past the tower, on the side towards the middle, to four pixels beyond the nearer edge,
        /// so they look attached to land out of view.
        /// </summary>
        private void DrawBreakwater(SKCanvas c, SKRect vis, float h, float u)
        {
            var lh = _lighthouse;
            bool right = lh.X > vis.MidX;
            using var rock = Kit.Fill(L.Lit(Colours.Rgb(110, 104, 100)));
            using var rockL = Kit.Fill(L.Lit(Colours.Rgb(150, 144, 136)));
            float x0 = right ? lh.X - u * 0.3f : vis.Left - 4, x1 = right ? vis.Right + 4 : lh.X + u * 0.3f;
            c.DrawRoundRect(new SKRect(x0, lh.Y - u * 0.015f, x1, lh.Y + u * 0.03f), u * 0.015f, u * 0.015f, rock);
            var r2 = new Rng(99);
            for (float x = x0; x < x1; x += u * 0.03f) c.DrawOval(x + u * 0.015f, lh.Y - u * 0.01f, u * 0.018f, u * 0.01f, rockL);
            using var white = Kit.Fill(L.Lit(Colours.Rgb(245, 245, 240)));
            using var red = Kit.Fill(L.Lit(Colours.Rgb(200, 50, 40)));
            // DrawLive depends on this height: the lantern room spans 0.2 to 0.235 units above the
            // base, and the live glow sits at 0.218, its middle.
            float th = u * 0.2f, tw = u * 0.045f;
            using var tower = new SKPath();
            tower.MoveTo(lh.X - tw, lh.Y); tower.LineTo(lh.X - tw * 0.65f, lh.Y - th); tower.LineTo(lh.X + tw * 0.65f, lh.Y - th); tower.LineTo(lh.X + tw, lh.Y); tower.Close();
            c.DrawPath(tower, white);
            // Clipping to the tower lets plain rectangles follow its slanted sides. Without the
            // Restore, the clip would also cut off the lantern, the cap and everything painted
            // later.
            c.Save(); c.ClipPath(tower, antialias: true);
            for (int i = 0; i < 3; i++) c.DrawRect(lh.X - tw, lh.Y - th * (0.2f + i * 0.3f), tw * 2, th * 0.13f, red);
            c.Restore();
            c.DrawRect(lh.X - tw * 0.6f, lh.Y - th - u * 0.035f, tw * 1.2f, u * 0.035f, white);
            using var cap = new SKPath();
            cap.MoveTo(lh.X - tw * 0.75f, lh.Y - th - u * 0.035f); cap.LineTo(lh.X, lh.Y - th - u * 0.065f); cap.LineTo(lh.X + tw * 0.75f, lh.Y - th - u * 0.035f); cap.Close();
            c.DrawPath(cap, red);
        }

        /// <summary>
        /// Floodlights under each crane's boom, of different strength and warmth, and the pool
        /// of light each throws on the water below it, stretched downwards like a reflection.
        /// </summary>
        private void DrawFloodlights(SKCanvas c, Rng rng, float u, float h)
        {
            using var lamp = Kit.Fill(SKColors.White);
            // Screen blending can only brighten, so a pool adds light to the water and never
            // covers the reflections already painted there.
            using var pool = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen };
            foreach (var cr in _cranes)
            {
                var col = rng.Chance(0.5) ? Colours.Rgb(255, 176, 90) : Colours.Rgb(230, 236, 255);
                float strength = L.LampGlow * (float)rng.Range(0.5, 1);
                float x = cr.x - cr.reach * (float)rng.Range(0.2, 0.6), y = _quayY + h * (float)rng.Range(0.06, 0.12);
                float rx = u * (float)rng.Range(0.12, 0.2), ry = h * (float)rng.Range(0.1, 0.16);
                // The gradient is defined on a circle of radius one, then scaled and moved to
                // match the oval drawn next. Its alpha reaches zero exactly at the oval's rim, so
                // no edge shows.
                pool.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1, [Colours.Alpha(col, strength), Colours.Alpha(col, strength * 0.4), Colours.Alpha(col, 0)], [0, 0.45f, 1], SKShaderTileMode.Clamp,
                    SKMatrix.CreateScale(rx, ry).PostConcat(SKMatrix.CreateTranslation(x, y)));
                c.DrawOval(x, y, rx, ry, pool);
                // Each crane needs a new shader. It is released straight after its only use, and
                // clearing the property keeps the paint from holding on to a disposed object.
                pool.Shader.Dispose();
                pool.Shader = null;
                lamp.Color = Colours.Mix(col, SKColors.White, 0.5);
                for (int i = 0; i < 3; i++) c.DrawCircle(cr.x - cr.reach * (0.25f + 0.25f * i), cr.boomY + u * 0.012f, u * 0.007f, lamp);
            }
        }

        /// <summary>
        /// Called twice per crane, once for the crane itself and once inside the reflection layer,
        /// so both keep the same shape. The legs stand on top of the quay, 0.04 of the height above
        /// the waterline, and the mast top is 0.16 units above the boom, just under the live
        /// warning lamp.
        /// </summary>
        private void DrawCrane(SKCanvas c, float x, float boomY, float reach, SKColor col)
        {
            float u = _u;
            using var p = Kit.Stroke(col, Math.Max(2, u * 0.012f), false);
            using var thin = Kit.Stroke(col, Math.Max(1, u * 0.005f), false);
            float legW = u * 0.09f, top = boomY - u * 0.16f;
            c.DrawLine(x - legW, _quayY - View.H * 0.04f, x - legW, boomY, p);
            c.DrawLine(x + legW, _quayY - View.H * 0.04f, x + legW, boomY, p);
            c.DrawLine(x - legW, boomY + u * 0.1f, x + legW, boomY + u * 0.1f, p);
            c.DrawLine(x - legW, boomY + u * 0.1f, x + legW, boomY + u * 0.2f, thin);
            c.DrawLine(x + legW, boomY + u * 0.1f, x - legW, boomY + u * 0.2f, thin);
            // A-frame and boom
            c.DrawLine(x - legW * 0.6f, boomY, x, top, p);
            c.DrawLine(x + legW * 0.6f, boomY, x, top, p);
            c.DrawLine(x - reach, boomY, x + legW * 2.2f, boomY, p);
            c.DrawLine(x, top, x - reach * 0.98f, boomY, thin);
            c.DrawLine(x, top, x - reach * 0.5f, boomY, thin);
            c.DrawLine(x, top, x + legW * 2.2f, boomY, thin);
            using var house = Kit.Fill(Colours.Scale(col, 0.8));
            c.DrawRect(x + legW * 1.1f, boomY - u * 0.03f, u * 0.07f, u * 0.035f, house);
        }

        /// <summary>
        /// Paints over the finished background in depth order, so the sequence of calls matters.
        /// The cycle counts given to the oscillators are whole numbers; a fractional count would
        /// make that motion jump where the loop restarts.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            if (L.LampGlow > 0.3f)
                for (int g = 0; g < 3; g++)
                {
                    // Brightness swings around 0.6 of the lamp glow, and the three groups are a
                    // third of a cycle apart, so the skyline as a whole never dims at once.
                    _cityPaint.Color = Colours.Alpha(Colours.Rgb(255, 220, 140), L.LampGlow * (0.6 + 0.4 * Kit.Osc(t, 1, g / 3.0)));
                    c.DrawPoints(SKPointMode.Points, _cityGroups[g], _cityPaint);
                }
            _sky.Draw(c, t);
            _gulls.Draw(c, t);
            foreach (var cr in _cranes) DrawTrolley(c, t, cr);
            _water.DrawRipples(c, t);
            foreach (var b in _buoys)
            {
                float bob = _u * 0.006f * Kit.Osc(t, 3, b.phase);
                _hull.Color = L.Lit(b.red ? Colours.Rgb(210, 50, 40) : Colours.Rgb(40, 150, 80));
                c.DrawRect(b.x - _u * 0.008f, b.y - _u * 0.03f + bob, _u * 0.016f, _u * 0.03f, _hull);
                c.DrawOval(b.x, b.y + bob, _u * 0.016f, _u * 0.006f, _hull);
                // The lamp shows only during the upper part of its own swing, which makes it
                // blink. Doubling the phase keeps the blinking from following the bobbing in the
                // same way on each buoy.
                if (L.LampGlow > 0.3f && Kit.Osc(t, 3, b.phase * 2) > 0.2f) { _lamp.Color = Colours.Rgb(255, 240, 160); c.DrawCircle(b.x, b.y - _u * 0.035f + bob, _u * 0.006f, _lamp); }
            }
            foreach (var b in _boats) DrawBoat(c, t, b);
            foreach (var m in _moored)
            {
                float bob = m.size * 0.03f * Kit.Osc(t, 2, m.phase);
                float tilt = 2.5f * Kit.Osc(t, 2, m.phase + 0.25);
                // Moves the origin to the boat's mooring point, so the shape below is written
                // around zero and rolls about that point. The phase offset in tilt keeps the roll
                // out of step with the bobbing.
                c.Save(); c.Translate(m.x, _jettyY + bob); c.RotateDegrees(tilt);
                float sz = m.size;
                _path.Rewind();
                _path.MoveTo(-sz * 0.5f, -sz * 0.12f); _path.LineTo(sz * 0.5f, -sz * 0.12f); _path.LineTo(sz * 0.38f, sz * 0.06f); _path.LineTo(-sz * 0.4f, sz * 0.06f); _path.Close();
                _hull.Color = m.hull; c.DrawPath(_path, _hull);
                _cabin.Color = L.Lit(Colours.Rgb(236, 232, 222)); c.DrawRect(-sz * 0.15f, -sz * 0.3f, sz * 0.3f, sz * 0.18f, _cabin);
                _cabin.Color = Colours.Rgb(60, 80, 110); c.DrawRect(-sz * 0.1f, -sz * 0.26f, sz * 0.2f, sz * 0.07f, _cabin);
                c.DrawLine(0, -sz * 0.3f, 0, -sz * 0.6f, _cable);
                c.Restore();
            }
            float beam = L.LampGlow;
            // Any lamp glow at all lights the lighthouse, while windows, buoys and crane lamps
            // wait until it passes 0.3.
            if (beam > 0)
            {
                // the lighthouse lamp turns once per loop: brightest when facing the viewer
                float face = 0.5f + 0.5f * Kit.OscC(t, 1);
                var top = new SKPoint(_lighthouse.X, _lighthouse.Y - _u * 0.218f);
                // The glow grows from 0.05 to 0.17 units in radius as face goes from 0 to 1, and
                // its strength rises from 0.4 to 1 times the lamp glow.
                _glow.Draw(c, top.X, top.Y, _u * (0.05f + 0.12f * face), Colours.Rgb(255, 240, 180), beam * (0.4f + 0.6f * face));
                float dir = Kit.Osc(t, 1);
                _path.Rewind();
                _path.MoveTo(top);
                // The sign of dir chooses the side and its size the length, so the beam shrinks to
                // nothing when dir is zero and then opens on the other side.
                _path.LineTo(top.X + dir * _u * 1.2f, top.Y - _u * 0.08f);
                _path.LineTo(top.X + dir * _u * 1.2f, top.Y + _u * 0.08f);
                _path.Close();
                // The beam fades as the lamp turns to the viewer: with full lamp glow its alpha is
                // 0.18 at face 0 and 0.054 at face 1.
                _hull.Color = Colours.Alpha(Colours.Rgb(255, 240, 180), 0.18 * beam * (1 - face * 0.7));
                c.DrawPath(_path, _hull);
            }
            _precip?.Draw(c, t);
        }

        private void DrawTrolley(SKCanvas c, double t, (float x, float boomY, float reach, float phase, SKColor box) cr)
        {
            // The trolley runs out along the boom and back once per loop; the container is
            // lowered over the ship and lifted again on the way.
            float run = 0.5f - 0.5f * Kit.OscC(t, 1, cr.phase);
            // With run at 0 the trolley is 0.05 units left of the crane's centre; with run at 1 it
            // stops 0.07 units short of the boom's tip.
            float tx = cr.x - _u * 0.05f - run * (cr.reach - _u * 0.12f);
            // The load goes down and up twice per loop, between 0.3 and the whole of the available
            // drop. At its lowest the container's underside, 0.028 units below the cable ends, is
            // still 0.092 units above the deck.
            float drop = (_deckY - cr.boomY - _u * 0.12f) * (0.3f + 0.7f * (0.5f - 0.5f * Kit.OscC(t, 2, cr.phase)));
            c.DrawRect(tx - _u * 0.02f, cr.boomY - _u * 0.012f, _u * 0.04f, _u * 0.014f, _spreader);
            c.DrawLine(tx - _u * 0.012f, cr.boomY, tx - _u * 0.02f, cr.boomY + drop, _cable);
            c.DrawLine(tx + _u * 0.012f, cr.boomY, tx + _u * 0.02f, cr.boomY + drop, _cable);
            c.DrawRect(tx - _u * 0.028f, cr.boomY + drop, _u * 0.056f, _u * 0.006f, _spreader);
            _box.Color = cr.box;
            c.DrawRect(tx - _u * 0.025f, cr.boomY + drop + _u * 0.006f, _u * 0.05f, _u * 0.022f, _box);
            if (L.LampGlow > 0.3f)
            {
                _lamp.Color = Colours.Alpha(Colours.Rgb(255, 70, 50), 0.5 + 0.5 * Kit.Osc(t, 4, cr.phase));
                // Sits on the mast top that DrawCrane places 0.16 units above the boom. _lamp is
                // shared with the buoys, so its colour is set each time.
                c.DrawCircle(cr.x, cr.boomY - _u * 0.165f, _u * 0.008f, _lamp);
            }
        }

        private void DrawBoat(SKCanvas c, double t, (float y, float size, int laps, float phase, int kind, SKColor hull) b)
        {
            var vis = View.Cover;
            // The path begins and ends two boat lengths outside the view. The wake reaches 1.6
            // lengths behind the boat, so the jump from one end to the other happens out of sight.
            float span = vis.Width + b.size * 4;
            double f = Kit.Lap(t, b.laps, b.phase);
            float x = vis.Left - b.size * 2 + (float)f * span;
            // dir is used both as a sign and as a factor on lengths, so it works only while laps
            // is plus or minus one. A value of 2 would double the wake and the sails.
            float s = b.size, dir = b.laps;
            float bob = s * 0.04f * Kit.Osc(t, 5, b.phase);
            float y = b.y + bob;
            // wake trailing behind
            c.DrawLine(x - dir * s * 0.6f, y + s * 0.02f, x - dir * s * 1.6f, y + s * 0.05f, _wake);
            c.DrawLine(x - dir * s * 0.6f, y - s * 0.02f, x - dir * s * 1.4f, y - s * 0.08f, _wake);
            _path.Rewind();
            _path.MoveTo(x - s * 0.6f, y - s * 0.15f); _path.LineTo(x + s * 0.6f, y - s * 0.15f);
            // The lower corner on the bow side goes out to 0.54 of the size and the one at the
            // stern to 0.405, so the hull leans the right way in either direction.
            _path.LineTo(x + s * 0.45f * (dir > 0 ? 1.2f : 0.9f), y + s * 0.05f); _path.LineTo(x - s * 0.45f * (dir > 0 ? 0.9f : 1.2f), y + s * 0.05f); _path.Close();
            _hull.Color = b.hull;
            c.DrawPath(_path, _hull);
            // A faint strip in the hull's colour serves as the reflection. It shares y with the
            // boat and so bobs along with it.
            _hull.Color = Colours.Alpha(b.hull, 0.3);
            c.DrawRect(x - s * 0.45f, y + s * 0.06f, s * 0.9f, s * 0.08f, _hull);
            _cabin.Color = L.Lit(Colours.Rgb(240, 240, 235));
            switch (b.kind)
            {
                case 0: // tug
                    c.DrawRect(x - s * 0.25f - dir * s * 0.05f, y - s * 0.38f, s * 0.4f, s * 0.23f, _cabin);
                    _cabin.Color = Colours.Rgb(40, 40, 44);
                    c.DrawRect(x - s * 0.1f - dir * s * 0.05f, y - s * 0.5f, s * 0.1f, s * 0.12f, _cabin);
                    break;
                case 1: // sailing boat
                    _path.Rewind();
                    // The larger sail points in the direction of travel and the smaller one
                    // behind; both are mirrored through dir.
                    _path.MoveTo(x, y - s * 0.18f); _path.LineTo(x, y - s * 1.0f); _path.LineTo(x + dir * s * 0.45f, y - s * 0.2f); _path.Close();
                    c.DrawPath(_path, _cabin);
                    _path.Rewind();
                    _path.MoveTo(x - dir * s * 0.03f, y - s * 0.2f); _path.LineTo(x - dir * s * 0.03f, y - s * 0.8f); _path.LineTo(x - dir * s * 0.4f, y - s * 0.2f); _path.Close();
                    c.DrawPath(_path, _cabin);
                    break;
                default: // ferry
                    c.DrawRect(x - s * 0.45f, y - s * 0.32f, s * 0.9f, s * 0.17f, _cabin);
                    // The windows turn warm at the same 0.3 threshold as the other lamps. This
                    // recolours the shared cabin paint, which is why it is set again at the start
                    // of each boat.
                    _cabin.Color = L.LampGlow > 0.3f ? Colours.Rgb(255, 210, 120) : Colours.Rgb(60, 80, 110);
                    for (int i = 0; i < 5; i++) c.DrawRect(x - s * 0.4f + i * s * 0.17f, y - s * 0.28f, s * 0.1f, s * 0.07f, _cabin);
                    break;
            }
        }
    }
}
