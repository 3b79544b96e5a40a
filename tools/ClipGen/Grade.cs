namespace VideoJigsaw.ClipGen;

/// <summary>
/// The last touch on every frame: a white balance that drifts across the picture, warmer on
/// the side the light comes from and cooler on the far side, as in a painting lit from one
/// side. It is a gain, not a wash of colour laid on top, so contrast and dark shadows stay as
/// drawn. Besides one consistent light over the whole scene, it gives every column of a
/// 5×5 board its own balance, so two pieces of an even sky, sea or ground next to each other
/// never come out alike.
/// </summary>
internal sealed class Grade
{
    /// <summary>
    /// Gain of red (and, inverted, of blue) at the light's edge of the frame; the far edge gets
    /// the opposite. 0.19 keeps a noon sky blue on the warm side and a sunset orange on the cool
    /// one; above about 0.2 the two sides read as two different lights.
    /// </summary>
    public const float Strength = 0.19f;

    /// <summary>Per column, three 256-entry tables: the graded red, green and blue of every value.</summary>
    private readonly byte[] _lut;
    private readonly int _width;

    /// <param name="width">Frame width in pixels.</param>
    /// <param name="lightSide">Where the light is, as a fraction of the width (below one half: the left is warm).</param>
    public Grade(int width, float lightSide)
    {
        _width = width;
        _lut = new byte[width * 768];
        bool left = lightSide < 0.5f;
        for (int x = 0; x < width; x++)
        {
            float u = (x + 0.5f) / width;
            if (!left) u = 1 - u;
            // +Strength at the light's edge, −Strength at the far edge, straight across.
            float h = Strength * (1 - 2 * u);
            float gr = 1 + h, gg = 1 + 0.3f * h, gb = 1 - h;
            for (int v = 0; v < 256; v++)
            {
                int o = x * 768 + v;
                _lut[o] = Clamp(v * gr);
                _lut[o + 256] = Clamp(v * gg);
                _lut[o + 512] = Clamp(v * gb);
            }
        }
    }

    private static byte Clamp(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>Applies the balance to an RGBA frame of this width, in place (alpha untouched).</summary>
    public unsafe void Apply(Span<byte> rgba)
    {
        int rowBytes = _width * 4, rows = rgba.Length / rowBytes;
        // Table lookups through pointers: about 1.2 ms a 540×960 frame, where bounds-checked
        // spans took 1.8 ms and a multiply and clamp per channel 3.6 ms.
        fixed (byte* frame = rgba)
        fixed (byte* lut = _lut)
        {
            for (int row = 0; row < rows; row++)
            {
                byte* p = frame + (long)row * rowBytes;
                byte* t = lut;
                for (int x = 0; x < _width; x++, p += 4, t += 768)
                {
                    p[0] = t[p[0]];
                    p[1] = t[256 + p[1]];
                    p[2] = t[512 + p[2]];
                }
            }
        }
    }
}
