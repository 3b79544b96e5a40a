using Engine;

namespace Sdl.Tests;

/// <summary>The fitting rule: a text too big for its box is drawn smaller, at most down to half its size.</summary>
public class TextFitTests
{
    static readonly FontRenderer Renderer = FontRenderer.Install();

    static RectF Ink(string s, float fontSize, Vec2 box)
    {
        var o = new SceneObject("t") { Size = box };
        var text = o.AddComponent(new Text { text = s, fontSize = fontSize });
        var list = new DrawList();
        Renderer.Draw(list, text, Affine2.Identity, 1, false, default);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < list.Count; i++)
            foreach (var p in new[] { list.items[i].p0, list.items[i].p2 })
            {
                x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
            }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public static TheoryData<string, float, float, float, float, float> Cases => new()
    {
        // text, font size, box width, box height, smallest and largest size expected
        { "Spiel beenden?", 64, 700, 160, 64, 64 },                       // fits: unchanged
        { "Internetverbindung", 46, 380, 160, 30, 44 },                   // one word wider than the box
        { "Le serveur des niveaux ne répond pas.\nNouvel essai en cours…", 44, 880, 70, 22, 34 }, // two lines in one line's height
        { "Donaudampfschifffahrtsgesellschaftskapitän", 60, 300, 100, 30, 30 }, // past half size: half, and it overflows
        { "Irgendwas", 60, 0, 0, 60, 60 },                                // a box of no size sets no limit
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_too_big_for_its_box_is_drawn_smaller_down_to_half_its_size(string s, float fontSize, float w, float h, float min, float max)
    {
        var box = new Vec2(w, h);
        float size = Renderer.FittedSize(s, fontSize, box, out _);
        Assert.InRange(size, min - 0.01f, max + 0.01f);
        var ink = Ink(s, fontSize, box);
        if (w > 0 && size > fontSize * 0.5f + 0.01f)
        {
            // Drawn whole inside the box (the glyph quads carry a few units of transparent padding).
            Assert.InRange(ink.width, 1, w + 8);
            Assert.InRange(ink.height, 1, h + 8);
            // And no smaller than needed: 5 % larger would not fit.
            var bigger = Renderer.Measure(s, size / 0.95f + 0.5f, w);
            Assert.True(size == fontSize || bigger.x > w || bigger.y > h, $"{s}: {size} is smaller than needed");
        }
        // The drawn text is the fitted size: the same text at that size in a box without limit has the same ink.
        Assert.Equal(Ink(s, size, Vec2.Zero).height, ink.height, 1f);
    }
}
