/*
 * Checks how an Animate component moves or tints its object over game time. Build makes a
 * one-object level, applies a test's settings before loading and runs one frame, so a test's own
 * clock starts when the first leg does. The tests then advance the world by seconds or single
 * frames and compare position or material colour with values worked out from distance, time and
 * tween. Later tests change a setting or switch the component off in mid-leg to pin down how the
 * leg's clock reacts. The caller owns the returned world and disposes it.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Items;

public class AnimateTests
{
    /// <summary>
    /// The tuple hands back the live component, so a test can change its settings while the world
    /// runs.
    /// </summary>
    private static (LevelWorld World, SceneObject Target, Animate Animate) Build(Vec3 position, Action<Animate>? tune = null, string model = ModelKinds.ItemBlock)
    {
        var target = new SceneObject("Animated");
        target.Transform.Position = position;
        target.AddComponent<MeshRenderer>().model = model;
        Animate animate = target.AddComponent<Animate>();
        // Settings go in before Load and the first frame; applied later, they would count as a
        // change during play, which has its own behaviour in the tests below.
        tune?.Invoke(animate);
        var world = new LevelWorld().With(target).Load();
        // The first frame starts the first leg and takes its first step at fraction 0.
        world.Frame();
        return (world, target, animate);
    }

    /// <summary>
    /// The default leg covers 2 units in 2 seconds towards negative x. At 0.5 s a quarter is done,
    /// 5 - 0.5 = 4.5; at 3 s the object is one second into the way back, 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4.5f)]
    [InlineData(1f, 4f)]
    [InlineData(2f, 3f)]
    [InlineData(3f, 4f)]
    [InlineData(4f, 5f)]
    [InlineData(5f, 4f)]
    public void Defaults_SwingXFromFiveToThreeAndBack_OverTwoSecondLegs(float seconds, float expectedX)
    {
        var (world, target, _) = Build(new Vec3(5f, 1f, 2f));
        using (world)
        {
            world.RunFor(seconds);

            Assert.Equal(expectedX, target.Transform.Position.x, 2);
            // Y and z are compared without a tolerance, because an x swing must not write to them
            // at all.
            Assert.Equal(1f, target.Transform.Position.y);
            Assert.Equal(2f, target.Transform.Position.z);
        }
    }

    [Fact]
    public void PositionAnimation_LeavesOtherAxesToOtherMovers()
    {
        var (world, target, _) = Build(new Vec3(5f, 1f, 0f));
        using (world)
        {
            world.RunFor(0.5f);
            // Another mover lifts the object by 3 in mid-leg. If the animation restored a whole
            // stored position, y would drop back to 1 instead of staying at 4.
            target.Transform.Position += new Vec3(0f, 3f, 0f);
            world.RunFor(0.5f);

            Assert.Equal(4f, target.Transform.Position.x, 2);
            Assert.Equal(4f, target.Transform.Position.y, 4);
        }
    }

    /// <summary>
    /// One second is half of the default two-second leg. With distance 4, Linear gives -4 × 0.5 =
    /// -2 and EaseIn gives -4 × 0.25 = -1.
    /// </summary>
    [Theory]
    [InlineData(Animate.Tweens.Linear, 0.5f)]
    [InlineData(Animate.Tweens.EaseIn, 0.25f)]
    public void Tween_GivesShareOfTravel_AtHalfALeg(Animate.Tweens tween, float share)
    {
        var (world, target, _) = Build(new Vec3(0f, 0f, 0f), a => { a.tweenType = tween; a.animationType = Animate.AnimationType.Y; a.distance = 4f; });
        using (world)
        {
            world.RunFor(1f);

            Assert.Equal(-4f * share, target.Transform.Position.y, 2);
        }
    }

    [Fact]
    public void CurveTween_OvershootsTheEnds_WhenTheCurveDoes()
    {
        // The middle key lies above 1, so half-way through the leg the object is at 1.5 × 2 = 3
        // units, past the 2-unit end. Clamping the curve's value to 0..1 would give -2.
        var overshoot = new Riveteer.Engine.Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        var (world, target, _) = Build(Vec3.Zero, a => { a.tweenType = Animate.Tweens.Curve; a.curve = overshoot; });
        using (world)
        {
            world.RunFor(1f);

            Assert.Equal(-3f, target.Transform.Position.x, 2);
        }
    }

    /// <summary>
    /// Both distances expect the same 0.22 after one leg and 0 after the way back, so distance must
    /// not enter the alpha sum.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(7f)]
    public void AlphaMode_FadesFirstMaterialBetweenClearAndFixedEnd_WhateverTheDistance(float distance)
    {
        var (world, target, _) = Build(Vec3.Zero, a => { a.animationType = Animate.AnimationType.Alpha; a.distance = distance; });
        using (world)
        {
            // The material is fetched once and read again after each run, so the fade has to act
            // on this same instance.
            Material first = target.GetComponent<MeshRenderer>()!.Materials[0];
            Rgba before = first.Color;

            world.RunFor(2f);
            Assert.Equal(0.22f, first.Color.a, 3);
            Assert.Equal(before.r, first.Color.r);
            world.RunFor(2f);
            Assert.Equal(0f, first.Color.a, 3);
        }
    }

    /// <summary>
    /// The blend equals the distance travelled, capped at 1. With distance 2 over 2 seconds it
    /// reaches 1 after one second, stays there while travel goes from 1 to 2 and back to 1 at three
    /// seconds, and is 0.5 again at 3.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(3.5f, 0.5f)]
    public void ColorMode_ReachesEndingColourHalfwayAndHoldsIt_WithDistanceTwo(float seconds, float blend)
    {
        var start = new Rgba(0f, 0f, 1f, 1f);
        var end = new Rgba(1f, 0f, 0f, 1f);
        var (world, target, _) = Build(Vec3.Zero, a => { a.animationType = Animate.AnimationType.Color; a.startingColor = start; a.endingColor = end; });
        using (world)
        {
            world.RunFor(seconds);

            // Colour mode is read from the second material, whereas the alpha test reads the
            // first.
            Rgba tint = target.GetComponent<MeshRenderer>()!.Materials[1].Color;
            Assert.Equal(blend, tint.r, 2);
            Assert.Equal(1f - blend, tint.b, 2);
        }
    }

    [Fact]
    public void ZeroTime_JumpsBetweenTheEnds_OnEveryStep()
    {
        // A leg of zero length must end at once, with no division by zero leaking into the
        // position. The ends are hit exactly, so the list is compared without tolerance.
        var (world, target, _) = Build(new Vec3(5f, 0f, 0f), a => a.time = 0f);
        using (world)
        {
            var seen = new List<float>();
            for (int i = 0; i < 4; i++)
            {
                world.Frame();
                seen.Add(target.Transform.Position.x);
            }

            Assert.Equal(new[] { 5f, 3f, 5f, 3f }, seen);
        }
    }

    [Fact]
    public void LoweredTime_EndsTheLegAtTheNextStep_WhenTheLegHasLastedLonger()
    {
        var (world, target, animate) = Build(new Vec3(5f, 0f, 0f), a => a.time = 0.5f);
        using (world)
        {
            // 0.3 s of a 0.5 s leg is 60 percent, so x = 5 - 2 × 0.6 = 3.8.
            world.RunFor(0.3f);
            Assert.Equal(3.8f, target.Transform.Position.x, 2);

            // The leg has already lasted longer than the new 0.1 s, so the next frame puts it at
            // its end, 3, and the return leg takes the new time.
            animate.time = 0.1f;
            world.Frame();
            Assert.Equal(3f, target.Transform.Position.x, 3);
            world.RunFor(0.1f);
            Assert.Equal(5f, target.Transform.Position.x, 2);
        }
    }

    [Fact]
    public void ChangedType_PutsObjectBackAtFirstFramePosition_BeforeTheNewSwing()
    {
        var (world, target, animate) = Build(new Vec3(5f, 1f, 0f));
        using (world)
        {
            world.RunFor(1f);
            // X stands at 4 here. The switch must undo that offset in one frame, or the new y
            // swing would run from a displaced place.
            animate.animationType = Animate.AnimationType.Y;
            world.Frame();

            Assert.Equal(5f, target.Transform.Position.x, 4);
            Assert.Equal(1f, target.Transform.Position.y, 4);
            world.RunFor(1f);
            // One second of the new y leg takes 1 unit from the starting height of 1.
            Assert.Equal(0f, target.Transform.Position.y, 2);
        }
    }

    [Fact]
    public void ReEnabledAfterALongPause_TurnsTheLegAtOnce()
    {
        var (world, target, animate) = Build(new Vec3(5f, 0f, 0f));
        using (world)
        {
            world.RunFor(1f);
            // The object stays at 4 while disabled, yet the leg's time goes on: 1 + 3 seconds
            // exceed the 2-second leg, so the first frame after enabling lands on the end at 3.
            animate.Enabled = false;
            world.RunFor(3f);
            Assert.Equal(4f, target.Transform.Position.x, 2);

            animate.Enabled = true;
            world.Frame();
            Assert.Equal(3f, target.Transform.Position.x, 3);
        }
    }
}
