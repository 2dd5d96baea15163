/*
 * Checks what the renderer collects for a frame: visible meshes and sprites, baked batches of
 * static geometry, and blob shadows, along with the materials each MeshRenderer holds. Most tests
 * build a scene through RenderFixture, run a frame and read Renderer or its LastFrame. A change to
 * the scene shows up there only after another Frame, so the tests that alter objects run one
 * before they look again.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Rendering;

public sealed class RenderListTests
{
    [Fact]
    public void Gather_CountsOnlyEnabledRenderersInView()
    {
        using var fixture = new RenderFixture();
        fixture.AddModel(RenderFixture.Cube, new Vec3(0, 0, 0));
        fixture.AddModel(RenderFixture.Cube, new Vec3(0, 0, -30)); // behind the camera
        fixture.AddModel(RenderFixture.Cube, new Vec3(40, 0, 0)); // far right
        // Within the view, so only the disabled flag can keep it out of the count.
        fixture.AddModel(RenderFixture.Cube, new Vec3(1, 0, 0)).Enabled = false;
        var sprite = new SceneObject("Flame");
        sprite.AddComponent<SpriteRenderer>();
        fixture.Scene.Add(sprite);

        fixture.Frame();

        Assert.Equal(1, fixture.Renderer.VisibleMeshes);
        Assert.Equal(1, fixture.Renderer.VisibleSprites);
        Assert.Equal(new Vec3(0, 0, -10), fixture.Renderer.CameraPosition);
    }

    [Fact]
    public void Baker_MergesStaticsByLook_AndRebuildsWhenOneChanges()
    {
        using var fixture = new RenderFixture();
        for (int x = 0; x < 4; x++) fixture.AddModel(RenderFixture.Cube, new Vec3(x, 0, 0), isStatic: true);
        MeshRenderer twoTone = fixture.AddModel(RenderFixture.TwoTone, new Vec3(5, 0, 0), isStatic: true);
        // The one model here that is not static; it must stay out of the batches.
        MeshRenderer mover = fixture.AddModel(RenderFixture.Cube, new Vec3(0, 2, 0));

        fixture.Frame();
        StaticGeometryBaker baked = fixture.Renderer.LastFrame.Baked;
        int revision = baked.Revision;
        // The cubes and the two-tone's first slot share a look; its second slot is another.
        Assert.Equal(2, baked.Batches.Count);
        // Four cubes and the first slot of the two-tone, each one quad of 4 vertices, make 20.
        Assert.Equal(5 * 4, baked.Batches[0].Mesh.VertexCount);
        // Baked statics are not counted as separate meshes, which leaves the mover.
        Assert.Equal(1, fixture.Renderer.LastFrame.MeshCount);

        mover.Transform.Position = new Vec3(1, 2, 0);
        fixture.Frame();
        // Moving an object that is not static must not cost a rebuild.
        Assert.Equal(revision, baked.Revision);

        // The red slot no longer looks like the cubes, so it needs a batch of its own: cubes, red
        // slot and second slot make three.
        twoTone.Materials[0].Color = new Rgba(1, 0, 0);
        fixture.Frame();
        Assert.Equal(3, baked.Batches.Count);
        Assert.True(baked.Revision > revision);

        fixture.Scene.Destroy(twoTone.Object);
        fixture.Frame();
        fixture.Frame();
        Assert.Single(baked.Batches);
        // Both batches of the two-tone are gone with it, and the cubes' batch shrinks from 20 to
        // 16 vertices.
        Assert.Equal(4 * 4, baked.Batches[0].Mesh.VertexCount);
    }

    /// <summary>Faces are culled by their winding, so a mirroring scale must not turn a baked face's front away.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Baker_KeepsEveryTrianglesWindingAboutItsNormal_UnderAMirroringScale(float scaleX)
    {
        using var fixture = new RenderFixture();
        fixture.AddModel(RenderFixture.Cube, Vec3.Zero, isStatic: true).Transform.LocalScale = new Vec3(scaleX, 1f, 1f);

        fixture.Frame();

        MeshSurface source = fixture.Library.Get(RenderFixture.Cube).Parts[0].Mesh.Surfaces[0];
        MeshSurface baked = fixture.Renderer.LastFrame.Baked.Batches[0].Mesh.Surfaces[0];
        // The library's mesh is unscaled, so its first triangle gives the sign that each baked
        // triangle has to match.
        float expected = MathF.Sign(WindingAboutNormal(source, 0));
        // Scaling x by −1 turns the cross product of a triangle's edges from one z direction to
        // the other, while the normal (0, 0, −1) stays put. Unless the baker also swaps the order
        // of the corners, the sign flips here.
        for (int t = 0; t < baked.TriangleCount; t++) Assert.Equal(expected, MathF.Sign(WindingAboutNormal(baked, t)));
    }

    /// <summary>Positive when the triangle turns counter-clockwise about its first corner's normal.</summary>
    private static float WindingAboutNormal(MeshSurface s, int triangle)
    {
        // Positions and normals are flat arrays with three floats to a vertex, so vertex i starts
        // at i * 3.
        Vec3 At(float[] values, int i) => new(values[i * 3], values[i * 3 + 1], values[i * 3 + 2]);
        int a = s.Indices[triangle * 3], b = s.Indices[triangle * 3 + 1], c = s.Indices[triangle * 3 + 2];
        Vec3 pa = At(s.Positions, a);
        // The size of the result grows with the triangle's area, so callers should use only its
        // sign; a triangle without area gives 0.
        return Vec3.Dot(Vec3.Cross(At(s.Positions, b) - pa, At(s.Positions, c) - pa), At(s.Normals, a));
    }

    [Fact]
    public void Shadow_LiesOnTheHighestStaticTopBelowTheCaster_AndFadesWithHeight()
    {
        using var fixture = new RenderFixture();
        // The tops of the two cubes lie at y = −0.5 and y = 0.5, one above the other, so the
        // shadow has to choose between them.
        fixture.AddModel(RenderFixture.Cube, new Vec3(0, -1, 0), isStatic: true);
        fixture.AddModel(RenderFixture.Cube, new Vec3(0, 0, 0), isStatic: true);
        MeshRenderer caster = fixture.AddModel(RenderFixture.Cube, new Vec3(0, 0.5f, 0), shadowRadius: 0.5f);

        fixture.Frame();
        ShadowDraw onGround = fixture.Renderer.LastFrame.Shadows[0];
        caster.Transform.Position = new Vec3(0, 2.5f, 0);
        fixture.Frame();
        ShadowDraw inAir = fixture.Renderer.LastFrame.Shadows[0];
        // The cubes span x from −0.5 to 0.5, so at x = 5 the caster has no static top under it.
        caster.Transform.Position = new Vec3(5, 0.5f, 0);
        fixture.Frame();

        // Compared to one decimal, which still tells the upper top at 0.5 from the lower one at
        // −0.5.
        Assert.Equal(0.5f, onGround.Center.y, 1);
        Assert.True(inAir.Strength < onGround.Strength);
        Assert.Equal(0, fixture.Renderer.Shadows); // nothing below
    }

    [Fact]
    public void MeshRenderer_NamesTheObjectAndKind_WhenTheKindIsUnknown()
    {
        using var fixture = new RenderFixture();
        var obj = new SceneObject("Crate");
        obj.AddComponent<MeshRenderer>().model = "Crat";

        // The kind is looked up when the object joins the scene, so the error comes from Add and
        // not from setting the field.
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Scene.Add(obj));

        Assert.Contains("'Crate'", error.Message);
        // The closing quote matters: without it, "Crat" would also be found inside "Crate" and the
        // check would prove nothing.
        Assert.Contains("'Crat'", error.Message);
    }

    [Fact]
    public void MeshRenderer_OwnsItsMaterials_AndTakesColourOverridesBySlot()
    {
        using var fixture = new RenderFixture();
        var obj = new SceneObject("Tinted");
        var tinted = obj.AddComponent<MeshRenderer>();
        tinted.model = RenderFixture.TwoTone;
        // A default entry leaves its slot with the model's own colour, so only slot 1 turns red.
        tinted.colors = new[] { default(Rgba), new Rgba(1, 0, 0) };
        fixture.Scene.Add(obj);
        MeshRenderer plain = fixture.AddModel(RenderFixture.TwoTone, Vec3.Zero);

        // If materials were shared, this white would also show up in the other renderer or in the
        // library's defaults, both checked below.
        plain.Materials[0].Color = Rgba.White;

        Assert.Equal(new Rgba(0, 0.5f, 0.5f), tinted.Materials[0].Color);
        Assert.Equal(new Rgba(1, 0, 0), tinted.Materials[1].Color);
        Assert.Equal(new Rgba(0, 0.5f, 0.5f), fixture.Library.Get(RenderFixture.TwoTone).DefaultMaterials[0].Color);
    }
}
