/*
 * Draw turns an index into one picture, working inside the Gfx.SavePng callback, which supplies
 * the canvas and writes the file afterwards. Index 0 is painted alone on transparency; other
 * indexes get a coloured disc first and one motif on top, so the order of calls is the order of
 * layers. A motif is either a path placed by Shapes and painted by WhiteGlyph or ColourGlyph, or
 * it is drawn by its own method in fixed pixel coordinates around x = 128. Methods that clip or
 * turn the canvas restore it before they return, so later layers start from plain coordinates.
 */
using SkiaSharp;

namespace ArtGen.Art;

/// <summary>256×256 notification icons: a white status-bar silhouette and twelve round colour icons.</summary>
public static class Icons
{
    /// <summary>
    /// Horizontal and vertical middle of the 256-pixel canvas. The hand-drawn motifs write the same
    /// middle as a literal 128, so changing this constant alone would move only part of the art.
    /// </summary>
    const float C = 128;

    public static void Draw(string path, int index) => Gfx.SavePng(path, 256, 256, c =>
    {
        if (index == 0)
        {
            // Size 250 scales the -50..50 box by 2.5. With its knobs the piece then covers about
            // 43 to 244 across and 17 to 218 down, which stays inside the canvas without a disc to
            // frame it.
            using var piece = Shapes.Place(Shapes.Piece(), C, C, 250);
            using var p = Gfx.Fill(SKColors.White);
            c.DrawPath(piece, p);
            return;
        }
        // Indexes 1 to 12 use rows 0 to 11. A larger index wraps round for the colours but not for
        // the motif: 13 takes row 0 and still reaches the default case, the moon. An index of -1
        // gives remainder -2 and throws.
        var (top, bottom) = Backs[(index - 1) % Backs.Length];
        Disc(c, Gfx.Hex(top), Gfx.Hex(bottom));
        switch (index)
        {
            case 1: WhiteGlyph(c, Shapes.Place(Shapes.Piece(), C, C + 2, 190), Gfx.Hex(bottom)); break;
            // The play triangle's centre of mass lies left of its origin, at about x = -3.3, or 5
            // pixels at this scale. The shift of 8 puts it about 3 pixels right of the middle
            // instead.
            case 2: WhiteGlyph(c, Shapes.Place(Shapes.Play(), C + 8, C, 150), Gfx.Hex(bottom)); break;
            case 3: Cat(c); break;
            case 4: Dog(c); break;
            // The star's top tip is at -48 but its lower tips reach only about 39, so its box
            // centre sits above the origin, nearly 8 pixels at this scale. Moving it down by 6
            // offsets most of that.
            case 5: ColourGlyph(c, Shapes.Place(Shapes.Star(), C, C + 6, 170), Gfx.Hex("#FFF2A0"), Pal.Gold, Gfx.Hex("#C2660C")); break;
            case 6: ColourGlyph(c, Shapes.Place(Shapes.Heart(), C, C + 4, 160), Gfx.Hex("#FF9AB8"), Gfx.Hex("#F0305E"), Gfx.Hex("#9A1238")); break;
            case 7: PuzzleGrid(c); break;
            case 8: WhiteGlyph(c, Shapes.Place(Shapes.Note(), C, C, 150), Gfx.Hex(bottom)); break;
            case 9: Clapper(c); break;
            case 10: ColourGlyph(c, Shapes.Place(Shapes.Trophy(), C, C + 2, 160), Gfx.Hex("#FFF2A0"), Pal.Gold, Gfx.Hex("#B35E0A")); break;
            case 11: Gift(c); break;
            default: MoonAndStars(c); break;
        }
    });

    /// <summary>
    /// Top and bottom disc colours. Row n belongs to index n + 1, so inserting or moving a row
    /// means renumbering the cases in Draw. The bottom colour is also the tint passed to
    /// WhiteGlyph.
    /// </summary>
    static readonly (string, string)[] Backs =
    {
        ("#FFB347", "#FF6A3D"), // piece
        ("#FF6F91", "#D6336C"), // play
        ("#9B8CFF", "#5B3FD6"), // cat
        ("#4FE3C1", "#17A589"), // dog
        ("#5AA9FF", "#2757D6"), // star
        ("#FFC1D9", "#FF77A9"), // heart
        ("#7BE27B", "#2FA84F"), // puzzle grid
        ("#7A6CFF", "#3A2A9E"), // note
        ("#4DD0E1", "#1E88C8"), // clapper
        ("#B57BFF", "#6A2FC8"), // trophy
        ("#FF8A80", "#E0444F"), // gift
        ("#3A4BA8", "#16195A"), // moon
    };

