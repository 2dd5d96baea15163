using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The end-of-level menu the summary shows: restart, back to the main menu (clearing the checkpoint), resume, next level.</summary>
public sealed class GameMenu : Component
{
    public SceneObject? gameEndDialog;

    public void RestartLevel() => Runtime.LoadScene(Runtime.ActiveSceneName);

    public void ExitToMainMenu()
    {
        if (GameManager.instance.Exists()) GameManager.instance.ClearCheckpointState();
        Runtime.LoadScene(SceneNames.MainMenu);
    }

    public void ResumeGame() => Time.TimeScale = 1f;

    public void GoToNextLevel()
    {
        int index = Runtime.ActiveBuildIndex;
        // A scene with no level after it (or outside the build list, so no level number to record)
        // ends the game here too, rather than asking for a scene that does not exist.
        if (index == SceneNames.LastLevelBuildIndex || index < 0 || !Runtime.Builds.Contains(index + 1))
        {
            gameEndDialog?.SetActive(true);
            return;
        }
        // A level without an advertising manager goes on all the same: the advertisement is the only part it lacks.
        if (AdsManager.instance.Exists()) AdsManager.instance.ShowRewardedAdd();
        else NextLevelLoader.GoOn(Runtime);
    }
}
