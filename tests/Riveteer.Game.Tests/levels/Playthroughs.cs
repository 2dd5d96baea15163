using Riveteer.Engine;
using Riveteer.Input;

namespace Riveteer.Game.Tests.Levels;

/// <summary>The recordings kept in tests/playthroughs and the way the level tests step through them.</summary>
internal static class Playthroughs
{
    /// <summary>Frames a recording is given to get where it was made to get.</summary>
    private const int LimitFrames = 400 * 60;

    public static InputScript Recording(string fileName) =>
        InputScript.Load(Path.Combine(Path.GetDirectoryName(ScenePaths.FindScenesRoot())!, "tests", "playthroughs", fileName));

    /// <summary>Frames until the condition holds; a recording that no longer gets there fails with the frame reached.</summary>
    public static void RunUntil(FirstLevelWorld world, Func<bool> reached)
    {
        long limit = world.Runtime.Clock.FrameCount + LimitFrames;
        while (!reached())
        {
            Assert.True(world.Runtime.Clock.FrameCount < limit, $"not reached by frame {world.Runtime.Clock.FrameCount}; hero at {world.HeroIfAny?.Transform.Position}");
            world.Frames(1);
        }
    }
}
