using Riveteer.Engine;
using Riveteer.Input;
using Xunit.Abstractions;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// What steady play allocates: each level's recording is played once to warm up, then again in a
/// new run with every model built first (as the game builds them while its window opens), and each
/// frame from the third second on is weighed on the test's thread. Hooks, sequences, counters and
/// spawned copies allocate nothing; what is left comes from the physics library, which makes its
/// own objects when a body or collider enters the world or two shapes first touch (making them any
/// other way would change the run). A hook that allocates each frame, each physics step or even
/// each second breaks the limits below (today's figures with a little room, to be lowered as the
/// library's share goes down).
/// </summary>
public sealed class SteadyPlayAllocationTests(ITestOutputHelper output)
{
    private const int SettleFrames = 120;

    [Theory]
    [InlineData("FirstLevel", "FirstLevel.input", 26, 0.95)]
    [InlineData("SecondLevel", "SecondLevel.input", 26, 0.95)]
    // The foundry's flame jets switch their colliders on and off: each time the library makes a body.
    [InlineData("ThirdLevel", "ThirdLevel.input", 56, 0.88)]
    public void RecordedLevel_AllocatesOnlyWhereThePhysicsLibraryMakesObjects(string scene, string recordingFile, int bytesPerFrameLimit, double quietShareLimit)
    {
        InputScript recording = Playthroughs.Recording(recordingFile);
        Play(scene, recording, out _, out _, out _);
        Play(scene, recording, out long frames, out long quietFrames, out long bytes);

        double perFrame = bytes / (double)frames;
        double quietShare = quietFrames / (double)frames;
        output.WriteLine($"{scene}: {bytes} bytes in {frames} frames of steady play ({perFrame:F1} a frame); {quietShare:P1} of the frames allocated nothing");
        Assert.True(perFrame <= bytesPerFrameLimit, $"{scene}: {perFrame:F1} bytes a frame in steady play, more than {bytesPerFrameLimit}");
        Assert.True(quietShare >= quietShareLimit, $"{scene}: only {quietShare:P1} of the frames of steady play allocated nothing");
    }

    private static void Play(string scene, InputScript recording, out long frames, out long quietFrames, out long bytes)
    {
        using var world = new FirstLevelWorld(recording.Seed ?? 1, startScene: scene);
        world.Runtime.GetService<ModelLibrary>().BuildRemaining();
        var input = new ScriptedInput(recording);
        world.Runtime.InputSource = input;
        Scene loaded = world.Scene;
        frames = quietFrames = bytes = 0;
        while (!(input.Finished && GameUI.instance.Exists() && GameUI.instance.summaryPanel!.ActiveSelf))
        {
            Assert.True(world.Runtime.Clock.FrameCount < 400 * 60, $"{scene}: the recording no longer reaches the summary");
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frames(1);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (world.Runtime.Clock.FrameCount < SettleFrames || world.Scene != loaded) continue;
            frames++;
            bytes += allocated;
            if (allocated == 0) quietFrames++;
        }
    }
}
