/*
 * Checks how a jump is chosen and carried out, both from the button and from the touch calls
 * MakeSmallJump and MakeBigJump. A button released before 0.3 s gives a small jump, one held
 * longer starts a big jump with a wind-up of about 0.4 s, and exactly 0.3 s gives neither. The
 * tests steer time through HeroFixture's frames and count clip starts, since a refused jump makes
 * no sound.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Player;

public class JumpTests
{
    [Fact]
    public void JumpButton_GivesSmallJumpOnNextFrame_WhenReleasedAfterPointTwoSeconds()
    {
        using var world = new HeroFixture().Load();
        world.HoldJump(true);
        world.Frame();
        world.RunFor(0.2f);
        world.HoldJump(false);
        // This frame sees the release: the sound starts, but the vertical speed is still zero. The
        // impulse follows one frame later.
        world.Frame();
        Assert.Equal(0f, world.Hero.MoveDirection.y);
        Assert.Equal(1, world.SoundsPlayed(world.SmallJumpClip));

        world.Frame();

        Assert.Equal(world.Hero.smallJumpForce, world.Hero.MoveDirection.y, 3);
        Assert.True(world.Animator.GetBool(PlayerController.SmallJump));
        Assert.Equal(0, world.SoundsPlayed(world.BigJumpClip));
    }

    [Fact]
    public void JumpButton_TappedQuickerThanAFrame_StillGivesTheSmallJump()
    {
        using var world = new HeroFixture().Load();
        world.Frame();
        // Space pressed and let go between two frames, as a quick tap or an automation tool gives.
        world.HoldJump(true);
        // No frame runs between press and release, so the input has to remember the press until
        // the next frame reads it.
        world.HoldJump(false);
        world.Frames(3);

        Assert.Equal(1, world.SoundsPlayed(world.SmallJumpClip));
        Assert.True(world.Animator.GetBool(PlayerController.SmallJump));
        Assert.True(world.Hero.MoveDirection.y > 0f);
    }

    [Fact]
    public void JumpButton_GivesBigJumpWithSoundAfterWindUp_WhenHeldLongerThanPointThreeSeconds()
    {
        using var world = new HeroFixture().Load();
        world.HoldJump(true);
        world.Frame();
        // Read after the frame that noticed the press, because the hold is timed from there.
        float pressedAt = world.Time;
        world.RunUntil(() => world.Animator.GetBool(PlayerController.Jumping));
        float windUpStart = world.Time;
        // The wind-up starts in the first frame past 0.3 s, hence a window slightly above it.
        Assert.InRange(windUpStart - pressedAt, 0.31f, 0.33f);
        // Letting go during the wind-up must neither cancel the big jump nor add a small one.
        world.HoldJump(false);

        world.RunUntil(() => world.Hero.MoveDirection.y > 0f);

        Assert.InRange(world.Time - windUpStart, 0.399f, 0.421f);
        // The first rising frame still has the full force, with no gravity taken off, and the feet
        // have hardly left the ground.
        Assert.Equal(world.Hero.bigJumpForce, world.Hero.MoveDirection.y, 3);
        Assert.Equal(1, world.SoundsPlayed(world.BigJumpClip));
        Assert.Equal(0, world.SoundsPlayed(world.SmallJumpClip));
        Assert.Equal(HeroFixture.GroundTop, world.Position.y, 1);
    }

    [Fact]
    public void JumpButton_GivesNoJump_WhenReleasedAfterExactlyPointThreeSeconds()
    {
        // Frame lengths that are exact in binary, so the hold lasts exactly 0.3 s of game time.
        using var world = new HeroFixture().Load(firstFrameDelta: 0.0625f);
        world.Frame(0.0625f);
        world.Frame(0.0625f);
        world.HoldJump(true);
        world.Frame(0.0625f);
        float pressedAt = world.Time;
        world.Frame(0.25f);
        world.HoldJump(false);
        // 0.25 and then 0.3 − 0.25 add up to 0.3 without rounding; ordinary frame lengths would
        // land on one side of the limit.
        world.Frame(0.3f - 0.25f);
        // Checks the setup itself, without tolerance: a hold off by one rounding step would test a
        // different case.
        Assert.Equal(0.3f, world.Time - pressedAt);

        world.Frames(30);

        Assert.Equal(0, world.SoundsPlayed(world.SmallJumpClip) + world.SoundsPlayed(world.BigJumpClip));
        Assert.Equal(HeroFixture.GroundTop, world.Position.y, 1);
        Assert.True(world.Hero.isGrounded);
    }

    [Fact]
    public void JumpButton_GivesNoJumpOnRelease_WhenPressedInTheAir()
    {
        using var world = new HeroFixture().Load();
        world.RunFor(0.5f);
        world.Hero.MakeBigJump();
        world.RunUntil(() => !world.Hero.isGrounded);
        // Pressed only once airborne and kept down through the landing, so the release happens on
        // the ground but belongs to a press that must not count.
        world.HoldJump(true);
        world.RunUntil(() => world.Hero.isGrounded);
        world.Frames(2);

        world.HoldJump(false);
        world.Frames(5);

        Assert.Equal(0, world.SoundsPlayed(world.SmallJumpClip));
        Assert.True(world.Hero.isGrounded);
    }

    [Fact]
    public void BigJump_SoundsWithoutImpulse_WhenGroundVanishesDuringWindUp()
    {
        using var world = new HeroFixture().Load();
        world.Hero.MakeBigJump();
        world.Frame();
        world.Scene.Destroy(world.Scene.Find("Ground"));

        // Outlasts the wind-up of about 0.4 s, so the moment of take-off has passed with no ground
        // below. The sound still plays, but the hero just falls.
        world.RunFor(0.45f);

        Assert.Equal(1, world.SoundsPlayed(world.BigJumpClip));
        Assert.True(world.Hero.MoveDirection.y < 0f);
        Assert.True(world.Position.y < HeroFixture.GroundTop);
    }

    [Fact]
    public void TouchJumps_AreRefused_WhenInAirOrWindingUpOrFrozen()
    {
        using var world = new HeroFixture().Load();
        world.Hero.MakeBigJump();
        // Refused because the big jump requested just before is already winding up, although the
        // hero still stands on the ground.
        world.Hero.MakeSmallJump();
        world.Frame();
        Assert.Equal(0, world.SoundsPlayed(world.SmallJumpClip));

        world.RunUntil(() => !world.Hero.isGrounded);
        world.Hero.MakeSmallJump();
        world.RunUntilLanded();
        // Back on the ground and no longer winding up, so the disabled movement is the one reason
        // left to refuse.
        world.Hero.DisablePlayerMovement();
        world.Hero.MakeSmallJump();
        world.Frames(5);

        Assert.Equal(0, world.SoundsPlayed(world.SmallJumpClip));
        Assert.Equal(1, world.SoundsPlayed(world.BigJumpClip));
    }

    [Fact]
    public void AirBoost_StretchesBigJumpDistance_AfterFirstSmallJump()
    {
        using var world = new HeroFixture().Load();
        // Has to be measured before any small jump, since the first one switches on the boost that
        // the second measurement looks for.
        float before = BigJumpDistance(world);
        world.Hero.MakeSmallJump();
        world.RunUntilLanded();

        float after = BigJumpDistance(world);

        // The boost outlasts the landing of the small jump. The margin of 0.05 covers take-off and
        // landing being seen only at whole frames.
        Assert.InRange(after / before, PlayerController.AirBoost - 0.05f, PlayerController.AirBoost + 0.05f);
    }

    /// <summary>Horizontal distance from take-off to landing of a big jump made while running right.</summary>
    private static float BigJumpDistance(HeroFixture world)
    {
        world.Hero.MoveRight();
        world.Hero.MakeBigJump();
        // Skips the wind-up, so that only the flight is measured.
        world.RunUntil(() => !world.Hero.isGrounded);
        float takeOff = world.Position.x;
        world.RunUntil(() => world.Hero.isGrounded);
        float landing = world.Position.x;
        world.Hero.StopMoveRight();
        // Lets the hero come to rest, so that the next measurement starts under the same
        // conditions.
        world.Frames(5);
        return landing - takeOff;
    }
}
