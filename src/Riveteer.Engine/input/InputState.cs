namespace Riveteer.Engine;

/// <summary>
/// The game's view of input for the current frame: named axes smoothed towards their raw target
/// (like a usual game input layer), and named buttons whose down and up last exactly one frame.
/// Backends and input scripts write raw values; the game reads.
/// Raw changes are queued in the order they happened, so none is lost however short: each frame
/// takes at most one edge per button and per pointer (a press and release between two frames reads
/// as down in one frame and up in the next, so a reader that tests "held" before "up" still sees
/// the tap), and an axis pushed from rest and let go between frames keeps its push for one frame.
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Throw = "Throw";
    public const string Pause = "Pause";
    /// <summary>Uses the focused menu control (Enter, gamepad A).</summary>
    public const string Submit = "Submit";

    /// <summary>Units per second an axis moves towards a held direction.</summary>
    public float sensitivity = 3f;
    /// <summary>Units per second an axis falls back to zero when released.</summary>
    public float gravity = 3f;

    private sealed class Axis
    {
        public float Raw;
        public float Value;
        /// <summary>The raw value after every queued write; new writes that repeat it are dropped.</summary>
        public float LastQueued;
        public readonly Queue<float> Pending = new();
    }

    private sealed class Button
    {
        /// <summary>The state after every queued edge.</summary>
        public bool LastQueued;
        public readonly Queue<bool> Pending = new();
        public bool Held;
        public long DownFrame = -1;
        public long UpFrame = -1;
    }

    private readonly record struct PointerEdge(float X, float Y, bool Held);

    private readonly Dictionary<string, Axis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Button> _buttons = new(StringComparer.Ordinal);
    // The standard slots, found without hashing when the caller passes the name constants above
    // (walkers read the horizontal axis every physics step).
    private readonly Axis _horizontal = new();
    private readonly Axis _vertical = new();
    private readonly Button _jump = new();
    private readonly Button _throw = new();
    private long _frame;

    public InputState()
    {
        _axes[Horizontal] = _horizontal;
        _axes[Vertical] = _vertical;
        _buttons[Jump] = _jump;
        _buttons[Throw] = _throw;
        _buttons[Pause] = new Button();
        _buttons[Submit] = new Button();
    }

    /// <summary>Pointer (mouse or touch) in window pixels, and whether its primary button is held.</summary>
    public float PointerX { get; private set; }
    public float PointerY { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>The kind of device the player used last, as of this frame (prompts name its controls).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;
    private InputDevice _rawDevice = InputDevice.Keyboard;

    /// <summary>Tells which kind of device the writes that follow come from; applies at the next frame.</summary>
    public void SetDevice(InputDevice device) => _rawDevice = device;

    private bool? _pendingFocus;

    /// <summary>The window gained or lost the focus; the run tells the scene at the next frame (so recordings can carry it).</summary>
    public void SetFocus(bool hasFocus) => _pendingFocus = hasFocus;

    /// <summary>Takes a focus change written since the last frame, if any.</summary>
    public bool TakeFocusChange(out bool hasFocus)
    {
        hasFocus = _pendingFocus ?? true;
        bool changed = _pendingFocus.HasValue;
        _pendingFocus = null;
        return changed;
    }

    /// <summary>The device as last set, before the next frame applies it.</summary>
    public InputDevice RawDevice => _rawDevice;

    /// <summary>
    /// While set (a controls menu waits for the key to bind), presses of keys and buttons reach no
    /// action: they come only as <see cref="KeyPressed"/> and <see cref="PadButtonPressed"/>, so the
    /// key being bound does not also pause the game or move the menu.
    /// </summary>
    public bool ListeningForBinding { get; set; }

    /// <summary>A key code pressed in this frame (the first of them), 0 for none; for binding controls.</summary>
    public int KeyPressed { get; private set; }
    /// <summary>A gamepad button pressed in this frame, 0 for none.</summary>
    public int PadButtonPressed { get; private set; }
    private int _rawKeyPressed;
    private int _rawPadButtonPressed;

    /// <summary>The backend tells which key (or gamepad button) went down; the first one of a frame is kept.</summary>
    public void NoteKeyPressed(int keyCode)
    {
        if (_rawKeyPressed == 0) _rawKeyPressed = keyCode;
    }

    public void NotePadButtonPressed(int button)
    {
        if (_rawPadButtonPressed == 0) _rawPadButtonPressed = button;
    }

    /// <summary>The pointer moved or changed since the last frame (a mouse user is at work).</summary>
    public bool PointerMoved { get; private set; }
    private float _rawPointerX;
    private float _rawPointerY;
    private bool _pointerLastQueued;
    private bool _rawPointerMoved;
    private readonly Queue<PointerEdge> _pointerEdges = new();

    // Raw writes from a backend or a script, before EndPoll.
    public void SetAxisRaw(string axis, float value)
    {
        Axis a = GetAxisSlot(axis);
        value = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
        if (value == a.LastQueued) return;
        a.LastQueued = value;
        a.Pending.Enqueue(value);
    }

    public void SetButtonRaw(string button, bool held)
    {
        Button b = GetButtonSlot(button);
        if (held == b.LastQueued) return;
        b.LastQueued = held;
        b.Pending.Enqueue(held);
    }

    public void SetPointer(float x, float y, bool held)
    {
        if (x != _rawPointerX || y != _rawPointerY) _rawPointerMoved = true;
        _rawPointerX = x;
        _rawPointerY = y;
        if (held == _pointerLastQueued) return;
        _pointerLastQueued = held;
        _pointerEdges.Enqueue(new PointerEdge(x, y, held));
        _rawPointerMoved = true;
    }

    /// <summary>The value the axis reaches once every queued write has applied.</summary>
    public float GetAxisRawTarget(string axis) => GetAxisSlot(axis).LastQueued;

    /// <summary>Whether the pointer's button is down once every queued edge has applied.</summary>
    public bool PointerRawHeld => _pointerLastQueued;

    /// <summary>Whether the button is down once every queued edge has applied.</summary>
    public bool GetButtonRawTarget(string button) => GetButtonSlot(button).LastQueued;

    // Presses of on-screen controls by object name (input scripts, the monkey); the UI consumes them each frame.
    private readonly List<(string Control, ControlAction Action)> _controlEvents = new();
    private readonly List<(string Control, ControlAction Action)> _controlEventsThisFrame = new();

    public void QueueControl(string controlName, ControlAction action) => _controlEvents.Add((controlName, action));

    /// <summary>The control events of this frame, in the order they were queued.</summary>
    public IReadOnlyList<(string Control, ControlAction Action)> ControlEvents => _controlEventsThisFrame;

    /// <summary>Applies this frame's share of the queued raw input: smoothing, and one-frame down/up edges.</summary>
    public void EndPoll(long frame, float unscaledDelta)
    {
        _frame = frame;
        LastDevice = _rawDevice;
        foreach (Axis a in _axes.Values)
        {
            TakeAxisWrites(a);
            if (a.Raw != 0f)
            {
                if (a.Value != 0f && MathF.Sign(a.Value) != MathF.Sign(a.Raw)) a.Value = 0f; // snap on reversing
                a.Value = MoveTowards(a.Value, a.Raw, sensitivity * unscaledDelta);
            }
            else
            {
                a.Value = MoveTowards(a.Value, 0f, gravity * unscaledDelta);
            }
        }
        KeyPressed = _rawKeyPressed;
        PadButtonPressed = _rawPadButtonPressed;
        _rawKeyPressed = 0;
        _rawPadButtonPressed = 0;
        foreach (Button b in _buttons.Values)
        {
            if (!b.Pending.TryDequeue(out bool down)) continue;
            b.Held = down;
            if (down && !ListeningForBinding) b.DownFrame = frame;
            else if (!down) b.UpFrame = frame;
        }
        _controlEventsThisFrame.Clear();
        _controlEventsThisFrame.AddRange(_controlEvents);
        _controlEvents.Clear();
        TakePointerEdge();
    }

    /// <summary>Writes apply in order, but one that lets go of a push begun this frame from rest waits for the next frame.</summary>
    private static void TakeAxisWrites(Axis a)
    {
        bool fromRest = a.Raw == 0f;
        bool pushed = false;
        while (a.Pending.TryPeek(out float value))
        {
            if (pushed && value == 0f) break;
            a.Pending.Dequeue();
            a.Raw = value;
            if (fromRest && value != 0f) pushed = true;
        }
    }

    private void TakePointerEdge()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerMoved = _rawPointerMoved;
        _rawPointerMoved = false;
        if (_pointerEdges.TryDequeue(out PointerEdge edge))
        {
            PointerHeld = edge.Held;
            PointerPressed = edge.Held;
            PointerReleased = !edge.Held;
            if (_pointerEdges.Count > 0)
            {
                // While further edges wait, the pointer stays where this one happened.
                PointerX = edge.X;
                PointerY = edge.Y;
                _rawPointerMoved = true;
                return;
            }
        }
        PointerX = _rawPointerX;
        PointerY = _rawPointerY;
    }

    /// <summary>The smoothed value in −1..1.</summary>
    public float GetAxis(string axis) => GetAxisSlot(axis).Value;

    /// <summary>The unsmoothed value of this frame: −1, 0 or 1 for keys, the stick's value for a gamepad.</summary>
    public float GetAxisRaw(string axis) => GetAxisSlot(axis).Raw;

    public bool GetButton(string button) => GetButtonSlot(button).Held;
    public bool GetButtonDown(string button) => GetButtonSlot(button).DownFrame == _frame;
    public bool GetButtonUp(string button) => GetButtonSlot(button).UpFrame == _frame;

    /// <summary>Forgets held state, as when focus is lost: every held axis and button is let go at the next frame.</summary>
    public void ReleaseAll()
    {
        foreach (Axis a in _axes.Values)
        {
            a.Pending.Clear();
            a.LastQueued = 0f;
            a.Raw = 0f;
            a.Value = 0f;
        }
        foreach (Button b in _buttons.Values) SetButtonRaw(b, false);
        SetPointer(_rawPointerX, _rawPointerY, held: false);
    }

    private static void SetButtonRaw(Button b, bool held)
    {
        if (held == b.LastQueued) return;
        b.LastQueued = held;
        b.Pending.Enqueue(held);
    }

    private Axis GetAxisSlot(string name)
    {
        if (ReferenceEquals(name, Horizontal)) return _horizontal;
        if (ReferenceEquals(name, Vertical)) return _vertical;
        if (!_axes.TryGetValue(name, out Axis? a)) throw new ArgumentException($"There is no input axis named '{name}'.", nameof(name));
        return a;
    }

    private Button GetButtonSlot(string name)
    {
        if (ReferenceEquals(name, Jump)) return _jump;
        if (ReferenceEquals(name, Throw)) return _throw;
        if (!_buttons.TryGetValue(name, out Button? b)) throw new ArgumentException($"There is no input button named '{name}'.", nameof(name));
        return b;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }
}

/// <summary>The kinds of input device, for prompts and for showing the on-screen controls.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
    /// <summary>The mouse or a touch screen.</summary>
    Pointer,
}

/// <summary>What happens to a named on-screen control: held down, let go, or both in one frame.</summary>
public enum ControlAction
{
    Press,
    Release,
    Click,
}

/// <summary>A source of raw input polled once at the start of each frame (keyboard and gamepad, a script, a monkey).</summary>
public interface IInputSource
{
    void Poll(InputState input, long frame);
}
