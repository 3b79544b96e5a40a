namespace Engine.Platform;

/// <summary>
/// Counts what would have been drawn, and keeps a device copy (a token) of every texture drawn,
/// the way a real device makes one on first use, so tests can count the device textures alive
/// (<see cref="LiveTextures"/>) and see that a disposed texture frees its own. A released (not
/// disposed) render texture's copy is parked by size and taken back by the next render texture
/// of that size, as the window's device does (<see cref="TexturePool{T}"/>).
/// </summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    /// <summary>The device copy of every picture this device holds (one shared marker: making one allocates nothing).</summary>
    readonly object token = new();
    /// <summary>A render texture's device copy: its size, so a parked one can be matched.</summary>
    sealed class TargetToken { public int w, h; }
    readonly TexturePool<TargetToken> spareTargets = new(2);
    /// <summary>Tokens made in advance and given back when their target goes: making a target allocates nothing.</summary>
    readonly Stack<TargetToken> freeTokens = new(Enumerable.Range(0, 8).Select(_ => new TargetToken()));
    /// <summary>Released render textures' copies kept for reuse.</summary>
    public int SpareTargets => spareTargets.Count;

    public int FramesRendered, LastQuadCount, TargetDraws, YuvDraws;
    /// <summary>Device textures made and not yet released (parked render targets are counted in <see cref="SpareTargets"/>, at most two).</summary>
    public int LiveTextures { get; private set; }
    /// <summary>Device textures made since this device was created.</summary>
    public int TexturesCreated { get; private set; }
    /// <summary>Of <see cref="TexturesCreated"/>, the render targets (a parked one taken back is not made again).</summary>
    public int TargetsCreated { get; private set; }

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
        if (t is RenderTexture rt)
        {
            if (rt.native is TargetToken have && have.w == rt.width && have.h == rt.height) return;
            if (rt.native is TargetToken) ReleaseTexture(rt);
            rt.ContentVersion++; // a new (or reused) target's pixels are undefined until drawn
            if (spareTargets.TryTake(rt.width, rt.height, out var spare)) { rt.native = spare; LiveTextures++; return; }
            var made = freeTokens.Count > 0 ? freeTokens.Pop() : new TargetToken();
            made.w = rt.width; made.h = rt.height;
            rt.native = made;
            TargetsCreated++;
        }
        else t.native = token;
        LiveTextures++; TexturesCreated++;
    }

    public void ReleaseTexture(Texture t)
    {
        if (ReferenceEquals(t.native, token)) LiveTextures--;
        else if (t.native is TargetToken tt)
        {
            LiveTextures--;
            // parked (the oldest parked one goes when full), or gone
            var gone = t.IsDisposed ? tt : spareTargets.Give(tt.w, tt.h, tt);
            if (gone != null) freeTokens.Push(gone);
        }
        t.native = null;
    }
    public Texture2D? ReadScreen() => null;
}
