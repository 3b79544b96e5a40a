/*
 * Places glints at random over a water area once, then draws each as a line whose opacity, width
 * and sideways drift follow from t.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>Moving glints on water: short bright strokes that drift and breathe.</summary>
internal sealed class Glints
{
    private readonly (float X, float Y, float Len, float Phase, int K)[] _g;
    private readonly float _s;

    public Glints(Rng r, float x0, float x1, float y0, float y1, float s, int count)
    {
        _s = s;
        _g = new (float, float, float, float, int)[count];
        for (int i = 0; i < count; i++)
        {
            // The power crowds glints towards y0, the far edge: a draw of 0.5 gives u of about
            // 0.38.
            float u = (float)Math.Pow(r.Range(0, 1), 1.4);
            float y = y0 + (y1 - y0) * u;
            // Nearer (lower) glints are longer.
            _g[i] = ((float)r.Range(x0, x1), y, s * (0.02f + 0.08f * u) * (float)r.Range(0.5, 1.2), (float)r.Range(0, 1), r.Int(1, 3));
        }
    }

    public void Draw(SKCanvas c, double t, SKPaint stroke, SKColor colour, float width = 1)
    {
        // A shader would override the colour set below. The caller's paint is changed here and
        // keeps the last glint's colour and width.
        stroke.Shader = null;
        foreach (var (x, y, len, ph, k) in _g)
        {
            // This runs from 0 to 1, so the alpha of the given colour is the peak.
            float a = 0.5f + 0.5f * Kit.Osc(t, k, ph);
            stroke.Color = colour.WithAlpha((byte)(colour.Alpha * a));
            stroke.StrokeWidth = Math.Max(1, _s * 0.004f * width * (0.6f + len / (_s * 0.1f)));
            float dx = len * 0.6f * Kit.Osc(t, 1, ph + 0.3);
            c.DrawLine(x + dx - len / 2, y, x + dx + len / 2, y, stroke);
        }
    }
}
