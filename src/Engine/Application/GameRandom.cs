namespace Engine.Application;

/// <summary>The shared random generator. Seedable for tests and for reproducible runs.</summary>
public sealed class GameRandom
{
    Random rng;
    public GameRandom(int? seed = null) { rng = seed is int s ? new Random(s) : new Random(); }
    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced values including both ends.
        int k = rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>Float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);
}
