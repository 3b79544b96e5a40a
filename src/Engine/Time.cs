namespace Engine;

/// <summary>Game time of the current frame, set by the host at the start of every frame.</summary>
public static class Time
{
    /// <summary>Seconds of game time since the host started.</summary>
    public static double time { get; internal set; }
    /// <summary>Seconds since the previous frame (clamped so a stall does not make time jump far).</summary>
    public static float deltaTime { get; internal set; }
    public static long frameCount { get; internal set; }
}
