/*
 * Checks what a touch, a tool and a stomp do to the nail copter, to the hero and to the score.
 * Spawn builds a scored world with one copter past its first frame and a hero holding the
 * power-up; the tests then report contacts through EnemyBuilders, run a frame and read the
 * results. The copter's children are reached by index, so the tests depend on the order in which
 * the builder adds them.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Enemies;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Bosses;

public class NailCopterTests
{
    private static readonly Vec3 CopterAt = new(20f, 5f, 0f);

    /// <summary>
    /// The caller owns the returned world and must dispose it. An extra child is added after those
    /// the builder made, so it moves down an index when an earlier one is removed.
    /// </summary>
    private static (HeroFixture World, SceneObject Copter) Spawn(string? extraChild = null)
    {
        HeroFixture world = new HeroFixture().WithScore().Load();
        SceneObject template = EnemyBuilders.NailCopter(CopterAt, EnemyBuilders.NailTemplate());
        if (extraChild != null) EnemyBuilders.Child(template, extraChild, Vec3.Zero, null);
        SceneObject copter = StompRuleTests.FirstFrame(world, template);
        world.Hero.CharacterHasPickedBeer();
        return (world, copter);
    }

    private static BoxCollider CannonBox(SceneObject copter) => copter.Transform.GetChild(1).Object.GetComponent<BoxCollider>()!;

    /// <summary>Damages are counted through the power-up: one costs it, a second in the same event ends the game.</summary>
    [Theory]
    [InlineData(true, 0f, 2)]
    [InlineData(true, -1f, 1)]
    [InlineData(false, 0f, 1)]
    public void Touch_DamagesHeroOncePerRule_CannonAndSideAddUp(bool onCannon, float normalY, int damages)
    {
        (HeroFixture world, SceneObject copter) = Spawn();
        using (world)
        {
            Collider touched = onCannon ? CannonBox(copter) : copter.GetComponent<BoxCollider>()!;

            // A normalY of 0 gives the sideways normal (1, 0, 0) and -1 gives (0, -1, 0). Only the
            // sideways touch on the cannon costs two damages, as the cannon's rule and the side
            // rule both apply.
            EnemyBuilders.TouchByHero(world, touched, new Vec3(normalY == 0f ? 1f : 0f, normalY, 0f));
            world.Frame();

            Assert.False(world.Hero.HasPowerUp);
            Assert.Equal(damages == 2, world.Hero.IsGameOver);
            Assert.Equal(0, world.Score());
            // Neither a cannon touch nor a side touch wrecks the copter.
            Assert.Equal(CopterAt.z, copter.Transform.Position.z, 3);
        }
    }

    [Fact]
    public void Tool_WrecksCopter_ItFallsOffPlaneAndIsRemovedAfterFourSeconds()
    {
        (HeroFixture world, SceneObject copter) = Spawn();
        using (world)
        {
            // Taken before the hit, because afterwards the same index may lead to another child or
            // to none.
            SceneObject tail = copter.Transform.GetChild(NailCopterController.RemovedChildIndex).Object;
            SceneObject tool = world.Scene.Add(EnemyBuilders.Tool(new Vec3(30f, 0f, 0f)));

            EnemyBuilders.TouchBy(tool.GetComponent<BoxCollider>()!, copter.GetComponent<BoxCollider>()!, Vec3.Right);
            world.Frame();

            Assert.Equal(NailCopterController.Score, world.Score());
            Assert.Equal(NailCopterController.WreckDepth, copter.Transform.Position.z, 3);
            Assert.False(copter.GetComponent<Animate>()!.Enabled);
            Assert.True(copter.GetComponent<Rigidbody>()!.useGravity);
            Assert.False(tail.Exists());
            Assert.True(tool.Exists());
            float y = copter.Transform.Position.y;
            world.RunFor(0.5f);
            Assert.True(copter.Transform.Position.y < y - 0.3f);
            // With the earlier 0.5 s this makes 3.9 s since the wreck, and the next 0.2 s passes
            // the four-second removal.
            world.RunFor(3.4f);
            Assert.True(copter.Exists());
            world.RunFor(0.2f);
            Assert.False(copter.Exists());
        }
    }

    [Fact]
    public void Wreck_StompedAgain_RemovesNextChildAtIndexTwo_AndStillGoesAtFirstRemovalTime()
    {
        (HeroFixture world, SceneObject copter) = Spawn(extraChild: "Spare");
        using (world)
        {
            EnemyBuilders.TouchByHero(world, copter.GetComponent<BoxCollider>()!, Vec3.Down);
            Assert.Equal(world.Hero.bigJumpForce, world.Hero.MoveDirection.y);
            world.Frame();
            // The first stomp removed the child at this index, so the spare has moved into its
            // place and is the one the second stomp takes.
            SceneObject nowSecond = copter.Transform.GetChild(NailCopterController.RemovedChildIndex).Object;
            Assert.Equal("Spare", nowSecond.Name);
            world.RunFor(2f);

            EnemyBuilders.TouchByHero(world, copter.GetComponent<BoxCollider>()!, Vec3.Down);
            world.Frame();

            Assert.Equal(2 * NailCopterController.Score, world.Score());
            Assert.False(nowSecond.Exists());
            // Both hits were stomps, which score but do not harm the hero.
            Assert.True(world.Hero.HasPowerUp);
            // About 3.9 s after the first stomp the wreck is still there, and it goes within the
            // next 0.15 s. Had the second stomp restarted the wait, it would have stayed until
            // about 6 s.
            world.RunFor(1.85f);
            Assert.True(copter.Exists());
            world.RunFor(0.15f);
            Assert.False(copter.Exists());
        }
    }
}
