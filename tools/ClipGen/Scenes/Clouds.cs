using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// Slow flat clouds (puffs of circles, a shaded underside and a lit top): each drifts a short
/// way over the loop and fades in and out at the ends of its life, lives staggered so the sky
/// never empties; periodic in t with period 1. Solid translucent fills keep them cheap.
/// </summary>
internal sealed class Clouds : IDisposable
{
    private readonly (SKPath lit, SKPath shade, float x, float y, float phase, float drift, float alpha)[] _clouds;
    private readonly SKPaint _lit, _shade;
    private readonly SKColor _litC, _shadeC;

    /// <param name="keepOut">Areas no cloud may touch over its whole drift (the scene's subject, which is baked behind the live sky).</param>
    public Clouds(Rng rng, SKRect band, int count, float width, SKColor lit, SKColor shade, float alpha = 0.9f, float drift = 0.18f, IReadOnlyList<SKRect>? keepOut = null)
    {
        var list = new List<(SKPath, SKPath, float, float, float, float, float)>();
        for (int i = 0; i < count; i++)
        {
            float w = width * (float)rng.Range(0.65, 1.3);
            float dr = drift * width * (float)rng.Range(0.8, 1.2);
            float phase = (float)((i * 0.618 + rng.Range(0, 0.2)) % 1.0), a = alpha >= 1 ? 1 : alpha * (float)rng.Range(0.75, 1);
            for (int attempt = 0; attempt < 24; attempt++)
            {
                float x = band.Left + band.Width * (float)(attempt == 0 ? (i + rng.Range(0.1, 0.9)) / count : rng.Range(0, 1));
                float y = band.Top + band.Height * (float)rng.Range(0, 1);
                var swept = new SKRect(x - w / 2 - dr, y - w * 0.3f, x + w / 2 + dr, y + w * 0.16f);
                if (keepOut != null && keepOut.Any(k => k.IntersectsWith(swept))) continue;
                var (l, sh) = Puffs(rng, w);
                list.Add((l, sh, x, y, phase, dr, a));
                break;
            }
        }
        _clouds = list.ToArray();
        _litC = lit; _shadeC = shade;
        _lit = Kit.Fill(lit); _shade = Kit.Fill(shade);
    }

    /// <summary>A cloud of overlapping puffs centred on (0,0), <paramref name="w"/> wide: its lit body and its shaded base.</summary>
    public static (SKPath lit, SKPath shade) Puffs(Rng rng, float w)
    {
        var lit = new SKPath { FillType = SKPathFillType.Winding };
        int n = rng.Int(4, 7);
        float h = w * 0.42f;
        for (int i = 0; i < n; i++)
        {
            float fx = (float)((i + 0.5) / n);
            float arch = (float)Math.Sin(Math.PI * fx);
            float r = h * (float)((0.22 + 0.3 * arch) * rng.Range(0.8, 1.15));
            float x = -w / 2 + w * (0.12f + 0.76f * fx);
            lit.AddCircle(x, h * 0.2f - r * 0.6f - arch * h * 0.1f, r);
        }
        lit.AddRoundRect(new SKRect(-w * 0.36f, h * 0.0f, w * 0.36f, h * 0.2f), h * 0.1f, h * 0.1f);
        var simple = lit.Simplify() ?? lit;
        var shade = new SKPath();
        using (var cut = new SKPath()) { cut.AddRect(new SKRect(-w, -h * 2, w, h * 0.1f)); shade = simple.Op(cut, SKPathOp.Difference) ?? new SKPath(); }
        return (simple, shade);
    }

    private SKColorFilter?[]? _filters;

    /// <param name="washed">The light at a point as a colour filter (the cloud takes the one at its middle), or null.</param>
    public void Draw(SKCanvas c, double t, Func<float, float, SKColorFilter?>? washed = null)
    {
        if (_filters is null && washed is not null)
            _filters = _clouds.Select(cl => washed(cl.x, cl.y)).ToArray();
        for (int i = 0; i < _clouds.Length; i++)
        {
            var cl = _clouds[i];
            _lit.ColorFilter = _shade.ColorFilter = _filters?[i];
            double ph = Kit.Frac(t + cl.phase);
            float a = Kit.Life(ph, 0.15) * cl.alpha;
            if (a <= 0.01f) continue;
            if (a > 0.97f) a = 1; // opaque fills are several times cheaper than blended ones
            float x = cl.x + (float)(ph - 0.5) * cl.drift * 2;
            c.Save();
            c.Translate(x, cl.y);
            _lit.Color = Colours.Alpha(_litC, a);
            c.DrawPath(cl.lit, _lit);
            _shade.Color = Colours.Alpha(_shadeC, a * 0.8);
            c.DrawPath(cl.shade, _shade);
            c.Restore();
        }
        _lit.ColorFilter = _shade.ColorFilter = null;
    }

    public void Dispose()
    {
        foreach (var f in _filters ?? [])
            f?.Dispose();
    }
}
