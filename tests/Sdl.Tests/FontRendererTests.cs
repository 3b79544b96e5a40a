/*
 * Lays out text on a scene object and examines the quads that FontRenderer adds to a DrawList, so
 * no window is needed. Most tests go through Lay to get the quads and Bounds to reduce them to one
 * rectangle, then compare it with the object's rect or with another layout. The rest look at
 * single quads, atlas pixels and glyph lookup. The renderer and its atlas are shared by the whole
 * class.
 */
using Engine;

namespace Sdl.Tests;

/// <summary>Text layout without a window: the glyph quads the font renderer emits.</summary>
public class FontRendererTests
{
    static readonly FontRenderer Renderer = FontRenderer.Install();

    /// <summary>
    /// The default 600 × 300 rect is centred on the origin, so with the identity matrix its edges
    /// lie at x = ±300 and y = ±150. The colour's channels differ, and its alpha is below 1, so
    /// that a mix-up or a lost factor shows.
    /// </summary>
    static (DrawList list, Text text) Lay(string s, TextAnchor anchor, float fontSize = 60, Vec2? size = null, Affine2? world = null, float alpha = 1f)
    {
        var o = new SceneObject("t") { Size = size ?? new Vec2(600, 300) };
        var text = o.AddComponent(new Text { text = s, fontSize = fontSize, alignment = anchor, color = new Rgba(1, 0.5f, 0.25f, 0.8f) });
        var list = new DrawList();
        Renderer.Draw(list, text, world ?? Affine2.Identity, alpha, false, default);
        return (list, text);
    }

