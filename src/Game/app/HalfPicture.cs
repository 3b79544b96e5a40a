using Engine;

namespace VideoJigsaw;

/// <summary>
/// A picture at half its size (each pixel the mean of four), for drawing it much smaller than
/// its own size: the background beside the canvas in a full-HD window is drawn at about half its
/// pixels, where the full picture would only cost the renderer more texels per pixel for the
/// same look. One copy is kept, for the last picture asked for (the background changes a few
/// times a session); it is made on the main thread (a few milliseconds for 1080 × 1920) and
/// disposed when the next one replaces it or <see cref="Clear"/> is called.
/// </summary>
public static class HalfPicture
{
    static Texture? source;
    static Texture2D? half;

    /// <summary>The half-size copy of <paramref name="t"/>; <paramref name="t"/> itself when it cannot be read (a render texture) or is small.</summary>
    public static Texture Of(Texture t)
    {
        if (t is not Texture2D t2 || t2.width < 64 || t2.height < 64 || t2.pixels.Length < t2.width * t2.height * 4) return t;
        if (ReferenceEquals(source, t) && half is { IsDisposed: false }) return half;
        half?.Dispose();
        source = t;
        int w = t2.width / 2, h = t2.height / 2, sw = t2.width;
        var px = new byte[w * h * 4];
        var s = t2.pixels;
        for (int y = 0; y < h; y++)
        {
            int r0 = (2 * y) * sw * 4, r1 = (2 * y + 1) * sw * 4, o = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                int a = r0 + x * 8, b = r1 + x * 8;
                for (int c = 0; c < 4; c++)
                    px[o + x * 4 + c] = (byte)((s[a + c] + s[a + 4 + c] + s[b + c] + s[b + 4 + c] + 2) >> 2);
            }
        }
        half = new Texture2D(w, h, px) { Name = t.Name + "/2" };
        return half;
    }

    /// <summary>Drops the copy (a new game).</summary>
    public static void Clear()
    {
        half?.Dispose();
        half = null;
        source = null;
    }
}
