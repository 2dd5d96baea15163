using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A panel shown in place of another: opening it hides the panel it covers (a menu card), going
/// back shows that panel again. Options cards and the confirmations before leaving a level use it,
/// so a key press always acts on the one panel in view.
/// </summary>
public sealed class PanelSwitcher : Component
{
    /// <summary>The panel hidden while this one is open.</summary>
    public SceneObject? covers;

    [NotSceneData]
    public bool IsOpen => Object.ActiveSelf;

    public void Open()
    {
        covers?.SetActive(false);
        Object.SetActive(true);
    }

    public void Back()
    {
        Object.SetActive(false);
        covers?.SetActive(true);
    }

    /// <summary>The yes of a quit confirmation.</summary>
    public void QuitGame() => Runtime.Quit();
}
