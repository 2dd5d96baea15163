using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The copter arena's boss. It flies up and down facing the hero, or left and right facing its
/// way, reversed by router volumes and switching modes at random moments. Each of the first hits
/// sends it to a top corner for a burst of nails; the last one destroys it and opens the arena.
/// </summary>
public sealed class CopterBoss : Component
{
    public const string CannonName = "Cannon";
    public const int AnimateChildIndex = 2;
    public const float Depth = 0.35f;
    public const float FlightSpeed = 2f;
    public const int Score = 50;
    /// <summary>The random flight draws a roll from 0 to this value minus one every frame.</summary>
    public const int RollRange = 300;
    public const int UpDownRoll = 102;
    public const int LeftRightRoll = 3;
    public const int ShortestCalmSeconds = 5;
    public const int LongestCalmSeconds = 11;
    public const float CannonWakeSeconds = 3f;
    public const float CornerPhaseSeconds = 10f;
    public const float BurstSeconds = 7f;
    public const float BurstRate = 0.3f;
    public const float FirstSwingSeconds = 1f;
    public const float SlowSwingSeconds = 0.7f;
    public const float FastSwingSeconds = 0.5f;
    public const float FirstHitLegSeconds = 0.5f;
    public const float SecondHitLegSeconds = 0.1f;
    public const float MusicFadeSeconds = 5f;

    private static readonly int StartTransform = Animator.ParameterId("StartTransform");
    private static readonly Quat FacingLeft = Quat.Euler(0f, 90f, 0f);
    private static readonly Quat FacingRight = Quat.Euler(0f, -90f, 0f);

    public Transform? hero;
    public Transform? bossTrigger;
    public int health = 3;

    private Animator _animator = null!;
    private Vec3 _movement;
    private Rigidbody _rigidbody = null!;
    private ContactPoint[] _collisionContacts = null!;
    private NailCopterControllerCannon _copterCannonScript = null!;
    private BossTrigger _bossTriggerScript = null!;
    private bool _enableMovementRandomization = true;
    private bool _moveCopterUp;
    private bool _moveCopterLeft;
    private bool _moveCopterRight;
    private bool _moveCopterDown = true;
    private bool _copterMoveLeftRight;
    private bool _copterMoveUpDown = true;
    private bool _moveCopterTopLeft;
    private bool _moveCopterTopRight;
    private Animate _animateScript = null!;
    private readonly Vec3 _topRightBossPosition = new(146.55f, 7f, Depth);
    private readonly Vec3 _topLeftBossPosition = new(134f, 7f, Depth);
    private bool _started;

    public bool IsFlyingUp => _moveCopterUp;
    public bool IsFlyingDown => _moveCopterDown;
    public bool IsFlyingLeft => _moveCopterLeft;
    public bool IsFlyingRight => _moveCopterRight;
    public bool IsInUpDownMode => _copterMoveUpDown;
    public bool IsInLeftRightMode => _copterMoveLeftRight;
    public bool IsRandomizing => _enableMovementRandomization;
    public bool IsHeadingTopLeft => _moveCopterTopLeft;
    public bool IsHeadingTopRight => _moveCopterTopRight;

    /// <summary>The way the boss flies now, by its first direction flag (zero while it glides to a corner).</summary>
    public Vec3 FlightDirection =>
        _moveCopterUp ? Vec3.Up : _moveCopterDown ? Vec3.Down : _moveCopterLeft ? Vec3.Left : _moveCopterRight ? Vec3.Right : Vec3.Zero;

    public override void OnCreated()
    {
        // A burst keeps this many nails in the air at once: they are made at the scene's load, not in the fight.
        Object.GetComponentInChildren<NailCopterControllerCannon>(includeInactive: true)?.KeepNailsReady((int)MathF.Ceiling(NailController.LifetimeSeconds / BurstRate));
    }

