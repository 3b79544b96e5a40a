/*
 * Stores a corner and a size, and works out the far edges on each read, so changing x moves xMax
 * too.
 */
namespace Engine.Mathematics;

/// <summary>An axis-aligned rectangle (x, y = lower-left corner).</summary>
public struct RectF
{
    public float x, y, width, height;
    public RectF(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public float xMax => x + width;
    public float yMax => y + height;
    /// <summary>
    /// The far edges count as inside, so a zero-size rectangle still contains its own corner.
    /// </summary>
    public bool Contains(Vec2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;
    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Spans 0..2 and 5..6 give x0 = 5 and x1 = 2; the Max turns that -3 into width 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
