namespace Riveteer.Engine;

/// <summary>Where text sits inside its label's rectangle.</summary>
public enum UiTextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>One laid-out line of a label: a range of its text and the line's top-left corner in reference units.</summary>
public readonly record struct UiTextLine(int Start, int Length, float X, float Y);

/// <summary>
/// Text on screen. Setting the same text again changes nothing (the painter re-encodes only on a
/// real change). The characters live in a buffer the label keeps: the number helpers format into
/// it, so a counter allocates nothing as it changes, and a string is made only when one is asked for.
/// </summary>
public sealed class UiLabel : Component
{
    private char[] _chars = [];
    private int _length;
    /// <summary>The text as a string, made when first asked for after a change.</summary>
    private string? _text = "";
    private readonly List<UiTextLine> _lines = new();

    public float fontSize = 32f;
    public Rgba color = Rgba.White;
    public UiTextAlignment alignment = UiTextAlignment.Center;
    /// <summary>Shrinks the font (down to half) when the text is wider than the rectangle.</summary>
    public bool shrinkToFit;
    /// <summary>A soft dark copy drawn under the text so it reads over any background.</summary>
    public bool shadow = true;

    /// <summary>The text; lines split at '\n'.</summary>
    public string text
    {
        get => _text ??= new string(_chars, 0, _length);
        set => SetText(value);
    }

    /// <summary>The text's characters, without making a string.</summary>
    [NotSceneData]
    public ReadOnlySpan<char> TextSpan => _chars.AsSpan(0, _length);

    /// <summary>Grows by one each time the text really changes.</summary>
    [NotSceneData]
    public int TextVersion { get; private set; }

    /// <summary>The font size used at the last layout, after any shrinking.</summary>
    [NotSceneData]
    public float EffectiveFontSize { get; private set; }

    [NotSceneData]
    public IReadOnlyList<UiTextLine> Lines => _lines;

    /// <summary>A kept copy's label: no text and no lines, as new; its buffer stays, and its version only grows (the painter compares it).</summary>
    protected internal override bool ResetForReuse()
    {
        _length = 0;
        _text = "";
        _lines.Clear();
        EffectiveFontSize = 0f;
        return true;
    }

    public void SetText(string? value)
    {
        value ??= "";
        if (value.AsSpan().SequenceEqual(TextSpan)) return;
        Store(value);
        _text = value;
    }

    /// <summary>Shows the number in decimal.</summary>
    public void SetNumber(int value) => SetNumber("", value, 1);

    /// <summary>Shows the prefix then the number, padded with leading zeros to at least that many digits ("x " and 7 with 2 digits: "x 07").</summary>
    public void SetNumber(string prefix, int value, int minimumDigits)
    {
        minimumDigits = Math.Clamp(minimumDigits, 1, 12);
        Span<char> buffer = stackalloc char[prefix.Length + 24];
        int length = UiNumberText.Format(buffer, prefix, value, minimumDigits);
        SetText(buffer[..length]);
    }

    /// <summary>Sets the text from characters, allocating a string only when they differ from the current text.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan)) return;
        Store(value);
    }

    private void Store(ReadOnlySpan<char> value)
    {
        if (value.Length > _chars.Length) _chars = new char[Math.Max(value.Length, 16)];
        value.CopyTo(_chars);
        _length = value.Length;
        _text = null;
        TextVersion++;
    }

    /// <summary>Splits the text into lines and places them in the box with the given measure.</summary>
    internal void Arrange(UiBox box, ITextMeasurer measurer)
    {
        _lines.Clear();
        float size = fontSize;
        if (shrinkToFit && box.Width > 0f)
        {
            float widest = WidestLine(measurer, size);
            if (widest > box.Width) size = MathF.Max(fontSize * 0.5f, size * box.Width / widest);
        }
        EffectiveFontSize = size;
        float lineHeight = measurer.LineHeight(size);
        ReadOnlySpan<char> text = TextSpan;
        int lineCount = 1;
        foreach (char c in text) if (c == '\n') lineCount++;
        float blockHeight = lineCount * lineHeight;
        float top = alignment switch
        {
            UiTextAlignment.TopLeft or UiTextAlignment.Top or UiTextAlignment.TopRight => box.Y,
            UiTextAlignment.BottomLeft or UiTextAlignment.Bottom or UiTextAlignment.BottomRight => box.Bottom - blockHeight,
            _ => box.CenterY - blockHeight * 0.5f,
        };
        int start = 0;
        for (int line = 0; line < lineCount; line++)
        {
            int end = LineEnd(text, start);
            float width = measurer.MeasureWidth(text[start..end], size);
            float x = alignment switch
            {
                UiTextAlignment.TopLeft or UiTextAlignment.Left or UiTextAlignment.BottomLeft => box.X,
                UiTextAlignment.TopRight or UiTextAlignment.Right or UiTextAlignment.BottomRight => box.Right - width,
                _ => box.CenterX - width * 0.5f,
            };
            _lines.Add(new UiTextLine(start, end - start, x, top + line * lineHeight));
            start = end + 1;
        }
    }

    private float WidestLine(ITextMeasurer measurer, float size)
    {
        ReadOnlySpan<char> text = TextSpan;
        float widest = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = LineEnd(text, start);
            widest = MathF.Max(widest, measurer.MeasureWidth(text[start..end], size));
            start = end + 1;
        }
        return widest;
    }

    /// <summary>Where the line that starts at <paramref name="start"/> ends: the next '\n' or the end of the text.</summary>
    private static int LineEnd(ReadOnlySpan<char> text, int start)
    {
        int found = text[start..].IndexOf('\n');
        return found < 0 ? text.Length : start + found;
    }
}

/// <summary>Decimal formatting of counters into a caller's buffer, without allocating.</summary>
public static class UiNumberText
{
    /// <summary>Writes the prefix, a minus sign for negatives, then the digits padded with zeros; returns the length written.</summary>
    public static int Format(Span<char> destination, ReadOnlySpan<char> prefix, int value, int minimumDigits)
    {
        prefix.CopyTo(destination);
        int length = prefix.Length;
        long magnitude = value;
        if (magnitude < 0)
        {
            destination[length++] = '-';
            magnitude = -magnitude;
        }
        Span<char> digits = stackalloc char[20];
        int count = 0;
        do
        {
            digits[count++] = (char)('0' + (int)(magnitude % 10));
            magnitude /= 10;
        }
        while (magnitude > 0);
        for (int pad = count; pad < minimumDigits; pad++) destination[length++] = '0';
        for (int i = count - 1; i >= 0; i--) destination[length++] = digits[i];
        return length;
    }
}
