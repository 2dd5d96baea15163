using Riveteer.Engine;
using Riveteer.Input;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// The whole game played from one recording kept in tests/playthroughs: new game at the main menu,
/// the three levels one after the other by "Next level", the game-end dialog and back to the main
/// menu (tutorials already seen). It is made of the levels' own recordings, each level starting
/// its random source again from its recording's seed as it loads, so it is re-made with one command
/// (tools/LevelPilot, ROUTE=whole) whenever a level's recording is.
/// </summary>
public sealed class WholeGamePlaythroughTests
{
    [Fact]
    public void RecordedGame_GoesFromNewGameThroughEveryLevelToTheGameEndAndBackToTheMenuWithEveryLevelOffered()
    {
        InputScript recording = Playthroughs.Recording("WholeGame.input");
        using var world = new FirstLevelWorld(recording.Seed ?? 1, startScene: SceneNames.MainMenu);
        var input = new ScriptedInput(recording, runtime: world.Runtime);
        world.Runtime.InputSource = input;

        foreach (string level in new[] { "FirstLevel", "SecondLevel", "ThirdLevel" })
        {
            Playthroughs.RunUntil(world, () => world.Runtime.ActiveSceneName == level);
            // Held from the level's start: a beaten boss may leave the scene before the summary.
            List<StomperController> stompers = world.All<StomperController>();
            List<AlienScript> ships = world.All<AlienScript>();
            Playthroughs.RunUntil(world, () => GameUI.instance.Exists() && GameUI.instance.summaryPanel!.ActiveSelf);

            Assert.Equal(level, world.Runtime.ActiveSceneName);
            GameManager manager = GameManager.instance!;
            Assert.True(manager.Score > 0, $"{level}: score {manager.Score}");
            Assert.True(manager.timeRemaining > 0, $"{level}: no time left");
            Assert.False(world.Hero.GetComponent<PlayerController>()!.IsGameOver, level);
            if (level == "FirstLevel") Assert.Empty(world.All<CopterBoss>());
            if (level == "SecondLevel") Assert.Contains(stompers, boss => boss.Object.Path == "Level/CaveArena/Boss" && boss.IsKnockedOut);
            if (level == "ThirdLevel")
            {
                Assert.NotEmpty(ships);
                Assert.All(ships, ship => Assert.True(ship.IsKnockedOut));
            }
        }

        // The summary's menu is inactive until the count is done; its dialog is looked up once it shows.
        Playthroughs.RunUntil(world, () => world.All<GameMenu>().Count > 0);
        SceneObject dialog = world.All<GameMenu>()[0].gameEndDialog!;
        Playthroughs.RunUntil(world, () => dialog.ActiveSelf);
        Assert.Equal("ThirdLevel", world.Runtime.ActiveSceneName);

        Playthroughs.RunUntil(world, () => world.Runtime.ActiveSceneName == SceneNames.MainMenu);
        Playthroughs.RunUntil(world, () => input.Finished);
        Assert.Equal(SelectLevelMenu.UnlocksThirdLevel, world.Preferences.GetInt(PreferenceKeys.FinishedLevels));
        Assert.False(world.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
        Assert.True(world.Scene.FindByPath("MenuCanvas/MainPanel/SelectLevelButton")!.ActiveSelf);
        world.Scene.FindByPath("MenuCanvas/SelectLevelPanel")!.SetActive(true);
        world.Frames(1);
        Assert.True(world.Scene.FindByPath("MenuCanvas/SelectLevelPanel/ThirdLevelButton")!.ActiveSelf);
    }
}
