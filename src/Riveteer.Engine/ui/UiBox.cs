namespace Riveteer.Engine;

/// <summary>A rectangle in reference units (1280×720 picture), top-left origin, y down, as it is drawn and hit-tested.</summary>
public readonly struct UiBox : IEquatable<UiBox>
{
    public UiBox(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public float CenterX => X + Width * 0.5f;
    public float CenterY => Y + Height * 0.5f;

    /// <summary>The whole reference picture.</summary>
    public static UiBox Screen => new(0f, 0f, ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);

    /// <summary>Edges count as inside, so a pointer on a button's border still presses it.</summary>
    public bool Contains(float x, float y) => x >= X && x <= Right && y >= Y && y <= Bottom;

    public bool Equals(UiBox other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override bool Equals(object? obj) => obj is UiBox b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})");
}
