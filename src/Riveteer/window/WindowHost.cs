using System.Diagnostics;
using Raylib_cs;
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Window;

/// <summary>
/// The desktop window: opens it, wires the raylib renderer and the window's services into the
/// run, and drives one game frame per drawn frame until the window closes or the frame budget
/// of a screenshot run is spent. Esc goes to the game; F11 toggles fullscreen; F12 saves a
/// numbered screenshot and names it in a short note; closing the window quits through the game's OnQuit.
/// </summary>
public static class WindowHost
{
    /// <summary>Below this much time left before a frame the wait stops sleeping and only yields.</summary>
    private const double PollSleepMargin = 0.002;

    /// <returns>the process exit code</returns>
    public static int Run(WindowOptions options)
    {
        // Every model's meshes are built on a worker while the window opens, so that none is built
        // (and allocated) in the middle of play; the library is the worker's alone until it is handed over, and a failed build throws its own error there.
        Task<ModelLibrary> models = Task.Run(() => GameModels.CreateLibrary().BuildRemaining());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The host paces frames itself (see WaitPollingInput), so the buffers swap without waiting for vsync.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new WindowOpenException("The window could not be opened (is there a display?).");
        using LibraryCaptureFolder libraryCaptures = LibraryCaptureFolder.Redirect();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(0);
        var mode = new WindowMode(options.Preferences);
        mode.Place(options.Width, options.Height, options.FitToMonitor);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // A virtual screen reports 0 Hz; a recording run keeps the headless frame rate.
        int frameRate = options.FixedFrameDelta is { } fixedDelta ? (int)MathF.Round(1f / fixedDelta) : refresh > 0 ? refresh : options.FallbackFrameRate;

        Runtime runtime = options.CreateRuntime(options);
        var screenshots = new RaylibScreenshotService();
        RaylibFrameRenderer? renderer = null;
        RaylibInputSource? keys = null;
        try
        {
            if (runtime.TryGetService<ModelLibrary>() == null) runtime.SetService(models.GetAwaiter().GetResult());
            if (runtime.TryGetService<QualitySettings>() == null) runtime.SetService(new QualitySettings());
            if (runtime.TryGetService<IScreenshotService>() == null) runtime.SetService<IScreenshotService>(screenshots);
            runtime.SetService<IWindowModeService>(new WindowModeService(mode));
            // The window's own input source, or one that only watches F11 and F12 while a script or the monkey plays.
            keys = runtime.InputSource as RaylibInputSource ?? new RaylibInputSource(runtime, feedsGame: false);
            renderer = new RaylibFrameRenderer(runtime, screenshots);
            // The first frame presented is timed at the draw itself: the end of the frame that follows it opens the audio device.
            FirstPresentClock? startClock = options.ReportStartup ? new FirstPresentClock(renderer) : null;
            runtime.Renderer = startClock ?? (IFrameRenderer)renderer;
            UpdateScreen(runtime);
            int frame = 0;
            if (!StartScene(runtime, options, screenshots, ref frame, () => runtime.LoadSceneNow(options.SceneName))) return ExitCodes.Failed;
            int exit = RunLoop(runtime, options, screenshots, keys, mode, frameRate, ref frame, startClock);
            options.Finished?.Invoke(runtime);
            return exit;
        }
        finally
        {
            runtime.Renderer = null;
            renderer?.Dispose();
            keys?.Dispose();
            runtime.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int RunLoop(Runtime runtime, WindowOptions options, RaylibScreenshotService screenshots, RaylibInputSource keys, WindowMode mode, int frameRate, ref int frame, FirstPresentClock? startClock)
    {
        bool focused = Raylib.IsWindowFocused();
        var clock = Stopwatch.StartNew();
        // A slow frame leaves no time to wait in: the window is polled between physics steps too.
        runtime.PhysicsStepCompleted += () =>
        {
            Raylib.PollInputEvents();
            keys.Sample(runtime.Input, runtime.Clock.FrameCount + 1);
        };
        var cursor = new CursorAutoHide();
        double frameLength = 1.0 / frameRate;
        double lastStart = clock.Elapsed.TotalSeconds;
        double deadline = lastStart;
        while (true)
        {
            frame++;
            keys.TakeHotkeys(out bool fullscreen, out bool screenshot, out bool close);
            // The close button asks the game first: a level in play shows its quit confirmation instead.
            if (close && runtime.RequestClose())
            {
                QuitWithOneMoreFrame(runtime);
                return ExitCodes.Ok;
            }
            if (fullscreen) mode.Toggle();
            string? screenshotPath = null;
            if (screenshot)
            {
                screenshotPath = RaylibScreenshotService.NextNumberedPath(Path.Combine(options.DataDirectory, "screenshots"));
                screenshots.Capture(screenshotPath);
            }
            // Only the player's own input hears of the focus: a script or the monkey plays on regardless.
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                keys.NoteFocus(runtime.Input, runtime.Clock.FrameCount + 1, focused);
            }
            bool last = IsLastFrame(options, frame);
            if (last && options.ScreenshotPath != null) screenshots.Capture(options.ScreenshotPath);

            double start = clock.Elapsed.TotalSeconds;
            float delta = (float)(start - lastStart);
            lastStart = start;
            UpdateScreen(runtime);
            // A scene asked for mid-game (a level, the menu) loads inside the frame.
            if (!StartScene(runtime, options, screenshots, ref frame, () => runtime.RunFrame(options.FixedFrameDelta ?? delta))) return ExitCodes.Failed;
            if (startClock?.FirstPresentMs is { } firstPresent && frame == 1) ReportStartup(options.Errors, firstPresent);
            // The note comes after the frame that took the picture, so it is not in it.
            if (screenshotPath != null) ScreenNote.For(runtime).Show($"Screenshot saved: {screenshotPath}");
            if (runtime.HasQuit) return ExitCodes.Ok;
            cursor.Update(runtime, clock.Elapsed.TotalSeconds);
            if (IsLastFrame(options, frame))
            {
                QuitWithOneMoreFrame(runtime);
                return ExitCodes.Ok;
            }
            mode.Remember();
            deadline = Math.Max(deadline + frameLength, clock.Elapsed.TotalSeconds - frameLength);
            WaitPollingInput(runtime, keys, clock, deadline);
        }
    }

    private static bool IsLastFrame(WindowOptions options, int frame) => options.Frames > 0 && frame >= options.Frames;

    /// <summary>The line the start-up benchmark reads.</summary>
    public const string StartupLinePrefix = "Riveteer: first frame presented ";

    private static void ReportStartup(TextWriter errors, double firstPresentMs) =>
        errors.WriteLine($"{StartupLinePrefix}{firstPresentMs.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms after the process started");

    /// <summary>
    /// Runs a step that may load a scene. A scene file the loader refuses is shown on the error
    /// screen (its one line also goes to the error stream), and the player goes back to the first
    /// scene of the build list, the main menu, unless that is the one refused. False: the run ends.
    /// </summary>
    private static bool StartScene(Runtime runtime, WindowOptions options, RaylibScreenshotService screenshots, ref int frame, Action step)
    {
        string menu = runtime.Builds.NameAt(0);
        while (true)
        {
            string? refused;
            try
            {
                step();
                return true;
            }
            catch (SceneLoadException e)
            {
                refused = e.Message;
            }
            options.Errors.WriteLine($"Riveteer: {refused}");
            bool toMenu = runtime.LoadingSceneName != menu && runtime.SceneSource.HasScene(menu);
            int shown = frame;
            bool goOn = ErrorScreen.Show(refused, toMenu ? "Enter: back to the main menu" : "Enter: quit",
                () =>
                {
                    bool spent = IsLastFrame(options, ++shown);
                    if (spent && options.ScreenshotPath != null) screenshots.Capture(options.ScreenshotPath);
                    return spent;
                }, screenshots);
            frame = shown;
            if (!goOn || !toMenu) return false;
            step = () => runtime.LoadSceneNow(menu);
        }
    }

    /// <summary>
    /// Waits for the next frame while polling the window's events about once a millisecond, so a
    /// press and release between two frames reach the input as two edges (one poll a frame would
    /// merge them into nothing).
    /// </summary>
    private static void WaitPollingInput(Runtime runtime, RaylibInputSource keys, Stopwatch clock, double deadline)
    {
        long nextFrame = runtime.Clock.FrameCount + 1;
        keys.Sample(runtime.Input, nextFrame);
        while (true)
        {
            double remaining = deadline - clock.Elapsed.TotalSeconds;
            if (remaining <= 0) return;
            if (remaining > PollSleepMargin) Thread.Sleep(1);
            else Thread.Yield();
            Raylib.PollInputEvents();
            keys.Sample(runtime.Input, nextFrame);
        }
    }

    /// <summary>Quit is asked, and one more frame runs so that OnQuit reaches the game.</summary>
    private static void QuitWithOneMoreFrame(Runtime runtime)
    {
        runtime.Quit();
        UpdateScreen(runtime);
        runtime.RunFrame(1f / 60f);
    }

    private static void UpdateScreen(Runtime runtime) => runtime.Screen.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
