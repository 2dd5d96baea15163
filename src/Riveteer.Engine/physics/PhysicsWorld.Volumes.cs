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
    private readonly BoxGrid _movedBodyBoxes = new();
    private int _seenMatrixVersionForVolumes = -1;
    private readonly BoxGrid _bodyBoxes = new();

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
        bool anySkipped = false;
        for (int i = 0; i < _triggers.Count; i++)
        {
            ColliderBinding trigger = _triggers[i];
            if (trigger.Carrier == null) continue;
            ColliderShape shape = trigger.Shape;
            int layer = trigger.Layer;
            bool still = layoutKept && !trigger.HasBody && trigger.PlacedPass != _collectPass && trigger.VolumeLayer == layer;
            trigger.VolumeLayer = layer;
            if (still && !MovedBodyNear(shape))
            {
                trigger.VolumeSkippedStep = _stepIndex;
                anySkipped = true;
                continue;
            }
            _candidates.Clear();
            var collector = new ProxyCollector { Items = _candidates };
            JBoundingBox box = shape.WorldBoundingBox;
            world.DynamicTree.Query(ref collector, box);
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
        if (anySkipped) KeepOverlapsOfStillVolumes();

        for (int m = 0; m < _movers.Count; m++)
        {
            CharacterMover mover = _movers[m];
            mover.GetCapsule(out JVector center, out float radius, out float halfLength);
            var capsule = new CapsuleSupport(radius, halfLength);
            JBoundingBox box = PhysicsMath.UprightCapsuleBounds(center, radius, halfLength);
            _candidates.Clear();
            var collector = new ProxyCollector { Items = _candidates };
            world.DynamicTree.Query(ref collector, box);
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
        _movedBodyBoxes.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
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
            if (moved) AddBoxesOf(body, _movedBodyBoxes);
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
        for (int i = 0; i < _bodies.Count; i++) AddBoxesOf(_bodies[i], _bodyBoxes);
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

    private bool AnyBodyBoxTouches(in JBoundingBox box) => _bodyBoxes.AnyTouches(box, margin: 0.05f);

    private bool MovedBodyNear(ColliderShape volume)
    {
        if (_movedBodyBoxes.Count == 0) return false;
        JRigidBody carrier = volume.RigidBody;
        volume.CalculateBoundingBox(carrier.Orientation, carrier.Position, out JBoundingBox box);
        return _movedBodyBoxes.AnyTouches(box, margin: 1e-3f);
    }

    /// <summary>A volume left out this step keeps what its own pass found last step with bodies that did not move.</summary>
    private void KeepOverlapsOfStillVolumes()
    {
        for (int i = 0; i < _activeVolumes.Count; i++)
        {
            VolumePair v = _activeVolumes[i];
            if (v.Volume is not { } volume || volume.VolumeSkippedStep != _stepIndex || v.VolumeSeen != _stepIndex - 1) continue;
            if (v.Body is { MovedForVolumes: true }) continue;
            v.LastSeen = _stepIndex;
            v.VolumeSeen = _stepIndex;
        }
    }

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
