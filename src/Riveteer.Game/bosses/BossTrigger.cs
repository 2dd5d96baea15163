/*
 * Runs the arena as two flags that OnFrame polls, one for the gliding walls and one for the
 * descending boss. OnVolumeEntered raises the wall flag, the right wall's arrival swaps it for the
 * boss flag, and LowerBoss ends the chain by enabling the boss, its cannon and the top router.
 * CopterBoss calls MoveUpWalls when it dies, which sends the walls through the same glide with a
 * new target. OnFirstFrame must have run first, since it gathers the components and starting
 * heights the later steps use.
 */
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The copter arena. The hero walking in closes the walls and brings the boss music; then the
/// boss is lowered to its fighting height and switched on. The boss's death opens the walls.
/// </summary>
public sealed class BossTrigger : Component
{
    public const float BossFightHeight = 7.5f;
    /// <summary>How close the walls and the boss must come to their targets to end a glide.</summary>
    public const float ArrivalTolerance = 0.03f;
    /// <summary>
    /// PlayMusicWithFade spends this time on the fade-out and again on the fade-in, so the whole
    /// switch takes about 10 seconds.
    /// </summary>
    public const float MusicFadeSeconds = 5f;

    public Transform? levelBoss;
    public Transform? leftWall;
    public Transform? rightWall;
    public Transform? topEnemyRouter;
    public float wallsFallingSpeed = 2f;
    public float wallsEndYPosition = 8.24f;

    private BoxCollider _bossTriggerCollider = null!;
    private float _wallsStartYPosition;
    /// <summary>
    /// Holds the start only at first; OnFrame overwrites both wall positions with each glide step.
    /// </summary>
    private Vec3 _leftWallStartingPosition;
    private Vec3 _rightWallStartingPosition;
    private bool _movingDownBoss;
    private bool _movingWalls;
    private CopterBoss _levelBossScript = null!;
    private NailCopterControllerCannon _ammoScript = null!;
    private BoxCollider _topEnemyRouterCollider = null!;

    public bool IsMovingWalls => _movingWalls;
    public bool IsMovingDownBoss => _movingDownBoss;

    public override void OnFirstFrame()
    {
        _bossTriggerCollider = GetComponent<BoxCollider>()!;
        _levelBossScript = Required(levelBoss, nameof(levelBoss)).Object.GetComponent<CopterBoss>()
            ?? throw new InvalidOperationException($"BossTrigger on '{Object.Path}': levelBoss '{levelBoss!.Object.Path}' has no CopterBoss.");
        // Inactive children are searched too, so the cannon is found even while its object is
        // switched off.
        _ammoScript = levelBoss!.Object.GetComponentInChildren<NailCopterControllerCannon>(includeInactive: true)
            ?? throw new InvalidOperationException($"BossTrigger on '{Object.Path}': levelBoss '{levelBoss.Object.Path}' carries no NailCopterControllerCannon.");
        _topEnemyRouterCollider = Required(topEnemyRouter, nameof(topEnemyRouter)).Object.GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"BossTrigger on '{Object.Path}': topEnemyRouter '{topEnemyRouter!.Object.Path}' has no BoxCollider.");
        _leftWallStartingPosition = Required(leftWall, nameof(leftWall)).Position;
        _rightWallStartingPosition = Required(rightWall, nameof(rightWall)).Position;
        // Saved apart because the wall positions change during the glide; MoveUpWalls needs this
        // height as its target.
        _wallsStartYPosition = _leftWallStartingPosition.y;
    }

    private Transform Required(Transform? reference, string field) =>
        reference ?? throw new InvalidOperationException($"BossTrigger on '{Object.Path}': field '{field}' is not set.");

    public override void OnVolumeEntered(Collider other)
    {
        if (!other.Object.CompareTag(KnownTags.Player)) return;
        _movingWalls = true;
        SoundManager sounds = SoundManager.instance!;
        if (sounds.Exists()) sounds.PlayMusicWithFade(sounds.bossMusic, MusicFadeSeconds);
    }

    public override void OnFrame()
    {
        float delta = Time.DeltaTime;
        if (_movingWalls)
        {
            // A share of the remaining gap, not a distance: at speed 2 and a 0.02 s frame, each
            // wall covers 4% of what is left.
            float weight = wallsFallingSpeed * delta;
            _leftWallStartingPosition = GlideWall(leftWall!, _leftWallStartingPosition, weight);
            _rightWallStartingPosition = GlideWall(rightWall!, _rightWallStartingPosition, weight);
            // An eased glide only creeps up on its target, so arrival is a tolerance test. The
            // right wall alone decides for both.
            if (MathF.Abs(_rightWallStartingPosition.y - wallsEndYPosition) < ArrivalTolerance)
            {
                _movingDownBoss = true;
                _movingWalls = false;
            }
        }

        if (_movingDownBoss) LowerBoss(delta);
    }

    /// <summary>The walls' positions are carried here, not read back, so each keeps its first x.</summary>
    private Vec3 GlideWall(Transform wall, Vec3 from, float weight)
    {
        float y = Lerp(from.y, wallsEndYPosition, weight);
        var position = new Vec3(from.x, y, 0f);
        wall.Position = position;
        return position;
    }

    private void LowerBoss(float delta)
    {
        // The opening glide raises the boss flag again after the boss was destroyed, so this check
        // must precede any use of its transform.
        if (levelBoss == null || !levelBoss.Object.Exists()) return;
        Vec3 p = levelBoss.Position;
        float y = Lerp(p.y, BossFightHeight, delta);
        levelBoss.Position = new Vec3(p.x, y, 0f);
        if (MathF.Abs(y - BossFightHeight) < ArrivalTolerance)
        {
            _movingDownBoss = false;
            _levelBossScript.Enabled = true;
            _ammoScript.Enabled = true;
            _topEnemyRouterCollider.Enabled = true;
            _bossTriggerCollider.Enabled = false;
        }
    }

    /// <summary>Opens the arena: the walls glide back to the left wall's starting height.</summary>
    public void MoveUpWalls()
    {
        _movingWalls = true;
        // Replaces the closing height for good, as GlideWall and the arrival test both read this
        // field.
        wallsEndYPosition = _wallsStartYPosition;
    }

    /// <summary>
    /// The clamp prevents overshoot: a 0.6 s frame at speed 2 gives 1.2, which becomes 1 and lands
    /// exactly on the target.
    /// </summary>
    private static float Lerp(float from, float to, float weight) => from + (to - from) * Math.Clamp(weight, 0f, 1f);
}
