using Engine;

namespace VideoJigsaw;

/// <summary>A developer's button that logs a random number. (Skeleton.)</summary>
public sealed class BtnDebug : Behaviour
{
}