    static void Disc(SKCanvas c, SKColor top, SKColor bottom)
    {
        // Centred 2 pixels high, the disc spans 10 to 242 down and leaves more room below than
        // above for the shadow that is offset downwards.
        using var disc = Gfx.Circle(C, C - 2, 116);
        Gfx.Shadow(c, disc, 0, 5, 5, SKColors.Black.A(0.35f));
        using (var p = Gfx.Fill(Gfx.Vertical(disc.Bounds, top, bottom)))
            c.DrawPath(disc, p);
        c.Save();
        // The clip confines the highlight to the disc. It has to be lifted again by Restore, or
        // the motif drawn after Disc would be cut to the circle as well.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        // The white has faded to nothing at y = 130, just before the oval ends at 132, so the
        // highlight shows no lower edge.
        using (var hl = Gfx.Fill(Gfx.Vertical(new SKRect(0, 10, 256, 130), SKColors.White.A(0.35f), SKColors.White.A(0))))
            c.DrawOval(new SKRect(34, 14, 222, 132), hl);
        c.Restore();
        // A 7-pixel stroke on radius 112 covers 108.5 to 115.5, so the rim ends just inside the
        // disc's edge at 116.
        using var rim = Gfx.Stroke(SKColors.White.A(0.85f), 7);
        c.DrawCircle(C, C - 2, 112, rim);
    }

    /// <summary>
    /// Takes ownership of the glyph and disposes it after Ui.Glyph has drawn it, so pass a fresh
    /// path, such as the copy Shapes.Place returns, and do not use it afterwards.
    /// </summary>
    static void WhiteGlyph(SKCanvas c, SKPath glyph, SKColor tint)
    {
        Ui.Glyph(c, glyph, tint);
        glyph.Dispose();
    }

    /// <summary>
    /// Paints shadow, gradient and outline in that order, then disposes the glyph, which the caller
    /// must not use again. The gradient follows the glyph's own bounds, so it must already be
    /// placed. The outline is centred on the edge and adds 2.5 pixels outside.
    /// </summary>
    static void ColourGlyph(SKCanvas c, SKPath glyph, SKColor top, SKColor mid, SKColor outline)
    {
        Gfx.Shadow(c, glyph, 0, 5, 4, SKColors.Black.A(0.35f));
        using (var p = Gfx.Fill(Gfx.Vertical(glyph.Bounds, top, mid)))
            c.DrawPath(glyph, p);
        using (var s = Gfx.Stroke(outline, 5))
            c.DrawPath(glyph, s);
        glyph.Dispose();
    }

