using Riveteer.Game.Models;
using Riveteer.Engine;
using Riveteer.Input;
using Riveteer.Reliability;

namespace Riveteer.Headless;

/// <summary>
/// Runs the game without a window for a fixed number of 1/60 s frames: loads the scene, plays
/// scripted or monkey input, records input and state hashes, quits (OnQuit runs in the last
/// frame) and writes the report; it exits with one of <see cref="ExitCodes"/>.
/// </summary>
public sealed class HeadlessRunner
{
    public const float FrameLength = 1f / RunOptions.HeadlessFramesPerSecond;

    private readonly RunOptions _options;
    private readonly ISceneSource _scenes;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;

    public HeadlessRunner(RunOptions options, ISceneSource scenes, TextWriter output, TextWriter errors)
    {
        _options = options;
        _scenes = scenes;
        _output = output;
        _errors = errors;
    }

    public int Run()
    {
        RunSetup? setup = RunSetup.Prepare(_options, _scenes, _errors);
        if (setup == null) return ExitCodes.BadArguments;
        PreferenceStore preferences = setup.Preferences;
        string sceneName = setup.SceneName;
        ulong seed = setup.Seed;
        InputRecorder? recorder = setup.Recorder;
        using var runtime = new Runtime(new RuntimeOptions { Seed = seed, Scenes = _scenes, Builds = setup.Builds, Preferences = preferences });
        // Models give objects their bounds and poses even without a window to draw them.
        runtime.SetService(GameModels.CreateLibrary());
        runtime.InputSource = setup.CreateInputSource(runtime, player: null);
        using var hashes = new StateHashLog(runtime);
        RunInvariants? invariants = setup.CreateInvariants();

        long frames = _options.Frames ?? RunOptions.HeadlessFramesPerSecond;
        long frame = 0;
        try
        {
            runtime.LoadSceneNow(sceneName);
            for (frame = 1; frame <= frames && !runtime.HasQuit; frame++)
            {
                // The run ends as the application does: OnQuit runs at the end of the last frame.
                if (frame == frames) runtime.Quit();
                runtime.RunFrame(FrameLength);
                preferences.SaveIfDirty();
                invariants?.Check(runtime.Scene, frame);
            }
        }
        catch (InvariantViolation e)
        {
            _errors.WriteLine(setup.FailureLine(frame, runtime.ActiveSceneName, e.Message));
            TryWrite("the recording", _options.RecordFile, () => recorder?.WriteTo(_options.RecordFile!));
            return ExitCodes.Failed;
        }
        catch (Exception e)
        {
            // A refused scene file is the data's fault, and its message says where; anything else names its kind.
            string fault = e is SceneLoadException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            _errors.WriteLine(setup.FailureLine(frame, runtime.ActiveSceneName, OneLine(fault)));
            if (_options.Verbose) _errors.WriteLine(e.StackTrace);
            TryWrite("the recording", _options.RecordFile, () => recorder?.WriteTo(_options.RecordFile!));
            return ExitCodes.Failed;
        }
        finally
        {
            preferences.SaveIfDirty();
        }

        bool written = TryWrite("the recording", _options.RecordFile, () => recorder?.WriteTo(_options.RecordFile!))
            & TryWrite("the report", _options.ReportFile, () => RunReport.Write(_options.ReportFile!, runtime, hashes.Samples));
        if (!written) return ExitCodes.Failed;
        _output.WriteLine(FormattableString.Invariant(
            $"Riveteer: ran '{runtime.ActiveSceneName}' for {runtime.Clock.FrameCount} frames ({runtime.Clock.GameTime:0.##} s of game time in it; {runtime.Clock.PhysicsStepCount} physics steps, {runtime.Clock.PhysicsStepCount * GameClock.PhysicsStepLength:0.##} s, in all), seed {seed}."));
        return ExitCodes.Ok;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    // A recording of a failed run is what reproduces the failure, so it is written either way.
    private bool TryWrite(string what, string? path, Action write)
    {
        if (path == null) return true;
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine($"Riveteer: {what} cannot be written to '{path}' ({e.Message}).");
            return false;
        }
    }
}
