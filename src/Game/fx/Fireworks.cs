using Engine;

namespace VideoJigsaw;

/// <summary>The celebration fireworks. (Skeleton.)</summary>
public sealed class Fireworks : Behaviour
{
    public static Action SetFireworks = () => { };
    internal static void ResetStatics() { SetFireworks = () => { }; }
}
