using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Lets a floating HUD text drift up and fade out, so "Checkpoint" and kill points read as a
/// short pop over the place they belong to. How long the text lives is up to another component.
/// </summary>
public sealed class FloatingTextMotion : Component
{
    /// <summary>Upward drift in reference units (1280×720 picture) per second of game time.</summary>
    public float riseSpeed = 70f;
    /// <summary>Seconds at full strength before the fade begins.</summary>
    public float fadeDelay = 1.2f;
    /// <summary>Seconds from full strength to invisible.</summary>
    public float fadeDuration = 0.8f;

    private UiLabel? _label;
    private float _shownFor;
    private float _authoredAlpha;

    /// <summary>The HUD's floating texts are used again: back to a new text's state.</summary>
    protected override bool ResetForReuse()
    {
        _label = null;
        _shownFor = 0f;
        _authoredAlpha = 0f;
        return true;
    }

    public override void OnFirstFrame()
    {
        _label = GetComponentInChildren<UiLabel>(includeInactive: true);
        _authoredAlpha = _label?.color.a ?? 1f;
    }

    public override void OnFrame()
    {
        float delta = Time.DeltaTime;
        _shownFor += delta;
        Vec3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vec3(p.x, p.y + riseSpeed * delta, p.z);
        if (_label == null) return;
        float fade = fadeDuration > 0f ? Math.Clamp((_shownFor - fadeDelay) / fadeDuration, 0f, 1f) : (_shownFor >= fadeDelay ? 1f : 0f);
        Rgba c = _label.color;
        _label.color = new Rgba(c.r, c.g, c.b, _authoredAlpha * (1f - fade));
    }
}
