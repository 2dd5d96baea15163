using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>The foundry's hazards: the burner under a flame jet and the lava ball.</summary>
public static class HazardModels
{
    public const string FlameBurner = "FlameBurner";
    public const string LavaBall = "LavaBall";
    /// <summary>The lava ball's surface slot, which a texture scroller churns.</summary>
    public const int LavaBallSurfaceSlot = 0;

    public static void RegisterAll(ModelLibrary library)
    {
        library.Register(FlameBurner, BuildFlameBurner);
        library.Register(LavaBall, BuildLavaBall);
    }

    /// <summary>
    /// A squat steel burner set into the floor, its origin at the floor's top: a ring of bolts
    /// round a dark throat that glows orange, so a jet reads as live even while it is off.
    /// </summary>
    private static ModelDefinition BuildFlameBurner() => Rigid(FlameBurner,
        new[] { Patterned(0x59606A, 0x3A3F46, TexturePattern.Rivets), Plain(0x2A2D31), new Material(Hex(0xFF7A1A), TexturePattern.Unlit), Plain(0xF2C12E) },
        b =>
        {
            b.Slot(0).Frustum(new Vec3(0, 0.07f, 0), 0.46f, 0.38f, 0.14f, 14);
            b.Slot(1).Cylinder(new Vec3(0, 0.15f, 0), 0.3f, 0.04f, 14);
            b.Slot(2).Cylinder(new Vec3(0, 0.17f, 0), 0.2f, 0.02f, 12);
            b.Slot(3);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f;
                b.Cylinder(new Vec3(MathF.Cos(a) * 0.4f, 0.145f, MathF.Sin(a) * 0.4f), 0.035f, 0.03f, 6);
            }
        });

    /// <summary>A molten ball of churning lava inside a soft orange halo; both glow without lighting.</summary>
    private static ModelDefinition BuildLavaBall() => Rigid(LavaBall,
        new[] { Patterned(0xFF4A00, 0xFFE066, TexturePattern.Lava), new Material(Hex(0xFF8A20, 0.3f), TexturePattern.Unlit) },
        b =>
        {
            b.Slot(LavaBallSurfaceSlot).Sphere(Vec3.Zero, 0.4f, 14, 9);
            b.Slot(1).Sphere(Vec3.Zero, 0.55f, 14, 9);
        });
}
