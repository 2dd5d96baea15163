using Riveteer.Engine;
using Riveteer.Input;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// The foundry played from recordings kept in tests/playthroughs (a seed and the input of every
/// frame, tutorials already seen). They replay bit for bit; re-record after a change to the level
/// or to a behaviour on the way (tools/LevelPilot, LEVEL=ThirdLevel).
/// </summary>
public sealed class ThirdLevelPlaythroughTests
{
    private const string SceneName = "ThirdLevel";
    private const float RestoreTolerance = 0.01f;
    // The follow eases the camera towards the hero in the physics steps of the restoring frame.
    private const float CameraTolerance = 0.15f;
    private static readonly Vec3 HeroRestorePoint = new(87.33f, 11.87f, 0f);
    private static readonly Vec3 CameraRestorePoint = new(88.05f, 15.2f, 0f);

    [Fact]
    public void RecordedFallIntoLava_AfterTheCheckpoint_RestartsStandingAtTheRestorePointWithTheCheckpointCounters()
    {
        InputScript recording = Playthroughs.Recording("ThirdLevelLavaRestart.input");
        using var world = new FirstLevelWorld(recording.Seed ?? 1, startScene: SceneName);
        world.Runtime.InputSource = new ScriptedInput(recording);
        Scene firstRun = world.Scene;

        Playthroughs.RunUntil(world, () => world.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
        int scoreAtCheckpoint = GameManager.instance!.Score;
        int coinsAtCheckpoint = GameManager.instance!.TotalCoinsPicked;
        Playthroughs.RunUntil(world, () => GameUI.instance!.gameOverPanel!.ActiveSelf);
        // Lost in a lava well past the checkpoint, not anywhere else.
        Assert.InRange(world.Hero.Transform.Position.x, 92.5f, 95.5f);
        Playthroughs.RunUntil(world, () => world.Scene != firstRun);
        world.Frames(1);

        Vec3 hero = world.Hero.Transform.Position;
        Vec3 camera = world.Scene.FindWithTag(KnownTags.MainCamera)!.Transform.Position;
        Assert.Equal(HeroRestorePoint.x, hero.x, RestoreTolerance);
        Assert.Equal(HeroRestorePoint.y, hero.y, RestoreTolerance);
        Assert.Equal(CameraRestorePoint.x, camera.x, CameraTolerance);
        Assert.Equal(CameraRestorePoint.y, camera.y, RestoreTolerance);
        Assert.Equal(scoreAtCheckpoint, GameManager.instance!.Score);
        Assert.Equal(coinsAtCheckpoint, GameManager.instance!.TotalCoinsPicked);

        // Standing, not falling: the restore point is on the landing.
        world.Frames(60);
        Assert.Equal(HeroRestorePoint.y, world.Hero.Transform.Position.y, 0.05f);
        Assert.False(world.Hero.GetComponent<PlayerController>()!.IsGameOver);
    }
}
