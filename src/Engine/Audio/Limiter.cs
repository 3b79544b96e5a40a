namespace Engine.Audio;

/// <summary>
/// A look-ahead peak limiter for the master output: whatever the voices add up to, no sample
/// leaves it above <see cref="Ceiling"/> (−1 dBFS by default), so a loud moment (the
/// completion's applause and fanfare over the music) is turned down smoothly instead of
/// clipping at full scale.
///
/// The channels of a frame share one gain, so the stereo picture does not move. The output is
/// delayed by <see cref="LookaheadSeconds"/>: the gain starts falling that long before a peak
/// arrives (a straight ramp, no click), holds while it passes and recovers with
/// <see cref="ReleaseSeconds"/>. How it guarantees the ceiling: for every frame the gain needed
/// to keep it under the ceiling is known one look-ahead early; the gain used is the
/// average, over the last look-ahead, of the smallest needed gain within one look-ahead ahead
/// of each frame, and every term of that average is at most the gain the peak needs. A final
/// clamp at the ceiling covers rounding. Quiet material (below the ceiling) passes unchanged,
/// only delayed.
///
/// <see cref="Process"/> works in place on interleaved float samples of any channel count and
/// carries its state across calls; it allocates only when the channel count or rate changes.
/// It is not thread-safe: one limiter per output stream, called from that stream's thread.
/// </summary>
public sealed class Limiter
{
    /// <summary>Largest absolute sample the limiter lets out (0.891 = −1 dBFS).</summary>
    public float Ceiling { get; }
    public const double LookaheadSeconds = 0.005;
    public const double ReleaseSeconds = 0.12;

    int channels, rate, look;
    float[] delay = Array.Empty<float>();   // the last look frames, interleaved
    float[] need = Array.Empty<float>();    // gain each of the last look + 1 frames needs
    float[] smooth = Array.Empty<float>();  // the released minimum of the last look + 1 frames, for the running average
    int pos, dpos;
    double sum;
    float released = 1f, releaseStep;
    long frames;

    /// <summary>Frames whose gain was below 1 since the limiter was made (how often it acted).</summary>
    public long FramesReduced { get; private set; }
    /// <summary>The smallest gain applied since the limiter was made (1: it never acted).</summary>
    public float LowestGain { get; private set; } = 1f;

    public Limiter(float ceiling = 0.891f) { Ceiling = Math.Clamp(ceiling, 0.01f, 1f); }

    void Setup(int ch, int r)
    {
        channels = ch; rate = r;
        look = Math.Max(1, (int)Math.Round(LookaheadSeconds * r));
        delay = new float[look * ch];
        need = new float[look + 1];
        smooth = new float[look + 1];
        Array.Fill(need, 1f);
        Array.Fill(smooth, 1f);
        sum = look + 1;
        pos = 0; dpos = 0;
        released = 1f;
        releaseStep = (float)(1.0 / Math.Max(1, ReleaseSeconds * r));
    }

    /// <summary>Limits <paramref name="interleaved"/> in place (<paramref name="ch"/> channels at <paramref name="sampleRate"/>).</summary>
    public void Process(Span<float> interleaved, int ch, int sampleRate)
    {
        if (ch <= 0 || sampleRate <= 0) return;
        if (ch != channels || sampleRate != rate) Setup(ch, sampleRate);
        int n = interleaved.Length / ch;
        int size = look + 1;
        float ceil = Ceiling;
        for (int f = 0; f < n; f++)
        {
            int at = f * ch;
            float peak = 0;
            for (int c = 0; c < ch; c++)
            {
                float a = MathF.Abs(interleaved[at + c]);
                if (a > peak) peak = a;
            }
            // The delay's oldest frame (look frames old) goes out now; the new one takes its place.
            int slot = dpos * ch;
            for (int c = 0; c < ch; c++)
            {
                float old = delay[slot + c];
                delay[slot + c] = interleaved[at + c];
                interleaved[at + c] = old;
            }
            dpos = dpos + 1 == look ? 0 : dpos + 1;
            need[pos] = peak > ceil ? ceil / peak : 1f;
            // Smallest gain needed by the newest look + 1 frames: the one going out is the oldest of them.
            float m = 1f;
            for (int k = 0; k < size; k++) if (need[k] < m) m = need[k];
            released = MathF.Min(m, released + releaseStep);
            sum += released - smooth[pos];
            smooth[pos] = released;
            pos = pos + 1 == size ? 0 : pos + 1;
            float g = (float)(sum / size);
            if (g > 1f) g = 1f;
            if (g < 1f)
            {
                FramesReduced++;
                if (g < LowestGain) LowestGain = g;
            }
            for (int c = 0; c < ch; c++)
            {
                float y = interleaved[at + c] * g;
                interleaved[at + c] = y > ceil ? ceil : y < -ceil ? -ceil : y;
            }
            // Rounding in the running sum is wiped out now and then.
            if (++frames % 65536 == 0)
            {
                double s = 0;
                for (int k = 0; k < size; k++) s += smooth[k];
                sum = s;
            }
        }
    }
}
