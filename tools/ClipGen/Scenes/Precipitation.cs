using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// The weather that moves over a scene, for every family: falling rain or snow, or banks of
/// mist drifting sideways; a function of t, every particle falls whole laps per loop and
/// every bank sways whole cycles. Clear and cloudy weather draw nothing here (clouds are the
/// sky's).
/// </summary>
internal sealed class Precipitation : IDisposable
{
    private readonly Weather _kind;
    private readonly (float x, float y, int laps, float len, float sway, float phase)[] _p;
    private readonly SKPoint[] _pts;
    private readonly SKPoint[] _pts2;
    private readonly SKPaint _paint, _paint2;
    private readonly SKPaint _img = new() { IsAntialias = true };
    private readonly SKColorFilter? _mist;
    private readonly SKRect _area;
    private readonly float _slant, _unit;

    /// <param name="kind">Rain, snow or mist; anything else draws nothing.</param>
    /// <param name="count">Drops, flakes or (mist) banks.</param>
    /// <param name="unit">Size of one drop or flake (for mist: the banks' half height).</param>
    public Precipitation(Rng rng, SKRect area, Weather kind, int count, float unit, SKColor colour, float slant = 0.12f)
    {
        _kind = kind is Weather.Rain or Weather.Snow or Weather.Mist ? kind : Weather.Clear;
        if (_kind == Weather.Clear) count = 0;
        bool snow = _kind == Weather.Snow;
        _area = area; _slant = slant; _unit = unit;
        _p = new (float, float, int, float, float, float)[count];
        for (int i = 0; i < count; i++)
        {
            int laps = snow ? rng.Int(1, 2) : rng.Int(7, 10);
            _p[i] = ((float)rng.Range(0, 1), (float)rng.Range(0, 1), laps, unit * (float)rng.Range(0.6, 1.2), unit * (float)rng.Range(0.3, 1.0), (float)rng.Range(0, 1));
        }
        _pts = new SKPoint[snow ? (count + 1) / 2 : count * 2];
        _pts2 = new SKPoint[snow ? count / 2 : 0];
        _paint = Kit.Stroke(colour, snow ? unit * 0.5f : Math.Max(1f, unit * 0.07f));
        _paint2 = Kit.Stroke(colour.WithAlpha((byte)(colour.Alpha * 0.7)), unit * 0.32f);
        if (_kind == Weather.Mist)
            _mist = SKColorFilter.CreateBlendMode(colour, SKBlendMode.SrcIn);
    }

    /// <summary>
    /// The weather of a variant over a whole frame, sized by the frame's shorter side
    /// <paramref name="scale"/>: as many drops or flakes for every family, <paramref name="density"/> times.
    /// </summary>
    public static Precipitation Over(Rng rng, Weather kind, SKRect area, float scale, SKColor colour, double density = 1)
    {
        double cells = area.Width * area.Height / (scale * scale);
        return kind switch
        {
            Weather.Rain => new Precipitation(rng, area, kind, (int)(cells * 70 * density), scale * 0.012f, Colours.Alpha(colour, 0.4)),
            Weather.Snow => new Precipitation(rng, area, kind, (int)(cells * 90 * density), scale * 0.011f, Colours.Alpha(colour, 0.85)),
            Weather.Mist => new Precipitation(rng, area, kind, 7, scale * 0.08f, Colours.Alpha(colour, 0.28)),
            _ => new Precipitation(rng, area, Weather.Clear, 0, scale, colour),
        };
    }

    public void Draw(SKCanvas c, double t)
    {
        float w = _area.Width, h = _area.Height;
        if (_p.Length == 0)
            return;
        if (_kind == Weather.Mist)
        {
            _img.ColorFilter = _mist;
            foreach (var p in _p)
            {
                float y = _area.Top + h * (0.3f + 0.65f * p.y);
                float x = _area.Left + w * p.x + _unit * Kit.Osc(t, 1, p.phase);
                c.DrawImage(Kit.SoftDot.Value, new SKRect(x - w * 0.6f, y - _unit, x + w * 0.6f, y + _unit), Kit.Smooth, _img);
            }
            _img.ColorFilter = null;
        }
        else if (_kind == Weather.Snow)
        {
            int a = 0, b = 0;
            for (int i = 0; i < _p.Length; i++)
            {
                var p = _p[i];
                double y = Kit.Lap(t, p.laps, p.y);
                // Flakes sway about their own column (a drift across the frame would not come back to
                // where it started at the loop point).
                float x = _area.Left + p.x * w + p.sway * 3 * Kit.Osc(t, p.laps * 2 + 1, p.phase);
                var pt = new SKPoint(x, _area.Top + (float)y * h);
                if ((i & 1) == 0) _pts[a++] = pt; else _pts2[b++] = pt;
            }
            c.DrawPoints(SKPointMode.Points, _pts, _paint);
            c.DrawPoints(SKPointMode.Points, _pts2, _paint2);
        }
        else
        {
            for (int i = 0; i < _p.Length; i++)
            {
                var p = _p[i];
                double f = Kit.Lap(t, p.laps, p.y);
                float y = _area.Top + (float)f * h;
                float x = _area.Left + (float)Kit.Frac(p.x + _slant * f * h / w) * w;
                float dx = _slant * p.len * 3, dy = p.len * 3;
                _pts[i * 2] = new SKPoint(x, y);
                _pts[i * 2 + 1] = new SKPoint(x - dx, y - dy);
            }
            c.DrawPoints(SKPointMode.Lines, _pts, _paint);
        }
    }

    public void Dispose()
    {
        _paint.Dispose();
        _paint2.Dispose();
        _img.Dispose();
        _mist?.Dispose();
    }
}
