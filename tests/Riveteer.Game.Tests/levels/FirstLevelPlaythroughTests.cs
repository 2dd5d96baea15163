using Riveteer.Engine;
using Riveteer.Input;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// The first level played from recordings kept in tests/playthroughs (a seed and the input of
/// every frame, tutorials already seen). They replay bit for bit, so a change to the level, the
/// physics or any behaviour on the way that alters the run shows up here; re-record then.
/// </summary>
public sealed class FirstLevelPlaythroughTests
{
    private const float RestoreTolerance = 0.01f;
    // The follow eases the camera towards the hero in the physics steps of the restoring frame.
    private const float CameraTolerance = 0.15f;
    private static readonly Vec3 HeroRestorePoint = new(84.67f, 0.78f, 0f);
    private static readonly Vec3 CameraRestorePoint = new(85.47f, 3.81f, 0f);

    [Fact]
    public void RecordedPlaythrough_ReachesTheSummaryWithTheBossBeaten_FromTheStartLift()
    {
        InputScript recording = Playthroughs.Recording("FirstLevel.input");
        using var world = new FirstLevelWorld(recording.Seed ?? 1);
        var input = new ScriptedInput(recording);
        world.Runtime.InputSource = input;

        Playthroughs.RunUntil(world, () => input.Finished && GameUI.instance!.summaryPanel!.ActiveSelf);

        GameManager manager = GameManager.instance!;
        Assert.Empty(world.All<CopterBoss>());
        Assert.True(manager.Score > 0);
        Assert.Equal(3, manager.TotalHatsPicked);
        Assert.False(world.Hero.GetComponent<Animator>()!.GetBool(Animator.ParameterId("GameOver")));
        Assert.True(manager.timeRemaining > 0);
    }

    [Fact]
    public void RecordedFallIntoThePit_RestartsAtTheRestorePointWithTheCheckpointCounters()
    {
        InputScript recording = Playthroughs.Recording("FirstLevelPitRestart.input");
        using var world = new FirstLevelWorld(recording.Seed ?? 1);
        world.Runtime.InputSource = new ScriptedInput(recording);
        Scene firstRun = world.Scene;

        Playthroughs.RunUntil(world, () => world.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
        int scoreAtCheckpoint = GameManager.instance!.Score;
        int coinsAtCheckpoint = GameManager.instance!.TotalCoinsPicked;
        Playthroughs.RunUntil(world, () => GameUI.instance!.gameOverPanel!.ActiveSelf);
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
    }

    [Fact]
    public void RecordedGame_GoesFromNewGameThroughTheFirstLevelToTheSecond()
    {
        InputScript recording = Playthroughs.Recording("MainMenuThroughFirstLevel.input");
        using var world = new FirstLevelWorld(recording.Seed ?? 1, startScene: "MainMenu");
        world.Runtime.InputSource = new ScriptedInput(recording);

        Playthroughs.RunUntil(world, () => world.Runtime.ActiveSceneName == FirstLevelWorld.SceneName);
        Playthroughs.RunUntil(world, () => GameUI.instance.Exists() && GameUI.instance.summaryPanel!.ActiveSelf);
        Assert.Empty(world.All<CopterBoss>());
        Playthroughs.RunUntil(world, () => world.Runtime.ActiveSceneName == "SecondLevel");

        Assert.Equal(1, world.Preferences.GetInt(PreferenceKeys.FinishedLevels));
        Assert.False(world.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
    }
}
