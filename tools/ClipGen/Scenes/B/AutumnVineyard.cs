using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// A vineyard at harvest time: rows of vines in red and gold running over the hills, heavy
/// grape bunches in front, a farmhouse with cypresses on the crest, pickers with baskets
/// between the rows, a tractor pulling a trailer of grapes along the lane, leaves drifting down,
/// a hot-air balloon and birds in the sky. The season only shifts the leaves from green-gold
/// (summer) through autumn red to the bare browns of late autumn.
/// </summary>
internal sealed class AutumnVineyard : SceneFamily
{
    public override string Name => "autumn-vineyard";

    public override string Title(SceneVariant v) => v.Time switch
    {
        TimeOfDay.Sunset => "Autumn vineyard at sunset",
        TimeOfDay.Dawn => "Autumn vineyard at dawn",
        TimeOfDay.Night => "Autumn vineyard by moonlight",
        _ => "Autumn vineyard at harvest",
    };

    /// <summary>2: the falling leaves sway about their column instead of drifting a part of a lap (a jump at the loop point).</summary>
    public override int Version => 2;

    public override SceneInstance Create(SceneVariant v, int width, int height) => new Instance(v, width, height);

    private sealed class Instance : SceneInstance
    {
        private readonly ViewB _view;
        private readonly LightB _light;

        public override float LightSide => _light.SunX;
        private readonly SKImage _bg;
        private readonly SkyB _sky;
        private readonly float _u, _horizon, _hillY;
        private readonly SKPaint _fill = KitB.Fill(SKColors.White), _line;
        private readonly SKPath _path = new();
        private readonly SKPathMeasure _lane;
        private readonly (float x, float y, float phase, int laps)[] _leaves;
        private readonly SKColor[] _leafCols;
        private readonly (float x0, float y0, float x1, float y1, float phase, SKColor shirt)[] _pickers;
        private readonly SKPoint _balloon;
        private readonly SKColor[] _balloonCols;
        private readonly (SKPoint p, float r, float phase)[] _bunches;
        private readonly PrecipB? _rain;

