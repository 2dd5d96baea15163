using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Fires nails in a slow, irregular rhythm for as long as it exists; its owner can lay a rapid
/// burst over that rhythm and choose the pose new nails are given.
/// </summary>
public sealed class NailCopterControllerCannon : Component
{
    public const float FirstShotDelaySeconds = 2f;
    public const float ShortestGapSeconds = 2.4f;
    public const float LongestGapSeconds = 4.5f;
    /// <summary>New nails start this many cannon widths behind the cannon's centre along x.</summary>
    public const float MuzzleOffsetInWidths = 0.7f;
    public const float NailScaleFactor = 2f;

    private static readonly Quat FrontFireRotation = Quat.Euler(0f, 0f, -90f);

    public SceneObject? ammoItemPrefab;
    private AudioSource _audioSource = null!;
    public bool frontFire = true;
    private SceneObject? _ammoItemInstance;
    private BoxCollider? _cannonCollider;
    private bool _isRapidFireActive;

    // Reused for every gap so the endless loop allocates nothing per shot.
    private readonly WaitSeconds _gap = new(0f);

    public bool IsRapidFireActive => _isRapidFireActive;
    /// <summary>The cannon has had its first frame: it knows its collider and fires.</summary>
    public bool IsReady => _cannonCollider != null;
    public SceneObject? LastNail => _ammoItemInstance;

    /// <summary>Nails a cannon has ready from the scene's load: as many as its slow rhythm keeps in the air at once.</summary>
    public const int NailsKeptReady = 3;

    public override void OnCreated() => KeepNailsReady(NailsKeptReady);

    /// <summary>Copies of the nail are kept and used again, so firing all through a level allocates nothing; these many more are made now.</summary>
    public void KeepNailsReady(int count)
    {
        if (ammoItemPrefab != null && ammoItemPrefab.Scene == null) Scene.KeepCopies(ammoItemPrefab, count);
    }

    public override void OnFirstFrame()
    {
        _cannonCollider = GetComponent<BoxCollider>()!;
        _audioSource = GetComponent<AudioSource>()!;
        StartSequence(FireAmmo(FirstShotDelaySeconds));
    }

    public void EnableFrontFire(bool enableFrontFire) => frontFire = enableFrontFire;

    public void StartRapidFire(float rapidFireDuration, float rapidFireRate)
    {
        // A cannon still switched off in the scene has nothing to fire with yet; its owner may
        // be hit before the cannon starts, and that burst is skipped.
        if (!IsReady) return;
        _isRapidFireActive = true;
        ScheduleRepeating(nameof(InstantiateAmmo), rapidFireRate, rapidFireRate);
        StartSequence(StopRapidFire(rapidFireDuration));
    }

    public void InstantiateAmmo()
    {
        if (_cannonCollider == null) return;
        if (ammoItemPrefab == null)
            throw new InvalidOperationException($"The nail cannon on '{Object.Path}' has no ammoItemPrefab to fire.");
        Vec3 p = Transform.Position;
        Quat rotation = frontFire ? FrontFireRotation : Quat.Identity;
        float width = _cannonCollider.Bounds.Size.x;
        _ammoItemInstance = Instantiate(ammoItemPrefab, new Vec3(p.x - MuzzleOffsetInWidths * width, p.y, p.z), rotation, Transform);
        // The copy keeps the template's scale relative to the cannon, doubled.
        _ammoItemInstance.Transform.LocalScale = ammoItemPrefab.Transform.LocalScale * NailScaleFactor;
        AudioClip? shot = SoundManager.instance?.enemyShot;
        if (shot != null) _audioSource.PlayOneShot(shot);
    }

    private IEnumerator FireAmmo(float delay)
    {
        yield return Wait.Seconds(delay);
        while (true)
        {
            if (!_isRapidFireActive) InstantiateAmmo();
            _gap.seconds = Random.Range(ShortestGapSeconds, LongestGapSeconds);
            yield return _gap;
        }
    }

    private IEnumerator StopRapidFire(float delay)
    {
        yield return Wait.Seconds(delay);
        CancelSchedule(nameof(InstantiateAmmo));
        _isRapidFireActive = false;
    }
}
