namespace Engine.Rendering;

/// <summary>
/// Tells a backend whether the frame it is asked to draw would look exactly like the one it
/// presented last, so it can leave the screen as it is instead of drawing and presenting the
/// same picture again: a menu with nothing moving, a logo, a solved board, the frames between
/// two frames of a 25 fps clip. It is decided from what is drawn, not from what the game does:
/// the same quads in the same order (texture, corners, texture window, colour, blend, clip),
/// every texture at the same version, the same viewport and clear colour, and nothing drawn
/// into a render texture since (the device calls <see cref="Invalidate"/> then, and when the
/// window was exposed or resized). Comparing a few hundred quads costs microseconds; drawing
/// and presenting a frame costs milliseconds on a software renderer.
/// </summary>
public sealed class UnchangedFrames
{
    DrawCmd[] last = new DrawCmd[256];
    int[] versions = new int[256];
    int lastCount;
    Viewport lastViewport;
    Rgba lastClear;
    bool invalid = true;

    /// <summary>The next frame is drawn whatever it shows (a render texture changed, the window lost its pixels).</summary>
    public void Invalidate() => invalid = true;

    /// <summary>
    /// True when this frame equals the last one remembered and nothing invalidated it since;
    /// otherwise remembers this frame (the caller draws it) and returns false.
    /// </summary>
    public bool SameAsLast(DrawList list, Viewport viewport, Rgba clear)
    {
        if (!invalid && list.Count == lastCount && Same(viewport, lastViewport) && clear.Equals(lastClear))
        {
            var items = list.items;
            int i = 0;
            for (; i < lastCount; i++)
                if (!Same(in items[i], in last[i]) || (items[i].texture?.version ?? 0) != versions[i]) break;
            if (i == lastCount) return true;
        }
        Remember(list, viewport, clear);
        return false;
    }

    void Remember(DrawList list, Viewport viewport, Rgba clear)
    {
        if (last.Length < list.Count)
        {
            last = new DrawCmd[list.items.Length];
            versions = new int[list.items.Length];
        }
        Array.Copy(list.items, last, list.Count);
        // Old entries past the end would keep textures alive: clear them.
        if (lastCount > list.Count) Array.Clear(last, list.Count, lastCount - list.Count);
        for (int i = 0; i < list.Count; i++) versions[i] = list.items[i].texture?.version ?? 0;
        lastCount = list.Count;
        lastViewport = viewport;
        lastClear = clear;
        invalid = false;
    }

    static bool Same(Viewport a, Viewport b) => a.windowWidth == b.windowWidth && a.windowHeight == b.windowHeight;

    static bool Same(in DrawCmd a, in DrawCmd b) =>
        ReferenceEquals(a.texture, b.texture) && a.p0.Equals(b.p0) && a.p1.Equals(b.p1) && a.p2.Equals(b.p2) && a.p3.Equals(b.p3)
        && a.uvMin.Equals(b.uvMin) && a.uvMax.Equals(b.uvMax) && a.color.Equals(b.color) && a.blend == b.blend
        && a.clipped == b.clipped && (!a.clipped || Same(a.clip, b.clip));

    static bool Same(in RectF a, in RectF b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
}
