using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>The model kind names of the crusher and the cave arena.</summary>
public static class CaveModelKinds
{
    public const string CrusherHead = "CrusherHead";
    public const string CrusherAnvil = "CrusherAnvil";
    public const string CaveArenaWall = "CaveArenaWall";
    public const string CaveBackdrop = "CaveBackdrop";
    public const string CaveFloorBlock = "CaveFloorBlock";
    public const string CaveFillBlock = "CaveFillBlock";
}

/// <summary>
/// The crusher, a press striped yellow and black like every hazard, and the cave arena's walls of
/// rock held in a timber frame. Each is drawn around its collider's centre.
/// </summary>
public static class CaveModels
{
    /// <summary>The press head's collider: 2 wide, 1.6 high, 2 deep.</summary>
    public static readonly Vec3 CrusherHeadSize = new(2f, 1.6f, 2f);
    /// <summary>The anvil plate under it, its top flush with the floor.</summary>
    public static readonly Vec3 CrusherAnvilSize = new(2.4f, 0.4f, 2f);
    /// <summary>A cave arena wall: 1.4 wide, 14 high, 2 deep.</summary>
    public static readonly Vec3 CaveWallSize = new(1.4f, 14f, 2f);
    /// <summary>How far the press's piston rod reaches up out of the head, into the ceiling.</summary>
    public const float PistonLength = 8f;

    public static void RegisterAll(ModelLibrary library)
    {
        library.Register(CaveModelKinds.CrusherHead, CrusherHead);
        library.Register(CaveModelKinds.CrusherAnvil, CrusherAnvil);
        library.Register(CaveModelKinds.CaveArenaWall, CaveArenaWall);
        library.Register(CaveModelKinds.CaveBackdrop, CaveBackdrop);
        library.Register(CaveModelKinds.CaveFloorBlock, CaveFloorBlock);
        library.Register(CaveModelKinds.CaveFillBlock, CaveFillBlock);
    }

