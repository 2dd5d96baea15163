using Riveteer.Engine;
using Riveteer.Input;
using Riveteer.Reliability;

namespace Riveteer;

/// <summary>
/// What a window run and a headless run set up alike before the first frame: the input script,
/// the scene to start in, the preferences with their overrides, the seed and the recorder. One
/// place for it keeps the two kinds of run from drifting apart, so that a recording plays the
/// same in the window as headless.
/// </summary>
public sealed class RunSetup
{
    public required RunOptions Options { get; init; }
    public required BuildList Builds { get; init; }
    public required string SceneName { get; init; }
    public required string DataFolder { get; init; }
    public required PreferenceStore Preferences { get; init; }
    public required ulong Seed { get; init; }
    public InputScript? Script { get; init; }
    public InputRecorder? Recorder { get; init; }

    /// <summary>The set-up of a run, or null after one line on <paramref name="errors"/> (exit <see cref="ExitCodes.BadArguments"/>).</summary>
    public static RunSetup? Prepare(RunOptions options, ISceneSource scenes, TextWriter errors)
    {
        InputScript? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = InputScript.Load(options.InputFile);
            }
            catch (InputScriptException e)
            {
                errors.WriteLine($"Riveteer: {e.Message}");
                return null;
            }
        }
        var builds = new BuildList(BuildList.GameScenes);
        string sceneName = options.Scene ?? builds.NameAt(0);
        if (!scenes.HasScene(sceneName))
        {
            errors.WriteLine($"Riveteer: there is no scene named '{sceneName}'.");
            return null;
        }
        string dataFolder = Engine.DataFolder.Resolve(options.DataFolder);
        PreferenceStore preferences = PreferenceStore.Open(dataFolder, errors);
        foreach (PreferenceOverride preference in options.Preferences) preference.ApplyTo(preferences);
        ulong seed = options.Seed ?? script?.Seed ?? options.MonkeySeed ?? 1;
        return new RunSetup
        {
            Options = options,
            Builds = builds,
            SceneName = sceneName,
            DataFolder = dataFolder,
            Preferences = preferences,
            Seed = seed,
            Script = script,
            Recorder = options.RecordFile != null ? new InputRecorder(seed) : null,
        };
    }

    /// <summary>
    /// A window run gets the advertising stand-in unless it is recorded or plays a script. Its cards
    /// pause the game for seconds of real time; scripts are recorded without them (headless, or in a
    /// recorded window run), so with a card at "Next level" a script's input would come before the
    /// level it was recorded in.
    /// </summary>
    public bool HasAdvertisingStandIn => Script == null && Recorder == null;

    /// <summary>
    /// The input the run plays: the script, else the monkey, else <paramref name="player"/> (the
    /// window's devices; none headless).
    /// </summary>
    public IInputSource? CreateInputSource(Runtime runtime, IInputSource? player)
    {
        if (Script != null) return new ScriptedInput(Script, Recorder, runtime.Screen, runtime);
        if (Options.MonkeySeed is { } monkeySeed) return MonkeyInput.Create(monkeySeed, Options.MonkeyPlays, runtime, Recorder);
        return player;
    }

    /// <summary>
    /// The rules of sound play a random or scripted run is held to after every frame, in the
    /// window as headless; null for the player's own game, which nothing checks.
    /// </summary>
    public RunInvariants? CreateInvariants() => Script != null || Options.MonkeySeed != null ? new RunInvariants() : null;

    /// <summary>The one line a failed run ends with, the same in the window as headless.</summary>
    public string FailureLine(long frame, string scene, string fault) => $"Riveteer: {DescribeRun()} failed at frame {frame} in '{scene}': {fault}";

    private string DescribeRun()
    {
        if (Options.MonkeySeed is { } monkey) return $"the {(Options.MonkeyPlays ? "playing " : "")}monkey run with seed {monkey}";
        return $"the run with seed {Seed}";
    }
}
