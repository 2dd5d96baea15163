using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A ground enemy that patrols at a steady speed and turns at obstacles. Landing on it bounces
/// the hero and scores; any other touch hurts the hero.
/// </summary>
public sealed class JellyController : Component
{
    private static readonly int StartFinishingAnimation = Animator.ParameterId("startFinishingAnimation");
    private const int ObstacleMask = 1 << Layers.Breaking | 1 << Layers.Default | 1 << Layers.Utility;

    public const int Score = 10;
    public const float RemovalDelaySeconds = 0.75f;

    public float moveSpeed = 2f;
    public float routingDetectionDistance = 1f;

    private bool _enableMovement = true;
    private bool _applyForceToLeft = true;
    private bool _applyForceToRight;
    private Vec3 _movement;
    private Rigidbody _rigidbody = null!;
    private Animator _animator = null!;
    private BoxCollider _boxCollider = null!;
    private ContactPoint[] _collisionContacts = null!;
    private bool _destroyed;

    public bool IsTravellingLeft => _applyForceToLeft;

    public override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>()!;
        _rigidbody = GetComponent<Rigidbody>()!;
        _boxCollider = GetComponent<BoxCollider>()!;
        _collisionContacts = new ContactPoint[1];
    }

    public override void OnPhysicsStep()
    {
        // The ray follows the facing; the facing follows the travel only from the first turn on.
        if (Scene.Physics.Raycast(Transform.Position, -Transform.Right, routingDetectionDistance, ObstacleMask))
        {
            _applyForceToLeft = !_applyForceToLeft;
            _applyForceToRight = !_applyForceToRight;
            Transform.Rotation = Quat.Euler(0f, _applyForceToLeft ? 0f : 180f, 0f);
        }

        if (_applyForceToLeft) _movement = new Vec3(-moveSpeed, 0f, 0f);
        else if (_applyForceToRight) _movement = new Vec3(moveSpeed, 0f, 0f);
        if (!_enableMovement) _movement.x = 0f;

        float fall = _rigidbody.Velocity.y;
        _rigidbody.Velocity = new Vec3(_movement.x, fall, _movement.z);
    }

    public override void OnContactBegan(Contact contact)
    {
        if (!contact.OtherTransform.Object.CompareTag(KnownTags.Player) || _destroyed) return;
        // Set up only at the first frame; a contact before it has nothing to act with.
        if (_collisionContacts == null) return;

        PlayerController hero = contact.OtherObject.GetComponent<PlayerController>()!;
        contact.GetContacts(_collisionContacts);
        if (StompRule.IsStomp(_collisionContacts[0].Normal))
        {
            _enableMovement = false;
            hero.MakeDirectJump();
            _boxCollider.Enabled = false;
            _animator.SetBool(StartFinishingAnimation, true);
            GameManager.instance?.EnemyDestroyed(Score);
            GameUI.instance?.ShowText(Transform.Position, Score, "");
            Destroy(Object, RemovalDelaySeconds);
            _destroyed = true;
        }
        else
        {
            hero.DoPlayerDamage();
        }
    }
}
