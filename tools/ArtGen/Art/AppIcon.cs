using SkiaSharp;

namespace ArtGen.Art;

/// <summary>
/// The application icon the desktop shows in its menu, task bar and window title: a rounded
/// square in the game's night-violet, with a 2×2 board of coloured tiles whose top-right tile is
/// lifted out as a jigsaw piece, and a white play triangle over the board (a puzzle that plays).
/// Drawn as vectors on a 512-unit square and scaled to each size, so every size is sharp; below
/// 48 px the shadow, rim and gloss are left out so the shape stays clear at a glance.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes of the hicolor icon theme the package installs (px); 512 is also the large icon.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public static void Draw(string path, int size) => Gfx.SavePng(path, size, size, c =>
    {
        c.Scale(size / 512f);
        bool small = size < 48;
        var body = new SKRect(24, 24, 488, 488);
        using var plate = Gfx.RoundRect(body, 104);
        if (!small) Gfx.Shadow(c, plate, 0, 10, 10, SKColors.Black.A(0.35f));
        using (var p = Gfx.Fill(Gfx.Linear(body.Left, body.Top, body.Right, body.Bottom, new[] { Pal.Violet, Pal.Indigo, Pal.Night })))
            c.DrawPath(plate, p);

        // The board: four tiles in warm and cool colours, the top-right one missing (it is the lifted piece).
        const float x0 = 112, y0 = 112, cell = 144;
        float gap = small ? 12 : 8;
        var tiles = new[] { (0, 0, Pal.Sky), (0, 1, Pal.Gold), (1, 1, Pal.Pink) };
        foreach (var (col, row, colour) in tiles)
        {
            var r = new SKRect(x0 + col * cell + gap / 2, y0 + row * cell + gap / 2, x0 + (col + 1) * cell - gap / 2, y0 + (row + 1) * cell - gap / 2);
            using var tile = Gfx.RoundRect(r, small ? 10 : 18);
            using var p = Gfx.Fill(Gfx.Vertical(r, colour.Shade(0.18f), colour.Shade(-0.12f)));
            c.DrawPath(tile, p);
        }
        // The empty cell shows as a faint outline.
        if (!small)
        {
            var hole = new SKRect(x0 + cell + gap / 2, y0 + gap / 2, x0 + 2 * cell - gap / 2, y0 + cell - gap / 2);
            using var dashed = Gfx.Stroke(SKColors.White.A(0.35f), 6);
            dashed.PathEffect = SKPathEffect.CreateDash(new[] { 18f, 14f }, 0);
            using var hp = Gfx.RoundRect(hole, 18);
            c.DrawPath(hp, dashed);
        }
        // The lifted piece, up and to the right of its cell, turned a little.
        using (var piece = Shapes.Place(Shapes.JigsawPiece(30, 1, 1, 0, -1), 372, 150, small ? 210 : 200, -12))
        {
            if (!small) Gfx.Shadow(c, piece, 6, 14, 10, SKColors.Black.A(0.45f));
            using (var p = Gfx.Fill(Gfx.Vertical(piece.Bounds, Pal.Mint, Pal.Teal)))
                c.DrawPath(piece, p);
            if (!small)
            {
                using var rim = Gfx.Stroke(SKColors.White.A(0.8f), 6);
                c.DrawPath(piece, rim);
            }
        }
        // The play triangle over the board's centre.
        using (var play = Shapes.Place(Shapes.Play(), 268, 300, small ? 230 : 190))
        {
            if (!small) Gfx.Shadow(c, play, 0, 6, 6, Pal.Night.A(0.6f));
            using var p = Gfx.Fill(SKColors.White);
            c.DrawPath(play, p);
        }
        if (!small)
        {
            // A soft gloss across the top and a thin light rim.
            c.Save();
            c.ClipPath(plate, SKClipOperation.Intersect, true);
            using (var gloss = Gfx.Fill(Gfx.Vertical(new SKRect(0, 24, 512, 260), SKColors.White.A(0.16f), SKColors.White.A(0))))
                c.DrawRect(new SKRect(0, 24, 512, 260), gloss);
            c.Restore();
            using var edge = Gfx.Stroke(SKColors.White.A(0.25f), 4);
            using var inner = Gfx.RoundRect(new SKRect(body.Left + 2, body.Top + 2, body.Right - 2, body.Bottom - 2), 102);
            c.DrawPath(inner, edge);
        }
    });
}

/// <summary>The application icon at every size, as its own category (its own stamp), in <c>appicon/&lt;size&gt;.png</c>.</summary>
public static class AppIconCatalog
{
    /// <summary>Bump when <see cref="AppIcon"/>'s drawing changes.</summary>
    public const string Version = "appicon-1";

    public static Category Build() =>
        new("appicon", Version, AppIcon.Sizes.Select(s => new Job($"appicon/{s}.png", p => AppIcon.Draw(p, s))).ToList());
}
