/*
 * Drives a hero through touch squats and the vertical axis, and judges the result by the height of
 * its collision box. A touch squat halves the box and a release doubles it, within a least height
 * and the standing height. Frames are run before the checks, so they see the state after the
 * hero's updates.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Player;

public class SquatTests
{
    private const float StandingHeight = 1.9f;

    [Fact]
    public void TouchSquat_LeavesQuarterHeightAndOneReleaseRestoresHalf_WhenSquattingTwice()
    {
        using var world = new HeroFixture().Load();
        world.Hero.Squat();
        world.Hero.Squat();
        world.Frame();
        // Two squats without a release halve the box twice: 1.9 to 0.95 to 0.475.
        Assert.Equal(StandingHeight / 4f, world.Box.size.y, 4);
        Assert.True(world.Animator.GetBool(PlayerController.Squating));

        world.Hero.CancelSquat();
        world.Frames(3);

        // One release doubles 0.475 to 0.95. The squat counts as over although the box is still
        // half as high as when standing.
        Assert.Equal(StandingHeight / 2f, world.Box.size.y, 4);
        Assert.False(world.Hero.IsSquatting);
        Assert.False(world.Animator.GetBool(PlayerController.Squating));
    }

    /// <summary>A touch squat pressed over and over without a release halved the box until the physics could not weigh it, and the game stopped.</summary>
    [Fact]
    public void ManyTouchSquats_KeepTheBoxASizeThePhysicsCanWeigh_AndReleasesNeverGrowItPastStanding()
    {
        using var world = new HeroFixture().Load();
        for (int i = 0; i < 40; i++)
        {
            world.Hero.Squat();
            world.Frame();
        }
        // Forty unchecked halvings would leave 1.9 / 2^40, practically zero, so the box has to
        // stop at its least height.
        Assert.True(world.Box.size.y >= PlayerController.LeastSquatBoxHeight, $"box {world.Box.size.y} high");

        for (int i = 0; i < 40; i++)
        {
            world.Hero.CancelSquat();
            world.Frames(2);
            // Squatting again after the release keeps one squat open at the end of each turn; the
            // release after the loop closes the last.
            world.Hero.Squat();
        }
        world.Hero.CancelSquat();
        world.Frames(2);
        Assert.InRange(world.Box.size.y, PlayerController.LeastSquatBoxHeight, StandingHeight + 0.0001f);
    }

    [Fact]
    public void AxisSquat_FreezesHeroUntilAxisIsLetGo_WhenStanding()
    {
        using var world = new HeroFixture().Load();
        world.Input.SetAxisRaw(InputState.Vertical, -1f);
        world.Hero.MoveRight();
        world.Frames(10);

        Assert.Equal(StandingHeight / 2f, world.Box.size.y, 4);
        Assert.True(world.Hero.IsMovementDisabled);
        Assert.Equal(HeroFixture.HeroStart.x, world.Position.x, 2);

        world.Input.SetAxisRaw(InputState.Vertical, 0f);
        // MoveRight is not called again: the request made during the squat has to survive it and
        // carry the hero off once the axis is back at 0.
        world.Frames(30);

        Assert.Equal(StandingHeight, world.Box.size.y, 4);
        Assert.True(world.Position.x > HeroFixture.HeroStart.x + 0.5f);
    }

    [Fact]
    public void EarlyTouchRelease_EndsNextSquatAtOnce_WhenNoSquatWasRunning()
    {
        using var world = new HeroFixture().Load();
        // This release finds no squat to end. It is remembered over the three frames and spent on
        // the next squat, which is over after a single frame.
        world.Hero.CancelSquat();
        world.Frames(3);

        world.Hero.Squat();
        world.Frame();

        Assert.Equal(StandingHeight, world.Box.size.y, 4);
        Assert.False(world.Hero.IsMovementDisabled);
    }
}
