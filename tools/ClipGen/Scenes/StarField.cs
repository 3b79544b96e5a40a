/*
 * Scatters stars over a band once and deals them into four groups, so that a group twinkles with a
 * single draw call. Hide rebuilds the groups without the hidden stars, which do not come back.
 * Draw changes the shared paint, so one instance must not draw on two threads at once.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>Stars that twinkle slowly (three groups, each breathing once or twice per loop).</summary>
internal sealed class StarField
{
    private SKPoint[][] _groups;
    private readonly SKPaint _paint;
    private readonly float _alpha;

    public StarField(Rng rng, SKRect band, int count, float size, SKColor colour, float alpha = 1, Func<float, float, bool>? keep = null)
    {
        var lists = new List<SKPoint>[4];
        for (int g = 0; g < 4; g++) lists[g] = new List<SKPoint>();
        for (int i = 0; i < count; i++)
        {
            float x = band.Left + band.Width * (float)rng.Range(0, 1);
            // The power crowds stars towards the top: 0.5 becomes about 0.38 of the band's height.
            float y = band.Top + band.Height * (float)Math.Pow(rng.Range(0, 1), 1.4);
            if (keep != null && !keep(x, y)) continue;
            lists[i % 4].Add(new SKPoint(x, y));
        }
        _groups = lists.Select(l => l.ToArray()).ToArray();
        _paint = Kit.Stroke(colour, size);
        _alpha = alpha;
    }

    /// <summary>Drops the stars for which <paramref name="hidden"/> is true.</summary>
    public void Hide(Func<float, float, bool> hidden) =>
        _groups = _groups.Select(g => g.Where(p => !hidden(p.X, p.Y)).ToArray()).ToArray();

    public void Draw(SKCanvas c, double t, float fade = 1)
    {
        for (int g = 0; g < _groups.Length; g++)
        {
            // Groups 0 and 2 run one cycle per loop, 1 and 3 run two; whole cycles let the last
            // frame meet the first.
            float a = (0.55f + 0.45f * Kit.Osc(t, 1 + g % 2, g * 0.27)) * _alpha * fade;
            _paint.Color = _paint.Color.WithAlpha((byte)(255 * Math.Clamp(a, 0, 1)));
            _paint.StrokeWidth = _paint.StrokeWidth;
            c.DrawPoints(SKPointMode.Points, _groups[g], _paint);
        }
    }
}
