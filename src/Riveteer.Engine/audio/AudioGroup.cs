namespace Riveteer.Engine;

/// <summary>The mixer group a sound emitter plays through; each group has its own volume parameter.</summary>
public enum AudioGroup
{
    SoundFX,
    Music,
}
