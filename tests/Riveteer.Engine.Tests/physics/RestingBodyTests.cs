namespace Riveteer.Engine.Tests.Physics;

/// <summary>
/// Bodies that have come to rest are left out of the steps' walks until something stirs them;
/// whatever stirs a resting body from outside the library must still reach the world.
/// </summary>
public sealed class RestingBodyTests
{
    /// <summary>Long enough for a box dropped on the floor to land and for the library to put it to sleep.</summary>
    private const int StepsToRest = 150;

    public enum Stir
    {
        OwnTransform,
        ParentTransform,
        ChildColliderGrown,
        ChildColliderMoved,
    }

    /// <summary>A box of a body with a part below it, both under a holder, resting on a floor.</summary>
    private sealed class RestingBox : IDisposable
    {
        public readonly PhysicsFixture Fixture = new();
        public readonly SceneObject Floor, Holder, Box, Part;

        public RestingBox()
        {
            Floor = Fixture.Box("Floor", new Vec3(0, -0.5f, 0), new Vec3(40, 1, 4));
            Holder = new SceneObject("Holder");
            Box = Fixture.Box("Box", new Vec3(0, 1f, 0), Vec3.One, BodyKind.Dynamic);
            Box.Transform.SetParent(Holder.Transform, keepWorldPose: true);
            Part = new SceneObject("Part");
            Part.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.5f, 0.5f);
            Part.Transform.SetParent(Box.Transform, keepWorldPose: false);
            Part.Transform.LocalPosition = new Vec3(0.9f, 0f, 0f);
            Fixture.Add(Holder);
            Fixture.Load();
            Fixture.Steps(StepsToRest);
            Assert.False(Body.Native!.IsActive, "the box should be asleep by now");
        }

        public Rigidbody Body => Box.GetComponent<Rigidbody>()!;

        public void Dispose() => Fixture.Dispose();
    }

    [Theory]
    [InlineData(Stir.OwnTransform)]
    [InlineData(Stir.ParentTransform)]
    public void RestingBody_MovedByCode_FallsFromWhereItWasPut(Stir stir)
    {
        using var r = new RestingBox();
        float restingY = r.Box.Transform.Position.y;

        Transform moved = stir == Stir.OwnTransform ? r.Box.Transform : r.Holder.Transform;
        moved.Position += new Vec3(6f, 3f, 0f);
        r.Fixture.Steps(StepsToRest);

        // Lifted off the floor: the contact ends, the box falls where it was put and lands again.
        Vec3 p = r.Box.Transform.Position;
        Assert.InRange(p.x, 5.9f, 6.1f);
        Assert.InRange(p.y, restingY - 0.05f, restingY + 0.05f);
        Assert.Equal(1, r.Box.Recorder().Ended);
        Assert.Equal(2, r.Box.Recorder().Began);
    }

    [Theory]
    [InlineData(Stir.ChildColliderGrown)]
    [InlineData(Stir.ChildColliderMoved)]
    public void RestingBody_WhosePartChanged_IsFoundWhereThePartIsNow(Stir stir)
    {
        using var r = new RestingBox();
        BoxCollider part = r.Part.GetComponent<BoxCollider>()!;
        Vec3 probe = r.Box.Transform.Position + new Vec3(0f, 2f, 0f);
        var found = new Collider[4];
        Assert.Equal(0, r.Fixture.Physics.OverlapBox(probe, new Vec3(0.1f, 0.1f, 0.1f), Quat.Identity, found, Layers.AllMask));

        if (stir == Stir.ChildColliderGrown)
        {
            r.Part.Transform.LocalPosition = new Vec3(0f, 0.5f, 0f);
            r.Fixture.Steps(1);
            part.size = new Vec3(0.5f, 4f, 0.5f);
        }
        else
        {
            r.Part.Transform.LocalPosition = new Vec3(0f, 2f, 0f);
        }
        r.Fixture.Steps(1);

        Assert.Equal(1, r.Fixture.Physics.OverlapBox(probe, new Vec3(0.1f, 0.1f, 0.1f), Quat.Identity, found, Layers.AllMask));
        Assert.Same(part, found[0]);
    }

    [Fact]
    public void RestingBody_KeepsItsContact_AndAVolumeMovedOntoItSeesIt()
    {
        using var r = new RestingBox();
        SceneObject zone = r.Fixture.Scene.Instantiate(VolumeTemplate(), new Vec3(12f, 1f, 0f), Quat.Identity);
        r.Fixture.Steps(StepsToRest);
        Assert.Empty(zone.Recorder().Volumes);

        // Moved by code every step, as a turning ring of pickups is: it waits for something near.
        r.Fixture.Steps(40, () => zone.Transform.Position += new Vec3(-0.3f, 0f, 0f));

        Assert.Contains(r.Box.GetComponent<BoxCollider>(), zone.Recorder().Volumes);
        Assert.Equal(1, r.Box.Recorder().Began);
        Assert.Equal(0, r.Box.Recorder().Ended);
        Assert.Equal(0, r.Floor.Recorder().Ended);
    }

    [Fact]
    public void RestingBody_MovedIntoAStillVolume_IsSeenByIt()
    {
        using var r = new RestingBox();
        SceneObject zone = r.Fixture.Scene.Instantiate(VolumeTemplate(), new Vec3(-8f, 1f, 0f), Quat.Identity);
        r.Fixture.Steps(StepsToRest);

        r.Box.Transform.Position = new Vec3(-8f, 1f, 0f);
        r.Fixture.Steps(5);

        Assert.Contains(r.Box.GetComponent<BoxCollider>(), zone.Recorder().Volumes);
    }

    private static SceneObject VolumeTemplate()
    {
        var zone = new SceneObject("Zone");
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.size = new Vec3(2f, 2f, 2f);
        box.isTrigger = true;
        zone.AddComponent<EventRecorder>();
        return zone;
    }
}