    static void Cat(SKCanvas c)
    {
        var fur = Gfx.Hex("#FFB054");
        var dark = Gfx.Hex("#8A4A12");
        using var head = new SKPath();
        head.AddOval(new SKRect(58, 82, 198, 202));
        using var ears = new SKPath();
        // The two ears mirror each other around x = 128: matching x values add up to 256, as 70
        // and 186 do. The base corners lie inside the head oval, so the union leaves no gap.
        ears.MoveTo(64, 120); ears.LineTo(70, 52); ears.LineTo(118, 88); ears.Close();
        ears.MoveTo(192, 120); ears.LineTo(186, 52); ears.LineTo(138, 88); ears.Close();
        using var earsR = Gfx.Rounded(ears, 8);
        // Merging head and ears into one path lets the outline run round the whole silhouette.
        // Stroked separately, they would show lines where the ears enter the head.
        using var shape = head.Op(earsR, SKPathOp.Union)!;
        Gfx.Shadow(c, shape, 0, 5, 4, SKColors.Black.A(0.35f));
        using (var p = Gfx.Fill(Gfx.Vertical(shape.Bounds, fur.Shade(0.25f), fur)))
            c.DrawPath(shape, p);
        using (var s = Gfx.Stroke(dark, 5))
            c.DrawPath(shape, s);
        using (var inner = Gfx.Fill(Gfx.Hex("#FF8FA8")))
        {
            using var ie = new SKPath();
            ie.MoveTo(76, 104); ie.LineTo(80, 70); ie.LineTo(104, 90); ie.Close();
            ie.MoveTo(180, 104); ie.LineTo(176, 70); ie.LineTo(152, 90); ie.Close();
            c.DrawPath(ie, inner);
        }
        using (var stripes = Gfx.Stroke(Gfx.Hex("#E08A2E"), 6))
        {
            c.DrawLine(128, 86, 128, 104, stripes);
            c.DrawLine(112, 88, 114, 102, stripes);
            c.DrawLine(144, 88, 142, 102, stripes);
        }
        using var muzzle = Gfx.Fill(Gfx.Hex("#FFF1DC"));
        c.DrawOval(new SKRect(96, 146, 160, 192), muzzle);
        // Drawn after the muzzle because the eyes reach down to y = 150 and the muzzle starts at
        // 146; the other way round it would cover their lower edge.
        Eyes(c, 100, 156, 136, 10, 14);
        using (var nose = Gfx.Fill(Gfx.Hex("#FF6F91")))
        {
            using var n = new SKPath();
            n.MoveTo(120, 158); n.LineTo(136, 158); n.LineTo(128, 168); n.Close();
            using var nr = Gfx.Rounded(n, 3);
            c.DrawPath(nr, nose);
        }
        using var line = Gfx.Stroke(dark, 3.5f);
        using var mouth = new SKPath();
        mouth.MoveTo(128, 168); mouth.QuadTo(122, 180, 112, 176);
        mouth.MoveTo(128, 168); mouth.QuadTo(134, 180, 144, 176);
        c.DrawPath(mouth, line);
        using var whisk = Gfx.Stroke(dark.A(0.8f), 2.5f);
        // The sign mirrors the whiskers: -1 draws from x = 94 to 56 and 1 from 162 to 200, ending
        // just past the sides of the head.
        foreach (int sgn in new[] { -1, 1 })
        {
            c.DrawLine(128 + sgn * 34, 168, 128 + sgn * 72, 160, whisk);
            c.DrawLine(128 + sgn * 34, 174, 128 + sgn * 72, 178, whisk);
        }
    }

    /// <summary>
    /// Draws two equal ovals from their centres and half sizes. The glint is shifted right and up
    /// in both eyes rather than mirrored, so the light seems to come from one side.
    /// </summary>
    static void Eyes(SKCanvas c, float lx, float rx, float y, float rw, float rh)
    {
        using var eye = Gfx.Fill(Gfx.Hex("#2A1A3A"));
        using var glint = Gfx.Fill(SKColors.White);
        foreach (float x in new[] { lx, rx })
        {
            c.DrawOval(new SKRect(x - rw, y - rh, x + rw, y + rh), eye);
            c.DrawCircle(x + rw * 0.3f, y - rh * 0.35f, rw * 0.38f, glint);
        }
    }

