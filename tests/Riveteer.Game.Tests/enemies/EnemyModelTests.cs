using System.Numerics;
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Enemies;

public sealed class EnemyModelTests
{
    private static Animator Settled(params string[] trueParameters)
    {
        var animator = new Animator();
        foreach (string name in trueParameters) animator.SetBool(name, true);
        animator.SnapBlends();
        return animator;
    }

    /// <summary>The extent of a posed part along one axis (0 x, 1 y, 2 z).</summary>
    private static (float Low, float High) Span(ModelDefinition model, Animator animator, float time, int part, int axis)
    {
        var pose = new ModelPose(model);
        model.Poser!.Pose(pose, animator, time);
        Matrix4x4 m = pose.ComputePartMatrices()[part];
        float low = float.MaxValue, high = float.MinValue;
        foreach (MeshSurface s in model.Parts[part].Mesh.Surfaces)
        {
            for (int v = 0; v < s.VertexCount; v++)
            {
                Vector3 p = Vector3.Transform(new Vector3(s.Positions[v * 3], s.Positions[v * 3 + 1], s.Positions[v * 3 + 2]), m);
                float value = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
                low = MathF.Min(low, value);
                high = MathF.Max(high, value);
            }
        }
        return (low, high);
    }

    [Fact]
    public void Jelly_FlattensOntoItsBase_WhenFinishing()
    {
        ModelDefinition jelly = EnemyModels.Jelly();

        (float low, float high) alive = Span(jelly, Settled(), 0f, EnemyModels.JellyBlobPart, 1);
        (float low, float high) finished = Span(jelly, Settled("startFinishingAnimation"), 0f, EnemyModels.JellyBlobPart, 1);

        Assert.Equal(alive.low, finished.low, 2);
        Assert.True(finished.high - finished.low < 0.3f * (alive.high - alive.low));
    }

    [Fact]
    public void Driller_DrillPointsForward_AndSpinsInPlace()
    {
        ModelDefinition driller = EnemyModels.Driller();

        (float low, float high) car = Span(driller, Settled(), 0f, 0, 2);
        (float low, float high) drill = Span(driller, Settled(), 0f, EnemyModels.DrillerDrillPart, 2);
        (float low, float high) turned = Span(driller, Settled(), 0.08f, EnemyModels.DrillerDrillPart, 2);

        Assert.True(drill.high > car.high + 0.2f, $"drill {drill} car {car}");
        Assert.Equal(drill.high, turned.high, 2);
    }

    [Fact]
    public void CopterBoss_CannonSwingsDown_InItsSecondPose()
    {
        ModelDefinition boss = EnemyModels.CopterBoss();

        float level = Span(boss, Settled(), 0f, EnemyModels.CopterCannonPart, 1).Low;
        float swung = Span(boss, Settled("StartTransform"), 0f, EnemyModels.CopterCannonPart, 1).Low;

        Assert.True(swung < level - 0.1f);
    }
}
