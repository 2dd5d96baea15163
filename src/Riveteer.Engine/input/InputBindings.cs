namespace Riveteer.Engine;

/// <summary>
/// Which keyboard keys and gamepad buttons drive each input action. The four directions feed the
/// "Horizontal" and "Vertical" axes (the left stick does too); the rest are the buttons of
/// <see cref="InputState"/>. Keys are the window library's key codes (letters and digits are their
/// ASCII codes, Space 32, the arrows 262..265); gamepad buttons are its button numbers (A is 7).
/// </summary>
public sealed class InputBindings
{
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Up = "Up";
    public const string Down = "Down";

    /// <summary>Every action a player can bind, in the order the options list them.</summary>
    public static readonly string[] Actions = [Left, Right, Up, Down, InputState.Jump, InputState.Throw, InputState.Pause, InputState.Submit];

    private readonly Dictionary<string, int[]> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]> _padButtons = new(StringComparer.Ordinal);

    public InputBindings() => ResetToDefaults();

    /// <summary>Preference keys of a remapped action's first key and first gamepad button.</summary>
    public static string KeyPreference(string action) => "Binding.Key." + action;
    public static string PadPreference(string action) => "Binding.Pad." + action;

    /// <summary>
    /// Replaces the first key of an action (the one a player remaps; the rest, such as the arrows
    /// beside A and D, stay), keeping it in the preferences when they are given.
    /// </summary>
    public void Rebind(string action, int key, PreferenceStore? preferences = null)
    {
        int[] keys = (int[])((int[])KeysOf(action)).Clone();
        if (keys.Length == 0) keys = [key];
        else keys[0] = key;
        SetKeys(action, keys);
        preferences?.SetInt(KeyPreference(action), key);
    }

    /// <summary>Replaces the first gamepad button of an action, as <see cref="Rebind"/> does for keys.</summary>
    public void RebindPad(string action, int button, PreferenceStore? preferences = null)
    {
        int[] buttons = (int[])((int[])PadButtonsOf(action)).Clone();
        if (buttons.Length == 0) buttons = [button];
        else buttons[0] = button;
        SetPadButtons(action, buttons);
        preferences?.SetInt(PadPreference(action), button);
    }

    /// <summary>The defaults, with every remapping kept in the preferences applied over them.</summary>
    public void Load(PreferenceStore preferences)
    {
        ResetToDefaults();
        foreach (string action in Actions)
        {
            int key = preferences.GetInt(KeyPreference(action));
            if (preferences.HasKey(KeyPreference(action)) && key > 0 && key < MaxCode) Rebind(action, key);
            int button = preferences.GetInt(PadPreference(action));
            if (preferences.HasKey(PadPreference(action)) && button > 0 && button <= PadButtons.RightStick) RebindPad(action, button);
        }
    }

    /// <summary>Back to the defaults, forgetting the saved remappings.</summary>
    public void ResetToDefaults(PreferenceStore preferences)
    {
        foreach (string action in Actions)
        {
            preferences.DeleteKey(KeyPreference(action));
            preferences.DeleteKey(PadPreference(action));
        }
        ResetToDefaults();
    }

    /// <summary>The other actions whose first key (or, for the gamepad, first button) is the same as this action's.</summary>
    public void ConflictsOf(string action, bool gamepad, List<string> into)
    {
        into.Clear();
        IReadOnlyList<int> mine = gamepad ? PadButtonsOf(action) : KeysOf(action);
        if (mine.Count == 0) return;
        foreach (string other in Actions)
        {
            if (other == action || AreMeantTogether(action, other)) continue;
            IReadOnlyList<int> theirs = gamepad ? PadButtonsOf(other) : KeysOf(other);
            for (int i = 0; i < theirs.Count; i++)
            {
                if (theirs[i] == mine[0])
                {
                    into.Add(other);
                    break;
                }
            }
        }
    }

    /// <summary>Jump and Submit share the gamepad's A on purpose: one drives the hero, the other the menus.</summary>
    private static bool AreMeantTogether(string a, string b) =>
        (a == InputState.Jump && b == InputState.Submit) || (a == InputState.Submit && b == InputState.Jump);

    private const int MaxCode = 400;

    /// <summary>Raised after any binding changed (the backend rereads them, prompts rename their keys).</summary>
    public event Action? Changed;

    /// <summary>Counts every change, so a reader can tell cheaply whether its cached names are stale.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<int> KeysOf(string action) => _keys.TryGetValue(action, out int[]? k) ? k : throw Unknown(action);

    public IReadOnlyList<int> PadButtonsOf(string action) => _padButtons.TryGetValue(action, out int[]? b) ? b : throw Unknown(action);

    public void SetKeys(string action, params int[] keys)
    {
        if (!_keys.ContainsKey(action)) throw Unknown(action);
        _keys[action] = keys;
        NotifyChanged();
    }

    public void SetPadButtons(string action, params int[] buttons)
    {
        if (!_padButtons.ContainsKey(action)) throw Unknown(action);
        _padButtons[action] = buttons;
        NotifyChanged();
    }

    public void ResetToDefaults()
    {
        _keys[Left] = [KeyCodes.A, KeyCodes.Left];
        _keys[Right] = [KeyCodes.D, KeyCodes.Right];
        _keys[Up] = [KeyCodes.W, KeyCodes.Up];
        _keys[Down] = [KeyCodes.S, KeyCodes.Down];
        _keys[InputState.Jump] = [KeyCodes.Space];
        _keys[InputState.Throw] = [KeyCodes.K, KeyCodes.J];
        _keys[InputState.Pause] = [KeyCodes.Escape, KeyCodes.P];
        _keys[InputState.Submit] = [KeyCodes.Enter, KeyCodes.KeypadEnter];
        _padButtons[Left] = [PadButtons.DpadLeft];
        _padButtons[Right] = [PadButtons.DpadRight];
        _padButtons[Up] = [PadButtons.DpadUp];
        _padButtons[Down] = [PadButtons.DpadDown];
        _padButtons[InputState.Jump] = [PadButtons.A];
        _padButtons[InputState.Throw] = [PadButtons.X];
        _padButtons[InputState.Pause] = [PadButtons.Start];
        _padButtons[InputState.Submit] = [PadButtons.A];
        NotifyChanged();
    }

    private void NotifyChanged()
    {
        Version++;
        Changed?.Invoke();
    }

    private static ArgumentException Unknown(string action) =>
        new($"There is no input action named '{action}' (known: {string.Join(", ", Actions)}).", nameof(action));

    /// <summary>The run's bindings, made on first use from the defaults and the saved remappings.</summary>
    public static InputBindings For(Runtime runtime)
    {
        InputBindings? bindings = runtime.TryGetService<InputBindings>();
        if (bindings == null)
        {
            bindings = new InputBindings();
            bindings.Load(runtime.Preferences);
            runtime.SetService(bindings);
        }
        return bindings;
    }
}

/// <summary>Key codes of the window library for the keys the game binds by default.</summary>
public static class KeyCodes
{
    public const int Space = 32;
    public const int A = 65, D = 68, J = 74, K = 75, P = 80, S = 83, W = 87;
    public const int Escape = 256, Enter = 257, Tab = 258, Backspace = 259;
    public const int Right = 262, Left = 263, Down = 264, Up = 265;
    public const int F11 = 300, F12 = 301;
    public const int KeypadEnter = 335;
}

/// <summary>Gamepad button numbers of the window library (face buttons named as on an Xbox pad).</summary>
public static class PadButtons
{
    public const int DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4;
    public const int Y = 5, B = 6, A = 7, X = 8;
    public const int LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12;
    public const int Back = 13, Guide = 14, Start = 15, LeftStick = 16, RightStick = 17;
}
