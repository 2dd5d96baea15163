using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Enemies;

public class StomperTests
{
    /// <summary>The template's soles are this far below its origin.</summary>
    private const float SoleDepth = 0.65f;

    /// <summary>A stomper from the game's template, standing on the ground at x, after its first frame.</summary>
    internal static StomperController Spawn(HeroFixture world, float x, float y = SoleDepth, bool arenaBoss = false)
    {
        SceneObject stomper = world.Scene.Instantiate(LevelWorld.Template(arenaBoss ? "StomperBoss" : "Stomper"), new Vec3(x, y, 0f), Quat.Euler(0f, 90f, 0f));
        world.Frame();
        return stomper.GetComponent<StomperController>()!;
    }

    private static BoxCollider Part(StomperController stomper, int child) =>
        (child == StomperController.CannonChildIndex ? stomper.Transform.GetChild(child).Find(StomperController.CannonName)! : stomper.Transform.GetChild(child))
        .Object.GetComponent<BoxCollider>()!;

    private static Animate DamageAnimator(StomperController stomper) =>
        stomper.Transform.GetChild(StomperController.DamageAnimatorChildIndex).Object.GetComponent<Animate>()!;

    [Fact]
    public void SetUp_SwitchesOnTheCannon_AndTheFirstLeapComesThreeSecondsLater_WithForcesInTheirRanges()
    {
        using var world = new HeroFixture().Load();
        StomperController stomper = Spawn(world, 6f);
        var body = stomper.GetComponent<Rigidbody>()!;
        var cannon = stomper.Transform.GetChild(StomperController.CannonChildIndex).Object.GetComponent<NailCopterControllerCannon>()!;
        Assert.True(cannon.Enabled);
        // The hero is on the left: it faces away, to +x, and leaps that way first.
        Assert.Equal(1f, stomper.SideMoveDirection.x, 3);

        world.RunFor(2.9f);
        Assert.Equal(0f, body.Velocity.y, 1);
        world.RunUntil(() => body.Velocity.y > 1f, limitSeconds: 0.3f);

        // A force for one 0.02 s step on a body of mass 1.2: 300..499 up, 150..249 sideways.
        float perNewton = 0.02f / body.mass;
        Assert.InRange(body.Velocity.y, 300 * perNewton - 0.3f, 499 * perNewton);
        Assert.InRange(body.Velocity.x, 150 * perNewton * 0.8f, 249 * perNewton);

        world.RunUntil(() => body.Velocity.y > 1f == false && stomper.Transform.Position.y < SoleDepth + 0.05f, limitSeconds: 3f);
        float landedAt = world.Time;
        world.RunUntil(() => body.Velocity.y > 1f, limitSeconds: 6f);
        // The next leap comes a rest of 3.7 to 5.7 s after the last one; the hop took less than 2 s.
        Assert.InRange(world.Time - landedAt, 1.5f, 5.8f);
    }

