namespace Riveteer.Engine;

/// <summary>
/// Sends the pointer (mouse or touch, in window pixels) to a canvas's controls: the control under
/// the press gets the drag and the release, wherever the release happens. Hovering selects.
/// </summary>
internal sealed class UiPointerRouter
{
    private UiSelectable? _target;

    public void Forget() => _target = null;

    /// <summary>The pointer over a control selects it, as the arrows would; over an open list it highlights the item.</summary>
    private static void Hover(UiCanvas canvas, float x, float y)
    {
        UiDropdown? open = canvas.OpenDropdown;
        if (open != null)
        {
            open.HoverAt(x, y);
            return;
        }
        if (!canvas.keyboardNavigation) return;
        UiSelectable? hit = canvas.ControlAt(x, y);
        if (hit != null && hit.navigable) canvas.Focus(hit);
    }

    public void Route(UiCanvas canvas, InputState input, ScreenInfo screen)
    {
        if (_target != null && !_target.IsActiveAndEnabled) _target = null;
        (float x, float y) = screen.WindowToReference(input.PointerX, input.PointerY);
        if (input.PointerMoved && !input.PointerHeld && _target == null) Hover(canvas, x, y);
        if (input.PointerPressed)
        {
            UiSelectable? hit = canvas.ControlAt(x, y);
            UiDropdown? open = canvas.OpenDropdown;
            if (open != null && hit != open) open.Close();
            if (hit != null)
            {
                if (hit.navigable) canvas.Focus(hit);
                _target = hit;
                hit.PointerDown(x, y);
            }
        }
        if (_target == null) return;
        if (input.PointerReleased)
        {
            UiSelectable target = _target;
            _target = null;
            target.PointerUp(x, y, target.Contains(x, y));
        }
        else if (input.PointerHeld)
        {
            _target.PointerDrag(x, y);
        }
    }
}