        public Instance(SceneVariant v, int w, int h)
        {
            var rng = new Rng(v.Seed ^ 0x717E_4A2DUL);
            _view = new ViewB(w, h, v, 0.55f);
            var weather = v.Weather == Weather.Snow ? Weather.Rain : v.Weather;
            _light = new LightB(v.Time, weather, v.Palette, rng.Range(-1, 1));
            var vis = _view.Cover;
            float u = _u = _view.U;
            _horizon = h * (_view.Landscape ? 0.42f : 0.38f);
            _hillY = h * (_view.Landscape ? 0.5f : 0.47f);
            _sky = new SkyB(rng, new SKRect(vis.Left, vis.Top, vis.Right, _horizon), _light, u, keepOut: [new SKRect(vis.Left, _horizon - u * 0.22f, vis.Right, _horizon + h)]);
            double hue = v.Palette switch { 1 => -10, 2 => 10, 3 => -22, _ => 0 };
            SKColor[] leafSet = v.Season switch
            {
                Season.Summer => [KitB.Rgb(120, 150, 50), KitB.Rgb(170, 170, 50), KitB.Rgb(200, 160, 40)],
                Season.Winter => [KitB.Rgb(150, 90, 50), KitB.Rgb(120, 80, 50), KitB.Rgb(170, 110, 60)],
                _ => [KitB.Rgb(200, 60, 40), KitB.Rgb(230, 150, 40), KitB.Rgb(180, 100, 40)],
            };
            _leafCols = leafSet.Select(c => _light.Lit(KitB.Hue(c, hue))).ToArray();
            SKColor soil = _light.Lit(KitB.Rgb(150, 110, 76)), grass = _light.Lit(KitB.Rgb(150, 150, 80)), far = KitB.Mix(grass, _light.SkyLow, 0.45);
            _line = KitB.Stroke(KitB.Rgb(60, 50, 40), Math.Max(1, u * 0.003f));

            // Far hills with patchwork fields, a farmhouse and cypresses on the crest.
            var farHill = KitB.Ridge(rng, vis.Left, vis.Right, _horizon + h * 0.01f, h * 0.05f, _hillY + h * 0.05f, 3);
            var farHill2 = KitB.Ridge(rng, vis.Left, vis.Right, _horizon + h * 0.04f, h * 0.04f, _hillY + h * 0.05f, 4);
            float houseX = w * 0.5f + (float)rng.Range(-0.2, 0.2) * w, houseY = _horizon + h * 0.045f;
            var hill = new SKPath();
            hill.MoveTo(vis.Left - 5, vis.Bottom + 5);
            hill.LineTo(vis.Left - 5, _hillY + h * 0.03f);
            hill.CubicTo(vis.Left + vis.Width * 0.3f, _hillY - h * 0.03f, vis.Left + vis.Width * 0.7f, _hillY + h * 0.02f, vis.Right + 5, _hillY - h * 0.01f);
            hill.LineTo(vis.Right + 5, vis.Bottom + 5);
            hill.Close();
            var vanish = new SKPoint(w * 0.5f + (float)rng.Range(-0.25, 0.25) * w, _hillY - h * 0.06f);

            // The lane: from the bottom corner up over the hill towards the farmhouse.
            var lanePath = new SKPath();
            bool laneLeft = rng.Chance(0.5);
            lanePath.MoveTo(laneLeft ? vis.Left - u * 0.1f : vis.Right + u * 0.1f, vis.Bottom - (vis.Bottom - _hillY) * 0.15f);
            lanePath.CubicTo(w * (laneLeft ? 0.35f : 0.65f), vis.Bottom - (vis.Bottom - _hillY) * 0.45f, w * (laneLeft ? 0.2f : 0.8f), _hillY + h * 0.05f, houseX, houseY + h * 0.01f);
            _lane = new SKPathMeasure(lanePath);

            int rows = 16;
            var rowLines = new List<(SKPoint a, SKPoint b)>();
            for (int i = 0; i < rows; i++)
            {
                float f = (i + 0.5f) / rows;
                float bx = vis.Left - vis.Width * 1.2f + f * vis.Width * 3.4f;
                rowLines.Add((new SKPoint(bx, vis.Bottom + h * 0.05f), vanish));
            }
            _pickers = new (float, float, float, float, float, SKColor)[rng.Int(2, 3)];
            SKColor[] shirts = [KitB.Rgb(60, 110, 180), KitB.Rgb(220, 220, 210), KitB.Rgb(200, 70, 60), KitB.Rgb(80, 140, 90)];
            for (int i = 0; i < _pickers.Length; i++)
            {
                int r = rows / 2 - 2 + i * 2;
                var (a, b) = rowLines[Math.Clamp(r, 0, rows - 2)];
                var (a2, b2) = rowLines[Math.Clamp(r + 1, 0, rows - 1)];
                float f0 = (float)rng.Range(0.22, 0.4), f1 = f0 + 0.1f;
                SKPoint P(float f) => new((a.X + a2.X) / 2 + ((b.X + b2.X) / 2 - (a.X + a2.X) / 2) * f, a.Y + (b.Y - a.Y) * f);
                var p0 = P(f0); var p1 = P(f1);
                _pickers[i] = (p0.X, p0.Y, p1.X, p1.Y, (float)rng.Range(0, 1), _light.Lit(shirts[rng.Int(0, 3)]));
            }
            _leaves = new (float, float, float, int)[36];
            for (int i = 0; i < _leaves.Length; i++) _leaves[i] = ((float)rng.Range(0, 1), (float)rng.Range(0, 1), (float)rng.Range(0, 1), 1);
            _balloon = new SKPoint(vis.Left + vis.Width * (float)rng.Range(0.2, 0.8), vis.Top + (_horizon - vis.Top) * (float)rng.Range(0.25, 0.45));
            _balloonCols = [_light.Lit(KitB.Rgb(230, 60, 60)), _light.Lit(KitB.Rgb(250, 200, 50)), _light.Lit(KitB.Rgb(60, 120, 200))];
            var bunches = new List<(SKPoint, float, float)>();
            var fields = new List<(SKPath p, SKColor c)>();
            for (int i = 0; i < 9; i++)
            {
                var fp = new SKPath();
                float fx = vis.Left + vis.Width * (float)rng.Range(-0.1, 1), fy = _horizon + h * (float)rng.Range(0.02, 0.07), fw = u * (float)rng.Range(0.15, 0.35), fh = h * (float)rng.Range(0.01, 0.02);
                fp.MoveTo(fx, fy); fp.LineTo(fx + fw, fy - fh * 0.3f); fp.LineTo(fx + fw * 1.05f, fy + fh); fp.LineTo(fx - fw * 0.05f, fy + fh * 1.2f); fp.Close();
                fields.Add((fp, KitB.Mix(_light.Lit(rng.Pick(new[] { KitB.Rgb(200, 170, 80), KitB.Rgb(120, 140, 60), KitB.Rgb(170, 110, 60), KitB.Rgb(210, 190, 120) })), _light.SkyLow, 0.35)));
            }

            _bg = KitB.Bake(w, h, c =>
            {
                c.SetMatrix(_view.Matrix);
                _sky.Bake(c, u);
                using (var p = KitB.Fill(KitB.Mix(far, _light.SkyLow, 0.3))) c.DrawPath(farHill, p);
                using (var p = KitB.Fill(far)) c.DrawPath(farHill2, p);
                using (var p = KitB.Fill(SKColors.White)) foreach (var (fp, fc) in fields) { p.Color = fc; c.DrawPath(fp, p); }
                // farmhouse with cypresses
                using (var p = KitB.Fill(_light.Lit(KitB.Rgb(230, 210, 170))))
                {
                    c.DrawRect(houseX - u * 0.06f, houseY - u * 0.05f, u * 0.12f, u * 0.05f, p);
                    c.DrawRect(houseX + u * 0.02f, houseY - u * 0.085f, u * 0.035f, u * 0.04f, p);
                    p.Color = _light.Lit(KitB.Rgb(180, 80, 50));
                    using var roof = new SKPath();
                    roof.MoveTo(houseX - u * 0.07f, houseY - u * 0.05f); roof.LineTo(houseX - u * 0.04f, houseY - u * 0.07f); roof.LineTo(houseX + u * 0.07f, houseY - u * 0.07f); roof.LineTo(houseX + u * 0.07f, houseY - u * 0.05f); roof.Close();
                    c.DrawPath(roof, p);
                    c.DrawRect(houseX + u * 0.015f, houseY - u * 0.095f, u * 0.045f, u * 0.012f, p);
                    p.Color = KitB.Rgb(60, 50, 50);
                    for (int i = 0; i < 3; i++) c.DrawRect(houseX - u * 0.045f + i * u * 0.035f, houseY - u * 0.035f, u * 0.012f, u * 0.016f, p);
                    p.Color = _light.Lit(KitB.Rgb(40, 70, 40));
                    for (int i = 0; i < 5; i++)
                    {
                        float cx = houseX + (i < 2 ? -1 : 1) * u * (0.09f + 0.035f * (i % 3));
                        c.DrawOval(cx, houseY - u * 0.05f, u * 0.012f, u * 0.055f, p);
                    }
                }
                using (var p = KitB.Fill(soil)) c.DrawPath(hill, p);
                // vine rows in perspective: bare soil lanes between leafy rows
                c.Save(); c.ClipPath(hill, antialias: true);
                using (var grassP = KitB.Fill(KitB.Mix(grass, soil, 0.3)))
                    for (int i = 0; i + 1 < rowLines.Count; i += 2)
                    {
                        var (a, b) = rowLines[i]; var (a2, _) = rowLines[i + 1];
                        using var lanePoly = new SKPath();
                        lanePoly.MoveTo(a); lanePoly.LineTo(a2); lanePoly.LineTo(b); lanePoly.Close();
                        c.DrawPath(lanePoly, grassP);
                    }
                var vrng = new Rng(v.Seed + 31);
                using (var stake = KitB.Stroke(_light.Lit(KitB.Rgb(90, 70, 50)), 1))
                using (var leafP = KitB.Fill(SKColors.White))
                    foreach (var (a, b) in rowLines)
                    {
                        for (int k = 0; k < 90; k++)
                        {
                            float f = (float)Math.Pow(k / 90.0, 0.6);
                            float depth = 1 - f;
                            var pnt = new SKPoint(a.X + (b.X - a.X) * f, a.Y + (b.Y - a.Y) * f);
                            if (pnt.Y < _hillY - h * 0.04f) continue;
                            float r = u * (0.006f + 0.05f * depth * depth);
                            stake.StrokeWidth = Math.Max(1, r * 0.15f);
                            if (k % 6 == 0) c.DrawLine(pnt.X, pnt.Y, pnt.X, pnt.Y - r * 2.2f, stake);
                            for (int m = 0; m < 3; m++)
                            {
                                leafP.Color = _leafCols[vrng.Int(0, _leafCols.Length - 1)];
                                c.DrawCircle(pnt.X + (float)vrng.Range(-1, 1) * r, pnt.Y - r * (1.2f + (float)vrng.Range(0, 0.8)), r * (float)vrng.Range(0.6, 1.0), leafP);
                            }
                            if (depth > 0.55f && vrng.Chance(0.2)) bunches.Add((new SKPoint(pnt.X + (float)vrng.Range(-0.5, 0.5) * r, pnt.Y - r * 0.6f), r * 0.55f, (float)vrng.Range(0, 1)));
                        }
                    }
                c.Restore();
                using (var p = KitB.Stroke(_light.Lit(KitB.Rgb(200, 176, 130)), u * 0.05f)) c.DrawPath(lanePath, p);
                using (var p = KitB.Stroke(_light.Lit(KitB.Rgb(170, 146, 104)), u * 0.006f)) c.DrawPath(lanePath, p);
                KitB.Patches(c, new Rng(v.Seed + 99), new SKRect(vis.Left, _hillY - h * 0.05f, vis.Right, vis.Bottom), u, SKColors.Black, 0.2f, 7);
                KitB.Patches(c, new Rng(v.Seed + 98), new SKRect(vis.Left, _hillY - h * 0.05f, vis.Right, vis.Bottom), u * 0.7f, SKColors.White, 0.12f, 5);
                KitB.LightWash(c, vis, new SKPoint(vis.Left + vis.Width * _light.SunX, vis.Top + (_horizon - vis.Top) * _light.SunY), _light.Night ? KitB.Rgb(150, 170, 255) : _light.SunColour, 0.4f, 0.4f);
            });
            _bunches = bunches.ToArray();
            if (weather == Weather.Rain) _rain = new PrecipB(rng, vis, false, 110, u * 0.02f, KitB.Alpha(KitB.Rgb(210, 220, 235), 0.4));
        }

