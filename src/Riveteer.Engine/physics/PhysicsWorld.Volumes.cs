using Jitter2.Collision;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Riveteer.Engine;

/// <summary>Trigger volumes: which colliders are inside which volume, found by our own pass after each step.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<(int, int), VolumePair> _volumes = new();
    private readonly List<VolumePair> _activeVolumes = new();
    private readonly Stack<VolumePair> _volumePool = new();
    private readonly List<VolumePair> _entered = new();

    // A still volume without a body can only meet bodies, so its overlaps change only when a
    // body near it moves, or when colliders, the hierarchy or the matrix change. Volumes with no
    // moved body near them keep last step's overlaps without asking the tree.
    private int _volumeLayout;
    private int _seenVolumeLayout = -1;
    // The boxes of the bodies that moved since the last pass.
    private JBoundingBox[] _movedBodyBoxes = new JBoundingBox[64];
    private int _movedBodyBoxCount;
    private int _seenMatrixVersionForVolumes = -1;
    // Boxes of the walked bodies and the movers, filed afresh when volumes wait; the resting bodies' are kept.
    private readonly BoxGrid _bodyBoxes = new();

    // The still volumes (static, not moved since) by their boxes, so a moved body finds the few
    // it may touch instead of every volume asking about every moved body. A volume placed anew
    // is filed again (its old entry is then passed over), and the whole index is built again
    // when the layout changes or old entries pile up.
    private readonly BoxGrid _stillVolumeBoxes = new();
    private readonly List<ColliderBinding> _stillVolumeAt = new();
    private readonly List<ColliderBinding> _bodyVolumes = new();
    private readonly List<ColliderBinding> _placedVolumes = new(128);
    private readonly List<ColliderBinding> _relayeredVolumes = new();
    private readonly List<ColliderBinding> _pickedVolumes = new(128);
    private readonly List<int> _volumeCandidates = new(256);
    private long _nextTriggerOrder;

    private sealed class VolumePair
    {
        public Collider Trigger = null!;
        public Collider Other = null!;
        public long LastSeen;
        public (int, int) Key;
        /// <summary>Set when the volume's own pass found the pair (not the mover's): the volume and the body it met.</summary>
        public ColliderBinding? Volume;
        public Rigidbody? Body;
        public long VolumeSeen = -1;
    }

    /// <summary>Colliders came, went or changed owner or kind: every volume looks again at the next step.</summary>
    private void ChangeVolumeLayout() => _volumeLayout++;

    private void ForgetVolumesOf(CharacterMover mover)
    {
        for (int i = _activeVolumes.Count - 1; i >= 0; i--)
        {
            if (_activeVolumes[i].Other == mover) _activeVolumes[i].LastSeen = long.MinValue;
        }
    }

    // ---- Trigger volumes ----

    private void CollectVolumes()
    {
        Jitter2.World world = World;
        bool layoutKept = _seenVolumeLayout == _volumeLayout && _seenMatrixVersionForVolumes == Collisions.Version;
        _seenVolumeLayout = _volumeLayout;
        _seenMatrixVersionForVolumes = Collisions.Version;
        FindMovedBodies();
        PlacePendingVolumesNearBodies();
        if (!layoutKept)
        {
            IndexVolumes();
            for (int i = 0; i < _triggers.Count; i++)
            {
                if (_triggers[i].Carrier != null) LookAtVolume(world, _triggers[i]);
            }
            ForgetNotesSeenByFullLook();
        }
        else
        {
            // Volumes placed again and again leave old entries behind.
            if (_stillVolumeBoxes.Count > StillVolumeIndexLimit() - 64) IndexVolumes();
            PickVolumesToLookAt();
            for (int i = 0; i < _pickedVolumes.Count; i++) LookAtVolume(world, _pickedVolumes[i]);
            _pickedVolumes.Clear();
        }
        KeepOverlapsOfStillVolumes();

        for (int m = 0; m < _movers.Count; m++)
        {
            CharacterMover mover = _movers[m];
            mover.GetCapsule(out JVector center, out float radius, out float halfLength);
            var capsule = new CapsuleSupport(radius, halfLength);
            JBoundingBox box = PhysicsMath.UprightCapsuleBounds(center, radius, halfLength);
            QueryTree(world, box);
            Rigidbody? ownBody = mover.AttachedRigidbody;
            int participant = ownBody is { Native: not null } ? -ownBody.PhysicsId : mover.PhysicsId;
            for (int n = 0; n < _candidates.Count; n++)
            {
                if (_candidates[n] is not ColliderShape other) continue;
                ColliderBinding theirs = other.Binding;
                if (!theirs.IsTrigger || mover.IsOwnCollider(theirs)) continue;
                if (!Collisions.Collides(mover.Object.Layer, theirs.Layer)) continue;
                Jitter2.Dynamics.RigidBody rb = other.RigidBody;
                JQuaternion identity = JQuaternion.Identity, ob = rb.Orientation;
                JVector pb = rb.Position;
                if (!NarrowPhase.Overlap(capsule, other, identity, ob, center, pb)) continue;
                SeeVolume(theirs.Collider, mover, (theirs.Id, participant));
            }
        }

        for (int i = _activeVolumes.Count - 1; i >= 0; i--)
        {
            VolumePair v = _activeVolumes[i];
            if (v.LastSeen == _stepIndex) continue;
            _activeVolumes.RemoveAt(i);
            _volumes.Remove(v.Key);
            _volumePool.Push(v);
        }
    }

    /// <summary>Finds what the volume overlaps now.</summary>
    private void LookAtVolume(Jitter2.World world, ColliderBinding trigger)
    {
        trigger.VolumeLayer = trigger.Layer;
        trigger.VolumeLookedStep = _stepIndex;
        ColliderShape shape = trigger.Shape;
        QueryTree(world, shape.WorldBoundingBox);
        for (int n = 0; n < _candidates.Count; n++)
        {
            if (_candidates[n] is not ColliderShape other || other == shape || other.RigidBody == shape.RigidBody) continue;
            ColliderBinding theirs = other.Binding;
            if (!trigger.HasBody && !theirs.HasBody) continue;
            // Two volumes see each other twice; the lower number reports the pair.
            if (theirs.IsTrigger && theirs.Id < trigger.Id) continue;
            if (!Collisions.Collides(trigger.Layer, theirs.Layer)) continue;
            Jitter2.Dynamics.RigidBody ra = shape.RigidBody, rb = other.RigidBody;
            JQuaternion oa = ra.Orientation, ob = rb.Orientation;
            JVector pa = ra.Position, pb = rb.Position;
            if (!NarrowPhase.Overlap(shape, other, oa, ob, pa, pb)) continue;
            // One entry per object: the boxes on a body's own object (and its mover) enter as
            // one, a box on a child object enters by itself, so a volume that looks for a
            // component on what entered meets the body's object too, not only its first part.
            int participant = theirs.Owner != null && theirs.Collider.Object == theirs.Owner.Object ? -theirs.Owner.PhysicsId : theirs.Id;
            VolumePair seen = SeeVolume(trigger.Collider, theirs.Collider, (trigger.Id, participant));
            seen.Volume = trigger;
            seen.Body = theirs.Owner;
            seen.VolumeSeen = _stepIndex;
        }
    }

    /// <summary>The layout changed: every volume is looked at, and the index of the still ones is built again.</summary>
    private void IndexVolumes()
    {
        _stillVolumeBoxes.Clear();
        _stillVolumeAt.Clear();
        _bodyVolumes.Clear();
        // Placements file volumes again until the index is built anew at twice their number: room for that now.
        _stillVolumeBoxes.EnsureCapacity(StillVolumeIndexLimit());
        if (_stillVolumeAt.Capacity < StillVolumeIndexLimit()) _stillVolumeAt.Capacity = StillVolumeIndexLimit();
        for (int i = 0; i < _triggers.Count; i++)
        {
            ColliderBinding trigger = _triggers[i];
            if (trigger.Carrier == null) continue;
            if (trigger.HasBody) _bodyVolumes.Add(trigger);
            else FileStillVolume(trigger);
        }
    }

    private int StillVolumeIndexLimit() => 2 * _triggers.Count + 128;

    /// <summary>After every volume was looked at, only placements for a later pass are still news.</summary>
    private void ForgetNotesSeenByFullLook()
    {
        _relayeredVolumes.Clear();
        int waiting = 0;
        for (int i = 0; i < _placedVolumes.Count; i++)
        {
            if (_placedVolumes[i].PlacedPass > _collectPass) _placedVolumes[waiting++] = _placedVolumes[i];
        }
        _placedVolumes.RemoveRange(waiting, _placedVolumes.Count - waiting);
    }

    private void FileStillVolume(ColliderBinding trigger)
    {
        JRigidBody carrier = trigger.Shape.RigidBody;
        trigger.Shape.CalculateBoundingBox(carrier.Orientation, carrier.Position, out JBoundingBox box);
        trigger.StillVolumeEntry = _stillVolumeBoxes.Add(box);
        _stillVolumeAt.Add(trigger);
    }

    /// <summary>A static volume took a new pose: the pass after it looks at it and files its new box.</summary>
    private void NotePlacedVolume(ColliderBinding trigger) => _placedVolumes.Add(trigger);

    /// <summary>
    /// With the layout kept, a volume is looked at when it is on a body, was placed for this pass,
    /// changed layer, or a moved body's box comes near its own; the others keep last step's
    /// overlaps. The picked volumes are put in the order of the list of volumes.
    /// </summary>
    private void PickVolumesToLookAt()
    {
        for (int i = 0; i < _bodyVolumes.Count; i++) Pick(_bodyVolumes[i]);
        int waiting = 0;
        for (int i = 0; i < _placedVolumes.Count; i++)
        {
            ColliderBinding trigger = _placedVolumes[i];
            if (!trigger.InTriggerList || trigger.Carrier == null || trigger.HasBody) continue;
            FileStillVolume(trigger);
            if (trigger.PlacedPass == _collectPass) Pick(trigger);
            else if (trigger.PlacedPass > _collectPass) _placedVolumes[waiting++] = trigger;
        }
        _placedVolumes.RemoveRange(waiting, _placedVolumes.Count - waiting);
        for (int i = 0; i < _relayeredVolumes.Count; i++)
        {
            ColliderBinding trigger = _relayeredVolumes[i];
            if (trigger.VolumeLayer != trigger.Layer) Pick(trigger);
        }
        _relayeredVolumes.Clear();

        for (int m = 0; m < _movedBodyBoxCount; m++)
        {
            ref readonly JBoundingBox moved = ref _movedBodyBoxes[m];
            _volumeCandidates.Clear();
            _stillVolumeBoxes.AddCandidates(moved, CandidateMargin(moved), _volumeCandidates);
            for (int n = 0; n < _volumeCandidates.Count; n++)
            {
                int entry = _volumeCandidates[n];
                ColliderBinding trigger = _stillVolumeAt[entry];
                // An older entry of a volume filed again since is not its box any more.
                if (trigger.StillVolumeEntry != entry || trigger.VolumePickedStep == _stepIndex || !trigger.InTriggerList || trigger.Carrier == null || trigger.HasBody) continue;
                if (GridCells.Touches(moved, _stillVolumeBoxes.BoxAt(entry), MovedBodyMargin)) Pick(trigger);
            }
        }
        OrderedLists.Sort(_pickedVolumes, TriggerListOrder.Instance);
    }

    /// <summary>How near a moved body's box must come to a volume's for the volume to look again.</summary>
    private const float MovedBodyMargin = 1e-3f;

    /// <summary>The margin of the cell search: the exact margin plus room for the rounding of coordinates this large.</summary>
    private static float CandidateMargin(in JBoundingBox box)
    {
        float largest = MathF.Max(MathF.Max(MathF.Abs(box.Min.X), MathF.Abs(box.Max.X)), MathF.Max(MathF.Abs(box.Min.Y), MathF.Abs(box.Max.Y)));
        return MovedBodyMargin + 0.1f + largest * 1e-6f;
    }

    private void Pick(ColliderBinding trigger)
    {
        if (trigger.VolumePickedStep == _stepIndex) return;
        trigger.VolumePickedStep = _stepIndex;
        _pickedVolumes.Add(trigger);
    }

    /// <summary>Volumes by the order they joined the world. One instance for the run.</summary>
    private sealed class TriggerListOrder : IComparer<ColliderBinding>
    {
        public static readonly TriggerListOrder Instance = new();

        public int Compare(ColliderBinding? x, ColliderBinding? y) => x!.TriggerOrder.CompareTo(y!.TriggerOrder);
    }

    private void AddTrigger(ColliderBinding binding)
    {
        binding.InTriggerList = true;
        binding.TriggerOrder = _nextTriggerOrder++;
        _triggers.Add(binding);
    }

    private void RemoveTrigger(ColliderBinding binding)
    {
        if (!binding.InTriggerList) return;
        binding.InTriggerList = false;
        _triggers.Remove(binding);
    }

    private VolumePair SeeVolume(Collider trigger, Collider other, (int, int) key)
    {
        if (_volumes.TryGetValue(key, out VolumePair? v))
        {
            v.LastSeen = _stepIndex;
            return v;
        }
        v = _volumePool.Count > 0 ? _volumePool.Pop() : new VolumePair();
        v.Trigger = trigger;
        v.Other = other;
        v.Key = key;
        v.LastSeen = _stepIndex;
        v.Volume = null;
        v.Body = null;
        v.VolumeSeen = -1;
        _volumes.Add(key, v);
        _activeVolumes.Add(v);
        _entered.Add(v);
        return v;
    }

    /// <summary>Bodies whose pose, boxes or layer changed since the last volume pass; their boxes now go to a list.</summary>
    private void FindMovedBodies()
    {
        _movedBodyBoxCount = 0;
        // A resting body has not moved, and was seen not to have moved before it came to rest.
        List<Rigidbody> walked = WalkedBodies();
        for (int i = 0; i < walked.Count; i++)
        {
            Rigidbody body = walked[i];
            JRigidBody native = body.Native!;
            JVector position = native.Position;
            JQuaternion orientation = native.Orientation;
            bool moved = !body.VolumePoseKnown || position != body.VolumePosition || orientation != body.VolumeOrientation;
            List<ColliderBinding> attached = body.Attached;
            for (int k = 0; k < attached.Count; k++)
            {
                ColliderBinding b = attached[k];
                int layer = b.Layer;
                if (b.PlacedPass == _collectPass || b.VolumeLayer != layer) moved = true;
                b.VolumeLayer = layer;
            }
            body.VolumePoseKnown = true;
            body.VolumePosition = position;
            body.VolumeOrientation = orientation;
            body.MovedForVolumes = moved;
            if (moved) AddMovedBoxesOf(body);
        }
    }

    private void AddMovedBoxesOf(Rigidbody body)
    {
        JRigidBody native = body.Native!;
        JVector position = native.Position;
        JQuaternion orientation = native.Orientation;
        List<ColliderBinding> attached = body.Attached;
        for (int k = 0; k < attached.Count; k++)
        {
            if (_movedBodyBoxCount == _movedBodyBoxes.Length) Array.Resize(ref _movedBodyBoxes, _movedBodyBoxes.Length * 2);
            attached[k].Shape.CalculateBoundingBox(orientation, position, out _movedBodyBoxes[_movedBodyBoxCount++]);
        }
    }

    /// <summary>The world boxes of a body's colliders where the library has the body now.</summary>
    private static void AddBoxesOf(Rigidbody body, BoxGrid boxes)
    {
        JRigidBody native = body.Native!;
        JVector position = native.Position;
        JQuaternion orientation = native.Orientation;
        List<ColliderBinding> attached = body.Attached;
        for (int k = 0; k < attached.Count; k++)
        {
            attached[k].Shape.CalculateBoundingBox(orientation, position, out JBoundingBox box);
            boxes.Add(box);
        }
    }

    /// <summary>
    /// Waiting volumes that a body or mover could touch, where they are now or where the library
    /// last had them, take their pose for this pass; the others keep waiting.
    /// </summary>
    private void PlacePendingVolumesNearBodies()
    {
        if (_pendingVolumes.Count == 0) return;
        _bodyBoxes.Clear();
        List<Rigidbody> walked = WalkedBodies();
        for (int i = 0; i < walked.Count; i++) AddBoxesOf(walked[i], _bodyBoxes);
        for (int m = 0; m < _movers.Count; m++)
        {
            _movers[m].GetCapsule(out JVector center, out float radius, out float halfLength);
            _bodyBoxes.Add(PhysicsMath.UprightCapsuleBounds(center, radius, halfLength));
        }

        int kept = 0;
        for (int i = 0; i < _pendingVolumes.Count; i++)
        {
            ColliderBinding b = _pendingVolumes[i];
            if (!IsStaticVolume(b))
            {
                b.PosePending = false;
                continue;
            }
            // A sphere round the box holds it at any turn, so the test needs no rotation.
            BoxCollider c = b.Collider;
            JVector center = c.WorldCenter.ToJ();
            float reach = c.WorldHalfExtents.Magnitude;
            var reachBox = new JVector(reach, reach, reach);
            var now = new JBoundingBox(center - reachBox, center + reachBox);
            if (AnyBodyBoxTouches(now) || AnyBodyBoxTouches(b.Shape.WorldBoundingBox))
            {
                b.PosePending = false;
                PlaceStatic(b, _collectPass);
                continue;
            }
            _pendingVolumes[kept++] = b;
        }
        _pendingVolumes.RemoveRange(kept, _pendingVolumes.Count - kept);
    }

    private bool AnyBodyBoxTouches(in JBoundingBox box) =>
        _bodyBoxes.AnyTouches(box, PendingVolumeMargin) || _restingBoxes.AnyTouches(box, PendingVolumeMargin);

    /// <summary>How near a body's box must come to a waiting volume for the volume to take its pose.</summary>
    private const float PendingVolumeMargin = 0.05f;

    /// <summary>A volume left out this step keeps what its own pass found last step with bodies that did not move.</summary>
    private void KeepOverlapsOfStillVolumes()
    {
        for (int i = 0; i < _activeVolumes.Count; i++)
        {
            VolumePair v = _activeVolumes[i];
            if (v.Volume is not { } volume || !LeftOutThisStep(volume) || v.VolumeSeen != _stepIndex - 1) continue;
            if (v.Body is { MovedForVolumes: true }) continue;
            v.LastSeen = _stepIndex;
            v.VolumeSeen = _stepIndex;
        }
    }

    /// <summary>A listed volume with a pose that the pass did not look at this step.</summary>
    private bool LeftOutThisStep(ColliderBinding volume) => volume.InTriggerList && volume.Carrier != null && volume.VolumeLookedStep != _stepIndex;

    // ---- Delivery of volume entries ----

    private static void DeliverVolume(Collider receiver, Collider other)
    {
        SceneObject own = receiver.Object;
        SceneObject? bodyObject = receiver.AttachedRigidbody?.Object;
        if (bodyObject != null && bodyObject != own) RaiseVolume(bodyObject, other);
        RaiseVolume(own, other);
    }

    private static void RaiseVolume(SceneObject target, Collider other)
    {
        if (target.IsDestroyed) return;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            Component c = target.GetComponentAt(i);
            if (!c.IsRemoved) c.OnVolumeEntered(other);
        }
    }
}
