/*
 * Supplies glyph outlines as paths and paints nothing itself. Builders make a shape from lines,
 * curves and arcs, often passing it through Gfx to round corners or turn strokes into areas, and
 * merge parts with path operations so that the result can be filled or outlined as one shape.
 * Callers then use Place to scale, turn and move it onto the canvas. Coordinates have y pointing
 * down, so negative y is up and positive angles run clockwise.
 */
using SkiaSharp;

namespace ArtGen.Art;

/// <summary>
/// Vector glyphs for icons and buttons. Every glyph is built in a 100×100 box centred on
/// the origin (-50..50) and placed with <see cref="Place"/>.
/// </summary>
public static class Shapes
{
    /// <summary>Moves a glyph built in the -50..50 box to centre (cx, cy) with the given box size.</summary>
    public static SKPath Place(SKPath glyph, float cx, float cy, float size, float rotateDeg = 0)
    {
        // Order matters: scaling and turning happen around the glyph's origin, and only then is it
        // moved. Moving first would swing it around the canvas corner. At size 150 and centre 136,
        // x = 34 becomes 136 + 51 = 187.
        var m = SKMatrix.CreateScale(size / 100f, size / 100f);
        if (rotateDeg != 0)
            m = m.PostConcat(SKMatrix.CreateRotationDegrees(rotateDeg));
        m = m.PostConcat(SKMatrix.CreateTranslation(cx, cy));
        // Transforms a copy, so the glyph passed in is unchanged and the caller owns the new path.
        var p = new SKPath(glyph);
        p.Transform(m);
        return p;
    }

    /// <summary>
    /// A jigsaw piece on the square (-s..s). Each side is +1 for a knob sticking out,
    /// -1 for a hole, 0 for a flat edge; order top, right, bottom, left.
    /// </summary>
    public static SKPath JigsawPiece(float s, int top, int right, int bottom, int left)
    {
        var p = new SKPath();
        // Clockwise from the top left, so edge e runs from corner e to the next in the same order
        // as kinds. JigsawEdge relies on this direction to tell outside from inside.
        var corners = new[] { new SKPoint(-s, -s), new SKPoint(s, -s), new SKPoint(s, s), new SKPoint(-s, s) };
        int[] kinds = { top, right, bottom, left };
        p.MoveTo(corners[0]);
        for (int e = 0; e < 4; e++)
        {
            var a = corners[e];
            var b = corners[(e + 1) % 4];
            JigsawEdge(p, a, b, kinds[e]);
        }
        p.Close();
        return p;
    }

    // Knob outline in edge units: x runs along the edge 0..1, y points outward.
    static readonly (float x, float y)[] Knob =
    {
        (0.36f, 0f),
        (0.44f, 0f), (0.45f, 0.04f), (0.43f, 0.09f),
        (0.39f, 0.16f), (0.30f, 0.34f), (0.50f, 0.34f),
        (0.70f, 0.34f), (0.61f, 0.16f), (0.57f, 0.09f),
        (0.55f, 0.04f), (0.56f, 0f), (0.64f, 0f),
    };

    /// <summary>
    /// Adds one side to a path whose current point is already a, and leaves it at b for the next
    /// side. The knob profile is symmetric about x = 0.5, so a knob and a hole on equal sides fit
    /// although their edges run in opposite directions.
    /// </summary>
    static void JigsawEdge(SKPath p, SKPoint a, SKPoint b, int kind)
    {
        if (kind == 0)
        {
            p.LineTo(b);
            return;
        }
        var d = new SKPoint(b.X - a.X, b.Y - a.Y);
        // Outward normal for a clockwise outline in screen coordinates (y down).
        var n = new SKPoint(d.Y, -d.X);
        // The normal is as long as the edge, so the knob grows with the piece, and a kind of -1
        // flips it inwards. On the top edge for s = 30 the tip (0.5, 0.34) lands at (0, -50.4) as
        // a knob and at (0, -9.6) as a hole.
        SKPoint At((float x, float y) k) => new(a.X + d.X * k.x + n.X * k.y * kind, a.Y + d.Y * k.x + n.Y * k.y * kind);
        p.LineTo(At(Knob[0]));
        // Each curve takes two control points and an end point. After the starting point, the
        // other 12 entries make four curves; a changed table must keep that 1 + 3n length.
        for (int i = 1; i + 2 < Knob.Length; i += 3)
            p.CubicTo(At(Knob[i]), At(Knob[i + 1]), At(Knob[i + 2]));
        p.LineTo(b);
    }

