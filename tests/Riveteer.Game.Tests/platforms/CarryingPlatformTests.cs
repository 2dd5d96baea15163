/*
 * Checks that a moving platform carries what stands on it by making it a child, and gives it back
 * to its former parent when it leaves. Each test builds a platform, puts the hero or a loose crate
 * on it, runs the world and looks at the parent and position of the rider.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Platforms;

public class CarryingPlatformTests
{
    /// <summary>A platform with its top at y = 0 swinging 2 units towards −x and back every 4 seconds.</summary>
    private static SceneObject Platform(Vec3 centre)
    {
        var platform = new SceneObject("Platform") { Layer = Layers.Default };
        // The collider is 1 high, so the centre must be at y = -0.5 for the top to lie at 0.
        platform.Transform.Position = centre;
        platform.AddComponent<BoxCollider>().size = new Vec3(4f, 1f, 2f);
        platform.AddComponent<HorizontalPlatformController>();
        platform.AddComponent<Animate>();
        return platform;
    }

    [Fact]
    public void HeroStandingOnPlatform_BecomesItsChild_AndRidesAlong()
    {
        SceneObject platform = Platform(new Vec3(0f, -0.5f, 0f));
        using var world = new LevelWorld().WithHero(Vec3.Zero).With(platform).Load();

        world.RunFor(1f);

        Assert.Same(platform.Transform, world.HeroObject!.Transform.Parent);
        // Two units in two seconds make about -1 after one second. The hero gets no walking
        // command, so the shift comes from the platform.
        Assert.InRange(world.HeroObject.Transform.Position.x, -1.05f, -0.9f);
        Assert.InRange(world.HeroObject.Transform.Position.y, -0.05f, 0.05f);
    }

    [Fact]
    public void AnyBodyLandingOnPlatform_BecomesItsChild()
    {
        SceneObject platform = Platform(new Vec3(0f, -0.5f, 0f));
        var crate = new SceneObject("Crate");
        // The crate's underside starts at 0.75, clear of the platform, so contact comes from a
        // real landing.
        crate.Transform.Position = new Vec3(0.5f, 1f, 0f);
        crate.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.5f, 0.5f);
        crate.AddComponent<Rigidbody>();
        using var world = new LevelWorld().With(platform).With(crate).Load();

        world.RunFor(1f);

        Assert.Same(platform.Transform, crate.Transform.Parent);
    }

    [Fact]
    public void BodyLeavingPlatform_GoesBackToItsParent_AndStopsRidingAlong()
    {
        SceneObject platform = Platform(new Vec3(0f, -0.5f, 0f));
        var group = new SceneObject("Crates");
        var crate = new SceneObject("Crate");
        // A parent of its own shows that leaving restores the earlier parent rather than none.
        crate.Transform.SetParent(group.Transform);
        crate.Transform.Position = new Vec3(0.5f, 1f, 0f);
        crate.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.5f, 0.5f);
        Rigidbody body = crate.AddComponent<Rigidbody>();
        using var world = new LevelWorld().With(platform).With(group).Load();
        world.RunFor(1f);
        Assert.Same(platform.Transform, crate.Transform.Parent);

        // With gravity on, the crate would drop back onto the platform and be taken up again.
        body.useGravity = false;
        crate.Transform.Position = new Vec3(0.5f, 6f, 0f);
        // Gives the platform time to notice the lost contact before x is read; a crate still
        // attached would drift about half a unit in the next half second.
        world.RunFor(0.2f);
        float x = crate.Transform.Position.x;
        world.RunFor(0.5f);

        Assert.Same(group.Transform, crate.Transform.Parent);
        Assert.Equal(x, crate.Transform.Position.x, 2);
    }
}
