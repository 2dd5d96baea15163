/*
 * Checks the rhythm, flight and harm of flame jets and lava balls in the hero's test world. Most
 * tests instantiate a scene template, step the world in frames and read the hazard's components;
 * the touch test reports contacts by hand through EnemyBuilders. Fields such as offsets and force
 * limits are set between Instantiate and the first frame, because that frame already lights or
 * launches the hazard; Place runs it at once, so it suits only hazards used as the template has
 * them. Harm is read from the hero's power-up: the first hit takes it and the next one ends the
 * game.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Enemies;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Bosses;

public class HazardTests
{
    private const float Step = HeroFixture.FrameDelta;
    /// <summary>
    /// A positive magnitude. One Step of it is added back to a velocity read after a frame to
    /// recover the speed at launch.
    /// </summary>
    private const float Gravity = 9.81f;

    /// <summary>A hazard from its scene template, placed and through its first frame.</summary>
    private static SceneObject Place(HeroFixture world, string template, Vec3 at)
    {
        SceneObject hazard = world.Scene.Instantiate(LevelWorld.Template(template), at, Quat.Identity);
        world.Frame();
        return hazard;
    }

    /// <summary>Whether the jet burns at each sample time (seconds after its first frame, between frame ends).</summary>
    private static bool[] BurningAt(HeroFixture world, SceneObject jet, float[] times)
    {
        var flame = jet.GetComponent<FireShootController>()!;
        var sprite = jet.GetComponent<SpriteRenderer>()!;
        var collider = jet.GetComponent<BoxCollider>()!;
        var burning = new bool[times.Length];
        // Starts one step in, because the caller has already run the jet's first frame.
        float elapsed = Step;
        for (int i = 0; i < times.Length; i++)
        {
            // The world only moves forward, so the times must be in ascending order. The small
            // slack keeps rounding in the summed steps from running one frame too many when a
            // sample falls on a frame's end.
            while (elapsed < times[i] - 1e-4f)
            {
                world.Frame();
                elapsed += Step;
            }
            // Sprite and collider must agree at each sample, so a hidden jet cannot hurt and a
            // visible one cannot be harmless.
            Assert.Equal(collider.Enabled, sprite.Enabled);
            burning[i] = flame.IsBurning;
        }
        return burning;
    }

    public static TheoryData<float, float, float, float[], bool[]> Rhythms() => new()
    {
        // offset 0: the first flame lights in the jet's first frame.
        { 0f, 3f, 1f, new[] { 0.02f, 0.9f, 1.1f, 2.9f, 3.1f, 3.9f, 4.1f }, new[] { true, true, false, false, true, true, false } },
        // A later start lets a neighbour burn out of phase.
        { 1.5f, 3f, 1f, new[] { 0.5f, 1.4f, 1.6f, 2.4f, 2.6f, 4.4f, 4.6f }, new[] { false, false, true, true, false, false, true } },
        // Longer than the rhythm: each flame's end puts out the flame lit after it.
        { 0f, 1f, 1.5f, new[] { 0.5f, 1.2f, 1.6f, 1.9f, 2.1f, 2.4f, 2.6f, 3.1f, 3.6f }, new[] { true, true, false, false, true, true, false, true, false } },
    };

    [Theory]
    [MemberData(nameof(Rhythms))]
    public void FlameJet_BurnsOnItsRhythm_HiddenAndHarmlessBetweenFlames(float offset, float rate, float duration, float[] times, bool[] expected)
    {
        using var world = new HeroFixture().Load();
        SceneObject template = LevelWorld.Template("FlameJet");
        SceneObject jet = world.Scene.Instantiate(template, new Vec3(10f, 0f, 0f), Quat.Identity);
        var controller = jet.GetComponent<FireShootController>()!;
        controller.startingOffset = offset;
        controller.repeatRate = rate;
        controller.fireDuration = duration;
        // Read before any frame has run: the template itself starts hidden, so a jet with a late
        // start does not show a flame while it waits.
        Assert.False(jet.GetComponent<SpriteRenderer>()!.Enabled);
        world.Frame();

        Assert.Equal(expected, BurningAt(world, jet, times));
    }

    [Fact]
    public void FlameJet_HurtsTheHeroStandingInIt_OnlyOnceLit()
    {
        using var world = new HeroFixture().Load();
        world.Hero.CharacterHasPickedBeer();
        SceneObject jet = world.Scene.Instantiate(LevelWorld.Template("FlameJet"), new Vec3(0f, 0f, 0f), Quat.Identity);
        // With this offset the jet is still dark at 0.4 s and has burnt for about a tenth of a
        // second at 0.6 s. By then the hero must have lost the power-up and nothing more.
        jet.GetComponent<FireShootController>()!.startingOffset = 0.5f;

        world.RunFor(0.4f);
        Assert.True(world.Hero.HasPowerUp);
        world.RunFor(0.2f);

        Assert.False(world.Hero.HasPowerUp);
        Assert.False(world.Hero.IsGameOver);
    }

    [Fact]
    public void FlameJet_GlowBurnsOnlyWithTheFlame_AndTheTongueRisesFromTheBurner()
    {
        using var world = new HeroFixture().Load();
        SceneObject jet = Place(world, "FlameJet", new Vec3(10f, 0f, 0f));
        var flame = jet.GetComponent<SpriteRenderer>()!;
        var glow = jet.Transform.GetChild(0).Object.GetComponent<SpriteRenderer>()!;
        // The flame's lower edge: its centre less half its height. It must stay put while the
        // height flickers, which means the offset has to move along with the height.
        float foot = flame.offset.y - flame.height * 0.5f;
        float shortest = float.MaxValue, tallest = 0f, brightestGlow = 0f;

        for (int frame = 0; frame < 200; frame++)
        {
            world.Frame();
            Assert.Equal(flame.Enabled, glow.Enabled);
            Assert.Equal(foot, flame.offset.y - flame.height * 0.5f, 4);
            // Dark frames still have to pass the two checks above, but are kept out of the
            // extremes, which describe the burning flame only.
            if (!flame.Enabled) continue;
            shortest = MathF.Min(shortest, flame.height);
            tallest = MathF.Max(tallest, flame.height);
            brightestGlow = MathF.Max(brightestGlow, glow.color.a);
        }

        Assert.True(tallest > shortest * 1.15f, $"the flame should flicker: {shortest}..{tallest}");
        Assert.InRange(brightestGlow, 0.3f, 1f);
    }

    [Fact]
    public void FlameJet_IsHeardOnlyWhileTheCameraCanSeeIt()
    {
        using var world = new HeroFixture().Load();
        // A clip made here gives SoundsPlayed one particular sound to count, apart from any
        // others.
        var clip = new AudioClip("FlameStart", new[] { 0f, 0.5f, 0f, -0.5f }, AudioClip.RateStudio);
        SoundManager.instance!.flameStart = clip;
        Place(world, "FlameJet", new Vec3(4f, 0f, 0f));
        Place(world, "FlameJet", new Vec3(60f, 0f, 0f));

        world.RunFor(3.5f);

        // The near jet lit twice (at once and 3 s later); the far one as often, unheard.
        Assert.Equal(2, world.SoundsPlayed(clip));
    }

    [Fact]
    public void LeapingBall_LeapsAtItsFirstStep_FallsBack_AndHangsJustBelowItsRestUntilTheNextLaunch()
    {
        using var world = new HeroFixture().Load();
        var rest = new Vec3(12f, 6f, 0f);
        SceneObject ball = Place(world, "PopupLavaBall", rest);
        float firstFrame = world.Time;
        var body = ball.GetComponent<Rigidbody>()!;
        float mass = body.mass;

        // Launched in its first frame, before the first scheduled launch at 2 s.
        float launch = body.Velocity.y + Gravity * Step;
        // The velocity was read after a step of gravity, so that step has been added back; speed
        // times mass is then the impulse, a whole number of 10 or 11.
        Assert.Contains(MathF.Round(launch * mass), new[] { 10f, 11f });
        Assert.True(body.useGravity);

        float top = rest.y;
        // Follows the ball until it is first seen below its rest. The time check inside ends the
        // test if it never falls, and shows that it is back before the next launch.
        while (ball.Transform.Position.y >= rest.y)
        {
            top = MathF.Max(top, ball.Transform.Position.y);
            world.Frame();
            Assert.True(world.Time < firstFrame + 2f, "the ball never came back down");
        }
        // A body thrown up at speed v rises v² / 2g, so a launch at 8 would reach 64 / 19.62,
        // about 3.26. The range is wider below because the flight runs in whole steps and its top
        // is read only at frame ends.
        Assert.InRange(top - rest.y, launch * launch / (2f * Gravity) - 0.3f, launch * launch / (2f * Gravity) + 0.05f);
        float hung = ball.Transform.Position.y;
        // The ball is stopped only once it is below its rest, so it may overshoot by the distance
        // covered in a step or two at about its launch speed.
        Assert.InRange(hung, rest.y - (launch + Gravity * Step) * Step * 2f, rest.y);
        Assert.Equal(Vec3.Zero, body.Velocity);
        Assert.False(body.useGravity);

        // Just before the launch due at 2 s the ball must still hang at the same height; the next
        // wait then catches the first frame in which it rises.
        world.RunUntil(() => world.Time >= firstFrame + 1.98f, 3f);
        Assert.Equal(hung, ball.Transform.Position.y, 4);
        world.RunUntil(() => body.Velocity.y > 0f, 0.2f);
        Assert.InRange(world.Time - firstFrame, 2f, 2.05f);
    }

    [Theory]
    [InlineData(12, 12, new[] { 12 })]
    [InlineData(10, 11, new[] { 10 })]
    [InlineData(10, 12, new[] { 10, 11 })]
    public void LeapingBall_DrawsItsImpulseBelowTheMaximum_OrTakesTheMinimumWhenBothAreEqual(int min, int max, int[] allowed)
    {
        // Collects the impulses drawn over eight seeds. The comparison at the end is of whole
        // sets, so a value outside the allowed ones fails, and so does an allowed one that never
        // came up: limits 10 and 12 must yield both 10 and 11.
        var seen = new HashSet<int>();
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var world = new HeroFixture().Load();
            // Reseeded before the ball's first frame, because that frame makes the draw.
            world.Runtime.Random.Reseed(seed);
            SceneObject ball = world.Scene.Instantiate(LevelWorld.Template("PopupLavaBall"), new Vec3(12f, 6f, 0f), Quat.Identity);
            var controller = ball.GetComponent<PopupLavaBallController>()!;
            controller.upForceMinAmount = min;
            controller.upForceMaxAmount = max;
            var body = ball.GetComponent<Rigidbody>()!;
            world.Frame();
            seen.Add((int)MathF.Round((body.Velocity.y + Gravity * Step) * body.mass));
        }

        Assert.Equal(allowed.OrderBy(n => n), seen.OrderBy(n => n));
    }

    [Fact]
    public void LeapingBall_LaunchedAgainInMidAir_AddsTheImpulseToItsFlight()
    {
        using var world = new HeroFixture().Load();
        SceneObject ball = world.Scene.Instantiate(LevelWorld.Template("PopupLavaBall"), new Vec3(12f, 6f, 0f), Quat.Identity);
        var controller = ball.GetComponent<PopupLavaBallController>()!;
        // The second launch comes 0.4 s in, while the first leap still rises, and the long
        // interval keeps a third away. Equal limits make the impulse exactly 13, so the speed can
        // be predicted.
        controller.startingOffset = 0.4f;
        controller.repeatRateTimeInterval = 5f;
        controller.upForceMinAmount = 13;
        controller.upForceMaxAmount = 13;
        var body = ball.GetComponent<Rigidbody>()!;
        world.Frame();

        // Stops in the frame where the launch is due but not yet applied, so the speed read next
        // is the one the impulse is added to. The following frame adds 13 / mass and takes off one
        // step of gravity.
        world.RunUntil(() => controller.IsLaunchPending, 1f);
        float before = body.Velocity.y;
        Assert.True(before > 0f && ball.Transform.Position.y > controller.RestHeight, "still rising from the first leap");
        world.Frame();

        Assert.Equal(before + 13f / body.mass - Gravity * Step, body.Velocity.y, 2);
    }

    [Fact]
    public void LeapingBall_TooWeakToClimb_IsStoppedAgainJustBelowItsRest()
    {
        using var world = new HeroFixture().Load();
        SceneObject ball = world.Scene.Instantiate(LevelWorld.Template("PopupLavaBall"), new Vec3(12f, 6f, 0f), Quat.Identity);
        var body = ball.GetComponent<Rigidbody>()!;
        // An impulse of 10 or 11 on a mass of 100 gives a speed of about 0.1, which gravity uses
        // up in about a hundredth of a second.
        body.mass = 100f;
        world.Frame();

        world.RunUntil(() => !body.useGravity, 0.2f);
        Assert.InRange(ball.Transform.Position.y, 6f - 0.02f, 6f);
        Assert.Equal(Vec3.Zero, body.Velocity);
        float hung = ball.Transform.Position.y;
        world.RunFor(1f);
        Assert.Equal(hung, ball.Transform.Position.y, 5);
    }

    /// <summary>
    /// The member names are also the template names, since the test passes kind.ToString() to
    /// Place. Renaming one breaks the lookup of its template.
    /// </summary>
    public enum HazardKind { FlameJet, LavaBall, PopupLavaBall }

    /// <summary>Only the hero's touch counts; anything else touching a hazard is left alone.</summary>
    [Theory]
    [InlineData(HazardKind.FlameJet)]
    [InlineData(HazardKind.LavaBall)]
    [InlineData(HazardKind.PopupLavaBall)]
    public void Hazard_HurtsTheHeroOnTouch_AndIgnoresAnythingElse(HazardKind kind)
    {
        using var world = new HeroFixture().Load();
        SceneObject hazard = Place(world, kind.ToString(), new Vec3(20f, 6f, 0f));
        var collider = hazard.GetComponent<BoxCollider>()!;
        world.Hero.CharacterHasPickedBeer();

        // The tool touches first, while the hero still has the power-up, so any harm wrongly
        // passed on to the hero would show.
        EnemyBuilders.TouchBy(EnemyBuilders.Tool(new Vec3(20f, 6f, 0f)).GetComponent<BoxCollider>()!, collider, Vec3.Down);
        Assert.True(world.Hero.HasPowerUp);
        EnemyBuilders.TouchByHero(world, collider, Vec3.Right);
        Assert.False(world.Hero.HasPowerUp);
        Assert.False(world.Hero.IsGameOver);
        // A second touch, now with a different normal, ends the game, so the direction of contact
        // does not spare the hero.
        EnemyBuilders.TouchByHero(world, collider, Vec3.Down);
        Assert.True(world.Hero.IsGameOver);
    }

    /// <summary>
    /// A ball on a layer the hero's immunity does not suspend, resting on the hero's head: the hit
    /// takes the power-up and nothing more while they stay in touch; a new touch hurts again.
    /// </summary>
    [Fact]
    public void LavaBall_HurtsAtTheStartOfEachTouchOnly()
    {
        using var world = new HeroFixture().Load();
        world.Hero.CharacterHasPickedBeer();
        world.Frames(5);
        // The hero's box reaches 1.85 up, its capsule 1.8: the ball's underside (half 0.35) sits in between.
        var onHead = new Vec3(world.Position.x, 1.82f + 0.35f, 0f);
        SceneObject ball = world.Scene.Instantiate(LevelWorld.Template("LavaBall"), onHead, Quat.Identity);
        ball.Layer = Layers.Default;

        world.Frames(3);
        Assert.False(world.Hero.HasPowerUp);
        world.RunFor(1f);
        Assert.False(world.Hero.IsGameOver);

        // Lifting the ball clear for three frames ends the contact, so putting it back counts as a
        // new touch and not as the old one going on.
        ball.Transform.Position = onHead + new Vec3(0f, 2f, 0f);
        world.Frames(3);
        ball.Transform.Position = onHead;
        world.Frames(3);
        Assert.True(world.Hero.IsGameOver);
    }
}
