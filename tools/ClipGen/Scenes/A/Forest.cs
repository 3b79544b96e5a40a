/*
 * Draws an animated forest glade as a family that hands out one scene instance per variant and
 * frame size. The constructor fixes the layout of trunks, crowns, deer, leaves, ferns and light
 * rays, so the drawing methods only read it. Backdrop paints the still parts from far to near,
 * handing one random generator through Floor, Understory and Boughs in turn. Draw puts the moving
 * parts over that for a time t. The methods share the base scene's path P and paint Stroke as
 * scratch objects, so each sets them up again before use.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.A;

/// <summary>Forest glade: deer grazing among trunks and ferns, leaves (or snow, or blossom) drifting down, light through the canopy.</summary>
internal sealed class Forest : SceneFamily
{
    public override string Name => "forest-deer";
    /// <summary>3: drawn with the one kit (its colour rounding, light, sky and weather).</summary>
    public override int Version => 3;
    /// <summary>
    /// The season's enum name becomes a word in the title, so Autumn gives "Deer in the autumn
    /// forest". Invariant lower-casing keeps the text the same under any system language.
    /// </summary>
    public override string Title(SceneVariant v) => $"Deer in the {v.Season.ToString().ToLowerInvariant()} forest";
    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    /// <summary>
    /// X and Y mark the ground under the body, and Size scales the body's measures. Dir is 1 or -1
    /// and multiplies horizontal offsets, so the same drawing code can face either way.
    /// </summary>
    private sealed record Deer(float X, float Y, float Size, int Dir, bool Stag, float Phase, bool Grazing);

    private sealed class Instance : Scene
    {
        /// <summary>
        /// The y where the floor meets the woods. Floor positions are written as _ground plus a
        /// fraction of H - _ground, so 0 is the far edge and 1 the bottom of the frame.
        /// </summary>
        private readonly float _ground;
        private readonly Sky _sky;
        /// <summary>
        /// Depth is 0.4, 0.7 or 1.0, one value per layer, and larger means nearer. Crowns carry the
        /// same values, which lets Backdrop match them to their trunks.
        /// </summary>
        private readonly (float X, float W, float Depth)[] _trunks;
        private readonly (float X, float Y, float R, float Depth)[] _crowns;
        /// <summary>
        /// Sorted by Y once the constructor is done, and never empty, because Draw reads the first
        /// entry to decide which ferns stand behind the deer.
        /// </summary>
        private readonly Deer[] _deer;
        private readonly (float X, float Y, float Size, int Laps, float Phase, SKColor C)[] _leaves;
        private readonly (float X, float Y, float S, float Phase)[] _ferns;
        private readonly SKColor _leafA, _leafB, _groundCol, _trunkCol;
        private readonly (float X, float W, float Phase)[] _rays;

        /// <summary>
        /// The values taken from R depend on the order of the calls. Adding, removing or moving one
        /// shifts what later elements receive, and so changes the picture for a given variant.
        /// </summary>
        public Instance(SceneVariant v, int w, int h) : base(v, w, h)
        {
            _ground = H * (Portrait ? 0.62f : 0.6f);
            _sky = Own(new Sky(R, new SKRect(0, 0, W, _ground), L, S, R.Int(0, 3) > 0, 0.5f));
            // Needs the sky to exist already. Backdrop reads LightX later to choose which side of
            // each trunk is shaded.
            LightX = _sky.Sun.X;
            float z = Zoom;
            (uint a, uint b, uint g) = V.Season switch
            {
                Season.Autumn => (0xe07a20u, 0xc8401eu, 0x8a6a3au),
                Season.Winter => (0xe8eef4u, 0xd0d8e0u, 0xe4eaf0u),
                Season.Spring => (0x8ad060u, 0xf4b0c8u, 0x6aa048u),
                _ => (0x4a9a3au, 0x2e7a2eu, 0x5a8a3au),
            };
            // The season's raw colours go through Lit here once. Later code mixes or scales these
            // stored results, so it must not pass them through Lit again.
            _leafA = Lit(a);
            _leafB = Lit(b);
            _groundCol = Lit(g);
            _trunkCol = Lit(V.Palette % 2 == 0 ? 0x5a4030u : 0x6a5a4au);
            var trunks = new List<(float, float, float)>();
            var crowns = new List<(float, float, float, float)>();
            for (int layer = 0; layer < 3; layer++)
            {
                float depth = 0.4f + 0.3f * layer;
                // Far layers hold more, thinner trunks. With W / S at 1.5 the three layers get 13,
                // 10 and 7, the fractions being cut off.
                int n = (int)(W / S * (9 - layer * 2));
                for (int i = 0; i < n; i++)
                {
                    // Each trunk keeps to its own slot of the width, so they spread out without
                    // forming a regular row. With n = 10, i = 3 and a random 0.5 it stands at 0.35
                    // W before the camera shift, which differs by depth.
                    float x = W * (i + (float)R.Range(0.1, 0.9)) / n + Cam(depth);
                    float tw = S * 0.035f * depth * z;
                    trunks.Add((x, tw, depth));
                    int k = R.Int(3, 5);
                    // Crowns scatter up to five trunk widths to either side. Their height range
                    // shrinks with depth, so far crowns stay within the top 0.088 H while near
                    // ones reach down to 0.22 H.
                    for (int j = 0; j < k; j++)
                        crowns.Add((x + (float)R.Range(-2.5, 2.5) * tw * 2, H * (float)R.Range(0.0, 0.22) * depth, S * (float)R.Range(0.08, 0.16) * depth * z, depth));
                }
            }
            _trunks = trunks.ToArray();
            _crowns = crowns.ToArray();
            _deer = new Deer[R.Int(2, 3)];
            for (int i = 0; i < _deer.Length; i++)
            {
                float y = _ground + (H - _ground) * (float)R.Range(0.2, 0.8);
                // Size grows with nearness: 0.8 of the base size at 20% down the floor, 1.1 at
                // 80%. Only the deer in the leftmost slot becomes the stag, and this is settled
                // before the sort changes the order.
                _deer[i] = new Deer(W * (i + (float)R.Range(0.15, 0.85)) / _deer.Length, y, S * 0.26f * z * (0.7f + 0.5f * (y - _ground) / (H - _ground)),
                    R.Chance(0.5) ? 1 : -1, i == 0, (float)R.Range(0, 1), R.Chance(0.5));
            }
            // Far deer must come first, since they are painted in array order and nearer ones have
            // to cover them. Draw also relies on entry 0 being the farthest.
            Array.Sort(_deer, (p, q) => p.Y.CompareTo(q.Y));
            var leafCols = V.Season == Season.Winter ? new[] { SKColors.White, Colours.Rgb(0xeef4ff) } : new[] { _leafA, _leafB, Colours.Mix(_leafA, _leafB, 0.5) };
            // The count follows the frame's area in units of S squared, so density holds across
            // frame shapes. For W = 1.5 S and H = S this gives 39 leaves, or 90 flakes in winter.
            _leaves = new (float, float, float, int, float, SKColor)[(int)(W * H / (S * S) * (V.Season == Season.Winter ? 60 : 26))];
            for (int i = 0; i < _leaves.Length; i++)
                _leaves[i] = ((float)R.Range(0, W), (float)R.Range(0, 1), S * (float)R.Range(0.008, 0.016), R.Int(1, 2), (float)R.Range(0, 1), leafCols[R.Int(0, leafCols.Length - 1)]);
            _ferns = new (float, float, float, float)[(int)(W / S * 14)];
            for (int i = 0; i < _ferns.Length; i++)
            {
                float y = _ground + (H - _ground) * (float)R.Range(0.05, 1);
                // Ferns grow towards the viewer, from about 0.043 S near the far edge to 0.1 S at
                // the bottom.
                _ferns[i] = ((float)R.Range(0, W), y, S * (0.04f + 0.06f * (y - _ground) / (H - _ground)), (float)R.Range(0, 1));
            }
            _rays = new (float, float, float)[R.Int(3, 5)];
            for (int i = 0; i < _rays.Length; i++)
                _rays[i] = (W * (float)R.Range(0, 1), S * (float)R.Range(0.04, 0.1), (float)R.Range(0, 1));
        }

        /// <summary>
        /// What is painted later covers what came before, so the order of the steps is the depth
        /// order. The random values come from generators seeded from V.Seed, apart from R, so
        /// changes here leave the constructor's layout alone.
        /// </summary>
        protected override void Backdrop(SKCanvas c)
        {
            _sky.Bake(c, S);
            // Hazy far woods.
            var far = Ridge(-W * 0.1f, W * 1.1f, _ground - S * 0.12f, S * 0.05f, _ground + 2, 6);
            FillPath(c, far, Colours.Mix(Lit(0x4a6a4a), L.Horizon, 0.5));
            // Light of the sun (or the moon) falling into far clearings between the trunks.
            var lr = new Rng(V.Seed ^ 0x6A56);
            for (int i = 0; i < 2; i++)
            {
                // One clearing falls in each half of the width: between 0.05 W and 0.45 W, then
                // between 0.55 W and 0.95 W.
                float gx = W * (i + (float)lr.Range(0.1, 0.9)) / 2, gy = _ground - H * (float)lr.Range(0.08, 0.2);
                Soft(c, gx, gy, S * (float)lr.Range(0.25, 0.45), H * (float)lr.Range(0.12, 0.22), Colours.Alpha(Night ? L.Glow : L.Sun, i == 0 ? 0.5 : 0.3));
            }
            using var gsh = Kit.Vertical(_ground, H, Colours.Mix(_groundCol, L.Horizon, 0.25), Colours.Scale(_groundCol, 0.75));
            Rect(c, 0, _ground, W, H, gsh);
            // A path winding into the wood.
            P.Reset();
            // Works out as 0.5 W plus 0.15 W times the camera value, so 0 starts the path at the
            // middle and 1 at 0.65 W.
            float px = W * (0.35f + 0.3f * (float)V.Camera * 0.5f + 0.15f);
            P.MoveTo(px - S * 0.03f, _ground);
            // The two curves widen the path from 0.06 S at the far edge to 0.35 S at the bottom,
            // which gives it perspective.
            P.CubicTo(px - S * 0.2f, _ground + (H - _ground) * 0.4f, px + S * 0.25f, _ground + (H - _ground) * 0.6f, px - S * 0.05f, H);
            P.LineTo(px + S * 0.3f, H);
            P.CubicTo(px + S * 0.45f, _ground + (H - _ground) * 0.6f, px + S * 0.05f, _ground + (H - _ground) * 0.4f, px + S * 0.03f, _ground);
            P.Close();
            // Winter takes far more of the ground colour, so the path shows only faintly through
            // the snow.
            FillPath(c, P, Colours.Mix(Lit(0xb09a70), _groundCol, V.Season == Season.Winter ? 0.7 : 0.2));
            // Grass tufts and stones over the floor.
            var gr = new Rng(V.Seed ^ 0x6A55);
            Stroke.StrokeWidth = Math.Max(1, S * 0.003f);
            for (int i = 0; i < (int)(W * (H - _ground) / (S * S) * 200); i++)
            {
                float x = (float)gr.Range(0, W), y = _ground + (float)gr.Range(0, 1) * (H - _ground);
                // Tufts grow from 0.01 S at the far edge to 0.03 S at the bottom, in step with the
                // floor's perspective.
                float hh = S * 0.02f * (0.5f + (y - _ground) / (H - _ground));
                Stroke.Color = Colours.Mix(_groundCol, gr.Chance(0.5) ? _leafA : Lit(0x2a4a20), 0.4);
                c.DrawLine(x, y, x + (float)gr.Range(-0.3, 0.3) * hh, y - hh, Stroke);
            }
            for (int i = 0; i < 8; i++)
            {
                float x = (float)gr.Range(0, W), y = _ground + (float)gr.Range(0.1, 1) * (H - _ground), r = S * (float)gr.Range(0.01, 0.03);
                Oval(c, x, y, r * 1.4f, r, Lit(0x7a7a72));
            }
            // Mushrooms.
            for (int i = 0; i < 6; i++)
            {
                float x = (float)gr.Range(0, W), y = _ground + (float)gr.Range(0.2, 1) * (H - _ground), r = S * 0.012f;
                Rect(c, x - r * 0.3f, y - r * 1.2f, x + r * 0.3f, y, Lit(0xf0e8d8));
                Oval(c, x, y - r * 1.2f, r, r * 0.6f, Lit(0xd03a2a));
            }
            // Floor continues the sequence of gr after the tufts, stones and mushrooms. Changing
            // how many values those loops draw also moves the log, the boulders, the young trees
            // and the boughs.
            Floor(c, gr);
            // Trunks and canopy, far to near, with young trees between the far trunks.
            var ord = _trunks.OrderBy(tk => tk.Depth).ToArray();
            bool understory = false;
            // Each layer is finished, trunks and then crowns, before the next nearer one starts.
            // Comparing floats for equality works because every trunk and crown of a layer stores
            // the same computed depth.
            foreach (var depth in ord.Select(tk => tk.Depth).Distinct())
            {
                // The first depth above 0.5 is 0.7, so the young trees go in once, over the
                // farthest layer and under the two nearer ones.
                if (depth > 0.5f && !understory)
                {
                    Understory(c, gr);
                    understory = true;
                }
                // The share of horizon colour falls with nearness: 0.3 at depth 0.4, 0.15 at 0.7
                // and none at 1.0.
                var haze = 0.5 - 0.5 * depth;
                foreach (var (x, tw, d) in _trunks.Where(tk => tk.Depth == depth))
                {
                    // Nearer trunks stand lower in the frame: at the floor's far edge for depth
                    // 0.4, 15% down it for 0.7 and 30% for 1.0.
                    float foot = _ground + (H - _ground) * (d - 0.4f) * 0.5f;
                    var col = Colours.Mix(_trunkCol, L.Horizon, haze);
                    Rect(c, x - tw / 2, 0, x + tw / 2, foot, col);
                    // The dark strip lies on the side away from the light. With the light to the
                    // left of the trunk it runs from 0.1 tw right of centre to the right edge.
                    Rect(c, LightX < x ? x + tw * 0.1f : x - tw / 2, 0, LightX < x ? x + tw / 2 : x - tw * 0.1f, foot, SKColors.Black.WithAlpha(40));
                    Oval(c, x, foot, tw * 0.9f, tw * 0.25f, col);
                    for (int k = 0; k < 4; k++)
                        LineAt(c, x - tw * 0.2f + k * tw * 0.12f, foot * (0.2f + 0.2f * k), x - tw * 0.2f + k * tw * 0.12f, foot * (0.25f + 0.2f * k), Math.Max(1, tw * 0.06f), Colours.Scale(col, 0.7));
                }
                // Crowns follow their own layer's trunks so that they cover the trunk tops, which
                // run up to the frame's edge.
                foreach (var (x, y, r, d) in _crowns.Where(cr => cr.Depth == depth))
                {
                    // The mix of the two leaf colours comes from position and takes nothing from
                    // gr. A crown at 0.7 W and 0.1 H gets 0.8.
                    var col = Colours.Mix(Colours.Mix(_leafA, _leafB, (x / W + y / H) % 1), L.Horizon, haze);
                    Circle(c, x, y, r, col);
                    Circle(c, x - r * 0.3f, y - r * 0.3f, r * 0.5f, Colours.Mix(col, L.Sun, 0.15));
                }
            }
            Boughs(c, gr);
        }

        /// <summary>
        /// Low leafy boughs reaching sideways from a few of the near trunks at different heights
        /// (bare and snow-lined in winter), so the band of trunks under the canopy is broken up
        /// right across the width.
        /// </summary>
        private void Boughs(SKCanvas c, Rng gr)
        {
            var near = _trunks.Where(tk => tk.Depth > 0.9f).ToArray();
            // MinBy throws on an empty sequence of tuples, so without near trunks there is nothing
            // to attach a bough to.
            if (near.Length == 0)
                return;
            // At least two, so that the first and last boughs are different ones and can reach to
            // opposite sides. W / S of 1.5 gives 4.5, which Math.Round takes to the even 4.
            int n = Math.Max(2, (int)Math.Round(W / S * 3));
            for (int i = 0; i < n; i++)
            {
                float want = W * (i + (float)gr.Range(0.2, 0.8)) / n;
                // Boughs are spread over the width first and then moved to the closest near trunk,
                // so two of them may share one.
                var (x, tw, _) = near.MinBy(tk => Math.Abs(tk.X - want));
                // the outer boughs reach towards the frame's edges and frame the glade
                int side = i == 0 ? -1 : i == n - 1 ? 1 : gr.Chance(0.5) ? 1 : -1;
                float y0 = H * (float)gr.Range(0.24, 0.46), len = S * (float)gr.Range(0.16, 0.3);
                float x1 = x + side * len, y1 = y0 + len * (float)gr.Range(0.1, 0.35);
                P.Reset();
                P.MoveTo(x, y0);
                // The control point lies above the start and the tip below it, so the bough rises
                // a little and then droops.
                P.QuadTo(x + side * len * 0.5f, y0 - len * 0.12f, x1, y1);
                Stroke.Color = Colours.Scale(_trunkCol, 0.9);
                Stroke.StrokeWidth = Math.Max(1.5f, tw * 0.28f);
                c.DrawPath(P, Stroke);
                if (V.Season == Season.Winter)
                {
                    Stroke.Color = Lit(0xf4f8fc);
                    Stroke.StrokeWidth = Math.Max(1, tw * 0.12f);
                    c.Save();
                    // The bough is 0.28 tw thick, so lifting the same path by half of that puts
                    // the snow line along its upper edge. P must stay unchanged between the two
                    // strokes.
                    c.Translate(0, -tw * 0.14f);
                    c.DrawPath(P, Stroke);
                    c.Restore();
                    continue;
                }
                int k = gr.Int(4, 6);
                for (int j = 0; j < k; j++)
                {
                    // Leaf clumps run from about 30% along the bough to its tip, leaving the part
                    // by the trunk bare. With k = 5 the middle one sits near 0.65. k is at least
                    // 4, so k - 1 is never zero.
                    float f = 0.3f + 0.7f * (j + (float)gr.Range(-0.3, 0.3)) / (k - 1);
                    float r = S * (float)gr.Range(0.022, 0.06);
                    // Squaring f holds clumps high near the trunk and drops them towards the tip:
                    // halfway along, only a quarter of the fall is applied.
                    float bx = Kit.Lerp(x, x1, f), by = Kit.Lerp(y0, y1, f * f) - len * 0.06f * (1 - f) + r * (float)gr.Range(-0.6, 0.8);
                    var col = Colours.Mix(_leafA, _leafB, gr.Range(0, 1));
                    // Shade, body and highlight go down in this order, each partly covering the
                    // last, to make a clump look round.
                    Circle(c, bx, by + r * 0.35f, r, Colours.Scale(col, 0.78));
                    Circle(c, bx - side * r * 0.2f, by, r * 0.8f, col);
                    Circle(c, bx - r * 0.25f, by - r * 0.3f, r * 0.4f, Colours.Mix(col, L.Sun, 0.2));
                }
            }
        }

        /// <summary>
        /// Sunlit and shaded patches of different sizes on the forest floor, a mossy fallen log
        /// and a few boulders, so each part of the glade has its own tones and shapes.
        /// </summary>
        private void Floor(SKCanvas c, Rng gr)
        {
            float gh = H - _ground;
            for (int i = 0; i < 5; i++)
            {
                float x = W * (i + (float)gr.Range(0.1, 0.9)) / 5, y = _ground + gh * (float)gr.Range(0.15, 0.95);
                float rx = S * (float)gr.Range(0.12, 0.3), ry = rx * (float)gr.Range(0.25, 0.4);
                // Even patches are light and odd ones dark, so tones alternate across five slots
                // of the width. Light patches are weaker at night.
                var tone = i % 2 == 0 ? Colours.Alpha(Colours.Mix(L.Sun, _leafA, 0.3), Night ? 0.2 : 0.5) : SKColors.Black.WithAlpha(100);
                Soft(c, x, y, rx, ry, tone);
            }
            // The log lies across one side of the glade, away from the path.
            bool left = gr.Chance(0.5);
            // One end of the log lies 0.05 S outside the frame, so only the inner end needs a cut
            // face. The log stops at 0.38 W or starts at 0.62 W.
            float lx0 = left ? -S * 0.05f : W * 0.62f, lx1 = left ? W * 0.38f : W + S * 0.05f;
            float ly = _ground + gh * (float)gr.Range(0.55, 0.8), lr = S * 0.035f;
            var bark = Lit(V.Palette % 2 == 0 ? 0x6a4a30u : 0x5a4a3cu);
            Shadow(c, (lx0 + lx1) / 2, ly + lr, (lx1 - lx0) * 0.55f, lr * 0.8f, 0.4);
            LineAt(c, lx0, ly, lx1, ly - lr * 0.6f, lr * 2, bark);
            LineAt(c, lx0, ly - lr * 0.5f, lx1, ly - lr * 1.1f, lr * 0.5f, Colours.Mix(bark, L.Sun, 0.25));
            var moss = V.Season == Season.Winter ? Lit(0xf0f4f8) : Colours.Mix(_leafA, Lit(0x4a7a30), 0.5);
            LineAt(c, lx0 + (lx1 - lx0) * 0.2f, ly - lr * 0.9f, lx0 + (lx1 - lx0) * 0.55f, ly - lr * 1.2f, lr * 0.6f, moss);
            // Picks the end inside the frame. The log slopes up to the right by 0.6 of its half
            // thickness, so the cut face takes that lift only when it sits at the right end.
            float ex = left ? lx1 : lx0, ey = left ? ly - lr * 0.6f : ly;
            Oval(c, ex, ey, lr * 0.55f, lr, Colours.Mix(bark, Lit(0xd8b888), 0.6));
            Oval(c, ex, ey, lr * 0.3f, lr * 0.55f, Colours.Mix(bark, Lit(0xd8b888), 0.3));
            for (int i = 0; i < 3; i++)
            {
                float x = W * (float)gr.Range(0.05, 0.95), y = _ground + gh * (float)gr.Range(0.3, 0.95), r = S * (float)gr.Range(0.03, 0.06);
                Shadow(c, x + r * 0.3f, y + r * 0.3f, r * 1.5f, r * 0.5f, 0.4);
                Oval(c, x, y, r * 1.3f, r, Lit(0x8a8680));
                Oval(c, x - r * 0.3f, y - r * 0.35f, r * 0.7f, r * 0.45f, Colours.Mix(Lit(0x8a8680), L.Sun, 0.3));
                Oval(c, x + r * 0.2f, y - r * 0.7f, r * 0.6f, r * 0.25f, moss);
            }
        }

        /// <summary>
        /// Young trees and bushes between the far trunks, crowns at different heights, some
        /// young firs among them, so the rows of trunks are broken up.
        /// </summary>
        private void Understory(SKCanvas c, Rng gr)
        {
            int n = (int)Math.Round(W / S * 6);
            var accent = V.Season switch
            {
                Season.Autumn => Lit(0xe8b030),
                Season.Spring => Lit(0xf4ecd8),
                Season.Winter => Lit(0x4a6a5a),
                _ => Lit(0x9ac04a),
            };
            var fir = Colours.Mix(Lit(0x2a5a3a), L.Horizon, 0.1);
            for (int i = 0; i < n; i++)
            {
                float x = W * (i + (float)gr.Range(0.1, 0.9)) / n;
                float foot = _ground + (H - _ground) * (float)gr.Range(0, 0.06);
                float th = H * (float)gr.Range(0.1, 0.32);
                // About a third become firs. That branch draws fewer values from gr than a leafy
                // tree, so altering the chance changes the later trees too.
                if (gr.Chance(0.35))
                {
                    Pine(c, x, foot, th, fir, 0);
                    // Three snow strips at 20%, 45% and 70% of the fir's height, narrowing from
                    // 0.14 to 0.07 of it to follow the taper.
                    if (V.Season == Season.Winter)
                        for (int k = 0; k < 3; k++)
                            Oval(c, x, foot - th * (0.2f + 0.25f * k), th * 0.14f * (1 - 0.25f * k), th * 0.025f, Lit(0xf4f8fc));
                    continue;
                }
                float r = S * (float)gr.Range(0.05, 0.11);
                var col = Colours.Mix(Colours.Mix(_leafA, accent, gr.Range(0, 0.8)), L.Horizon, 0.2);
                Rect(c, x - r * 0.08f, foot - th, x + r * 0.08f, foot, Colours.Mix(_trunkCol, L.Horizon, 0.3));
                Circle(c, x, foot - th, r, col);
                Circle(c, x - r * 0.6f, foot - th + r * 0.35f, r * 0.7f, Colours.Scale(col, 0.85));
                Circle(c, x + r * 0.55f, foot - th + r * 0.3f, r * 0.65f, Colours.Scale(col, 0.92));
                Circle(c, x - r * 0.25f, foot - th - r * 0.35f, r * 0.5f, Colours.Mix(col, L.Sun, 0.25));
            }
        }

        /// <summary>
        /// Measures are fractions of s, and most horizontal ones are multiplied by k to mirror the
        /// animal. Parts go down in overlapping order, the legs first so that the body hides their
        /// tops.
        /// </summary>
        private void DrawDeer(SKCanvas c, Deer d, double t)
        {
            float s = d.Size, x = d.X + S * 0.015f * Kit.Osc(t, 1, d.Phase), y = d.Y;
            int k = d.Dir;
            var body = Lit(0xa86a3a);
            var dark = Lit(0x6a4024);
            Shadow(c, x, y + s * 0.02f, s * 0.55f, s * 0.1f, 0.35);
            // Legs, stepping a little.
            for (int i = 0; i < 4; i++)
            {
                float lx = x + k * s * (i < 2 ? 0.3f : -0.3f) + (i % 2) * s * 0.08f;
                // Each leg is a quarter cycle behind the one before, so they do not move together.
                float step = s * 0.03f * Kit.Osc(t, 2, d.Phase + i * 0.25);
                LineAt(c, lx, y - s * 0.45f, lx + step * 0.5f, y - s * 0.2f, s * 0.05f, i % 2 == 0 ? body : dark);
                // The joint moves half as far as the hoof, so the leg bends while its top stays
                // fixed under the body.
                LineAt(c, lx + step * 0.5f, y - s * 0.2f, lx + step, y, s * 0.03f, i % 2 == 0 ? body : dark);
                Oval(c, lx + step, y - s * 0.01f, s * 0.02f, s * 0.012f, Lit(0x2a2018));
            }
            Oval(c, x, y - s * 0.5f, s * 0.36f, s * 0.13f, body);
            Circle(c, x + k * s * 0.26f, y - s * 0.52f, s * 0.13f, body);
            Circle(c, x - k * s * 0.26f, y - s * 0.53f, s * 0.12f, body);
            Oval(c, x, y - s * 0.4f, s * 0.22f, s * 0.03f, Colours.Mix(body, Lit(0xd8b890), 0.5));
            // White spots of a young coat.
            for (int i = 0; i < 5; i++)
                Circle(c, x + k * s * (-0.2f + 0.1f * i), y - s * (0.56f + 0.02f * (i % 2)), s * 0.015f, Lit(0xf4e8d8));
            // Tail flick.
            Oval(c, x - k * s * 0.42f, y - s * 0.55f + s * 0.03f * Kit.Osc(t, 8, d.Phase), s * 0.05f, s * 0.07f, Lit(0xf0e0d0));
            // Neck and head: down to graze and up again, or looking about.
            float nod = d.Grazing ? 0.5f + 0.5f * Kit.Osc(t, 1, d.Phase) : 0.15f + 0.1f * Kit.Osc(t, 2, d.Phase);
            float nx = x + k * s * 0.35f, ny = y - s * 0.55f;
            // nod lowers the head and moves it forward. At 0 the head is 0.35 s above the base of
            // the neck, and at 1 it is 0.2 s below it. Deer that are not grazing use a small nod,
            // so they keep their heads up.
            float hx = nx + k * s * (0.15f + 0.1f * nod), hy = ny - s * (0.35f - 0.55f * nod);
            LineAt(c, nx, ny, hx, hy, s * 0.1f, body);
            // A second, thicker line over the lower half of the neck makes it taper towards the
            // head.
            LineAt(c, nx - k * s * 0.04f, ny + s * 0.04f, Kit.Lerp(nx, hx, 0.5f), Kit.Lerp(ny, hy, 0.5f), s * 0.12f, body);
            Circle(c, hx, hy, s * 0.075f, body);
            P.Reset();
            P.MoveTo(hx, hy - s * 0.05f);
            P.LineTo(hx + k * s * 0.2f, hy + s * 0.03f);
            P.LineTo(hx + k * s * 0.18f, hy + s * 0.06f);
            P.LineTo(hx, hy + s * 0.06f);
            P.Close();
            FillPath(c, P, body);
            Circle(c, hx + k * s * 0.19f, hy + s * 0.04f, s * 0.018f, Lit(0x201810));
            Circle(c, hx + k * s * 0.06f, hy - s * 0.01f, s * 0.016f, Lit(0x201810));
            for (int e = 0; e < 2; e++)
            {
                P.Reset();
                P.MoveTo(hx - k * s * 0.02f, hy - s * 0.05f);
                P.LineTo(hx - k * s * (0.1f + 0.04f * e), hy - s * (0.16f - 0.03f * e));
                P.LineTo(hx - k * s * (0.01f - 0.03f * e), hy - s * 0.08f);
                P.Close();
                FillPath(c, P, e == 0 ? dark : body);
            }
            if (d.Stag)
            {
                Stroke.Color = Lit(0xd8c8a0);
                Stroke.StrokeWidth = Math.Max(1, s * 0.025f);
                for (int side = -1; side <= 1; side += 2)
                {
                    // Antlers are set out by side, not by facing, so both show. The main beam then
                    // leans back against k while the short tine points forward.
                    float ax = hx + side * s * 0.03f, ay = hy - s * 0.06f;
                    c.DrawLine(ax, ay, ax - k * s * 0.05f + side * s * 0.06f, ay - s * 0.25f, Stroke);
                    c.DrawLine(ax - k * s * 0.02f + side * s * 0.03f, ay - s * 0.12f, ax + k * s * 0.08f + side * s * 0.05f, ay - s * 0.18f, Stroke);
                }
            }
        }

        /// <summary>
        /// The picture depends only on t and the fields set by the constructor, with nothing
        /// carried from one frame to the next, so frames can be drawn in any order.
        /// </summary>
        public override void Draw(SKCanvas c, double t)
        {
            DrawBackdrop(c);
            // Light through the canopy.
            if (!Night)
                foreach (var (x, w, ph) in _rays)
                {
                    // Only the top of the ray sways; its foot stays put. The ray leans left on its
                    // way down and widens from w to 1.8 w.
                    float sway = S * 0.03f * Kit.Osc(t, 1, ph);
                    P.Reset();
                    P.MoveTo(x + sway, 0);
                    P.LineTo(x + w + sway, 0);
                    P.LineTo(x + w * 3 - S * 0.2f, H);
                    P.LineTo(x + w * 1.2f - S * 0.2f, H);
                    P.Close();
                    FillPath(c, P, Colours.Alpha(L.Sun, 0.08 + 0.03 * Kit.Osc(t, 2, ph)));
                }
            // Ferns farther off than the farthest deer go down before the deer, and the rest after
            // them. The two filters use the same limit, so each fern is drawn once.
            foreach (var (x, y, s, ph) in _ferns.Where(f => f.Y < _deer[0].Y))
                Fern(c, x, y, s, ph, t);
            foreach (var d in _deer)
                DrawDeer(c, d, t);
            foreach (var (x, y, s, ph) in _ferns.Where(f => f.Y >= _deer[0].Y))
                Fern(c, x, y, s, ph, t);
            // Falling leaves, fluttering and turning.
            foreach (var (x, y0, size, laps, ph, col) in _leaves)
            {
                // The lap is stretched from 0..1 to -0.05..1.05 of the height, so a leaf jumps
                // back to the top while it is outside the frame.
                float y = (Kit.Lap(t, laps, y0) * 1.1f - 0.05f) * H;
                float xx = x + S * 0.04f * Kit.Osc(t, 2 * laps, ph);
                float turn = Kit.OscC(t, 3, ph);
                if (V.Season == Season.Winter)
                    Circle(c, xx, y, size * 0.45f, col);
                else
                    Oval(c, xx, y, size * (0.3f + 0.7f * Math.Abs(turn)), size * 0.5f, col);
            }
        }

        private void Fern(SKCanvas c, float x, float y, float s, float ph, double t)
        {
            var col = V.Season == Season.Winter ? Lit(0x6a8a7a) : V.Season == Season.Autumn ? Lit(0xa07a30) : Lit(0x3a8a3a);
            Stroke.Color = col;
            Stroke.StrokeWidth = Math.Max(1, s * 0.05f);
            for (int f = -2; f <= 2; f++)
            {
                // The small phase step between fronds makes the sway run across the fern. Only
                // tips move, as each curve starts at the fixed root.
                float sway = s * 0.12f * Kit.Osc(t, 1, ph + f * 0.05);
                // Outer fronds are shorter: ey lies a full s above the root for the middle one and
                // 0.7 s for the outermost. Tips then hang 0.15 s below ey, which is the height of
                // the curve's bend.
                float ex = x + f * s * 0.35f + sway, ey = y - s * (1 - 0.15f * Math.Abs(f));
                P.Reset();
                P.MoveTo(x, y);
                P.QuadTo(x + f * s * 0.1f, ey, ex, ey + s * 0.15f);
                c.DrawPath(P, Stroke);
            }
        }
    }
}
