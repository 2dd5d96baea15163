/*
 * Checks what trigger volumes report and what raycasts and box overlaps find, above all after
 * something was moved, turned or resized by code. Each test sets up its objects in a
 * PhysicsFixture, calls Load and runs steps, often with an action that moves something at each
 * step. Entries are read from the recorders, whose Volumes list holds the collider met on the
 * other side; queries are put to f.Physics directly. Changes to static colliders are followed by a
 * step before the query, so that the world can take them up.
 */
namespace Riveteer.Engine.Tests.Physics;

public sealed class VolumeAndQueryTests
{
    [Fact]
    public void Volume_RaisesEnteredOncePerEntryOnBothSides_WhenMoverWalksThroughTwice()
    {
        using var f = new PhysicsFixture();
        SceneObject zone = f.Box("Zone", new Vec3(3, 1, 0), new Vec3(1, 2, 2), trigger: true);
        SceneObject hero = f.Mover("Hero", Vec3.Zero);
        f.Load();
        CharacterMover mover = hero.GetComponent<CharacterMover>()!;

        // Fifty moves of 0.2 take the hero 10 units out, then back. The zone spans x = 2.5 to 3.5,
        // so each leg crosses it completely and makes one entry.
        f.Steps(50, () => mover.Move(new Vec3(0.2f, 0, 0)));
        f.Steps(50, () => mover.Move(new Vec3(-0.2f, 0, 0)));

        Assert.Equal(2, zone.Recorder().Volumes.Count);
        // Each side is told of the other's collider: the zone gets the mover itself, as a
        // CharacterMover is a collider too, and the hero gets the zone's box.
        Assert.All(zone.Recorder().Volumes, c => Assert.Same(mover, c));
        Assert.Equal(2, hero.Recorder().Volumes.Count);
        Assert.All(hero.Recorder().Volumes, c => Assert.Same(zone.GetComponent<BoxCollider>(), c));
    }

    [Fact]
    public void Volume_RaisesOnce_WhenMoverWithItsOwnBodyAndBoxEnters()
    {
        using var f = new PhysicsFixture();
        SceneObject zone = f.Box("Zone", new Vec3(0, 1, 0), new Vec3(2, 2, 2), trigger: true);
        SceneObject hero = f.Mover("Hero", new Vec3(-5, 0, 0));
        // Now two shapes on one object can overlap the zone: the mover's own and this box. They
        // must still count as a single entry on both sides.
        hero.AddComponent<BoxCollider>().center = new Vec3(0, 1, 0);
        hero.AddComponent<Rigidbody>().isKinematic = true;
        f.Load();

        // These steps run with the hero outside, at x = -5, so the jump to the origin is a real
        // entry and not an overlap present from the start.
        f.Steps(3);
        hero.Transform.Position = Vec3.Zero;
        f.Steps(5);

        Assert.Single(zone.Recorder().Volumes);
        Assert.Single(hero.Recorder().Volumes);
    }

    // A body whose parts are separate objects: each object enters by itself, so a volume that
    // looks for something on what entered meets the body's own object even when a part leads.
    [Fact]
    public void Volume_RaisesOncePerObject_WhenABodyWithAChildPartEnters()
    {
        using var f = new PhysicsFixture();
        SceneObject zone = f.Box("Zone", new Vec3(0, -3, 0), new Vec3(6, 1, 6), trigger: true);
        SceneObject body = f.Box("Body", new Vec3(0, 3, 0), Vec3.One, BodyKind.Kinematic);
        var part = new SceneObject("Part");
        part.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.5f, 0.5f);
        part.Transform.SetParent(body.Transform, keepWorldPose: false);
        // The part's underside hangs 1.05 below the body's centre, the body's own only 0.5. With
        // the zone's top at y = -2.5 and the body starting at y = 3, the part enters after about
        // 4.5 units of descent and the body after 5, which fixes the order checked below.
        part.Transform.LocalPosition = new Vec3(0, -0.8f, 0);
        f.Load();

        f.Steps(60, () => body.Transform.Position += new Vec3(0, -0.1f, 0));

