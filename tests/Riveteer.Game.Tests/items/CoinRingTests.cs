/*
 * Checks the ring of pickups that CircleInstantiation lays out around its object: placing, gaps,
 * the reward for a full collection, rebuilding and spinning. The fixtures supply the coin
 * template, the ring and a player probe. A first frame is run before the copies are looked up as
 * live children of the ring. Collecting goes straight through the coins' trigger hook, so no hero
 * has to walk there.
 */
using Riveteer.Engine;
using static Riveteer.Game.Tests.Items.PickupFixtures;

namespace Riveteer.Game.Tests.Items;

public class CoinRingTests
{
    /// <summary>
    /// The default radius is 2, and place i lies at (-2 sin a, 2 cos a). For seven places the step
    /// is 360 / 7 cut to 51, so place 1 is at (-1.554, 1.259), and place 6 at 306 degrees leaves 54
    /// plus the odd 3 degrees before the top.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0f, 2f)]
    [InlineData(7, 1, -1.554f, 1.259f)]   // 51 degrees: whole degrees only
    [InlineData(7, 6, 1.618f, 1.176f)]    // 306 degrees: the last gap is 57
    [InlineData(4, 1, -2f, 0f)]
    [InlineData(4, 3, 2f, 0f)]
    public void Ring_LaysPlaceOnTheCircle_FromTheTopTowardsNegativeX(int places, int index, float x, float y)
    {
        using var world = new LevelWorld().With(Ring(CoinTemplate(), Vec3.Zero, places)).Load();
        world.Frame();

        SceneObject copy = LiveChildren(world.Find("CoinShape"))[index];

        Assert.Equal(x, copy.Transform.Position.x, 3);
        Assert.Equal(y, copy.Transform.Position.y, 3);
        Assert.Equal(0f, copy.Transform.Position.z, 4);
        // A copy is also turned about z by its own place angle, not just moved there.
        Assert.Equal(CircleInstantiation.PlaceAngleDegrees(index, places), copy.Transform.EulerAngles.z, 1);
    }

    [Fact]
    public void Ring_LeavesFirstPlacesEmpty_WhenEmptySpacesIsSet()
    {
        using var world = new LevelWorld().With(Ring(CoinTemplate(), new Vec3(10f, 5f, 0f), places: 4, emptySpaces: 1)).Load();
        world.Frame();

        // The empty place is the first, at the top, so index 0 in this list is place 1, not place
        // 0.
        List<SceneObject> copies = LiveChildren(world.Find("CoinShape"));

        Assert.Equal(3, copies.Count);
        Assert.Equal(new Vec3(8f, 5f, 0f).x, copies[0].Transform.Position.x, 3);   // 90 degrees
        Assert.Equal(3f, copies[1].Transform.Position.y, 3);                       // 180 degrees
        Assert.Equal(12f, copies[2].Transform.Position.x, 3);                      // 270 degrees
    }

    [Fact]
    public void Ring_StaysEmpty_WithNoPlaces()
    {
        // Zero places must pass through the layout without an exception and leave no copies
        // behind.
        using var world = new LevelWorld().With(Ring(CoinTemplate(), Vec3.Zero, places: 0)).Load();
        world.Frames(2);

        Assert.Empty(LiveChildren(world.Find("CoinShape")));
    }

