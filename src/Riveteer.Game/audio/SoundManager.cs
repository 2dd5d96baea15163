using Riveteer.Engine;

namespace Riveteer.Game;

// Placeholder until the owner's class lands
public sealed class SoundManager : Component
{
    [ThreadStatic] public static SoundManager? instance;

    public AudioClip? mainMusic;
    public AudioClip? bossMusic;
    public AudioClip? smallJump;
    public AudioClip? bigJump;
    public AudioClip? coinPickup;
    public AudioClip? hitBox;
    public AudioClip? brickBreaked;
    public AudioClip? enemyShot;
    public AudioClip? enemyHit;

    public void PlayMusicWithFade(AudioClip? clip, float transitionTime) { }
}
