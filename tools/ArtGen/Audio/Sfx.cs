/*
 * Synthesises game sound effects as float sample buffers, from sine waves, filtered noise and
 * instrument notes. Each public method allocates a buffer, either computes it sample by sample or
 * layers short voices into it with Add, and returns it finished. The mono effects end in Finish,
 * some after Room; Applause is stereo and does its own reverb, limiting, level and fades. Noise
 * and jitter come from Random objects with fixed seeds, passed down to the helper voices, so
 * adding, removing or reordering a draw changes everything drawn after it. No state is kept
 * between calls.
 */
using static ArtGen.Audio.Dsp;

namespace ArtGen.Audio;

/// <summary>Short interface and celebration sounds.</summary>
public static class Sfx
{
    /// <summary>
    /// Mixes src into dst from the time at, in seconds, adding to what is already there. Whatever
    /// runs past the end of dst is dropped, so the caller's buffer length decides where tails are
    /// cut. The time must not be negative, because only the upper end is checked.
    /// </summary>
    static void Add(float[] dst, float[] src, double at, float gain)
    {
        int s = Samples(at);
        for (int i = 0; i < src.Length && s + i < dst.Length; i++)
            dst[s + i] += src[i] * gain;
    }

    /// <summary>Adds a bit of room to a mono effect (returns the same length).</summary>
    static void Room(float[] mono, float wet, float size = 0.8f)
    {
        var outL = new float[mono.Length];
        var outR = new float[mono.Length];
        // The mono signal feeds both inputs, and the output goes to separate buffers so the dry
        // samples stay intact until the loop below adds the mean of both sides.
        new Reverb(size, 0.45f).Process(mono, mono, outL, outR, wet);
        for (int i = 0; i < mono.Length; i++)
            mono[i] += (outL[i] + outR[i]) * 0.5f;
    }

    /// <summary>
    /// Gentle tanh saturation after scaling the peak to 1: tames isolated spikes so dense
    /// noisy sounds (applause, crackles) are not quiet overall once normalised.
    /// </summary>
    static void SoftLimit(float drive, params float[][] channels)
    {
        // The peak has to be 1 before the curve is applied, or the same drive would bend quiet and
        // loud sounds differently.
        Normalize(0f, channels);
        // Dividing by tanh(drive) maps a peak of 1 back to 1 while quieter samples rise: with
        // drive 2.5, 0.2 becomes tanh(0.5) / tanh(2.5), about 0.47. A drive of 0 would divide zero
        // by zero, which is why Finish skips the call then.
        float norm = MathF.Tanh(drive);
        foreach (var ch in channels)
            for (int i = 0; i < ch.Length; i++)
                ch[i] = MathF.Tanh(ch[i] * drive) / norm;
    }

    /// <summary>
    /// The order matters: the high-pass changes the peak, so it runs before the level is set;
    /// saturation leaves the peak at 1, so Normalize follows it; the fades come last and shape the
    /// ends of the final signal.
    /// </summary>
    static void Finish(float[] mono, float fadeIn, float fadeOut, float drive = 0)
    {
        var hp = Biquad.HighPass(40);
        hp.ProcessInPlace(mono);
        if (drive > 0)
            SoftLimit(drive, mono);
        Normalize(-3f, mono);
        Fades(fadeIn, fadeOut, mono);
    }

    /// <summary>Bright rising arpeggio chime, about 1 s.</summary>
    public static float[] Start()
    {
        var b = new float[Samples(1.1)];
        int[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 75 ms apart, the last at 0.3 s, which leaves 0.8 s of the buffer for it
            // to ring.
            double t = i * 0.075;
            Add(b, Instruments.Bell(notes[i], 1f, 0.9f, 2f), t, 0.5f);
            Add(b, Instruments.Marimba(notes[i] + 12, 0.8f, 0.6f), t, 0.35f);
        }
        // One last bell, an octave above the fourth note, enters 80 ms after the arpeggio's last
        // note.
        Add(b, Instruments.Bell(96, 0.7f, 0.7f, 2f), 0.38, 0.25f);
        Room(b, 0.5f);
        Finish(b, 0.002f, 0.25f);
        return b;
    }

