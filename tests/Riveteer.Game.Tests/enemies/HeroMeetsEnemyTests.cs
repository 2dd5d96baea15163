using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Enemies;

/// <summary>The hero and a jelly meeting through the physics world, not by a hand-made touch.</summary>
public class HeroMeetsEnemyTests
{
    [Fact]
    public void Jelly_HurtsHero_WhenItWalksIntoHim()
    {
        using HeroFixture world = new HeroFixture().WithScore().Load();
        StompRuleTests.FirstFrame(world, EnemyBuilders.Jelly(new Vec3(4f, 0.4f, 0f)));

        world.RunUntil(() => world.Hero.IsGameOver, limitSeconds: 3f);

        Assert.Equal(0, world.Score());
    }

    [Fact]
    public void Jelly_IsStompedAndBouncesHero_WhenHeroLandsOnIt()
    {
        using HeroFixture world = new HeroFixture().WithScore().Load();
        StompRuleTests.FirstFrame(world, EnemyBuilders.Jelly(new Vec3(4f, 0.4f, 0f), speed: 0f));
        world.HeroObject.Transform.Position = new Vec3(4f, 3f, 0f);
        float highestRiseAfterStomp = 0f;

        world.RunUntil(() => world.Score() == 10 || world.Hero.IsGameOver, limitSeconds: 3f);
        for (int frame = 0; frame < 10; frame++)
        {
            world.Frame();
            highestRiseAfterStomp = MathF.Max(highestRiseAfterStomp, world.Hero.MoveDirection.y);
        }

        Assert.False(world.Hero.IsGameOver);
        Assert.Equal(10, world.Score());
        Assert.True(highestRiseAfterStomp > 0.5f * world.Hero.bigJumpForce, $"the hero rose at most {highestRiseAfterStomp}");
    }
}
