/*
 * Draws a looping animated seaside volcano scene, split into work done once and work done per
 * frame. The Instance constructor draws its random numbers in a fixed order, turns them into
 * geometry, colours and small seed tuples, and bakes the still parts into Background and a
 * separate foreground image, _point. DrawLive then paints the moving parts as pure functions of
 * the time t, so no state advances from frame to frame. What the frames share is scratch: reused
 * paints, a path and point buffers that are refilled before each use. Cycles run whole numbers of
 * times per unit of t, which makes the end of the loop meet its start.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A smoking volcano on a tropical island: a glowing crater, lava running down its flank,
/// ash clouds rising and drifting, jungle and palms on the shore, surf on the beach, a boat
/// passing on the sea that mirrors the glow, a rocky point with a leaning palm in the
/// foreground. Tropical: snow falls as rain, seasons only change the light.
/// </summary>
internal sealed class VolcanoIsland : SceneFamily
{
    public override string Name => "volcano-island";

    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Night => "Volcano island glowing at night",
        TimeOfDay.Dawn => "Volcano island at dawn",
        TimeOfDay.Sunset => "Volcano island at sunset",
        _ => "Smoking volcano island",
    };

    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather). 4: the near boat off screen at the loop point.</summary>
    public override int Version => 4;

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// Holds one laid-out scene. Positions are in the view's coordinates, with y growing downwards,
    /// except _pointY, which is a pixel row. Many lengths are multiples of _u, the view's unit, so
    /// details scale with the picture.
    /// </summary>
    private sealed class Instance : ViewScene
    {
        private readonly Sky _sky;
        private readonly Water _water;
        private readonly SKPoint _crater;
        private readonly float _u, _coneW, _seaY, _beachY;
        /// <summary>
        /// The stream centre lines, each starting at the crater. The constructor strokes them into
        /// the background as crust and core and again as a reflection; DrawLive strokes them once
        /// more for the moving pulses, so the layers line up exactly.
        /// </summary>
        private readonly SKPath[] _lava;
        /// <summary>
        /// _boat is a shared fill: rock foam, dolphins, splashes, boats and the point's foam all
        /// use it. Set its Color before each shape, because it still holds whatever the previous
        /// one left there.
        /// </summary>
        private readonly SKPaint _lavaPaint, _puff = Kit.Fill(SKColors.White), _ember, _foam, _boat = Kit.Fill(SKColors.White);
        private readonly Glow _glow = new();
        private readonly (float dx, float size, float phase, int k)[] _puffs;
        /// <summary>
        /// Refilled in full by every DrawLive call. Its length also sizes _emberSeeds, so changing
        /// the 40 here changes both together.
        /// </summary>
        private readonly SKPoint[] _embers = new SKPoint[40];
        private readonly (float a, float speed, float phase)[] _emberSeeds;
        private readonly (float x0, float x1, float y, float phase)[] _surf;
        private readonly SKPoint[] _surfPts;
        /// <summary>
        /// laps carries both the number of crossings per loop and, through its sign, the way the
        /// boat faces. DrawBoat multiplies hull and sail offsets by it, so a magnitude other than 1
        /// would stretch the boat as well as speed it up.
        /// </summary>
        private readonly (float y, float size, int laps, float phase)[] _boats;
        private readonly (float x, float y, float size, float phase)[] _dolphins;
        private readonly (float x, float y, float r)[] _rocks;
        /// <summary>
        /// Scratch path for DrawDolphin and DrawBoat. Each rewinds it before building a shape, so
        /// nothing may rely on its contents between calls.
        /// </summary>
        private readonly SKPath _path = new();
        private readonly Precipitation? _rain;
        private readonly int _wind;
        private readonly SKColor _smokeLit, _smokeDark;
        private readonly float _lavaGlow;
        private readonly SKImage _point;
        private readonly int _pointY;
        private readonly (float x, float y, float r, float phase)[] _pointFoam;


        /// <summary>
        /// Lays out the scene in dependency order: sea level, cone, lava, shore, water, movers,
        /// then the two bakes. The draws from rng are sequential, so adding, removing or moving one
        /// changes everything placed after it for the same seed.
        /// </summary>
        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0x70_1CA0UL, v.Weather == Weather.Snow ? Weather.Rain : v.Weather, 0.5f)
        {
            var rng = R;
            // Repeats the snow-to-rain swap from the base call, since a constructor's locals can't
            // be used in its base arguments. The two must agree, as this one decides whether _rain
            // is created.
            var weather = v.Weather == Weather.Snow ? Weather.Rain : v.Weather;
            var vis = View.Cover;
            float u = _u = View.U;
            _seaY = h * (View.Landscape ? 0.64f : 0.6f);
            _beachY = _seaY + h * 0.06f;
            // Width is bound by whichever side is tighter. At 1920 by 1080 the height wins: 669.6
            // wide, and the next limit gives a cone 356.4 high. At 1080 by 1920 the width wins:
            // 864 wide and 518.4 high.
            _coneW = Math.Min(w * 0.8f, h * 0.62f);
            float cx = w * 0.5f + (float)rng.Range(-0.04, 0.04) * w;
            float coneH = Math.Min(h * 0.33f, _coneW * 0.6f);
            _crater = new SKPoint(cx, _seaY - coneH);
            _wind = rng.Sign();
            _sky = new Sky(rng, new SKRect(vis.Left, vis.Top, vis.Right, _seaY), L, u, keepOut: [new SKRect(cx - _coneW * 0.5f, _crater.Y, cx + _coneW * 0.5f, _seaY)]);
            // One strength for the volcano's fire: it scales the sky glow, the reflections, the
            // crater light, the pulses and the embers. Full at night, weaker as daylight competes
            // with it.
            _lavaGlow = L.Night ? 1f : L.Time is TimeOfDay.Sunset or TimeOfDay.Dawn ? 0.75f : 0.5f;

            // Cone outline: concave flanks with a notched crater.
            var cone = new SKPath();
            float cr = _coneW * 0.08f;
            // The base goes 2 units below the sea line so that the water, painted later, overlaps
            // it and leaves no gap at the waterline.
            cone.MoveTo(cx - _coneW * 0.55f, _seaY + 2);
            cone.CubicTo(cx - _coneW * 0.3f, _seaY - coneH * 0.15f, cx - cr * 1.6f, _crater.Y + coneH * 0.3f, cx - cr, _crater.Y);
            cone.LineTo(cx - cr * 0.4f, _crater.Y + coneH * 0.035f);
            cone.LineTo(cx + cr * 0.3f, _crater.Y + coneH * 0.025f);
            cone.LineTo(cx + cr, _crater.Y - coneH * 0.01f);
            cone.CubicTo(cx + cr * 1.6f, _crater.Y + coneH * 0.3f, cx + _coneW * 0.3f, _seaY - coneH * 0.15f, cx + _coneW * 0.55f, _seaY + 2);
            cone.Close();
            var ridges = new SKPath();
            for (int i = 0; i < 9; i++)
            {
                // Spreads the nine ridge lines evenly from -0.89 to 0.89 across the cone, with the
                // fifth at 0. The same f is scaled by a larger width lower down, so the lines fan
                // out from the crater.
                float f = (float)((i + 0.5) / 9 - 0.5) * 2;
                ridges.MoveTo(cx + f * cr, _crater.Y + coneH * 0.04f);
                ridges.QuadTo(cx + f * _coneW * 0.18f, _crater.Y + coneH * 0.5f, cx + f * _coneW * (float)rng.Range(0.3, 0.45), _seaY - coneH * (float)rng.Range(0.02, 0.1));
            }
            _lava = new SKPath[rng.Int(2, 3)];
            for (int i = 0; i < _lava.Length; i++)
            {
                // The first stream goes left and the second right, so both flanks have lava; a
                // third stays near the middle. side multiplies the horizontal offsets, so a small
                // value gives a nearly straight run.
                float side = i == 0 ? -1 : i == 1 ? 1 : (float)rng.Range(-0.3, 0.3);
                var lp = new SKPath();
                lp.MoveTo(cx + side * cr * 0.4f, _crater.Y + coneH * 0.03f);
                lp.CubicTo(cx + side * cr * 1.2f + (float)rng.Range(-1, 1) * cr, _crater.Y + coneH * 0.3f, cx + side * _coneW * 0.1f, _crater.Y + coneH * 0.55f,
                    cx + side * _coneW * (float)rng.Range(0.14, 0.26), _crater.Y + coneH * (float)rng.Range(0.7, 0.85));
                _lava[i] = lp;
            }
            _lavaPaint = Kit.Stroke(Colours.Rgb(255, 200, 60), u * 0.012f);
            _ember = Kit.Stroke(Colours.Rgb(255, 190, 80), Math.Max(1.5f, u * 0.005f));

            _puffs = new (float, float, float, int)[10];
            // Each puff gets its own tenth of the cycle plus up to half a slot of jitter: puff 3
            // has a phase from 0.30 to 0.35. Neighbours stay 0.05 to 0.15 apart, which keeps the
            // plume from bunching or breaking up.
            for (int i = 0; i < _puffs.Length; i++) _puffs[i] = ((float)rng.Range(-0.5, 0.5), u * (float)rng.Range(0.06, 0.1), (float)((i + rng.Range(0, 0.5)) / _puffs.Length), 1);
            _emberSeeds = new (float, float, float)[_embers.Length];
            for (int i = 0; i < _embers.Length; i++) _emberSeeds[i] = ((float)rng.Range(-1.2, 1.2), (float)rng.Range(0.5, 1), (float)rng.Range(0, 1));
            _smokeLit = L.Night ? Colours.Rgb(90, 80, 90) : L.Lit(Colours.Rgb(200, 196, 192));
            _smokeDark = L.Night ? Colours.Rgb(50, 44, 54) : L.Lit(Colours.Rgb(120, 114, 112));

            SKColor rock = L.Lit(v.Palette switch { 1 => Colours.Rgb(110, 80, 70), 2 => Colours.Rgb(90, 90, 96), 3 => Colours.Rgb(120, 96, 80), _ => Colours.Rgb(100, 84, 78) });
            SKColor jungle = L.Lit(Colours.Rgb(40, 120, 60)), sand = L.Lit(Colours.Rgb(236, 214, 160));
            var jungleP = Kit.Ridge(rng, cx - _coneW * 0.62f, cx + _coneW * 0.62f, _seaY - coneH * 0.08f, coneH * 0.12f, _beachY, 14);
            var beach = new SKPath();
            beach.AddOval(new SKRect(cx - _coneW * 0.7f, _seaY - h * 0.005f, cx + _coneW * 0.7f, _beachY + h * 0.02f));
            var palms = new List<(float x, float y, float s)>();
            for (int i = 0; i < 7; i++)
            {
                // One slot per palm, with jitter inside it, so the palms look irregular without
                // piling up. The first falls between 0.014 and 0.129 of the shore's width.
                float f = (float)((i + rng.Range(0.1, 0.9)) / 7);
                palms.Add((cx - _coneW * 0.6f + f * _coneW * 1.2f, _beachY + h * (float)rng.Range(-0.01, 0.01), u * (float)rng.Range(0.08, 0.13)));
            }
            var islets = new List<SKPath>
            {
                Kit.Ridge(rng, vis.Left - 10, vis.Left + vis.Width * 0.25f, _seaY - h * 0.005f, h * 0.03f, _seaY + 1, 2),
                Kit.Ridge(rng, vis.Right - vis.Width * 0.22f, vis.Right + 10, _seaY - h * 0.005f, h * 0.025f, _seaY + 1, 2),
            };
            SKColor seaTop = Colours.Mix(L.Horizon, Colours.Rgb(30, 160, 170), 0.5), seaBot = Colours.Mix(Colours.Scale(L.Top, 0.8), Colours.Rgb(10, 70, 110), 0.6);
            // Night replaces both mixed colours outright rather than darkening them. seaTop is
            // also used for the mountain's reflection below, so that follows along.
            if (L.Night) { seaTop = Colours.Rgb(40, 36, 60); seaBot = Colours.Rgb(8, 14, 34); }
            var sea = new SKRect(vis.Left, _seaY, vis.Right, vis.Bottom);
            // The highlight on the water follows the light source: the crater's x and an orange
            // tone at night, the sun's x and a pale sun colour otherwise.
            _water = new Water(rng, sea, seaTop, seaBot, Colours.Alpha(Colours.Mix(L.Horizon, Colours.Rgb(255, 255, 255), 0.5), 0.55), Colours.Alpha(Colours.Scale(seaBot, 0.6), 0.5), 130, u * 0.13f,
                L.Night ? cx : vis.Left + vis.Width * L.SunX, L.Night ? Colours.Alpha(Colours.Rgb(255, 140, 60), 0.7) : Colours.Alpha(Colours.Mix(L.Sun, Colours.Rgb(255, 255, 255), 0.4), 0.8), 30);
            _surf = new (float, float, float, float)[10];
            for (int i = 0; i < _surf.Length; i++)
            {
                float f = (float)((i + 0.5) / _surf.Length);
                float x = cx - _coneW * 0.7f + f * _coneW * 1.4f;
                // Bends the row of surf along the front of the oval beach. The middle segments get
                // a dy of about 0.995 and the outermost about 0.48, so the ends sit higher up the
                // picture. Max keeps the root real if x should ever lie more than 0.72 cone widths
                // from the centre.
                float dy = (float)Math.Sqrt(Math.Max(0, 1 - Math.Pow((x - cx) / (_coneW * 0.72f), 2)));
                _surf[i] = (x - u * 0.04f, x + u * 0.04f, _seaY - h * 0.005f + (_beachY + h * 0.03f - _seaY) * (0.5f + 0.5f * dy) + h * 0.004f, (float)rng.Range(0, 1));
            }
            // Two points per surf segment, because SKPointMode.Lines joins them in separate pairs.
            _surfPts = new SKPoint[_surf.Length * 2];
            _foam = Kit.Stroke(Colours.Alpha(Colours.Rgb(250, 252, 255), 0.85), Math.Max(1.5f, u * 0.006f));
            _boats = new (float, float, int, float)[2];
            // The near boat (the larger mover) is just off screen at the loop point, its lap
            // starting there, so the seam never falls while it crosses.
            for (int i = 0; i < 2; i++) _boats[i] = (_beachY + (vis.Bottom - _beachY) * (float)(0.3 + 0.45 * i), u * (float)(0.12 + 0.07 * i), i == 0 ? 1 : -1, (float)rng.Range(0, i == 0 ? 1 : 0.02));
            _dolphins = new (float, float, float, float)[2];
            for (int i = 0; i < 2; i++) _dolphins[i] = (vis.Left + vis.Width * (float)(0.2 + 0.6 * rng.Range(0, 1)), _beachY + (vis.Bottom - _beachY) * (float)(0.45 + 0.35 * rng.Range(0, 1)), u * (float)rng.Range(0.08, 0.12), (float)rng.Range(0, 1));
            _rocks = new (float, float, float)[4];
            for (int i = 0; i < 4; i++) _rocks[i] = (vis.Left + vis.Width * (float)((i + rng.Range(0.2, 0.8)) / 4), _beachY + (vis.Bottom - _beachY) * (float)rng.Range(0.15, 0.9), u * (float)rng.Range(0.03, 0.06));

            // A rocky point of old lava reaching in from one side at the foot of the frame, a palm
            // leaning out over the water from it: the near shore, bigger than anything out at sea.
            var fr = new Rng(v.Seed ^ 0x9017_7UL);
            // -1 puts the point on the left, 1 on the right. A camera offset beyond 0.2 settles
            // the side, and only in between is it drawn from fr. This generator is separate from
            // rng, so the point's shape leaves the rest of the layout alone.
            int fside = View.Cam > 0.2f ? -1 : View.Cam < -0.2f ? 1 : fr.Sign();
            float edgeX = fside < 0 ? vis.Left - 10 : vis.Right + 10, reach = vis.Width * (float)fr.Range(0.32, 0.46);
            // The shape starts 10 units outside the view, and adding the same 10 to reach cancels
            // that: on the left, tipX is exactly vis.Left + reach.
            float tipX = edgeX - fside * (reach + 10), foot = View.Visible.Bottom;
            float topY = foot - h * (float)fr.Range(0.17, 0.23);
            var point = new SKPath();
            point.MoveTo(edgeX, vis.Bottom + 10);
            point.LineTo(edgeX, topY);
            const int steps = 9;
            for (int i = 1; i <= steps; i++)
            {
                float f = i / (float)steps;
                float x = edgeX + (tipX - edgeX) * f;
                // The cube keeps the top nearly level and then drops it steeply: a third of the
                // way along it has fallen 4%, at two thirds 30%. The roughness fades with 1 - f,
                // so the tip always lands at foot - h * 0.02.
                float y = topY + (foot - h * 0.02f - topY) * f * f * f + h * 0.018f * (float)fr.Range(-1, 1) * (1 - f);
                point.LineTo(x, y);
            }
            point.LineTo(tipX - fside * u * 0.05f, vis.Bottom + 10);
            point.Close();
            // The layer's first pixel row: a scene height above the point, mapped through the view
            // matrix and held at 0 or more. DrawLive must draw the image at this same row or it
            // will shift against the scene.
            _pointY = (int)Math.Max(0, View.Matrix.MapPoint(new SKPoint(0, topY - u * 0.45f)).Y);
            _pointFoam = new (float, float, float, float)[3];
            for (int i = 0; i < _pointFoam.Length; i++)
            {
                // Places the foam at 0.55, 0.75 and 0.95 of the way to the tip, on the same cubic
                // slope as the outline but without its roughness, and slightly lower.
                float f = 0.55f + 0.2f * i;
                _pointFoam[i] = (edgeX + (tipX - edgeX) * f, topY + (foot - h * 0.02f - topY) * f * f * f + h * 0.01f, u * (float)fr.Range(0.05, 0.09), (float)fr.Range(0, 1));
            }
            SKColor lavaRock = Colours.Mix(Colours.Scale(rock, 0.8), sand, 0.15);
            // The callback goes on drawing from fr, so its boulders, bushes and palm depend on the
            // outline and foam draws made before it. Concat adds the view matrix to any transform
            // already on the canvas, where SetMatrix would replace it.
            _point = Kit.BakeLayer(w, h, _pointY, c =>
            {
                c.Concat(View.Matrix);
                using (var g = Kit.VGradient(topY, foot, Colours.Mix(lavaRock, jungle, 0.25), lavaRock, Colours.Scale(lavaRock, 0.7))) c.DrawPath(point, g);
                using (var rim = Kit.Stroke(Colours.Mix(lavaRock, L.Night ? Colours.Rgb(255, 140, 70) : L.Sun, 0.35), Math.Max(1.5f, u * 0.008f)))
                {
                    // The clip ends just above the foot, so the light rim follows the top and
                    // slope and is not stroked along the bottom of the shape.
                    c.Save(); c.ClipRect(new SKRect(vis.Left, topY - h * 0.05f, vis.Right, foot - h * 0.005f)); c.DrawPath(point, rim); c.Restore();
                }
                using (var p = Kit.Fill(Colours.Scale(lavaRock, 1.25)))
                using (var d = Kit.Fill(Colours.Scale(lavaRock, 0.75)))
                    for (int i = 0; i < 5; i++)
                    {
                        float f = (float)fr.Range(0.05, 0.7);
                        float bx = edgeX + (tipX - edgeX) * f, by = topY + (foot - topY) * f * f * f + h * (float)fr.Range(0.02, 0.08), br = u * (float)fr.Range(0.03, 0.07);
                        c.DrawOval(bx, by, br * 1.4f, br * 0.8f, d);
                        c.DrawOval(bx - br * 0.3f, by - br * 0.3f, br * 0.8f, br * 0.4f, p);
                    }
                using (var p = Kit.Fill(Colours.Scale(jungle, 0.85)))
                    for (int i = 0; i < 6; i++)
                    {
                        float f = (float)fr.Range(0.02, 0.4);
                        c.DrawCircle(edgeX + (tipX - edgeX) * f, topY + (foot - topY) * f * f * f + h * 0.006f, u * (float)fr.Range(0.025, 0.045), p);
                    }
                float px = edgeX + (tipX - edgeX) * 0.25f, py = topY + h * 0.012f;
                // Palm leans to the right. Scaling x by -fside about the trunk's base mirrors it
                // when the point is on the right, so it leans out over the water from either side.
                c.Save(); c.Scale(-fside, 1, px, py); Palm(c, px, py, u * (float)fr.Range(0.3, 0.38), L); c.Restore();
            });

            // Paints from back to front, each layer covering part of the one before: sky, islets,
            // cone, lava, jungle, water, reflections, beach, rocks, palms, light. Fields read in
            // here, such as _lava, _water and _rocks, must be assigned above this point.
            Background = Kit.Bake(w, h, c =>
            {
                c.SetMatrix(View.Matrix);
                _sky.Bake(c, u);
                // the crater's fire lights the sky and the ash around it, strongest at night
                using (var glow = new SKPaint
                {
                    IsAntialias = true, BlendMode = SKBlendMode.Screen, Shader = SKShader.CreateRadialGradient(_crater, _coneW * 0.75f,
                    [Colours.Alpha(Colours.Rgb(255, 110, 40), 0.45 * _lavaGlow), Colours.Alpha(Colours.Rgb(255, 90, 40), 0.15 * _lavaGlow), Colours.Alpha(Colours.Rgb(255, 90, 40), 0)], [0, 0.45f, 1], SKShaderTileMode.Clamp)
                })
                    c.DrawCircle(_crater, _coneW * 0.75f, glow);
                using (var p = Kit.Fill(Colours.Mix(jungle, L.Horizon, 0.5))) foreach (var isl in islets) c.DrawPath(isl, p);
                using (var g = Kit.VGradient(_crater.Y, _seaY, Colours.Scale(rock, 0.8), rock, Colours.Mix(rock, jungle, 0.3))) c.DrawPath(cone, g);
                // The clip lets the shade be a plain rectangle and holds the ridge lines inside
                // the mountain's outline.
                c.Save(); c.ClipPath(cone, antialias: true);
                using (var sh = Kit.Fill(Colours.Alpha(SKColors.Black, 0.22)))
                {
                    // The shaded half is the one away from the sun: with SunX at 0.3 side is 1,
                    // and the rectangle starts at the centre line and covers the right.
                    float side = L.SunX < 0.5f ? 1 : -1;
                    c.DrawRect(side > 0 ? cx : cx - _coneW, _crater.Y, _coneW, coneH, sh);
                }
                using (var rp = Kit.Stroke(Colours.Alpha(Colours.Scale(rock, 0.6), 0.6), Math.Max(1, u * 0.004f))) c.DrawPath(ridges, rp);
                c.Restore();
                // The wide dark crust goes down for all streams before the narrower bright core,
                // so where streams meet no crust covers another's core.
                using (var lv = Kit.Stroke(Colours.Rgb(150, 40, 20), u * 0.02f)) foreach (var lp in _lava) c.DrawPath(lp, lv);
                using (var lv = Kit.Stroke(Colours.Rgb(230, 90, 30), u * 0.011f)) foreach (var lp in _lava) c.DrawPath(lp, lv);
                using (var p = Kit.Fill(jungle)) c.DrawPath(jungleP, p);
                using (var p = Kit.Fill(Colours.Scale(jungle, 0.8)))
                {
                    // A generator of its own keeps these 40 draws out of rng, so changing the
                    // bushes does not alter the rain made from rng afterwards.
                    var r2 = new Rng(v.Seed + 3);
                    for (int i = 0; i < 40; i++)
                    {
                        float x = cx - _coneW * 0.55f + _coneW * 1.1f * (float)r2.Range(0, 1);
                        c.DrawCircle(x, _seaY - coneH * 0.02f + (float)r2.Range(-0.02, 0.04) * h, u * (float)r2.Range(0.02, 0.04), p);
                    }
                }
                _water.DrawBody(c);
                // the mountain and its glow mirrored on the sea
                using (var refl = Kit.Fill(Colours.Alpha(Colours.Mix(Colours.Scale(rock, 0.7), seaTop, 0.3), 0.6)))
                {
                    // Flips about the sea line at half height: a summit 356 above it is mirrored
                    // 178 below.
                    c.Save(); c.Scale(1, -0.5f, 0, _seaY); c.DrawPath(cone, refl); c.Restore();
                }
                // the lava streams and the crater's glow mirrored too, broken up by the swell
                c.Save(); c.ClipRect(sea); c.Scale(1, -0.5f, 0, _seaY);
                // The clip was set before the flip, so it applies to the sea as it lies in the
                // scene. The dashes break each stream into short pieces that read as ripples.
                using (var lv = Kit.Stroke(Colours.Alpha(Colours.Rgb(255, 120, 40), 0.25 + 0.35 * _lavaGlow), u * 0.03f))
                using (var dash = SKPathEffect.CreateDash([u * 0.015f, u * 0.012f], 0))
                {
                    lv.PathEffect = dash;
                    foreach (var lp in _lava) c.DrawPath(lp, lv);
                }
                c.Restore();
                _glow.DrawOval(c, new SKRect(cx - _coneW * 0.12f, _seaY, cx + _coneW * 0.12f, _seaY + coneH * 0.9f), Colours.Rgb(255, 110, 40), 0.35f * _lavaGlow, 3);
                using (var p = Kit.Fill(sand)) c.DrawPath(beach, p);
                using (var p = Kit.Fill(Colours.Scale(rock, 0.8)))
                using (var hl = Kit.Fill(Colours.Mix(rock, Colours.Rgb(255, 255, 255), 0.2)))
                    foreach (var rk in _rocks)
                    {
                        c.DrawOval(rk.x, rk.y, rk.r * 1.4f, rk.r * 0.7f, p);
                        c.DrawOval(rk.x - rk.r * 0.3f, rk.y - rk.r * 0.25f, rk.r * 0.6f, rk.r * 0.3f, hl);
                    }
                // A strip across the shoreline that hides the upper edge of the sand oval, joining
                // beach and jungle. It has to follow the beach.
                using (var p = Kit.Fill(jungle)) c.DrawRect(cx - _coneW * 0.62f, _seaY - h * 0.01f, _coneW * 1.24f, h * 0.02f, p);
                foreach (var pm in palms) Palm(c, pm.x, pm.y, pm.s, L);
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top + (_seaY - vis.Top) * L.SunY), L.Night ? Colours.Rgb(255, 120, 60) : L.Sun, 0.35f, 0.4f);
            });
            // Stays null in other weather, and DrawLive then skips it.
            if (weather == Weather.Rain) _rain = new Precipitation(rng, vis, Weather.Rain, 110, u * 0.02f, Colours.Alpha(Colours.Rgb(210, 220, 235), 0.4));
        }

        /// <summary>A palm: curved trunk and drooping fronds.</summary>
        public static void Palm(SKCanvas c, float x, float y, float s, Light light)
        {
            using var trunk = Kit.Stroke(light.Lit(Colours.Rgb(130, 96, 60)), s * 0.07f);
            using var path = new SKPath();
            float topX = x + s * 0.25f, topY = y - s;
            path.MoveTo(x, y); path.QuadTo(x + s * 0.05f, y - s * 0.6f, topX, topY);
            c.DrawPath(path, trunk);
            using var leaf = Kit.Stroke(light.Lit(Colours.Rgb(40, 130, 60)), s * 0.06f);
            for (int i = 0; i < 6; i++)
            {
                // Fans six fronds evenly about straight up, with none exactly vertical. Adding s *
                // 0.25 to each tip makes them droop: the first points almost flat to the left and
                // ends about 0.15 s below the crown.
                double a = -Math.PI / 2 + (i - 2.5) * 0.55;
                float ex = topX + s * 0.5f * (float)Math.Cos(a) * 1.3f, ey = topY + s * 0.5f * (float)Math.Sin(a) + s * 0.25f;
                path.Rewind();
                path.MoveTo(topX, topY);
                path.QuadTo(topX + s * 0.35f * (float)Math.Cos(a), topY + s * 0.35f * (float)Math.Sin(a) - s * 0.1f, ex, ey);
                c.DrawPath(path, leaf);
            }
        }

        /// <summary>
        /// Expects the view transform to be active on entry and leaves it active. Drawing order is
        /// depth order, ending with the foreground point, its foam and the rain.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            _sky.Draw(c, t);
            // lava: bright pulses running down each stream
            using (var dash = SKPathEffect.CreateDash([_u * 0.03f, _u * 0.05f], -(float)Kit.Frac(t * 3) * _u * 0.08f))
            {
                // The dash pattern is 0.08 _u long and the offset moves by exactly that much
                // before Frac wraps, so the jump can't be seen. The offset is negative, which
                // moves the dashes away from the path's start at the crater, downhill, three
                // patterns per loop.
                _lavaPaint.PathEffect = dash;
                _lavaPaint.Color = Colours.Alpha(Colours.Rgb(255, 210, 80), 0.6 + 0.3 * _lavaGlow);
                foreach (var lp in _lava) c.DrawPath(lp, _lavaPaint);
                // Detached before the using block disposes the dash, so the long-lived paint does
                // not keep a dead effect until the next frame.
                _lavaPaint.PathEffect = null;
            }
            float pulse = 0.8f + 0.2f * Kit.Osc(t, 2);
            _glow.Draw(c, _crater.X, _crater.Y + _u * 0.01f, _u * 0.14f * pulse, Colours.Rgb(255, 120, 40), _lavaGlow * 0.8f);
            for (int i = 0; i < _embers.Length; i++)
            {
                var e = _emberSeeds[i];
                double ph = Kit.Frac(t * 3 + e.phase);
                float r = _u * 0.16f * (float)ph * e.speed;
                // Embers leave the crater fast and are pulled back by the squared term. At full
                // speed r reaches 0.16 _u: the ember peaks 0.098 _u up when r is 0.14 _u, then
                // begins to sink.
                _embers[i] = new SKPoint(_crater.X + e.a * r * 0.6f, _crater.Y - r * 1.4f + r * r / (_u * 0.2f));
            }
            _ember.Color = Colours.Alpha(Colours.Rgb(255, 180, 70), 0.5 + 0.4 * _lavaGlow);
            c.DrawPoints(SKPointMode.Points, _embers, _ember);
            // ash plume: puffs rise and drift with the wind, growing and thinning
            foreach (var p in _puffs)
            {
                double ph = Kit.Frac(t + p.phase);
                float rise = (float)ph;
                // The wind term grows with the square of rise, so a puff climbs almost straight at
                // first and bends over higher up, while its own sideways offset triples to widen
                // the plume.
                float x = _crater.X + _wind * rise * rise * _coneW * 0.55f + p.dx * _u * 0.08f * (1 + rise * 2);
                float y = _crater.Y - _u * 0.04f - rise * _u * 0.55f;
                float r = p.size * (0.7f + 1.8f * rise);
                // Fades in over the first eighth of the rise, so a new puff does not pop into view
                // at the crater, and thins steadily from the start. Halfway up a is 0.575, drawn
                // at 0.46 after the 0.8 below.
                float a = (float)(Math.Min(1, ph * 8) * (1 - ph * 0.85));
                // one disc per puff (blended area is the costly part): dark when young, lighter as it thins
                _puff.Color = Colours.Alpha(Colours.Mix(_smokeDark, _smokeLit, 0.3 + 0.6 * rise), 0.8 * a);
                c.DrawCircle(x, y, r, _puff);
            }
            _water.DrawRipples(c, t);
            for (int i = 0; i < _surf.Length; i++)
            {
                var s = _surf[i];
                float k = 0.5f + 0.5f * Kit.Osc(t, 2, s.phase);
                float dy = _u * 0.012f * k;
                // As the wave runs out, the segment slides down and draws in by a fifth at both
                // ends, so at k = 1 it has 60% of its full length.
                _surfPts[i * 2] = new SKPoint(s.x0 + (s.x1 - s.x0) * 0.2f * k, s.y + dy);
                _surfPts[i * 2 + 1] = new SKPoint(s.x1 - (s.x1 - s.x0) * 0.2f * k, s.y + dy);
            }
            c.DrawPoints(SKPointMode.Lines, _surfPts, _foam);
            foreach (var rk in _rocks)
            {
                // The rock's own x serves as its phase, so rocks foam out of step without storing
                // another value.
                float k = 0.5f + 0.5f * Kit.Osc(t, 2, rk.x * 0.01);
                _boat.Color = Colours.Alpha(Colours.Rgb(250, 252, 255), 0.5 + 0.4 * k);
                c.DrawOval(rk.x, rk.y + rk.r * 0.55f, rk.r * (1.5f + 0.4f * k), rk.r * 0.18f, _boat);
            }
            foreach (var d in _dolphins) DrawDolphin(c, t, d);
            foreach (var b in _boats) DrawBoat(c, t, b);
            // _point was baked with the view matrix already applied, so it is drawn in plain
            // pixels; left inside the view it would be transformed twice. Begin must follow,
            // because the foam and rain use view coordinates.
            View.End(c);
            c.DrawImage(_point, 0, _pointY);
            View.Begin(c);
            foreach (var f in _pointFoam)
            {
                float k = 0.5f + 0.5f * Kit.Osc(t, 2, f.phase);
                _boat.Color = Colours.Alpha(Colours.Rgb(250, 252, 255), 0.45 + 0.4 * k);
                c.DrawOval(f.x, f.y, f.r * (1.2f + 0.5f * k), f.r * 0.16f, _boat);
            }
            _rain?.Draw(c, t);
        }

        private void DrawDolphin(SKCanvas c, double t, (float x, float y, float size, float phase) d)
        {
            // two leaps per loop: out of the water along an arc for the first 40% of each cycle
            double ph = Kit.Frac(t * 2 + d.phase);
            var splash = Colours.Alpha(Colours.Rgb(250, 252, 255), 0.7);
            if (ph > 0.4)
            {
                // Runs from 0 to 1 while the dolphin is under water. The splash it leaves shows
                // for the first quarter, ph 0.4 to 0.55, doubling in width as it fades out.
                double after = (ph - 0.4) / 0.6;
                if (after < 0.25) { _boat.Color = Colours.Alpha(splash, 0.7 * (1 - after * 4)); c.DrawOval(d.x + d.size * 0.7f, d.y, d.size * 0.3f * (float)(1 + after * 4), d.size * 0.06f, _boat); }
                return;
            }
            float f = (float)(ph / 0.4);
            float x = d.x + (f - 0.5f) * d.size * 1.6f, y = d.y - MathF.Sin(f * MathF.PI) * d.size * 0.6f;
            // Turns the nose along the arc: 55 degrees up on leaving the water, level at the top,
            // 55 down on entry. The sign is flipped in the call because positive angles turn
            // clockwise on this canvas.
            float ang = (0.5f - f) * 110;
            c.Save(); c.Translate(x, y); c.RotateDegrees(-ang);
            _path.Rewind();
            float s = d.size;
            // Body, back fin and tail as three closed contours in one path, centred on the origin
            // with the nose towards +x, so the translate and rotate above place them all.
            _path.MoveTo(-s * 0.5f, 0); _path.QuadTo(-s * 0.1f, -s * 0.2f, s * 0.45f, -s * 0.03f); _path.LineTo(s * 0.55f, 0);
            _path.QuadTo(0, s * 0.14f, -s * 0.5f, 0); _path.Close();
            _path.MoveTo(-s * 0.02f, -s * 0.12f); _path.LineTo(-s * 0.12f, -s * 0.26f); _path.LineTo(s * 0.1f, -s * 0.1f); _path.Close();
            _path.MoveTo(-s * 0.48f, 0); _path.LineTo(-s * 0.62f, -s * 0.1f); _path.LineTo(-s * 0.6f, s * 0.08f); _path.Close();
            _boat.Color = L.Lit(Colours.Rgb(90, 110, 130));
            c.DrawPath(_path, _boat);
            c.Restore();
            // Splashes mark the first and last 15% of the leap, at the left end where it comes out
            // and the right end where it goes in.
            if (f < 0.15f || f > 0.85f) { _boat.Color = splash; c.DrawOval(f < 0.5f ? d.x - d.size * 0.8f : d.x + d.size * 0.8f, d.y, d.size * 0.25f, d.size * 0.05f, _boat); }
        }

        private void DrawBoat(SKCanvas c, double t, (float y, float size, int laps, float phase) b)
        {
            var vis = View.Cover;
            double f = Kit.Lap(t, b.laps, b.phase);
            float s = b.size;
            // The track runs from two boat lengths left of the view to two right of it. The hull
            // reaches only 0.55 s from x, so the boat is wholly out of sight when its lap wraps.
            float x = vis.Left - s * 2 + (float)f * (vis.Width + s * 4);
            float y = b.y + s * 0.04f * Kit.Osc(t, 4, b.phase);
            int dir = b.laps;
            _path.Rewind();
            _path.MoveTo(x - s * 0.55f, y - s * 0.12f); _path.LineTo(x + s * 0.55f, y - s * 0.12f); _path.LineTo(x + dir * s * 0.35f, y + s * 0.05f); _path.LineTo(x - dir * s * 0.4f, y + s * 0.05f); _path.Close();
            _boat.Color = L.Lit(Colours.Rgb(140, 80, 40));
            c.DrawPath(_path, _boat);
            _path.Rewind();
            // The tall sail stands on the side dir points to and the smaller red one on the other,
            // so both swap over with the hull when the boat heads the other way.
            _path.MoveTo(x, y - s * 0.15f); _path.LineTo(x, y - s * 0.95f); _path.LineTo(x + dir * s * 0.5f, y - s * 0.2f); _path.Close();
            _boat.Color = L.Lit(Colours.Rgb(246, 236, 210));
            c.DrawPath(_path, _boat);
            _path.Rewind();
            _path.MoveTo(x - dir * s * 0.04f, y - s * 0.18f); _path.LineTo(x - dir * s * 0.04f, y - s * 0.7f); _path.LineTo(x - dir * s * 0.38f, y - s * 0.18f); _path.Close();
            _boat.Color = L.Lit(Colours.Rgb(220, 90, 60));
            c.DrawPath(_path, _boat);
        }
    }
}
