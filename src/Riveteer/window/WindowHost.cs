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
            runtime.LoadSceneNow(options.SceneName);
            RunLoop(runtime, options, screenshots);
            return 0;
        }
        finally
        {
            runtime.Renderer = null;
            renderer?.Dispose();
            runtime.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void RunLoop(Runtime runtime, WindowOptions options, RaylibScreenshotService screenshots)
    {
        bool focused = Raylib.IsWindowFocused();
        for (int frame = 1; ; frame++)
        {
            if (Raylib.WindowShouldClose())
            {
                QuitWithOneMoreFrame(runtime);
                return;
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
            bool last = options.Frames > 0 && frame >= options.Frames;
            if (last && options.ScreenshotPath != null) screenshots.Capture(options.ScreenshotPath);

            UpdateScreen(runtime);
            runtime.RunFrame(options.FixedFrameDelta ?? Raylib.GetFrameTime());
            if (runtime.HasQuit) return;
            if (last)
            {
                QuitWithOneMoreFrame(runtime);
                return;
            }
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
