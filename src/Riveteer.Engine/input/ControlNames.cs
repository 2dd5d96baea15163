/*
 * Turns the numeric codes held by InputBindings into short labels for prompts. Of picks the code
 * list for the device, takes its first entry and passes it to OfKey or OfPadButton. Those two are
 * plain lookups that keep no state, and a code without a label still gets a numbered text instead
 * of an error.
 */
namespace Riveteer.Engine;

/// <summary>What a player reads for a key or a gamepad button ("Space", "Esc", "A", "Start").</summary>
public static class ControlNames
{
    /// <summary>
    /// Letters and digits are their own ASCII codes, so 65 casts straight to "A". Ranges count from
    /// their base: 290 gives "F1", 301 "F12" and 320 "Num 0". Unlisted codes fall through to text
    /// such as "Key 400".
    /// </summary>
    public static string OfKey(int keyCode) => keyCode switch
    {
        KeyCodes.Space => "Space",
        >= 'A' and <= 'Z' or >= '0' and <= '9' => ((char)keyCode).ToString(),
        39 => "'", 44 => ",", 45 => "-", 46 => ".", 47 => "/", 59 => ";", 61 => "=", 91 => "[", 92 => "\\", 93 => "]", 96 => "`",
        KeyCodes.Escape => "Esc",
        KeyCodes.Enter => "Enter",
        KeyCodes.Tab => "Tab",
        KeyCodes.Backspace => "Backspace",
        260 => "Insert", 261 => "Delete",
        KeyCodes.Right => "Right", KeyCodes.Left => "Left", KeyCodes.Down => "Down", KeyCodes.Up => "Up",
        266 => "Page Up", 267 => "Page Down", 268 => "Home", 269 => "End",
        280 => "Caps Lock",
        >= 290 and <= 301 => "F" + (keyCode - 289),
        >= 320 and <= 329 => "Num " + (keyCode - 320),
        KeyCodes.KeypadEnter => "Num Enter",
        340 => "Left Shift", 341 => "Left Ctrl", 342 => "Left Alt",
        344 => "Right Shift", 345 => "Right Ctrl", 346 => "Right Alt",
        _ => $"Key {keyCode}",
    };

    public static string OfPadButton(int button) => button switch
    {
        PadButtons.DpadUp => "D-pad up",
        PadButtons.DpadRight => "D-pad right",
        PadButtons.DpadDown => "D-pad down",
        PadButtons.DpadLeft => "D-pad left",
        PadButtons.Y => "Y", PadButtons.B => "B", PadButtons.A => "A", PadButtons.X => "X",
        PadButtons.LeftBumper => "LB", PadButtons.LeftTrigger => "LT",
        PadButtons.RightBumper => "RB", PadButtons.RightTrigger => "RT",
        PadButtons.Back => "Back", PadButtons.Guide => "Guide", PadButtons.Start => "Start",
        PadButtons.LeftStick => "L3", PadButtons.RightStick => "R3",
        _ => $"Button {button}",
    };

    /// <summary>The name of the first key or button bound to an action for that device ("" when none is bound).</summary>
    public static string Of(InputBindings bindings, string action, InputDevice device)
    {
        // Only Gamepad reads the button list; Pointer shares the keyboard path and so shows key
        // names.
        if (device == InputDevice.Gamepad)
        {
            IReadOnlyList<int> buttons = bindings.PadButtonsOf(action);
            return buttons.Count > 0 ? OfPadButton(buttons[0]) : "";
        }
        // Entry 0 is the one Rebind replaces, so the label follows a remap: Throw, bound to K and
        // J by default, reads "K". An unknown action throws in KeysOf.
        IReadOnlyList<int> keys = bindings.KeysOf(action);
        return keys.Count > 0 ? OfKey(keys[0]) : "";
    }
}
