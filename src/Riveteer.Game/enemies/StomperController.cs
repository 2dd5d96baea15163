using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A heavy jumping enemy with a nail cannon on its back. It leaps at random intervals, always
/// turns its back to the hero, heads back towards the hero when a wall is behind it, and slams
/// straight down when it passes over the hero. Three hits, from a stomp or a thrown tool, knock
/// it out. As the boss of a cave arena it starts at once and opens the arena when knocked out.
/// </summary>
public sealed class StomperController : Component
{
    public const int CannonChildIndex = 0;
    public const int BodyChildIndex = 1;
    public const int DamageAnimatorChildIndex = 5;
    public const string CannonName = "Cannon";
    public const string CaveBossTriggerName = "CaveBossTrigger";
    public const int Score = 50;

    /// <summary>Whole-number ranges of the leap's forces in newtons, the upper bound excluded.</summary>
    public const int LeastUpForce = 300;
    public const int UpForceBound = 500;
    public const int LeastSideForce = 150;
    public const int SideForceBound = 250;
    public const float ShortestRestSeconds = 3.7f;
    public const float LongestRestSeconds = 5.7f;
    /// <summary>A free stomper waits this long before its first leap; an arena boss leaps at once.</summary>
    public const float FirstLeapDelaySeconds = 3f;

    public const float SlamSightDistance = 7f;
    public const float SlamDelaySeconds = 0.05f;
    public const float SlamForce = 300f;
    public const float GroundProbeDistance = 2.5f;
    public const float WallProbeDistance = 1.5f;
    /// <summary>Facings as turns about the vertical axis: −90° puts the back towards a hero on the right.</summary>
    public const float HeroOnRightTurnDegrees = -90f;
    public const float HeroOnLeftTurnDegrees = 90f;
    public const float KnockedOutDepth = -5f;
    public const float RemovalDelaySeconds = 4f;
    public const float SecondHitLegSeconds = 0.1f;
    /// <summary>The crouch before a leap starts this long before it, so the player can read it coming.</summary>
    public const float WindUpSeconds = 0.45f;

    public static readonly int Grounded = Animator.ParameterId("Grounded");
    /// <summary>Look only: crouching for the next leap, and lying knocked out.</summary>
    public static readonly int WindingUp = Animator.ParameterId("WindingUp");
    public static readonly int KnockedOut = Animator.ParameterId("KnockedOut");

    private const int PlayerMask = 1 << Layers.Player;
    private const int LevelGeometryMask = 1 << Layers.Default;
    private static readonly Quat FacingHeroOnRight = Quat.Euler(0f, HeroOnRightTurnDegrees, 0f);
    private static readonly Quat FacingHeroOnLeft = Quat.Euler(0f, HeroOnLeftTurnDegrees, 0f);

    public int health = 3;
    public bool manualSpawned;

    private SceneObject _player = null!;
    private SceneObject? _caveBossTrigger;
    private Animator _animator = null!;
    private Rigidbody _rigidbody = null!;
    private Vec3 _sideMoveDirection;
    private bool _tryingToStompPlayer;
    private ContactPoint[] _collisionContacts = null!;
    private Animate _animateScript = null!;
    private bool _knockedOut;
    private float _nextLeapTime = float.PositiveInfinity;

    // Reused for every rest so the endless loop allocates nothing per leap.
    private readonly WaitSeconds _rest = new(0f);

    public bool IsTryingToStompPlayer => _tryingToStompPlayer;
    public Vec3 SideMoveDirection => _sideMoveDirection;
    public bool IsKnockedOut => _knockedOut;