    static void Dog(SKCanvas c)
    {
        var fur = Gfx.Hex("#E6B07A");
        var ear = Gfx.Hex("#8A5530");
        var dark = Gfx.Hex("#5A3418");
        using (var ep = Gfx.Fill(Gfx.Vertical(new SKRect(40, 60, 216, 190), ear.Shade(0.15f), ear)))
        using (var es = Gfx.Stroke(dark, 5))
        {
            // Ears come before the head so that the head hides their inner halves. Each is drawn
            // around its own origin, moved to x = 66 or 190, and turned 18 degrees in opposite
            // directions, which swings the lower ends outwards.
            foreach (int sgn in new[] { -1, 1 })
            {
                c.Save();
                c.Translate(128 + sgn * 62, 120);
                c.RotateDegrees(sgn * -18);
                var r = new SKRect(-24, -44, 24, 50);
                Gfx.Shadow(c, Gfx.RoundRect(r, 24), 0, 4, 4, SKColors.Black.A(0.3f));
                c.DrawRoundRect(r, 24, 24, ep);
                c.DrawRoundRect(r, 24, 24, es);
                c.Restore();
            }
        }
        using var head = new SKPath();
        head.AddOval(new SKRect(66, 66, 190, 200));
        Gfx.Shadow(c, head, 0, 5, 4, SKColors.Black.A(0.35f));
        using (var p = Gfx.Fill(Gfx.Vertical(head.Bounds, fur.Shade(0.25f), fur)))
            c.DrawPath(head, p);
        using (var s = Gfx.Stroke(dark, 5))
            c.DrawPath(head, s);
        using (var patch = Gfx.Fill(Gfx.Hex("#FFF1DC")))
        {
            c.DrawOval(new SKRect(92, 142, 164, 196), patch);
            // Lies under the right eye, which Eyes paints later at x = 152, and lets some fur show
            // through.
            c.DrawOval(new SKRect(138, 98, 170, 136), Gfx.Fill(ear.Shade(0.3f).A(0.6f)));
        }
        Eyes(c, 104, 152, 122, 10, 12);
        using (var nose = Gfx.Fill(Gfx.Hex("#2A1A1A")))
            c.DrawOval(new SKRect(114, 146, 142, 166), nose);
        using (var g = Gfx.Fill(SKColors.White.A(0.7f)))
            c.DrawOval(new SKRect(120, 149, 130, 155), g);
        // The tongue's top is at y = 176, where the mouth line splits. Drawing the mouth
        // afterwards puts the line over that edge.
        using (var tongue = Gfx.Fill(Gfx.Hex("#FF7A95")))
            c.DrawRoundRect(new SKRect(120, 176, 136, 196), 8, 8, tongue);
        using var line = Gfx.Stroke(dark, 3.5f);
        using var mouth = new SKPath();
        mouth.MoveTo(128, 166); mouth.LineTo(128, 176);
        mouth.MoveTo(128, 176); mouth.QuadTo(118, 186, 108, 178);
        mouth.MoveTo(128, 176); mouth.QuadTo(138, 186, 148, 178);
        c.DrawPath(mouth, line);
    }

