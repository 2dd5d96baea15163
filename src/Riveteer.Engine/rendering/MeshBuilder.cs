using System.Numerics;

namespace Riveteer.Engine;

/// <summary>
/// Collects triangles per material slot and turns them into a <see cref="Mesh"/>. Primitives
/// add their triangles through <see cref="AddVertex"/> and <see cref="AddTriangle"/>, placed by
/// an optional transform so a model is composed of moved, turned and scaled primitives.
/// </summary>
public sealed class MeshBuilder
{
    private sealed class SurfaceData
    {
        public readonly List<float> Positions = new();
        public readonly List<float> Normals = new();
        public readonly List<float> Uvs = new();
        public readonly List<ushort> Indices = new();
        public int VertexCount => Positions.Count / 3;
    }

    private readonly SortedDictionary<int, SurfaceData> _surfaces = new();
    private int _slot;
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;

    /// <summary>The material slot that the next triangles go into.</summary>
    public MeshBuilder Slot(int materialSlot)
    {
        if (materialSlot < 0) throw new ArgumentOutOfRangeException(nameof(materialSlot), "A material slot is 0 or more.");
        _slot = materialSlot;
        return this;
    }

    public int CurrentSlot => _slot;

    /// <summary>Places the next vertices: scaled, then turned, then moved.</summary>
    public MeshBuilder Place(Vec3 position, Quat rotation, Vec3 scale)
    {
        _transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(_transform, out Matrix4x4 inverse);
        _normalTransform = Matrix4x4.Transpose(inverse);
        return this;
    }

    public MeshBuilder Place(Vec3 position) => Place(position, Quat.Identity, Vec3.One);

    public MeshBuilder ResetPlacement()
    {
        _transform = Matrix4x4.Identity;
        _normalTransform = Matrix4x4.Identity;
        return this;
    }

    /// <summary>Adds a vertex to the current slot and returns its index there.</summary>
    public int AddVertex(Vec3 position, Vec3 normal, float u, float v)
    {
        SurfaceData s = Current();
        if (s.VertexCount >= ushort.MaxValue) throw new InvalidOperationException($"Material slot {_slot} holds more than {ushort.MaxValue} vertices.");
        Vector3 p = Vector3.Transform(position, _transform);
        Vector3 n = Vector3.Normalize(Vector3.TransformNormal(normal, _normalTransform));
        s.Positions.Add(p.X); s.Positions.Add(p.Y); s.Positions.Add(p.Z);
        s.Normals.Add(n.X); s.Normals.Add(n.Y); s.Normals.Add(n.Z);
        s.Uvs.Add(u); s.Uvs.Add(v);
        return s.VertexCount - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        SurfaceData s = Current();
        s.Indices.Add((ushort)a); s.Indices.Add((ushort)b); s.Indices.Add((ushort)c);
    }

    /// <summary>A quad of four vertices given counter-clockwise as seen from the side its normal faces.</summary>
    public void AddQuad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 normal, float uSize = 1f, float vSize = 1f)
    {
        int i0 = AddVertex(a, normal, 0, 0);
        int i1 = AddVertex(b, normal, uSize, 0);
        int i2 = AddVertex(c, normal, uSize, vSize);
        int i3 = AddVertex(d, normal, 0, vSize);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    public int VertexCountInSlot(int slot) => _surfaces.TryGetValue(slot, out SurfaceData? s) ? s.VertexCount : 0;

    public Mesh Build(string name)
    {
        var surfaces = new List<MeshSurface>(_surfaces.Count);
        foreach ((int slot, SurfaceData s) in _surfaces)
        {
            if (s.Indices.Count == 0) continue;
            surfaces.Add(new MeshSurface(slot, s.Positions.ToArray(), s.Normals.ToArray(), s.Uvs.ToArray(), s.Indices.ToArray()));
        }
        return new Mesh(name, surfaces);
    }

    private SurfaceData Current()
    {
        if (!_surfaces.TryGetValue(_slot, out SurfaceData? s))
        {
            s = new SurfaceData();
            _surfaces[_slot] = s;
        }
        return s;
    }
}
