using System.Diagnostics;

namespace Engine;

/// <summary>A source of time in seconds. The host reads it once per frame.</summary>
public interface IClock
{
    double CurrentTime { get; }
}