    public override void OnFirstFrame()
    {
        if (hero == null) throw new InvalidOperationException($"CopterBoss on '{Object.Path}': field 'hero' is not set.");
        if (bossTrigger == null) throw new InvalidOperationException($"CopterBoss on '{Object.Path}': field 'bossTrigger' is not set.");
        _bossTriggerScript = bossTrigger.Object.GetComponent<BossTrigger>()
            ?? throw new InvalidOperationException($"CopterBoss on '{Object.Path}': bossTrigger '{bossTrigger.Object.Path}' has no BossTrigger.");
        _animator = GetComponent<Animator>()!;
        _rigidbody = GetComponent<Rigidbody>()!;
        _copterCannonScript = Object.GetComponentInChildren<NailCopterControllerCannon>(includeInactive: true)!;
        _collisionContacts = new ContactPoint[10];
        // Kept off until the boss dies, so its flight is not stopped by item blocks.
        Runtime.Collisions.IgnoreLayerCollision(Layers.Enemy, Layers.PickupBlock);
        _animateScript = Transform.GetChild(AnimateChildIndex).Object.GetComponent<Animate>()!;
        _started = true;
    }

    public override void OnFrame()
    {
        Vec3 p = Transform.Position;
        Transform.Position = new Vec3(p.x, p.y, Depth);

        if (_moveCopterTopRight) GlideTowards(_topRightBossPosition);
        else if (_moveCopterTopLeft) GlideTowards(_topLeftBossPosition);
        else if (_enableMovementRandomization) RollForModeChange();

        if (_copterMoveUpDown) RotateCopterToPlayer();
    }

    /// <summary>Moves a share of the remaining way each frame, so the corner is approached ever more slowly.</summary>
    private void GlideTowards(Vec3 corner)
    {
        Vec3 blended = Vec3.Lerp(Transform.Position, corner, Time.DeltaTime);
        RotateCopterToPlayer();
        Transform.Position = blended;
    }

    private void RollForModeChange()
    {
        // Both draws happen every frame, switch or not, so the random sequence does not depend on the mode.
        int roll = Random.Range(0, RollRange);
        int calmSeconds = Random.Range(ShortestCalmSeconds, LongestCalmSeconds + 1);

        if (roll == UpDownRoll && !_copterMoveUpDown)
        {
            _copterCannonScript.Enabled = false;
            _animator.SetBool(StartTransform, false);
            StartSequence(EnableCopterCannon(CannonWakeSeconds));
            _copterCannonScript.EnableFrontFire(true);
            _moveCopterDown = true;
            _copterMoveLeftRight = false;
            _copterMoveUpDown = true;
            _enableMovementRandomization = false;
            _moveCopterUp = false;
            _moveCopterLeft = false;
            _moveCopterRight = false;
            StartSequence(ReenableMovementRandomization(calmSeconds));
        }

        if (roll == LeftRightRoll && !_copterMoveLeftRight)
        {
            _copterCannonScript.Enabled = false;
            _animator.SetBool(StartTransform, true);
            StartSequence(EnableCopterCannon(CannonWakeSeconds));
            _copterCannonScript.EnableFrontFire(false);
            _moveCopterLeft = true;
            _copterMoveLeftRight = true;
            _moveCopterDown = false;
            _copterMoveUpDown = false;
            _enableMovementRandomization = false;
            _moveCopterUp = false;
            _moveCopterRight = false;
            StartSequence(ReenableMovementRandomization(calmSeconds));
        }
    }

    /// <summary>The hero straight above or below counts as being on the right.</summary>
    private void RotateCopterToPlayer() =>
        Transform.Rotation = hero!.Position.x < Transform.Position.x ? FacingLeft : FacingRight;

    public override void OnPhysicsStep()
    {
        if (_moveCopterUp) _movement = new Vec3(0f, FlightSpeed, 0f);
        else if (_moveCopterDown) _movement = new Vec3(0f, -FlightSpeed, 0f);
        else if (_moveCopterLeft) _movement = new Vec3(-FlightSpeed, 0f, 0f);
        else if (_moveCopterRight) _movement = new Vec3(FlightSpeed, 0f, 0f);

        _rigidbody.Velocity = _moveCopterTopLeft || _moveCopterTopRight ? Vec3.Zero : _movement;
    }

    /// <summary>Reverses the current direction; the routers at the arena's edges call it. A corner glide has no direction to reverse.</summary>
    public void ChangeEnemyMovementDirection()
    {
        if (_moveCopterUp)
        {
            SetDirection(up: false, down: true, left: false, right: false);
        }
        else if (_moveCopterDown)
        {
            SetDirection(up: true, down: false, left: false, right: false);
        }
        else if (_moveCopterRight)
        {
            Transform.Rotation = Quat.Euler(0f, -270f, 0f);
            SetDirection(up: false, down: false, left: true, right: false);
        }
        else if (_moveCopterLeft)
        {
            Transform.Rotation = Quat.Euler(0f, 270f, 0f);
            SetDirection(up: false, down: false, left: false, right: true);
        }
    }

