using Jitter2.LinearMath;

namespace Riveteer.Engine;

/// <summary>
/// An upright capsule moved by displacements: it slides along what it meets, reports where it
/// touched (<see cref="CollisionFlags"/>) and raises <see cref="Component.OnControllerHit"/> on its
/// object once per collider touched in a move. It ignores its own object's colliders and obeys the
/// collision matrix for its object's layer. While disabled its transform may be placed freely.
/// </summary>
public sealed class CharacterMover : Collider
{
    private float _height = 2f;
    private float _radius = 0.5f;
    private float _skinWidth = 0.02f;
    private readonly List<ControllerHit> _hits = new();
    private int _hitCount;

    /// <summary>Total height of the capsule, both caps included.</summary>
    public float height
    {
        get => _height;
        set => _height = Positive(value, nameof(height));
    }

    public float radius
    {
        get => _radius;
        set => _radius = Positive(value, nameof(radius));
    }

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vec3 center { get; set; }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float skinWidth
    {
        get => _skinWidth;
        set => _skinWidth = Positive(value, nameof(skinWidth));
    }

    /// <summary>
    /// Pushed out of a collider that moved into it (a wall coming down, a closing press), the
    /// capsule keeps its depth and goes beside or on top of it, in the level's plane; sliding along
    /// a face slanted across the plane, it slides within the plane. Off, it takes the shortest way
    /// out in any direction and slides along faces as they lie.
    /// </summary>
    public bool keepsDepth { get; set; } = true;

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move touched something below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>The distance actually covered by the last move, per second.</summary>
    public Vec3 Velocity { get; private set; }

    public override Rigidbody? AttachedRigidbody => Object.GetComponent<Rigidbody>();

    public override Bounds Bounds
    {
        get
        {
            GetCapsule(out JVector c, out float r, out float half);
            return new Bounds(c.ToVec3(), new Vec3(2f * r, 2f * (r + half), 2f * r));
        }
    }

    internal int PhysicsIdForVolumes => PhysicsId;
    internal PoseRecord Poses;

    /// <summary>Moves by the displacement as far as the world allows, sliding along surfaces.</summary>
    public CollisionFlags Move(Vec3 displacement)
    {
        if (!displacement.IsFinite) throw new ArgumentException($"CharacterMover on '{Object.Name}': displacement must be finite, not {displacement}.", nameof(displacement));
        if (!IsActiveAndEnabled) return CollisionFlags.None;
        Vec3 before = Transform.Position;
        _hitCount = 0;
        CollisionFlags = Scene.Physics.MoveCapsule(this, displacement);
        Vec3 after = Transform.Position;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (after - before) / dt : Vec3.Zero;
        DeliverHits(displacement);
        return CollisionFlags;
    }

    /// <summary>The world capsule: centre, radius and half the straight part.</summary>
    internal void GetCapsule(out JVector worldCenter, out float worldRadius, out float halfLength)
    {
        Vec3 scale = PhysicsMath.Abs(Transform.LossyScale);
        worldRadius = _radius * MathF.Max(scale.x, scale.z);
        float worldHeight = MathF.Max(_height * scale.y, 2f * worldRadius);
        halfLength = worldHeight * 0.5f - worldRadius;
        worldCenter = Transform.TransformPoint(center).ToJ();
    }

    internal void PlaceCenter(JVector worldCenter)
    {
        Vec3 offset = Transform.TransformPoint(center) - Transform.Position;
        Transform.Position = worldCenter.ToVec3() - offset;
    }

    internal bool IsOwnCollider(ColliderBinding binding)
    {
        if (binding.Collider.Object == Object) return true;
        Rigidbody? own = Object.GetComponent<Rigidbody>();
        return own != null && binding.Owner == own;
    }

    /// <summary>Keeps a hit for the end of the move; one per collider.</summary>
    internal void RecordHit(Collider collider, Vec3 point, Vec3 normal)
    {
        for (int i = 0; i < _hitCount; i++)
        {
            if (_hits[i].Collider == collider) return;
        }
        if (_hitCount == _hits.Count) _hits.Add(new ControllerHit(this));
        ControllerHit hit = _hits[_hitCount++];
        hit.Collider = collider;
        hit.Point = point;
        hit.Normal = normal;
    }

    private void DeliverHits(Vec3 displacement)
    {
        float length = displacement.Magnitude;
        Vec3 direction = displacement.Normalized;
        int count = _hitCount;
        for (int i = 0; i < count; i++)
        {
            ControllerHit hit = _hits[i];
            hit.MoveDirection = direction;
            hit.MoveLength = length;
            for (int k = 0; k < Object.ComponentCount; k++)
            {
                Component c = Object.GetComponentAt(k);
                if (!c.IsRemoved) c.OnControllerHit(hit);
            }
        }
    }

    public override void OnActivated() => Scene.Physics.Register(this);
    public override void OnDeactivated() => Scene.Physics.Unregister(this);

    private float Positive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f) throw new ArgumentException($"CharacterMover on '{Object?.Name}': {name} must be a positive number, not {value}.", name);
        return value;
    }
}
