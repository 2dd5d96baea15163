using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>Level geometry on the 1-unit grid: each block is a unit cube centred on its origin.</summary>
public static class BlockModels
{
    private static readonly Vec3 Unit = Vec3.One;

    /// <summary>Earth with a gravel top; levels recolour slot 0 (body) and 1 (top).</summary>
    public static ModelDefinition Ground() => Rigid(ModelKinds.GroundBlock,
        new[] { Patterned(0x8E5F3B, 0x7F5433, TexturePattern.Rock), Patterned(0x8DB255, 0x7FA64A, TexturePattern.Rock) },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, -0.08f, 0), new Vec3(1, 0.84f, 1));
            b.Slot(1).Box(new Vec3(0, 0.42f, 0), new Vec3(1, 0.16f, 1));
        });

    /// <summary>Earth below the ground's top row.</summary>
    public static ModelDefinition GroundFill() => Rigid(ModelKinds.GroundFill,
        new[] { Patterned(0x8E5F3B, 0x7F5433, TexturePattern.Rock) },
        b => b.Box(Vec3.Zero, Unit));

    /// <summary>Poured concrete with faint form lines.</summary>
    public static ModelDefinition Wall() => Rigid(ModelKinds.WallBlock,
        new[] { Patterned(0xA9A9A3, 0x8E8E88, TexturePattern.Rock) },
        b => b.Box(Vec3.Zero, Unit));

    /// <summary>Red-brown bricks with pale mortar lines.</summary>
    public static ModelDefinition Brick() => Rigid(ModelKinds.Brick,
        new[] { Patterned(0xA4462B, 0xD8CBB5, TexturePattern.Brick) },
        b => b.Box(Vec3.Zero, Unit));

    /// <summary>Cracked concrete that a tool breaks.</summary>
    public static ModelDefinition Breakable() => Rigid(ModelKinds.BreakableBlock,
        new[] { Patterned(0xC9C4B8, 0x5E5A52, TexturePattern.Cracks) },
        b => b.BevelledBox(Vec3.Zero, Unit, 0.04f));

    /// <summary>A yellow crate with a frame of planks and bolts in its corners and centre.</summary>
    public static ModelDefinition ItemBlock() => Rigid(ModelKinds.ItemBlock,
        new[] { Patterned(0xF2B705, 0xB07A00, TexturePattern.Crate), Plain(0x4A4A4A) },
        b =>
        {
            b.Slot(0).BevelledBox(Vec3.Zero, Unit, 0.03f);
            b.Slot(1);
            foreach (float z in new[] { -0.5f, 0.5f })
            {
                float out_ = z < 0 ? -0.02f : 0.02f;
                foreach (float x in new[] { -0.36f, 0.36f })
                {
                    foreach (float y in new[] { -0.36f, 0.36f }) Bolt(b, new Vec3(x, y, z + out_), 0.05f);
                }
                Bolt(b, new Vec3(0, 0, z + out_ * 1.5f), 0.12f);
            }
        });

    /// <summary>A hexagonal bolt head facing along z.</summary>
    private static void Bolt(MeshBuilder b, Vec3 at, float radius)
    {
        b.Place(at, Quat.Euler(90, 0, 0), Vec3.One).Cylinder(Vec3.Zero, radius, 0.04f, 6);
        b.ResetPlacement();
    }

    /// <summary>A steel I-beam along x: two flanges and a riveted web, 0.5 high.</summary>
    public static ModelDefinition Girder() => Rigid(ModelKinds.Girder,
        new[] { Patterned(0xC1440E, 0x7E2A06, TexturePattern.Rivets) },
        b =>
        {
            b.Box(new Vec3(0, 0.21f, 0), new Vec3(1, 0.08f, 0.7f));
            b.Box(new Vec3(0, -0.21f, 0), new Vec3(1, 0.08f, 0.7f));
            b.Box(Vec3.Zero, new Vec3(1, 0.36f, 0.1f));
        });
}
