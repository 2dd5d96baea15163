/*
 * Checks the posers that turn animator parameters and a time into part transforms. Each test
 * settles an animator, poses a model with it, and compares either a part's rotation or the height
 * its vertices reach. Measuring the moved vertices tests what would be seen, whatever mix of
 * joints produced it.
 */
using System.Numerics;
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Models;

public sealed class ModelPoserTests
{
    private static readonly ModelDefinition Hero = HeroModel.Build();

    /// <summary>An animator whose blends stand at their values, as after a few frames.</summary>
    private static Animator Settled(params string[] trueParameters)
    {
        var animator = new Animator();
        foreach (string name in trueParameters) animator.SetBool(name, true);
        // Without this the blends would still be on their way from the resting pose, and one call
        // to Pose would not show the full effect.
        animator.SnapBlends();
        return animator;
    }

    /// <summary>
    /// Makes a new pose for each call, so poses can be compared without one overwriting another.
    /// The model must have a poser.
    /// </summary>
    private static ModelPose Pose(ModelDefinition model, Animator animator, float time)
    {
        var pose = new ModelPose(model);
        model.Poser!.Pose(pose, animator, time);
        return pose;
    }

    /// <summary>The lowest and highest y of a part after posing.</summary>
    private static (float Low, float High) Span(ModelDefinition model, ModelPose pose, int part)
    {
        // Takes the part's matrix from the whole pose, so the heights are in model space.
        Matrix4x4 m = pose.ComputePartMatrices()[part];
        // Reversed limits let the first vertex set both; a part without vertices would return them
        // unchanged.
        float low = float.MaxValue, high = float.MinValue;
        foreach (MeshSurface s in model.Parts[part].Mesh.Surfaces)
        {
            for (int v = 0; v < s.VertexCount; v++)
            {
                float y = Vector3.Transform(new Vector3(s.Positions[v * 3], s.Positions[v * 3 + 1], s.Positions[v * 3 + 2]), m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return (low, high);
    }

    [Fact]
    public void Walking_SwingsTheLegsInTurn()
    {
        Animator walking = Settled("Walking");

        // Two moments 0.3 s apart must show clearly different leg angles, while the hero with no
        // parameter set keeps the leg unrotated.
        Quat a = Pose(Hero, walking, 0.1f).GetRotation(HeroModel.LeftLegPart);
        Quat b = Pose(Hero, walking, 0.4f).GetRotation(HeroModel.LeftLegPart);
        Quat still = Pose(Hero, Settled(), 0.1f).GetRotation(HeroModel.LeftLegPart);

        Assert.True(Quat.Angle(a, b) > 20f);
        Assert.True(Quat.Angle(still, Quat.Identity) < 0.01f);
    }

    [Fact]
    public void Squating_LowersTheHead_AndKeepsTheFeetOnTheGround()
    {
        float standingTop = Span(Hero, Pose(Hero, Settled(), 0f), HeroModel.BodyPart).High;
        ModelPose squat = Pose(Hero, Settled("Squating"), 0f);

        // The top of the body part stands for the head. The feet are checked separately because
        // lowering the whole figure would also lower the head, but push the legs below y = 0.
        Assert.True(Span(Hero, squat, HeroModel.BodyPart).High < standingTop - 0.3f);
        Assert.InRange(Span(Hero, squat, HeroModel.LeftLegPart).Low, -0.02f, 0.02f);
        Assert.InRange(Span(Hero, squat, HeroModel.RightLegPart).Low, -0.02f, 0.02f);
    }

    [Theory]
    [InlineData("Jumping")]
    [InlineData("SmallJump")]
    [InlineData("GameOver")]
    public void ArmsRise_ForJumpsAndGameOver(string parameter)
    {
        // The arm's lowest point is the hand while it hangs, so raising the arm lifts this value.
        float restingHand = Span(Hero, Pose(Hero, Settled(), 0f), HeroModel.LeftArmPart).Low;

        float hand = Span(Hero, Pose(Hero, Settled(parameter), 0f), HeroModel.LeftArmPart).Low;

        Assert.True(hand > restingHand + 0.15f, $"{parameter}: hand at {hand}, resting at {restingHand}");
    }

    [Fact]
    public void CheckpointFlag_RunsUpThePole_WhenReached()
    {
        ModelDefinition flag = PropModels.CheckpointFlag();

        float lowered = Span(flag, Pose(flag, Settled(), 0f), PropModels.FlagPart).High;
        float raised = Span(flag, Pose(flag, Settled("playerReachedCheckpoint"), 0f), PropModels.FlagPart).High;

        // The pole does not count, as only the flag part is measured.
        Assert.True(raised > lowered + 1f);
    }
}
