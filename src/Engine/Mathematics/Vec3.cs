/*
 * Provides float triples with component-wise sums, differences and value equality; both Equals
 * overloads and != rest on ==, which compares exactly.
 */
namespace Engine.Mathematics;

/// <summary>A triple of single-precision floats.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x, y, z;
    public Vec3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public static readonly Vec3 Zero = new(0, 0, 0);
    /// <summary>
    /// A default Vec3 equals Zero, not this, so a neutral factor must be set explicitly.
    /// </summary>
    public static readonly Vec3 One = new(1, 1, 1);
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);
    public bool Equals(Vec3 o) => this == o;
    public override bool Equals(object? o) => o is Vec3 v && this == v;
    /// <summary>
    /// Covers the same three components as ==, so equal triples share a hash.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    public override string ToString() => $"({x}, {y}, {z})";
}
