namespace Engine.Rendering;

/// <summary>
/// One textured quad in canvas units (origin at the canvas centre, y up).
/// Corners go p0 = bottom-left, p1 = bottom-right, p2 = top-right, p3 = top-left of the source rectangle;
/// texture coordinates span <see cref="uvMin"/>..<see cref="uvMax"/> with v counted from the bottom.
/// A null texture draws a flat colour.
/// </summary>
public struct DrawCmd
{
    public Texture? texture;
    public Vec2 p0, p1, p2, p3;
    public Vec2 uvMin, uvMax;
    public Rgba color;
    public BlendMode blend;
    public bool clipped;
    public RectF clip;
}
