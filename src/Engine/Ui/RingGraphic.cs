namespace Engine.Ui;

/// <summary>A component that draws a ring around its object's rect (the board's cursor uses it).</summary>
public sealed class RingGraphic : Component, ICustomDraw
{
    public Rgba color = new(1f, 0.86f, 0.2f, 1f);
    public float thickness = 10f;
    /// <summary>Distance of the ring from the rect's edge (negative: inside it).</summary>
    public float pad = 0f;

    public void Draw(DrawList list, in Affine2 world, float alpha, bool clipped, RectF clip) =>
        RingDraw.Framed(list, world, gameObject.Size, pad, thickness, new Rgba(color.r, color.g, color.b, color.a * alpha), clipped, clip);
}
