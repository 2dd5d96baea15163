using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Holds the game's effect clips and plays the background music on its own emitter. Other
/// components read their clips from <see cref="instance"/> and play them on their own emitters.
/// The music switches at once or with a fade out and in.
/// </summary>
public sealed class SoundManager : Component
{
    [ThreadStatic] public static SoundManager? instance;

    public AudioClip? mainMusic;
    public AudioClip? bossMusic;
    public AudioClip? coinPickup;
    public AudioClip? smallJump;
    public AudioClip? bigJump;
    public AudioClip? hitBox;
    public AudioClip? enemyShot;
    public AudioClip? enemyHit;
    public AudioClip? scoreCounting;
    public AudioClip? hatPickedSummary;
    public AudioClip? brickBreaked;
    public AudioClip? flameStart;
    public AudioClip? lavaBallLeap;
    public AudioClip? shieldBreak;
    public AudioClip? shipLifeLost;

    /// <summary>The music emitter: the manager's own, taken when it claims <see cref="instance"/>.</summary>
    public AudioSource? audioSource { get; private set; }

    public override void OnFirstFrame()
    {
        if (!instance.Exists())
        {
            instance = this;
            audioSource = GetComponent<AudioSource>()
                ?? throw new InvalidOperationException($"'{Object.Path}': SoundManager needs an AudioSource on the same object for the music.");
            audioSource.Clip = mainMusic;
            audioSource.Play();
        }
        else if (instance != this)
        {
            Destroy(Object);
        }
    }

    /// <summary>Switches the music at once, at the emitter's current volume.</summary>
    public void PlayMusic(AudioClip? musicClip)
    {
        AudioSource? source = MusicSource;
        if (source == null) return;
        if (source.IsPlaying) source.Stop();
        source.Clip = musicClip;
        source.Play();
    }

    /// <summary>Fades the music out over <paramref name="transitionTime"/> seconds, switches the clip and fades it in as long.</summary>
    public void PlayMusicWithFade(AudioClip? clip, float transitionTime) => StartSequence(UpdateMusicWithFade(clip, transitionTime));

    private IEnumerator UpdateMusicWithFade(AudioClip? clip, float transitionTime)
    {
        AudioSource? source = MusicSource;
        if (source == null) yield break;
        float t = 0f;
        while (t < transitionTime)
        {
            source.Volume = 1f - t / transitionTime;
            yield return null;
            t += Time.DeltaTime;
        }
        source.Stop();
        source.Clip = clip;
        source.Play();
        t = 0f;
        // The volume is left at the last step below 1, not raised to exactly 1.
        while (t < transitionTime)
        {
            source.Volume = t / transitionTime;
            yield return null;
            t += Time.DeltaTime;
        }
    }

    private AudioSource? MusicSource => instance.Exists() ? instance.audioSource : audioSource;
}
