/*
 * Supplies the sample-level tools for building sounds in float arrays at one fixed rate. MixInto,
 * Reverb and Echo add to what their output buffers already hold and do not limit the level, so
 * Normalize belongs after them. The filters and delay lines remember earlier samples: feed them in
 * time order, and use a separate instance for each independent signal.
 */
namespace ArtGen.Audio;

/// <summary>Basic signal-processing pieces: filters, reverb, echo, helpers.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double it, so 81 gives 880. Fractions give pitches between
    /// notes.
    /// </summary>
    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Band-limited correction for a naive sawtooth (PolyBLEP), removing most aliasing.</summary>
    public static float PolyBlep(float t, float dt)
    {
        // t is the phase from 0 to 1 and dt the phase step per sample. The result climbs from 0 to
        // 1 just before the wrap and from -1 to 0 just after it; subtracted from a rising 2t - 1
        // saw, it smooths the jump. A dt of 0 returns 0 without dividing.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Adds a mono signal into a stereo pair with constant-power panning (-1 left .. 1 right).</summary>
    public static void MixInto(float[] l, float[] r, float[] mono, int start, float gain, float pan)
    {
        float a = (pan + 1f) * MathF.PI / 4f;
        // The 1.4142 factor gives a centred sound unit gain on both sides (0.7071 * 1.4142); hard
        // left gives about 1.41 and 0.
        float gl = MathF.Cos(a) * gain * 1.4142f, gr = MathF.Sin(a) * gain * 1.4142f;
        // n is an index into mono, not l. With l of 100 samples and start 90, at most 10 are
        // mixed; a negative start skips that many leading samples. r must be at least as long as
        // l.
        int n = Math.Min(mono.Length, l.Length - start);
        for (int i = Math.Max(0, -start); i < n; i++)
        {
            l[start + i] += mono[i] * gl;
            r[start + i] += mono[i] * gr;
        }
    }

    public static float Peak(params float[][] channels)
    {
        float p = 0;
        foreach (var ch in channels)
            foreach (float v in ch)
                p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>Scales all channels so the loudest sample sits at the given dBFS level.</summary>
    public static void Normalize(float targetDb, params float[][] channels)
    {
        // One peak shared by all channels keeps the stereo balance.
        float peak = Peak(channels);
        // Near-silence is left as it is, since dividing by its peak would give a huge or infinite
        // gain.
        if (peak < 1e-9f)
            return;
        float g = MathF.Pow(10f, targetDb / 20f) / peak;
        foreach (var ch in channels)
            for (int i = 0; i < ch.Length; i++)
                ch[i] *= g;
    }

    /// <summary>Smooth (raised-cosine) fade in at the start and fade out at the end.</summary>
    public static void Fades(float fadeIn, float fadeOut, params float[][] channels)
    {
        // A zero length skips its loop, so there is no division by zero. In a buffer shorter than
        // both fades together, they overlap and multiply.
        int fi = Samples(fadeIn), fo = Samples(fadeOut);
        foreach (var ch in channels)
        {
            for (int i = 0; i < fi && i < ch.Length; i++)
                ch[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
            for (int i = 0; i < fo && i < ch.Length; i++)
                ch[ch.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        }
    }
}

/// <summary>RBJ biquad filter, transposed direct form II.</summary>
public struct Biquad
{
    /// <summary>
    /// z1 and z2 hold the running history. As this is a mutable struct, a copy continues
    /// separately, and calling Process through a readonly field would lose the updates.
    /// </summary>
    float b0, b1, b2, a1, a2, z1, z2;

    static Biquad Make(float b0, float b1, float b2, float a0, float a1, float a2) => new()
    {
        b0 = b0 / a0, b1 = b1 / a0, b2 = b2 / a0, a1 = a1 / a0, a2 = a2 / a0,
    };

    public static Biquad LowPass(float freq, float q = 0.7071f)
    {
        // The cap at 45% of the sample rate, 19845 Hz, keeps w below π and alpha positive. q must
        // not be zero.
        float w = Dsp.TwoPi * Math.Min(freq, Dsp.SampleRate * 0.45f) / Dsp.SampleRate, cs = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
        return Make((1 - cs) / 2, 1 - cs, (1 - cs) / 2, 1 + alpha, -2 * cs, 1 - alpha);
    }

    public static Biquad HighPass(float freq, float q = 0.7071f)
    {
        float w = Dsp.TwoPi * Math.Min(freq, Dsp.SampleRate * 0.45f) / Dsp.SampleRate, cs = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
        return Make((1 + cs) / 2, -(1 + cs), (1 + cs) / 2, 1 + alpha, -2 * cs, 1 - alpha);
    }

    public static Biquad BandPass(float freq, float q)
    {
        float w = Dsp.TwoPi * Math.Min(freq, Dsp.SampleRate * 0.45f) / Dsp.SampleRate, cs = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
        return Make(alpha, 0, -alpha, 1 + alpha, -2 * cs, 1 - alpha);
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        // z1 needs the previous z2, so these two updates cannot be swapped.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void ProcessInPlace(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++)
            buf[i] = Process(buf[i]);
    }
}

/// <summary>Chamberlin state-variable low-pass whose cutoff may change every sample (for sweeping pads).</summary>
public struct SvfLowPass
{
    float low, band;

    public float Process(float x, float cutoff, float q)
    {
        // This structure turns unstable at high cutoffs; the 6000 Hz cap holds f to about 0.83.
        float f = 2f * MathF.Sin(MathF.PI * Math.Min(cutoff, 6000f) / Dsp.SampleRate);
        float damp = 1f / q;
        // low uses the previous sample's band, while high uses the new low. This order is part of
        // the filter.
        low += f * band;
        float high = x - low - damp * band;
        band += f * high;
        return low;
    }
}

/// <summary>A Schroeder–Moorer style stereo reverb (parallel damped combs into series all-passes).</summary>
public sealed class Reverb
{
    static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllpassTuning = { 556, 441, 341, 225 };
    /// <summary>
    /// Right-hand lines are 23 samples longer, so a mono send comes back different on each side.
    /// </summary>
    const int StereoSpread = 23;

    readonly Comb[] combL, combR;
    readonly Allpass[] apL, apR;

    /// <summary>
    /// roomSize is the combs' feedback and must stay below 1 for the tail to die away.
    /// </summary>
    public Reverb(float roomSize = 0.84f, float damping = 0.35f)
    {
        combL = CombTuning.Select(n => new Comb(n, roomSize, damping)).ToArray();
        combR = CombTuning.Select(n => new Comb(n + StereoSpread, roomSize, damping)).ToArray();
        apL = AllpassTuning.Select(n => new Allpass(n)).ToArray();
        apR = AllpassTuning.Select(n => new Allpass(n + StereoSpread)).ToArray();
    }

    /// <summary>Reverberates the send signal and adds it (scaled by wet) to the output pair.</summary>
    public void Process(float[] inL, float[] inR, float[] outL, float[] outR, float wet)
    {
        // Offsets the build-up in the combs: at feedback 0.84 each one raises a steady input 6.25
        // times, so eight give 50, and 50 * 0.015 = 0.75.
        const float inputGain = 0.015f;
        for (int i = 0; i < inL.Length; i++)
        {
            // Inputs are read before outputs are written at the same index, so both may be the
            // same arrays. The tail stops at the buffer's end.
            float input = (inL[i] + inR[i]) * inputGain;
            float l = 0, r = 0;
            for (int k = 0; k < combL.Length; k++)
            {
                l += combL[k].Process(input);
                r += combR[k].Process(input);
            }
            for (int k = 0; k < apL.Length; k++)
            {
                l = apL[k].Process(l);
                r = apR[k].Process(r);
            }
            outL[i] += l * wet;
            outR[i] += r * wet;
        }
    }

    sealed class Comb(int size, float feedback, float damp)
    {
        readonly float[] buf = new float[size];
        int idx;
        float store;

        public float Process(float x)
        {
            float y = buf[idx];
            // A one-pole low-pass inside the loop dulls each pass. With the defaults, an impulse
            // of 1 returns as 1, then as 0.65 * 0.84 = 0.546 one lap later.
            store = y * (1 - damp) + store * damp;
            buf[idx] = x + store * feedback;
            if (++idx == buf.Length) idx = 0;
            return y;
        }
    }

    sealed class Allpass(int size)
    {
        readonly float[] buf = new float[size];
        int idx;

        public float Process(float x)
        {
            float b = buf[idx];
            buf[idx] = x + b * 0.5f;
            if (++idx == buf.Length) idx = 0;
            return b - x;
        }
    }
}

/// <summary>Ping-pong echo: repeats bounce between left and right, each one darker and quieter.</summary>
public static class Echo
{
    public static void PingPong(float[] l, float[] r, double delaySec, float feedback, float mix)
    {
        // The delay must round to at least one sample, because the lines are read straight away.
        int d = Dsp.Samples(delaySec);
        var bl = new float[d];
        var br = new float[d];
        var lp1 = Biquad.LowPass(3500);
        var lp2 = Biquad.LowPass(3500);
        int idx = 0;
        for (int i = 0; i < l.Length; i++)
        {
            // Both old values are read before either slot is overwritten. A click is heard left
            // after d samples, right after 2d scaled by feedback, then left after 3d scaled by
            // feedback squared, before filtering and mix.
            float dl = bl[idx], dr = br[idx];
            float inMono = (l[i] + r[i]) * 0.5f;
            // Left line is fed by the input and the right line's output; right by the left's.
            bl[idx] = lp1.Process(inMono + dr * feedback);
            br[idx] = lp2.Process(dl * feedback);
            l[i] += dl * mix;
            r[i] += dr * mix;
            if (++idx == d) idx = 0;
        }
    }
}
