/*
 * Synthesises single notes, chords and drum hits, one sample at a time, into newly allocated mono
 * arrays. Each renderer sizes its array with Buf, fills it in one loop as oscillator or filtered
 * noise times an envelope, and brings the end down to silence, mostly through EndRamp. Voices that
 * take a dur append their own release, so their buffer is longer than the time asked for, while
 * those that take a length fit inside it. Noise, detuning and start phases come from a Random
 * built from the caller's seed, and no state survives a call, so equal arguments give equal
 * buffers.
 */
using static ArtGen.Audio.Dsp;

namespace ArtGen.Audio;

/// <summary>
/// Note renderers. Each returns a mono buffer that starts at the note-on and decays to
/// silence at its end, so notes can be dropped anywhere without clicks.
/// </summary>
public static class Instruments
{
    /// <summary>
    /// A duration that comes to no samples still yields one element, so callers never handle an
    /// empty array.
    /// </summary>
    static float[] Buf(double seconds) => new float[Math.Max(1, Samples(seconds))];

    /// <summary>Short linear ramp to zero over the last few ms so a buffer never ends on a jump.</summary>
    static void EndRamp(float[] b, float seconds = 0.01f)
    {
        // Capped at the buffer length, so a buffer shorter than the ramp is faded as a whole
        // instead of being indexed below zero.
        int n = Math.Min(b.Length, Samples(seconds));
        // Walks backwards from the end: i = 0 multiplies the last sample by exactly zero, and the
        // gain climbs towards one further in.
        for (int i = 0; i < n; i++)
            b[b.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>FM electric piano: a sine carrier with a decaying sine modulator plus a faint bell "tine".</summary>
    public static float[] EPiano(float midi, float vel, float dur)
    {
        float f = MidiToHz(midi);
        // This is a time constant in seconds: 100 Hz gives 1.3 s, 400 Hz gives 1.0 s.
        float decay = 0.9f + 40f / f; // low notes ring longer
        float release = 0.35f;
        var b = Buf(dur + release);
        int offAt = Samples(dur);
        float relEnv = 1f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The release is a straight line on top of the exponential decay. Max stops it going
            // negative, which would turn the tail back up with inverted sign if rounding leaves
            // extra samples.
            if (i >= offAt) relEnv = MathF.Max(0, 1f - (i - offAt) / (release * SampleRate));
            // Velocity scales the modulation index as well as the level, so hard notes are
            // brighter and not just louder. At full velocity the index falls from 2.15 towards
            // 0.35, which leaves a nearly plain sine.
            float index = vel * (1.8f * MathF.Exp(-t * 4f) + 0.35f);
            float mod = MathF.Sin(TwoPi * f * t) * index;
            float tine = MathF.Sin(TwoPi * f * 14f * t) * 0.06f * MathF.Exp(-t * 30f);
            float env = Math.Min(1f, t / 0.004f) * MathF.Exp(-t / decay) * relEnv;
            b[i] = (MathF.Sin(TwoPi * f * t + mod) + tine) * env * vel;
        }
        EndRamp(b);
        return b;
    }

    /// <summary>Plucked string by Karplus–Strong: a noise burst circulating in a damped delay line.</summary>
    public static float[] Pluck(float midi, float vel, float length, int seed, float brightness = 0.5f)
    {
        float f = MidiToHz(midi);
        // The line length is the period in whole samples and sets the pitch: at 44100 Hz, a 440 Hz
        // note needs 100.2 and gets 100. The minimum of two keeps idx and next on different cells.
        int n = Math.Max(2, (int)MathF.Round(SampleRate / f));
        var line = new float[n];
        var rnd = new Random(seed);
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float noise = (float)(rnd.NextDouble() * 2 - 1);
            // One-pole low-pass on the burst. Brightness 0.5 gives a coefficient of 0.55, and
            // larger values let more treble into the string.
            lp += (noise - lp) * (0.25f + brightness * 0.6f);
            line[i] = lp;
        }
        var b = Buf(length);
        // Loss per trip round the line. High notes make more trips per second, so they lose less
        // on each; the bonus stops growing at 1200 Hz. The factor peaks at 0.9995, and staying
        // below one is what makes the string die out.
        float decay = 0.9965f + Math.Min(0.003f, f / 400000f);
        int idx = 0;
        float smooth = 0;
        for (int i = 0; i < b.Length; i++)
        {
            int next = idx + 1 == n ? 0 : idx + 1;
            float y = line[idx];
            // Averaging with the neighbour is the damping: it weakens high harmonics more on each
            // pass, so the tone mellows as it rings. The old value has to be read into y before
            // this overwrites it.
            line[idx] = 0.5f * (line[idx] + line[next]) * decay;
            idx = next;
            smooth += (y - smooth) * 0.6f;
            b[i] = smooth * vel * 1.6f;
        }
        // Fade out the tail gently.
        int fade = Samples(Math.Min(0.4, length * 0.4));
        // The fade takes 0.4 s or 40% of the length, whichever is less: 0.4 s for a 1.2 s note,
        // 0.2 s for a 0.5 s one. It ends on zero, so EndRamp is not needed here.
        for (int i = 0; i < fade; i++)
            b[b.Length - 1 - i] *= i / (float)fade;
        return b;
    }

