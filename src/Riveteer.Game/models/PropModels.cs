using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>Level furniture: the checkpoint flag and the lift.</summary>
public static class PropModels
{
    public const int FlagPart = 1;
    public const float FlagLowered = 0.35f;
    public const float FlagRaised = 1.75f;

    /// <summary>A pole on a base with a pennant that runs up when the checkpoint is reached.</summary>
    public static ModelDefinition CheckpointFlag()
    {
        Material[] materials = { Plain(0xE8E8E8), Plain(0x555B61), Patterned(0x36C24A, 0xFFFFFF, TexturePattern.Stripes) };
        ModelPart pole = Part("Pole", Vec3.Zero, -1, b =>
        {
            b.Slot(1).Frustum(new Vec3(0, 0.06f, 0), 0.26f, 0.2f, 0.12f, 12);
            b.Slot(0).Cylinder(new Vec3(0, 1.1f, 0), 0.04f, 2.1f, 8);
            b.Slot(1).Sphere(new Vec3(0, 2.18f, 0), 0.07f, 8, 5);
        });
        ModelPart flag = Part("Flag", new Vec3(0, FlagLowered, 0), 0, b =>
        {
            b.Slot(2).Box(new Vec3(0.32f, FlagLowered, 0), new Vec3(0.6f, 0.36f, 0.03f));
        });
        return new ModelDefinition(ModelKinds.CheckpointFlag, new[] { pole, flag }, materials, new CheckpointFlagPoser());
    }

    /// <summary>A lift cage: a striped floor, side rails and the cables it hangs from.</summary>
    public static ModelDefinition Lift() => Rigid(ModelKinds.Lift,
        new[] { Patterned(0xF2C12E, 0x222222, TexturePattern.Stripes), Plain(0x6C7680), Plain(0x30343A) },
        b =>
        {
            b.Slot(0).Box(new Vec3(0, -0.15f, 0), new Vec3(3f, 0.3f, 1.4f));
            b.Slot(1);
            foreach (float x in new[] { -1.45f, 1.45f })
            {
                b.Box(new Vec3(x, 0.6f, 0), new Vec3(0.08f, 1.2f, 0.08f));
                b.Box(new Vec3(x, 1.2f, 0), new Vec3(0.1f, 0.08f, 1.4f));
                b.Slot(2).Cylinder(new Vec3(x, 6.2f, 0), 0.025f, 10f, 5);
                b.Slot(1);
            }
            b.Box(new Vec3(0, 1.2f, 0.68f), new Vec3(3f, 0.08f, 0.06f));
        });
}

/// <summary>Runs the checkpoint's pennant up the pole once "playerReachedCheckpoint" is set.</summary>
public sealed class CheckpointFlagPoser : IModelPoser
{
    private static readonly int Reached = Animator.ParameterId("playerReachedCheckpoint");

    public void Pose(ModelPose pose, Animator? animator, float time)
    {
        float raised = animator?.GetBlend(Reached) ?? 0f;
        float flutter = MathF.Sin(time * 6f) * (2f + 6f * raised);
        pose.SetOffset(PropModels.FlagPart, new Vec3(0, (PropModels.FlagRaised - PropModels.FlagLowered) * raised, 0));
        // A lowered pennant hangs limp; a raised one flies.
        pose.SetRotation(PropModels.FlagPart, Quat.Euler(0, flutter, -60f * (1f - raised)));
    }
}
