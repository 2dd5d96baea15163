using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Enemies;

/// <summary>Drillers against real breakable blocks on the "Breaking" layer.</summary>
public class DrillingTests
{
    private static readonly Vec3 Start = new(12f, 0.3f, 0f);
    private static readonly Vec3 BlockAt = new(Start.x - 2.5f, 0.5f, 0f);

    private static HeroFixture WithBlock(HeroFixture world) => world.With(roots =>
    {
        SceneObject block = HeroFixture.StaticBox("Block", Layers.Breaking, BlockAt, Vec3.One);
        block.AddComponent<DestructionController>().remains = new SceneObject("Remains");
        roots.Add(block);
    });

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Driller_TurnsBeforeBreakableBlock_UnlessCharging_ThenDrillsThrough(bool charging, bool blockStands)
    {
        var fixture = WithBlock(new HeroFixture());
        if (charging) fixture.WithBlock("Seen", Layers.Player, new Vec3(Start.x - 4.5f, 0.5f, 0f));
        using HeroFixture world = fixture.Load();
        StompRuleTests.FirstFrame(world, EnemyBuilders.Driller("BlueDriller", Start, chasing: charging));

        world.RunFor(2f);

        Assert.Equal(blockStands, world.Scene.Find("Block").Exists());
    }

    [Fact]
    public void BreakingBlock_KnocksOutDrillerRestingAgainstIt()
    {
        using HeroFixture world = WithBlock(new HeroFixture()).Load();
        SceneObject driller = StompRuleTests.FirstFrame(world, EnemyBuilders.Driller("RedDriller", BlockAt + new Vec3(0.3f, 0.85f, 0f)));
        var block = world.Scene.Find("Block")!.GetComponent<DestructionController>()!;
        var carBody = driller.Transform.GetChild(DrillerController.CarBodyChildIndex).Object.GetComponent<BoxCollider>()!;
        // The block learns of the driller resting on it from the driller's touch.
        block.OnContactBegan(Contact.WithPoint(block.GetComponent<BoxCollider>()!, carBody, BlockAt, Vec3.Up));
        Assert.Same(driller.Transform, block.RestingEnemy);

        block.InstantateRemains();
        world.Frame();

        Assert.Equal(DrillerController.KnockedOutDepth, driller.Transform.Position.z, 3);
        Assert.Equal(-1f, driller.Transform.Up.y, 3);
    }
}
