using Riveteer.Engine;
using Riveteer.Input;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// The mine played from recordings kept in tests/playthroughs (a seed and the input of every
/// frame, tutorials already seen). They replay bit for bit; re-record with tools/LevelPilot when
/// the level or a behaviour on the way changes the run.
/// </summary>
public sealed class SecondLevelPlaythroughTests
{
    private const string SceneName = "SecondLevel";
    private const float RestoreTolerance = 0.01f;
    // The follow eases the camera towards the hero in the physics steps of the restoring frame.
    private const float CameraTolerance = 0.15f;
    private static readonly Vec3 HeroRestorePoint = new(89.27f, -2.9f, 0f);
    private static readonly Vec3 CameraRestorePoint = new(89.88f, -0.14f, 0f);

    /// <summary>From the start lift down the shaft to the end lift's summary, the stomper boss beaten on the way.</summary>
    [Fact]
    public void RecordedPlaythrough_ReachesTheSummaryWithTheBossKnockedOut_FromTheStartLift()
    {
        InputScript recording = Recording("SecondLevel.input");
        using var world = new FirstLevelWorld(recording.Seed ?? 1, FirstLevelWorld.SeenTutorials(), SceneName);
        var input = new ScriptedInput(recording);
        world.Runtime.InputSource = input;
        // Held from the start: a knocked-out boss leaves the scene a moment later.
        StomperController boss = BossOf(world);

        RunUntil(world, () => GameUI.instance.Exists() && GameUI.instance!.summaryPanel!.ActiveSelf);

        GameManager manager = GameManager.instance!;
        Assert.True(boss.IsKnockedOut);
        Assert.True(manager.Score > 0);
        Assert.False(world.Hero.GetComponent<PlayerController>()!.IsGameOver);
        Assert.True(manager.timeRemaining > 0);
    }

    private static StomperController BossOf(FirstLevelWorld world)
    {
        foreach (SceneObject o in world.Scene.Objects)
            if (o.Path == "Level/CaveArena/Boss") return o.GetComponent<StomperController>()!;
        throw new InvalidOperationException("the mine has no Level/CaveArena/Boss");
    }

    /// <summary>Started from the checkpoint's snapshot: into the carrier's pit past the landing, then "Try again".</summary>
    [Fact]
    public void RecordedFallIntoThePitAfterTheCheckpoint_RestartsStandingAtTheRestorePoint()
    {
        InputScript recording = Recording("SecondLevelPitRestart.input");
        PreferenceStore preferences = FirstLevelWorld.SeenTutorials();
        preferences.SetInt(PreferenceKeys.ReachedCheckpoint, 1);
        using var world = new FirstLevelWorld(recording.Seed ?? 1, preferences, SceneName);
        world.Runtime.InputSource = new ScriptedInput(recording);
        Scene firstRun = world.Scene;

        RunUntil(world, () => GameUI.instance.Exists() && GameUI.instance!.gameOverPanel!.ActiveSelf);
        Assert.True(world.Hero.GetComponent<PlayerController>()!.IsGameOver);
        RunUntil(world, () => world.Scene != firstRun);
        world.Frames(1);

        Vec3 hero = world.Hero.Transform.Position;
        Vec3 camera = world.Scene.FindWithTag(KnownTags.MainCamera)!.Transform.Position;
        Assert.Equal(HeroRestorePoint.x, hero.x, RestoreTolerance);
        Assert.Equal(HeroRestorePoint.y, hero.y, RestoreTolerance);
        Assert.Equal(CameraRestorePoint.x, camera.x, CameraTolerance);
        Assert.Equal(CameraRestorePoint.y, camera.y, RestoreTolerance);

        // Standing, not falling: the restore point is on the landing.
        world.Frames(60);
        Assert.Equal(HeroRestorePoint.y, world.Hero.Transform.Position.y, 0.05f);
        Assert.False(world.Hero.GetComponent<PlayerController>()!.IsGameOver);
    }

    private static InputScript Recording(string fileName) =>
        InputScript.Load(Path.Combine(Path.GetDirectoryName(ScenePaths.FindScenesRoot())!, "tests", "playthroughs", fileName));

    /// <summary>Frames until the condition holds; a recording that no longer gets there fails with the frame reached.</summary>
    private static void RunUntil(FirstLevelWorld world, Func<bool> reached)
    {
        long limit = world.Runtime.Clock.FrameCount + 450 * 60;
        while (!reached())
        {
            Assert.True(world.Runtime.Clock.FrameCount < limit, $"not reached by frame {world.Runtime.Clock.FrameCount}; hero at {world.HeroIfAny?.Transform.Position}");
            world.Frames(1);
        }
    }
}
