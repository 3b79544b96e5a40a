/*
 * Paints two independent pictures, each inside its own Gfx.SavePng callback. Draw layers the
 * emblem from back to front and then sets the two words beside it through Fonts, so it needs the
 * bold font to be installed. Rays uses no font and builds a square picture around its centre, so
 * that it can turn without shifting.
 */
using SkiaSharp;

namespace ArtGen.Art;

/// <summary>The game logo and the light rays that turn behind it.</summary>
public static class Logo
{
    public static void Draw(string path) => Gfx.SavePng(path, 800, 400, c =>
    {
        // Emblem: a tilted jigsaw piece with a play button punched into it.
        float ex = 178, ey = 200;
        // The body's centre goes left of and below (ex, ey) because the knobs stick out at the top
        // and right. The disc repeats the same -14 and +20, so change them together.
        using var piece = Shapes.Place(Shapes.JigsawPiece(30, 1, 1, 0, 0), ex - 14, ey + 20, 320, -8);
        // The 20-pixel band straddles the edge. The piece painted later covers the inner half,
        // leaving a 10-pixel border.
        using var ring = Gfx.StrokeToPath(piece, 20);
        Gfx.Shadow(c, ring, 0, 12, 10, SKColors.Black.A(0.45f));
        using (var rp = Gfx.Fill(Gfx.Hex("#2A1A6E")))
            c.DrawPath(ring, rp);
        var pb = piece.Bounds;
        using (var fill = Gfx.Fill(Gfx.Linear(pb.Left, pb.Top, pb.Right, pb.Bottom,
                   new[] { Gfx.Hex("#FFD84A"), Gfx.Hex("#FF9A2E"), Gfx.Hex("#FF5C8A") })))
            c.DrawPath(piece, fill);
        c.Save();
        c.ClipPath(piece, SKClipOperation.Intersect, true);
        using (var hl = Gfx.Fill(Gfx.Vertical(new SKRect(pb.Left, pb.Top, pb.Right, pb.MidY), SKColors.White.A(0.45f), SKColors.White.A(0))))
            c.DrawOval(new SKRect(pb.Left - 30, pb.Top - 60, pb.Right + 10, pb.MidY + 10), hl);
        c.Restore();

        using var disc = Gfx.Circle(ex - 14, ey + 20, 66);
        Gfx.Shadow(c, disc, 0, 5, 6, Gfx.Hex("#8A2A3A").A(0.5f));
        using (var dp = Gfx.Fill(Gfx.Vertical(disc.Bounds, SKColors.White, Gfx.Hex("#FFE9F0"))))
            c.DrawPath(disc, dp);
        // Sits 6 pixels right of the disc's centre, since the triangle's weight lies left of its
        // origin.
        using var play = Shapes.Place(Shapes.Play(), ex - 8, ey + 20, 86);
        using (var pp = Gfx.Fill(Gfx.Vertical(play.Bounds, Gfx.Hex("#FF6A8E"), Gfx.Hex("#E0356B"))))
            c.DrawPath(play, pp);

        foreach (var (x, y, s) in new[] { (40f, 70f, 34f), (330f, 56f, 24f), (318f, 340f, 20f) })
        {
            using var sp = Shapes.Place(Shapes.Sparkle(50), x, y, s);
            using var p = Gfx.Fill(Gfx.Hex("#FFF3B0"));
            c.DrawPath(sp, p);
        }

        // The words, stacked and fitted to the space right of the emblem.
        float left = 360, width = 420;
        // Both words take the smaller of the two fitting sizes, so they match in height and the
        // wider one sets the limit. The column runs from 360 to 780; the outline adds 9 pixels
        // each side.
        float size = Math.Min(Fonts.FitSize("Jigsaw", width, 150), Fonts.FitSize("Video", width, 150));
        float cx = left + width / 2f;
        using var video = Fonts.TextPath("Video", size, cx, 186);
        // The second baseline follows the size: at the cap of 150 it would be 186 + 147 = 333.
        using var jigsaw = Fonts.TextPath("Jigsaw", size, cx, 186 + size * 0.98f);
        Fonts.Title(c, video, Gfx.Hex("#FFF0A0"), Gfx.Hex("#FFA62E"), Gfx.Hex("#2A1A6E"), 18);
        Fonts.Title(c, jigsaw, SKColors.White, Gfx.Hex("#B9C8FF"), Gfx.Hex("#2A1A6E"), 18);
    });

    /// <summary>
    /// The gradient reaches zero alpha at radius 686, inside both the canvas edge at 700 and the
    /// beams' straight outer ends, at least 694 away, so neither shows as a cut.
    /// </summary>
    public static void Rays(string path) => Gfx.SavePng(path, 1400, 1400, c =>
    {
        const float cx = 700, cy = 700, len = 700;
        const int beams = 16;
        using var beamsPath = new SKPath();
        for (int i = 0; i < beams; i++)
        {
            float a0 = i * 360f / beams;
            // Beams sit 22.5 degrees apart and are 15 or 10 degrees wide in turn, leaving gaps of
            // 10. The count must stay even, or two wide beams would meet at the wrap.
            float half = (i % 2 == 0 ? 7.5f : 5f);
            float r0 = a0 - half, r1 = a0 + half;
            beamsPath.MoveTo(cx, cy);
            beamsPath.LineTo(cx + len * MathF.Cos(r0 * MathF.PI / 180), cy + len * MathF.Sin(r0 * MathF.PI / 180));
            beamsPath.LineTo(cx + len * MathF.Cos(r1 * MathF.PI / 180), cy + len * MathF.Sin(r1 * MathF.PI / 180));
            beamsPath.Close();
        }
        // Beams fade towards the edge and are blurred so their sides stay soft.
        using var paint = Gfx.Fill(Gfx.Radial(cx, cy, len * 0.98f,
            new[] { Gfx.Hex("#FFF8DC", 200), Gfx.Hex("#FFF0B8", 150), Gfx.Hex("#FFE08A", 80), Gfx.Hex("#FFD870", 0) },
            new[] { 0f, 0.15f, 0.5f, 1f }));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
        c.DrawPath(beamsPath, paint);
        Gfx.Glow(c, cx, cy, 300, Gfx.Hex("#FFF3C0", 110));
    });
}
