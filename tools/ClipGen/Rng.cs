namespace VideoJigsaw.ClipGen;

/// <summary>
/// Small deterministic generator (SplitMix64) so a level's recipe never changes
/// between runs or .NET versions.
/// </summary>
internal sealed class Rng(ulong seed)
{
    private ulong _s = seed;

    public ulong Next()
    {
        ulong z = _s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Integer in [lo, hi] inclusive.</summary>
    public int Int(int lo, int hi) => lo + (int)(Next() % (ulong)(hi - lo + 1));

    /// <summary>Double in [lo, hi).</summary>
    public double Range(double lo, double hi) => lo + (hi - lo) * ((Next() >> 11) * (1.0 / (1UL << 53)));

    public bool Chance(double p) => Range(0, 1) < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count - 1)];

    public int Sign() => Chance(0.5) ? 1 : -1;

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Int(0, i);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>A saturated colour as ffmpeg's 0xRRGGBB.</summary>
    public string BrightColour(double minValue = 0.65) => Hsv(Range(0, 360), Range(0.55, 1.0), Range(minValue, 1.0));

    public static string Hsv(double h, double s, double v)
    {
        h = ((h % 360) + 360) % 360 / 60.0;
        double c = v * s, x = c * (1 - Math.Abs(h % 2 - 1)), m = v - c;
        (double r, double g, double b) = (int)h switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return $"0x{To8(r + m):X2}{To8(g + m):X2}{To8(b + m):X2}";
    }

    private static int To8(double v) => Math.Clamp((int)Math.Round(v * 255), 0, 255);
}
