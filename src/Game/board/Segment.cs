using Engine;

namespace VideoJigsaw;

/// <summary>One piece of the board. (Skeleton: filled in by the board work.)</summary>
public sealed class Segment : Behaviour
{
}
