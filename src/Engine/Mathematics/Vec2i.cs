/*
 * Provides exact integer pair arithmetic and value equality, with both Equals overloads and !=
 * resting on ==; where a Vec2 is expected, the pair converts implicitly.
 */
namespace Engine.Mathematics;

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
    /// <summary>
    /// HashCode.Combine is seeded per process, so this value must not be saved or compared between
    /// runs.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
}
