/*
 * Answers ray casts and box overlaps against the physics library's tree of shapes. Both kinds of
 * query check their input, bring the world up to date, store the layer mask and trigger choice in
 * fields, and only then search, since the shared shape filter reads those fields. A ray leaves the
 * search to the tree, while a box gathers candidates into the list that the mover and volume
 * passes also use and tests each one exactly. InitializeQueries has to run before the first ray
 * cast, because the filter delegates are unset until then.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Riveteer.Engine;

public sealed partial class PhysicsWorld
{
    // The filters read the query in progress from these fields; the delegates are made once.
    private int _queryMask;
    private bool _queryTriggers;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;

    private void InitializeQueries()
    {
        _rayPre = AcceptsRayCandidate;
        _rayPost = AcceptsRayHit;
        InitializeMover();
    }

    /// <summary>
    /// For rays this runs before the hit test, so a collider on an unwanted layer never hides one
    /// behind it.
    /// </summary>
    private bool AcceptsQueryShape(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape { Binding: var b } && Layers.InMask(b.Layer, _queryMask) && (_queryTriggers || !b.IsTrigger);

    private bool AcceptsRayCandidate(IDynamicTreeProxy proxy) => AcceptsQueryShape(proxy);

    // A ray starting inside a box does not hit that box.
    private static bool AcceptsRayHit(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> within <paramref name="length"/> along the ray.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float length, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!origin.IsFinite || !direction.IsFinite || !float.IsFinite(length)) throw new ArgumentException($"Ray cast from {origin} along {direction} for {length}: values must be finite.");
        Vec3 unit = direction.Normalized;
        // A zero direction or a length of zero or less is a miss, not an error; only values that
        // are not finite throw.
        if (unit == Vec3.Zero || length <= 0f) return false;
        SyncIfStale();
        // Waiting volumes still have an older pose in the tree, which matters only when triggers
        // can be hit.
        if (hitTriggers) PlaceAllPendingVolumes();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        if (!World.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), length, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)) return false;
        if (proxy is not ColliderShape shape) return false;
        hit.Collider = shape.Binding.Collider;
        // The direction has length 1, so lambda is already a distance: from height 5 straight down
        // to a floor at 0 it is 5.
        hit.Distance = lambda;
        hit.Point = origin + unit * lambda;
        hit.Normal = normal.ToVec3().Normalized;
        return true;
    }

    public bool Raycast(Vec3 origin, Vec3 direction, float length, int layerMask, bool hitTriggers = false) =>
        Raycast(origin, direction, length, layerMask, out _, hitTriggers);

    /// <summary>
    /// Colliders on a layer of <paramref name="layerMask"/> that overlap the box, written to the
    /// start of <paramref name="results"/>; returns how many were written (at most its length).
    /// </summary>
    public int OverlapBox(Vec3 center, Vec3 halfExtents, Quat rotation, Collider[] results, int layerMask, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!center.IsFinite || !halfExtents.IsFinite) throw new ArgumentException($"Box overlap at {center} with half extents {halfExtents}: values must be finite.");
        if (results.Length == 0) return 0;
        SyncIfStale();
        if (hitTriggers) PlaceAllPendingVolumes();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        // A negative half extent counts as its size: (-1, 2, 1) asks for the same box as (1, 2,
        // 1).
        Vec3 half = PhysicsMath.Abs(halfExtents);
        JVector jCenter = center.ToJ(), jHalf = half.ToJ();
        JQuaternion jRotation = rotation.Normalized.ToJ();
        JMatrix matrix = JMatrix.CreateFromQuaternion(jRotation);
        JBoundingBox box = PhysicsMath.OrientedBoxBounds(jCenter, matrix, jHalf);
        var query = new BoxSupport(jHalf);
        QueryTree(World, box);
        int count = 0;
        // Stops once the array is full, so which colliders are kept follows candidate order, not
        // nearness. Slots past the returned count keep their old contents.
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (!AcceptsQueryShape(_candidates[i])) continue;
            var shape = (ColliderShape)_candidates[i];
            Jitter2.Dynamics.RigidBody body = shape.RigidBody;
            JQuaternion bodyRotation = body.Orientation;
            JVector bodyPosition = body.Position;
            // The upright bounds of a turned box reach past its faces, so a candidate may lie only
            // in an empty corner; this test drops it.
            if (!NarrowPhase.Overlap(query, shape, jRotation, bodyRotation, jCenter, bodyPosition)) continue;
            results[count++] = shape.Binding.Collider;
        }
        return count;
    }
}
