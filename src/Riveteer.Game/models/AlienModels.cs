using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>The model kind names of the alien ship's parts.</summary>
public static class AlienModelKinds
{
    public const string AlienSaucer = "AlienSaucer";
    public const string AlienLights = "AlienLights";
    public const string AlienCore = "AlienCore";
    public const string AlienShield = "AlienShield";
    public const string ShieldShard = "ShieldShard";
}

/// <summary>
/// The alien ship, in parts so that each can go on its own: a violet saucer on three landing
/// legs, a ring of lights round its rim (the part that flashes faster as the ship loses lives),
/// the pink glowing dome on top with its one-eyed pilot (the weak part), and a cyan shield
/// bubble over the dome. Nothing on a building site is violet, pink or cyan, so it reads as
/// from elsewhere. Every part is drawn round the ship's origin, the middle of the open bay under
/// the hull where the ship releases its enemies; the feet reach 0.7 below it.
/// </summary>
public static class AlienModels
{
    public const float FootDepth = 0.7f;
    public const float HullHeight = 0.9f;
    public const float DomeHeight = 1.2f;
    public const float LegHingeHeight = HullHeight - 0.15f;
    public const int SaucerHullPart = 0, SaucerRimPart = 1, SaucerLegsPart = 2;
    public const int LightsSlot = 0;

    public static void RegisterAll(ModelLibrary library)
    {
        library.Register(AlienModelKinds.AlienSaucer, Saucer);
        library.Register(AlienModelKinds.AlienLights, Lights);
        library.Register(AlienModelKinds.AlienCore, Core);
        library.Register(AlienModelKinds.AlienShield, Shield);
        library.Register(AlienModelKinds.ShieldShard, Shard);
    }

