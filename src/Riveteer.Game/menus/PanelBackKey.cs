using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// "Pause" (Esc, the gamepad's Start) on an open menu panel clicks its back button, so every
/// panel can be left from the keyboard and the gamepad. An open drop-down list takes the key first.
/// </summary>
public sealed class PanelBackKey : Component
{
    public UiButton? backButton;

    private UiCanvas? _canvas;
    // The canvas may close an open list on the same key before this runs, so last frame's state decides.
    private bool _listWasOpen;

    public override void OnFirstFrame() => _canvas = Object.GetComponentInParent<UiCanvas>();

    public override void OnFrame()
    {
        bool listWasOpen = _listWasOpen;
        _listWasOpen = _canvas?.OpenDropdown != null;
        if (!Input.GetButtonDown(InputState.Pause) || backButton == null || listWasOpen || _listWasOpen) return;
        if (_canvas != null && Runtime.TryGetService<UiInputCapture>()?.Blocks(_canvas) == true) return;
        backButton.Click();
    }
}
