/*
 * Paints an undersea scene for a given time t: the Instance constructor fixes the reef kind, the
 * colours and the place and phase of everything that moves, and Draw adds the motion over the
 * still picture from Backdrop. Backdrop works from the far water to the near corals, and calls
 * ReefWall or Wreck for those two kinds; kelp differs only in the weed chosen by the constructor,
 * and a garden has no extras. The path P and the paint Stroke are shared by the drawing code, so
 * each shape resets the path and sets the colour and width it needs before drawing. R is read in
 * sequence, so an added draw changes the later choices.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>
/// Coral reef under water: light shafts, corals and swaying weed on the sand, fish swimming past,
/// bubbles, a turtle. Under water a season hardly shows, so the season and the time of day
/// together pick the kind of reef (<see cref="Reef"/>): a coral garden, a kelp forest, a reef
/// wall on one side, an old wreck on open sand; siblings of one kind differ in their light.
/// </summary>
internal sealed class CoralReef : SceneFamily
{
    public override string Name => "coral-reef";
    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather). 4: four kinds of reef (coral garden, kelp, reef wall, wreck) by season and time of day.</summary>
    public override int Version => 4;
    public override string Title(SceneVariant v) => v.Time == TimeOfDay.Night ? "Coral reef by moonlight" : "Coral reef with tropical fish";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>The kinds of reef a clip shows.</summary>
    private enum Reef { Garden, Kelp, Wall, Wreck }

    private sealed class Instance : Scene
    {
        /// <summary>
        /// The y where the sand begins. In landscape it is 0.5 H up to zoom 0.85, 0.61 H at 1.05
        /// and 0.72 H from 1.25 on.
        /// </summary>
        private readonly float _floor;
        private readonly SKShader _waterSh, _sandSh;
        private readonly (float X, float W, float Phase)[] _shafts;
        /// <summary>
        /// Y is the root and H the height above it. Kind 1 gets a second, shorter stem in Draw.
        /// </summary>
        private readonly (float X, float Y, float H, float Phase, SKColor C, int Kind)[] _weeds;
        /// <summary>
        /// The sign of Laps is the swimming direction. Kind 0 has an oval body, the other a
        /// diamond.
        /// </summary>
        private readonly (float Y, float Size, int Laps, float Phase, SKColor Body, SKColor Stripe, int Kind)[] _fish;
        private readonly (float X, float Size, int Laps, float Phase)[] _bubbles;
        /// <summary>
        /// Kept sorted by Y, and Backdrop paints in that order. Kind selects the shape there.
        /// </summary>
        private readonly (float X, float Y, float Size, SKColor C, int Kind)[] _corals;
        private readonly float _turtleY, _turtlePh;
        private readonly int _turtleLaps;
        private readonly SKColor _deep, _shallow;
        private readonly SKPath _rocks;
        private readonly Reef _reef;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            // The sea floor's height comes from the zoom, so sibling reefs are seen from higher
            // over the sand or from lower down in open water.
            _floor = H * ((Portrait ? 0.56f : 0.5f) + 0.22f * (float)Math.Clamp((Zoom - 0.85) / 0.4, 0, 1));
            float z = Zoom;
            var (top, deep) = V.Palette switch
            {
                0 => (0x3ac0d8u, 0x0a3a6au),
                1 => (0x4ad0c0u, 0x0a4a5au),
                2 => (0x5ab0e8u, 0x102a6au),
                _ => (0x40c8b0u, 0x083a4au),
            };
            // Dims the whole scene by time of day, but living things less than the water so that
            // they still stand out: at night, with 0.45, corals keep 0.78 of their colour, fish
            // about 0.75 and weed about 0.73.
            float bright = V.Time switch { TimeOfDay.Noon => 1f, TimeOfDay.Night => 0.45f, _ => 0.8f };
            // Both water colours must be set before the shaders below, which are built from them.
            // At noon the glow's share is 0, otherwise a quarter.
            _shallow = Colours.Scale(Colours.Mix(Colours.Rgb(top), L.Glow, V.Time == TimeOfDay.Noon ? 0 : 0.25), bright);
            _deep = Colours.Scale(Colours.Rgb(deep), bright);
            _waterSh = Own(Kit.Vertical(0, H, _shallow, Colours.Mix(_shallow, _deep, 0.6), _deep));
            _sandSh = Own(Kit.Vertical(_floor, H, Colours.Scale(Colours.Mix(Colours.Rgb(0xe0d0a0), _shallow, 0.25), bright), Colours.Scale(Colours.Mix(Colours.Rgb(0xb09870), _deep, 0.3), bright)));
            // More than the place of the sun's glow: it also decides which flank of each pinnacle
            // is lit and on which side the reef wall or the wreck goes.
            LightX = W * (float)R.Range(0.2, 0.8);
            // Shafts may start up to a tenth of the width outside the frame, so light can slant in
            // from the sides.
            _shafts = new (float, float, float)[R.Int(4, 7)];
            for (int i = 0; i < _shafts.Length; i++)
                _shafts[i] = (W * (float)R.Range(-0.1, 1.1), S * (float)R.Range(0.05, 0.14), (float)R.Range(0, 1));
            // Rocks the corals grow on.
            _rocks = Own(new SKPath());
            int nr = R.Int(3, 5);
            for (int i = 0; i < nr; i++)
            {
                // Each rock gets its own slice of the width, which stops them from bunching up:
                // with four rocks, the second lies between 0.3 W and 0.45 W.
                float x = W * (i + (float)R.Range(0.2, 0.8)) / nr, rw = S * (float)R.Range(0.12, 0.22) * z, rh = S * (float)R.Range(0.08, 0.16) * z;
                _rocks.AddOval(new SKRect(x - rw, _floor - rh * 0.6f, x + rw, _floor + rh));
            }
            var coralCols = new[] { 0xff7a6au, 0xf0a040u, 0xd060a0u, 0xffd060u, 0x9a6ad0u, 0xff9ab0u, 0x60d0a0u };
            // One part grows with the frame's width and one with the area of sand, so a deeper
            // floor isn't left bare. W = 1600, H = S = 900 and a floor at 450 give 17.8 + 19.6,
            // cut to 37.
            _corals = new (float, float, float, SKColor, int)[(int)(W / S * 10 + W * (H - _floor) / (S * S) * 22)];
            for (int i = 0; i < _corals.Length; i++)
            {
                float x = (float)R.Range(0, W);
                // The range starts slightly below zero, so a few corals stand just above the sand
                // line.
                float y = _floor + (float)R.Range(-0.04, 1) * (H - _floor);
                _corals[i] = (x, y, S * (float)R.Range(0.04, 0.1) * z, Colours.Scale(Colours.Rgb(coralCols[R.Int(0, coralCols.Length - 1)]), 0.6 + 0.4 * bright), R.Int(0, 3));
            }
            // Corals lower in the frame are nearer, so they must be painted later to overlap those
            // behind.
            Array.Sort(_corals, (a, b) => a.Y.CompareTo(b.Y));
            // Season and time are added by their enum numbers and wrapped at 4, so a sum of 5
            // gives Kelp. Reordering any of the three enums changes which reef a clip shows, and a
            // new Reef member needs a larger divisor. The weed below depends on this value.
            _reef = (Reef)(((int)V.Season + (int)V.Time) % 4);
            // In a kelp forest the weed stands three times as thick and rises half way up the
            // water, olive and brown.
            bool kelp = _reef == Reef.Kelp;
            // With W / S = 1.78 this gives 106 weeds for kelp and 39 otherwise. Since each weed
            // takes numbers from R, kelp also changes the fish, bubbles and turtle that follow.
            _weeds = new (float, float, float, float, SKColor, int)[(int)(W / S * (kelp ? 60 : 22))];
            for (int i = 0; i < _weeds.Length; i++)
                _weeds[i] = ((float)R.Range(0, W), _floor + (float)R.Range(0, 0.9) * (H - _floor), S * (float)(kelp ? R.Range(0.3, 0.95) : R.Range(0.1, 0.3)) * z, (float)R.Range(0, 1),
                    Colours.Scale(Colours.Rgb(kelp ? (R.Chance(0.6) ? 0x6a7a2au : 0x8a6a2au) : R.Chance(0.6) ? 0x3aa060u : 0x7ab040u), 0.5 + 0.5 * bright), R.Int(0, 1));
            // Body and stripe colours are paired, so one draw picks both and they suit each other.
            var fishCols = new[] { (0xff8a20u, 0xffffffu), (0xffd820u, 0x3050d0u), (0x40a0ffu, 0xffe040u), (0xff5080u, 0xffe0f0u), (0x30d0c0u, 0x104060u), (0xc060ffu, 0xffd0ffu) };
            _fish = new (float, float, int, float, SKColor, SKColor, int)[R.Int(9, 14)];
            for (int i = 0; i < _fish.Length; i++)
            {
                var (b, st) = fishCols[R.Int(0, fishCols.Length - 1)];
                _fish[i] = (H * (float)R.Range(0.08, 0.85), S * (float)R.Range(0.03, 0.075) * z, R.Chance(0.5) ? 1 : -1, (float)R.Range(0, 1),
                    Colours.Scale(Colours.Rgb(b), 0.55 + 0.45 * bright), Colours.Scale(Colours.Rgb(st), 0.55 + 0.45 * bright), R.Int(0, 1));
            }
            // W / S = 1.78 gives 42 bubbles. One or two laps each makes some rise twice as fast as
            // others.
            _bubbles = new (float, float, int, float)[(int)(W / S * 24)];
            for (int i = 0; i < _bubbles.Length; i++)
                _bubbles[i] = ((float)R.Range(0, W), S * (float)R.Range(0.004, 0.012), R.Int(1, 2), (float)R.Range(0, 1));
            _turtleY = H * (float)R.Range(0.2, 0.45);
            _turtlePh = (float)R.Range(0, 1);
            _turtleLaps = R.Chance(0.5) ? 1 : -1;
        }

        /// <summary>
        /// The order matters, as later shapes cover earlier ones: the sand hides the feet of the
        /// pinnacles and the far ridge, and the corals stand in front of rocks, wall and wreck.
        /// </summary>
        protected override void Backdrop(SKCanvas c)
        {
            Rect(c, 0, 0, W, H, _waterSh);
            // Rippled surface far above.
            for (int i = 0; i < 6; i++)
            {
                // Every second row is shifted by half the spacing, so the ovals interlock, and the
                // opacity falls from 0.4 in the first row to 0.1 in the sixth.
                float y = S * 0.012f * i;
                for (float x = (i % 2) * S * 0.04f; x < W; x += S * 0.08f)
                    Oval(c, x, y, S * 0.035f, S * 0.006f, Colours.Alpha(Colours.Mix(_shallow, SKColors.White, 0.5), 0.4 - 0.06 * i));
            }
            // The sun's glow through the surface, over the light side.
            Soft(c, LightX, 0, S * 0.7f, S * 0.45f, Colours.Mix(_shallow, SKColors.White, 0.5).WithAlpha((byte)(V.Time == TimeOfDay.Night ? 50 : 110)));
            // Rock pinnacles fading into the blue, of different heights and distances.
            var pr = new Rng(V.Seed ^ 0x9177);
            // W / S = 1.78 gives 2 + 2 = 4 pinnacles, and there are at least two at any width. The
            // generator pr then carries on into the sand patches and the wall or wreck, so the
            // draws here affect those too.
            int np = 2 + (int)(W / S * 1.5f);
            for (int i = 0; i < np; i++)
            {
                // One pinnacle per slice of the width, between 20 and 60 percent of the height of
                // open water.
                float px = W * (float)((i + pr.Range(0.1, 0.9)) / np), ph = (_floor - S * 0.05f) * (float)pr.Range(0.2, 0.6), pw = S * (float)pr.Range(0.08, 0.2);
                // A larger haze moves the rock further towards the water colour, which makes it
                // look more distant.
                float haze = (float)pr.Range(0.45, 0.8);
                P.Reset();
                P.MoveTo(px - pw, _floor);
                P.CubicTo(px - pw * 0.8f, _floor - ph * 0.5f, px - pw * (float)pr.Range(0.2, 0.6), _floor - ph * 0.9f, px - pw * 0.1f, _floor - ph);
                P.CubicTo(px + pw * 0.3f, _floor - ph * 1.05f, px + pw * (float)pr.Range(0.4, 0.8), _floor - ph * 0.6f, px + pw * 1.1f, _floor);
                P.Close();
                FillPath(c, P, Colours.Mix(Colours.Mix(Colours.Rgb(0x4a5a60), _deep, 0.4), Colours.Mix(_shallow, _deep, 0.5), haze));
                // Lit on the light's side.
                Soft(c, px + (LightX < px ? -pw * 0.4f : pw * 0.4f), _floor - ph * 0.6f, pw * 0.45f, ph * 0.4f, Colours.Mix(_shallow, SKColors.White, 0.3).WithAlpha(60));
            }
            // Distant reef silhouettes.
            var far = Ridge(-W * 0.1f, W * 1.1f, _floor - S * 0.06f, S * 0.05f, _floor + S * 0.05f, 5);
            FillPath(c, far, Colours.Alpha(Colours.Mix(_deep, _shallow, 0.4), 0.8));
            P.Reset();
            P.MoveTo(0, H);
            P.LineTo(0, _floor);
            // Eleven points on a sine give the sand an edge that wanders by up to 0.015 S around
            // _floor; the seed shifts the wave.
            for (int i = 0; i <= 10; i++)
                P.LineTo(W * i / 10f, _floor + S * 0.015f * (float)Math.Sin(i * 1.3 + V.Seed % 5));
            P.LineTo(W, H);
            P.Close();
            FillPath(c, P, _sandSh);
            // Sand ripples.
            Stroke.StrokeWidth = Math.Max(1, S * 0.003f);
            Stroke.Color = Colours.Alpha(Colours.Scale(Colours.Rgb(0x806040), 0.8), 0.3);
            // Each line is a chain of small arcs 0.04 S wide. A quadratic curve reaches half the
            // height of its control point, so the crests are 0.004 S high.
            for (float y = _floor + S * 0.04f; y < H; y += S * 0.035f)
            {
                P.Reset();
                P.MoveTo(0, y);
                for (float x = 0; x < W; x += S * 0.04f)
                    P.QuadTo(x + S * 0.02f, y - S * 0.008f, x + S * 0.04f, y);
                c.DrawPath(P, Stroke);
            }
            // Patches of paler sand and dark sea grass over the floor.
            int patches = (int)(W * (H - _floor) / (S * S) * 10) + 2;
            for (int i = 0; i < patches; i++)
            {
                // The patches are drawn much wider than high, as the floor is seen at a slant.
                float x = (float)pr.Range(0, W), y = _floor + (float)pr.Range(0.1, 1) * (H - _floor), r = S * (float)pr.Range(0.06, 0.16);
                var col = pr.Chance(0.5) ? Colours.Mix(Colours.Rgb(0xf4ead0), _shallow, 0.2).WithAlpha(110) : Colours.Mix(Colours.Rgb(0x2a5030), _deep, 0.3).WithAlpha(140);
                Soft(c, x, y, r * 1.6f, r * 0.6f, col);
            }
            FillPath(c, _rocks, Colours.Mix(Colours.Rgb(0x6a6060), _deep, 0.45));
            if (_reef == Reef.Wall)
                ReefWall(c, pr);
            else if (_reef == Reef.Wreck)
                Wreck(c, pr);
            // Starfish and shells on the sand.
            var sr = new Rng(V.Seed ^ 0x57A);
            // These draws come from sr because wall, wreck and the other reefs use up different
            // amounts of pr; the starfish thus stay independent of the reef kind. The same frame
            // as above, with 0.89 S squared of sand, gets 12.
            int ns = (int)(W * (H - _floor) / (S * S) * 14);
            for (int i = 0; i < ns; i++)
            {
                float x = (float)sr.Range(0, W), y = _floor + (float)sr.Range(0.1, 1) * (H - _floor), r = S * (float)sr.Range(0.012, 0.03);
                var col = Colours.Mix(Colours.Rgb(sr.Chance(0.5) ? 0xff7040u : 0xf0c060u), _deep, 0.3);
                P.Reset();
                for (int k = 0; k < 10; k++)
                {
                    // Ten points 36 degrees apart, alternating between r and 0.4 r, make five
                    // arms. The jitter of up to 0.3 radians, about 17 degrees, is less than one
                    // step, so the points keep their order and the outline doesn't cross itself.
                    double a = k * Math.PI / 5 + sr.Range(0, 0.3);
                    float rr = k % 2 == 0 ? r : r * 0.4f;
                    if (k == 0) P.MoveTo(x + rr * (float)Math.Cos(a), y + rr * 0.6f * (float)Math.Sin(a));
                    else P.LineTo(x + rr * (float)Math.Cos(a), y + rr * 0.6f * (float)Math.Sin(a));
                }
                P.Close();
                FillPath(c, P, col);
            }
            foreach (var (x, y, size, col, kind) in _corals)
            {
                switch (kind)
                {
                    case 0: // branching coral
                        Stroke.Color = col;
                        Stroke.StrokeWidth = Math.Max(1.5f, size * 0.14f);
                        // Starts straight up, since y grows downwards and -90 degrees points to
                        // the top. Branch draws with the Stroke colour and width set just above.
                        Branch(c, x, y, -90, size, 3);
                        break;
                    case 1: // brain coral
                        Oval(c, x, y - size * 0.3f, size * 0.6f, size * 0.4f, col);
                        Stroke.Color = Colours.Scale(col, 0.7);
                        Stroke.StrokeWidth = Math.Max(1, size * 0.05f);
                        // Three nested arcs, each narrower and lower than the one before. The
                        // sweep from 200 to 340 degrees passes 270, the top of the oval, so the
                        // grooves follow the dome.
                        for (int k = 0; k < 3; k++)
                            c.DrawArc(new SKRect(x - size * (0.5f - 0.12f * k), y - size * (0.65f - 0.08f * k), x + size * (0.5f - 0.12f * k), y + size * 0.05f), 200, 140, false, Stroke);
                        break;
                    case 2: // fan coral
                        P.Reset();
                        P.MoveTo(x, y);
                        P.QuadTo(x - size * 0.9f, y - size * 0.6f, x - size * 0.4f, y - size * 1.2f);
                        P.QuadTo(x, y - size * 1.4f, x + size * 0.4f, y - size * 1.2f);
                        P.QuadTo(x + size * 0.9f, y - size * 0.6f, x, y);
                        FillPath(c, P, col.WithAlpha(220));
                        Stroke.Color = Colours.Scale(col, 0.7);
                        Stroke.StrokeWidth = Math.Max(1, size * 0.03f);
                        for (int k = -2; k <= 2; k++)
                            c.DrawLine(x, y, x + k * size * 0.2f, y - size * 1.2f, Stroke);
                        break;
                    default: // tube sponges
                        for (int k = 0; k < 3; k++)
                        {
                            // The remainder applies to 0.3 * k and not to k alone, so the three
                            // tubes are 0.6, 0.9 and 1.2 sizes high, rising from left to right.
                            float tx = x + (k - 1) * size * 0.3f, th = size * (0.6f + 0.3f * k % 2);
                            Rect(c, tx - size * 0.11f, y - th, tx + size * 0.11f, y, col);
                            Oval(c, tx, y - th, size * 0.11f, size * 0.04f, Colours.Scale(col, 0.6));
                        }
                        break;
                }
            }
        }

        /// <summary>
        /// A reef wall: a cliff of rock rising from the sand almost to the
        /// surface on the side away from the light, its face stepped with ledges and dotted
        /// with corals and sponges.
        /// </summary>
        private void ReefWall(SKCanvas c, Rng pr)
        {
            bool right = LightX < W / 2;
            float w = W * (float)pr.Range(0.28, 0.4), top = H * (float)pr.Range(0.1, 0.22);
            // edge is the wall's inner side and dir points from it into open water, so adding dir
            // * something bulges outwards and subtracting it goes back into the rock. This lets
            // the code below serve both sides.
            float x0 = right ? W - w : 0, x1 = right ? W : w, edge = right ? x0 : x1, dir = right ? -1 : 1;
            P.Reset();
            P.MoveTo(right ? W : 0, top - S * 0.05f);
            int steps = 7;
            for (int i = 0; i <= steps; i++)
            {
                float y = top + (_floor + S * 0.04f - top) * i / steps;
                // Even steps bulge by up to 0.18 of the wall's width and odd ones by 0.4 of that,
                // which gives the stepped face: for a wall 500 wide, up to 90 against up to 36.
                float bulge = dir * w * (float)pr.Range(0.0, 0.18) * (i % 2 == 0 ? 1 : 0.4f);
                P.LineTo(edge + bulge, y);
            }
            P.LineTo(right ? W : 0, _floor + S * 0.04f);
            P.Close();
            var rock = Colours.Mix(Colours.Rgb(0x5a5048), _deep, 0.4);
            FillPath(c, P, rock);
            // Ledges catching the light, and the corals on them.
            var colours = new[] { 0xff7a6au, 0xf0a040u, 0xd060a0u, 0xffd060u, 0x9a6ad0u };
            for (int i = 0; i < 5; i++)
            {
                // Ledges sit at the middle of five equal bands between top and floor, so the first
                // is a tenth of the way down.
                float y = top + (_floor - top) * (i + 0.5f) / 5f;
                float lx = edge - dir * w * (float)pr.Range(0.15, 0.6);
                Soft(c, lx, y, w * 0.3f, S * 0.02f, Colours.Mix(_shallow, SKColors.White, 0.35).WithAlpha(90));
                int n = pr.Int(2, 4);
                for (int k = 0; k < n; k++)
                {
                    float cx = lx + (float)pr.Range(-0.25, 0.25) * w, r = S * (float)pr.Range(0.015, 0.035);
                    Oval(c, cx, y - r * 0.4f, r, r * 0.7f, Colours.Mix(Colours.Rgb(colours[pr.Int(0, colours.Length - 1)]), _deep, 0.35));
                }
            }
            // Painted last, so the shade also falls on the ledges and their corals and gives the
            // wall depth.
            Soft(c, edge - dir * w * 0.5f, (top + _floor) / 2, w * 0.4f, (_floor - top) * 0.5f, SKColors.Black.WithAlpha(50));
        }

        /// <summary>An old wreck on the sand: a tilted hull, its broken mast and ribs, half sunk in the floor.</summary>
        private void Wreck(SKCanvas c, Rng pr)
        {
            // The wreck lies in the half away from the light. Either branch takes one number from
            // pr.
            float cx = W * (LightX < W / 2 ? (float)pr.Range(0.55, 0.75) : (float)pr.Range(0.25, 0.45));
            // The hull is limited by both measures so that it fits a narrow frame. Its pivot lies
            // 22 percent down the sand, with most of the hull above that point.
            float len = Math.Min(W * 0.8f, S * 0.85f), hh = len * 0.26f, y = _floor + (H - _floor) * 0.22f;
            var wood = Colours.Mix(Colours.Rgb(0x7a5436), _deep, 0.3);
            c.Save();
            // Tilts hull, ribs and mast together about one point; Save and Restore keep the tilt
            // from everything drawn afterwards.
            c.RotateDegrees((float)pr.Range(-9, 9), cx, y);
            P.Reset();
            P.MoveTo(cx - len / 2, y - hh);
            P.LineTo(cx + len / 2, y - hh * 1.2f);
            P.QuadTo(cx + len * 0.42f, y + hh * 0.3f, cx + len * 0.25f, y + hh * 0.4f);
            P.LineTo(cx - len * 0.35f, y + hh * 0.4f);
            P.QuadTo(cx - len * 0.48f, y, cx - len / 2, y - hh);
            P.Close();
            FillPath(c, P, wood);
            Stroke.Color = Colours.Scale(wood, 1.35);
            Stroke.StrokeWidth = Math.Max(1, S * 0.006f);
            // Six ribs at the sevenths of the length, leaving out the two ends, where the hull
            // curves or slants.
            for (int k = 1; k < 7; k++)
            {
                float x = cx - len / 2 + len * k / 7f;
                c.DrawLine(x, y - hh * 1.05f, x + len * 0.02f, y + hh * 0.35f, Stroke);
            }
            Stroke.StrokeWidth = Math.Max(2, S * 0.012f);
            c.DrawLine(cx - len * 0.05f, y - hh, cx + len * 0.08f, y - hh * 3.2f, Stroke);
            c.DrawLine(cx + len * 0.02f, y - hh * 2.4f, cx + len * 0.2f, y - hh * 2.2f, Stroke);
            // Must come before the drifted sand, which lies level and covers the bottom of the
            // hull.
            c.Restore();
            // Sand drifted against its far side.
            Soft(c, cx, y + hh * 0.45f, len * 0.6f, hh * 0.35f, Colours.Mix(Colours.Rgb(0xe0d0a0), _shallow, 0.3).WithAlpha(160));
        }

        /// <summary>
        /// Draws one segment half of len long, then calls itself for two shorter ones at its tip,
        /// turned by unequal angles so the coral looks uneven. Depth 3 draws 1 + 2 + 4 + 8 = 15
        /// lines, and each extra level about doubles that. For len 100 the first segment is 50 long
        /// and its children 37.5 and 35. The caller must set Stroke first.
        /// </summary>
        private void Branch(SKCanvas c, float x, float y, float angle, float len, int depth)
        {
            float rad = angle * MathF.PI / 180;
            float x2 = x + MathF.Cos(rad) * len * 0.5f, y2 = y + MathF.Sin(rad) * len * 0.5f;
            c.DrawLine(x, y, x2, y2, Stroke);
            if (depth == 0)
                return;
            Branch(c, x2, y2, angle - 28, len * 0.75f, depth - 1);
            Branch(c, x2, y2, angle + 24, len * 0.7f, depth - 1);
        }

        /// <summary>
        /// Draws one fish centred on x, y. Every offset along its length is multiplied by dir,
        /// which must be 1 or -1, so the same numbers serve both directions.
        /// </summary>
        private void Fish(SKCanvas c, float x, float y, float s, int dir, SKColor body, SKColor stripe, int kind, double t, double ph)
        {
            // Moves only the two outer tail points, so the tail swings while its joint stays on
            // the body.
            float wag = Kit.Osc(t, 14, ph) * s * 0.18f;
            P.Reset();
            P.MoveTo(x - dir * s * 0.5f, y);
            P.LineTo(x - dir * s * 0.95f, y - s * 0.35f + wag);
            P.LineTo(x - dir * s * 0.95f, y + s * 0.35f + wag);
            P.Close();
            FillPath(c, P, Colours.Scale(body, 0.85));
            // The body goes over the tail: the joint lies 0.5 s behind the centre and both bodies
            // reach further back, so no gap shows.
            if (kind == 0)
                Oval(c, x, y, s * 0.6f, s * 0.32f, body);
            else
            {
                P.Reset();
                P.MoveTo(x + dir * s * 0.6f, y);
                P.LineTo(x, y - s * 0.5f);
                P.LineTo(x - dir * s * 0.55f, y);
                P.LineTo(x, y + s * 0.5f);
                P.Close();
                FillPath(c, P, body);
            }
            // The stripe reaches 0.3 s up and down, just inside the oval's 0.32 s and the
            // diamond's 0.5 s, so it doesn't stick out of either.
            Rect(c, x - s * 0.08f, y - s * 0.3f, x + s * 0.08f, y + s * 0.3f, stripe.WithAlpha(200));
            Circle(c, x + dir * s * 0.36f, y - s * 0.06f, s * 0.07f, SKColors.White);
            Circle(c, x + dir * s * 0.38f, y - s * 0.06f, s * 0.035f, Colours.Rgb(0x101010));
        }

        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            // Light shafts, swaying slowly.
            foreach (var (x, w, ph) in _shafts)
            {
                // The sway is added at the top and subtracted at the floor, so a shaft rocks about
                // its middle instead of sliding sideways. It widens from w at the surface to 1.7 w
                // at the sand and leans left by 0.1 S.
                float sway = S * 0.06f * Kit.Osc(t, 1, ph);
                P.Reset();
                P.MoveTo(x - w / 2 + sway, 0);
                P.LineTo(x + w / 2 + sway, 0);
                P.LineTo(x + w * 1.5f - sway - S * 0.1f, _floor);
                P.LineTo(x - w * 0.2f - sway - S * 0.1f, _floor);
                P.Close();
                // Outside night the alpha swings between 16 and 36 with Osc between -1 and 1,
                // faint enough for crossing shafts not to wash out the picture.
                FillPath(c, P, SKColors.White.WithAlpha((byte)(V.Time == TimeOfDay.Night ? 14 : 26 + 10 * Kit.Osc(t, 2, ph))));
            }
            // The turtle gliding across, flippers rowing.
            {
                float s = S * 0.13f * Zoom;
                float x = Kit.Cross(t, _turtleLaps, _turtlePh, W, s * 1.5f), y = _turtleY + s * 0.2f * Kit.Osc(t, 1, _turtlePh);
                float flap = Kit.Osc(t, 5, _turtlePh);
                int d = _turtleLaps;
                var skin = Colours.Scale(Colours.Rgb(0x7a9a5a), V.Time == TimeOfDay.Night ? 0.55 : 0.95);
                // The two flippers move in opposite vertical directions, so both spread and close
                // together. They come before the shell, which hides where they join.
                Oval(c, x + d * s * 0.3f - flap * s * 0.05f, y - s * 0.28f - flap * s * 0.1f, s * 0.28f, s * 0.09f, skin);
                Oval(c, x + d * s * 0.3f + flap * s * 0.05f, y + s * 0.28f + flap * s * 0.1f, s * 0.28f, s * 0.09f, skin);
                Oval(c, x + d * s * 0.62f, y, s * 0.16f, s * 0.12f, skin);
                Oval(c, x, y, s * 0.5f, s * 0.34f, Colours.Scale(Colours.Rgb(0x6a5a30), V.Time == TimeOfDay.Night ? 0.55 : 1));
                Stroke.Color = Colours.Scale(Colours.Rgb(0x9a8a50), V.Time == TimeOfDay.Night ? 0.55 : 1);
                Stroke.StrokeWidth = Math.Max(1, s * 0.03f);
                c.DrawLine(x - s * 0.25f, y - s * 0.25f, x + s * 0.25f, y + s * 0.25f, Stroke);
                c.DrawLine(x - s * 0.25f, y + s * 0.25f, x + s * 0.25f, y - s * 0.25f, Stroke);
            }
            foreach (var (y, s, laps, ph, body, stripe, kind) in _fish)
            {
                // Fish smaller than 0.05 S cross twice in the time others cross once: with S =
                // 1000, size 40 takes two laps and size 60 one. The sign is kept, while Fish gets
                // the plain 1 or -1 as its direction.
                float x = Kit.Cross(t, laps * (s < S * 0.05f ? 2 : 1), ph, W, s);
                Fish(c, x, y + s * 0.5f * Kit.Osc(t, 2, ph), s, laps, body, stripe, kind, t, ph);
            }
            foreach (var (x, y, hh, ph, col, kind) in _weeds)
            {
                Stroke.Color = col;
                Stroke.StrokeWidth = Math.Max(2, S * 0.008f);
                // The slower sway moves the tip and the faster one bends the stem, so a weed
                // doesn't swing like a stiff rod. Both scale with its height, and the root stays
                // fixed.
                float sw = hh * 0.2f * Kit.Osc(t, 1, ph), sw2 = hh * 0.12f * Kit.Osc(t, 2, ph + 0.3);
                P.Reset();
                P.MoveTo(x, y);
                P.CubicTo(x + sw2, y - hh * 0.35f, x - sw2 + sw * 0.5f, y - hh * 0.7f, x + sw, y - hh);
                c.DrawPath(P, Stroke);
                if (kind == 1)
                {
                    P.Reset();
                    // The second stem starts 0.01 S to the right and ends at 0.8 of the height,
                    // using the same sway so the two move as one plant.
                    P.MoveTo(x + S * 0.01f, y);
                    P.CubicTo(x + S * 0.01f - sw2, y - hh * 0.3f, x + sw * 0.6f, y - hh * 0.55f, x + sw * 0.8f + S * 0.02f, y - hh * 0.8f);
                    c.DrawPath(P, Stroke);
                }
            }
            // Bubbles rising from the reef.
            Stroke.StrokeWidth = Math.Max(1, S * 0.002f);
            Stroke.Color = SKColors.White.WithAlpha(150);
            foreach (var (x, r, laps, ph) in _bubbles)
            {
                // Goes from the sand at lap 0 to 0.05 S above the frame at lap 1, further than the
                // largest radius of 0.012 S, so the jump back down isn't seen at the top. With
                // _floor = 500 and S = 1000, half a lap gives 500 - 0.5 * 550 = 225.
                float y = _floor - Kit.Lap(t, laps, ph) * (_floor + S * 0.05f);
                c.DrawCircle(x + S * 0.01f * Kit.Osc(t, 4, ph), y, r, Stroke);
            }
        }
    }
}
