using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>How <see cref="WindowHost.Run"/> opens the window and what it runs.</summary>
public sealed class WindowOptions
{
    /// <summary>The scene loaded first.</summary>
    public string SceneName { get; init; } = "MainMenu";
    public ulong Seed { get; init; } = 1;
    /// <summary>Quit after this many frames (0 runs until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Write the picture of the last frame (<see cref="Frames"/>) to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>The persistent data folder (F12 screenshots go to its "screenshots" folder).</summary>
    public string DataDirectory { get; init; } = Path.Combine(Path.GetTempPath(), "Riveteer");
    /// <summary>Keeps the window's mode, size and place (none: the window starts as asked every time).</summary>
    public PreferenceStore? Preferences { get; init; }
    /// <summary>Shrinks the first window to fit its monitor with room for the title and task bars (the player's game; tests ask for exact sizes).</summary>
    public bool FitToMonitor { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Riveteer";
    /// <summary>Makes the run (scene source, preferences, services); the host adds the window's services it lacks.</summary>
    public Func<WindowOptions, Runtime> CreateRuntime { get; init; } = options => new Runtime(new RuntimeOptions { Seed = options.Seed });
    /// <summary>Called with the run after its last frame, before the window closes (the report is written here).</summary>
    public Action<Runtime>? Finished { get; init; }
    /// <summary>Frames per second when the display cannot pace us (virtual screens report 0 Hz).</summary>
    public int FallbackFrameRate { get; init; } = 60;
    /// <summary>
    /// When set, every frame advances the game by this many seconds whatever the screen took, as a
    /// headless run does: an input script then replays in the window exactly as it was recorded.
    /// </summary>
    public float? FixedFrameDelta { get; init; }
    /// <summary>Where a refused scene's one line goes.</summary>
    public TextWriter Errors { get; init; } = TextWriter.Null;
    /// <summary>Say on <see cref="Errors"/> how long after the process started the first frame was presented (--verbose).</summary>
    public bool ReportStartup { get; init; }
}
