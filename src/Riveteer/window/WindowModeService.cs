using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>Lets the game's options switch the window's mode.</summary>
internal sealed class WindowModeService(WindowMode mode) : IWindowModeService
{
    public bool IsFullscreen => mode.IsFullscreen;
    public void SetFullscreen(bool fullscreen) => mode.Set(fullscreen);
}
