using Jitter2.Collision;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Riveteer.Engine;

/// <summary>
/// The bodies each step walks: every body awake in the library, and every body that was awake,
/// moved, placed or reshaped so recently that a walk could still find a change. The others rest:
/// their poses, boxes and pose records cannot change until something stirs them (the library
/// waking their island, code moving their transforms, a change to their colliders), and that
/// puts them back on the walk before the next walk looks. A scene of thousands of sleeping
/// bodies so costs each step what its few awake ones cost.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Sized for a busy stretch of a level up front, so play does not grow them.
    private List<Rigidbody> _walked = new(64);
    private List<Rigidbody> _mergeBuffer = new(64);
    // Stirred since the last walk; merged into the walk, in the order bodies joined, before any walk.
    private readonly List<Rigidbody> _stirred = new(64);
    private readonly RestingBodyBoxes _restingBoxes = new();
    private long _nextBodyOrder;
    private Action<Island>? _onIslandActivated;
    private readonly List<Rigidbody> _kinematicBodies = new();
    private bool _kinematicListStale = true;

    /// <summary>Bodies walked this step, in the order they joined the world.</summary>
    private List<Rigidbody> WalkedBodies()
    {
        if (_stirred.Count > 0) MergeStirred();
        return _walked;
    }

    /// <summary>Puts a resting body back on the walk.</summary>
    private void Stir(Rigidbody body)
    {
        if (body.InWalkList || !body.InWorld || body.Native == null) return;
        body.InWalkList = true;
        _restingBoxes.Remove(body);
        _stirred.Add(body);
        List<ColliderBinding> attached = body.Attached;
        for (int k = 0; k < attached.Count; k++) WakePairsOf(attached[k]);
    }

    /// <summary>The collider's body is walked again, or a static collider's pairs wake.</summary>
    private void StirSide(ColliderBinding b)
    {
        if (b.Owner != null) Stir(b.Owner);
        WakePairsOf(b);
    }

    private void OnIslandActivated(Island island)
    {
        foreach (JRigidBody native in island.Bodies)
        {
            if (native.Tag is Rigidbody body) Stir(body);
        }
    }

    private void MergeStirred()
    {
        OrderedLists.Sort(_stirred, JoinOrder.Instance);
        List<Rigidbody> walked = _walked, merged = _mergeBuffer;
        if (_stirred.Count == 1)
        {
            Rigidbody body = _stirred[0];
            int at = walked.Count;
            while (at > 0 && walked[at - 1].Order > body.Order) at--;
            walked.Insert(at, body);
            _stirred.Clear();
            return;
        }
        merged.Clear();
        int a = 0, b = 0;
        while (a < walked.Count && b < _stirred.Count) merged.Add(walked[a].Order < _stirred[b].Order ? walked[a++] : _stirred[b++]);
        while (a < walked.Count) merged.Add(walked[a++]);
        while (b < _stirred.Count) merged.Add(_stirred[b++]);
        _stirred.Clear();
        walked.Clear();
        _walked = merged;
        _mergeBuffer = walked;
    }

    /// <summary>Bodies by the order they joined the world. One instance for the run.</summary>
    private sealed class JoinOrder : IComparer<Rigidbody>
    {
        public static readonly JoinOrder Instance = new();

        public int Compare(Rigidbody? x, Rigidbody? y) => x!.Order.CompareTo(y!.Order);
    }

    /// <summary>The body left the world: it is neither walked nor resting.</summary>
    private void ForgetWalked(Rigidbody body)
    {
        _restingBoxes.Remove(body);
        if (!body.InWalkList) return;
        body.InWalkList = false;
        if (!_walked.Remove(body)) _stirred.Remove(body);
    }

    /// <summary>After the step: bodies that can no longer change by themselves leave the walk, their boxes filed as resting.</summary>
    private void LetRestingBodiesGo()
    {
        List<Rigidbody> walked = WalkedBodies();
        int kept = 0;
        for (int i = 0; i < walked.Count; i++)
        {
            Rigidbody body = walked[i];
            if (!CanRest(body))
            {
                walked[kept++] = body;
                continue;
            }
            body.InWalkList = false;
            Watch(body.Transform);
            List<ColliderBinding> attached = body.Attached;
            for (int k = 0; k < attached.Count; k++) Watch(attached[k].Collider.Transform);
            _restingBoxes.Add(body);
        }
        walked.RemoveRange(kept, walked.Count - kept);
    }

    private void Watch(Transform t)
    {
        t.Watcher = this;
        t.WatcherTold = false;
    }

    /// <summary>
    /// Asleep in the library since before this step and everything every walk compares already
    /// agrees: the transforms were read, the boxes were placed and seen, the pose was recorded twice.
    /// </summary>
    private bool CanRest(Rigidbody body)
    {
        JRigidBody native = body.Native!;
        if (native.IsActive || body.AwakeBeforeStep || body.MovedForVolumes || !body.VolumePoseKnown) return false;
        Transform t = body.Transform;
        if (t.ChangeStamp != body.SyncedStamp) return false;
        List<ColliderBinding> attached = body.Attached;
        for (int k = 0; k < attached.Count; k++)
        {
            ColliderBinding b = attached[k];
            if (b.Collider.Transform.ChangeStamp != b.SyncedStamp || b.Collider.GeometryVersion != b.SyncedGeometry) return false;
            if (b.PlacedPass > _collectPass || b.VolumeLayer != b.Layer || b.NeedsRebind) return false;
        }
        ref readonly PoseRecord poses = ref body.Poses;
        return poses.Valid && poses.Stamp == t.ChangeStamp &&
               SameBits(poses.PreviousPosition, poses.CurrentPosition) && SameBits(poses.PreviousRotation, poses.CurrentRotation) &&
               SameBits(poses.CurrentPosition, t.Position) && SameBits(poses.CurrentRotation, t.Rotation);
    }

    private static bool SameBits(Vec3 a, Vec3 b) => SameBits(a.x, b.x) && SameBits(a.y, b.y) && SameBits(a.z, b.z);

    private static bool SameBits(Quat a, Quat b) => SameBits(a.x, b.x) && SameBits(a.y, b.y) && SameBits(a.z, b.z) && SameBits(a.w, b.w);

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>The kinematic bodies in the order they joined: their own contact tests run whether they sleep or not.</summary>
    private List<Rigidbody> KinematicBodies()
    {
        if (!_kinematicListStale) return _kinematicBodies;
        _kinematicListStale = false;
        _kinematicBodies.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].isKinematic) _kinematicBodies.Add(_bodies[i]);
        }
        return _kinematicBodies;
    }

    internal void OnKinematicChanged() => _kinematicListStale = true;

    /// <summary>An object's layer changed: its bodies are walked and its volumes looked at again.</summary>
    internal void OnLayerChanged(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not BoxCollider { Binding: { } b }) continue;
            if (b.Owner != null) Stir(b.Owner);
            if (b.InTriggerList) _relayeredVolumes.Add(b);
        }
    }
}
