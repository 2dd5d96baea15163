using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Riveteer.Engine;

/// <summary>A rotation as a unit quaternion.</summary>
public struct Quat : IEquatable<Quat>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quat(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static readonly Quat Identity = new(0, 0, 0, 1);

    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>Euler angles in degrees, applied about z first, then x, then y.</summary>
    public static Quat Euler(float xDegrees, float yDegrees, float zDegrees)
    {
        // A turn about one axis (spinners, coins, gears, each frame) needs one sine and one cosine. The
        // result is bit for bit the product of the three turns below: the other parts come out +0, and
        // the sine gains +0 (which only turns -0 into +0). A -0 angle or a non-finite one takes the full path.
        // SinCos gives the bits of Sin and Cos (checked over every finite float; the tests hold it to that).
        int xBits = BitConverter.SingleToInt32Bits(xDegrees);
        int yBits = BitConverter.SingleToInt32Bits(yDegrees);
        int zBits = BitConverter.SingleToInt32Bits(zDegrees);
        if ((xBits | zBits) == 0 && float.IsFinite(yDegrees))
        {
            (float sin, float cos) = MathF.SinCos(yDegrees * DegToRad * 0.5f);
            return new Quat(0f, sin + 0f, 0f, cos);
        }
        if ((xBits | yBits) == 0 && float.IsFinite(zDegrees))
        {
            (float sin, float cos) = MathF.SinCos(zDegrees * DegToRad * 0.5f);
            return new Quat(0f, 0f, sin + 0f, cos);
        }
        if ((yBits | zBits) == 0 && float.IsFinite(xDegrees))
        {
            (float sin, float cos) = MathF.SinCos(xDegrees * DegToRad * 0.5f);
            return new Quat(sin + 0f, 0f, 0f, cos);
        }

        // The axes are unit already: build the three turns directly.
        float hx = xDegrees * DegToRad * 0.5f, hy = yDegrees * DegToRad * 0.5f, hz = zDegrees * DegToRad * 0.5f;
        var qx = new Quat(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quat(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quat(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return qy * qx * qz;
    }

    public static Quat Euler(Vec3 degrees) => Euler(degrees.x, degrees.y, degrees.z);

    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 n = axis.Normalized;
        float half = degrees * DegToRad * 0.5f;
        float s = MathF.Sin(half);
        return new Quat(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>Euler angles in degrees (0..360) in the same z, x, y order as <see cref="Euler(float,float,float)"/>.</summary>
    public readonly Vec3 EulerAngles
    {
        get
        {
            // Rotation matrix entries of this quaternion, then decomposed as Ry * Rx * Rz.
            float xx = x * x, yy = y * y, zz = z * z;
            float xy = x * y, xz = x * z, yz = y * z, wx = w * x, wy = w * y, wz = w * z;
            float m12 = 2f * (yz - wx);
            float sinX = Math.Clamp(-m12, -1f, 1f);
            float ex = MathF.Asin(sinX);
            float ey, ez;
            if (MathF.Abs(sinX) < 0.9999f)
            {
                float m02 = 2f * (xz + wy);
                float m22 = 1f - 2f * (xx + yy);
                float m10 = 2f * (xy + wz);
                float m11 = 1f - 2f * (xx + zz);
                ey = MathF.Atan2(m02, m22);
                ez = MathF.Atan2(m10, m11);
            }
            else
            {
                float m01 = 2f * (xy - wz);
                float m00 = 1f - 2f * (yy + zz);
                ey = MathF.Atan2(-2f * (xz - wy), m00);
                ez = 0f;
                _ = m01;
            }
            return new Vec3(Wrap(ex * RadToDeg), Wrap(ey * RadToDeg), Wrap(ez * RadToDeg));
        }
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        if (degrees >= 359.9995f) degrees = 0f;
        return degrees;
    }

    public readonly Quat Normalized
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Normalize(x, y, z, w);
    }

    // The parts come in as values, so the packing below reads registers: a 16-byte load of parts
    // just stored one by one would stall on the store buffer.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quat Normalize(float x, float y, float z, float w)
    {
        float m = MathF.Sqrt(x * x + y * y + z * z + w * w);
        if (!(m > 1e-9f)) return Identity;
        // One packed division: each lane is the same correctly rounded quotient as a scalar division.
        Vector128<float> q = Vector128.Create(x, y, z, w) / Vector128.Create(m);
        return Unsafe.As<Vector128<float>, Quat>(ref q);
    }

    public readonly Quat Inverse() => new(-x, -y, -z, w);

    public static Quat operator *(Quat a, Quat b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v' = v + 2w(q×v) + 2q×(q×v)
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vec3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    public static float Dot(Quat a, Quat b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Spherical blend with the weight clamped to 0..1.</summary>
    public static Quat Slerp(Quat a, Quat b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float d = Dot(a, b);
        if (d < 0) { b = new Quat(-b.x, -b.y, -b.z, -b.w); d = -d; }
        if (d > 0.9995f)
        {
            return new Quat(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).Normalized;
        }
        float theta = MathF.Acos(d);
        float s = MathF.Sin(theta);
        float wa = MathF.Sin((1 - t) * theta) / s;
        float wb = MathF.Sin(t * theta) / s;
        return new Quat(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    public static float Angle(Quat a, Quat b)
    {
        float d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return 2f * MathF.Acos(d) * RadToDeg;
    }

    public static bool operator ==(Quat a, Quat b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
    public static bool operator !=(Quat a, Quat b) => !(a == b);
    public readonly bool Equals(Quat other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Quat q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###}, {z:0.###}, {w:0.###})");

    public static implicit operator System.Numerics.Quaternion(Quat q) => new(q.x, q.y, q.z, q.w);
    public static implicit operator Quat(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
