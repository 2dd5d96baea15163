/*
 * Drives the practice level frame by frame through a Runtime built in the test, with scripted
 * input and in-memory preferences. One run passes through every stage in order: the tutorial that
 * stops time, the girder, the checkpoint, the pit and the game-over panel. Each group of
 * assertions depends on the frames already run, so their order matters. The script's times and the
 * limits given to RunUntil must be changed together.
 */
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Game.Models;
using Riveteer.Input;
using Riveteer.Testing;

namespace Riveteer.Tests.Headless;

/// <summary>The practice level from its scene file, played by an input script as the headless run plays it.</summary>
public sealed class TestLevelRunTests
{
    // Walk right into the jump tutorial and close it, stop under the girder and big-jump onto it,
    // then walk on through the checkpoint and into the pit.
    private const string Script = """
        seed 5
        0.0 Horizontal 1
        1.0 click CloseButton
        2.1 Horizontal 0
        2.5 Jump down
        3.1 Jump up
        4.4 Horizontal 1
        """;

    [Fact]
    public void ScriptedRun_ReachesPlatformAndCheckpointThenEndsInPit()
    {
        PreferenceStore preferences = PreferenceStore.InMemory();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, Scenes = GameScenes.Create(ScenePaths.FindScenesRoot(), [TestScenes.Folder]), Preferences = preferences });
        runtime.SetService(GameModels.CreateLibrary());
        runtime.InputSource = new ScriptedInput(InputScript.Parse(Script, "walk.txt"));
        runtime.LoadSceneNow("TestLevel");
        Scene scene = runtime.Scene;
        SceneObject hero = scene.Find("Hero")!;
        PlayerController player = hero.GetComponent<PlayerController>()!;
        SceneObject hud = scene.Find("GameUI")!;
        GameUI ui = hud.GetComponent<GameUI>()!;

        // Stops just short of the click at 1.0 s, so the tutorial is still open and holding
        // TimeScale at 0.
        RunUntil(runtime, 0.9f);
        Assert.Equal(0f, runtime.Clock.TimeScale);
        Assert.True(ui.Object.Transform.GetChild(3).Object.ActiveSelf);

        RunUntil(runtime, 4.3f);
        Assert.Equal(1f, runtime.Clock.TimeScale);
        Assert.True(player.isGrounded);
        Assert.InRange(hero.Transform.Position.x, 9.5f, 13.5f);
        // Compared after rounding to one decimal: 2.46 would pass and 2.44 would not.
        Assert.Equal(2.5f, hero.Transform.Position.y, 1);
        Assert.False(preferences.HasKey(PreferenceKeys.ReachedCheckpoint));

        float gameOverAt = -1f;
        // Gives the hero up to 360 frames, about 6 s, to fall; -1 means that game over has not
        // been seen yet.
        for (int frame = 0; frame < 6 * 60 && gameOverAt < 0f; frame++)
        {
            runtime.RunFrame(1f / 60f);
            if (player.IsGameOver) gameOverAt = runtime.Clock.GameTime;
        }

        Assert.True(gameOverAt > 0f, $"the hero never fell into the pit; it is at {hero.Transform.Position}");
        Assert.InRange(hero.Transform.Position.x, 19.5f, 22.5f);
        Assert.True(preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
        // The count may have dropped by at most one since it was saved at the checkpoint: with 100
        // saved, 99 and 100 pass.
        Assert.InRange(GameManager.instance!.timeRemaining - preferences.GetInt(PreferenceKeys.TimeRemaining), -1, 0);
        // At game over the normal panel is still up; the swap is checked only after another 2.05 s
        // of game time.
        Assert.True(ui.gamePanel!.ActiveSelf);

        while (runtime.Clock.GameTime < gameOverAt + 2.05f) runtime.RunFrame(1f / 60f);
        Assert.False(ui.gamePanel.ActiveSelf);
        Assert.True(ui.gameOverPanel!.ActiveSelf);
    }

    /// <summary>
    /// Waits on real time, because the script's click has to arrive while TimeScale is 0.
    /// </summary>
    private static void RunUntil(Runtime runtime, float realSeconds)
    {
        while (runtime.Clock.RealTime < realSeconds) runtime.RunFrame(1f / 60f);
    }
}
