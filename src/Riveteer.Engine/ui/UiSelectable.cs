namespace Riveteer.Engine;

/// <summary>
/// A UI control the pointer, named control events and keyboard or gamepad navigation can reach.
/// Its canvas routes input to it; it needs a <see cref="UiRect"/> on the same object.
/// </summary>
public abstract class UiSelectable : Component
{
    private bool _interactable = true;

    /// <summary>A control that is not interactable ignores input and looks faded; one held down is let go.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) CancelInteraction();
        }
    }

    /// <summary>Keyboard and gamepad focus can move here (the touch controls of a level turn this off).</summary>
    public bool navigable = true;

    /// <summary>The fill of the control's own image while it is selected (by keys or by the pointer's hover); clear keeps the image's colour.</summary>
    public Rgba selectedColor = new(0f, 0f, 0f, 0f);

    [NotSceneData]
    public UiRect? Rect { get; private set; }

    /// <summary>Whether the pointer (reference units) is over the control.</summary>
    public bool Contains(float x, float y) => Rect != null && Rect.Box.Contains(x, y);

    public override void OnCreated()
    {
        Rect = GetComponent<UiRect>() ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Path}' needs a UiRect on the same object.");
    }

    public override void OnDeactivated() => CancelInteraction();

    // Input routed by the canvas, in reference units.
    internal abstract void PointerDown(float x, float y);
    internal virtual void PointerDrag(float x, float y) { }
    internal abstract void PointerUp(float x, float y, bool over);

    /// <summary>Enter or gamepad A while focused.</summary>
    internal abstract void Submit();

    /// <summary>Left or right while focused; true when the control used it (a slider moves), false to move focus instead.</summary>
    internal virtual bool Step(int direction) => false;

    internal void Cancel() => CancelInteraction();

    /// <summary>Lets go of any hold without completing it.</summary>
    protected abstract void CancelInteraction();
}
