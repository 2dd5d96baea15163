namespace Riveteer.Engine;

/// <summary>
/// The game's view of input for the current frame: named axes smoothed towards their raw target
/// (like a usual game input layer), and named buttons whose down and up last exactly one frame.
/// Backends and input scripts write raw values; the game reads.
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
    }

    private sealed class Button
    {
        public bool RawHeld;
        public bool RawPressedThisFrame;
        public bool RawReleasedThisFrame;
        public bool Held;
        public long DownFrame = -1;
        public long UpFrame = -1;
    }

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
    private bool _rawPointerHeld;
    private bool _rawPointerPressed;
    private bool _rawPointerReleased;

    // Raw writes from a backend or a script, before EndPoll.
    public void SetAxisRaw(string axis, float value) => GetAxisSlot(axis).Raw = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);

    public void SetButtonRaw(string button, bool held)
    {
        Button b = GetButtonSlot(button);
        if (held && !b.RawHeld) b.RawPressedThisFrame = true;
        if (!held && b.RawHeld) b.RawReleasedThisFrame = true;
        b.RawHeld = held;
    }

    public void SetPointer(float x, float y, bool held)
    {
        PointerX = x;
        PointerY = y;
        if (held && !_rawPointerHeld) _rawPointerPressed = true;
        if (!held && _rawPointerHeld) _rawPointerReleased = true;
        _rawPointerHeld = held;
    }

    public float GetAxisRawTarget(string axis) => GetAxisSlot(axis).Raw;

    // Presses of on-screen controls by object name (input scripts, the monkey); the UI consumes them each frame.
    private readonly List<(string Control, ControlAction Action)> _controlEvents = new();
    private readonly List<(string Control, ControlAction Action)> _controlEventsThisFrame = new();

    public void QueueControl(string controlName, ControlAction action) => _controlEvents.Add((controlName, action));

    /// <summary>The control events of this frame, in the order they were queued.</summary>
    public IReadOnlyList<(string Control, ControlAction Action)> ControlEvents => _controlEventsThisFrame;

    /// <summary>Applies this frame's raw input: smoothing, and one-frame down/up edges (a press and release in one frame gives both).</summary>
    public void EndPoll(long frame, float unscaledDelta)
    {
        _frame = frame;
        foreach (Axis a in _axes.Values)
        {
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
        foreach (Button b in _buttons.Values)
        {
            if (b.RawPressedThisFrame) b.DownFrame = frame;
            if (b.RawReleasedThisFrame) b.UpFrame = frame;
            b.Held = b.RawHeld || b.RawPressedThisFrame;
            b.RawPressedThisFrame = false;
            b.RawReleasedThisFrame = false;
        }
        _controlEventsThisFrame.Clear();
        _controlEventsThisFrame.AddRange(_controlEvents);
        _controlEvents.Clear();
        PointerPressed = _rawPointerPressed;
        PointerReleased = _rawPointerReleased;
        PointerHeld = _rawPointerHeld || _rawPointerPressed;
        _rawPointerPressed = false;
        _rawPointerReleased = false;
    }

    /// <summary>The smoothed value in −1..1.</summary>
    public float GetAxis(string axis) => GetAxisSlot(axis).Value;

    /// <summary>The unsmoothed value: −1, 0 or 1 for keys, the stick's value for a gamepad.</summary>
    public float GetAxisRaw(string axis) => GetAxisSlot(axis).Raw;

    public bool GetButton(string button) => GetButtonSlot(button).Held;
    public bool GetButtonDown(string button) => GetButtonSlot(button).DownFrame == _frame;
    public bool GetButtonUp(string button) => GetButtonSlot(button).UpFrame == _frame;

    /// <summary>Forgets held state, as when focus is lost.</summary>
    public void ReleaseAll()
    {
        foreach (Axis a in _axes.Values) { a.Raw = 0f; a.Value = 0f; }
        foreach (Button b in _buttons.Values)
        {
            if (b.RawHeld) b.RawReleasedThisFrame = true;
            b.RawHeld = false;
        }
        if (_rawPointerHeld) _rawPointerReleased = true;
        _rawPointerHeld = false;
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
