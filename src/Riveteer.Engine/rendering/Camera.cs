namespace Riveteer.Engine;

/// <summary>
/// A perspective camera looking along its forward axis (+z unturned). The main camera is the
/// first active enabled camera tagged "MainCamera", else the first active enabled camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public Rgba backgroundColor = new(0.53f, 0.75f, 0.94f);

    /// <summary>The picture is letterboxed to the reference proportions, so the aspect is fixed.</summary>
    public const float Aspect = ScreenInfo.ReferenceWidth / ScreenInfo.ReferenceHeight;

    private float _insetTop;
    private float _insetBottom;

    /// <summary>
    /// The band of the picture the world is drawn in, as reference units kept free at its top and
    /// bottom (a HUD's safe area): the world shows whole between them, at the same height of view,
    /// a little wider, and nothing of it hides under the HUD.
    /// </summary>
    [NotSceneData]
    public float InsetTop
    {
        get => _insetTop;
        set => _insetTop = Math.Clamp(value, 0f, ScreenInfo.ReferenceHeight * MaxInsetShare);
    }

    [NotSceneData]
    public float InsetBottom
    {
        get => _insetBottom;
        set => _insetBottom = Math.Clamp(value, 0f, ScreenInfo.ReferenceHeight * MaxInsetShare);
    }

    /// <summary>Each inset takes at most this share of the picture's height.</summary>
    private const float MaxInsetShare = 0.4f;

    /// <summary>The height of the band the world is drawn in, in reference units.</summary>
    public float ViewHeight => ScreenInfo.ReferenceHeight - _insetTop - _insetBottom;

    /// <summary>The width over the height of that band.</summary>
    public float ViewAspect => ScreenInfo.ReferenceWidth / ViewHeight;

    public static Camera? FindMain(Scene scene)
    {
        Camera? first = null;
        IReadOnlyList<Component> components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Camera camera || !camera.IsActiveAndEnabled) continue;
            if (camera.Object.CompareTag(MainCameraTag)) return camera;
            first ??= camera;
        }
        return first;
    }

    // The camera moves in physics steps (it follows the hero there); drawing it between its last
    // two steps, like the bodies, keeps the picture steady on a screen faster than the steps.
    private Vec3 _previousStepPosition;
    private Vec3 _lastStepPosition;
    private bool _stepsRecorded;
    private Action? _recordStep;

    public override void OnActivated()
    {
        _recordStep ??= RecordStep;
        _stepsRecorded = false;
        Runtime.PhysicsStepCompleted += _recordStep;
    }

    public override void OnDeactivated()
    {
        if (_recordStep != null) Runtime.PhysicsStepCompleted -= _recordStep;
    }

    private void RecordStep()
    {
        Vec3 now = Transform.Position;
        _previousStepPosition = _stepsRecorded ? _lastStepPosition : now;
        _lastStepPosition = now;
        _stepsRecorded = true;
    }

    /// <summary>Where to draw from: between the last two physics steps, unless something moved the camera since.</summary>
    public Vec3 DrawnPosition(float alpha)
    {
        Vec3 now = Transform.Position;
        if (!_stepsRecorded || now != _lastStepPosition) return now;
        return Vec3.Lerp(_previousStepPosition, _lastStepPosition, alpha);
    }

    /// <summary>A world point in the camera's own axes (x right, y up, z forward).</summary>
    public Vec3 WorldToView(Vec3 world) => Transform.Rotation.Inverse() * (world - Transform.Position);

    /// <summary>
    /// Projects a world point to the picture in reference units (1280×720 whatever the window):
    /// x from the picture's left edge to the right, y from its bottom edge upwards (as a copy
    /// placed on the HUD at (x, y, 0) expects), z the depth in front of the camera in world units
    /// (negative behind it, where x and y mean nothing). The world's band between the insets is
    /// where the points land.
    /// </summary>
    public Vec3 WorldToScreen(Vec3 world)
    {
        Vec3 v = WorldToView(world);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float depth = MathF.Abs(v.z) < 1e-6f ? 1e-6f : v.z;
        float ndcX = v.x / (depth * tanHalf * ViewAspect);
        float ndcY = v.y / (depth * tanHalf);
        return new Vec3(
            (ndcX + 1f) * 0.5f * ScreenInfo.ReferenceWidth,
            _insetBottom + (ndcY + 1f) * 0.5f * ViewHeight,
            v.z);
    }

    /// <summary>The same point in window pixels of the letterboxed picture.</summary>
    public Vec3 WorldToWindow(Vec3 world, ScreenInfo screen)
    {
        Vec3 s = WorldToScreen(world);
        return new Vec3(screen.ViewportX + s.x * screen.Scale, screen.ViewportY + (ScreenInfo.ReferenceHeight - s.y) * screen.Scale, s.z);
    }

    /// <summary>True when a sphere may show in the picture (a cheap cull that keeps anything touching the view).</summary>
    public bool SphereMayBeVisible(Vec3 center, float radius)
    {
        Vec3 v = WorldToView(center);
        if (v.z + radius < nearClip || v.z - radius > farClip) return false;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float tanHalfX = tanHalf * ViewAspect;
        // Distance from the side planes, measured along their normals.
        float secY = MathF.Sqrt(1f + tanHalf * tanHalf);
        float secX = MathF.Sqrt(1f + tanHalfX * tanHalfX);
        float depth = MathF.Max(v.z, 0f);
        if (MathF.Abs(v.x) - depth * tanHalfX > radius * secX) return false;
        if (MathF.Abs(v.y) - depth * tanHalf > radius * secY) return false;
        return true;
    }
}
