namespace Riveteer.Engine;

/// <summary>A box with a centre and size in the object's local space (scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vec3 _center;
    private Vec3 _size = Vec3.One;

    public Vec3 center
    {
        get => _center;
        set
        {
            if (!value.IsFinite) throw new ArgumentException($"BoxCollider on '{Object?.Name}': center must be finite, not {value}.", nameof(value));
            _center = value;
            GeometryVersion++;
            Object?.Scene?.Physics.OnGeometryChanged(this);
        }
    }

    public Vec3 size
    {
        get => _size;
        set
        {
            if (!value.IsFinite || value.x < 0 || value.y < 0 || value.z < 0)
            {
                throw new ArgumentException($"BoxCollider on '{Object?.Name}': size must be finite and not negative, not {value}.", nameof(value));
            }
            _size = value;
            GeometryVersion++;
            Object?.Scene?.Physics.OnGeometryChanged(this);
        }
    }

    /// <summary>Grows when centre or size change, so the world rebuilds the shape.</summary>
    internal int GeometryVersion;

    /// <summary>The world centre of the box.</summary>
    public Vec3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>Half the box's size in world units, along the object's own axes.</summary>
    public Vec3 WorldHalfExtents => PhysicsMath.Abs(Vec3.Scale(_size, Transform.LossyScale)) * 0.5f;

    public override Bounds Bounds
    {
        get
        {
            Vec3 half = WorldHalfExtents;
            Quat r = Transform.Rotation;
            Vec3 ax = PhysicsMath.Abs(r * new Vec3(half.x, 0, 0));
            Vec3 ay = PhysicsMath.Abs(r * new Vec3(0, half.y, 0));
            Vec3 az = PhysicsMath.Abs(r * new Vec3(0, 0, half.z));
            return new Bounds(WorldCenter, (ax + ay + az) * 2f);
        }
    }

    protected internal override bool ResetForReuse()
    {
        _center = default;
        _size = Vec3.One;
        ResetColliderForReuse();
        return true;
    }

    public override void OnActivated() => Scene.Physics.Register(this);
    public override void OnDeactivated() => Scene.Physics.Unregister(this);
}
