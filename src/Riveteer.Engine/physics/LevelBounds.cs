namespace Riveteer.Engine;

/// <summary>
/// The box every body and mover of the level stays in, for checkers of long random runs. Without
/// one the box is taken from the level's static colliders with a margin; a level whose play
/// leaves that box on purpose (a long fall into the view, a flight above it) says so here.
/// </summary>
public sealed class LevelBounds : Component
{
    public Vec3 min = new(-100f, -100f, -20f);
    public Vec3 max = new(100f, 100f, 20f);

    public Bounds Box => Bounds.FromMinMax(Vec3.Min(min, max), Vec3.Max(min, max));
}
