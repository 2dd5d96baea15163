/*
 * Checks the stomp threshold that several enemies share, by giving each kind the same contact just
 * at and just above a normal of −0.9. Spawn builds the enemy and returns the collider that takes
 * the touch, and the hero's bounce and power-up then show which way the rule went. FirstFrame is
 * also used by JellyTests to bring an enemy into a running scene.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Bosses;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Enemies;

public class StompRuleTests
{
    public enum EnemyKind { Jelly, Driller, NailCopter, CopterBoss, Stomper }

    /// <summary>Every enemy that uses the rule: −0.9 or lower bounces the hero, anything above hurts it.</summary>
    [Theory]
    [InlineData(EnemyKind.Jelly, -0.9f, true)]
    [InlineData(EnemyKind.Jelly, -0.89f, false)]
    [InlineData(EnemyKind.Driller, -0.9f, true)]
    [InlineData(EnemyKind.Driller, -0.89f, false)]
    [InlineData(EnemyKind.NailCopter, -0.9f, true)]
    [InlineData(EnemyKind.NailCopter, -0.89f, false)]
    [InlineData(EnemyKind.CopterBoss, -0.9f, true)]
    [InlineData(EnemyKind.CopterBoss, -0.89f, false)]
    [InlineData(EnemyKind.Stomper, -0.9f, true)]
    [InlineData(EnemyKind.Stomper, -0.89f, false)]
    public void Touch_BouncesHeroOnlyAtStompThreshold_ForEveryEnemy(EnemyKind kind, float normalY, bool stomps)
    {
        // The copter boss needs this arena, so every kind is spawned in it and one test body
        // serves all.
        using var arena = new CopterArenaWorld();
        HeroFixture world = arena.World;
        Collider body = Spawn(kind, arena);
        // Without the power-up the last assertion could not tell a stomp from a hurt.
        world.Hero.CharacterHasPickedBeer();

        EnemyBuilders.TouchByHero(world, body, EnemyBuilders.FromAbove(normalY));

        // Exact equality works because no frame runs between the touch and this check.
        Assert.Equal(stomps, world.Hero.MoveDirection.y == world.Hero.bigJumpForce);
        // A hurt hero loses the power-up; a stomp leaves it on.
        Assert.Equal(stomps, world.Hero.HasPowerUp);
    }

    /// <summary>
    /// The touch must go to the collider that is returned: the enemy's own box for the jelly and
    /// the nail copter, a child's box for the stomper and the driller.
    /// </summary>
    private static Collider Spawn(EnemyKind kind, CopterArenaWorld arena)
    {
        HeroFixture world = arena.World;
        var far = new Vec3(20f, 0.5f, 0f);
        switch (kind)
        {
            case EnemyKind.CopterBoss:
                arena.Fight();
                return arena.Body;
            case EnemyKind.Stomper:
                return StomperTests.Spawn(world, 20f).Transform.GetChild(StomperController.BodyChildIndex).Object.GetComponent<BoxCollider>()!;
            case EnemyKind.Jelly:
                return FirstFrame(world, EnemyBuilders.Jelly(far)).GetComponent<BoxCollider>()!;
            case EnemyKind.Driller:
                return FirstFrame(world, EnemyBuilders.Driller("RedDriller", far)).Transform.GetChild(DrillerController.CarBodyChildIndex).Object.GetComponent<BoxCollider>()!;
            // NailCopter has no case of its own, so a new EnemyKind without one would be tested as
            // a nail copter.
            default:
                return FirstFrame(world, EnemyBuilders.NailCopter(new Vec3(20f, 4f, 0f), EnemyBuilders.NailTemplate())).GetComponent<BoxCollider>()!;
        }
    }

    internal static SceneObject FirstFrame(HeroFixture world, SceneObject enemy)
    {
        SceneObject live = world.Scene.Add(enemy);
        world.Frame();
        return live;
    }
}