    static void PuzzleGrid(SKCanvas c)
    {
        // Four interlocking pieces in different colours, slightly apart.
        var cols = new[] { Pal.Gold, Pal.Coral, Pal.Sky, Gfx.Hex("#B388FF") };
        // Sides in the order top, right, bottom, left, for the pieces clockwise from top left.
        // Where two pieces meet, one needs 1 and the other -1: the first has a knob on its right
        // and the second a hole on its left. Outer sides are 0.
        var sides = new[] { (0, 1, 1, 0), (0, 0, -1, -1), (1, 0, 0, -1), (-1, 1, 0, 0) };
        var centres = new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) };
        for (int i = 0; i < 4; i++)
        {
            var (t, r, b, l) = sides[i];
            var (dx, dy) = centres[i];
            // At size 106 the square body is 63.6 pixels wide and neighbouring centres are 70
            // apart. That leaves a gap of 6.4, of which the two white outlines take 2 each.
            using var piece = Shapes.Place(Shapes.JigsawPiece(30, t, r, b, l), C + dx * 35, C + dy * 35, 106);
            Gfx.Shadow(c, piece, 0, 4, 3, SKColors.Black.A(0.3f));
            using (var p = Gfx.Fill(Gfx.Vertical(piece.Bounds, cols[i].Shade(0.3f), cols[i])))
                c.DrawPath(piece, p);
            using (var s = Gfx.Stroke(SKColors.White, 4))
                c.DrawPath(piece, s);
        }
    }

    static void Clapper(SKCanvas c)
    {
        var board = new SKRect(62, 110, 194, 196);
        using var boardPath = Gfx.RoundRect(board, 12);
        Gfx.Shadow(c, boardPath, 0, 5, 4, SKColors.Black.A(0.35f));
        using (var p = Gfx.Fill(Gfx.Vertical(board, Gfx.Hex("#3A3F5C"), Gfx.Hex("#23263A"))))
            c.DrawPath(boardPath, p);
        using (var line = Gfx.Stroke(SKColors.White.A(0.5f), 4))
        {
            c.DrawLine(78, 142, 178, 142, line);
            c.DrawLine(78, 166, 150, 166, line);
        }
        // Open hinged top with stripes.
        c.Save();
        // Puts the origin at the hinge, the bar's lower left corner, so the rotation lifts only
        // the far end, to about (191, 70).
        c.Translate(64, 106);
        c.RotateDegrees(-16);
        var top = new SKRect(0, -30, 132, 0);
        using var topPath = Gfx.RoundRect(top, 6);
        using (var tp = Gfx.Fill(SKColors.White))
            c.DrawPath(topPath, tp);
        // Trims the stripes to the bar: the first starts at x = -10 and the last, from x = 126,
        // leans out past the end at 132.
        c.ClipPath(topPath, SKClipOperation.Intersect, true);
        using (var stripe = Gfx.Fill(Gfx.Hex("#23263A")))
            for (float x = -10; x < 140; x += 34)
            {
                using var s = new SKPath();
                s.MoveTo(x, 0); s.LineTo(x + 16, 0); s.LineTo(x + 32, -30); s.LineTo(x + 16, -30); s.Close();
                c.DrawPath(s, stripe);
            }
        c.Restore();
        // Needs the Restore above, since these are plain canvas coordinates. The second text line
        // stops at x = 150 to leave room for the star.
        using var star = Shapes.Place(Shapes.Star(), 172, 168, 30);
        using var sp = Gfx.Fill(Pal.Gold);
        c.DrawPath(star, sp);
    }

    static void Gift(SKCanvas c)
    {
        var box = new SKRect(70, 118, 186, 200);
        var lid = new SKRect(60, 96, 196, 126);
        using var boxPath = Gfx.RoundRect(box, 10);
        Gfx.Shadow(c, boxPath, 0, 5, 4, SKColors.Black.A(0.35f));
        using (var p = Gfx.Fill(Gfx.Vertical(box, Gfx.Hex("#FFE07A"), Gfx.Hex("#FFB020"))))
            c.DrawPath(boxPath, p);
        // The lid overlaps the box by 8 pixels and is drawn later, so it hides the rounded top
        // corners of the box.
        using (var p = Gfx.Fill(Gfx.Vertical(lid, Gfx.Hex("#FFF0A8"), Gfx.Hex("#FFC93A"))))
            c.DrawRoundRect(lid, 8, 8, p);
        using var ribbon = Gfx.Fill(Gfx.Hex("#7A3CE0"));
        c.DrawRect(new SKRect(118, 96, 138, 200), ribbon);
        foreach (int sgn in new[] { -1, 1 })
        {
            using var loop = new SKPath();
            loop.MoveTo(128, 96);
            // One curve swings out over the top of the loop and the next returns underneath to the
            // knot. The sign mirrors the pair, and the circle drawn last covers the point where
            // both loops meet.
            loop.CubicTo(128 + sgn * 10, 60, 128 + sgn * 54, 58, 128 + sgn * 40, 90);
            loop.CubicTo(128 + sgn * 34, 100, 128 + sgn * 12, 100, 128, 96);
            loop.Close();
            c.DrawPath(loop, ribbon);
        }
        c.DrawCircle(128, 94, 10, ribbon);
    }

    static void MoonAndStars(SKCanvas c)
    {
        using var moon = Shapes.Place(Shapes.Moon(), C - 8, C + 8, 180, -25);
        // The glow goes down before the moon so that it shines from behind, and it shares the
        // moon's centre; move both together.
        Gfx.Glow(c, C - 8, C + 8, 100, Gfx.Hex("#FFF0B0", 70));
        // ColourGlyph disposes the moon, so this has to be its last use.
        ColourGlyph(c, moon, Gfx.Hex("#FFF8D8"), Gfx.Hex("#FFD466"), Gfx.Hex("#C28A1A"));
        foreach (var (x, y, s) in new[] { (178f, 70f, 40f), (196f, 130f, 24f), (84f, 64f, 20f) })
        {
            using var st = Shapes.Place(Shapes.Sparkle(50), x, y, s);
            using var p = Gfx.Fill(Gfx.Hex("#FFF3B0"));
            c.DrawPath(st, p);
        }
    }
}
