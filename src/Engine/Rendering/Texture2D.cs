namespace Engine.Rendering;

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
