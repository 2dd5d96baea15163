using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The pieces of a broken block: they sound the break once and clear away after a delay.</summary>
public sealed class RemainsDestroyerController : Component
{
    public float delay = 1f;

    public override void OnFirstFrame()
    {
        GetComponent<AudioSource>()!.PlayOneShot(SoundManager.instance!.brickBreaked!);
        (_clearing ??= new DelayedCalls(this, DestroyRemains)).Start(delay);
    }

    // Kept with the copy (blocks keep their remains for reuse) and started again each time.
    private DelayedCalls? _clearing;

    /// <summary>Remains are used again: nothing of their own to put back but a call made ready now.</summary>
    protected override bool ResetForReuse()
    {
        _clearing ??= new DelayedCalls(this, DestroyRemains, ready: 1);
        return true;
    }

    private void DestroyRemains() => Destroy(Object);
}
