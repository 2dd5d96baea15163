/*
 * Checks two kinds of falling scenery. The ferry starts a countdown when the hero lands on it and
 * gains a rigid body when it drops; the rock hangs with gravity off until something enters the
 * volume below it, then drops at once or shakes first, depending on a random draw. The tests watch
 * the components that change along the way: the deck's Animate, the number of bodies, the disabled
 * volume and the gravity flag.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Platforms;

public class FallingPlatformTests
{
    private static SceneObject Ferry(Vec3 centre, float delay = 2f)
    {
        var ferry = new SceneObject("Ferry");
        ferry.Transform.Position = centre;
        ferry.AddComponent<BoxCollider>().size = new Vec3(3f, 0.5f, 2f);
        ferry.AddComponent<FallingFerry>().platformFallDelay = delay;
        // The deck's animation starts disabled, so its being switched on tells the test that the
        // hero has landed.
        var wobble = new SceneObject("Deck");
        wobble.Transform.SetParent(ferry.Transform, keepWorldPose: false);
        Animate animate = wobble.AddComponent<Animate>();
        animate.Enabled = false;
        animate.distance = 0.05f;
        animate.time = 0.25f;
        return ferry;
    }

    /// <summary>
    /// Counts bodies instead of asking for one, because a fall started twice could add a second,
    /// which GetComponent would not reveal.
    /// </summary>
    private static int BodyCount(SceneObject obj)
    {
        var bodies = new List<Rigidbody>();
        obj.GetComponents(bodies);
        return bodies.Count;
    }

    [Fact]
    public void Ferry_FallsOnceAfterItsDelay_WhenTheHeroLandsOnItTwice()
    {
        // The top is at 2.75 + 0.25 = 3, so the hero at 3.2 drops a short way onto it.
        SceneObject ferry = Ferry(new Vec3(0f, 2.75f, 0f));
        using var world = new LevelWorld().WithGround().WithHero(new Vec3(0f, 3.2f, 0f)).With(ferry).Load();
        Animate wobble = ferry.Transform.GetChild(0).Object.GetComponent<Animate>()!;

        world.RunUntil(() => wobble.Enabled, 1f);
        // The jump leads to a second landing while the 2 s delay is running.
        world.Hero.MakeSmallJump();
        world.RunFor(1f);
        Assert.Equal(0, BodyCount(ferry));

        // Now 2.2 s after the first landing: the body has been added and the deck's period cut
        // from 0.25 to 0.1.
        world.RunFor(1.2f);
        Assert.Equal(1, BodyCount(ferry));
        Assert.Equal(0.1f, wobble.time);
        world.RunFor(0.5f);
        Assert.True(ferry.Transform.Position.y < 2.5f);
        // At 2.7 s, a second countdown begun within 0.7 s of the first would show as a second
        // body.
        Assert.Equal(1, BodyCount(ferry));
    }

    [Fact]
    public void Ferry_IgnoresTouches_NotFromTheHero()
    {
        SceneObject ferry = Ferry(new Vec3(0f, 2.75f, 0f));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vec3(0f, 4f, 0f);
        crate.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.5f, 0.5f);
        crate.AddComponent<Rigidbody>();
        using var world = new LevelWorld().With(ferry).With(crate).Load();

        // Longer than the 2 s delay, so a countdown started by the crate would have ended by now.
        world.RunFor(3f);

        Assert.False(ferry.GetComponent<FallingFerry>()!.HasStartedToFall);
        Assert.Equal(0, BodyCount(ferry));
        Assert.Equal(2.75f, ferry.Transform.Position.y);
    }

    /// <summary>A rock hanging at y = 4 with a tall trigger volume reaching down to the floor beneath it.</summary>
    private static SceneObject GroundPiece(Vec3 centre)
    {
        var piece = new SceneObject("Rock");
        piece.Transform.Position = centre;
        // The solid box must be added before the volume, as a test below finds the volume as the
        // second box.
        piece.AddComponent<BoxCollider>().size = new Vec3(1f, 1f, 1f);
        BoxCollider volume = piece.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vec3(1f, 3f, 1f);
        // Puts the volume at y = 0 to 3 under a rock centred at 4, clear of the rock's own
        // underside at 3.5.
        volume.center = new Vec3(0f, -2.5f, 0f);
        piece.AddComponent<Rigidbody>().useGravity = false;
        piece.AddComponent<FallingGround>();
        return piece;
    }

    /// <summary>The first run seed whose first integer draw from 0 to 1 is <paramref name="draw"/>.</summary>
    private static ulong SeedDrawing(int draw)
    {
        // The search has no upper limit, so it ends only for a value the draw can give: 0 or 1.
        for (ulong seed = 1; ; seed++)
        {
            if (new SeededRandom(seed).Range(0, 2) == draw) return seed;
        }
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.5f)]
    public void GroundPiece_DropsAtOnceOrAfterHalfASecondsShake_AndHurtsTheHeroBelow(int draw, float shakeSeconds)
    {
        SceneObject piece = GroundPiece(new Vec3(0f, 4f, 0f));
        // The seed decides the outcome only while the rock's draw is the first one in the run.
        using var world = new LevelWorld(SeedDrawing(draw)).WithGround().WithHero(Vec3.Zero).With(piece).Load();
        var body = piece.GetComponent<Rigidbody>()!;
        float lowest = 0f, highest = 0f;

        var boxes = new List<BoxCollider>();
        piece.GetComponents(boxes);
        // The volume is switched off when the hero sets it off, which marks the start of the shake
        // or fall.
        world.RunUntil(() => !boxes[1].Enabled, 0.2f);
        Assert.Equal(draw == 0, body.useGravity);
        // Stops 0.03 s early so that no frame lands on the switch itself. With no shake the limit
        // is negative and the loop is skipped.
        for (float t = 0f; t < shakeSeconds - 0.03f; t += LevelWorld.FrameDelta)
        {
            world.Frame();
            lowest = MathF.Min(lowest, piece.Transform.Position.x);
            highest = MathF.Max(highest, piece.Transform.Position.x);
            Assert.False(body.useGravity);
        }
        world.RunUntil(() => body.useGravity, 0.2f);
        Assert.Equal(0f, piece.Transform.Position.x, 4);
        // The shake goes only towards -x, by 0.05, and the rock is back at x = 0 before it falls.
        Assert.Equal(draw == 1 ? -0.05f : 0f, lowest, 4);
        Assert.Equal(0f, highest, 4);

        world.RunUntil(() => piece.IsDestroyed, 2f);
        Assert.True(world.Hero.IsGameOver);
    }

    [Fact]
    public void GroundPiece_VanishesWithoutHarm_WhenItLandsOnTheFloor()
    {
        SceneObject piece = GroundPiece(new Vec3(0f, 4f, 0f));
        using var world = new LevelWorld(SeedDrawing(0)).WithGround().WithHero(new Vec3(10f, 0f, 0f)).With(piece).Load();
        world.Frame();

        // The hero stands ten units away, so the entry is reported by hand; the rock then falls
        // with nobody under it.
        piece.GetComponent<FallingGround>()!.OnVolumeEntered(world.HeroObject!.GetComponent<BoxCollider>()!);
        world.RunUntil(() => piece.IsDestroyed, 2f);

        Assert.False(world.Hero.IsGameOver);
    }

    [Fact]
    public void GroundPiece_IsRemovedByItsFirstContact_EvenBeforeItFalls()
    {
        SceneObject piece = GroundPiece(new Vec3(0f, 4f, 0f));
        var crate = new SceneObject("Crate");
        // The crate comes from above and hits the solid box without passing through the volume, so
        // nothing has told the rock to fall.
        crate.Transform.Position = new Vec3(0f, 6f, 0f);
        crate.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.5f, 0.5f);
        crate.AddComponent<Rigidbody>();
        using var world = new LevelWorld().With(piece).With(crate).Load();

        world.RunUntil(() => piece.IsDestroyed, 2f);

        Assert.False(piece.GetComponent<Rigidbody>()!.useGravity);
    }
}
