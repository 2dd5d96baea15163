namespace Riveteer.Engine;

/// <summary>A filled background behind a group of UI elements; a corner radius above 0 rounds it.</summary>
public sealed class UiPanel : Component
{
    public Rgba color = new(0.1f, 0.12f, 0.2f, 0.85f);
    /// <summary>Corner radius in reference units.</summary>
    public float cornerRadius = 16f;
    /// <summary>An outline drawn inside the edge; 0 draws none.</summary>
    public float outlineWidth;
    public Rgba outlineColor = Rgba.White;
}
