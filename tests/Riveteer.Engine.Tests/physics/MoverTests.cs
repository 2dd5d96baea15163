namespace Riveteer.Engine.Tests.Physics;

public sealed class MoverTests
{
    private const float Step = GameClock.PhysicsStepLength;

    private static (PhysicsFixture Fixture, SceneObject Hero) OnFloor(Action<PhysicsFixture>? more = null)
    {
        var f = new PhysicsFixture();
        f.Box("Floor", new Vec3(0, -0.5f, 0), new Vec3(40, 1, 4));
        SceneObject hero = f.Mover("Hero", new Vec3(0, 0.05f, 0));
        more?.Invoke(f);
        f.Load();
        return (f, hero);
    }

    [Fact]
    public void Mover_WalksAlongFloorWithBelow_WhenPushedSidewaysAndDown()
    {
        (PhysicsFixture f, SceneObject hero) = OnFloor();
        using (f)
        {
            CharacterMover mover = hero.GetComponent<CharacterMover>()!;
            CollisionFlags flags = CollisionFlags.None;
            for (int i = 0; i < 50; i++) flags = mover.Move(new Vec3(4f, -2f, 0) * Step);

            Assert.Equal(CollisionFlags.Below, flags);
            Assert.True(mover.IsGrounded);
            Assert.Equal(4f, hero.Transform.Position.x, 1);
            Assert.InRange(hero.Transform.Position.y, 0f, 0.05f);
        }
    }

    [Fact]
    public void Mover_StopsAtWallWithSides_AndHitsItOncePerMove()
    {
        (PhysicsFixture f, SceneObject hero) = OnFloor(fx => fx.Box("Wall", new Vec3(3, 2, 0), new Vec3(1, 4, 4)));
        using (f)
        {
            CharacterMover mover = hero.GetComponent<CharacterMover>()!;
            CollisionFlags flags = CollisionFlags.None;
            for (int i = 0; i < 60; i++) flags = mover.Move(new Vec3(4f, 0, 0) * Step);

            Assert.Equal(CollisionFlags.Sides, flags);
            Assert.InRange(hero.Transform.Position.x, 1.95f, 2.0f);
            hero.Recorder().Hits.Clear();
            mover.Move(new Vec3(4f, -5f, 0) * Step);
            Assert.Equal(2, hero.Recorder().Hits.Count);
            Assert.Contains(hero.Recorder().Hits, h => h.Object.Name == "Wall" && h.Normal.x < -0.99f);
            Assert.Contains(hero.Recorder().Hits, h => h.Object.Name == "Floor" && h.Normal.y > 0.99f);
        }
    }

    [Theory]
    [InlineData(-1f, 0f, CollisionFlags.Above)]                         // flat ceiling straight above
    [InlineData(4.4f, 0.3f, CollisionFlags.Above | CollisionFlags.Sides)] // its edge at x = −0.6 meets the capsule's top corner
    public void Mover_ReportsAbove_WhenRisingIntoCeiling(float ceilingCenterX, float sideways, CollisionFlags expected)
    {
        using var f = new PhysicsFixture();
        // A ceiling 10 wide with its underside at y = 3; the capsule (x −1.5..−0.5) rises from y 0.5.
        f.Box("Ceiling", new Vec3(ceilingCenterX, 3.5f, 0), new Vec3(10, 1, 4));
        SceneObject hero = f.Mover("Hero", new Vec3(-1f, 0.5f, 0));
        f.Load();
        CharacterMover mover = hero.GetComponent<CharacterMover>()!;

        CollisionFlags flags = mover.Move(new Vec3(sideways, 1f, 0));

        Assert.Equal(expected, flags);
        Assert.Single(hero.Recorder().Hits);
    }

