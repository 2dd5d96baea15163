using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Items;

public class BlockItemTests
{
    private static SceneObject CoinFromBlock()
    {
        var coin = new SceneObject("BlockCoin");
        coin.AddComponent<MeshRenderer>().model = ModelKinds.Coin;
        coin.AddComponent<AudioSource>();
        coin.AddComponent<CoinBoxItem>();
        return coin;
    }

    [Fact]
    public void CoinFromBlock_CountsAndSoundsAtOnce_ThenRisesSpinsAndIsGoneAfterItsLife()
    {
        SceneObject coin = CoinFromBlock();
        coin.Transform.Position = new Vec3(0f, 2f, 0f);
        using var world = new LevelWorld().With(coin).Load();
        world.Frame();
        Assert.Equal(1, world.SoundsPlayed(world.CoinClip));
        Assert.Equal(1, GameManager.instance!.TotalCoinsPicked);

        world.RunFor(0.5f);
        // Each frame blends 2 × 0.02 of the way to 0.5 above: 0.02 a frame.
        Assert.Equal(2f + 26 * 0.02f, coin.Transform.Position.y, 3);
        Assert.NotEqual(0f, coin.Transform.EulerAngles.y);
        Assert.False(coin.IsDestroyed);

        world.RunFor(0.12f);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, world.SoundsPlayed(world.CoinClip));
    }

    /// <summary>The beer on a floor between two walls whose inner faces are 3 units apart.</summary>
    private static LevelWorld BeerBetweenWalls(out SceneObject beer)
    {
        var item = new SceneObject("Beer") { Layer = 2 };
        item.Transform.Position = new Vec3(0f, 0.3f, 0f);
        item.Transform.Rotation = Quat.Euler(0f, 90f, 0f);   // forward along +x
        item.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.6f, 0.5f);
        item.AddComponent<Rigidbody>();
        item.AddComponent<BoxItem>();
        beer = item;
        return new LevelWorld()
            .WithGround()
            .With(LevelWorld.StaticBox("LeftWall", Layers.Default, new Vec3(-2f, 1f, 0f), new Vec3(1f, 2f, 2f)))
            .With(LevelWorld.StaticBox("RightWall", Layers.Default, new Vec3(2f, 1f, 0f), new Vec3(1f, 2f, 2f)))
            .With(item)
            .Load();
    }

    [Fact]
    public void Beer_WalksBackAndForth_TurningWhenAWallIsWithinReachAhead()
    {
        using LevelWorld world = BeerBetweenWalls(out SceneObject beer);
        float lowest = float.MaxValue, highest = float.MinValue;
        int turns = 0;
        float previous = 0f, direction = 0f;

        for (int frame = 0; frame < 400; frame++)
        {
            world.Frame();
            float x = beer.Transform.Position.x;
            float step = x - previous;
            if (MathF.Abs(step) > 1e-4f)
            {
                float now = MathF.Sign(step);
                if (direction != 0f && now != direction) turns++;
                direction = now;
            }
            previous = x;
            lowest = MathF.Min(lowest, x);
            highest = MathF.Max(highest, x);
        }

        // It turns with a wall face 1 unit ahead of its centre: legs of 1 unit at 2 units a second, 16 legs in 8 s.
        Assert.InRange(turns, 14, 16);
        Assert.InRange(lowest, -0.6f, -0.4f);
        Assert.InRange(highest, 0.4f, 0.6f);
        Assert.Equal(2f, MathF.Abs(beer.GetComponent<Rigidbody>()!.Velocity.x), 1);
    }

    [Fact]
    public void BeerTemplate_TurnsAtWallBlocksStandingOnTheFloor()
    {
        // The game's beer, its origin at its feet, dropped between two of the game's wall blocks standing on the floor:
        // it settles a little into the floor, below the walls' lowest edge.
        using var world = new LevelWorld().WithGround().Load();
        world.Scene.Instantiate(LevelWorld.Template("Wall"), new Vec3(-2f, 0.5f, 0f), Quat.Identity);
        world.Scene.Instantiate(LevelWorld.Template("Wall"), new Vec3(2f, 0.5f, 0f), Quat.Identity);
        SceneObject beer = world.Scene.Instantiate(LevelWorld.Template("BeerItem"), new Vec3(0f, 1f, 0f), Quat.Euler(0f, 90f, 0f));
        beer.GetComponent<BoxCollider>()!.Enabled = true;
        float lowest = float.MaxValue, highest = float.MinValue;

        for (int frame = 0; frame < 400; frame++)
        {
            world.Frame();
            lowest = MathF.Min(lowest, beer.Transform.Position.x);
            highest = MathF.Max(highest, beer.Transform.Position.x);
        }

        // It turns with a wall face 1 unit ahead of it, never pressing against a wall (whose faces are at ±1.5).
        Assert.InRange(lowest, -0.6f, -0.4f);
        Assert.InRange(highest, 0.4f, 0.6f);
        Assert.Equal(2f, MathF.Abs(beer.GetComponent<Rigidbody>()!.Velocity.x), 1);
    }

    [Fact]
    public void Beer_GivesHeroThePowerUpOnce_AndVanishes_WhenItWalksIntoTheHero()
    {
        var item = new SceneObject("Beer") { Layer = 2 };
        item.Transform.Position = new Vec3(3f, 0.3f, 0f);
        item.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        item.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.6f, 0.5f);
        item.AddComponent<Rigidbody>();
        item.AddComponent<BoxItem>();
        using var world = new LevelWorld().WithGround().WithHero(Vec3.Zero).With(item).Load();

        world.RunUntil(() => item.IsDestroyed, 3f);

        Assert.True(world.Hero.HasPowerUp);
    }
}
