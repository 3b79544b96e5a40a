/*
 * Carries a colour as four floats, stored as given without clamping, and compares it by value.
 * Both Equals overloads and != go through ==, so a change to equality belongs there.
 */
namespace Engine.Mathematics;

/// <summary>A colour with float channels in 0..1.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float r, g, b, a;
    public Rgba(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public Rgba WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Exact comparison with no tolerance: channels that differ by one rounding step make the
    /// colours unequal.
    /// </summary>
    public static bool operator ==(Rgba p, Rgba q) => p.r == q.r && p.g == q.g && p.b == q.b && p.a == q.a;
    public static bool operator !=(Rgba p, Rgba q) => !(p == q);
    public bool Equals(Rgba o) => this == o;
    public override bool Equals(object? o) => o is Rgba v && this == v;
    /// <summary>
    /// Must combine the same four channels that == compares, so equal colours hash alike.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
