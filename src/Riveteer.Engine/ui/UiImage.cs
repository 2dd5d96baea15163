namespace Riveteer.Engine;

/// <summary>The outline an image fills.</summary>
public enum UiShape
{
    Rectangle,
    Rounded,
    Circle,
    /// <summary>One of the painter's drawn symbols (<see cref="UiIcon"/>) inside the rectangle.</summary>
    Icon,
}

/// <summary>Symbols the UI draws itself, so the game ships no picture files.</summary>
public enum UiIcon
{
    None,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Pause,
    Play,
    Close,
    Hat,
    Coin,
    Star,
    Clock,
    Hammer,
}

/// <summary>A coloured shape or symbol; the colour's alpha fades it (unlit hat icons are translucent).</summary>
public sealed class UiImage : Component
{
    public Rgba color = Rgba.White;
    public UiShape shape = UiShape.Rectangle;
    public UiIcon icon = UiIcon.None;
    /// <summary>Corner radius in reference units for <see cref="UiShape.Rounded"/>.</summary>
    public float cornerRadius = 12f;

    /// <summary>Keeps red, green and blue and sets the alpha.</summary>
    public void SetAlpha(float alpha) => color = new Rgba(color.r, color.g, color.b, Math.Clamp(alpha, 0f, 1f));
}
