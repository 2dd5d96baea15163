using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Lets a keyboard or gamepad button hold an on-screen control: going down presses the control on
/// the same object and going up releases it, so the throw key winds up and throws exactly as the
/// touch control does. A hidden control ignores its key, since its object is inactive.
/// </summary>
public sealed class UiButtonKey : Component
{
    /// <summary>The input button that holds the control ("Throw", "Jump", "Pause").</summary>
    public string button = InputState.Throw;
    private UiButton _control = null!;

    public override void OnFirstFrame() =>
        _control = GetComponent<UiButton>()
            ?? throw new InvalidOperationException($"UiButtonKey on '{Object.Path}': the object has no UiButton to hold.");

    public override void OnFrame()
    {
        if (Input.GetButtonDown(button)) _control.Press();
        else if (Input.GetButtonUp(button)) _control.Release(click: true);
    }
}
