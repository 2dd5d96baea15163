using System.Numerics;

namespace Riveteer.Engine;

/// <summary>Procedural surface patterns the lit shader draws from texture coordinates (no image files).</summary>
public enum TexturePattern
{
    Plain = 0,
    Brick = 1,
    Cracks = 2,
    Crate = 3,
    Rivets = 4,
    /// <summary>A vertical blend from the colour (bottom) to the second colour (top); unlit (skies).</summary>
    Gradient = 5,
    Rock = 6,
    /// <summary>Glowing stripes with darker crust, laid by world position and scrolled by the texture offset; unlit.</summary>
    Lava = 7,
    /// <summary>A soft flame tongue with transparent edges; unlit (sprites).</summary>
    Flame = 8,
    /// <summary>A round spot fading to transparent at its rim; unlit (shadows, glows).</summary>
    SoftDisc = 9,
    Stripes = 10,
    /// <summary>The flat colour without lighting (far silhouettes, glowing parts).</summary>
    Unlit = 11,
}

/// <summary>
/// How a surface looks: a colour with alpha, a second colour some patterns blend to, a
/// procedural pattern and a texture offset (scrolling belts and lava). Each renderer owns its
/// materials, so tinting one object leaves its neighbours alone.
/// </summary>
public sealed class Material
{
    private Rgba _color;
    private Rgba _secondColor;
    private TexturePattern _pattern;
    private Vector2 _textureOffset;

    public Material(Rgba color, TexturePattern pattern = TexturePattern.Plain)
    {
        _color = color;
        _secondColor = color;
        _pattern = pattern;
    }

    public Material(Rgba color, Rgba secondColor, TexturePattern pattern)
    {
        _color = color;
        _secondColor = secondColor;
        _pattern = pattern;
    }

    /// <summary>Grows on every change, so baked geometry knows when to rebuild.</summary>
    public int Version { get; private set; }

    public Rgba Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Version++; } }
    }

    public Rgba SecondColor
    {
        get => _secondColor;
        set { if (_secondColor != value) { _secondColor = value; Version++; } }
    }

    public TexturePattern Pattern
    {
        get => _pattern;
        set { if (_pattern != value) { _pattern = value; Version++; } }
    }

    /// <summary>The main texture offset in pattern units (x along u, y along v).</summary>
    public Vector2 TextureOffset
    {
        get => _textureOffset;
        set { if (_textureOffset != value) { _textureOffset = value; Version++; } }
    }

    public bool IsTranslucent => _color.a < 0.999f || _pattern is TexturePattern.Flame or TexturePattern.SoftDisc;

    public Material Clone() => new(_color, _secondColor, _pattern) { _textureOffset = _textureOffset };

    /// <summary>True when both draw the same (static geometry of equal looks is baked together).</summary>
    /// <summary>Takes the other material's look (a kept copy's material made new again).</summary>
    public void LookLike(Material other)
    {
        Color = other._color;
        SecondColor = other._secondColor;
        Pattern = other._pattern;
        TextureOffset = other._textureOffset;
    }

    public bool LooksLike(Material other) =>
        _color == other._color && _secondColor == other._secondColor && _pattern == other._pattern && _textureOffset == other._textureOffset;

    public override string ToString() => $"{_pattern} {_color}";
}
