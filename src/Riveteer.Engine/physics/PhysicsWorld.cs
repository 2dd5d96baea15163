using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Riveteer.Engine;

/// <summary>
/// The physics of one scene on a Jitter2 world, built lazily from the scene's colliders and bodies
/// and kept in step with them: bodies write their poses to their transforms after each step,
/// and transforms moved by code are read back before the next (static colliders follow them,
/// kinematic bodies are placed there, dynamic bodies are teleported).
/// </summary>
public sealed partial class PhysicsWorld : ITransformWatcher
{
    /// <summary>The library advises steps of at most 1/60 s, so each 0.02 s step is split.</summary>
    public const int Substeps = 2;

    private static readonly Vec3 DefaultGravity = new(0f, -9.81f, 0f);

    private World? _world;
    private readonly ContactFilter _filter;
    private readonly List<ColliderBinding> _colliders = new();
    private readonly List<ColliderBinding> _triggers = new();
    private readonly List<ColliderBinding> _rebind = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<CharacterMover> _movers = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private Vec3 _gravity = DefaultGravity;
    private int _nextId = 1;
    private long _syncedFrame = -1;
    private long _syncedStep = -1;
    private bool _syncedInStep;
    private bool _filterChanged;
    private int _seenMatrixVersion;
    private long _stepIndex;
    private Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>? _pairFilter;
    private readonly List<(ulong, ulong)> _forbidden = new();
    // Static colliders are told of their moves, so a sync looks only at those that moved.
    private readonly List<ColliderBinding> _movedStatics = new();
    private long _nextStaticOrder;
    // Static volumes moved by code wait here until a body or mover comes near them, or a query
    // that sees volumes asks; two static colliders never meet, so nothing else reads their pose.
    private readonly List<ColliderBinding> _pendingVolumes = new();
    // Contacts are read when the first substep begins, right after the library found them: a
    // body sliding along a floor has its points dropped again by the end of the step (they drift
    // past the library's breaking distance), so reading only after the step would miss the touch.
    private Jitter2.World.WorldStep? _collectAtFirstSubstep;
    private bool _contactsCollected;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _filter = new ContactFilter(scene.Runtime.Collisions);
        _seenMatrixVersion = scene.Runtime.Collisions.Version;
        InitializeQueries();
    }

    public Scene Scene { get; }

    /// <summary>The run's layer collision matrix.</summary>
    public CollisionMatrix Collisions => Scene.Runtime.Collisions;

    public Vec3 Gravity
    {
        get => _gravity;
        set
        {
            if (!value.IsFinite) throw new ArgumentException($"Gravity must be finite, not {value}.", nameof(value));
            _gravity = value;
            if (_world != null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>The active rigid bodies of the scene, in the order they joined (checkers walk them every frame).</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>The active character movers of the scene.</summary>
    public IReadOnlyList<CharacterMover> Movers => _movers;

    /// <summary>Number of library bodies (static colliders each have one); for tests and the benchmark.</summary>
    public int NativeBodyCount => _world == null ? 0 : _world.RigidBodies.Count - 1;

    private World World => _world ?? Build();

    private World Build()
    {
        World world = LibraryWorld.Create(Substeps);
        world.Gravity = _gravity.ToJ();
        world.BroadPhaseFilter = _filter;
        _pairFilter ??= MayEverTouch;
        world.DynamicTree.Filter = _pairFilter;
        _world = world;
        _collectAtFirstSubstep ??= new Jitter2.World.WorldStep(CollectAtFirstSubstep);
        world.PreSubStep += _collectAtFirstSubstep;
        _onIslandActivated ??= OnIslandActivated;
        world.IslandActivated += _onIslandActivated;
        for (int i = 0; i < _bodies.Count; i++) CreateNative(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++) MarkRebind(_colliders[i]);
        return world;
    }

    /// <summary>
    /// Which pairs the library keeps in its table of possible contacts. It walks the whole table
    /// every step, and by default it keeps every pair whose boxes overlap: volumes next to ground,
    /// and static colliders next to each other each time one of them moves. Volumes never touch
    /// solidly (their overlaps are found by our own pass) and two static colliders never meet.
    /// </summary>
    private static bool MayEverTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return Jitter2.World.DefaultDynamicTreeFilter(a, b);
        if (sa.RigidBody == sb.RigidBody) return false;
        ColliderBinding ba = sa.Binding, bb = sb.Binding;
        if (ba.IsTrigger || bb.IsTrigger) return false;
        return ba.Owner != null || bb.Owner != null;
    }

    // ---- Registration (from the components' activation hooks) ----

    internal void Register(BoxCollider collider)
    {
        if (collider.Binding != null) return;
        var binding = new ColliderBinding(collider, _nextId++);
        collider.Binding = binding;
        collider.PhysicsId = binding.Id;
        ChangeVolumeLayout();
        _colliders.Add(binding);
        if (collider.isTrigger) AddTrigger(binding);
        MarkRebind(binding);
    }

    internal void Unregister(BoxCollider collider)
    {
        ColliderBinding? binding = collider.Binding;
        if (binding == null) return;
        Detach(binding);
        binding.IsRegistered = false;
        _colliders.Remove(binding);
        RemoveTrigger(binding);
        if (binding.InRebindList) _rebind.Remove(binding);
        binding.InRebindList = false;
        ForgetPairsOf(binding);
        collider.Binding = null;
        ChangeVolumeLayout();
    }

    internal void Register(Rigidbody body)
    {
        if (body.InWorld) return;
        body.InWorld = true;
        body.PhysicsId = _nextId++;
        body.Order = _nextBodyOrder++;
        body.Poses = default;
        _bodies.Add(body);
        _kinematicListStale = true;
        ChangeVolumeLayout();
        if (_world != null) CreateNative(body);
        OnHierarchyChanged(body.Object);
    }

    internal void Unregister(Rigidbody body)
    {
        if (!body.InWorld) return;
        body.InWorld = false;
        _bodies.Remove(body);
        ForgetWalked(body);
        _kinematicListStale = true;
        ChangeVolumeLayout();
        for (int i = body.Attached.Count - 1; i >= 0; i--)
        {
            ColliderBinding b = body.Attached[i];
            Detach(b);
            MarkRebind(b);
        }
        body.Attached.Clear();
        if (body.Native != null)
        {
            _world!.Remove(body.Native);
            body.Native = null;
        }
        OnHierarchyChanged(body.Object);
    }

    internal void Register(CharacterMover mover)
    {
        if (_movers.Contains(mover)) return;
        mover.PhysicsId = _nextId++;
        mover.Poses = default;
        _movers.Add(mover);
    }

    internal void Unregister(CharacterMover mover)
    {
        _movers.Remove(mover);
        ForgetVolumesOf(mover);
        ChangeVolumeLayout();
    }

    /// <summary>Trigger flag or shape changed: refilter the pairs.</summary>
    internal void OnColliderChanged(Collider collider)
    {
        if (collider.Binding is not { } binding) return;
        bool listed = binding.InTriggerList;
        if (binding.IsTrigger && !listed) AddTrigger(binding);
        else if (!binding.IsTrigger && listed) RemoveTrigger(binding);
        StirSide(binding);
        // The library's table of possible contacts leaves volumes out; a shape that changed kind is looked at again.
        if (_world != null && binding.Carrier != null && binding.IsTrigger != listed) _world.DynamicTree.Update(binding.Shape);
        ChangeVolumeLayout();
        _filterChanged = true;
    }

    /// <summary>A body appeared, vanished or an object moved in the hierarchy: colliders below may change body.</summary>
    internal void OnHierarchyChanged(SceneObject root) => MarkSubtree(root);

    private void MarkSubtree(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is BoxCollider { Binding: { } b }) MarkRebind(b);
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkSubtree(t.GetChild(i).Object);
    }

    private void MarkRebind(ColliderBinding binding)
    {
        ChangeVolumeLayout();
        binding.NeedsRebind = true;
        // A flag, not a search of the list: a scene of thousands of colliders registers them all at once.
        if (binding.InRebindList) return;
        binding.InRebindList = true;
        _rebind.Add(binding);
    }

    private void CreateNative(Rigidbody body)
    {
        JRigidBody native = _world!.CreateRigidBody();
        native.Tag = body;
        native.MotionType = body.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        native.AffectedByGravity = body.useGravity;
        native.AllowedMotion = (MotionAxes)(int)body.allowedMotion;
        // Bodies keep their speed unless something acts on them, as the game's tuning assumes.
        native.Damping = (0f, 0f);
        native.Position = body.Transform.Position.ToJ();
        native.Orientation = body.Transform.Rotation.ToJ();
        body.Native = native;
        native.Velocity = body.PendingVelocity.ToJ();
        body.SyncedStamp = body.Transform.ChangeStamp;
        if (body.Asleep) native.SetActivationState(false);
        // The library makes a body awake.
        Stir(body);
    }

    /// <summary>A body of an object sent to sleep out of view stops being simulated until it wakes (or something awake runs into it).</summary>
    internal void SetAsleep(Rigidbody body, bool asleep)
    {
        body.Asleep = asleep;
        body.Native?.SetActivationState(!asleep);
    }

    internal static void ApplyMass(JRigidBody native, float mass)
    {
        if (native.Shapes.Count > 0) native.SetMassInertia(mass);
    }

    // ---- Binding colliders to bodies ----

    private static Rigidbody? FindOwner(BoxCollider collider)
    {
        for (Transform? t = collider.Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.Object;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is Rigidbody { Native: not null } rb) return rb;
            }
        }
        return null;
    }

    private void Rebind(ColliderBinding binding)
    {
        binding.NeedsRebind = false;
        binding.InRebindList = false;
        if (!binding.IsRegistered) return;
        WakePairsOf(binding);
        Rigidbody? owner = FindOwner(binding.Collider);
        if (binding.Carrier != null && binding.Owner == owner && owner != null) return;
        Detach(binding);
        binding.Owner = owner;
        if (owner != null)
        {
            Place(binding, owner.Transform.Position, owner.Transform.Rotation);
            owner.Native!.AddShape(binding.Shape, MassInertiaUpdateMode.Preserve);
            ApplyMass(owner.Native, owner.mass);
            owner.Attached.Add(binding);
            binding.Carrier = owner.Native;
            Stir(owner);
        }
        else
        {
            JRigidBody carrier = World.CreateRigidBody();
            carrier.Tag = binding;
            Transform t = binding.Collider.Transform;
            Place(binding, t.Position, t.Rotation);
            carrier.AddShape(binding.Shape, MassInertiaUpdateMode.Preserve);
            carrier.MotionType = MotionType.Static;
            carrier.Position = t.Position.ToJ();
            carrier.Orientation = t.Rotation.ToJ();
            binding.Carrier = carrier;
            binding.StaticOrder = _nextStaticOrder++;
            t.Watcher = this;
            t.WatcherTold = false;
            if (!binding.IsTrigger) _placedStatics.Add(binding);
        }
        _shapesById[binding.Shape.ShapeId] = binding.Shape;
        binding.PlacedPass = _collectPass + 1;
        binding.SyncedStamp = binding.Collider.Transform.ChangeStamp;
        binding.SyncedGeometry = binding.Collider.GeometryVersion;
    }

    private void Detach(ColliderBinding binding)
    {
        JRigidBody? carrier = binding.Carrier;
        if (carrier == null) return;
        WakePairsOf(binding);
        _shapesById.Remove(binding.Shape.ShapeId);
        if (binding.Owner != null)
        {
            Stir(binding.Owner);
            binding.Owner.Attached.Remove(binding);
            if (binding.Owner.Native == carrier)
            {
                carrier.RemoveShape(binding.Shape, MassInertiaUpdateMode.Preserve);
                ApplyMass(carrier, binding.Owner.mass);
            }
        }
        else
        {
            _world!.Remove(carrier);
        }
        binding.Carrier = null;
        binding.Owner = null;
    }

    /// <summary>Sets the shape's box in the frame of a body at this pose; true when it changed.</summary>
    private static bool Place(ColliderBinding binding, Vec3 bodyPosition, Quat bodyRotation)
    {
        BoxCollider c = binding.Collider;
        Transform t = c.Transform;
        Quat inverse = bodyRotation.Inverse();
        Vec3 offset = inverse * (t.TransformPoint(c.center) - bodyPosition);
        Quat local = (inverse * t.Rotation).Normalized;
        Vec3 half = c.WorldHalfExtents;
        ColliderShape shape = binding.Shape;
        JVector jOffset = offset.ToJ(), jHalf = half.ToJ();
        JMatrix orientation = JMatrix.CreateFromQuaternion(local.ToJ());
        if (PhysicsMath.NearlyEqual(shape.Offset.ToVec3(), offset) && PhysicsMath.NearlyEqual(shape.Half.ToVec3(), half) &&
            MatrixNearlyEqual(shape.Orientation, orientation)) return false;
        shape.Offset = jOffset;
        shape.Half = jHalf;
        shape.Orientation = orientation;
        return true;
    }

    private static bool MatrixNearlyEqual(in JMatrix a, in JMatrix b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e &&
               MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e &&
               MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e;
    }

    /// <summary>A shape whose box changed is taken out and put back so the tree and mass see the change.</summary>
    private static void Reshape(ColliderBinding binding, Vec3 bodyPosition, Quat bodyRotation)
    {
        JRigidBody carrier = binding.Carrier!;
        carrier.RemoveShape(binding.Shape, MassInertiaUpdateMode.Preserve);
        Place(binding, bodyPosition, bodyRotation);
        carrier.AddShape(binding.Shape, MassInertiaUpdateMode.Preserve);
        if (binding.Owner != null) ApplyMass(carrier, binding.Owner.mass);
    }

    private static bool NeedsReshape(ColliderBinding binding, Vec3 bodyPosition, Quat bodyRotation)
    {
        ColliderShape s = binding.Shape;
        JVector offset = s.Offset, half = s.Half;
        JMatrix orientation = s.Orientation;
        bool changed = Place(binding, bodyPosition, bodyRotation);
        if (!changed) return false;
        // Place wrote the new box; put the old one back so Reshape can swap it properly.
        s.Offset = offset;
        s.Half = half;
        s.Orientation = orientation;
        return true;
    }

    // ---- Keeping the world and the transforms in step ----

    /// <summary>
    /// Reads transforms moved by code into the world. Runs at each step and before the first query
    /// or move of a pass; call it after moving objects when a query in the same pass must see them.
    /// </summary>
    public void SyncTransforms()
    {
        World world = World;
        GameClock clock = Scene.Runtime.Clock;
        _syncedFrame = clock.FrameCount;
        _syncedStep = clock.PhysicsStepCount;
        _syncedInStep = clock.InPhysicsStep;

        for (int i = 0; i < _rebind.Count; i++) Rebind(_rebind[i]);
        _rebind.Clear();

        OrderedLists.Sort(_movedStatics, StaticBuildOrder.Instance);
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            ColliderBinding b = _movedStatics[i];
            b.StaticDirty = false;
            Transform t = b.Collider.Transform;
            t.WatcherTold = false;
            if (b.Owner != null || b.Carrier == null) continue;
            if (t.ChangeStamp == b.SyncedStamp && b.Collider.GeometryVersion == b.SyncedGeometry) continue;
            b.SyncedStamp = t.ChangeStamp;
            b.SyncedGeometry = b.Collider.GeometryVersion;
            if (b.IsTrigger)
            {
                // Spinning pickups move every frame and refitting the tree for each costs more
                // than the rest of the step; a volume's pose only matters when something can touch it.
                if (!b.PosePending)
                {
                    b.PosePending = true;
                    _pendingVolumes.Add(b);
                }
                continue;
            }
            PlaceStatic(b, _collectPass + 1);
        }
        _movedStatics.Clear();

        // A resting body moved by code, or whose colliders changed, has been put back on the walk.
        List<Rigidbody> walked = WalkedBodies();
        for (int i = 0; i < walked.Count; i++)
        {
            Rigidbody body = walked[i];
            JRigidBody native = body.Native!;
            Transform t = body.Transform;
            if (t.ChangeStamp != body.SyncedStamp)
            {
                body.SyncedStamp = t.ChangeStamp;
                native.Position = t.Position.ToJ();
                native.Orientation = t.Rotation.ToJ();
                native.SetActivationState(true);
            }
            List<ColliderBinding> attached = body.Attached;
            for (int k = 0; k < attached.Count; k++)
            {
                ColliderBinding b = attached[k];
                Transform ct = b.Collider.Transform;
                if (ct.ChangeStamp == b.SyncedStamp && b.Collider.GeometryVersion == b.SyncedGeometry) continue;
                b.SyncedStamp = ct.ChangeStamp;
                b.SyncedGeometry = b.Collider.GeometryVersion;
                Vec3 bp = t.Position;
                Quat br = t.Rotation;
                if (NeedsReshape(b, bp, br)) Reshape(b, bp, br);
                b.PlacedPass = _collectPass + 1;
            }
        }
        _ = world;
    }

    /// <summary>Gives the library a static collider's pose from its transform; <paramref name="placedPass"/> is the contact pass that first sees it.</summary>
    private void PlaceStatic(ColliderBinding b, long placedPass)
    {
        Transform t = b.Collider.Transform;
        Vec3 p = t.Position;
        Quat r = t.Rotation;
        if (NeedsReshape(b, p, r)) Reshape(b, p, r);
        b.PlacedPass = placedPass;
        if (b.IsTrigger) NotePlacedVolume(b);
        else NotePlacedStatic(b);
        // Each setter refits the library's tree; a spinning pickup only turns, so set what changed.
        JVector position = p.ToJ();
        JQuaternion orientation = r.ToJ();
        if (b.Carrier!.Position != position) b.Carrier.Position = position;
        if (b.Carrier.Orientation != orientation) b.Carrier.Orientation = orientation;
    }

    private static bool IsStaticVolume(ColliderBinding b) => b.IsRegistered && b.Owner == null && b.Carrier != null && b.IsTrigger;

    /// <summary>Every waiting volume takes its pose now (a query that sees volumes is about to run).</summary>
    private void PlaceAllPendingVolumes()
    {
        if (_pendingVolumes.Count == 0) return;
        for (int i = 0; i < _pendingVolumes.Count; i++)
        {
            ColliderBinding b = _pendingVolumes[i];
            b.PosePending = false;
            if (IsStaticVolume(b)) PlaceStatic(b, _collectPass + 1);
        }
        _pendingVolumes.Clear();
    }

    void ITransformWatcher.OnTransformChanged(Transform transform)
    {
        bool watched = false;
        SceneObject obj = transform.Object;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            Component c = obj.GetComponentAt(i);
            if (c is Rigidbody { InWorld: true } body)
            {
                Stir(body);
                continue;
            }
            if (c is not BoxCollider { Binding: { Carrier: not null } b }) continue;
            if (b.Owner != null)
            {
                Stir(b.Owner);
                continue;
            }
            watched = true;
            MarkStaticMoved(b);
        }
        if (watched) return;
        // No static collider left here (it joined a body or left the world), and a resting body
        // told of a move is walked again, which sees its moves by the stamps.
        transform.Watcher = null;
        transform.WatcherTold = false;
    }

    internal void OnGeometryChanged(BoxCollider collider)
    {
        if (collider.Binding is not { Carrier: not null } b) return;
        if (b.Owner != null) Stir(b.Owner);
        else MarkStaticMoved(b);
    }

    private void MarkStaticMoved(ColliderBinding binding)
    {
        if (binding.StaticDirty) return;
        binding.StaticDirty = true;
        _movedStatics.Add(binding);
    }

    /// <summary>Static colliders by the order they were first built. One instance for the run.</summary>
    private sealed class StaticBuildOrder : IComparer<ColliderBinding>
    {
        public static readonly StaticBuildOrder Instance = new();

        public int Compare(ColliderBinding? x, ColliderBinding? y) => x!.StaticOrder.CompareTo(y!.StaticOrder);
    }

    /// <summary>Syncs once per pass of the frame, so many queries in one pass cost one sync.</summary>
    internal void SyncIfStale()
    {
        GameClock clock = Scene.Runtime.Clock;
        if (_world != null && _rebind.Count == 0 && _syncedFrame == clock.FrameCount && _syncedStep == clock.PhysicsStepCount && _syncedInStep == clock.InPhysicsStep) return;
        SyncTransforms();
    }

    /// <summary>Dynamic bodies, and kinematic ones given a velocity, write their poses back.</summary>
    private void WriteBodyPoses()
    {
        List<Rigidbody> walked = WalkedBodies();
        for (int i = 0; i < walked.Count; i++)
        {
            Rigidbody body = walked[i];
            JRigidBody native = body.Native!;
            if (!native.IsActive) continue;
            if (body.isKinematic && native.Velocity.LengthSquared() == 0f && native.AngularVelocity.LengthSquared() == 0f) continue;
            Transform t = body.Transform;
            t.SetPositionAndRotation(native.Position.ToVec3(), native.Orientation.ToQuat());
            body.SyncedStamp = t.ChangeStamp;
            // The body's own boxes sit fixed in its frame; only boxes on children need a look at the next sync.
            List<ColliderBinding> attached = body.Attached;
            for (int k = 0; k < attached.Count; k++)
            {
                ColliderBinding b = attached[k];
                if (b.Collider.Object == body.Object) b.SyncedStamp = t.ChangeStamp;
            }
        }
    }

    /// <summary>Drops resting pairs the matrix or a trigger flag now forbids; the library keeps them otherwise.</summary>
    private void DropForbiddenArbiters()
    {
        int version = Collisions.Version;
        if (!_filterChanged && version == _seenMatrixVersion) return;
        _filterChanged = false;
        _seenMatrixVersion = version;
        World world = World;
        _forbidden.Clear();
        foreach (ref ContactData c in world.RawData.Contacts)
        {
            if (_shapesById.TryGetValue(c.Key.Key1, out ColliderShape? a) && _shapesById.TryGetValue(c.Key.Key2, out ColliderShape? b) && !_filter.Filter(a, b))
            {
                _forbidden.Add((c.Key.Key1, c.Key.Key2));
            }
        }
        for (int i = 0; i < _forbidden.Count; i++)
        {
            if (!world.GetArbiter(_forbidden[i].Item1, _forbidden[i].Item2, out Arbiter? arbiter)) continue;
            // Both sides are looked at again: their pair must see the contact go.
            StirSide(_shapesById[_forbidden[i].Item1].Binding);
            StirSide(_shapesById[_forbidden[i].Item2].Binding);
            world.Remove(arbiter);
        }
        _forbidden.Clear();
    }

    // ---- The step, called by the runtime ----

    private void CollectAtFirstSubstep(Jitter2.TimeStep timeStep)
    {
        if (_contactsCollected || _world == null) return;
        _contactsCollected = true;
        CollectContacts(_world);
    }

    internal void Step(float dt)
    {
        World world = World;
        SyncTransforms();
        DropForbiddenArbiters();
        List<Rigidbody> walked = WalkedBodies();
        for (int i = 0; i < walked.Count; i++) walked[i].AwakeBeforeStep = walked[i].Native!.IsActive;
        // The library's fixed world body is always there; with nothing else a step moves nothing but costs a pass of its pipeline.
        _stepIndex++;
        _contactsCollected = false;
        if (world.RigidBodies.Count > 1) world.Step(dt, multiThread: false);
        WriteBodyPoses();
        if (!_contactsCollected) CollectContacts(world);
        CollectKinematicContacts();
        CollectVolumes();
        RecordPoses();
        LetRestingBodiesGo();
        LetRestingPairsGo();
    }

    internal void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }
}

/// <summary>The broad-phase filter: triggers never touch solidly, and the matrix decides by layer. It only reads.</summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly CollisionMatrix _matrix;

    public ContactFilter(CollisionMatrix matrix) => _matrix = matrix;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.Binding.IsTrigger || b.Binding.IsTrigger) return false;
        return _matrix.Collides(a.Binding.Layer, b.Binding.Layer);
    }
}
