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
        list.AddRect(m, -ox, iy, ox, oy, color, BlendMode.Alpha, clipped, clip);    // top
        list.AddRect(m, -ox, -oy, ox, -iy, color, BlendMode.Alpha, clipped, clip);  // bottom
        list.AddRect(m, -ox, -iy, -ix, iy, color, BlendMode.Alpha, clipped, clip);  // left
        list.AddRect(m, ix, -iy, ox, iy, color, BlendMode.Alpha, clipped, clip);    // right
    }

    /// <summary>A ring with a thin dark line outside and a thin white line inside, so it reads on any picture.</summary>
    public static void Framed(DrawList list, in Affine2 m, Vec2 size, float pad, float thickness, Rgba color, bool clipped, RectF clip)
    {
        float edge = MathF.Max(2f, thickness * 0.3f);
        Add(list, m, size, pad + thickness, edge, new Rgba(0.04f, 0.02f, 0.08f, 0.75f * color.a), clipped, clip);
        Add(list, m, size, pad, thickness, color, clipped, clip);
        Add(list, m, size, pad - edge, edge, new Rgba(1f, 1f, 1f, 0.9f * color.a), clipped, clip);
    }
}
