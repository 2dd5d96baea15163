/*
 * Loads the first level headless and checks its geometry without any input. xUnit builds a new
 * instance for each test, so each gets its own world, stepped one frame by the constructor.
 * SolidColliders filters the boxes, GroundTopAt turns them into a ground height at one x, and Pits
 * walks along x to collect the stretches that have none. Disposing the world also clears the
 * game's static instances before the next test.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// Checks over the data of the first level, after one frame (coin rings lay their coins out then):
/// pits that kill, a restore point the hero can stand on, pickups that can be reached.
/// </summary>
public sealed class FirstLevelLayoutTests : IDisposable
{
    private const float SampleStep = 0.25f;
    private const float LevelStartX = 0.5f;
    private const float LevelEndX = 165.5f;
    private const float VolumeDepthBelowLip = 3f;
    private static readonly Vec3 RestorePoint = new(84.67f, 0.78f, 0f);
    private static readonly Vec3 HeroSize = new(0.8f, 1.8f, 0.8f);

    private readonly FirstLevelWorld _world = new();

    public FirstLevelLayoutTests() => _world.Frames(1);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EveryPit_HasAGameOverVolumeAcrossItsWidthThreeBelowTheLip_WhenTheLevelLoads()
    {
        List<(float Start, float End)> pits = Pits();
        // With no laid ground found at all, the run opened at the first sample never closes and
        // the list stays empty; without this check the loop would then pass untested.
        Assert.NotEmpty(pits);
        List<BoxCollider> volumes = _world.All<GameOverTrigger>().ConvertAll(v => v.GetComponent<BoxCollider>()!);
        foreach ((float start, float end) in pits)
        {
            if (CoveredByLift(start, end)) continue;
            // One step outside the run lands on the ground samples that bound it, and the lower
            // top counts. With tops of 0 and 0.78 the lip is 0, so the volume's centre must lie
            // within 0.05 of y -3.
            float lip = MathF.Min(GroundTopAt(start - SampleStep), GroundTopAt(end + SampleStep));
            bool guarded = volumes.Exists(v => v.isTrigger
                && v.Bounds.Min.x <= start + 0.01f && v.Bounds.Max.x >= end - 0.01f
                && MathF.Abs(v.Bounds.Center.y - (lip - VolumeDepthBelowLip)) < 0.05f);
            Assert.True(guarded, $"the pit from x {start} to {end} (lip {lip}) has no game-over volume across it {VolumeDepthBelowLip} below the lip");
        }
    }

    [Fact]
    public void RestorePoint_IsStandingRoomOnSolidGround_WhenTheLevelLoads()
    {
        Assert.InRange(GroundTopAt(RestorePoint.x), RestorePoint.y - 0.1f, RestorePoint.y + 0.01f);
        // The box starts 0.05 above the feet so that the ground stood on does not count as
        // blocking: from y 0.78 it spans 0.83 to 2.63.
        var body = new Bounds(RestorePoint + new Vec3(0f, HeroSize.y * 0.5f + 0.05f, 0f), HeroSize);
        Collider? blocking = SolidColliders().Find(c => c.Bounds.Intersects(body));
        Assert.True(blocking == null, $"'{blocking?.Object.Path}' fills the restore point");
    }

    [Fact]
    public void CoinsAndHats_StayClearOfSolidGeometry_WhenTheLevelLoads()
    {
        List<Collider> solids = SolidColliders();
        foreach (CoinController pickup in _world.All<CoinController>())
        {
            Bounds box = Shrunk(pickup.GetComponent<BoxCollider>()!.Bounds);
            Collider? inside = solids.Find(c => c.Bounds.Intersects(box));
            Assert.True(inside == null, $"'{pickup.Object.Path}' at {pickup.Transform.Position} sits inside '{inside?.Object.Path}'");
        }
    }

    [Fact]
    public void Pickups_AreThreeHatsAndEnoughCoinsForTheHundredCoinHat_WhenTheLevelLoads()
    {
        List<CoinController> pickups = _world.All<CoinController>();
        // Hats and coins share CoinController, so the object's name tells them apart,
        // case-sensitively.
        int hats = pickups.FindAll(p => p.Object.Name.Contains("Hat", StringComparison.Ordinal)).Count;
        int coins = 0;
        foreach (CoinController p in pickups) if (!p.Object.Name.Contains("Hat", StringComparison.Ordinal)) coins += p.coinValue;
        // A block adds one to the total, whereas a standing coin adds its coinValue.
        int blockCoins = _world.All<DestructionController>().FindAll(d => d.Object.Name.StartsWith("ItemBlockCoin", StringComparison.Ordinal)).Count;

        Assert.Equal(3, hats);
        Assert.True(coins + blockCoins >= GameManager.CoinsForHat, $"only {coins} coins standing and {blockCoins} in blocks");
    }

    /// <summary>Runs of x where nothing of the laid ground reaches the walking level.</summary>
    private List<(float, float)> Pits()
    {
        var pits = new List<(float, float)>();
        float? start = null;
        for (float x = LevelStartX; x <= LevelEndX; x += SampleStep)
        {
            bool ground = !float.IsNegativeInfinity(GroundTopAt(x));
            if (!ground && start == null) start = x;
            if (ground && start is float s)
            {
                // Both ends are groundless samples: ground at 10 and 12 with none from 10.25 to
                // 11.75 gives (10.25, 11.75), so the real gap can be almost a step wider on each
                // side.
                pits.Add((s, x - SampleStep));
                start = null;
            }
        }
        return pits;
    }

    /// <summary>The top of the laid ground (the tile maps' solid tiles reaching below y = 0) at x.</summary>
    private float GroundTopAt(float x)
    {
        float top = float.NegativeInfinity;
        foreach (Collider c in SolidColliders())
        {
            string path = c.Object.Path;
            if (!path.StartsWith("Level/Ground/", StringComparison.Ordinal) && !path.StartsWith("Level/Landing/", StringComparison.Ordinal)) continue;
            Bounds b = c.Bounds;
            // A box from -2 to 0 gives 0, while a platform from 2 to 3 or a pit floor with its top
            // at -4 is passed over. If no box qualifies, top stays negative infinity, which Pits
            // reads as a gap.
            if (b.Min.x <= x && x <= b.Max.x && b.Min.y < 0f && b.Max.y > -1f) top = MathF.Max(top, b.Max.y);
        }
        return top;
    }

    /// <summary>A lift shaft is closed by the lift's deck at the start; the lift carries the hero down it.</summary>
    private bool CoveredByLift(float start, float end) =>
        _world.All<LiftController>().Exists(l => l.Transform.Position.x - 1.5f <= start && l.Transform.Position.x + 1.5f >= end);

    private List<Collider> SolidColliders()
    {
        var solids = new List<Collider>();
        foreach (BoxCollider c in _world.All<BoxCollider>())
        {
            if (c.isTrigger || !c.Enabled || c.Object.CompareTag(KnownTags.Player) || c.Object.Layer == Layers.Enemy) continue;
            solids.Add(c);
        }
        return solids;
    }

    /// <summary>
    /// Takes 0.05 off each side, so a pickup that touches a solid or overlaps it by less than that
    /// still passes.
    /// </summary>
    private static Bounds Shrunk(Bounds b) => new(b.Center, b.Size - new Vec3(0.1f, 0.1f, 0.1f));
}