        public override void Draw(SKCanvas c, double t)
        {
            c.DrawImage(_bg, 0, 0);
            _view.Begin(c);
            var vis = _view.Cover;
            _sky.Draw(c, t);
            DrawBalloon(c, t);
            // grape bunches sway a little on the near vines
            _fill.Color = _light.Lit(KitB.Rgb(90, 40, 100));
            foreach (var b in _bunches)
            {
                float sway = b.r * 0.3f * KitB.Sin(t, 1, b.phase);
                float x = b.p.X + sway, y = b.p.Y;
                c.DrawCircle(x, y, b.r * 0.5f, _fill);
                c.DrawCircle(x - b.r * 0.35f, y - b.r * 0.3f, b.r * 0.45f, _fill);
                c.DrawCircle(x + b.r * 0.35f, y - b.r * 0.3f, b.r * 0.45f, _fill);
                c.DrawCircle(x, y + b.r * 0.45f, b.r * 0.38f, _fill);
            }
            foreach (var p in _pickers) DrawPicker(c, t, p);
            DrawTractor(c, t);
            foreach (var l in _leaves)
            {
                double f = KitB.Lap(t, l.y, l.laps);
                float x = vis.Left + vis.Width * (float)KitB.Frac(l.x + 0.03 * KitB.Sin(t, 1, l.phase)) + _u * 0.05f * KitB.Sin(t, 3, l.phase);
                float y = vis.Top + vis.Height * (float)f;
                _fill.Color = _leafCols[(int)(l.phase * 3) % 3];
                c.DrawOval(x, y, _u * 0.012f, _u * 0.006f * (0.3f + 0.7f * MathF.Abs(KitB.Sin(t, 5, l.phase))), _fill);
            }
            _rain?.Draw(c, t);
            _view.End(c);
        }

