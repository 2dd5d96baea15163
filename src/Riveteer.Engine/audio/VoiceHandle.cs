namespace Riveteer.Engine;

/// <summary>Names one playing voice of the mixdown; it goes stale when that voice ends or is reused.</summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    /// <summary>The handle of no voice.</summary>
    public static readonly VoiceHandle None = new(-1, 0);

    public bool IsNone => Index < 0;
}
