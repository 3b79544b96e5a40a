/*
 * Small value types for 2D geometry and colour: float and integer pairs, a float triple, a colour,
 * a rectangle and an affine transform. They are structs, so assignment copies them, and the
 * operators return new values and leave their operands alone. Points pass through Affine2: TRS
 * builds a local transform, the product chains an outer one with an inner one, Apply maps a point
 * and Inverse gives the way back. No constructor checks or clamps its arguments, so ranges are the
 * caller's concern.
 */
namespace Engine;

/// <summary>A pair of single-precision floats. Field names follow the game's data model (x, y).</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x, y;
    public Vec2(float x, float y) { this.x = x; this.y = y; }
    public static readonly Vec2 Zero = new(0, 0);
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.x * s, a.y * s);
    /// <summary>Component-by-component product.</summary>
    public static Vec2 Scale(Vec2 a, Vec2 b) => new(a.x * b.x, a.y * b.y);
    /// <summary>
    /// Exact comparison without a tolerance: values that differ only by rounding are unequal. Both
    /// Equals overloads go through this operator.
    /// </summary>
    public static bool operator ==(Vec2 a, Vec2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);
    public bool Equals(Vec2 o) => this == o;
    public override bool Equals(object? o) => o is Vec2 v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
    /// <summary>
    /// Implicit, so integer pairs fit wherever a Vec2 is expected. A float holds integers exactly
    /// only up to 16,777,216 in magnitude; larger ones may round.
    /// </summary>
    public static implicit operator Vec2(Vec2i v) => new(v.x, v.y);
}

/// <summary>A pair of 32-bit signed integers.</summary>
public struct Vec2i : IEquatable<Vec2i>
{
    public int x, y;
    public Vec2i(int x, int y) { this.x = x; this.y = y; }
    public static Vec2i operator +(Vec2i a, Vec2i b) => new(a.x + b.x, a.y + b.y);
    public static Vec2i operator -(Vec2i a, Vec2i b) => new(a.x - b.x, a.y - b.y);
    public static bool operator ==(Vec2i a, Vec2i b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vec2i a, Vec2i b) => !(a == b);
    public bool Equals(Vec2i o) => this == o;
    public override bool Equals(object? o) => o is Vec2i v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
}

/// <summary>A triple of single-precision floats.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x, y, z;
    public Vec3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);
    public bool Equals(Vec3 o) => this == o;
    public override bool Equals(object? o) => o is Vec3 v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    public override string ToString() => $"({x}, {y}, {z})";
}

/// <summary>A colour with float channels in 0..1.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float r, g, b, a;
    public Rgba(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public Rgba WithAlpha(float alpha) => new(r, g, b, alpha);
    public static bool operator ==(Rgba p, Rgba q) => p.r == q.r && p.g == q.g && p.b == q.b && p.a == q.a;
    public static bool operator !=(Rgba p, Rgba q) => !(p == q);
    public bool Equals(Rgba o) => this == o;
    public override bool Equals(object? o) => o is Rgba v && this == v;
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}

/// <summary>An axis-aligned rectangle (x, y = lower-left corner).</summary>
public struct RectF
{
    public float x, y, width, height;
    public RectF(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public float xMax => x + width;
    public float yMax => y + height;
    /// <summary>
    /// All four edges count as inside, so two rectangles that share an edge both contain the points
    /// on it.
    /// </summary>
    public bool Contains(Vec2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;
    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // The larger of the lower corners and the smaller of the upper ones bound the overlap: (0,
        // 0, 10, 10) with (6, 4, 10, 10) gives (6, 4, 4, 6). Without an overlap the difference is
        // negative, and Max turns it into a zero size.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// A 2D affine transform: p' = (a*x + c*y + tx, b*x + d*y + ty).
/// Scene objects compose these from their local position, rotation about z and scale.
/// </summary>
public readonly struct Affine2
{
    /// <summary>
    /// (a, b) is where the x axis lands and (c, d) where the y axis lands. A default value is all
    /// zeros and sends every point to the origin, so start from Identity instead.
    /// </summary>
    public readonly float a, b, c, d, tx, ty;
    public Affine2(float a, float b, float c, float d, float tx, float ty) { this.a = a; this.b = b; this.c = c; this.d = d; this.tx = tx; this.ty = ty; }
    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>Translation * Rotation(degrees, counter-clockwise) * Scale.</summary>
    public static Affine2 TRS(float x, float y, float degrees, float sx, float sy)
    {
        float rad = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Scale acts first, then rotation, then translation. With 90 degrees, scale (2, 1) and
        // position (5, 0), the point (1, 0) becomes (2, 0), then about (0, 2), then (5, 2).
        return new Affine2(cos * sx, sin * sx, -sin * sy, cos * sy, x, y);
    }

    /// <summary>
    /// The right operand applies first: (p * q).Apply(v) equals p.Apply(q.Apply(v)) up to rounding.
    /// Put the parent on the left and the child on the right; swapping them generally changes the
    /// result.
    /// </summary>
    public static Affine2 operator *(Affine2 p, Affine2 q) => new(
        p.a * q.a + p.c * q.b, p.b * q.a + p.d * q.b,
        p.a * q.c + p.c * q.d, p.b * q.c + p.d * q.d,
        p.a * q.tx + p.c * q.ty + p.tx, p.b * q.tx + p.d * q.ty + p.ty);

    public Vec2 Apply(Vec2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);

    public Affine2 Inverse()
    {
        float det = a * d - b * c;
        // A zero scale on either axis flattens the plane and cannot be undone. Identity avoids
        // dividing by zero, but the caller gets no other sign of it.
        if (det == 0) return Identity;
        float ia = d / det, ib = -b / det, ic = -c / det, id = a / det;
        // The translation is undone after the inverse linear part, hence the negated product.
        // Scale (2, 4) with translation (6, 8) has det 8 and inverts to scale (0.5, 0.25) with
        // translation (-3, -2).
        return new Affine2(ia, ib, ic, id, -(ia * tx + ic * ty), -(ib * tx + id * ty));
    }
}
