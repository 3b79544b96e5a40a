using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Fonts;

/// <summary>One baked glyph: where it lies in the atlas and how it sits on the baseline (atlas pixels, y down).</summary>
public readonly struct Glyph
{
    /// <summary>Atlas rectangle of the glyph bitmap including its padding (pixels, origin top-left).</summary>
    public readonly int ax, ay, aw, ah;
    /// <summary>Offset of the bitmap's top-left corner from the pen position on the baseline (pixels, y down).</summary>
    public readonly float xoff, yoff;
    /// <summary>Pen advance after this glyph (pixels at the baked size).</summary>
    public readonly float advance;
    public readonly int glyphIndex;
    public Glyph(int ax, int ay, int aw, int ah, float xoff, float yoff, float advance, int glyphIndex)
    {
        this.ax = ax; this.ay = ay; this.aw = aw; this.ah = ah;
        this.xoff = xoff; this.yoff = yoff; this.advance = advance; this.glyphIndex = glyphIndex;
    }
    public bool HasBitmap => aw > 0 && ah > 0;
}
