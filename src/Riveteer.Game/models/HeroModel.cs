/*
 * Builds the hero as five jointed parts and moves them by the animator's blend values. Build puts
 * the materials, the part meshes and a HeroPoser into one ModelDefinition. Meshes pick materials
 * and the poser picks parts by the index constants of HeroModel, so those constants must keep the
 * order of the materials and parts arrays. Pose reads the blends, mixes them into limb angles,
 * then applies squat and whole-body motion; it keeps no state between calls.
 */
using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>
/// The riveter: work clothes, a cap and a tool belt, about 1 unit wide and 1.8 tall, feet at the
/// origin, facing +z. Material 7 is the hat and 9 the shirt (the power-up recolours them).
/// </summary>
public static class HeroModel
{
    public const int Skin = 0, Hair = 1, Trousers = 2, Boots = 3, Belt = 4, Brass = 5, Gloves = 6, Hat = 7, Eyes = 8, Shirt = 9, Vest = 10;

    public const int BodyPart = 0, LeftArmPart = 1, RightArmPart = 2, LeftLegPart = 3, RightLegPart = 4;

    /// <summary>
    /// Pivot height of the legs; the poser also uses it to work out how far a squat lowers the
    /// body.
    /// </summary>
    public const float HipHeight = 0.86f;
    public const float ShoulderHeight = 1.42f;

    public static ModelDefinition Build()
    {
        Material[] materials =
        {
            Plain(0xF1C27D), // skin
            Plain(0x5A3A22), // hair
            Plain(0x2E3A4F), // trousers
            Plain(0x3B2A1E), // boots
            Plain(0x6B4423), // belt
            Plain(0xD9A441), // buckle, pouch studs
            Plain(0xC8A165), // gloves
            Plain(0x2F6FD6), // hat: a blue cap
            Plain(0x1A1A1A), // eyes
            Plain(0xF4F4F0), // shirt: white
            Plain(0xFF8A1F), // safety vest stripes
        };

        ModelPart body = Part("Body", Vec3.Zero, -1, b =>
        {
            b.Slot(Shirt).BevelledBox(new Vec3(0, 1.17f, 0), new Vec3(0.56f, 0.56f, 0.36f), 0.04f);
            // The band is 0.02 wider and deeper than the shirt, so it stands 0.01 proud; the
            // upright stripes are 0.005 deeper still, so no faces coincide where they cross.
            b.Slot(Vest).Box(new Vec3(0, 1.22f, 0), new Vec3(0.58f, 0.07f, 0.38f));
            b.Slot(Vest).Box(new Vec3(-0.15f, 1.2f, 0), new Vec3(0.07f, 0.5f, 0.385f));
            b.Slot(Vest).Box(new Vec3(0.15f, 1.2f, 0), new Vec3(0.07f, 0.5f, 0.385f));
            b.Slot(Belt).Box(new Vec3(0, 0.9f, 0), new Vec3(0.6f, 0.1f, 0.4f));
            b.Slot(Brass).Box(new Vec3(0, 0.9f, 0.205f), new Vec3(0.12f, 0.08f, 0.02f));
            // Tool pouch on the hip, with a hammer handle sticking out.
            b.Slot(Belt).Box(new Vec3(0.27f, 0.82f, 0.05f), new Vec3(0.1f, 0.2f, 0.22f));
            b.Slot(Brass).Box(new Vec3(0.325f, 0.85f, 0.05f), new Vec3(0.01f, 0.05f, 0.05f));
            b.Slot(Hair).Cylinder(new Vec3(0.27f, 0.96f, -0.02f), 0.025f, 0.2f, 6);
            // The hips belong to the body and reach down to 0.73, past the leg tops at 0.84, which
            // covers the joint while the legs swing.
            b.Slot(Trousers).Box(new Vec3(0, 0.8f, 0), new Vec3(0.5f, 0.14f, 0.34f));
            // Head, face and cap.
            b.Slot(Skin).Box(new Vec3(0, 1.5f, 0), new Vec3(0.16f, 0.1f, 0.16f));
            b.Slot(Skin).Sphere(new Vec3(0, 1.63f, 0), new Vec3(0.2f, 0.21f, 0.2f), 12, 8);
            b.Slot(Skin).Sphere(new Vec3(0, 1.6f, 0.19f), new Vec3(0.04f, 0.04f, 0.04f), 6, 4);
            b.Slot(Eyes).Box(new Vec3(-0.075f, 1.67f, 0.185f), new Vec3(0.045f, 0.06f, 0.03f));
            b.Slot(Eyes).Box(new Vec3(0.075f, 1.67f, 0.185f), new Vec3(0.045f, 0.06f, 0.03f));
            b.Slot(Hair).Box(new Vec3(0, 1.66f, -0.1f), new Vec3(0.38f, 0.14f, 0.16f));
            b.Slot(Hat).Dome(new Vec3(0, 1.71f, 0), new Vec3(0.22f, 0.17f, 0.22f), 12, 5, closed: true);
            b.Slot(Hat).Box(new Vec3(0, 1.72f, 0.2f), new Vec3(0.32f, 0.035f, 0.2f));
            b.Slot(Hat).Cylinder(new Vec3(0, 1.885f, 0), 0.03f, 0.02f, 8);
        });

        // Boxes are placed in model space, not relative to the pivot, and side mirrors them in x.
        // With the body as parent, an arm follows its tilt and drop.
        ModelPart Arm(string name, float side) => Part(name, new Vec3(side * 0.33f, ShoulderHeight, 0), BodyPart, b =>
        {
            b.Slot(Shirt).Box(new Vec3(side * 0.35f, 1.3f, 0), new Vec3(0.14f, 0.28f, 0.16f));
            b.Slot(Skin).Box(new Vec3(side * 0.35f, 1.08f, 0), new Vec3(0.11f, 0.2f, 0.12f));
            b.Slot(Gloves).Box(new Vec3(side * 0.35f, 0.94f, 0), new Vec3(0.13f, 0.12f, 0.14f));
        });

        // Parent -1 leaves the legs out of the body's movement, so Pose has to lower them itself
        // in a squat.
        ModelPart Leg(string name, float side) => Part(name, new Vec3(side * 0.13f, HipHeight, 0), -1, b =>
        {
            b.Slot(Trousers).Box(new Vec3(side * 0.13f, 0.5f, 0), new Vec3(0.2f, 0.68f, 0.24f));
            b.Slot(Boots).Box(new Vec3(side * 0.13f, 0.08f, 0.04f), new Vec3(0.22f, 0.16f, 0.32f));
            b.Slot(Boots).Box(new Vec3(side * 0.13f, 0.015f, 0.05f), new Vec3(0.23f, 0.03f, 0.34f));
        });

        ModelPart[] parts = { body, Arm("LeftArm", -1f), Arm("RightArm", 1f), Leg("LeftLeg", -1f), Leg("RightLeg", 1f) };
        return new ModelDefinition(ModelKinds.Hero, parts, materials, new HeroPoser());
    }
}

