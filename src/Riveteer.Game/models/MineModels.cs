using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>
/// The mine's own look: dark rock with a gravel floor, timber props, rails, hanging lamps whose
/// warm glow carries the light of the place, a rock face behind the tunnels and far cave
/// silhouettes. Blocks are unit cubes centred on their origin like the other level blocks.
/// </summary>
public static class MineModels
{
    public const string MineFloor = "MineFloor";
    public const string MineFill = "MineFill";
    public const string MineRock = "MineRock";
    public const string SecretRock = "SecretRock";
    public const string TimberProp = "TimberProp";
    public const string Rails = "Rails";
    public const string MineLamp = "MineLamp";
    public const string RockFace = "RockFace";
    public const string CaveBackdrop = "MineCaveBackdrop";
    public const string CaveDepths = "MineDepths";

    /// <summary>Length of one piece of track along x.</summary>
    public const float RailsLength = 8f;
    /// <summary>Height of a timber frame from its feet (the origin) to the top of its cap beam.</summary>
    public const float TimberHeight = 4f;

    public static void RegisterAll(ModelLibrary library)
    {
        library.Register(MineFloor, BuildFloor);
        library.Register(MineFill, BuildFill);
        library.Register(MineRock, BuildRock);
        library.Register(SecretRock, BuildSecretRock);
        library.Register(TimberProp, BuildTimberProp);
        library.Register(Rails, BuildRails);
        library.Register(MineLamp, BuildLamp);
        library.Register(RockFace, BuildRockFace);
        library.Register(CaveBackdrop, BuildCaveBackdrop);
        library.Register(CaveDepths, BuildCaveDepths);
    }

