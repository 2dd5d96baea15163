using Raylib_cs;
using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>
/// The window's mode and place: a decorated window, or a borderless window covering its monitor.
/// The first window fits the monitor it opens on (title bar and task bar included); the mode and
/// the windowed size and position are kept in the preferences, and leaving fullscreen gives back
/// the window as it was, moved inside the monitor if it no longer fits there.
/// </summary>
internal sealed class WindowMode
{
    public const string ModeKey = "WindowMode";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const int Windowed = 0;
    public const int Fullscreen = 1;

    /// <summary>Room kept free around a first window for the title bar, the task bar and a margin.</summary>
    private const int DecorationAllowanceY = 100;
    private const int DecorationAllowanceX = 40;
    private const int MinWidth = 320;
    private const int MinHeight = 180;

    private readonly PreferenceStore? _preferences;
    private int _windowedX, _windowedY, _windowedWidth, _windowedHeight;

    public WindowMode(PreferenceStore? preferences) => _preferences = preferences;

    public bool IsFullscreen { get; private set; }

    /// <summary>Places the freshly opened (still hidden) window: the saved size and place, or the requested size fitted to the monitor.</summary>
    public void Place(int requestedWidth, int requestedHeight, bool fitToMonitor)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        int width = Saved(WidthKey, requestedWidth, MinWidth), height = Saved(HeightKey, requestedHeight, MinHeight);
        if (fitToMonitor && monitorWidth > 0 && monitorHeight > 0)
        {
            (width, height) = FitInside(width, height, monitorWidth - DecorationAllowanceX, monitorHeight - DecorationAllowanceY);
        }
        Raylib.SetWindowSize(width, height);
        int x = (int)origin.X + Math.Max(0, (monitorWidth - width) / 2);
        int y = (int)origin.Y + Math.Max(0, (monitorHeight - height) / 2);
        if (_preferences != null && _preferences.HasKey(XKey) && _preferences.HasKey(YKey))
        {
            (x, y) = KeepOnMonitor(_preferences.GetInt(XKey), _preferences.GetInt(YKey), width, height, (int)origin.X, (int)origin.Y, monitorWidth, monitorHeight);
        }
        Raylib.SetWindowPosition(x, y);
        _windowedX = x; _windowedY = y; _windowedWidth = width; _windowedHeight = height;
        if (_preferences?.GetInt(ModeKey) == Fullscreen) Enter();
    }

    /// <summary>F11 and the options: borderless fullscreen and back.</summary>
    public void Toggle()
    {
        if (IsFullscreen) Leave();
        else Enter();
    }

    public void Set(bool fullscreen)
    {
        if (fullscreen != IsFullscreen) Toggle();
    }

    /// <summary>Keeps the windowed size and place the player gave the window (called once a frame).</summary>
    public void Remember()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var position = Raylib.GetWindowPosition();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width == _windowedWidth && height == _windowedHeight && (int)position.X == _windowedX && (int)position.Y == _windowedY) return;
        _windowedX = (int)position.X; _windowedY = (int)position.Y; _windowedWidth = width; _windowedHeight = height;
        Save();
    }

    private void Enter()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int width = Raylib.GetMonitorWidth(monitor), height = Raylib.GetMonitorHeight(monitor);
        if (width <= 0 || height <= 0) return;
        Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
        Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
        Raylib.SetWindowSize(width, height);
        IsFullscreen = true;
        Save();
    }

    private void Leave()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
        (int width, int height) = FitInside(_windowedWidth, _windowedHeight, monitorWidth - DecorationAllowanceX, monitorHeight - DecorationAllowanceY);
        (int x, int y) = KeepOnMonitor(_windowedX, _windowedY, width, height, (int)origin.X, (int)origin.Y, monitorWidth, monitorHeight);
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(x, y);
        IsFullscreen = false;
        _windowedX = x; _windowedY = y; _windowedWidth = width; _windowedHeight = height;
        Save();
    }

    private void Save()
    {
        if (_preferences == null) return;
        _preferences.SetInt(ModeKey, IsFullscreen ? Fullscreen : Windowed);
        _preferences.SetInt(WidthKey, _windowedWidth);
        _preferences.SetInt(HeightKey, _windowedHeight);
        _preferences.SetInt(XKey, _windowedX);
        _preferences.SetInt(YKey, _windowedY);
    }

    private int Saved(string key, int fallback, int minimum)
    {
        if (_preferences == null || !_preferences.HasKey(key)) return fallback;
        int value = _preferences.GetInt(key);
        return value >= minimum ? value : fallback;
    }

    /// <summary>The largest size of the same proportions that fits the room (never below the window's minimum).</summary>
    internal static (int Width, int Height) FitInside(int width, int height, int roomWidth, int roomHeight)
    {
        if (roomWidth <= 0 || roomHeight <= 0 || (width <= roomWidth && height <= roomHeight)) return (width, height);
        float scale = MathF.Min(roomWidth / (float)width, roomHeight / (float)height);
        return (Math.Max(MinWidth, (int)(width * scale)), Math.Max(MinHeight, (int)(height * scale)));
    }

    /// <summary>A window position moved just enough that the whole window lies on the monitor.</summary>
    internal static (int X, int Y) KeepOnMonitor(int x, int y, int width, int height, int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (x, y);
        x = Math.Clamp(x, monitorX, Math.Max(monitorX, monitorX + monitorWidth - width));
        y = Math.Clamp(y, monitorY, Math.Max(monitorY, monitorY + monitorHeight - height));
        return (x, y);
    }
}
