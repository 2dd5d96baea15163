using Riveteer.Engine;
using Riveteer.Engine.Tests.Core;

namespace Riveteer.Engine.Tests.Rendering;

public class OutOfViewSleepTests
{
    private sealed class HookCounter : Component
    {
        public int Frames;
        public int Steps;
        public override void OnFrame() => Frames++;
        public override void OnPhysicsStep() => Steps++;
    }

    // The camera looks along +z from 10 in front of the plane of play with a 60° view: the view
    // reaches 10 tan 30° × 16/9 ≈ 10.26 to each side there, so the walker at x = 100 wakes within
    // 16.26 of the camera (margin 6) and sleeps again beyond 20.26 (hysteresis 4).
    private static Fixture Scene(out Transform camera, out SceneObject walker, out HookCounter child)
    {
        Transform? cam = null;
        SceneObject? w = null;
        HookCounter? c = null;
        var fx = new Fixture(roots =>
        {
            var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>().fieldOfView = 60f;
            eye.Transform.Position = new Vec3(0f, 0f, -10f);
            roots.Add(eye);
            cam = eye.Transform;

            w = new SceneObject("Walker");
            w.Transform.Position = new Vec3(100f, 0f, 0f);
            w.AddComponent<OutOfViewSleep>();
            w.AddComponent<HookCounter>();
            w.AddComponent<BoxCollider>();
            w.AddComponent<Rigidbody>();
            var part = new SceneObject("Part");
            c = part.AddComponent<HookCounter>();
            part.Transform.SetParent(w.Transform, keepWorldPose: false);
            roots.Add(w);
        });
        camera = cam!;
        walker = w!;
        child = c!;
        return fx;
    }

    [Fact]
    public void FarOutOfView_HooksPauseOnTheObjectAndItsChildren_AndItsBodyStopsFalling()
    {
        using Fixture fx = Scene(out _, out SceneObject walker, out HookCounter child);
        fx.Frames(30);

        HookCounter own = walker.GetComponent<HookCounter>()!;
        Assert.True(walker.IsAsleep);
        Assert.Equal(0, own.Frames + own.Steps + child.Frames + child.Steps);
        Assert.Equal(0f, walker.Transform.Position.y);
        Assert.Equal(1, fx.Scene.Sleep.AsleepCount);
    }

    [Theory]
    [InlineData(83.0f, false)]  // 17 away: outside the wake distance, still asleep
    [InlineData(84.5f, true)]   // 15.5 away: inside it, awake before the view reaches it
    public void CameraComingNear_WakesTheObjectBeforeItComesIntoView(float cameraX, bool awake)
    {
        using Fixture fx = Scene(out Transform camera, out SceneObject walker, out HookCounter child);
        fx.Frames(10);
        camera.Position = new Vec3(cameraX, 0f, -10f);
        fx.Frames(30);

        HookCounter own = walker.GetComponent<HookCounter>()!;
        Assert.Equal(!awake, walker.IsAsleep);
        Assert.Equal(awake, own.Steps > 0 && child.Frames > 0);
        // Awake, its body falls under gravity again.
        Assert.Equal(awake, walker.Transform.Position.y < -0.1f);
    }

    [Fact]
    public void AwakeObject_SleepsAgainOnlyPastTheHysteresis()
    {
        using Fixture fx = Scene(out Transform camera, out SceneObject walker, out _);
        camera.Position = new Vec3(90f, 0f, -10f);
        fx.Frames(5);
        Assert.False(walker.IsAsleep);

        camera.Position = new Vec3(81f, 0f, -10f); // 19 away: past the wake distance, within the hysteresis
        fx.Frames(5);
        Assert.False(walker.IsAsleep);

        camera.Position = new Vec3(79f, 0f, -10f); // 21 away
        fx.Frames(5);
        Assert.True(walker.IsAsleep);
    }
}
