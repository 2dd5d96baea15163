/*
 * Holds a colour as a plain mutable value: factories and blending build new values through the one
 * constructor, and all equality paths end in the == operator.
 */
namespace Riveteer.Engine;

/// <summary>A colour of four 32-bit floats in 0..1.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Channels are stored as given, with no clamping, so keeping them in 0..1 is up to the caller.
    /// </summary>
    public Rgba(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0, 1);
    public static readonly Rgba Yellow = new(1, 0.92f, 0.016f, 1);

    /// <summary>From 0..255 channels, as colours are often picked.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Blend with the weight clamped to 0..1.</summary>
    public static Rgba Lerp(Rgba x, Rgba y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Alpha blends like the other channels, without premultiplying: White to Black at 0.25
        // gives 0.75 grey with alpha still 1.
        return new Rgba(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Exact float comparison with no tolerance, so a computed colour can differ from a constant by
    /// rounding, and a NaN channel makes a colour unequal even to itself.
    /// </summary>
    public static bool operator ==(Rgba x, Rgba y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Rgba x, Rgba y) => !(x == y);
    public readonly bool Equals(Rgba other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Rgba c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
