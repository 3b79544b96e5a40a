namespace Engine.Platform;

/// <summary>
/// Counts what would have been drawn, and keeps a device copy (a token) of every texture drawn,
/// the way a real device makes one on first use, so tests can count the device textures alive
/// (<see cref="LiveTextures"/>) and see that a disposed texture frees its own.
/// </summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    /// <summary>The device copy of every texture this device holds (one shared marker: making one allocates nothing).</summary>
    readonly object token = new();

    public int FramesRendered, LastQuadCount, TargetDraws, YuvDraws;
    /// <summary>Device textures made and not yet released.</summary>
    public int LiveTextures { get; private set; }
    /// <summary>Device textures made since this device was created.</summary>
    public int TexturesCreated { get; private set; }

    public void RenderFrame(DrawList list, Viewport viewport, Rgba clear)
    {
        FramesRendered++; LastQuadCount = list.Count;
        for (int i = 0; i < list.Count; i++) if (list.items[i].texture is Texture t) Ensure(t);
    }
    public void DrawToTarget(RenderTexture target, DrawList list, Rgba clear)
    {
        TargetDraws++; Ensure(target);
        for (int i = 0; i < list.Count; i++) if (list.items[i].texture is Texture t) Ensure(t);
    }
    public void DrawYuvToTarget(RenderTexture target, YuvFrame frame, RectF src) { YuvDraws++; Ensure(target); }

    void Ensure(Texture t)
    {
        if (t.IsDisposed || ReferenceEquals(t.native, token)) return;
        t.native = token;
        if (t is RenderTexture rt) rt.ContentVersion++; // a new target's pixels are undefined until drawn
        LiveTextures++; TexturesCreated++;
    }

    public void ReleaseTexture(Texture t)
    {
        if (ReferenceEquals(t.native, token)) LiveTextures--;
        t.native = null;
    }
    public Texture2D? ReadScreen() => null;
}