    /// <summary>Soft click-pop, 0.08 s.</summary>
    public static float[] Button()
    {
        var b = new float[Samples(0.08)];
        var rnd = new Random(7);
        var bp = Biquad.BandPass(3000, 1.2f);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 480f + 900f * MathF.Exp(-t * 70f);
            // Phase is summed in cycles because the frequency changes with each sample;
            // sin(2π·f·t) with a moving f would give the wrong pitch. Here f falls from 1380 Hz
            // towards 480 Hz and is about 927 Hz after 10 ms.
            phase += f / SampleRate;
            // The 1.5 ms ramp starts the tone from zero; the noise click has no ramp and supplies
            // the sharp edge.
            float pop = MathF.Sin(TwoPi * (float)phase) * MathF.Exp(-t * 55f) * Math.Min(1f, t / 0.0015f);
            float click = bp.Process((float)(rnd.NextDouble() * 2 - 1)) * MathF.Exp(-t * 900f) * 0.5f;
            b[i] = pop + click;
        }
        Finish(b, 0.0005f, 0.015f);
        return b;
    }

    /// <summary>A piece lifted off the board: a soft, short upward tick (about 0.07 s).</summary>
    public static float[] Pick()
    {
        var b = new float[Samples(0.07)];
        var rnd = new Random(31);
        var bp = Biquad.BandPass(2200, 0.9f);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Starts at 620 Hz and approaches 1000 Hz, reaching about 994 Hz by the end of the
            // buffer.
            float f = 620f + 380f * (1 - MathF.Exp(-t * 60f)); // rises: up off the board
            phase += f / SampleRate;
            float tone = MathF.Sin(TwoPi * (float)phase) * MathF.Exp(-t * 70f) * Math.Min(1f, t / 0.002f);
            float air = bp.Process((float)(rnd.NextDouble() * 2 - 1)) * MathF.Exp(-t * 400f) * 0.25f;
            b[i] = tone + air;
        }
        Finish(b, 0.001f, 0.02f);
        return b;
    }

    /// <summary>A piece set down: a soft, woody tap that falls in pitch (about 0.09 s).</summary>
    public static float[] Drop()
    {
        var b = new float[Samples(0.09)];
        var rnd = new Random(37);
        var lp = Biquad.LowPass(2400);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Falls from 580 Hz towards 260 Hz, and is near 378 Hz after 12.5 ms.
            float f = 260f + 320f * MathF.Exp(-t * 80f);
            phase += f / SampleRate;
            float body = MathF.Sin(TwoPi * (float)phase) * MathF.Exp(-t * 48f) * Math.Min(1f, t / 0.0008f);
            // The noise dies over ten times faster than the body, so it colours just the moment of
            // contact.
            float tap = lp.Process((float)(rnd.NextDouble() * 2 - 1)) * MathF.Exp(-t * 600f) * 0.6f;
            b[i] = body + tap;
        }
        Finish(b, 0.0005f, 0.02f);
        return b;
    }

    /// <summary>Pieces that join: a soft double click, the second a fifth higher (about 0.14 s).</summary>
    public static float[] Join()
    {
        var b = new float[Samples(0.14)];
        // Notes 81 and 88 are seven semitones apart. The second click ends at 0.045 + 0.09 = 0.135
        // s, just inside the buffer.
        foreach (var (at, midi, gain) in new[] { (0.0, 81f, 0.8f), (0.045, 88f, 0.6f) })
        {
            float f = MidiToHz(midi);
            var c = new float[Samples(0.09)];
            for (int k = 0; k < c.Length; k++)
            {
                float t = k / (float)SampleRate;
                // The pitch is constant, so phase can come straight from t. The overtone sits
                // slightly off the octave and decays faster than the fundamental.
                c[k] = (MathF.Sin(TwoPi * f * t) + 0.25f * MathF.Sin(TwoPi * f * 2.01f * t) * MathF.Exp(-t * 90f))
                       * MathF.Exp(-t * 55f) * Math.Min(1f, t / 0.0008f);
            }
            Add(b, c, at, gain);
        }
        Room(b, 0.25f, 0.5f);
        Finish(b, 0.0005f, 0.03f);
        return b;
    }

    /// <summary>Sparkling high twinkles rising over about 1 s.</summary>
    public static float[] Stars()
    {
        var b = new float[Samples(1.05)];
        var rnd = new Random(99);
        int[] penta = { 0, 2, 4, 7, 9 };
        for (int i = 0; i < 22; i++)
        {
            // The latest possible start is about 0.67 s, so each 0.3 s ping ends inside the
            // buffer.
            double t = 0.68 * i / 22.0 + rnd.NextDouble() * 0.02;
            // Integer division climbs from 0 to 13, and the random 0 to 2 makes the rise uneven.
            // The cap at 14 holds the top note at 117.
            int step = Math.Min(14, i * 14 / 22 + rnd.Next(3));
            // Each five steps go up one octave: step 7 gives 84 + penta[2] + 12 = 100.
            int midi = 84 + penta[step % 5] + 12 * (step / 5);
            float f = MidiToHz(midi);
            var ping = new float[Samples(0.3)];
            for (int k = 0; k < ping.Length; k++)
            {
                float tt = k / (float)SampleRate;
                ping[k] = (MathF.Sin(TwoPi * f * tt) + 0.3f * MathF.Sin(TwoPi * f * 2.76f * tt) * MathF.Exp(-tt * 30f))
                          * MathF.Exp(-tt * 16f) * Math.Min(1f, tt / 0.001f);
            }
            Add(b, ping, t, 0.35f + (float)rnd.NextDouble() * 0.25f);
        }
        Room(b, 0.7f, 0.75f);
        Finish(b, 0.001f, 0.2f);
        return b;
    }

    /// <summary>Crowd applause: many short filtered-noise claps that swell, hold and fade (stereo, about 3 s).</summary>
    public static (float[] L, float[] R) Applause()
    {
        double len = 3.0;
        int n = Samples(len);
        var l = new float[n];
        var r = new float[n];
        var rnd = new Random(2024);
        // Crowd level over time: a quarter-sine rise to 1 at 0.35 s, a hold until 1.8 s, then a
        // straight fall to 0 at 3 s, passing 0.5 at 2.4 s.
        float Env(double t) => (float)(t < 0.35 ? Math.Sin(t / 0.35 * Math.PI / 2) : t < 1.8 ? 1.0 : Math.Max(0, 1 - (t - 1.8) / 1.2));

        // Each of ~30 clappers claps at their own rate with jitter.
        for (int person = 0; person < 42; person++)
        {
            double rate = 3.5 + rnd.NextDouble() * 2.5;
            double t = rnd.NextDouble() * 0.25;
            float pan = (float)(rnd.NextDouble() * 1.6 - 0.8);
            float centre = 900 + (float)rnd.NextDouble() * 1600;
            float loud = 0.5f + (float)rnd.NextDouble() * 0.5f;
            // Stopping 0.05 s before the end leaves room for a whole clap, which lasts that long.
            while (t < len - 0.05)
            {
                float env = Env(t);
                // The envelope thins the crowd as well as lowering it: at 0.5 a clap sounds with
                // probability 0.675, at 1 it always does.
                if (env > 0.02f && rnd.NextDouble() < 0.35 + 0.65 * env)
                {
                    var clap = Clap(rnd, centre * (0.9f + (float)rnd.NextDouble() * 0.2f));
                    MixInto(l, r, clap, Samples(t), loud * env * (0.6f + (float)rnd.NextDouble() * 0.4f), pan);
                }
                // Time advances even when a clap was skipped, so the person keeps their rhythm. At
                // rate 5 the gaps run from 0.17 to 0.23 s.
                t += 1.0 / rate * (0.85 + rnd.NextDouble() * 0.3);
            }
        }
        // Low crowd murmur bed under the claps.
        var lp = Biquad.LowPass(900);
        // A filter carries state from sample to sample, so each channel needs its own; separate
        // noise also keeps the murmur from collapsing to the centre.
        var lp2 = Biquad.LowPass(900);
        for (int i = 0; i < n; i++)
        {
            float e = Env(i / (double)SampleRate) * 0.04f;
            l[i] += lp.Process((float)(rnd.NextDouble() * 2 - 1)) * e;
            r[i] += lp2.Process((float)(rnd.NextDouble() * 2 - 1)) * e;
        }
        var outL = new float[n];
        var outR = new float[n];
        new Reverb(0.7f, 0.5f).Process(l, r, outL, outR, 0.25f);
        for (int i = 0; i < n; i++) { l[i] += outL[i]; r[i] += outR[i]; }
        SoftLimit(2.5f, l, r);
        Normalize(-3f, l, r);
        Fades(0.01f, 0.1f, l, r);
        return (l, r);
    }

    /// <summary>
    /// One clap: 50 ms of noise around centre Hz. The random decay brings it to about a third in 4
    /// to 8 ms, so no two draws sound quite alike.
    /// </summary>
    static float[] Clap(Random rnd, float centre)
    {
        var b = new float[Samples(0.05)];
        var bp = Biquad.BandPass(centre, 1.3f);
        float decay = 120f + (float)rnd.NextDouble() * 120f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            b[i] = bp.Process((float)(rnd.NextDouble() * 2 - 1)) * MathF.Exp(-t * decay) * Math.Min(1f, t / 0.0006f);
        }
        return b;
    }

    /// <summary>Firework pops and crackles under a short triumphant brass-like fanfare, about 2.5 s.</summary>
    public static float[] End()
    {
        var b = new float[Samples(2.5)];
        var rnd = new Random(4242);

        // Fanfare: quick pick-up notes into a held major chord.
        (int midi, double t, double dur)[] fanfare =
        {
            (67, 0.00, 0.14), (72, 0.15, 0.14), (76, 0.30, 0.14), (79, 0.45, 1.3),
            (72, 0.45, 1.3), (76, 0.45, 1.3), (60, 0.45, 1.3),
        };
        // The top note of the chord is mixed louder so the melody stands out over the notes held
        // with it.
        foreach (var (midi, t, dur) in fanfare)
            Add(b, Brass(midi, (float)dur), t, midi >= 79 ? 0.5f : 0.36f);

        // Firework: a thump, then a scatter of crackles.
        foreach (double t in new[] { 0.35, 0.85, 1.3, 1.7 })
        {
            Add(b, Pop(rnd), t, 0.4f);
            for (int k = 0; k < 45; k++)
            {
                // Crackles fall 0.08 to 0.63 s after their thump; the last burst at 1.7 s
                // therefore ends by about 2.34 s, within the buffer.
                double ct = t + 0.08 + rnd.NextDouble() * 0.55;
                Add(b, Crackle(rnd), ct, 0.12f + (float)rnd.NextDouble() * 0.15f);
            }
        }
        Room(b, 0.45f);
        Finish(b, 0.002f, 0.35f, drive: 1.8f);
        return b;
    }

    /// <summary>
    /// One brass-like note from two slightly detuned sawtooths through a moving low-pass. The
    /// result is longer than dur by the 0.15 s release, so successive fanfare notes overlap.
    /// </summary>
    static float[] Brass(float midi, float dur)
    {
        float f = MidiToHz(midi);
        float release = 0.15f;
        var b = new float[Samples(dur + release)];
        int offAt = Samples(dur);
        var filter = new SvfLowPass();
        float phase = 0, phase2 = 0.3f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Cycles per sample, with a 5.5 Hz vibrato of 0.3 % that grows to full depth over the
            // first third of a second.
            float dt = f * (1 + 0.003f * MathF.Sin(TwoPi * 5.5f * t) * MathF.Min(1, t * 3)) / SampleRate;
            phase += dt; if (phase >= 1) phase -= 1;
            phase2 += dt * 1.004f; if (phase2 >= 1) phase2 -= 1;
            // PolyBlep rounds off the jump where each phase wraps, which reduces aliasing.
            float saw = (2 * phase - 1 - PolyBlep(phase, dt)) + (2 * phase2 - 1 - PolyBlep(phase2, dt));
            float env = Math.Min(1f, t / 0.03f);
            // The release falls in a straight line from 1 at offAt to 0 at the end of the buffer.
            if (i >= offAt) env *= MathF.Max(0, 1f - (i - offAt) / (release * SampleRate));
            // The filter opens with the attack, as brass brightens when blown.
            float cut = 500 + 2600 * Math.Min(1f, t / 0.06f) * (0.75f + 0.25f * MathF.Exp(-t * 2));
            b[i] = filter.Process(saw * 0.4f, cut, 0.8f) * env;
        }
        return b;
    }

    /// <summary>
    /// Firework thump: a sine dropping from 180 Hz towards 40 Hz, under a low-passed noise burst
    /// that decays more than twice as fast.
    /// </summary>
    static float[] Pop(Random rnd)
    {
        var b = new float[Samples(0.3)];
        var lp = Biquad.LowPass(1800);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += (40 + 140 * MathF.Exp(-t * 30)) / SampleRate;
            float thump = MathF.Sin(TwoPi * (float)phase) * MathF.Exp(-t * 14);
            float burst = lp.Process((float)(rnd.NextDouble() * 2 - 1)) * MathF.Exp(-t * 35);
            b[i] = (thump * 0.8f + burst * 0.9f) * Math.Min(1f, t / 0.001f);
        }
        return b;
    }

    static float[] Crackle(Random rnd)
    {
        var b = new float[Samples(0.004 + rnd.NextDouble() * 0.006)];
        var hp = Biquad.HighPass(2500);
        for (int i = 0; i < b.Length; i++)
        {
            // Here t is the fraction of the buffer, not seconds, so the squared fade reaches
            // almost zero at the end whatever length was drawn.
            float t = i / (float)b.Length;
            b[i] = hp.Process((float)(rnd.NextDouble() * 2 - 1)) * (1 - t) * (1 - t);
        }
        return b;
    }
}
