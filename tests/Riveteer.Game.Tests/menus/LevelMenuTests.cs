/*
 * Checks what the summary, pause and game-over panels do to the loaded scene, the stored
 * preferences and the clock. A test builds a LevelFixture, loads a level into it, may save a
 * checkpoint, brings up a panel and then sends clicks, key presses or window events through the
 * fixture, which runs the frames. GameManager and GameUI are reached through static instances that
 * exist only once a level is loaded, so Load comes before the helpers here. Disposing the fixture
 * clears those statics, which keeps one test's level out of the next.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Menus;

public sealed class LevelMenuTests
{
    /// <summary>
    /// Needs a loaded level, since it goes through GameManager.instance. The assertion proves the
    /// key was there, so a later check that it is gone cannot pass merely because nothing was
    /// saved.
    /// </summary>
    private static void SaveCheckpoint(LevelFixture level)
    {
        GameManager.instance!.SaveCheckpointState();
        Assert.True(level.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
    }

    /// <summary>
    /// Pause is opened by the button press a player would make, while the other two are called up
    /// on the HUD directly. Any other panel name matches no case and opens nothing.
    /// </summary>
    private static void Open(LevelFixture level, string panel)
    {
        switch (panel)
        {
            case "summary": level.FinishLevel(); break;
            case "pause": level.Press(InputState.Pause); break;
            case "gameover": level.Hud.ShowGameOver(); level.RunFor(2.1f); break;
        }
    }

    /// <summary>
    /// Three panels crossed with two buttons. The level is the second one, so a restart, which must
    /// end in SecondLevel, cannot be mistaken for a new game starting at FirstLevel.
    /// </summary>
    [Theory]
    [InlineData("summary", "MainMenuButton", "MainMenu", false)]   // the end-of-level menu clears the checkpoint
    [InlineData("pause", "MainMenuButton", "MainMenu", true)]      // the in-level options keep it
    [InlineData("gameover", "MainMenuButton", "MainMenu", true)]
    [InlineData("summary", "RestartButton", "SecondLevel", true)]
    [InlineData("pause", "RestartButton", "SecondLevel", true)]
    [InlineData("gameover", "RestartButton", "SecondLevel", true)]
    public void PanelButton_LoadsTheSceneAndKeepsOrClearsTheCheckpoint(string panel, string button, string scene, bool checkpointKept)
    {
        using var level = new LevelFixture().Load("SecondLevel");
        SaveCheckpoint(level);
        Open(level, panel);

        // Click runs two frames, the second so that a scene load asked for by the first has taken
        // effect before the asserts.
        level.Click(button);
        if (panel == "pause")
        {
            // The pause panel asks before the level is left or restarted.
            Assert.Equal("SecondLevel", level.Runtime.ActiveSceneName);
            // The game stays frozen while the question is up, yet the confirming click below still
            // works: controls are handled at time scale 0.
            Assert.Equal(0f, level.Runtime.Clock.TimeScale);
            level.Click("ConfirmButton");
        }

        Assert.Equal(scene, level.Runtime.ActiveSceneName);
        Assert.Equal(checkpointKept, level.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
        // Leaving through the pause panel must not leave the next scene frozen.
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);
    }

    [Theory]
    // level, "FinishedLevels" before (-1 absent), rewarded video ready, stored after, next scene
    [InlineData("FirstLevel", -1, false, 1, "SecondLevel")]
    [InlineData("SecondLevel", 1, true, 2, "ThirdLevel")]
    [InlineData("FirstLevel", 2, true, 1, "SecondLevel")]   // overwritten, not raised: the third level locks again
    public void NextLevel_StoresTheLevelClearsTheCheckpointAndLoadsTheNext_WithOrWithoutAnAd(
        string scene, int finishedBefore, bool adReady, int finishedAfter, string next)
    {
        var ads = new RecordingAdvertisingService();
        if (adReady) ads.Ready.Add(AdvertisingPlacements.RewardedVideo);
        var preferences = PreferenceStore.InMemory();
        // A value of -1 leaves the key absent, so the first row also covers the store being
        // written for the first time.
        if (finishedBefore >= 0) preferences.SetInt(PreferenceKeys.FinishedLevels, finishedBefore);
        using var level = new LevelFixture(preferences, ads).Load(scene);
        SaveCheckpoint(level);
        level.FinishLevel(1, 200, 5);

        level.Click("NextLevelButton");

        Assert.Equal(next, level.Runtime.ActiveSceneName);
        Assert.Equal(finishedAfter, preferences.GetInt(PreferenceKeys.FinishedLevels));
        // The whole snapshot must go, not only the ReachedCheckpoint key that SaveCheckpoint
        // looked at.
        Assert.All(PreferenceKeys.CheckpointSnapshot, key => Assert.False(preferences.HasKey(key)));
        // A ready video is shown exactly once and a missing one is skipped; the next level loads
        // in both cases.
        Assert.Equal(adReady ? 1 : 0, ads.CountShown(AdvertisingPlacements.RewardedVideo));
    }

    [Fact]
    public void NextLevel_GoesOnWithoutAnAd_WhenTheLevelHasNoAdvertisingManager()
    {
        // No AdsManager object is built, and the static instance is cleared by an earlier
        // fixture's Dispose, so no manager from another test can stand in.
        using var level = new LevelFixture(withAdsManager: false).Load("FirstLevel");
        SaveCheckpoint(level);
        level.FinishLevel();

        level.Click("NextLevelButton");

        Assert.Equal("SecondLevel", level.Runtime.ActiveSceneName);
        Assert.Equal(1, level.Preferences.GetInt(PreferenceKeys.FinishedLevels));
        Assert.False(level.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
    }

    [Fact]
    public void NextLevel_FromASceneOutsideTheBuildList_ShowsTheGameEndDialogAndRecordsNothing()
    {
        using var level = new LevelFixture().Load(LevelFixture.OutsideBuildList);
        level.FinishLevel();

        level.Click("NextLevelButton");

        // The yard has no place in the build list and therefore no next level: the scene stays,
        // and the fresh preferences gain no FinishedLevels entry.
        Assert.Equal(LevelFixture.OutsideBuildList, level.Runtime.ActiveSceneName);
        Assert.True(level.Find("GameUI/SummaryPanel/GameEndDialog").ActiveSelf);
        Assert.False(level.Preferences.HasKey(PreferenceKeys.FinishedLevels));
    }

    [Fact]
    public void NextLevel_FromTheThirdLevel_ShowsTheGameEndDialogAndLoadsNothing()
    {
        var ads = new RecordingAdvertisingService();
        // The video is made ready so that the empty Shown list below means none was asked for, not
        // that none was available.
        ads.Ready.Add(AdvertisingPlacements.RewardedVideo);
        using var level = new LevelFixture(ads: ads).Load("ThirdLevel");
        SaveCheckpoint(level);
        level.FinishLevel();

        level.Click("NextLevelButton");
        // Half a second more gives a delayed load or ad the time to show itself before the checks
        // that nothing happened.
        level.RunFor(0.5f);

        Assert.Equal("ThirdLevel", level.Runtime.ActiveSceneName);
        Assert.True(level.Find("GameUI/SummaryPanel/GameEndDialog").ActiveSelf);
        Assert.False(level.Preferences.HasKey(PreferenceKeys.FinishedLevels));
        Assert.True(level.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
        Assert.Empty(ads.Shown);

        // The dialog's own button goes back to the main menu.
        level.Click("GameEndMainMenuButton");
        Assert.Equal("MainMenu", level.Runtime.ActiveSceneName);
    }

    [Fact]
    public void PauseMenu_PausesWhileOpen_AndResumesByKeyOrButton()
    {
        using var level = new LevelFixture().Load("FirstLevel");
        // FindByPath also reaches inactive objects, so the panel can be fetched while closed and
        // the same reference used throughout.
        SceneObject panel = level.Find("GameUI/GamePanel/PauseMenu/OptionsPanel");

        level.Press(InputState.Pause);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, level.Runtime.Clock.TimeScale);

        level.Press(InputState.Pause);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);

        // The same round again with the on-screen buttons in place of the key.
        level.Click("PauseButton");
        Assert.True(panel.ActiveSelf);
        level.Click("ResumeButton");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void PauseMenu_OpensWhenTheWindowLosesFocus_AndFadesTheMusicWhileOpen()
    {
        using var level = new LevelFixture().Load("FirstLevel");
        AudioMixer mixer = level.Runtime.GetService<AudioService>().Mixer;
        level.Runtime.NotifyFocus(false);
        level.Frame();
        Assert.True(level.Find("GameUI/GamePanel/PauseMenu/OptionsPanel").ActiveSelf);
        Assert.Equal(0f, level.Runtime.Clock.TimeScale);
        // The clock stands at 0 here, so the fade has to advance without game time to reach its
        // ducked level.
        level.RunFor(PauseMenu.MusicFadeSeconds);
        Assert.Equal(PauseMenu.PausedMusicDuck, mixer.MusicDuck, 3);

        level.Runtime.NotifyFocus(true);
        // Focus is back already; it is this key press that closes the panel and lets the music
        // rise again.
        level.Press(InputState.Pause);
        level.RunFor(PauseMenu.MusicFadeSeconds);
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);
        Assert.Equal(1f, mixer.MusicDuck, 3);
    }

    [Fact]
    public void WindowClose_MidLevel_AsksFirst_ASecondCloseQuits()
    {
        using var level = new LevelFixture().Load("FirstLevel");
        // RequestClose answers whether the window may close now. False means the level holds it
        // back, and the frame after it brings up the question in place of the pause card.
        Assert.False(level.Runtime.RequestClose());
        level.Frame();
        Assert.True(level.Find("GameUI/GamePanel/PauseMenu/OptionsPanel/QuitConfirmation").ActiveSelf);
        Assert.False(level.Find("GameUI/GamePanel/PauseMenu/OptionsPanel/Card").ActiveSelf);

        // Esc goes back to the pause card and the level goes on once the panel is closed.
        level.Press(InputState.Pause);
        Assert.True(level.Find("GameUI/GamePanel/PauseMenu/OptionsPanel/Card").ActiveSelf);
        level.Press(InputState.Pause);
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);

        // Going back has cancelled the first request, so asking starts over: this one is refused
        // again, and only the next, made with the question showing, is granted.
        Assert.False(level.Runtime.RequestClose());
        level.Frame();
        Assert.True(level.Runtime.RequestClose());
    }

    [Fact]
    public void PauseMenu_DoesNotOpenOverATutorialPause()
    {
        using var level = new LevelFixture().Load("FirstLevel");
        // Stands in for a tutorial that has stopped the clock. The press must neither open the
        // panel nor set the time scale back to 1, which would end the tutorial's pause.
        level.Runtime.Clock.TimeScale = 0f;

        level.Press(InputState.Pause);

        Assert.False(level.Find("GameUI/GamePanel/PauseMenu/OptionsPanel").ActiveSelf);
        Assert.Equal(0f, level.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void EndOfLevelMenu_IsReachedWithTheKeyboard()
    {
        using var level = new LevelFixture().Load("FirstLevel");
        level.FinishLevel();

        // The menu opens with its first button selected, so the first key press already moves on.
        level.Input.SetAxisRaw(InputState.Horizontal, 1f);
        // The axis is held for one frame and released for one, which makes a single step to the
        // right; Submit then activates the button reached, the one to the main menu.
        level.Frame();
        level.Input.SetAxisRaw(InputState.Horizontal, 0f);
        level.Frame();
        level.Press(InputState.Submit);

        Assert.Equal("MainMenu", level.Runtime.ActiveSceneName);
    }
}
