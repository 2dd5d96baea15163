/*
 * Files the frame's static renderers into areas by their x position, hashing each area's content
 * on the way. Areas whose hash or count differs from the last bake go through Rebuild, which moves
 * vertices into world space, groups them by look and leaves two results: batches to draw and world
 * boxes for ground lookups. The flat batch list and Revision change only when an area was rebuilt.
 * TryFindGroundBelow reads the boxes left by the latest Update, so RenderList.Gather updates first
 * and places shadows after.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Riveteer.Engine;

/// <summary>Static geometry of one look in one area, merged into a single mesh.</summary>
public sealed class BakedBatch
{
    internal BakedBatch(int id, Material material, Mesh mesh)
    {
        Id = id;
        Material = material;
        Mesh = mesh;
    }

    /// <summary>Unique for the run; a rebuilt area gets new ids, so backends know what to upload and free.</summary>
    public int Id { get; }
    public Material Material { get; }
    public Mesh Mesh { get; }
    public Vec3 BoundsMin => Mesh.BoundsMin;
    public Vec3 BoundsMax => Mesh.BoundsMax;
}

/// <summary>
/// Merges the models of static renderers into a few meshes per material look, area by area
/// along x, so a level of a thousand blocks draws in a few dozen calls. An area is rebuilt
/// only when one of its renderers changed (moved, recoloured, hidden, destroyed).
/// </summary>
public sealed class StaticGeometryBaker
{
    /// <summary>Width of one baked area in world units along x.</summary>
    public const float AreaWidth = 24f;

    private sealed class Area
    {
        public readonly List<MeshRenderer> Renderers = new();
        public readonly List<BakedBatch> Batches = new();
        /// <summary>World boxes of the visible renderers (for shadows finding the ground).</summary>
        public readonly List<(Vec3 Min, Vec3 Max)> Boxes = new();
        public int Signature = EmptySignature;
        /// <summary>
        /// State at the last bake. A count of −1 matches no real list, so a new area is built on
        /// its first pass.
        /// </summary>
        public int BakedSignature = int.MinValue;
        public int BakedCount = -1;
    }

    private const int EmptySignature = 17;

    private readonly Dictionary<int, Area> _areas = new();
    private readonly List<BakedBatch> _batches = new();
    private readonly List<int> _emptyAreas = new();
    private int _nextId;
    private int _detail = -1;

    /// <summary>Grows whenever the set of batches changes.</summary>
    public int Revision { get; private set; }

    public IReadOnlyList<BakedBatch> Batches => _batches;

    public void Update(List<MeshRenderer> statics, int backgroundDetail)
    {
        foreach (Area area in _areas.Values)
        {
            area.Renderers.Clear();
            area.Signature = EmptySignature;
        }
        // Rebuild filters renderers by _detail, so a new detail level makes each area stale even
        // when its signature is the same.
        bool detailChanged = backgroundDetail != _detail;
        _detail = backgroundDetail;

        for (int i = 0; i < statics.Count; i++)
        {
            MeshRenderer r = statics[i];
            // Floor rather than a plain cast, which rounds towards zero: x = −1 gives area −1,
            // where a cast would give 0 and make area 0 twice as wide.
            int key = (int)MathF.Floor(r.Transform.Position.x / AreaWidth);
            if (!_areas.TryGetValue(key, out Area? area))
            {
                area = new Area();
                _areas[key] = area;
            }
            area.Renderers.Add(r);
            // Multiplying before adding makes the result depend on order as well as content. The
            // identity hash tells one renderer from another with an equal BakeSignature, and
            // overflow simply wraps.
            area.Signature = unchecked(area.Signature * 486187739 + RuntimeHelpers.GetHashCode(r) * 31 + r.BakeSignature());
        }

        bool changed = false;
        foreach ((int key, Area area) in _areas)
        {
            if (!detailChanged && area.Signature == area.BakedSignature && area.Renderers.Count == area.BakedCount) continue;
            Rebuild(area);
            changed = true;
            // An area that lost its last renderer is rebuilt once, which empties its batches, then
            // dropped after the loop so the dictionary is not altered while it is enumerated.
            if (area.Renderers.Count == 0) _emptyAreas.Add(key);
        }
        for (int i = 0; i < _emptyAreas.Count; i++) _areas.Remove(_emptyAreas[i]);
        _emptyAreas.Clear();

        if (!changed) return;
        _batches.Clear();
        // Areas that were not rebuilt contribute their existing batches, with the same ids as
        // before.
        foreach (Area area in _areas.Values) _batches.AddRange(area.Batches);
        Revision++;
    }

    /// <summary>The top of the highest static box under a point (within the given half width along x).</summary>
    public bool TryFindGroundBelow(Vec3 point, float halfWidth, out float groundY)
    {
        groundY = float.NegativeInfinity;
        int key = (int)MathF.Floor(point.x / AreaWidth);
        // Boxes are filed by their renderer's position, not their extent, so one can reach over a
        // border: a renderer at x = 23 lies in area 0 yet may carry ground at x = 25. Reach beyond
        // the neighbouring areas is not searched.
        for (int k = key - 1; k <= key + 1; k++)
        {
            if (!_areas.TryGetValue(k, out Area? area)) continue;
            List<(Vec3 Min, Vec3 Max)> boxes = area.Boxes;
            for (int i = 0; i < boxes.Count; i++)
            {
                (Vec3 min, Vec3 max) = boxes[i];
                if (max.x < point.x - halfWidth || min.x > point.x + halfWidth) continue;
                if (point.z < min.z - 1f || point.z > max.z + 1f) continue;
                // Tops up to 0.3 above the point still count, so feet slightly sunk in the ground
                // find it. For a point at y = 5 and tops at 3, 5.2 and 5.4, the answer is 5.2.
                if (max.y > point.y + 0.3f || max.y <= groundY) continue;
                groundY = max.y;
            }
        }
        return groundY > float.NegativeInfinity;
    }

    private void Rebuild(Area area)
    {
        area.Batches.Clear();
        area.Boxes.Clear();
        area.BakedSignature = area.Signature;
        area.BakedCount = area.Renderers.Count;

        var groups = new List<(Material Look, List<float> P, List<float> N, List<float> U, List<ushort> I)>();
        foreach (MeshRenderer r in area.Renderers)
        {
            // Skipped renderers still count in the signature and BakedCount, so showing one again
            // is noticed.
            if (!r.IsActiveAndEnabled || r.minimumQuality > _detail) continue;
            // Gather lists only renderers that have a model.
            ModelDefinition model = r.Model!;
            Transform t = r.Transform;
            Matrix4x4 world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out Matrix4x4 inverse);
            // The inverse transpose keeps normals perpendicular to their faces under uneven scale,
            // where the world matrix itself would tilt them.
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirroring placement turns the winding over; the baked copy is wound back so faces keep their front.
            bool mirrored = world.GetDeterminant() < 0f;
            area.Boxes.Add(WorldBox(model.BoundsMin, model.BoundsMax, world));

            foreach (MeshSurface s in model.Parts[0].Mesh.Surfaces)
            {
                Material look = r.Materials[s.MaterialSlot];
                int g = FindGroup(groups, look, s.VertexCount);
                if (g < 0)
                {
                    groups.Add((look, new List<float>(), new List<float>(), new List<float>(), new List<ushort>()));
                    g = groups.Count - 1;
                }
                var (_, P, N, U, I) = groups[g];
                // Positions take three floats per vertex: with 300 floats already in the group,
                // this surface's index 0 becomes 100.
                int baseIndex = P.Count / 3;
                for (int v = 0; v < s.VertexCount; v++)
                {
                    Vector3 p = Vector3.Transform(new Vector3(s.Positions[v * 3], s.Positions[v * 3 + 1], s.Positions[v * 3 + 2]), world);
                    Vector3 n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(s.Normals[v * 3], s.Normals[v * 3 + 1], s.Normals[v * 3 + 2]), normalMatrix));
                    P.Add(p.X); P.Add(p.Y); P.Add(p.Z);
                    N.Add(n.X); N.Add(n.Y); N.Add(n.Z);
                    U.Add(s.Uvs[v * 2]); U.Add(s.Uvs[v * 2 + 1]);
                }
                for (int k = 0; k < s.Indices.Length; k += 3)
                {
                    I.Add((ushort)(baseIndex + s.Indices[k]));
                    I.Add((ushort)(baseIndex + s.Indices[mirrored ? k + 2 : k + 1]));
                    I.Add((ushort)(baseIndex + s.Indices[mirrored ? k + 1 : k + 2]));
                }
            }
        }

        foreach (var (look, P, N, U, I) in groups)
        {
            // Slot 0, because each batch carries exactly one material.
            var surface = new MeshSurface(0, P.ToArray(), N.ToArray(), U.ToArray(), I.ToArray());
            area.Batches.Add(new BakedBatch(++_nextId, look.Clone(), new Mesh("baked", new[] { surface })));
        }
    }

    /// <summary>
    /// Finds the first group with the same look and room left, or −1. Indices are 16-bit, so a
    /// group stops at 65,535 vertices: one holding 65,000 cannot take 600 more, and a second group
    /// of that look is started.
    /// </summary>
    private static int FindGroup(List<(Material Look, List<float> P, List<float> N, List<float> U, List<ushort> I)> groups, Material look, int vertices)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            if (groups[g].Look.LooksLike(look) && groups[g].P.Count / 3 + vertices <= ushort.MaxValue) return g;
        }
        return -1;
    }

    private static (Vec3 Min, Vec3 Max) WorldBox(Vec3 min, Vec3 max, Matrix4x4 world)
    {
        var lo = new Vec3(float.MaxValue, float.MaxValue, float.MaxValue);
        var hi = new Vec3(float.MinValue, float.MinValue, float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            // The three bits of corner pick min or max per axis: corner 5 (binary 101) is max x,
            // min y, max z. All eight are needed because rotation can make any of them the
            // extreme.
            var local = new Vector3((corner & 1) == 0 ? min.x : max.x, (corner & 2) == 0 ? min.y : max.y, (corner & 4) == 0 ? min.z : max.z);
            Vec3 p = Vector3.Transform(local, world);
            lo = Vec3.Min(lo, p);
            hi = Vec3.Max(hi, p);
        }
        return (lo, hi);
    }
}
