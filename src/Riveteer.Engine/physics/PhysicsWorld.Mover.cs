using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Riveteer.Engine;

public sealed partial class PhysicsWorld
{
    private const int MaxSlides = 4;
    private const int MaxDepenetrations = 3;
    /// <summary>A surface normal's horizontal part above this makes a hit count as one on the sides.</summary>
    private const float SideThreshold = 0.3f;
    /// <summary>A surface normal's vertical part beyond this makes a hit count as above or below.</summary>
    private const float VerticalThreshold = 0.05f;
    /// <summary>
    /// A surface normal's part across the level's plane beyond this is a face slanted across it,
    /// which a capsule that keeps its depth slides along within the plane. The sweep's normals on
    /// flat ground carry up to about 1e-4 there: a drift of a few hundredths over a whole level,
    /// left as it is (the recorded runs were made with it).
    /// </summary>
    private const float SlantAcrossPlane = 0.01f;

    /// <summary>Penetration depth past which overlap tests refine their answer.</summary>
    private const float EpaThreshold = 0.01f;

    /// <summary>The ways a push-out that keeps the depth tries first; they must be free of anything else.</summary>
    private static readonly JVector[] SideAndDownDirections = { JVector.UnitX, -JVector.UnitX, -JVector.UnitY };
    /// <summary>How many times the way up is lengthened past what stands above.</summary>
    private const int MaxPushOutRounds = 4;

    private readonly List<ColliderShape> _overlaps = new();
    private readonly List<ColliderShape> _pushOutShapes = new();
    private CharacterMover? _moving;
    private DynamicTree.SweepCastFilterPre _moverPre = null!;
    private DynamicTree.SweepCastFilterPost _moverPost = null!;

    private void InitializeMover()
    {
        _moverPre = AcceptsMoverCandidate;
        _moverPost = AcceptsMoverHit;
    }

