using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>
/// The foundry's own look: riveted steel floors and walls, hanging chains, conveyor belts, the
/// steel block that drops from its hook, and the hall behind (furnace mouths glowing orange).
/// </summary>
public static class FoundryModels
{
    public const string SteelFloor = "SteelFloor";
    public const string SteelFill = "SteelFill";
    public const string SteelWall = "SteelWall";
    public const string Chain = "Chain";
    public const string ConveyorBelt = "ConveyorBelt";
    public const string HangingIngot = "HangingIngot";
    public const string FoundryHall = "FoundryHall";
    public const string Furnaces = "Furnaces";
    public const string Crucible = "Crucible";

    /// <summary>Units of chain in one <see cref="Chain"/> model, hanging down from its origin.</summary>
    public const float ChainLength = 6f;

    public static void RegisterAll(ModelLibrary library)
    {
        library.Register(SteelFloor, BuildSteelFloor);
        library.Register(SteelFill, BuildSteelFill);
        library.Register(SteelWall, BuildSteelWall);
        library.Register(Chain, BuildChain);
        library.Register(ConveyorBelt, BuildConveyorBelt);
        library.Register(HangingIngot, BuildHangingIngot);
        library.Register(FoundryHall, BuildFoundryHall);
        library.Register(Furnaces, BuildFurnaces);
        library.Register(Crucible, BuildCrucible);
    }

