using SkiaSharp;

namespace ArtGen.Art;

/// <summary>The one font used for text baked into art (logo and adverts).</summary>
public static class Fonts
{
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    static readonly Lazy<SKTypeface> bold = new(() =>
    {
        RequireBold();
        return SKTypeface.FromFile(BoldPath)
            ?? throw new ArtGenException($"could not load the font {BoldPath}; reinstall the Debian package fonts-dejavu-core");
    });

    public static SKTypeface Bold => bold.Value;

    public static void RequireBold()
    {
        if (!File.Exists(BoldPath))
            throw new ArtGenException(
                $"font {BoldPath} is missing; install it with 'apt-get install -y fonts-dejavu-core'");
    }

    /// <summary>Outline of a text line, centred horizontally on cx with its baseline at y.</summary>
    public static SKPath TextPath(string text, float size, float cx, float baseline)
    {
        using var font = new SKFont(Bold, size);
        float w = font.MeasureText(text);
        return font.GetTextPath(text, new SKPoint(cx - w / 2f, baseline));
    }

    /// <summary>Largest font size (up to maxSize) at which the text fits in the width.</summary>
    public static float FitSize(string text, float maxWidth, float maxSize)
    {
        using var font = new SKFont(Bold, 100);
        float w = font.MeasureText(text);
        return Math.Min(maxSize, 100f * maxWidth / w);
    }

    /// <summary>
    /// Chunky game-style title text: a soft shadow, a thick dark outline, a gradient fill
    /// and a light line on top.
    /// </summary>
    public static void Title(SKCanvas c, SKPath text, SKColor top, SKColor bottom, SKColor outline, float outlineWidth)
    {
        var b = text.Bounds;
        using var outer = Gfx.StrokeToPath(text, outlineWidth);
        Gfx.Shadow(c, outer, 0, outlineWidth * 0.6f, outlineWidth * 0.4f, SKColors.Black.A(0.45f));
        using (var o = Gfx.Fill(outline))
            c.DrawPath(outer, o);
        using (var fill = Gfx.Fill(Gfx.Vertical(b, top, bottom)))
            c.DrawPath(text, fill);
        c.Save();
        c.ClipPath(text, SKClipOperation.Intersect, true);
        var upper = new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.45f);
        using (var hl = Gfx.Fill(Gfx.Vertical(upper, SKColors.White.A(0.45f), SKColors.White.A(0.05f))))
            c.DrawRect(upper, hl);
        c.Restore();
    }
}
