/*
 * Builds the coins, hats, rings and player probe that the pickup tests share, all in code and
 * without scene files. CoinTemplate's result can stand alone or be passed to Ring as the object to
 * copy. Collect then plays a touch between a pickup and the probe, and LiveChildren lists what a
 * ring currently holds.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Items;

/// <summary>Pickup templates built in code, and a stand-in for the hero's collider.</summary>
internal static class PickupFixtures
{
    public static SceneObject CoinTemplate(string name = "Coin", int value = 1)
    {
        var coin = new SceneObject(name);
        // The name picks the model, and the match is case-sensitive: "HatA" gets the hat, any name
        // without "Hat" the coin.
        coin.AddComponent<MeshRenderer>().model = name.Contains("Hat") ? ModelKinds.Hat : ModelKinds.Coin;
        coin.AddComponent<AudioSource>();
        BoxCollider box = coin.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vec3(0.8f, 0.8f, 0.8f);
        coin.AddComponent<CoinController>().coinValue = value;
        return coin;
    }

    public static SceneObject Ring(SceneObject pickup, Vec3 centre, int places = 7, int emptySpaces = 0, SceneObject? reward = null)
    {
        var ring = new SceneObject("CoinShape");
        ring.Transform.Position = centre;
        CircleInstantiation circle = ring.AddComponent<CircleInstantiation>();
        circle.objectReference = pickup;
        circle.numberOfItems = places;
        circle.emptySpaces = emptySpaces;
        circle.rewardPickup = reward;
        // The reward is switched on only when one is given. The radius is not set here, so rings
        // keep the component's default.
        circle._hasAllPickupReward = reward != null;
        return ring;
    }

    /// <summary>An object tagged "Player" far off the play plane; hooks are handed its collider directly.</summary>
    public static SceneObject PlayerProbe()
    {
        var probe = new SceneObject("Probe") { Tag = KnownTags.Player };
        probe.Transform.Position = new Vec3(0f, 0f, 100f);
        probe.AddComponent<BoxCollider>().isTrigger = true;
        return probe;
    }

    /// <summary>
    /// Runs the hook at once, without a physics step, so its effects can be checked before the next
    /// frame. The pickup needs a CoinController and the probe a BoxCollider.
    /// </summary>
    public static void Collect(SceneObject pickup, SceneObject probe) =>
        pickup.GetComponent<CoinController>()!.OnVolumeEntered(probe.GetComponent<BoxCollider>()!);

    public static List<SceneObject> LiveChildren(SceneObject parent)
    {
        var children = new List<SceneObject>();
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            SceneObject child = parent.Transform.GetChild(i).Object;
            // Objects already marked for destruction are skipped too, since they can still be
            // listed as children. The order of the children is kept, which tests rely on when they
            // index places.
            if (!child.IsDestroyed && !child.IsDestroying) children.Add(child);
        }
        return children;
    }
}
