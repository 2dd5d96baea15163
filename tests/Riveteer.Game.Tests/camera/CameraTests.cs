using Riveteer.Engine;
using Riveteer.Game.Tests.Level;

namespace Riveteer.Game.Tests.Cameras;

public class CameraTests
{
    private const float GlideStep = CameraOffseter.GlideSpeed * LevelFixture.FrameDelta;

    private static LevelFixture Level(float targetX, Action<CameraLerpToTransform> tune, float cameraY = 0f, float zoneHeight = 0f) => new(roots =>
    {
        SceneObject camera = LevelFixture.MainCamera(new Vec3(0f, cameraY, -6f));
        CameraLerpToTransform follow = camera.AddComponent<CameraLerpToTransform>();
        follow.horizontalTrackingSpeed = 5f;
        follow.minX = -100f;
        follow.maxX = 100f;
        roots.Add(camera);
        SceneObject hero = LevelFixture.Mover("Hero", KnownTags.Player, new Vec3(targetX, 0f, 0f));
        follow.camTarget = hero.Transform;
        tune(follow);
        roots.Add(hero);
        roots.Add(LevelFixture.Volume<CameraOffseter>("Zone", new Vec3(40f, 0f, 0f), out CameraOffseter zone));
        zone.verticalPosition = zoneHeight;
    });

    private static Transform CameraOf(LevelFixture level) => level.Scene.Find("Camera")!.Transform;

    [Fact]
    public void Follow_ClosesTenthOfTheGapEachStep_AndHoldsDepthAndHeight()
    {
        using LevelFixture level = Level(10f, follow => follow.camPerspectiveDistance = 8f, cameraY: 2f);
        // Frames of exactly one physics step each, the step the follow eases in.
        level.Frame(FrameStepper.OnePhysicsStep);
        Assert.Equal(1f, CameraOf(level).Position.x, 4);
        level.Frame(FrameStepper.OnePhysicsStep);
        Assert.Equal(1.9f, CameraOf(level).Position.x, 4);
        Assert.Equal(2f, CameraOf(level).Position.y);
        Assert.Equal(-8f, CameraOf(level).Position.z);
    }

    [Theory]
    [InlineData(10f, 0f, -100f, 100f, 10f)]
    [InlineData(10f, 0.1f, -100f, 100f, 11f)]   // the offset is added after easing: offset / t ahead
    [InlineData(50f, 0f, 0f, 20f, 20f)]
    [InlineData(-50f, 0f, -5f, 20f, -5f)]
    public void Follow_SettlesAtTargetPlusOffsetOverT_WithinItsRange(float targetX, float offset, float minX, float maxX, float expectedX)
    {
        using LevelFixture level = Level(targetX, follow =>
        {
            follow.camHorizontalOffset = offset;
            follow.minX = minX;
            follow.maxX = maxX;
        });
        level.RunFor(5f);
        Assert.Equal(expectedX, CameraOf(level).Position.x, 3);
    }

    [Fact]
    public void Follow_StaysPut_WhenTargetIsGone()
    {
        using LevelFixture level = Level(10f, follow => follow.camTarget = null);
        level.RunFor(1f);
        Assert.Equal(new Vec3(0f, 0f, -6f), CameraOf(level).Position);
    }

    [Theory]
    [InlineData(0.03f, 4f, 0.8f)]    // stops at 3.93: the next step would pass 4
    [InlineData(4.03f, -2f, 1.2f)]   // stops at -1.97
    public void Zone_GlidesAtFiveUnitsPerSecond_AndEndsShortOfItsHeight(float cameraY, float zoneHeight, float glideSeconds)
    {
        // The lift's ride switches the follow off; the zones still move the camera.
        using LevelFixture level = Level(0f, follow => follow.Enabled = false, cameraY, zoneHeight);
        level.Frame();
        level.Find<CameraOffseter>("Zone").OnVolumeEntered(level.Find<BoxCollider>("Hero"));

        level.RunFor(glideSeconds - 0.1f);
        float remaining = MathF.Abs(zoneHeight - CameraOf(level).Position.y);
        Assert.InRange(remaining, 0.3f, 0.7f);

        level.RunFor(1f);
        float y = CameraOf(level).Position.y;
        float shortBy = zoneHeight > cameraY ? zoneHeight - y : y - zoneHeight;
        Assert.InRange(shortBy, 0.02f, GlideStep);
        Assert.Equal(-6f, CameraOf(level).Position.z);

        // Within 0.1 of the zone's height now: entering again leaves the camera alone.
        level.Find<CameraOffseter>("Zone").OnVolumeEntered(level.Find<BoxCollider>("Hero"));
        level.RunFor(0.5f);
        Assert.Equal(y, CameraOf(level).Position.y);
    }

    [Fact]
    public void Zone_LeavesCamera_WhenWithinATenthOfItsHeight()
    {
        using LevelFixture level = Level(0f, follow => follow.Enabled = false, cameraY: 0f, zoneHeight: 0.05f);
        level.Frame();
        level.Find<CameraOffseter>("Zone").OnVolumeEntered(level.Find<BoxCollider>("Hero"));
        level.RunFor(0.5f);
        Assert.Equal(0f, CameraOf(level).Position.y);
    }
}