        private void DrawBalloon(SKCanvas c, double t)
        {
            float x = _balloon.X + _u * 0.06f * KitB.Sin(t, 1), y = _balloon.Y + _u * 0.03f * KitB.Sin(t, 1, 0.25);
            float r = _u * 0.06f;
            for (int i = 0; i < 3; i++)
            {
                _fill.Color = _balloonCols[i];
                c.DrawOval(x, y, r * (1 - i * 0.33f), r * 1.15f, _fill);
            }
            _path.Rewind();
            _path.MoveTo(x - r * 0.7f, y + r * 0.8f); _path.LineTo(x + r * 0.7f, y + r * 0.8f); _path.LineTo(x + r * 0.2f, y + r * 1.35f); _path.LineTo(x - r * 0.2f, y + r * 1.35f); _path.Close();
            _fill.Color = _balloonCols[0];
            c.DrawPath(_path, _fill);
            _fill.Color = _light.Lit(KitB.Rgb(120, 80, 50));
            c.DrawRect(x - r * 0.18f, y + r * 1.5f, r * 0.36f, r * 0.25f, _fill);
            c.DrawLine(x - r * 0.2f, y + r * 1.35f, x - r * 0.16f, y + r * 1.5f, _line);
            c.DrawLine(x + r * 0.2f, y + r * 1.35f, x + r * 0.16f, y + r * 1.5f, _line);
        }