    /// <summary>
    /// The reward waits for the count to reach the number of places, not the number of copies. With
    /// one gap the count stops at 6 of 7, so no reward appears.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]   // six copies of seven places never reach the count
    public void Ring_GivesRewardOnceAtItsCentre_WhenEveryPlaceIsCollected(int emptySpaces, int rewards)
    {
        SceneObject probe = PlayerProbe();
        var reward = new SceneObject("Reward");
        using var world = new LevelWorld().With(Ring(CoinTemplate(), new Vec3(3f, 4f, 0f), 7, emptySpaces, reward)).With(probe).Load();
        world.Frames(2);
        SceneObject ring = world.Find("CoinShape");

        // LiveChildren returns a separate list, so the reward may join the ring's children without
        // disturbing this loop.
        foreach (SceneObject coin in LiveChildren(ring)) Collect(coin, probe);
        world.Frame();
        // A pickup collected twice over counts once.
        foreach (SceneObject coin in LiveChildren(ring))
        {
            // Collected coins are still alive for a short while and get a second hit here. The
            // reward has no CoinController, and Collect would fail on it without this check.
            if (coin.GetComponent<CoinController>() != null) Collect(coin, probe);
        }

        List<SceneObject> left = LiveChildren(ring);
        Assert.Equal(rewards, left.Count(o => o.Name == "Reward"));
        Assert.Equal(7 - emptySpaces, ring.GetComponent<CircleInstantiation>()!.NumberOfPickedItems);
        // The reward's world position is the ring's centre, not a place on the circle.
        if (rewards > 0) Assert.Equal(new Vec3(3f, 4f, 0f), left.Single(o => o.Name == "Reward").Transform.Position);
    }

    [Fact]
    public void Ring_RebuildsAndKeepsItsCount_WhenRadiusChangesAtRunTime()
    {
        SceneObject probe = PlayerProbe();
        var reward = new SceneObject("Reward");
        using var world = new LevelWorld().With(Ring(CoinTemplate(), Vec3.Zero, 3, reward: reward)).With(probe).Load();
        world.Frames(2);
        SceneObject ring = world.Find("CoinShape");
        foreach (SceneObject coin in LiveChildren(ring)) Collect(coin, probe);
        world.Frame();
        Assert.Contains(LiveChildren(ring), o => o.Name == "Reward");

        var circle = ring.GetComponent<CircleInstantiation>()!;
        // The new radius triggers the rebuild; emptySpaces is written with the value it already
        // has.
        circle.radius = 5f;
        circle.emptySpaces = 0;
        world.Frames(2);

        List<SceneObject> rebuilt = LiveChildren(ring);
        // Exactly three coins means that both the collected copies and the reward are gone after
        // the rebuild.
        Assert.Equal(3, rebuilt.Count);
        Assert.All(rebuilt, o => Assert.Equal("Coin", o.Name));
        Assert.Equal(5f, rebuilt[0].Transform.Position.y, 3);
        // The count carries over from before the rebuild and does not restart at 0.
        Assert.Equal(3, circle.NumberOfPickedItems);
    }

    [Fact]
    public void Ring_DoesNotRebuild_WhenOnlyEmptySpacesChange()
    {
        using var world = new LevelWorld().With(Ring(CoinTemplate(), Vec3.Zero, 4)).Load();
        world.Frame();
        SceneObject ring = world.Find("CoinShape");
        SceneObject first = LiveChildren(ring)[0];

        ring.GetComponent<CircleInstantiation>()!.emptySpaces = 2;
        world.Frames(2);

        // Comparing identity shows that the copies were left alone; a rebuild with equal positions
        // would pass a check on places alone.
        Assert.Same(first, LiveChildren(ring)[0]);
        Assert.Equal(4, LiveChildren(ring).Count);
    }

    [Fact]
    public void SpinningRing_TurnsItsCopiesWithIt()
    {
        SceneObject ring = Ring(CoinTemplate(), Vec3.Zero, 4);
        ring.GetComponent<CircleInstantiation>()!.rotatingCircle = true;
        using var world = new LevelWorld().With(ring).Load();
        world.Frame();

        world.RunFor(5f);   // 18 degrees a second: a quarter turn

        // Place 0 starts at the top, (0, 2), and a 90-degree turn carries it to (-2, 0).
        SceneObject top = LiveChildren(ring)[0];
        Assert.Equal(-2f, top.Transform.Position.x, 1);
        Assert.Equal(0f, top.Transform.Position.y, 1);
    }
}
