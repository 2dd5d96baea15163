using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Riveteer.Engine;

/// <summary>
/// Keeps the contact normals of two bodies that cannot leave the level's plane either in the
/// plane or straight across it, never a hair off either.
/// <para>
/// Almost across the plane: a thin box caught deep inside another, a hair off the plane, gets
/// such a normal; the sliver of it left in the plane is the only way the solver can push, and
/// the impulse it needs grows as that sliver shrinks: a nail was thrown 225 000 units in one
/// step. Straight across the plane, nothing can move along the normal and the solver leaves it
/// alone; the contact itself stays, so the touch is still reported.
/// </para>
/// <para>
/// Almost in the plane: rounding leaves normals like (1, −4.5e−8, 2.1e−16). The library builds a
/// friction direction from such a normal that lies across the plane but for a leftover of 1e−23
/// along the plane; a body that can only move in the plane then has a friction mass of
/// 1 ÷ (10 × 1e−46), which is infinite in single precision, and infinite × a zero sliding speed
/// made a pinned nail and the stomper pressing it NaN. In the plane exactly, every friction
/// direction is exactly in the plane or exactly across it, and the library leaves the across
/// ones alone as it does for a body on a floor.
/// </para>
/// </summary>
internal sealed class PlaneContactFilter : INarrowPhaseFilter
{
    /// <summary>
    /// Largest share of the normal in the plane that is straightened: the push in the plane is
    /// then at least a thousand times the depth it resolves. The normals that threw bodies held
    /// about 1e-7 of the plane; a box sunk in another across the plane, with a few hundredths,
    /// is left to the solver.
    /// </summary>
    public const float LargestInPlaneShare = 0.001f;

    /// <summary>
    /// Largest share of the normal across the plane that is dropped: rounding leaves 1e-16 to
    /// 1e-7 there; a real slant across the plane is far larger.
    /// </summary>
    public const float LargestAcrossPlaneShare = 0.001f;

    /// <summary>Turning about these moves a body out of the plane.</summary>
    private const MotionAxes LeavesThePlane = MotionAxes.LinearZ | MotionAxes.AngularX | MotionAxes.AngularY;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        float inPlane = normal.X * normal.X + normal.Y * normal.Y;
        float across = normal.Z * normal.Z;
        bool almostAcross = inPlane < LargestInPlaneShare * LargestInPlaneShare && inPlane != 0f;
        bool almostInPlane = across < LargestAcrossPlaneShare * LargestAcrossPlaneShare && across != 0f;
        if (!almostAcross && !almostInPlane) return true;
        if (MayLeaveThePlane(shapeA.RigidBody) || MayLeaveThePlane(shapeB.RigidBody)) return true;
        if (almostAcross)
        {
            normal = new JVector(0f, 0f, normal.Z >= 0f ? 1f : -1f);
        }
        else
        {
            float length = MathF.Sqrt(inPlane);
            normal = new JVector(normal.X / length, normal.Y / length, 0f);
        }
        return true;
    }

    private static bool MayLeaveThePlane(RigidBody body) =>
        body.MotionType == MotionType.Dynamic && (body.AllowedMotion & LeavesThePlane) != 0;
}
