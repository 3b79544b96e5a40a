namespace ArtGen.Audio;

/// <summary>
/// Loudness as broadcast meters read it (ITU-R BS.1770: K-weighting, 400 ms blocks with 75 %
/// overlap, the absolute gate at −70 LUFS and the relative gate 10 LU below), so the music and
/// the effects can be levelled against each other rather than by their peaks. ffmpeg's ebur128
/// filter reads the same figures (bench/loudness.sh measures the generated files with it).
/// </summary>
public static class Loudness
{
    const double BlockSeconds = 0.4, HopSeconds = 0.1;

    /// <summary>The K-weighted signal's squares, summed over the channels, per sample.</summary>
    static double[] WeightedPower(int rate, float[][] channels)
    {
        int n = channels.Max(c => c.Length);
        var power = new double[n];
        foreach (var ch in channels)
        {
            var shelf = Shelf(rate);
            var hp = HighPass(rate);
            for (int i = 0; i < ch.Length; i++)
            {
                double y = hp.Process(shelf.Process(ch[i]));
                power[i] += y * y;
            }
        }
        return power;
    }

    /// <summary>Mean power of each 400 ms block, one every 100 ms (a sound shorter than a block is one block, padded with silence).</summary>
    static List<double> Blocks(int rate, float[][] channels)
    {
        var p = WeightedPower(rate, channels);
        int block = (int)(BlockSeconds * rate), hop = (int)(HopSeconds * rate);
        var prefix = new double[p.Length + 1];
        for (int i = 0; i < p.Length; i++) prefix[i + 1] = prefix[i] + p[i];
        var blocks = new List<double>();
        if (p.Length <= block) { blocks.Add(prefix[p.Length] / block); return blocks; }
        for (int s = 0; s + block <= p.Length; s += hop) blocks.Add((prefix[s + block] - prefix[s]) / block);
        return blocks;
    }

    static double Lufs(double meanPower) => meanPower <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanPower);

    /// <summary>Integrated loudness in LUFS (gated).</summary>
    public static double Integrated(int rate, params float[][] channels)
    {
        var blocks = Blocks(rate, channels);
        var loud = blocks.Where(z => Lufs(z) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(loud.Average()) - 10;
        var kept = loud.Where(z => Lufs(z) > relative).ToList();
        return Lufs(kept.Average());
    }

    /// <summary>The loudest 400 ms window in LUFS (momentary maximum): the figure for a short effect.</summary>
    public static double MaxMomentary(int rate, params float[][] channels) => Lufs(Blocks(rate, channels).Max());

    /// <summary>Multiplies every channel by <paramref name="gain"/>.</summary>
    public static void Scale(float gain, params float[][] channels)
    {
        foreach (var ch in channels)
            for (int i = 0; i < ch.Length; i++) ch[i] *= gain;
    }

    /// <summary>The gain that moves a measured loudness to a target.</summary>
    public static float GainFor(double measured, double target) =>
        double.IsFinite(measured) ? (float)Math.Pow(10, (target - measured) / 20) : 1f;

    /// <summary>Stage one of the K-weighting: a shelf of about +4 dB above 1.7 kHz (the head's effect).</summary>
    static Iir Shelf(int rate)
    {
        double g = 3.99984385397, q = 0.7071752369554193, fc = 1681.9744509555319;
        double a = Math.Pow(10, g / 40), w = 2 * Math.PI * fc / rate, cs = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), sa = 2 * Math.Sqrt(a) * alpha;
        return new Iir(a * ((a + 1) + (a - 1) * cs + sa), -2 * a * ((a - 1) + (a + 1) * cs), a * ((a + 1) + (a - 1) * cs - sa),
                       (a + 1) - (a - 1) * cs + sa, 2 * ((a - 1) - (a + 1) * cs), (a + 1) - (a - 1) * cs - sa);
    }

    /// <summary>Stage two: a high pass at 38 Hz.</summary>
    static Iir HighPass(int rate)
    {
        double q = 0.5003270373253953, fc = 38.13547087613982;
        double w = 2 * Math.PI * fc / rate, cs = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        return new Iir(1, -2, 1, 1 + alpha, -2 * cs, 1 - alpha);
    }

    /// <summary>A biquad in double precision (the meter's filters).</summary>
    struct Iir
    {
        readonly double b0, b1, b2, a1, a2;
        double x1, x2, y1, y2;

        public Iir(double b0, double b1, double b2, double a0, double a1, double a2)
        {
            this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0;
            x1 = x2 = y1 = y2 = 0;
        }

        public double Process(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
