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

    /// <summary>From the start lift down the shaft to the end lift's summary, the stomper boss beaten on the way.</summary>
    [Fact]
    public void RecordedPlaythrough_ReachesTheSummaryWithTheBossKnockedOut_FromTheStartLift()
    {
        InputScript recording = Playthroughs.Recording("SecondLevel.input");
        using var world = new FirstLevelWorld(recording.Seed ?? 1, FirstLevelWorld.SeenTutorials(), SceneName);
        var input = new ScriptedInput(recording);
        world.Runtime.InputSource = input;
        // Held from the start: a knocked-out boss leaves the scene a moment later.
        StomperController boss = BossOf(world);

        Playthroughs.RunUntil(world, () => GameUI.instance.Exists() && GameUI.instance.summaryPanel!.ActiveSelf);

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
}
