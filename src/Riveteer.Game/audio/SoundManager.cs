using Riveteer.Engine;

namespace Riveteer.Game;

// Placeholder until the owner's class lands
public sealed class SoundManager : Component
{
    [ThreadStatic] public static SoundManager? instance;

    public AudioClip? smallJump;
    public AudioClip? bigJump;
    public AudioClip? hatPickedSummary;
    public AudioClip? scoreCounting;
}
