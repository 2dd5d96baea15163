/*
 * Turns the argument list into checked settings, or throws a CommandLineException whose message
 * the caller prints. TakeSceneFolders runs first and removes the one option that all commands
 * share; Parse then reads the arguments of a plain run into RunOptions. Parse walks the list with
 * an index that the value helpers move forward, so an option and its value are consumed together.
 * Numbers are read with the invariant culture, so a command line means the same on every machine.
 * Preferences are only collected here; ApplyTo writes them once a store is open.
 */
using System.Globalization;

namespace Riveteer;

/// <summary>A preference set from the command line before the first scene loads.</summary>
public readonly record struct PreferenceOverride(string Key, bool IsFloat, int IntValue, float FloatValue)
{
    /// <summary>Reads KEY=VALUE: an int when VALUE is written as a whole number, else a float.</summary>
    public static PreferenceOverride Parse(string text)
    {
        // Splits at the first equals sign, so a value may hold further ones. Index 0 means an
        // empty key and -1 no sign at all; a key of blanks only is caught after trimming.
        int equals = text.IndexOf('=');
        if (equals <= 0) throw new CommandLineException($"--pref expects KEY=VALUE, got '{text}'.");
        string key = text[..equals].Trim();
        string value = text[(equals + 1)..].Trim();
        if (key.Length == 0) throw new CommandLineException($"--pref expects KEY=VALUE, got '{text}'.");
        // The spelling picks the type: 5 is an int, 5.0 and 1e3 are floats. Because this is
        // settled before parsing, 3000000000 is reported as too large instead of turning into a
        // float without a word.
        if (IsWholeNumber(value))
        {
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            {
                throw new CommandLineException($"--pref {key}: {value} does not fit a 32-bit int.");
            }
            return new PreferenceOverride(key, false, i, 0f);
        }
        // NaN and Infinity parse as floats, so the finite check is what keeps them out of the
        // store. An empty value ends here too, since it is not a whole number.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
        {
            throw new CommandLineException($"--pref {key}: '{value}' is neither an int nor a float.");
        }
        return new PreferenceOverride(key, true, 0, f);
    }

    private static bool IsWholeNumber(string value)
    {
        int start = value.Length > 0 && (value[0] == '-' || value[0] == '+') ? 1 : 0;
        // True for an empty text and for a lone sign, which hold no digit.
        if (start == value.Length) return false;
        for (int i = start; i < value.Length; i++)
        {
            if (!char.IsAsciiDigit(value[i])) return false;
        }
        return true;
    }

    public void ApplyTo(Engine.PreferenceStore store)
    {
        // IsFloat tells which of the two values counts; the other is only a filler 0.
        if (IsFloat) store.SetFloat(Key, FloatValue);
        else store.SetInt(Key, IntValue);
    }
}

/// <summary>What one start of the executable asks for.</summary>
public sealed record RunOptions
{
    /// <summary>
    /// Turns --seconds into frames for window runs as well as headless ones.
    /// </summary>
    public const int HeadlessFramesPerSecond = 60;

    public bool Headless { get; init; }
    public bool ShowHelp { get; init; }
    public string? Scene { get; init; }
    /// <summary>Length of a headless run in frames (from --frames, or --seconds × 60).</summary>
    public long? Frames { get; init; }
    /// <summary>
    /// Null means not given; RunSetup then takes the script's seed, the monkey's seed or 1, in that
    /// order.
    /// </summary>
    public ulong? Seed { get; init; }
    public string? DataFolder { get; init; }
    /// <summary>
    /// Kept in the order given, repeated keys included, and applied to the store in that order.
    /// </summary>
    public IReadOnlyList<PreferenceOverride> Preferences { get; init; } = Array.Empty<PreferenceOverride>();
    public string? InputFile { get; init; }
    public string? RecordFile { get; init; }
    public string? ReportFile { get; init; }
    public ulong? MonkeySeed { get; init; }
    /// <summary>The monkey plays the level and stays in it (--monkey-play): no menu clicks but "try again".</summary>
    public bool MonkeyPlays { get; init; }
    /// <summary>A window run writes the picture of its last frame here and quits.</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>No advertisement cards in this run (the "AdvertisingOff" preference does the same for good).</summary>
    public bool NoAds { get; init; }
    /// <summary>A failure prints its stack trace after its one line.</summary>
    public bool Verbose { get; init; }
}

