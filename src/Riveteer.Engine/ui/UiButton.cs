namespace Riveteer.Engine;

/// <summary>
/// A control with press, release and click. Pressed when the pointer goes down on it (or its name
/// is pressed by a control event); released when that pointer goes up anywhere, and clicked when it
/// goes up over the button. The touch controls use press and release, so they act while held.
/// </summary>
public sealed class UiButton : UiSelectable
{
    public const string PressEvent = "onPress";
    public const string ReleaseEvent = "onRelease";
    public const string ClickEvent = "onClick";

    public UiEventBinding[] onPress = [];
    public UiEventBinding[] onRelease = [];
    public UiEventBinding[] onClick = [];

    /// <summary>Raised for code that listens to the button rather than scene data.</summary>
    public event Action<UiButton>? Pressed;
    public event Action<UiButton>? Released;
    public event Action<UiButton>? Clicked;

    [NotSceneData]
    public bool IsHeld { get; private set; }

    public override void OnFirstFrame()
    {
        UiEventBindings.Resolve(onPress, this, PressEvent);
        UiEventBindings.Resolve(onRelease, this, ReleaseEvent);
        UiEventBindings.Resolve(onClick, this, ClickEvent);
    }

    /// <summary>Holds the button down (nothing happens if it is already held or not interactable).</summary>
    public void Press()
    {
        if (IsHeld || !interactable || !IsActiveAndEnabled) return;
        IsHeld = true;
        UiEventBindings.Invoke(onPress, this, PressEvent);
        Pressed?.Invoke(this);
    }

    /// <summary>Lets the button go; a click follows when <paramref name="click"/> is true.</summary>
    public void Release(bool click)
    {
        if (!IsHeld) return;
        IsHeld = false;
        UiEventBindings.Invoke(onRelease, this, ReleaseEvent);
        Released?.Invoke(this);
        if (click && interactable)
        {
            UiEventBindings.Invoke(onClick, this, ClickEvent);
            Clicked?.Invoke(this);
        }
    }

    /// <summary>Press, release and click at once (a tap, Enter on a focused button).</summary>
    public void Click()
    {
        Press();
        Release(click: true);
    }

    internal override void PointerDown(float x, float y) => Press();
    internal override void PointerUp(float x, float y, bool over) => Release(over);
    internal override void Submit() => Click();

    protected override void CancelInteraction() => Release(click: false);
}
