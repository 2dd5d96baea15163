using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>The model kind names of the enemies, the bosses and their arena.</summary>
public static class EnemyModelKinds
{
    public const string Jelly = "Jelly";
    public const string Driller = "Driller";
    public const string Nail = "Nail";
    public const string NailCopter = "NailCopter";
    public const string CopterBoss = "CopterBoss";
    public const string ArenaWall = "ArenaWall";
    public const string Rotor = "Rotor";
}

/// <summary>
/// The enemies' models. Each is drawn around its object's origin, which is the centre of its
/// collider: the jelly's blob, the driller's car (nose along +z, its forward), the copters'
/// hulls (the boss's nose along −z, the side its facing turns to the hero).
/// </summary>
public static class EnemyModels
{
    public const int JellyBlobPart = 0;
    public const int DrillerDrillPart = 1;
    /// <summary>The driller's body colour; scene data recolours it red, blue or purple.</summary>
    public const int DrillerBodySlot = 0;
    public const int CopterCannonPart = 1;

    public static void RegisterAll(ModelLibrary library)
    {
        library.Register(EnemyModelKinds.Jelly, Jelly);
        library.Register(EnemyModelKinds.Driller, Driller);
        library.Register(EnemyModelKinds.Nail, Nail);
        library.Register(EnemyModelKinds.NailCopter, NailCopter);
        library.Register(EnemyModelKinds.CopterBoss, CopterBoss);
        library.Register(EnemyModelKinds.ArenaWall, ArenaWall);
        library.Register(EnemyModelKinds.Rotor, Rotor);
    }

    /// <summary>A glossy green blob with two eyes; it squashes as it moves and flattens when finished.</summary>
    public static ModelDefinition Jelly()
    {
        Material[] materials = { Plain(0x3CCB4A), Plain(0xFFFFFF), Plain(0x1A1A1A), Plain(0x2E9E3A) };
        ModelPart blob = Part("Blob", new Vec3(0, -0.4f, 0), -1, b =>
        {
            b.Slot(0).Dome(new Vec3(0, -0.4f, 0), new Vec3(0.42f, 0.72f, 0.4f), 16, 7);
            b.Slot(3).Frustum(new Vec3(0, -0.37f, 0), 0.44f, 0.42f, 0.06f, 16);
            // Eyes towards its local left, the way it travels, and towards the camera.
            b.Slot(1).Sphere(new Vec3(-0.3f, 0.04f, -0.2f), 0.09f, 8, 5);
            b.Slot(1).Sphere(new Vec3(-0.1f, 0.04f, -0.33f), 0.09f, 8, 5);
            b.Slot(2).Sphere(new Vec3(-0.37f, 0.04f, -0.25f), 0.04f, 6, 4);
            b.Slot(2).Sphere(new Vec3(-0.14f, 0.04f, -0.41f), 0.04f, 6, 4);
        });
        return new ModelDefinition(EnemyModelKinds.Jelly, new[] { blob }, materials, new JellyPoser());
    }

