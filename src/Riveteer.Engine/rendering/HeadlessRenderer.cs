namespace Riveteer.Engine;

/// <summary>
/// Draws nothing, but gathers each frame exactly as the window does and keeps what it was asked
/// to show, so tests can check visibility, posing and the camera without a display.
/// </summary>
public sealed class HeadlessRenderer : IFrameRenderer
{
    private readonly RenderList _list = new();

    public int FramesRendered { get; private set; }
    public int VisibleMeshes { get; private set; }
    public int VisibleSprites { get; private set; }
    public int Shadows { get; private set; }
    public int BakedBatches { get; private set; }
    public Camera? Camera { get; private set; }
    public Vec3 CameraPosition { get; private set; }
    public string QualityName { get; private set; } = "";

    /// <summary>The last frame's gathered contents.</summary>
    public RenderList LastFrame => _list;

    public void Render(Scene scene)
    {
        QualitySettings? quality = scene.Runtime.TryGetService<QualitySettings>();
        _list.Gather(scene, quality?.Current ?? QualitySettings.ProfileOf(QualitySettings.Count - 1));
        FramesRendered++;
        VisibleMeshes = _list.VisibleMeshRendererCount;
        VisibleSprites = _list.SpriteCount;
        Shadows = _list.ShadowCount;
        BakedBatches = _list.Baked.Batches.Count;
        Camera = _list.Camera;
        CameraPosition = Camera != null ? Camera.Transform.Position : Vec3.Zero;
        QualityName = quality?.Name ?? "High";
    }
}
