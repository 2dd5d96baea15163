/*
 * Checks the lift that carries the hero down, both at the start of a level, where it gives
 * controls and camera back, and at the end, where it opens the summary and keeps them. Most tests
 * use Build to place the lift far from the hero and call Enter to report the entry by hand, then
 * count frames, since a ride is measured in frames. The last two let the hero walk in, so that the
 * physics reports the entry.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Platforms;

public class LiftTests
{
    private const float StartY = 5f;

    /// <summary>
    /// The default place, 30 units along, keeps the hero at the origin from touching the volume by
    /// accident. The volume reaches from the lift's origin to 2 above it, and there is no solid
    /// floor.
    /// </summary>
    private static SceneObject Lift(bool levelStart, Vec3? position = null)
    {
        var lift = new SceneObject("Lift");
        lift.Transform.Position = position ?? new Vec3(30f, StartY, 0f);
        BoxCollider volume = lift.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vec3(2f, 2f, 2f);
        volume.center = new Vec3(0f, 1f, 0f);
        lift.AddComponent<LiftController>().isLevelStartingLift = levelStart;
        return lift;
    }

    /// <summary>
    /// Sets the player by hand and runs a frame before any ride. The caller owns the returned world
    /// and must dispose of it.
    /// </summary>
    private static (LevelWorld World, LiftController Lift) Build(bool levelStart)
    {
        var world = new LevelWorld().WithGround().WithHero(Vec3.Zero).With(Lift(levelStart)).Load();
        var lift = world.Find("Lift").GetComponent<LiftController>()!;
        lift.player = world.HeroObject!.Transform;
        world.Frame();
        return (world, lift);
    }

    /// <summary>
    /// Skips the physics, so a ride begins exactly at this call and the frames after it can be
    /// counted.
    /// </summary>
    private static void Enter(LevelWorld world, LiftController lift, SceneObject? who = null) =>
        lift.OnVolumeEntered((who ?? world.HeroObject!).GetComponent<BoxCollider>()!);

    private static CameraLerpToTransform Follow(LevelWorld world) => world.Camera.Object.GetComponent<CameraLerpToTransform>()!;

    [Fact]
    public void LevelStartLift_RidesTwoHundredFiftyFrames_ThenHandsBackControlsAndCamera()
    {
        var (world, lift) = Build(levelStart: true);
        using (world)
        {
            Enter(world, lift);
            Assert.True(world.Hero.IsMovementDisabled);
            Assert.False(Follow(world).Enabled);

            world.Frames(125);
            // Each frame moves the lift 10 * 0.02 / 5 = 0.04 down, so 125 frames make 5 units and
            // bring it to y = 0.
            Assert.Equal(StartY - 10f * 125 * 0.02f / 5f, lift.Transform.Position.y, 3);
            world.Frames(124);
            Assert.True(world.Hero.IsMovementDisabled);
            // Frame 250 ends the ride without another step: 249 steps of 0.04 make the 9.96
            // checked below.
            world.Frame();

            Assert.False(world.Hero.IsMovementDisabled);
            Assert.True(Follow(world).Enabled);
            // One step short of the full distance, and it stays there.
            Assert.Equal(StartY - 10f * (1f - 0.02f / 5f), lift.Transform.Position.y, 3);
            // More frames after the end show that nothing still moves the lift.
            world.Frames(20);
            Assert.Equal(StartY - 9.96f, lift.Transform.Position.y, 3);
        }
    }

    [Fact]
    public void RideLength_CountsFramesNotSeconds_AtAnyFrameRate()
    {
        var (world, lift) = Build(levelStart: true);
        using (world)
        {
            Enter(world, lift);
            // At 120 frames a second this is only about 2.1 s, yet the ride ends on the same frame
            // as at any other rate.
            world.Frames(249, 1f / 120f);
            Assert.True(world.Hero.IsMovementDisabled);
            world.Frame(1f / 120f);
            Assert.False(world.Hero.IsMovementDisabled);
        }
    }

    [Fact]
    public void EndLift_OpensSummaryOnEachEntry_AndNeverGivesBackControlsOrCamera()
    {
        var (world, lift) = Build(levelStart: false);
        using (world)
        {
            int summaries = 0;
            GameManager.instance!.SummaryShown += (_, _, _) => summaries++;
            Enter(world, lift);
            // The summary opens about 2.5 s after the entry, well before the ride is over; the two
            // checks close in on it from either side.
            world.RunFor(2.48f);
            Assert.Equal(0, summaries);
            world.RunFor(0.04f);
            Assert.Equal(1, summaries);
            // Long enough for the 250-frame ride to finish, so the controls are shown to stay
            // disabled after it as well.
            world.Frames(300);

            Assert.True(world.Hero.IsMovementDisabled);
            Assert.False(Follow(world).Enabled);
            Enter(world, lift);
            world.RunFor(2.6f);
            Assert.Equal(2, summaries);
        }
    }

    [Fact]
    public void LevelStartLift_GivesControlsToItsPlayer_WhateverObjectEntered()
    {
        var (world, lift) = Build(levelStart: true);
        using (world)
        {
            SceneObject other = world.Scene.Instantiate(LevelWorld.Template("Hero"), new Vec3(-10f, 0f, 0f), Quat.Identity);
            world.Frame();
            // Both heroes are frozen, one here and the other by entering, so the end of the ride
            // shows which one is released: the lift's player, not the one who entered.
            world.Hero.FreezeForLiftRide();

            Enter(world, lift, other);
            world.Frames(250);

            Assert.False(world.Hero.IsMovementDisabled);
            Assert.True(other.GetComponent<PlayerController>()!.IsMovementDisabled);
        }
    }

    [Fact]
    public void EndLift_JumpsBackUpAndRidesAgain_OnEachEntry()
    {
        var (world, lift) = Build(levelStart: false);
        using (world)
        {
            Enter(world, lift);
            world.Frames(260);

            // The height is checked before another frame runs, so the jump back up belongs to the
            // entry itself.
            Enter(world, lift);
            Assert.Equal(StartY, lift.Transform.Position.y, 4);
            Assert.True(world.Hero.IsMovementDisabled);
            Assert.False(Follow(world).Enabled);
            world.Frames(250);
            Assert.Equal(StartY - 9.96f, lift.Transform.Position.y, 3);
        }
    }

    [Fact]
    public void LevelStartLift_StaysDown_WhenTheHeroWalksBackIntoItAfterTheRide()
    {
        var (world, lift) = Build(levelStart: true);
        using (world)
        {
            Enter(world, lift);
            // Ten frames past the end of the ride, so this entry meets a finished lift, not a
            // running one.
            world.Frames(260);
            Assert.False(world.Hero.IsMovementDisabled);

            // Going back up would leave the hero on the ground under it, and the next ride would come down on him.
            Enter(world, lift);
            world.Frame();
            Assert.Equal(StartY - 9.96f, lift.Transform.Position.y, 3);
            Assert.False(world.Hero.IsMovementDisabled);
            Assert.True(Follow(world).Enabled);
        }
    }

    [Theory]
    [InlineData("squat")]
    [InlineData("throw")]
    public void Ride_KeepsTheHeroFrozen_WhenASquatOrAToolWindUpEndsDuringIt(string what)
    {
        var (world, lift) = Build(levelStart: true);
        using (world)
        {
            // Both cases take the controls away for a reason of their own before the ride begins.
            if (what == "squat") world.Hero.Squat();
            else world.Hero.DisablePlayerMovement();
            world.Frame();
            Enter(world, lift);
            world.Frames(20);

            // Ending the squat or throw would normally give the controls back. Here the ride's own
            // freeze must outlast it, so the order to move right has no effect.
            if (what == "squat") world.Hero.CancelSquat();
            else world.Hero.EnablePlayerMovement();
            world.Hero.MoveRight();
            float x = world.HeroObject!.Transform.Position.x;
            world.Frames(100);

            Assert.True(world.Hero.IsMovementDisabled);
            Assert.Equal(x, world.HeroObject!.Transform.Position.x, 3);
            // 20 + 100 + 140 = 260 frames since the entry, just past the end of the ride, so the
            // freeze is lifted then and does not stick.
            world.Frames(140);
            Assert.False(world.Hero.IsMovementDisabled);
        }
    }

    [Fact]
    public void EntryDuringARide_RestartsIt_WithoutASecondRideTuggingTheLift()
    {
        var (world, lift) = Build(levelStart: true);
        using (world)
        {
            Enter(world, lift);
            world.Frames(100);
            Enter(world, lift);

            float previous = lift.Transform.Position.y;
            // After 100 frames the lift was 4 units down; the new entry has put it back at the top
            // at once.
            Assert.Equal(StartY, previous, 4);
            // The full 249 steps must each go down. If the first ride were still running, its
            // moves would break the steady descent.
            for (int i = 0; i < 249; i++)
            {
                world.Frame();
                float y = lift.Transform.Position.y;
                Assert.True(y < previous, $"frame {i}: the lift went from {previous} to {y}");
                previous = y;
            }
            world.Frame();
            Assert.False(world.Hero.IsMovementDisabled);
        }
    }

    [Fact]
    public void HeroWalkingIntoTheVolume_StartsTheRide()
    {
        // The volume covers x = 2 to 4, so walking right from the origin leads into it.
        using var world = new LevelWorld().WithGround().WithHero(Vec3.Zero).With(Lift(levelStart: false, new Vec3(3f, 0f, 0f))).Load();
        world.Frame();

        world.Hero.MoveRight();
        world.RunUntil(() => world.Hero.IsMovementDisabled, 2f);
        world.Frames(10);

        // The lift starts at y = 0, so any step down makes this negative; ten frames make about
        // 0.4.
        Assert.True(world.Find("Lift").Transform.Position.y < 0f);
    }

    [Fact]
    public void EndLiftTemplate_TakesTheHeroDown_WhenHeWalksInFromGroundAtItsHeight()
    {
        // Ground up to x = 2, the lift's floor from x = 2 to 5 at the same height, nothing below.
        using var world = new LevelWorld()
            .With(LevelWorld.StaticBox("Ground", Layers.Default, new Vec3(-9f, -0.5f, 0f), new Vec3(22f, 1f, 4f)))
            .WithHero(Vec3.Zero).Load();
        // Uses the real template, because the bare lift built above has no floor to stand on.
        SceneObject lift = world.Scene.Instantiate(LevelWorld.Template("EndLift"), new Vec3(3.5f, 0f, 0f), Quat.Identity);
        lift.GetComponent<LiftController>()!.player = world.HeroObject!.Transform;
        world.Frame();

        world.Hero.MoveRight();
        world.RunUntil(() => world.Hero.IsMovementDisabled, 3f);
        world.Frames(250);

        Vec3 hero = world.HeroObject!.Transform.Position;
        // The ground ends at -9 + 11 = 2, so within this range only the lift's floor can be
        // holding the hero up.
        Assert.InRange(hero.x, 2f, 5f);
        // Standing on the floor, whose top is at the lift's origin.
        Assert.InRange(hero.y - lift.Transform.Position.y, -0.01f, 0.1f);
    }
}
