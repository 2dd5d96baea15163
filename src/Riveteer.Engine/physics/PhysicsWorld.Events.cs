using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Riveteer.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A pair must be missing this many steps in a row before its contact ends: the library's
    /// resting contacts can drop out for a step on tiny drift, and that must not read as a new touch.
    /// </summary>
    private const int ContactGraceSteps = 2;

    private long _stepIndex;
    private readonly Dictionary<(int, int), ContactPair> _pairs = new();
    private readonly List<ContactPair> _activePairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _began = new();
    private readonly List<ContactPair> _ended = new();

    private readonly Dictionary<(int, int), VolumePair> _volumes = new();
    private readonly List<VolumePair> _activeVolumes = new();
    private readonly Stack<VolumePair> _volumePool = new();
    private readonly List<VolumePair> _entered = new();

    private readonly List<IDynamicTreeProxy> _candidates = new();

    private sealed class ContactPair
    {
        public ColliderBinding A = null!;
        public ColliderBinding B = null!;
        public Contact? ForA;
        public Contact? ForB;
        public long LastSeen;
        public bool Forgotten;
        /// <summary>True while the pair is in the table of touching pairs (pairs are pooled and reused).</summary>
        public bool Listed;
        /// <summary>The library's shape keys of the contact that last filled the points; zero when kept by our own tests.</summary>
        public ulong Key1;
        public ulong Key2;
        /// <summary>The binding of the library's first shape of that contact.</summary>
        public ColliderBinding? First;
    }

    // The library keeps its contacts in a dense list that changes little from step to step, so
    // the pair found at each slot is remembered and taken again when the slot still holds the
    // same two shapes; only new or moved contacts pay for the lookups.
    private ContactPair?[] _pairAtSlot = Array.Empty<ContactPair?>();
    private long _collectPass;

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

    // A still volume without a body can only meet bodies, so its overlaps change only when a
    // body near it moves, or when colliders, the hierarchy or the matrix change. Volumes with no
    // moved body near them keep last step's overlaps without asking the tree.
    private int _volumeLayout;
    private int _seenVolumeLayout = -1;
    private readonly BoxGrid _movedBodyBoxes = new();

    /// <summary>Colliders came, went or changed owner or kind: every volume looks again at the next step.</summary>
    private void ChangeVolumeLayout() => _volumeLayout++;

    // ---- Solid contacts ----

    private void CollectContacts(Jitter2.World world)
    {
        _collectPass++;
        Span<ContactData> contacts = world.RawData.Contacts;
        if (_pairAtSlot.Length < contacts.Length) Array.Resize(ref _pairAtSlot, Math.Max(contacts.Length, 2 * _pairAtSlot.Length));
        for (int slot = 0; slot < contacts.Length; slot++)
        {
            ref ContactData c = ref contacts[slot];
            if ((c.UsageMask & ContactData.MaskContactAll) == 0) continue;
            ContactPair? known = _pairAtSlot[slot];
            if (known != null && known.Key1 == c.Key.Key1 && known.Key2 == c.Key.Key2 && known.Listed && !known.Forgotten)
            {
                if (Refresh(known)) continue;
                FillPoints(known, known.First!, ref c);
                continue;
            }
            if (!_shapesById.TryGetValue(c.Key.Key1, out ColliderShape? first) || !_shapesById.TryGetValue(c.Key.Key2, out ColliderShape? second)) continue;
            ContactPair pair = Touch(first.Binding, second.Binding);
            pair.Key1 = c.Key.Key1;
            pair.Key2 = c.Key.Key2;
            pair.First = first.Binding;
            _pairAtSlot[slot] = pair;
            FillPoints(pair, first.Binding, ref c);
        }
    }

    /// <summary>Static colliders never move by themselves; a body's must not have been awake at any point of the step.</summary>
    private bool SleptThroughStep(ColliderBinding binding) =>
        binding.PlacedPass != _collectPass && (binding.Owner is not { } body || (!body.AwakeBeforeStep && !body.Native!.IsActive));

    private static void FillPoints(ContactPair pair, ColliderBinding first, ref ContactData c)
    {
        // The library's normal points from its first body to its second.
        bool firstIsBody1 = Unsafe.AreSame(ref first.Shape.RigidBody.Data, ref c.Body1.Data);
        JVector body1Position = c.Body1.Data.Position;
        AddPoints(pair, first, firstIsBody1, ref c.Contact0, body1Position, (c.UsageMask & ContactData.MaskContact0) != 0);
        AddPoints(pair, first, firstIsBody1, ref c.Contact1, body1Position, (c.UsageMask & ContactData.MaskContact1) != 0);
        AddPoints(pair, first, firstIsBody1, ref c.Contact2, body1Position, (c.UsageMask & ContactData.MaskContact2) != 0);
        AddPoints(pair, first, firstIsBody1, ref c.Contact3, body1Position, (c.UsageMask & ContactData.MaskContact3) != 0);
    }

    /// <summary>
    /// Marks a known pair seen this step. True when its points from the last step still hold:
    /// both sides slept through the step and neither collider was placed since, so the library
    /// left the contact as it was.
    /// </summary>
    private bool Refresh(ContactPair pair)
    {
        bool unchanged = pair.LastSeen == _stepIndex - 1 && SleptThroughStep(pair.A) && SleptThroughStep(pair.B);
        if (pair.LastSeen == _stepIndex) return false;
        pair.LastSeen = _stepIndex;
        pair.ForA!.OtherRigidbody = pair.B.Owner;
        pair.ForB!.OtherRigidbody = pair.A.Owner;
        if (unchanged) return true;
        pair.ForA.ClearPoints();
        pair.ForB.ClearPoints();
        return false;
    }

    private static void AddPoints(ContactPair pair, ColliderBinding first, bool firstIsBody1, ref ContactData.Contact point, in JVector body1Position, bool used)
    {
        if (!used) return;
        Vec3 world = (body1Position + point.RelativePosition1).ToVec3();
        Vec3 normal = point.Normal.ToVec3();
        // Normal from body 1 towards body 2; the first shape's receiver wants it from the other towards itself.
        Vec3 towardsFirst = firstIsBody1 ? -normal : normal;
        AddPoint(pair, first, world, towardsFirst);
    }

    /// <summary>Adds a point given with its normal pointing from the other collider towards <paramref name="receiver"/>.</summary>
    private static void AddPoint(ContactPair pair, ColliderBinding receiver, Vec3 point, Vec3 towardsReceiver)
    {
        if (receiver == pair.A)
        {
            pair.ForA!.AddPoint(point, towardsReceiver);
            pair.ForB!.AddPoint(point, -towardsReceiver);
        }
        else
        {
            pair.ForB!.AddPoint(point, towardsReceiver);
            pair.ForA!.AddPoint(point, -towardsReceiver);
        }
    }

    /// <summary>The pair of two touching colliders this step, begun if new; its points are refilled once per step.</summary>
    private ContactPair Touch(ColliderBinding x, ColliderBinding y)
    {
        ColliderBinding a = x.Id < y.Id ? x : y;
        ColliderBinding b = x.Id < y.Id ? y : x;
        if (!_pairs.TryGetValue((a.Id, b.Id), out ContactPair? pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.ForA ??= new Contact();
            pair.ForB ??= new Contact();
            pair.ForA!.Reset(a.Collider, b.Collider);
            pair.ForB!.Reset(b.Collider, a.Collider);
            pair.Forgotten = false;
            pair.LastSeen = -1;
            pair.Key1 = 0;
            pair.Key2 = 0;
            pair.First = null;
            _pairs.Add((a.Id, b.Id), pair);
            pair.Listed = true;
            _activePairs.Add(pair);
            _began.Add(pair);
        }
        if (pair.LastSeen != _stepIndex)
        {
            pair.LastSeen = _stepIndex;
            pair.ForA!.ClearPoints();
            pair.ForB!.ClearPoints();
            pair.ForA!.OtherRigidbody = b.Owner;
            pair.ForB!.OtherRigidbody = a.Owner;
        }
        return pair;
    }

    private void EndMissingPairs()
    {
        for (int i = _activePairs.Count - 1; i >= 0; i--)
        {
            ContactPair pair = _activePairs[i];
            if (!pair.Forgotten && _stepIndex - pair.LastSeen <= ContactGraceSteps) continue;
            _activePairs.RemoveAt(i);
            _pairs.Remove((pair.A.Id, pair.B.Id));
            pair.Listed = false;
            if (pair.Forgotten) _pairPool.Push(pair);
            else _ended.Add(pair);
        }
    }

    /// <summary>A collider left the world: its pairs end without events.</summary>
    private void ForgetPairsOf(ColliderBinding binding)
    {
        for (int i = 0; i < _activePairs.Count; i++)
        {
            ContactPair pair = _activePairs[i];
            if (pair.A == binding || pair.B == binding) pair.Forgotten = true;
        }
        for (int i = _activeVolumes.Count - 1; i >= 0; i--)
        {
            VolumePair v = _activeVolumes[i];
            if (v.Trigger == binding.Collider || v.Other == binding.Collider) v.LastSeen = long.MinValue;
        }
    }

    private void ForgetVolumesOf(CharacterMover mover)
    {
        for (int i = _activeVolumes.Count - 1; i >= 0; i--)
        {
            if (_activeVolumes[i].Other == mover) _activeVolumes[i].LastSeen = long.MinValue;
        }
    }

    /// <summary>
    /// The library makes no contacts between two bodies that are not dynamic, but a tool or block
    /// moved by code must still report what it runs into: kinematic shapes are tested here.
    /// </summary>
    private void CollectKinematicContacts()
    {
        Jitter2.World world = World;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            if (!body.isKinematic) continue;
            List<ColliderBinding> attached = body.Attached;
            for (int k = 0; k < attached.Count; k++)
            {
                ColliderBinding mine = attached[k];
                if (mine.IsTrigger) continue;
                ColliderShape shape = mine.Shape;
                _candidates.Clear();
                var collector = new ProxyCollector { Items = _candidates };
                JBoundingBox box = shape.WorldBoundingBox;
                world.DynamicTree.Query(ref collector, box);
                for (int n = 0; n < _candidates.Count; n++)
                {
                    if (_candidates[n] is not ColliderShape other || other.RigidBody == shape.RigidBody) continue;
                    ColliderBinding theirs = other.Binding;
                    if (theirs.IsTrigger || theirs.IsDynamic) continue;
                    // Two kinematic bodies: the one met first in the body list tests the pair.
                    if (theirs.Owner != null && theirs.Owner.PhysicsId < body.PhysicsId) continue;
                    if (!Collisions.Collides(mine.Layer, theirs.Layer)) continue;
                    Jitter2.Dynamics.RigidBody ra = shape.RigidBody, rb = other.RigidBody;
                    JQuaternion oa = ra.Orientation, ob = rb.Orientation;
                    JVector pa = ra.Position, pb = rb.Position;
                    if (!NarrowPhase.MprEpa(shape, other, oa, ob, pa, pb, out JVector pointA, out JVector pointB, out JVector normal, out float _, EpaThreshold)) continue;
                    ContactPair pair = Touch(mine, theirs);
                    // The normal points from the first shape towards the second; ours wants it towards the first.
                    AddPoint(pair, mine, ((pointA + pointB) * 0.5f).ToVec3(), -normal.ToVec3());
                }
            }
        }
        EndMissingPairs();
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

    private int _seenMatrixVersionForVolumes = -1;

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

    private readonly BoxGrid _bodyBoxes = new();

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

    // ---- Delivery, after the step ----

    /// <summary>
    /// Raises the step's began and ended contacts, ordered by the colliders' ids, then volume
    /// entries in the order they were found. The library's contact list holds contacts made in
    /// the same step in an order that changes from process to process, so the order they were
    /// found in is not the same from run to run.
    /// </summary>
    internal void DeliverEvents()
    {
        SortByColliderIds(_began);
        SortByColliderIds(_ended);
        for (int i = 0; i < _began.Count; i++)
        {
            ContactPair pair = _began[i];
            if (pair.Forgotten) continue;
            DeliverContact(pair.ForA!, began: true);
            DeliverContact(pair.ForB!, began: true);
        }
        _began.Clear();
        for (int i = 0; i < _ended.Count; i++)
        {
            ContactPair pair = _ended[i];
            DeliverContact(pair.ForA!, began: false);
            DeliverContact(pair.ForB!, began: false);
            _pairPool.Push(pair);
        }
        _ended.Clear();
        for (int i = 0; i < _entered.Count; i++)
        {
            VolumePair v = _entered[i];
            DeliverVolume(v.Trigger, v.Other);
            DeliverVolume(v.Other, v.Trigger);
        }
        _entered.Clear();
    }

    /// <summary>Insertion sort for the few events of a usual step; the first step of a big scene begins thousands of contacts at once.</summary>
    private static void SortByColliderIds(List<ContactPair> pairs)
    {
        const int insertionSortLimit = 32;
        if (pairs.Count > insertionSortLimit)
        {
            // No two pairs share both ids, so an unstable sort gives the same order.
            pairs.Sort(ColliderIdOrder.Instance);
            return;
        }
        for (int i = 1; i < pairs.Count; i++)
        {
            ContactPair pair = pairs[i];
            int j = i - 1;
            while (j >= 0 && ComesAfter(pairs[j], pair))
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = pair;
        }
    }

    private static bool ComesAfter(ContactPair x, ContactPair y) => x.A.Id > y.A.Id || (x.A.Id == y.A.Id && x.B.Id > y.B.Id);

    /// <summary>One instance for the run: a comparer made at each sort would allocate.</summary>
    private sealed class ColliderIdOrder : IComparer<ContactPair>
    {
        public static readonly ColliderIdOrder Instance = new();

        public int Compare(ContactPair? x, ContactPair? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            int byA = x!.A.Id.CompareTo(y!.A.Id);
            return byA != 0 ? byA : x.B.Id.CompareTo(y.B.Id);
        }
    }

    private static void DeliverContact(Contact contact, bool began)
    {
        Collider receiver = contact.Collider;
        SceneObject own = receiver.Object;
        SceneObject? bodyObject = contact.Collider.AttachedRigidbody?.Object;
        if (bodyObject != null && bodyObject != own) RaiseContact(bodyObject, contact, began);
        RaiseContact(own, contact, began);
    }

    private static void RaiseContact(SceneObject target, Contact contact, bool began)
    {
        if (target.IsDestroyed) return;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            Component c = target.GetComponentAt(i);
            if (c.IsRemoved) continue;
            if (began) c.OnContactBegan(contact);
            else c.OnContactEnded(contact);
        }
    }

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