/// <summary>Poses the hero from its state machine: walk cycle, small and big jumps, squat, throw, game over.</summary>
public sealed class HeroPoser : IModelPoser
{
    private static readonly int Walking = Animator.ParameterId("Walking");
    private static readonly int Jumping = Animator.ParameterId("Jumping");
    private static readonly int SmallJump = Animator.ParameterId("SmallJump");
    private static readonly int Squating = Animator.ParameterId("Squating");
    private static readonly int GameOver = Animator.ParameterId("GameOver");
    private static readonly int PrepareToThrow = Animator.ParameterId("prepareToThrow");
    private static readonly int Throwing = Animator.ParameterId("Throwing");

    /// <summary>Walk cycle in radians per second of game time.</summary>
    private const float StrideRate = 11f;
    private const float StrideDegrees = 38f;

    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        // Without an animator nothing is set and the pose stays as the caller passed it.
        if (animator == null) return;
        float bigJump = animator.GetBlend(Jumping);
        float smallJump = animator.GetBlend(SmallJump);
        // The larger of the two jump blends fades the walk out: at 1 the walk becomes 0, so stride
        // and bob stop in the air.
        float air = MathF.Max(bigJump, smallJump);
        float walk = animator.GetBlend(Walking) * (1f - air);
        float squat = animator.GetBlend(Squating);
        float over = animator.GetBlend(GameOver);
        float windUp = animator.GetBlend(PrepareToThrow);
        float throwing = animator.GetBlend(Throwing);

        // One full stride takes Tau / 11, about 0.57 seconds, and reaches 38 degrees each way at
        // full walk.
        float swing = MathF.Sin(time * StrideRate) * StrideDegrees * walk;
        // Negative turns about x swing a limb forwards (+z).
        float leftLeg = -swing + bigJump * -40f + smallJump * -25f;
        float rightLeg = swing + bigJump * 25f + smallJump * 10f;
        float leftArm = swing + bigJump * -150f + smallJump * -70f;
        float rightArm = -swing + bigJump * -150f + smallJump * -40f;
        // The wind-up takes the arm back by 110 degrees and the throw brings it forward by 100, on
        // top of the walk or jump angle.
        rightArm += windUp * 110f + throwing * -100f;

        float armSpread = over * 150f;
        float legSpread = over * 14f;
        // As game over blends in, the factor 1 - over removes the swing about x while the turn
        // about z carries the arms outwards and up to 150 degrees; opposite signs mirror left and
        // right.
        pose.SetRotation(HeroModel.LeftArmPart, Quat.Euler(leftArm * (1f - over), 0, -armSpread));
        pose.SetRotation(HeroModel.RightArmPart, Quat.Euler(rightArm * (1f - over), 0, armSpread));
        pose.SetRotation(HeroModel.LeftLegPart, Quat.Euler(leftLeg * (1f - over), 0, -legSpread));
        pose.SetRotation(HeroModel.RightLegPart, Quat.Euler(rightLeg * (1f - over), 0, legSpread));

        // A squat shortens the legs about the hips and lowers the body by as much, so the feet stay put.
        float legScale = 1f - 0.5f * squat;
        pose.SetScale(HeroModel.LeftLegPart, new Vec3(1f, legScale, 1f));
        pose.SetScale(HeroModel.RightLegPart, new Vec3(1f, legScale, 1f));
        // At a full squat the legs scale to 0.5, so the drop is 0.86 * 0.5 = 0.43, just what the
        // feet rose towards the hip pivot.
        float drop = HeroModel.HipHeight * (1f - legScale);
        pose.SetOffset(HeroModel.BodyPart, new Vec3(0, -drop, 0));
        pose.SetOffset(HeroModel.LeftLegPart, new Vec3(0, -drop, 0));
        pose.SetOffset(HeroModel.RightLegPart, new Vec3(0, -drop, 0));
        pose.SetRotation(HeroModel.BodyPart, Quat.Euler(squat * 18f + windUp * -8f, 0, 0));

        // Cosine against the swing's sine puts the highest point where the legs pass each other,
        // twice in a stride.
        float bob = MathF.Abs(MathF.Cos(time * StrideRate)) * 0.05f * walk;
        pose.RootOffset = new Vec3(0, bob, 0);
        pose.RootRotation = Quat.Euler(-over * 8f, 0, 0);
    }
}
