using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The block the hero bumps from below. It releases its item at its first frame, and each hit
/// makes it rise for a while, hold, and glide back to where it started.
/// </summary>
public sealed class HittedBoxController : Component
{
    /// <summary>The released item sits this many block heights above the block's centre.</summary>
    public const float ItemHeightInBlocks = 3f;
    public const float ItemLocalScale = 1.5747f;
    /// <summary>Each frame of the rise blends towards a point this far above the block.</summary>
    private const float RiseStep = 0.25f;
    private const float RiseRate = 2f;
    private const float ReturnRate = 3f;
    public const float RiseSeconds = 2f;
    public const float HoldSeconds = 10f;

    public SceneObject? boxItemPrefab;
    private SceneObject? _boxItemInstance;
    private BoxCollider _boxItemCollider = null!;
    private AudioSource? _audioSource;
    private bool _moveUpBox;
    private bool _moveDownBox;
    // Every frame of a rise would start its own stop, and each of those its own return: the first
    // of them decides when the block stops and comes back and the rest only repeat it, so one of
    // each is kept pending (a rise otherwise left well over a hundred sequences behind it).
    private bool _stopPending;
    private bool _returnPending;
    private Vec3 _initialBoxPosition;

    public SceneObject? ReleasedItem => _boxItemInstance;
    public Vec3 InitialPosition => _initialBoxPosition;

    public override void OnFirstFrame()
    {
        _initialBoxPosition = Transform.Position;
        if (boxItemPrefab == null) return;

        _boxItemCollider = GetComponent<BoxCollider>()!;
        SceneObject item = Instantiate(boxItemPrefab, Transform.Position, Transform.Rotation, Transform);
        _boxItemInstance = item;
        float height = _boxItemCollider.Bounds.Size.y;
        item.Transform.LocalPosition = new Vec3(0f, ItemHeightInBlocks * height, 0f);
        item.Transform.LocalScale = new Vec3(ItemLocalScale, ItemLocalScale, ItemLocalScale);
        BoxCollider? itemCollider = item.GetComponent<BoxCollider>();
        if (itemCollider != null) itemCollider.Enabled = true;

        _audioSource = GetComponent<AudioSource>();
        _audioSource?.PlayOneShot(SoundManager.instance!.hitBox!);
    }

    /// <summary>A hit from below: rise again from wherever the block is, cancelling a pending hold or return.</summary>
    public void MoveBoxUp()
    {
        _moveUpBox = true;
        _moveDownBox = false;
        StopAllSequences();
        _stopPending = false;
        _returnPending = false;
    }

    public override void OnFrame()
    {
        if (_moveUpBox)
        {
            Vec3 position = Transform.Position;
            Vec3 target = position + new Vec3(0f, RiseStep, 0f);
            Transform.Position = Vec3.Lerp(position, target, RiseRate * Time.DeltaTime);
            if (!_stopPending)
            {
                _stopPending = true;
                StartSequence(StopMovingBlock(RiseSeconds));
            }
        }
        else if (_moveDownBox)
        {
            Transform.Position = Vec3.Lerp(Transform.Position, _initialBoxPosition, ReturnRate * Time.DeltaTime);
        }
    }

    private IEnumerator StopMovingBlock(float delay)
    {
        yield return Wait.Seconds(delay);
        _moveUpBox = false;
        _stopPending = false;
        if (_returnPending) yield break;
        _returnPending = true;
        StartSequence(MoveBoxDown(HoldSeconds));
    }

    private IEnumerator MoveBoxDown(float delay)
    {
        yield return Wait.Seconds(delay);
        _moveDownBox = true;
        _returnPending = false;
    }
}