    /// <summary>Dark rock with a layer of grey-brown gravel on top, which the hero walks on.</summary>
    private static ModelDefinition BuildFloor() => Rigid(MineFloor,
        new[] { Patterned(0x4A3B31, 0x35291F, TexturePattern.Rock), Patterned(0x6E6256, 0x4F463D, TexturePattern.Rock) },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, -0.08f, 0), new Vec3(1, 0.84f, 1));
            b.Slot(1).Box(new Vec3(0, 0.42f, 0), new Vec3(1, 0.16f, 1));
        });

    /// <summary>The rock under the floor's top row.</summary>
    private static ModelDefinition BuildFill() => Rigid(MineFill,
        new[] { Patterned(0x3A2E26, 0x2A211B, TexturePattern.Rock) },
        b => b.Box(Vec3.Zero, Vec3.One));

    /// <summary>Rough rock of the walls and the ceiling, a shade lighter than the floor's fill so that edges read.</summary>
    private static ModelDefinition BuildRock() => Rigid(MineRock,
        new[] { Patterned(0x5A4A3E, 0x3C3129, TexturePattern.Rock) },
        b => b.Box(Vec3.Zero, Vec3.One));

    /// <summary>Rock of the wall's colour with a faint crack: a wall that gives way, for those who look closely.</summary>
    private static ModelDefinition BuildSecretRock() => Rigid(SecretRock,
        new[] { Patterned(0x5A4A3E, 0x3C3129, TexturePattern.Rock), Patterned(0x5A4A3E, 0x241C17, TexturePattern.Cracks) },
        b =>
        {
            b.Slot(0).Box(Vec3.Zero, Vec3.One);
            b.Slot(1).Box(new Vec3(0, 0, -0.505f), new Vec3(0.6f, 0.6f, 0.01f));
        });

    /// <summary>Two posts and a cap beam of rough timber with corner braces, 4 high and 3 wide, standing on its origin.</summary>
    private static ModelDefinition BuildTimberProp() => Rigid(TimberProp,
        new[] { Patterned(0x8A5A2E, 0x5E3B1C, TexturePattern.Crate), Plain(0x3B3F44) },
        b =>
        {
            b.Slot(0);
            foreach (float x in new[] { -1.4f, 1.4f })
            {
                b.Box(new Vec3(x, TimberHeight * 0.5f - 0.15f, 0), new Vec3(0.24f, TimberHeight - 0.3f, 0.24f));
                float lean = x < 0 ? -40f : 40f;
                b.Place(new Vec3(x * 0.8f, TimberHeight - 0.62f, 0), Quat.Euler(0, 0, lean), Vec3.One).Box(Vec3.Zero, new Vec3(0.14f, 0.8f, 0.14f));
                b.ResetPlacement();
            }
            b.Box(new Vec3(0, TimberHeight - 0.15f, 0), new Vec3(3.3f, 0.3f, 0.3f));
            b.Slot(1);
            foreach (float x in new[] { -1.4f, 1.4f }) b.Box(new Vec3(x, TimberHeight - 0.15f, -0.16f), new Vec3(0.3f, 0.08f, 0.02f));
        });

    /// <summary>A piece of narrow-gauge track lying on the floor: steel rails on wooden sleepers, along x from its origin.</summary>
    private static ModelDefinition BuildRails() => Rigid(Rails,
        new[] { Plain(0x8C9298), Patterned(0x6B4A2B, 0x4A3220, TexturePattern.Crate) },
        b =>
        {
            b.Slot(0);
            foreach (float z in new[] { -0.28f, 0.28f }) b.Box(new Vec3(RailsLength * 0.5f, 0.07f, z), new Vec3(RailsLength, 0.08f, 0.06f));
            b.Slot(1);
            for (float x = 0.25f; x < RailsLength; x += 0.5f) b.Box(new Vec3(x, 0.02f, 0), new Vec3(0.16f, 0.05f, 0.8f));
        });

    /// <summary>
    /// A lamp hanging on its cable below the origin: a caged housing, a glowing bulb, and a wide
    /// warm halo facing the camera that does the work of its light in the dark.
    /// </summary>
    private static ModelDefinition BuildLamp() => Rigid(MineLamp,
        new[]
        {
            Plain(0x26221E),
            new Material(Hex(0xFFE6A0), TexturePattern.Unlit),
            new Material(Hex(0xFFB04A, 0.6f), TexturePattern.SoftDisc),
            new Material(Hex(0xFF9A30, 0.26f), TexturePattern.SoftDisc),
        },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, -0.4f, 0), new Vec3(0.03f, 0.8f, 0.03f));
            b.Slot(0).Frustum(new Vec3(0, -0.86f, 0), 0.22f, 0.08f, 0.14f, 8);
            b.Slot(1).Sphere(new Vec3(0, -1.0f, 0), 0.11f, 8, 5);
            b.Slot(2).FacingQuad(new Vec3(0, -1.0f, -0.2f), 1.4f, 1.4f);
            b.Slot(3).FacingQuad(new Vec3(0, -1.2f, -0.21f), 3.6f, 3.2f);
        });

    /// <summary>A rock face 10 wide and 8 high behind the tunnels, with darker seams; its bottom edge sits on the origin.</summary>
    private static ModelDefinition BuildRockFace() => Rigid(RockFace,
        new[] { Patterned(0x3A2F27, 0x261F1A, TexturePattern.Rock), Plain(0x2A221C) },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, 4f, 0), new Vec3(10f, 8f, 0.2f));
            b.Slot(1);
            b.Box(new Vec3(-2.5f, 2.6f, -0.11f), new Vec3(3.2f, 0.12f, 0.02f));
            b.Box(new Vec3(2.2f, 5.1f, -0.11f), new Vec3(4.0f, 0.1f, 0.02f));
        });

    /// <summary>Far cave silhouettes, 60 wide: rock columns and hanging stalactites, unlit, with a few distant lamp glints.</summary>
    private static ModelDefinition BuildCaveBackdrop() => Rigid(CaveBackdrop,
        new[] { new Material(Hex(0x241B16), TexturePattern.Unlit), new Material(Hex(0xC98A3C), TexturePattern.Unlit) },
        b =>
        {
            uint state = 0x51ED270B;
            for (float x = -30f; x < 30f;)
            {
                // A fixed hash keeps the cave the same in every run without touching the game's random source.
                state = state * 1664525u + 1013904223u;
                float width = 1.5f + (state >> 24) / 255f * 3.5f;
                float hang = 3f + ((state >> 12) & 0xFF) / 255f * 7f;
                float rise = 2f + ((state >> 4) & 0xFF) / 255f * 6f;
                b.Slot(0).Box(new Vec3(x + width * 0.5f, 24f - hang * 0.5f, 0), new Vec3(width, hang, 1f));
                b.Slot(0).Box(new Vec3(x + width * 0.5f, rise * 0.5f, 0), new Vec3(width * 0.8f, rise, 1f));
                if ((state & 3) == 0) b.Slot(1).Box(new Vec3(x + width * 0.5f, rise + 1.5f, -0.51f), new Vec3(0.25f, 0.25f, 0.02f));
                x += width + 1.2f;
            }
        });

    /// <summary>The far depths: a deep brown blend to black, seen through the openings of the rock.</summary>
    private static ModelDefinition BuildCaveDepths() => Rigid(CaveDepths,
        new[] { new Material(Hex(0x2E2118), Hex(0x070506), TexturePattern.Gradient) },
        b => b.FacingQuad(Vec3.Zero, 260f, 100f));
}
