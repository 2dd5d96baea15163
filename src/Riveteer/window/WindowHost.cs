using Raylib_cs;
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Window;

/// <summary>
/// The desktop window: opens it, wires the raylib renderer and the window's services into the
/// run, and drives one game frame per drawn frame until the window closes or the frame budget
/// of a screenshot run is spent. Esc goes to the game; F11 toggles fullscreen; F12 saves a
/// numbered screenshot; closing the window quits through the game's OnQuit.
/// </summary>
public static class WindowHost
{

    /// <returns>the process exit code</returns>
    public static int Run(WindowOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new WindowOpenException("The window could not be opened (is there a display?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Vsync paces a real monitor; a virtual screen reports 0 Hz and would spin, so cap it.
        Raylib.SetTargetFPS(refresh > 0 ? refresh : options.FallbackFrameRate);

        Runtime runtime = options.CreateRuntime(options);
        var screenshots = new RaylibScreenshotService();
        RaylibFrameRenderer? renderer = null;
        try
        {
            if (runtime.TryGetService<ModelLibrary>() == null) runtime.SetService(GameModels.CreateLibrary());
            if (runtime.TryGetService<QualitySettings>() == null) runtime.SetService(new QualitySettings());
            if (runtime.TryGetService<IScreenshotService>() == null) runtime.SetService<IScreenshotService>(screenshots);
            renderer = new RaylibFrameRenderer(runtime, screenshots);
            runtime.Renderer = renderer;
            UpdateScreen(runtime);
            int frame = 0;
            if (!StartScene(runtime, options, screenshots, ref frame, () => runtime.LoadSceneNow(options.SceneName))) return ExitCodes.Failed;
            return RunLoop(runtime, options, screenshots, ref frame);
        }
        finally
        {
            runtime.Renderer = null;
            renderer?.Dispose();
            runtime.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int RunLoop(Runtime runtime, WindowOptions options, RaylibScreenshotService screenshots, ref int frame)
    {
        bool focused = Raylib.IsWindowFocused();
        while (true)
        {
            frame++;
            if (Raylib.WindowShouldClose())
            {
                QuitWithOneMoreFrame(runtime);
                return ExitCodes.Ok;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                screenshots.Capture(RaylibScreenshotService.NextNumberedPath(Path.Combine(options.DataDirectory, "screenshots")));
            }
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                runtime.NotifyFocus(focused);
            }
            bool last = IsLastFrame(options, frame);
            if (last && options.ScreenshotPath != null) screenshots.Capture(options.ScreenshotPath);

            UpdateScreen(runtime);
            float delta = options.FixedFrameDelta ?? Raylib.GetFrameTime();
            // A scene asked for mid-game (a level, the menu) loads inside the frame.
            if (!StartScene(runtime, options, screenshots, ref frame, () => runtime.RunFrame(delta))) return ExitCodes.Failed;
            if (runtime.HasQuit) return ExitCodes.Ok;
            if (IsLastFrame(options, frame))
            {
                QuitWithOneMoreFrame(runtime);
                return ExitCodes.Ok;
            }
        }
    }

    private static bool IsLastFrame(WindowOptions options, int frame) => options.Frames > 0 && frame >= options.Frames;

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

    /// <summary>Quit is asked, and one more frame runs so that OnQuit reaches the game.</summary>
    private static void QuitWithOneMoreFrame(Runtime runtime)
    {
        runtime.Quit();
        UpdateScreen(runtime);
        runtime.RunFrame(Raylib.GetFrameTime());
    }

    private static void UpdateScreen(Runtime runtime) => runtime.Screen.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
