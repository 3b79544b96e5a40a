/*
 * Paints still trees straight onto a canvas, keeping no state between calls. Positions are the
 * foot of the trunk and y grows downwards, so parts are placed by subtracting shares of h. Tree
 * tints its own colours through the light, while Pine paints the colours it is given, so any
 * lighting must be applied before the call.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>Trees, foliage colours by season, and other still scenery drawn while baking.</summary>
internal static class Flora
{
    /// <summary>Leaf colours for the season (base, shade); winter gives bare grey-brown.</summary>
    public static (SKColor leaf, SKColor shade) Foliage(Season s, Rng rng) => s switch
    {
        Season.Spring => (Colours.Hsv(rng.Range(95, 115), 0.55, 0.78), Colours.Hsv(110, 0.6, 0.5)),
        Season.Autumn => (Colours.Hsv(rng.Range(15, 45), 0.8, 0.85), Colours.Hsv(20, 0.8, 0.55)),
        Season.Winter => (Colours.Rgb(226, 232, 240), Colours.Rgb(160, 170, 186)),
        _ => (Colours.Hsv(rng.Range(100, 130), 0.6, 0.6), Colours.Hsv(125, 0.65, 0.38)),
    };

    public static SKColor Grass(Season s) => s switch
    {
        Season.Spring => Colours.Rgb(120, 180, 80),
        Season.Autumn => Colours.Rgb(160, 150, 70),
        Season.Winter => Colours.Rgb(226, 232, 242),
        _ => Colours.Rgb(90, 150, 60),
    };

    /// <summary>A round-crowned tree standing on (x, y), height h; lit from the left or right.</summary>
    public static void Tree(SKCanvas c, Rng rng, float x, float y, float h, Season s, Light light, int lightSide = -1)
    {
        // Foliage takes one value from rng in every season but winter, which takes none, so the
        // values drawn after it shift with the season.
        var (leaf, shade) = Foliage(s, rng);
        using var trunk = Kit.Fill(light.Lit(Colours.Rgb(96, 66, 44)));
        c.DrawRect(x - h * 0.04f, y - h * 0.5f, h * 0.08f, h * 0.5f, trunk);
        using var sh = Kit.Fill(light.Lit(shade));
        using var lf = Kit.Fill(light.Lit(leaf));
        int n = rng.Int(4, 6);
        // The whole shade ring goes down before the lit ring; mixed in one loop, later shade discs
        // would cover lit ones. The lit discs are smaller, higher and pushed 0.04 h towards
        // lightSide, which leaves shade showing on the far side.
        for (int i = 0; i < n; i++)
        {
            float a = (float)(i * Kit.Tau / n), r = h * 0.2f * (float)rng.Range(0.8, 1.1);
            c.DrawCircle(x + h * 0.16f * MathF.Cos(a), y - h * 0.62f + h * 0.13f * MathF.Sin(a), r, sh);
        }
        for (int i = 0; i < n; i++)
        {
            float a = (float)(i * Kit.Tau / n), r = h * 0.17f * (float)rng.Range(0.8, 1.1);
            c.DrawCircle(x + h * 0.14f * MathF.Cos(a) + lightSide * h * 0.04f, y - h * 0.66f + h * 0.11f * MathF.Sin(a), r, lf);
        }
        // The pale winter crown is still drawn, so the branches must come last to show over it.
        if (s == Season.Winter)
        {
            using var br = Kit.Stroke(light.Lit(Colours.Rgb(96, 66, 44)), h * 0.02f);
            c.DrawLine(x, y - h * 0.5f, x - h * 0.15f, y - h * 0.75f, br);
            c.DrawLine(x, y - h * 0.55f, x + h * 0.14f, y - h * 0.8f, br);
        }
    }

    /// <summary>A pine (layered triangles) standing on (x, y), height h.</summary>
    public static void Pine(SKCanvas c, float x, float y, float h, SKColor colour, SKColor? snow = null)
    {
        using var p = Kit.Fill(colour);
        using var path = new SKPath();
        for (int tier = 0; tier < 3; tier++)
        {
            // Tiers start at 0.15, 0.40 and 0.65 h and each rises 0.45 h, so they overlap and the
            // tip reaches 1.1 h, above the nominal height.
            float ty = y - h * (0.15f + tier * 0.25f), tw = h * (0.32f - tier * 0.08f);
            path.MoveTo(x - tw, ty); path.LineTo(x, ty - h * 0.45f); path.LineTo(x + tw, ty); path.Close();
        }
        // The trunk is 0.16 h tall, just past the lowest tier's base at 0.15 h, so no gap opens
        // between them.
        c.DrawRect(x - h * 0.03f, y - h * 0.16f, h * 0.06f, h * 0.16f, p);
        c.DrawPath(path, p);
        if (snow is SKColor sc)
        {
            using var s = Kit.Fill(sc);
            c.DrawCircle(x, y - h * 0.88f, h * 0.05f, s);
        }
    }
}
