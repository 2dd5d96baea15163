using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A small car with a drill in front. It patrols like the jelly; a chasing driller charges when
/// it sees the hero ahead and drills through breakable blocks. Landing on its body knocks it
/// out for a score by its colour; touching the drill, or the car any other way, hurts the hero.
/// </summary>
public sealed class DrillerController : Component
{
    public const int CarBodyChildIndex = 1;
    public const int DrillChildIndex = 3;
    public const string DrillName = "Drill";
    public const float PatrolSpeed = 2f;
    public const float ChargeSpeed = 3.5f;
    public const float ChargeSeconds = 2.5f;
    public const float ChargeSightDistance = 5f;
    public const float KnockedOutDepth = -1f;
    public const float RemovalDelaySeconds = 4f;
    public const int BlockKnockOutScore = 10;

    private const int PlayerMask = 1 << Layers.Player;
    private const int ChargingObstacleMask = 1 << Layers.Default | 1 << Layers.Utility;
    private const int PatrolObstacleMask = 1 << Layers.Breaking | 1 << Layers.Default | 1 << Layers.Utility;

    /// <summary>Colour words searched in the object's name, in this order; the first found gives the score.</summary>
    private static readonly (string Word, int Score)[] ColourScores = { ("Red", 10), ("Blue", 20), ("Purple", 25) };

    public float moveSpeed = PatrolSpeed;
    public bool isChasingDriller;
    public float routingDetectionDistance = 1f;

    private Rigidbody _rigidbody = null!;
    private AudioSource _audioSource = null!;
    private bool _applyForceToLeft = true;
    private bool _applyForceToRight;
    private Vec3 _movement;
    private bool _enableMovement = true;
    private ContactPoint[] _collisionContacts = null!;
    private bool _ignoreBreakingBlockDetection;
    private BoxCollider _carBodyCollider = null!;
    private BoxCollider _drillerCollider = null!;

    public bool IsTravellingLeft => _applyForceToLeft;
    public bool IsCharging => _ignoreBreakingBlockDetection;

    /// <summary>The score for a driller of this name, or 0 when the name holds no colour word.</summary>
    public static int ScoreForName(string name)
    {
        foreach ((string word, int score) in ColourScores)
        {
            if (name.Contains(word, StringComparison.Ordinal)) return score;
        }
        return 0;
    }

    public override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Rigidbody>()!;
        _collisionContacts = new ContactPoint[10];
        _carBodyCollider = Transform.GetChild(CarBodyChildIndex).Object.GetComponent<BoxCollider>()!;
        _drillerCollider = Transform.GetChild(DrillChildIndex).Object.GetComponent<BoxCollider>()!;
        _audioSource = GetComponent<AudioSource>()!;
        // The ray must reach past the drill's tip, whatever the tuning says.
        routingDetectionDistance = MathF.Max(routingDetectionDistance,
            _carBodyCollider.size.x * 0.25f + _drillerCollider.size.x / 3f);
    }

    public override void OnPhysicsStep()
    {
        Vec3 position = Transform.Position;
        Vec3 forward = Transform.Forward;
        bool chargeStarted = false;
        if (isChasingDriller && !_ignoreBreakingBlockDetection
            && Scene.Physics.Raycast(position, forward, ChargeSightDistance, PlayerMask))
        {
            _ignoreBreakingBlockDetection = true;
            moveSpeed = ChargeSpeed;
            StartSequence(SlowDownDriller(ChargeSeconds));
            chargeStarted = true;
        }

        if (!chargeStarted)
        {
            int mask = _ignoreBreakingBlockDetection ? ChargingObstacleMask : PatrolObstacleMask;
            if (Scene.Physics.Raycast(position, forward, routingDetectionDistance, mask))
            {
                _applyForceToLeft = !_applyForceToLeft;
                _applyForceToRight = !_applyForceToRight;
                Transform.Rotation = Quat.Euler(0f, _applyForceToLeft ? 270f : -270f, 0f);
                moveSpeed = PatrolSpeed;
            }
        }

        if (_applyForceToLeft) _movement = new Vec3(-moveSpeed, 0f, 0f);
        else if (_applyForceToRight) _movement = new Vec3(moveSpeed, 0f, 0f);
        if (!_enableMovement) _movement.x = 0f;

        float fall = _rigidbody.Velocity.y;
        _rigidbody.Velocity = new Vec3(_movement.x, fall, _movement.z);
    }

    private IEnumerator SlowDownDriller(float delay)
    {
        yield return Wait.Seconds(delay);
        _ignoreBreakingBlockDetection = false;
        moveSpeed = PatrolSpeed;
    }

    public override void OnContactBegan(Contact contact)
    {
        // Set up only at the first frame; a contact before it has nothing to act with.
        if (_collisionContacts == null) return;

        SceneObject other = contact.OtherObject;
        if (other.Layer == Layers.Breaking)
        {
            contact.GetContacts(_collisionContacts);
            if (_collisionContacts[0].ThisCollider.Object.Name == DrillName
                && other.TryGetComponent(out DestructionController block))
            {
                block.InstantateRemains();
            }
        }

        if (contact.OtherTransform.Object.CompareTag(KnownTags.Player))
        {
            contact.GetContacts(_collisionContacts);
            ContactPoint first = _collisionContacts[0];
            PlayerController hero = other.GetComponent<PlayerController>()!;
            if (first.ThisCollider.Object.Name == DrillName) hero.DoPlayerDamage();
            else if (StompRule.IsStomp(first.Normal)) KnockOutByStomp(hero);
            else hero.DoPlayerDamage();
        }
    }

    private void KnockOutByStomp(PlayerController hero)
    {
        hero.MakeDirectJump();
        MoveOffHeroPlane();
        _enableMovement = false;
        Destroy(Transform.GetChild(CarBodyChildIndex).Object);
        int score = ScoreForName(Object.Name);
        if (score > 0)
        {
            GameManager.instance?.EnemyDestroyed(score);
            GameUI.instance?.ShowText(Transform.Position, score, "");
        }
        AudioClip? hit = SoundManager.instance?.enemyHit;
        if (hit != null) _audioSource.PlayOneShot(hit);
        Destroy(Object, RemovalDelaySeconds);
    }

    /// <summary>Knocks the driller out because the block it rests against broke: it shows a score but earns none.</summary>
    public void DestroyDrillerByBlock()
    {
        MoveOffHeroPlane();
        _enableMovement = false;
        Transform.Rotate(new Vec3(0f, 0f, 180f));
        GameUI.instance?.ShowText(Transform.Position, BlockKnockOutScore, "");
        Destroy(Object, RemovalDelaySeconds);
    }

    private void MoveOffHeroPlane()
    {
        Vec3 p = Transform.Position;
        Transform.Position = new Vec3(p.x, p.y, KnockedOutDepth);
    }
}
