using Riveteer.Engine;
using Riveteer.Input;
using Riveteer.Window;

namespace Riveteer;

/// <summary>A run in the desktop window: the player's game, or a scripted run that captures a screenshot.</summary>
public static class DesktopRun
{
    public static int Run(RunOptions options, ISceneSource scenes, TextWriter errors)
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
                return Headless.HeadlessRunner.ExitBadArguments;
            }
        }
        var builds = new BuildList(BuildList.GameScenes);
        string sceneName = options.Scene ?? builds.NameAt(0);
        if (!scenes.HasScene(sceneName))
        {
            errors.WriteLine($"Riveteer: there is no scene named '{sceneName}'.");
            return Headless.HeadlessRunner.ExitBadArguments;
        }

        string dataFolder = DataFolder.Resolve(options.DataFolder);
        PreferenceStore preferences = PreferenceStore.Open(dataFolder, errors);
        foreach (PreferenceOverride preference in options.Preferences) preference.ApplyTo(preferences);
        ulong seed = options.Seed ?? script?.Seed ?? options.MonkeySeed ?? 1;
        InputRecorder? recorder = options.RecordFile != null ? new InputRecorder(seed) : null;

        var windowOptions = new WindowOptions
        {
            SceneName = sceneName,
            Seed = seed,
            Frames = (int)Math.Min(options.Frames ?? 0, int.MaxValue),
            ScreenshotPath = options.ScreenshotFile,
            DataDirectory = dataFolder,
            Preferences = preferences,
            FitToMonitor = true,
            // A scripted or recorded run keeps the headless frame length, so a recording plays the same
            // in the window and a window run's recording replays headless with the same hashes.
            FixedFrameDelta = script != null || recorder != null ? Headless.HeadlessRunner.FrameLength : null,
            CreateRuntime = o =>
            {
                var runtime = new Runtime(new RuntimeOptions { Seed = o.Seed, Scenes = scenes, Builds = builds, Preferences = preferences });
                AudioSetup.Install(runtime, openDevice: true, errors);
                RaylibUiPainter.Register(runtime);
                bool adsOff = options.NoAds || preferences.GetInt(DesktopAdvertisingService.DisabledPreferenceKey) != 0;
                // A recorded run plays as a headless one does, without the advertising stand-in, so it replays there alike.
                if (recorder == null) new DesktopAdvertisingService(enabled: !adsOff).Attach(runtime);
                if (script != null) runtime.InputSource = new ScriptedInput(script, recorder, runtime.Screen);
                else if (options.MonkeySeed is { } monkeySeed) runtime.InputSource = new MonkeyInput(monkeySeed, runtime, recorder: recorder);
                else runtime.InputSource = new RaylibInputSource(runtime, recorder);
                runtime.FrameEnded += _ => preferences.SaveIfDirty();
                return runtime;
            },
        };
        try
        {
            return WindowHost.Run(windowOptions);
        }
        catch (InvalidOperationException e) when (e.Message.Contains("window could not be opened", StringComparison.Ordinal))
        {
            errors.WriteLine($"Riveteer: {e.Message} Use --headless to run without one.");
            return Headless.HeadlessRunner.ExitFailed;
        }
        finally
        {
            preferences.SaveIfDirty();
            if (recorder != null && options.RecordFile != null) recorder.WriteTo(options.RecordFile);
        }
    }
}
