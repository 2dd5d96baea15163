using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>When the HUD's on-screen controls show, as the player chose in the options.</summary>
public enum OnScreenControlsMode
{
    /// <summary>While the mouse or a touch screen is the device in use; hidden for the keyboard and the gamepad.</summary>
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// Shows the HUD's on-screen controls only where they help: always, never, or (Auto, the default)
/// once the player touches or clicks the play area (or presses an on-screen control by name, as
/// scripts do), hiding them again when the player turns to the keys or the gamepad. Clicks in a
/// menu do not count. It must come before the HUD's canvas on its object, so a touch shows the
/// controls in time for the canvas to route it.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    public SceneObject? touchControls;

    private bool _shownInAuto;
    private InputDevice _lastDevice;

    public static OnScreenControlsMode ModeOf(PreferenceStore preferences) =>
        preferences.GetInt(PreferenceKeys.OnScreenControls) switch
        {
            1 => OnScreenControlsMode.Always,
            2 => OnScreenControlsMode.Never,
            _ => OnScreenControlsMode.Auto,
        };

    public override void OnFirstFrame()
    {
        _lastDevice = Input.LastDevice;
        Apply();
    }

    public override void OnFrame()
    {
        InputDevice device = Input.LastDevice;
        if (device != _lastDevice && device != InputDevice.Pointer) _shownInAuto = false;
        _lastDevice = device;
        bool playing = Time.TimeScale > 0f;
        if (playing && (Input.ControlEvents.Count > 0 || (Input.PointerPressed && device == InputDevice.Pointer))) _shownInAuto = true;
        Apply();
    }

    private void Apply()
    {
        if (touchControls == null) return;
        bool show = ModeOf(Runtime.Preferences) switch
        {
            OnScreenControlsMode.Always => true,
            OnScreenControlsMode.Never => false,
            _ => _shownInAuto,
        };
        if (touchControls.ActiveSelf != show) touchControls.SetActive(show);
    }
}
