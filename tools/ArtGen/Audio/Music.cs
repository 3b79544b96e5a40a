/*
 * Composes and mixes each background track from a TrackDef, with random generators seeded from it
 * so that a definition gives the same notes each time. Render fixes the length with BarCount, then
 * adds pad, bass, arpeggio and drums to a dry bus and a reverb send, and the melody to its own
 * bus. MakeMotif and Combine supply the melody as rhythm and relative steps, which Phrase turns
 * into pitches that NearestChordTone pulls onto the chord. The lead is then folded in, followed by
 * reverb, filtering, fades and levelling. Adding or moving a random draw alters what is drawn
 * after it.
 */
using static ArtGen.Audio.Dsp;

namespace ArtGen.Audio;

/// <summary>
/// The instrument switch in Render plays Bell from its default arm, so a value added here sounds as
/// a bell until it has an arm of its own.
/// </summary>
public enum Lead { EPiano, Flute, Marimba, Pluck, Bell }
/// <summary>
/// None skips the whole arpeggio section; Bell is the default arm of both the instrument and the
/// gain switch.
/// </summary>
public enum Arp { None, Pluck, Marimba, EPiano, Bell }
public enum Pad { Saw, Sine }
/// <summary>
/// Render has no default case for these, so a value without a case gives a track with no bass.
/// </summary>
public enum BassStyle { Whole, RootFifth, Pulse, Dotted }

/// <summary>Everything that makes one background track different from the others.</summary>
public sealed record TrackDef(
    int Root,          // MIDI note of the tonic, around C3..G3
    int[] Mode,        // seven scale steps used for chords
    int[] MelodyDegrees, // which mode degrees the melody may use (pentatonic subsets etc.)
    int Bpm,
    int[] Progression, // chord roots as 0-based mode degrees
    int BarsPerChord,
    Lead Lead,
    Arp Arp,
    Pad Pad,
    BassStyle Bass,
    bool Hats,
    bool Kick,
    bool Sevenths,
    bool EchoLead,
    float Swing,
    float PadCutoff,
    int Seed);

