using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>The model kind names of the stomper and its effects.</summary>
public static class StomperModelKinds
{
    public const string Stomper = "Stomper";
    public const string StomperDust = "StomperDust";
    public const string KnockoutStars = "KnockoutStars";
}

/// <summary>
/// The stomper: a heavy, squat box robot on two short legs, its face (a glowing visor) on its
/// forward side (+z) and a nail cannon on its back (−z): the barrel sticking out of it, pointing
/// backwards (where the hero is), the breech under it. Drawn around the body collider's centre; the feet reach 0.65 below it.
/// </summary>
public static class StomperModels
{
    public const int BodySlot = 0, SteelSlot = 1, VisorSlot = 2, BoltSlot = 3, DarkSlot = 4, HazardSlot = 5;
    public const int BodyPart = 0, CannonPart = 1, LeftLegPart = 2, RightLegPart = 3, OpenEyesPart = 4, ShutEyesPart = 5;
    /// <summary>Height of the sole below the model's origin.</summary>
    public const float SoleDepth = 0.65f;
    public const float HipHeight = -0.3f;

    public static void RegisterAll(ModelLibrary library)
    {
        library.Register(StomperModelKinds.Stomper, Stomper);
        library.Register(StomperModelKinds.StomperDust, Dust);
        library.Register(StomperModelKinds.KnockoutStars, Stars);
    }

    public static ModelDefinition Stomper()
    {
        Material[] materials =
        {
            Plain(0xE8862A), // body: heavy-machinery orange (the damage flash recolours it)
            Plain(0x3A3F45), // steel: legs, cannon
            Patterned(0xFFE45C, 0xFFE45C, TexturePattern.Unlit), // visor glow
            Plain(0xB8C0C8), // bolts
            Plain(0x17191C), // dark: soles, mouth grille, shut eyes
            Patterned(0xF2C12E, 0x1E1E1E, TexturePattern.Stripes), // hazard band
        };

        ModelPart body = Part("Body", new Vec3(0, HipHeight, 0), -1, b =>
        {
            b.Slot(BodySlot).BevelledBox(new Vec3(0, 0.1f, 0), new Vec3(1.3f, 0.9f, 1.3f), 0.08f);
            // A heavier brow over the face and a hazard band round the waist.
            b.Slot(BodySlot).Box(new Vec3(0, 0.5f, 0.08f), new Vec3(1.18f, 0.12f, 1.2f));
            b.Slot(HazardSlot).Box(new Vec3(0, -0.26f, 0), new Vec3(1.32f, 0.12f, 1.32f));
            b.Slot(VisorSlot).Box(new Vec3(0, 0.28f, 0.655f), new Vec3(0.9f, 0.16f, 0.02f));
            b.Slot(DarkSlot).Box(new Vec3(0, 0.02f, 0.655f), new Vec3(0.5f, 0.14f, 0.02f));
            for (int i = -2; i <= 2; i++) b.Slot(SteelSlot).Box(new Vec3(i * 0.09f, 0.02f, 0.665f), new Vec3(0.03f, 0.12f, 0.02f));
            foreach (float x in new[] { -0.55f, 0.55f })
            {
                foreach (float y in new[] { -0.15f, 0.4f })
                {
                    b.Slot(BoltSlot).Sphere(new Vec3(x, y, 0.66f), 0.04f, 6, 4);
                    b.Slot(BoltSlot).Sphere(new Vec3(x, y, -0.66f), 0.04f, 6, 4);
                }
            }
            // Riveted side plates with a heavy hinge, so the block reads as a machine, not a crate.
            foreach (float x in new[] { -0.68f, 0.68f })
            {
                b.Slot(BoltSlot).BevelledBox(new Vec3(x, 0.2f, 0), new Vec3(0.08f, 0.34f, 0.7f), 0.02f);
                b.Slot(SteelSlot).Place(new Vec3(x, 0.2f, 0), Quat.Euler(0, 0, 90), Vec3.One).Cylinder(Vec3.Zero, 0.12f, 0.12f, 10);
                b.ResetPlacement();
            }
        });

        // The barrel sticks out of the back (−z) at mid-height; the breech below it is riveted on.
        ModelPart cannon = Part("Cannon", new Vec3(0, 0.25f, -0.65f), BodyPart, b =>
        {
            b.Place(new Vec3(0, 0.25f, -0.98f), Quat.Euler(90, 0, 0), Vec3.One);
            b.Slot(SteelSlot).Cylinder(Vec3.Zero, 0.12f, 0.66f, 10);
            b.Slot(DarkSlot).Cylinder(new Vec3(0, -0.331f, 0), 0.075f, 0.01f, 10);
            b.Slot(HazardSlot).Cylinder(new Vec3(0, -0.2f, 0), 0.14f, 0.08f, 10);
            b.ResetPlacement();
            b.Slot(SteelSlot).BevelledBox(new Vec3(0, 0.25f, -0.7f), new Vec3(0.36f, 0.36f, 0.14f), 0.03f);
            b.Slot(SteelSlot).BevelledBox(new Vec3(0, -0.15f, -0.8f), new Vec3(0.5f, 0.3f, 0.3f), 0.04f);
            b.Slot(BoltSlot).Sphere(new Vec3(-0.16f, -0.15f, -0.96f), 0.05f, 6, 4);
            b.Slot(BoltSlot).Sphere(new Vec3(0.16f, -0.15f, -0.96f), 0.05f, 6, 4);
        });

        ModelPart leftLeg = Leg("LeftLeg", -0.36f);
        ModelPart rightLeg = Leg("RightLeg", 0.36f);

        ModelPart openEyes = Part("OpenEyes", new Vec3(0, 0.28f, 0.66f), BodyPart, b =>
        {
            b.Slot(DarkSlot).Box(new Vec3(-0.22f, 0.28f, 0.67f), new Vec3(0.14f, 0.1f, 0.02f));
            b.Slot(DarkSlot).Box(new Vec3(0.22f, 0.28f, 0.67f), new Vec3(0.14f, 0.1f, 0.02f));
        });
        // Crossed-out eyes for the knocked-out look; hidden (scaled to nothing) until then.
        ModelPart shutEyes = Part("ShutEyes", new Vec3(0, 0.28f, 0.67f), BodyPart, b =>
        {
            foreach (float x in new[] { -0.22f, 0.22f })
            {
                foreach (float turn in new[] { 45f, -45f })
                {
                    b.Place(new Vec3(x, 0.28f, 0.675f), Quat.Euler(0, 0, turn), Vec3.One);
                    b.Slot(DarkSlot).Box(Vec3.Zero, new Vec3(0.2f, 0.045f, 0.02f));
                    b.ResetPlacement();
                }
            }
        });

        return new ModelDefinition(StomperModelKinds.Stomper,
            new[] { body, cannon, leftLeg, rightLeg, openEyes, shutEyes }, materials, new StomperPoser());
    }

