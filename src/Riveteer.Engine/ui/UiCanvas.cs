namespace Riveteer.Engine;

/// <summary>
/// The root of a screen-space UI tree, covering the whole reference picture. Each frame it lays
/// out the active elements below it in hierarchy order (which is also the drawing order: later
/// draws on top), then routes the pointer, the named control events and keyboard or gamepad
/// navigation to its controls. Canvases draw after the 3D picture, lowest <see cref="sortOrder"/> first.
/// </summary>
public sealed class UiCanvas : Component
{
    private readonly List<UiRect> _elements = new();
    private readonly List<UiSelectable> _selectables = new();
    private readonly UiPointerRouter _pointer = new();
    private readonly UiFocusNavigator _navigator = new();

    public int sortOrder;
    /// <summary>Arrows, d-pad and Enter move between and use the controls (off for a level's HUD, whose keys drive the hero).</summary>
    public bool keyboardNavigation = true;

    /// <summary>The active elements in drawing order, as of the last layout.</summary>
    [NotSceneData]
    public IReadOnlyList<UiRect> Elements => _elements;

    /// <summary>The active controls in hierarchy order, as of the last layout.</summary>
    [NotSceneData]
    public IReadOnlyList<UiSelectable> Selectables => _selectables;

    /// <summary>The control that Enter and the arrows act on.</summary>
    [NotSceneData]
    public UiSelectable? Focused { get; private set; }

    /// <summary>
    /// Whether the focused control is drawn as selected: on canvases that keys can steer, where the
    /// pointer's hover moves the focus too, so keys and mouse share one selection. A menu opens with
    /// its first control selected, so the first key press already acts.
    /// </summary>
    [NotSceneData]
    public bool ShowsSelection => keyboardNavigation && Focused != null;

    /// <summary>The drop-down whose list is open, drawn above everything else of this canvas.</summary>
    [NotSceneData]
    public UiDropdown? OpenDropdown
    {
        get
        {
            for (int i = 0; i < _selectables.Count; i++)
            {
                if (_selectables[i] is UiDropdown { IsOpen: true } d) return d;
            }
            return null;
        }
    }

    public override void OnFrame()
    {
        UpdateLayout();
        if (Runtime.TryGetService<UiInputCapture>()?.Blocks(this) == true) return;
        _pointer.Route(this, Input, Runtime.Screen);
        RouteControlEvents();
        if (keyboardNavigation) _navigator.Update(this, Input, Time.RealTime);
    }

    /// <summary>Losing focus lets go of every held control without a click (the finger or mouse is gone).</summary>
    public override void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus) return;
        _pointer.Forget();
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].Cancel();
    }

    public override void OnDeactivated()
    {
        _pointer.Forget();
        Focused = null;
    }

    /// <summary>Moves keyboard focus to a control of this canvas (null clears it).</summary>
    public void Focus(UiSelectable? control)
    {
        if (Focused == control) return;
        if (Focused is UiDropdown open) open.Close();
        Focused = control;
    }

    /// <summary>Lays out every active element below the canvas; the painter calls it again before drawing.</summary>
    public void UpdateLayout()
    {
        _elements.Clear();
        _selectables.Clear();
        ITextMeasurer measurer = Runtime.TryGetService<ITextMeasurer>() ?? MonospaceTextMeasurer.Instance;
        UiBox box = UiBox.Screen;
        UiRect? own = GetComponent<UiRect>();
        if (own != null)
        {
            own.Arrange(box);
            box = own.Box;
            Collect(Object, own, measurer);
        }
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++) LayOut(t.GetChild(i).Object, box, measurer);
        if (Focused != null && !IsUsable(Focused)) Focus(null);
        if (Focused == null && keyboardNavigation) Focus(FirstNavigable());
    }

    /// <summary>The first control keys can reach, in hierarchy order (a menu's default button).</summary>
    public UiSelectable? FirstNavigable()
    {
        for (int i = 0; i < _selectables.Count; i++)
        {
            UiSelectable s = _selectables[i];
            if (s.navigable && s.interactable) return s;
        }
        return null;
    }

    internal bool IsUsable(UiSelectable control) =>
        control.interactable && control.IsActiveAndEnabled && _selectables.Contains(control);

    private void LayOut(SceneObject obj, UiBox parentBox, ITextMeasurer measurer)
    {
        if (!obj.ActiveSelf || obj.GetComponent<UiCanvas>() != null) return;
        UiBox box = parentBox;
        UiRect? rect = obj.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.Arrange(parentBox);
            box = rect.Box;
            Collect(obj, rect, measurer);
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) LayOut(t.GetChild(i).Object, box, measurer);
    }

    private void Collect(SceneObject obj, UiRect rect, ITextMeasurer measurer)
    {
        _elements.Add(rect);
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            Component c = obj.GetComponentAt(i);
            if (!c.Enabled) continue;
            if (c is UiLabel label) label.Arrange(rect.Box, measurer);
            else if (c is UiSelectable control) _selectables.Add(control);
        }
    }

    private void RouteControlEvents()
    {
        IReadOnlyList<(string Control, ControlAction Action)> events = Input.ControlEvents;
        for (int e = 0; e < events.Count; e++)
        {
            (string name, ControlAction action) = events[e];
            UiButton? button = FindButton(name);
            if (button == null) continue;
            switch (action)
            {
                case ControlAction.Press: button.Press(); break;
                case ControlAction.Release: button.Release(click: true); break;
                default: button.Click(); break;
            }
        }
    }

    /// <summary>The active button of this canvas whose object has that name.</summary>
    public UiButton? FindButton(string objectName)
    {
        for (int i = 0; i < _selectables.Count; i++)
        {
            if (_selectables[i] is UiButton b && string.Equals(b.Object.Name, objectName, StringComparison.Ordinal)) return b;
        }
        return null;
    }

    /// <summary>The topmost usable control under a point (reference units): an open list first, then the last drawn.</summary>
    public UiSelectable? ControlAt(float x, float y)
    {
        UiDropdown? open = OpenDropdown;
        if (open != null && open.HitsOpenList(x, y)) return open;
        for (int i = _selectables.Count - 1; i >= 0; i--)
        {
            UiSelectable s = _selectables[i];
            if (s.interactable && s.Contains(x, y)) return s;
        }
        return null;
    }
}
