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

    [Fact]
    public void RecordedPlaythrough_ReachesTheSummaryWithTheShipKnockedOut_FromTheStartLift()
    {
        InputScript recording = Playthroughs.Recording("ThirdLevel.input");
        using var world = new FirstLevelWorld(recording.Seed ?? 1, startScene: SceneName);
        var input = new ScriptedInput(recording);
        world.Runtime.InputSource = input;

        Playthroughs.RunUntil(world, () => input.Finished && GameUI.instance!.summaryPanel!.ActiveSelf);

        GameManager manager = GameManager.instance!;
        // The wreck may still lie in the arena; what counts is that it no longer fights.
        Assert.All(world.All<AlienScript>(), ship => Assert.True(ship.IsKnockedOut));
        Assert.True(manager.Score > 0);
        Assert.False(world.Hero.GetComponent<PlayerController>()!.IsGameOver);
        Assert.True(manager.timeRemaining > 0);
    }
}
