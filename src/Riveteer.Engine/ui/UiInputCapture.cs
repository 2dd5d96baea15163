namespace Riveteer.Engine;

/// <summary>
/// A service through which one canvas takes the pointer, control events and keys for itself (a
/// full-screen card over the game): while it is held, every other canvas lays out but ignores input.
/// </summary>
public sealed class UiInputCapture
{
    /// <summary>The canvas that has the input, or null when every canvas reads it.</summary>
    public UiCanvas? Owner { get; private set; }

    public void Take(UiCanvas canvas) => Owner = canvas;

    /// <summary>Gives the input back, if <paramref name="canvas"/> still holds it.</summary>
    public void Release(UiCanvas canvas)
    {
        if (Owner == canvas) Owner = null;
    }

    /// <summary>True when a live canvas other than <paramref name="canvas"/> holds the input.</summary>
    public bool Blocks(UiCanvas canvas) => Owner != null && Owner != canvas && Owner.Exists();
}
