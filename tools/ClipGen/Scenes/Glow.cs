/*
 * Fakes a blurred light by drawing concentric discs or ovals over each other, so that opacity
 * builds up towards the middle.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>A soft glow as a few stacked translucent discs (cheap, flat-illustration look).</summary>
internal sealed class Glow
{
    private readonly SKPaint _p = new() { IsAntialias = true };

    public void Draw(SKCanvas c, float x, float y, float r, SKColor colour, float alpha, int rings = 3)
    {
        for (int i = 0; i < rings; i++)
        {
            // Three rings have radii of 1, 2/3 and 1/3. At alpha 1 each covers 0.35, so the centre
            // reaches 1 - 0.65³, about 0.73; more rings make it denser.
            float f = 1 - i / (float)rings;
            _p.Color = Colours.Alpha(colour, alpha * 0.35f);
            c.DrawCircle(x, y, r * f, _p);
        }
    }

    public void DrawOval(SKCanvas c, SKRect rect, SKColor colour, float alpha, int rings = 3)
    {
        for (int i = 0; i < rings; i++)
        {
            float f = 1 - i / (float)rings;
            // The alpha argument replaces the colour's own opacity.
            _p.Color = Colours.Alpha(colour, alpha * 0.35f);
            c.DrawOval(rect.MidX, rect.MidY, rect.Width / 2 * f, rect.Height / 2 * f, _p);
        }
    }
}
