using Riveteer.Testing;

namespace Riveteer.Tests.Reliability;

/// <summary>Seeded random play that once broke the run's rules, replayed past the frame it failed at.</summary>
public sealed class PlayingMonkeyRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-monkey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Two bodies that keep to the level's plane met with a contact normal almost across it: the
    /// solver pushed along the sliver of the normal in the plane and threw a nail (seed 30, frame
    /// 663) or the chasing driller (seed 34, frame 6784) some 200 000 units in one step. Seeds 44
    /// and 48 on the copter arena: the hero walks under the left wall as it closes, is pressed
    /// into the floor, and was pushed out of the wall downwards, under the floor (frame 119).
    /// Seed 27 there: walking into the closing wall's lower edge slid the hero a hair into the
    /// floor before the wall touched him, and the way up being blocked by the wall, he was pushed
    /// out of the floor downwards (frame 122).
    /// Seed 12 on the third level: a nail pinned on a girder by the stomper's cannon turned NaN,
    /// and the stomper with it, at frame 8359 (rounding across the plane in the contact normals).
    /// </summary>
    [Theory]
    [InlineData("SecondLevel", 30, 700)]
    [InlineData("SecondLevel", 34, 6850)]
    [InlineData("CopterArenaFixture", 44, 200)]
    [InlineData("CopterArenaFixture", 48, 200)]
    [InlineData("CopterArenaFixture", 27, 200)]
    [InlineData("ThirdLevel", 12, 8400)]
    public void PlayingMonkey_KeepsEveryBodyInTheLevel(string scene, int seed, int frames)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int exit = Program.Run(
            [.. TestScenes.Arguments, "--headless", "--scene", scene, "--frames", frames.ToString(), "--monkey-play", seed.ToString(), "--data-dir", _folder],
            output, errors, GameScenes.Create);

        Assert.True(exit == 0, $"{scene} seed {seed}: exit {exit}: {errors}");
    }
}
