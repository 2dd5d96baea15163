using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The keyboard and gamepad throw: holding the "Throw" button winds up, letting go throws, as the HUD's throw control does.</summary>
public sealed class ThrowKeyControl : Component
{
    private GameUI _gameUi = null!;

    public override void OnFirstFrame() => _gameUi = GetComponent<GameUI>()!;

    public override void OnFrame()
    {
        if (Input.GetButtonDown(InputState.Throw)) _gameUi.PrepareCharacterToThrowHammer();
        if (Input.GetButtonUp(InputState.Throw)) _gameUi.ThrowHammer();
    }
}
