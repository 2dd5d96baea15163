/*
 * Checks what happens when a jump meets something overhead or beside the hero: blocks that bump,
 * break or rise, a corner touch, a wall, a low ceiling and a platform that can be jumped through.
 * Each test places one block with HeroFixture, starts a jump and samples the hero frame by frame.
 * Rebounds are recognised by ReboundWatch, which compares the vertical speed of successive frames
 * and so has to be fed once per frame.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Player;

public class HeadHitTests
{
    /// <summary>Bottom of a block that a small jump's head reaches: the hero is 1.8 tall and rises about 1.3.</summary>
    private const float OverheadBlockY = 2.9f;

    [Fact]
    public void Brick_BumpsAndReturnsWhileHeroRebounds_WhenHitFromBelowWithoutPowerUp()
    {
        // WithBlock takes the centre of a unit cube, so the brick's underside is at 2.4, which is
        // 0.6 above the head of a standing hero 1.8 tall.
        using var world = new HeroFixture().WithBlock("Brick", Layers.Brick, new Vec3(0f, OverheadBlockY, 0f)).Load();
        Transform brick = world.Scene.Find("Brick")!.Transform;
        world.Hero.MakeSmallJump();

        world.RunUntil(() => brick.Position.y > OverheadBlockY);

        Assert.Equal(OverheadBlockY + 0.03f, brick.Position.y, 4);
        // Set at the hit; the frame then adds one frame of gravity.
        float gravityPerFrame = 9.81f * world.Hero.gravityScale * HeroFixture.FrameDelta;
        // The rebound is −0.3 times bigJumpForce. The lower bound allows one frame of gravity on
        // top of it, plus 0.01 for rounding.
        Assert.InRange(world.Hero.MoveDirection.y, -0.3f * world.Hero.bigJumpForce - gravityPerFrame - 0.01f, -0.3f * world.Hero.bigJumpForce);
        // The bump is brief: 0.12 s later the brick must be back at its starting height.
        world.RunFor(0.12f);
        Assert.Equal(OverheadBlockY, brick.Position.y, 4);
    }

    /// <summary>
    /// A brick takes the power-up to break, so that row wears it; the other two layers leave the
    /// block in place without it.
    /// </summary>
    [Theory]
    [InlineData(Layers.Brick, true)]
    [InlineData(Layers.Breaking, false)]
    [InlineData(Layers.PickupBlock, false)]
    public void Block_StaysPutWhileHeroRebounds_WhenItBreaksOrRises(int layer, bool wearingPowerUp)
    {
        using var world = new HeroFixture().WithBlock("Block", layer, new Vec3(0f, OverheadBlockY, 0f)).Load();
        if (wearingPowerUp) world.Hero.CharacterHasPickedBeer();
        world.Hero.MakeSmallJump();
        float highest = 0f;
        var rebound = new ReboundWatch(world);

        world.RunUntil(() =>
        {
            // Updated before Observe can end the run, so the frame of the rebound counts too.
            highest = MathF.Max(highest, world.Position.y);
            return rebound.Observe();
        });

        Assert.Equal(OverheadBlockY, world.Scene.Find("Block")!.Transform.Position.y, 4);
        // A free small jump rises about 1.3, while a head stopped at 2.4 keeps the feet near 0.6.
        Assert.True(highest < 1.3f, $"the hero rose to {highest} although the block stopped it");
    }

    /// <summary>
    /// Centred at x 0.85, the brick has its near edge at 0.35, off the capsule's axis but still
    /// over its rounded top.
    /// </summary>
    [Fact]
    public void HeadHit_IsIgnored_WhenCapsuleTopMeetsBlockCornerAndSideTogether()
    {
        // The brick's lower corner sits over the edge of the capsule's round top, so the hit
        // touches above and at the side at once.
        using var world = new HeroFixture().WithBlock("Brick", Layers.Brick, new Vec3(0.85f, OverheadBlockY, 0f)).Load();
        Transform brick = world.Scene.Find("Brick")!.Transform;
        world.Hero.MakeSmallJump();
        bool bumped = false;
        var rebound = new ReboundWatch(world);
        bool touchedCorner = false;
        CharacterMover mover = world.HeroObject.GetComponent<CharacterMover>()!;

        world.RunUntil(() =>
        {
            bumped |= brick.Position.y > OverheadBlockY;
            rebound.Observe();
            // Compared for equality, so a frame that touches only above or only at the side does
            // not count.
            touchedCorner |= mover.CollisionFlags == (CollisionFlags.Above | CollisionFlags.Sides);
            // Falling is required as well, so that a grounded flag from before take-off cannot end
            // the run.
            return world.Hero.MoveDirection.y < 0f && world.Hero.isGrounded;
        });

        // Proves that the corner was really touched; without it, a jump that missed the brick
        // would pass the two checks below.
        Assert.True(touchedCorner);
        Assert.False(bumped);
        Assert.False(rebound.Seen);
    }

    [Fact]
    public void Hero_CanJumpAgain_AfterJumpingBesideWall()
    {
        // The wall's near face is at x 0.5 and it reaches from the ground to 5, so the hero keeps
        // pushing against it throughout both jumps.
        using var world = new HeroFixture().WithBlock("Wall", Layers.Default, new Vec3(1f, 2.5f, 0f), new Vec3(1f, 5f, 2f)).Load();
        world.Hero.MoveRight();
        world.Frames(10);

        for (int jump = 0; jump < 2; jump++)
        {
            world.Hero.MakeSmallJump();
            world.Frame();
            world.RunUntilLanded();
        }

        // Jumps are refused in the air, so a second sound means the hero was grounded again after
        // the first.
        Assert.Equal(2, world.SoundsPlayed(world.SmallJumpClip));
        Assert.True(world.Hero.isGrounded);
    }

    [Fact]
    public void Hero_CanWalkAndJumpAgain_AfterJumpingIntoCeilingRightAboveItsHead()
    {
        // The underside is at 1.85, just 0.05 above the head, and the slab ends at x 1.5. Passing
        // x 2 therefore means having walked out from under it.
        using var world = new HeroFixture().WithBlock("Ceiling", Layers.Default, new Vec3(0f, 1.85f + 0.5f, 0f), new Vec3(3f, 1f, 2f)).Load();
        world.Hero.MakeSmallJump();
        world.RunFor(0.5f);

        world.Hero.MoveRight();
        world.RunFor(0.5f);
        world.Hero.StopMoveRight();
        world.Hero.MakeSmallJump();
        world.Frames(3);

        Assert.True(world.Position.x > 2f, $"the hero is stuck at {world.Position}");
        Assert.Equal(2, world.SoundsPlayed(world.SmallJumpClip));
    }

    [Fact]
    public void PassThroughPlatform_LetsHeroRiseThroughAndLandOnIt_AndTurnsSolidAgain()
    {
        const float platformTop = 2.6f;
        using var world = new HeroFixture()
            .WithBlock("Girder", Layers.Platform, new Vec3(0f, platformTop - 0.1f, 0f), new Vec3(3f, 0.2f, 2f))
            .Load();
        CollisionMatrix collisions = world.Runtime.Collisions;
        world.Hero.MakeBigJump();
        bool passedThrough = false;
        float lowestAfterPassing = float.MaxValue;

        // The layers must stop colliding while the hero still rises, or its head would strike the
        // slab's underside at 2.4.
        world.RunUntil(() => collisions.GetIgnoreLayerCollision(Layers.Player, Layers.Platform));
        Assert.True(world.Hero.MoveDirection.y > 0f);

        world.RunUntil(() =>
        {
            passedThrough |= world.Position.y > platformTop;
            // Recorded only once the feet have been above the top, so the rise from the ground
            // does not count as sinking through.
            if (passedThrough) lowestAfterPassing = MathF.Min(lowestAfterPassing, world.Position.y);
            return passedThrough && world.Hero.isGrounded && world.Hero.MoveDirection.y <= 0f;
        });
        world.Frames(20);

        Assert.Equal(platformTop, world.Position.y, 1);
        Assert.True(lowestAfterPassing > platformTop - 0.3f);
        Assert.False(collisions.GetIgnoreLayerCollision(Layers.Player, Layers.Platform));
    }

    /// <summary>Notices the frame in which the hero's rise turns into a fall at once, faster than gravity does it.</summary>
    private sealed class ReboundWatch
    {
        private readonly HeroFixture _world;
        private float _previous;

        /// <summary>
        /// Starts from the current speed, so the first Observe already has a value to compare with.
        /// </summary>
        public ReboundWatch(HeroFixture world)
        {
            _world = world;
            _previous = world.Hero.MoveDirection.y;
        }

        public bool Seen { get; private set; }

        /// <summary>
        /// Call once per frame: a gap of three frames adds up to three gravity steps and would pass
        /// for a rebound.
        /// </summary>
        public bool Observe()
        {
            float now = _world.Hero.MoveDirection.y;
            float gravityPerFrame = 9.81f * _world.Hero.gravityScale * HeroFixture.FrameDelta;
            // An ordinary frame takes off one gravity step, so a drop of more than two out of a
            // rise needs another cause. Seen then stays true.
            if (_previous > 0f && _previous - now > 2f * gravityPerFrame) Seen = true;
            _previous = now;
            return Seen;
        }
    }
}
