namespace Riveteer.Engine.Tests.Core;

public class CurveTests
{
    /// <summary>Keys as (time, value, inTangent, outTangent) groups, a time, and the value the curve must give there.</summary>
    public static TheoryData<float[], float, float> Cases => new()
    {
        { new float[] { }, 3f, 0f },
        { new float[] { 1, 7, 0, 0 }, -5f, 7f },
        { new float[] { 1, 7, 0, 0 }, 5f, 7f },
        { new float[] { 0, 0, 0, 0, 2, 4, 0, 0 }, -1f, 0f },
        { new float[] { 0, 0, 0, 0, 2, 4, 0, 0 }, 10f, 4f },
        { new float[] { 0, 0, 0, 0, 2, 4, 0, 0 }, 2f, 4f },
        // Flat tangents ease in and out: halfway is halfway, a quarter of the way is 5/32 of the rise.
        { new float[] { 0, 0, 0, 0, 2, 4, 0, 0 }, 1f, 2f },
        { new float[] { 0, 0, 0, 0, 2, 4, 0, 0 }, 0.5f, 0.625f },
        // Tangents matching the slope give the straight line.
        { new float[] { 0, 0, 2, 2, 2, 4, 2, 2 }, 0.5f, 1f },
        // Leaving upwards and arriving downwards bulges the middle of a flat span.
        { new float[] { 0, 0, 0, 1, 1, 0, -1, 0 }, 0.5f, 0.25f },
        // The second span uses its own keys; keys given out of order are sorted.
        { new float[] { 3, 0, 0, 0, 0, 0, 0, 0, 1, 10, 0, 0 }, 2f, 5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_GivesTheHermiteValueClampedOutsideTheKeys(float[] keys, float time, float expected)
    {
        var frames = new Keyframe[keys.Length / 4];
        for (int i = 0; i < frames.Length; i++) frames[i] = new Keyframe(keys[4 * i], keys[4 * i + 1], keys[4 * i + 2], keys[4 * i + 3]);

        Assert.Equal(expected, new Curve(frames).Evaluate(time), 5);
    }

    [Fact]
    public void CloneData_OwnsItsKeys_WhenTheOriginalGainsOne()
    {
        var curve = Curve.Linear(0, 0, 1, 1);
        var copy = (Curve)curve.CloneData();

        curve.AddKey(new Keyframe(2, 5));

        Assert.Equal(2, copy.KeyCount);
        Assert.Equal(1f, copy.Evaluate(2f));
        Assert.Equal(5f, curve.Evaluate(2f));
    }
}
