using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>A coin or a hat standing in the level or in a coin ring; the hero collects it by touch.</summary>
public sealed class CoinController : Component
{
    public const int HatValue = 100;
    /// <summary>The collected pickup lingers hidden this long so its sound can finish.</summary>
    public const float RemoveDelaySeconds = 0.6f;
    private const float SpinDegreesPerSecond = 120f;

    public int coinValue = 1;
    private MeshRenderer _coinMeshRenderer = null!;
    private AudioSource _audioSource = null!;
    private BoxCollider _boxCollider = null!;
    public bool rotatingCoin;

    public override void OnFirstFrame()
    {
        _coinMeshRenderer = GetComponent<MeshRenderer>()!;
        _audioSource = GetComponent<AudioSource>()!;
        _boxCollider = GetComponent<BoxCollider>()!;
    }

    public override void OnFrame()
    {
        // The look spins, the collider stays put: a turning box would be refitted in the physics every frame.
        if (rotatingCoin) _coinMeshRenderer.ModelTurn = (_coinMeshRenderer.ModelTurn * Quat.Euler(0f, SpinDegreesPerSecond * Time.DeltaTime, 0f)).Normalized;
    }

    public override void OnVolumeEntered(Collider other)
    {
        if (!other.Object.CompareTag(KnownTags.Player)) return;
        // The hero's several colliders can enter in the same step; the first one collects it.
        if (!_boxCollider.Enabled) return;

        _coinMeshRenderer.Enabled = false;
        if (Object.Name.Contains("Hat", StringComparison.Ordinal))
        {
            GameManager.instance!.HatPickedUp(HatValue);
        }
        else
        {
            _audioSource.PlayOneShot(SoundManager.instance!.coinPickup!);
            GameManager.instance!.CoinPickedUp(coinValue);
        }

        Transform? parent = Transform.Parent;
        if (parent != null && parent.Object.Name.Contains("Shape", StringComparison.Ordinal))
        {
            parent.Object.GetComponent<CircleInstantiation>()?.CoinPickedUp();
        }

        _boxCollider.Enabled = false;
        Destroy(Object, RemoveDelaySeconds);
    }
}
