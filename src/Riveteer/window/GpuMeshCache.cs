/*
 * Copies engine surfaces into GPU buffers and builds the unit quads for sprites and blob shadows.
 * Meshes obtained through Get belong to this cache and are freed by Dispose. Upload on its own
 * bypasses the cache: the renderer calls it for baked batches and the quads, and unloads those
 * itself.
 */
using Raylib_cs;
using Riveteer.Engine;
using EngineMesh = Riveteer.Engine.Mesh;

namespace Riveteer.Window;

/// <summary>Uploads each surface once and keeps it on the GPU for the run (model kinds are shared).</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Keyed by reference, so surfaces with equal content are uploaded separately, and arrays
    /// edited after the first Get do not reach the GPU.
    /// </summary>
    private readonly Dictionary<MeshSurface, Raylib_cs.Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Raylib_cs.Mesh Get(MeshSurface surface)
    {
        if (_uploaded.TryGetValue(surface, out Raylib_cs.Mesh mesh)) return mesh;
        mesh = Upload(surface);
        _uploaded[surface] = mesh;
        return mesh;
    }

    /// <summary>
    /// Buffers are sized from the counts but filled by array length: Positions and Normals must
    /// hold 3 floats per vertex, Uvs 2, and Indices 3 per triangle.
    /// </summary>
    public static Raylib_cs.Mesh Upload(MeshSurface surface)
    {
        var mesh = new Raylib_cs.Mesh(surface.VertexCount, surface.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        new ReadOnlySpan<float>(surface.Positions).CopyTo(new Span<float>(mesh.Vertices, surface.Positions.Length));
        new ReadOnlySpan<float>(surface.Normals).CopyTo(new Span<float>(mesh.Normals, surface.Normals.Length));
        new ReadOnlySpan<float>(surface.Uvs).CopyTo(new Span<float>(mesh.TexCoords, surface.Uvs.Length));
        new ReadOnlySpan<ushort>(surface.Indices).CopyTo(new Span<ushort>(mesh.Indices, surface.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static EngineMesh UnitQuadFacingCamera()
    {
        var b = new MeshBuilder();
        int v0 = b.AddVertex(new Vec3(-0.5f, -0.5f, 0), Vec3.Back, 0, 0);
        int v1 = b.AddVertex(new Vec3(0.5f, -0.5f, 0), Vec3.Back, 1, 0);
        int v2 = b.AddVertex(new Vec3(0.5f, 0.5f, 0), Vec3.Back, 1, 1);
        int v3 = b.AddVertex(new Vec3(-0.5f, 0.5f, 0), Vec3.Back, 0, 1);
        // Wound about the normal: (v2 - v0) × (v1 - v0) = (1,1,0) × (1,0,0) = (0,0,-1).
        b.AddTriangle(v0, v2, v1);
        b.AddTriangle(v0, v3, v2);
        return b.Build("sprite quad");
    }

    public static EngineMesh UnitQuadOnGround()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vec3(-0.5f, 0, 0.5f), new Vec3(0.5f, 0, 0.5f), new Vec3(0.5f, 0, -0.5f), new Vec3(-0.5f, 0, -0.5f), Vec3.Up);
        return b.Build("shadow quad");
    }

    public void Dispose()
    {
        foreach (Raylib_cs.Mesh mesh in _uploaded.Values) Raylib.UnloadMesh(mesh);
        _uploaded.Clear();
    }
}
