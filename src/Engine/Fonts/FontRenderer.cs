namespace Engine.Fonts;

/// <summary>
/// Lays out UI texts with the baked font and emits one textured quad per visible glyph.
///
/// Layout rules:
/// - <see cref="Text.fontSize"/> is in canvas units: the height from the font's
///   descent line to its ascent line. Lines are spaced by that height plus the font's line gap.
/// - '\n' starts a new line. A line wider than the object's rect is wrapped at the last space
///   that fits (a single word wider than the rect stays whole and overflows, as it would on a
///   phone), and the spaces at a wrap are dropped.
/// - The block of lines is placed inside the object's rect by the nine <see cref="TextAnchor"/>
///   alignments.
/// - A text that does not fit its rect (a word wider than it, or more lines than its height
///   holds: a longer translation) is drawn smaller, in steps of 5 %, down to half its size,
///   until it fits; what still does not fit at half size overflows rather than being cut. A
///   rect of zero width or height sets no limit.
/// - Glyph quads are built in the object's local space and transformed by its world matrix, so
///   rotation and scale apply; the colour's alpha is multiplied by the group alpha.
///
/// Steady frames allocate nothing: line ranges are kept in reusable arrays.
/// </summary>
public sealed class FontRenderer : ITextRenderer
{
    public FontAtlas Atlas { get; }
    int[] lineStart = new int[16], lineEnd = new int[16];
    float[] lineWidth = new float[16];

    public FontRenderer(FontAtlas atlas) { Atlas = atlas; }

    static FontAtlas? shared;
    static string? sharedPath;

    /// <summary>
    /// Bakes the font (once per process and path) and makes it the UI's text renderer.
    /// The path is <paramref name="fontPath"/>, else what <see cref="FontFile.Find(string?)"/> finds
    /// (VJ_FONT, fontconfig, the usual places). Needs no window: the atlas is plain pixels that
    /// the graphics device uploads when it first draws them.
    /// </summary>
    /// <exception cref="FileNotFoundException">No font was found, or the given one is missing.</exception>
    public static FontRenderer Install(string? fontPath = null)
    {
        string path = fontPath ?? FontFile.Find(null) ?? throw new FileNotFoundException(
            $"no font found: install the packages fonts-dejavu-core and fontconfig (apt-get install fonts-dejavu-core fontconfig) or point VJ_FONT at a TrueType font");
        if (shared == null || sharedPath != path)
        {
            shared = new FontAtlas(path);
            sharedPath = path;
        }
        var r = new FontRenderer(shared);
        UiSystem.TextRenderer = r;
        return r;
    }

    /// <summary>Width and height (canvas units) the text takes when laid out in a rect of the given width (0: no wrapping).</summary>
    public Vec2 Measure(string text, float fontSize, float wrapWidth = 0)
    {
        float s = fontSize / Atlas.BakedHeight;
        int n = BreakLines(text, s, wrapWidth);
        float w = 0;
        for (int i = 0; i < n; i++) w = MathF.Max(w, lineWidth[i]);
        return new Vec2(w, BlockHeight(n, s));
    }

    float BlockHeight(int lines, float s) =>
        lines == 0 ? 0 : (lines * (Atlas.Ascent + Atlas.Descent + Atlas.LineGap) - Atlas.LineGap) * s;

