namespace Riveteer.Engine;

/// <summary>
/// A horizontal slider between a minimum and a maximum. The pointer sets the value where it presses
/// and drags; left and right step it while focused. Every real change raises onValueChanged(float).
/// </summary>
public sealed class UiSlider : UiSelectable
{
    public const string ValueChangedEvent = "onValueChanged";
    /// <summary>Keyboard steps across the whole range when values are not whole numbers.</summary>
    public const int StepsPerRange = 20;

    private float _value;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UiEventBinding[] onValueChanged = [];
    public Rgba trackColor = new(1f, 1f, 1f, 0.25f);
    public Rgba fillColor = new(1f, 0.78f, 0.2f, 1f);
    public Rgba handleColor = Rgba.White;

    public event Action<UiSlider, float>? ValueChanged;

    /// <summary>The value, kept inside the range (and whole when asked); setting it notifies only on a real change.</summary>
    public float value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    [NotSceneData]
    public float NormalizedValue => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;

    /// <summary>Sets the value without raising the event (the options menu moving the slider to a saved setting).</summary>
    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    public override void OnFirstFrame()
    {
        UiEventBindings.Resolve(onValueChanged, this, ValueChangedEvent);
        SetValue(_value, notify: false);
    }

    private void SetValue(float newValue, bool notify)
    {
        // Scene data may set the value before the range; it is kept as given until the slider joins a scene.
        if (Object?.Scene == null) { _value = newValue; return; }
        float low = MathF.Min(minValue, maxValue);
        float high = MathF.Max(minValue, maxValue);
        if (!float.IsFinite(newValue)) newValue = low;
        newValue = Math.Clamp(newValue, low, high);
        if (wholeNumbers) newValue = MathF.Round(newValue);
        if (newValue == _value) return;
        _value = newValue;
        if (!notify) return;
        UiEventBindings.Invoke(onValueChanged, this, ValueChangedEvent, newValue);
        ValueChanged?.Invoke(this, newValue);
    }

    /// <summary>The handle's radius in reference units for this slider's height.</summary>
    public static float HandleRadius(UiBox box) => MathF.Min(box.Height * 0.5f, 22f);

    private void SetFromPointer(float x)
    {
        if (Rect == null) return;
        UiBox box = Rect.Box;
        float r = HandleRadius(box);
        float span = box.Width - 2f * r;
        float t = span > 0f ? Math.Clamp((x - box.X - r) / span, 0f, 1f) : 0f;
        value = minValue + t * (maxValue - minValue);
    }

    internal override void PointerDown(float x, float y) => SetFromPointer(x);
    internal override void PointerDrag(float x, float y) => SetFromPointer(x);
    internal override void PointerUp(float x, float y, bool over) { }
    internal override void Submit() { }

    internal override bool Step(int direction)
    {
        float step = wholeNumbers ? 1f : (maxValue - minValue) / StepsPerRange;
        value = _value + direction * step;
        return true;
    }

    protected override void CancelInteraction() { }
}