/// <summary>Bad arguments: the message is one line for the user, the exit code is 2.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Reads the executable's arguments.</summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text that nothing compares with the code: a new option in Parse, or a new command word
    /// in Program, has to be added here by hand.
    /// </summary>
    public const string Usage =
        "usage: Riveteer [--headless --scene NAME (--frames N | --seconds S)] [--seed N] [--data-dir DIR]\n" +
        "                [--pref KEY=VALUE]... [--input FILE | --monkey SEED | --monkey-play SEED] [--record FILE] [--report FILE] [--no-ads]\n" +
        "                [--verbose]\n" +
        "       Riveteer [--scene NAME] [--frames N | --seconds S] [--screenshot FILE] [...]   (a window; N frames, then quit)\n" +
        "       Riveteer check [FILE...]\n" +
        "       Riveteer soak (--hours H | --minutes M | --runs N) [--scenes A,B,...] [--processes P] [--run-seconds S] [...]\n" +
        "  --scene-folder DIR (any of the above, repeatable): the scene files in DIR are scenes too, on the templates of scenes/";

    /// <summary>Names a further folder of scene files, for every command (the test fixtures live outside scenes/).</summary>
    public const string SceneFolderOption = "--scene-folder";

    /// <summary>Takes every <c>--scene-folder DIR</c> out of the arguments; the folders come back as full paths.</summary>
    public static IReadOnlyList<string> TakeSceneFolders(IReadOnlyList<string> args, out IReadOnlyList<string> sceneFolders)
    {
        var rest = new List<string>(args.Count);
        var folders = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            // Other arguments pass through in their order, unchecked: check --scene-folder a b
            // leaves check b and the folder a.
            if (args[i] != SceneFolderOption)
            {
                rest.Add(args[i]);
                continue;
            }
            string folder = PathValue(args, ref i);
            // Checked here so that a mistyped folder stops the command before it starts. A
            // relative path is resolved against the current directory.
            if (!Directory.Exists(folder)) throw new CommandLineException($"{SceneFolderOption}: '{folder}' is not a folder.");
            folders.Add(Path.GetFullPath(folder));
        }
        sceneFolders = folders;
        return rest;
    }

    /// <summary>
    /// Reads all arguments first and checks combinations afterwards, so the order of options does
    /// not matter. A repeated option such as --scene overwrites its earlier value, while --pref
    /// adds up. --help only sets a flag: the remaining arguments are still checked, and the caller
    /// prints the usage.
    /// </summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var options = new RunOptions();
        var preferences = new List<PreferenceOverride>();
        // Both options end up in Frames, which cannot tell afterwards who set it, so these flags
        // remember it for the check below.
        bool framesGiven = false, secondsGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless": options = options with { Headless = true }; break;
                case "--help" or "-h": options = options with { ShowHelp = true }; break;
                case "--scene": options = options with { Scene = Value(args, ref i) }; break;
                case "--frames":
                    framesGiven = true;
                    options = options with { Frames = PositiveLong(arg, Value(args, ref i)) };
                    break;
                case "--seconds":
                    secondsGiven = true;
                    options = options with { Frames = SecondsToFrames(Value(args, ref i)) };
                    break;
                case "--seed": options = options with { Seed = Seed(arg, Value(args, ref i)) }; break;
                case "--data-dir": options = options with { DataFolder = PathValue(args, ref i) }; break;
                case "--pref": preferences.Add(PreferenceOverride.Parse(Value(args, ref i))); break;
                case "--input": options = options with { InputFile = PathValue(args, ref i) }; break;
                case "--record": options = options with { RecordFile = PathValue(args, ref i) }; break;
                case "--report": options = options with { ReportFile = PathValue(args, ref i) }; break;
                case "--monkey" or "--monkey-play":
                    // A seed that is already set shows that either option came before, which also
                    // catches the same one given twice. Seed 0 counts as set, because the property
                    // is nullable.
                    if (options.MonkeySeed != null) throw new CommandLineException("give one of --monkey and --monkey-play, once.");
                    options = options with { MonkeySeed = Seed(arg, Value(args, ref i)), MonkeyPlays = arg == "--monkey-play" };
                    break;
                case "--screenshot": options = options with { ScreenshotFile = PathValue(args, ref i) }; break;
                case "--no-ads": options = options with { NoAds = true }; break;
                case "--verbose": options = options with { Verbose = true }; break;
                default: throw new CommandLineException($"unknown argument '{arg}' (try --help).");
            }
        }
        // From here on the rules concern options together, which can be judged only once the whole
        // list is read.
        if (framesGiven && secondsGiven) throw new CommandLineException("give --frames or --seconds, not both.");
        if (options.InputFile != null && options.MonkeySeed != null) throw new CommandLineException("--input and --monkey cannot be combined: a run has one input source.");
        if (options.Headless && options.Frames == null) throw new CommandLineException("--headless needs the run's length: --frames N or --seconds S.");
        if (options.Headless && options.ScreenshotFile != null) throw new CommandLineException("--screenshot belongs to window runs (a headless run draws nothing).");
        if (options.ScreenshotFile != null && options.Frames == null) throw new CommandLineException("--screenshot needs the frame to capture: --frames N or --seconds S.");
        return options with { Preferences = preferences };
    }

    /// <summary>
    /// Returns the argument after the option and leaves i on it, so the caller's loop goes on
    /// behind the value. Anything that starts with two dashes counts as the next option: --scene
    /// --headless fails with "--scene needs a value". A single dash passes, so -5 reaches the
    /// number checks, and so does an empty text.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new CommandLineException($"{name} needs a value.");
        }
        return args[++i];
    }

    /// <summary>A file or folder: an empty one names nothing (and would quietly mean the default folder).</summary>
    private static string PathValue(IReadOnlyList<string> args, ref int i)
    {
        // The name is read before Value moves i, or the message would quote the value instead of
        // the option.
        string name = args[i];
        string value = Value(args, ref i);
        if (value.Length == 0) throw new CommandLineException($"{name} needs a path, got an empty one.");
        return value;
    }

    private static long PositiveLong(string name, string text)
    {
        // NumberStyles.None allows digits only, so signs, blanks and separators are refused, as is
        // a number too large for a long.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) || value <= 0)
        {
            throw new CommandLineException($"{name} expects a whole number above 0, got '{text}'.");
        }
        return value;
    }

    private static long SecondsToFrames(string text)
    {
        // NaN and infinity parse as doubles and need their own check. The upper limit is the
        // largest long divided by the frame rate, because the product below is cast to long.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds <= 0
            || seconds > long.MaxValue / RunOptions.HeadlessFramesPerSecond)
        {
            throw new CommandLineException($"--seconds expects a number of seconds above 0, got '{text}'.");
        }
        // 2.5 seconds give 150 frames; 0.001 seconds round to 0 and are raised to 1, so a positive
        // length never becomes an empty run.
        return Math.Max(1, (long)Math.Round(seconds * RunOptions.HeadlessFramesPerSecond));
    }

    /// <summary>
    /// Serves --seed and both monkey options, hence the name for the message. Unlike a frame count,
    /// 0 is allowed.
    /// </summary>
    private static ulong Seed(string name, string text)
    {
        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value))
        {
            throw new CommandLineException($"{name} expects a whole number from 0 to {ulong.MaxValue}, got '{text}'.");
        }
        return value;
    }
}