    /// <summary>The hull with its bay and legs, and a rim band with fins that turns; fast while "prepareToSpin" is on.</summary>
    public static ModelDefinition Saucer()
    {
        Material[] materials =
        {
            Patterned(0xA585F0, 0x7A5CC8, TexturePattern.Rivets), Plain(0x4A3A70), Plain(0xC8C2DA),
            new Material(Hex(0x9CFF6A), TexturePattern.Unlit), Plain(0x2A2238),
        };
        ModelPart hull = Part("Hull", Vec3.Zero, -1, b =>
        {
            b.Slot(0).Sphere(new Vec3(0, HullHeight, 0), new Vec3(1.7f, 0.3f, 1.15f), 20, 9);
            b.Slot(0).Dome(new Vec3(0, HullHeight + 0.12f, 0), new Vec3(1.05f, 0.2f, 0.8f), 18, 4);
            // The bay under the hull, glowing green where the enemies come out.
            b.Slot(1).Frustum(new Vec3(0, HullHeight - 0.32f, 0), 0.5f, 0.75f, 0.16f, 16);
            b.Slot(3).Cylinder(new Vec3(0, HullHeight - 0.41f, 0), 0.42f, 0.02f, 14);
        });
        // Three landing legs with round feet, hinged under the hull.
        ModelPart legs = Part("Legs", new Vec3(0, LegHingeHeight, 0), 0, b =>
        {
            foreach ((float x, float z) in new[] { (-1.2f, -0.35f), (1.2f, -0.35f), (0f, 0.75f) })
            {
                float top = LegHingeHeight, bottom = -FootDepth + 0.06f;
                b.Place(new Vec3(x * 0.85f, (top + bottom) * 0.5f, z * 0.85f), Quat.Euler(z * 12f, 0, -x * 10f), Vec3.One);
                b.Slot(2).Cylinder(Vec3.Zero, 0.06f, top - bottom, 8);
                b.ResetPlacement();
                b.Slot(4).Frustum(new Vec3(x, -FootDepth + 0.04f, z), 0.2f, 0.12f, 0.08f, 10);
            }
        });
        ModelPart rim = Part("Rim", new Vec3(0, HullHeight, 0), 0, b =>
        {
            b.Slot(1).Torus(new Vec3(0, HullHeight, 0), 1.62f, 0.09f, 28, 6);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8f;
                b.Place(new Vec3(MathF.Cos(a) * 1.62f, HullHeight, MathF.Sin(a) * 1.1f), Quat.Euler(0, -a * 180f / MathF.PI, 0), Vec3.One);
                b.Slot(4).Box(Vec3.Zero, new Vec3(0.12f, 0.2f, 0.3f));
                b.ResetPlacement();
            }
        });
        return new ModelDefinition(AlienModelKinds.AlienSaucer, new[] { hull, rim, legs }, materials, new AlienSaucerPoser());
    }

    /// <summary>A ring of round lights on the rim, all in slot 0, which a colour animator flashes.</summary>
    public static ModelDefinition Lights()
    {
        Material[] materials = { new Material(Hex(0xFFD23F), TexturePattern.Unlit), Plain(0x3B2F55) };
        ModelPart ring = Part("Ring", new Vec3(0, HullHeight, 0), -1, b =>
        {
            for (int i = 0; i < 12; i++)
            {
                float a = (i + 0.5f) * MathF.Tau / 12f;
                var at = new Vec3(MathF.Cos(a) * 1.45f, HullHeight + 0.1f, MathF.Sin(a) * 0.98f);
                b.Slot(LightsSlot).Sphere(at, 0.1f, 8, 5);
                b.Slot(1).Cylinder(at - new Vec3(0, 0.07f, 0), 0.09f, 0.05f, 8);
            }
        });
        return new ModelDefinition(AlienModelKinds.AlienLights, new[] { ring }, materials, new AlienSaucerPoser(AlienSaucerPoser.LightsPart));
    }

    /// <summary>The weak part: a pink glass dome glowing from inside, with a green one-eyed pilot; it throbs so the eye finds it.</summary>
    public static ModelDefinition Core()
    {
        Material[] materials =
        {
            new Material(Hex(0xFF4FC8, 0.55f), TexturePattern.Unlit), Plain(0x7CE85A), Plain(0xFFFFFF), Plain(0x14121A),
            new Material(Hex(0xFFB0EA), TexturePattern.Unlit),
        };
        ModelPart dome = Part("Dome", new Vec3(0, DomeHeight, 0), -1, b =>
        {
            b.Slot(4).Cylinder(new Vec3(0, DomeHeight + 0.02f, 0), 0.62f, 0.05f, 18);
            b.Slot(1).Sphere(new Vec3(0, DomeHeight + 0.28f, 0), new Vec3(0.24f, 0.26f, 0.22f), 12, 8);
            b.Slot(2).Sphere(new Vec3(0, DomeHeight + 0.33f, -0.17f), 0.1f, 10, 6);
            b.Slot(3).Sphere(new Vec3(0, DomeHeight + 0.33f, -0.25f), 0.045f, 8, 5);
            // Two feelers.
            foreach (float x in new[] { -0.1f, 0.1f })
            {
                b.Place(new Vec3(x, DomeHeight + 0.6f, 0), Quat.Euler(0, 0, -x * 150f), Vec3.One);
                b.Slot(1).Cylinder(Vec3.Zero, 0.015f, 0.16f, 5);
                b.Slot(4).Sphere(new Vec3(0, 0.09f, 0), 0.035f, 6, 4);
                b.ResetPlacement();
            }
            b.Slot(0).Dome(new Vec3(0, DomeHeight + 0.02f, 0), new Vec3(0.58f, 0.66f, 0.52f), 18, 7);
        });
        return new ModelDefinition(AlienModelKinds.AlienCore, new[] { dome }, materials, new AlienCorePoser());
    }

    /// <summary>A cyan bubble over the dome with a bright rim where it meets the hull.</summary>
    public static ModelDefinition Shield()
    {
        Material[] materials = { new Material(Hex(0x3FF2FF, 0.3f), TexturePattern.Unlit), new Material(Hex(0xA8FBFF, 0.8f), TexturePattern.Unlit) };
        ModelPart bubble = Part("Bubble", new Vec3(0, DomeHeight, 0), -1, b =>
        {
            b.Slot(0).Dome(new Vec3(0, DomeHeight - 0.12f, 0), new Vec3(1.0f, 1.02f, 0.8f), 20, 8);
            b.Slot(1).Torus(new Vec3(0, DomeHeight - 0.1f, 0), 0.98f, 0.035f, 28, 5);
        });
        return new ModelDefinition(AlienModelKinds.AlienShield, new[] { bubble }, materials, new AlienShieldPoser());
    }

    /// <summary>A piece of the broken shield: a thin cyan sliver with a bright edge.</summary>
    public static ModelDefinition Shard() => Rigid(AlienModelKinds.ShieldShard,
        new[] { new Material(Hex(0x3FF2FF, 0.55f), TexturePattern.Unlit), new Material(Hex(0xD8FEFF), TexturePattern.Unlit) },
        b =>
        {
            b.Slot(0).Box(Vec3.Zero, new Vec3(0.34f, 0.22f, 0.04f));
            b.Slot(1).Box(new Vec3(0, 0.12f, 0), new Vec3(0.34f, 0.03f, 0.05f));
        });
}

