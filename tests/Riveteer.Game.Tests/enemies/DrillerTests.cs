using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Enemies;

public class DrillerTests
{
    private static readonly Vec3 Start = new(12f, 0.3f, 0f);

    [Theory]
    [InlineData("RedDriller", 10)]
    [InlineData("BlueDriller", 20)]
    [InlineData("PurpleDriller", 25)]
    [InlineData("RedBlueDriller", 10)]
    [InlineData("BluePurple", 20)]
    [InlineData("Driller", 0)]
    [InlineData("redDriller", 0)]
    public void ScoreForName_TakesFirstColourWordInTableOrder(string name, int score) =>
        Assert.Equal(score, DrillerController.ScoreForName(name));

    /// <summary>A stand-in box on the hero's layer, the given distance ahead of the driller's centre.</summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void ChasingDriller_ChargesOnlyWhenHeroIsWithinFiveUnitsAhead(float distance, bool charges)
    {
        using var world = new HeroFixture()
            .WithBlock("Seen", Layers.Player, new Vec3(Start.x - distance - 0.5f, 0.5f, 0f))
            .Load();
        SceneObject driller = StompRuleTests.FirstFrame(world, EnemyBuilders.Driller("BlueDriller", Start, chasing: true));
        var controller = driller.GetComponent<DrillerController>()!;

        Assert.Equal(charges, controller.IsCharging);
        Assert.Equal(charges ? DrillerController.ChargeSpeed : DrillerController.PatrolSpeed, controller.moveSpeed);
    }

    [Fact]
    public void Charge_SeesHeroThroughWalls_AndEndsAfterTwoAndAHalfSeconds()
    {
        using var world = new HeroFixture()
            .WithBlock("Wall", Layers.Breaking, new Vec3(Start.x - 3f, 0.5f, 0f))
            .WithBlock("Seen", Layers.Player, new Vec3(Start.x - 4.5f, 0.5f, 0f))
            .Load();
        SceneObject driller = StompRuleTests.FirstFrame(world, EnemyBuilders.Driller("BlueDriller", Start, chasing: true));
        var controller = driller.GetComponent<DrillerController>()!;
        world.Scene.Find("Seen")!.SetActive(false);
        Assert.True(controller.IsCharging);

        world.RunFor(2.4f);
        Assert.True(controller.IsCharging);
        world.RunFor(0.2f);

        Assert.False(controller.IsCharging);
        Assert.Equal(DrillerController.PatrolSpeed, controller.moveSpeed);
    }

    [Fact]
    public void TunedSpeed_HoldsUntilFirstTurn_ThenPatrolSpeed()
    {
        using var world = new HeroFixture()
            .WithBlock("Crate", Layers.Default, new Vec3(Start.x - 3f, 0.5f, 0f))
            .Load();
        SceneObject driller = StompRuleTests.FirstFrame(world, EnemyBuilders.Driller("RedDriller", Start, speed: 4f));
        var controller = driller.GetComponent<DrillerController>()!;
        var body = driller.GetComponent<Rigidbody>()!;

        world.Frames(5);
        Assert.Equal(-4f, body.Velocity.x, 1);
        world.RunUntil(() => !controller.IsTravellingLeft, limitSeconds: 2f);
        world.Frame();

        Assert.Equal(2f, body.Velocity.x, 1);
        Assert.Equal(1f, driller.Transform.Forward.x, 3);
    }

    [Fact]
    public void LandingOnDrill_HurtsHero_EvenWithNormalPointingDown()
    {
        using var world = new HeroFixture().Load();
        SceneObject driller = StompRuleTests.FirstFrame(world, EnemyBuilders.Driller("RedDriller", Start));
        var drill = driller.Transform.GetChild(DrillerController.DrillChildIndex).Object.GetComponent<BoxCollider>()!;
        world.Hero.CharacterHasPickedBeer();

        EnemyBuilders.TouchByHero(world, drill, Vec3.Down);

        Assert.False(world.Hero.HasPowerUp);
        Assert.NotEqual(world.Hero.bigJumpForce, world.Hero.MoveDirection.y);
    }

    [Theory]
    [InlineData("RedBlueDriller", 10)]
    [InlineData("PurpleDriller", 25)]
    [InlineData("GreyDriller", 0)]
    public void Stomp_ScoresByColourBouncesHeroRemovesCarBodyAndMovesDrillerOffPlane_ThenRemovesItAfterFourSeconds(string name, int score)
    {
        using var world = new HeroFixture().WithScore().Load();
        SceneObject driller = StompRuleTests.FirstFrame(world, EnemyBuilders.Driller(name, Start));
        SceneObject carBody = driller.Transform.GetChild(DrillerController.CarBodyChildIndex).Object;

        EnemyBuilders.TouchByHero(world, carBody.GetComponent<BoxCollider>()!, Vec3.Down);
        Assert.Equal(world.Hero.bigJumpForce, world.Hero.MoveDirection.y);
        world.Frame();

        Assert.Equal(score, world.Score());
        Assert.False(carBody.Exists());
        Assert.Equal(DrillerController.KnockedOutDepth, driller.Transform.Position.z, 3);
        Assert.Equal(0f, driller.GetComponent<Rigidbody>()!.Velocity.x, 3);
        world.RunFor(3.9f);
        Assert.True(driller.Exists());
        world.RunFor(0.2f);
        Assert.False(driller.Exists());
    }

    [Fact]
    public void BlockKnockOut_TurnsDrillerUpsideDownOffPlane_WithoutScoring()
    {
        using var world = new HeroFixture().WithScore().Load();
        SceneObject driller = StompRuleTests.FirstFrame(world, EnemyBuilders.Driller("PurpleDriller", Start));
        var controller = driller.GetComponent<DrillerController>()!;

        controller.DestroyDrillerByBlock();
        world.Frame();

        Assert.Equal(DrillerController.KnockedOutDepth, driller.Transform.Position.z, 3);
        Assert.Equal(-1f, driller.Transform.Up.y, 3);
        Assert.Equal(0f, driller.GetComponent<Rigidbody>()!.Velocity.x, 3);
        Assert.Equal(0, world.Score());
        world.RunFor(4.1f);
        Assert.False(driller.Exists());
    }
}
