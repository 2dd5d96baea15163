using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Moves background layers sideways with the camera, each by a share of the camera's horizontal
/// step given by the layer's depth (its z when the level starts): 0 stays put, larger follows more.
/// </summary>
public sealed class Parallaxing : Component
{
    public Transform[] backgrounds = Array.Empty<Transform>();
    public float smooth = 1f;
    private Transform? _cam;
    private float[] _parallaxScales = Array.Empty<float>();
    private Vec3 previousCamPos;

    public override void OnCreated()
    {
        Camera? main = Camera.FindMain(Scene);
        if (main != null) _cam = main.Transform;
    }

    public override void OnFirstFrame()
    {
        // Without a camera there is nothing to follow; the layers stay where the scene put them.
        if (_cam == null) return;
        previousCamPos = _cam.Position;
        _parallaxScales = new float[backgrounds.Length];
        for (int i = 0; i < backgrounds.Length; i++) _parallaxScales[i] = backgrounds[i].Position.z;
    }

    public override void OnFrame()
    {
        if (_cam == null) return;
        float cameraStep = _cam.Position.x - previousCamPos.x;
        float blend = smooth * Time.DeltaTime;
        for (int i = 0; i < backgrounds.Length; i++)
        {
            Transform layer = backgrounds[i];
            Vec3 position = layer.Position;
            var target = new Vec3(position.x + cameraStep * _parallaxScales[i], position.y, position.z);
            layer.Position = Vec3.Lerp(position, target, blend);
        }
        previousCamPos = _cam.Position;
    }
}