    /// <summary>Marimba-like mallet: a sine with a fast-dying 3.9× overtone and a tiny strike click.</summary>
    public static float[] Marimba(float midi, float vel, float length = 1.4f)
    {
        float f = MidiToHz(midi);
        var b = Buf(length);
        // Here decay is a rate per second, unlike in EPiano, so higher notes die sooner: 300 Hz
        // gives 3.2, a fall to about 37% in 0.31 s.
        float decay = 2.2f + f / 300f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float attack = Math.Min(1f, t / 0.002f);
            float v = MathF.Sin(TwoPi * f * t) * MathF.Exp(-t * decay)
                      + 0.3f * MathF.Sin(TwoPi * f * 3.93f * t) * MathF.Exp(-t * decay * 4f)
                      + 0.08f * MathF.Sin(TwoPi * f * 9.2f * t) * MathF.Exp(-t * 60f);
            b[i] = v * attack * vel;
        }
        EndRamp(b, 0.05f);
        return b;
    }

    /// <summary>Soft bell: inharmonic FM (ratio 3.5) with a long smooth decay.</summary>
    public static float[] Bell(float midi, float vel, float length = 2.2f, float ratio = 3.5f)
    {
        float f = MidiToHz(midi);
        var b = Buf(length);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The index fades faster than the level, so the metallic strike melts into a plain
            // sine. A whole-number ratio such as 2 makes the overtones harmonic instead.
            float index = 2.2f * MathF.Exp(-t * 3f);
            float v = MathF.Sin(TwoPi * f * t + index * MathF.Sin(TwoPi * f * ratio * t));
            b[i] = v * Math.Min(1f, t / 0.003f) * MathF.Exp(-t * 2.2f) * vel;
        }
        // A 1.2 s bell is still at about 7% of its level when the buffer stops, hence a longer
        // ramp than the default.
        EndRamp(b, 0.1f);
        return b;
    }

    /// <summary>Breathy flute-like lead: near-sine with delayed vibrato and a little filtered breath noise.</summary>
    public static float[] Flute(float midi, float vel, float dur, int seed)
    {
        float f = MidiToHz(midi);
        float release = 0.18f;
        var b = Buf(dur + release);
        int offAt = Samples(dur);
        var rnd = new Random(seed);
        var breath = Biquad.BandPass(f * 2f, 1.2f);
        // Vibrato changes the frequency all the time, so phase is summed step by step; multiplying
        // the momentary frequency by t would bend the pitch ever further as t grows.
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Depth grows over the first 0.4 s to 0.4% either way, about 7 cents.
            float vib = 1f + 0.004f * MathF.Min(1f, t / 0.4f) * MathF.Sin(TwoPi * 5.2f * t);
            phase += f * vib / SampleRate;
            // Dropping whole cycles keeps the sine argument small and precise. The overtones are
            // whole multiples, so they stay continuous across the wrap.
            float p = (float)(phase - Math.Floor(phase));
            float tone = MathF.Sin(TwoPi * p) + 0.12f * MathF.Sin(2 * TwoPi * p) + 0.04f * MathF.Sin(3 * TwoPi * p);
            float noise = breath.Process((float)(rnd.NextDouble() * 2 - 1)) * 0.35f;
            float env = Math.Min(1f, t / 0.07f);
            if (i >= offAt) env *= MathF.Max(0, 1f - (i - offAt) / (release * SampleRate));
            env *= 0.85f + 0.15f * MathF.Exp(-t * 3f);
            b[i] = (tone + noise) * env * vel * 0.8f;
        }
        EndRamp(b);
        return b;
    }

    /// <summary>Warm pad chord: three detuned band-limited saws per note through a slowly moving low-pass.</summary>
    public static float[] SawPad(float[] midis, float dur, float attack, float release, float cutoff, int seed)
    {
        var b = Buf(dur + release);
        var rnd = new Random(seed);
        int voices = midis.Length * 3;
        var freq = new float[voices];
        var phase = new float[voices];
        for (int v = 0; v < voices; v++)
        {
            // v % 3 places a note's three voices at -0.09, 0 and +0.09 semitones, each with a
            // random offset of up to 0.01. The order of draws from rnd is part of the sound:
            // moving one changes what a seed renders.
            float detune = (v % 3 - 1) * 0.09f + (float)(rnd.NextDouble() - 0.5) * 0.02f; // semitones
            freq[v] = MidiToHz(midis[v / 3] + detune);
            phase[v] = (float)rnd.NextDouble();
        }
        var svf = new SvfLowPass();
        var lp2 = Biquad.LowPass(cutoff * 1.6f);
        int offAt = Samples(dur);
        float lfoPhase = (float)rnd.NextDouble() * TwoPi;
        // Unrelated phases add up in power, so the sum grows with the square root of the voice
        // count. This keeps a 9-voice triad and a 12-voice seventh chord about equally loud.
        float norm = 0.5f / MathF.Sqrt(voices);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float s = 0;
            for (int v = 0; v < voices; v++)
            {
                float dt = freq[v] / SampleRate;
                float p = phase[v] + dt;
                if (p >= 1f) p -= 1f;
                phase[v] = p;
                // PolyBlep rounds off the jump where the saw wraps, which would otherwise alias.
                // The single subtraction above is enough while a voice stays below the sample
                // rate.
                s += 2f * p - 1f - PolyBlep(p, dt);
            }
            float env = Math.Min(1f, t / attack);
            if (i >= offAt) env *= MathF.Max(0, 1f - (i - offAt) / (release * SampleRate));
            // The slow sine moves the cutoff between 0.45 and 1.15 times its setting, and the
            // envelope scales it from 0.6 to 1, so the pad opens as it swells and darkens as it
            // fades.
            float cut = cutoff * (0.8f + 0.35f * MathF.Sin(TwoPi * 0.09f * t + lfoPhase)) * (0.6f + 0.4f * env);
            // Squaring the envelope softens both ends: halfway through the attack the gain is
            // 0.25. It is applied after the filters, so their ringing fades too.
            b[i] = lp2.Process(svf.Process(s * norm, cut, 0.9f)) * env * env;
        }
        EndRamp(b);
        return b;
    }

    /// <summary>Soft organ-like pad: sines with a touch of octave and fifth, slow swell.</summary>
    public static float[] SinePad(float[] midis, float dur, float attack, float release, int seed)
    {
        var b = Buf(dur + release);
        var rnd = new Random(seed);
        int offAt = Samples(dur);
        var f = midis.Select(MidiToHz).ToArray();
        var ph = midis.Select(_ => (float)rnd.NextDouble()).ToArray();
        // Same square-root levelling as in SawPad; midis must hold at least one note, or this
        // divides by zero.
        float norm = 0.45f / MathF.Sqrt(midis.Length);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float s = 0;
            for (int k = 0; k < f.Length; k++)
            {
                float x = TwoPi * (f[k] * t + ph[k]);
                // Each note has its own tremolo rate (0.3, 0.37, 0.44 Hz and so on), so the chord
                // shimmers instead of pulsing as one.
                float trem = 1f + 0.12f * MathF.Sin(TwoPi * (0.3f + k * 0.07f) * t);
                s += (MathF.Sin(x) + 0.25f * MathF.Sin(2 * x) + 0.1f * MathF.Sin(3 * x + 0.5f)) * trem;
            }
            float env = Math.Min(1f, t / attack);
            if (i >= offAt) env *= MathF.Max(0, 1f - (i - offAt) / (release * SampleRate));
            b[i] = s * norm * env * env;
        }
        EndRamp(b);
        return b;
    }

    /// <summary>Round soft bass: sine with a little second harmonic and gentle saturation.</summary>
    public static float[] Bass(float midi, float vel, float dur)
    {
        float f = MidiToHz(midi);
        float release = 0.12f;
        var b = Buf(dur + release);
        int offAt = Samples(dur);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = Math.Min(1f, t / 0.012f) * (0.7f + 0.3f * MathF.Exp(-t * 4f));
            if (i >= offAt) env *= MathF.Max(0, 1f - (i - offAt) / (release * SampleRate));
            float x = MathF.Sin(TwoPi * f * t) + 0.3f * MathF.Sin(2 * TwoPi * f * t) + 0.08f * MathF.Sin(3 * TwoPi * f * t);
            // Saturating before the envelope keeps the tone the same while the note fades; the
            // other way round, the quiet tail would lose its grit.
            b[i] = MathF.Tanh(x * 1.2f) * env * vel;
        }
        EndRamp(b);
        return b;
    }

    /// <summary>Light closed hi-hat: high-passed noise with a very short decay.</summary>
    public static float[] Hat(float vel, int seed, float decay = 45f)
    {
        var b = Buf(0.12);
        var rnd = new Random(seed);
        var hp = Biquad.HighPass(7000, 0.8f);
        var bp = Biquad.BandPass(10000, 0.9f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = (float)(rnd.NextDouble() * 2 - 1);
            // Both filters hear the same noise sample and keep their own state, so each must run
            // exactly once per sample.
            b[i] = (hp.Process(n) * 0.6f + bp.Process(n)) * MathF.Exp(-t * decay) * Math.Min(1f, t / 0.001f) * vel;
        }
        EndRamp(b);
        return b;
    }

    /// <summary>Soft shaker: band-passed noise with a rounder envelope.</summary>
    public static float[] Shaker(float vel, int seed)
    {
        var b = Buf(0.1);
        var rnd = new Random(seed);
        var bp = Biquad.BandPass(5500, 1.5f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Half a sine over 0.1 s, from zero up to a peak at 50 ms and back to about zero. The
            // divisor matches the buffer length, which is why no end ramp follows.
            float env = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.1f));
            b[i] = bp.Process((float)(rnd.NextDouble() * 2 - 1)) * env * env * vel;
        }
        return b;
    }

    /// <summary>Gentle low kick: a sine sweeping down from about 110 Hz.</summary>
    public static float[] Kick(float vel)
    {
        var b = Buf(0.45);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Falls from 115 Hz towards 45 Hz and is near 62 Hz after 50 ms. Because the pitch
            // moves, the phase is accumulated as in Flute.
            float f = 45f + 70f * MathF.Exp(-t * 28f);
            phase += f / SampleRate;
            b[i] = MathF.Sin(TwoPi * (float)phase) * MathF.Exp(-t * 7f) * Math.Min(1f, t / 0.003f) * vel;
        }
        EndRamp(b, 0.05f);
        return b;
    }
}
