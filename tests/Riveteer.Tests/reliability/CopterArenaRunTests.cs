using Riveteer.Testing;

namespace Riveteer.Tests.Reliability;

/// <summary>Random play that once threw the copter boss out of its arena (the run's rules fail a boss outside its walls).</summary>
public sealed class CopterArenaRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-arena-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Seed 12 jumps into the boss from below and is hit twice in one step at frame 1660: the boss went some 15 000 units.</summary>
    [Theory]
    [InlineData(12, 1800)]
    public void MonkeyJumpingIntoTheBossFromBelow_LeavesTheBossInItsArena(int seed, int frames)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int exit = Program.Run(
            [.. TestScenes.Arguments, "--headless", "--scene", "CopterArenaFixture", "--frames", frames.ToString(), "--monkey", seed.ToString(), "--data-dir", _folder],
            output, errors, GameScenes.Create);

        Assert.True(exit == 0, $"monkey {seed}: exit {exit}: {errors}");
    }
}
