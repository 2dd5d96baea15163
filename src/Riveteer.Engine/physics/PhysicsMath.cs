/*
 * Copies vectors and quaternions component by component between the engine's types and the
 * library's, compares them within a tolerance, and builds axis-aligned world boxes as a centre
 * plus and minus a half extent.
 */
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Riveteer.Engine;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class PhysicsMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vec3 v) => new(v.x, v.y, v.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 ToVec3(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quat q) => new(q.x, q.y, q.z, q.w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat ToQuat(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vec3 Abs(Vec3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    /// <summary>
    /// Each axis is tested by itself and a difference equal to the tolerance passes; a NaN
    /// component makes the result false.
    /// </summary>
    public static bool NearlyEqual(Vec3 a, Vec3 b, float tolerance = 1e-5f) =>
        MathF.Abs(a.x - b.x) <= tolerance && MathF.Abs(a.y - b.y) <= tolerance && MathF.Abs(a.z - b.z) <= tolerance;

    /// <summary>
    /// q and −q are the same rotation, hence the absolute dot. Both must be unit length; the
    /// default tolerance accepts about half a degree of turn.
    /// </summary>
    public static bool NearlyEqual(Quat a, Quat b, float tolerance = 1e-5f) => MathF.Abs(Quat.Dot(a, b)) >= 1f - tolerance;

    /// <summary>The world box round an upright capsule (the mover's).</summary>
    public static JBoundingBox UprightCapsuleBounds(in JVector center, float radius, float halfLength)
    {
        // halfLength excludes the round caps: radius 0.5 and halfLength 1 reach 1.5 up and down.
        var extent = new JVector(radius, radius + halfLength, radius);
        return new JBoundingBox(center - extent, center + extent);
    }

    /// <summary>The world box around a box of these half extents turned by this rotation.</summary>
    public static JBoundingBox OrientedBoxBounds(in JVector center, in JMatrix rotation, in JVector half)
    {
        // Absolute values give the farthest corner's reach on each world axis: half (2, 1, 0.5)
        // turned 90° about Z gives (1, 2, 0.5).
        var extent = new JVector(
            MathF.Abs(rotation.M11) * half.X + MathF.Abs(rotation.M12) * half.Y + MathF.Abs(rotation.M13) * half.Z,
            MathF.Abs(rotation.M21) * half.X + MathF.Abs(rotation.M22) * half.Y + MathF.Abs(rotation.M23) * half.Z,
            MathF.Abs(rotation.M31) * half.X + MathF.Abs(rotation.M32) * half.Y + MathF.Abs(rotation.M33) * half.Z);
        return new JBoundingBox(center - extent, center + extent);
    }
}
