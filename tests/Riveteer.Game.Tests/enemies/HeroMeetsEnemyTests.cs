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
}
