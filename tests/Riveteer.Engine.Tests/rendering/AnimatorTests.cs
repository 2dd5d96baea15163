/*
 * Checks the animator's named parameters: the mapping between names and ids, bool values read by
 * either one, and the blend that follows a bool over time. The first two tests need no scene, but
 * the blend only advances with frames, so the last one runs the animator inside a RenderFixture.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Rendering;

public sealed class AnimatorTests
{
    [Fact]
    public void ParameterId_IsStablePerName_AndDistinctAcrossNames()
    {
        int jumping = Animator.ParameterId("Jumping");

        Assert.Equal(jumping, Animator.ParameterId("Jumping"));
        // Ids are case-sensitive, so a name spelled with another capital is a separate parameter.
        Assert.NotEqual(jumping, Animator.ParameterId("jumping"));
        Assert.Equal("Jumping", Animator.ParameterName(jumping));
        Assert.Throws<ArgumentException>(() => Animator.ParameterId(""));
    }

    [Fact]
    public void GetBool_ReadsWhatWasSet_ByIdOrName_AndFalseWhenNeverSet()
    {
        var animator = new Animator();
        int walking = Animator.ParameterId("Walking");

        Assert.False(animator.GetBool(walking));
        animator.SetBool(walking, true);
        animator.SetBool("Squating", true);
        animator.SetBool("Squating", false);

        Assert.True(animator.GetBool("Walking"));
        Assert.False(animator.GetBool(Animator.ParameterId("Squating")));
        Assert.False(animator.GetBool("GameOver"));
    }

    [Fact]
    public void GetBlend_EasesTowardsTheValue_OverFrames()
    {
        using var fixture = new RenderFixture();
        var obj = new SceneObject("Animated");
        Animator animator = obj.AddComponent<Animator>();
        fixture.Scene.Add(obj);
        int id = Animator.ParameterId("Walking");

        animator.SetBool(id, true);
        fixture.Frame();
        float early = animator.GetBlend(id);
        // Thirty frames of 1/60 s give the blend half a second, by which time it must be exactly 1
        // and not merely close.
        for (int i = 0; i < 30; i++) fixture.Frame();

        Assert.InRange(early, 0.01f, 0.5f);
        Assert.Equal(1f, animator.GetBlend(id));
        animator.SetBool(id, false);
        // Without a frame in between, the blend would still be near 1; snapping takes it to 0 at
        // once.
        animator.SnapBlends();
        Assert.Equal(0f, animator.GetBlend(id));
    }
}
