using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The in-level options: restart, or back to the main menu keeping the checkpoint, so the level resumes from it later.</summary>
public sealed class GameOptions : Component
{
    public void RestartLevel() => Runtime.LoadScene(Runtime.ActiveSceneName);

    public void ExitToMainMenu() => Runtime.LoadScene(SceneNames.MainMenu);
}
