using Raylib_cs;
using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>
/// The UI font loaded at several pixel sizes, so text is drawn from an atlas close to its size on
/// screen and stays crisp in any window; also the text measure layout uses (from the largest atlas's
/// glyph advances, so measuring calls nothing native and allocates nothing).
/// </summary>
internal sealed unsafe class RaylibFontSet : ITextMeasurer, IDisposable
{
    public const string FontFile = "assets/fonts/DejaVuSans-Bold.ttf";
    /// <summary>Atlas pixel sizes; neighbours differ by at most about 1.6× so scaling never blurs much.</summary>
    private static readonly int[] AtlasSizes = [20, 32, 52, 84, 136];
    /// <summary>Distance between line tops as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly Font[] _fonts;
    private readonly float[] _asciiAdvance = new float[128];
    private readonly Dictionary<int, float> _otherAdvance = new();
    private readonly float _fallbackAdvance;

    public RaylibFontSet(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, FontFile);
        if (!File.Exists(path)) throw new FileNotFoundException($"The UI font '{path}' is missing; it is copied next to the executable at build time.", path);
        int[] codepoints = Codepoints();
        _fonts = new Font[AtlasSizes.Length];
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            Font font = Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0) throw new InvalidDataException($"The UI font '{path}' could not be loaded at {AtlasSizes[i]} px.");
            Raylib.GenTextureMipmaps(&font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _fonts[i] = font;
        }
        Font largest = _fonts[^1];
        for (int g = 0; g < largest.GlyphCount; g++)
        {
            GlyphInfo glyph = largest.Glyphs[g];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : largest.Recs[g].Width + glyph.OffsetX;
            advance /= largest.BaseSize;
            if (glyph.Value >= 0 && glyph.Value < _asciiAdvance.Length) _asciiAdvance[glyph.Value] = advance;
            else _otherAdvance[glyph.Value] = advance;
        }
        _fallbackAdvance = _asciiAdvance['?'];
    }

    /// <summary>The atlas to draw text of that pixel size from: the smallest at least that big, else the largest.</summary>
    public Font FontFor(float pixelSize)
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i].BaseSize >= pixelSize) return _fonts[i];
        }
        return _fonts[^1];
    }

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize)
    {
        float total = 0f;
        for (int i = 0; i < line.Length; i++)
        {
            int c = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length)
            {
                c = char.ConvertToUtf32(line[i], line[i + 1]);
                i++;
            }
            if (c < _asciiAdvance.Length) total += _asciiAdvance[c];
            else total += _otherAdvance.TryGetValue(c, out float a) ? a : _fallbackAdvance;
        }
        return total * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // A few beyond ASCII that menus and counters use.
        foreach (char c in "×·•…–—é€©°") list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++) Raylib.UnloadFont(_fonts[i]);
    }
}
