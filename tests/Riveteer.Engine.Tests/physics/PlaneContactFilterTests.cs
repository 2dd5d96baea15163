using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Riveteer.Engine.Tests.Physics;

public sealed class PlaneContactFilterTests
{
    /// <summary>
    /// A nail kept to the plane, pressed against a static girder at 2 units/s, as the game's
    /// narrow phase found it on the third level (seed 12): the normals carry rounding across the
    /// plane (2.1e-16) and then lose it. The library's friction direction, built across the plane
    /// from the first normal and turned with the later ones, is left with 9.6e-24 along the plane;
    /// the nail's friction mass along it was infinite and its speed became NaN in the next substep.
    /// Each normal goes through the world's own filter before it reaches the solver, as the
    /// narrow phase's do.
    /// </summary>
    [Theory]
    [InlineData(2.1293115e-16f, 2.1293115e-16f)]
    [InlineData(2.1293115e-16f, 0f)]
    public void BodyPressedOnAWall_KeepsFiniteSpeed_WhenRoundingTiltsTheNormalsAcrossThePlane(float firstAcross, float secondAcross)
    {
        World world = LibraryWorld.Create(PhysicsWorld.Substeps);
        world.Gravity = JVector.Zero;
        (RigidBody girder, RigidBodyShape girderShape) = Body(world, new JVector(-0.5f, 0f, 0f));
        girder.MotionType = MotionType.Static;
        (RigidBody nail, RigidBodyShape nailShape) = Body(world, new JVector(0.2f, 0f, 0f));
        nail.SetMassInertia(0.1f);
        nail.AffectedByGravity = false;
        nail.Damping = (0f, 0f);
        nail.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY;

        JVector[] found =
        [
            new(1f, 0f, firstAcross),
            new(1f, 0f, firstAcross),
            new(1f, -4.5155033e-8f, secondAcross),
            new(1f, -4.5155033e-8f, 0f),
            new(1f, 0f, 0f),
        ];
        for (int step = 0; step < found.Length; step++)
        {
            nail.Velocity = new JVector(-2f, 0f, 0f);
            JVector onGirder = new(0.01f, 0f, 0f), onNail = JVector.Zero, normal = found[step];
            float depth = 0.01f;
            Assert.True(world.NarrowPhaseFilter!.Filter(girderShape, nailShape, ref onGirder, ref onNail, ref normal, ref depth));
            world.RegisterContact(girderShape.ShapeId, nailShape.ShapeId, girder, nail, onGirder, onNail, normal);
            world.Step(GameClock.PhysicsStepLength, multiThread: false);

            JVector v = nail.Velocity;
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"step {step}: the nail's velocity is ({v.X}, {v.Y}, {v.Z})");
        }
        world.Dispose();
    }

    /// <summary>Small boxes far enough apart that the narrow phase finds nothing: the test gives the contact.</summary>
    private static (RigidBody, RigidBodyShape) Body(World world, JVector position)
    {
        RigidBody body = world.CreateRigidBody();
        var shape = new BoxShape(0.1f);
        body.AddShape(shape);
        body.Position = position;
        return (body, shape);
    }
}
