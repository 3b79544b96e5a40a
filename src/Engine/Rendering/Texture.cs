namespace Engine.Rendering;

/// <summary>
/// A picture the renderer can draw. The device keeps its own copy in <see cref="native"/>.
/// <see cref="Dispose"/> frees that copy at once (and the pixels in memory); a disposed texture
/// is never drawn or uploaded again. Whoever makes a texture disposes it when it is done with it
/// (an advert's picture when the advert goes); pictures loaded through <see cref="Resources"/>
/// belong to the host and are disposed with it.
/// </summary>
public abstract class Texture : IDisposable
{
    public virtual int width { get; set; }
    public virtual int height { get; set; }
    /// <summary>The device's handle for this texture (created lazily by the backend).</summary>
    internal object? native;
    /// <summary>Bumped whenever the pixels change, so the device re-uploads.</summary>
    internal int version;
    public string Name { get; set; } = "";
    /// <summary>True once <see cref="Dispose"/> was called.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Frees the device's copy now; the texture is not drawn again.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (native != null) Graphics.Device?.ReleaseTexture(this);
        native = null;
        OnDisposed();
    }

    protected virtual void OnDisposed() { }
}
