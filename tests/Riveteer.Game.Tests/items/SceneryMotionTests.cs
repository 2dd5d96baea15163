/*
 * Checks two kinds of moving scenery: a texture that slides with game time and background layers
 * that follow the camera. The texture test runs a known time and reads the offset. The parallax
 * tests move the camera by hand between two frames and compare the layer's shift, including a
 * scene that has no camera.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Items;

public class SceneryMotionTests
{
    [Fact]
    public void TextureMoving_ShowsOffsetOfTimeTimesRate_WithDefaultsAtTenSeconds()
    {
        var lava = new SceneObject("Lava");
        lava.AddComponent<MeshRenderer>().model = ModelKinds.GroundBlock;
        lava.AddComponent<TextureMoving>();
        using var world = new LevelWorld().With(lava).Load();

        // Uneven frames: the offset follows game time, not the number of frames.
        world.RunFor(4f, 0.05f);
        // 80 frames and then 300 make 10 seconds in all. At the default rate of 0.5 a second the
        // offset is 5 on both axes.
        world.RunFor(6f, 0.02f);

        var offset = lava.GetComponent<MeshRenderer>()!.Material!.TextureOffset;
        Assert.Equal(5f, offset.X, 2);
        Assert.Equal(5f, offset.Y, 2);
    }

    private static SceneObject Layer(string name, float depth)
    {
        var layer = new SceneObject(name);
        // The layer's z is its depth, which scales how far it moves; y = 2 gives the test a height
        // that must not change.
        layer.Transform.Position = new Vec3(0f, 2f, depth);
        return layer;
    }

    [Theory]
    [InlineData(0.5f, 25f, 0.25f)]  // smooth × delta = 0.5: a quarter of the camera's step
    [InlineData(0f, 25f, 0f)]       // depth 0 never moves
    [InlineData(-1f, 50f, -1f)]     // negative depth moves against the camera
    [InlineData(2f, 50f, 2f)]       // k clamped to 1: the full parallax
    public void Parallaxing_MovesLayerByBlendOfDepthTimesCameraStep(float depth, float smooth, float shareOfCameraStep)
    {
        SceneObject layer = Layer("Hills", depth);
        var parallax = new SceneObject("Background");
        Parallaxing component = parallax.AddComponent<Parallaxing>();
        component.backgrounds = new[] { layer.Transform };
        component.smooth = smooth;
        using var world = new LevelWorld().With(layer).With(parallax).Load();
        // This frame lets the component take in the camera's starting place, so the move below is
        // seen as one step.
        world.Frame();

        // The camera moves on all three axes, but only the 2 units of x may reach the layer. With
        // depth 0.5 and blend 25 × 0.02 = 0.5 the shift is 2 × 0.5 × 0.5 = 0.5.
        world.Camera.Position += new Vec3(2f, 1f, 1f);
        world.Frame();

        Assert.Equal(2f * shareOfCameraStep, layer.Transform.Position.x, 4);
        Assert.Equal(2f, layer.Transform.Position.y);
        // The next frame starts from the camera's motion in that frame alone: none.
        world.Frame();
        Assert.Equal(2f * shareOfCameraStep, layer.Transform.Position.x, 4);
    }

    [Fact]
    public void Parallaxing_KeepsLayersStill_WhenTheSceneHasNoCamera()
    {
        SceneObject layer = Layer("Hills", 0.5f);
        var parallax = new SceneObject("Background");
        parallax.AddComponent<Parallaxing>().backgrounds = new[] { layer.Transform };
        using var world = new LevelWorld().With(layer).With(parallax);
        // The camera is taken out of the level's objects before loading, so the component never
        // has one to read.
        world.With(roots => roots.RemoveAll(o => o.Name == "Camera")).Load();

        // Several frames must pass without an exception, not just the first.
        world.Frames(3);

        Assert.Equal(0f, layer.Transform.Position.x);
    }
}
