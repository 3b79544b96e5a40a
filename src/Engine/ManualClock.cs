using System.Diagnostics;

namespace Engine;

/// <summary>A clock that only moves when told to: tests step it by exact amounts.</summary>
public sealed class ManualClock : IClock
{
    public double CurrentTime { get; set; }
    public void Advance(double seconds) => CurrentTime += seconds;
}
