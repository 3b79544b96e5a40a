namespace VideoJigsaw.ClipGen;

/// <summary>
/// How well a frame suits a 5x5 jigsaw: every cell should carry texture and no two cells
/// should look alike. Measured on an RGB frame.
/// </summary>
internal readonly record struct Quality(double MinCellDetail, double MinCellDistance, double DarkShare)
{
    public const int Grid = 5;

    /// <summary>Flags frames where some piece would be a flat patch or a near twin of another piece.</summary>
    public bool Weak => MinCellDetail < 8 || MinCellDistance < 12 || DarkShare > 0.25;

    public static Quality Measure(ReadOnlySpan<byte> rgb, int w, int h)
    {
        const int n = Grid * Grid;
        double minDetail = double.MaxValue;
        long dark = 0;
        for (int cy = 0; cy < Grid; cy++)
        for (int cx = 0; cx < Grid; cx++)
        {
            int x0 = cx * w / Grid, x1 = (cx + 1) * w / Grid, y0 = cy * h / Grid, y1 = (cy + 1) * h / Grid;
            double sl = 0, sll = 0, grad = 0;
            long count = 0;
            for (int y = y0; y < y1; y++)
            {
                int row = y * w * 3;
                for (int x = x0; x < x1; x++)
                {
                    int i = row + x * 3;
                    double r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                    double l = 0.299 * r + 0.587 * g + 0.114 * b;
                    sl += l; sll += l * l;
                    if (l < 24) dark++;
                    if (x + 1 < x1)
                    {
                        int j = i + 3;
                        grad += Math.Abs(rgb[j] - r) + Math.Abs(rgb[j + 1] - g) + Math.Abs(rgb[j + 2] - b);
                    }
                    count++;
                }
            }
            double mean = sl / count;
            double sd = Math.Sqrt(Math.Max(0, sll / count - mean * mean));
            // Texture: spread of brightness inside the cell, plus how much colour changes pixel to pixel.
            double detail = sd + grad / count;
            minDetail = Math.Min(minDetail, detail);
        }
        // Likeness of two pieces: mean absolute difference of their 8x8 colour thumbnails.
        // Near zero means two pieces look the same (flat, or repeated without any change).
        const int t = 8;
        var thumbs = new double[n, t * t * 3];
        for (int cy = 0; cy < Grid; cy++)
        for (int cx = 0; cx < Grid; cx++)
        {
            int cell = cy * Grid + cx;
            for (int ty = 0; ty < t; ty++)
            for (int tx = 0; tx < t; tx++)
            {
                int x0 = cx * w / Grid + tx * (w / Grid) / t, x1 = cx * w / Grid + (tx + 1) * (w / Grid) / t;
                int y0 = cy * h / Grid + ty * (h / Grid) / t, y1 = cy * h / Grid + (ty + 1) * (h / Grid) / t;
                double r = 0, g = 0, b = 0;
                int count = 0;
                for (int y = y0; y < Math.Max(y1, y0 + 1); y++)
                for (int x = x0; x < Math.Max(x1, x0 + 1); x++)
                {
                    int i = (y * w + x) * 3;
                    r += rgb[i]; g += rgb[i + 1]; b += rgb[i + 2];
                    count++;
                }
                int k = (ty * t + tx) * 3;
                thumbs[cell, k] = r / count; thumbs[cell, k + 1] = g / count; thumbs[cell, k + 2] = b / count;
            }
        }
        double minDist = double.MaxValue;
        for (int a = 0; a < n; a++)
        for (int b = a + 1; b < n; b++)
        {
            double d = 0;
            for (int k = 0; k < t * t * 3; k++)
                d += Math.Abs(thumbs[a, k] - thumbs[b, k]);
            minDist = Math.Min(minDist, d / (t * t * 3));
        }
        return new Quality(minDetail, minDist, (double)dark / (w * h));
    }
}
