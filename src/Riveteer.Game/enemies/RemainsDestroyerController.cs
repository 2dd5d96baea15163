using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The pieces of a broken block: they sound the break once and clear away after a delay.</summary>
public sealed class RemainsDestroyerController : Component
{
    public float delay = 1f;

    public override void OnFirstFrame()
    {
        GetComponent<AudioSource>()!.PlayOneShot(SoundManager.instance!.brickBreaked!);
        StartSequence(DestroyRemains());
    }

    private IEnumerator DestroyRemains()
    {
        yield return Wait.Seconds(delay);
        Destroy(Object);
    }
}
