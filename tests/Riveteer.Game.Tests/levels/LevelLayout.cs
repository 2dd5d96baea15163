using Riveteer.Engine;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// A level loaded and run for one frame, with what its layout checks need to know of it: where
/// its laid ground is, where the pits between it are and how deep their lips lie.
/// </summary>
internal sealed class LevelLayout : IDisposable
{
    /// <summary>
    /// A level's fixed figures: its extent along x, the top of its walking ground and its restore
    /// point. A level that climbs has no one walking height: all of its laid ground counts.
    /// </summary>
    public sealed record LevelCase(string SceneName, float StartX, float EndX, float GroundTop, Vec3 RestorePoint, bool Climbs = false);

    public static readonly LevelCase FirstLevel = new("FirstLevel", 0.5f, 165.5f, 0f, new Vec3(84.67f, 0.78f, 0f));
    public static readonly LevelCase SecondLevel = new("SecondLevel", 0.5f, 162.5f, -3.6f, new Vec3(89.27f, -2.9f, 0f));
    public static readonly LevelCase ThirdLevel = new("ThirdLevel", 0.5f, 165.5f, 0f, new Vec3(87.33f, 11.87f, 0f), Climbs: true);

    private const float SampleStep = 0.25f;
    private static readonly LevelCase[] Cases = { FirstLevel, SecondLevel, ThirdLevel };

    public LevelLayout(string sceneName)
    {
        Case = Array.Find(Cases, c => c.SceneName == sceneName) ?? throw new ArgumentException($"no layout figures for '{sceneName}'", nameof(sceneName));
        World = new FirstLevelWorld(startScene: sceneName);
        World.Frames(1);
    }

    public LevelCase Case { get; }
    public FirstLevelWorld World { get; }

    /// <summary>Runs of x where nothing of the laid ground reaches the walking level, lift shafts left out (a lift's deck closes them).</summary>
    public List<(float Start, float End)> Pits()
    {
        var pits = new List<(float, float)>();
        float? start = null;
        for (float x = Case.StartX; x <= Case.EndX; x += SampleStep)
        {
            bool ground = !float.IsNegativeInfinity(GroundTopAt(x));
            if (!ground && start == null) start = x;
            if (ground && start is float s)
            {
                if (!CoveredByLift(s, x - SampleStep)) pits.Add((s, x - SampleStep));
                start = null;
            }
        }
        return pits;
    }

    /// <summary>The lower of a pit's two lips.</summary>
    public float LipOf(float start, float end) => MathF.Min(GroundTopAt(start - SampleStep), GroundTopAt(end + SampleStep));

    /// <summary>The top of the laid ground at x: the tile maps' solid rows that reach down through the walking level's top (any of them in a level that climbs).</summary>
    public float GroundTopAt(float x)
    {
        float top = float.NegativeInfinity;
        foreach (Collider c in SolidColliders())
        {
            string path = c.Object.Path;
            if (!path.StartsWith("Level/Ground/", StringComparison.Ordinal) && !path.StartsWith("Level/Landing/", StringComparison.Ordinal)) continue;
            Bounds b = c.Bounds;
            if (b.Min.x > x || x > b.Max.x) continue;
            if (Case.Climbs || (b.Min.y < Case.GroundTop && b.Max.y > Case.GroundTop - 1f)) top = MathF.Max(top, b.Max.y);
        }
        return top;
    }

    /// <summary>Enabled solid boxes of the level: not volumes, not the hero, not enemies.</summary>
    public List<Collider> SolidColliders()
    {
        var solids = new List<Collider>();
        foreach (BoxCollider c in World.All<BoxCollider>())
        {
            if (c.isTrigger || !c.Enabled || c.Object.CompareTag(KnownTags.Player) || c.Object.Layer == Layers.Enemy) continue;
            solids.Add(c);
        }
        return solids;
    }

    private bool CoveredByLift(float start, float end) =>
        World.All<LiftController>().Exists(l => l.Transform.Position.x - 1.5f <= start && l.Transform.Position.x + 1.5f >= end);

    public void Dispose() => World.Dispose();
}