    /// <summary>A standard piece for icons: knobs top and right, hole on the left, flat bottom.</summary>
    public static SKPath Piece() => Place(JigsawPiece(30, 1, 1, 0, -1), -4, 6, 100);

    public static SKPath Star(int points = 5, float outer = 48, float inner = 21, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Even steps are tips and odd steps are notches. With five points a step is 36
            // degrees, and the start at -90 puts the first tip straight up.
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(r * MathF.Cos(a), r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return Gfx.Rounded(p, outer * 0.12f);
    }

    /// <summary>Four-pointed sparkle.</summary>
    public static SKPath Sparkle(float r)
    {
        var p = new SKPath();
        // Control points close to the centre pull the sides inwards. For r = 50 they lie 9 units
        // out on each axis, and the curve passes (17, -17) between tips at 50. Since r is half the
        // tip-to-tip size, 50 fills the box that Place expects.
        float k = r * 0.18f;
        p.MoveTo(0, -r);
        p.QuadTo(k, -k, r, 0);
        p.QuadTo(k, k, 0, r);
        p.QuadTo(-k, k, -r, 0);
        p.QuadTo(-k, -k, 0, -r);
        p.Close();
        return p;
    }

    public static SKPath Check()
    {
        var line = new SKPath();
        line.MoveTo(-30, 2);
        line.LineTo(-9, 23);
        line.LineTo(32, -22);
        // The stroke adds 7.5 units around the line, so the tick spans -37.5 to 39.5 across.
        return Gfx.StrokeToPath(line, 15);
    }

    public static SKPath Cross(float width = 15)
    {
        var line = new SKPath();
        line.MoveTo(-24, -24);
        line.LineTo(24, 24);
        line.MoveTo(24, -24);
        line.LineTo(-24, 24);
        return Gfx.StrokeToPath(line, width);
    }

    public static SKPath House()
    {
        var body = new SKPath();
        body.AddRoundRect(new SKRect(-27, -6, 27, 36), 5, 5);
        var door = new SKPath();
        door.AddRoundRect(new SKRect(-8, 12, 8, 40), 5, 5);
        var chimney = new SKPath();
        chimney.AddRoundRect(new SKRect(14, -34, 25, -10), 2, 2);
        var roofLine = new SKPath();
        roofLine.MoveTo(-38, 0);
        roofLine.LineTo(0, -34);
        roofLine.LineTo(38, 0);
        var roof = Gfx.StrokeToPath(roofLine, 11);
        // Fills the triangle below the stroked roof line and overlaps the top of the body by 4
        // units, so no gap is left between roof and walls.
        var roofFill = new SKPath();
        roofFill.MoveTo(-30, -2);
        roofFill.LineTo(0, -30);
        roofFill.LineTo(30, -2);
        roofFill.Close();
        var all = body.Op(roofFill, SKPathOp.Union)!;
        all = all.Op(roof, SKPathOp.Union)!;
        all = all.Op(chimney, SKPathOp.Union)!;
        // The door is cut out, so the background shows through it. It reaches below the body's
        // bottom at 36, which leaves the doorway open at the foot.
        all = all.Op(door, SKPathOp.Difference)!;
        return all;
    }

    public static SKPath Speaker(bool waves = true)
    {
        var body = new SKPath();
        body.MoveTo(-36, -12);
        body.LineTo(-20, -12);
        body.LineTo(-2, -30);
        body.LineTo(-2, 30);
        body.LineTo(-20, 12);
        body.LineTo(-36, 12);
        body.Close();
        var result = Gfx.Rounded(body, 4);
        if (!waves)
            return result;
        foreach (var (r, w) in new[] { (14f, 8f), (28f, 8f) })
        {
            var arc = new SKPath();
            // Both arcs are centred on (2, 0) and open 48 degrees above and below the axis. With a
            // stroke of 8 they cover radii 10 to 18 and 24 to 32, a gap of 6.
            arc.AddArc(new SKRect(2 - r, -r, 2 + r, r), -48, 96);
            result = result.Op(Gfx.StrokeToPath(arc, w), SKPathOp.Union)!;
        }
        return result;
    }

    public static SKPath ArrowRight()
    {
        var p = new SKPath();
        p.MoveTo(-34, -11);
        p.LineTo(4, -11);
        p.LineTo(4, -30);
        p.LineTo(36, 0);
        p.LineTo(4, 30);
        p.LineTo(4, 11);
        p.LineTo(-34, 11);
        p.Close();
        return Gfx.Rounded(p, 5);
    }

    public static SKPath Play()
    {
        var p = new SKPath();
        p.MoveTo(-22, -32);
        p.LineTo(34, 0);
        p.LineTo(-22, 32);
        p.Close();
        return Gfx.Rounded(p, 9);
    }

    public static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0, 36);
        // The first two curves form the left half and the last two mirror them in reverse order,
        // so a change to one side needs the opposite x on the other.
        p.CubicTo(-20, 22, -44, 6, -40, -14);
        p.CubicTo(-37, -32, -12, -38, 0, -18);
        p.CubicTo(12, -38, 37, -32, 40, -14);
        p.CubicTo(44, 6, 20, 22, 0, 36);
        p.Close();
        return p;
    }

    public static SKPath Wifi()
    {
        var result = new SKPath();
        result.AddCircle(0, 26, 7);
        foreach (float r in new[] { 22f, 40f, 58f })
        {
            var arc = new SKPath();
            // The arcs share the dot's centre and span 90 degrees around straight up. Their bands
            // cover radii 17 to 27, 35 to 45 and 53 to 63, keeping gaps of 8.
            arc.AddArc(new SKRect(-r, 26 - r, r, 26 + r), -135, 90);
            result = result.Op(Gfx.StrokeToPath(arc, 10), SKPathOp.Union)!;
        }
        return result;
    }

    public static SKPath Note()
    {
        var p = new SKPath();
        p.AddOval(new SKRect(-30, 14, -4, 36));
        p.AddOval(new SKRect(8, 4, 34, 26));
        var beam = new SKPath();
        beam.MoveTo(-8, 24);
        beam.LineTo(-8, -24);
        beam.LineTo(30, -34);
        beam.LineTo(30, 14);
        // One open line makes both stems and the beam. Its flat ends stop inside the note heads at
        // about mid-height, where the union hides them; the bar then thickens the beam.
        var stroke = Gfx.StrokeToPath(beam, 7, SKStrokeCap.Butt);
        var bar = new SKPath();
        bar.MoveTo(-11, -30);
        bar.LineTo(33, -42);
        bar.LineTo(33, -30);
        bar.LineTo(-11, -18);
        bar.Close();
        var all = p.Op(stroke, SKPathOp.Union)!.Op(bar, SKPathOp.Union)!;
        return all;
    }

    public static SKPath Trophy()
    {
        var cup = new SKPath();
        cup.MoveTo(-24, -32);
        cup.LineTo(24, -32);
        cup.CubicTo(24, -4, 14, 10, 0, 12);
        cup.CubicTo(-14, 10, -24, -4, -24, -32);
        cup.Close();
        var handles = new SKPath();
        // Each sweep covers only the outer half of its circle: the left runs from bottom to top
        // through the left, the right from top to bottom through the right.
        handles.AddArc(new SKRect(-38, -28, -14, -4), 90, 180);
        handles.AddArc(new SKRect(14, -28, 38, -4), -90, 180);
        var h = Gfx.StrokeToPath(handles, 6);
        var stem = new SKPath();
        // The stem overlaps both the cup and the foot by 2 units, so the unions give one connected
        // shape.
        stem.AddRect(new SKRect(-5, 10, 5, 24));
        var foot = new SKPath();
        foot.AddRoundRect(new SKRect(-20, 22, 20, 32), 3, 3);
        return cup.Op(h, SKPathOp.Union)!.Op(stem, SKPathOp.Union)!.Op(foot, SKPathOp.Union)!;
    }

    public static SKPath Moon()
    {
        var a = Circle(0, 0, 32);
        var b = Circle(16, -12, 28);
        // Subtracting a smaller circle shifted up and to the right leaves a crescent open on that
        // side. The shift is 20 units long, so the thickest part measures 32 - (28 - 20) = 24.
        return a.Op(b, SKPathOp.Difference)!;
    }

    static SKPath Circle(float x, float y, float r) => Gfx.Circle(x, y, r);
}