    /// <summary>The back, with the cannon, always turns to the hero; the hero straight below counts as on the left.</summary>
    [Theory]
    [InlineData(1f, -90f)]
    [InlineData(0f, 90f)]
    [InlineData(-1f, 90f)]
    public void Facing_TurnsTheBackToTheHero(float heroOffset, float turn)
    {
        using var world = new HeroFixture().Load();
        StomperController stomper = Spawn(world, world.Position.x - heroOffset * 4f, y: 6f);

        Assert.True(Quat.Angle(Quat.Euler(0f, turn, 0f), stomper.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Slam_StartsAFiftiethOfASecondAfterThePassOverTheHero_ThenEndsOnTheGround()
    {
        using var world = new HeroFixture().Load();
        // High above the hero's head (its box top at 1.9) and falling: in sight once within 7 units.
        StomperController stomper = Spawn(world, 0f, y: 10f);
        var body = stomper.GetComponent<Rigidbody>()!;

        world.RunUntil(() => stomper.IsTryingToStompPlayer, limitSeconds: 2f);
        Assert.InRange(stomper.Transform.Position.y - 1.9f, 6.5f, 7.01f);
        float falling = body.Velocity.y;
        world.Frame();
        world.Frame();
        Assert.True(body.Velocity.y < falling, "gravity goes on until the slam");
        world.Frame();

        // The slam: the velocity zeroed, then 300 N down for one step.
        Assert.InRange(body.Velocity.y, -300f * 0.02f / body.mass - 0.3f, -300f * 0.02f / body.mass + 0.05f);
        Assert.Equal(0f, body.Velocity.x, 3);
        Assert.True(stomper.IsTryingToStompPlayer);

        // It comes down on the hero's head: a hit, not a stomp.
        world.RunUntil(() => world.Hero.IsGameOver, limitSeconds: 2f);
    }

    [Fact]
    public void Slam_IsNotTried_WhileTheHeroIsOutOfSight()
    {
        using var world = new HeroFixture().Load();
        StomperController stomper = Spawn(world, 3f, y: 10f);

        world.RunFor(1.5f);

        Assert.False(stomper.IsTryingToStompPlayer);
        Assert.False(world.Hero.IsGameOver);
        Assert.True(stomper.GetComponent<Animator>()!.GetBool(StomperController.Grounded));
    }

    [Fact]
    public void WallBehind_SendsTheNextLeapsTowardsTheHero()
    {
        using var world = new HeroFixture()
            .WithBlock("Wall", Layers.Default, new Vec3(8f, 1f, 0f), new Vec3(1f, 2f, 2f))
            .Load();
        StomperController stomper = Spawn(world, 6.2f);

        world.Frame();

        Assert.Equal(-1f, stomper.SideMoveDirection.x, 3);
    }

    [Fact]
    public void ThreeHits_FlashItThenFlashFaster_ThenKnockItOutOffThePlane_ScoringFiftyAndRemovingIt()
    {
        using var world = new HeroFixture().WithScore().Load();
        StomperController stomper = Spawn(world, 6f);
        Animate flash = DamageAnimator(stomper);
        SceneObject body = stomper.Transform.GetChild(StomperController.BodyChildIndex).Object;
        BoxCollider bodyBox = body.GetComponent<BoxCollider>()!;

        EnemyBuilders.TouchByHero(world, bodyBox, Vec3.Down);
        Assert.True(flash.Enabled);
        Assert.Equal(2, stomper.health);
        Assert.Equal(world.Hero.bigJumpForce, world.Hero.MoveDirection.y);

        EnemyBuilders.TouchByHero(world, bodyBox, Vec3.Down);
        Assert.Equal(StomperController.SecondHitLegSeconds, flash.time);
        Assert.Equal(0, world.Score());

        EnemyBuilders.TouchByHero(world, bodyBox, Vec3.Down);
        // A second touch in the same step finds a wreck and scores nothing more.
        EnemyBuilders.TouchByHero(world, bodyBox, Vec3.Down);
        world.Frame();

        Assert.Equal(StomperController.Score, world.Score());
        Assert.Equal(StomperController.KnockedOutDepth, stomper.Transform.Position.z, 3);
        Assert.False(body.Exists());
        Assert.True(stomper.GetComponent<Animator>()!.GetBool(StomperController.KnockedOut));
        world.RunFor(3.9f);
        Assert.True(stomper.Object.Exists());
        world.RunFor(0.2f);
        Assert.False(stomper.Object.Exists());
    }

    /// <summary>Only 3 and 2 are hits that leave it standing; any other health is knocked out by the first hit.</summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void FirstHit_KnocksOut_UnlessHealthIsTwoOrThree(int health, bool knockedOut)
    {
        using var world = new HeroFixture().WithScore().Load();
        StomperController stomper = Spawn(world, 6f);
        stomper.health = health;

        EnemyBuilders.TouchByHero(world, Part(stomper, StomperController.BodyChildIndex), Vec3.Down);

        Assert.Equal(knockedOut, stomper.IsKnockedOut);
        Assert.Equal(knockedOut ? StomperController.Score : 0, world.Score());
    }

    [Fact]
    public void ThrownTool_HitsOnce_AndIsUsedUp()
    {
        using var world = new HeroFixture().Load();
        StomperController stomper = Spawn(world, 6f);
        SceneObject tool = world.Scene.Add(EnemyBuilders.Tool(new Vec3(4f, 1f, 0f)));

        EnemyBuilders.TouchBy(tool.GetComponent<BoxCollider>()!, Part(stomper, StomperController.BodyChildIndex), Vec3.Right);
        world.Frame();

        Assert.Equal(2, stomper.health);
        Assert.True(DamageAnimator(stomper).Enabled);
        Assert.False(tool.Exists());
    }

    /// <summary>A side touch of the cannon (the breech, under the mount) hurts the hero twice; a landing on it hurts the hero and hits the stomper.</summary>
    [Theory]
    [InlineData(StomperController.CannonChildIndex, 0f, -1f, 2, true)]
    [InlineData(StomperController.CannonChildIndex, 1f, 0f, 3, true)]
    [InlineData(StomperController.BodyChildIndex, 1f, 0f, 3, true)]
    [InlineData(StomperController.BodyChildIndex, 0f, -1f, 2, false)]
    public void Touch_ByTheHero_HurtsOrBouncesByWhereItLands(int child, float normalX, float normalY, int healthAfter, bool losesPowerUp)
    {
        using var world = new HeroFixture().Load();
        StomperController stomper = Spawn(world, 6f);
        world.Hero.CharacterHasPickedBeer();

        EnemyBuilders.TouchByHero(world, Part(stomper, child), new Vec3(normalX, normalY, 0f));

        Assert.Equal(healthAfter, stomper.health);
        Assert.Equal(losesPowerUp, !world.Hero.HasPowerUp);
        // The cannon's side touch hurts twice: the second hit, with the power-up already gone, loses the game.
        Assert.Equal(child == StomperController.CannonChildIndex && normalY == 0f, world.Hero.IsGameOver);
    }

    /// <summary>Nails start at the same side of the cannon whichever way it faces; they must clear the stomper both ways.</summary>
    [Theory]
    [InlineData(-4f)]
    [InlineData(4f)]
    public void Nails_FlyFreeTowardsTheHero_WithoutShovingTheStomper_OnEitherSide(float stomperX)
    {
        using var world = new HeroFixture().Load();
        StomperController stomper = Spawn(world, world.Position.x + stomperX);
        var cannon = stomper.Transform.GetChild(StomperController.CannonChildIndex).Object.GetComponent<NailCopterControllerCannon>()!;
        world.RunUntil(() => cannon.LastNail != null, limitSeconds: 2.5f);
        SceneObject nail = cannon.LastNail!;
        world.Frame();
        float startX = nail.Transform.Position.x;

        world.RunFor(0.5f);

        float towardsHero = -MathF.Sign(stomperX);
        Assert.Equal(towardsHero * 1f, (nail.Transform.Position.x - startX) / (NailController.Speed * 0.5f), 1);
        Assert.Equal(0f, stomper.GetComponent<Rigidbody>()!.Velocity.x, 2);
        Assert.Equal(world.Position.x + stomperX, stomper.Transform.Position.x, 2);
    }

    /// <summary>Backed against a wall with the hero beyond it, the stomper fires into the wall: that nail is gone, not thrown out of the level.</summary>
    [Fact]
    public void Nail_FiredIntoAWall_IsGoneAtOnce()
    {
        using var world = new HeroFixture()
            .WithBlock("Wall", Layers.Default, new Vec3(3f, 2f, 0f), new Vec3(1f, 4f, 2f))
            .Load();
        StomperController stomper = Spawn(world, 3.5f + 0.66f);
        var cannon = stomper.Transform.GetChild(StomperController.CannonChildIndex).Object.GetComponent<NailCopterControllerCannon>()!;
        world.RunUntil(() => cannon.LastNail != null, limitSeconds: 2.5f);
        SceneObject nail = cannon.LastNail!;

        world.Frame();

        Assert.False(nail.Exists());
    }

    [Fact]
    public void SwitchedOffArenaBoss_IgnoresTouches_AndDoesNotLeap()
    {
        using var world = new HeroFixture().Load();
        StomperController stomper = Spawn(world, 6f, arenaBoss: true);

        EnemyBuilders.TouchByHero(world, Part(stomper, StomperController.BodyChildIndex), Vec3.Right);
        world.RunFor(1f);

        Assert.False(world.Hero.IsGameOver);
        Assert.Equal(3, stomper.health);
        Assert.Equal(0f, stomper.GetComponent<Rigidbody>()!.Velocity.y, 2);
        Assert.False(stomper.Transform.GetChild(StomperController.CannonChildIndex).Object.GetComponent<NailCopterControllerCannon>()!.Enabled);
    }
}
