namespace VideoJigsaw.ClipGen;

/// <summary>
/// Small deterministic generator (SplitMix64) so a level's scene never changes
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
}
