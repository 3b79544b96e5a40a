using Engine;

namespace VideoJigsaw;

/// <summary>
/// The settings button's picture, drawn in code: a round purple button like the home button
/// with a white eight-toothed gear on it, smoothed at its edges.
/// </summary>
public static class GearIcon
{
    static Texture2D? made;

    /// <summary>The picture (made once per process; 128 × 128).</summary>
    public static Texture2D Texture => made is { IsDisposed: false } ? made : made = Make(128);

    static Texture2D Make(int n)
    {
        var t = new Texture2D(n, n) { Name = "gear" };
        float c = (n - 1) * 0.5f, r = n * 0.5f - 1;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                float disc = Math.Clamp(r - d, 0, 1);
                // teeth: the gear's outline swells to the outer radius in eight bands
                float ang = MathF.Atan2(dy, dx);
                float tooth = MathF.Cos(ang * 8) > 0.2f ? 1 : 0;
                float outer = n * (0.27f + 0.07f * tooth);
                float gear = Math.Clamp(outer - d, 0, 1) * Math.Clamp(d - n * 0.11f, 0, 1);
                // shading of the disc: lighter at the top
                float shade = 0.85f + 0.25f * (1 - y / (float)n);
                float br = 0.42f * shade, bg = 0.30f * shade, bb = 0.86f * shade;
                int i = (y * n + x) * 4;
                t.pixels[i] = (byte)(255 * Math.Min(1, br + (1 - br) * gear));
                t.pixels[i + 1] = (byte)(255 * Math.Min(1, bg + (1 - bg) * gear));
                t.pixels[i + 2] = (byte)(255 * Math.Min(1, bb + (1 - bb) * gear));
                t.pixels[i + 3] = (byte)(255 * disc);
            }
        return t;
    }
}
