/*
 * Scatters birds once in the constructor, then redraws them for any loop position t. Draw works
 * only from t and the stored tuples, and whole cycle counts make t = 0 and t = 1 match. The path
 * is scratch space, so calls on one instance must not overlap.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>Birds gliding in whole laps across the view, wings beating gently.</summary>
internal sealed class Birds
{
    private readonly (float y, float size, float phase, int laps, float bob)[] _b;
    private readonly SKPaint _paint;
    private readonly SKPath _path = new();
    private readonly SKRect _span;
    private readonly int _dir;

    public Birds(Rng rng, SKRect span, int count, float size, SKColor colour, int dir = 1)
    {
        _span = span; _dir = dir;
        _b = new (float, float, float, int, float)[count];
        double lead = rng.Range(0, 1);
        // Birds come in threes: i % 3 staggers a trio by 0.035 of a lap, and i / 3 puts the next
        // trio half a lap on.
        for (int i = 0; i < count; i++)
            _b[i] = (span.Top + span.Height * (float)rng.Range(0, 1), size * (float)rng.Range(0.7, 1.2),
                (float)Kit.Frac(lead + (i % 3) * 0.035 + rng.Range(0, 0.05) + (i / 3) * 0.5), 1, size * (float)rng.Range(0.5, 1.5));
        _paint = Kit.Stroke(colour, size * 0.16f);
    }

    public void Draw(SKCanvas c, double t)
    {
        _path.Rewind();
        // The margin hides the wrap: for a span of 0 to 1000, x runs from -100 to 1100 and jumps
        // back outside the span.
        float margin = _span.Width * 0.1f;
        for (int i = 0; i < _b.Length; i++)
        {
            var b = _b[i];
            double f = Kit.Lap(t, b.laps, b.phase);
            float x = _dir > 0 ? _span.Left - margin + (float)f * (_span.Width + 2 * margin) : _span.Right + margin - (float)f * (_span.Width + 2 * margin);
            float y = b.y + b.bob * Kit.Osc(t, 2, b.phase);
            float flap = Kit.Osc(t, 14 + i % 3, b.phase * 3);
            float s = b.size;
            _path.MoveTo(x - s, y - s * 0.35f * flap);
            _path.QuadTo(x - s * 0.45f, y - s * 0.25f - s * 0.2f * flap, x, y);
            _path.QuadTo(x + s * 0.45f, y - s * 0.25f - s * 0.2f * flap, x + s, y - s * 0.35f * flap);
        }
        c.DrawPath(_path, _paint);
    }
}
