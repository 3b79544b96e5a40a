/*
 * Draws an animated street view in two stages. The Instance constructor lays out houses, lights,
 * walkers, cars and puddles from seeded random numbers, then bakes what stands still into two
 * images, Background and the near-pavement strip _near. For a time t, DrawLive then paints what
 * moves or glimmers, working out positions from t and the stored layout, and lays _near over the
 * far scene partway through. The drawing methods share _fill, _line and _path, so a method has to
 * set colour, width and outline before it draws, or put back what later code relies on.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A town street in the rain: a row of tall houses with shop fronts, awnings and lit windows,
/// a church spire over the roofs, people with bright umbrellas walking along the pavement,
/// cars and a bus splashing past, the wet road mirroring facades and lights, puddles ringed by
/// raindrops, a zebra crossing, and the near pavement at the foot of the frame with its
/// benches, bins, post box and planters and a passer-by close up. It always rains here (a
/// light drizzle under a clear or misty sky); snow turns it into a snowy evening.
/// </summary>
internal sealed class RainyStreet : SceneFamily
{
    public override string Name => "rainy-street";

    /// <summary>
    /// The switch binds tighter than the plus, so it applies to v.Time alone: snow at night gives
    /// "Snowy street with umbrellas at night". A time of day not listed adds nothing.
    /// </summary>
    public override string Title(SceneVariant v) => (v.Weather == Weather.Snow ? "Snowy street with umbrellas" : "Rainy street with umbrellas") + v.Time switch
    {
        TimeOfDay.Night => " at night",
        TimeOfDay.Sunset => " at dusk",
        TimeOfDay.Dawn => " at dawn",
        _ => "",
    };

    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : ViewScene
    {
        private readonly float _u, _kerbY, _roadY, _walkY;
        private readonly SKPaint _fill = Kit.Fill(SKColors.White), _line, _shimmer;
        /// <summary>
        /// One path is reused throughout; Rewind must come before a new outline, or the previous
        /// shape would be drawn again with it.
        /// </summary>
        private readonly SKPath _path = new();
        /// <summary>
        /// y is the ground line under the feet, size scales the whole figure, and the sign of laps
        /// gives the direction of travel.
        /// </summary>
        private readonly (float y, float size, int laps, float phase, SKColor brolly)[] _walkers;
        /// <summary>
        /// The sign of laps does double duty here: it gives the direction of travel, and DrawLive
        /// also reads it as the lane.
        /// </summary>
        private readonly (float y, float size, int laps, float phase, SKColor body, bool bus)[] _cars;
        private readonly (float x, float y, float r, float phase)[] _puddles;
        private readonly List<SKRect> _windows = new();
        /// <summary>
        /// Lit windows only, split in three so that DrawLive can vary their brightness out of step.
        /// _windows holds lit and unlit panes alike.
        /// </summary>
        private readonly SKRect[][] _windowGroups = new SKRect[3][];
        private readonly List<(float x, float y, SKColor c)> _lights = new();
        private readonly (float x, float y, float len, float phase, SKColor c)[] _streaks;
        private readonly Glow _glow = new();
        private readonly Precipitation _precip;
        private readonly Clouds _clouds;
        private readonly float _glowLevel;
        private readonly SKImage _near;
        /// <summary>
        /// Pixel row of the output image at which _near starts. The strip is drawn at this row with
        /// the view transform switched off.
        /// </summary>
        private readonly int _nearPx;
        private readonly (float y, float size, int laps, float phase, SKColor brolly) _closeWalker;


        /// <summary>
        /// The base gets Snow or Rain and nothing else, so light and sky are set up for wet weather
        /// even if the variant asks for a clear day. The variant's own weather stays in v and is
        /// read again below to choose the strength of the rain.
        /// </summary>
        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0x4A1_5EE7UL, v.Weather == Weather.Snow ? Weather.Snow : Weather.Rain, 0.55f)
        {
            // Layout values come from rng in sequence, so adding, removing or moving a draw
            // changes what the later ones receive and rearranges the picture for existing seeds.
            var rng = R;
            bool snow = v.Weather == Weather.Snow;
            var vis = View.Cover;
            float u = _u = View.U;
            // These three lines run down the frame as far pavement, kerb and road. With h = 1000
            // in landscape they lie at 660, 695 and 705.
            _walkY = h * (View.Landscape ? 0.66f : 0.6f);
            _kerbY = _walkY + h * 0.035f;
            _roadY = _kerbY + h * 0.01f;
            // The floor of 0.55 keeps shop fronts, lamps and lit windows glowing even when
            // LampGlow is low or zero.
            _glowLevel = Math.Max(0.55f, L.LampGlow);
            float skyBottom = h * (View.Landscape ? 0.16f : 0.14f);
            // The cloud area ends above skyBottom because DrawLive paints clouds over the finished
            // background, where a lower area would carry them across the facades.
            _clouds = new Clouds(rng, new SKRect(vis.Left, vis.Top - h * 0.02f, vis.Right, skyBottom - h * 0.03f), 5, u * 0.5f,
                Colours.Mix(L.Mid, Colours.Rgb(150, 150, 160), 0.4), Colours.Mix(L.Top, Colours.Rgb(40, 40, 50), 0.4), 1f);

            // Houses: each a facade with floors of windows and a shop at street level.
            double hue = v.Palette * 18;
            SKColor[] facades = [Colours.Rgb(170, 90, 80), Colours.Rgb(200, 170, 130), Colours.Rgb(120, 130, 150), Colours.Rgb(210, 200, 180), Colours.Rgb(140, 110, 90), Colours.Rgb(90, 110, 110)];
            var houses = new List<(SKRect r, SKColor c, int roof)>();
            // Houses are laid edge to edge, the body advancing x by the random width. Starting
            // left of the view and running past its right edge leaves no gap at either side.
            for (float x = vis.Left - u * 0.05f; x < vis.Right + u * 0.05f;)
            {
                float bw = u * (float)rng.Range(0.22, 0.34);
                float top = skyBottom + h * (float)rng.Range(-0.04, 0.08);
                // Roof 0 gets a gable and 1 a chimney; for 2, DrawStreet adds nothing and the top
                // stays flat.
                houses.Add((new SKRect(x, top, x + bw, _walkY), L.Lit(Colours.Hue(rng.Pick(facades), hue)), rng.Int(0, 2)));
                x += bw;
            }
            SKColor[] awnings = [Colours.Rgb(200, 50, 50), Colours.Rgb(40, 120, 90), Colours.Rgb(40, 80, 160), Colours.Rgb(230, 170, 40)];
            var shops = new List<(SKRect r, SKColor awn)>();
            foreach (var hs in houses)
            {
                float shopTop = _walkY - u * 0.17f;
                // Rows stop 0.08u above the shop. A pane is 0.065u tall, so at least 0.015u of
                // wall remains between the lowest row and the awning.
                for (float y = hs.r.Top + u * 0.05f; y < shopTop - u * 0.08f; y += u * 0.11f)
                    for (int k = 0; k < 3; k++)
                    {
                        // Columns start at 0.12, 0.42 and 0.72 of the house width and are 0.16
                        // wide, so the last ends at 0.88 and both margins are 0.12.
                        float wx = hs.r.Left + hs.r.Width * (0.12f + 0.3f * k);
                        _windows.Add(new SKRect(wx, y, wx + hs.r.Width * 0.16f, y + u * 0.065f));
                    }
                shops.Add((new SKRect(hs.r.Left + u * 0.02f, shopTop, hs.r.Right - u * 0.02f, _walkY), L.Lit(Colours.Hue(rng.Pick(awnings), hue))));
            }
            // ToList is essential: the filter draws random numbers, and a deferred query would
            // roll them again for each of the three groups, leaving windows in several groups or
            // in none.
            var lit = _windows.Where(_ => rng.Chance(0.55)).ToList();
            // Taking every third lit window spreads a group over the whole street, so neighbouring
            // panes don't brighten together.
            for (int g = 0; g < 3; g++) _windowGroups[g] = lit.Where((r, i) => i % 3 == g).ToArray();
            foreach (var sh in shops) _lights.Add((sh.r.MidX, sh.r.Top + sh.r.Height * 0.55f, Colours.Rgb(255, 210, 130)));
            var lamps = new List<float>();
            // The glow sits 0.3u above the pavement line, inside the lamp head that DrawStreet
            // paints from 0.33u to 0.295u. Change the two heights together.
            for (float x = vis.Left + u * 0.12f; x < vis.Right; x += u * 0.45f) { lamps.Add(x); _lights.Add((x, _walkY - u * 0.3f, Colours.Rgb(255, 220, 150))); }

            SKColor[] brollies = [Colours.Rgb(230, 50, 50), Colours.Rgb(250, 200, 40), Colours.Rgb(40, 110, 210), Colours.Rgb(60, 170, 90), Colours.Rgb(240, 110, 170), Colours.Rgb(40, 40, 50), Colours.Rgb(240, 130, 40)];
            int nw = rng.Int(6, 9);
            _walkers = new (float, float, int, float, SKColor)[nw];
            // Starting phases are spaced by slot with up to half a slot of jitter: with 8 walkers
            // a slot is 0.125 of a lap and the jitter stays within 0.0625, so walkers going the
            // same way don't bunch up. Colours step through the list, repeating from the eighth
            // walker on.
            for (int i = 0; i < nw; i++)
                _walkers[i] = (_walkY + h * (float)rng.Range(0.0, 0.03), u * (float)rng.Range(0.13, 0.17), rng.Sign(), (float)((i + rng.Range(0, 0.5)) / nw), L.Lit(brollies[(i + v.Palette) % brollies.Length]));
            // Sorted by ground line so that walkers lower in the frame, hence nearer, are drawn
            // over those behind them.
            Array.Sort(_walkers, (a, b) => a.y.CompareTo(b.y));
            SKColor[] cars = [Colours.Rgb(250, 200, 40), Colours.Rgb(200, 40, 40), Colours.Rgb(60, 80, 140), Colours.Rgb(230, 230, 230), Colours.Rgb(40, 130, 100)];
            _cars = new (float, float, int, float, SKColor, bool)[3];
            for (int i = 0; i < 3; i++)
            {
                // Cars 0 and 2 take the far lane with laps 1, car 1 the near lane with laps -1.
                // The far pair's phases stay at least 0.13 of a lap apart, even across the wrap.
                // Only car 1 can become a bus, and the short-circuit means the chance is rolled
                // for that car alone.
                bool far = i % 2 == 0;
                _cars[i] = (_roadY + (vis.Bottom - _roadY) * (far ? 0.25f : 0.6f), u * (i == 1 ? 0.5f : 0.36f), far ? 1 : -1, (float)(i / 3.0 + rng.Range(0, 0.2)), L.Lit(cars[rng.Int(0, cars.Length - 1)]), i == 1 && rng.Chance(0.6));
            }
            _puddles = new (float, float, float, float)[7];
            // One puddle falls in each seventh of the width, kept off the slot's ends: puddle 3
            // lies between 0.44 and 0.56 of the way across.
            for (int i = 0; i < _puddles.Length; i++)
                _puddles[i] = (vis.Left + vis.Width * (float)((i + rng.Range(0.1, 0.9)) / _puddles.Length), _roadY + (vis.Bottom - _roadY) * (float)rng.Range(0.1, 0.95), u * (float)rng.Range(0.05, 0.1), (float)rng.Range(0, 1));
            _streaks = new (float, float, float, float, SKColor)[_lights.Count];
            // A streak takes its x and colour from a light, so it reads as that light's
            // reflection. This loop must follow the code that fills _lights.
            for (int i = 0; i < _lights.Count; i++)
                _streaks[i] = (_lights[i].x, _roadY + (vis.Bottom - _roadY) * (float)rng.Range(0.05, 0.3), (vis.Bottom - _roadY) * (float)rng.Range(0.3, 0.6), (float)rng.Range(0, 1), _lights[i].c);
            _line = Kit.Stroke(Colours.Rgb(40, 40, 46), Math.Max(1, u * 0.004f));
            _shimmer = Kit.Stroke(Colours.Rgb(255, 220, 150), Math.Max(2, u * 0.012f), false);
            // v.Weather is tested rather than the base's weather, which is Rain for all variants
            // but snow. Clear and misty variants get 90 here, other rain 170.
            _precip = snow ? new Precipitation(rng, vis, Weather.Snow, 180, u * 0.011f, Colours.Alpha(Colours.Rgb(245, 248, 255), 0.9))
                : new Precipitation(rng, vis, Weather.Rain, v.Weather is Weather.Clear or Weather.Mist ? 90 : 170, u * 0.022f, Colours.Alpha(Colours.Rgb(200, 215, 235), 0.45));

            SKColor road = snow ? L.Lit(Colours.Rgb(150, 156, 170)) : Colours.Mix(L.Lit(Colours.Rgb(60, 64, 74)), L.Mid, 0.15);
            SKColor pave = L.Lit(snow ? Colours.Rgb(220, 226, 236) : Colours.Rgb(130, 130, 136));
            // Paints the fixed street from the layout already chosen. It draws no random numbers,
            // so the second, mirrored call repeats the first shape for shape. Windows get their
            // unlit colour here; DrawLive lays the warm light over them.
            void DrawStreet(SKCanvas c, bool reflection)
            {
                foreach (var hs in houses)
                {
                    _fill.Color = hs.c;
                    c.DrawRect(hs.r, _fill);
                    _fill.Color = Colours.Scale(hs.c, 0.8);
                    c.DrawRect(hs.r.Left, hs.r.Top, hs.r.Width, u * 0.02f, _fill);
                    // The darker strip on the right edge separates houses that share a wall line
                    // and may have drawn the same colour.
                    c.DrawRect(hs.r.Right - u * 0.008f, hs.r.Top, u * 0.008f, hs.r.Height, _fill);
                    _path.Rewind();
                    if (hs.roof == 0) { _path.MoveTo(hs.r.Left, hs.r.Top); _path.LineTo(hs.r.MidX, hs.r.Top - hs.r.Width * 0.35f); _path.LineTo(hs.r.Right, hs.r.Top); _path.Close(); }
                    else if (hs.roof == 1) { _path.AddRect(new SKRect(hs.r.Left + hs.r.Width * 0.15f, hs.r.Top - u * 0.05f, hs.r.Left + hs.r.Width * 0.3f, hs.r.Top)); }
                    _fill.Color = L.Lit(Colours.Rgb(70, 60, 66));
                    c.DrawPath(_path, _fill);
                }
                _fill.Color = L.Night ? Colours.Rgb(30, 34, 50) : L.Lit(Colours.Rgb(70, 86, 110));
                foreach (var wr in _windows) c.DrawRect(wr, _fill);
                _fill.Color = Colours.Alpha(Colours.Rgb(230, 230, 230), 0.5);
                foreach (var wr in _windows) c.DrawRect(wr.Left, wr.Top + wr.Height * 0.45f, wr.Width, Math.Max(1, u * 0.004f), _fill);
                foreach (var sh in shops)
                {
                    // The higher _glowLevel is, the less grey is mixed into the shop's warm light;
                    // at 1 none is.
                    _fill.Color = Colours.Mix(Colours.Rgb(255, 214, 140), Colours.Rgb(120, 110, 100), 1 - _glowLevel);
                    c.DrawRect(sh.r.Left, sh.r.Top + sh.r.Height * 0.3f, sh.r.Width, sh.r.Height * 0.7f, _fill);
                    _fill.Color = Colours.Rgb(60, 50, 50);
                    c.DrawRect(sh.r.MidX - sh.r.Width * 0.08f, sh.r.Top + sh.r.Height * 0.4f, sh.r.Width * 0.16f, sh.r.Height * 0.6f, _fill);
                    // Six slanted stripes share edges and fill the top 30% of the shop, meeting
                    // the lit front that starts at that same height.
                    for (int k = 0; k < 6; k++)
                    {
                        _fill.Color = k % 2 == 0 ? sh.awn : Colours.Rgb(240, 236, 226);
                        float x0 = sh.r.Left + sh.r.Width * k / 6f;
                        _path.Rewind();
                        _path.MoveTo(x0, sh.r.Top); _path.LineTo(x0 + sh.r.Width / 6f, sh.r.Top);
                        _path.LineTo(x0 + sh.r.Width / 6f + u * 0.01f, sh.r.Top + sh.r.Height * 0.3f); _path.LineTo(x0 + u * 0.01f, sh.r.Top + sh.r.Height * 0.3f); _path.Close();
                        c.DrawPath(_path, _fill);
                    }
                }
                foreach (float lx in lamps)
                {
                    _fill.Color = Colours.Rgb(40, 44, 50);
                    c.DrawRect(lx - u * 0.006f, _walkY - u * 0.3f, u * 0.012f, u * 0.3f + (_kerbY - _walkY), _fill);
                    c.DrawRect(lx - u * 0.02f, _walkY - u * 0.33f, u * 0.04f, u * 0.035f, _fill);
                }
                _fill.Color = pave;
                c.DrawRect(vis.Left, _walkY, vis.Width, _kerbY - _walkY, _fill);
            }

            // The near pavement along the foot of the frame: a kerb, paving and street furniture of
            // different sizes and colours, so the road's width of wet tarmac has a near edge.
            var nr = new Rng(v.Seed ^ 0x6E_A2UL);
            // The near pavement, close walker and crossing use their own generator, so changing
            // them leaves houses and traffic as they were. The same sequence runs on inside the
            // layer's callback, so draws made here also affect the furniture. With h = 1000 the
            // strip is 70 to 90 tall.
            float foot = View.Visible.Bottom, nearY = foot - h * (float)nr.Range(0.07, 0.09);
            // The layer starts 0.3u above the pavement edge to leave headroom for the furniture:
            // the tallest piece, a post box of 0.15 times a scale of up to 1.6u, reaches 0.24u.
            // Clamping at 0 keeps the first row inside the image.
            _nearPx = (int)Math.Max(0, View.Matrix.MapPoint(new SKPoint(0, nearY - u * 0.3f)).Y);
            _closeWalker = (foot - h * 0.012f, u * 0.3f, nr.Sign(), (float)nr.Range(0, 1), L.Lit(brollies[(v.Palette + 3) % brollies.Length]));
            // Centre and width of the zebra crossing, chosen early because the lane dashes must
            // leave room for it.
            float crossX = vis.Left + vis.Width * (float)nr.Range(0.15, 0.85), crossW = u * (float)nr.Range(0.28, 0.4);
            _near = Kit.BakeLayer(w, h, _nearPx, c =>
            {
                // Concat keeps any transform the layer's canvas already carries; SetMatrix, as
                // used for the background, would replace it.
                c.Concat(View.Matrix);
                _fill.Color = Colours.Scale(pave, 0.6);
                c.DrawRect(vis.Left, nearY, vis.Width, h * 0.012f, _fill);
                _fill.Color = Colours.Scale(pave, 1.05);
                c.DrawRect(vis.Left, nearY + h * 0.012f, vis.Width, vis.Bottom - nearY, _fill);
                using (var joint = Kit.Stroke(Colours.Scale(pave, 0.85), Math.Max(1, u * 0.004f)))
                    for (float x = vis.Left + u * (float)nr.Range(0, 0.1); x < vis.Right; x += u * 0.14f) c.DrawLine(x, nearY + h * 0.012f, x - u * 0.05f, vis.Bottom, joint);
                // puddles on the paving catching the shop lights and the sky
                for (int i = 0; i < 2; i++)
                {
                    float px = vis.Left + vis.Width * (float)((i + nr.Range(0.1, 0.9)) / 2), py = nearY + h * (float)nr.Range(0.03, 0.06);
                    _fill.Color = Colours.Alpha(Colours.Mix(L.Horizon, Colours.Rgb(255, 214, 140), _glowLevel * 0.6), 0.55);
                    c.DrawOval(px, py, u * (float)nr.Range(0.1, 0.16), u * 0.018f, _fill);
                }
                // Pieces keep to the middle 60% of their slot, so with four of them neighbouring
                // centres are at least a tenth of the view's width apart.
                int items = nr.Int(3, 4);
                for (int i = 0; i < items; i++)
                {
                    float x = vis.Left + vis.Width * (float)((i + nr.Range(0.2, 0.8)) / items), y = nearY + h * (float)nr.Range(0.025, 0.05);
                    // The number of values DrawStreetThing takes from nr depends on the kind, so a
                    // different kind also shifts the place and type of the pieces after it.
                    DrawStreetThing(c, nr, nr.Int(0, 4), x, y, u * (float)nr.Range(1.1, 1.6), snow);
                }
            });

            // Painted from back to front: sky, church, street, road, reflection, markings,
            // puddles, then the light wash over all of it. The near strip is a separate image and
            // does not receive this wash.
            Background = Kit.Bake(w, h, c =>
            {
                c.SetMatrix(View.Matrix);
                using (var g = Kit.VGradient(vis.Top, skyBottom + h * 0.1f, L.Top, L.Mid, L.Horizon)) c.DrawRect(vis.Left, vis.Top, vis.Width, skyBottom + h * 0.1f - vis.Top, g);
                // House walls rise to 0.04h above skyBottom at most, so a tower shoulder at 0.045h
                // clears them, though a gable in front can still cover part of it.
                DrawChurch(c, new Rng(v.Seed ^ 0xC4_0C7UL), vis, skyBottom - h * 0.045f);
                DrawStreet(c, false);
                using (var p = Kit.Stroke(Colours.Scale(pave, 0.85), Math.Max(1, u * 0.003f)))
                    for (float x = vis.Left; x < vis.Right; x += u * 0.06f) c.DrawLine(x, _walkY, x - u * 0.02f, _kerbY, p);
                using (var p = Kit.Fill(Colours.Scale(pave, 0.7))) c.DrawRect(vis.Left, _kerbY, vis.Width, _roadY - _kerbY, p);
                using (var p = Kit.Fill(road)) c.DrawRect(vis.Left, _roadY, vis.Width, vis.Bottom - _roadY, p);
                // wet road: the street mirrored, squashed and faded
                using (var layer = new SKPaint { Color = SKColors.White.WithAlpha(snow ? (byte)50 : (byte)95) })
                {
                    var wet = new SKRect(vis.Left, _roadY, vis.Right, vis.Bottom);
                    // The mirrored street is painted at full strength into a layer and faded once
                    // as a whole, at 95/255, or 50/255 in snow. Fading the shapes one by one would
                    // let hidden walls show through windows and awnings.
                    c.SaveLayer(wet, layer);
                    c.ClipRect(wet);
                    // Together the three transforms send y to _roadY - 0.55 * (y - _kerbY): the
                    // kerb line lands on the road's top edge, and a point 100 above it lands 55
                    // below that edge. The clip is set first, so it stays in unmirrored
                    // coordinates, and Restore undoes clip and transforms together.
                    c.Translate(0, _roadY);
                    c.Scale(1, -0.55f);
                    c.Translate(0, -_kerbY);
                    DrawStreet(c, true);
                    c.Restore();
                }
                // Lane dashes lie at 0.45 of the road's depth, between the lanes at 0.25 and 0.6.
                // A dash is kept only if it ends before the crossing or starts after it.
                using (var p = Kit.Fill(Colours.Rgb(235, 235, 235)))
                    for (float x = vis.Left; x < vis.Right; x += u * 0.16f)
                        if (x + u * 0.08f < crossX - crossW / 2 || x > crossX + crossW / 2) c.DrawRect(x, _roadY + (vis.Bottom - _roadY) * 0.45f, u * 0.08f, u * 0.01f, p);
                // a zebra crossing over the road, its bars foreshortened toward the far side
                using (var p = Kit.Fill(Colours.Alpha(Colours.Rgb(240, 240, 236), snow ? 0.5 : 0.8)))
                {
                    float y0 = _roadY + h * 0.01f, y1 = nearY - h * 0.005f;
                    for (int i = 0; i < 6; i++)
                    {
                        // The power 1.3 makes bars and gaps grow toward the viewer: the first bar
                        // takes about 4% of the crossing's length, the last about 11%. Their width
                        // grows too, from 0.8 to 0.97 of crossW.
                        float a = y0 + (y1 - y0) * MathF.Pow(i / 6f, 1.3f), b = y0 + (y1 - y0) * MathF.Pow((i + 0.55f) / 6f, 1.3f);
                        float half = crossW / 2 * (0.8f + 0.2f * i / 6f);
                        c.DrawRect(crossX - half, a, half * 2, b - a, p);
                    }
                }
                using (var p = Kit.Fill(Colours.Alpha(Colours.Mix(L.Mid, Colours.Rgb(90, 100, 120), 0.5), 0.7)))
                    foreach (var pd in _puddles) c.DrawOval(pd.x, pd.y, pd.r * 1.6f, pd.r * 0.4f, p);
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top), L.Night ? Colours.Rgb(255, 200, 140) : L.Sun, 0.3f, 0.45f);
            });
        }

        protected override void DrawLive(SKCanvas c, double t)
        {
            var vis = View.Cover;
            _clouds.Draw(c, t);
            // lit windows: a few change slowly, as people move about inside
            for (int g = 0; g < 3; g++)
            {
                // With Osc between -1 and 1, a group's strength runs from 0.4 to 1 times
                // _glowLevel. Phases a third apart keep the groups from peaking together.
                float a = _glowLevel * (0.7f + 0.3f * Kit.Osc(t, 1, g / 3.0));
                _fill.Color = Colours.Alpha(Colours.Rgb(255, 210, 130), a);
                foreach (var r in _windowGroups[g]) c.DrawRect(r, _fill);
            }
            foreach (var l in _lights) _glow.Draw(c, l.x, l.y, _u * 0.07f, l.c, _glowLevel * 0.5f, 2);
            // shimmering light streaks on the wet road
            for (int i = 0; i < _streaks.Length; i++)
            {
                var s = _streaks[i];
                // k runs from 0 to 1 and drives both strength and length, so a streak is longest
                // when brightest.
                float k = 0.5f + 0.5f * Kit.Osc(t, 2, s.phase);
                _shimmer.Color = Colours.Alpha(s.c, 0.25 * _glowLevel * (0.5f + k));
                // The two ends shift in opposite directions, so the streak rocks about its middle
                // instead of sliding sideways.
                float dx = _u * 0.006f * Kit.Osc(t, 3, s.phase);
                c.DrawLine(s.x + dx, s.y, s.x - dx, s.y + s.len * (0.7f + 0.3f * k), _shimmer);
            }
            foreach (var p in _puddles)
            {
                for (int k = 0; k < 2; k++)
                {
                    // The two rings are half a cycle apart, so one is half grown as the other
                    // starts. A ring fades as it spreads: at ph 0.5 its opacity is 0.3 and its
                    // half-width 0.4r. The factor 4 is whole, so ph is the same at t and t + 1.
                    double ph = Kit.Frac(t * 4 + p.phase + k * 0.5);
                    _line.Color = Colours.Alpha(Colours.Rgb(220, 230, 245), 0.6 * (1 - ph));
                    c.DrawOval(p.x + (k - 0.5f) * p.r * 0.6f, p.y, p.r * 0.8f * (float)ph, p.r * 0.2f * (float)ph, _line);
                }
            }
            _line.Color = Colours.Rgb(40, 40, 46);
            // Positive laps means the far lane, as set in the constructor. The near lane's car
            // comes after it so that it passes in front; a car with zero laps would be drawn by
            // neither loop.
            foreach (var car in _cars) if (car.laps > 0) DrawCar(c, t, car);
            foreach (var wk in _walkers) DrawWalker(c, t, wk);
            foreach (var car in _cars) if (car.laps < 0) DrawCar(c, t, car);
            // _near was baked in output pixels with the view matrix already applied, so the view
            // is ended before drawing it and begun again for the close walker and the rain, which
            // use view coordinates.
            View.End(c);
            c.DrawImage(_near, 0, _nearPx);
            View.Begin(c);
            DrawWalker(c, t, _closeWalker);
            _precip.Draw(c, t);
        }

        /// <summary>
        /// A church tower a few streets away, rising over the roofs into the sky: hazed by the
        /// distance, a steep spire, belfry openings and a clock face that is lit after dark.
        /// </summary>
        private void DrawChurch(SKCanvas c, Rng rng, SKRect vis, float shoulder)
        {
            float x = vis.Left + vis.Width * (float)rng.Range(0.15, 0.85), tw = _u * (float)rng.Range(0.09, 0.12);
            // The spire is capped so its tip stays 0.015 of the view height below the visible top.
            // With a shoulder at 115, a top at 0 and a height of 1000, it can be at most 100 tall.
            float spire = Math.Min(_u * (float)rng.Range(0.12, 0.18), shoulder - View.Visible.Top - View.H * 0.015f);
            SKColor stone = Colours.Mix(L.Lit(Colours.Rgb(150, 140, 130)), L.Mid, 0.45);
            _fill.Color = stone;
            // The tower runs down to the pavement line; the houses painted afterwards cover its
            // lower part, whatever their height.
            c.DrawRect(x - tw / 2, shoulder, tw, _walkY - shoulder, _fill);
            _fill.Color = Colours.Scale(stone, 0.85);
            c.DrawRect(x - tw * 0.58f, shoulder - _u * 0.012f, tw * 1.16f, _u * 0.014f, _fill);
            _path.Rewind();
            _path.MoveTo(x - tw * 0.5f, shoulder - _u * 0.012f);
            _path.LineTo(x, shoulder - spire);
            _path.LineTo(x + tw * 0.5f, shoulder - _u * 0.012f);
            _path.Close();
            _fill.Color = Colours.Mix(L.Lit(Colours.Rgb(70, 90, 96)), L.Mid, 0.4);
            c.DrawPath(_path, _fill);
            _fill.Color = Colours.Scale(stone, 0.55);
            for (int k = -1; k <= 1; k += 2)
                c.DrawRoundRect(new SKRect(x + k * tw * 0.22f - tw * 0.09f, shoulder + _u * 0.02f, x + k * tw * 0.22f + tw * 0.09f, shoulder + _u * 0.07f), tw * 0.09f, tw * 0.09f, _fill);
            // The threshold of 0.6 lies above the 0.55 floor of _glowLevel, so that floor alone
            // doesn't light the clock by day.
            _fill.Color = L.Night || _glowLevel > 0.6f ? Colours.Rgb(255, 224, 150) : Colours.Mix(stone, Colours.Rgb(240, 236, 220), 0.6);
            c.DrawCircle(x, shoulder + _u * 0.11f, tw * 0.26f, _fill);
            _line.Color = Colours.Scale(stone, 0.4);
            // The hands are baked into the background and stay at three o'clock: the longer points
            // up, the shorter right.
            c.DrawLine(x, shoulder + _u * 0.11f, x, shoulder + _u * 0.11f - tw * 0.18f, _line);
            c.DrawLine(x, shoulder + _u * 0.11f, x + tw * 0.13f, shoulder + _u * 0.11f, _line);
            // Puts back the shared line colour changed for the clock hands.
            _line.Color = Colours.Rgb(40, 40, 46);
        }

        /// <summary>One piece of street furniture standing at (x, y): 0 bench, 1 bin, 2 post box, 3 bollards, 4 planter.</summary>
        private void DrawStreetThing(SKCanvas c, Rng rng, int kind, float x, float y, float s, bool snow)
        {
            // y is the ground line from which the piece rises, and s scales all its measures. The
            // shadow goes first so that the piece stands on it.
            _fill.Color = Colours.Alpha(SKColors.Black, 0.25);
            c.DrawOval(x, y, s * 0.1f, s * 0.012f, _fill);
            SKColor iron = L.Lit(Colours.Rgb(40, 46, 52));
            switch (kind)
            {
                case 0:
                    _fill.Color = iron;
                    c.DrawRect(x - s * 0.09f, y - s * 0.05f, s * 0.01f, s * 0.05f, _fill);
                    c.DrawRect(x + s * 0.08f, y - s * 0.05f, s * 0.01f, s * 0.05f, _fill);
                    _fill.Color = L.Lit(rng.Chance(0.5) ? Colours.Rgb(150, 96, 54) : Colours.Rgb(50, 110, 80));
                    c.DrawRect(x - s * 0.1f, y - s * 0.055f, s * 0.2f, s * 0.014f, _fill);
                    c.DrawRect(x - s * 0.1f, y - s * 0.1f, s * 0.2f, s * 0.014f, _fill);
                    c.DrawRect(x - s * 0.1f, y - s * 0.078f, s * 0.2f, s * 0.014f, _fill);
                    break;
                case 1:
                    _fill.Color = L.Lit(Colours.Rgb(50, 90, 70));
                    c.DrawRoundRect(new SKRect(x - s * 0.03f, y - s * 0.1f, x + s * 0.03f, y), s * 0.008f, s * 0.008f, _fill);
                    _fill.Color = iron;
                    c.DrawRect(x - s * 0.034f, y - s * 0.105f, s * 0.068f, s * 0.012f, _fill);
                    break;
                case 2:
                    _fill.Color = L.Lit(Colours.Rgb(200, 30, 30));
                    c.DrawRoundRect(new SKRect(x - s * 0.035f, y - s * 0.15f, x + s * 0.035f, y), s * 0.03f, s * 0.03f, _fill);
                    _fill.Color = Colours.Rgb(30, 20, 20);
                    c.DrawRect(x - s * 0.022f, y - s * 0.11f, s * 0.044f, s * 0.008f, _fill);
                    break;
                case 3:
                    _fill.Color = iron;
                    for (int i = -1; i <= 1; i++) c.DrawRoundRect(new SKRect(x + i * s * 0.06f - s * 0.01f, y - s * 0.07f, x + i * s * 0.06f + s * 0.01f, y), s * 0.008f, s * 0.008f, _fill);
                    break;
                // Planter, kind 4, and also the fallback for any other value.
                default:
                    _fill.Color = L.Lit(Colours.Rgb(150, 110, 80));
                    c.DrawRect(x - s * 0.08f, y - s * 0.05f, s * 0.16f, s * 0.05f, _fill);
                    SKColor[] blooms = [Colours.Rgb(230, 60, 90), Colours.Rgb(250, 200, 50), Colours.Rgb(240, 240, 240)];
                    for (int i = 0; i < 7; i++)
                    {
                        float bx = x - s * 0.07f + s * 0.14f * i / 6f, by = y - s * 0.06f - s * 0.02f * (float)rng.Range(0, 1);
                        _fill.Color = L.Lit(snow ? Colours.Rgb(235, 240, 246) : Colours.Rgb(50, 120, 60));
                        c.DrawCircle(bx, by, s * 0.02f, _fill);
                        // Only even i carry a flower, and none do in snow. For kind 4 the indices
                        // for i = 0, 2, 4, 6 come to 1, 0, 2, 1, so all three colours appear.
                        _fill.Color = L.Lit(blooms[(i + kind) % blooms.Length]);
                        if (!snow && i % 2 == 0) c.DrawCircle(bx, by - s * 0.012f, s * 0.01f, _fill);
                    }
                    break;
            }
        }

        /// <summary>
        /// Draws one figure with its feet at w.y, all measures being fractions of w.size; the
        /// pavement walkers and the larger close one both come through here.
        /// </summary>
        private void DrawWalker(SKCanvas c, double t, (float y, float size, int laps, float phase, SKColor brolly) w)
        {
            var vis = View.Cover;
            double f = Kit.Lap(t, w.laps, w.phase);
            float s = w.size;
            // The path runs from one body size left of the view to one size right of it. The
            // umbrella reaches only about 0.39s from x, so the figure is out of sight when the lap
            // wraps round.
            float x = vis.Left - s + (float)f * (vis.Width + s * 2), y = w.y;
            float step = Kit.Osc(t, 14, w.phase);
            // Taking the absolute value lifts the body twice per full leg swing. Hips and feet
            // stay put, and the coat's lower edge is fixed below the hips, so no gap opens.
            float bob = MathF.Abs(step) * s * 0.015f;
            _line.StrokeWidth = s * 0.06f;
            _line.Color = Colours.Rgb(40, 40, 46);
            c.DrawLine(x, y - s * 0.4f, x - s * 0.09f * step, y, _line);
            c.DrawLine(x, y - s * 0.4f, x + s * 0.09f * step, y, _line);
            _fill.Color = Colours.Scale(w.brolly, 0.45);
            c.DrawRoundRect(new SKRect(x - s * 0.11f, y - s * 0.78f - bob, x + s * 0.11f, y - s * 0.36f), s * 0.05f, s * 0.05f, _fill);
            _fill.Color = L.Lit(Colours.Rgb(230, 190, 160));
            c.DrawCircle(x, y - s * 0.86f - bob, s * 0.08f, _fill);
            // umbrella: canopy in eight panels, handle down to the hand
            float ux = x + w.laps * s * 0.03f, uy = y - s * 1.05f - bob;
            // Half the canopy's width. The centre above leans 0.03s toward the direction of
            // travel, which relies on laps being 1 or -1.
            float ur = s * 0.36f;
            _line.StrokeWidth = Math.Max(1, s * 0.02f);
            c.DrawLine(ux, uy - ur * 0.05f, x + s * 0.08f, y - s * 0.6f - bob, _line);
            _path.Rewind();
            _path.MoveTo(ux - ur, uy + ur * 0.15f);
            _path.QuadTo(ux - ur, uy - ur * 0.75f, ux, uy - ur * 0.78f);
            _path.QuadTo(ux + ur, uy - ur * 0.75f, ux + ur, uy + ur * 0.15f);
            // Closes the lower edge with four scallops from right to left, each half of ur wide:
            // the first ends at ux + 0.5ur, the last at ux - ur, where the outline began.
            for (int i = 0; i < 4; i++)
            {
                float x1 = ux + ur - (i + 0.5f) * ur * 0.5f, x2 = ux + ur - (i + 1) * ur * 0.5f;
                _path.QuadTo(x1, uy - ur * 0.05f, x2, uy + ur * 0.15f);
            }
            _path.Close();
            _fill.Color = w.brolly;
            c.DrawPath(_path, _fill);
            _fill.Color = Colours.Alpha(Colours.Rgb(255, 255, 255), 0.25);
            c.DrawOval(ux - ur * 0.35f, uy - ur * 0.35f, ur * 0.25f, ur * 0.15f, _fill);
            // Restores the thin width, since the puddle rings of the next frame use _line without
            // setting it.
            _line.StrokeWidth = Math.Max(1, _u * 0.004f);
        }

        private void DrawCar(SKCanvas c, double t, (float y, float size, int laps, float phase, SKColor body, bool bus) car)
        {
            var vis = View.Cover;
            double f = Kit.Lap(t, car.laps, car.phase);
            float s = car.size;
            float x = vis.Left - s + (float)f * (vis.Width + s * 2), y = car.y;
            // d places headlight, tail light and spray at front or rear, so laps must be 1 or -1:
            // with 2, the headlight would sit 0.96s from the centre of a body that ends at 0.5s.
            int d = car.laps;
            // A bus is taller for its length: at size 0.5u it stands 0.25u high, where a car of
            // 0.36u stands about 0.1u.
            float h = car.bus ? s * 0.5f : s * 0.28f;
            // reflection under the car
            _fill.Color = Colours.Alpha(car.body, 0.25);
            c.DrawRect(x - s * 0.5f, y, s, h * 0.6f, _fill);
            _fill.Color = car.body;
            if (car.bus)
            {
                c.DrawRoundRect(new SKRect(x - s * 0.5f, y - h, x + s * 0.5f, y - s * 0.04f), s * 0.04f, s * 0.04f, _fill);
                _fill.Color = Colours.Mix(Colours.Rgb(255, 220, 150), Colours.Rgb(60, 80, 110), 1 - _glowLevel);
                for (int i = 0; i < 6; i++) c.DrawRect(x - s * 0.45f + i * s * 0.15f, y - h * 0.9f, s * 0.12f, h * 0.35f, _fill);
            }
            else
            {
                c.DrawRoundRect(new SKRect(x - s * 0.5f, y - h * 0.6f, x + s * 0.5f, y - s * 0.04f), s * 0.05f, s * 0.05f, _fill);
                _path.Rewind();
                // The cabin starts at 0.58h, just below the body's top at 0.6h, so the two shapes
                // overlap without a seam.
                _path.MoveTo(x - s * 0.3f, y - h * 0.58f); _path.LineTo(x - s * 0.18f, y - h); _path.LineTo(x + s * 0.18f, y - h); _path.LineTo(x + s * 0.32f, y - h * 0.58f); _path.Close();
                c.DrawPath(_path, _fill);
                _fill.Color = Colours.Rgb(70, 90, 120);
                c.DrawRect(x - s * 0.22f, y - h * 0.92f, s * 0.19f, h * 0.3f, _fill);
                c.DrawRect(x + s * 0.02f, y - h * 0.92f, s * 0.2f, h * 0.3f, _fill);
            }
            _fill.Color = Colours.Rgb(26, 26, 30);
            c.DrawCircle(x - s * 0.3f, y - s * 0.04f, s * 0.07f, _fill);
            c.DrawCircle(x + s * 0.3f, y - s * 0.04f, s * 0.07f, _fill);
            // headlights and their beam reflection
            float hx = x + d * s * 0.48f;
            _fill.Color = Colours.Rgb(255, 246, 200);
            c.DrawCircle(hx, y - h * 0.35f, s * 0.025f, _fill);
            _glow.DrawOval(c, new SKRect(hx + d * s * 0.05f - s * 0.12f, y - h * 0.15f, hx + d * s * 0.05f + s * 0.12f, y + h * 0.25f), Colours.Rgb(255, 240, 190), 0.6f * _glowLevel, 2);
            _fill.Color = Colours.Rgb(230, 40, 40);
            c.DrawCircle(x - d * s * 0.48f, y - h * 0.35f, s * 0.02f, _fill);
            // spray from the wheels
            _fill.Color = Colours.Alpha(Colours.Rgb(230, 235, 245), 0.35 + 0.15 * Kit.Osc(t, 12, car.phase));
            // Trails behind the rear wheel, on the side away from travel, with its opacity pulsing
            // between 0.2 and 0.5.
            c.DrawOval(x - d * s * 0.42f, y - s * 0.01f, s * 0.08f, s * 0.02f, _fill);
        }
    }
}