/// <summary>
/// The saucer bobs gently; its rim (or the light ring, posed by the same rule) turns slowly in the
/// air and fast on the ground while "prepareToSpin" is on, when its legs are out (drawn up under
/// the hull in flight); knocked out, it lists to one side.
/// </summary>
public sealed class AlienSaucerPoser : IModelPoser
{
    public const int LightsPart = 0;
    public const float HoverTurnsPerSecond = 0.15f;
    public const float SpinTurnsPerSecond = 1.2f;
    public const float BobHeight = 0.06f;
    public const float KnockedOutListDegrees = 18f;
    /// <summary>The share of their length the legs keep when drawn in.</summary>
    public const float DrawnInLegShare = 0.2f;

    private readonly int _turningPart;

    public AlienSaucerPoser() : this(AlienModels.SaucerRimPart) { }

    public AlienSaucerPoser(int turningPart) => _turningPart = turningPart;

    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        float spin = animator?.GetBlend(AlienScript.PrepareToSpin) ?? 0f;
        float knockedOut = animator?.GetBlend(AlienScript.KnockedOut) ?? 0f;
        float turns = time * (HoverTurnsPerSecond + (SpinTurnsPerSecond - HoverTurnsPerSecond) * spin) * (1f - knockedOut);
        pose.SetRotation(_turningPart, Quat.Euler(0, turns % 1f * 360f, 0));
        if (_turningPart == AlienModels.SaucerRimPart)
        {
            float legs = DrawnInLegShare + (1f - DrawnInLegShare) * spin;
            pose.SetScale(AlienModels.SaucerLegsPart, new Vec3(1f, legs, 1f));
        }
        pose.RootOffset = new Vec3(0, MathF.Sin(time * 2.1f) * BobHeight * (1f - spin) * (1f - knockedOut), 0);
        pose.RootRotation = Quat.Euler(0, 0, KnockedOutListDegrees * knockedOut);
    }
}

/// <summary>The weak part throbs, a little larger and smaller, so that the eye finds it; it lists with the knocked-out ship.</summary>
public sealed class AlienCorePoser : IModelPoser
{
    public const float ThrobShare = 0.06f;

    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        float knockedOut = animator?.GetBlend(AlienScript.KnockedOut) ?? 0f;
        float throb = 1f + MathF.Sin(time * 5f) * ThrobShare * (1f - knockedOut);
        pose.SetScale(0, new Vec3(throb, throb, throb));
        pose.RootOffset = new Vec3(0, MathF.Sin(time * 2.1f) * AlienSaucerPoser.BobHeight * (1f - (animator?.GetBlend(AlienScript.PrepareToSpin) ?? 0f)) * (1f - knockedOut), 0);
        pose.RootRotation = Quat.Euler(0, 0, AlienSaucerPoser.KnockedOutListDegrees * knockedOut);
    }
}

/// <summary>The shield shimmers: it breathes in and out a little.</summary>
public sealed class AlienShieldPoser : IModelPoser
{
    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        float breathe = 1f + MathF.Sin(time * 3.3f) * 0.03f;
        pose.SetScale(0, new Vec3(breathe, 1f + MathF.Sin(time * 3.3f + 1f) * 0.03f, breathe));
        float spin = animator?.GetBlend(AlienScript.PrepareToSpin) ?? 0f;
        pose.RootOffset = new Vec3(0, MathF.Sin(time * 2.1f) * AlienSaucerPoser.BobHeight * (1f - spin), 0);
    }
}
