using Raylib_cs;
using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>
/// Hides the mouse cursor in play and shows it in menus: hidden while the game runs, the player is
/// on the keys or a gamepad and the mouse has rested a moment; shown while the game is paused (the
/// pause and option panels stop time) and at once when the mouse moves or clicks.
/// </summary>
public sealed class CursorAutoHide
{
    public const double RestSeconds = 1.5;

    private float _lastX = float.NaN;
    private float _lastY = float.NaN;
    private double _lastMoveAt;
    private bool _hidden;

    /// <summary>Whether the cursor should be hidden, from the game's time scale, the mouse's rest and the device in use.</summary>
    public static bool ShouldHide(float timeScale, double secondsSinceMouseMoved, InputDevice lastDevice) =>
        timeScale > 0f && secondsSinceMouseMoved >= RestSeconds && lastDevice != InputDevice.Pointer;

    public void Update(Runtime runtime, double now)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse.X != _lastX || mouse.Y != _lastY || Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _lastX = mouse.X;
            _lastY = mouse.Y;
            _lastMoveAt = now;
        }
        bool hide = ShouldHide(runtime.Clock.TimeScale, now - _lastMoveAt, runtime.Input.LastDevice);
        if (hide == _hidden) return;
        _hidden = hide;
        if (hide) Raylib.HideCursor();
        else Raylib.ShowCursor();
    }
}
