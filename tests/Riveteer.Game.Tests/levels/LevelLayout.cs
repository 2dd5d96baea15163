using Riveteer.Engine;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// What the level checks need to know of a finished level: its restore point, its length, and
/// which of its colliders are the laid ground (the tile maps' runs under "Level/Ground" and
/// "Level/Landing"), within a band of heights for a level whose walking level stays near one
/// height, at any height for a level that climbs.
/// </summary>
internal sealed record LevelLayout(Vec3 RestorePoint, float StartX, float EndX, float? BandMinY = null, float? BandMaxY = null)
{
    private const float SampleStep = 0.25f;
    private const float LiftHalfWidth = 1.5f;

    public static readonly IReadOnlyDictionary<string, LevelLayout> All = new Dictionary<string, LevelLayout>
    {
        // The building site walks near y = 0: the walls and ledges above it are not its ground.
        ["FirstLevel"] = new(new Vec3(84.67f, 0.78f, 0f), 0.5f, 165.5f, -1f, 0f),
        ["ThirdLevel"] = new(new Vec3(87.33f, 11.87f, 0f), 0.5f, 165.5f),
    };

    /// <summary>Runs of x where nothing of the laid ground is under the hero.</summary>
    public List<(float Start, float End)> Pits(FirstLevelWorld world)
    {
        var pits = new List<(float, float)>();
        float? start = null;
        for (float x = StartX; x <= EndX; x += SampleStep)
        {
            bool ground = !float.IsNegativeInfinity(GroundTopAt(world, x));
            if (!ground && start == null) start = x;
            if (ground && start is float s)
            {
                pits.Add((s, x - SampleStep));
                start = null;
            }
        }
        return pits;
    }

    /// <summary>The lower of the two edges of a pit: below it the hero has fallen in.</summary>
    public float Lip(FirstLevelWorld world, float start, float end) =>
        MathF.Min(GroundTopAt(world, start - SampleStep), GroundTopAt(world, end + SampleStep));

    /// <summary>The top of the laid ground at x, or negative infinity over a pit.</summary>
    public float GroundTopAt(FirstLevelWorld world, float x)
    {
        float top = float.NegativeInfinity;
        foreach (Collider c in SolidColliders(world))
        {
            string path = c.Object.Path;
            if (!path.StartsWith("Level/Ground/", StringComparison.Ordinal) && !path.StartsWith("Level/Landing/", StringComparison.Ordinal)) continue;
            Bounds b = c.Bounds;
            if (b.Min.x > x || x > b.Max.x) continue;
            if (BandMinY is float low && BandMaxY is float high && !(b.Min.y < high && b.Max.y > low)) continue;
            top = MathF.Max(top, b.Max.y);
        }
        return top;
    }

    /// <summary>A lift shaft is closed by the lift's deck at the start; the lift carries the hero down it.</summary>
    public bool CoveredByLift(FirstLevelWorld world, float start, float end) =>
        world.All<LiftController>().Exists(l => l.Transform.Position.x - LiftHalfWidth <= start && l.Transform.Position.x + LiftHalfWidth >= end);

    public static List<Collider> SolidColliders(FirstLevelWorld world)
    {
        var solids = new List<Collider>();
        foreach (BoxCollider c in world.All<BoxCollider>())
        {
            if (c.isTrigger || !c.Enabled || c.Object.CompareTag(KnownTags.Player) || c.Object.Layer == Layers.Enemy) continue;
            solids.Add(c);
        }
        return solids;
    }
}
