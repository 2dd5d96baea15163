using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Riveteer.Engine;

/// <summary>
/// Puts an object under physics: dynamic (moved by the world) or kinematic (moved by its
/// transform, pushing dynamic bodies). Colliders on the object and its children without a body
/// of their own join it. It may be added to a live object at run time.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private AllowedMotion _allowedMotion = AllowedMotion.PlaneXY;
    private Vec3 _velocity;

    /// <summary>The lightest and heaviest body: beyond them an impulse ÷ mass, or the solver's share of a contact, leaves the numbers (a mass of 1e-45 made every velocity NaN).</summary>
    public const float LeastMass = 1e-3f;
    public const float GreatestMass = 1e6f;

    /// <summary>Mass in kilograms, from <see cref="LeastMass"/> to <see cref="GreatestMass"/>; impulses change the velocity by impulse ÷ mass.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value < LeastMass || value > GreatestMass)
            {
                throw new ArgumentException($"Rigidbody on '{Object?.Name}': mass must be from {LeastMass} to {GreatestMass} kg, not {value}.", nameof(value));
            }
            _mass = value;
            if (Native != null) PhysicsWorld.ApplyMass(Native, _mass);
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Native != null) Native.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (InWorld) Scene.Physics.OnKinematicChanged();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native != null)
            {
                Native.AffectedByGravity = value;
                // The library turns gravity into a velocity change one step ahead; switched off, that change must go too.
                if (!value) Native.Data.DeltaVelocity = Jitter2.LinearMath.JVector.Zero;
                Native.SetActivationState(true);
            }
        }
    }

    /// <summary>The axes the body may move and turn along; by default it moves in the level's plane without turning.</summary>
    public AllowedMotion allowedMotion
    {
        get => _allowedMotion;
        set
        {
            _allowedMotion = value;
            if (Native != null) Native.AllowedMotion = (MotionAxes)(int)value;
        }
    }

    /// <summary>World velocity in units per second.</summary>
    [NotSceneData]
    public Vec3 Velocity
    {
        get => Native != null ? Native.Velocity.ToVec3() : _velocity;
        set
        {
            if (!value.IsFinite) throw new ArgumentException($"Rigidbody on '{Object.Name}': velocity must be finite, not {value}.", nameof(value));
            _velocity = value;
            if (Native != null)
            {
                Native.Velocity = Masked(value).ToJ();
                Native.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the body (its object's position).</summary>
    public Vec3 Position => Transform.Position;

    /// <summary>Changes the velocity as <paramref name="mode"/> says; kinematic bodies ignore it.</summary>
    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (!force.IsFinite) throw new ArgumentException($"Rigidbody on '{Object.Name}': force must be finite, not {force}.", nameof(force));
        if (_isKinematic) return;
        Vec3 change = mode switch
        {
            ForceMode.Force => force * (GameClock.PhysicsStepLength / _mass),
            ForceMode.Impulse => force / _mass,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * GameClock.PhysicsStepLength,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode."),
        };
        Velocity = Velocity + change;
    }

    private Vec3 Masked(Vec3 v) => new(
        (_allowedMotion & AllowedMotion.LinearX) != 0 ? v.x : 0f,
        (_allowedMotion & AllowedMotion.LinearY) != 0 ? v.y : 0f,
        (_allowedMotion & AllowedMotion.LinearZ) != 0 ? v.z : 0f);

    /// <summary>The library body while the world holds this component.</summary>
    internal JRigidBody? Native;
    internal readonly List<ColliderBinding> Attached = new();
    /// <summary>The transform's change stamp right after the world last wrote or read it.</summary>
    internal int SyncedStamp = -1;
    internal int PhysicsId;
    /// <summary>Registered with the scene's physics world.</summary>
    internal bool InWorld;
    internal PoseRecord Poses;
    /// <summary>The library body was awake when the last step began (its contacts may have changed in it).</summary>
    internal bool AwakeBeforeStep = true;
    /// <summary>Its object sleeps out of view: the library body is kept asleep.</summary>
    internal bool Asleep;
    /// <summary>The library body's pose at the last volume pass, and whether it changed since the one before.</summary>
    internal bool VolumePoseKnown;
    internal Jitter2.LinearMath.JVector VolumePosition;
    internal Jitter2.LinearMath.JQuaternion VolumeOrientation;
    internal bool MovedForVolumes = true;
    /// <summary>Place in the order bodies joined the world: the walks of the stirring bodies keep it.</summary>
    internal long Order;
    /// <summary>In the world's list of bodies the steps walk (awake, or not yet known to rest).</summary>
    internal bool InWalkList;
    /// <summary>The mark of this body's boxes among the resting ones (0: none filed), and how many it filed.</summary>
    internal int RestingStamp;
    internal int RestingBoxCount;

    /// <summary>The velocity to give the library body when it is created.</summary>
    internal Vec3 PendingVelocity => Masked(_velocity);

    protected internal override bool ResetForReuse()
    {
        // Out of the world since its destruction; its data (mass, flags) is set again from the template.
        _velocity = default;
        Native = null;
        Attached.Clear();
        SyncedStamp = -1;
        PhysicsId = 0;
        InWorld = false;
        Poses = default;
        AwakeBeforeStep = true;
        Asleep = false;
        VolumePoseKnown = false;
        VolumePosition = default;
        VolumeOrientation = default;
        MovedForVolumes = true;
        Order = 0;
        InWalkList = false;
        RestingStamp = 0;
        RestingBoxCount = 0;
        return true;
    }

    public override void OnActivated() => Scene.Physics.Register(this);
    public override void OnDeactivated()
    {
        _velocity = Velocity;
        Scene.Physics.Unregister(this);
    }

    protected internal override void OnParentChangedInternal() => Object.Scene?.Physics.OnHierarchyChanged(Object);
}

/// <summary>The pose of an object after the last two physics steps, for drawing between them.</summary>
internal struct PoseRecord
{
    public Vec3 PreviousPosition;
    public Quat PreviousRotation;
    public Vec3 CurrentPosition;
    public Quat CurrentRotation;
    public int Stamp;
    public bool Valid;

    public void Record(Transform t)
    {
        Vec3 p = t.Position;
        Quat r = t.Rotation;
        if (Valid)
        {
            PreviousPosition = CurrentPosition;
            PreviousRotation = CurrentRotation;
        }
        else
        {
            PreviousPosition = p;
            PreviousRotation = r;
        }
        CurrentPosition = p;
        CurrentRotation = r;
        Stamp = t.ChangeStamp;
        Valid = true;
    }
}
