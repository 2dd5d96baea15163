using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>Things the hero collects or carries: coins, the hat, the beer and the three tools.</summary>
public static class PickupModels
{
    /// <summary>A gold disc facing the camera, with a raised rim and centre.</summary>
    public static ModelDefinition Coin() => Rigid(ModelKinds.Coin,
        new[] { Plain(0xFFC928), Plain(0xE09B00) },
        b =>
        {
            b.Place(Vec3.Zero, Quat.Euler(90, 0, 0), Vec3.One);
            b.Slot(0).Cylinder(Vec3.Zero, 0.33f, 0.08f, 20);
            b.Slot(1).Torus(Vec3.Zero, 0.32f, 0.04f, 20, 6);
            b.Slot(1).Box(Vec3.Zero, new Vec3(0.08f, 0.12f, 0.3f));
            b.ResetPlacement();
        });

    /// <summary>A small red cap, as the hero wears it with the power-up.</summary>
    public static ModelDefinition Hat() => Rigid(ModelKinds.Hat,
        new[] { Plain(0xE02020), Plain(0xFFFFFF) },
        b =>
        {
            b.Slot(0).Dome(Vec3.Zero, new Vec3(0.3f, 0.24f, 0.3f), 14, 5, closed: true);
            b.Slot(0).Box(new Vec3(0, 0.01f, 0.28f), new Vec3(0.42f, 0.04f, 0.28f));
            b.Slot(1).Box(new Vec3(0, 0.12f, 0.27f), new Vec3(0.12f, 0.08f, 0.02f));
            b.Slot(1).Cylinder(new Vec3(0, 0.245f, 0), 0.04f, 0.03f, 8);
        });

    /// <summary>A foaming mug of beer, the power-up.</summary>
    public static ModelDefinition Beer() => Rigid(ModelKinds.Beer,
        new[] { Plain(0xF0A020), Plain(0xFFFBEA), Plain(0xDDE6EA) },
        b =>
        {
            b.Slot(0).Frustum(new Vec3(0, 0.24f, 0), 0.2f, 0.22f, 0.48f, 14);
            b.Slot(2).Frustum(new Vec3(0, 0.015f, 0), 0.22f, 0.22f, 0.03f, 14);
            b.Slot(1).Sphere(new Vec3(0, 0.5f, 0), new Vec3(0.25f, 0.1f, 0.25f), 14, 6);
            b.Slot(1).Sphere(new Vec3(-0.08f, 0.58f, 0.05f), 0.08f, 8, 5);
            b.Slot(1).Sphere(new Vec3(0.1f, 0.56f, -0.04f), 0.07f, 8, 5);
            b.Slot(1).Sphere(new Vec3(0.2f, 0.42f, -0.08f), new Vec3(0.05f, 0.09f, 0.05f), 6, 4);
            b.Place(new Vec3(0.24f, 0.26f, 0), Quat.Euler(90, 0, 0), Vec3.One);
            b.Slot(2).Torus(Vec3.Zero, 0.11f, 0.03f, 12, 6, MathF.PI);
            b.ResetPlacement();
        });

    /// <summary>A claw hammer: wooden handle along y, steel head on top.</summary>
    public static ModelDefinition Hammer() => Rigid(ModelKinds.Hammer,
        new[] { Plain(0xB5793E), Plain(0x8A9299) },
        b =>
        {
            b.Slot(0).Cylinder(new Vec3(0, 0.1f, 0), 0.04f, 0.56f, 8);
            b.Slot(1).Box(new Vec3(0.04f, 0.42f, 0), new Vec3(0.3f, 0.11f, 0.11f));
            b.Slot(1).Cone(new Vec3(-0.11f, 0.42f, 0), 0.06f, 0.1f, 6);
        });

    /// <summary>An open-ended spanner with a ring at the other end.</summary>
    public static ModelDefinition Wrench() => Rigid(ModelKinds.Wrench,
        new[] { Plain(0x9AA3AB) },
        b =>
        {
            b.Box(new Vec3(0, 0.15f, 0), new Vec3(0.07f, 0.5f, 0.03f));
            b.Box(new Vec3(-0.06f, 0.46f, 0), new Vec3(0.05f, 0.14f, 0.03f));
            b.Box(new Vec3(0.06f, 0.46f, 0), new Vec3(0.05f, 0.14f, 0.03f));
            b.Box(new Vec3(0, 0.4f, 0), new Vec3(0.17f, 0.04f, 0.03f));
            b.Place(new Vec3(0, -0.13f, 0), Quat.Euler(90, 0, 0), Vec3.One).Torus(Vec3.Zero, 0.07f, 0.025f, 12, 5);
            b.ResetPlacement();
        });

    /// <summary>A screwdriver: a red handle with a yellow band and a steel shaft.</summary>
    public static ModelDefinition Screwdriver() => Rigid(ModelKinds.Screwdriver,
        new[] { Plain(0xD42A2A), Plain(0xFFD23F), Plain(0xB8C0C8) },
        b =>
        {
            b.Slot(0).Cylinder(new Vec3(0, 0f, 0), 0.055f, 0.24f, 8);
            b.Slot(1).Cylinder(new Vec3(0, 0.13f, 0), 0.05f, 0.03f, 8);
            b.Slot(2).Cylinder(new Vec3(0, 0.3f, 0), 0.015f, 0.32f, 6);
            b.Slot(2).Box(new Vec3(0, 0.47f, 0), new Vec3(0.04f, 0.03f, 0.01f));
        });
}