    /// <summary>A steel block with a riveted deck plate and a thin hot-orange lip that reads as the walking edge.</summary>
    private static ModelDefinition BuildSteelFloor() => Rigid(SteelFloor,
        new[] { Patterned(0x454A52, 0x363A41, TexturePattern.Rivets), Patterned(0x737A84, 0x5A6069, TexturePattern.Rivets), Plain(0xE8742A) },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, -0.09f, 0), new Vec3(1, 0.82f, 1));
            b.Slot(1).Box(new Vec3(0, 0.39f, 0), new Vec3(1, 0.22f, 1));
            b.Slot(2).Box(new Vec3(0, 0.27f, -0.505f), new Vec3(1, 0.03f, 0.01f));
        });

    /// <summary>Dark steel under the deck.</summary>
    private static ModelDefinition BuildSteelFill() => Rigid(SteelFill,
        new[] { Patterned(0x3A3D43, 0x2C2F34, TexturePattern.Rivets) },
        b => b.Box(Vec3.Zero, Vec3.One));

    /// <summary>A riveted wall panel with a darker frame.</summary>
    private static ModelDefinition BuildSteelWall() => Rigid(SteelWall,
        new[] { Patterned(0x5C636C, 0x474D55, TexturePattern.Rivets) },
        b => b.BevelledBox(Vec3.Zero, Vec3.One, 0.05f));

    /// <summary>Links hanging from the origin down <see cref="ChainLength"/> units, each turned a quarter from the last.</summary>
    private static ModelDefinition BuildChain() => Rigid(Chain,
        new[] { Plain(0x30343A) },
        b =>
        {
            const float link = 0.3f;
            int links = (int)(ChainLength / link);
            for (int i = 0; i < links; i++)
            {
                // A torus lies in the x-z plane: stand it up along the chain, alternately facing the camera and sideways.
                Quat turn = i % 2 == 0 ? Quat.Euler(90, 0, 0) : Quat.Euler(90, 90, 0);
                b.Place(new Vec3(0, -link * (i + 0.5f), 0), turn, Vec3.One).Torus(Vec3.Zero, 0.11f, 0.03f, 8, 4);
                b.ResetPlacement();
            }
        });

    /// <summary>
    /// A belt 4 units long on its frame, its top at the origin: slot 0 is the belt, whose stripes
    /// a texture scroller moves; rollers and legs below.
    /// </summary>
    private static ModelDefinition BuildConveyorBelt() => Rigid(ConveyorBelt,
        new[] { Patterned(0x26272A, 0x4A4C50, TexturePattern.Stripes), Plain(0x6C7680), Patterned(0xF2C12E, 0x222222, TexturePattern.Stripes) },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, -0.06f, 0), new Vec3(4f, 0.12f, 1.2f));
            b.Slot(1);
            for (float x = -1.8f; x <= 1.81f; x += 0.6f)
            {
                b.Place(new Vec3(x, -0.2f, 0), Quat.Euler(90, 0, 0), Vec3.One).Cylinder(Vec3.Zero, 0.1f, 1.1f, 8);
                b.ResetPlacement();
            }
            foreach (float x in new[] { -1.7f, 1.7f })
            {
                b.Box(new Vec3(x, -1.2f, -0.45f), new Vec3(0.12f, 2f, 0.12f));
                b.Box(new Vec3(x, -1.2f, 0.45f), new Vec3(0.12f, 2f, 0.12f));
            }
            b.Slot(2).Box(new Vec3(0, -0.22f, -0.62f), new Vec3(4f, 0.16f, 0.03f));
        });

    /// <summary>A steel ingot one unit across on a hook, glowing at its seams: the piece that drops on the hero.</summary>
    private static ModelDefinition BuildHangingIngot() => Rigid(HangingIngot,
        new[] { Patterned(0x6A5F58, 0x4A403A, TexturePattern.Rivets), Plain(0xFF8A2A), Plain(0x30343A) },
        b =>
        {
            b.Slot(0).BevelledBox(new Vec3(0, -0.05f, 0), new Vec3(0.96f, 0.86f, 0.96f), 0.08f);
            b.Slot(1).Box(new Vec3(0, -0.05f, -0.49f), new Vec3(0.7f, 0.06f, 0.02f));
            b.Slot(2).Box(new Vec3(0, 0.44f, 0), new Vec3(0.5f, 0.06f, 0.5f));
            b.Place(new Vec3(0, 0.6f, 0), Quat.Euler(90, 0, 0), Vec3.One).Torus(Vec3.Zero, 0.14f, 0.04f, 10, 4);
            b.ResetPlacement();
        });

    /// <summary>
    /// The far wall of the hall, 60 units wide from y = 0 up: dark steel bays between pillars with tall
    /// windows lit orange by the melt; unlit, a silhouette behind the play.
    /// </summary>
    private static ModelDefinition BuildFoundryHall() => Rigid(FoundryHall,
        new[] { new Material(Hex(0x2B1C18), TexturePattern.Unlit), new Material(Hex(0xC9561E), TexturePattern.Unlit), new Material(Hex(0x1A1210), TexturePattern.Unlit) },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, 20f, 0.5f), new Vec3(60f, 40f, 1f));
            for (float x = -27f; x < 30f; x += 6f)
            {
                b.Slot(1).Box(new Vec3(x + 3f, 17f, -0.05f), new Vec3(2.2f, 12f, 0.1f));
                b.Slot(1).Box(new Vec3(x + 3f, 30f, -0.05f), new Vec3(2.2f, 4f, 0.1f));
                b.Slot(2).Box(new Vec3(x, 20f, -0.3f), new Vec3(1.2f, 40f, 0.6f));
                // Mullions across each window.
                b.Slot(2).Box(new Vec3(x + 3f, 17f, -0.12f), new Vec3(0.12f, 12f, 0.04f));
                for (float y = 13f; y < 23f; y += 3f) b.Slot(2).Box(new Vec3(x + 3f, y, -0.12f), new Vec3(2.2f, 0.12f, 0.04f));
            }
            // Roof trusses.
            b.Slot(2).Box(new Vec3(0, 36f, -0.3f), new Vec3(60f, 0.8f, 0.6f));
            for (float x = -30f; x < 30f; x += 3f)
            {
                b.Place(new Vec3(x + 1.5f, 34.5f, -0.3f), Quat.Euler(0, 0, 45f), Vec3.One).Box(Vec3.Zero, new Vec3(0.25f, 4f, 0.3f));
                b.ResetPlacement();
            }
        });

    /// <summary>A row of furnaces 60 units wide standing on y = 0: brick-dark bodies, glowing mouths, chimneys and pipes.</summary>
    private static ModelDefinition BuildFurnaces() => Rigid(Furnaces,
        new[] { new Material(Hex(0x3B2A24), TexturePattern.Unlit), new Material(Hex(0xFF7A1A), TexturePattern.Unlit), new Material(Hex(0x4E3F3A), TexturePattern.Unlit), new Material(Hex(0xFFC04A), TexturePattern.Unlit) },
        b =>
        {
            for (float x = -24f; x < 30f; x += 16f)
            {
                b.Slot(0).Box(new Vec3(x, 6f, 0), new Vec3(8f, 12f, 1f));
                b.Slot(0).Frustum(new Vec3(x, 13.5f, 0), 3.5f, 1.4f, 3f, 8);
                b.Slot(2).Cylinder(new Vec3(x, 22f, 0), 0.9f, 14f, 8);
                b.Slot(1).Box(new Vec3(x, 4f, -0.52f), new Vec3(4f, 3f, 0.04f));
                b.Slot(3).Box(new Vec3(x, 3.2f, -0.56f), new Vec3(3f, 1.2f, 0.04f));
                // A pipe from each furnace to the next.
                b.Slot(2).Box(new Vec3(x + 8f, 10f, 0.2f), new Vec3(8f, 0.7f, 0.7f));
            }
        });

    /// <summary>A ladle hanging on its bail, full of glowing melt (scenery over the play).</summary>
    private static ModelDefinition BuildCrucible() => Rigid(Crucible,
        new[] { Patterned(0x4B4F55, 0x35383D, TexturePattern.Rivets), new Material(Hex(0xFF6A10), Hex(0xFFD23F), TexturePattern.Lava), Plain(0x30343A) },
        b =>
        {
            b.Slot(0).Frustum(new Vec3(0, 0.6f, 0), 0.8f, 1.1f, 1.2f, 12);
            b.Slot(1).Cylinder(new Vec3(0, 1.2f, 0), 1.0f, 0.06f, 12);
            b.Slot(2).Box(new Vec3(-1.15f, 1.6f, 0), new Vec3(0.1f, 1.2f, 0.1f));
            b.Slot(2).Box(new Vec3(1.15f, 1.6f, 0), new Vec3(0.1f, 1.2f, 0.1f));
            b.Slot(2).Box(new Vec3(0, 2.2f, 0), new Vec3(2.4f, 0.12f, 0.12f));
        });
}
