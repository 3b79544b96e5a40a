/*
 * Builds the cloth outline afresh on each Draw from sine ripples, fills it, then lays a stripe
 * clipped to it.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>A flag waving from a pole top: the cloth's edges ripple in whole cycles.</summary>
internal sealed class Flag
{
    private readonly SKPath _path = new();
    private readonly SKPaint _paint, _stripe;

    public Flag(SKColor colour, SKColor stripe)
    {
        _paint = Kit.Fill(colour);
        _stripe = Kit.Fill(stripe);
    }

    /// <summary>Draws the cloth from the pole point (x, y) blowing to <paramref name="dir"/> (±1).</summary>
    public void Draw(SKCanvas c, double t, float x, float y, float len, float height, int dir, float phase, int k = 3)
    {
        const int n = 8;
        _path.Rewind();
        for (int i = 0; i <= n; i++)
        {
            float f = i / (float)n;
            // The factor f pins the cloth at the pole (f = 0) and gives the free end the full
            // swing of 0.18 of the height; k must stay whole for the loop to close.
            float wy = height * 0.18f * f * Kit.Osc(t, k, phase - f * 0.8);
            var p = new SKPoint(x + dir * len * f * (1 - 0.05f * f * (1 + Kit.Osc(t, k, phase - f))), y + wy);
            if (i == 0) _path.MoveTo(p); else _path.LineTo(p);
        }
        // The lower edge runs back towards the pole so the outline closes without crossing itself;
        // its ripple is 0.05 of a cycle out of step with the top.
        for (int i = n; i >= 0; i--)
        {
            float f = i / (float)n;
            float wy = height * 0.18f * f * Kit.Osc(t, k, phase - f * 0.8 - 0.05);
            _path.LineTo(x + dir * len * f * (1 - 0.05f * f * (1 + Kit.Osc(t, k, phase - f))), y + height + wy);
        }
        _path.Close();
        c.DrawPath(_path, _paint);
        c.Save();
        c.ClipPath(_path, antialias: true);
        // The rectangle is straight, and the clip gives it the rippled ends. Math.Min finds its
        // left side when dir is -1.
        c.DrawRect(Math.Min(x, x + dir * len), y + height * 0.38f - height * 0.2f, len, height * 0.24f, _stripe);
        c.Restore();
    }
}
