namespace Riveteer.Engine;

/// <summary>What one graphics quality level changes in the picture.</summary>
/// <param name="RenderScale">the offscreen picture's size as a fraction of the window's picture</param>
/// <param name="Antialiasing">smooth edges with a filtering pass over the offscreen picture</param>
/// <param name="RimLight">the rim term of the lit shader</param>
/// <param name="BlobShadows">soft shadows under characters</param>
/// <param name="BackgroundDetail">renderers with a higher minimum quality are left out</param>
public readonly record struct QualityProfile(float RenderScale, bool Antialiasing, bool RimLight, bool BlobShadows, int BackgroundDetail);

/// <summary>The graphics quality levels Low, Medium and High, and the current one (a service of the run).</summary>
public sealed class QualitySettings
{
    private static readonly string[] LevelNames = { "Low", "Medium", "High" };

    private static readonly QualityProfile[] Profiles =
    {
        new(RenderScale: 0.5f, Antialiasing: false, RimLight: false, BlobShadows: false, BackgroundDetail: 0),
        new(RenderScale: 0.75f, Antialiasing: true, RimLight: true, BlobShadows: true, BackgroundDetail: 1),
        new(RenderScale: 1f, Antialiasing: true, RimLight: true, BlobShadows: true, BackgroundDetail: 2),
    };

    private int _level;

    /// <param name="level">the starting level; High unless the player chose otherwise</param>
    public QualitySettings(int level = 2) => Level = level;

    /// <summary>The run's quality settings, registering the default ones when the host gave none (headless runs, tests).</summary>
    public static QualitySettings For(Runtime runtime)
    {
        QualitySettings? settings = runtime.TryGetService<QualitySettings>();
        if (settings != null) return settings;
        settings = new QualitySettings();
        runtime.SetService(settings);
        return settings;
    }

    public static IReadOnlyList<string> Names => LevelNames;
    public static int Count => LevelNames.Length;

    /// <summary>The current level's index (0 Low .. 2 High); out-of-range values are clamped.</summary>
    public int Level
    {
        get => _level;
        set
        {
            int clamped = Math.Clamp(value, 0, LevelNames.Length - 1);
            if (clamped == _level) return;
            _level = clamped;
            Changed?.Invoke(clamped);
        }
    }

    public string Name => LevelNames[_level];
    public QualityProfile Current => Profiles[_level];

    public static QualityProfile ProfileOf(int level) => Profiles[Math.Clamp(level, 0, Profiles.Length - 1)];

    /// <summary>Sets the level by its name (case-insensitive); false when there is no such level.</summary>
    public bool TrySetByName(string name)
    {
        for (int i = 0; i < LevelNames.Length; i++)
        {
            if (string.Equals(LevelNames[i], name, StringComparison.OrdinalIgnoreCase))
            {
                Level = i;
                return true;
            }
        }
        return false;
    }

    /// <summary>Raised with the new index when the level changes.</summary>
    public event Action<int>? Changed;
}
