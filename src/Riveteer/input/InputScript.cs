using System.Globalization;
using System.Text;
using Riveteer.Engine;

namespace Riveteer.Input;

/// <summary>A script error; the message names the file and line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// A run's input as text, one event a line, '#' starting a comment:
/// <code>
/// seed 42                 (optional, first line)
/// 0.5 Horizontal 1        (axis held at -1..1 until the next event for it)
/// 1.0 Jump down           (Jump, Throw or Pause: down or up)
/// 2.0 click PauseButton   (press, release or click an on-screen control object by name)
/// 2.5 pointer 640 360 down  (the pointer at a point of the 1280×720 picture, pressed, released or only moved)
/// 3.0 device gamepad        (the device the following input comes from: keyboard, gamepad or pointer)
/// 4.0 focus off             (the window lost the focus; "on" when it comes back)
/// 9.0 seed 508              (the next scene to load starts the random source again from 508, as a run of
///                            that scene alone with seed 508 does: recordings of single scenes chain this way)
/// </code>
/// Times are seconds of real time since the run began and never go back; events of one frame apply in file order.
/// </summary>
public sealed class InputScript
{
    private static readonly string[] Buttons = { InputState.Jump, InputState.Throw, InputState.Pause, InputState.Submit };

    /// <summary>
    /// The latest time an event may have, in seconds (about 31 years of play). Past it a time no
    /// longer writes back to the microsecond as it was read, and far past it its frame number
    /// overflows.
    /// </summary>
    public const double LatestTimeSeconds = 1e9;

    public InputScript(ulong? seed, IReadOnlyList<TimedInputEvent> events)
    {
        Seed = seed;
        Events = events;
    }

