/*
 * Checks what CoinController does when a collider enters it, and how a spinning coin is drawn.
 * Most cases call the hook through Collect with a player probe, which keeps physics out of them;
 * one lets the real hero walk through a ring's coin. Counts are read from the GameManager that the
 * loaded level provides.
 */
using Riveteer.Engine;
using static Riveteer.Game.Tests.Items.PickupFixtures;

namespace Riveteer.Game.Tests.Items;

public class CoinTests
{
    /// <summary>
    /// A coin adds its value of 5 to the coin total, whereas a hat adds one to the hat total and
    /// ignores the value.
    /// </summary>
    [Theory]
    [InlineData("Coin", 1, 5, 0)]
    [InlineData("HatA", 0, 0, 1)]   // a hat chimes nothing here
    public void Pickup_CountsOnceHidesSoundsAndGoesAway_WhenCollected(string name, int sounds, int coins, int hats)
    {
        SceneObject pickup = CoinTemplate(name, value: 5);
        pickup.Transform.Position = new Vec3(4f, 1f, 0f);
        SceneObject probe = PlayerProbe();
        using var world = new LevelWorld().With(pickup).With(probe).Load();
        world.Frame();

        Collect(pickup, probe);
        // The second entry comes before another frame has run, so the pickup itself has to
        // remember that it is taken.
        Collect(pickup, probe);

        // Look and collider go at once, but the object outlives them: it still exists about 0.52 s
        // after the pickup and is gone by about 0.64 s.
        Assert.False(pickup.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(pickup.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(coins, GameManager.instance!.TotalCoinsPicked);
        Assert.Equal(hats, GameManager.instance.TotalHatsPicked);
        world.Frame();
        Assert.Equal(sounds, world.SoundsPlayed(world.CoinClip));
        world.RunFor(0.5f);
        Assert.False(pickup.IsDestroyed);
        world.RunFor(0.12f);
        Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void Pickup_IgnoresColliders_NotTaggedPlayer()
    {
        SceneObject coin = CoinTemplate();
        SceneObject other = PlayerProbe();
        // The tag is the one difference from the probe that does collect.
        other.Tag = "Untagged";
        using var world = new LevelWorld().With(coin).With(other).Load();
        world.Frame();

        Collect(coin, other);
        world.RunFor(1f);

        Assert.True(coin.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(coin.IsDestroyed);
    }

    [Fact]
    public void HeroWalkingThroughRingCoin_CollectsItOnce()
    {
        // A single place sits at the top of the ring, so the coin is at (2, -1 + 2) = (2, 1), in
        // the hero's way.
        SceneObject ring = Ring(CoinTemplate(), new Vec3(2f, -1f, 0f), 1);
        using var world = new LevelWorld().WithGround().WithHero(Vec3.Zero).With(ring).Load();
        world.Frame();

        world.Hero.MoveRight();
        // Stopping beyond x = 3 leaves the coin's 0.4 half width well behind, so a repeated
        // trigger would have shown by then.
        world.RunUntil(() => world.HeroObject!.Transform.Position.x > 3f);

        Assert.Equal(1, ring.GetComponent<CircleInstantiation>()!.NumberOfPickedItems);
        Assert.Equal(1, world.SoundsPlayed(world.CoinClip));
    }

    [Fact]
    public void SpinningCoin_TurnsItsLookAboutTheVerticalAxis_AndLeavesItsColliderStill()
    {
        SceneObject coin = CoinTemplate();
        coin.GetComponent<CoinController>()!.rotatingCoin = true;
        using var world = new LevelWorld().With(coin).Load();

        world.RunFor(0.5f);

        // 60 degrees in half a second is 120 degrees a second, seen only in the drawn rotation;
        // the transform, and the collider with it, stays unturned.
        Assert.Equal(60f, coin.GetComponent<MeshRenderer>()!.DrawnRotation.EulerAngles.y, 1);
        Assert.Equal(0f, coin.Transform.EulerAngles.y, 3);
    }
}
