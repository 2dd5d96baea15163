using Riveteer.Engine;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// Checks over the data of each finished level, after one frame (coin rings lay their coins out
/// then): pits that kill, a restore point the hero can stand on, pickups that can be reached.
/// </summary>
public sealed class LevelLayoutTests
{
    private const float VolumeDepthBelowLip = 3f;
    private static readonly Vec3 HeroSize = new(0.8f, 1.8f, 0.8f);

    public static TheoryData<string> Levels() => new(LevelLayout.All.Keys);

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryPit_HasAGameOverVolumeAcrossItsWidthThreeBelowTheLip_WhenTheLevelLoads(string scene)
    {
        using var world = Loaded(scene, out LevelLayout layout);
        List<(float Start, float End)> pits = layout.Pits(world);
        Assert.NotEmpty(pits);
        List<BoxCollider> volumes = world.All<GameOverTrigger>().ConvertAll(v => v.GetComponent<BoxCollider>()!);
        foreach ((float start, float end) in pits)
        {
            if (layout.CoveredByLift(world, start, end)) continue;
            float lip = layout.Lip(world, start, end);
            bool guarded = volumes.Exists(v => v.isTrigger
                && v.Bounds.Min.x <= start + 0.01f && v.Bounds.Max.x >= end - 0.01f
                && MathF.Abs(v.Bounds.Center.y - (lip - VolumeDepthBelowLip)) < 0.05f);
            Assert.True(guarded, $"the pit from x {start} to {end} (lip {lip}) has no game-over volume across it {VolumeDepthBelowLip} below the lip");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void RestorePoint_IsStandingRoomOnSolidGround_WhenTheLevelLoads(string scene)
    {
        using var world = Loaded(scene, out LevelLayout layout);
        Vec3 restore = layout.RestorePoint;
        Assert.InRange(layout.GroundTopAt(world, restore.x), restore.y - 0.1f, restore.y + 0.01f);
        var body = new Bounds(restore + new Vec3(0f, HeroSize.y * 0.5f + 0.05f, 0f), HeroSize);
        Collider? blocking = LevelLayout.SolidColliders(world).Find(c => c.Bounds.Intersects(body));
        Assert.True(blocking == null, $"'{blocking?.Object.Path}' fills the restore point");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void CheckpointBeforeTheRestorePoint_StandsOnTheSameGround_WhenTheLevelLoads(string scene)
    {
        using var world = Loaded(scene, out LevelLayout layout);
        Vec3 restore = layout.RestorePoint;
        List<CheckpointController> before = world.All<CheckpointController>().FindAll(c => c.Transform.Position.x < restore.x);
        Assert.NotEmpty(before);
        CheckpointController last = before.Find(c => c.Transform.Position.x == before.Max(b => b.Transform.Position.x))!;
        Assert.InRange(layout.GroundTopAt(world, last.Transform.Position.x), restore.y - 0.1f, restore.y + 0.01f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void CoinsAndHats_StayClearOfSolidGeometry_WhenTheLevelLoads(string scene)
    {
        using var world = Loaded(scene, out _);
        List<Collider> solids = LevelLayout.SolidColliders(world);
        foreach (CoinController pickup in world.All<CoinController>())
        {
            Bounds box = Shrunk(pickup.GetComponent<BoxCollider>()!.Bounds);
            Collider? inside = solids.Find(c => c.Bounds.Intersects(box));
            Assert.True(inside == null, $"'{pickup.Object.Path}' at {pickup.Transform.Position} sits inside '{inside?.Object.Path}'");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Pickups_AreThreeHatsAndEnoughCoinsForTheHundredCoinHat_WhenTheLevelLoads(string scene)
    {
        using var world = Loaded(scene, out _);
        List<CoinController> pickups = world.All<CoinController>();
        int hats = pickups.FindAll(p => p.Object.Name.Contains("Hat", StringComparison.Ordinal)).Count;
        int coins = 0;
        foreach (CoinController p in pickups) if (!p.Object.Name.Contains("Hat", StringComparison.Ordinal)) coins += p.coinValue;
        int blockCoins = world.All<DestructionController>().FindAll(d => d.Object.Name.StartsWith("ItemBlockCoin", StringComparison.Ordinal)).Count;

        Assert.Equal(3, hats);
        Assert.True(coins + blockCoins >= GameManager.CoinsForHat, $"only {coins} coins standing and {blockCoins} in blocks");
    }

    private static FirstLevelWorld Loaded(string scene, out LevelLayout layout)
    {
        layout = LevelLayout.All[scene];
        var world = new FirstLevelWorld(startScene: scene);
        world.Frames(1);
        return world;
    }

    private static Bounds Shrunk(Bounds b) => new(b.Center, b.Size - new Vec3(0.1f, 0.1f, 0.1f));
}