    private static ModelPart Leg(string name, float x) => Part(name, new Vec3(x, HipHeight, 0), -1, b =>
    {
        b.Slot(SteelSlot).Cylinder(new Vec3(x, -0.42f, 0), 0.21f, 0.24f, 10);
        b.Slot(BoltSlot).Torus(new Vec3(x, -0.4f, 0), 0.21f, 0.03f, 10, 4);
        b.Slot(SteelSlot).BevelledBox(new Vec3(x, -0.57f, 0.07f), new Vec3(0.46f, 0.16f, 0.66f), 0.03f);
        b.Slot(DarkSlot).Box(new Vec3(x, -0.64f, 0.07f), new Vec3(0.48f, 0.02f, 0.68f));
    });

    /// <summary>Grey-brown puffs on the ground round the feet, swelling when the stomper lands.</summary>
    public static ModelDefinition Dust()
    {
        Material[] materials = { Patterned(0xB9A78E, 0xB9A78E, TexturePattern.SoftDisc), Plain(0x9C8B73) };
        ModelPart puffs = Part("Puffs", Vec3.Zero, -1, b =>
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8f;
                var at = new Vec3(MathF.Cos(a) * 0.85f, 0.1f + 0.05f * (i % 2), MathF.Sin(a) * 0.45f);
                b.Slot(1).Sphere(at, new Vec3(0.22f, 0.16f, 0.2f), 8, 5);
            }
        });
        return new ModelDefinition(StomperModelKinds.StomperDust, new[] { puffs }, materials, new StomperDustPoser());
    }

    /// <summary>Little yellow stars circling above a knocked-out enemy's head.</summary>
    public static ModelDefinition Stars()
    {
        Material[] materials = { Patterned(0xFFE45C, 0xFFE45C, TexturePattern.Unlit) };
        ModelPart ring = Part("Ring", Vec3.Zero, -1, b =>
        {
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.Tau / 4f;
                var at = new Vec3(MathF.Cos(a) * 0.45f, 0.04f * (i % 2), MathF.Sin(a) * 0.45f);
                b.Place(at, Quat.Euler(0, i * 45f, 45f), Vec3.One);
                b.Slot(0).Box(Vec3.Zero, new Vec3(0.14f, 0.14f, 0.04f));
                b.ResetPlacement();
                b.Place(at, Quat.Euler(0, i * 45f, 0f), Vec3.One);
                b.Slot(0).Box(Vec3.Zero, new Vec3(0.14f, 0.14f, 0.04f));
                b.ResetPlacement();
            }
        });
        return new ModelDefinition(StomperModelKinds.KnockoutStars, new[] { ring }, materials, new KnockoutStarsPoser());
    }
}

