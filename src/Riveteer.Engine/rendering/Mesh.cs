namespace Riveteer.Engine;

/// <summary>
/// The triangles of one material slot: positions, normals and texture coordinates per vertex
/// (three, three and two floats), and 16-bit indices, as a GPU upload wants them.
/// </summary>
public sealed class MeshSurface
{
    public MeshSurface(int materialSlot, float[] positions, float[] normals, float[] uvs, ushort[] indices)
    {
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || uvs.Length / 2 != positions.Length / 3)
        {
            throw new ArgumentException($"Surface of slot {materialSlot}: positions, normals and uvs disagree on the vertex count.");
        }
        if (indices.Length % 3 != 0) throw new ArgumentException($"Surface of slot {materialSlot}: {indices.Length} indices do not make whole triangles.");
        MaterialSlot = materialSlot;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public int MaterialSlot { get; }
    public float[] Positions { get; }
    public float[] Normals { get; }
    public float[] Uvs { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>CPU geometry: one surface per material slot used, and the bounds of all of them.</summary>
public sealed class Mesh
{
    public Mesh(string name, IReadOnlyList<MeshSurface> surfaces)
    {
        Name = name;
        Surfaces = surfaces.ToArray();
        var min = new Vec3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vec3(float.MinValue, float.MinValue, float.MinValue);
        foreach (MeshSurface s in Surfaces)
        {
            for (int i = 0; i < s.Positions.Length; i += 3)
            {
                var p = new Vec3(s.Positions[i], s.Positions[i + 1], s.Positions[i + 2]);
                min = Vec3.Min(min, p);
                max = Vec3.Max(max, p);
            }
        }
        if (min.x > max.x) min = max = Vec3.Zero;
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }
    public MeshSurface[] Surfaces { get; }
    public Vec3 BoundsMin { get; }
    public Vec3 BoundsMax { get; }

    /// <summary>The highest material slot used, plus one.</summary>
    public int MaterialSlotCount
    {
        get
        {
            int count = 0;
            foreach (MeshSurface s in Surfaces) count = Math.Max(count, s.MaterialSlot + 1);
            return count;
        }
    }

    public int VertexCount
    {
        get
        {
            int count = 0;
            foreach (MeshSurface s in Surfaces) count += s.VertexCount;
            return count;
        }
    }
}
