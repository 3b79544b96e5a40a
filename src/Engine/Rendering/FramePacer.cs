namespace Engine.Rendering;

/// <summary>
/// Decides how long the frame loop sleeps before the next frame.
///
/// Without vertical sync the loop sleeps until the frame's start + 1/fps.
///
/// With vertical sync the present itself may wait for the display. Sleeping to the frame's
/// start + 1/fps on top of that makes two clocks beat against each other: every so often the
/// sleep ends just after a refresh and the frame waits a whole refresh more (a 33 ms frame).
/// So the pacer watches the presents:
/// <list type="bullet">
/// <item><b>probing</b> (the first <see cref="ProbeFrames"/> frames): no sleep, to see whether the
/// frames come at the target rate by themselves;</item>
/// <item><b>paced by the display</b> when their median interval is within 0.8–1.25 of 1/fps: no
/// sleep at all; five frames in a row well under the period (a hidden window whose presents stop
/// waiting, another display) switch to sleeping, so the loop never spins;</item>
/// <item><b>sleeping</b> otherwise (vsync refused, a display at another rate): as without vsync,
/// probing again after <see cref="SleepFramesBeforeProbe"/> frames.</item>
/// </list>
/// A frame the backend did not present (nothing changed) sleeps out its period in any mode.
/// </summary>
public sealed class FramePacer
{
    public const int ProbeFrames = 30, SleepFramesBeforeProbe = 600;
    enum Mode { Probe, Display, Sleep }
    readonly bool vsync;
    readonly double[] probed = new double[ProbeFrames];
    Mode mode = Mode.Probe;
    int count, fastRun;
    double lastEnd = double.NaN;

    public FramePacer(bool vsync) { this.vsync = vsync; }

    /// <summary>True while the display paces the frames (the loop does not sleep).</summary>
    public bool PacedByDisplay => mode == Mode.Display;

    /// <summary>
    /// Seconds to sleep now, at <paramref name="now"/>, after a frame that started at
    /// <paramref name="frameStart"/> and has been presented (times in seconds on one clock).
    /// </summary>
    public double SleepSeconds(double frameStart, double now, int targetFps, bool presented = true)
    {
        if (targetFps <= 0) return 0;
        double period = 1.0 / targetFps;
        if (vsync && !presented)
        {
            // A frame left out as unchanged waited for no display: sleep out its period, and
            // measure the next interval from the next present.
            lastEnd = double.NaN;
        }
        else if (vsync)
        {
            double interval = double.IsNaN(lastEnd) ? double.NaN : now - lastEnd;
            lastEnd = now;
            switch (mode)
            {
                case Mode.Probe:
                    if (double.IsNaN(interval)) return 0;
                    probed[count++] = interval;
                    if (count < ProbeFrames) return 0;
                    Array.Sort(probed);
                    double median = probed[ProbeFrames / 2];
                    mode = median >= 0.8 * period && median <= 1.25 * period ? Mode.Display : Mode.Sleep;
                    count = 0; fastRun = 0;
                    if (mode == Mode.Display) return 0;
                    break;
                case Mode.Display:
                    fastRun = interval < 0.7 * period ? fastRun + 1 : 0;
                    if (fastRun < 5) return 0;
                    mode = Mode.Sleep; count = 0;
                    break;
                case Mode.Sleep:
                    if (++count >= SleepFramesBeforeProbe) { mode = Mode.Probe; count = 0; lastEnd = double.NaN; }
                    break;
            }
        }
        double remain = frameStart + period - now;
        if (remain <= 0) return 0;
        return Math.Min(remain, 0.25); // a clock that is not ours: never hang
    }
}
