using System.Diagnostics;

namespace Engine;

/// <summary>Real elapsed time since construction.</summary>
public sealed class StopwatchClock : IClock
{
    readonly Stopwatch sw = Stopwatch.StartNew();
    public double CurrentTime => sw.Elapsed.TotalSeconds;
}
