using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine;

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

/// <summary>
/// A TrueType font rasterised once, at a large pixel height, into one RGBA atlas texture
/// (white, coverage in alpha, straight alpha). Drawn with linear filtering and scaled down,
/// the glyphs stay smooth at every size the game uses. Each glyph keeps a transparent border
/// so neighbours never bleed into each other when sampled between pixels.
/// </summary>
public sealed class FontAtlas
{
    /// <summary>Characters beyond printable ASCII that the game's texts use.</summary>
    public const string Extras = "×…’‘“”–—•©é·çñ";

    public Texture2D Texture { get; }
    /// <summary>Pixel height the font was baked at (ascent minus descent).</summary>
    public float BakedHeight { get; }
    /// <summary>Baseline metrics at the baked size (pixels): ascent above, descent below (positive), line gap.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }
    public string FontPath { get; }

    readonly Glyph[] ascii = new Glyph[128];
    readonly bool[] asciiPresent = new bool[128];
    readonly Dictionary<int, Glyph> others = new();
    readonly StbTrueType.stbtt_fontinfo info;
    readonly float scale;
    readonly Dictionary<long, float> kerning = new();

    /// <param name="fontPath">A .ttf file; a clear error names it when it cannot be read.</param>
    /// <param name="pixelHeight">Baked size: large, so scaling down keeps the edges crisp.</param>
    /// <param name="padding">Transparent pixels around every glyph.</param>
    public unsafe FontAtlas(string fontPath, float pixelHeight = 96f, int padding = 3)
    {
        FontPath = fontPath;
        if (!File.Exists(fontPath))
            throw new FileNotFoundException(
                $"font file {fontPath} not found: install the package fonts-dejavu-core (apt-get install fonts-dejavu-core) or point VJ_FONT at a TrueType font", fontPath);
        byte[] ttf = File.ReadAllBytes(fontPath);
        info = CreateFont(ttf, 0) ?? throw new InvalidDataException($"font file {fontPath} is not a TrueType font");
        BakedHeight = pixelHeight;
        scale = stbtt_ScaleForPixelHeight(info, pixelHeight);
        int asc, desc, gap;
        stbtt_GetFontVMetrics(info, &asc, &desc, &gap);
        Ascent = asc * scale; Descent = -desc * scale; LineGap = gap * scale;

        var codepoints = new List<int>();
        for (int c = 32; c <= 126; c++) codepoints.Add(c);
        foreach (var ch in Extras) codepoints.Add(ch);

        // Measure every glyph, then place them on shelves in a fixed-width atlas.
        const int atlasW = 1024;
        var boxes = new List<(int cp, int glyph, int x0, int y0, int w, int h, float adv)>();
        foreach (int cp in codepoints)
        {
            int g = stbtt_FindGlyphIndex(info, cp);
            if (g == 0 && cp != ' ') continue; // not in this font: drawn as '?'
            int advW, lsb;
            stbtt_GetGlyphHMetrics(info, g, &advW, &lsb);
            int x0, y0, x1, y1;
            stbtt_GetGlyphBitmapBox(info, g, scale, scale, &x0, &y0, &x1, &y1);
            boxes.Add((cp, g, x0, y0, x1 - x0, y1 - y0, advW * scale));
        }
        var placed = new (int ax, int ay)[boxes.Count];
        int penX = padding, penY = padding, shelfH = 0;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            int cellW = b.w + 2 * padding, cellH = b.h + 2 * padding;
            if (penX + cellW > atlasW) { penX = padding; penY += shelfH; shelfH = 0; }
            placed[i] = (penX, penY);
            penX += cellW;
            shelfH = Math.Max(shelfH, cellH);
        }
        int atlasH = 1;
        while (atlasH < penY + shelfH + padding) atlasH *= 2;

        var coverage = new byte[atlasW * atlasH];
        fixed (byte* dst = coverage)
        {
            for (int i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i];
                var (ax, ay) = placed[i];
                if (b.w > 0 && b.h > 0)
                    stbtt_MakeGlyphBitmap(info, dst + (ay + padding) * atlasW + ax + padding, b.w, b.h, atlasW, scale, scale, b.glyph);
                // The glyph's quad covers its padding too, so the edge pixels fade out instead of being cut.
                var gl = b.w > 0 && b.h > 0
                    ? new Glyph(ax, ay, b.w + 2 * padding, b.h + 2 * padding, b.x0 - padding, b.y0 - padding, b.adv, b.glyph)
                    : new Glyph(0, 0, 0, 0, 0, 0, b.adv, b.glyph);
                if (b.cp < 128) { ascii[b.cp] = gl; asciiPresent[b.cp] = true; }
                else others[b.cp] = gl;
            }
        }

        var rgba = new byte[atlasW * atlasH * 4];
        for (int i = 0; i < coverage.Length; i++)
        {
            rgba[i * 4] = 255; rgba[i * 4 + 1] = 255; rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = coverage[i];
        }
        Texture = new Texture2D(atlasW, atlasH, rgba) { Name = "font:" + Path.GetFileNameWithoutExtension(fontPath) };
    }

    /// <summary>The glyph for a character; characters the atlas lacks show as '?'.</summary>
    public ref readonly Glyph Get(char c, out bool found)
    {
        if (c < 128 && asciiPresent[c]) { found = true; return ref ascii[c]; }
        if (c >= 128 && others.TryGetValue(c, out _))
        {
            found = true;
            return ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(others, c);
        }
        found = false;
        return ref ascii['?'];
    }

    /// <summary>Extra advance between two glyphs at the baked size (the font's kerning), cached.</summary>
    public float Kern(int glyphA, int glyphB)
    {
        if (glyphA == 0 || glyphB == 0) return 0;
        long key = ((long)glyphA << 32) | (uint)glyphB;
        if (kerning.TryGetValue(key, out var k)) return k;
        k = stbtt_GetGlyphKernAdvance(info, glyphA, glyphB) * scale;
        kerning[key] = k;
        return k;
    }
}
