using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Riveteer.Engine;

/// <summary>Solid contacts: the library's contacts and our own tests of kinematic shapes, kept as pairs that begin and end.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A pair must be missing this many steps in a row before its contact ends: the library's
    /// resting contacts can drop out for a step on tiny drift, and that must not read as a new touch.
    /// </summary>
    private const int ContactGraceSteps = 2;

    private readonly Dictionary<(int, int), ContactPair> _pairs = new();
    private readonly List<ContactPair> _activePairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _began = new();
    private readonly List<ContactPair> _ended = new();

    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>Fills <see cref="_candidates"/> with what the library's tree holds whose box meets <paramref name="box"/>.</summary>
    private void QueryTree(Jitter2.World world, in JBoundingBox box)
    {
        _candidates.Clear();
        var collector = new ProxyCollector { Items = _candidates };
        world.DynamicTree.Query(ref collector, box);
    }

    // The library keeps its contacts in a dense list that changes little from step to step, so
    // the pair found at each slot is remembered and taken again when the slot still holds the
    // same two shapes; only new or moved contacts pay for the lookups.
    private ContactPair?[] _pairAtSlot = Array.Empty<ContactPair?>();
    private long _collectPass;

    internal sealed class ContactPair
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
        /// <summary>Set aside while both sides rest: seen at every step without a look, until a side stirs.</summary>
        public bool Dormant;
        /// <summary>Neighbours in each side's chain of set-aside pairs.</summary>
        public ContactPair? PreviousOfA, NextOfA, PreviousOfB, NextOfB;
    }

    // The pass each slot of the library's contact list was last read in (its low bits), so a
    // contact reached through both of its bodies is read once.
    private int[] _slotReadPass = Array.Empty<int>();
    private long _lastCollectStep;
    // Static colliders placed for a contact pass: their contacts are read even when asleep.
    private readonly List<ColliderBinding> _placedStatics = new(64);

    // ---- Solid contacts ----

    /// <summary>
    /// Reads the library's contacts of this step: all awake ones, and the sleeping ones that a
    /// walked body, a kinematic body or a static collider placed for this pass has. A sleeping
    /// contact between two resting sides cannot have changed since the last step; its pair is
    /// set aside (<see cref="LetRestingPairsGo"/>) and counts as seen until a side stirs.
    /// </summary>
    private void CollectContacts(Jitter2.World world)
    {
        _collectPass++;
        _lastCollectStep = _stepIndex;
        Span<ContactData> contacts = world.RawData.Contacts;
        if (_pairAtSlot.Length < contacts.Length) Array.Resize(ref _pairAtSlot, Math.Max(contacts.Length, 2 * _pairAtSlot.Length));
        if (_slotReadPass.Length < contacts.Length) Array.Resize(ref _slotReadPass, Math.Max(contacts.Length, 2 * _slotReadPass.Length));
        int awake = world.RawData.ActiveContacts.Length;
        for (int slot = 0; slot < awake; slot++) CollectContactAt(ref contacts[slot], slot);

        List<Rigidbody> walked = WalkedBodies();
        for (int i = 0; i < walked.Count; i++) CollectSleepingContactsOf(walked[i].Native!, contacts, awake);
        List<Rigidbody> kinematic = KinematicBodies();
        for (int i = 0; i < kinematic.Count; i++)
        {
            if (!kinematic[i].InWalkList) CollectSleepingContactsOf(kinematic[i].Native!, contacts, awake);
        }
        int waiting = 0;
        for (int i = 0; i < _placedStatics.Count; i++)
        {
            ColliderBinding b = _placedStatics[i];
            if (b.PlacedPass > _collectPass) _placedStatics[waiting++] = b;
            else if (b.PlacedPass == _collectPass && b.Owner == null && b.Carrier != null) CollectSleepingContactsOf(b.Carrier, contacts, awake);
        }
        _placedStatics.RemoveRange(waiting, _placedStatics.Count - waiting);
    }

    private void CollectSleepingContactsOf(Jitter2.Dynamics.RigidBody native, Span<ContactData> contacts, int awake)
    {
        ref ContactData first = ref MemoryMarshal.GetReference(contacts);
        foreach (Arbiter arbiter in native.Contacts)
        {
            int slot = (int)(Unsafe.ByteOffset(ref first, ref arbiter.Handle.Data) / Unsafe.SizeOf<ContactData>());
            if (slot < awake || (uint)slot >= (uint)contacts.Length || _slotReadPass[slot] == (int)_collectPass) continue;
            CollectContactAt(ref contacts[slot], slot);
        }
    }

    private void CollectContactAt(ref ContactData c, int slot)
    {
        _slotReadPass[slot] = (int)_collectPass;
        if ((c.UsageMask & ContactData.MaskContactAll) == 0) return;
        ContactPair? known = _pairAtSlot[slot];
        if (known != null && known.Key1 == c.Key.Key1 && known.Key2 == c.Key.Key2 && known.Listed && !known.Forgotten)
        {
            if (known.Dormant) Wake(known);
            if (Refresh(known)) return;
            FillPoints(known, known.First!, ref c);
            return;
        }
        if (!_shapesById.TryGetValue(c.Key.Key1, out ColliderShape? first) || !_shapesById.TryGetValue(c.Key.Key2, out ColliderShape? second)) return;
        ContactPair pair = Touch(first.Binding, second.Binding);
        pair.Key1 = c.Key.Key1;
        pair.Key2 = c.Key.Key2;
        pair.First = first.Binding;
        _pairAtSlot[slot] = pair;
        FillPoints(pair, first.Binding, ref c);
    }

    /// <summary>A static collider was placed for the pass <see cref="ColliderBinding.PlacedPass"/>: its pairs wake, its contacts are read then.</summary>
    private void NotePlacedStatic(ColliderBinding b)
    {
        WakePairsOf(b);
        _placedStatics.Add(b);
    }

    /// <summary>After the step: pairs seen this step whose two sides now rest are set aside.</summary>
    private void LetRestingPairsGo()
    {
        int kept = 0;
        for (int i = 0; i < _activePairs.Count; i++)
        {
            ContactPair pair = _activePairs[i];
            if (pair.LastSeen != _stepIndex || pair.Forgotten || (pair.Key1 == 0 && pair.Key2 == 0) || !Rests(pair.A) || !Rests(pair.B))
            {
                _activePairs[kept++] = pair;
                continue;
            }
            pair.Dormant = true;
            Chain(pair, pair.A);
            Chain(pair, pair.B);
        }
        _activePairs.RemoveRange(kept, _activePairs.Count - kept);
    }

    /// <summary>Nothing can change this side's contacts until it stirs (which wakes its pairs).</summary>
    private bool Rests(ColliderBinding b)
    {
        if (!b.IsRegistered || b.Carrier == null || b.NeedsRebind) return false;
        if (b.Owner is { } body) return !body.InWalkList && !body.isKinematic;
        return b.PlacedPass <= _collectPass && !b.StaticDirty;
    }

    /// <summary>A side stirred: its pairs set aside come back, seen up to the last pass as they would have been.</summary>
    private void WakePairsOf(ColliderBinding b)
    {
        while (b.FirstDormantPair is { } pair) Wake(pair);
    }

    private void Wake(ContactPair pair)
    {
        pair.Dormant = false;
        Unchain(pair, pair.A);
        Unchain(pair, pair.B);
        pair.LastSeen = _lastCollectStep;
        _activePairs.Add(pair);
    }

    // Each collider chains its set-aside pairs through the pairs themselves, so setting aside allocates nothing.
    private static void Chain(ContactPair pair, ColliderBinding side)
    {
        ContactPair? first = side.FirstDormantPair;
        SetLinks(pair, side, null, first);
        if (first != null) SetPrevious(first, side, pair);
        side.FirstDormantPair = pair;
    }

    private static void Unchain(ContactPair pair, ColliderBinding side)
    {
        bool ofA = side == pair.A;
        ContactPair? previous = ofA ? pair.PreviousOfA : pair.PreviousOfB;
        ContactPair? next = ofA ? pair.NextOfA : pair.NextOfB;
        if (previous != null) SetNext(previous, side, next);
        else side.FirstDormantPair = next;
        if (next != null) SetPrevious(next, side, previous);
        SetLinks(pair, side, null, null);
    }

    private static void SetLinks(ContactPair pair, ColliderBinding side, ContactPair? previous, ContactPair? next)
    {
        SetPrevious(pair, side, previous);
        SetNext(pair, side, next);
    }

    private static void SetPrevious(ContactPair pair, ColliderBinding side, ContactPair? previous)
    {
        if (side == pair.A) pair.PreviousOfA = previous;
        else pair.PreviousOfB = previous;
    }

    private static void SetNext(ContactPair pair, ColliderBinding side, ContactPair? next)
    {
        if (side == pair.A) pair.NextOfA = next;
        else pair.NextOfB = next;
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
        if (_pairs.TryGetValue((a.Id, b.Id), out ContactPair? pair))
        {
            if (pair.Dormant) Wake(pair);
        }
        else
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
            pair.Dormant = false;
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
        WakePairsOf(binding);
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

    /// <summary>
    /// The library makes no contacts between two bodies that are not dynamic, but a tool or block
    /// moved by code must still report what it runs into: kinematic shapes are tested here.
    /// </summary>
    private void CollectKinematicContacts()
    {
        Jitter2.World world = World;
        List<Rigidbody> kinematic = KinematicBodies();
        for (int i = 0; i < kinematic.Count; i++)
        {
            Rigidbody body = kinematic[i];
            List<ColliderBinding> attached = body.Attached;
            for (int k = 0; k < attached.Count; k++)
            {
                ColliderBinding mine = attached[k];
                if (mine.IsTrigger) continue;
                ColliderShape shape = mine.Shape;
                QueryTree(world, shape.WorldBoundingBox);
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

    // ---- Delivery of contacts ----

    /// <summary>Pairs by their first collider's id, then the second's: no two pairs share both. One instance for the run.</summary>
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
}
