using Riveteer.Engine;

namespace Riveteer.Game.Tests.Player;

public class HeadHitTests
{
    /// <summary>Bottom of a block that a small jump's head reaches: the hero is 1.8 tall and rises about 1.3.</summary>
    private const float OverheadBlockY = 2.9f;

    [Fact]
    public void Brick_BumpsAndReturnsWhileHeroRebounds_WhenHitFromBelowWithoutPowerUp()
    {
        using var world = new HeroFixture().WithBlock("Brick", PlayerController.BrickLayer, new Vec3(0f, OverheadBlockY, 0f)).Load();
        Transform brick = world.Scene.Find("Brick")!.Transform;
        world.Hero.MakeSmallJump();

        world.RunUntil(() => brick.Position.y > OverheadBlockY);

        Assert.Equal(OverheadBlockY + 0.03f, brick.Position.y, 4);
        Assert.Equal(-0.3f * world.Hero.bigJumpForce, world.Hero.MoveDirection.y, 1);
        world.RunFor(0.12f);
        Assert.Equal(OverheadBlockY, brick.Position.y, 4);
    }

    [Theory]
    [InlineData(PlayerController.BrickLayer, true)]
    [InlineData(PlayerController.BreakableBlockLayer, false)]
    [InlineData(PlayerController.ItemBlockLayer, false)]
    public void Block_StaysPutWhileHeroRebounds_WhenItBreaksOrRises(int layer, bool wearingPowerUp)
    {
        using var world = new HeroFixture().WithBlock("Block", layer, new Vec3(0f, OverheadBlockY, 0f)).Load();
        if (wearingPowerUp) world.Hero.CharacterHasPickedBeer();
        world.Hero.MakeSmallJump();
        float highest = 0f;

        world.RunUntil(() =>
        {
            highest = MathF.Max(highest, world.Position.y);
            return world.Hero.MoveDirection.y < -0.25f * world.Hero.bigJumpForce && world.Position.y > 0.5f;
        });

        Assert.Equal(OverheadBlockY, world.Scene.Find("Block")!.Transform.Position.y, 4);
        Assert.True(highest < 1.3f, $"the hero rose to {highest} although the block stopped it");
    }

    [Fact]
    public void HeadHit_IsIgnored_WhenCeilingIsTouchedTogetherWithSide()
    {
        using var world = new HeroFixture()
            .WithBlock("Brick", PlayerController.BrickLayer, new Vec3(0f, OverheadBlockY, 0f))
            .WithBlock("Wall", Layers.Default, new Vec3(1f, 2.5f, 0f), new Vec3(1f, 5f, 2f))
            .Load();
        Transform brick = world.Scene.Find("Brick")!.Transform;
        world.Hero.MoveRight();
        world.Frames(10);
        world.Hero.MakeSmallJump();
        bool bumped = false;
        bool rebounded = false;

        world.RunUntil(() =>
        {
            bumped |= brick.Position.y > OverheadBlockY;
            rebounded |= world.Hero.MoveDirection.y < -0.25f * world.Hero.bigJumpForce && world.Position.y > 0.9f;
            return world.Hero.MoveDirection.y < 0f && world.Hero.isGrounded;
        });

        Assert.False(bumped);
        Assert.False(rebounded);
    }

    [Fact]
    public void PassThroughPlatform_LetsHeroRiseThroughAndLandOnIt_AndTurnsSolidAgain()
    {
        const float platformTop = 2.6f;
        using var world = new HeroFixture()
            .WithBlock("Girder", PlayerController.PassThroughPlatformLayer, new Vec3(0f, platformTop - 0.1f, 0f), new Vec3(3f, 0.2f, 2f))
            .Load();
        CollisionMatrix collisions = world.Runtime.Collisions;
        world.Hero.MakeBigJump();
        bool passedThrough = false;
        float lowestAfterPassing = float.MaxValue;

        world.RunUntil(() => collisions.GetIgnoreLayerCollision(PlayerController.PlayerLayerNumber, PlayerController.PassThroughPlatformLayer));
        Assert.True(world.Hero.MoveDirection.y > 0f);

        world.RunUntil(() =>
        {
            passedThrough |= world.Position.y > platformTop;
            if (passedThrough) lowestAfterPassing = MathF.Min(lowestAfterPassing, world.Position.y);
            return passedThrough && world.Hero.isGrounded && world.Hero.MoveDirection.y <= 0f;
        });
        world.Frames(20);

        Assert.Equal(platformTop, world.Position.y, 1);
        Assert.True(lowestAfterPassing > platformTop - 0.3f);
        Assert.False(collisions.GetIgnoreLayerCollision(PlayerController.PlayerLayerNumber, PlayerController.PassThroughPlatformLayer));
    }
}