        private void DrawPicker(SKCanvas c, double t, (float x0, float y0, float x1, float y1, float phase, SKColor shirt) p)
        {
            // walks a little way along the row and back, stooping to pick in between
            float f = 0.5f - 0.5f * KitB.Cos(t, 1, p.phase);
            float x = p.x0 + (p.x1 - p.x0) * f, y = p.y0 + (p.y1 - p.y0) * f;
            float s = _u * 0.22f * Math.Clamp((y - _hillY) / (_view.Cover.Bottom - _hillY), 0.3f, 1.2f);
            float stoop = Math.Max(0, KitB.Sin(t, 3, p.phase));
            _line.StrokeWidth = s * 0.08f;
            c.DrawLine(x, y - s * 0.45f, x - s * 0.08f, y, _line);
            c.DrawLine(x, y - s * 0.45f, x + s * 0.08f, y, _line);
            c.Save(); c.RotateDegrees(25 * stoop, x, y - s * 0.45f);
            _fill.Color = p.shirt;
            c.DrawRoundRect(new SKRect(x - s * 0.13f, y - s * 0.85f, x + s * 0.13f, y - s * 0.42f), s * 0.06f, s * 0.06f, _fill);
            _fill.Color = _light.Lit(KitB.Rgb(220, 180, 150));
            c.DrawCircle(x, y - s * 0.95f, s * 0.1f, _fill);
            _fill.Color = _light.Lit(KitB.Rgb(230, 200, 120));
            c.DrawOval(x, y - s * 1.02f, s * 0.18f, s * 0.04f, _fill);
            c.Restore();
            _fill.Color = _light.Lit(KitB.Rgb(170, 120, 60));
            c.DrawRoundRect(new SKRect(x + s * 0.12f, y - s * 0.25f, x + s * 0.4f, y), s * 0.04f, s * 0.04f, _fill);
            _fill.Color = _light.Lit(KitB.Rgb(90, 40, 100));
            c.DrawOval(x + s * 0.26f, y - s * 0.25f, s * 0.12f, s * 0.05f, _fill);
            _line.StrokeWidth = Math.Max(1, _u * 0.003f);
        }

        private void DrawTractor(SKCanvas c, double t)
        {
            // one trip up the lane per loop, fading out at the farmhouse and in at the corner
            double ph = KitB.Frac(t + 0.3);
            float a = KitB.Life(ph, 0.1);
            if (!_lane.GetPositionAndTangent(_lane.Length * (float)ph, out var pos, out var tan)) return;
            float depth = Math.Clamp((pos.Y - _horizon) / (_view.Cover.Bottom - _horizon), 0.15f, 1f);
            float s = _u * 0.22f * depth;
            int dir = tan.X >= 0 ? 1 : -1;
            byte al = (byte)(255 * a);
            float bump = s * 0.02f * KitB.Sin(t, 20);
            // trailer with grapes
            float tx = pos.X - dir * s * 0.75f;
            _fill.Color = _light.Lit(KitB.Rgb(120, 90, 60)).WithAlpha(al);
            c.DrawRect(tx - s * 0.35f, pos.Y - s * 0.35f + bump, s * 0.7f, s * 0.22f, _fill);
            _fill.Color = _light.Lit(KitB.Rgb(90, 40, 100)).WithAlpha(al);
            c.DrawOval(tx, pos.Y - s * 0.36f + bump, s * 0.33f, s * 0.08f, _fill);
            _fill.Color = KitB.Rgb(30, 30, 30).WithAlpha(al);
            c.DrawCircle(tx, pos.Y - s * 0.1f, s * 0.1f, _fill);
            // tractor
            _fill.Color = _light.Lit(KitB.Rgb(200, 50, 40)).WithAlpha(al);
            c.DrawRect(pos.X - s * 0.3f, pos.Y - s * 0.38f - bump, s * 0.6f, s * 0.2f, _fill);
            c.DrawRect(pos.X - dir * s * 0.25f - s * 0.1f, pos.Y - s * 0.62f - bump, s * 0.22f, s * 0.25f, _fill);
            _fill.Color = KitB.Rgb(150, 190, 210).WithAlpha(al);
            c.DrawRect(pos.X - dir * s * 0.25f - s * 0.07f, pos.Y - s * 0.58f - bump, s * 0.16f, s * 0.12f, _fill);
            _fill.Color = KitB.Rgb(30, 30, 30).WithAlpha(al);
            c.DrawCircle(pos.X - dir * s * 0.2f, pos.Y - s * 0.18f, s * 0.18f, _fill);
            c.DrawCircle(pos.X + dir * s * 0.22f, pos.Y - s * 0.1f, s * 0.1f, _fill);
            _fill.Color = KitB.Rgb(200, 200, 190).WithAlpha(al);
            c.DrawCircle(pos.X - dir * s * 0.2f, pos.Y - s * 0.18f, s * 0.07f, _fill);
        }
    }
}
