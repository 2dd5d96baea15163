/*
 * Holds Quat.Euler and Quat.Normalized to exact float bits rather than to a tolerance. Each
 * expected value is worked out here the long way, then both quaternions go through Bits and the
 * integer patterns are compared.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Core;

public sealed class QuatTests
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>The three turns about z, then x, then y, multiplied out in full.</summary>
    private static Quat ThreeTurnProduct(float xDegrees, float yDegrees, float zDegrees)
    {
        float hx = xDegrees * DegreesToRadians * 0.5f, hy = yDegrees * DegreesToRadians * 0.5f, hz = zDegrees * DegreesToRadians * 0.5f;
        var qx = new Quat(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quat(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quat(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return qy * qx * qz;
    }

    /// <summary>
    /// Plain float equality takes 0 and -0 as equal and NaN as unequal to itself; raw bits tell the
    /// zeros apart and let matching NaNs pass.
    /// </summary>
    private static int[] Bits(Quat q) =>
        [BitConverter.SingleToInt32Bits(q.x), BitConverter.SingleToInt32Bits(q.y), BitConverter.SingleToInt32Bits(q.z), BitConverter.SingleToInt32Bits(q.w)];

    public static TheoryData<float> OneAxisAngles =>
    [
        0f, -0f, 1e-30f, -1e-30f, 0.5f, -1.5f, 90f, 180f, -180f, 270f, 360f, 719.25f, -123456.7f,
        float.MaxValue, float.NaN, float.PositiveInfinity,
    ];

    [Theory]
    [MemberData(nameof(OneAxisAngles))]
    public void Euler_MatchesThreeTurnProductBitForBit_WhenTurningAboutOneAxis(float degrees)
    {
        // Saved runs replay only if a turn about one axis gives exactly the bits of the full product, signs of zero included.
        Assert.Equal(Bits(ThreeTurnProduct(degrees, 0f, 0f)), Bits(Quat.Euler(degrees, 0f, 0f)));
        Assert.Equal(Bits(ThreeTurnProduct(0f, degrees, 0f)), Bits(Quat.Euler(0f, degrees, 0f)));
        Assert.Equal(Bits(ThreeTurnProduct(0f, 0f, degrees)), Bits(Quat.Euler(0f, 0f, degrees)));
        // Sin(-0) is -0, so an idle axis can still carry a sign into the product, and Euler has to
        // keep it.
        Assert.Equal(Bits(ThreeTurnProduct(-0f, degrees, 0f)), Bits(Quat.Euler(-0f, degrees, 0f)));
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 4f)]
    [InlineData(0.1f, -0.7f, 0f, 0.3f)]
    [InlineData(-0f, 0f, 1e-20f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Normalized_DividesEachPartByTheLength(float x, float y, float z, float w)
    {
        var q = new Quat(x, y, z, w);
        float m = MathF.Sqrt(x * x + y * y + z * z + w * w);
        // For (1, 2, 3, 4) m is the root of 30, about 5.477. The all-zero row has m = 0 and takes
        // Identity, avoiding 0 / 0. Multiplying by 1 / m instead could round to other bits.
        Quat expected = m > 1e-9f ? new Quat(x / m, y / m, z / m, w / m) : Quat.Identity;
        Assert.Equal(Bits(expected), Bits(q.Normalized));
    }
}