    /// <summary>A small car with a cab and wheels, and a grey drill cone in front that spins.</summary>
    public static ModelDefinition Driller()
    {
        Material[] materials = { Plain(0xD8342C), Plain(0x3A3F45), Plain(0x15171A), Plain(0xB8C0C8), Plain(0xFFD54A) };
        ModelPart car = Part("Car", Vec3.Zero, -1, b =>
        {
            b.Slot(0).BevelledBox(new Vec3(0, -0.02f, -0.05f), new Vec3(0.8f, 0.36f, 0.9f), 0.06f);
            b.Slot(0).BevelledBox(new Vec3(0, 0.24f, -0.2f), new Vec3(0.6f, 0.26f, 0.45f), 0.05f);
            b.Slot(1).Box(new Vec3(0, 0.26f, 0.03f), new Vec3(0.5f, 0.18f, 0.02f));
            b.Slot(4).Box(new Vec3(0, 0.42f, -0.2f), new Vec3(0.14f, 0.06f, 0.14f));
            b.Slot(1).Frustum(new Vec3(0, 0f, 0.42f), 0.17f, 0.2f, 0.08f, 12);
            b.Slot(2);
            foreach (float x in new[] { -0.42f, 0.42f })
            {
                foreach (float z in new[] { -0.32f, 0.22f })
                {
                    b.Place(new Vec3(x, -0.18f, z), Quat.Euler(0, 0, 90), Vec3.One);
                    b.Cylinder(Vec3.Zero, 0.13f, 0.1f, 12);
                    b.ResetPlacement();
                }
            }
        });
        ModelPart drill = Part("Drill", new Vec3(0, 0f, 0.45f), 0, b =>
        {
            b.Place(new Vec3(0, 0f, 0.45f), Quat.Euler(90, 0, 0), Vec3.One);
            b.Slot(3).Cone(Vec3.Zero, 0.16f, 0.45f, 10);
            b.Slot(1).Torus(new Vec3(0, 0.12f, 0), 0.12f, 0.025f, 10, 4);
            b.Slot(1).Torus(new Vec3(0, 0.26f, 0), 0.07f, 0.02f, 10, 4);
            b.ResetPlacement();
        });
        return new ModelDefinition(EnemyModelKinds.Driller, new[] { car, drill }, materials, new DrillerPoser());
    }

    /// <summary>A steel nail along its up axis, the point down (the way it flies), the head up.</summary>
    public static ModelDefinition Nail() => Rigid(EnemyModelKinds.Nail,
        new[] { Plain(0xC9D1D8), Plain(0x7D8791) },
        b =>
        {
            b.Slot(0).Cylinder(new Vec3(0, 0.04f, 0), 0.035f, 0.28f, 8);
            b.Place(new Vec3(0, -0.1f, 0), Quat.Euler(180, 0, 0), Vec3.One);
            b.Slot(0).Cone(Vec3.Zero, 0.035f, 0.1f, 8);
            b.ResetPlacement();
            b.Slot(1).Cylinder(new Vec3(0, 0.19f, 0), 0.08f, 0.03f, 10);
        });

    /// <summary>Two crossed blades on a hub, turning without end; a copter carries it as its own object, so a wreck can lose it.</summary>
    public static ModelDefinition Rotor()
    {
        Material[] materials = { Plain(0x2B2F35), Plain(0xFFB020) };
        ModelPart blades = Part("Blades", Vec3.Zero, -1, b =>
        {
            b.Slot(0).Box(Vec3.Zero, new Vec3(1.5f, 0.02f, 0.1f));
            b.Box(Vec3.Zero, new Vec3(0.1f, 0.02f, 1.5f));
            b.Slot(1).Cylinder(Vec3.Zero, 0.06f, 0.05f, 8);
            b.Slot(0).Cylinder(new Vec3(0, -0.08f, 0), 0.03f, 0.14f, 6);
        });
        return new ModelDefinition(EnemyModelKinds.Rotor, new[] { blades }, materials, new RotorPoser());
    }

    /// <summary>A small copter: hull, tail boom and skids, and a cannon below; the rotor is a separate model.</summary>
    public static ModelDefinition NailCopter() => Copter(EnemyModelKinds.NailCopter, 1f,
        new[] { Plain(0x2F6FD6), Plain(0x2B2F35), Plain(0xBFE6FF), Plain(0x8C959E), Plain(0xFFB020) });

    /// <summary>The same idea as the nail copter, twice the size and dark red; its cannon has two poses.</summary>
    public static ModelDefinition CopterBoss() => Copter(EnemyModelKinds.CopterBoss, 2f,
        new[] { Plain(0x8E1A1A), Plain(0x2B2F35), Plain(0xFFE08A), Plain(0x8C959E), Plain(0xFF6A00) });

