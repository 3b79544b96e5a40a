using System.Diagnostics;

namespace Engine;

/// <summary>A source of time in seconds. The host reads it once per frame.</summary>
public interface IClock
{
    double CurrentTime { get; }
}

/// <summary>A clock that only moves when told to: tests step it by exact amounts.</summary>
public sealed class ManualClock : IClock
{
    public double CurrentTime { get; set; }
    public void Advance(double seconds) => CurrentTime += seconds;
}

/// <summary>Real elapsed time since construction.</summary>
public sealed class StopwatchClock : IClock
{
    readonly Stopwatch sw = Stopwatch.StartNew();
    public double CurrentTime => sw.Elapsed.TotalSeconds;
}
