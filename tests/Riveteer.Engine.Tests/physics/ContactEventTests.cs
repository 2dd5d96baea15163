/*
 * Runs small scenes of boxes through the physics world and checks which contacts begin and end,
 * what they name and where the bodies come to rest. Each test places its objects through
 * PhysicsFixture, loads the scene, runs steps of 0.02 s and then reads the EventRecorder on the
 * objects. Objects must be placed before Load, since loading is what puts them into the scene.
 * Floors are 1 thick and centred at y -0.5, so their top is at 0 and a unit box rests with its
 * centre near 0.5.
 */
namespace Riveteer.Engine.Tests.Physics;

public sealed class ContactEventTests
{
    private static readonly Vec3 Unit = Vec3.One;

    [Fact]
    public void RestingBox_RaisesOneBeganAndNoEnded_WhenLyingOnFloorFor500Steps()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = f.Box("Floor", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        SceneObject box = f.Box("Box", new Vec3(0, 1.5f, 0), Unit, BodyKind.Dynamic);
        f.Load();

        // Ten seconds of simulation: a short fall, then a long rest in which a contact that
        // flickered would raise the counts above one.
        f.Steps(500);

        Assert.Equal(1, box.Recorder().Began);
        Assert.Equal(0, box.Recorder().Ended);
        Assert.Equal(1, floor.Recorder().Began);
        Assert.Equal(0, floor.Recorder().Ended);
        Assert.InRange(box.Transform.Position.y, 0.45f, 0.52f);
    }

    [Fact]
    public void SlidingBox_RaisesOneBegan_WhenItsVelocityIsSetEveryStep()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = f.Box("Floor", new Vec3(0, -0.5f, 0), new Vec3(40, 1, 4));
        SceneObject box = f.Box("Box", new Vec3(0, 0.6f, 0), Unit, BodyKind.Dynamic);
        f.Load();
        Rigidbody body = box.GetComponent<Rigidbody>()!;

        // Only x is forced. Keeping the body's own y leaves gravity to hold the box on the floor,
        // where writing 0 would cancel its fall each step.
        f.Steps(200, () => body.Velocity = new Vec3(2f, body.Velocity.y, 0f));

