/*
 * Builds a looping savanna scene in two stages, so that each frame only has to redraw what moves.
 * The Instance constructor fixes the layout, colours and random choices, then bakes the sky, land,
 * track, camp and acacia into Background. DrawLive then paints the moving parts for loop time t,
 * from back to front. Layout hangs on a few shared values: _groundY is the far edge of the grass,
 * _u the size unit, and side (+1 or -1) mirrors the composition. Fields that the bake reads, such
 * as _fire, _sky and _water, have to be assigned before it starts.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// African savanna with giraffes: a tall giraffe browsing by a flat-topped acacia, a calf at
/// its side, another giraffe and a line of elephants walking across, a snowy mountain far
/// away, a waterhole that mirrors the sky, a dusty track winding through the grass past a
/// safari camp (tents and a campfire whose smoke drifts up into the sky, glowing after dark), grass swaying in the wind, birds
/// overhead. Tropical: snow falls as rain; winter is the dry season (golden grass), spring the
/// green one.
/// </summary>
internal sealed class Savanna : SceneFamily
{
    public override string Name => "savanna";

    /// <summary>
    /// Only the time of day alters the title; weather and season do not, and a time without its own
    /// arm gets the plain wording.
    /// </summary>
    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Sunset => "Giraffes on the savanna at sunset",
        TimeOfDay.Night => "Giraffes on the savanna by moonlight",
        TimeOfDay.Dawn => "Giraffes on the savanna at dawn",
        _ => "Giraffes on the savanna",
    };

    /// <summary>2: the dusty track, the safari camp, the mountain's shaded flank, the sun or moon kept clear of clouds, the walking giraffe off screen at the loop point. 3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// Holds one laid-out variant. The draw methods reuse _path, _fill, _legP and _bladePts as
    /// scratch space and overwrite them on each frame, so one instance cannot draw two frames at
    /// once.
    /// </summary>
    private sealed class Instance : ViewScene
    {
        private readonly Sky _sky;
        private readonly float _u, _groundY;
        /// <summary>
        /// For each giraffe, y is the ground under its feet, h its height from feet to head, and
        /// dir +1 faces right, -1 left. A walker's x is worked out per frame, so the stored x
        /// counts only for standing ones, and laps only for walkers.
        /// </summary>
        private readonly (float x, float y, float h, int dir, float phase, bool walking, int laps)[] _giraffes;
        /// <summary>
        /// _legP changes width and colour several times within one giraffe, and _fill takes a new
        /// colour before each shape; the other paints keep the colours set in the constructor.
        /// </summary>
        private readonly SKPaint _coat, _spot, _dark, _legP, _fill = Kit.Fill(SKColors.White);
        private readonly SKPath _path = new();
        private readonly (float y, float h, float phase)[] _elephants;
        private readonly SKPaint _ele;
        private readonly (float x, float y, float len, float phase)[] _blades;
        /// <summary>
        /// Two points per blade, root then tip, refilled on each frame so that the whole field goes
        /// out in one call without a new array.
        /// </summary>
        private readonly SKPoint[] _bladePts;
        private readonly SKPaint _bladePaint;
        private readonly Water _water;
        /// <summary>
        /// Null unless the mapped weather is rain, hence the null-conditional call in DrawLive.
        /// </summary>
        private readonly Precipitation? _rain;
        private readonly Glow _glow = new();
        private readonly SKPoint _fire;
        /// <summary>
        /// Sign of the smoke's sideways drift; set to -side, which points away from the pond's half
        /// of the picture.
        /// </summary>
        private readonly int _wind;
        private readonly SKColor _smoke;


        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0x5A7A_6A11UL, v.Weather == Weather.Snow ? Weather.Rain : v.Weather, 0.55f)
        {
            // One generator feeds the layout, sky, ridge, bushes, water, blades and rain in turn.
            // Adding, removing or reordering a draw shifts the values that later steps receive,
            // and so changes existing pictures.
            var rng = R;
            // Repeats the mapping passed to the base constructor, because v.Weather itself still
            // says snow and the rain test at the end needs the mapped value.
            var weather = v.Weather == Weather.Snow ? Weather.Rain : v.Weather;
            var vis = View.Cover;
            float u = _u = View.U;
            _groundY = h * (View.Landscape ? 0.6f : 0.56f);
            // Height of the tall giraffe, the scale for the other giraffes and the acacia. The
            // width limit only takes over in very narrow frames: 1920 by 1080 gives min(453.6,
            // 1440) = 453.6, while 1000 by 2000 gives min(840, 750) = 750.
            float gH = Math.Min(h * 0.42f, w * 0.75f);
            int side = rng.Sign();
            // The tree stands on the opposite half from the mountain and pond. With side = 1 in
            // landscape it is at 0.5w - 0.18w = 0.32w; with side = -1 it is at 0.68w.
            float treeX = w * 0.5f - side * w * (View.Landscape ? 0.18f : 0.2f);
            // The walking giraffe is just off screen at the loop point (its lap starts there), so
            // the one big mover does not jump across the seam; it is well in view mid-loop.
            _giraffes =
            [
                (treeX + side * gH * 0.32f, _groundY + h * 0.2f, gH, -side, (float)rng.Range(0, 1), false, 0),
                (treeX + side * gH * 0.7f, _groundY + h * 0.215f, gH * 0.55f, -side, (float)rng.Range(0, 1), false, 0),
                (0, _groundY + h * 0.06f, gH * 0.5f, side, (float)rng.Range(0.0, 0.06), true, side),
            ];
            var treeBox = new SKRect(treeX - gH * 0.6f, _groundY - gH * 0.7f, treeX + gH * 0.6f, _groundY);
            var skyRect = new SKRect(vis.Left, vis.Top, vis.Right, _groundY);
            var sunAt = new SKPoint(skyRect.Left + skyRect.Width * L.SunX, skyRect.Top + skyRect.Height * L.SunY);
            // clouds keep clear of the sun or moon when its disc shows (not under rain)
            SKRect[] keepOut = L.Overcast > 0.6f ? [treeBox] : [treeBox, Kit.Centered(sunAt.X, sunAt.Y, u * 0.2f, u * 0.2f)];
            _sky = new Sky(rng, skyRect, L, u, keepOut: keepOut);
            SKColor coat = L.Lit(Colours.Rgb(232, 180, 96)), spot = L.Lit(Colours.Rgb(140, 80, 40));
            // Night replaces the lit colours outright. This has to come before the paints below,
            // since the coat, spot, hoof and leg colours are all taken from these two values.
            if (L.Night) { coat = Colours.Rgb(90, 80, 86); spot = Colours.Rgb(50, 42, 50); }
            _coat = Kit.Fill(coat); _spot = Kit.Fill(spot); _dark = Kit.Fill(Colours.Scale(spot, 0.6));
            _legP = Kit.Stroke(coat, 1, true);
            _elephants = new (float, float, float)[rng.Int(3, 4)];
            // Phases 0, 0.05, 0.1 and so on set the animals a twentieth of a crossing apart. They
            // all make the same single lap, so the line keeps its order.
            for (int i = 0; i < _elephants.Length; i++) _elephants[i] = (_groundY + h * 0.01f, u * 0.05f * (float)rng.Range(0.8, 1.1), (float)(i * 0.05));
            // Mixing in a share of the horizon colour makes distant things look hazy; the far
            // grass, mountain and small trees below use the same device.
            _ele = Kit.Fill(Colours.Mix(L.Lit(Colours.Rgb(110, 100, 100)), L.Horizon, 0.35));

            SKColor grass = L.Lit(v.Season switch
            {
                Season.Spring => Colours.Rgb(170, 170, 80),
                Season.Winter => Colours.Rgb(214, 176, 100),
                Season.Autumn => Colours.Rgb(206, 170, 90),
                _ => Colours.Rgb(196, 170, 86),
            });
            SKColor grassFar = Colours.Mix(grass, L.Horizon, 0.4);
            var mount = new SKPath();
            // The mountain is centred on the pond's side, and its foot reaches one unit below
            // _groundY so that the grass painted later covers the join. The snow cap is built from
            // the same mx and mTop, so the two outlines must be changed together.
            float mx = w * 0.5f + side * w * 0.22f, mTop = _groundY - h * 0.12f;
            mount.MoveTo(mx - w * 0.5f, _groundY + 1); mount.QuadTo(mx - w * 0.12f, mTop + h * 0.02f, mx - w * 0.06f, mTop);
            mount.LineTo(mx + w * 0.07f, mTop - h * 0.002f); mount.QuadTo(mx + w * 0.15f, mTop + h * 0.02f, mx + w * 0.5f, _groundY + 1); mount.Close();
            // The cap is filled after the mountain clip has been lifted, so its own outline has to
            // follow the summit. The upper points trace the top and the last three before closing
            // make the ragged snow line.
            var cap = new SKPath();
            cap.MoveTo(mx - w * 0.09f, mTop + h * 0.012f); cap.LineTo(mx - w * 0.06f, mTop); cap.LineTo(mx + w * 0.07f, mTop); cap.LineTo(mx + w * 0.1f, mTop + h * 0.013f);
            cap.LineTo(mx + w * 0.04f, mTop + h * 0.02f); cap.LineTo(mx, mTop + h * 0.012f); cap.LineTo(mx - w * 0.04f, mTop + h * 0.022f); cap.Close();
            var far = Kit.Ridge(rng, vis.Left, vis.Right, _groundY + h * 0.005f, h * 0.015f, _groundY + h * 0.05f, 12);
            var bushes = new List<(float x, float y, float r)>();
            // thorn bushes of every size spread over the grass, so no stretch of it looks like another
            for (int i = 0; i < 22; i++) bushes.Add((vis.Left + vis.Width * (float)((i + rng.Range(0, 1)) / 22), _groundY + h * (float)rng.Range(0.01, 0.16), u * (float)(rng.Chance(0.3) ? rng.Range(0.035, 0.06) : rng.Range(0.01, 0.03))));
            var farTrees = new List<(float x, float s)>();
            // One tree per sixth of the width. Keeping to 0.1 to 0.9 of each column leaves
            // neighbouring trunks at least 0.2 / 6, about 3 percent of the width, apart.
            for (int i = 0; i < 6; i++) farTrees.Add((vis.Left + vis.Width * (float)((i + rng.Range(0.1, 0.9)) / 6), u * (float)rng.Range(0.04, 0.14)));
            _wind = -side;
            _smoke = L.Night ? Colours.Rgb(132, 136, 160) : L.Lit(Colours.Rgb(214, 208, 200));
            // Anchor for the campfire, tents, stones and the far end of the track. Track and Camp
            // read it during the bake, so it must be set before that.
            _fire = new SKPoint(w * 0.5f - side * w * (View.Landscape ? 0.38f : 0.33f), _groundY + h * 0.035f);
            // The pond is 0.6w wide and centred 0.15w towards side; with side = 1 it spans 0.35w
            // to 0.95w.
            var pond = new SKRect(w * 0.5f + side * w * 0.15f - w * 0.3f, _groundY + h * 0.28f, w * 0.5f + side * w * 0.15f + w * 0.3f, _groundY + h * 0.34f);
            SKColor wt = Colours.Mix(L.Horizon, L.Mid, 0.5), wb = Colours.Mix(L.Mid, L.Top, 0.4);
            // the sun or moon glitters on the waterhole on its side
            float glitterX = Math.Clamp(sunAt.X, pond.Left + pond.Width * 0.25f, pond.Right - pond.Width * 0.25f);
            // Cloud dims the glitter without removing it: opacity is 0.85 under a clear sky and
            // 0.85 * 0.4 = 0.34 at an overcast of 1.
            SKColor glitter = Colours.Alpha(L.Night ? Colours.Rgb(240, 244, 255) : Colours.Mix(L.Sun, Colours.Rgb(255, 255, 255), 0.5), 0.85 * (1 - L.Overcast * 0.6));
            _water = new Water(rng, pond, wt, wb, Colours.Alpha(Colours.Rgb(255, 255, 255), 0.45), Colours.Alpha(Colours.Scale(wb, 0.6), 0.4), 30, u * 0.08f, glitterX, glitter, 12);
            _blades = new (float, float, float, float)[110];
            for (int i = 0; i < _blades.Length; i++)
            {
                float fy = (float)rng.Range(0, 1);
                // fy stands for nearness: 0 roots the blade at the far limit, 0.15h below the
                // horizon, and 1 at the bottom of the view. Length grows with it from 0.03u to
                // 0.08u, which gives the grass its depth.
                _blades[i] = (vis.Left + vis.Width * (float)rng.Range(0, 1), _groundY + h * 0.15f + (vis.Bottom - _groundY - h * 0.15f) * fy, u * (0.03f + 0.05f * fy), (float)rng.Range(0, 1));
            }
            _bladePts = new SKPoint[_blades.Length * 2];
            _bladePaint = Kit.Stroke(Colours.Mix(grass, Colours.Rgb(255, 240, 200), 0.25), Math.Max(1, u * 0.004f));

            // Painted from far to near, so each step covers what lies behind it. Moving a step
            // changes what hides what; the pond, for instance, must follow the track to lie on top
            // of it.
            Background = Kit.Bake(w, h, c =>
            {
                c.SetMatrix(View.Matrix);
                _sky.Bake(c, u);
                // the mountain: a dark silhouette against the night sky, by day hazy with its far flank in shade
                SKColor rock = L.Night ? Colours.Scale(L.Horizon, 0.62) : Colours.Mix(L.Lit(Colours.Rgb(120, 110, 140)), L.Horizon, 0.5);
                using (var p = Kit.Fill(rock)) c.DrawPath(mount, p);
                c.Save();
                // The flank shape below reaches 0.6w from the centre while the mountain's foot
                // reaches only 0.5w, so the clip is what holds the shading inside the silhouette.
                c.ClipPath(mount, antialias: true);
                bool sunLeft = L.SunX < 0.5f;
                using (var flank = new SKPath())
                {
                    // Shade falls on the side away from the light. The acacia's shadow further
                    // down uses the same sunLeft test, so both agree.
                    float shadeDir = sunLeft ? 1 : -1;
                    flank.MoveTo(mx + w * 0.005f, mTop - h * 0.01f);
                    flank.LineTo(mx + shadeDir * w * 0.6f, _groundY + 2);
                    flank.LineTo(mx + shadeDir * w * 0.08f, _groundY + 2);
                    flank.QuadTo(mx + shadeDir * w * 0.03f, mTop + h * 0.06f, mx - shadeDir * w * 0.01f, mTop + h * 0.01f);
                    flank.Close();
                    using var p = Kit.Fill(Colours.Alpha(Colours.Scale(rock, 0.55), 0.6));
                    c.DrawPath(flank, p);
                }
                c.Restore();
                using (var p = Kit.Fill(Colours.Mix(Colours.Rgb(250, 250, 255), L.Horizon, L.Night ? 0.45 : 0.3))) c.DrawPath(cap, p);
                using (var g = Kit.VGradient(_groundY, vis.Bottom, grassFar, grass, Colours.Scale(grass, 0.85))) c.DrawRect(vis.Left, _groundY, vis.Width, vis.Bottom - _groundY, g);
                using (var p = Kit.Fill(Colours.Scale(grassFar, 0.9))) c.DrawPath(far, p);
                foreach (var ft in farTrees) Acacia(c, ft.x, _groundY + h * 0.012f, ft.s, Colours.Mix(L.Lit(Colours.Rgb(60, 70, 40)), L.Horizon, 0.4));
                using (var p = Kit.Fill(Colours.Mix(L.Lit(Colours.Rgb(110, 120, 60)), grassFar, 0.4)))
                using (var top = Kit.Fill(Colours.Mix(L.Lit(Colours.Rgb(150, 160, 80)), grassFar, 0.3)))
                    foreach (var b in bushes)
                    {
                        c.DrawOval(b.x, b.y, b.r * 1.6f, b.r, p);
                        // Small bushes have a radius of at most 0.03u, so this test gives the pale
                        // top only to the large ones, where it is big enough to see.
                        if (b.r > u * 0.03f) c.DrawOval(b.x - b.r * 0.3f, b.y - b.r * 0.4f, b.r * 0.9f, b.r * 0.45f, top);
                    }
                Track(c, w, h, side, vis.Bottom);
                Camp(c, u, h);
                // The still tufts and the foreground use a generator of their own, so changing
                // their number leaves rng, which the rain still draws from, undisturbed. The two
                // share it, though: a different tuft count moves the rocks and shrubs.
                var trng = new Rng(v.Seed + 4);
                using (var p = Kit.Stroke(Colours.Scale(grass, 0.75), Math.Max(1, u * 0.003f)))
                    for (int i = 0; i < 300; i++)
                    {
                        float fy = (float)trng.Range(0, 1);
                        // Nearness again runs from 0 to 1, and the tuft grows from 0.008u to
                        // 0.038u. The extra 0.03h keeps tufts off the horizon and pushes the
                        // nearest few past the bottom edge.
                        float x = vis.Left + vis.Width * (float)trng.Range(0, 1), y = _groundY + h * 0.03f + (vis.Bottom - _groundY) * fy, l = u * (0.008f + 0.03f * fy);
                        c.DrawLine(x, y, x + l * 0.3f, y - l, p);
                        c.DrawLine(x, y, x - l * 0.3f, y - l * 0.9f, p);
                    }
                // A darker oval 6 percent wider and 20 percent taller than the pond, set slightly
                // lower, goes down first so that a rim of bank shows round the water.
                using (var p = Kit.Fill(Colours.Scale(grass, 0.8))) c.DrawOval(pond.MidX, pond.MidY + h * 0.004f, pond.Width * 0.53f, pond.Height * 0.6f, p);
                c.Save();
                using (var clip = new SKPath()) { clip.AddOval(pond); c.ClipPath(clip, antialias: true); }
                _water.DrawBody(c);
                c.Restore();
                // the acacia's shade on the grass, thrown away from the light
                using (var p = Kit.Fill(Colours.Alpha(Colours.Scale(grass, 0.45), L.Night ? 0.35 : 0.5)))
                    c.DrawOval(treeX + (sunLeft ? 1 : -1) * gH * 0.3f, _groundY + h * 0.205f, gH * 0.42f, gH * 0.045f, p);
                Acacia(c, treeX, _groundY + h * 0.2f, gH * 0.95f, L.Lit(Colours.Rgb(70, 90, 40)));
                // foreground: rocks, a termite mound and shrubs spread along the bottom
                using (var rockP = Kit.Fill(L.Lit(Colours.Rgb(150, 120, 96))))
                using (var rockS = Kit.Fill(L.Lit(Colours.Rgb(110, 86, 70))))
                using (var shrub = Kit.Fill(L.Lit(Colours.Rgb(90, 110, 50))))
                using (var shrubL = Kit.Fill(L.Lit(Colours.Rgb(130, 150, 70))))
                {
                    for (int i = 0; i < 6; i++)
                    {
                        float fx = (float)((i + trng.Range(0.1, 0.9)) / 6), fy = (float)trng.Range(0.55, 0.95);
                        float x = vis.Left + vis.Width * fx, y = _groundY + (vis.Bottom - _groundY) * fy, r = u * (float)trng.Range(0.03, 0.07) * (0.5f + fy);
                        // Slots 0 and 3 become rocks, a dark oval with a paler one on top; the
                        // other four become shrubs made of five dark circles under three light
                        // ones.
                        if (i % 3 == 0) { c.DrawOval(x, y - r * 0.3f, r * 1.3f, r * 0.6f, rockS); c.DrawOval(x - r * 0.2f, y - r * 0.45f, r * 0.9f, r * 0.4f, rockP); }
                        else
                        {
                            for (int k = 0; k < 5; k++) c.DrawCircle(x + (k - 2) * r * 0.35f, y - r * (0.35f + 0.15f * (k % 2)), r * 0.45f, shrub);
                            for (int k = 0; k < 3; k++) c.DrawCircle(x + (k - 1) * r * 0.35f - r * 0.1f, y - r * 0.55f, r * 0.25f, shrubL);
                        }
                    }
                    float tmx = w * 0.5f - side * w * 0.35f, tmy = _groundY + h * 0.13f;
                    using var mound = new SKPath();
                    mound.MoveTo(tmx - u * 0.05f, tmy); mound.QuadTo(tmx - u * 0.03f, tmy - u * 0.1f, tmx - u * 0.01f, tmy - u * 0.16f);
                    mound.LineTo(tmx + u * 0.015f, tmy - u * 0.13f); mound.QuadTo(tmx + u * 0.03f, tmy - u * 0.06f, tmx + u * 0.05f, tmy); mound.Close();
                    c.DrawPath(mound, rockP);
                }
                Kit.Patches(c, new Rng(v.Seed + 99), new SKRect(vis.Left, _groundY, vis.Right, vis.Bottom), u, SKColors.Black, 0.2f, 7);
                Kit.Patches(c, new Rng(v.Seed + 98), new SKRect(vis.Left, _groundY, vis.Right, vis.Bottom), u * 0.7f, SKColors.White, 0.12f, 5);
                // The centre is the same point as sunAt, written out again, so both must change
                // together. Coming last, the wash tints the whole baked picture but not the
                // figures that DrawLive adds later.
                Kit.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * L.SunX, vis.Top + (_groundY - vis.Top) * L.SunY), L.Night ? Colours.Rgb(150, 170, 255) : L.Sun, 0.4f, 0.4f);
            });
            if (weather == Weather.Rain) _rain = new Precipitation(rng, vis, Weather.Rain, 110, u * 0.02f, Colours.Alpha(Colours.Rgb(210, 220, 235), 0.4));
        }

        /// <summary>
        /// A dusty track of red earth from the foot of the frame, past the waterhole and under the
        /// acacia, to the camp on the far grass, narrowing with distance, with two darker wheel ruts.
        /// </summary>
        private void Track(SKCanvas c, int w, int h, int side, float bottom)
        {
            var a = new SKPoint(w * 0.5f - side * w * 0.12f, bottom);
            var b = new SKPoint(w * 0.5f - side * w * 0.3f, _groundY + h * 0.3f);
            var d = new SKPoint(w * 0.5f - side * w * 0.3f, _groundY + h * 0.12f);
            var e = new SKPoint(_fire.X + side * _u * 0.13f, _fire.Y + h * 0.004f);
            const int n = 48;
            var left = new SKPoint[n + 1];
            var right = new SKPoint[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float f = i / (float)n, g = 1 - f;
                // The weights are the cubic Bernstein terms, which add up to 1; at f = 0.5 they
                // are 0.125, 0.375, 0.375 and 0.125 for a, b, d and e.
                var p = new SKPoint(g * g * g * a.X + 3 * g * g * f * b.X + 3 * g * f * f * d.X + f * f * f * e.X, g * g * g * a.Y + 3 * g * g * f * b.Y + 3 * g * f * f * d.Y + f * f * f * e.Y);
                float depth = Math.Clamp((p.Y - _groundY) / (bottom - _groundY), 0, 1);
                // Squaring the depth makes the track narrow quickly with distance: the half width
                // is 0.158u at the bottom, 0.0455u at half depth and 0.008u at the horizon.
                float half = _u * (0.008f + 0.15f * depth * depth);
                left[i] = new SKPoint(p.X - half, p.Y);
                right[i] = new SKPoint(p.X + half, p.Y);
            }
            using var path = new SKPath();
            path.MoveTo(left[0]);
            for (int i = 1; i <= n; i++) path.LineTo(left[i]);
            // Goes back along the right edge in reverse, so that the outline closes as one band
            // instead of crossing itself.
            for (int i = n; i >= 0; i--) path.LineTo(right[i]);
            path.Close();
            SKColor earth = L.Lit(Colours.Rgb(206, 146, 98));
            if (L.Night) earth = Colours.Mix(earth, Colours.Rgb(150, 150, 172), 0.4); // pale dust under the moon
            using (var p = Kit.Fill(earth)) c.DrawPath(path, p);
            using var rut = Kit.Stroke(Colours.Scale(earth, 0.72), Math.Max(1, _u * 0.006f));
            using var rutPath = new SKPath();
            // Each rut lies at a fixed share of the track's width, 30 and 70 percent, so the pair
            // draw together as the track narrows.
            foreach (float k in new[] { 0.3f, 0.7f })
            {
                rutPath.Rewind();
                for (int i = 0; i <= n; i++)
                {
                    var q = new SKPoint(left[i].X + (right[i].X - left[i].X) * k, left[i].Y);
                    if (i == 0) rutPath.MoveTo(q); else rutPath.LineTo(q);
                }
                rut.StrokeWidth = Math.Max(1, _u * 0.008f);
                c.DrawPath(rutPath, rut);
            }
        }

        /// <summary>Two canvas tents and a ring of stones round the fire at the end of the track; their doors glow when lamps are lit.</summary>
        private void Camp(SKCanvas c, float u, int h)
        {
            float x = _fire.X, y = _fire.Y;
            using var canvas = Kit.Fill(L.Lit(Colours.Rgb(222, 204, 160)));
            using var shade = Kit.Fill(L.Lit(Colours.Rgb(160, 140, 104)));
            // LampGlow sets the mix: at 0 the door is plain dark cloth, at 1 it is fully amber.
            using var door = Kit.Fill(Colours.Mix(L.Lit(Colours.Rgb(80, 60, 40)), Colours.Rgb(255, 190, 100), L.LampGlow));
            using var tent = new SKPath();
            for (int i = 0; i < 2; i++)
            {
                // The left tent has a half width of 0.07u; the right one is smaller at 0.058u and
                // stands 0.01u higher, which places it a little further back.
                float tx = x + (i == 0 ? -1 : 1) * u * 0.09f, ty = y - u * 0.01f * i, s = u * (0.07f - 0.012f * i);
                tent.Rewind();
                tent.MoveTo(tx - s, ty); tent.LineTo(tx - s * 0.1f, ty - s * 0.75f); tent.LineTo(tx + s * 0.15f, ty - s * 0.75f); tent.LineTo(tx + s, ty); tent.Close();
                c.DrawPath(tent, canvas);
                tent.Rewind();
                tent.MoveTo(tx + s * 0.15f, ty - s * 0.75f); tent.LineTo(tx + s, ty); tent.LineTo(tx + s * 0.35f, ty); tent.Close();
                c.DrawPath(tent, shade);
                tent.Rewind();
                tent.MoveTo(tx - s * 0.3f, ty); tent.LineTo(tx, ty - s * 0.5f); tent.LineTo(tx + s * 0.25f, ty); tent.Close();
                c.DrawPath(tent, door);
            }
            using var stone = Kit.Fill(L.Lit(Colours.Rgb(120, 110, 100)));
            // Six steps of 1.05 radians, about 60 degrees each, make one full turn. The vertical
            // radius is far smaller than the horizontal one, so the ring looks flat on the ground.
            for (int i = 0; i < 6; i++) c.DrawOval(x + u * 0.022f * MathF.Cos(i * 1.05f), y + h * 0.003f + u * 0.006f * MathF.Sin(i * 1.05f), u * 0.007f, u * 0.004f, stone);
        }

        /// <summary>Flat-topped acacia: a forked trunk under a wide layered crown.</summary>
        private static void Acacia(SKCanvas c, float x, float y, float s, SKColor leaf)
        {
            using var trunk = Kit.Stroke(Colours.Scale(leaf, 0.6), s * 0.035f);
            c.DrawLine(x, y, x - s * 0.02f, y - s * 0.35f, trunk);
            c.DrawLine(x - s * 0.02f, y - s * 0.35f, x - s * 0.22f, y - s * 0.6f, trunk);
            c.DrawLine(x - s * 0.02f, y - s * 0.35f, x + s * 0.2f, y - s * 0.62f, trunk);
            c.DrawLine(x - s * 0.02f, y - s * 0.4f, x + s * 0.02f, y - s * 0.64f, trunk);
            using var p = Kit.Fill(leaf);
            using var hi = Kit.Fill(Colours.Mix(leaf, Colours.Rgb(255, 255, 200), 0.15));
            c.DrawOval(x, y - s * 0.66f, s * 0.42f, s * 0.07f, p);
            c.DrawOval(x - s * 0.18f, y - s * 0.71f, s * 0.22f, s * 0.05f, p);
            c.DrawOval(x + s * 0.16f, y - s * 0.72f, s * 0.24f, s * 0.05f, p);
            c.DrawOval(x + s * 0.02f, y - s * 0.74f, s * 0.2f, s * 0.04f, hi);
        }

        /// <summary>
        /// The calls run from back to front. The cycle and lap counts passed to Osc and Lap in
        /// these methods are whole numbers, so each motion ends the loop where it began; a
        /// fractional count would make a visible jump.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            _sky.Draw(c, t);
            _water.DrawRipples(c, t, 0.7f);
            DrawFire(c, t);
            DrawElephants(c, t);
            // walking giraffe in the distance first, then the calf and the browsing giraffe
            DrawGiraffe(c, t, _giraffes[2]);
            DrawGiraffe(c, t, _giraffes[1]);
            DrawGiraffe(c, t, _giraffes[0]);
            for (int i = 0; i < _blades.Length; i++)
            {
                var b = _blades[i];
                // Adding b.x * 0.002 to the phase shifts the sway by a full cycle every 500 units,
                // so it passes across the grass as a wave. Only the tip moves, by up to 0.35 of
                // the blade's length.
                float sway = b.len * 0.35f * Kit.Osc(t, 2, b.phase + b.x * 0.002);
                _bladePts[i * 2] = new SKPoint(b.x, b.y);
                _bladePts[i * 2 + 1] = new SKPoint(b.x + sway, b.y - b.len);
            }
            // Lines mode takes the points in pairs, so root and tip must stay next to each other
            // in the array.
            c.DrawPoints(SKPointMode.Lines, _bladePts, _bladePaint);
            _rain?.Draw(c, t);
        }

        /// <summary>The campfire: flames that lick up and down and a warm glow breathing slowly (strong after dark, faint by day).</summary>
        private void DrawFire(SKCanvas c, double t)
        {
            float x = _fire.X, y = _fire.Y, s = _u * 0.02f;
            // smoke: puffs rise one lap a loop each, swelling and bending away with the wind, fading in and out
            const int puffs = 14;
            for (int i = 0; i < puffs; i++)
            {
                // The puffs start evenly spaced round the lap, so at each moment they cover all
                // heights of the column and the smoke has no gap at the seam.
                float f = (float)Kit.Lap(t, 1, i / (double)puffs);
                float a = Kit.Life(f, 0.12) * (0.3f - 0.18f * f);
                _fill.Color = Colours.Alpha(_smoke, a);
                // Drift grows with the square of the lap, which bends the column: halfway up, a
                // puff has moved only a quarter of the full 0.35u.
                float px = x + _wind * _u * 0.35f * f * f + _u * 0.012f * Kit.Osc(t, 2, i * 0.37);
                c.DrawCircle(px, y - s * 2 - f * (y - View.Cover.Top) * 0.55f, _u * (0.014f + 0.06f * f), _fill);
            }
            // By day LampGlow = 0 leaves a quarter of the glow, an opacity of 0.075 at radius
            // 0.04u; at 1 it is 0.3 at 0.11u.
            float glow = 0.25f + 0.75f * L.LampGlow;
            _glow.Draw(c, x, y - s, _u * (0.04f + 0.07f * L.LampGlow) * (1 + 0.06f * Kit.Osc(t, 2)), Colours.Rgb(255, 170, 80), 0.3f * glow);
            for (int i = 0; i < 3; i++)
            {
                // The flames run at 5, 7 and 9 cycles a loop, so they do not rise and fall
                // together. Each varies between half and full height, and the middle one is the
                // tallest at up to 2.4s.
                float lick = 0.75f + 0.25f * Kit.Osc(t, 5 + i * 2, i * 0.31);
                float fx = x + (i - 1) * s * 0.45f;
                _path.Rewind();
                _path.MoveTo(fx - s * 0.4f, y);
                _path.QuadTo(fx - s * 0.35f, y - s * 1.1f * lick, fx + s * 0.1f * Kit.Osc(t, 3, i * 0.2), y - s * 2f * lick * (i == 1 ? 1.2f : 0.9f));
                _path.QuadTo(fx + s * 0.35f, y - s * 1.1f * lick, fx + s * 0.4f, y);
                _path.Close();
                _fill.Color = i == 1 ? Colours.Rgb(255, 214, 110) : Colours.Rgb(240, 120, 50);
                c.DrawPath(_path, _fill);
            }
        }

        private void DrawElephants(SKCanvas c, double t)
        {
            var vis = View.Cover;
            foreach (var e in _elephants)
            {
                // The negative lap carries the line leftwards, matching the heads and trunks,
                // which are drawn at smaller x than the bodies. The path extends two body sizes
                // past both edges, so an elephant is out of view when its lap wraps.
                double f = Kit.Lap(t, -1, 0.3 + e.phase);
                float x = vis.Left - e.h * 2 + (float)f * (vis.Width + e.h * 4), y = e.y, s = e.h;
                float step = Kit.Osc(t, 10, e.phase);
                c.DrawOval(x, y - s * 0.7f, s * 0.6f, s * 0.38f, _ele);
                c.DrawCircle(x - s * 0.6f, y - s * 0.8f, s * 0.25f, _ele);
                c.DrawRect(x - s * 0.85f, y - s * 0.8f, s * 0.1f, s * 0.6f, _ele);
                c.DrawOval(x - s * 0.45f, y - s * 0.78f, s * 0.16f, s * 0.25f, _ele);
                c.DrawRect(x - s * 0.45f + step * s * 0.05f, y - s * 0.45f, s * 0.14f, s * 0.45f, _ele);
                c.DrawRect(x + s * 0.3f - step * s * 0.05f, y - s * 0.45f, s * 0.14f, s * 0.45f, _ele);
            }
        }

        /// <summary>
        /// Builds the figure from the feet upwards, with each offset a fraction of s and each
        /// forward offset multiplied by d, so one set of numbers serves both facings and all sizes.
        /// </summary>
        private void DrawGiraffe(SKCanvas c, double t, (float x, float y, float h, int dir, float phase, bool walking, int laps) g)
        {
            var vis = View.Cover;
            float s = g.h, x = g.x, y = g.y;
            int d = g.dir;
            if (g.walking)
            {
                double f = Kit.Lap(t, g.laps, g.phase);
                // The crossing starts and ends one giraffe height outside the view, more than the
                // head reaches forward, so the jump when f wraps is not seen.
                x = g.laps > 0 ? vis.Left - s + (float)f * (vis.Width + 2 * s) : vis.Right + s - (float)f * (vis.Width + 2 * s);
            }
            // Zero marks a standing giraffe and selects the gentle weight shift in the leg loop.
            int steps = g.walking ? 8 : 0;
            // body frame: shoulder high, hips lower; the neck leans forward, browsing giraffes lower and lift it slowly
            float bodyY = y - s * 0.55f;
            float neckSwing = g.walking ? 0.05f * Kit.Osc(t, steps, g.phase) : 0.12f * Kit.Osc(t, 1, g.phase);
            float shoulderX = x + d * s * 0.12f, shoulderY = bodyY - s * 0.06f;
            // The neck's angle from upright, in radians. A standing giraffe moves between 0.23 and
            // 0.47, a walking one only between 0.30 and 0.40. At 0.35 the head is 0.55 + 0.06 +
            // 0.42 * 0.94, or about 1.0 times s, above the feet.
            float neckAng = 0.35f + neckSwing;
            float headX = shoulderX + d * s * 0.42f * MathF.Sin(neckAng), headY = shoulderY - s * 0.42f * MathF.Cos(neckAng);
            // legs
            _legP.StrokeWidth = s * 0.035f;
            // The mane step below turns this paint dark, so without this reset the next giraffe
            // would get dark legs.
            _legP.Color = _coat.Color;
            for (int i = 0; i < 4; i++)
            {
                // Legs 0 and 1 are the front pair, 2 and 3 the hind pair; the odd one of each pair
                // stands 0.03s to the side so that both show.
                float lx = x + d * (i < 2 ? s * 0.1f : -s * 0.12f) + (i % 2 == 0 ? 0 : s * 0.03f);
                // Half a cycle between the legs of a pair makes them swing in opposition, and the
                // quarter cycle added for the hind pair keeps it out of step with the front.
                float swing = steps > 0 ? s * 0.06f * Kit.Osc(t, steps, g.phase + (i % 2) * 0.5 + (i < 2 ? 0 : 0.25)) : s * 0.008f * Kit.Osc(t, 1, i * 0.3);
                float hipY = bodyY + s * 0.05f;
                c.DrawLine(lx, hipY, lx + swing * 0.5f, y - s * 0.22f, _legP);
                c.DrawLine(lx + swing * 0.5f, y - s * 0.22f, lx + swing, y, _legP);
                c.DrawCircle(lx + swing, y, s * 0.02f, _dark);
            }
            // body
            _path.Rewind();
            _path.MoveTo(x - d * s * 0.17f, bodyY + s * 0.02f);
            _path.QuadTo(x - d * s * 0.2f, bodyY - s * 0.07f, x - d * s * 0.1f, bodyY - s * 0.06f);
            _path.LineTo(shoulderX + d * s * 0.04f, shoulderY - s * 0.04f);
            _path.QuadTo(shoulderX + d * s * 0.1f, bodyY + s * 0.02f, shoulderX + d * s * 0.02f, bodyY + s * 0.08f);
            _path.LineTo(x - d * s * 0.14f, bodyY + s * 0.08f);
            _path.Close();
            c.DrawPath(_path, _coat);
            // neck
            float nx = MathF.Cos(neckAng) * d, ny = MathF.Sin(neckAng);
            _path.Rewind();
            _path.MoveTo(shoulderX - d * s * 0.02f, shoulderY + s * 0.04f);
            _path.LineTo(shoulderX + d * s * 0.09f, shoulderY + s * 0.02f);
            _path.LineTo(headX + nx * s * 0.025f, headY + ny * s * 0.02f);
            _path.LineTo(headX - nx * s * 0.025f, headY - ny * s * 0.02f);
            _path.Close();
            c.DrawPath(_path, _coat);
            // mane
            _legP.StrokeWidth = s * 0.012f;
            // The dark colour and thin stroke set here also serve the horns and the tail further
            // down.
            _legP.Color = _dark.Color;
            c.DrawLine(shoulderX - d * s * 0.01f, shoulderY - s * 0.01f, headX - d * s * 0.02f, headY + s * 0.01f, _legP);
            // spots along body and neck
            for (int i = 0; i < 7; i++)
            {
                float f = (i + 0.5f) / 7;
                c.DrawCircle(x - d * s * 0.13f + d * f * s * 0.28f, bodyY + s * (i % 2 == 0 ? -0.02f : 0.035f), s * 0.022f, _spot);
            }
            for (int i = 0; i < 5; i++)
            {
                float f = (i + 0.6f) / 6;
                // Placed along the line from shoulder to head, so the spots follow the neck as it
                // swings. They shrink towards the head, from 1.15 to 0.82 of the base radius.
                c.DrawCircle(shoulderX + (headX - shoulderX) * f + d * s * 0.01f, shoulderY + (headY - shoulderY) * f + s * 0.012f, s * 0.014f * (1.2f - f * 0.5f), _spot);
            }
            // head: muzzle pointing forward and down
            float chew = g.walking ? 0 : s * 0.004f * Kit.Osc(t, 6, g.phase);
            c.DrawOval(headX + d * s * 0.035f, headY + s * 0.02f + chew, s * 0.055f, s * 0.025f, _coat);
            c.DrawCircle(headX, headY, s * 0.03f, _coat);
            c.DrawLine(headX - d * s * 0.005f, headY - s * 0.025f, headX - d * s * 0.01f, headY - s * 0.06f, _legP);
            c.DrawLine(headX + d * s * 0.012f, headY - s * 0.025f, headX + d * s * 0.012f, headY - s * 0.06f, _legP);
            float ear = Kit.Osc(t, 2, g.phase + 0.3);
            c.DrawOval(headX - d * s * 0.035f, headY - s * 0.02f + ear * s * 0.005f, s * 0.02f, s * 0.008f, _coat);
            c.DrawCircle(headX + d * s * 0.01f, headY - s * 0.005f, s * 0.006f, _dark);
            // tail swishing
            float tail = Kit.Osc(t, 3, g.phase);
            float tx = x - d * s * 0.18f, ty = bodyY - s * 0.02f;
            // The end of this line and the centre of the tuft below use the same x expression;
            // change both together or the tuft comes off the tail.
            c.DrawLine(tx, ty, tx - d * s * 0.04f + tail * s * 0.03f, ty + s * 0.2f, _legP);
            c.DrawCircle(tx - d * s * 0.04f + tail * s * 0.03f, ty + s * 0.21f, s * 0.012f, _dark);
        }
    }
}