    /// <summary>A unit block of mine floor: grey gravel over dark earth.</summary>
    public static ModelDefinition CaveFloorBlock() => Rigid(CaveModelKinds.CaveFloorBlock,
        new[] { Patterned(0x4E3B2C, 0x3E2F24, TexturePattern.Rock), Patterned(0x8A8076, 0x6A625A, TexturePattern.Rock) },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, -0.08f, 0), new Vec3(1, 0.84f, 1));
            b.Slot(1).Box(new Vec3(0, 0.42f, 0), new Vec3(1, 0.16f, 1));
        });

    /// <summary>A unit block of the dark earth under the mine floor.</summary>
    public static ModelDefinition CaveFillBlock() => Rigid(CaveModelKinds.CaveFillBlock,
        new[] { Patterned(0x3E2F24, 0x30241B, TexturePattern.Rock) },
        b => b.Box(Vec3.Zero, Vec3.One));

    /// <summary>A heavy block striped yellow and black, a steel striking plate below, a piston rod above.</summary>
    public static ModelDefinition CrusherHead() => Rigid(CaveModelKinds.CrusherHead,
        new[] { Patterned(0xF2C12E, 0x1E1E1E, TexturePattern.Stripes), Plain(0x5E6670), Plain(0x8C959E), Plain(0x2B2F35) },
        b =>
        {
            Vec3 s = CrusherHeadSize;
            b.Slot(0).BevelledBox(new Vec3(0, 0.1f, 0), new Vec3(s.x, s.y - 0.2f, s.z), 0.06f);
            b.Slot(1).Box(new Vec3(0, -s.y * 0.5f + 0.1f, 0), new Vec3(s.x + 0.1f, 0.2f, s.z + 0.1f));
            // Teeth along the striking edge, facing the camera, so the dangerous side reads at once.
            for (int i = 0; i < 5; i++)
            {
                float x = -0.8f + i * 0.4f;
                b.Place(new Vec3(x, -s.y * 0.5f - 0.06f, -s.z * 0.5f + 0.1f), Quat.Euler(180, 0, 0), Vec3.One);
                b.Slot(2).Cone(Vec3.Zero, 0.09f, 0.12f, 6);
                b.ResetPlacement();
            }
            b.Slot(3).Box(new Vec3(0, s.y * 0.5f + 0.08f, 0), new Vec3(1.2f, 0.16f, 1.2f));
            b.Slot(2).Cylinder(new Vec3(0, s.y * 0.5f + PistonLength * 0.5f, 0), 0.22f, PistonLength, 12);
            b.Slot(3).Cylinder(new Vec3(0, s.y * 0.5f + 0.5f, 0), 0.3f, 0.3f, 12);
        });

    /// <summary>A steel plate set into the floor, with hazard edging and bolts.</summary>
    public static ModelDefinition CrusherAnvil() => Rigid(CaveModelKinds.CrusherAnvil,
        new[] { Plain(0x4A5058), Patterned(0xF2C12E, 0x1E1E1E, TexturePattern.Stripes), Plain(0xB8C0C8) },
        b =>
        {
            Vec3 s = CrusherAnvilSize;
            b.Slot(0).Box(Vec3.Zero, s);
            b.Slot(1).Box(new Vec3(0, s.y * 0.5f - 0.04f, -s.z * 0.5f - 0.01f), new Vec3(s.x, 0.08f, 0.02f));
            foreach (float x in new[] { -1f, 1f })
            {
                b.Slot(2).Sphere(new Vec3(x, s.y * 0.5f, -0.7f), 0.05f, 6, 3);
                b.Slot(2).Sphere(new Vec3(x, s.y * 0.5f, 0.7f), 0.05f, 6, 3);
            }
        });

    /// <summary>A wall of rock in a timber frame: two posts, cross planks every two units, a rock core.</summary>
    public static ModelDefinition CaveArenaWall() => Rigid(CaveModelKinds.CaveArenaWall,
        new[] { Patterned(0x6F5E4C, 0x4A3D31, TexturePattern.Rock), Plain(0x8A5A2B), Plain(0x5E3C1C), Plain(0x3A3F45) },
        b =>
        {
            Vec3 s = CaveWallSize;
            float half = s.y * 0.5f;
            b.Slot(0).Box(Vec3.Zero, new Vec3(s.x - 0.2f, s.y, s.z - 0.1f));
            foreach (float x in new[] { -s.x * 0.5f + 0.12f, s.x * 0.5f - 0.12f })
            {
                b.Slot(1).Box(new Vec3(x, 0, -s.z * 0.5f + 0.1f), new Vec3(0.24f, s.y, 0.26f));
            }
            for (float y = -half + 0.6f; y < half; y += 2f)
            {
                b.Slot(2).Box(new Vec3(0, y, -s.z * 0.5f + 0.02f), new Vec3(s.x + 0.05f, 0.22f, 0.14f));
                b.Slot(3).Sphere(new Vec3(-s.x * 0.5f + 0.12f, y, -s.z * 0.5f - 0.05f), 0.05f, 6, 3);
                b.Slot(3).Sphere(new Vec3(s.x * 0.5f - 0.12f, y, -s.z * 0.5f - 0.05f), 0.05f, 6, 3);
            }
            // A capped foot, so the closed wall reads as set down on the floor.
            b.Slot(3).Box(new Vec3(0, -half + 0.1f, 0), new Vec3(s.x + 0.1f, 0.2f, s.z + 0.05f));
        });

    /// <summary>The width of one backdrop section; sections side by side make a gallery of any length.</summary>
    public const float BackdropWidth = 24f;
    public const float BackdropHeight = 16f;

    /// <summary>
    /// The rock face behind a mine gallery, seen from the front: dark rock, timber props every six
    /// units with a cap beam, and a warm lamp hanging from every other cap. Its origin is at the
    /// middle of its foot; it stands on the floor and faces −z.
    /// </summary>
    public static ModelDefinition CaveBackdrop() => Rigid(CaveModelKinds.CaveBackdrop,
        new[]
        {
            Patterned(0x4B3C30, 0x33291F, TexturePattern.Rock),
            Plain(0x7A4E26),
            Plain(0x4F3218),
            Patterned(0xFFC35A, 0xFFC35A, TexturePattern.Unlit),
            Plain(0x2B2F35),
        },
        b =>
        {
            float halfWidth = BackdropWidth * 0.5f;
            b.Slot(0).Box(new Vec3(0, BackdropHeight * 0.5f, 0.3f), new Vec3(BackdropWidth, BackdropHeight, 0.6f));
            const float propHeight = 5f;
            for (float x = -halfWidth + 3f, i = 0; x < halfWidth; x += 6f, i++)
            {
                b.Slot(1).Box(new Vec3(x - 1.2f, propHeight * 0.5f, -0.15f), new Vec3(0.3f, propHeight, 0.3f));
                b.Slot(1).Box(new Vec3(x + 1.2f, propHeight * 0.5f, -0.15f), new Vec3(0.3f, propHeight, 0.3f));
                b.Slot(2).Box(new Vec3(x, propHeight + 0.15f, -0.2f), new Vec3(3.2f, 0.34f, 0.4f));
                if (i % 2 != 0) continue;
                b.Slot(4).Box(new Vec3(x, propHeight - 0.3f, -0.3f), new Vec3(0.03f, 0.6f, 0.03f));
                b.Slot(3).Sphere(new Vec3(x, propHeight - 0.7f, -0.3f), 0.14f, 8, 5);
                b.Slot(4).Frustum(new Vec3(x, propHeight - 0.55f, -0.3f), 0.2f, 0.08f, 0.12f, 8);
            }
        });
}