/// <summary>
/// Crouches for the wind-up before a leap, stretches its legs in the air, bobs while it waits,
/// and topples on its back with crossed-out eyes when knocked out.
/// </summary>
public sealed class StomperPoser : IModelPoser
{
    public const float CrouchDepth = 0.16f;
    public const float KnockedOutTiltDegrees = 75f;

    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        float windUp = animator?.GetBlend(StomperController.WindingUp) ?? 0f;
        float grounded = animator?.GetBlend(StomperController.Grounded) ?? 1f;
        float knockedOut = animator?.GetBlend(StomperController.KnockedOut) ?? 0f;
        float landed = animator?.GetBlend(LandingDust.Landed) ?? 0f;
        float awake = 1f - knockedOut;

        // A heavy idle: a slow breath, a shiver building up during the wind-up.
        float breath = MathF.Sin(time * 2.4f) * 0.015f * awake;
        float shiver = MathF.Sin(time * 55f) * 0.025f * windUp * awake;
        float squash = CrouchDepth * windUp + 0.1f * landed * awake;
        pose.SetOffset(StomperModels.BodyPart, new Vec3(shiver, -squash + breath, 0));
        pose.SetScale(StomperModels.BodyPart, new Vec3(1f + 0.6f * squash, 1f - 0.5f * squash, 1f + 0.6f * squash));

        // In the air the legs hang straight down and a little apart; crouching bends them short.
        float air = 1f - grounded;
        float legLength = 1f - 0.45f * squash / CrouchDepth * 0.3f;
        for (int side = 0; side < 2; side++)
        {
            int part = side == 0 ? StomperModels.LeftLegPart : StomperModels.RightLegPart;
            float sign = side == 0 ? -1f : 1f;
            pose.SetScale(part, new Vec3(1f, legLength, 1f));
            pose.SetOffset(part, new Vec3(0, -squash * 0.4f - 0.06f * air, 0));
            pose.SetRotation(part, Quat.Euler(0, 0, sign * 8f * air));
        }

        pose.SetRotation(StomperModels.CannonPart, Quat.Euler(10f * windUp, 0, 0));
        pose.SetScale(StomperModels.OpenEyesPart, new Vec3(1f, MathF.Max(0.001f, awake * (1f - 0.6f * windUp)), 1f));
        pose.SetScale(StomperModels.ShutEyesPart, Vec3.One * MathF.Max(0.001f, knockedOut));

        // Knocked out it tips backwards onto its cannon, lying with its face up.
        pose.RootRotation = Quat.Euler(-KnockedOutTiltDegrees * knockedOut, 0, 0);
        pose.RootOffset = new Vec3(0, -0.25f * knockedOut, 0);
    }
}

/// <summary>The puffs swell and flatten out while the landing pulse lasts, and are gone otherwise.</summary>
public sealed class StomperDustPoser : IModelPoser
{
    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        float landed = animator?.GetBlend(LandingDust.Landed) ?? 0f;
        // Settled dust is gone, not a flat disc left on the floor.
        if (landed < 0.02f)
        {
            pose.SetScale(0, Vec3.One * 0.001f);
            return;
        }
        float spread = 0.5f + landed;
        pose.SetScale(0, new Vec3(spread, landed, spread));
    }
}

/// <summary>The stars spin round while the enemy is knocked out, and are hidden otherwise.</summary>
public sealed class KnockoutStarsPoser : IModelPoser
{
    public const float TurnsPerSecond = 0.8f;

    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        float knockedOut = animator?.GetBlend(StomperController.KnockedOut) ?? 0f;
        pose.SetScale(0, Vec3.One * MathF.Max(0.001f, knockedOut));
        pose.SetRotation(0, Quat.Euler(0, (time * TurnsPerSecond % 1f) * 360f, 0));
    }
}
