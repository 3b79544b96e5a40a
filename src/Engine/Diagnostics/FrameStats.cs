using System.Diagnostics;

namespace Engine.Diagnostics;

/// <summary>
/// Per-frame figures kept in preallocated arrays (the last 131,072 frames, about 36 minutes at
/// 60 fps), summarised on demand: main-thread time, allocations, the time drawing the window and
/// the interval between presents. With <see cref="Detailed"/> (benchmarks) every frame's steps
/// (<see cref="FramePhase"/>) and garbage collections are kept too and <see cref="WriteLog"/>
/// writes them out, one line a frame.
/// </summary>
public sealed class FrameStats
{
    const int Capacity = 1 << 17;
    const int Phases = (int)FramePhase.Present + 1;
    readonly float[] ms = new float[Capacity];
    readonly int[] bytes = new int[Capacity];
    readonly float[] renderMs = new float[Capacity];
    readonly float[] intervalMs = new float[Capacity];
    // detailed figures, only when asked for
    float[]? phaseMs;
    byte[]? gcs;
    long count, lastPresent, lastMark;
    int gcSeen0, gcSeen1, gcSeen2;

    /// <summary>Keep every frame's steps and collections (about 6 MB more); set before the first frame.</summary>
    public bool Detailed
    {
        get => phaseMs != null;
        set
        {
            phaseMs = value ? new float[Capacity * Phases] : null;
            gcs = value ? new byte[Capacity] : null;
        }
    }

    internal void BeginFrame(long t0) { lastMark = t0; excluded = 0; }

    long excluded;

    /// <summary>
    /// Runs <paramref name="work"/> outside the frame's figures: a developer's screenshot or a
    /// benchmark's own memory check is not the game's time, and must not show as a slow frame.
    /// </summary>
    public void Untimed(Action work)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { work(); }
        finally
        {
            long d = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            excluded += d; lastMark += d;
            if (lastPresent != 0) lastPresent += d;
        }
    }

    /// <summary>Ends the step <paramref name="phase"/> of this frame (detailed figures only).</summary>
    internal void Mark(FramePhase phase)
    {
        if (phaseMs == null) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        phaseMs[(int)(count % Capacity) * Phases + (int)phase] = (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastMark, now).TotalMilliseconds;
        lastMark = now;
    }

    internal void AddRender(double frameMs, double presentMs)
    {
        int i = (int)(count % Capacity);
        renderMs[i] = (float)frameMs;
        if (phaseMs != null)
        {
            phaseMs[i * Phases + (int)FramePhase.Draw] = (float)Math.Max(0, frameMs - presentMs);
            phaseMs[i * Phases + (int)FramePhase.Present] = (float)presentMs;
        }
    }

    internal void Add(double frameMs, long allocated, long endTimestamp, bool presented = true)
    {
        frameMs = Math.Max(0, frameMs - excluded * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
        int i = (int)(count % Capacity);
        ms[i] = (float)frameMs; bytes[i] = (int)Math.Min(int.MaxValue, allocated);
        // Intervals run from present to present of two frames in a row; a frame left unchanged
        // on screen, and the one after it, have none (−1): their gap is by design, not late.
        if (presented)
        {
            intervalMs[i] = lastPresent == 0 ? -1 : (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastPresent, endTimestamp).TotalMilliseconds;
            lastPresent = endTimestamp;
        }
        else { intervalMs[i] = -1; lastPresent = 0; }
        if (gcs != null)
        {
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            // the oldest generation collected in this frame, plus one; 0 when none ran
            gcs[i] = (byte)(g2 != gcSeen2 ? 3 : g1 != gcSeen1 ? 2 : g0 != gcSeen0 ? 1 : 0);
            gcSeen0 = g0; gcSeen1 = g1; gcSeen2 = g2;
        }
        count++;
    }

    public long Count => count;

    /// <summary>Median, 99th percentile and maximum milliseconds and mean/median bytes per frame, skipping the first <paramref name="warmup"/> frames.</summary>
    public string Summary(int warmup = 60)
    {
        int n = (int)Math.Min(count, Capacity);
        int start = count > Capacity ? 0 : Math.Min(warmup, n);
        if (n - start <= 0) return "no frames";
        var t = ms[start..n].ToArray(); Array.Sort(t);
        var b = bytes[start..n].ToArray(); double mean = b.Average(x => (double)x); Array.Sort(b);
        var r = renderMs[start..n].ToArray(); Array.Sort(r);
        return $"{n - start} frames: median {t[t.Length / 2]:0.00} ms, p99 {t[(int)(t.Length * 0.99)]:0.00} ms, max {t[^1]:0.00} ms " +
               $"(of which drawing the window: median {r[r.Length / 2]:0.00} ms, p99 {r[(int)(r.Length * 0.99)]:0.00} ms); " +
               $"allocated per frame median {b[b.Length / 2]} B, mean {mean:0} B";
    }

    /// <summary>Present-to-present intervals of frames presented in a row: median, 95th and 99th percentile and maximum, skipping the first <paramref name="warmup"/> frames.</summary>
    public string IntervalSummary(int warmup = 60)
    {
        int n = (int)Math.Min(count, Capacity);
        int start = count > Capacity ? 0 : Math.Min(Math.Max(1, warmup), n);
        if (n - start <= 0) return "no frames";
        var t = intervalMs[start..n].Where(x => x >= 0).ToArray();
        if (t.Length == 0) return $"no presents in {n - start} frames";
        Array.Sort(t);
        return $"{t.Length} intervals (frames presented in a row): median {t[t.Length / 2]:0.00} ms, p95 {t[(int)(t.Length * 0.95)]:0.00} ms, p99 {t[(int)(t.Length * 0.99)]:0.00} ms, max {t[^1]:0.00} ms";
    }

    /// <summary>
    /// Writes the frames kept, oldest first, one line each: main-thread ms, present-to-present
    /// ms, allocated bytes, the oldest generation collected in the frame (0: none; detailed
    /// figures only), then the milliseconds of each <see cref="FramePhase"/> (detailed only).
    /// A frame that was not presented (nothing changed on screen), and the frame after it, have the interval −1.
    /// </summary>
    public void WriteLog(TextWriter w)
    {
        int n = (int)Math.Min(count, Capacity);
        long first = count - n;
        w.WriteLine("# ms interval_ms bytes gc " + string.Join(' ', Enum.GetNames<FramePhase>()).ToLowerInvariant());
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (long k = first; k < count; k++)
        {
            int i = (int)(k % Capacity);
            w.Write(ms[i].ToString("0.###", inv)); w.Write(' ');
            w.Write(intervalMs[i].ToString("0.###", inv)); w.Write(' ');
            w.Write(bytes[i].ToString(inv)); w.Write(' ');
            w.Write(gcs == null ? "0" : gcs[i].ToString(inv));
            if (phaseMs != null)
                for (int p = 0; p < Phases; p++) { w.Write(' '); w.Write(phaseMs[i * Phases + p].ToString("0.###", inv)); }
            w.WriteLine();
        }
    }
}