    public ulong? Seed { get; }
    public IReadOnlyList<TimedInputEvent> Events { get; }

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot be read ({e.Message}).");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string fileName)
    {
        ulong? seed = null;
        var events = new List<TimedInputEvent>();
        bool sawContent = false;
        double lastTime = 0;
        string[] lines = text.Split('\n');
        for (int index = 0; index < lines.Length; index++)
        {
            string line = lines[index];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            string where = $"{fileName}:{index + 1}";
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "seed")
            {
                if (sawContent) throw new InputScriptException($"{where}: 'seed' must be the first line.");
                if (words.Length != 2 || !ulong.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out ulong s))
                {
                    throw new InputScriptException($"{where}: expected 'seed N' with N a whole number, got '{line}'.");
                }
                seed = s;
                sawContent = true;
                continue;
            }
            sawContent = true;
            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !(time >= 0 && time <= LatestTimeSeconds))
            {
                throw new InputScriptException(FormattableString.Invariant($"{where}: '{words[0]}' is not a time in seconds (a number from 0 to {LatestTimeSeconds:0})."));
            }
            if (time < lastTime) throw new InputScriptException($"{where}: time {words[0]} is earlier than the line before ({lastTime.ToString(CultureInfo.InvariantCulture)}).");
            lastTime = time;
            if (words.Length < 3) throw new InputScriptException($"{where}: expected '<time> <control> <value>', got '{line}'.");
            if (words[1] == "seed")
            {
                if (words.Length != 3 || !ulong.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out ulong next))
                {
                    throw new InputScriptException($"{where}: expected '<time> seed N' with N a whole number, got '{line}'.");
                }
                events.Add(new TimedInputEvent(time, InputEvent.Reseed(next)));
                continue;
            }
            events.Add(new TimedInputEvent(time, ParseEvent(words, line, where)));
        }
        return new InputScript(seed, events);
    }

    private static InputEvent ParseEvent(string[] words, string line, string where)
    {
        string control = words[1];
        switch (control)
        {
            case InputState.Horizontal or InputState.Vertical:
                if (words.Length != 3 || !float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
                    || !float.IsFinite(value) || value < -1f || value > 1f)
                {
                    throw new InputScriptException($"{where}: {control} takes one value from -1 to 1, got '{string.Join(' ', words.Skip(2))}'.");
                }
                return InputEvent.Axis(control, value);
            case InputState.Jump or InputState.Throw or InputState.Pause or InputState.Submit:
                if (words.Length != 3 || (words[2] != "down" && words[2] != "up"))
                {
                    throw new InputScriptException($"{where}: {control} takes 'down' or 'up', got '{string.Join(' ', words.Skip(2))}'.");
                }
                return InputEvent.Button(control, words[2] == "down");
            case "pointer":
                // pointer X Y [down|up]: the mouse or a finger at a point of the 1280×720 picture.
                if (words.Length is < 4 or > 5
                    || !float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float px) || !float.IsFinite(px)
                    || !float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float py) || !float.IsFinite(py)
                    || (words.Length == 5 && words[4] != "down" && words[4] != "up"))
                {
                    throw new InputScriptException($"{where}: pointer takes 'X Y' in picture units and optionally 'down' or 'up', got '{string.Join(' ', words.Skip(2))}'.");
                }
                return words.Length == 4 ? InputEvent.PointerMove(px, py) : InputEvent.Pointer(px, py, words[4] == "down");
            case "focus":
                if (words.Length != 3 || (words[2] != "on" && words[2] != "off"))
                {
                    throw new InputScriptException($"{where}: focus takes 'on' or 'off', got '{string.Join(' ', words.Skip(2))}'.");
                }
                return InputEvent.Focus(words[2] == "on");
            case "device":
                if (words.Length != 3 || !Enum.TryParse(words[2], ignoreCase: true, out InputDevice device) || !Enum.IsDefined(device) || char.IsDigit(words[2][0]))
                {
                    throw new InputScriptException($"{where}: device takes keyboard, gamepad or pointer, got '{string.Join(' ', words.Skip(2))}'.");
                }
                return InputEvent.Device(device);
            case "press" or "release" or "click":
                // The rest of the line is the control object's name, which may hold spaces.
                string name = line[(line.IndexOf(control, words[0].Length, StringComparison.Ordinal) + control.Length)..].Trim();
                ControlAction action = control == "press" ? ControlAction.Press : control == "release" ? ControlAction.Release : ControlAction.Click;
                return InputEvent.Control(name, action);
            default:
                throw new InputScriptException(
                    $"{where}: unknown control '{control}'; expected Horizontal, Vertical, {string.Join(", ", Buttons)}, pointer, device, focus, seed, press, release or click.");
        }
    }

    /// <summary>Writes the script in the format <see cref="Parse"/> reads, times to the microsecond.</summary>
    public void Write(TextWriter writer)
    {
        if (Seed is { } seed) writer.WriteLine(FormattableString.Invariant($"seed {seed}"));
        foreach (TimedInputEvent timed in Events)
        {
            string time = timed.Time.ToString("0.######", CultureInfo.InvariantCulture);
            InputEvent e = timed.Event;
            string text = e.Kind switch
            {
                InputEventKind.Axis => $"{e.Name} {e.AxisValue.ToString("R", CultureInfo.InvariantCulture)}",
                InputEventKind.Button => $"{e.Name} {(e.Down ? "down" : "up")}",
                InputEventKind.Pointer => $"pointer {e.X.ToString("R", CultureInfo.InvariantCulture)} {e.Y.ToString("R", CultureInfo.InvariantCulture)}"
                    + (e.Action == ControlAction.Click ? "" : e.Down ? " down" : " up"),
                InputEventKind.Device => $"device {e.Name}",
                InputEventKind.Focus => $"focus {(e.Down ? "on" : "off")}",
                InputEventKind.Reseed => FormattableString.Invariant($"seed {e.Seed}"),
                _ => $"{e.Action.ToString().ToLowerInvariant()} {e.Name}",
            };
            writer.WriteLine($"{time} {text}");
        }
    }

    public override string ToString()
    {
        var builder = new StringBuilder();
        using (var writer = new StringWriter(builder, CultureInfo.InvariantCulture)) Write(writer);
        return builder.ToString();
    }
}
