using Raylib_cs;
using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>
/// Keyboard, the first gamepad and the mouse (touch counts as the mouse) as raw input: A/D and
/// arrows or the left stick and d-pad for "Horizontal", W/S and arrows for "Vertical", Space or A for
/// "Jump", K/J or X for "Throw", Esc/P or Start for "Pause", Enter or A for "Submit". It tells the run
/// when the window gains or loses focus; while unfocused nothing reads as held.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>Stick travel ignored around the centre; the rest is rescaled to 0..1.</summary>
    public const float StickDeadZone = 0.2f;
    private const int Pad = 0;

    private static readonly KeyboardKey[] LeftKeys = [KeyboardKey.A, KeyboardKey.Left];
    private static readonly KeyboardKey[] RightKeys = [KeyboardKey.D, KeyboardKey.Right];
    private static readonly KeyboardKey[] UpKeys = [KeyboardKey.W, KeyboardKey.Up];
    private static readonly KeyboardKey[] DownKeys = [KeyboardKey.S, KeyboardKey.Down];
    private static readonly KeyboardKey[] JumpKeys = [KeyboardKey.Space];
    private static readonly KeyboardKey[] ThrowKeys = [KeyboardKey.K, KeyboardKey.J];
    private static readonly KeyboardKey[] PauseKeys = [KeyboardKey.Escape, KeyboardKey.P];
    private static readonly KeyboardKey[] SubmitKeys = [KeyboardKey.Enter, KeyboardKey.KpEnter];

    private readonly Runtime _runtime;
    private bool _hasFocus = true;

    public RaylibInputSource(Runtime runtime) => _runtime = runtime;

    public void Poll(InputState input, long frame)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _hasFocus)
        {
            _hasFocus = focused;
            _runtime.NotifyFocus(focused);
        }
        if (!focused) return;

        bool pad = Raylib.IsGamepadAvailable(Pad);
        float keysX = (AnyDown(RightKeys) ? 1f : 0f) - (AnyDown(LeftKeys) ? 1f : 0f);
        float keysY = (AnyDown(UpKeys) ? 1f : 0f) - (AnyDown(DownKeys) ? 1f : 0f);
        float stickX = 0f, stickY = 0f, dpadX = 0f, dpadY = 0f;
        if (pad)
        {
            stickX = DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
            stickY = -DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            dpadX = (PadDown(GamepadButton.LeftFaceRight) ? 1f : 0f) - (PadDown(GamepadButton.LeftFaceLeft) ? 1f : 0f);
            dpadY = (PadDown(GamepadButton.LeftFaceUp) ? 1f : 0f) - (PadDown(GamepadButton.LeftFaceDown) ? 1f : 0f);
        }
        input.SetAxisRaw(InputState.Horizontal, Strongest(keysX, stickX, dpadX));
        input.SetAxisRaw(InputState.Vertical, Strongest(keysY, stickY, dpadY));

        SetButton(input, InputState.Jump, JumpKeys, pad, GamepadButton.RightFaceDown);
        SetButton(input, InputState.Throw, ThrowKeys, pad, GamepadButton.RightFaceLeft);
        SetButton(input, InputState.Pause, PauseKeys, pad, GamepadButton.MiddleRight);
        SetButton(input, InputState.Submit, SubmitKeys, pad, GamepadButton.RightFaceDown);

        if (Raylib.GetTouchPointCount() > 0)
        {
            var touch = Raylib.GetTouchPosition(0);
            input.SetPointer(touch.X, touch.Y, held: true);
        }
        else
        {
            var mouse = Raylib.GetMousePosition();
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !down)
            {
                // Pressed and let go between two frames: both edges still reach the UI.
                input.SetPointer(mouse.X, mouse.Y, held: true);
            }
            input.SetPointer(mouse.X, mouse.Y, down);
        }
    }

    private static void SetButton(InputState input, string name, KeyboardKey[] keys, bool pad, GamepadButton padButton)
    {
        bool down = AnyDown(keys) || (pad && PadDown(padButton));
        bool pressed = AnyPressed(keys) || (pad && Raylib.IsGamepadButtonPressed(Pad, padButton));
        // A tap shorter than a frame gives a press and a release in the same frame.
        if (pressed && !down) input.SetButtonRaw(name, true);
        input.SetButtonRaw(name, down);
    }

    private static bool AnyDown(KeyboardKey[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (Raylib.IsKeyDown(keys[i])) return true;
        }
        return false;
    }

    private static bool AnyPressed(KeyboardKey[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (Raylib.IsKeyPressed(keys[i])) return true;
        }
        return false;
    }

    private static bool PadDown(GamepadButton button) => Raylib.IsGamepadButtonDown(Pad, button);

    /// <summary>Zero inside the dead zone, then rescaled so the edge of the zone is 0 and full travel is 1.</summary>
    internal static float DeadZone(float value)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude <= StickDeadZone) return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    internal static float Strongest(float a, float b, float c)
    {
        float best = a;
        if (MathF.Abs(b) > MathF.Abs(best)) best = b;
        if (MathF.Abs(c) > MathF.Abs(best)) best = c;
        return best;
    }
}
