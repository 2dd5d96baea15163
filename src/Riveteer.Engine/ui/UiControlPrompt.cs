using System.Text;

namespace Riveteer.Engine;

/// <summary>
/// A label that names the player's own controls: its <see cref="text"/> holds actions in braces
/// ("Tap {Jump} for a small hop") that become the key or gamepad button bound to them for the device
/// used last ("Space", "A"), following any remapping. With the mouse or a finger the label shows
/// <see cref="pointerText"/> instead, and <see cref="pointerIcon"/> (the on-screen button's icon).
/// </summary>
public sealed class UiControlPrompt : Component
{
    public string text = "";
    /// <summary>The words for the mouse or touch; empty uses <see cref="text"/> with the keyboard's names.</summary>
    public string pointerText = "";
    /// <summary>Shown only while the mouse or touch is the device in use.</summary>
    public SceneObject? pointerIcon;

    private UiLabel _label = null!;
    private InputBindings _bindings = null!;
    private InputDevice _shownDevice;
    private int _shownVersion = -1;
    private readonly StringBuilder _builder = new();

    public override void OnFirstFrame()
    {
        _label = GetComponent<UiLabel>() ?? throw new InvalidOperationException($"UiControlPrompt on '{Object.Path}' needs a UiLabel on the same object.");
        _bindings = InputBindings.For(Runtime);
        Refresh();
    }

    public override void OnActivated()
    {
        if (_bindings != null) Refresh();
    }

    public override void OnFrame()
    {
        if (Input.LastDevice != _shownDevice || _bindings.Version != _shownVersion) Refresh();
    }

    private void Refresh()
    {
        _shownDevice = Input.LastDevice;
        _shownVersion = _bindings.Version;
        bool pointer = _shownDevice == InputDevice.Pointer;
        pointerIcon?.SetActive(pointer);
        _label.SetText(Format(pointer && pointerText.Length > 0 ? pointerText : text, _bindings, pointer ? InputDevice.Keyboard : _shownDevice, _builder));
    }

    /// <summary>The text with every "{Action}" replaced by its control's name for the device; unknown names stay as written.</summary>
    public static string Format(string template, InputBindings bindings, InputDevice device, StringBuilder? builder = null)
    {
        builder ??= new StringBuilder();
        builder.Clear();
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                builder.Append(template, i, template.Length - i);
                break;
            }
            builder.Append(template, i, open - i);
            string action = template.Substring(open + 1, close - open - 1);
            if (Array.IndexOf(InputBindings.Actions, action) >= 0) builder.Append(ControlNames.Of(bindings, action, device));
            else builder.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return builder.ToString();
    }
}
