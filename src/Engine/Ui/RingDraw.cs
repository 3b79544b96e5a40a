namespace Engine.Ui;

/// <summary>A rectangular ring of flat colour: the focus ring and the game's own cursors.</summary>
public static class RingDraw
{
    /// <summary>
    /// Four bars around a <paramref name="size"/> rectangle centred on the origin of
    /// <paramref name="m"/>, <paramref name="pad"/> units outside its edge and
    /// <paramref name="thickness"/> thick.
    /// </summary>
    public static void Add(DrawList list, in Affine2 m, Vec2 size, float pad, float thickness, Rgba color, bool clipped, RectF clip)
    {
        if (color.a <= 0 || thickness <= 0) return;
        float ix = size.x * 0.5f + pad, iy = size.y * 0.5f + pad, ox = ix + thickness, oy = iy + thickness;
        Bar(list, m, -ox, iy, ox, oy, color, clipped, clip);    // top
        Bar(list, m, -ox, -oy, ox, -iy, color, clipped, clip);  // bottom
        Bar(list, m, -ox, -iy, -ix, iy, color, clipped, clip);  // left
        Bar(list, m, ix, -iy, ox, iy, color, clipped, clip);    // right
    }

    /// <summary>A ring with a thin dark line outside and a thin white line inside, so it reads on any picture.</summary>
    public static void Framed(DrawList list, in Affine2 m, Vec2 size, float pad, float thickness, Rgba color, bool clipped, RectF clip)
    {
        float edge = MathF.Max(2f, thickness * 0.3f);
        Add(list, m, size, pad + thickness, edge, new Rgba(0.04f, 0.02f, 0.08f, 0.75f * color.a), clipped, clip);
        Add(list, m, size, pad, thickness, color, clipped, clip);
        Add(list, m, size, pad - edge, edge, new Rgba(1f, 1f, 1f, 0.9f * color.a), clipped, clip);
    }

    static void Bar(DrawList list, in Affine2 m, float x0, float y0, float x1, float y1, Rgba color, bool clipped, RectF clip)
    {
        ref var d = ref list.Add();
        d.texture = null;
        d.p0 = m.Apply(new Vec2(x0, y0)); d.p1 = m.Apply(new Vec2(x1, y0));
        d.p2 = m.Apply(new Vec2(x1, y1)); d.p3 = m.Apply(new Vec2(x0, y1));
        d.uvMin = new Vec2(0, 0); d.uvMax = new Vec2(1, 1);
        d.color = color;
        d.blend = BlendMode.Alpha;
        d.clipped = clipped; d.clip = clip;
    }
}
