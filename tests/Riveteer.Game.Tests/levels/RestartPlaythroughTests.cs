using Riveteer.Engine;
using Riveteer.Input;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// Each level's recorded death after its checkpoint, then "Try again": the hero stands at the
/// level's fixed restore point with the camera at its fixed place, with the counters the
/// checkpoint saved. Recordings in tests/playthroughs; re-record with tools/LevelPilot.
/// </summary>
public sealed class RestartPlaythroughTests
{
    private const float RestoreTolerance = 0.01f;
    // The follow eases the camera towards the hero in the physics steps of the restoring frame.
    private const float CameraTolerance = 0.15f;

    /// <param name="fromCheckpoint">the recording starts from the checkpoint's saved state instead of the start lift</param>
    /// <param name="lostFrom">where along x the hero must be lost (a pit or well past the checkpoint)</param>
    [Theory]
    [InlineData("FirstLevelPitRestart.input", "FirstLevel", false, 84.67f, 0.78f, 85.47f, 3.81f, 84.67f, 160f)]
    [InlineData("SecondLevelPitRestart.input", "SecondLevel", true, 89.27f, -2.9f, 89.88f, -0.14f, 89.27f, 160f)]
    [InlineData("ThirdLevelLavaRestart.input", "ThirdLevel", false, 87.33f, 11.87f, 88.05f, 15.2f, 92.5f, 95.5f)]
    public void RecordedDeathAfterTheCheckpoint_RestartsStandingAtTheRestorePoint(
        string recordingFile, string scene, bool fromCheckpoint, float heroX, float heroY, float cameraX, float cameraY, float lostFrom, float lostTo)
    {
        InputScript recording = Playthroughs.Recording(recordingFile);
        PreferenceStore preferences = FirstLevelWorld.SeenTutorials();
        if (fromCheckpoint) preferences.SetInt(PreferenceKeys.ReachedCheckpoint, 1);
        using var world = new FirstLevelWorld(recording.Seed ?? 1, preferences, scene);
        world.Runtime.InputSource = new ScriptedInput(recording);
        Scene firstRun = world.Scene;

        int? scoreAtCheckpoint = null, coinsAtCheckpoint = null;
        if (!fromCheckpoint)
        {
            Playthroughs.RunUntil(world, () => world.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
            scoreAtCheckpoint = GameManager.instance!.Score;
            coinsAtCheckpoint = GameManager.instance.TotalCoinsPicked;
        }
        Playthroughs.RunUntil(world, () => GameUI.instance.Exists() && GameUI.instance.gameOverPanel!.ActiveSelf);
        Assert.True(world.Hero.GetComponent<PlayerController>()!.IsGameOver);
        Assert.InRange(world.Hero.Transform.Position.x, lostFrom, lostTo);
        Playthroughs.RunUntil(world, () => world.Scene != firstRun);
        // The counters as the restoring frame sets them: the first physics step may pick up coins lying at the restore point.
        if (scoreAtCheckpoint is int score) Assert.Equal(score, GameManager.instance!.Score);
        if (coinsAtCheckpoint is int coins) Assert.Equal(coins, GameManager.instance!.TotalCoinsPicked);
        world.Frames(1);

        Vec3 hero = world.Hero.Transform.Position;
        Vec3 camera = world.Scene.FindWithTag(KnownTags.MainCamera)!.Transform.Position;
        Assert.Equal(heroX, hero.x, RestoreTolerance);
        Assert.Equal(heroY, hero.y, RestoreTolerance);
        Assert.Equal(cameraX, camera.x, CameraTolerance);
        Assert.Equal(cameraY, camera.y, RestoreTolerance);

        // Standing, not falling: the restore point is on solid ground.
        world.Frames(60);
        Assert.Equal(heroY, world.Hero.Transform.Position.y, 0.05f);
        Assert.False(world.Hero.GetComponent<PlayerController>()!.IsGameOver);
    }
}
