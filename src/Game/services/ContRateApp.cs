using Engine;

namespace VideoJigsaw;

/// <summary>The rate prompt. (Skeleton.)</summary>
public sealed class ContRateApp : Behaviour
{
    public static AlphaGroup btn = null!;
    internal static void ResetStatics() { btn = null!; }
}
