namespace Engine.Rendering;

/// <summary>
/// A texture the engine draws into (the clip, a test pattern). Its size can be set at any
/// time; <see cref="Release"/> frees the device's copy, which is made again on next use, while
/// <see cref="Texture.Dispose"/> frees it for good.
/// </summary>
public sealed class RenderTexture : Texture
{
    int w, h;
    public RenderTexture(int w, int h) { this.w = w; this.h = h; }
    public override int width { get => w; set { if (w != value) { w = value; Release(); } } }
    public override int height { get => h; set { if (h != value) { h = value; Release(); } } }
    /// <summary>True while the device holds a created target for it.</summary>
    public bool IsCreated => native != null;
    /// <summary>Set by the device when the target is (re)created: its pixels are then undefined until drawn.</summary>
    public int ContentVersion { get; internal set; }
    public void Release()
    {
        if (native != null) Graphics.Device?.ReleaseTexture(this);
        native = null;
    }
}
