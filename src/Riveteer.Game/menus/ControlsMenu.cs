using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The controls card: one row per action with its key and its gamepad button. Choosing a binding
/// waits for the next key (or gamepad button) and binds it; Esc (the gamepad's Back) or a click
/// elsewhere cancels. A key that another action also uses is shown in red with a line naming both.
/// Remappings are saved at once and apply everywhere, prompts included; a reset brings back the
/// defaults.
/// </summary>
public sealed class ControlsMenu : Component
{
    public const string ListeningForKey = "Press a key…";
    public const string ListeningForButton = "Press a button…";

    /// <summary>A row: a UI element with the children "Name", "KeyButton" and "PadButton" (buttons with a "Text" label).</summary>
    public SceneObject? rowTemplate;
    /// <summary>Where the rows go, one under the other from the top.</summary>
    public SceneObject? rows;
    /// <summary>Names a conflict, or stays empty.</summary>
    public UiLabel? conflictText;
    public float rowSpacing = 52f;
    public Rgba conflictColor = new(0.85f, 0.16f, 0.12f, 1f);

    private static readonly string[] DisplayNames = ["Walk left", "Walk right", "Up (menus)", "Down, squat", "Jump", "Throw", "Pause, back", "Choose (menus)"];

    private sealed class Row
    {
        public required string Action;
        public required UiButton Key;
        public required UiButton Pad;
        public required UiLabel KeyText;
        public required UiLabel PadText;
        public required Rgba NormalColor;
    }

    private readonly List<Row> _rows = new();
    private readonly List<string> _conflicts = new();
    private InputBindings _bindings = null!;
    private int _shownVersion = -1;
    private Row? _listeningRow;
    private bool _listeningForPad;

    [NotSceneData]
    public bool IsListening => _listeningRow != null;

    public override void OnFirstFrame()
    {
        _bindings = InputBindings.For(Runtime);
        if (rowTemplate == null || rows == null) throw new InvalidOperationException($"ControlsMenu on '{Object.Path}': 'rowTemplate' and 'rows' must be set.");
        for (int i = 0; i < InputBindings.Actions.Length; i++)
        {
            SceneObject row = Instantiate(rowTemplate, Vec3.Zero, Quat.Identity, rows.Transform);
            row.Name = InputBindings.Actions[i] + "Row";
            row.Transform.LocalPosition = new Vec3(0f, -i * rowSpacing, 0f);
            Child(row, "Name").GetComponent<UiLabel>()!.SetText(DisplayNames[i]);
            var entry = new Row
            {
                Action = InputBindings.Actions[i],
                Key = Child(row, "KeyButton").GetComponent<UiButton>()!,
                Pad = Child(row, "PadButton").GetComponent<UiButton>()!,
                KeyText = Child(row, "KeyButton").GetComponentInChildren<UiLabel>(includeInactive: true)!,
                PadText = Child(row, "PadButton").GetComponentInChildren<UiLabel>(includeInactive: true)!,
                NormalColor = Child(row, "KeyButton").GetComponentInChildren<UiLabel>(includeInactive: true)!.color,
            };
            entry.Key.Clicked += _ => Listen(entry, pad: false);
            entry.Pad.Clicked += _ => Listen(entry, pad: true);
            _rows.Add(entry);
        }
        Refresh();
    }

    private static SceneObject Child(SceneObject row, string name) =>
        row.Transform.Find(name)?.Object ?? throw new InvalidOperationException($"The controls row '{row.Path}' has no child '{name}'.");

    public override void OnFrame()
    {
        if (_listeningRow != null) TakeBinding(_listeningRow);
        if (_bindings.Version != _shownVersion) Refresh();
    }

    public override void OnDeactivated() => StopListening();

    public void ResetToDefaults()
    {
        StopListening();
        _bindings.ResetToDefaults(Runtime.Preferences);
        Refresh();
    }

    private void Listen(Row row, bool pad)
    {
        _listeningRow = row;
        _listeningForPad = pad;
        Input.ListeningForBinding = true;
        Refresh();
    }

    private void TakeBinding(Row row)
    {
        if (Input.PointerPressed)
        {
            StopListening();
            return;
        }
        if (!_listeningForPad && Input.KeyPressed != 0)
        {
            if (Input.KeyPressed != KeyCodes.Escape) _bindings.Rebind(row.Action, Input.KeyPressed, Runtime.Preferences);
            StopListening();
        }
        else if (_listeningForPad && Input.PadButtonPressed != 0)
        {
            if (Input.PadButtonPressed != PadButtons.Back) _bindings.RebindPad(row.Action, Input.PadButtonPressed, Runtime.Preferences);
            StopListening();
        }
    }

    private void StopListening()
    {
        if (_listeningRow == null) return;
        _listeningRow = null;
        Input.ListeningForBinding = false;
        _shownVersion = -1;
    }

    private void Refresh()
    {
        _shownVersion = _bindings.Version;
        string conflict = "";
        foreach (Row row in _rows)
        {
            bool listening = row == _listeningRow;
            row.KeyText.SetText(listening && !_listeningForPad ? ListeningForKey : ControlNames.Of(_bindings, row.Action, InputDevice.Keyboard));
            row.PadText.SetText(listening && _listeningForPad ? ListeningForButton : ControlNames.Of(_bindings, row.Action, InputDevice.Gamepad));
            row.KeyText.color = Mark(row, gamepad: false, ref conflict);
            row.PadText.color = Mark(row, gamepad: true, ref conflict);
        }
        conflictText?.SetText(conflict);
    }

    /// <summary>The colour of a binding's name: red when another action uses it too (the first such pair is named below the rows).</summary>
    private Rgba Mark(Row row, bool gamepad, ref string conflict)
    {
        _bindings.ConflictsOf(row.Action, gamepad, _conflicts);
        if (_conflicts.Count == 0) return row.NormalColor;
        if (conflict.Length == 0)
        {
            string name = ControlNames.Of(_bindings, row.Action, gamepad ? InputDevice.Gamepad : InputDevice.Keyboard);
            conflict = $"{name} does two things: {DisplayNames[Array.IndexOf(InputBindings.Actions, row.Action)]} and {DisplayNames[Array.IndexOf(InputBindings.Actions, _conflicts[0])]}.";
        }
        return conflictColor;
    }
}
