/*
 * Does the component-wise float arithmetic on which Transform builds its world and local poses.
 * Operators and helpers return new vectors and leave their operands alone, so results can be
 * chained freely. Length-based helpers rest on Magnitude: Distance and MoveTowards subtract first,
 * then measure the difference. Both Equals overloads end in the == operator, and the implicit
 * conversions let System.Numerics code take and return these values without casts.
 */
using System.Runtime.CompilerServices;

namespace Riveteer.Engine;

/// <summary>Three 32-bit floats in world units: x along the level, y up, z depth (camera at negative z).</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x;
    public float y;
    public float z;

    public Vec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);
    public static readonly Vec3 Up = new(0, 1, 0);
    public static readonly Vec3 Down = new(0, -1, 0);
    public static readonly Vec3 Right = new(1, 0, 0);
    public static readonly Vec3 Left = new(-1, 0, 0);
    public static readonly Vec3 Forward = new(0, 0, 1);
    public static readonly Vec3 Back = new(0, 0, -1);

    public readonly float Magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Skips the square root, so it suits comparing lengths; compare it with a squared limit, such
    /// as 25 for a length of 5.
    /// </summary>
    public readonly float SqrMagnitude => x * x + y * y + z * z;

    public readonly Vec3 Normalized
    {
        get
        {
            float m = Magnitude;
            // Dividing by a zero length would give NaN, so lengths up to 1e-6 yield Zero; callers
            // must expect a result that is not unit length.
            return m > 1e-6f ? new Vec3(x / m, y / m, z / m) : Zero;
        }
    }

    public readonly bool IsFinite => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    /// <summary>
    /// Exact comparison without tolerance: results of different calculations may differ in the last
    /// bit, and a NaN component makes a vector unequal even to itself.
    /// </summary>
    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Operand order sets the sign: Cross(Right, Up) is Forward (0, 0, 1), while Cross(Up, Right)
    /// is Back.
    /// </summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static float Distance(Vec3 a, Vec3 b) => (a - b).Magnitude;
    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    /// <summary>Blend with the weight clamped to 0..1.</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Vec3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    }

    /// <summary>
    /// A weight outside 0..1 extrapolates: from 2 to 10, 1.5 gives 14, where Lerp stops at 10.
    /// </summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float m = d.Magnitude;
        // Returning the target itself prevents overshoot and lets callers test arrival with ==;
        // the tiny-length test also keeps the division below away from zero.
        if (m <= maxDelta || m < 1e-9f) return target;
        // Unit direction times the step: from the origin towards (3, 4, 0) with maxDelta 2, m is 5
        // and the result (1.2, 1.6, 0).
        return current + d / m * maxDelta;
    }

    public readonly bool Equals(Vec3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###}, {z:0.###})");

    public static implicit operator System.Numerics.Vector3(Vec3 v) => new(v.x, v.y, v.z);
    public static implicit operator Vec3(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);
}
