namespace Engine.Rendering;

/// <summary>A region of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public Texture texture { get; }
    public RectF rect { get; }
    public Vec2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string Name { get; set; } = "";
    Sprite(Texture t, RectF r, Vec2 p, float ppu) { texture = t; rect = r; pivot = p; pixelsPerUnit = ppu; }
    public static Sprite Create(Texture t, RectF rect, Vec2 pivot, float pixelsPerUnit = 100f) =>
        new(t, rect, pivot, pixelsPerUnit) { Name = t.Name };
    public static Sprite Whole(Texture t) => Create(t, new RectF(0, 0, t.width, t.height), new Vec2(0.5f, 0.5f));

    /// <summary>The sprite's rectangle in texture coordinates (0..1, origin lower-left).</summary>
    public (Vec2 min, Vec2 max) UvRect => (
        new Vec2(rect.x / texture.width, rect.y / texture.height),
        new Vec2(rect.xMax / texture.width, rect.yMax / texture.height));
}