        List<Collider> entered = zone.Recorder().Volumes;
        Assert.Equal(2, entered.Count);
        Assert.Same(part.GetComponent<BoxCollider>(), entered[0]);
        Assert.Same(body.GetComponent<BoxCollider>(), entered[1]);
    }

    /// <summary>
    /// Both boxes share the origin from the start, so they surely overlap and the body alone
    /// decides: two colliders without one raise nothing on either side.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Static, 0)]
    [InlineData(BodyKind.Dynamic, 1)]
    public void Volume_NeedsABodyOnOneSide_WhenAStaticVolumeOverlapsABox(BodyKind boxKind, int expected)
    {
        using var f = new PhysicsFixture();
        SceneObject zone = f.Box("Zone", Vec3.Zero, new Vec3(3, 3, 3), trigger: true);
        SceneObject box = f.Box("Box", Vec3.Zero, Vec3.One, boxKind, gravity: false);
        f.Load();

        f.Steps(10);

        Assert.Equal(expected, zone.Recorder().Volumes.Count);
        Assert.Equal(expected, box.Recorder().Volumes.Count);
        // Being inside a volume is no contact, so the box's contact count stays at zero even when
        // the volume reports it.
        Assert.Equal(0, box.Recorder().Began);
    }

    /// <summary>
    /// What happens to the sleeping body before it is put back. Each case ends at the origin on the
    /// Default layer, so only the number of entries tells them apart.
    /// </summary>
    public enum Disturbance
    {
        None,
        MovedOutAndBack,
        LayerOffAndBack,
    }

    // A body left to sleep inside a volume stays entered; leaving by a move or by a layer the matrix ignores is a new entry.
    [Theory]
    [InlineData(Disturbance.None, 1)]
    [InlineData(Disturbance.MovedOutAndBack, 2)]
    [InlineData(Disturbance.LayerOffAndBack, 2)]
    public void Volume_EntersAgainOnlyAfterLeaving_WhenABodySleepsInside(Disturbance disturbance, int expected)
    {
        using var f = new PhysicsFixture();
        SceneObject zone = f.Box("Zone", Vec3.Zero, new Vec3(3, 3, 3), trigger: true);
        SceneObject box = f.Box("Box", Vec3.Zero, Vec3.One, BodyKind.Dynamic, gravity: false);
        f.Load();
        // Turns the Enemy layer into a way out: a box switched to it no longer pairs with
        // colliders on Default, although it has not moved.
        f.Runtime.Collisions.IgnoreLayerCollision(Layers.Default, Layers.Enemy);

        f.Steps(300); // long enough for the body to fall asleep
        if (disturbance == Disturbance.MovedOutAndBack) box.Transform.Position = new Vec3(10, 0, 0);
        if (disturbance == Disturbance.LayerOffAndBack) box.Layer = Layers.Enemy;
        // The steps between leaving and coming back let the world notice that the body is gone;
        // set back at once, the change could pass unseen.
        f.Steps(5);
        // With no disturbance these two lines assign the values the box already has, and that must
        // not count as leaving.
        box.Transform.Position = Vec3.Zero;
        box.Layer = Layers.Default;
        // Long enough to fall asleep again, so an entry repeated on the way to sleep or during it
        // would show in the counts.
        f.Steps(300);

        Assert.Equal(expected, zone.Recorder().Volumes.Count);
        Assert.Equal(expected, box.Recorder().Volumes.Count);
    }

    /// <summary>
    /// Ways to change a static box without giving it a body. The first three carry it 5 along x, so
    /// the ray at the origin loses it; resized to 11 it reaches from x = -5.5 to 5.5 and both rays
    /// hit.
    /// </summary>
    public enum WallChange
    {
        Moved,
        ParentMoved,
        Recentred,
        Resized,
    }

    // A static box under a holder far below; rays straight down at x = 0 and x = 5 after it changes.
    [Theory]
    [InlineData(WallChange.Moved, false, true)]
    [InlineData(WallChange.ParentMoved, false, true)]
    [InlineData(WallChange.Recentred, false, true)]
    [InlineData(WallChange.Resized, true, true)]
    public void Raycast_FindsAStaticBoxWhereItIsNow_WhenItOrItsParentChanges(WallChange change, bool hitAtOrigin, bool hitAtFive)
    {
        using var f = new PhysicsFixture();
        // The holder has a box of its own at y = -50. The rays end at y = -5, so they can't hit it
        // by mistake.
        SceneObject holder = f.Box("Holder", new Vec3(0, -50, 0), Vec3.One);
        var wall = new SceneObject("Wall");
        BoxCollider box = wall.AddComponent<BoxCollider>();
        wall.Transform.SetParent(holder.Transform, keepWorldPose: false);
        wall.Transform.LocalPosition = new Vec3(0, 50, 0);
        f.Load();
        f.Steps(3);
        // Shows that the wall is found at the origin first; otherwise a miss after the change
        // would prove nothing.
        Assert.True(f.Physics.Raycast(new Vec3(0, 5, 0), Vec3.Down, 10f, Layers.AllMask));

        switch (change)
        {
            case WallChange.Moved: wall.Transform.Position = new Vec3(5, 0, 0); break;
            // The wall's local position stays (0, 50, 0), so its world position becomes (5, 0, 0)
            // through the parent alone.
            case WallChange.ParentMoved: holder.Transform.Position = new Vec3(5, -50, 0); break;
            case WallChange.Recentred: box.center = new Vec3(5, 0, 0); break;
            case WallChange.Resized: box.size = new Vec3(11, 1, 1); break;
        }
        // One step is all the world gets to take up the new shape or pose before the rays are
        // cast.
        f.Steps(1);

        Assert.Equal(hitAtOrigin, f.Physics.Raycast(new Vec3(0, 5, 0), Vec3.Down, 10f, Layers.AllMask));
        Assert.Equal(hitAtFive, f.Physics.Raycast(new Vec3(5, 5, 0), Vec3.Down, 10f, Layers.AllMask));
    }

    // A wall whose near face is at x = face, on a layer, maybe a volume; a ray from the origin along +x.
    [Theory]
    [InlineData(4.9f, 5f, Layers.Default, false, false, true)]
    [InlineData(5.1f, 5f, Layers.Default, false, false, false)]
    [InlineData(4.9f, 5f, Layers.Enemy, false, false, false)]  // layer outside the mask
    [InlineData(4.9f, 5f, Layers.Default, true, false, false)] // volumes skipped
    [InlineData(4.9f, 5f, Layers.Default, true, true, true)]   // volumes asked for
    public void Raycast_HonoursLengthMaskAndVolumes(float face, float length, int layer, bool trigger, bool hitTriggers, bool expectHit)
    {
        using var f = new PhysicsFixture();
        // A unit box reaches half a unit to each side, so its centre goes at face + 0.5: a face at
        // 4.9 needs a centre at 5.4.
        SceneObject wall = f.Box("Wall", new Vec3(face + 0.5f, 0, 0), Vec3.One, layer: layer, trigger: trigger);
        f.Load();
        int mask = Layers.Mask("Default", "Platform");

        bool hit = f.Physics.Raycast(Vec3.Zero, Vec3.Right, length, mask, out RaycastHit result, hitTriggers);

        Assert.Equal(expectHit, hit);
        // After a miss there is no hit to look at, so the checks on the result end here.
        if (!expectHit) return;
        Assert.Same(wall.GetComponent<BoxCollider>(), result.Collider);
        Assert.Equal(face, result.Distance, 4);
        Assert.Equal(face, result.Point.x, 4);
        // The normal points out of the face that was hit, back towards the ray's origin.
        Assert.Equal(-1f, result.Normal.x, 4);
    }

    [Fact]
    public void Raycast_ReturnsNearest_AndSkipsBoxHoldingItsOrigin()
    {
        using var f = new PhysicsFixture();
        // The ray starts at this box's centre. Were it reported, a caller asking from inside its
        // own collider would find itself.
        f.Box("Self", Vec3.Zero, Vec3.One);
        f.Box("Far", new Vec3(8, 0, 0), Vec3.One);
        // Created after the far box, so taking the first one made would give the wrong answer. Its
        // near face is at 3 - 0.5 = 2.5.
        SceneObject near = f.Box("Near", new Vec3(3, 0, 0), Vec3.One);
        f.Load();

        Assert.True(f.Physics.Raycast(Vec3.Zero, Vec3.Right, 20f, Layers.AllMask, out RaycastHit hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 4);
    }

    /// <summary>
    /// The probe's size is given in half extents, so it reaches down to y = -0.1. A floor top at
    /// -0.05 lies inside it and one at -0.15 below; the other rows keep the overlap and vary the
    /// layer or the volume flag.
    /// </summary>
    [Theory]
    [InlineData(0.05f, Layers.Default, false, false, 1)] // floor top just inside the probe
    [InlineData(0.15f, Layers.Default, false, false, 0)] // floor top below the probe
    [InlineData(0.05f, Layers.EnemyAmmo, false, false, 0)]
    [InlineData(0.05f, Layers.Default, true, false, 0)]
    [InlineData(0.05f, Layers.Default, true, true, 1)]
    public void OverlapBox_HonoursMaskAndVolumes(float gapBelow, int layer, bool trigger, bool hitTriggers, int expected)
    {
        using var f = new PhysicsFixture();
        // Half the floor's height is taken off as well, which puts its top, not its centre, at
        // -gapBelow.
        SceneObject floor = f.Box("Floor", new Vec3(0, -gapBelow - 0.5f, 0), new Vec3(4, 1, 4), layer: layer, trigger: trigger);
        f.Load();
        var results = new Collider[4];

        // The return value is the number found, and the hits are written to the caller's array
        // from index 0.
        int count = f.Physics.OverlapBox(Vec3.Zero, new Vec3(0.5f, 0.1f, 0.5f), Quat.Identity, results, Layers.Mask("Default", "Platform"), hitTriggers);

        Assert.Equal(expected, count);
        if (expected > 0) Assert.Same(floor.GetComponent<BoxCollider>(), results[0]);
    }

    [Fact]
    public void Queries_SeeStaticColliderWhereItsTransformWasMoved()
    {
        using var f = new PhysicsFixture();
        SceneObject lift = f.Box("Lift", new Vec3(0, -5, 0), new Vec3(2, 1, 2));
        f.Load();
        f.Steps(1);

        lift.Transform.Position = new Vec3(0, 2, 0);
        f.Steps(1);

        // The lift's top is now at y = 2.5, so a ray from y = 10 travels 7.5; at its old place it
        // would have travelled 14.5.
        Assert.True(f.Physics.Raycast(new Vec3(0, 10, 0), Vec3.Down, 20f, Layers.AllMask, out RaycastHit hit));
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    /// <summary>
    /// How the volume and what it meets come together. The body has lain at x = 10 for 300 steps by
    /// then, so in the trips that involve it the volume's own movement must bring about the entry.
    /// </summary>
    public enum VolumeTrip
    {
        SpinsThenMoverWalksIn,
        MovesOntoSleepingBody,
        MovesOffSleepingBodyAndBack,
        SpinsFarThenMovesOntoSleepingBody,
    }

    // Volumes that code turns or moves every step while nothing is near them (spinning pickups):
    // their pose is handed to the library late, so what comes near must still see them where they are.
    [Theory]
    [InlineData(VolumeTrip.SpinsThenMoverWalksIn, 1)]
    [InlineData(VolumeTrip.MovesOntoSleepingBody, 1)]
    [InlineData(VolumeTrip.MovesOffSleepingBodyAndBack, 2)]
    [InlineData(VolumeTrip.SpinsFarThenMovesOntoSleepingBody, 1)]
    public void Volume_MovedByCodeEveryStep_IsEnteredWhereItIsNow(VolumeTrip trip, int expected)
    {
        using var f = new PhysicsFixture();
        // In this trip the volume starts around the body and is entered during the long spin;
        // coming back is the second entry, hence the expected 2.
        bool startsOnBody = trip == VolumeTrip.MovesOffSleepingBodyAndBack;
        SceneObject zone = f.Box("Zone", startsOnBody ? new Vec3(10, 0, 0) : new Vec3(3, 1, 0), new Vec3(1.5f, 1.5f, 0.3f), trigger: true);
        SceneObject body = f.Box("Body", new Vec3(10, 0, 0), Vec3.One, BodyKind.Dynamic, gravity: false);
        SceneObject hero = f.Mover("Hero", new Vec3(-6, 0, 0));
        f.Load();
        CharacterMover mover = hero.GetComponent<CharacterMover>()!;
        void Spin() => zone.Transform.Rotate(new Vec3(0, 7, 0));

        f.Steps(300, Spin); // the body falls asleep
        switch (trip)
        {
            case VolumeTrip.SpinsThenMoverWalksIn:
                // Sixty moves of 0.2 take the hero from x = -6 to 6, through the zone at x = 3 but
                // short of the body at x = 10.
                f.Steps(60, () => { Spin(); mover.Move(new Vec3(0.2f, 0, 0)); });
                break;
            case VolumeTrip.MovesOntoSleepingBody:
                // The jump is made in one step and the volume only spins afterwards, so the
                // sleeping body must be found without stirring.
                f.Steps(1, () => zone.Transform.Position = new Vec3(10, 0, 0));
                f.Steps(5, Spin);
                break;
            case VolumeTrip.MovesOffSleepingBodyAndBack:
                // Twenty units away and left there for some steps, so that the body has clearly
                // left before the volume returns.
                f.Steps(1, () => zone.Transform.Position = new Vec3(30, 0, 0));
                f.Steps(5, Spin);
                f.Steps(1, () => zone.Transform.Position = new Vec3(10, 0, 0));
                f.Steps(5, Spin);
                break;
            case VolumeTrip.SpinsFarThenMovesOntoSleepingBody:
                // Twenty moves of 0.35 make 7 units, from x = 3 to the body at x = 10, so the
                // volume arrives in small shifts instead of one jump.
                f.Steps(20, () => { Spin(); zone.Transform.Position += new Vec3(0.35f, 0, 0); });
                f.Steps(5, Spin);
                break;
        }

        Assert.Equal(expected, zone.Recorder().Volumes.Count);
    }

    [Fact]
    public void Queries_ThatSeeVolumes_FindAVolumeMovedByCodeWithNothingNear()
    {
        using var f = new PhysicsFixture();
        SceneObject zone = f.Box("Zone", new Vec3(0, -20, 0), new Vec3(2, 1, 2), trigger: true);
        f.Load();
        f.Steps(3);

        f.Steps(1, () => zone.Transform.Position = new Vec3(0, 2, 0));
        // Turned after the last step, with none to follow, so the query itself must deal with a
        // pose that no step has seen. A turn about y leaves the top at y = 2.5, so the distance
        // stays 7.5.
        zone.Transform.Rotate(new Vec3(0, 45, 0));

        Assert.True(f.Physics.Raycast(new Vec3(0, 10, 0), Vec3.Down, 20f, Layers.AllMask, out RaycastHit hit, hitTriggers: true));
        Assert.Equal(7.5f, hit.Distance, 3);
        // The same ray without hitTriggers passes through, as volumes are skipped unless asked
        // for.
        Assert.False(f.Physics.Raycast(new Vec3(0, 10, 0), Vec3.Down, 20f, Layers.AllMask));
        var found = new Collider[4];
        Assert.Equal(1, f.Physics.OverlapBox(new Vec3(0, 2, 0), new Vec3(0.2f, 0.2f, 0.2f), Quat.Identity, found, Layers.AllMask, hitTriggers: true));
        // Looks around the place the volume left: a stale pose would still be found there.
        Assert.Equal(0, f.Physics.OverlapBox(new Vec3(0, -20, 0), new Vec3(2f, 2f, 2f), Quat.Identity, found, Layers.AllMask, hitTriggers: true));
    }
}
