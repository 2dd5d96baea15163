using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Riveteer.Engine;

namespace Riveteer.Bench;

/// <summary>
/// A physics library world with nothing of ours around it, for the benches' comparisons: the
/// same library settings and pair table as our world, and a box for each collider where it stands.
/// </summary>
internal sealed class BareWorld : IDisposable
{
    private readonly RejectVolumes _filter = new();

    public BareWorld()
    {
        World = LibraryWorld.Create(PhysicsWorld.Substeps);
        World.BroadPhaseFilter = _filter;
    }

    public World World { get; }

    /// <summary>A box for the collider at its world pose: static, or moving in the x–y plane with its body's velocity and gravity.</summary>
    public void Add(BoxCollider box)
    {
        RigidBody native = World.CreateRigidBody();
        var shape = new BoxShape((box.WorldHalfExtents * 2f).ToJ());
        native.AddShape(shape);
        native.Position = box.WorldCenter.ToJ();
        native.Orientation = box.Transform.Rotation.ToJ();
        if (box.isTrigger) _filter.VolumeShapes.Add(shape);
        if (box.Object.GetComponent<Rigidbody>() is { } body)
        {
            native.MotionType = body.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            native.AffectedByGravity = body.useGravity;
            native.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY;
            native.Damping = (0f, 0f);
            native.Velocity = body.Velocity.ToJ();
        }
        else
        {
            native.MotionType = MotionType.Static;
        }
    }

    public void Dispose() => World.Dispose();

    /// <summary>Volumes never touch solidly, as in ours.</summary>
    private sealed class RejectVolumes : IBroadPhaseFilter
    {
        public readonly HashSet<Shape> VolumeShapes = new();

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => a is not Shape sa || b is not Shape sb || (!VolumeShapes.Contains(sa) && !VolumeShapes.Contains(sb));
    }
}
