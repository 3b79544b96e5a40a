using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// A vertical gradient drawn as many thin opaque bands (solid fills are far cheaper than a
/// gradient shader in the raster backend; at a few pixels a band the steps do not show).
/// </summary>
internal sealed class Bands
{
    private readonly SKRect[] _rects;
    private readonly SKPaint[] _paints;

    public Bands(float left, float right, float y0, float y1, SKColor[] stops, float bandPx = 6)
    {
        int n = Math.Max(2, (int)Math.Ceiling((y1 - y0) / bandPx));
        _rects = new SKRect[n];
        _paints = new SKPaint[n];
        for (int i = 0; i < n; i++)
        {
            float a = y0 + (y1 - y0) * i / n, b = y0 + (y1 - y0) * (i + 1) / n;
            _rects[i] = new SKRect(left, a, right, b + 0.5f);
            double f = (i + 0.5) / n * (stops.Length - 1);
            int k = Math.Min((int)f, stops.Length - 2);
            _paints[i] = new SKPaint { Color = Colours.Mix(stops[k], stops[k + 1], f - k), IsAntialias = false };
        }
    }

    public void Draw(SKCanvas c)
    {
        for (int i = 0; i < _rects.Length; i++) c.DrawRect(_rects[i], _paints[i]);
    }
}