    private bool AcceptsMoverCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape { Binding: var b } || b.IsTrigger) return false;
        CharacterMover mover = _moving!;
        return !mover.IsOwnCollider(b) && Collisions.Collides(mover.Object.Layer, b.Layer);
    }

    // Overlaps are pushed out before sweeping; an overlap found by the sweep has no usable normal.
    private static bool AcceptsMoverHit(DynamicTree.SweepCastResult result) => result.Normal.LengthSquared() > 0f;

    internal CollisionFlags MoveCapsule(CharacterMover mover, Vec3 displacement)
    {
        SyncIfStale();
        Jitter2.World world = World;
        _moving = mover;
        try
        {
            mover.GetCapsule(out JVector position, out float radius, out float halfLength);
            float skin = mover.skinWidth;
            Depenetrate(mover, ref position, radius, halfLength, skin);
            CollisionFlags flags = CollisionFlags.None;
            JVector remaining = displacement.ToJ();
            JQuaternion upright = JQuaternion.Identity;
            for (int slide = 0; slide < MaxSlides; slide++)
            {
                float distance = remaining.Length();
                if (distance < 1e-6f) break;
                if (!world.DynamicTree.SweepCastCapsule(radius, halfLength, upright, position, remaining, 1f, _moverPre, _moverPost,
                        out IDynamicTreeProxy? proxy, out JVector _, out JVector pointB, out JVector normal, out float lambda))
                {
                    position += remaining;
                    break;
                }
                float travel = MathF.Max(0f, lambda * distance - skin);
                JVector direction = remaining * (1f / distance);
                position += direction * travel;
                // The sweep's normal points from the capsule towards what it hit; the surface faces the other way.
                JVector surface = JVector.Normalize(-normal);
                flags |= Classify(surface);
                if (proxy is ColliderShape shape) mover.RecordHit(shape.Binding.Collider, pointB.ToVec3(), surface.ToVec3());
                JVector rest = direction * (distance - travel);
                // A capsule that keeps its depth slides along the surface within the level's
                // plane: along a face slanted across it (a tool's box turned in the hand) the
                // slide carried the hero off the plane and over the edge of the ground.
                JVector along = mover.keepsDepth && MathF.Abs(surface.Z) > SlantAcrossPlane ? InPlane(surface) : surface;
                float into = JVector.Dot(rest, along);
                if (into < 0f) rest -= along * into;
                remaining = rest;
            }
            mover.PlaceCenter(position);
            return flags;
        }
        finally
        {
            _moving = null;
        }
    }

    /// <summary>The part of a unit normal in the level's plane, as a unit vector; zero when it lies straight across the plane.</summary>
    private static JVector InPlane(in JVector normal)
    {
        float length = MathF.Sqrt(normal.X * normal.X + normal.Y * normal.Y);
        return length > 0f ? new JVector(normal.X / length, normal.Y / length, 0f) : JVector.Zero;
    }

    private static CollisionFlags Classify(JVector surface)
    {
        CollisionFlags flags = CollisionFlags.None;
        float horizontal = MathF.Sqrt(surface.X * surface.X + surface.Z * surface.Z);
        if (horizontal > SideThreshold) flags |= CollisionFlags.Sides;
        if (surface.Y > VerticalThreshold) flags |= CollisionFlags.Below;
        else if (surface.Y < -VerticalThreshold) flags |= CollisionFlags.Above;
        return flags;
    }

    /// <summary>Pushes the capsule out of anything that moved into it, so the sweep starts clear.</summary>
    private void Depenetrate(CharacterMover mover, ref JVector position, float radius, float halfLength, float skin)
    {
        var capsule = new CapsuleSupport(radius, halfLength);
        for (int pass = 0; pass < MaxDepenetrations; pass++)
        {
            if (mover.keepsDepth)
            {
                if (!CollectOverlaps(capsule, position, radius, halfLength, skin)) break;
                PushOutInPlane(capsule, ref position, radius, halfLength, skin);
                continue;
            }
            bool moved = false;
            QueryAround(position, radius, halfLength, skin);
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (!AcceptsMoverCandidate(_candidates[i])) continue;
                var shape = (ColliderShape)_candidates[i];
                if (!Penetration(capsule, shape, position, out JVector normal, out float depth)) continue;
                // The normal points from the capsule into the shape: step back out along it.
                position -= JVector.Normalize(normal) * (depth + skin * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
    }

    private void QueryAround(in JVector position, float radius, float halfLength, float skin)
    {
        var extent = new JVector(radius + skin, radius + halfLength + skin, radius + skin);
        var box = new JBoundingBox(position - extent, position + extent);
        QueryTree(World, box);
    }

    private static bool Penetration(in CapsuleSupport capsule, ColliderShape shape, in JVector position, out JVector normal, out float depth)
    {
        Jitter2.Dynamics.RigidBody body = shape.RigidBody;
        JQuaternion bodyRotation = body.Orientation;
        JVector bodyPosition = body.Position;
        if (!NarrowPhase.MprEpa(capsule, shape, JQuaternion.Identity, bodyRotation, position, bodyPosition,
                out JVector _, out JVector _, out normal, out depth, EpaThreshold)) return false;
        return depth > 0f && normal.LengthSquared() > 0f;
    }

    /// <summary>
    /// The colliders the capsule at <paramref name="position"/> overlaps, into <see cref="_overlaps"/>;
    /// true when there is one. Without <paramref name="bodiesToo"/> only colliders that hold their
    /// place count (static or kinematic): a dynamic body in the way is pushed aside by the solver.
    /// </summary>
    private bool CollectOverlaps(in CapsuleSupport capsule, in JVector position, float radius, float halfLength, float skin, bool bodiesToo = true, bool groundToo = true)
    {
        _overlaps.Clear();
        QueryAround(position, radius, halfLength, skin);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!AcceptsMoverCandidate(_candidates[i])) continue;
            var shape = (ColliderShape)_candidates[i];
            if (!bodiesToo && shape.Binding.IsDynamic) continue;
            if (!groundToo && IsGroundUnder(shape, position)) continue;
            if (Penetration(capsule, shape, position, out JVector _, out float _)) _overlaps.Add(shape);
        }
        return _overlaps.Count > 0;
    }

    /// <summary>
    /// Moves the capsule out of every collider in <see cref="_overlaps"/> the shortest way that
    /// keeps its depth: beside it, or below it when that way is free; else on top, past whatever
    /// stands above (a wall coming down where there is no room beside it). Never deeper into the
    /// level, never through the floor.
    /// </summary>
    private void PushOutInPlane(in CapsuleSupport capsule, ref JVector position, float radius, float halfLength, float skin)
    {
        _pushOutShapes.Clear();
        _pushOutShapes.AddRange(_overlaps);
        // Squeezed between the ground it stands in and something else (a wall coming down on
        // it): the ground is not what to get out of. Clearing it too made the way beside the
        // wall as long as the floor, and the way out went down, under the floor.
        bool onGround = false;
        bool pressedFromAbove = false;
        bool inGround = false;
        for (int i = 0; i < _pushOutShapes.Count; i++)
        {
            pressedFromAbove |= IsAbove(_pushOutShapes[i], position);
            inGround |= IsGroundUnder(_pushOutShapes[i], position);
        }
        if (inGround && !pressedFromAbove)
        {
            // Sunk into the ground it stands on (a slide along a slanted underside took it down,
            // where the sweep cannot see the ground it starts on): the way out is up, out of the
            // ground alone, even into something above, which the next pass pushes out of as a
            // press from above. Clearing the whole set found the way up blocked by a wall coming
            // down and chose the way down, under the floor.
            for (int i = _pushOutShapes.Count - 1; i >= 0; i--)
            {
                if (!IsGroundUnder(_pushOutShapes[i], position)) _pushOutShapes.RemoveAt(i);
            }
            position += JVector.UnitY * Clearance(_pushOutShapes, JVector.UnitY, position, radius, halfLength, skin);
            return;
        }
        for (int i = _pushOutShapes.Count - 1; i >= 0 && pressedFromAbove; i--)
        {
            if (!IsGroundUnder(_pushOutShapes[i], position)) continue;
            _pushOutShapes.RemoveAt(i);
            onGround = true;
        }
        float best = float.PositiveInfinity;
        JVector bestDirection = JVector.UnitY;
        for (int d = 0; d < SideAndDownDirections.Length; d++)
        {
            JVector direction = SideAndDownDirections[d];
            if (onGround && direction.Y < 0f) continue;
            float distance = Clearance(_pushOutShapes, direction, position, radius, halfLength, skin);
            if (distance < best && !CollectOverlaps(capsule, position + direction * distance, radius, halfLength, skin, bodiesToo: false, groundToo: !onGround))
            {
                best = distance;
                bestDirection = direction;
            }
        }

        float up = Clearance(_pushOutShapes, JVector.UnitY, position, radius, halfLength, skin);
        for (int round = 0; round < MaxPushOutRounds && up < best; round++)
        {
            if (!CollectOverlaps(capsule, position + JVector.UnitY * up, radius, halfLength, skin, bodiesToo: false))
            {
                best = up;
                bestDirection = JVector.UnitY;
                break;
            }
            up = MathF.Max(up, Clearance(_overlaps, JVector.UnitY, position, radius, halfLength, skin));
        }
        // Boxed in on every side: on top is the one way that never leaves the level's plane or its floor.
        if (float.IsPositiveInfinity(best)) best = up;
        position += bestDirection * best;
    }

    /// <summary>A shape whose top lies below the capsule's middle: ground the capsule stands in.</summary>
    private static bool IsGroundUnder(ColliderShape shape, in JVector position)
    {
        Jitter2.Dynamics.RigidBody body = shape.RigidBody;
        JQuaternion rotation = body.Orientation;
        shape.SupportMap(JVector.ConjugatedTransform(JVector.UnitY, rotation), out JVector top);
        return (body.Position + JVector.Transform(top, rotation)).Y < position.Y;
    }

    /// <summary>A shape whose bottom lies above the capsule's middle: something pressing on it from above.</summary>
    private static bool IsAbove(ColliderShape shape, in JVector position)
    {
        Jitter2.Dynamics.RigidBody body = shape.RigidBody;
        JQuaternion rotation = body.Orientation;
        shape.SupportMap(JVector.ConjugatedTransform(-JVector.UnitY, rotation), out JVector bottom);
        return (body.Position + JVector.Transform(bottom, rotation)).Y > position.Y;
    }

    private static float Clearance(List<ColliderShape> shapes, in JVector direction, in JVector position, float radius, float halfLength, float skin)
    {
        float distance = 0f;
        for (int i = 0; i < shapes.Count; i++) distance = MathF.Max(distance, Separation(shapes[i], direction, position, radius, halfLength));
        return distance + skin * 0.5f;
    }

    /// <summary>How far the capsule must move along the unit <paramref name="direction"/> to lie wholly beyond the shape.</summary>
    private static float Separation(ColliderShape shape, in JVector direction, in JVector position, float radius, float halfLength)
    {
        Jitter2.Dynamics.RigidBody body = shape.RigidBody;
        JQuaternion rotation = body.Orientation;
        JVector local = JVector.ConjugatedTransform(direction, rotation);
        shape.SupportMap(local, out JVector farthest);
        float shapeFar = JVector.Dot(body.Position + JVector.Transform(farthest, rotation), direction);
        float capsuleNear = JVector.Dot(position, direction) - radius - halfLength * MathF.Abs(direction.Y);
        return MathF.Max(0f, shapeFar - capsuleNear);
    }
}
