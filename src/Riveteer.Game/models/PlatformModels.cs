using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>Moving level pieces and what blocks break into: ferry, carrying platform, falling rock, rubble, lava, the tool's glow.</summary>
public static class PlatformModels
{
    public const string Ferry = "Ferry";
    public const string CarryingPlatform = "CarryingPlatform";
    public const string FallingRock = "FallingRock";
    public const string Rubble = "Rubble";
    public const string LavaSurface = "LavaSurface";
    public const string ToolGlow = "ToolGlow";

    public static void RegisterAll(ModelLibrary library)
    {
        library.Register(Ferry, BuildFerry);
        library.Register(CarryingPlatform, BuildCarryingPlatform);
        library.Register(FallingRock, BuildFallingRock);
        library.Register(Rubble, BuildRubble);
        library.Register(LavaSurface, BuildLavaSurface);
        library.Register(ToolGlow, BuildToolGlow);
    }

    /// <summary>A 3 × 0.5 plank deck floating on two orange barrels: it reads as something that may sink.</summary>
    private static ModelDefinition BuildFerry() => Rigid(Ferry,
        new[] { Patterned(0xA8713A, 0x7A4E24, TexturePattern.Crate), Plain(0xF26B1D), Plain(0x3A3A3A) },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, 0.1f, 0), new Vec3(3f, 0.3f, 1.4f));
            foreach (float x in new[] { -0.9f, 0.9f })
            {
                b.Place(new Vec3(x, -0.12f, 0), Quat.Euler(90, 0, 0), Vec3.One);
                b.Slot(1).Cylinder(Vec3.Zero, 0.18f, 1.3f, 12);
                b.ResetPlacement();
            }
            b.Slot(2).Box(new Vec3(0, 0.26f, 0.68f), new Vec3(3f, 0.04f, 0.04f));
        });

    /// <summary>A 3-wide steel plate with hazard stripes along its edge.</summary>
    private static ModelDefinition BuildCarryingPlatform() => Rigid(CarryingPlatform,
        new[] { Patterned(0x7C8791, 0x59626B, TexturePattern.Rivets), Patterned(0xF2C12E, 0x222222, TexturePattern.Stripes) },
        b =>
        {
            b.Slot(0).BevelledBox(Vec3.Zero, new Vec3(3f, 0.4f, 1.4f), 0.04f);
            b.Slot(1).Box(new Vec3(0, 0, -0.71f), new Vec3(3f, 0.2f, 0.02f));
        });

    /// <summary>A cracked rock block hanging from the ceiling, one unit across.</summary>
    private static ModelDefinition BuildFallingRock() => Rigid(FallingRock,
        new[] { Patterned(0x7D6F64, 0x4E443D, TexturePattern.Rock), Patterned(0x5C534C, 0x2E2926, TexturePattern.Cracks) },
        b =>
        {
            b.Slot(0).BevelledBox(new Vec3(0, 0.05f, 0), new Vec3(1f, 0.9f, 1f), 0.08f);
            b.Slot(1).Frustum(new Vec3(0, -0.48f, 0), 0.18f, 0.4f, 0.16f, 6);
        });

    /// <summary>A chunk of broken concrete for the remains of a block.</summary>
    private static ModelDefinition BuildRubble() => Rigid(Rubble,
        new[] { Patterned(0xC9C4B8, 0x5E5A52, TexturePattern.Cracks) },
        b => b.BevelledBox(Vec3.Zero, new Vec3(1f, 0.8f, 0.9f), 0.12f));

    /// <summary>A unit slab of glowing stripes; a texture scroller makes it flow.</summary>
    private static ModelDefinition BuildLavaSurface() => Rigid(LavaSurface,
        new[] { Patterned(0xFF5A00, 0xFFD23F, TexturePattern.Lava) },
        b => b.Box(Vec3.Zero, Vec3.One));

    /// <summary>The soft glowing ball around a tool lying in the level.</summary>
    private static ModelDefinition BuildToolGlow() => Rigid(ToolGlow,
        new[] { new Material(Hex(0xFFF3A0, 0.35f), TexturePattern.Unlit) },
        b => b.Sphere(Vec3.Zero, 0.5f, 14, 8));
}
