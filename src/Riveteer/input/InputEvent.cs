using Riveteer.Engine;

namespace Riveteer.Input;

public enum InputEventKind
{
    /// <summary>A named axis held at a value until the next event for it.</summary>
    Axis,
    /// <summary>A named button going down or up.</summary>
    Button,
    /// <summary>An on-screen control object pressed, released or clicked.</summary>
    Control,
    /// <summary>The pointer (mouse or finger) at a point of the reference picture, pressed, released or only moved.</summary>
    Pointer,
    /// <summary>The kind of device the following input comes from.</summary>
    Device,
    /// <summary>The window gained (<see cref="InputEvent.Down"/>) or lost the focus.</summary>
    Focus,
    /// <summary>The next scene to load starts the random source again from <see cref="InputEvent.Seed"/>; it changes no input.</summary>
    Reseed,
}

/// <summary>One change of raw input, as input scripts, the recorder and the monkey speak it.</summary>
public readonly struct InputEvent : IEquatable<InputEvent>
{
    private InputEvent(InputEventKind kind, string name, float axisValue, bool down, ControlAction action, float y = 0f, ulong seed = 0)
    {
        Kind = kind;
        Name = name;
        AxisValue = axisValue;
        Down = down;
        Action = action;
        Y = y;
        Seed = seed;
    }

    public InputEventKind Kind { get; }
    /// <summary>The axis, the button or the control object's name.</summary>
    public string Name { get; }
    public float AxisValue { get; }
    public bool Down { get; }
    public ControlAction Action { get; }
    /// <summary>A pointer event's point in reference units (x is kept in <see cref="AxisValue"/>).</summary>
    public float X => AxisValue;
    public float Y { get; }
    /// <summary>A reseed's seed.</summary>
    public ulong Seed { get; }

    public static InputEvent Axis(string axis, float value) => new(InputEventKind.Axis, axis, value, false, default);
    public static InputEvent Button(string button, bool down) => new(InputEventKind.Button, button, 0f, down, default);
    public static InputEvent Control(string controlName, ControlAction action) => new(InputEventKind.Control, controlName, 0f, false, action);
    /// <summary>The pointer pressed (<paramref name="down"/>) or released at a point of the reference picture.</summary>
    public static InputEvent Pointer(float x, float y, bool down) => new(InputEventKind.Pointer, "pointer", x, down, down ? ControlAction.Press : ControlAction.Release, y);
    public static InputEvent Focus(bool hasFocus) => new(InputEventKind.Focus, "focus", 0f, hasFocus, default);

    /// <summary>The next scene to load starts the random source again from this seed, as a run of that scene alone with it does.</summary>
    public static InputEvent Reseed(ulong seed) => new(InputEventKind.Reseed, "seed", 0f, false, default, seed: seed);

    public static InputEvent Device(InputDevice device) => new(InputEventKind.Device, device.ToString().ToLowerInvariant(), 0f, false, default);

    /// <summary>The pointer moved to a point, its button as it was.</summary>
    public static InputEvent PointerMove(float x, float y) => new(InputEventKind.Pointer, "pointer", x, false, ControlAction.Click, y);

    /// <summary>Applies the event; pointer points are in reference units and reach the input in the window's pixels (the same without a window).</summary>
    public void ApplyTo(InputState input, ScreenInfo? screen = null)
    {
        switch (Kind)
        {
            case InputEventKind.Axis: input.SetAxisRaw(Name, AxisValue); break;
            case InputEventKind.Button: input.SetButtonRaw(Name, Down); break;
            case InputEventKind.Pointer:
                (float wx, float wy) = screen?.ReferenceToWindow(X, Y) ?? (X, Y);
                input.SetPointer(wx, wy, Action == ControlAction.Click ? input.PointerRawHeld : Down);
                break;
            case InputEventKind.Device: input.SetDevice(Enum.Parse<InputDevice>(Name, ignoreCase: true)); break;
            case InputEventKind.Focus: input.SetFocus(Down); break;
            // The random source is the run's, not the input's: the script's player restarts it.
            case InputEventKind.Reseed: throw new InvalidOperationException("A reseed is not input; it is played by the script's player, which holds the run.");
            default: input.QueueControl(Name, Action); break;
        }
    }

    public bool Equals(InputEvent other) =>
        Kind == other.Kind && string.Equals(Name, other.Name, StringComparison.Ordinal) && AxisValue.Equals(other.AxisValue) && Down == other.Down
        && Action == other.Action && Y.Equals(other.Y) && Seed == other.Seed;

    public override bool Equals(object? obj) => obj is InputEvent e && Equals(e);
    public override int GetHashCode() => HashCode.Combine(Kind, Name, AxisValue, Down, Action, Y, Seed);
}

/// <summary>An input event at a time in seconds of real time since the run began.</summary>
public readonly record struct TimedInputEvent(double Time, InputEvent Event)
{
    /// <summary>The frame (counted from 1) in which an event at this time applies, at 60 frames a second.</summary>
    public long Frame => FrameAt(Time);

    // Frame k spans [(k − 1)/60, k/60); the slack absorbs the rounding of written times.
    public static long FrameAt(double time) => (long)Math.Floor(time * RunOptions.HeadlessFramesPerSecond + 1e-3) + 1;

    public static double TimeOfFrame(long frame) => (frame - 1) / (double)RunOptions.HeadlessFramesPerSecond;
}
