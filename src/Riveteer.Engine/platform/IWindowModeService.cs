namespace Riveteer.Engine;

/// <summary>The window's mode, for the options menu: a window, or borderless fullscreen. Absent without a window.</summary>
public interface IWindowModeService
{
    bool IsFullscreen { get; }
    void SetFullscreen(bool fullscreen);
}
