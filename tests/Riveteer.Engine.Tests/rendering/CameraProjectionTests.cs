/*
 * Checks the camera's projection from world to screen and to window pixels, its visibility test
 * for spheres, and the choice of the main camera. The tests use the camera of RenderFixture, which
 * stands at z = −10 and looks along +z, so the plane z = 0 lies 10 units deep. Expected values
 * follow from a view 1280 × 720 reference units in size, with its centre at (640, 360).
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    // Half the view at 10 units: 10·tan 30° high, times 16/9 wide.
    private const float HalfHeight = 5.773503f;
    private const float HalfWidth = HalfHeight * 16f / 9f;

    /// <summary>
    /// In the last row the point is 20 deep, where the view is twice as large, so HalfWidth and
    /// HalfHeight reach only halfway from the centre to the edges: 640 + 320 = 960 and 360 + 180 =
    /// 540.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 640f, 360f, 10f)]
    [InlineData(0f, HalfHeight, 0f, 640f, 720f, 10f)]
    [InlineData(0f, -HalfHeight, 0f, 640f, 0f, 10f)]
    [InlineData(HalfWidth, 0f, 0f, 1280f, 360f, 10f)]
    [InlineData(-HalfWidth / 2f, 0f, 0f, 320f, 360f, 10f)]
    [InlineData(HalfWidth, HalfHeight, 10f, 960f, 540f, 20f)]
    public void WorldToScreen_GivesReferenceUnitsFromTheBottomLeft_WhenTheCameraLooksAlongZ(float x, float y, float z, float sx, float sy, float depth)
    {
        using var fixture = new RenderFixture();

        Vec3 screen = fixture.Camera.WorldToScreen(new Vec3(x, y, z));

        Assert.Equal(sx, screen.x, 2);
        Assert.Equal(sy, screen.y, 2);
        Assert.Equal(depth, screen.z, 3);
    }

    [Fact]
    public void WorldToScreen_FollowsTheCamerasPoseAndReportsPointsBehindAsNegativeDepth()
    {
        using var fixture = new RenderFixture();
        fixture.Camera.Transform.Position = new Vec3(5, 3, -10);

        Vec3 ahead = fixture.Camera.WorldToScreen(new Vec3(5, 3, 0));
        // Lies 10 units behind the camera, which now stands at z = −10. Only the sign of its depth
        // is checked.
        Vec3 behind = fixture.Camera.WorldToScreen(new Vec3(5, 3, -20));

        Assert.Equal(640f, ahead.x, 2);
        Assert.Equal(360f, ahead.y, 2);
        Assert.True(behind.z < 0f);
    }

    /// <summary>
    /// The world origin is in the centre of the view, so it must land in the centre of the window.
    /// At 1600 × 720 the picture keeps its 1280 width with bars of 160 on each side: 160 + 640 =
    /// 800.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640f, 360f)]
    [InlineData(1600, 720, 800f, 360f)] // bars left and right
    [InlineData(1280, 1000, 640f, 500f)] // bars above and below
    [InlineData(640, 360, 320f, 180f)]
    public void WorldToWindow_LandsInTheLetterboxedPicture_AtAnyWindowSize(int width, int height, float px, float py)
    {
        using var fixture = new RenderFixture();
        var screen = new ScreenInfo();
        screen.SetWindowSize(width, height);

        Vec3 pixel = fixture.Camera.WorldToWindow(Vec3.Zero, screen);

        Assert.Equal(px, pixel.x, 2);
        Assert.Equal(py, pixel.y, 2);
    }

    /// <summary>
    /// At z = 0 the view reaches about 10.26 sideways and 5.77 up. A sphere at x = 10.8 with radius
    /// 1 begins at 9.8 and is kept, though its centre is outside; one at x = 12 with radius 0.5
    /// begins at 11.5 and is dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)]
    [InlineData(0f, 0f, -20f, 0.5f, false)] // behind the camera
    [InlineData(12f, 0f, 0f, 0.5f, false)] // right of the view
    [InlineData(10.8f, 0f, 0f, 1f, true)] // touches the right edge
    [InlineData(0f, 7f, 0f, 0.5f, false)] // above the view
    [InlineData(0f, 0f, 2000f, 1f, false)] // past the far plane
    public void SphereMayBeVisible_KeepsWhatTouchesTheView_AndDropsTheRest(float x, float y, float z, float radius, bool visible)
    {
        using var fixture = new RenderFixture();

        Assert.Equal(visible, fixture.Camera.SphereMayBeVisible(new Vec3(x, y, z), radius));
    }

    [Fact]
    public void FindMain_PrefersTheTaggedCamera_OverAnEarlierOne()
    {
        using var fixture = new RenderFixture();
        // The fixture's camera carries the main tag from the start; without it, only its earlier
        // place in the scene could speak for it.
        fixture.Camera.Object.Tag = "Untagged";
        var tagged = new SceneObject("Tagged") { Tag = Camera.MainCameraTag };
        Camera main = tagged.AddComponent<Camera>();
        fixture.Scene.Add(tagged);

        Assert.Same(main, Camera.FindMain(fixture.Scene));
        main.Enabled = false;
        // A disabled camera is passed over despite its tag, and an enabled one without the tag
        // serves instead.
        Assert.Same(fixture.Camera, Camera.FindMain(fixture.Scene));
    }
}
