namespace Engine.Ui;

/// <summary>Components that draw behind their object's own image (a shadow); the UI walk calls them just before it.</summary>
public interface IBackdropDraw
{
    void DrawBehind(DrawList list, in Affine2 world, float alpha, bool clipped, RectF clip);
}

/// <summary>
/// A soft shadow under an object's rect: a dark rectangle with blurred edges, drawn behind the
/// object's image (and so behind its children), shifted by <see cref="offset"/> and spread by
/// <see cref="spread"/> units beyond the rect on every side. Nothing is drawn at an
/// <see cref="opacity"/> of 0. The blurred edge comes from a small picture (<see cref="Picture"/>)
/// drawn as nine pieces, so corners and edges keep their softness at any size.
/// </summary>
public sealed class SoftShadow : Component, IBackdropDraw
{
    /// <summary>Opacity of the shadow's middle, 0..1.</summary>
    public float opacity;
    /// <summary>Shift of the shadow from the rect, in the object's units (x right, y up).</summary>
    public Vec2 offset;
    /// <summary>How far the blur reaches beyond the rect on every side.</summary>
    public float spread = 16f;
    public Rgba color = new(0.02f, 0.01f, 0.05f, 1f);
    /// <summary>The blurred-square picture (see <see cref="MakePicture"/>); without one nothing is drawn.</summary>
    public Texture2D? Picture;

    /// <summary>
    /// A white square whose alpha falls smoothly from opaque in the middle half to clear at the
    /// edge: the nine-piece source of every soft shadow. The caller owns it.
    /// </summary>
    public static Texture2D MakePicture(int n = 32)
    {
        var t = new Texture2D(n, n) { Name = "softShadow" };
        float half = n * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance into the blur band of each axis: 0 inside the middle half, 1 at the edge.
                float dx = MathF.Max(0, MathF.Abs(x + 0.5f - half) / half * 2 - 1);
                float dy = MathF.Max(0, MathF.Abs(y + 0.5f - half) / half * 2 - 1);
                float d = MathF.Min(1, MathF.Sqrt(dx * dx + dy * dy));
                float a = 1 - d * d * (3 - 2 * d);
                int i = (y * n + x) * 4;
                t.pixels[i] = t.pixels[i + 1] = t.pixels[i + 2] = 255;
                t.pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255), 0, 255);
            }
        return t;
    }

    public void DrawBehind(DrawList list, in Affine2 world, float alpha, bool clipped, RectF clip)
    {
        float a = opacity * alpha * color.a;
        if (a <= 0 || Picture == null || Picture.IsDisposed) return;
        var size = gameObject.Size;
        float s = MathF.Max(1f, spread);
        // Outer edges and the inner edges where the blur band meets the solid middle.
        float x0 = offset.x - size.x * 0.5f - s, x3 = offset.x + size.x * 0.5f + s;
        float y0 = offset.y - size.y * 0.5f - s, y3 = offset.y + size.y * 0.5f + s;
        float x1 = x0 + 2 * s, x2 = x3 - 2 * s, y1 = y0 + 2 * s, y2 = y3 - 2 * s;
        if (x1 > x2) x1 = x2 = (x0 + x3) * 0.5f;
        if (y1 > y2) y1 = y2 = (y0 + y3) * 0.5f;
        Span<float> xs = stackalloc float[] { x0, x1, x2, x3 };
        Span<float> ys = stackalloc float[] { y0, y1, y2, y3 };
        Span<float> us = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        var c = new Rgba(color.r, color.g, color.b, a);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                ref var q = ref list.Add();
                q.texture = Picture;
                q.p0 = world.Apply(new Vec2(xs[i], ys[j])); q.p1 = world.Apply(new Vec2(xs[i + 1], ys[j]));
                q.p2 = world.Apply(new Vec2(xs[i + 1], ys[j + 1])); q.p3 = world.Apply(new Vec2(xs[i], ys[j + 1]));
                q.uvMin = new Vec2(us[i], us[j]); q.uvMax = new Vec2(us[i + 1], us[j + 1]);
                q.color = c;
                q.blend = BlendMode.Alpha;
                q.clipped = clipped; q.clip = clip;
            }
    }
}
