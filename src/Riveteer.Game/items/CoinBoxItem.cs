using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The coin that pops out of a hit block: counted the moment it appears, it rises, spins and vanishes.</summary>
public sealed class CoinBoxItem : Component
{
    public const float LifeSeconds = 0.6f;
    /// <summary>Each frame blends towards a point this far above the coin.</summary>
    private const float RiseTargetHeight = 0.5f;

    public int moveSpeed = 2;
    public int spinSpeed = 960;
    private AudioSource _audioSource = null!;

    public override void OnFirstFrame()
    {
        _audioSource = GetComponent<AudioSource>()!;
        _audioSource.PlayOneShot(SoundManager.instance!.coinPickup!);
        GameManager.instance!.CoinPickedUp(1);
        StartSequence(DestroyCoin(LifeSeconds));
    }

    public override void OnFrame()
    {
        Vec3 position = Transform.Position;
        Vec3 target = position + new Vec3(0f, RiseTargetHeight, 0f);
        Transform.Position = Vec3.Lerp(position, target, moveSpeed * Time.DeltaTime);
        Transform.Rotate(new Vec3(0f, spinSpeed * Time.DeltaTime, 0f));
    }

    private IEnumerator DestroyCoin(float delay)
    {
        yield return Wait.Seconds(delay);
        Destroy(Object);
    }
}
