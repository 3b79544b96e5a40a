/*
 * Provides float pair arithmetic in which each operator returns a new value and leaves its
 * operands alone. Equality runs through ==, and integer pairs convert on their own, so the two
 * kinds can be mixed in one expression.
 */
namespace Engine.Mathematics;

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
    /// Exact comparison: results reached by different roundings can be unequal, so nearness needs a
    /// tolerance at the caller.
    /// </summary>
    public static bool operator ==(Vec2 a, Vec2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);
    public bool Equals(Vec2 o) => this == o;
    public override bool Equals(object? o) => o is Vec2 v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
    /// <summary>
    /// A float holds whole numbers exactly only up to 16,777,216, so a component of 16,777,217
    /// arrives as 16,777,216.
    /// </summary>
    public static implicit operator Vec2(Vec2i v) => new(v.x, v.y);
}