    public void Draw(DrawList list, Text text, in Affine2 world, float alpha, bool clipped, RectF clip)
    {
        string str = text.text;
        if (string.IsNullOrEmpty(str)) return;
        var col = text.color;
        float a = col.a * alpha;
        if (a <= 0f || text.fontSize <= 0f) return;

        var size = text.gameObject.Size;
        float hw = size.x * 0.5f, hh = size.y * 0.5f;
        float s = FittedSize(str, text.fontSize, size, out int lines) / Atlas.BakedHeight;
        float lineStep = (Atlas.Ascent + Atlas.Descent + Atlas.LineGap) * s;
        float block = BlockHeight(lines, s);

        int h = (int)text.alignment % 3;   // 0 left, 1 centre, 2 right
        int v = (int)text.alignment / 3;   // 0 upper, 1 middle, 2 lower
        float top = v switch { 0 => hh, 1 => block * 0.5f, _ => -hh + block };
        float baseline = top - Atlas.Ascent * s;

        var atlasTex = Atlas.Texture;
        float iw = 1f / atlasTex.width, ih = 1f / atlasTex.height;
        var color = new Rgba(col.r, col.g, col.b, a);

        for (int li = 0; li < lines; li++, baseline -= lineStep)
        {
            float pen = h switch { 0 => -hw, 1 => -lineWidth[li] * 0.5f, _ => hw - lineWidth[li] };
            int prevGlyph = 0;
            for (int i = lineStart[li]; i < lineEnd[li]; i++)
            {
                ref readonly var g = ref Atlas.Get(str[i], out _);
                pen += Atlas.Kern(prevGlyph, g.glyphIndex) * s;
                prevGlyph = g.glyphIndex;
                if (g.HasBitmap)
                {
                    float x0 = pen + g.xoff * s, x1 = x0 + g.aw * s;
                    float y1 = baseline - g.yoff * s, y0 = y1 - g.ah * s;
                    ref var d = ref list.Add();
                    d.texture = atlasTex;
                    d.p0 = world.Apply(new Vec2(x0, y0)); d.p1 = world.Apply(new Vec2(x1, y0));
                    d.p2 = world.Apply(new Vec2(x1, y1)); d.p3 = world.Apply(new Vec2(x0, y1));
                    // Atlas rows are stored top first; texture v counts from the bottom.
                    d.uvMin = new Vec2(g.ax * iw, 1f - (g.ay + g.ah) * ih);
                    d.uvMax = new Vec2((g.ax + g.aw) * iw, 1f - g.ay * ih);
                    d.color = color;
                    d.blend = BlendMode.Alpha;
                    d.clipped = clipped; d.clip = clip;
                }
                pen += g.advance * s;
            }
        }
    }

    /// <summary>The largest of fontSize, 95 %, 90 %, … 50 % of it at which the text fits the rect; its lines are laid out.</summary>
    public float FittedSize(string str, float fontSize, Vec2 rect, out int lines)
    {
        float size = fontSize;
        while (true)
        {
            float s = size / Atlas.BakedHeight;
            lines = BreakLines(str, s, rect.x);
            if (rect.x <= 0 || rect.y <= 0 || size <= fontSize * 0.5f + 0.01f) return size;
            float widest = 0;
            for (int i = 0; i < lines; i++) widest = MathF.Max(widest, lineWidth[i]);
            if (widest <= rect.x + 0.01f && BlockHeight(lines, s) <= rect.y + 0.01f) return size;
            size -= fontSize * 0.05f;
        }
    }

    float Advance(string str, int i, ref int prevGlyph, float s)
    {
        ref readonly var g = ref Atlas.Get(str[i], out _);
        float w = (Atlas.Kern(prevGlyph, g.glyphIndex) + g.advance) * s;
        prevGlyph = g.glyphIndex;
        return w;
    }

    /// <summary>Splits the text into lines (character ranges without the '\n' and wrap spaces); returns the count.</summary>
    int BreakLines(string str, float s, float wrapWidth)
    {
        int n = 0, start = 0;
        bool wrap = wrapWidth > 0;
        while (true)
        {
            int end = start, lastSpace = -1, prev = 0;
            float width = 0;
            bool wrapped = false;
            while (end < str.Length && str[end] != '\n')
            {
                char c = str[end];
                if (c == ' ') lastSpace = end;
                float adv = Advance(str, end, ref prev, s);
                if (wrap && c != ' ' && lastSpace > start && width + adv > wrapWidth + 0.01f)
                {
                    // Break at the last space that fits; the next line starts after the run of spaces.
                    AddLine(ref n, str, start, lastSpace, s);
                    start = lastSpace;
                    while (start < str.Length && str[start] == ' ') start++;
                    wrapped = true;
                    break;
                }
                width += adv;
                end++;
            }
            if (wrapped) continue;
            AddLine(ref n, str, start, end, s);
            if (end >= str.Length) return n;
            start = end + 1; // past the '\n'
        }
    }

    float MeasureRange(string str, int from, int to, float s)
    {
        float w = 0; int prev = 0;
        for (int i = from; i < to; i++) w += Advance(str, i, ref prev, s);
        return w;
    }

    /// <summary>Adds a line; trailing spaces do not count towards its width (they would shift centred text).</summary>
    void AddLine(ref int n, string str, int from, int to, float s)
    {
        while (to > from && str[to - 1] == ' ') to--;
        if (n == lineStart.Length)
        {
            Array.Resize(ref lineStart, n * 2); Array.Resize(ref lineEnd, n * 2); Array.Resize(ref lineWidth, n * 2);
        }
        lineStart[n] = from; lineEnd[n] = to; lineWidth[n] = MeasureRange(str, from, to, s);
        n++;
    }
}
