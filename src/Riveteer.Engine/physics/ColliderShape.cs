using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Riveteer.Engine;

/// <summary>
/// A box placed anywhere in its body's frame (centre offset and turn), so one body can carry the
/// boxes of its object and its children. It knows its collider, so filters and events find it
/// from the library's proxy without a lookup.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public ColliderShape(ColliderBinding binding) => Binding = binding;

    public ColliderBinding Binding { get; }
    public JVector Offset;
    public JMatrix Orientation = JMatrix.Identity;
    public JVector Half = new(0.5f);

    public override void SupportMap(in JVector direction, out JVector result)
    {
        JVector local = JVector.TransposedTransform(direction, Orientation);
        var corner = new JVector(
            local.X >= 0f ? Half.X : -Half.X,
            local.Y >= 0f ? Half.Y : -Half.Y,
            local.Z >= 0f ? Half.Z : -Half.Z);
        result = Offset + JVector.Transform(corner, Orientation);
    }

    public override void GetCenter(out JVector point) => point = Offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        JMatrix bodyRotation = JMatrix.CreateFromQuaternion(orientation);
        JMatrix rotation = bodyRotation * Orientation;
        JVector center = position + JVector.Transform(Offset, bodyRotation);
        box = PhysicsMath.OrientedBoxBounds(center, rotation, Half);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Slab test in the box's own frame: exact, so hit distances come out to the last digit.
        JVector o = JVector.TransposedTransform(origin - Offset, Orientation);
        JVector d = JVector.TransposedTransform(direction, Orientation);
        float enter = 0f, exit = float.MaxValue;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = Half[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) { normal = JVector.Zero; lambda = 0f; return false; }
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > enter) { enter = t1; enterAxis = axis; enterSign = sign; }
            if (t2 < exit) exit = t2;
            if (enter > exit) { normal = JVector.Zero; lambda = 0f; return false; }
        }
        lambda = enter;
        if (enterAxis < 0) { normal = JVector.Zero; return true; }
        var n = JVector.Zero;
        n[enterAxis] = enterSign;
        normal = JVector.Transform(n, Orientation);
        return true;
    }
}

/// <summary>The world's record of one registered collider: its shape and the body carrying it.</summary>
internal sealed class ColliderBinding
{
    public ColliderBinding(BoxCollider collider, int id)
    {
        Collider = collider;
        Id = id;
        Shape = new ColliderShape(this);
    }

    public BoxCollider Collider { get; }
    public int Id { get; }
    public ColliderShape Shape { get; }

    /// <summary>The body component carrying the shape, or null for a static collider.</summary>
    public Rigidbody? Owner;
    /// <summary>The library body holding the shape now (the owner's, or a static one of its own).</summary>
    public JRigidBody? Carrier;
    public bool NeedsRebind = true;
    /// <summary>Waiting in the world's list of bindings to rebind at the next sync.</summary>
    public bool InRebindList;
    public bool IsRegistered = true;
    public int SyncedStamp = -1;
    public int SyncedGeometry = -1;
    /// <summary>The contact collection pass that first sees this collider's latest placement.</summary>
    public long PlacedPass;
    /// <summary>Place in the list of static colliders, which is the order they are brought up to date in.</summary>
    public long StaticOrder;
    /// <summary>Waiting in the list of static colliders to bring up to date.</summary>
    public bool StaticDirty;
    /// <summary>A static volume moved by code whose new pose has not reached the library yet.</summary>
    public bool PosePending;
    /// <summary>The layer the last volume pass saw.</summary>
    public int VolumeLayer = -1;
    /// <summary>The step in which the volume pass last looked at this volume (one it leaves out keeps last step's overlaps).</summary>
    public long VolumeLookedStep = -1;
    /// <summary>The step in which this volume was last picked for a look (so it is picked once).</summary>
    public long VolumePickedStep = -1;
    /// <summary>In the world's list of volumes, and its place there.</summary>
    public bool InTriggerList;
    /// <summary>The first of this collider's contact pairs set aside while both their sides rest (they chain on).</summary>
    public PhysicsWorld.ContactPair? FirstDormantPair;
    public long TriggerOrder;
    /// <summary>This volume's latest entry in the index of still volumes.</summary>
    public int StillVolumeEntry = -1;

    public int Layer => Collider.Object.Layer;
    public bool IsTrigger => Collider.isTrigger;
    /// <summary>True when the shape is carried by a dynamic or kinematic body.</summary>
    public bool HasBody => Owner != null;
    public bool IsDynamic => Owner != null && !Owner.isKinematic;
}

/// <summary>Collects the tree's candidates into a reused list.</summary>
internal struct ProxyCollector : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> Items;

    public readonly void Add(in IDynamicTreeProxy item) => Items.Add(item);
}

/// <summary>An upright capsule for the mover's overlap tests.</summary>
internal readonly struct CapsuleSupport : ISupportMappable
{
    private readonly float _radius;
    private readonly float _halfLength;

    public CapsuleSupport(float radius, float halfLength)
    {
        _radius = radius;
        _halfLength = halfLength;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float length = direction.Length();
        JVector n = length > 1e-12f ? direction * (1f / length) : JVector.UnitY;
        result = n * _radius;
        result.Y += direction.Y >= 0f ? _halfLength : -_halfLength;
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>A box centred on its origin, for overlap queries.</summary>
internal readonly struct BoxSupport : ISupportMappable
{
    private readonly JVector _half;

    public BoxSupport(JVector half) => _half = half;

    public void SupportMap(in JVector direction, out JVector result) => result = new JVector(
        direction.X >= 0f ? _half.X : -_half.X,
        direction.Y >= 0f ? _half.Y : -_half.Y,
        direction.Z >= 0f ? _half.Z : -_half.Z);

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
