namespace Engine.Mathematics;

/// <summary>
/// A 2D affine transform: p' = (a*x + c*y + tx, b*x + d*y + ty).
/// Scene objects compose these from their local position, rotation about z and scale.
/// </summary>
public readonly struct Affine2
{
    public readonly float a, b, c, d, tx, ty;
    public Affine2(float a, float b, float c, float d, float tx, float ty) { this.a = a; this.b = b; this.c = c; this.d = d; this.tx = tx; this.ty = ty; }
    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>Translation * Rotation(degrees, counter-clockwise) * Scale.</summary>
    public static Affine2 TRS(float x, float y, float degrees, float sx, float sy)
    {
        float rad = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Affine2(cos * sx, sin * sx, -sin * sy, cos * sy, x, y);
    }

    public static Affine2 operator *(Affine2 p, Affine2 q) => new(
        p.a * q.a + p.c * q.b, p.b * q.a + p.d * q.b,
        p.a * q.c + p.c * q.d, p.b * q.c + p.d * q.d,
        p.a * q.tx + p.c * q.ty + p.tx, p.b * q.tx + p.d * q.ty + p.ty);

    public Vec2 Apply(Vec2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);

    public Affine2 Inverse()
    {
        float det = a * d - b * c;
        if (det == 0) return Identity;
        float ia = d / det, ib = -b / det, ic = -c / det, id = a / det;
        return new Affine2(ia, ib, ic, id, -(ia * tx + ic * ty), -(ib * tx + id * ty));
    }
}
