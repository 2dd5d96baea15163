using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Opens the in-level options panel with "Pause" (Esc, the gamepad's Start) or its on-screen
/// button, and pauses the game while the panel is open. It will not open over another pause (a
/// tutorial panel or an advertisement already holds the time scale at 0), and a pause never
/// outlives its scene: leaving the level through the panel gives the next scene running time.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? optionsPanel;

    [NotSceneData]
    public bool IsOpen => optionsPanel != null && optionsPanel.ActiveSelf;

    public override void OnFrame()
    {
        if (!Input.GetButtonDown(InputState.Pause)) return;
        if (IsOpen) CloseOptions();
        else OpenOptions();
    }

    public void OpenOptions()
    {
        if (IsOpen || optionsPanel == null || Time.TimeScale == 0f) return;
        optionsPanel.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void CloseOptions()
    {
        if (!IsOpen) return;
        optionsPanel!.SetActive(false);
        Time.TimeScale = 1f;
    }

    public override void OnDestroyed()
    {
        if (IsOpen) Time.TimeScale = 1f;
    }
}
