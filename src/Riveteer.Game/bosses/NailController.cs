using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>A nail: flies straight away from the cannon that fired it, for a few seconds, unless a tool knocks it out.</summary>
public sealed class NailController : Component
{
    public const float Speed = 2f;
    public const float LifetimeSeconds = 5f;

    /// <summary>The level's solid geometry: what a nail cannot start inside.</summary>
    private const int WallMask = 1 << Layers.Default | 1 << Layers.Brick | 1 << Layers.Breaking | 1 << Layers.PickupBlock | 1 << Layers.MovingBlock;

    private Rigidbody _rigidBody = null!;
    private Vec3 _movement;
    private readonly Collider[] _wallProbe = new Collider[1];
    // Kept when the nail is used again (the cannons keep their nails): its routine and sequence start again.
    private DelayedCalls? _lifetime;

    public Vec3 Movement => _movement;

    public override void OnFirstFrame()
    {
        _rigidBody = GetComponent<Rigidbody>()!;
        // Still a child of the cannon here: the flight is fixed by the cannon's facing now.
        Vec3 forward = (Transform.Parent ?? Transform).Forward.Normalized;
        _movement = -forward * Speed;
        Transform.Rotation = RotationFromUpTo(forward);
        Transform.SetParent(null, keepWorldPose: true);
        // A cannon backed against a wall fires into it; the physics would throw such a nail out
        // of the level, so it is gone at once instead.
        if (StartsInsideWall())
        {
            Destroy(Object);
            return;
        }
        (_lifetime ??= new DelayedCalls(this, DestroyAmmo)).Start(LifetimeSeconds);
    }

    /// <summary>A cannon's nails are used again: the run-time state goes back to a new nail's.</summary>
    protected override bool ResetForReuse()
    {
        _rigidBody = null!;
        _movement = default;
        _wallProbe[0] = null!;
        // Made once while the copy is made ready at the scene's load, then started again each flight.
        _lifetime ??= new DelayedCalls(this, DestroyAmmo, ready: 1);
        return true;
    }

    private bool StartsInsideWall()
    {
        BoxCollider? box = GetComponent<BoxCollider>();
        if (box == null) return false;
        Bounds bounds = box.Bounds;
        return Scene.Physics.OverlapBox(bounds.Center, bounds.Size * 0.5f, Quat.Identity, _wallProbe, WallMask) > 0;
    }

    public override void OnPhysicsStep() => _rigidBody.Velocity = _movement;

    public override void OnContactBegan(Contact contact)
    {
        if (contact.OtherObject.CompareTag(KnownTags.Hammer)) Destroy(Object);
    }

    private void DestroyAmmo() => Destroy(Object);

    /// <summary>The shortest rotation that carries the world up axis onto the unit direction.</summary>
    private static Quat RotationFromUpTo(Vec3 direction)
    {
        float cosine = Math.Clamp(Vec3.Dot(Vec3.Up, direction), -1f, 1f);
        Vec3 axis = Vec3.Cross(Vec3.Up, direction);
        if (axis.SqrMagnitude < 1e-12f)
        {
            // Parallel: no turn, or half a turn about any horizontal axis.
            return cosine > 0f ? Quat.Identity : Quat.AngleAxis(180f, Vec3.Forward);
        }
        float degrees = MathF.Acos(cosine) * (180f / MathF.PI);
        return Quat.AngleAxis(degrees, axis.Normalized);
    }
}
