using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Enemies;

public class CrusherTests
{
    private sealed class Crusher
    {
        public Crusher(HeroFixture world, float x)
        {
            Root = world.Scene.Instantiate(LevelWorld.Template("Crusher"), new Vec3(x, HeroFixture.GroundTop, 0f), Quat.Identity);
            Lower = Root.Transform.Find("LowerWall")!.Object.GetComponent<StompingWallsController>()!;
            Upper = Root.Transform.Find("UpperWall")!.Object.GetComponent<StompingWallsUpWallController>()!;
            world.Frame();
        }

        public SceneObject Root { get; }
        public StompingWallsController Lower { get; }
        public StompingWallsUpWallController Upper { get; }
    }

    private static Contact HeroTouch(HeroFixture world, Component wall) =>
        Contact.WithPoint(wall.GetComponent<BoxCollider>()!, world.Box, wall.Transform.Position, Vec3.Up);

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Hero_IsCrushedInTheSameFrame_OnlyWhileTouchingBothWalls(bool lower, bool upper, bool crushed)
    {
        using var world = new HeroFixture().Load();
        // Far from the hero, so only the touches made here count.
        var crusher = new Crusher(world, 30f);
        crusher.Root.Transform.Find("UpperWall")!.Object.GetComponent<Animate>()!.Enabled = false;

        if (lower) crusher.Lower.OnContactBegan(HeroTouch(world, crusher.Lower));
        if (upper) crusher.Upper.OnContactBegan(HeroTouch(world, crusher.Upper));
        world.Frame();

        Assert.Equal(crushed, world.Hero.IsGameOver);
    }

    [Fact]
    public void Touch_ThatEnds_ClearsItsWall_AndOtherBodiesAreNotCounted()
    {
        using var world = new HeroFixture().Load();
        var crusher = new Crusher(world, 30f);
        SceneObject tool = world.Scene.Add(EnemyBuilders.Tool(new Vec3(30f, 1f, 0f)));
        Contact toolTouch = Contact.WithPoint(crusher.Upper.GetComponent<BoxCollider>()!, tool.GetComponent<BoxCollider>()!, Vec3.Zero, Vec3.Up);

        crusher.Lower.OnContactBegan(HeroTouch(world, crusher.Lower));
        crusher.Upper.OnContactBegan(HeroTouch(world, crusher.Upper));
        crusher.Upper.OnContactEnded(HeroTouch(world, crusher.Upper));
        crusher.Upper.OnContactBegan(toolTouch);
        world.Frame();

        Assert.True(crusher.Lower.collidingWithThisWall);
        Assert.False(crusher.Upper.collidingWithThisWall);
        Assert.False(world.Hero.IsGameOver);
    }

    [Fact]
    public void Press_CrushesAHeroStandingOnItsPlate_WithinOneBeat()
    {
        using var world = new HeroFixture().Load();
        var crusher = new Crusher(world, world.Position.x);

        world.RunUntil(() => world.Hero.IsGameOver, limitSeconds: 3.7f);

        Assert.True(crusher.Lower.collidingWithThisWall);
    }

    [Fact]
    public void Press_LeavesAHeroBesideIt_Alone()
    {
        using var world = new HeroFixture().Load();
        _ = new Crusher(world, world.Position.x + 3f);

        world.RunFor(8f);

        Assert.False(world.Hero.IsGameOver);
    }
}
