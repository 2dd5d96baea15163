/*
 * Checks where a hero and its camera stand when a level is entered from a reached checkpoint. The
 * first two tests ask RestorePoints.TryGet directly, for the three levels that have a place and
 * for build indices that have none. The others load a HeroFixture world on in-memory preferences,
 * where the checkpoint flag has to be stored before Load because loading decides the positions.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Player;

public class RestorePointTests
{
    [Theory]
    [InlineData(1, 84.67f, 0.78f, 85.47f, 3.81f)]
    [InlineData(2, 89.27f, -2.9f, 89.88f, -0.14f)]
    [InlineData(3, 87.33f, 11.87f, 88.05f, 15.2f)]
    public void RestorePoints_GiveEachLevelItsPlace(int buildIndex, float heroX, float heroY, float cameraX, float cameraY)
    {
        Assert.True(RestorePoints.TryGet(buildIndex, out Vec3 hero, out Vec3 camera));
        Assert.Equal(new Vec3(heroX, heroY, 0f), hero);
        Assert.Equal(new Vec3(cameraX, cameraY, 0f), camera);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void RestorePoints_HaveNoPlace_WhenSceneIsNotALevel(int buildIndex) =>
        Assert.False(RestorePoints.TryGet(buildIndex, out _, out _));

    [Fact]
    public void Hero_StartsAtLevelRestorePointWithCameraAtItsPlace_WhenLoadedWithReachedCheckpoint()
    {
        var preferences = PreferenceStore.InMemory();
        preferences.SetInt("ReachedCheckpoint", 1);
        // The block is 1 high and centred at y 0.28, so its top lies at 0.28 + 0.5 = 0.78. That is
        // the restore height of level 1, so the hero should still be there, grounded, after ten
        // frames.
        using var world = new HeroFixture(preferences)
            .WithBlock("RestoreGround", Layers.Default, new Vec3(84.67f, 0.28f, 0f), new Vec3(4f, 1f, 4f))
            .Load(HeroFixture.LevelScene);

        Assert.Equal(84.67f, world.Position.x, 3);
        Assert.Equal(HeroFixture.HeroStart.z, world.Position.z, 3);
        // The camera takes x and y from the restore place, but its z is the hero's starting depth,
        // not the 0 that the table holds.
        Assert.Equal(new Vec3(85.47f, 3.81f, HeroFixture.HeroStart.z), world.Camera.Position);
        world.Frames(10);
        Assert.True(world.Hero.isGrounded);
        Assert.Equal(0.78f, world.Position.y, 2);
    }

    [Theory]
    [InlineData(HeroFixture.MenuScene, true)]
    [InlineData(HeroFixture.LevelScene, false)]
    public void Hero_StaysAtScenePosition_WhenNoLevelRestoreApplies(string scene, bool checkpointReached)
    {
        var preferences = PreferenceStore.InMemory();
        if (checkpointReached) preferences.SetInt("ReachedCheckpoint", 1);
        using var world = new HeroFixture(preferences).Load(scene);

        Assert.Equal(HeroFixture.HeroStart.x, world.Position.x, 3);
        // In the menu with the flag set, the camera is expected at the hero's x and z; in the
        // level without the flag it keeps its own place.
        Vec3 expectedCamera = checkpointReached ? world.Position : new Vec3(0f, 3f, -10f);
        Assert.Equal(expectedCamera.x, world.Camera.Position.x, 3);
        Assert.Equal(expectedCamera.z, world.Camera.Position.z, 3);
    }
}
