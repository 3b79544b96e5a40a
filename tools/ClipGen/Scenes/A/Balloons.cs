/*
 * Builds a looping landscape of balloons over four overlapping hill layers. The nested instance
 * makes its random choices once in its constructor, storing positions, sizes, colours and phases.
 * Backdrop takes no time argument and paints the still land from back to front, while Draw lays
 * the moving things over it, placing them from the stored values and the loop time t alone.
 * Horizontal scene positions are canvas coordinates, and ground positions are fractions of the
 * strip between the horizon _hy and the bottom edge H. The constructor sorts balloons and trees
 * because both painters rely on array order for overlap.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>
/// Hot-air balloons drifting over rolling hills with patchwork fields, hedges, farmsteads and a
/// village, far mountains on the horizon and thin high cloud; burners glow after dark.
/// </summary>
internal sealed class Balloons : SceneFamily
{
    public override string Name => "hot-air-balloons";
    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather). 4: each balloon turns its shading over smoothly as it sways past the light.</summary>
    public override int Version => 4;
    public override string Title(SceneVariant v) => $"Hot-air balloons over the hills {Words.Time(v.Time)}";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// X and Y are the rest position of the envelope's centre and R its radius. A and B have
    /// already been through Lit, so DrawBalloon uses them directly. Phase shifts the sway and the
    /// flame, and AmpX and AmpY scale the sway.
    /// </summary>
    private sealed record Balloon(float X, float Y, float R, SKColor A, SKColor B, int Gores, float Phase, float AmpX, float AmpY);

    private sealed class Instance : Scene
    {
        /// <summary>
        /// Horizon height. Hills, trees, sheep, farms and balloon shadows are all placed relative
        /// to it, so it must be set first in the constructor.
        /// </summary>
        private readonly float _hy;
        private readonly Sky _sky;
        private readonly SKPath[] _hills;
        private readonly SKColor[] _hillCols;
        private readonly Balloon[] _balloons;
        private readonly Precipitation _weather;
        private readonly (float X, float Y, float H, float Phase)[] _trees;
        private readonly (float X, float Y, float Phase)[] _sheep;
        /// <summary>
        /// S here is the wall height of the farmhouse, and X is its left wall, not its middle.
        /// </summary>
        private readonly (float X, float Y, float S)[] _farms;
        private readonly SKPath _mountains;
        /// <summary>
        /// Flame strength from 0 to 1; at 0 Draw skips the glow altogether.
        /// </summary>
        private readonly float _burner;

        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            _hy = H * (Portrait ? 0.58f : 0.55f);
            // The sky reaches a little below the horizon, so the uneven hill tops have sky behind
            // them. Random values are taken from R in a fixed sequence from here to the end of the
            // constructor; adding, removing or moving one changes what follows for the same seed.
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _hy + S * 0.05f), L, S, R.Int(0, 4) > 0, (float)(v.Weather == Weather.Cloudy ? 0.8 : 0.45)));
            // Needs the finished sky. Tree shadows and the shading side of balloons are worked out
            // from this x, so it has to be set before anything is painted.
            LightX = _sky.Sun.X;
            float z = Zoom;
            int layers = 4;
            _hills = new SKPath[layers];
            _hillCols = new SKColor[layers];
            // One colour per hill layer, farthest first. Each list needs at least as many entries
            // as there are layers.
            var greens = V.Season switch
            {
                Season.Autumn => new[] { 0xb0a060u, 0xc08a40u, 0x9a8a40u, 0x8a6a30u },
                Season.Winter => new[] { 0xdce4ecu, 0xe8eef4u, 0xd0dae4u, 0xf0f4f8u },
                Season.Spring => new[] { 0x9ac870u, 0x80b860u, 0x70a850u, 0x5a9a40u },
                _ => new[] { 0x8ab860u, 0x6aa048u, 0x5a9040u, 0x4a8034u },
            };
            for (int i = 0; i < layers; i++)
            {
                // Base lines fall at 0.02, 0.30, 0.58 and 0.86 of the ground height, so each later
                // hill starts lower and covers the foot of the one before.
                float baseY = _hy + (H - _hy) * (0.02f + 0.28f * i);
                _hills[i] = Ridge(-W * 0.1f + Cam(0.3f + 0.2f * i), W * 1.1f + Cam(0.3f + 0.2f * i), baseY, S * (0.04f + 0.02f * i), H + 2, 2 + i % 2);
                // The horizon share passed to Mix drops from 0.35 to 0.05 from the farthest layer
                // to the nearest, which gives distance haze.
                _hillCols[i] = Lit(Colours.Mix(Colours.Rgb(greens[i]), L.Horizon, 0.35 - 0.1 * i));
            }
            var cols = new[] { (0xe84a3au, 0xf6d040u), (0x3a6ad0u, 0xf4f4f4u), (0x40b060u, 0xf0e040u), (0xe070b0u, 0x8050c0u), (0xf08a30u, 0x2a60a0u), (0xd03040u, 0xffffffu) };
            _balloons = new Balloon[R.Int(5, 8)];
            for (int i = 0; i < _balloons.Length; i++)
            {
                var (a, b) = cols[R.Int(0, cols.Length - 1)];
                // Depth affects only the radius here, but Draw recovers it from the radius to
                // place the shadow on the ground.
                float depth = (float)R.Range(0.3, 1);
                _balloons[i] = new Balloon(W * (float)R.Range(0.08, 0.92), H * (float)R.Range(0.08, 0.62), S * 0.09f * depth * z, Lit(a), Lit(b), R.Int(6, 10),
                    (float)R.Range(0, 1), S * (float)R.Range(0.02, 0.06), S * (float)R.Range(0.02, 0.05));
            }
            // Smallest first: small balloons count as far away, so larger ones must be painted
            // after them.
            Array.Sort(_balloons, (p, q) => p.R.CompareTo(q.R));
            // The count follows the shape of the picture: a W/S of 16/9 gives (int)46.2 = 46
            // trees.
            _trees = new (float, float, float, float)[(int)(W / S * 26)];
            for (int i = 0; i < _trees.Length; i++)
            {
                float y = _hy + (H - _hy) * (float)R.Range(0.15, 0.98);
                // 0 at the horizon and 1 at the bottom edge. A tree halfway down gets height
                // 0.065·S·z, one near the bottom almost 0.1·S·z.
                float d = (y - _hy) / (H - _hy);
                _trees[i] = ((float)R.Range(0, W), y, S * (0.03f + 0.07f * d) * z, (float)R.Range(0, 1));
            }
            // Farther trees, higher on the canvas, come first so that nearer ones overlap them
            // within a layer.
            Array.Sort(_trees, (p, q) => p.Y.CompareTo(q.Y));
            _sheep = new (float, float, float)[R.Int(4, 8)];
            for (int i = 0; i < _sheep.Length; i++)
                _sheep[i] = ((float)R.Range(0.05, 0.95) * W, _hy + (H - _hy) * (float)R.Range(0.6, 0.95), (float)R.Range(0, 1));
            // Rain is replaced by mist for this scene; other weather passes through unchanged.
            _weather = Own(Precipitation.Over(R, v.Weather == Weather.Rain ? Weather.Mist : v.Weather, new SKRect(0, 0, W, H), S, Colours.Rgb(0xf0f4f8)));
            _farms = new (float, float, float)[R.Int(3, 5)];
            for (int i = 0; i < _farms.Length; i++)
            {
                float y = _hy + (H - _hy) * (float)R.Range(0.2, 0.9);
                _farms[i] = ((float)R.Range(0.05, 0.95) * W, y, S * (0.025f + 0.035f * (y - _hy) / (H - _hy)) * z);
            }
            _mountains = Ridge(-W * 0.1f + Cam(0.1f), W * 1.1f + Cam(0.1f), _hy - S * 0.02f, S * 0.07f * z, _hy + S * 0.1f, 3, peaks: true);
            // After dark the burners' flames light the envelopes from inside.
            _burner = Night ? 1 : V.Time is TimeOfDay.Dawn or TimeOfDay.Sunset ? 0.4f : 0;
        }

        protected override void Backdrop(SKCanvas c)
        {
            _sky.Bake(c, S);
            HighCloud(c, _hy, 0.05, 0.75);
            FillPath(c, _mountains, Lit(Colours.Mix(Colours.Rgb(V.Palette % 2 == 0 ? 0x6a7a9au : 0x7a6e8au), L.Horizon, 0.45)));
            // A separate generator rebuilt from the seed on each call, so repainting gives the
            // same fields and village whatever state R is in.
            var fr = new Rng(V.Seed ^ 0xF1E1D);
            for (int i = 0; i < _hills.Length; i++)
            {
                FillPath(c, _hills[i], _hillCols[i]);
                // Patchwork fields: tilted stripes clipped to the hill, hedges between them.
                c.Save();
                c.ClipPath(_hills[i], antialias: true);
                // The stripes start 0.07 of the ground height above the hill's base line and end
                // 0.05 below the next hill's, so the clip shapes their upper edge and the next
                // hill hides their lower one.
                float top = _hy + (H - _hy) * (0.28f * i - 0.05f), bottom = top + (H - _hy) * 0.4f;
                float x = -S * 0.1f;
                while (x < W)
                {
                    // Nearer layers get wider fields, by factors 0.6, 1.0, 1.4 and 1.8. The width
                    // is never below 0.048·S, so x keeps advancing and the loop ends.
                    float fw = S * (float)fr.Range(0.08, 0.2) * (0.6f + 0.4f * i);
                    var crop = fr.Int(0, 2) switch { 0 => Lit(0xd8c060), 1 => Lit(0x4a7a30), _ => Lit(0x9a6a40) };
                    var col = Colours.Mix(_hillCols[i], crop, fr.Range(0.2, 0.5));
                    P.Reset();
                    P.MoveTo(x, top);
                    P.LineTo(x + fw, top);
                    // The lower edge moves right by 0.3 of this field's own width. Neighbours of
                    // different widths therefore don't meet exactly at the bottom: after a field
                    // 0.1 wide, one 0.2 wide starts 0.03 farther right, leaving a wedge of hill
                    // colour.
                    P.LineTo(x + fw * 1.3f, bottom);
                    P.LineTo(x + fw * 0.3f, bottom);
                    P.Close();
                    FillPath(c, P, col);
                    LineAt(c, x + fw, top, x + fw * 1.3f, bottom, Math.Max(1, S * 0.004f * (1 + i)), Colours.Scale(_hillCols[i], 0.7));
                    x += fw;
                }
                // The clip must go before buildings and trees are drawn, or parts rising above the
                // ridge would be cut off.
                c.Restore();
                // Drawn before hills 2 and 3, so they can cover it. The houses stand at 0.3 of the
                // ground height, which is this hill's own base line.
                if (i == 1)
                {
                    // A small village on the second hill.
                    float vx = W * (float)fr.Range(0.2, 0.7), vy = _hy + (H - _hy) * 0.3f;
                    for (int k = 0; k < 6; k++)
                    {
                        float hx = vx + k * S * 0.045f, hs = S * 0.03f * Zoom;
                        Rect(c, hx, vy - hs, hx + hs * 1.2f, vy, Lit(0xf0e8d8));
                        P.Reset();
                        P.MoveTo(hx - hs * 0.1f, vy - hs);
                        P.LineTo(hx + hs * 0.6f, vy - hs * 1.6f);
                        P.LineTo(hx + hs * 1.3f, vy - hs);
                        P.Close();
                        FillPath(c, P, Lit(0xb04a30));
                        // After dark the window colour skips Lit, so the pane keeps its full glow
                        // while the walls take the scene's light.
                        Rect(c, hx + hs * 0.4f, vy - hs * 0.6f, hx + hs * 0.7f, vy - hs * 0.3f, Night ? Colours.Rgb(0xffd070) : Lit(0x4a5a7a));
                    }
                    // Church spire.
                    float cx = vx - S * 0.04f;
                    Rect(c, cx, vy - S * 0.08f * Zoom, cx + S * 0.025f, vy, Lit(0xe8e0d0));
                    P.Reset();
                    P.MoveTo(cx - S * 0.004f, vy - S * 0.08f * Zoom);
                    P.LineTo(cx + S * 0.0125f, vy - S * 0.14f * Zoom);
                    P.LineTo(cx + S * 0.029f, vy - S * 0.08f * Zoom);
                    P.Close();
                    FillPath(c, P, Lit(0x5a5a6a));
                }
                foreach (var (fx, fy, fs) in _farms)
                {
                    // Bands start at 0.12, 0.40, 0.68 and 0.96 of the ground height and abut, so a
                    // farm belongs to one layer: at 0.5 it is drawn with hill 1, before hill 2 can
                    // cover it. A farm whose base point lies outside that hill's outline is left
                    // out. The trees below use the same bands; change both together.
                    float layerTop = _hy + (H - _hy) * (0.28f * i + 0.12f), layerBottom = layerTop + (H - _hy) * 0.28f;
                    if (fy < layerTop || fy >= layerBottom || !_hills[i].Contains(fx, fy)) continue;
                    Farmstead(c, fx, fy, fs);
                }
                foreach (var (tx, ty, th, _) in _trees)
                {
                    float layerTop = _hy + (H - _hy) * (0.28f * i + 0.12f), layerBottom = layerTop + (H - _hy) * 0.28f;
                    if (ty < layerTop || ty >= layerBottom || !_hills[i].Contains(tx, ty)) continue;
                    // The shadow falls to the side away from the light: to the right when the
                    // light is left of the tree.
                    Shadow(c, tx + (LightX < tx ? th * 0.3f : -th * 0.3f), ty, th * 0.4f, th * 0.1f, 0.3);
                    RoundTree(c, tx, ty, th, Lit(V.Season == Season.Autumn ? 0xc06a2au : V.Season == Season.Winter ? 0x8a9a9au : 0x3a7a30u), 0);
                }
            }
        }

        /// <summary>A farmhouse with a barn beside it, its windows lit after dark.</summary>
        private void Farmstead(SKCanvas c, float x, float y, float s)
        {
            Shadow(c, x + s * 0.5f, y, s * 1.6f, s * 0.25f, 0.3);
            Rect(c, x, y - s, x + s * 1.3f, y, Lit(0xf0e4cc));
            P.Reset();
            P.MoveTo(x - s * 0.15f, y - s);
            P.LineTo(x + s * 0.65f, y - s * 1.6f);
            P.LineTo(x + s * 1.45f, y - s);
            P.Close();
            FillPath(c, P, Lit(V.Season == Season.Winter ? 0xf4f6f8u : 0x9a4030u));
            // Windows also glow at sunset, but the soft halo around the house below is added only
            // at night.
            var glass = Night || V.Time == TimeOfDay.Sunset ? Colours.Rgb(0xffc860) : Lit(0x4a5a7a);
            Rect(c, x + s * 0.2f, y - s * 0.7f, x + s * 0.5f, y - s * 0.4f, glass);
            Rect(c, x + s * 0.8f, y - s * 0.7f, x + s * 1.1f, y - s * 0.4f, glass);
            if (Night)
                Soft(c, x + s * 0.65f, y - s * 0.55f, s * 1.8f, s * 1.1f, Colours.Rgb(0xffb050).WithAlpha(60));
            // The house ends at 1.3·s, so the barn leaves a gap of 0.3·s between the walls.
            float bx = x + s * 1.6f;
            Rect(c, bx, y - s * 0.8f, bx + s * 1.1f, y, Lit(0xa8402e));
            P.Reset();
            P.MoveTo(bx - s * 0.1f, y - s * 0.8f);
            P.LineTo(bx + s * 0.55f, y - s * 1.25f);
            P.LineTo(bx + s * 1.2f, y - s * 0.8f);
            P.Close();
            FillPath(c, P, Lit(V.Season == Season.Winter ? 0xf4f6f8u : 0x5a3a30u));
        }

        /// <summary>
        /// Which side of a balloon at x is away from the light, −1 (left) … 1 (right): it turns
        /// over smoothly while the balloon sways past the light, so its shading never jumps.
        /// </summary>
        private float Side(float x, float r) => Math.Clamp((x - LightX) / Math.Max(1, r), -1, 1);

        /// <summary>One balloon with its envelope centred at (x, y), shaded on the side away from the light.</summary>
        private void DrawBalloon(SKCanvas c, Balloon b, float x, float y, float side)
        {
            float r = b.R;
            // Envelope: a round top narrowing to the mouth.
            P.Reset();
            // The mouth is 0.5·r wide at 1.05·r below the centre. The curves bulge to about 0.86·r
            // on each side, less than their control points suggest.
            P.MoveTo(x - r * 0.25f, y + r * 1.05f);
            P.CubicTo(x - r * 1.05f, y + r * 0.45f, x - r * 1.15f, y - r * 0.9f, x, y - r);
            P.CubicTo(x + r * 1.15f, y - r * 0.9f, x + r * 1.05f, y + r * 0.45f, x + r * 0.25f, y + r * 1.05f);
            P.Close();
            FillPath(c, P, b.A);
            c.Save();
            // P still holds the envelope here and serves as the clip for the stripes, band and
            // shading, so FillPath must leave it unchanged.
            c.ClipPath(P, antialias: true);
            for (int g = 0; g < b.Gores; g += 2)
            {
                // Every second gore is painted in B over the A fill. The sine narrows stripes
                // towards the edges as on a round body: with 8 gores, g = 4 spans 0 to 0.33·r, but
                // g = 6 spans 0.62·r to 0.86·r.
                float u0 = -1 + 2f * g / b.Gores, u1 = -1 + 2f * (g + 1) / b.Gores;
                Rect(c, x + r * 1.1f * MathF.Sin(u0 * 1.2f), y - r * 1.1f, x + r * 1.1f * MathF.Sin(u1 * 1.2f), y + r * 1.1f, b.B);
            }
            Rect(c, x - r * 1.2f, y + r * 0.2f, x + r * 1.2f, y + r * 0.32f, Colours.Scale(b.A, 0.7));
            // Shade away from the light.
            Oval(c, x + side * r * 0.7f, y, r * 0.6f, r * 1.2f, SKColors.Black.WithAlpha(45));
            // The highlight sits opposite the shade. As side passes through 0 both slide across
            // the middle, so they swap sides without a jump.
            Oval(c, x - side * r * 0.45f, y - r * 0.4f, r * 0.25f, r * 0.4f, SKColors.White.WithAlpha(50));
            // Ropes and basket hang below the mouth, outside the clip, and would vanish if it were
            // still active.
            c.Restore();
            Stroke.Color = Lit(0x3a3028);
            Stroke.StrokeWidth = Math.Max(1, r * 0.02f);
            c.DrawLine(x - r * 0.25f, y + r * 1.05f, x - r * 0.15f, y + r * 1.35f, Stroke);
            c.DrawLine(x + r * 0.25f, y + r * 1.05f, x + r * 0.15f, y + r * 1.35f, Stroke);
            Rect(c, x - r * 0.17f, y + r * 1.35f, x + r * 0.17f, y + r * 1.58f, Lit(0x8a5a30));
            Rect(c, x - r * 0.17f, y + r * 1.35f, x + r * 0.17f, y + r * 1.4f, Lit(0x5a3a20));
        }

        public override void Draw(SKCanvas c, double t)
        {
            // The backdrop must come first, as everything after it is painted on top. Sheep are
            // therefore never hidden by trees or hills.
            DrawBackdrop(c);
            _sky.Draw(c, t);
            // Grazing sheep nodding.
            foreach (var (x, y, ph) in _sheep)
            {
                float s = S * 0.025f * Zoom;
                // The cycle counts given to Kit.Osc in this method are whole numbers, 1 or 3, so
                // each motion ends the loop where it began. A fractional count would show as a
                // jump at the seam.
                float nod = Kit.Osc(t, 3, ph);
                float sx = x + S * 0.02f * Kit.Osc(t, 1, ph);
                Shadow(c, sx, y + s * 0.5f, s * 1.1f, s * 0.25f, 0.25);
                Oval(c, sx, y, s, s * 0.65f, Lit(0xf4f2ea));
                Oval(c, sx + s * 0.95f, y + s * 0.1f + nod * s * 0.25f, s * 0.32f, s * 0.26f, Lit(0x3a3430));
                LineAt(c, sx - s * 0.5f, y + s * 0.4f, sx - s * 0.5f, y + s * 0.8f, s * 0.15f, Lit(0x3a3430));
                LineAt(c, sx + s * 0.5f, y + s * 0.4f, sx + s * 0.5f, y + s * 0.8f, s * 0.15f, Lit(0x3a3430));
            }
            // Balloons, their shadows drifting over the fields.
            foreach (var b in _balloons)
            {
                // Must match the x used for the balloon itself below, or the shadow drifts apart
                // from it. Shadows get their own pass so that none falls across another balloon.
                float x = b.X + b.AmpX * Kit.Osc(t, 1, b.Phase);
                // Dividing by S·0.09·Zoom undoes the constructor's scaling and gives back depth,
                // 0.3 to 1. Depth 0.5 puts the shadow at 0.6 of the ground height; larger balloons
                // cast theirs lower. Change the 0.09 in both places.
                float gy = _hy + (H - _hy) * (0.3f + 0.6f * (b.R / (S * 0.09f * Zoom)));
                Shadow(c, x + Side(x, b.R) * S * 0.05f, gy, b.R * 0.7f, b.R * 0.18f, 0.18);
            }
            for (int i = 0; i < _balloons.Length; i++)
            {
                var b = _balloons[i];
                // The vertical sway is a quarter cycle out of step with the horizontal one, so the
                // balloon drifts round a loop instead of back and forth along a line.
                float x = b.X + b.AmpX * Kit.Osc(t, 1, b.Phase), y = b.Y + b.AmpY * Kit.Osc(t, 1, b.Phase + 0.25);
                // Side reaches its limits one radius from the light: with r = 40 and the light at
                // 300, x = 320 gives 0.5 and x = 340 or more gives 1.
                DrawBalloon(c, b, x, y, Side(x, b.R));
                if (_burner > 0)
                {
                    // the flame breathes once a loop: a warm glow in the mouth and over the lower envelope
                    float a = _burner * (0.7f + 0.3f * Kit.Osc(t, 1, b.Phase * 2));
                    // Three ovals shrink and sink towards the mouth, and their overlap makes the
                    // glow strongest there. At a = 1 each has alpha 45; at dawn or sunset the 0.4
                    // strength brings that to 18.
                    for (int k = 0; k < 3; k++)
                        Oval(c, x, y + b.R * (0.75f + 0.12f * k), b.R * (0.7f - 0.17f * k), b.R * (0.45f - 0.1f * k), Colours.Rgb(0xffb050).WithAlpha((byte)(45 * a)));
                    // The flame itself sits at 1.2·r, between the mouth at 1.05·r and the basket
                    // rim at 1.35·r.
                    Oval(c, x, y + b.R * 1.2f, b.R * 0.12f, b.R * 0.16f, Colours.Rgb(0xffe090).WithAlpha((byte)(230 * a)));
                }
            }
            // Last, so that the weather lies in front of the balloons as well as the land.
            _weather.Draw(c, t);
        }
    }
}
