namespace Engine;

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

/// <summary>A texture with its pixels in memory: RGBA8, straight alpha, first row at the top.</summary>
public sealed class Texture2D : Texture
{
    public byte[] pixels;
    public Texture2D(int w, int h, byte[]? rgba = null)
    {
        width = w; height = h;
        pixels = rgba ?? new byte[w * h * 4];
    }

    public void MarkChanged() => version++;

    /// <summary>The pixels go too (pictures loaded from one file share them: only this texture lets go of them).</summary>
    protected override void OnDisposed() => pixels = Array.Empty<byte>();

    static readonly Dictionary<string, (DateTime stamp, int w, int h, byte[] px)> decoded = new();

    /// <summary>
    /// Loads a PNG file. Decoded pixels are shared per file for the life of the process (loaded
    /// pictures are never written to), so a new game in the same process — every test — does
    /// not decode the same pictures again; each call still gets its own texture object.
    /// </summary>
    public static Texture2D LoadPng(string path)
    {
        var full = Path.GetFullPath(path);
        var stamp = File.GetLastWriteTimeUtc(full);
        (DateTime stamp, int w, int h, byte[] px) e;
        lock (decoded)
        {
            if (decoded.TryGetValue(full, out e) && e.stamp == stamp)
                return new Texture2D(e.w, e.h, e.px) { Name = Path.GetFileNameWithoutExtension(path) };
        }
        using (var fs = File.OpenRead(full))
        {
            var img = StbImageSharp.ImageResult.FromStream(fs, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            e = (stamp, img.Width, img.Height, img.Data);
        }
        lock (decoded) decoded[full] = e;
        return new Texture2D(e.w, e.h, e.px) { Name = Path.GetFileNameWithoutExtension(path) };
    }

    /// <summary>Decodes PNG files into the shared cache on all cores (start-up overlaps this with opening the window).</summary>
    public static void Preload(IEnumerable<string> paths)
    {
        Parallel.ForEach(paths, p =>
        {
            try { LoadPng(p); } catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
        });
    }

    public static Texture2D Solid(int w, int h, Rgba c)
    {
        var t = new Texture2D(w, h);
        for (int i = 0; i < w * h; i++)
        {
            t.pixels[i * 4] = (byte)(c.r * 255); t.pixels[i * 4 + 1] = (byte)(c.g * 255);
            t.pixels[i * 4 + 2] = (byte)(c.b * 255); t.pixels[i * 4 + 3] = (byte)(c.a * 255);
        }
        return t;
    }
}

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

/// <summary>A region of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public Texture texture { get; }
    public RectF rect { get; }
    public Vec2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string Name { get; set; } = "";
    Sprite(Texture t, RectF r, Vec2 p, float ppu) { texture = t; rect = r; pivot = p; pixelsPerUnit = ppu; }
    public static Sprite Create(Texture t, RectF rect, Vec2 pivot, float pixelsPerUnit = 100f) =>
        new(t, rect, pivot, pixelsPerUnit) { Name = t.Name };
    public static Sprite Whole(Texture t) => Create(t, new RectF(0, 0, t.width, t.height), new Vec2(0.5f, 0.5f));

    /// <summary>The sprite's rectangle in texture coordinates (0..1, origin lower-left).</summary>
    public (Vec2 min, Vec2 max) UvRect => (
        new Vec2(rect.x / texture.width, rect.y / texture.height),
        new Vec2(rect.xMax / texture.width, rect.yMax / texture.height));
}

/// <summary>A named shader. Only the names matter to the game; the renderer knows what each does.</summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> known = new();
    public string name { get; }
    Shader(string n) { name = n; }
    /// <summary>"s_video": shows the main texture through the texture scale and offset of "_MainTex".</summary>
    public static Shader? Find(string name)
    {
        lock (known)
        {
            if (name != "s_video" && name != "UI/Default" && name != "Particles/Additive") return null;
            if (!known.TryGetValue(name, out var s)) known[name] = s = new Shader(name);
            return s;
        }
    }
}

/// <summary>A material: a shader, a main texture, and per-property texture scale and offset.</summary>
public sealed class Material
{
    public Shader shader { get; }
    public Texture? mainTexture { get; set; }
    Vec2 scale = new(1, 1), offset;
    public Material(Shader shader) { this.shader = shader ?? throw new ArgumentNullException(nameof(shader)); }
    public void SetTextureScale(string property, Vec2 v) { if (property == "_MainTex") scale = v; }
    public void SetTextureOffset(string property, Vec2 v) { if (property == "_MainTex") offset = v; }
    public Vec2 GetTextureScale(string property) => property == "_MainTex" ? scale : new Vec2(1, 1);
    public Vec2 GetTextureOffset(string property) => property == "_MainTex" ? offset : default;
    public Vec2 mainTextureScale => scale;
    public Vec2 mainTextureOffset => offset;
}

/// <summary>Where the engine's drawing goes; the backend sets it.</summary>
public static class Graphics
{
    public static IGraphicsDevice? Device { get; internal set; }
}
