/*
 * Checks the hero's horizontal movement, its fall from an edge and the wall heights its jumps
 * clear. Direction comes from the touch calls or from the smoothed horizontal axis, and touch wins
 * when both are given. Speeds are worked out from positions or vertical speeds a known number of
 * frames apart, so each test first brings the hero into a steady state.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Player;

public class MovementTests
{
    public enum Touch { None, Left, Right, LeftThenRight, LeftThenRightThenReleaseLeft }

    /// <summary>
    /// The speed share is signed and multiplies moveSpeed. An axis of 0.5 walks at half speed but
    /// still faces fully right, and an axis of −1 with a right touch walks right at full speed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, Touch.None, 0.5f, 1f)]
    [InlineData(-1f, Touch.None, -1f, -1f)]
    [InlineData(-1f, Touch.Right, 1f, 1f)]
    [InlineData(0f, Touch.Left, -1f, -1f)]
    [InlineData(0f, Touch.LeftThenRight, 1f, 1f)]
    [InlineData(0f, Touch.LeftThenRightThenReleaseLeft, 1f, 1f)]
    public void Hero_WalksAtTouchSpeedOverAxis_WhenBothAreGiven(float axis, Touch touch, float expectedSpeedShare, float expectedFacingX)
    {
        using var world = new HeroFixture().Load();
        switch (touch)
        {
            case Touch.Left: world.Hero.MoveLeft(); break;
            case Touch.Right: world.Hero.MoveRight(); break;
            case Touch.LeftThenRight: world.Hero.MoveLeft(); world.Hero.MoveRight(); break;
            // Releasing the older left touch must not stop the right touch that replaced it.
            case Touch.LeftThenRightThenReleaseLeft: world.Hero.MoveLeft(); world.Hero.MoveRight(); world.Hero.StopMoveLeft(); break;
        }
        // Runs 30 frames for the smoothing, so the start position has to be read afterwards or the
        // average would include the speeding up.
        world.SetAxis(InputState.Horizontal, axis);
        float startX = world.Position.x;

        world.Frames(10);

        float speed = (world.Position.x - startX) / (10 * HeroFixture.FrameDelta);
        Assert.InRange(speed, expectedSpeedShare * world.Hero.moveSpeed - 0.05f, expectedSpeedShare * world.Hero.moveSpeed + 0.05f);
        Assert.Equal(expectedFacingX, world.HeroObject.Transform.Forward.x, 3);
        Assert.True(world.Animator.GetBool(PlayerController.Walking));
    }

    [Fact]
    public void Hero_StaysFrozenButStillTurns_WhenMovementIsDisabled()
    {
        using var world = new HeroFixture().Load();
        world.Hero.DisablePlayerMovement();
        world.Hero.MoveLeft();
        world.Frames(10);

        Assert.Equal(HeroFixture.HeroStart.x, world.Position.x, 3);
        Assert.Equal(-1f, world.HeroObject.Transform.Forward.x, 3);

        // MoveLeft was not released, so the hero sets off without a new call once movement is
        // enabled.
        world.Hero.EnablePlayerMovement();
        world.Frames(10);
        Assert.True(world.Position.x < HeroFixture.HeroStart.x - 1f);
    }

    [Fact]
    public void Hero_FallsWithScaledGravity_WhenWalkingOffAnEdge()
    {
        using var world = new HeroFixture().With(roots => roots.Add(HeroFixture.StaticBox("Ledge", Layers.Default, new Vec3(0f, 4.5f, 0f), new Vec3(2f, 1f, 2f)))).Load();
        // The ledge is centred at 4.5 and 1 tall, so its top is at 5. The next frame lets the hero
        // register the ground there.
        world.HeroObject.Transform.Position = new Vec3(0f, 5f, 0f);
        world.Frame();
        Assert.True(world.Hero.isGrounded);

        world.Hero.MoveRight();
        world.RunUntil(() => !world.Hero.isGrounded);
        float fallStart = world.Time;
        // Sampled in the same frame as the time, so that both differences below cover the same ten
        // frames.
        float speedBefore = world.Hero.MoveDirection.y;
        world.Frames(10);

        float acceleration = (world.Hero.MoveDirection.y - speedBefore) / (world.Time - fallStart);
        Assert.Equal(-9.81f * world.Hero.gravityScale, acceleration, 1);
        // Walking off an edge is a fall and must not set the jump animation.
        Assert.False(world.Animator.GetBool(PlayerController.Jumping));
    }

    public enum JumpKind { Small, Big }

    /// <summary>The template's tuning: a small jump gets over one block, a big jump over three, neither over one more.</summary>
    [Theory]
    [InlineData(JumpKind.Small, 1, true)]
    [InlineData(JumpKind.Small, 2, false)]
    [InlineData(JumpKind.Big, 3, true)]
    [InlineData(JumpKind.Big, 4, false)]
    public void HeroTemplate_GetsOverBlockWall_OnlyAsHighAsItsJumpReaches(JumpKind jump, int blocksHigh, bool getsOver)
    {
        // Far enough for the rise before the wall: the big jump winds up standing still.
        float wallLeft = jump == JumpKind.Small ? 2f : 3f;
        // Half the height as centre puts the wall's foot on the ground: three blocks are centred
        // at 1.5 and reach up to 3.
        using var world = new HeroFixture()
            .WithBlock("Wall", Layers.Default, new Vec3(wallLeft + 0.5f, blocksHigh * 0.5f, 0f), new Vec3(1f, blocksHigh, 4f))
            .Load();
        world.Hero.MoveRight();
        if (jump == JumpKind.Small) world.Hero.MakeSmallJump();
        else world.Hero.MakeBigJump();

        world.RunFor(2f);

        // The wall is 1 thick, so this is its far face. A hero stopped by the wall stays short of
        // wallLeft.
        Assert.Equal(getsOver, world.Position.x > wallLeft + 1f);
    }
}
