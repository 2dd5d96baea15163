using System.Globalization;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>Shows a volume slider's value beside it: whole decibels, and "Off" at the bottom of its range.</summary>
public sealed class SliderValueLabel : Component
{
    public UiSlider? slider;

    private UiLabel _label = null!;
    private float _shown = float.NaN;

    public override void OnFirstFrame() =>
        _label = GetComponent<UiLabel>() ?? throw new InvalidOperationException($"SliderValueLabel on '{Object.Path}' needs a UiLabel on the same object.");

    public override void OnFrame()
    {
        if (slider == null || slider.value.Equals(_shown)) return;
        _shown = slider.value;
        // Text only on a change, so a still slider costs nothing.
        _label.SetText(_shown <= slider.minValue ? "Off" : ((int)MathF.Round(_shown)).ToString(CultureInfo.InvariantCulture) + " dB");
    }
}
