/*
 * Paints a looping airport as one still picture with moving things over it. The constructor works
 * out the layout and bakes sky, buildings, ground and foreground into Background; DrawLive then
 * adds the planes, vehicles, lights and weather for a loop position t. A random direction of
 * take-off mirrors the layout and sets which way the traffic moves. Each group of baked details
 * has its own generator made from the seed, so altering one group leaves the others as they were.
 * The same jet drawing serves parked and moving planes, so the shared paint, path and colours must
 * be ready before the bake.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// An airport: a jet taking off from the runway and climbing away, another coming in to land
/// far off, one taxiing and one parked at the terminal with a baggage train running to it, a
/// control tower with a turning beacon, a windsock, runway lights that pulse calmly at dusk and
/// night, contrails in a clear sky.
/// </summary>
internal sealed class Airport : SceneFamily
{
    public override string Name => "airport";

    /// <summary>5: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 5;

    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Night => "Airport with planes at night",
        TimeOfDay.Sunset => "Airport with planes at sunset",
        TimeOfDay.Dawn => "Airport with planes at dawn",
        _ => "Airport with planes",
    };

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : ViewScene
    {
        private readonly Sky _sky;
        /// <summary>
        /// _u is the unit for the size of objects, while the three lines across the ground are set
        /// as shares of the frame height. They keep the order terminal, apron, runway from far to
        /// near.
        /// </summary>
        private readonly float _u, _runwayY, _apronY, _terminalY;
        /// <summary>
        /// These are lit once in the constructor and used as they are by each plane, so they share
        /// one livery.
        /// </summary>
        private readonly SKColor _livery, _tailColour, _body;
        /// <summary>
        /// _fill is one paint for all live shapes and for the jets in the bake. It keeps the last
        /// colour it was given, so set the colour before drawing with it.
        /// </summary>
        private readonly SKPaint _fill = Kit.Fill(SKColors.White), _trail, _line;
        /// <summary>
        /// Reused through Rewind, which empties the path but keeps its storage, so a frame need not
        /// allocate new paths.
        /// </summary>
        private readonly SKPath _path = new();
        private readonly SKPoint[] _runwayLights;
        private readonly SKPaint _lightPaint;
        private readonly Glow _glow = new();
        /// <summary>
        /// _beacon is the centre of the lamp on the tower roof; _sock is the foot of the windsock's
        /// pole, not the sock itself.
        /// </summary>
        private readonly SKPoint _beacon, _sock;
        /// <summary>
        /// The middle of the terminal, from which parked planes and the baggage train are measured,
        /// and the length of the nearer parked plane.
        /// </summary>
        private readonly float _gateX, _parkedS;
        /// <summary>
        /// 1 when the take-off runs to the right, -1 when it runs to the left. It multiplies
        /// offsets, so that one expression serves both mirrored layouts.
        /// </summary>
        private readonly int _dir;
        /// <summary>
        /// Stays null unless the weather is snow or rain.
        /// </summary>
        private readonly Precipitation? _precip;
        /// <summary>
        /// Height of the service road. It is set while the background is baked, which is why it is
        /// not readonly, and the verge, fence and follow-me car all depend on it.
        /// </summary>
        private float _roadY;


        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0xA1_4F07UL, v.Weather, 0.55f)
        {
            // Draws from this stream set the direction, sky, hills and precipitation in that
            // order; a draw put in between changes those after it.
            var rng = R;
            var vis = View.Cover;
            float u = _u = View.U;
            _terminalY = h * (View.Landscape ? 0.6f : View.Portrait ? 0.47f : 0.56f);
            _apronY = _terminalY + h * 0.08f;
            // The runway lies well below the apron in each format; in portrait the apron comes to
            // 0.55 h and the runway to 0.7 h.
            _runwayY = h * (View.Landscape ? 0.82f : View.Portrait ? 0.7f : 0.8f);
            _dir = rng.Sign();
            // The keep-out area starts 0.45 u above the terminal line, just over the tower: its
            // shaft ends at 0.38 u and the cab adds 0.05 u, 0.43 u in all.
            _sky = new Sky(rng, new SKRect(vis.Left, vis.Top, vis.Right, _terminalY), L, u, false, keepOut: [new SKRect(vis.Left, _terminalY - u * 0.45f, vis.Right, _terminalY + h)]);
            (SKColor livery, SKColor tail)[] pals =
            [
                (Colours.Rgb(30, 80, 170), Colours.Rgb(220, 40, 50)),
                (Colours.Rgb(200, 40, 50), Colours.Rgb(200, 40, 50)),
                (Colours.Rgb(20, 130, 120), Colours.Rgb(250, 180, 40)),
                (Colours.Rgb(110, 50, 150), Colours.Rgb(250, 120, 40)),
            ];
            // A palette number outside 0 to 3 takes the nearest entry. Livery and tail use the
            // same index, so the pair stays matched.
            _livery = L.Lit(pals[Math.Clamp(v.Palette, 0, 3)].livery);
            _tailColour = L.Lit(pals[Math.Clamp(v.Palette, 0, 3)].tail);
            _body = L.Lit(Colours.Rgb(245, 246, 248));
            _trail = Kit.Stroke(Colours.Alpha(Colours.Rgb(255, 255, 255), 0.55), Math.Max(2, u * 0.008f));
            _line = Kit.Stroke(Colours.Rgb(60, 60, 66), Math.Max(1, u * 0.003f));
            var lights = new List<SKPoint>();
            // Two rows of lights, one on each side of the runway; the near row is set half a step
            // (0.03 u) along so the rows alternate.
            for (float x = vis.Left; x < vis.Right; x += u * 0.06f)
            {
                lights.Add(new SKPoint(x, _runwayY - h * 0.035f));
                lights.Add(new SKPoint(x + u * 0.03f, _runwayY + h * 0.045f));
            }
            _runwayLights = lights.ToArray();
            // DrawPoints takes the size of its dots from the stroke width, hence a stroke paint
            // here.
            _lightPaint = Kit.Stroke(Colours.Rgb(255, 230, 160), Math.Max(2, u * 0.01f));

            // The terminal takes 65% of the width and leaves the side where the take-off begins
            // free for the tower. For a run to the right it covers 30% to 95% and the tower stands
            // at 16%; for a run to the left it covers 5% to 70% and the tower stands at 84%.
            float termL = vis.Left + vis.Width * (_dir > 0 ? 0.3f : 0.05f), termR = termL + vis.Width * 0.65f;
            float towerX = _dir > 0 ? vis.Left + vis.Width * 0.16f : vis.Right - vis.Width * 0.16f;
            float towerTop = _terminalY - u * 0.38f;
            _beacon = new SKPoint(towerX, towerTop - u * 0.05f);
            // The windsock stands at the opposite end from the tower, below the runway.
            _sock = new SKPoint(_dir > 0 ? vis.Right - vis.Width * 0.1f : vis.Left + vis.Width * 0.1f, _runwayY + h * 0.085f);
            _gateX = (termL + termR) / 2;
            _parkedS = u * 0.36f;
            var hills = Kit.Ridge(rng, vis.Left, vis.Right, _terminalY - h * 0.03f, h * 0.05f, _terminalY + 2, 4);
            SKColor grass = L.Lit(Flora.Grass(v.Season)), tarmac = L.Lit(Colours.Rgb(110, 112, 118)), apron = L.Lit(Colours.Rgb(160, 160, 162));
            // At night the glass has a fixed dark tone; otherwise it takes on part of the sky's
            // colour.
            SKColor glass = L.Night ? Colours.Rgb(60, 70, 100) : Colours.Mix(L.Mid, Colours.Rgb(40, 70, 100), 0.5);

            // Everything in here is painted from far to near, and later shapes rely on covering
            // earlier ones. _roadY gets its value inside, so the bake must have run before a live
            // frame is drawn.
            Background = Kit.Bake(w, h, c =>
            {
                // vis, u and the ground lines are in the view's coordinates, so the matrix has to
                // be set before the first shape.
                c.SetMatrix(View.Matrix);
                _sky.Bake(c, u);
                // far mountains in the haze, rising and falling across the whole width
                using (var p = Kit.Fill(Colours.Mix(L.Horizon, L.Night ? Colours.Rgb(16, 20, 40) : Colours.Rgb(100, 110, 140), 0.5)))
                using (var range = Kit.Ridge(new Rng(v.Seed + 52), vis.Left, vis.Right, _terminalY - u * 0.05f, u * 0.26f, _terminalY + 2, 3, 0.5))
                    c.DrawPath(range, p);
                using (var p = Kit.Fill(Colours.Mix(Colours.Scale(grass, 0.8), L.Horizon, 0.5))) c.DrawPath(hills, p);
                // The town stands between the hills and the grass: it hides the foot of the hills,
                // and the terminal painted later hides part of the town.
                DistantTown(c, new Rng(v.Seed + 51), vis, u);
                // Grass fills everything below the terminal line; apron, runway, road and car park
                // are laid over it.
                using (var p = Kit.Fill(grass)) c.DrawRect(vis.Left, _terminalY, vis.Width, vis.Bottom - _terminalY, p);
                using (var p = Kit.Fill(apron)) c.DrawRect(vis.Left, _terminalY, vis.Width, _apronY + h * 0.06f - _terminalY, p);
                using (var p = Kit.Stroke(Colours.Rgb(230, 200, 60), Math.Max(1, u * 0.004f))) c.DrawLine(vis.Left, _apronY + h * 0.04f, vis.Right, _apronY + h * 0.04f, p);
                // terminal: glass front with mullions, roof
                using (var p = Kit.Fill(L.Lit(Colours.Rgb(220, 222, 226)))) c.DrawRect(termL, _terminalY - u * 0.14f, termR - termL, u * 0.14f, p);
                using (var p = Kit.Fill(glass)) c.DrawRect(termL + u * 0.01f, _terminalY - u * 0.11f, termR - termL - u * 0.02f, u * 0.08f, p);
                // the glass catches the sky unevenly by day; after dusk halls are lit in runs, warm or cool
                using (var p = Kit.Fill(SKColors.White))
                {
                    var grng = new Rng(v.Seed + 55);
                    SKColor hall = grng.Chance(0.5) ? Colours.Rgb(255, 222, 150) : Colours.Rgb(220, 236, 255);
                    // Splits the glass into runs of one to five panes, 0.035 u each, the same
                    // pitch as the mullions. The last run is cut at the end of the glass, which
                    // makes x reach the limit and ends the loop.
                    for (float x = termL + u * 0.01f; x < termR - u * 0.01f;)
                    {
                        float run = u * 0.035f * grng.Int(1, 5), x1 = Math.Min(x + run, termR - u * 0.01f);
                        // A LampGlow over 0.2 is the point used throughout the scene for lamps
                        // being on. Then 55% of the runs are lit, and the rest stay as dark or
                        // sky-coloured glass.
                        if (L.LampGlow > 0.2f && grng.Chance(0.55))
                        {
                            // The tone carries over from one lit run to the next and changes in
                            // 30% of them, so neighbouring halls tend to match. Red tells the two
                            // apart: 255 for the warm tone, 220 for the cool one.
                            if (grng.Chance(0.3)) hall = hall.Red > 240 ? Colours.Rgb(220, 236, 255) : Colours.Rgb(255, 222, 150);
                            p.Color = Colours.Alpha(hall, 0.35 + 0.45 * L.LampGlow * grng.Range(0.6, 1));
                        }
                        else
                            p.Color = Colours.Alpha(grng.Chance(0.5) ? L.Horizon : Colours.Rgb(20, 30, 50), grng.Range(0.1, 0.35));
                        c.DrawRect(x, _terminalY - u * 0.11f, x1 - x, u * 0.08f, p);
                        x = x1;
                    }
                }
                using (var p = Kit.Stroke(L.Lit(Colours.Rgb(200, 202, 206)), Math.Max(1, u * 0.004f)))
                    for (float x = termL + u * 0.03f; x < termR; x += u * 0.035f) c.DrawLine(x, _terminalY - u * 0.11f, x, _terminalY - u * 0.03f, p);
                using (var p = Kit.Fill(L.Lit(Colours.Rgb(150, 156, 166))))
                using (var roof = new SKPath())
                {
                    // The curve passes halfway between its ends and the control point: with ends
                    // at 0.14 u and the control at 0.22 u, the roof peaks at 0.18 u.
                    roof.MoveTo(termL - u * 0.03f, _terminalY - u * 0.14f);
                    roof.QuadTo((termL + termR) / 2, _terminalY - u * 0.22f, termR + u * 0.03f, _terminalY - u * 0.14f);
                    roof.Close();
                    c.DrawPath(roof, p);
                }
                using (var p = Kit.Fill(L.Lit(Colours.Rgb(190, 192, 198))))
                    c.DrawRect(_gateX - u * 0.02f, _terminalY - u * 0.07f, u * 0.18f * _dir, u * 0.035f, p);
                // control tower
                using (var p = Kit.Fill(L.Lit(Colours.Rgb(210, 210, 214))))
                {
                    // The shaft runs from the terminal's ground line up to towerTop; the cab
                    // stands on it and overhangs on both sides.
                    c.DrawRect(towerX - u * 0.025f, towerTop, u * 0.05f, _terminalY - towerTop, p);
                    using var cab = new SKPath();
                    cab.MoveTo(towerX - u * 0.07f, towerTop); cab.LineTo(towerX - u * 0.055f, towerTop - u * 0.05f); cab.LineTo(towerX + u * 0.055f, towerTop - u * 0.05f); cab.LineTo(towerX + u * 0.07f, towerTop); cab.Close();
                    c.DrawPath(cab, p);
                    p.Color = glass;
                    c.DrawRect(towerX - u * 0.055f, towerTop - u * 0.04f, u * 0.11f, u * 0.025f, p);
                }
                // runway with centre line and threshold bars
                using (var p = Kit.Fill(tarmac)) c.DrawRect(vis.Left, _runwayY - h * 0.03f, vis.Width, h * 0.07f, p);
                using (var p = Kit.Fill(Colours.Rgb(240, 240, 240)))
                {
                    // Dashes of 0.06 u with gaps of the same length.
                    for (float x = vis.Left; x < vis.Right; x += u * 0.12f) c.DrawRect(x, _runwayY + h * 0.003f, u * 0.06f, h * 0.004f, p);
                    // The bars lie 6% in from the edge where the take-off starts. On the right the
                    // offset is 12%, because the rectangle is drawn rightwards and is itself 6%
                    // wide.
                    float th = _dir > 0 ? vis.Left + vis.Width * 0.06f : vis.Right - vis.Width * 0.12f;
                    // Six bars, 0.01 h apart, run from 0.022 h above the runway line to 0.033 h
                    // below it, inside the tarmac that spans 0.03 h above to 0.04 h below.
                    for (int i = 0; i < 6; i++) c.DrawRect(th, _runwayY - h * 0.022f + i * h * 0.01f, vis.Width * 0.06f, h * 0.005f, p);
                }
                // The taxiway, 0.06 h to 0.08 h below the apron line. DrawLive puts the wheels of
                // the taxiing plane at 0.07 h, its middle.
                using (var p = Kit.Fill(tarmac)) c.DrawRect(vis.Left, _apronY + h * 0.06f, vis.Width, h * 0.02f, p);
                // Serves both the grass tufts and the boards after them, so another number of
                // tufts also moves the boards.
                var trng = new Rng(v.Seed + 8);
                using (var p = Kit.Stroke(Colours.Scale(grass, 0.85), Math.Max(1, u * 0.003f)))
                    for (int i = 0; i < 200; i++)
                    {
                        float x = vis.Left + vis.Width * (float)trng.Range(0, 1), y = _runwayY + h * 0.05f + (vis.Bottom - _runwayY) * (float)trng.Range(0, 1);
                        c.DrawLine(x, y, x + u * 0.01f, y - u * 0.01f, p);
                    }
                using (var p = Kit.Fill(SKColors.White))
                    for (int i = 0; i < 6; i++)
                    {
                        // One board to each sixth of the width, between 20% and 90% of the way
                        // down the grass. Road, car park and fence are painted later and may cover
                        // some.
                        float x = vis.Left + vis.Width * (float)((i + trng.Range(0.1, 0.9)) / 6), y = _runwayY + h * 0.07f + (vis.Bottom - _runwayY - h * 0.07f) * (float)trng.Range(0.2, 0.9);
                        p.Color = L.Lit(i % 2 == 0 ? Colours.Rgb(250, 200, 40) : Colours.Rgb(240, 240, 240));
                        c.DrawRect(x - u * 0.04f, y - u * 0.025f, u * 0.08f, u * 0.025f, p);
                        p.Color = Colours.Rgb(30, 30, 30);
                        c.DrawRect(x - u * 0.03f, y - u * 0.02f, u * 0.06f, u * 0.013f, p);
                    }
                // The pole is 0.12 u high; DrawLive uses the same figure to hang the sock from its
                // top.
                using (var pole = Kit.Stroke(Colours.Rgb(90, 90, 96), Math.Max(1, u * 0.005f))) c.DrawLine(_sock.X, _sock.Y, _sock.X, _sock.Y - u * 0.12f, pole);
                // service road and the perimeter fence in the foreground
                _roadY = View.Visible.Bottom - (View.Visible.Bottom - _runwayY) * 0.3f;
                // The road lies 30% of the way up from the bottom of the visible area to the
                // runway. Measuring from the visible area, and not from the wider cover, keeps it
                // in the picture.
                using (var p = Kit.Fill(L.Lit(Colours.Rgb(90, 90, 96)))) c.DrawRect(vis.Left, _roadY - u * 0.03f, vis.Width, u * 0.05f, p);
                using (var p = Kit.Fill(Colours.Rgb(230, 230, 230))) for (float x = vis.Left; x < vis.Right; x += u * 0.08f) c.DrawRect(x, _roadY - u * 0.006f, u * 0.04f, u * 0.004f, p);
                // car park between the runway strip and the road (tall frames have room for it),
                // with a hangar at one end of it where there is room: no bays under the hangar
                float lotTop = _runwayY + h * 0.07f, hx = _dir > 0 ? vis.Right - vis.Width * 0.3f : vis.Left + vis.Width * 0.3f;
                // The hangar needs over 0.1 u between the runway strip and the road. The car park
                // ends 0.05 u above the road and needs 0.12 u itself, so 0.17 u in all; in between
                // there is a hangar but no cars.
                bool hangar = _roadY - lotTop > u * 0.1f;
                // True when the car's right edge, 0.062 u from the start of its bay, and the bay's
                // left edge overlap the hangar, whose half width of 0.22 u is widened by 0.01 u.
                bool UnderHangar(float x) => hangar && x + u * 0.062f > hx - u * 0.23f && x < hx + u * 0.23f;
                using (var p = Kit.Fill(SKColors.White))
                {
                    float lotBot = _roadY - u * 0.05f;
                    var prng = new Rng(v.Seed + 45);
                    SKColor[] carCols = [Colours.Rgb(200, 40, 40), Colours.Rgb(240, 240, 240), Colours.Rgb(40, 70, 140), Colours.Rgb(30, 30, 34), Colours.Rgb(250, 200, 40), Colours.Rgb(120, 130, 140)];
                    if (lotBot - lotTop > u * 0.12f)
                    {
                        p.Color = L.Lit(Colours.Rgb(100, 100, 106));
                        c.DrawRect(vis.Left, lotTop, vis.Width, lotBot - lotTop, p);
                        // Rows are 0.09 u apart and bays 0.075 u wide. The line at the left of a
                        // bay is drawn for empty ones too.
                        for (float y = lotTop + u * 0.05f; y < lotBot - u * 0.02f; y += u * 0.09f)
                            for (float x = vis.Left + u * 0.02f; x < vis.Right; x += u * 0.075f)
                            {
                                bool under = UnderHangar(x);
                                p.Color = Colours.Rgb(220, 220, 220);
                                if (!under)
                                    c.DrawRect(x - u * 0.004f, y - u * 0.04f, u * 0.004f, u * 0.045f, p);
                                if (prng.Chance(0.25)) continue;
                                p.Color = L.Lit(prng.Pick(carCols));
                                // Bays under the hangar are left out only after both random draws
                                // have been made. Leaving them out sooner would change the cars in
                                // all the bays that follow.
                                if (under) continue;
                                c.DrawRoundRect(new SKRect(x + u * 0.008f, y - u * 0.035f, x + u * 0.062f, y), u * 0.01f, u * 0.01f, p);
                                p.Color = Colours.Rgb(60, 80, 110);
                                c.DrawRect(x + u * 0.016f, y - u * 0.028f, u * 0.038f, u * 0.012f, p);
                            }
                    }
                }
                // the hangar, behind the verge
                if (hangar)
                {
                    float hy = lotTop;
                    using var p = Kit.Fill(L.Lit(Colours.Rgb(170, 176, 186)));
                    using var shape = new SKPath();
                    // Starting at 180 degrees and sweeping 180 takes the arc from the left side
                    // over the top to the right, which gives the rounded roof.
                    shape.MoveTo(hx - u * 0.22f, hy + u * 0.1f); shape.ArcTo(new SKRect(hx - u * 0.22f, hy - u * 0.04f, hx + u * 0.22f, hy + u * 0.2f), 180, 180, false); shape.Close();
                    c.DrawPath(shape, p);
                    p.Color = L.Lit(Colours.Rgb(80, 86, 96));
                    c.DrawRect(hx - u * 0.12f, hy + u * 0.03f, u * 0.24f, u * 0.07f, p);
                }
                // Must come after _roadY is set. The lamp positions it returns are used below,
                // once fence and shrubs are painted, to throw light on them.
                var lamps = Verge(c, new Rng(v.Seed + 53), vis, u, v.Season);
                // The fence begins just below the road, which covers 0.03 u above to 0.02 u below
                // its line.
                float fenceTop = _roadY + u * 0.03f, fenceBot = fenceTop + u * 0.12f;
                using (var mesh = Kit.Stroke(Colours.Alpha(Colours.Rgb(60, 64, 70), 0.55), Math.Max(1, u * 0.0025f)))
                using (var post = Kit.Stroke(Colours.Rgb(70, 74, 80), Math.Max(2, u * 0.008f)))
                {
                    // The wires lean by 0.12 u over a fence 0.12 u high, so they cross at 45
                    // degrees. Starting 0.12 u outside the left edge fills the corner that would
                    // otherwise have wires in one direction only.
                    for (float x = vis.Left - u * 0.12f; x < vis.Right; x += u * 0.03f)
                    {
                        c.DrawLine(x, fenceTop, x + u * 0.12f, fenceBot, mesh);
                        c.DrawLine(x + u * 0.12f, fenceTop, x, fenceBot, mesh);
                    }
                    c.DrawLine(vis.Left, fenceTop, vis.Right, fenceTop, post);
                    // The posts go down to the bottom of the cover area, past the mesh, so their
                    // feet are not seen ending in the air.
                    for (float x = vis.Left + u * 0.05f; x < vis.Right; x += u * 0.2f) c.DrawLine(x, fenceTop - u * 0.02f, x, vis.Bottom, post);
                }
                // shrubs of different sizes along the fence
                using (var p = Kit.Fill(SKColors.White))
                {
                    // Shared by the shrubs and the direction boards, in that order.
                    var srng = new Rng(v.Seed + 47);
                    SKColor[] greens = [L.Lit(Colours.Rgb(50, 110, 50)), L.Lit(Colours.Rgb(80, 140, 60)), L.Lit(Colours.Rgb(40, 90, 50))];
                    for (int i = 0; i < 9; i++)
                    {
                        float x = vis.Left + vis.Width * (float)((i + srng.Range(0, 1)) / 9), y = vis.Bottom - (vis.Bottom - fenceTop) * (float)srng.Range(0.05, 0.4);
                        float r = u * (float)srng.Range(0.025, 0.1);
                        // A shrub is four overlapping circles in a row, each second one raised by
                        // 0.3 r. Starting the greens at i gives neighbouring shrubs a different
                        // mix.
                        for (int k = 0; k < 4; k++) { p.Color = greens[(i + k) % 3]; c.DrawCircle(x + (k - 1.5f) * r * 0.6f, y - r * (0.4f + 0.3f * (k % 2)), r * 0.6f, p); }
                    }
                    // direction boards in front of the fence (where the frame has room below it), lit from inside after dusk
                    int boards = View.Visible.Bottom - fenceTop > u * 0.1f ? 1 + (int)(vis.Width / u) : 0;
                    // With too little room below the fence top there are no boards, the loop does
                    // not run and the division by boards is not reached. Otherwise there is one,
                    // plus one for each full u of width.
                    for (int i = 0; i < boards; i++)
                    {
                        float bw = u * (float)srng.Range(0.12, 0.2), bx = vis.Left + vis.Width * (float)((i + srng.Range(0.1, 0.7)) / boards), by = fenceTop + u * (float)srng.Range(0, 0.03);
                        p.Color = Colours.Rgb(60, 64, 70);
                        c.DrawRect(bx + bw * 0.15f, by, u * 0.008f, vis.Bottom - by, p);
                        c.DrawRect(bx + bw * 0.8f, by, u * 0.008f, vis.Bottom - by, p);
                        SKColor face = i % 2 == 0 ? Colours.Rgb(30, 90, 170) : Colours.Rgb(30, 130, 80);
                        // After dusk the face moves from its lit colour towards its plain one as
                        // LampGlow rises, as if lit from within.
                        p.Color = L.LampGlow > 0.2f ? Colours.Mix(L.Lit(face), face, L.LampGlow) : L.Lit(face);
                        c.DrawRect(bx, by - u * 0.07f, bw, u * 0.07f, p);
                        p.Color = L.LampGlow > 0.2f ? Colours.Rgb(250, 250, 240) : L.Lit(Colours.Rgb(245, 245, 245));
                        using (var arrow = new SKPath())
                        {
                            // The sign of a turns the arrow round: the tip lies at +a from the
                            // centre and the base at -0.2 a.
                            float ax = bx + bw * 0.12f, ay = by - u * 0.035f, a = u * 0.018f * (srng.Chance(0.5) ? 1 : -1);
                            arrow.MoveTo(ax + bw * 0.12f + a, ay); arrow.LineTo(ax + bw * 0.12f - a * 0.2f, ay - u * 0.02f); arrow.LineTo(ax + bw * 0.12f - a * 0.2f, ay + u * 0.02f); arrow.Close();
                            c.DrawPath(arrow, p);
                        }
                        // Two bars stand in for lines of text, the second shorter: 0.5 of the
                        // board's width and then 0.35.
                        for (int k = 0; k < 2; k++) c.DrawRect(bx + bw * 0.4f, by - u * (0.052f - 0.025f * k), bw * (0.5f - 0.15f * k), u * 0.009f, p);
                    }
                    // the lamps' light on the fence and the shrubs below them
                    if (L.LampGlow > 0.2f)
                        foreach (float lx in lamps)
                            Kit.LampPool(c, new SKRect(lx - u * 0.16f, fenceTop - u * 0.05f, lx + u * 0.16f, fenceTop + u * 0.15f), L.LampGlow * 0.5f);
                }
                // apron: lead-in lines, a second plane at the far gate, service vehicles and cones
                using (var p = Kit.Stroke(Colours.Rgb(230, 196, 60), Math.Max(1.5f, u * 0.005f)))
                    for (int i = 0; i < 4; i++)
                    {
                        // The middle of each quarter of the width: 12.5%, 37.5%, 62.5% and 87.5%.
                        float gx = vis.Left + vis.Width * (i + 0.5f) / 4;
                        using var lead = new SKPath();
                        lead.MoveTo(gx, _terminalY); lead.QuadTo(gx, _apronY + h * 0.03f, gx + u * 0.2f, _apronY + h * 0.05f);
                        c.DrawPath(lead, p);
                    }
                // The farther plane comes first, at 0.7 of the size and slightly higher up, so the
                // nearer one would cover it. They face opposite ways.
                Plane(c, _gateX - _dir * u * 0.42f, _apronY - h * 0.01f, _parkedS * 0.7f, _dir, 1);
                Plane(c, _gateX + _dir * u * 0.26f, _apronY + h * 0.012f, _parkedS, -_dir, 1);
                using (var p = Kit.Fill(SKColors.White))
                {
                    var vrng = new Rng(v.Seed + 41);
                    for (int i = 0; i < 5; i++)
                    {
                        // One vehicle to each fifth of the width, so that they spread out and do
                        // not pile up.
                        float x = vis.Left + vis.Width * (float)((i + vrng.Range(0.1, 0.9)) / 5), y = _apronY + h * (float)vrng.Range(0.015, 0.055);
                        float s = u * (float)vrng.Range(0.06, 0.09);
                        p.Color = L.Lit(i % 3 == 0 ? Colours.Rgb(240, 240, 235) : i % 3 == 1 ? Colours.Rgb(250, 190, 40) : Colours.Rgb(60, 120, 200));
                        c.DrawRect(x - s * 0.5f, y - s * 0.35f, s, s * 0.3f, p);
                        c.DrawRect(x + s * 0.2f, y - s * 0.55f, s * 0.3f, s * 0.25f, p);
                        p.Color = Colours.Rgb(30, 30, 30);
                        c.DrawCircle(x - s * 0.3f, y - s * 0.03f, s * 0.08f, p);
                        c.DrawCircle(x + s * 0.3f, y - s * 0.03f, s * 0.08f, p);
                        p.Color = Colours.Rgb(250, 120, 40);
                        // A small cone beside each vehicle, placed in proportion to its size.
                        c.DrawRect(x + s * 0.7f, y - s * 0.2f, s * 0.08f, s * 0.2f, p);
                    }
                    // runway edge lights and taxiway signs on the grass strip
                    for (float x = vis.Left; x < vis.Right; x += u * 0.22f)
                    {
                        float y = _runwayY - h * 0.06f;
                        p.Color = Colours.Rgb(30, 30, 30);
                        c.DrawRect(x, y - u * 0.03f, u * 0.07f, u * 0.03f, p);
                        p.Color = Colours.Rgb(250, 210, 50);
                        c.DrawRect(x + u * 0.005f, y - u * 0.025f, u * 0.03f, u * 0.02f, p);
                    }
                }
                // old contrails across the sky
                using (var p = Kit.Stroke(Colours.Alpha(Colours.Rgb(255, 255, 255), L.Night ? 0.12 : 0.35), u * 0.012f))
                {
                    var crng = new Rng(v.Seed + 43);
                    for (int i = 0; i < 3; i++)
                    {
                        float y0 = vis.Top + (_terminalY - vis.Top) * (float)crng.Range(0.05, 0.6);
                        // The lines begin and end 10 units outside the cover area, which keeps
                        // their ends out of sight. The slope is at most a quarter of the height
                        // over the full width.
                        c.DrawLine(vis.Left - 10, y0, vis.Right + 10, y0 + (float)crng.Range(-0.25, 0.25) * h, p);
                    }
                }
                // Dark and light patches break up the flat ground colours. They come after
                // everything on the ground, so they tint objects there as well.
                Kit.Patches(c, new Rng(v.Seed + 99), new SKRect(vis.Left, _terminalY, vis.Right, vis.Bottom), u, SKColors.Black, 0.2f, 7);
                Kit.Patches(c, new Rng(v.Seed + 98), new SKRect(vis.Left, _terminalY, vis.Right, vis.Bottom), u * 0.7f, SKColors.White, 0.12f, 5);
                // The wash goes over the finished picture so that all of it shares one light,
                // centred on the sun's place within the sky: SunX and SunY are fractions of the
                // cover's width and of the height down to the terminal.
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top + (_terminalY - vis.Top) * L.SunY), L.Night ? Colours.Rgb(150, 170, 255) : L.Sun, 0.4f, 0.4f);
            });
            // Covers the same area as the background. Snow has more pieces than rain (150 to 110)
            // and is nearly opaque, while rain is faint.
            if (v.Weather == Weather.Snow) _precip = new Precipitation(rng, vis, Weather.Snow, 150, u * 0.011f, Colours.Alpha(Colours.Rgb(245, 248, 255), 0.9));
            if (v.Weather == Weather.Rain) _precip = new Precipitation(rng, vis, Weather.Rain, 110, u * 0.02f, Colours.Alpha(Colours.Rgb(210, 220, 235), 0.4));
        }

        /// <summary>
        /// A far-off town on the horizon behind the terminal: blocks of different heights and
        /// tones in the haze, a gap or two, and a few lit windows after dusk, so the sky's foot
        /// is not one even band.
        /// </summary>
        private void DistantTown(SKCanvas c, Rng r, SKRect vis, float u)
        {
            using var p = Kit.Fill(SKColors.White);
            SKColor far = Colours.Mix(L.Horizon, L.Night ? Colours.Rgb(20, 24, 44) : Colours.Rgb(80, 92, 118), 0.6);
            // Both ways through the loop move x on by a positive width, so it ends at the right
            // edge.
            for (float x = vis.Left; x < vis.Right;)
            {
                float bw = u * (float)r.Range(0.04, 0.11);
                // About one block in eight is left out, and one and a half widths of open horizon
                // stay in its place.
                if (r.Chance(0.12)) { x += bw * 1.5f; continue; }
                // Some 15% of the blocks are towers of 0.22 u to 0.32 u; the others stay at or
                // below 0.18 u, so the towers stand clear of the roofs.
                float bh = u * (float)(r.Chance(0.15) ? r.Range(0.22, 0.32) : r.Range(0.05, 0.18));
                p.Color = Colours.Mix(far, L.Horizon, r.Range(0, 0.45));
                c.DrawRect(x, _terminalY - bh, bw, bh, p);
                if (L.LampGlow > 0.2f)
                {
                    p.Color = Colours.Alpha(Colours.Rgb(255, 214, 140), 0.5 * L.LampGlow);
                    // The limits keep the windows inside the block: the last one starts over 0.012
                    // u before the right wall and is 0.006 u wide. Their chances come from the
                    // same r as the blocks, so a lit town has another outline than an unlit one.
                    for (float wy = _terminalY - bh + u * 0.015f; wy < _terminalY - u * 0.01f; wy += u * 0.022f)
                        for (float wx = x + u * 0.008f; wx < x + bw - u * 0.012f; wx += u * 0.016f)
                            if (r.Chance(0.3)) c.DrawRect(wx, wy, u * 0.006f, u * 0.008f, p);
                }
                x += bw + u * (float)r.Range(0, 0.01);
            }
        }

        /// <summary>
        /// The verge between the service road and the fence: trees of different heights in
        /// clumps, and lamp posts whose pools of light lie on the road after dusk; both stay
        /// below the runway.
        /// </summary>
        /// <returns>Where the lamps stand (x).</returns>
        private List<float> Verge(SKCanvas c, Rng r, SKRect vis, float u, Season season)
        {
            var lamps = new List<float>();
            // At least four places for trees; a cover 1.78 u wide gives eight. A quarter of them
            // are then left empty, which makes the clumps and gaps.
            int trees = Math.Max(4, (int)(vis.Width / u * 4.5f));
            for (int i = 0; i < trees; i++)
            {
                if (r.Chance(0.25)) continue;
                float x = vis.Left + vis.Width * (float)((i + r.Range(0.1, 0.9)) / trees);
                // The space from the tree's foot up to 0.05 of the height below the runway line.
                // Capping the tree at this keeps its crown off the runway, where the jet passes.
                float room = _roadY + u * 0.08f - (_runwayY + View.H * 0.05f);
                Flora.Tree(c, r, x, _roadY + u * 0.08f, Math.Min(room, u * (float)r.Range(0.1, 0.34)), season, L, L.SunX < 0.5f ? -1 : 1);
            }
            using var pole = Kit.Stroke(L.Lit(Colours.Rgb(70, 74, 82)), Math.Max(1.5f, u * 0.006f));
            using var head = Kit.Fill(L.LampGlow > 0.2f ? Colours.Rgb(255, 236, 180) : L.Lit(Colours.Rgb(200, 204, 210)));
            // The cover holds about 2.6 lamps for each u of width and at least three; the random
            // factor in the loop then varies the distance by 0.8 to 1.4 steps.
            float step = vis.Width / Math.Max(3, (int)(vis.Width / u * 2.6f));
            for (float x = vis.Left + step * (float)r.Range(0.2, 0.8); x < vis.Right; x += step * (float)r.Range(0.8, 1.4))
            {
                // y grows downwards, so Max picks the lower of the two heights: a lamp is 0.14 u
                // to 0.2 u high unless that would bring it closer than 0.06 of the height to the
                // runway line.
                float top = Math.Max(_runwayY + View.H * 0.06f, _roadY - u * (float)r.Range(0.14, 0.2));
                if (L.LampGlow > 0.2f)
                {
                    // The pool reaches from 0.13 u left to 0.17 u right and so centres on x + 0.02
                    // u, under the lamp head and not the pole. It goes first, so that the pole
                    // stands on the light.
                    Kit.LampPool(c, new SKRect(x - u * 0.13f, _roadY - u * 0.045f, x + u * 0.17f, _roadY + u * 0.045f), L.LampGlow * 0.6f);
                    _glow.Draw(c, x + u * 0.02f, top, u * 0.05f, Colours.Rgb(255, 220, 150), L.LampGlow);
                }
                c.DrawLine(x, _roadY - u * 0.03f, x, top, pole);
                c.DrawLine(x, top, x + u * 0.03f, top, pole);
                c.DrawRect(x + u * 0.01f, top, u * 0.03f, u * 0.01f, head);
                // Stores the place of the lamp head, so that the light on the fence lines up with
                // the pool on the road.
                lamps.Add(x + u * 0.02f);
            }
            return lamps;
        }

        /// <summary>A jet seen from the side, nose towards <paramref name="dir"/>, wheels at (x, y), length s.</summary>
        private void Plane(SKCanvas c, float x, float y, float s, int dir, float gear, float pitch = 0)
        {
            // The jet is drawn nose to the right around its wheels, so the matrix must be put back
            // at the end for whoever draws next.
            c.Save();
            c.Translate(x, y);
            // Turning comes before mirroring, and the sign follows dir, so a positive pitch lifts
            // the nose both ways: 12 degrees turns a right-facing jet by -12 and a left-facing one
            // by +12.
            c.RotateDegrees(-pitch * dir);
            if (dir < 0) c.Scale(-1, 1);
            // gear runs from 0 to 1 and sets the height of the body over the wheel line: 0.12 s
            // with the gear down, 0.10 s without. The legs stretch from the body to that line and
            // disappear altogether at 0.
            float bodyY = -s * 0.1f - s * 0.02f * gear;
            if (gear > 0)
            {
                _fill.Color = Colours.Rgb(40, 40, 44);
                c.DrawRect(s * 0.2f, bodyY, s * 0.012f, -bodyY, _fill);
                c.DrawRect(-s * 0.05f, bodyY, s * 0.012f, -bodyY, _fill);
                c.DrawCircle(s * 0.206f, -s * 0.012f, s * 0.014f, _fill);
                c.DrawCircle(-s * 0.044f, -s * 0.012f, s * 0.014f, _fill);
            }
            // tail fin
            _path.Rewind();
            _path.MoveTo(-s * 0.38f, bodyY - s * 0.02f); _path.LineTo(-s * 0.48f, bodyY - s * 0.2f); _path.LineTo(-s * 0.42f, bodyY - s * 0.2f); _path.LineTo(-s * 0.28f, bodyY - s * 0.03f); _path.Close();
            _fill.Color = _tailColour;
            c.DrawPath(_path, _fill);
            // fuselage
            _fill.Color = _body;
            // The rounded body comes after the fin, whose foot it hides; the nose shape then
            // extends it to the front.
            c.DrawRoundRect(new SKRect(-s * 0.48f, bodyY - s * 0.05f, s * 0.45f, bodyY + s * 0.03f), s * 0.04f, s * 0.04f, _fill);
            _path.Rewind();
            _path.MoveTo(s * 0.4f, bodyY - s * 0.05f); _path.QuadTo(s * 0.52f, bodyY - s * 0.035f, s * 0.5f, bodyY + s * 0.005f); _path.LineTo(s * 0.4f, bodyY + s * 0.03f); _path.Close();
            c.DrawPath(_path, _fill);
            _fill.Color = _livery;
            c.DrawRect(-s * 0.46f, bodyY - s * 0.004f, s * 0.92f, s * 0.012f, _fill);
            _fill.Color = Colours.Rgb(40, 60, 90);
            // Sixteen windows 0.042 s apart, the first at -0.32 s and the last at 0.31 s, so they
            // end before the cockpit window at 0.43 s.
            for (int i = 0; i < 16; i++) c.DrawRect(-s * 0.32f + i * s * 0.042f, bodyY - s * 0.028f, s * 0.016f, s * 0.012f, _fill);
            c.DrawRect(s * 0.43f, bodyY - s * 0.034f, s * 0.03f, s * 0.012f, _fill);
            // wing and engine
            _path.Rewind();
            // Wing and engine are on the near side of the body and therefore follow it; the darker
            // tone sets them apart from it.
            _path.MoveTo(s * 0.08f, bodyY + s * 0.01f); _path.LineTo(-s * 0.14f, bodyY + s * 0.06f); _path.LineTo(-s * 0.08f, bodyY + s * 0.06f); _path.LineTo(s * 0.16f, bodyY + s * 0.015f); _path.Close();
            _fill.Color = Colours.Scale(_body, 0.75);
            c.DrawPath(_path, _fill);
            _fill.Color = Colours.Scale(_livery, 0.9);
            c.DrawRoundRect(new SKRect(s * 0.0f, bodyY + s * 0.03f, s * 0.1f, bodyY + s * 0.06f), s * 0.015f, s * 0.015f, _fill);
            _path.Rewind();
            _path.MoveTo(-s * 0.38f, bodyY - s * 0.01f); _path.LineTo(-s * 0.46f, bodyY - s * 0.0f); _path.LineTo(-s * 0.46f, bodyY + s * 0.01f); _path.LineTo(-s * 0.34f, bodyY + s * 0.005f); _path.Close();
            _fill.Color = Colours.Scale(_tailColour, 0.85);
            c.DrawPath(_path, _fill);
            c.Restore();
        }

        /// <summary>
        /// Draws one frame over the baked background. The whole-number laps and swings bring each
        /// thing back to its place when the loop starts again.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            var vis = View.Cover;
            _sky.Draw(c, t);
            // far plane coming in to land, small and high, one pass per loop
            {
                // The path starts and ends one full plane length outside the cover area, so the
                // jump back from the end of the lap to its start is not seen.
                double f = Kit.Lap(t, 1, 0.35);
                float s = _u * 0.16f;
                float x0 = _dir > 0 ? vis.Right + s : vis.Left - s, x1 = _dir > 0 ? vis.Left - s : vis.Right + s;
                // It flies against the take-off direction and sinks from 25% to 80% of the height
                // of the sky, nose down by 6 degrees and with no gear drawn.
                float x = x0 + (x1 - x0) * (float)f, y = vis.Top + (_terminalY - vis.Top) * (0.25f + 0.55f * (float)f);
                Plane(c, x, y, s, -_dir, 0, -6);
            }
            // taxiing plane on the apron, half a crossing per loop in each direction is not
            // periodic, so it crosses once per loop and is hidden off-screen between passes
            {
                double f = Kit.Lap(t, 1, 0.7);
                float s = _u * 0.3f;
                // The distance includes a plane length at each end. The jet moves and faces
                // against the take-off; its lap is offset by 0.7, so the two do not cross the
                // frame in step.
                float x = _dir > 0 ? vis.Right + s - (float)f * (vis.Width + 2 * s) : vis.Left - s + (float)f * (vis.Width + 2 * s);
                Plane(c, x, _apronY + View.H * 0.07f, s, -_dir, 1);
            }
            // baggage train to and from the parked plane
            {
                // Turns the swing into a run from 0 to 1 and back, with a soft stop at each end.
                float run = 0.5f - 0.5f * Kit.OscC(t, 1);
                // The front wagon moves between 0.2 u before the gate and 0.15 u past it, measured
                // along _dir.
                float bx = _gateX - _dir * _u * 0.2f + _dir * run * _u * 0.35f, by = _apronY + View.H * 0.03f;
                for (int i = 0; i < 3; i++)
                {
                    // Later wagons follow at 0.05 u each on the side away from the parked plane;
                    // the first, in yellow, is the tractor.
                    float cx = bx - _dir * i * _u * 0.05f;
                    _fill.Color = i == 0 ? L.Lit(Colours.Rgb(250, 200, 40)) : L.Lit(Colours.Rgb(120, 130, 150));
                    c.DrawRect(cx - _u * 0.02f, by - _u * 0.025f, _u * 0.04f, _u * 0.022f, _fill);
                    _fill.Color = Colours.Rgb(30, 30, 30);
                    c.DrawCircle(cx - _u * 0.012f, by, _u * 0.006f, _fill);
                    c.DrawCircle(cx + _u * 0.012f, by, _u * 0.006f, _fill);
                }
            }
            // a follow-me car on the service road, one lap per loop
            {
                // The negative direction makes f itself run backwards for a take-off to the right.
                // One formula for x therefore serves both ways, unlike for the planes above.
                double f = Kit.Lap(t, -_dir, 0.2);
                float s = _u * 0.1f;
                float x = vis.Left - s + (float)f * (vis.Width + 2 * s), y = _roadY;
                _fill.Color = L.Lit(Colours.Rgb(250, 200, 40));
                c.DrawRoundRect(new SKRect(x - s * 0.5f, y - s * 0.3f, x + s * 0.5f, y), s * 0.08f, s * 0.08f, _fill);
                c.DrawRect(x - s * 0.25f, y - s * 0.5f, s * 0.45f, s * 0.22f, _fill);
                _fill.Color = Colours.Rgb(60, 80, 110);
                c.DrawRect(x - s * 0.2f, y - s * 0.45f, s * 0.35f, s * 0.12f, _fill);
                _fill.Color = Colours.Rgb(30, 30, 30);
                c.DrawCircle(x - s * 0.3f, y, s * 0.1f, _fill);
                c.DrawCircle(x + s * 0.3f, y, s * 0.1f, _fill);
                // The roof light fades in and out six times per loop, between clear and full.
                _fill.Color = Colours.Alpha(Colours.Rgb(255, 150, 40), 0.5 + 0.5 * Kit.Osc(t, 6));
                c.DrawRect(x - s * 0.1f, y - s * 0.58f, s * 0.2f, s * 0.08f, _fill);
            }
            // runway lights pulse slowly; brighter at dusk and night
            float glow = Math.Max(0.25f, L.LampGlow);
            // The pulse swings between 0.2 and 1 times the glow. By day the glow is held at 0.25,
            // so the lights stay faint (0.05 to 0.25) but do not go out.
            _lightPaint.Color = Colours.Alpha(Colours.Rgb(255, 230, 160), glow * (0.6 + 0.4 * Kit.Osc(t, 2)));
            c.DrawPoints(SKPointMode.Points, _runwayLights, _lightPaint);
            // plane taking off: rolls along the runway, lifts off and climbs out of the frame
            {
                double f = Kit.Lap(t, 1, 0.0);
                float s = _u * 0.5f;
                float start = _dir > 0 ? vis.Left - s : vis.Right + s, span = vis.Width + 2 * s;
                float roll = (float)f;
                // Starts one plane length outside the frame and ends one length beyond the other
                // side, where the return to the start is out of sight.
                float x = start + _dir * span * roll;
                // Zero for the first 45% of the run, then rises evenly to 1: a roll of 0.725 gives
                // 0.275 / 0.55 = 0.5.
                float lift = Math.Max(0, roll - 0.45f) / 0.55f;
                // Squaring the lift makes the jet leave the ground gently and then climb faster. A
                // lift of 0.5 brings it up by 0.25 * 0.9 = 22.5% of the way from the runway to the
                // top, and the end of the run by 90%.
                float y = _runwayY + View.H * 0.01f - lift * lift * (_runwayY - vis.Top) * 0.9f;
                // The nose comes up with the lift and stops at 12 degrees, reached at a lift of
                // 0.3.
                float pitch = Math.Min(12, lift * 40);
                // No trail until the jet is clearly off the ground; from then on its opacity grows
                // with the lift.
                if (lift > 0.05f)
                {
                    _trail.Color = Colours.Alpha(Colours.Rgb(255, 255, 255), 0.25 * lift);
                    c.DrawLine(x - _dir * s * 0.5f, y - s * 0.1f, x - _dir * s * 1.4f, y - s * 0.1f + s * 0.4f * lift, _trail);
                }
                // The gear value shrinks to 0 at a lift of one third, from where on the wheels are
                // no longer drawn.
                Plane(c, x, y, s, _dir, Math.Max(0, 1 - lift * 3), pitch);
                if (L.LampGlow > 0.2f)
                {
                    // A red light on the body that blinks twelve times per loop, shown only when
                    // lamps are on.
                    _fill.Color = Colours.Alpha(Colours.Rgb(255, 60, 50), 0.5 + 0.5 * Kit.Osc(t, 12));
                    c.DrawCircle(x - _dir * s * 0.1f, y - s * 0.15f, _u * 0.008f, _fill);
                }
            }
            // tower beacon turning, windsock swaying
            float face = 0.5f + 0.5f * Kit.OscC(t, 2);
            // The beam seems to turn because size and strength rise and fall together twice per
            // loop: the glow grows from 0.02 u to 0.07 u and fades out at the small end. The red
            // lamp is painted over it afterwards.
            if (L.LampGlow > 0.2f) _glow.Draw(c, _beacon.X, _beacon.Y, _u * (0.02f + 0.05f * face), Colours.Rgb(120, 255, 140), L.LampGlow * face);
            _fill.Color = Colours.Rgb(250, 80, 60);
            c.DrawCircle(_beacon, _u * 0.008f, _fill);
            float sway = Kit.Osc(t, 3);
            _path.Rewind();
            // The top of the baked pole; the 0.12 u must match the height used there, or the sock
            // would float free of it.
            var top = new SKPoint(_sock.X, _sock.Y - _u * 0.12f);
            // The mouth is fixed to the pole and 0.024 u wide, the free end is 0.008 u wide. Only
            // that end sways, by 0.008 u up and down, and _dir decides to which side it points.
            _path.MoveTo(top.X, top.Y - _u * 0.012f); _path.LineTo(top.X + _dir * _u * 0.08f, top.Y + _u * (0.01f + 0.008f * sway) - _u * 0.006f);
            _path.LineTo(top.X + _dir * _u * 0.08f, top.Y + _u * (0.01f + 0.008f * sway) + _u * 0.002f); _path.LineTo(top.X, top.Y + _u * 0.012f); _path.Close();
            _fill.Color = L.Lit(Colours.Rgb(250, 110, 40));
            c.DrawPath(_path, _fill);
            // Last, so that snow or rain falls in front of all the rest; in other weather there is
            // nothing to draw.
            _precip?.Draw(c, t);
        }
    }
}
