namespace VideoJigsaw.ClipGen;

/// <summary>
/// How well a frame suits a 5x5 jigsaw: every cell should carry texture and no two cells
/// should look alike. Measured on an RGB frame.
/// </summary>
internal readonly record struct Quality(double MinCellDetail, double MinCellDistance, double DarkShare)
{
    public const int Grid = 5;

    /// <summary>Flags frames where some piece would be a flat patch or a near twin of another piece.</summary>
    public bool Weak => MinCellDetail < 8 || MinCellDistance < 6 || DarkShare > 0.25;

    public static Quality Measure(ReadOnlySpan<byte> rgb, int w, int h)
    {
        const int n = Grid * Grid;
        Span<double> feat = stackalloc double[n * 5];
        double minDetail = double.MaxValue;
        long dark = 0;
        for (int cy = 0; cy < Grid; cy++)
        for (int cx = 0; cx < Grid; cx++)
        {
            int x0 = cx * w / Grid, x1 = (cx + 1) * w / Grid, y0 = cy * h / Grid, y1 = (cy + 1) * h / Grid;
            double sr = 0, sg = 0, sb = 0, sl = 0, sll = 0, grad = 0;
            long count = 0;
            for (int y = y0; y < y1; y++)
            {
                int row = y * w * 3;
                for (int x = x0; x < x1; x++)
                {
                    int i = row + x * 3;
                    double r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                    double l = 0.299 * r + 0.587 * g + 0.114 * b;
                    sr += r; sg += g; sb += b; sl += l; sll += l * l;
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
            int k = (cy * Grid + cx) * 5;
            feat[k] = sr / count; feat[k + 1] = sg / count; feat[k + 2] = sb / count; feat[k + 3] = sd; feat[k + 4] = grad / count;
        }
        double minDist = double.MaxValue;
        for (int a = 0; a < n; a++)
        for (int b = a + 1; b < n; b++)
        {
            double d = 0;
            for (int f = 0; f < 5; f++)
            {
                double e = feat[a * 5 + f] - feat[b * 5 + f];
                d += e * e;
            }
            minDist = Math.Min(minDist, Math.Sqrt(d));
        }
        return new Quality(minDetail, minDist, (double)dark / (w * h));
    }
}
