using Engine;

namespace VideoJigsaw;

/// <summary>The logo screen. (Skeleton.)</summary>
public sealed class GameLogo : Behaviour
{
}
