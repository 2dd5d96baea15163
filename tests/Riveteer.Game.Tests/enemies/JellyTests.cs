/*
 * Checks how a jelly travels, turns at obstacles and dies when stomped, by running it in a small
 * level built with HeroFixture. Each test builds its world, adds a jelly through
 * StompRuleTests.FirstFrame, which also runs one frame, and then either delivers contacts by hand
 * with EnemyBuilders.TouchByHero or lets game time pass. Assertions read the object that
 * FirstFrame returns.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Enemies;

public class JellyTests
{
    private static readonly Vec3 Start = new(6f, 0.4f, 0f);

    [Fact]
    public void Stomp_ScoresOnceDisablesColliderStopsAndRemovesJelly_AndASecondContactInTheStepDoesNothing()
    {
        using var world = new HeroFixture().WithScore().Load();
        SceneObject jelly = StompRuleTests.FirstFrame(world, EnemyBuilders.Jelly(Start));
        var box = jelly.GetComponent<BoxCollider>()!;
        // The power-up makes a hurt visible: the side touch below would take it away if it still
        // counted.
        world.Hero.CharacterHasPickedBeer();

        EnemyBuilders.TouchByHero(world, box, Vec3.Down);
        // The same step's second touch, from the side, would hurt the hero if the jelly still counted it.
        EnemyBuilders.TouchByHero(world, box, Vec3.Right);

        Assert.Equal(JellyController.Score, world.Score());
        Assert.True(world.Hero.HasPowerUp);
        Assert.False(box.Enabled);
        Assert.True(jelly.GetComponent<Animator>()!.GetBool("startFinishingAnimation"));
        float x = jelly.Transform.Position.x;
        // The two waits bracket the removal: the jelly still exists 0.5 s after the stomp and is
        // gone by 0.8 s.
        world.RunFor(0.5f);
        Assert.Equal(x, jelly.Transform.Position.x, 3);
        Assert.True(jelly.Exists());
        world.RunFor(0.3f);
        Assert.False(jelly.Exists());
    }

    /// <summary>Only level geometry on the three obstacle layers turns a jelly; the hero and other enemies do not.</summary>
    [Theory]
    [InlineData("Default", true)]
    [InlineData("Breaking", true)]
    [InlineData("Utility", true)]
    [InlineData("Enemy", false)]
    [InlineData("Player", false)]
    [InlineData("Platform", false)]
    public void LookAhead_TurnsJellyOnlyOnObstacleLayers(string layer, bool turns)
    {
        // The block's centre is 1.2 to the left of the start, at x = 4.8, in the path of a jelly
        // that sets off towards −x.
        using var world = new HeroFixture()
            .WithBlock("Obstacle", Layers.NameToLayer(layer), new Vec3(Start.x - 1.2f, 0.5f, 0f))
            .Load();
        SceneObject jelly = StompRuleTests.FirstFrame(world, EnemyBuilders.Jelly(Start));
        var controller = jelly.GetComponent<JellyController>()!;

        world.RunFor(0.5f);

        Assert.Equal(!turns, controller.IsTravellingLeft);
        Assert.Equal(turns ? 180f : 0f, jelly.Transform.EulerAngles.y, 1);
    }

    [Fact]
    public void Jelly_TravelsTowardsMinusXUntilItsFirstTurn_WhateverItsFacing()
    {
        using var world = new HeroFixture().Load();
        SceneObject template = EnemyBuilders.Jelly(Start);
        template.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        SceneObject jelly = StompRuleTests.FirstFrame(world, template);

        world.RunFor(0.5f);

        // At 2 units a second, half a second covers about 1 unit, so 0.8 leaves room for the
        // start.
        Assert.True(jelly.Transform.Position.x < Start.x - 0.8f);
        Assert.Equal(-2f, jelly.GetComponent<Rigidbody>()!.Velocity.x, 1);
    }

    [Fact]
    public void Jelly_StaysInPlaceTurningEveryStep_BetweenTwoCloseObstacles()
    {
        using var world = new HeroFixture()
            .WithBlock("LeftCrate", Layers.Default, new Vec3(Start.x - 1.1f, 0.5f, 0f))
            .WithBlock("RightCrate", Layers.Default, new Vec3(Start.x + 1.1f, 0.5f, 0f))
            .Load();
        SceneObject jelly = StompRuleTests.FirstFrame(world, EnemyBuilders.Jelly(Start, ray: 1f));

        world.RunFor(1f);

        // Unhindered, the jelly would be about 2 units away after this second.
        Assert.Equal(Start.x, jelly.Transform.Position.x, 1);
    }
}
