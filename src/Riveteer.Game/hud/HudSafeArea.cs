using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Keeps the world out from under the HUD: the main camera draws the level in the band below the
/// counters' strip and, while the on-screen controls show, above their row.
/// </summary>
public sealed class HudSafeArea : Component
{
    /// <summary>Reference units the counters' strip takes at the top.</summary>
    public float top = 84f;
    /// <summary>Reference units the on-screen controls' row takes at the bottom while it shows.</summary>
    public float bottomWithTouchControls = 128f;
    public SceneObject? touchControls;
    /// <summary>The panel with the counters; the top strip is kept while it shows.</summary>
    public SceneObject? counters;

    private Camera? _camera;

    public override void OnFrame()
    {
        if (!_camera.Exists() || !_camera.IsActiveAndEnabled) _camera = Camera.FindMain(Scene);
        if (_camera == null) return;
        _camera.InsetTop = counters == null || counters.ActiveInHierarchy ? top : 0f;
        _camera.InsetBottom = touchControls != null && touchControls.ActiveInHierarchy ? bottomWithTouchControls : 0f;
    }

    public override void OnDestroyed()
    {
        if (!_camera.Exists()) return;
        _camera.InsetTop = 0f;
        _camera.InsetBottom = 0f;
    }
}
