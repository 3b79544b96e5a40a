namespace Engine.Rendering;

/// <summary>A reusable list of quads; grows as needed and never shrinks, so steady frames allocate nothing.</summary>
public sealed class DrawList
{
    public DrawCmd[] items = new DrawCmd[256];
    public int Count;
    /// <summary>The quads paint the whole window (a <see cref="WideLayer"/> says so): no letterbox bars are needed under them.</summary>
    public bool CoversWindow;
    public void Clear() { Count = 0; CoversWindow = false; }
    public ref DrawCmd Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }

    /// <summary>A flat-coloured rectangle from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>) in the space of <paramref name="m"/>.</summary>
    public void AddRect(in Affine2 m, float x0, float y0, float x1, float y1, Rgba color, BlendMode blend = BlendMode.Alpha, bool clipped = false, RectF clip = default)
    {
        ref var d = ref Add();
        d.texture = null;
        d.p0 = m.Apply(new Vec2(x0, y0)); d.p1 = m.Apply(new Vec2(x1, y0));
        d.p2 = m.Apply(new Vec2(x1, y1)); d.p3 = m.Apply(new Vec2(x0, y1));
        d.uvMin = new Vec2(0, 0); d.uvMax = new Vec2(1, 1);
        d.color = color;
        d.blend = blend;
        d.clipped = clipped; d.clip = clip;
    }
}
