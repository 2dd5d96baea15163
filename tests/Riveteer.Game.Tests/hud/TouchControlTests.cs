/*
 * Checks the on-screen buttons against the hero's movement, with 0.8 s as the line between a tap
 * and a hold. A shorter press gives a small jump at release, and a longer one gives a big jump
 * while still held, provided the hero is on the ground as the threshold passes. Jump tests call
 * GameUI's press and release methods and count jump sounds, while the move and squat tests queue
 * named controls through the input.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Hud;

public class TouchControlTests
{
    [Fact]
    public void TouchJump_GivesSmallJumpAtRelease_WhenTappedShorterThanThreshold()
    {
        using var hud = new HudFixture();

        hud.Ui.UserPressedJump();
        hud.World.RunFor(0.5f);
        // Nothing may happen before the release, since until then the press could still become a
        // hold.
        Assert.Equal(0, hud.SmallJumps);

        hud.Ui.UserReleasedJump();
        hud.World.Frame();

        Assert.Equal(1, hud.SmallJumps);
        Assert.Equal(0, hud.BigJumps);
    }

    [Fact]
    public void TouchJump_GivesBigJumpWhileHeldAndNothingAtRelease_WhenHeldPastThreshold()
    {
        using var hud = new HudFixture();

        hud.Ui.UserPressedJump();
        hud.World.RunFor(0.86f);
        Assert.True(hud.World.Animator.GetBool(PlayerController.Jumping));
        // The hero lands before the button is released, so a jump caused by the release would show
        // in the counts below.
        hud.World.RunUntilLanded();

        hud.Ui.UserReleasedJump();
        hud.World.RunFor(0.5f);

        Assert.Equal(1, hud.BigJumps);
        Assert.Equal(0, hud.SmallJumps);
        Assert.True(hud.World.Hero.isGrounded);
    }

    [Fact]
    public void TouchJump_IsLost_WhenHoldPassesThresholdInTheAir()
    {
        using var hud = new HudFixture();
        hud.MoveHeroTo(new Vec3(0f, 20f, 0f));
        hud.World.Frame();
        Assert.False(hud.World.Hero.isGrounded);

        hud.Ui.UserPressedJump();
        hud.World.RunFor(0.9f);
        Assert.False(hud.World.Hero.isGrounded);
        // The release comes only after landing, which shows that the missed hold is neither kept
        // for the landing nor turned into a tap.
        hud.World.RunUntil(() => hud.World.Hero.isGrounded);
        hud.Ui.UserReleasedJump();
        hud.World.RunFor(1f);

        Assert.Equal(0, hud.SmallJumps);
        Assert.Equal(0, hud.BigJumps);
    }

    [Fact]
    public void TouchJump_LeavesNoHoldBehind_WhenReleasedAtExactlyThreshold()
    {
        // Frame lengths exact in binary put the press at 0.8 and the release at 1.6 of game time:
        // exactly the threshold apart, which is neither a tap nor a hold.
        using var hud = new HudFixture(firstFrameDelta: 0.25f);
        // The remainder that takes the clock from 0.75 to 0.8. The press is made at 0.75 and
        // handled by the frame ending at 0.8; three quarter-second frames then reach 1.55, and the
        // same remainder brings the release to 1.6.
        float toNextFifth = 0.8f - 0.75f;
        // Two frames of 0.25 have run by now, one in the level's load and one in the HUD fixture.
        Assert.Equal(0.5f, hud.World.Time);
        hud.World.Frame(0.25f);
        hud.Ui.UserPressedJump();
        hud.World.Frame(toNextFifth);
        Assert.Equal(0.8f, hud.World.Time);
        hud.World.Frame(0.25f);
        hud.World.Frame(0.25f);
        hud.World.Frame(0.25f);
        hud.Ui.UserReleasedJump();
        hud.World.Frame(toNextFifth);
        Assert.Equal(1.6f, hud.World.Time);

        // Gives a late jump time to show itself.
        hud.World.RunFor(1f);

        Assert.Equal(0, hud.SmallJumps);
        Assert.Equal(0, hud.BigJumps);
    }

    [Theory]
    [InlineData("LeftButton", -1f)]
    [InlineData("RightButton", 1f)]
    public void MoveButtons_WalkHeroWhileHeld_WhenPressedOnScreen(string button, float direction)
    {
        using var hud = new HudFixture();
        float startX = hud.World.Position.x;

        hud.World.Input.QueueControl(button, ControlAction.Press);
        hud.World.RunFor(0.5f);
        float heldX = hud.World.Position.x;
        hud.World.Input.QueueControl(button, ControlAction.Release);
        // Lets the release take effect before the resting position is read.
        hud.World.Frames(2);
        float releasedX = hud.World.Position.x;
        hud.World.RunFor(0.5f);

        // Multiplying by the direction lets one check serve both buttons: a walk of −3 with
        // direction −1 counts as 3.
        Assert.True((heldX - startX) * direction > 2f, $"the hero went from {startX} to {heldX}");
        Assert.Equal(releasedX, hud.World.Position.x, 3);
    }

    [Fact]
    public void SquatButton_SquatsWhileHeld_AndStandsAtRelease()
    {
        using var hud = new HudFixture();

        hud.World.Input.QueueControl("SquatButton", ControlAction.Press);
        hud.World.Frames(3);
        Assert.True(hud.World.Hero.IsSquatting);

        hud.World.Input.QueueControl("SquatButton", ControlAction.Release);
        hud.World.Frames(3);
        Assert.False(hud.World.Hero.IsSquatting);
    }
}
