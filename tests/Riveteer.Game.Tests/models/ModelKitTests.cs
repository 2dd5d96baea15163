/*
 * Checks the built-in models as data, without drawing them. Two theories run over the kinds the
 * library lists, so a newly listed kind is tested without a change here: one checks normals,
 * indices and material slots, the other the winding of triangles. The remaining tests pin down the
 * library's caching and error message, the hero's colours and size, and the grid size of the
 * blocks. Vertex data lies in flat arrays with three floats to a vertex, which At reads back as
 * vectors.
 */
using System.Numerics;
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Models;

public sealed class ModelKitTests
{
    /// <summary>
    /// Shared by the tests, which only read from it; since a kind is built once, the theories reuse
    /// the same model.
    /// </summary>
    private static readonly ModelLibrary Library = GameModels.CreateLibrary();

    /// <summary>
    /// Supplies kind names as test data, so each kind is reported as a test case of its own.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (string kind in GameModels.CreateLibrary().Kinds) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKind_BuildsGeometryWithUnitNormals_AndAMaterialForEverySlot(string kind)
    {
        ModelDefinition model = Library.Get(kind);

        Assert.Equal(kind, model.Kind);
        // The sum runs over the whole model, so a single part may be empty, but a model without
        // any vertices fails.
        Assert.True(model.Parts.Sum(p => p.Mesh.VertexCount) > 0);
        foreach (ModelPart part in model.Parts)
        {
            foreach (MeshSurface surface in part.Mesh.Surfaces)
            {
                // A slot is an index into the default materials, so with ten materials the highest
                // allowed is 9.
                Assert.InRange(surface.MaterialSlot, 0, model.DefaultMaterials.Length - 1);
                Assert.True(surface.TriangleCount > 0);
                // Indices count from the start of their own surface, not of the mesh or the model.
                Assert.All(surface.Indices, i => Assert.InRange(i, 0, surface.VertexCount - 1));
                for (int v = 0; v < surface.VertexCount; v++)
                {
                    var n = new Vector3(surface.Normals[v * 3], surface.Normals[v * 3 + 1], surface.Normals[v * 3 + 2]);
                    // Allows one per cent for float rounding; a zero or unscaled normal falls
                    // outside.
                    Assert.InRange(n.Length(), 0.99f, 1.01f);
                }
            }
        }
    }

    /// <summary>
    /// The renderer culls faces by their winding, so a triangle wound against its normals would
    /// vanish when seen from the front and show when seen from behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKind_WindsItsTrianglesCounterClockwiseAboutTheirNormals(string kind)
    {
        // Collects the failures instead of stopping at the first, so the message can give the
        // total and three examples.
        var wrong = new List<string>();
        foreach (ModelPart part in Library.Get(kind).Parts)
        {
            foreach (MeshSurface surface in part.Mesh.Surfaces)
            {
                for (int t = 0; t < surface.TriangleCount; t++)
                {
                    int a = surface.Indices[t * 3], b = surface.Indices[t * 3 + 1], c = surface.Indices[t * 3 + 2];
                    Vector3 pa = At(surface.Positions, a), pb = At(surface.Positions, b), pc = At(surface.Positions, c);
                    // The cross product points to the side from which a, b, c run
                    // counterclockwise: (0,0,0), (1,0,0), (0,1,0) gives (0,0,1). Its length is
                    // twice the triangle's area.
                    Vector3 face = Vector3.Cross(pb - pa, pc - pa);
                    // Slivers (a cone's tip, a cap's degenerate corner) have no winding to speak of.
                    if (face.Length() < 1e-7f) continue;
                    // The sum is left unscaled because only the sign of the dot product matters.
                    // Zero counts as wrong too, since such normals favour neither side.
                    Vector3 normal = At(surface.Normals, a) + At(surface.Normals, b) + At(surface.Normals, c);
                    if (Vector3.Dot(face, normal) <= 0f) wrong.Add($"part {part.Name} slot {surface.MaterialSlot} triangle {t}");
                }
            }
        }
        Assert.True(wrong.Count == 0, $"{kind}: {wrong.Count} triangles wound against their normals, first {string.Join("; ", wrong.Take(3))}");
    }

