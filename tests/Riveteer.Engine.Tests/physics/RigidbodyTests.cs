/*
 * Checks how bodies turn forces, velocities and gravity into poses, and how layer names map to
 * numbers. The physics tests build their boxes in a PhysicsFixture, call Load, change a body
 * through its Rigidbody and then run fixed steps before they read the transform back. A step lasts
 * 0.02 s, so expected distances are speed times steps times 0.02. Gravity is off where an exact
 * distance is expected.
 */
namespace Riveteer.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)] // 100 N on 2 kg for one 0.02 s step
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("Box", Vec3.Zero, Vec3.One, BodyKind.Dynamic, gravity: false);
        f.Load();
        Rigidbody body = box.GetComponent<Rigidbody>()!;
        body.mass = mass;

        body.AddForce(new Vec3(0, amount, 0), mode);

        // Read before a step has run, so the force must show in the velocity at once. An impulse
        // of 10 on 2 kg gives 5; a velocity change ignores the mass and gives 10.
        Assert.Equal(expectedSpeed, body.Velocity.y, 4);
        f.Steps(1);
        Assert.Equal(expectedSpeed * GameClock.PhysicsStepLength, box.Transform.Position.y, 3);
    }

    [Fact]
    public void Body_KeepsToTheLevelPlane_ByDefault()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("Box", Vec3.Zero, Vec3.One, BodyKind.Dynamic, gravity: false);
        f.Load();
        Rigidbody body = box.GetComponent<Rigidbody>()!;

        body.Velocity = new Vec3(1, 0, 3);
        f.Steps(10);

        // Ten steps are 0.2 s: a speed of 3 across the plane would have carried the box to z =
        // 0.6, while x reaches 0.2 as asked.
        Assert.Equal(0f, box.Transform.Position.z, 4);
        Assert.Equal(0.2f, box.Transform.Position.x, 3);
    }

    [Fact]
    public void BodyAddedAtRunTime_FallsWithItsColliders_AndGravityCanBeSwitchedOff()
    {
        using var f = new PhysicsFixture();
        SceneObject ferry = f.Box("Ferry", new Vec3(0, 5, 0), new Vec3(2, 0.5f, 1));
        f.Load();
        f.Steps(10);
        // Without a body the ferry hangs still, which ties the later fall to the added Rigidbody.
        Assert.Equal(5f, ferry.Transform.Position.y, 4);

        Rigidbody body = ferry.AddComponent<Rigidbody>();
        f.Steps(25);
        Assert.True(ferry.Transform.Position.y < 4f);
        Assert.Same(body, ferry.GetComponent<BoxCollider>()!.AttachedRigidbody);

        body.useGravity = false;
        // The speed gained in the fall would carry the ferry on without gravity, so it is cleared
        // before the height is noted.
        body.Velocity = Vec3.Zero;
        float y = ferry.Transform.Position.y;
        f.Steps(10);
        Assert.Equal(y, ferry.Transform.Position.y, 4);
    }

    [Fact]
    public void InterpolatedPose_LiesBetweenTheLastTwoSteps()
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.Box("Box", Vec3.Zero, Vec3.One, BodyKind.Dynamic, gravity: false);
        f.Load();
        box.GetComponent<Rigidbody>()!.Velocity = new Vec3(1, 0, 0);
        f.Steps(5);

        Assert.True(f.Physics.TryGetInterpolatedPose(box.Transform, 0.5f, out Vec3 position, out _));
        // At 0.02 units a step the last two poses are x = 0.08 and 0.1; halfway lies 0.09.
        Assert.Equal(0.09f, position.x, 3);

        // A move by code must not be blended with the pose before it: the call returns false, yet
        // still hands out the new position.
        box.Transform.Position = new Vec3(7, 0, 0);
        Assert.False(f.Physics.TryGetInterpolatedPose(box.Transform, 0.5f, out position, out _));
        Assert.Equal(7f, position.x);
    }

    [Fact]
    public void Layers_MapNamesAndNumbers_AndRejectUnknownNames()
    {
        Assert.Equal(11, Layers.NameToLayer("Player"));
        Assert.Equal(15, Layers.NameToLayer("Platform"));
        Assert.Equal(17, Layers.NameToLayer("Breaking"));
        Assert.Equal(18, Layers.NameToLayer("PickupBlock"));
        Assert.Equal("Boss", Layers.LayerToName(10));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // A set of bits, not a layer number: 11 = 1 + 2 + 8, one bit for each name.
        Assert.Equal(11, Layers.Mask("Default", "Utility", "MovingBlock"));
        ArgumentException e = Assert.Throws<ArgumentException>(() => Layers.Mask("Default", "Nope"));
        Assert.Contains("'Nope'", e.Message);
    }
}
