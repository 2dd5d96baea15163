/*
 * Feeds plain numbers to the static stick and key arithmetic.
 */
using Riveteer.Window;

namespace Riveteer.Tests.Window;

public sealed class RaylibInputSourceTests
{
    /// <summary>
    /// The rows fit a dead zone of 0.2: 0.6 gives (0.6 - 0.2) / 0.8 = 0.5, the sign is kept, and
    /// 1.05 is held to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.05f, 1f)]
    public void DeadZone_IgnoresTheCentreAndRescalesTheRest(float stick, float expected)
    {
        Assert.Equal(expected, RaylibInputSource.DeadZone(stick), 4);
    }

    [Theory]
    [InlineData(0f, 0.4f, -1f, -1f)] // d-pad beats a slight stick
    [InlineData(1f, -0.3f, 0f, 1f)]  // keys beat a slight stick the other way
    [InlineData(0f, 0.4f, 0f, 0.4f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Strongest_OfKeysStickAndDpadWins(float keys, float stick, float dpad, float expected)
    {
        // The value furthest from zero wins and keeps its sign.
        Assert.Equal(expected, RaylibInputSource.Strongest(keys, stick, dpad));
    }
}