    private static Vector3 At(float[] values, int index) => new(values[index * 3], values[index * 3 + 1], values[index * 3 + 2]);

    [Fact]
    public void Library_BuildsEachKindOnce_AndNamesTheKnownKinds_WhenOneIsMissing()
    {
        var library = GameModels.CreateLibrary();

        // Same compares references, so an equal but rebuilt model would fail.
        Assert.Same(library.Get(ModelKinds.Coin), library.Get(ModelKinds.Coin));
        var error = Assert.Throws<KeyNotFoundException>(() => library.Get("Coins"));
        Assert.Contains("'Coins'", error.Message);
        Assert.Contains(ModelKinds.Coin, error.Message);
    }

    [Fact]
    public void Hero_HasTenMaterials_WithACalmHatAndShirtThatThePowerUpColoursStandOutFrom()
    {
        ModelDefinition hero = Library.Get(ModelKinds.Hero);
        Rgba hat = hero.DefaultMaterials[HeroModel.Hat].Color;
        Rgba shirt = hero.DefaultMaterials[HeroModel.Shirt].Color;

        Assert.True(hero.DefaultMaterials.Length >= 10);
        // The slot numbers are fixed here as well as the colours, so reordering the hero's
        // materials fails this test.
        Assert.Equal(7, HeroModel.Hat);
        Assert.Equal(9, HeroModel.Shirt);
        // If the hat's own colour were near the power-up's, the change would be hard to see; the
        // same holds for the shirt below.
        Assert.True(Distance(hat, Rgba.Red) > 0.5f, $"hat {hat} is too close to the power-up red");
        Assert.True(Distance(shirt, Rgba.Yellow) > 0.5f, $"shirt {shirt} is too close to the power-up yellow");
        // Both slots are really drawn.
        Assert.Contains(hero.Parts, p => p.Mesh.Surfaces.Any(s => s.MaterialSlot == HeroModel.Hat));
        Assert.Contains(hero.Parts, p => p.Mesh.Surfaces.Any(s => s.MaterialSlot == HeroModel.Shirt));
    }

    [Fact]
    public void Hero_IsAboutOneWideAndOnePointEightTall_WithItsFeetAtTheOrigin()
    {
        ModelDefinition hero = Library.Get(ModelKinds.Hero);

        // The feet are the model's lowest point, so an object placed at ground height stands on
        // the ground.
        Assert.InRange(hero.BoundsMin.y, -0.01f, 0.01f);
        Assert.InRange(hero.BoundsMax.y, 1.7f, 1.95f);
        Assert.InRange(hero.BoundsMax.x - hero.BoundsMin.x, 0.7f, 1.1f);
    }

    [Theory]
    [InlineData(ModelKinds.GroundBlock)]
    [InlineData(ModelKinds.Brick)]
    [InlineData(ModelKinds.BreakableBlock)]
    [InlineData(ModelKinds.ItemBlock)]
    [InlineData(ModelKinds.WallBlock)]
    public void Blocks_FillTheirGridCellInThePlaneOfPlay(string kind)
    {
        ModelDefinition block = Library.Get(kind);

        Assert.True(block.IsRigid);
        // Compared to three decimals in x and y only; the depth in z is left free. Blocks one unit
        // apart therefore meet without a gap or overlap.
        Assert.Equal(-0.5f, block.BoundsMin.x, 3);
        Assert.Equal(-0.5f, block.BoundsMin.y, 3);
        Assert.Equal(0.5f, block.BoundsMax.x, 3);
        Assert.Equal(0.5f, block.BoundsMax.y, 3);
    }

    /// <summary>
    /// Straight-line distance in RGB, ignoring alpha. Colours 0.3 apart in each channel are about
    /// 0.52 apart, just over the 0.5 asked for above.
    /// </summary>
    private static float Distance(Rgba a, Rgba b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}