        Assert.Equal(1, box.Recorder().Began);
        Assert.Equal(0, box.Recorder().Ended);
        Assert.Equal(1, floor.Recorder().Began);
        // At 2 units per second, 200 steps cover at most about 8 units, so 5 leaves room for
        // friction and the box stays on a floor that reaches to x = 20.
        Assert.True(box.Transform.Position.x > 5f, $"the box slid to {box.Transform.Position.x}");
    }

    // The other body flies at a static receiver from one side; the receiver's normal points from the other body towards it.
    [Theory]
    [InlineData(0f, 3f, BodyKind.Dynamic, 0f, -1f)]   // other on top
    [InlineData(0f, -3f, BodyKind.Dynamic, 0f, 1f)]   // other below
    [InlineData(3f, 0f, BodyKind.Dynamic, -1f, 0f)]   // other beside, on the right
    [InlineData(-3f, 0f, BodyKind.Kinematic, 1f, 0f)] // kinematic other beside, on the left
    public void ContactNormal_PointsFromOtherTowardsReceiver_ForEachSide(float x, float y, BodyKind otherKind, float nx, float ny)
    {
        using var f = new PhysicsFixture();
        SceneObject receiver = f.Box("Receiver", Vec3.Zero, Unit);
        SceneObject other = f.Box("Other", new Vec3(x, y, 0), Unit, otherKind, gravity: false);
        f.Load();
        // From (0, 3) this gives (0, -1). The faces start 2 apart, so at speed 4 they meet after
        // about 25 of the 60 steps. Gravity is off, which keeps the sideways flights straight.
        Vec3 towards = new Vec3(-x, -y, 0).Normalized;
        other.GetComponent<Rigidbody>()!.Velocity = towards * 4f;

        f.Steps(60);

        EventRecorder r = receiver.Recorder();
        Assert.Equal(1, r.Began);
        Assert.InRange(r.FirstPointCount, 1, 4);
        Assert.Equal(nx, r.FirstNormal.x, 2);
        Assert.Equal(ny, r.FirstNormal.y, 2);
        Assert.Same(other, r.FirstOtherObject);
        // Both sides hear of the same contact, each with the normal pointing towards itself, so
        // the two are opposite.
        Assert.Equal(-nx, other.Recorder().FirstNormal.x, 2);
        Assert.Equal(-ny, other.Recorder().FirstNormal.y, 2);
    }

    [Fact]
    public void CompoundBody_ContactNamesChildCollider_WhenChildTouchesFloor()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = f.Box("Floor", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        var car = new SceneObject("Car");
        car.Transform.Position = new Vec3(0, 3, 0);
        car.AddComponent<Rigidbody>();
        car.AddComponent<EventRecorder>();
        // The drill has a collider but no Rigidbody, and the car has a Rigidbody but no collider,
        // so each contact of the car comes through its child.
        var drill = new SceneObject("Drill");
        drill.Transform.SetParent(car.Transform, keepWorldPose: false);
        drill.Transform.LocalPosition = new Vec3(0, -1, 0);
        BoxCollider drillBox = drill.AddComponent<BoxCollider>();
        drill.AddComponent<EventRecorder>();
        // Only the root is added; the drill comes along as its child.
        f.Add(car);
        f.Load();

        f.Steps(120);

        // The floor is told the exact collider that touched it, but the object it is given is the
        // one that owns the body.
        Assert.Same(drillBox, floor.Recorder().FirstOtherCollider);
        Assert.Same(car, floor.Recorder().FirstOtherObject);
        Assert.Same(drillBox, car.Recorder().FirstCollider);
        Assert.Equal(1, car.Recorder().Began);
        Assert.Equal(1, drill.Recorder().Began);
        Assert.Same(car.GetComponent<Rigidbody>(), drillBox.AttachedRigidbody);
        // The drill hangs 1 below the car and reaches 0.5 further down, so the car rests near 1.5.
        Assert.InRange(car.Transform.Position.y, 1.4f, 1.55f);
    }

    [Fact]
    public void Matrix_LetsBodyFallThroughAndStopsItAgain_WhenSwitchedOffThenOn()
    {
        using var f = new PhysicsFixture();
        f.Box("Platform", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10), layer: Layers.Platform);
        f.Box("LowerPlatform", new Vec3(0, -10.5f, 0), new Vec3(10, 1, 10), layer: Layers.Platform);
        SceneObject box = f.Box("Box", new Vec3(0, 0.5f, 0), Unit, BodyKind.Dynamic, layer: Layers.Enemy);
        f.Load();
        // The box settles first, so the switch has to act on a pair already in contact, not just
        // on new ones.
        f.Steps(50);
        Assert.InRange(box.Transform.Position.y, 0.45f, 0.52f);

        f.Runtime.Collisions.IgnoreLayerCollision(Layers.Enemy, Layers.Platform);
        f.Steps(30);
        Assert.True(box.Transform.Position.y < -0.6f, $"still at {box.Transform.Position.y}");

        f.Runtime.Collisions.IgnoreLayerCollision(Layers.Enemy, Layers.Platform, ignore: false);
        f.Steps(150);
        // The lower platform's top is at -10, and half a box above it is -9.5.
        Assert.InRange(box.Transform.Position.y, -9.55f, -9.48f);
    }

    // A lid just touching the top of a box that rests on a floor, switched between volume and
    // solid: the box does not move, so nothing but the switch makes the pair be looked at again.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TriggerFlag_SwitchedOverARestingBody_StartsOrStopsTheirContact(bool lidStartsAsVolume, int lidContactsAfterSwitch)
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        // The underside is at 1.2 - 0.25 = 0.95, slightly below the box's top at 1, so the two
        // overlap from the start.
        SceneObject lid = f.Box("Lid", new Vec3(0, 1.2f, 0), new Vec3(2, 0.5f, 2), trigger: lidStartsAsVolume);
        SceneObject box = f.Box("Box", new Vec3(0, 0.5f, 0), Unit, BodyKind.Dynamic);
        f.Load();
        f.Steps(20);
        // A lid that starts solid may already have counted a contact, so only those after the
        // switch are compared.
        int before = lid.Recorder().Began;

        lid.GetComponent<BoxCollider>()!.isTrigger = !lidStartsAsVolume;
        f.Steps(5);

        Assert.Equal(lidContactsAfterSwitch, lid.Recorder().Began - before);
        // The box rests at 0.5. A lid turned solid inside its top must not make it jump.
        Assert.True(box.Transform.Position.y < 0.6f, $"box pushed to {box.Transform.Position.y}");
    }

    [Fact]
    public void DisabledCollider_LetsBodyFallThrough_AndRaisesNoMoreContacts()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = f.Box("Floor", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        SceneObject box = f.Box("Box", new Vec3(0, 0.5f, 0), Unit, BodyKind.Dynamic);
        f.Load();
        f.Steps(20);

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        f.Steps(30);

        Assert.True(box.Transform.Position.y < -0.5f);
        // The one contact is from resting on the floor before the collider was disabled.
        Assert.Equal(1, box.Recorder().Began);
    }

    [Theory]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Static)]
    public void ToolMovedByPosition_RaisesOneContact_WhenPassingIntoEnemyBody(BodyKind toolKind)
    {
        using var f = new PhysicsFixture();
        SceneObject enemy = f.Box("Enemy", new Vec3(3, 0, 0), Unit, BodyKind.Dynamic, layer: Layers.Enemy, gravity: false);
        SceneObject tool = f.Box("Hammer", Vec3.Zero, new Vec3(0.5f, 0.5f, 0.5f), toolKind);
        f.Load();

        // The hammer is placed anew before each step instead of being given a velocity. Its front
        // starts at 0.25 and the enemy's near face is at 2.5, so they begin to overlap around the
        // sixteenth move.
        f.Steps(40, () => tool.Transform.Position += new Vec3(0.15f, 0, 0));

        Assert.Equal(1, enemy.Recorder().Began);
        Assert.Equal(1, tool.Recorder().Began);
        Assert.Same(tool, enemy.Recorder().FirstOtherObject);
    }
}
