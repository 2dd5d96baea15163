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