/// <summary>Procedural composer and mixer for the calm background music.</summary>
public static class Music
{
    /// <summary>
    /// Semitones above the tonic, ascending, exactly seven per mode because DegreeToMidi takes
    /// degrees modulo 7. Static initialisers run in textual order, so these arrays must stay above
    /// Tracks or it would store nulls.
    /// </summary>
    static readonly int[] Ionian = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    static readonly int[] Lydian = { 0, 2, 4, 6, 7, 9, 11 };
    static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };
    static readonly int[] Aeolian = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>
    /// Indexes into a mode, not semitones: MajorPenta on Ionian picks 0, 2, 4, 7, 9. Keep them
    /// ascending, since the melody moves by position in the list built from them.
    /// </summary>
    static readonly int[] All = { 0, 1, 2, 3, 4, 5, 6 };
    static readonly int[] MajorPenta = { 0, 1, 2, 4, 5 };
    static readonly int[] MinorPenta = { 0, 2, 3, 4, 6 };

    /// <summary>The fourteen tracks: keys, modes, tempi, progressions and instruments all vary.</summary>
    public static readonly TrackDef[] Tracks =
    {
        new(48, Ionian, MajorPenta, 72, new[] { 0, 4, 5, 3 }, 1, Lead.EPiano, Arp.Pluck, Pad.Saw, BassStyle.Whole, false, false, false, true, 0f, 1100, 11),
        new(50, Dorian, All, 84, new[] { 0, 3, 0, 6 }, 1, Lead.Flute, Arp.Marimba, Pad.Sine, BassStyle.RootFifth, true, false, true, false, 0.12f, 900, 22),
        new(53, Lydian, All, 66, new[] { 0, 1, 0, 4 }, 2, Lead.Bell, Arp.EPiano, Pad.Saw, BassStyle.Whole, false, false, true, true, 0f, 1300, 33),
        new(45, Aeolian, MinorPenta, 78, new[] { 0, 5, 2, 6 }, 1, Lead.Pluck, Arp.Marimba, Pad.Saw, BassStyle.Pulse, true, true, false, true, 0f, 1000, 44),
        new(55, Mixolydian, MajorPenta, 92, new[] { 0, 6, 3, 0 }, 1, Lead.Marimba, Arp.Pluck, Pad.Sine, BassStyle.Dotted, true, true, false, false, 0.18f, 900, 55),
        new(51, Ionian, All, 60, new[] { 0, 5, 3, 4 }, 2, Lead.EPiano, Arp.None, Pad.Saw, BassStyle.Whole, false, false, true, true, 0f, 850, 66),
        new(52, Dorian, MinorPenta, 88, new[] { 0, 3, 6, 3 }, 1, Lead.Marimba, Arp.EPiano, Pad.Saw, BassStyle.RootFifth, true, false, true, false, 0.1f, 1200, 77),
        new(50, Ionian, MajorPenta, 96, new[] { 3, 4, 2, 5 }, 1, Lead.Pluck, Arp.Marimba, Pad.Sine, BassStyle.Pulse, true, true, false, true, 0f, 1000, 88),
        new(49, Lydian, MajorPenta, 70, new[] { 0, 1, 4, 5 }, 1, Lead.Flute, Arp.Bell, Pad.Saw, BassStyle.Whole, false, false, true, true, 0f, 950, 99),
        new(47, Aeolian, All, 64, new[] { 0, 3, 5, 4 }, 2, Lead.EPiano, Arp.Pluck, Pad.Saw, BassStyle.Whole, false, false, true, true, 0f, 800, 111),
        new(54, Mixolydian, All, 80, new[] { 0, 3, 6, 4 }, 1, Lead.Bell, Arp.Marimba, Pad.Sine, BassStyle.Dotted, true, false, false, false, 0.15f, 1000, 122),
        new(48, Dorian, MinorPenta, 100, new[] { 0, 6, 5, 6 }, 1, Lead.Marimba, Arp.Pluck, Pad.Saw, BassStyle.Pulse, true, true, true, true, 0.08f, 1300, 133),
        new(53, Ionian, MajorPenta, 76, new[] { 0, 2, 3, 4 }, 1, Lead.Flute, Arp.EPiano, Pad.Sine, BassStyle.RootFifth, false, false, true, true, 0f, 900, 144),
        new(46, Lydian, All, 68, new[] { 0, 1, 2, 1 }, 2, Lead.Pluck, Arp.Bell, Pad.Saw, BassStyle.Whole, true, false, true, true, 0f, 1100, 155),
    };

    /// <summary>Whole number of bars that lands between 60 and 75 seconds, near 67 s, preferring multiples of 4.</summary>
    public static int BarCount(int bpm)
    {
        // Four beats of 60 / bpm seconds each: 72 bpm gives 3.33 s, and 20 bars then last 66.7 s.
        double bar = 240.0 / bpm;
        // A coarser multiple wins whenever it fits at all, even if a finer one would land nearer
        // 67 s.
        foreach (int multiple in new[] { 4, 2, 1 })
        {
            int best = -1;
            double bestErr = double.MaxValue;
            for (int bars = multiple; bars * bar <= 75.0; bars += multiple)
            {
                double len = bars * bar;
                if (len < 60.0) continue;
                double err = Math.Abs(len - 67.0);
                // Strictly less, so on a tie the shorter length stays.
                if (err < bestErr) { bestErr = err; best = bars; }
            }
            if (best > 0) return best;
        }
        // Reached when even single bars step over the window: at 6 bpm a bar lasts 40 s, so one is
        // too short and two are too long.
        throw new InvalidOperationException($"no bar count fits 60-75 s at {bpm} bpm");
    }

    /// <summary>
    /// A stereo pair of accumulators of n samples each; parts are summed into it.
    /// </summary>
    sealed class Bus(int n)
    {
        public readonly float[] L = new float[n], R = new float[n];
    }

    /// <summary>Renders a track to stereo float samples.</summary>
    public static (float[] L, float[] R) Render(TrackDef d)
    {
        // Shared by the arpeggio, drums and melody through Human, so one extra draw in an earlier
        // section shifts the timing and velocities of the later ones.
        var rnd = new Random(d.Seed);
        double beat = 60.0 / d.Bpm, bar = beat * 4, eighth = beat / 2;
        int bars = BarCount(d.Bpm);
        // The buses all have this fixed length, so no note or reverb tail is kept beyond the last
        // bar.
        int n = Samples(bars * bar);
        var dry = new Bus(n);
        var send = new Bus(n);
        var lead = new Bus(n);

        int At(double sec) => Samples(sec);
        void Put(Bus bus, float[] mono, double t, float gain, float pan, float sendAmt)
        {
            int s = At(t);
            // Swing or jitter can push a late note past the end; such a note is dropped whole.
            if (s >= n) return;
            MixInto(bus.L, bus.R, mono, s, gain, pan);
            if (sendAmt > 0) MixInto(send.L, send.R, mono, s, gain * sendAmt, pan);
        }
        // Delays only the odd eighths. At 84 bpm an eighth is 0.357 s, so a swing of 0.12 makes
        // them 0.043 s late.
        double Swung(int eighthIndex) => eighthIndex * eighth + (eighthIndex % 2 == 1 ? d.Swing * eighth : 0);
        // Uniform within plus or minus amount; the callers use it for seconds and for velocity
        // alike.
        float Human(double amount = 0.006) => (float)((rnd.NextDouble() - 0.5) * 2 * amount);

        // --- harmony ---
        int[] ChordDegrees(int b)
        {
            // Holds each chord for BarsPerChord bars and repeats the progression to the end of the
            // track.
            int root = d.Progression[(b / d.BarsPerChord) % d.Progression.Length];
            // Stacks thirds by skipping every other degree, so values can pass 6: root 4 gives 4,
            // 6, 8, and DegreeToMidi carries the 8 into the next octave.
            return d.Sevenths ? new[] { root, root + 2, root + 4, root + 6 } : new[] { root, root + 2, root + 4 };
        }
        // Splits a degree into scale step and octave: with Root 48 in Ionian, degree 8 is step 1
        // one octave up, 48 + 2 + 12 = 62. The double modulo and the floor keep negative degrees
        // right too.
        int DegreeToMidi(int deg) => d.Root + d.Mode[((deg % 7) + 7) % 7] + 12 * (int)Math.Floor(deg / 7.0);
        // Moves a note by octaves into lo up to lo + 11, keeping its pitch class.
        int Wrap(int m, int lo) { while (m < lo) m += 12; while (m >= lo + 12) m -= 12; return m; }

        // Counted in bars, so slow tracks (80 bpm and below) take two and faster ones four, which
        // keeps the intro from getting too short in seconds.
        int intro = bar >= 3 ? 2 : 4, outro = intro;

        // --- pad: one chord per harmony change, overlapping releases ---
        for (int b = 0; b < bars; b += d.BarsPerChord)
        {
            // Folding into one octave inverts chords instead of leaping: with Root 48 the tonic
            // triad 48, 52, 55 becomes 60, 64, 55, so successive chords stay close together.
            var notes = ChordDegrees(b).Select(g => (float)Wrap(DegreeToMidi(g), d.Root + 5)).ToArray();
            double t = b * bar, len = d.BarsPerChord * bar;
            float[] pad = d.Pad == Pad.Saw
                ? Instruments.SawPad(notes, (float)len, 0.9f, 1.6f, d.PadCutoff, d.Seed * 31 + b)
                : Instruments.SinePad(notes, (float)len, 0.8f, 1.6f, d.Seed * 31 + b);
            Put(dry, pad, t, d.Pad == Pad.Saw ? 0.32f : 0.26f, 0, 0.6f);
        }

        // --- bass ---
        for (int b = 0; b < bars; b++)
        {
            int rootDeg = ChordDegrees(b)[0];
            int root = Wrap(DegreeToMidi(rootDeg), d.Root - 12);
            // Folded separately from the root, so the fifth may sound below it.
            int fifth = Wrap(DegreeToMidi(rootDeg + 4), d.Root - 12);
            double t0 = b * bar;
            // Covers the first half of the intro, before the arpeggio enters.
            bool quiet = b < intro / 2;
            float g = quiet ? 0.09f : 0.15f;
            switch (d.Bass)
            {
                case BassStyle.Whole:
                    Put(dry, Instruments.Bass(root, 1f, (float)(bar * 0.95)), t0, g, 0, 0.1f);
                    break;
                case BassStyle.RootFifth:
                    Put(dry, Instruments.Bass(root, 1f, (float)(beat * 1.9)), t0, g, 0, 0.1f);
                    Put(dry, Instruments.Bass(fifth, 0.85f, (float)(beat * 1.9)), t0 + beat * 2, g, 0, 0.1f);
                    break;
                case BassStyle.Pulse:
                    for (int k = 0; k < 4; k++)
                        Put(dry, Instruments.Bass(root, k == 0 ? 1f : 0.7f, (float)(beat * 0.8)), t0 + k * beat, g, 0, 0.1f);
                    break;
                case BassStyle.Dotted:
                    // Hits fall on beats 0, 1.5 and 2 of the bar, the last one on the fifth.
                    Put(dry, Instruments.Bass(root, 1f, (float)(beat * 1.4)), t0, g, 0, 0.1f);
                    Put(dry, Instruments.Bass(root, 0.7f, (float)(beat * 0.9)), t0 + beat * 1.5, g, 0, 0.1f);
                    Put(dry, Instruments.Bass(fifth, 0.8f, (float)(beat * 1.8)), t0 + beat * 2, g, 0, 0.1f);
                    break;
            }
        }

        // --- arpeggio ---
        if (d.Arp != Arp.None)
        {
            // The seed picks the figure. Entries index the five-note chord built below, so they
            // must stay within 0 to 4.
            int[] pattern = (d.Seed % 3) switch
            {
                0 => new[] { 0, 1, 2, 3, 4, 3, 2, 1 },
                1 => new[] { 0, 2, 1, 3, 2, 4, 3, 1 },
                _ => new[] { 0, 1, 2, 4, 3, 2, 1, 2 },
            };
            // Slow tracks get twice the steps, playing the eight-step figure twice a bar. Swing is
            // left out for them because Swung counts in eighths.
            bool sixteenths = d.Bpm <= 70;
            int steps = sixteenths ? 16 : 8;
            double stepLen = bar / steps;
            for (int b = intro / 2; b < bars; b++)
            {
                // Intro and outro bars play only the even steps, and more softly.
                bool thin = b >= bars - outro || b < intro;
                // Take drops any seventh. Sorting is needed because Wrap can leave the tones out
                // of order, and the figures expect index 0 to be the lowest.
                var chord = ChordDegrees(b).Take(3).Select(g => Wrap(DegreeToMidi(g), d.Root + 12)).OrderBy(m => m).ToList();
                chord.Add(chord[0] + 12);
                chord.Add(chord[1] + 12);
                for (int s = 0; s < steps; s++)
                {
                    if (thin && s % 2 == 1) continue;
                    int note = chord[pattern[s % pattern.Length]];
                    // steps / 4 is one beat in either grid, so the accent falls on the beat with 8
                    // or 16 steps.
                    float vel = (s % (steps / 4) == 0 ? 0.9f : 0.65f) + Human(0.08);
                    double t = b * bar + (sixteenths ? s * stepLen : Swung(s)) + Human();
                    float pan = (s % 2 == 0 ? -0.35f : 0.35f);
                    // The pluck seed leaves 16 places per bar, enough for the longest grid, so no
                    // two steps of a track share one.
                    float[] x = d.Arp switch
                    {
                        Arp.Pluck => Instruments.Pluck(note, vel, 1.2f, d.Seed * 1000 + b * 16 + s, 0.35f),
                        Arp.Marimba => Instruments.Marimba(note, vel, 1.0f),
                        Arp.EPiano => Instruments.EPiano(note, vel * 0.8f, (float)(stepLen * 0.9)),
                        _ => Instruments.Bell(note + 12, vel * 0.6f, 1.2f, 2f),
                    };
                    float gain = d.Arp switch { Arp.Pluck => 0.28f, Arp.Marimba => 0.24f, Arp.EPiano => 0.18f, _ => 0.12f };
                    Put(dry, x, Math.Max(0, t), gain * (thin ? 0.8f : 1f), pan, 0.45f);
                }
            }
        }

        // --- drums ---
        if (d.Hats || d.Kick)
        {
            for (int b = intro; b < bars - outro; b++)
            {
                for (int e = 0; e < 8; e++)
                {
                    // Drawn even when only the kick plays, so turning Hats on or off leaves the
                    // melody's later random draws unchanged.
                    double t = b * bar + Swung(e) + Human(0.004);
                    if (d.Hats)
                    {
                        bool off = e % 2 == 1;
                        float vel = off ? 0.9f : 0.45f;
                        var h = (d.Seed % 2 == 0) ? Instruments.Hat(vel, d.Seed + b * 8 + e) : Instruments.Shaker(vel, d.Seed + b * 8 + e);
                        Put(dry, h, t, 0.05f, 0.25f, 0.3f);
                    }
                    // Beats one and three, plus the eighth after beat three in odd bars. The kick
                    // takes the swing but not the jitter, which keeps the pulse steady.
                    if (d.Kick && (e == 0 || e == 4 || (e == 5 && b % 2 == 1)))
                        Put(dry, Instruments.Kick(e == 0 ? 1f : 0.75f), b * bar + Swung(e), 0.22f, 0, 0.05f);
                }
            }
        }

        // --- melody ---
        var melodyScale = new List<int>();
        // Collects the allowed notes from low to high. Root 48 with Ionian and MajorPenta gives
        // nine: 60, 62, 64, 67, 69, 72, 74, 76, 79.
        for (int oct = 0; oct < 4; oct++)
            foreach (int deg in d.MelodyDegrees)
            {
                int m = d.Root + 12 + d.Mode[deg] + 12 * oct;
                if (m >= d.Root + 9 && m <= d.Root + 31) melodyScale.Add(m);
            }
        // Each motif has its own generator, so they do not depend on how many draws the earlier
        // sections made.
        var motifs = new[] { MakeMotif(new Random(d.Seed * 7 + 1)), MakeMotif(new Random(d.Seed * 7 + 2)), MakeMotif(new Random(d.Seed * 7 + 3)) };
        var endings = new[] { MakeMotif(new Random(d.Seed * 7 + 4), ending: true), MakeMotif(new Random(d.Seed * 7 + 5), ending: true) };
        // Section plan in 4-bar blocks between intro and outro: A A B A, a breather, then A B A...
        string plan = "AABA-BA" + "AB-A";
        int block = 4;
        int cursor = melodyScale.Count / 2;
        int sectionIndex = 0;
        // Only whole blocks that end before the outro get a melody: 20 bars with a two-bar intro
        // and outro hold four, A A B A. The index advances on a breather as well, because continue
        // still runs the loop's increment.
        for (int b = intro; b + block <= bars - outro; b += block, sectionIndex++)
        {
            char sec = plan[sectionIndex % plan.Length];
            if (sec == '-') continue;
            var first = sec == 'A' ? motifs[0] : motifs[2];
            var answer = sec == 'A' ? motifs[1] : motifs[0];
            var end = sectionIndex % 2 == 0 ? endings[0] : endings[1];
            // Two-bar call, then a two-bar answer that closes on a chord tone.
            // Each phrase starts pulled back towards the middle of the range (higher for B),
            // so the tune never drifts off to one end.
            int home = melodyScale.Count / 2 + (sec == 'B' ? 2 : 0);
            // Starts halfway between where the last phrase ended and home: in a nine-note scale,
            // ending at 8 with home at 4 restarts at 6.
            cursor = Phrase(first, b, (cursor + home) / 2);
            cursor = Phrase(Combine(answer, end), b + 2, (cursor + home + 1) / 2);
        }

        int Phrase(List<MotifNote> motif, int startBar, int idx)
        {
            foreach (var note in motif)
            {
                int barIdx = startBar + note.Slot / 8;
                int slotInBar = note.Slot % 8;
                int next = idx + note.Step;
                // Steps may not land on the outermost notes: with nine notes, index 7 plus 1 turns
                // back to 6. Only the chord-tone snap below can reach the ends.
                if (next < 1 || next > melodyScale.Count - 2)
                    next = idx - note.Step; // bounce off the ends of the range
                // The reflected step can itself leave a short scale, so the index is limited
                // before it is used.
                idx = Math.Clamp(next, 0, melodyScale.Count - 1);
                var chordPcs = ChordDegrees(barIdx).Select(g => ((DegreeToMidi(g) % 12) + 12) % 12).ToArray();
                // Beats one and three and the closing note must agree with the harmony; notes
                // between them may be passing tones.
                if (slotInBar % 4 == 0 || note.Final)
                    idx = NearestChordTone(melodyScale, idx, chordPcs);
                // Comes after the index has moved, so a rest still shapes the contour for the note
                // that follows it.
                if (note.Rest) continue;
                int midi = melodyScale[idx];
                double t = barIdx * bar + Swung(slotInBar) + Human();
                double dur = note.Len * eighth * 0.92;
                float vel = (slotInBar % 4 == 0 ? 0.95f : 0.78f) + Human(0.06);
                int seed = d.Seed * 5000 + barIdx * 8 + slotInBar;
                (float[] x, float g) = d.Lead switch
                {
                    Lead.EPiano => (Instruments.EPiano(midi, vel, (float)dur), 0.36f),
                    Lead.Flute => (Instruments.Flute(midi, vel, (float)dur, seed), 0.28f),
                    Lead.Marimba => (Instruments.Marimba(midi, vel, 1.6f), 0.5f),
                    Lead.Pluck => (Instruments.Pluck(midi, vel, 1.8f, seed, 0.6f), 0.75f),
                    _ => (Instruments.Bell(midi, vel, 2.2f), 0.4f),
                };
                // Nothing goes to the send here; the mix adds the lead to it later, together with
                // any echo.
                Put(lead, x, Math.Max(0, t), g, 0.08f, 0f);
            }
            return idx;
        }

        // --- mix ---
        if (d.EchoLead)
        {
            // The echo works on copies because the untouched lead is needed afterwards to subtract
            // from the result.
            var wetL = (float[])lead.L.Clone();
            var wetR = (float[])lead.R.Clone();
            Echo.PingPong(wetL, wetR, beat * 0.75, 0.35f, 1f);
            for (int i = 0; i < n; i++)
            {
                // Echo output only (subtract the dry copy), kept low under the lead.
                float el = (wetL[i] - lead.L[i]) * 0.3f, er = (wetR[i] - lead.R[i]) * 0.3f;
                dry.L[i] += lead.L[i] + el;
                dry.R[i] += lead.R[i] + er;
                // Half of the lead, echo included, feeds the reverb, so the repeats sit in the
                // same room as the notes.
                send.L[i] += (lead.L[i] + el) * 0.5f;
                send.R[i] += (lead.R[i] + er) * 0.5f;
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                dry.L[i] += lead.L[i];
                dry.R[i] += lead.R[i];
                send.L[i] += lead.L[i] * 0.5f;
                send.R[i] += lead.R[i] * 0.5f;
            }
        }
        // Must follow the last write to the send, and precede the filter and fades so that they
        // act on the reverb as well.
        new Reverb(0.86f, 0.4f).Process(send.L, send.R, dry.L, dry.R, 0.9f);

        // Remove any DC / sub rumble, then level and fade.
        var hpL = Biquad.HighPass(28);
        // One filter per channel, since a biquad carries its past samples from call to call.
        var hpR = Biquad.HighPass(28);
        hpL.ProcessInPlace(dry.L);
        hpR.ProcessInPlace(dry.R);
        Normalize(-3f, dry.L, dry.R);
        // Done before levelling, so the loudness is measured on the track with its fades in place.
        Fades(1f, 2f, dry.L, dry.R);
        // Every track at one loudness, whatever its instruments and tempo.
        MixLevels.LevelMusic(dry.L, dry.R);
        return (dry.L, dry.R);
    }

    static int NearestChordTone(List<int> scale, int idx, int[] chordPcs)
    {
        // Searches outwards in scale positions, not semitones, and tries the lower note first, so
        // a tie falls downwards: from 62 between 60 and 64, a C major chord gives 60.
        for (int dist = 0; dist < scale.Count; dist++)
        {
            foreach (int cand in new[] { idx - dist, idx + dist })
                if (cand >= 0 && cand < scale.Count && chordPcs.Contains(scale[cand] % 12))
                    return cand;
        }
        // No note of the scale belongs to the chord, so the melody stays where it was.
        return idx;
    }

    /// <summary>One melody note of a two-bar motif: eighth-note slot, length, scale step and flags.</summary>
    public readonly record struct MotifNote(int Slot, int Len, int Step, bool Rest, bool Final);

    /// <summary>
    /// Lengths in eighths, a negative one being a rest. Absolute values must sum to 8 in each row,
    /// or the following bar starts off the bar line.
    /// </summary>
    static readonly int[][] BarRhythms =
    {
        new[] { 2, 2, 2, 2 }, new[] { 3, 1, 2, 2 }, new[] { 2, 1, 1, 2, 2 }, new[] { 4, 2, 2 },
        new[] { 2, 2, 4 }, new[] { 3, 3, 2 }, new[] { 1, 1, 2, 4 }, new[] { 2, -2, 2, 2 }, new[] { 6, 2 },
    };

    /// <summary>
    /// One-bar closing figures, under the same rule of eight eighths.
    /// </summary>
    static readonly int[][] EndRhythms = { new[] { 2, 6 }, new[] { 2, 2, 4 }, new[] { 4, 4 }, new[] { 3, 5 } };

    /// <summary>
    /// A two-bar motif as rhythm plus scale-step contour. The same motif replayed over
    /// different chords gives a recognisable but changing melody.
    /// </summary>
    static List<MotifNote> MakeMotif(Random r, bool ending = false)
    {
        var notes = new List<MotifNote>();
        int slot = 0;
        var bars = ending ? new[] { EndRhythms[r.Next(EndRhythms.Length)] } : new[] { BarRhythms[r.Next(BarRhythms.Length)], BarRhythms[r.Next(BarRhythms.Length)] };
        int dir = r.Next(2) == 0 ? 1 : -1;
        foreach (var rhythm in bars)
            foreach (int len in rhythm)
            {
                bool rest = len < 0;
                int l = Math.Abs(len);
                double u = r.NextDouble();
                // Of all notes, 55 % move one step onwards, 20 % one step back, 15 % two steps
                // onwards and 10 % repeat.
                int step = u < 0.55 ? dir : u < 0.75 ? -dir : u < 0.9 ? 2 * dir : 0;
                if (r.NextDouble() < 0.25) dir = -dir;
                notes.Add(new MotifNote(slot, l, step, rest, false));
                slot += l;
            }
        if (ending)
        {
            // The last note is made to sound and is marked Final, which makes Phrase settle it on
            // a chord tone.
            var last = notes[^1];
            notes[^1] = last with { Final = true, Rest = false };
        }
        return notes;
    }

    /// <summary>First bar of one motif followed by a one-bar ending figure.</summary>
    static List<MotifNote> Combine(List<MotifNote> head, List<MotifNote> end)
    {
        // Keeps the notes that start in the first bar and trims one that would run over: slot 6
        // with length 4 becomes length 2.
        var result = head.Where(m => m.Slot < 8).Select(m => m.Slot + m.Len > 8 ? m with { Len = 8 - m.Slot } : m).ToList();
        // Moves the ending to slots 8 to 15, which Phrase reads as the second bar.
        result.AddRange(end.Select(m => m with { Slot = m.Slot + 8 }));
        return result;
    }
}