    [Fact]
    public void Mover_SlidesDownAlongWall_WhenMovingDiagonallyIntoIt()
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vec3(1.5f, 0, 0), new Vec3(1, 20, 4));
        SceneObject hero = f.Mover("Hero", new Vec3(0, 5, 0));
        f.Load();
        CharacterMover mover = hero.GetComponent<CharacterMover>()!;

        CollisionFlags flags = mover.Move(new Vec3(2f, -1f, 0));

        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.InRange(hero.Transform.Position.x, 0.45f, 0.5f);
        Assert.InRange(hero.Transform.Position.y, 4.0f, 4.2f);
    }

    [Fact]
    public void Mover_LandsWithBelow_AfterFalling()
    {
        (PhysicsFixture f, SceneObject hero) = OnFloor();
        using (f)
        {
            CharacterMover mover = hero.GetComponent<CharacterMover>()!;
            hero.Transform.Position = new Vec3(0, 3, 0);
            Assert.Equal(CollisionFlags.None, mover.Move(new Vec3(0, -1f, 0)));
            Assert.False(mover.IsGrounded);

            Assert.Equal(CollisionFlags.Below, mover.Move(new Vec3(0, -5f, 0)));
            Assert.True(mover.IsGrounded);
            Assert.InRange(hero.Transform.Position.y, 0f, 0.05f);
        }
    }

    [Fact]
    public void Mover_PassesThroughPlatform_WhenMatrixIgnoresItsLayer_AndIgnoresOwnCollider()
    {
        using var f = new PhysicsFixture();
        f.Box("Platform", new Vec3(0, 3.5f, 0), new Vec3(4, 1, 4), layer: Layers.Platform);
        SceneObject hero = f.Mover("Hero", Vec3.Zero);
        BoxCollider own = hero.AddComponent<BoxCollider>();
        own.size = new Vec3(1, 2, 1);
        own.center = new Vec3(0, 1, 0);
        f.Load();
        CharacterMover mover = hero.GetComponent<CharacterMover>()!;

        Assert.Equal(CollisionFlags.Above, mover.Move(new Vec3(0, 3f, 0)));
        f.Runtime.Collisions.IgnoreLayerCollision(Layers.Player, Layers.Platform);
        Assert.Equal(CollisionFlags.None, mover.Move(new Vec3(0, 3f, 0)));
        Assert.True(hero.Transform.Position.y > 3f);
    }

    [Fact]
    public void DisabledMover_LeavesTransformWherePlaced_AndDoesNotMove()
    {
        (PhysicsFixture f, SceneObject hero) = OnFloor();
        using (f)
        {
            CharacterMover mover = hero.GetComponent<CharacterMover>()!;
            mover.Enabled = false;
            hero.Transform.Position = new Vec3(5, -0.5f, 0);

            Assert.Equal(CollisionFlags.None, mover.Move(new Vec3(1, 0, 0)));
            Assert.Equal(new Vec3(5, -0.5f, 0), hero.Transform.Position);
        }
    }

    /// <summary>
    /// A box set down on the capsule, a little behind it, would be left the shortest way along z;
    /// keeping its depth, the capsule goes out beside the box instead, and only without it along z.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mover_PushedOutOfABoxThatMovedOntoIt_KeepsItsDepth_UnlessToldOtherwise(bool keepsDepth)
    {
        (PhysicsFixture f, SceneObject hero) = OnFloor(fx => fx.Box("Wall", new Vec3(0.2f, 9f, 0.45f), new Vec3(1.6f, 16f, 1f)));
        using (f)
        {
            CharacterMover mover = hero.GetComponent<CharacterMover>()!;
            mover.keepsDepth = keepsDepth;
            mover.Move(Vec3.Zero);
            // Straight down onto the capsule, to the floor.
            f.Scene.Find("Wall")!.Transform.Position = new Vec3(0.2f, 8f, 0.45f);
            mover.Move(new Vec3(0f, -0.1f, 0f));

            Vec3 p = hero.Transform.Position;
            if (keepsDepth)
            {
                Assert.Equal(0f, p.z);
                // Beside the box's left face (x = −0.6), the skin's half kept between them.
                Assert.Equal(-0.6f - mover.radius - mover.skinWidth * 0.5f, p.x, 3);
                Assert.InRange(p.y, 0f, 0.05f);
            }
            else
            {
                Assert.True(p.z < -0.4f, $"the capsule left along z: {p}");
            }
        }
    }

    /// <summary>
    /// Walking into a box turned 30° about the vertical (a tool's box in the hand is turned so),
    /// a capsule that keeps its depth slides along the face in the level's plane; a free one
    /// slides along the face across the plane. The hero once slid 1.9 units off the plane so,
    /// to the edge of the ground, and fell past it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mover_SlidingAlongAFaceSlantedAcrossThePlane_KeepsItsDepth_UnlessToldOtherwise(bool keepsDepth)
    {
        (PhysicsFixture f, SceneObject hero) = OnFloor(fx => fx.Box("Slanted", new Vec3(2f, 1f, 0f), new Vec3(1f, 2f, 1f)).Transform.Rotation = Quat.AngleAxis(30f, Vec3.Up));
        using (f)
        {
            CharacterMover mover = hero.GetComponent<CharacterMover>()!;
            mover.keepsDepth = keepsDepth;
            for (int i = 0; i < 40; i++) mover.Move(new Vec3(4f, -1f, 0f) * Step);

            Vec3 p = hero.Transform.Position;
            if (keepsDepth)
            {
                Assert.True(MathF.Abs(p.z) < 1e-3f, $"the capsule left the plane: {p}");
                // Stopped at the slanted face, which crosses the plane at x = 1.42: the radius and
                // about the skin from it, 0.6 along x.
                Assert.InRange(p.x, 0.8f, 0.85f);
            }
            else
            {
                Assert.True(MathF.Abs(p.z) > 0.3f, $"the capsule kept to the plane: {p}");
            }
        }
    }

    /// <summary>A thin slab (a lift's floor, alone or under its lift's volume) set lower step by step onto a capsule standing on the floor.</summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, false)]
    [InlineData(0f, true, true)]     // a capsule with a kinematic body and a box of its own, as the hero has
    [InlineData(1.45f, true, true)]  // the slab's edge over the capsule's shoulder
    public void Mover_IsNeverPushedThroughTheFloor_WhenASlabComesDownOntoIt(float slabX, bool asChild, bool ownBody)
    {
        (PhysicsFixture f, SceneObject hero) = OnFloor(fx =>
        {
            SceneObject lift = fx.Box("Lift", new Vec3(slabX, 3f, 0), new Vec3(2.4f, 2f, 1.2f), trigger: true);
            lift.GetComponent<BoxCollider>()!.center = new Vec3(0, 1, 0);
            SceneObject floor = asChild ? new SceneObject("Slab") : fx.Box("Slab", new Vec3(slabX, 3f, 0), new Vec3(3, 0.3f, 1.4f));
            if (asChild)
            {
                BoxCollider box = floor.AddComponent<BoxCollider>();
                box.size = new Vec3(3, 0.3f, 1.4f);
                box.center = new Vec3(0, -0.15f, 0);
                floor.Transform.SetParent(lift.Transform, keepWorldPose: false);
            }
        });
        using (f)
        {
            CharacterMover mover = hero.GetComponent<CharacterMover>()!;
            mover.height = 1.8f;
            mover.radius = 0.4f;
            mover.center = new Vec3(0f, 0.9f, 0f);
            if (ownBody)
            {
                hero.AddComponent<Rigidbody>().isKinematic = true;
                BoxCollider own = hero.AddComponent<BoxCollider>();
                own.size = new Vec3(0.9f, 1.9f, 0.9f);
                own.center = new Vec3(0, 0.9f, 0);
            }
            Transform slab = f.Runtime.Scene.Find(asChild ? "Lift" : "Slab")!.Transform;
            float lowest = float.MaxValue;
            for (int i = 0; i < 150; i++)
            {
                slab.Position += new Vec3(0, -0.04f, 0);
                f.Runtime.RunFrame(Step);
                mover.Move(new Vec3(0, -1f, 0) * Step);
                lowest = MathF.Min(lowest, hero.Transform.Position.y);
            }

            Assert.True(lowest > -0.05f, $"the capsule went down to y {lowest}");
        }
    }
}
