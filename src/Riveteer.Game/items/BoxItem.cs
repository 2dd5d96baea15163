using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The beer: walks along its own axis, turns away from anything within reach ahead, and gives the hero the power-up on touch.</summary>
public sealed class BoxItem : Component
{
    /// <summary>Layers 0, 1 and 3: level geometry, utility blocks and moving blocks.</summary>
    public const int ObstacleMask = 1 << Layers.Default | 1 << Layers.Utility | 1 << Layers.MovingBlock;
    public const float LookAheadDistance = 1f;
    public const float WalkSpeed = 2f;

    private Rigidbody _rigidbody = null!;
    private BoxCollider? _boxCollider;
    private bool _applyForceToRight = true;
    private Vec3 _movement;
    private bool _playerPickedItem;

    public override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Rigidbody>()!;
        _boxCollider = GetComponent<BoxCollider>();
    }

    public override void OnPhysicsStep()
    {
        // The rays start from the middle of the item's box, not from its origin: the origin is at
        // its feet and settles a little into the floor, where a ray passes under every wall and
        // crate that stands on the floor.
        Vec3 position = _boxCollider != null ? _boxCollider.WorldCenter : Transform.Position;
        Vec3 forward = Transform.Forward;
        if (Scene.Physics.Raycast(position, forward, LookAheadDistance, ObstacleMask)) _applyForceToRight = true;
        else if (Scene.Physics.Raycast(position, -forward, LookAheadDistance, ObstacleMask)) _applyForceToRight = false;

        _movement = (_applyForceToRight ? -forward : forward) * WalkSpeed;
        Vec3 velocity = _rigidbody.Velocity;
        _movement.y = velocity.y;
        _rigidbody.Velocity = new Vec3(_movement.x, velocity.y, _movement.z);
    }

    public override void OnContactBegan(Contact contact)
    {
        SceneObject other = contact.OtherObject;
        if (!other.CompareTag(KnownTags.Player) || _playerPickedItem) return;
        other.GetComponent<PlayerController>()!.CharacterHasPickedBeer();
        _playerPickedItem = true;
        Destroy(Object);
    }
}
