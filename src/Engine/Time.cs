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

/// <summary>Game time of the current frame, set by the host at the start of every frame.</summary>
public static class Time
{
    /// <summary>Seconds of game time since the host started.</summary>
    public static double time { get; internal set; }
    /// <summary>Seconds since the previous frame (clamped so a stall does not make time jump far).</summary>
    public static float deltaTime { get; internal set; }
    public static long frameCount { get; internal set; }
}

/// <summary>The shared random generator. Seedable for tests and for reproducible runs.</summary>
public sealed class GameRandom
{
    Random rng;
    public GameRandom(int? seed = null) { rng = seed is int s ? new Random(s) : new Random(); }
    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced values including both ends.
        int k = rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>Float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);
}

/// <summary>The debug log: standard error and, once a file is set, a log file in the data folder.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    /// <summary>Lines written since start-up (kept for tests and the on-screen debug view), bounded.</summary>
    public static readonly List<string> Recent = new();
    public static bool EchoToStderr { get; set; } = true;

    public static void SetFile(string? path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) { Console.Error.WriteLine($"cannot open log file {path}: {e.Message}"); }
        }
    }

    public static void Info(string line) => Write(line);
    public static void Error(string line) => Write(line);

    static void Write(string line)
    {
        lock (gate)
        {
            Recent.Add(line);
            if (Recent.Count > 1000) Recent.RemoveRange(0, 500);
            if (EchoToStderr) Console.Error.WriteLine(line);
            try { file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); } catch { /* a full disk must not stop the game */ }
        }
    }
}
