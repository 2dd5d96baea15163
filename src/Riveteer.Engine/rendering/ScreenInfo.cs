namespace Riveteer.Engine;

/// <summary>
/// The window and the letterboxed picture inside it. The picture keeps the reference
/// proportions (1280×720); UI is laid out in reference units and scaled to the picture.
/// The window backend updates this every frame; headless runs keep the reference size.
/// </summary>
public sealed class ScreenInfo
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int WindowWidth { get; private set; } = (int)ReferenceWidth;
    public int WindowHeight { get; private set; } = (int)ReferenceHeight;

    /// <summary>The picture's rectangle in window pixels (top-left origin).</summary>
    public float ViewportX { get; private set; }
    public float ViewportY { get; private set; }
    public float ViewportWidth { get; private set; } = ReferenceWidth;
    public float ViewportHeight { get; private set; } = ReferenceHeight;

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale => ViewportWidth / ReferenceWidth;

    /// <summary>Fits the reference picture into a window of that size, centred, bars on two sides.</summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        float scale = MathF.Min(WindowWidth / ReferenceWidth, WindowHeight / ReferenceHeight);
        ViewportWidth = ReferenceWidth * scale;
        ViewportHeight = ReferenceHeight * scale;
        ViewportX = (WindowWidth - ViewportWidth) * 0.5f;
        ViewportY = (WindowHeight - ViewportHeight) * 0.5f;
    }

    /// <summary>A window pixel as reference units inside the picture (top-left origin).</summary>
    public (float X, float Y) WindowToReference(float windowX, float windowY) =>
        ((windowX - ViewportX) / Scale, (windowY - ViewportY) / Scale);

    /// <summary>A point of the reference picture (top-left origin) in window pixels.</summary>
    public (float X, float Y) ReferenceToWindow(float referenceX, float referenceY) =>
        (ViewportX + referenceX * Scale, ViewportY + referenceY * Scale);
}

/// <summary>Paints the screen-space overlay (the UI) after the 3D picture, in window pixels.</summary>
public interface IOverlayPainter
{
    void Paint(Scene scene, ScreenInfo screen);
}
