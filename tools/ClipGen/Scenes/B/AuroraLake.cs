/*
 * Splits the picture into a still part and a moving part. The constructor of the nested Instance
 * picks colours for time and weather, lays out shapes from random numbers and bakes sky, shore,
 * ice, cabin shell, huts and banks into Background. DrawLive then paints stars, curtains and their
 * mirror images, sparkles, wisps, window, smoke, skaters and snowfall over it, with positions
 * worked out from t. Both parts share the horizon _hy, the bank line _bankY and the cabin
 * position, so these are set before the bake. The path and the curtain point arrays are scratch
 * buffers, refilled for each shape.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// Northern lights over a frozen lake: starry sky with rippling aurora curtains, snowy
/// mountains and pines on the far shore, a cabin with a lit window and smoke, skaters circling
/// on the ice, which mirrors the aurora. Each curtain of light covers only part of the sky and
/// slants, and the Milky Way crosses the stars on a slant, so the sky differs from side to side
/// and from top to bottom; ice-fishing huts of different colours and
/// snowdrifts stand about on the ice. The sky is always dark enough for the lights: noon is
/// read as the blue polar midday, dawn and sunset keep a glow low on the horizon. The lake is
/// frozen whatever the season; rain falls as snow.
/// </summary>
internal sealed class AuroraLake : SceneFamily
{
    public override string Name => "aurora-lake";
    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;

    /// <summary>
    /// Only the time of day picks the wording. The default arm serves sunset, so a new time of day
    /// would also read as dusk until it gets an arm here.
    /// </summary>
    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Night => "Northern lights over a frozen lake",
        TimeOfDay.Noon => "Northern lights over a frozen lake in the polar day",
        TimeOfDay.Dawn => "Northern lights over a frozen lake at dawn",
        _ => "Northern lights over a frozen lake at dusk",
    };

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// Holds everything that stays fixed for one clip, so a frame costs only the moving shapes.
    /// Because frames reuse the same scratch arrays, path and paints, one instance can draw only
    /// one frame at a time.
    /// </summary>
    private sealed class Instance : ViewScene
    {
        /// <summary>
        /// y grows downward, so _hy, the far edge of the ice, is smaller than _bankY, the near
        /// edge. Objects on the ice are placed by a fraction of the distance between the two, and
        /// DrawSkater divides by that distance, so it must not be zero.
        /// </summary>
        private readonly float _hy, _skyTop, _bankY;
        private readonly SKColor[] _skyStops, _iceStops;
        private readonly StarField _stars, _starsBig;
        /// <summary>
        /// baseY, height, amp and slope are lengths in view coordinates; phase, from and to are
        /// fractions. from and to bound the lit part across the view and may lie outside 0 to 1,
        /// which puts the faded end out of sight.
        /// </summary>
        private readonly (float baseY, float height, float amp, float phase, int k, SKColor low, SKColor high, float alpha, float from, float to, float slope)[] _curtains;
        private readonly float[] _rays;
        /// <summary>
        /// One point per entry of _rays, overwritten by each DrawCurtain call, so Band must use
        /// them before the next curtain is worked out.
        /// </summary>
        private readonly SKPoint[] _foot, _mid, _top;
        private readonly SKPath _path = new();
        private readonly SKPaint _band = Kit.Fill(SKColors.White);
        private readonly Glow _glow = new();
        /// <summary>
        /// cx, cy, rx and ry give the ellipse a skater follows, and the sign of laps gives the
        /// direction round it.
        /// </summary>
        private readonly (float cx, float cy, float rx, float ry, int laps, float phase, SKColor coat)[] _skaters;
        private readonly SKPaint _body = Kit.Fill(SKColors.Black), _legs, _shadow = Kit.Fill(Colours.Alpha(Colours.Rgb(10, 20, 50), 0.3));
        private readonly float _cabinX, _cabinY, _cabinS;
        private readonly SKPaint _smoke = Kit.Fill(SKColors.White), _window = Kit.Fill(Colours.Rgb(255, 206, 100));
        private readonly Precipitation? _snow;
        private readonly Clouds? _clouds;
        /// <summary>
        /// Here x is a starting fraction of the crossing, not a coordinate, while y and len are in
        /// view coordinates.
        /// </summary>
        private readonly (float x, float y, float len, float phase)[] _wisps;
        private readonly SKPoint[] _wispPts;
        private readonly SKPaint _wispPaint;
        private readonly SKPoint[][] _sparkles;
        private readonly SKPaint _sparklePaint;

        /// <summary>
        /// Runs from 0 at the left edge to 1 at the right, and has to agree with the point given to
        /// Kit.LightWash in the bake.
        /// </summary>
        public override float LightSide { get; }

        /// <summary>
        /// The draws from rng form one sequence, so adding, removing or moving a draw changes the
        /// layout of what is drawn from it later. Parts with their own Rng built from v.Seed stay
        /// out of that sequence. Rain is turned into snow both for the base class and for the local
        /// weather below, and the two must match.
        /// </summary>
        public Instance(SceneVariant v, int w, int h)
            : base(v, w, h, 0xA0A0_1234UL, v.Weather == Weather.Rain ? Weather.Snow : v.Weather, 0.5f)
        {
            var rng = R;
            var vis = View.Cover;
            float u = View.U;
            _hy = h * (View.Landscape ? 0.6f : 0.56f);
            _skyTop = vis.Top;
            var weather = v.Weather == Weather.Rain ? Weather.Snow : v.Weather;
            // Measures how far cloud dulls the scene: it greys the lower sky colours and, above
            // 0.3, weakens the curtains.
            float overcast = weather switch { Weather.Cloudy => 0.45f, Weather.Snow => 0.55f, Weather.Mist => 0.3f, _ => 0f };

            // Sky stays dark so the lights show; the time of day colours the horizon.
            SKColor top = Colours.Rgb(6, 10, 30), mid = Colours.Rgb(14, 26, 62), low = Colours.Rgb(34, 52, 96);
            if (v.Time == TimeOfDay.Noon) { top = Colours.Rgb(10, 22, 58); mid = Colours.Rgb(24, 50, 100); low = Colours.Rgb(66, 104, 156); }
            if (v.Time == TimeOfDay.Dawn) { mid = Colours.Rgb(40, 38, 92); low = Colours.Rgb(196, 120, 136); }
            if (v.Time == TimeOfDay.Sunset) { mid = Colours.Rgb(44, 30, 80); low = Colours.Rgb(214, 110, 78); }
            // Runs after the time-of-day colours so that it greys whichever were chosen. Snow, for
            // example, mixes in 0.55 * 0.5 = 27.5% of the grey; the top colour is left alone
            // because it is dark already.
            if (overcast > 0) { mid = Colours.Mix(mid, Colours.Rgb(40, 46, 64), overcast * 0.5); low = Colours.Mix(low, Colours.Rgb(70, 76, 96), overcast * 0.5); }
            _skyStops = [top, mid, low];

            (SKColor a, SKColor b)[] pals =
            [
                (Colours.Rgb(60, 255, 150), Colours.Rgb(40, 170, 220)),
                (Colours.Rgb(80, 255, 120), Colours.Rgb(170, 80, 230)),
                (Colours.Rgb(40, 230, 200), Colours.Rgb(240, 90, 170)),
                (Colours.Rgb(170, 255, 90), Colours.Rgb(70, 120, 255)),
            ];
            // Clamping lets an out-of-range palette number fall back to the nearest pair instead
            // of failing on the index.
            var (ca, cb) = pals[Math.Clamp(v.Palette, 0, 3)];
            float strength = v.Time == TimeOfDay.Night ? 0.85f : 0.7f;
            // Mist sits exactly at 0.3 and so keeps full strength; cloud and snow drop a night
            // curtain from 0.85 to 0.68.
            if (overcast > 0.3f) strength *= 0.8f;
            float skyH = _hy - vis.Top;
            _curtains = new (float, float, float, float, int, SKColor, SKColor, float, float, float, float)[3];
            // The spans and slants have their own stream, so changing how they are drawn leaves
            // the sequence of rng untouched.
            var spans = new Rng(v.Seed ^ 0x5BA7UL);
            bool flip = spans.Chance(0.5);
            for (int i = 0; i < 3; i++)
            {
                // Feet sit about 42%, 59% and 76% of the sky height above the horizon, so curtain
                // 0 hangs lowest and curtain 2 highest.
                float by = _hy - skyH * (float)(0.42 + 0.17 * i + rng.Range(-0.03, 0.03));
                // Each curtain hangs over part of the sky only, tilted, its ends fading out; they
                // start from alternate sides, so every part of the sky has one.
                float from = (float)spans.Range(-0.3, 0.05), to = (float)spans.Range(0.6, 0.85);
                // Mirrors the span about the middle of the view: -0.2 to 0.7 becomes 0.3 to 1.2.
                // Without flip only the middle curtain is mirrored, with flip only the outer two,
                // so neighbours start from opposite sides.
                if ((i == 1) != flip) (from, to) = (1 - to, 1 - from);
                // k must stay a whole number for the wave to repeat when t moves on by 1. The
                // middle curtain swaps its two colours, and the lowest one is the strongest.
                _curtains[i] = (by, skyH * (float)rng.Range(0.22, 0.32), u * (float)rng.Range(0.05, 0.09), (float)rng.Range(0, 1), rng.Int(1, 2),
                    i == 1 ? cb : ca, i == 1 ? ca : cb, strength * (i == 0 ? 1f : 0.8f), from, to, skyH * (float)spans.Range(0.1, 0.22) * spans.Sign());
            }
            // The 73 samples make 72 equal steps across the view. All the curtains share this
            // table, and DrawCurtain shifts the starting index by phase so that their rays do not
            // line up.
            _rays = new float[73];
            // The sine is scaled by at most 1 before it is halved and centred, so ray heights stay
            // between 0 and 1.
            for (int i = 0; i < _rays.Length; i++) _rays[i] = (float)(0.5 + 0.5 * Math.Sin(i * 0.9 + rng.Range(0, 2)) * rng.Range(0.5, 1));
            _foot = new SKPoint[_rays.Length]; _mid = new SKPoint[_rays.Length]; _top = new SKPoint[_rays.Length];

            // Mist and cloud count as clear here, so only snow cuts the stars, from 220 small and
            // 24 big to 80 and 8.
            bool clearSky = weather is Weather.Clear or Weather.Mist or Weather.Cloudy;
            // Stars are live and land on top of the baked picture, so the band stops short of the
            // horizon to keep them off the shore.
            var starBand = new SKRect(vis.Left, vis.Top, vis.Right, _hy - h * 0.14f);
            _stars = new StarField(rng, starBand, clearSky ? 220 : 80, Math.Max(1.2f, u * 0.0032f), Colours.Rgb(230, 236, 255), v.Time == TimeOfDay.Night ? 0.9f : 0.65f);
            _starsBig = new StarField(rng, starBand, clearSky ? 24 : 8, Math.Max(2f, u * 0.0065f), Colours.Rgb(255, 250, 230), 0.9f);
            // The chance is drawn only at night because && stops early, so a night scene uses one
            // more number from rng than the same scene at another time. The side of the moon is
            // drawn either way.
            bool moon = v.Time == TimeOfDay.Night && rng.Chance(0.6);
            float moonX = vis.Left + vis.Width * (float)rng.Pick(new[] { 0.2, 0.8 }), moonY = vis.Top + skyH * 0.12f;
            // A moon gives 0.2 or 0.8. Without one, sunset light comes from the right and the
            // light of any other time from the left.
            LightSide = moon ? (moonX - vis.Left) / vis.Width : v.Time == TimeOfDay.Sunset ? 0.8f : 0.2f;

            // Far shore.
            var farHills = Kit.Ridge(rng, vis.Left, vis.Right, _hy - h * 0.015f, h * 0.05f, _hy + 2, 7);
            var mountains = Kit.Ridge(rng, vis.Left, vis.Right, _hy - h * 0.03f, h * 0.15f, _hy + 2, 4, 0.6);
            SKPath caps;
            // Cuts a second, separately seeded ridge out of the mountains and keeps what remains
            // as snow. Op gives null when the operation fails, and an empty path then simply draws
            // no snow.
            using (var clip = Kit.Ridge(new Rng(v.Seed + 5), vis.Left, vis.Right, _hy - h * 0.085f, h * 0.05f, _hy - h * 0.02f, 9))
                caps = mountains.Op(clip, SKPathOp.Difference) ?? new SKPath();
            SKColor mount = v.Time switch { TimeOfDay.Dawn => Colours.Rgb(70, 64, 104), TimeOfDay.Sunset => Colours.Rgb(64, 50, 86), TimeOfDay.Noon => Colours.Rgb(44, 66, 108), _ => Colours.Rgb(30, 40, 70) };
            var pines = new SKPath();
            float px = vis.Left - u * 0.02f;
            // Each step is a positive multiple of u, which is what ends the loop. Steps of 0.7 to
            // 1.6 half-widths keep the trees close together, and about one in eight is followed by
            // a wider clearing.
            while (px < vis.Right + u * 0.03f)
            {
                float ph = u * (float)rng.Range(0.035, 0.08), pw = ph * 0.36f, b0 = _hy + h * 0.004f;
                pines.MoveTo(px - pw, b0); pines.LineTo(px - pw * 0.35f, b0 - ph * 0.45f); pines.LineTo(px - pw * 0.7f, b0 - ph * 0.45f);
                pines.LineTo(px, b0 - ph); pines.LineTo(px + pw * 0.7f, b0 - ph * 0.45f); pines.LineTo(px + pw * 0.35f, b0 - ph * 0.45f);
                pines.LineTo(px + pw, b0); pines.Close();
                px += pw * (float)rng.Range(0.7, 1.6) + (rng.Chance(0.12) ? u * 0.06f : 0);
            }

            // Ice and the near bank.
            SKColor iceFar = Colours.Mix(low, Colours.Rgb(150, 180, 210), 0.45), iceNear = v.Time == TimeOfDay.Night ? Colours.Rgb(64, 90, 136) : Colours.Rgb(112, 148, 192);
            if (v.Time == TimeOfDay.Sunset) iceNear = Colours.Mix(iceNear, Colours.Rgb(190, 130, 130), 0.3);
            _iceStops = [iceFar, Colours.Mix(iceFar, iceNear, 0.5), iceNear];
            var cracks = new SKPath();
            for (int i = 0; i < 26; i++)
            {
                // The power pulls values slightly toward the far shore, 0.5 becoming about 0.44.
                // The same fy sets the crack's length, from about 0.09u far away to 0.38u close
                // up, which gives the ice its depth.
                float fy = (float)Math.Pow(rng.Range(0.05, 1), 1.2);
                float y = _hy + (vis.Bottom - _hy) * fy, x = vis.Left + vis.Width * (float)rng.Range(0, 1), len = u * (0.08f + 0.3f * fy);
                cracks.MoveTo(x, y);
                int segs = rng.Int(3, 6);
                for (int s = 0; s < segs; s++)
                {
                    x += len / segs * (float)rng.Range(0.6, 1.4) * (rng.Chance(0.5) ? 1 : -1);
                    y += len / segs * (float)rng.Range(-0.15, 0.15) * (0.3f + fy);
                    cracks.LineTo(x, y);
                    // After a side spur the pen goes back to x, y, so the main crack carries on
                    // from the fork and not from the spur's tip.
                    if (rng.Chance(0.3)) { cracks.LineTo(x + len * 0.1f, y + len * 0.05f); cracks.MoveTo(x, y); }
                }
            }
            // The near snow takes the lowest 16% of the lake area. Skaters, huts, drifts and
            // sparkles are placed above this line because the bank is painted over the ice.
            _bankY = vis.Bottom - (vis.Bottom - _hy) * 0.16f;
            var bank = Kit.Ridge(rng, vis.Left, vis.Right, _bankY, h * 0.05f, vis.Bottom + 4, 5);
            var bank2 = Kit.Ridge(rng, vis.Left, vis.Right, _bankY + h * 0.035f, h * 0.04f, vis.Bottom + 4, 7);
            SKColor snowLit = v.Time == TimeOfDay.Night ? Colours.Rgb(130, 148, 192) : Colours.Mix(Colours.Rgb(226, 234, 250), low, 0.15);
            var reeds = new SKPath();
            for (int i = 0; i < 40; i++)
            {
                float x = vis.Left + vis.Width * (float)rng.Range(0, 1), y = _bankY + h * (float)rng.Range(0.01, 0.08), len = u * (float)rng.Range(0.03, 0.07);
                reeds.MoveTo(x, y); reeds.QuadTo(x + len * 0.1f, y - len * 0.5f, x + len * (float)rng.Range(-0.3, 0.3), y - len);
            }

            _cabinX = vis.Left + vis.Width * (float)rng.Pick(new[] { 0.22, 0.72 });
            // The foot lies slightly below the horizon, and the ice painted afterwards covers the
            // excess, so no gap shows under the walls.
            _cabinY = _hy + h * 0.006f;
            _cabinS = u * 0.07f;

            int ns = rng.Int(4, 6);
            _skaters = new (float, float, float, float, int, float, SKColor)[ns];
            SKColor[] coats = [Colours.Rgb(200, 50, 50), Colours.Rgb(240, 180, 40), Colours.Rgb(50, 120, 200), Colours.Rgb(60, 160, 90)];
            for (int i = 0; i < ns; i++)
            {
                // Each skater has its own depth slot, with a random part below one slot, so
                // centres run from far to near in array order. With five skaters the first lies at
                // 0.30 to 0.36 and the last at 0.70 to 0.76. DrawLive follows that order, so those
                // with nearer centres are painted later.
                float fy = (float)(0.3 + 0.5 * (i + rng.Range(0, 0.6)) / ns);
                _skaters[i] = (vis.Left + vis.Width * (float)(0.25 + 0.5 * rng.Range(0, 1)), _hy + (_bankY - _hy) * fy, u * (float)rng.Range(0.1, 0.2), u * (float)rng.Range(0.02, 0.04) * (0.5f + fy),
                    rng.Sign(), (float)rng.Range(0, 1), coats[(i + v.Palette) % coats.Length]);
            }
            // All ovals go into one path and are filled in a single call, so overlaps do not build
            // up into denser spots of the translucent colour.
            var patches = new SKPath();
            for (int i = 0; i < 30; i++)
            {
                float fy = (float)rng.Range(0.04, 1);
                float cx = vis.Left + vis.Width * (float)rng.Range(0, 1), cy = _hy + (_bankY - _hy) * fy;
                float rw = u * (0.03f + 0.12f * fy) * (float)rng.Range(0.6, 1.4), rh = rw * (0.12f + 0.1f * fy);
                for (int k = 0; k < 3; k++) patches.AddOval(Kit.Centered(cx + rw * (float)rng.Range(-0.8, 0.8), cy + rh * (float)rng.Range(-0.5, 0.5), rw * (float)rng.Range(0.6, 1.2), rh * (float)rng.Range(0.8, 1.6)));
            }
            var trails = new SKPath();
            // Scratches the same ellipses that DrawSkater follows, so a change to the skating path
            // has to be made in both places.
            foreach (var sk in _skaters) trails.AddOval(new SKRect(sk.cx - sk.rx, sk.cy - sk.ry, sk.cx + sk.rx, sk.cy + sk.ry));
            var sidePines = new SKPath();
            // Works inward from each edge, 0.07u per tree, so the tall near pines frame the view
            // and leave its middle open.
            foreach (float side in new[] { 0f, 1f })
            {
                int np = rng.Int(2, 3);
                for (int i = 0; i < np; i++)
                {
                    float x = side == 0 ? vis.Left + u * (0.02f + 0.07f * i) : vis.Right - u * (0.02f + 0.07f * i);
                    float b0 = _bankY + h * (float)rng.Range(0.02, 0.05), ph = u * (float)rng.Range(0.2, 0.32), pw = ph * 0.3f;
                    for (int tier = 0; tier < 4; tier++)
                    {
                        // Tiers rise by 0.22 of the height but are 0.38 tall, so each overlaps the
                        // next; widths shrink from 100% to 40% of the lowest.
                        float ty = b0 - ph * tier * 0.22f, tw = pw * (1 - tier * 0.2f);
                        sidePines.MoveTo(x - tw, ty); sidePines.LineTo(x, ty - ph * 0.38f); sidePines.LineTo(x + tw, ty); sidePines.Close();
                    }
                }
            }
            // Paints from back to front, so the order of these calls decides what hides what.
            // Anything that depends on t belongs in DrawLive, since this picture is made once.
            Background = Kit.Bake(w, h, c =>
            {
                // The paths were laid out in view coordinates, so the bitmap canvas needs the
                // view's matrix before anything is drawn.
                c.SetMatrix(View.Matrix);
                // Reaches one unit below the horizon so that no seam shows where the ice begins.
                using (var sky = Kit.VGradient(vis.Top, _hy, top, mid, low)) c.DrawRect(new SKRect(vis.Left, vis.Top, vis.Right, _hy + 1), sky);
                // Comes before the moon and hills so that both cover it, and is dimmed to 0.6 when
                // it is not night.
                DrawMilkyWay(c, new Rng(v.Seed ^ 0x3117UL), v.Time == TimeOfDay.Night ? 1f : 0.6f);
                if (moon)
                {
                    using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(moonX, moonY), u * 0.16f, [Colours.Alpha(Colours.Rgb(200, 210, 255), 0.35), Colours.Alpha(Colours.Rgb(200, 210, 255), 0)], null, SKShaderTileMode.Clamp) };
                    c.DrawCircle(moonX, moonY, u * 0.16f, glow);
                    using var mp = Kit.Fill(Colours.Rgb(246, 244, 230));
                    c.DrawCircle(moonX, moonY, u * 0.035f, mp);
                    mp.Color = Colours.Rgb(220, 218, 206);
                    c.DrawCircle(moonX - u * 0.01f, moonY + u * 0.008f, u * 0.008f, mp);
                    c.DrawCircle(moonX + u * 0.012f, moonY - u * 0.01f, u * 0.005f, mp);
                }
                using (var p = Kit.Fill(Colours.Mix(mount, low, 0.45))) c.DrawPath(farHills, p);
                using (var p = Kit.Fill(mount)) c.DrawPath(mountains, p);
                using (var p = Kit.Fill(Colours.Mix(Colours.Rgb(220, 230, 250), mount, v.Time == TimeOfDay.Night ? 0.35 : 0.15))) c.DrawPath(caps, p);
                using (var p = Kit.Fill(Colours.Scale(mount, 0.45))) c.DrawPath(pines, p);
                DrawCabin(c);
                // Has to follow the pines and cabin, whose feet it trims at the horizon.
                using (var ice = Kit.VGradient(_hy, vis.Bottom, _iceStops)) c.DrawRect(new SKRect(vis.Left, _hy, vis.Right, vis.Bottom), ice);
                // A pale copy shifted down by 1.5 shows beneath the dark cracks drawn next and
                // gives them a lit lower edge.
                using (var p = Kit.Stroke(Colours.Alpha(Colours.Rgb(220, 240, 255), 0.35), Math.Max(1, u * 0.002f))) { c.Save(); c.Translate(0, 1.5f); c.DrawPath(cracks, p); c.Restore(); }
                using (var p = Kit.Stroke(Colours.Alpha(Colours.Rgb(20, 40, 80), 0.45), Math.Max(1, u * 0.003f))) c.DrawPath(cracks, p);
                using (var p = Kit.Fill(Colours.Alpha(Colours.Mix(iceFar, Colours.Rgb(240, 246, 255), 0.55), 0.75))) c.DrawPath(patches, p);
                using (var p = Kit.Stroke(Colours.Alpha(Colours.Rgb(235, 245, 255), 0.4), Math.Max(1, u * 0.003f))) c.DrawPath(trails, p);
                DrawIceCamp(c, new Rng(v.Seed ^ 0x1CE4UL), v.Time, Colours.Mix(snowLit, Colours.Rgb(255, 255, 255), 0.2), mount);
                using (var p = Kit.Fill(snowLit)) c.DrawPath(bank, p);
                using (var p = Kit.Stroke(Colours.Scale(mount, 0.8), Math.Max(1, u * 0.004f))) c.DrawPath(reeds, p);
                using (var p = Kit.Fill(Colours.Mix(snowLit, Colours.Rgb(255, 255, 255), 0.25))) c.DrawPath(bank2, p);
                using (var p = Kit.Fill(Colours.Scale(mount, 0.55))) c.DrawPath(sidePines, p);
                Kit.Patches(c, new Rng(v.Seed + 99), new SKRect(vis.Left, _hy, vis.Right, _bankY), u, SKColors.Black, 0.2f, 7);
                Kit.Patches(c, new Rng(v.Seed + 98), new SKRect(vis.Left, _hy, vis.Right, _bankY), u * 0.7f, SKColors.White, 0.12f, 5);
                // Uses the moon if there is one, otherwise a point on the horizon at the side
                // given by LightSide.
                Kit.LightWash(c, vis, new SKPoint(moon ? moonX : vis.Left + vis.Width * (v.Time == TimeOfDay.Sunset ? 0.8f : 0.2f), moon ? moonY : _hy),
                    moon ? Colours.Rgb(170, 190, 255) : Colours.Mix(low, Colours.Rgb(255, 255, 255), 0.3), 0.3f, 0.35f);
                // The veil is densest at the horizon and clear 0.08h above and below it. It is
                // baked, so live things such as the lit window and the skaters stay in front of
                // it.
                if (weather == Weather.Mist)
                    using (var mist = Kit.VGradient(_hy - h * 0.08f, _hy + h * 0.08f, Colours.Alpha(Colours.Rgb(170, 186, 216), 0), Colours.Alpha(Colours.Rgb(170, 186, 216), 0.6), Colours.Alpha(Colours.Rgb(170, 186, 216), 0)))
                        c.DrawRect(new SKRect(vis.Left, _hy - h * 0.08f, vis.Right, _hy + h * 0.08f), mist);
            });

            _legs = Kit.Stroke(Colours.Rgb(30, 30, 40), u * 0.006f);

            // Split into three groups so that each can have its own brightness while needing only
            // one draw call.
            _sparkles = new SKPoint[3][];
            for (int g = 0; g < 3; g++)
            {
                _sparkles[g] = new SKPoint[20];
                for (int i = 0; i < 20; i++) _sparkles[g][i] = new SKPoint(vis.Left + vis.Width * (float)rng.Range(0, 1), _hy + (_bankY - _hy) * (float)rng.Range(0.05, 1));
            }
            _sparklePaint = Kit.Stroke(Colours.Rgb(235, 245, 255), Math.Max(1.5f, u * 0.004f));
            _wisps = new (float, float, float, float)[16];
            for (int i = 0; i < _wisps.Length; i++)
                _wisps[i] = ((float)rng.Range(0, 1), _hy + (_bankY - _hy) * (float)rng.Range(0.1, 1), u * (float)rng.Range(0.06, 0.16), (float)rng.Range(0, 1));
            // Two points per wisp, because SKPointMode.Lines joins the points in pairs.
            _wispPts = new SKPoint[_wisps.Length * 2];
            _wispPaint = Kit.Stroke(Colours.Alpha(Colours.Rgb(240, 248, 255), 0.3), Math.Max(1, u * 0.005f));
            // _snow and _clouds stay null in weather that does not need them, and DrawLive skips
            // them then.
            if (weather == Weather.Snow)
                _snow = new Precipitation(rng, vis, Weather.Snow, 160, u * 0.011f, Colours.Alpha(Colours.Rgb(240, 244, 255), 0.85));
            if (weather is Weather.Cloudy or Weather.Snow)
                _clouds = new Clouds(rng, new SKRect(vis.Left, vis.Top + h * 0.03f, vis.Right, vis.Top + skyH * 0.3f), 4, u * 0.45f,
                    Colours.Rgb(60, 70, 100), Colours.Rgb(30, 36, 60), 0.6f);
        }

        /// <summary>
        /// Takes t as the position in the clip, with shapes placed afresh from it and no movement
        /// added up between frames. Rates are whole numbers per unit of t, so the clip can loop
        /// without a jump.
        /// </summary>
        protected override void DrawLive(SKCanvas c, double t)
        {
            _stars.Draw(c, t);
            _starsBig.Draw(c, t);
            _clouds?.Draw(c, t);
            // Goes from the highest curtain to the lowest, so the strongest one ends up in front.
            for (int i = _curtains.Length - 1; i >= 0; i--) DrawCurtain(c, t, _curtains[i], false);
            for (int g = 0; g < 3; g++)
            {
                // The groups are a third of a cycle apart. While Osc stays within -1 to 1, alpha
                // moves between 63 and 178, so no group vanishes completely.
                _sparklePaint.Color = _sparklePaint.Color.WithAlpha((byte)(255 * (0.25 + 0.45 * (0.5 + 0.5 * Kit.Osc(t, 2, g / 3.0)))));
                c.DrawPoints(SKPointMode.Points, _sparkles[g], _sparklePaint);
            }
            for (int i = 0; i < _curtains.Length; i++) DrawCurtain(c, t, _curtains[i], true);
            DrawWisps(c, t);
            DrawCabinLife(c, t);
            foreach (var s in _skaters) DrawSkater(c, t, s);
            _snow?.Draw(c, t);
        }

        /// <summary>
        /// Fills the three point rows for one curtain and passes them to Band. With reflect set,
        /// the same shape is flipped below the horizon, so the mirror image always moves with its
        /// curtain.
        /// </summary>
        private void DrawCurtain(SKCanvas c, double t, (float baseY, float height, float amp, float phase, int k, SKColor low, SKColor high, float alpha, float from, float to, float slope) cu, bool reflect)
        {
            // A curtain is a ribbon whose foot waves slowly and whose top edge follows the rays'
            // heights; drawn as two bands (bright foot, fainter top) in translucent solid colour.
            var vis = View.Cover;
            int n = _rays.Length;
            for (int i = 0; i < n; i++)
            {
                float f = i / (float)(n - 1);
                float x = vis.Left + vis.Width * f;
                // The two waves travel in opposite directions, so the foot ripples instead of
                // sliding sideways. Their weights add up to 1, which keeps the swing within amp.
                double wave = Math.Sin(Kit.Tau * (f * 1.3 + cu.phase + cu.k * t)) * 0.6 + Math.Sin(Kit.Tau * (f * 3.1 - cu.phase - 2 * t)) * 0.4;
                float y = cu.baseY + cu.amp * (float)wave + cu.slope * (f - 0.5f);
                // The index wraps round the table: a phase of 0.25 starts at entry 18 of 73.
                float ray = _rays[(i + (int)(cu.phase * n)) % n] * (0.7f + 0.3f * Kit.Osc(t, 3, f * 4 + cu.phase));
                // Lowers the curtain over the outer fifth on each side, to 35% of its height at
                // the very edge.
                float edge = Math.Min(1, Math.Min(f, 1 - f) * 5);
                // Is 0 outside from and to and climbs to 1 over 15% of the view width. The factor
                // span * (2 - span) below rounds that ramp off, a half becoming 0.75. In the sky a
                // zero height makes the three rows meet, so nothing shows there.
                float span = Math.Clamp(Math.Min(f - cu.from, cu.to - f) / 0.15f, 0, 1);
                float hgt = cu.height * (0.4f + 0.6f * ray) * (0.35f + 0.65f * edge) * span * (2 - span);
                float y1 = y - hgt * 0.35f, y2 = y - hgt;
                // Flips about the horizon and squashes to 30%: a point 100 above it lands about 30
                // below, plus a small shift for the foot and middle rows.
                if (reflect) { y = _hy + (_hy - y) * 0.3f + View.H * 0.01f; y1 = _hy + (_hy - y1) * 0.3f + View.H * 0.01f; y2 = _hy + (_hy - y2) * 0.3f; }
                _foot[i] = new SKPoint(x, y); _mid[i] = new SKPoint(x, y1); _top[i] = new SKPoint(x, y2);
            }
            float breathe = 0.85f + 0.15f * Kit.Osc(t, 1, cu.phase);
            float k = reflect ? 0.35f : 1f;
            if (reflect)
            {
                // the mirrored curtain on the ice is faint: one band from foot to top is enough
                Band(c, _foot, _top, Colours.Alpha(cu.low, 0.4 * cu.alpha * k * breathe));
                return;
            }
            Band(c, _foot, _mid, Colours.Alpha(cu.low, 0.55 * cu.alpha * k * breathe));
            Band(c, _mid, _top, Colours.Alpha(Colours.Mix(cu.low, cu.high, 0.6), 0.28 * cu.alpha * k * breathe));
        }

        /// <summary>
        /// Goes along a from left to right and back along b, so the outline does not cross itself.
        /// Both rows need the same direction and at least one point.
        /// </summary>
        private void Band(SKCanvas c, SKPoint[] a, SKPoint[] b, SKColor colour)
        {
            // Rewind empties the path but keeps its memory, which saves allocating for each band
            // of each frame.
            _path.Rewind();
            _path.MoveTo(a[0]);
            for (int i = 1; i < a.Length; i++) _path.LineTo(a[i]);
            for (int i = b.Length - 1; i >= 0; i--) _path.LineTo(b[i]);
            _path.Close();
            _band.Color = colour;
            c.DrawPath(_path, _band);
        }

        /// <summary>
        /// Draws only the parts that stand still, measured from the centre of the foot at _cabinX,
        /// _cabinY. The window and smoke are added by DrawCabinLife from the same numbers, so the
        /// two must be changed together.
        /// </summary>
        private void DrawCabin(SKCanvas c)
        {
            float s = _cabinS, x = _cabinX, y = _cabinY;
            using var wall = Kit.Fill(Colours.Rgb(110, 50, 40));
            using var roof = Kit.Fill(Colours.Rgb(230, 236, 250));
            c.DrawRect(x - s * 0.5f, y - s * 0.5f, s, s * 0.5f, wall);
            c.DrawRect(x + s * 0.25f, y - s * 1.0f, s * 0.1f, s * 0.25f, wall);
            using var tri = new SKPath();
            tri.MoveTo(x - s * 0.62f, y - s * 0.48f); tri.LineTo(x, y - s * 0.9f); tri.LineTo(x + s * 0.62f, y - s * 0.48f); tri.Close();
            c.DrawPath(tri, roof);
            using var door = Kit.Fill(Colours.Rgb(70, 30, 26));
            c.DrawRect(x + s * 0.12f, y - s * 0.32f, s * 0.16f, s * 0.32f, door);
        }

        /// <summary>
        /// The Milky Way: a soft band of pale light from one top corner down toward the far
        /// side of the sky, wider and brighter in places, a dark lane of dust along it.
        /// </summary>
        private void DrawMilkyWay(SKCanvas c, Rng r, float strength)
        {
            var vis = View.Cover;
            float skyH = _hy - vis.Top, u = View.U;
            bool fromLeft = r.Chance(0.5);
            var a = new SKPoint(fromLeft ? vis.Left : vis.Right, vis.Top + skyH * (float)r.Range(0.0, 0.1));
            var b = new SKPoint(fromLeft ? vis.Right : vis.Left, vis.Top + skyH * (float)r.Range(0.6, 0.8));
            // Atan2 gives radians, and RotateDegrees below needs degrees.
            float angle = (float)(Math.Atan2(b.Y - a.Y, b.X - a.X) * 180 / Math.PI);
            using var p = new SKPaint { IsAntialias = true };
            // Places one soft ellipse at fraction f of the line from a to b. The canvas is turned
            // first, so across moves it square to the band and len stretches it along the band.
            void Puff(float f, float across, float len, float wid, SKColor colour, float alpha)
            {
                float x = a.X + (b.X - a.X) * f, y = a.Y + (b.Y - a.Y) * f;
                c.Save();
                c.Translate(x, y);
                c.RotateDegrees(angle);
                c.Translate(0, across);
                // The gradient has radius 1 and is scaled by the matrix to the oval's size, so it
                // fades to nothing exactly at the rim.
                p.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1, [Colours.Alpha(colour, alpha), Colours.Alpha(colour, alpha * 0.5), Colours.Alpha(colour, 0)], [0, 0.5f, 1],
                    SKShaderTileMode.Clamp, SKMatrix.CreateScale(len, wid));
                c.DrawOval(0, 0, len, wid, p);
                p.Shader.Dispose();
                c.Restore();
            }
            var glow = Colours.Rgb(200, 210, 240);
            for (int i = 0; i < 12; i++)
            {
                // Each puff stays in its own twelfth of the band, so no large gaps open up. swell
                // grows from 0.6 at the ends to 1.3 in the middle and sets both width and
                // brightness.
                float f = (i + (float)r.Range(0, 1)) / 12, swell = 0.6f + 0.7f * (float)Math.Sin(Math.PI * f);
                Puff(f, u * (float)r.Range(-0.03, 0.03), u * (float)r.Range(0.18, 0.3), u * (float)r.Range(0.07, 0.12) * swell, glow, 0.16f * strength * swell);
            }
            for (int i = 0; i < 4; i++)
                Puff((float)r.Range(0.15, 0.85), u * (float)r.Range(-0.02, 0.02), u * 0.08f, u * 0.04f, Colours.Rgb(255, 244, 220), 0.22f * strength);
            // Dark puffs come last so that they cut into the glow, and their offsets have one
            // sign, which keeps the lane to one side of the centre line.
            for (int i = 0; i < 7; i++)
                Puff((i + (float)r.Range(0, 1)) / 7, u * (float)r.Range(0.0, 0.025), u * (float)r.Range(0.08, 0.16), u * (float)r.Range(0.012, 0.025), Colours.Rgb(6, 10, 28), 0.5f);
        }

        /// <summary>
        /// Ice-fishing huts of different colours and sizes (nearer ones larger) spread over the
        /// ice, windows lit out of the daylight, and low snowdrifts with blue shadows between them.
        /// </summary>
        private void DrawIceCamp(SKCanvas c, Rng r, TimeOfDay time, SKColor snow, SKColor shade)
        {
            var vis = View.Cover;
            float u = View.U, depth = _bankY - _hy;
            using var p = Kit.Fill(snow);
            int drifts = r.Int(3, 5);
            for (int i = 0; i < drifts; i++)
            {
                // x is drawn within the drift's own slot, so the drifts spread across the lake:
                // the second of four lies between 25% and 50% of the width.
                float fy = (float)r.Range(0.2, 0.9), x = vis.Left + vis.Width * (float)((i + r.Range(0, 1)) / drifts), y = _hy + depth * fy;
                float rx = u * (0.06f + 0.16f * fy) * (float)r.Range(0.7, 1.3), ry = rx * 0.16f;
                // The shadow is painted first and shifted right and down, so the white drift
                // leaves only its rim showing.
                p.Color = Colours.Alpha(Colours.Scale(shade, 0.8), 0.5);
                c.DrawOval(x + rx * 0.15f, y + ry * 0.5f, rx, ry * 0.8f, p);
                p.Color = snow;
                c.DrawOval(x, y, rx, ry, p);
                c.DrawOval(x - rx * 0.35f, y - ry * 0.4f, rx * 0.5f, ry * 0.9f, p);
            }
            SKColor[] walls = [Colours.Rgb(190, 60, 50), Colours.Rgb(230, 170, 50), Colours.Rgb(70, 130, 90), Colours.Rgb(60, 100, 170)];
            // Colours are taken in turn from a random start. With fewer huts than colours, no two
            // huts share one.
            int huts = r.Int(2, 3), first = r.Int(0, walls.Length - 1);
            bool lit = time != TimeOfDay.Noon;
            for (int i = 0; i < huts; i++)
            {
                float fy = (float)r.Range(0.1, 0.55), x = vis.Left + vis.Width * (float)((i + r.Range(0.15, 0.85)) / huts), y = _hy + depth * fy;
                float s = u * (0.05f + 0.07f * fy) * (float)r.Range(0.85, 1.2);
                var wall = Colours.Mix(walls[(first + i) % walls.Length], shade, 0.35);
                p.Color = Colours.Alpha(Colours.Rgb(10, 20, 50), 0.35);
                c.DrawOval(x + s * 0.3f, y, s * 0.75f, s * 0.12f, p);
                // A faint block of wall colour below the foot stands for the hut's reflection in
                // the ice.
                p.Color = Colours.Alpha(wall, 0.3);
                c.DrawRect(x - s * 0.4f, y, s * 0.8f, s * 0.5f, p);
                p.Color = wall;
                c.DrawRect(x - s * 0.4f, y - s * 0.6f, s * 0.8f, s * 0.6f, p);
                _path.Rewind();
                _path.MoveTo(x - s * 0.5f, y - s * 0.58f); _path.LineTo(x, y - s * 0.95f); _path.LineTo(x + s * 0.5f, y - s * 0.58f); _path.Close();
                p.Color = snow;
                c.DrawPath(_path, p);
                p.Color = Colours.Scale(wall, 0.55);
                c.DrawRect(x + s * 0.08f, y - s * 0.4f, s * 0.2f, s * 0.4f, p);
                p.Color = lit ? Colours.Rgb(255, 200, 110) : Colours.Mix(wall, Colours.Rgb(200, 220, 240), 0.5);
                c.DrawRect(x - s * 0.3f, y - s * 0.42f, s * 0.24f, s * 0.18f, p);
                // This glow is baked and steady, unlike the cabin's, which DrawCabinLife redraws
                // with a flicker.
                if (lit)
                    _glow.Draw(c, x - s * 0.18f, y - s * 0.33f, s * 0.5f, Colours.Rgb(255, 190, 90), 0.35f);
            }
        }

        private void DrawCabinLife(SKCanvas c, double t)
        {
            float s = _cabinS, x = _cabinX, y = _cabinY;
            float glow = 0.85f + 0.15f * Kit.Osc(t, 3);
            _glow.Draw(c, x - s * 0.15f, y - s * 0.27f, s * 0.4f, Colours.Rgb(255, 190, 90), 0.45f * glow);
            c.DrawRect(x - s * 0.26f, y - s * 0.36f, s * 0.22f, s * 0.18f, _window);
            // Five puffs share one path, a fifth of a cycle apart, and each climbs it twice per
            // unit of t. The start point follows the chimney in DrawCabin.
            for (int i = 0; i < 5; i++)
            {
                double ph = Kit.Frac(t * 2 + i / 5.0);
                float py = y - s * 1.05f - (float)ph * s * 2.2f;
                float pxs = x + s * 0.3f + (float)ph * s * 0.6f + s * 0.1f * Kit.Osc(ph, 1);
                // Fades in over the first sixth of the climb and out toward the top. It is zero at
                // both ends, which hides the jump when a puff starts again.
                _smoke.Color = Colours.Alpha(Colours.Rgb(200, 206, 224), 0.45 * (1 - ph) * Math.Min(1, ph * 6));
                c.DrawCircle(pxs, py, s * (0.1f + 0.3f * (float)ph), _smoke);
            }
        }

        private void DrawWisps(SKCanvas c, double t)
        {
            var vis = View.Cover;
            for (int i = 0; i < _wisps.Length; i++)
            {
                var wp = _wisps[i];
                double f = Kit.Lap(t, 1, wp.x);
                // At fraction 0 the line's right end just touches the left edge, and at 1 the line
                // has passed the right edge, so it wraps round out of sight.
                float x = vis.Left - wp.len + (float)f * (vis.Width + wp.len * 2);
                float y = wp.y + wp.len * 0.05f * Kit.Osc(t, 3, wp.phase);
                _wispPts[i * 2] = new SKPoint(x, y);
                _wispPts[i * 2 + 1] = new SKPoint(x + wp.len, y - wp.len * 0.03f);
            }
            c.DrawPoints(SKPointMode.Lines, _wispPts, _wispPaint);
        }

        private void DrawSkater(SKCanvas c, double t, (float cx, float cy, float rx, float ry, int laps, float phase, SKColor coat) s)
        {
            // laps is 1 or -1, so a skater is back at the start when t has moved on by 1.
            double a = Kit.Tau * (s.phase + s.laps * t);
            float x = s.cx + s.rx * (float)Math.Cos(a), y = s.cy + s.ry * (float)Math.Sin(a);
            // Scales the figure from 0.6 at the far shore to 1 at the bank, using its present y,
            // so a skater grows while coming closer.
            float depth = 0.6f + 0.4f * (y - _hy) / (_bankY - _hy);
            float hgt = View.U * 0.1f * depth;
            // -sin(a) * laps has the sign of the sideways speed, so the body tips toward the
            // direction of travel, by at most 12% of its height, and stands upright at the ends of
            // the ellipse.
            float lean = (float)(-Math.Sin(a) * s.laps) * hgt * 0.12f;
            float stride = Kit.Osc(t, 8, s.phase);
            c.DrawOval(x + hgt * 0.15f, y, hgt * 0.3f, hgt * 0.06f, _shadow);
            _legs.StrokeWidth = hgt * 0.09f;
            // The feet move in mirror image. While stride runs from -1 to 1, the gap between them
            // closes from 0.40 to 0.08 of the height.
            c.DrawLine(x, y - hgt * 0.45f, x - hgt * 0.12f + stride * hgt * 0.08f, y, _legs);
            c.DrawLine(x, y - hgt * 0.45f, x + hgt * 0.12f - stride * hgt * 0.08f, y, _legs);
            _path.Rewind();
            _path.MoveTo(x - hgt * 0.14f, y - hgt * 0.42f); _path.LineTo(x + hgt * 0.14f, y - hgt * 0.42f);
            _path.LineTo(x + hgt * 0.1f + lean, y - hgt * 0.82f); _path.LineTo(x - hgt * 0.1f + lean, y - hgt * 0.82f); _path.Close();
            // One paint serves coat, head and hat, so its colour must be set before each of the
            // three draws. The hat comes last to cover the top of the head.
            _body.Color = s.coat;
            c.DrawPath(_path, _body);
            _body.Color = Colours.Rgb(240, 220, 200);
            c.DrawCircle(x + lean * 1.2f, y - hgt * 0.92f, hgt * 0.1f, _body);
            _body.Color = Colours.Scale(s.coat, 0.7);
            c.DrawCircle(x + lean * 1.2f, y - hgt * 0.97f, hgt * 0.08f, _body);
        }
    }
}
