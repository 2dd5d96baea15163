using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Riveteer.Engine;

/// <summary>
/// Straightens a contact normal that lies almost across the level's plane when neither body can
/// leave the plane. A thin box caught deep inside another, a hair off the plane, gets such a
/// normal; the sliver of it left in the plane is the only way the solver can push, and the
/// impulse it needs grows as that sliver shrinks: a nail was thrown 225 000 units in one step.
/// Straight across the plane, nothing can move along the normal and the solver leaves it alone;
/// the contact itself stays, so the touch is still reported.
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

    /// <summary>Turning about these moves a body out of the plane.</summary>
    private const MotionAxes LeavesThePlane = MotionAxes.LinearZ | MotionAxes.AngularX | MotionAxes.AngularY;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        float inPlane = normal.X * normal.X + normal.Y * normal.Y;
        if (inPlane >= LargestInPlaneShare * LargestInPlaneShare || inPlane == 0f) return true;
        if (MayLeaveThePlane(shapeA.RigidBody) || MayLeaveThePlane(shapeB.RigidBody)) return true;
        normal = new JVector(0f, 0f, normal.Z >= 0f ? 1f : -1f);
        return true;
    }

    private static bool MayLeaveThePlane(RigidBody body) =>
        body.MotionType == MotionType.Dynamic && (body.AllowedMotion & LeavesThePlane) != 0;
}