    private void SetDirection(bool up, bool down, bool left, bool right)
    {
        _moveCopterUp = up;
        _moveCopterDown = down;
        _moveCopterLeft = left;
        _moveCopterRight = right;
    }

    public override void OnContactBegan(Contact contact)
    {
        // The arena lowers the boss with this component still off; contacts on the way down are not part of the fight.
        if (!_started) return;

        SceneObject other = contact.OtherObject;
        if (other.CompareTag(KnownTags.Player))
        {
            PlayerController player = other.GetComponent<PlayerController>()!;
            contact.GetContacts(_collisionContacts);
            ContactPoint first = _collisionContacts[0];
            // Three independent rules: a side touch of the cannon hurts twice, a stomp on it hurts and hits.
            if (first.ThisCollider.Object.Name == CannonName) player.DoPlayerDamage();
            if (StompRule.IsStomp(first.Normal))
            {
                player.MakeDirectJump();
                DoBossDamage();
            }
            if (!StompRule.IsStomp(_collisionContacts[0].Normal)) player.DoPlayerDamage();
        }
        else if (other.CompareTag(KnownTags.Hammer))
        {
            DoBossDamage();
            Destroy(other);
        }
    }

    private void DoBossDamage()
    {
        int before = health;
        health = before - 1;
        switch (before)
        {
            case 3:
                _animateScript.Enabled = true;
                _animateScript.time = FirstHitLegSeconds;
                MoveCopterUp();
                break;
            case 2:
                _animateScript.time = SecondHitLegSeconds;
                MoveCopterUp();
                break;
            case 1:
                Die();
                break;
        }

        if (Random.Range(0, 2) == 1) _moveCopterTopLeft = true;
        else _moveCopterTopRight = true;
    }

    private void Die()
    {
        GameManager.instance?.EnemyDestroyed(Score);
        GameUI.instance?.ShowText(Transform.Position, Score, "");
        Destroy(Object);
        _bossTriggerScript.MoveUpWalls();
        Runtime.Collisions.IgnoreLayerCollision(Layers.Enemy, Layers.PickupBlock, false);
        SoundManager sounds = SoundManager.instance!;
        if (sounds.Exists()) sounds.PlayMusicWithFade(sounds.mainMusic, MusicFadeSeconds);
    }

    /// <summary>The start of a corner phase: stop, swing the cannon, fire a burst, fly again later.</summary>
    private void MoveCopterUp()
    {
        SetDirection(up: false, down: false, left: false, right: false);
        _copterMoveLeftRight = false;
        _copterMoveUpDown = false;
        ScheduleRepeating(nameof(RotateCannon), FirstSwingSeconds, health > 1 ? SlowSwingSeconds : FastSwingSeconds);
        _copterCannonScript.StartRapidFire(BurstSeconds, BurstRate);
        StartSequence(ReenableCopterMovement(CornerPhaseSeconds));
    }

    private void RotateCannon() => _animator.SetBool(StartTransform, !_animator.GetBool(StartTransform));

    private IEnumerator ReenableCopterMovement(float delay)
    {
        yield return Wait.Seconds(delay);
        CancelSchedule(nameof(RotateCannon));
        Runtime.Collisions.IgnoreLayerCollision(Layers.Boss, Layers.Player, false);
        if (Random.Range(0, 2) == 1)
        {
            _moveCopterUp = true;
            _copterMoveUpDown = true;
            if (_animator.GetBool(StartTransform)) _animator.SetBool(StartTransform, false);
        }
        else
        {
            // Leave the corner towards the middle of the arena.
            if (_moveCopterTopRight) _moveCopterLeft = true;
            else _moveCopterRight = true;
            if (!_animator.GetBool(StartTransform)) _animator.SetBool(StartTransform, true);
            _copterMoveLeftRight = true;
        }
        _moveCopterTopLeft = false;
        _moveCopterTopRight = false;
        StartSequence(ReenableMovementRandomization(0f));
    }

    private IEnumerator ReenableMovementRandomization(float delay)
    {
        yield return Wait.Seconds(delay);
        _enableMovementRandomization = true;
    }

    private IEnumerator EnableCopterCannon(float delay)
    {
        yield return Wait.Seconds(delay);
        _copterCannonScript.Enabled = true;
    }
}