    private static ModelDefinition Copter(string kind, float size, Material[] materials)
    {
        ModelPart hull = Part("Hull", Vec3.Zero, -1, b =>
        {
            b.Place(Vec3.Zero, Quat.Identity, new Vec3(size, size, size));
            b.Slot(0).Sphere(Vec3.Zero, new Vec3(0.36f, 0.3f, 0.5f), 14, 8);
            b.Slot(2).Sphere(new Vec3(0, 0.06f, -0.32f), new Vec3(0.26f, 0.2f, 0.22f), 12, 6);
            b.Slot(0).Box(new Vec3(0, 0.06f, 0.7f), new Vec3(0.1f, 0.1f, 0.6f));
            b.Slot(0).Box(new Vec3(0, 0.2f, 0.98f), new Vec3(0.04f, 0.3f, 0.16f));
            b.Slot(1).Cylinder(new Vec3(0, 0.34f, 0), 0.05f, 0.12f, 8);
            foreach (float x in new[] { -0.24f, 0.24f })
            {
                b.Slot(1).Box(new Vec3(x, -0.4f, 0), new Vec3(0.04f, 0.04f, 0.7f));
                b.Box(new Vec3(x, -0.33f, 0), new Vec3(0.03f, 0.14f, 0.03f));
            }
            b.ResetPlacement();
        });
        ModelPart cannon = Part("Cannon", new Vec3(0, -0.28f * size, 0), 0, b =>
        {
            b.Place(new Vec3(0, -0.28f * size, 0), Quat.Identity, new Vec3(size, size, size));
            b.Slot(3).Sphere(Vec3.Zero, 0.1f, 8, 5);
            b.Place(new Vec3(0, -0.28f * size, -0.15f * size), Quat.Euler(90, 0, 0), new Vec3(size, size, size));
            b.Slot(1).Cylinder(Vec3.Zero, 0.05f, 0.32f, 8);
            b.ResetPlacement();
        });
        return new ModelDefinition(kind, new[] { hull, cannon }, materials, new CopterPoser());
    }

    /// <summary>A tall arena wall, striped yellow and black so that it reads as a barrier.</summary>
    public static ModelDefinition ArenaWall() => Rigid(EnemyModelKinds.ArenaWall,
        new[] { Patterned(0xF2C12E, 0x1E1E1E, TexturePattern.Stripes), Plain(0x5E6670) },
        b =>
        {
            b.Slot(0).Box(Vec3.Zero, new Vec3(1f, 16f, 1f));
            b.Slot(1).Box(new Vec3(0, -7.9f, 0), new Vec3(1.2f, 0.2f, 1.2f));
        });
}

/// <summary>Squash and stretch while the jelly lives; flattens into a puddle once "startFinishingAnimation" is set.</summary>
public sealed class JellyPoser : IModelPoser
{
    private static readonly int Finishing = Animator.ParameterId("startFinishingAnimation");

    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        float finished = animator?.GetBlend(Finishing) ?? 0f;
        float wobble = MathF.Sin(time * 9f) * 0.09f * (1f - finished);
        float height = (1f + wobble) * (1f - 0.85f * finished);
        float width = (1f - wobble * 0.6f) * (1f + 0.45f * finished);
        pose.SetScale(EnemyModels.JellyBlobPart, new Vec3(width, height, width));
    }
}

/// <summary>The drill turns about its own axis without end.</summary>
public sealed class DrillerPoser : IModelPoser
{
    public const float TurnsPerSecond = 3f;

    public void Pose(ModelPose pose, Animator? animator, float time) =>
        pose.SetRotation(EnemyModels.DrillerDrillPart, Quat.Euler(0, 0, (time * TurnsPerSecond % 1f) * 360f));
}

/// <summary>The cannon swings down while "StartTransform" is set (the boss's second pose).</summary>
public sealed class CopterPoser : IModelPoser
{
    public const float CannonSwingDegrees = 55f;
    private static readonly int StartTransform = Animator.ParameterId("StartTransform");

    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        float swung = animator?.GetBlend(StartTransform) ?? 0f;
        pose.SetRotation(EnemyModels.CopterCannonPart, Quat.Euler(-CannonSwingDegrees * swung, 0, 0));
    }
}

/// <summary>The blades turn about the hub.</summary>
public sealed class RotorPoser : IModelPoser
{
    public const float TurnsPerSecond = 4f;

    public void Pose(ModelPose pose, Animator? animator, float time) =>
        pose.SetRotation(0, Quat.Euler(0, (time * TurnsPerSecond % 1f) * 360f, 0));
}
