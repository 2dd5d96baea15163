using Riveteer.Engine;
using Riveteer.Input;
using Riveteer.Reliability;
using Riveteer.Window;

namespace Riveteer;

/// <summary>A run in the desktop window: the player's game, or a scripted run that captures a screenshot.</summary>
public static class DesktopRun
{
    public static int Run(RunOptions options, ISceneSource scenes, TextWriter errors)
    {
        RunSetup? setup = RunSetup.Prepare(options, scenes, errors);
        if (setup == null) return ExitCodes.BadArguments;
        PreferenceStore preferences = setup.Preferences;
        Headless.StateHashLog? hashes = null;
        bool reportFailed = false;
        // A scripted or monkey run in the window is held to the rules a headless one is.
        RunInvariants? invariants = setup.CreateInvariants();
        long checkedFrame = 0;
        string checkedScene = setup.SceneName;

        var windowOptions = new WindowOptions
        {
            SceneName = setup.SceneName,
            Seed = setup.Seed,
            Frames = (int)Math.Min(options.Frames ?? 0, int.MaxValue),
            ScreenshotPath = options.ScreenshotFile,
            DataDirectory = setup.DataFolder,
            Errors = errors,
            ReportStartup = options.Verbose,
            Preferences = preferences,
            FitToMonitor = true,
            // A scripted or recorded run keeps the headless frame length, so a recording plays the same
            // in the window and a window run's recording replays headless with the same hashes.
            FixedFrameDelta = setup.Script != null || setup.Recorder != null ? Headless.HeadlessRunner.FrameLength : null,
            CreateRuntime = o =>
            {
                var runtime = new Runtime(new RuntimeOptions { Seed = o.Seed, Scenes = scenes, Builds = setup.Builds, Preferences = preferences });
                // The saved quality holds from the first frame whichever scene the run starts in (the main menu sets it again).
                if (preferences.HasKey(Game.PreferenceKeys.PreviousQualityIndex)) runtime.SetService(new QualitySettings(preferences.GetInt(Game.PreferenceKeys.PreviousQualityIndex)));
                AudioSetup.Install(runtime, openDevice: true, errors);
                RaylibUiPainter.Register(runtime);
                bool adsOff = options.NoAds || preferences.GetInt(DesktopAdvertisingService.DisabledPreferenceKey) != 0;
                // A recorded or scripted run plays as a headless one does, without the advertising stand-in, so it replays alike.
                if (setup.HasAdvertisingStandIn) new DesktopAdvertisingService(enabled: !adsOff).Attach(runtime);
                runtime.InputSource = setup.CreateInputSource(runtime, new RaylibInputSource(runtime, setup.Recorder));
                runtime.FrameEnded += _ => preferences.SaveIfDirty();
                if (invariants != null)
                {
                    runtime.FrameEnded += _ =>
                    {
                        checkedFrame = runtime.Clock.FrameCount;
                        checkedScene = runtime.ActiveSceneName;
                        invariants.Check(runtime.Scene, checkedFrame);
                    };
                }
                if (options.ReportFile != null) hashes = new Headless.StateHashLog(runtime);
                return runtime;
            },
            // The same report as a headless run's, so a window run's recording can be checked against its replay.
            Finished = runtime =>
            {
                if (options.ReportFile == null || hashes == null) return;
                try
                {
                    Headless.RunReport.Write(options.ReportFile, runtime, hashes.Samples);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors.WriteLine($"Riveteer: the report cannot be written to '{options.ReportFile}' ({e.Message}).");
                    reportFailed = true;
                }
            },
        };
        try
        {
            int exit = WindowHost.Run(windowOptions);
            return reportFailed && exit == ExitCodes.Ok ? ExitCodes.Failed : exit;
        }
        catch (WindowOpenException e)
        {
            errors.WriteLine($"Riveteer: {e.Message} Use --headless to run without one.");
            return ExitCodes.Failed;
        }
        catch (InvariantViolation e)
        {
            // The window closed on the broken rule; the recording below is what reproduces it.
            errors.WriteLine(setup.FailureLine(checkedFrame, checkedScene, e.Message));
            return ExitCodes.Failed;
        }
        finally
        {
            preferences.SaveIfDirty();
            if (setup.Recorder != null && options.RecordFile != null) setup.Recorder.WriteTo(options.RecordFile);
        }
    }
}
