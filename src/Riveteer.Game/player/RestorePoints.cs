using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Where a level resumes after a checkpoint: one fixed place per level for the hero's feet and
/// one for the camera (x, y only; depth is kept). The levels are built so that the hero stands
/// on solid ground at its point.
/// </summary>
public static class RestorePoints
{
    private readonly struct Entry
    {
        public Entry(int buildIndex, float heroX, float heroY, float cameraX, float cameraY)
        {
            BuildIndex = buildIndex;
            Hero = new Vec3(heroX, heroY, 0f);
            Camera = new Vec3(cameraX, cameraY, 0f);
        }

        public int BuildIndex { get; }
        public Vec3 Hero { get; }
        public Vec3 Camera { get; }
    }

    private static readonly Entry[] Entries =
    {
        new(1, 84.67f, 0.78f, 85.47f, 3.81f),
        new(2, 89.27f, -2.9f, 89.88f, -0.14f),
        new(3, 87.33f, 11.87f, 88.05f, 15.2f),
    };

    /// <summary>The hero's and the camera's (x, y) for a level's build index; false for any other scene.</summary>
    public static bool TryGet(int buildIndex, out Vec3 hero, out Vec3 camera)
    {
        foreach (Entry entry in Entries)
        {
            if (entry.BuildIndex != buildIndex) continue;
            hero = entry.Hero;
            camera = entry.Camera;
            return true;
        }
        hero = default;
        camera = default;
        return false;
    }
}
