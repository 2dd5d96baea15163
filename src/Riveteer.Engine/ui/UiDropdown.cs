namespace Riveteer.Engine;

/// <summary>
/// A drop-down list: shows the chosen option; a click opens the list below it (above it when it would not fit), a click on an item
/// chooses it and closes the list. While focused, Enter opens it, up and down move through it and
/// Enter chooses. Every real change raises onValueChanged(int).
/// </summary>
public sealed class UiDropdown : UiSelectable
{
    public const string ValueChangedEvent = "onValueChanged";

    private int _value;

    public string[] options = [];
    public UiEventBinding[] onValueChanged = [];
    public float fontSize = 28f;
    public Rgba color = new(1f, 1f, 1f, 0.95f);
    public Rgba textColor = new(0.12f, 0.14f, 0.22f, 1f);
    public Rgba highlightColor = new(1f, 0.78f, 0.2f, 1f);

    public event Action<UiDropdown, int>? ValueChanged;

    /// <summary>The chosen option's index, kept inside the list; setting it notifies only on a real change.</summary>
    public int value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    [NotSceneData]
    public bool IsOpen { get; private set; }

    /// <summary>The item under the pointer or the keyboard while open.</summary>
    [NotSceneData]
    public int HighlightedIndex { get; private set; } = -1;

    public void SetValueWithoutNotify(int newValue) => SetValue(newValue, notify: false);

    public override void OnFirstFrame()
    {
        UiEventBindings.Resolve(onValueChanged, this, ValueChangedEvent);
        SetValue(_value, notify: false);
    }

    public void Open()
    {
        if (!interactable || options.Length == 0) return;
        IsOpen = true;
        HighlightedIndex = _value;
    }

    public void Close()
    {
        IsOpen = false;
        HighlightedIndex = -1;
    }

    /// <summary>
    /// The box of list item <paramref name="index"/> while open: the items hang below the control,
    /// each as tall as it, or stand above it when the picture has no room below for all of them.
    /// </summary>
    public UiBox ItemBox(int index)
    {
        UiBox box = Rect?.Box ?? default;
        return new UiBox(box.X, OpensUpwards ? box.Y - (options.Length - index) * box.Height : box.Bottom + index * box.Height, box.Width, box.Height);
    }

    /// <summary>Whether the open list goes above the control (it would leave the picture below it).</summary>
    [NotSceneData]
    public bool OpensUpwards
    {
        get
        {
            UiBox box = Rect?.Box ?? default;
            float listHeight = options.Length * box.Height;
            return box.Bottom + listHeight > ScreenInfo.ReferenceHeight && box.Y - listHeight >= 0f;
        }
    }

    /// <summary>The pointer resting over an item of the open list highlights it.</summary>
    internal void HoverAt(float x, float y)
    {
        int item = ItemAt(x, y);
        if (item >= 0) HighlightedIndex = item;
    }

    /// <summary>The item under the point while open, or −1.</summary>
    public int ItemAt(float x, float y)
    {
        if (!IsOpen) return -1;
        for (int i = 0; i < options.Length; i++)
        {
            if (ItemBox(i).Contains(x, y)) return i;
        }
        return -1;
    }

    private void SetValue(int newValue, bool notify)
    {
        // Scene data may set the index before the options; it is kept as given until the list joins a scene.
        if (Object?.Scene == null) { _value = newValue; return; }
        newValue = options.Length == 0 ? 0 : Math.Clamp(newValue, 0, options.Length - 1);
        if (newValue == _value) return;
        _value = newValue;
        if (!notify) return;
        UiEventBindings.Invoke(onValueChanged, this, ValueChangedEvent, newValue);
        ValueChanged?.Invoke(this, newValue);
    }

    internal bool HitsOpenList(float x, float y) => ItemAt(x, y) >= 0;

    internal override void PointerDown(float x, float y)
    {
        int item = ItemAt(x, y);
        if (item >= 0) HighlightedIndex = item;
    }

    internal override void PointerDrag(float x, float y)
    {
        int item = ItemAt(x, y);
        if (item >= 0) HighlightedIndex = item;
    }

    internal override void PointerUp(float x, float y, bool over)
    {
        int item = ItemAt(x, y);
        if (item >= 0)
        {
            Close();
            value = item;
        }
        else if (over)
        {
            if (IsOpen) Close();
            else Open();
        }
        else
        {
            Close();
        }
    }

    internal override void Submit()
    {
        if (!IsOpen)
        {
            Open();
            return;
        }
        int chosen = HighlightedIndex;
        Close();
        if (chosen >= 0) value = chosen;
    }

    /// <summary>Up and down while open move the highlight (−1 up, +1 down).</summary>
    internal void MoveHighlight(int direction)
    {
        if (!IsOpen || options.Length == 0) return;
        HighlightedIndex = Math.Clamp(HighlightedIndex + direction, 0, options.Length - 1);
    }

    protected override void CancelInteraction() => Close();
}
