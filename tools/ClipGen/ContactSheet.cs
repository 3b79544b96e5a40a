/*
 * Builds one PNG overview of many clips in two phases. RunAsync first decodes the middle frames in
 * parallel through ffmpeg, then draws them one after another on a single Skia canvas and writes
 * the file. Any clip that cannot be read aborts the sheet before drawing starts.
 */
using System.Globalization;
using SkiaSharp;

namespace VideoJigsaw.ClipGen;

/// <summary>
/// A contact sheet of a pack: every clip's middle frame (decoded from the MP4) fitted into a
/// cell, with its level id and family under it, 20 to a row.
/// </summary>
internal static class ContactSheet
{
    private const int Columns = 20, CellW = 80, PicH = 142, LabelH = 24, Pad = 4;
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static async Task<int> RunAsync(string outDir, int[] ids, string file)
    {
        // Each parallel task fills only its own slot, so no lock is needed and the sheet keeps the
        // order of ids.
        var frames = new (int Id, byte[] Rgba, int W, int H)[ids.Length];
        await Parallel.ForEachAsync(Enumerable.Range(0, ids.Length), async (i, ct) =>
        {
            int id = ids[i];
            string clip = Path.Combine(outDir, "clips", $"{id:D3}.mp4");
            var probe = await Ffmpeg.ProbeAsync(clip, ct);
            double scale = Math.Min((double)CellW / probe.Width, (double)PicH / probe.Height);
            // Fits the picture inside the cell, then clears the lowest bit to get even sizes, at
            // least 2. A 1080x1920 clip gives a width of 79.9, cut to 79 and then 78.
            int w = Math.Max(2, (int)(probe.Width * scale) & ~1), h = Math.Max(2, (int)(probe.Height * scale) & ~1);
            var r = await Ffmpeg.RunAsync("ffmpeg",
                ["-hide_banner", "-nostdin", "-loglevel", "error", "-threads", "1", "-i", clip,
                 "-vf", $"select=eq(n\\,{probe.Frames / 2}),scale={w}:{h}:flags=area", "-frames:v", "1",
                 "-f", "rawvideo", "-pix_fmt", "rgba", "-"], ct);
            // The byte count is checked too, because ffmpeg can exit with 0 without having
            // produced a frame.
            if (r.ExitCode != 0 || r.Stdout.Length != w * h * 4)
                throw new InvalidOperationException($"could not read the middle frame of {clip}: {ClipEncoder.Tail(r.Stderr)}");
            frames[i] = (id, r.Stdout, w, h);
        });

        // Rounds up, so 41 clips take 3 rows and the sheet measures 1684x514.
        int rows = (ids.Length + Columns - 1) / Columns;
        int sw = Columns * (CellW + Pad) + Pad, sh = rows * (PicH + LabelH + Pad) + Pad;
        using var surface = SKSurface.Create(new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Premul))
                            ?? throw new InvalidOperationException("cannot create the sheet");
        var c = surface.Canvas;
        c.Clear(new SKColor(0x20, 0x22, 0x28));
        // Without the font file, the default typeface is used.
        using var face = File.Exists(FontPath) ? SKTypeface.FromFile(FontPath) : null;
        using var font = new SKFont(face ?? SKTypeface.Default, 8);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int i = 0; i < frames.Length; i++)
        {
            var (id, rgba, w, h) = frames[i];
            // Index 21 lands in the second column and row, at x = 4 + 84 = 88 and y = 4 + 170 =
            // 174.
            int x = Pad + i % Columns * (CellW + Pad), y = Pad + i / Columns * (PicH + LabelH + Pad);
            using var img = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), rgba, w * 4);
            c.DrawImage(img, x + (CellW - w) / 2f, y + (PicH - h) / 2f);
            var plan = LevelPlan.For(id);
            c.DrawText(id.ToString("D3", CultureInfo.InvariantCulture) + " " + plan.Family.Name, x, y + PicH + 10, font, ink);
            c.DrawText($"{plan.Variant.Time} {plan.Variant.Season} {plan.Variant.Weather}", x, y + PicH + 20, font, ink);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        await File.WriteAllBytesAsync(file, data.ToArray());
        Console.WriteLine($"sheet: {ids.Length} clips -> {file} ({sw}x{sh})");
        return 0;
    }
}
