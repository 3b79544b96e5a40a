using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// The colour helpers of every scene family. One rounding rule for every channel they make:
/// to the nearest whole value, halves up, clamped to 0…255 (NaN gives 0), so a colour mixed,
/// scaled or faded here comes out the same whichever family asks for it.
/// </summary>
internal static class Colours
{
    /// <summary>One channel from a real value by the one rule: nearest, halves up, clamped to 0…255.</summary>
    public static byte Channel(double v)
    {
        if (double.IsNaN(v) || v <= 0)
            return 0;
        return v >= 255 ? (byte)255 : (byte)Math.Floor(v + 0.5);
    }

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static SKColor Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>A colour from channels, each clamped to 0…255.</summary>
    public static SKColor Rgb(int r, int g, int b, int a = 255) => new(Channel(r), Channel(g), Channel(b), Channel(a));

    /// <summary>From <paramref name="a"/> (f = 0) to <paramref name="b"/> (f = 1), alpha included; f is clamped to 0…1.</summary>
    public static SKColor Mix(SKColor a, SKColor b, double f)
    {
        f = double.IsNaN(f) ? 0 : Math.Clamp(f, 0, 1);
        return new SKColor(
            Channel(a.Red + (b.Red - a.Red) * f), Channel(a.Green + (b.Green - a.Green) * f),
            Channel(a.Blue + (b.Blue - a.Blue) * f), Channel(a.Alpha + (b.Alpha - a.Alpha) * f));
    }

    /// <summary>Red, green and blue times <paramref name="k"/> (brighter above 1), alpha kept.</summary>
    public static SKColor Scale(SKColor c, double k) => new(Channel(c.Red * k), Channel(c.Green * k), Channel(c.Blue * k), c.Alpha);

    /// <summary>Each channel of <paramref name="c"/> times that of <paramref name="light"/> (as 0…1): the colour under a coloured light; alpha kept.</summary>
    public static SKColor Multiply(SKColor c, SKColor light) => new(
        Channel(c.Red * light.Red / 255.0), Channel(c.Green * light.Green / 255.0), Channel(c.Blue * light.Blue / 255.0), c.Alpha);

    /// <summary>The colour with opacity <paramref name="a"/> in 0…1.</summary>
    public static SKColor Alpha(SKColor c, double a) => c.WithAlpha(Channel(a * 255));

    /// <summary>A colour from hue (degrees, any value), saturation and value (0…1, clamped) and alpha.</summary>
    public static SKColor Hsv(double h, double s, double v, double a = 1)
    {
        h = ((h % 360) + 360) % 360 / 60.0;
        s = Math.Clamp(s, 0, 1);
        v = Math.Clamp(v, 0, 1);
        double c = v * s, x = c * (1 - Math.Abs(h % 2 - 1)), m = v - c;
        (double r, double g, double b) = (int)h switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return new SKColor(Channel((r + m) * 255), Channel((g + m) * 255), Channel((b + m) * 255), Channel(a * 255));
    }

    /// <summary>Turns a colour's hue by <paramref name="degrees"/> (palette variants of one set).</summary>
    public static SKColor Hue(SKColor c, double degrees, double satScale = 1)
    {
        c.ToHsv(out float h, out float s, out float v);
        return Hsv(h + degrees, s / 100.0 * satScale, v / 100.0, c.Alpha / 255.0);
    }

    /// <summary>Colour at <paramref name="f"/> in [0,1] along evenly spaced stops.</summary>
    public static SKColor Grad(SKColor[] stops, double f)
    {
        f = Math.Clamp(f, 0, 1) * (stops.Length - 1);
        int k = Math.Min((int)f, stops.Length - 2);
        return Mix(stops[k], stops[k + 1], f - k);
    }
}
