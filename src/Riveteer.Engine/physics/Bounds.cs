/*
 * Stores a box as centre and size and derives its corners on each read; the point and overlap
 * tests compare those corners axis by axis.
 */
namespace Riveteer.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    public Bounds(Vec3 center, Vec3 size)
    {
        Center = center;
        Size = size;
    }

    public Vec3 Center { get; }
    public Vec3 Size { get; }
    public Vec3 Extents => Size * 0.5f;
    public Vec3 Min => Center - Extents;
    public Vec3 Max => Center + Extents;

    /// <summary>
    /// Needs min at or below max on each axis, since a negative size would put Min above Max.
    /// </summary>
    public static Bounds FromMinMax(Vec3 min, Vec3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vec3 point)
    {
        Vec3 min = Min, max = Max;
        return point.x >= min.x && point.x <= max.x && point.y >= min.y && point.y <= max.y && point.z >= min.z && point.z <= max.z;
    }

    public bool Intersects(Bounds other)
    {
        Vec3 a0 = Min, a1 = Max, b0 = other.Min, b1 = other.Max;
        // One separated axis is enough to fail; boxes sharing just a face still intersect.
        return a0.x <= b1.x && a1.x >= b0.x && a0.y <= b1.y && a1.y >= b0.y && a0.z <= b1.z && a1.z >= b0.z;
    }

    public override string ToString() => $"center {Center}, size {Size}";
}
