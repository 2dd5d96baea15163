using Raylib_cs;
using Riveteer.Engine;
using Riveteer.Input;

namespace Riveteer.Window;

/// <summary>
/// Keyboard, the first gamepad and the mouse (touch counts as the mouse) as raw input, through the
/// run's <see cref="InputBindings"/> (by default A/D and arrows or the left stick and d-pad for
/// "Horizontal", W/S and arrows for "Vertical", Space or A for "Jump", K/J or X for "Throw", Esc/P
/// or Start for "Pause", Enter or A for "Submit").
/// The window host samples it after every poll of the window's events, many times between two
/// frames, so a press and release shorter than a frame still reach the input queue as two edges;
/// keys pressed and let go within one poll are caught from the window's queue of pressed keys.
/// While the window is unfocused nothing reads as held. Every change it writes can be recorded.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    /// <summary>Stick travel ignored around the centre; the rest is rescaled to 0..1.</summary>
    public const float StickDeadZone = 0.2f;
    /// <summary>Stick travel that counts as the player picking up the gamepad.</summary>
    private const float StickUseThreshold = 0.5f;
    private const int Pad = 0;
    private const int MaxKeyCode = 400;

    private static readonly string[] ButtonActions = [InputState.Jump, InputState.Throw, InputState.Pause, InputState.Submit];

    private readonly Runtime _runtime;
    private readonly InputBindings _bindings;
    private readonly InputRecorder? _recorder;
    // Keys pressed and released within one poll, by key code, filled from the window's queue.
    private readonly bool[] _tapped = new bool[MaxKeyCode];
    private readonly List<int> _tappedList = new();
    private InputDevice _device = InputDevice.Keyboard;
    private float _lastPointerX = float.NaN, _lastPointerY = float.NaN;
    private bool _pointerHeld;
    private bool _recordedPointerMove;

    private readonly bool _feedsGame;

    /// <param name="feedsGame">false: only F11 and F12 are watched (a script or the monkey plays the game)</param>
    public RaylibInputSource(Runtime runtime, InputRecorder? recorder = null, bool feedsGame = true)
    {
        _runtime = runtime;
        _bindings = InputBindings.For(runtime);
        _recorder = recorder;
        _feedsGame = feedsGame;
    }

    // The left button press by press where the X server can tell it (see X11RawMouseButton), opened at the first sample.
    private X11RawMouseButton? _rawButton;
    private bool _rawButtonTried;
    private readonly List<bool> _rawEdges = new();

    public void Dispose() => _rawButton?.Dispose();

    /// <summary>F11 went down since the host last asked.</summary>
    public bool FullscreenKeyPressed { get; private set; }
    /// <summary>F12 went down since the host last asked.</summary>
    public bool ScreenshotKeyPressed { get; private set; }

    /// <summary>The window's close button was pressed since the host last asked (the window reports it for one poll only).</summary>
    public bool CloseRequested { get; private set; }

    public void TakeHotkeys(out bool fullscreen, out bool screenshot, out bool close)
    {
        fullscreen = FullscreenKeyPressed;
        screenshot = ScreenshotKeyPressed;
        close = CloseRequested || Raylib.WindowShouldClose();
        FullscreenKeyPressed = false;
        ScreenshotKeyPressed = false;
        CloseRequested = false;
    }

    /// <summary>The window's focus changed: the game hears of it with the input, and a recording keeps it.</summary>
    public void NoteFocus(InputState input, long frame, bool hasFocus)
    {
        if (_feedsGame) Write(input, frame, InputEvent.Focus(hasFocus));
    }

    /// <summary>The last sample before the frame reads the input.</summary>
    public void Poll(InputState input, long frame) => Sample(input, frame, atFrame: true);

    /// <summary>Reads the window's input state after a poll of its events and queues every change.</summary>
    /// <param name="frame">the frame the changes belong to (the next one to run)</param>
    public void Sample(InputState input, long frame, bool atFrame = false)
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        DrainPressedKeys();
        if (_feedsGame && !_rawButtonTried)
        {
            _rawButtonTried = true;
            _rawButton = X11RawMouseButton.TryOpen();
        }
        _rawEdges.Clear();
        _rawButton?.Drain(_rawEdges);
        if (!_feedsGame || !Raylib.IsWindowFocused())
        {
            ClearTapped();
            return;
        }

        bool pad = Raylib.IsGamepadAvailable(Pad);
        if (pad) NoticeGamepadUse(input, frame);
        if (_tappedList.Count > 0 || AnyBoundKeyDown()) SwitchDevice(input, frame, InputDevice.Keyboard);

        float stickX = 0f, stickY = 0f;
        if (pad)
        {
            stickX = DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
            stickY = -DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        }
        SampleAxis(input, frame, InputState.Horizontal, InputBindings.Left, InputBindings.Right, stickX, pad);
        SampleAxis(input, frame, InputState.Vertical, InputBindings.Down, InputBindings.Up, stickY, pad);
        for (int i = 0; i < ButtonActions.Length; i++) SampleButton(input, frame, ButtonActions[i], pad);
        SamplePointer(input, frame, atFrame);
        ClearTapped();
    }

    private void DrainPressedKeys()
    {
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == KeyCodes.F11) FullscreenKeyPressed = true;
            else if (key == KeyCodes.F12) ScreenshotKeyPressed = true;
            else if (_feedsGame) _runtime.Input.NoteKeyPressed(key);
            // The window's own keys are no use of the keyboard for the game.
            if (key > 0 && key < MaxKeyCode && key != KeyCodes.F11 && key != KeyCodes.F12 && !_tapped[key])
            {
                _tapped[key] = true;
                _tappedList.Add(key);
            }
        }
    }

    private void ClearTapped()
    {
        for (int i = 0; i < _tappedList.Count; i++) _tapped[_tappedList[i]] = false;
        _tappedList.Clear();
    }

    private void SampleAxis(InputState input, long frame, string axis, string negative, string positive, float stick, bool pad)
    {
        bool negativeDown = KeysDown(negative) || (pad && PadDown(negative));
        bool positiveDown = KeysDown(positive) || (pad && PadDown(positive));
        float keys = (positiveDown ? 1f : 0f) - (negativeDown ? 1f : 0f);
        float value = Strongest(keys, stick, 0f);
        // A key pressed and let go within one poll pushes the axis for a moment.
        if (value == 0f)
        {
            int tap = (KeysTapped(positive) ? 1 : 0) - (KeysTapped(negative) ? 1 : 0);
            if (tap != 0) Write(input, frame, InputEvent.Axis(axis, tap));
        }
        if (value != input.GetAxisRawTarget(axis)) Write(input, frame, InputEvent.Axis(axis, value));
    }

    private void SampleButton(InputState input, long frame, string action, bool pad)
    {
        bool down = KeysDown(action) || (pad && PadDown(action));
        if (!down && KeysTapped(action) && !input.GetButtonRawTarget(action))
        {
            Write(input, frame, InputEvent.Button(action, true));
        }
        if (down != input.GetButtonRawTarget(action)) Write(input, frame, InputEvent.Button(action, down));
    }

    private void SamplePointer(InputState input, long frame, bool atFrame)
    {
        float x, y;
        bool held;
        if (_rawButton != null)
        {
            SampleRawPointer(input, frame, atFrame);
            return;
        }
        if (Raylib.GetTouchPointCount() > 0)
        {
            var touch = Raylib.GetTouchPosition(0);
            (x, y, held) = (touch.X, touch.Y, true);
        }
        else
        {
            var mouse = Raylib.GetMousePosition();
            (x, y, held) = (mouse.X, mouse.Y, Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        (float rx, float ry) = _runtime.Screen.WindowToReference(x, y);
        bool moved = x != _lastPointerX || y != _lastPointerY;
        _lastPointerX = x;
        _lastPointerY = y;
        if (held != _pointerHeld)
        {
            _pointerHeld = held;
            if (held) SwitchDevice(input, frame, InputDevice.Pointer);
            Write(input, frame, InputEvent.Pointer(rx, ry, held));
            _recordedPointerMove = true;
            return;
        }
        if (moved) _recordedPointerMove = false;
        // Moves between frames matter only where the pointer ends up when the frame reads it.
        if (atFrame && !_recordedPointerMove)
        {
            Write(input, frame, InputEvent.PointerMove(rx, ry));
            _recordedPointerMove = true;
        }
    }

    /// <summary>The mouse with the X server's own presses and releases: each one an edge, however close together.</summary>
    private void SampleRawPointer(InputState input, long frame, bool atFrame)
    {
        var mouse = Raylib.GetMousePosition();
        (float rx, float ry) = _runtime.Screen.WindowToReference(mouse.X, mouse.Y);
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Raylib.GetScreenWidth() && mouse.Y < Raylib.GetScreenHeight();
        bool moved = mouse.X != _lastPointerX || mouse.Y != _lastPointerY;
        _lastPointerX = mouse.X;
        _lastPointerY = mouse.Y;
        if (moved) _recordedPointerMove = false;
        for (int i = 0; i < _rawEdges.Count; i++)
        {
            bool down = _rawEdges[i];
            // A press elsewhere on the screen is not ours; a release anywhere ends a press that was.
            if (down == _pointerHeld || (down && !inside)) continue;
            _pointerHeld = down;
            if (down) SwitchDevice(input, frame, InputDevice.Pointer);
            Write(input, frame, InputEvent.Pointer(rx, ry, down));
            _recordedPointerMove = true;
        }
        if (atFrame && !_recordedPointerMove)
        {
            Write(input, frame, InputEvent.PointerMove(rx, ry));
            _recordedPointerMove = true;
        }
    }

    private void NoticeGamepadUse(InputState input, long frame)
    {
        int pressed = Raylib.GetGamepadButtonPressed();
        if (pressed > 0 && Raylib.IsGamepadButtonDown(Pad, (GamepadButton)pressed)) input.NotePadButtonPressed(pressed);
        bool used = pressed != 0
            || MathF.Abs(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX)) > StickUseThreshold
            || MathF.Abs(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) > StickUseThreshold;
        if (used) SwitchDevice(input, frame, InputDevice.Gamepad);
    }

    private void SwitchDevice(InputState input, long frame, InputDevice device)
    {
        if (device == _device) return;
        _device = device;
        Write(input, frame, InputEvent.Device(device));
    }

    private void Write(InputState input, long frame, InputEvent e)
    {
        e.ApplyTo(input, _runtime.Screen);
        _recorder?.Record(frame, e);
    }

    private bool AnyBoundKeyDown()
    {
        for (int a = 0; a < InputBindings.Actions.Length; a++)
        {
            if (KeysDown(InputBindings.Actions[a])) return true;
        }
        return false;
    }

    private bool KeysDown(string action)
    {
        IReadOnlyList<int> keys = _bindings.KeysOf(action);
        for (int i = 0; i < keys.Count; i++)
        {
            if (Raylib.IsKeyDown((KeyboardKey)keys[i])) return true;
        }
        return false;
    }

    private bool KeysTapped(string action)
    {
        IReadOnlyList<int> keys = _bindings.KeysOf(action);
        for (int i = 0; i < keys.Count; i++)
        {
            int key = keys[i];
            if (key > 0 && key < MaxKeyCode && _tapped[key]) return true;
        }
        return false;
    }

    private bool PadDown(string action)
    {
        IReadOnlyList<int> buttons = _bindings.PadButtonsOf(action);
        for (int i = 0; i < buttons.Count; i++)
        {
            if (Raylib.IsGamepadButtonDown(Pad, (GamepadButton)buttons[i])) return true;
        }
        return false;
    }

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