    public override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>()!;
        _rigidbody = GetComponent<Rigidbody>()!;
        _sideMoveDirection = Transform.Forward;
        _collisionContacts = new ContactPoint[1];
        _animateScript = Transform.GetChild(DamageAnimatorChildIndex).Object.GetComponent<Animate>()
            ?? throw new InvalidOperationException($"StomperController on '{Object.Path}': child {DamageAnimatorChildIndex} has no Animate.");
        NailCopterControllerCannon cannon = Transform.GetChild(CannonChildIndex).Object.GetComponent<NailCopterControllerCannon>()
            ?? throw new InvalidOperationException($"StomperController on '{Object.Path}': child {CannonChildIndex} has no NailCopterControllerCannon.");
        cannon.Enabled = true;
        _caveBossTrigger = Scene.Find(CaveBossTriggerName);
        _player = Scene.FindWithTag(KnownTags.Player)
            ?? throw new InvalidOperationException($"StomperController on '{Object.Path}': the scene has no object tagged '{KnownTags.Player}'.");
        StartSequence(MakeJump(manualSpawned ? 0f : FirstLeapDelaySeconds));
    }

    private IEnumerator MakeJump(float delay)
    {
        _nextLeapTime = Time.GameTime + delay;
        yield return Wait.Seconds(delay);
        while (true)
        {
            int up = Random.Range(LeastUpForce, UpForceBound);
            int side = Random.Range(LeastSideForce, SideForceBound);
            float rest = Random.Range(ShortestRestSeconds, LongestRestSeconds);
            _rigidbody.AddForce(Transform.Up * up);
            _rigidbody.AddForce(_sideMoveDirection * side);
            _nextLeapTime = Time.GameTime + rest;
            _rest.seconds = rest;
            yield return _rest;
            yield return Wait.PhysicsStep;
        }
    }

    public override void OnPhysicsStep()
    {
        Vec3 position = Transform.Position;
        Transform.Rotation = _player.Transform.Position.x > position.x ? FacingHeroOnRight : FacingHeroOnLeft;

        Vec3 down = -Transform.Up;
        if (!_tryingToStompPlayer && Scene.Physics.Raycast(position, down, SlamSightDistance, PlayerMask))
        {
            StartSequence(StompPlayer(SlamDelaySeconds));
            _tryingToStompPlayer = true;
        }

        if (Scene.Physics.Raycast(position, down, GroundProbeDistance, LevelGeometryMask))
        {
            _animator.SetBool(Grounded, true);
            _tryingToStompPlayer = false;
        }
        else if (_animator.GetBool(Grounded))
        {
            _animator.SetBool(Grounded, false);
        }

        Vec3 forward = Transform.Forward;
        if (Scene.Physics.Raycast(position, forward, WallProbeDistance, LevelGeometryMask)) _sideMoveDirection = -forward;

        _animator.SetBool(WindingUp, !_knockedOut && Time.GameTime >= _nextLeapTime - WindUpSeconds);
    }

    private IEnumerator StompPlayer(float delay)
    {
        yield return Wait.Seconds(delay);
        _rigidbody.Velocity = Vec3.Zero;
        _rigidbody.AddForce(-Transform.Up * SlamForce);
    }

    public override void OnContactBegan(Contact contact)
    {
        // An arena boss waits switched off, and set-up happens only when it is switched on.
        if (_collisionContacts == null) return;

        if (contact.OtherTransform.Object.CompareTag(KnownTags.Player))
        {
            contact.GetContacts(_collisionContacts);
            ContactPoint first = _collisionContacts[0];
            PlayerController hero = contact.OtherObject.GetComponent<PlayerController>()!;
            // Two rules in turn: a side touch of the cannon hurts twice, a landing on it hurts and hits.
            if (first.ThisCollider.Object.Name == CannonName) hero.DoPlayerDamage();
            if (StompRule.IsStomp(first.Normal))
            {
                hero.MakeDirectJump();
                DoStomperDamage();
            }
            else
            {
                hero.DoPlayerDamage();
            }
        }
        else if (contact.OtherObject.CompareTag(KnownTags.Hammer))
        {
            DoStomperDamage();
            Destroy(contact.OtherObject);
        }
    }

    private void DoStomperDamage()
    {
        // A wreck lies off the hero's plane and scores once; a second touch in the same step must not score again.
        if (_knockedOut) return;
        int before = health;
        health = before - 1;
        switch (before)
        {
            case 3:
                _animateScript.Enabled = true;
                break;
            case 2:
                _animateScript.time = SecondHitLegSeconds;
                break;
            default:
                KnockOut();
                break;
        }
    }

    private void KnockOut()
    {
        _knockedOut = true;
        Vec3 p = Transform.Position;
        Transform.Position = new Vec3(p.x, p.y, KnockedOutDepth);
        Destroy(Transform.GetChild(BodyChildIndex).Object);
        GameManager.instance?.EnemyDestroyed(Score);
        GameUI.instance?.ShowText(Transform.Position, Score, "");
        Destroy(Object, RemovalDelaySeconds);
        _animator.SetBool(KnockedOut, true);
        if (manualSpawned && _caveBossTrigger.Exists()) _caveBossTrigger.GetComponent<CaveBossTrigger>()?.MoveUpWalls();
    }
}
