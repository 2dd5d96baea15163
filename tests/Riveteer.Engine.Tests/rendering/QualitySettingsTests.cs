/*
 * Checks the quality level, its names and change event, the profile behind each level, and what
 * the renderer leaves out when the level drops. The first three tests use QualitySettings alone.
 * The last changes the level on the service of a running RenderFixture and compares the counts of
 * two frames.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Rendering;

public sealed class QualitySettingsTests
{
    /// <summary>
    /// Levels run from 0 to 2, and a request outside them takes the nearest end: −3 becomes 0 and 9
    /// becomes 2.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, "Low")]
    [InlineData(0, 0, "Low")]
    [InlineData(1, 1, "Medium")]
    [InlineData(2, 2, "High")]
    [InlineData(9, 2, "High")]
    public void Level_IsClamped_AndNamed(int asked, int level, string name)
    {
        var quality = new QualitySettings { Level = asked };

        Assert.Equal(level, quality.Level);
        Assert.Equal(name, quality.Name);
    }

    [Fact]
    public void Changed_IsRaisedOncePerRealChange_AndNamesSetTheLevel()
    {
        var quality = new QualitySettings(0);
        var seen = new List<int>();
        quality.Changed += seen.Add;

        quality.Level = 2;
        quality.Level = 2;
        Assert.True(quality.TrySetByName("medium"));
        Assert.False(quality.TrySetByName("Ultra"));

        // The first assignment raises 2, the repeated one nothing, "medium" raises 1 whatever its
        // case, and the unknown "Ultra" is refused without an event.
        Assert.Equal(new[] { 2, 1 }, seen);
    }

    [Fact]
    public void Profiles_RaiseScaleAndDetail_FromLowToHigh()
    {
        QualityProfile low = QualitySettings.ProfileOf(0), medium = QualitySettings.ProfileOf(1), high = QualitySettings.ProfileOf(2);

        Assert.True(low.RenderScale < medium.RenderScale && medium.RenderScale < high.RenderScale);
        Assert.True(low.BackgroundDetail < medium.BackgroundDetail && medium.BackgroundDetail < high.BackgroundDetail);
        Assert.False(low.Antialiasing);
        Assert.True(high.Antialiasing && high.BlobShadows && high.RimLight);
    }

    [Fact]
    public void Renderer_LeavesOutBackgroundDetailAndShadows_AtLowQuality()
    {
        using var fixture = new RenderFixture(quality: 2);
        fixture.AddModel(RenderFixture.Cube, new Vec3(0, 0, 0), isStatic: true);
        // Stands for background detail: it is drawn only from level 2 upwards, so it must vanish
        // at level 0.
        fixture.AddModel(RenderFixture.Cube, new Vec3(0, 0.5f, 20), minimumQuality: 2);
        fixture.AddModel(RenderFixture.Cube, new Vec3(0, 1f, 0), shadowRadius: 0.5f);

        fixture.Frame();
        (int highMeshes, int highShadows) = (fixture.Renderer.VisibleMeshes, fixture.Renderer.Shadows);
        fixture.Runtime.GetService<QualitySettings>().Level = 0;
        fixture.Frame();

        // At level 2 the static cube, the background cube and the shadow caster all count as
        // meshes, with one shadow. Level 0 loses the background cube and the shadow but keeps the
        // caster itself.
        Assert.Equal((3, 1), (highMeshes, highShadows));
        Assert.Equal((2, 0), (fixture.Renderer.VisibleMeshes, fixture.Renderer.Shadows));
        Assert.Equal("Low", fixture.Renderer.QualityName);
    }
}
