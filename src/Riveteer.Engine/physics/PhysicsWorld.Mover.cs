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

    /// <summary>Penetration depth past which overlap tests refine their answer.</summary>
    private const float EpaThreshold = 0.01f;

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
                float into = JVector.Dot(rest, surface);
                if (into < 0f) rest -= surface * into;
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
        JQuaternion upright = JQuaternion.Identity;
        for (int pass = 0; pass < MaxDepenetrations; pass++)
        {
            var extent = new JVector(radius + skin, radius + halfLength + skin, radius + skin);
            var box = new JBoundingBox(position - extent, position + extent);
            _candidates.Clear();
            var collector = new ProxyCollector { Items = _candidates };
            World.DynamicTree.Query(ref collector, box);
            bool moved = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (!AcceptsMoverCandidate(_candidates[i])) continue;
                var shape = (ColliderShape)_candidates[i];
                Jitter2.Dynamics.RigidBody body = shape.RigidBody;
                JQuaternion bodyRotation = body.Orientation;
                JVector bodyPosition = body.Position;
                if (!NarrowPhase.MprEpa(capsule, shape, upright, bodyRotation, position, bodyPosition,
                        out JVector _, out JVector _, out JVector normal, out float depth, EpaThreshold)) continue;
                if (depth <= 0f || normal.LengthSquared() == 0f) continue;
                // The normal points from the capsule into the shape: step back out along it.
                position -= JVector.Normalize(normal) * (depth + skin * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
        _ = mover;
    }
}
