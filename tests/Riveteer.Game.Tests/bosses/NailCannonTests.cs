/*
 * Times the nails of the copter's cannon and follows single nails to their end, with the cannon
 * placed in the hero's world without its copter. CannonWorld builds it, runs its first frame and
 * takes that moment as time zero; ShotsDuring then steps the world and notes a shot whenever
 * LastNail changes. The schedule tests compare those times, while the nail tests call
 * InstantiateAmmo themselves and keep hold of the nail it leaves in LastNail.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Enemies;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Bosses;

public class NailCannonTests
{
    private static readonly Vec3 CannonAt = new(20f, 6f, 0f);

    private sealed class CannonWorld : IDisposable
    {
        public CannonWorld()
        {
            SceneObject template = EnemyBuilders.Cannon(EnemyBuilders.NailTemplate());
            template.Transform.Position = CannonAt;
            // Facing +x, so its nails fly towards −x, high over the hero.
            template.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
            World = new HeroFixture().Load();
            Cannon = World.Scene.Add(template).GetComponent<NailCopterControllerCannon>()!;
            World.Frame();
            StartTime = World.Time;
        }

        public HeroFixture World { get; }
        public NailCopterControllerCannon Cannon { get; }
        public float StartTime { get; }

        /// <summary>Runs frame by frame and returns the game times, since the cannon's first frame, at which a new nail appeared.</summary>
        public List<float> ShotsDuring(float seconds)
        {
            var times = new List<float>();
            SceneObject? last = Cannon.LastNail;
            for (int i = 0, frames = World.Stepper.FramesIn(seconds); i < frames; i++)
            {
                World.Frame();
                // Only the latest nail is visible here, so two fired within one frame would count
                // as one shot.
                if (Cannon.LastNail != last)
                {
                    last = Cannon.LastNail;
                    times.Add(World.Time - StartTime);
                }
            }
            return times;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void SlowLoop_FiresFirstAfterTwoSeconds_ThenAtGapsOfTwoPointFourToFourPointFive()
    {
        using var world = new CannonWorld();

        List<float> shots = world.ShotsDuring(30f);

        Assert.Equal(2f, shots[0], 1);
        // After the first shot at 2 s, 28 s remain; at the longest gap of 4.5 s that still holds
        // six more shots, seven in all.
        Assert.True(shots.Count >= 7, $"only {shots.Count} shots in 30 s");
        for (int i = 1; i < shots.Count; i++)
            Assert.InRange(shots[i] - shots[i - 1], 2.4f - 0.03f, 4.5f + 0.03f);
    }

    [Fact]
    public void Burst_FiresTwentyThreeNailsEveryPointThreeSeconds_AndHoldsTheSlowLoop()
    {
        using var world = new CannonWorld();
        world.Cannon.StartRapidFire(7f, 0.3f);

        List<float> shots = world.ShotsDuring(7.2f);

        // The first nail comes one interval after the start, and 7 / 0.3 leaves room for 23, the
        // last at 6.9 s. A shot from the slow loop, due at 2 s, would raise the count.
        Assert.Equal(23, shots.Count);
        for (int i = 0; i < shots.Count; i++) Assert.Equal(0.3f * (i + 1), shots[i], 1);
        Assert.False(world.Cannon.IsRapidFireActive);
        Assert.False(world.Cannon.IsScheduled(nameof(NailCopterControllerCannon.InstantiateAmmo)));
    }

    [Fact]
    public void SecondBurst_AddsASecondSchedule_AndTheFirstEndCancelsBoth()
    {
        using var world = new CannonWorld();
        world.Cannon.StartRapidFire(7f, 0.3f);
        // Starting the second burst 1 s later puts its shots about 0.1 s after those of the first
        // (1.3 against 1.2), so the two do not fall in one frame and are counted apart.
        world.ShotsDuring(1f);
        world.Cannon.StartRapidFire(7f, 0.3f);

        // Each schedule fires about ten times in these 3 s, so about 20 shots are expected. The
        // 3.1 s after that bring the total to 7.1 s, just past the first burst's end at 7 s but
        // well before the second's at 8 s.
        List<float> overlap = world.ShotsDuring(3f);
        world.ShotsDuring(3.1f);

        // Two schedules fire about twice as often.
        Assert.InRange(overlap.Count, 19, 21);
        Assert.False(world.Cannon.IsScheduled(nameof(NailCopterControllerCannon.InstantiateAmmo)));
        Assert.False(world.Cannon.IsRapidFireActive);
    }

    [Fact]
    public void Nail_FliesAwayFromCannonForwardAtTwoUnits_DoubleScaled_AndIsGoneAfterFiveSeconds()
    {
        using var world = new CannonWorld();
        // Fired by hand before the slow loop's first shot. The nail is kept in a local because
        // later shots replace LastNail.
        world.Cannon.InstantiateAmmo();
        SceneObject nail = world.Cannon.LastNail!;
        world.World.Frame();

        Assert.Null(nail.Transform.Parent);
        Vec3 movement = nail.GetComponent<NailController>()!.Movement;
        Assert.Equal(-2f, movement.x, 4);
        Assert.Equal(0f, movement.z, 4);
        Assert.Equal(1f, nail.Transform.LossyScale.x, 3);
        // Its up axis lies along the cannon's forward axis, the way it came from.
        Assert.Equal(1f, nail.Transform.Up.x, 3);
        Vec3 start = nail.Transform.Position;
        world.World.RunFor(1f);
        Assert.InRange(nail.Transform.Position.x, start.x - 2.05f, start.x - 1.95f);
        // About 4.9 s after firing the nail must still be there, and 0.2 s later it must be gone,
        // which brackets the five seconds.
        world.World.RunFor(3.9f);
        Assert.True(nail.Exists());
        world.World.RunFor(0.2f);
        Assert.False(nail.Exists());
    }

    [Fact]
    public void Nail_IsDestroyedByTool_ButNotByOtherTouches()
    {
        using var world = new CannonWorld();
        world.Cannon.InstantiateAmmo();
        SceneObject nail = world.Cannon.LastNail!;
        world.World.Frame();
        var nailBox = nail.GetComponent<BoxCollider>()!;
        // The rock and the tool stand some 20 units from the nail, so it meets them only through
        // the contacts reported below.
        SceneObject rock = world.World.Scene.Add(HeroFixture.StaticBox("Rock", Layers.Default, new Vec3(40f, 0f, 0f), Vec3.One));
        SceneObject tool = world.World.Scene.Add(EnemyBuilders.Tool(new Vec3(42f, 0f, 0f)));

        EnemyBuilders.TouchBy(rock.GetComponent<BoxCollider>()!, nailBox, Vec3.Right);
        // A frame runs before each check, so that a removal asked for during the touch has taken
        // effect.
        world.World.Frame();
        Assert.True(nail.Exists());

        EnemyBuilders.TouchBy(tool.GetComponent<BoxCollider>()!, nailBox, Vec3.Right);
        world.World.Frame();
        Assert.False(nail.Exists());
    }
}
