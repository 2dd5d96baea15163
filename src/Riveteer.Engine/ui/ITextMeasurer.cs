namespace Riveteer.Engine;

/// <summary>
/// Measures one line of text in reference units for a font size in reference units. The window
/// registers one that knows the real font; without it layout uses <see cref="MonospaceTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> line, float fontSize);

    /// <summary>The distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);
}

/// <summary>An approximate measure for runs without a window: every character is the same width.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    /// <summary>Average advance of a bold sans-serif face, as a share of the font size.</summary>
    public const float AdvancePerFontSize = 0.62f;
    public const float LineHeightPerFontSize = 1.15f;

    public static readonly MonospaceTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize) => line.Length * fontSize * AdvancePerFontSize;

    public float LineHeight(float fontSize) => fontSize * LineHeightPerFontSize;
}