    /// <summary>
    /// Takes all four corners of each quad, so it also holds for turned quads. The list must not be
    /// empty: the start values would then give a meaningless rectangle.
    /// </summary>
    static RectF Bounds(DrawList l)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < l.Count; i++)
            foreach (var p in new[] { l.items[i].p0, l.items[i].p1, l.items[i].p2, l.items[i].p3 })
            {
                x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
            }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public static TheoryData<TextAnchor, int, int> Anchors => new()
    {
        // horizontal: -1 hugs the left edge, 0 centred, 1 hugs the right edge; vertical likewise (1 = top).
        { TextAnchor.UpperLeft, -1, 1 }, { TextAnchor.UpperCenter, 0, 1 }, { TextAnchor.UpperRight, 1, 1 },
        { TextAnchor.MiddleLeft, -1, 0 }, { TextAnchor.MiddleCenter, 0, 0 }, { TextAnchor.MiddleRight, 1, 0 },
        { TextAnchor.LowerLeft, -1, -1 }, { TextAnchor.LowerCenter, 0, -1 }, { TextAnchor.LowerRight, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void AlignmentPlacesTheBlockInsideTheRect(TextAnchor anchor, int h, int v)
    {
        // Lines of unequal length make the block's width that of "Wide", while "No" has to be
        // placed within it.
        var (list, _) = Lay("Wide\nNo", anchor);
        Assert.Equal(6, list.Count); // one quad per visible glyph, none for the line break
        var b = Bounds(list);
        // Quads include a few pixels of transparent padding; the ink sits within ~8 units of the edges.
        const float slack = 10;
        float cx = b.x + b.width * 0.5f, cy = b.y + b.height * 0.5f;
        switch (h)
        {
            case -1: Assert.InRange(b.x, -300 - slack, -300 + slack); break;
            case 0: Assert.InRange(cx, -slack, slack); break;
            default: Assert.InRange(b.xMax, 300 - slack, 300 + slack); break;
        }
        switch (v)
        {
            // The range reaches further inward than outward: for the top edge it runs from 130 to
            // 160 around 150.
            case 1: Assert.InRange(b.yMax, 150 - 2 * slack, 150 + slack); break;
            case 0: Assert.InRange(cy, -2 * slack, 2 * slack); break;
            default: Assert.InRange(b.y, -150 - slack, -150 + 2 * slack); break;
        }
    }

    [Fact]
    public void LinesStackDownwardAndFontSizeScalesTheText()
    {
        var (one, _) = Lay("Ab", TextAnchor.UpperLeft, 60);
        var (two, _) = Lay("Ab\nAb", TextAnchor.UpperLeft, 60);
        var (big, _) = Lay("Ab", TextAnchor.UpperLeft, 120);
        var b1 = Bounds(one); var b2 = Bounds(two); var bb = Bounds(big);
        // With upper alignment a second line must leave the top where it was. Both lines hold the
        // same letters, so the difference of the bottoms below is exactly one line advance.
        Assert.Equal(b1.yMax, b2.yMax, 0.01f);
        Assert.InRange(b1.y - b2.y, 55, 80); // a line is the font size plus the font's small gap
        Assert.InRange(bb.width / b1.width, 1.8f, 2.2f);
    }

    [Fact]
    public void LongLinesWrapAtSpacesWithinTheRectWidth()
    {
        var (wrapped, _) = Lay("No internet connection", TextAnchor.MiddleCenter, 46, new Vec2(480, 160));
        var (oneLine, _) = Lay("No internet connection", TextAnchor.MiddleCenter, 46, new Vec2(2000, 160));
        // Equal counts show that wrapping neither loses nor repeats a glyph; only the positions
        // may differ.
        Assert.Equal(oneLine.Count, wrapped.Count);
        // Makes sure the text really is too wide for 480 units, otherwise the wrap checks would
        // prove nothing.
        Assert.True(Bounds(oneLine).width > 480);
        Assert.InRange(Bounds(wrapped).width, 1, 480 + 10);
        Assert.True(Bounds(wrapped).height > 1.8f * Bounds(oneLine).height);
    }

    [Fact]
    public void WorldMatrixColourAlphaAndAtlasCoordinatesApply()
    {
        var world = Affine2.TRS(100, 50, 90, 2, 2);
        var (plain, _) = Lay("I", TextAnchor.MiddleCenter);
        var (turned, _) = Lay("I", TextAnchor.MiddleCenter, world: world, alpha: 0.5f);
        var q = plain.items[0]; var r = turned.items[0];
        // The expected corner comes from applying the same matrix to the untransformed quad, so
        // the test relies on matching corner order, not on where the glyph sits.
        Assert.Equal(world.Apply(q.p0).x, r.p0.x, 0.01f);
        Assert.Equal(world.Apply(q.p2).y, r.p2.y, 0.01f);
        Assert.Equal(0.4f, r.color.a, 0.001f); // 0.8 × the group alpha 0.5
        // Green stays at 0.5: alpha isn't multiplied into the colour channels, which would have
        // given 0.2.
        Assert.Equal(0.5f, r.color.g);
        Assert.Same(Renderer.Atlas.Texture, r.texture);
        Assert.True(r.uvMin.x < r.uvMax.x && r.uvMin.y < r.uvMax.y);
        // The glyph's atlas cell really holds ink: some coverage inside its uv rectangle.
        var tex = Renderer.Atlas.Texture;
        int px0 = (int)(r.uvMin.x * tex.width), px1 = (int)(r.uvMax.x * tex.width);
        // Texture v counts from the bottom but pixel rows from the top, hence the flip and the
        // swapped ends: in a 100-row texture, v from 0.5 to 0.75 covers rows 25 to 49.
        int py0 = (int)((1 - r.uvMax.y) * tex.height), py1 = (int)((1 - r.uvMin.y) * tex.height);
        int ink = 0;
        // Each pixel takes four bytes with alpha last, so + 3 reads the coverage; only nearly
        // opaque pixels count as ink.
        for (int y = py0; y < py1; y++) for (int x = px0; x < px1; x++) if (tex.pixels[(y * tex.width + x) * 4 + 3] > 200) ink++;
        Assert.True(ink > 50);
    }

    [Fact]
    public void ExtrasAreBakedAndUnknownCharactersShowAsQuestionMarks()
    {
        foreach (var c in "×…’·çñ") { Renderer.Atlas.Get(c, out bool found); Assert.True(found, $"'{c}' is not in the atlas"); }
        // A character outside the atlas still yields a usable glyph, with found set to false;
        // equal glyph indices prove that it is the question mark's.
        ref readonly var unknown = ref Renderer.Atlas.Get('\u4e2d', out bool f);
        Assert.False(f);
        Assert.Equal(Renderer.Atlas.Get('?', out _).glyphIndex, unknown.glyphIndex);
    }

    [Fact]
    public void MissingFontFileGivesAClearError()
    {
        // The constructor itself must fail, not a later glyph lookup, and its message must name
        // the font package.
        var e = Assert.Throws<FileNotFoundException>(() => new FontAtlas("/nonexistent/font.ttf"));
        Assert.Contains("fonts-dejavu-core", e.Message);
    }
}
