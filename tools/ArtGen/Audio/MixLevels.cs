namespace ArtGen.Audio;

/// <summary>
/// The game's mix, decided here once: every music track at one integrated loudness, and every
/// effect at a loudness relative to the music as the game plays it (the music source plays at
/// 0.6, effects at 1). The completion (applause and fanfare, which start together) sits 5 LU
/// above the music; the level's start chime a little above it; clicks (buttons, pick-up, drop,
/// the join) below it, by their loudest 400 ms. Peaks stay under −1 dBFS in every file; the
/// game's master limiter takes care of sounds that meet.
/// </summary>
public static class MixLevels
{
    /// <summary>Integrated loudness of every music file.</summary>
    public const double MusicLufs = -18.0;
    /// <summary>The music source's volume in the game.</summary>
    public const double MusicSourceVolume = 0.6;
    /// <summary>The music as the game plays it.</summary>
    public static readonly double MusicInGame = MusicLufs + 20 * Math.Log10(MusicSourceVolume);

    /// <summary>Effect levels relative to <see cref="MusicInGame"/>: integrated for the longer ones, loudest 400 ms for clicks.</summary>
    public const double Completion = 5.0, Start = 1.0, Stars = 0.0, Button = -4.0, Pick = -8.0, Drop = -7.0, Join = -4.0;

    /// <summary>Largest sample in a file (−1 dBFS).</summary>
    public const float PeakCeiling = 0.891f;

    /// <summary>Levels a music track to <see cref="MusicLufs"/> (and under the peak ceiling, should a track be very spiky).</summary>
    public static void LevelMusic(float[] l, float[] r)
    {
        Loudness.Scale(Loudness.GainFor(Loudness.Integrated(Dsp.SampleRate, l, r), MusicLufs), l, r);
        KeepUnderCeiling(l, r);
    }

    /// <summary>Levels a longer mono effect (played on both sides) by its integrated loudness.</summary>
    public static float[] Level(float[] mono, double relative)
    {
        Loudness.Scale(Loudness.GainFor(Loudness.Integrated(Dsp.SampleRate, mono, mono), MusicInGame + relative), mono);
        KeepUnderCeiling(mono);
        return mono;
    }

    /// <summary>Levels a click by its loudest 400 ms.</summary>
    public static float[] LevelClick(float[] mono, double relative)
    {
        Loudness.Scale(Loudness.GainFor(Loudness.MaxMomentary(Dsp.SampleRate, mono, mono), MusicInGame + relative), mono);
        KeepUnderCeiling(mono);
        return mono;
    }

    /// <summary>One gain for the applause and the fanfare, which the completion plays together: their sum at <see cref="Completion"/>.</summary>
    public static float CompletionGain => completionGain.Value;

    static readonly Lazy<float> completionGain = new(() =>
    {
        var (al, ar) = Sfx.Applause();
        var end = Sfx.End();
        int n = Math.Max(al.Length, end.Length);
        var l = new float[n];
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            float e = i < end.Length ? end[i] : 0;
            l[i] = (i < al.Length ? al[i] : 0) + e;
            r[i] = (i < ar.Length ? ar[i] : 0) + e;
        }
        float g = Loudness.GainFor(Loudness.Integrated(Dsp.SampleRate, l, r), MusicInGame + Completion);
        float peak = Dsp.Peak(l, r) * g;
        return peak > PeakCeiling ? g * PeakCeiling / peak : g;
    });

    static void KeepUnderCeiling(params float[][] channels)
    {
        float peak = Dsp.Peak(channels);
        if (peak > PeakCeiling) Loudness.Scale(PeakCeiling / peak, channels);
    }
}
