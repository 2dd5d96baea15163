using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Sits on a tutorial panel that stopped game time when it opened: its close button (or Enter /
/// gamepad A while it is up) puts the panel away and lets the game run on at full speed.
/// </summary>
public sealed class TutorialPanelCloser : Component
{
    public override void OnFrame()
    {
        if (Input.GetButtonDown(InputState.Submit)) Close();
    }

    public void Close()
    {
        Time.TimeScale = 1f;
        Object.SetActive(false);
    }
}
