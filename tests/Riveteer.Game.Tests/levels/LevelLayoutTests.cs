/*
 * Runs the same layout checks over three levels, each test taking a scene name from Levels and
 * opening it as a LevelLayout. That object loads the scene, steps one frame, holds the level's
 * fixed figures and works out where the ground, pits and lips are. The tests compare those answers
 * with the volumes, pickups, checkpoints and restore point. Each test disposes its own level,
 * which also clears the game's static instances.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// Checks over the data of every level, after one frame (coin rings lay their coins out then):
/// pits that kill, a restore point the hero can stand on, pickups that can be reached.
/// </summary>
public sealed class LevelLayoutTests
{
    private const float VolumeDepthBelowLip = 3f;
    private static readonly Vec3 HeroSize = new(0.8f, 1.8f, 0.8f);

    /// <summary>
    /// LevelLayout looks up its figures by this name and throws ArgumentException for one it does
    /// not know, so a new level needs a LevelCase in its table as well as a row here.
    /// </summary>
    public static TheoryData<string> Levels() => new() { LevelLayout.FirstLevel.SceneName, LevelLayout.SecondLevel.SceneName, LevelLayout.ThirdLevel.SceneName };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryPit_HasAGameOverVolumeAcrossItsWidthThreeBelowTheLip_WhenTheLevelLoads(string scene)
    {
        using var level = new LevelLayout(scene);
        List<(float Start, float End)> pits = level.Pits();
        Assert.NotEmpty(pits);
        List<BoxCollider> volumes = level.World.All<GameOverTrigger>().ConvertAll(v => v.GetComponent<BoxCollider>()!);
        foreach ((float start, float end) in pits)
        {
            // Pits has already left out the lift shafts. For a lip at the second level's walking
            // height of -3.6, the volume's centre must lie within 0.05 of y -6.6.
            float lip = level.LipOf(start, end);
            bool guarded = volumes.Exists(v => v.isTrigger
                && v.Bounds.Min.x <= start + 0.01f && v.Bounds.Max.x >= end - 0.01f
                && MathF.Abs(v.Bounds.Center.y - (lip - VolumeDepthBelowLip)) < 0.05f);
            Assert.True(guarded, $"{scene}: the pit from x {start} to {end} (lip {lip}) has no game-over volume across it {VolumeDepthBelowLip} below the lip");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void RestorePoint_IsStandingRoomOnSolidGround_WhenTheLevelLoads(string scene)
    {
        using var level = new LevelLayout(scene);
        Vec3 restore = level.Case.RestorePoint;
        // Ground may lie up to 0.1 below the point but only 0.01 above it: for the second level's
        // y of -2.9 that is -3.0 to -2.89.
        Assert.InRange(level.GroundTopAt(restore.x), restore.y - 0.1f, restore.y + 0.01f);
        var body = new Bounds(restore + new Vec3(0f, HeroSize.y * 0.5f + 0.05f, 0f), HeroSize);
        Collider? blocking = level.SolidColliders().Find(c => c.Bounds.Intersects(body));
        Assert.True(blocking == null, $"{scene}: '{blocking?.Object.Path}' fills the restore point");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void CheckpointBeforeTheRestorePoint_StandsOnTheSameGround_WhenTheLevelLoads(string scene)
    {
        using var level = new LevelLayout(scene);
        Vec3 restore = level.Case.RestorePoint;
        List<CheckpointController> before = level.World.All<CheckpointController>().FindAll(c => c.Transform.Position.x < restore.x);
        Assert.NotEmpty(before);
        // The nearest checkpoint left of the restore point is the one compared; Max throws on an
        // empty list, so the check above must come first. Only the ground height at its x is
        // tested: in the third level, 11.77 to 11.88.
        float lastX = before.Max(c => c.Transform.Position.x);
        Assert.InRange(level.GroundTopAt(lastX), restore.y - 0.1f, restore.y + 0.01f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void CoinsAndHats_StayClearOfSolidGeometry_WhenTheLevelLoads(string scene)
    {
        using var level = new LevelLayout(scene);
        List<Collider> solids = level.SolidColliders();
        foreach (CoinController pickup in level.World.All<CoinController>())
        {
            Bounds box = Shrunk(pickup.GetComponent<BoxCollider>()!.Bounds);
            Collider? inside = solids.Find(c => c.Bounds.Intersects(box));
            Assert.True(inside == null, $"{scene}: '{pickup.Object.Path}' at {pickup.Transform.Position} sits inside '{inside?.Object.Path}'");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Pickups_AreThreeHatsAndEnoughCoinsForTheHundredCoinHat_WhenTheLevelLoads(string scene)
    {
        using var level = new LevelLayout(scene);
        List<CoinController> pickups = level.World.All<CoinController>();
        int hats = pickups.FindAll(p => p.Object.Name.Contains("Hat", StringComparison.Ordinal)).Count;
        int coins = 0;
        foreach (CoinController p in pickups) if (!p.Object.Name.Contains("Hat", StringComparison.Ordinal)) coins += p.coinValue;
        // Each block counts as one coin, whatever the coinValue of the standing ones.
        int blockCoins = level.World.All<DestructionController>().FindAll(d => d.Object.Name.StartsWith("ItemBlockCoin", StringComparison.Ordinal)).Count;

        Assert.Equal(3, hats);
        Assert.True(coins + blockCoins >= GameManager.CoinsForHat, $"{scene}: only {coins} coins standing and {blockCoins} in blocks");
    }

    /// <summary>
    /// Shrinks about the centre: a box 0.5 wide becomes 0.4, so mere contact with a solid is not
    /// reported as sitting inside it.
    /// </summary>
    private static Bounds Shrunk(Bounds b) => new(b.Center, b.Size - new Vec3(0.1f, 0.1f, 0.1f));
}
