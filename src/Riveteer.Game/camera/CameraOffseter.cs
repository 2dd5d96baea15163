using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A camera zone: when the hero enters, the camera glides to this zone's height at a fixed speed
/// and stays there until another zone moves it.
/// </summary>
public sealed class CameraOffseter : Component
{
    /// <summary>Units per second of the glide.</summary>
    public const float GlideSpeed = 5f;
    /// <summary>A camera this close to the zone's height is left alone.</summary>
    public const float HeightTolerance = 0.1f;

    /// <summary>The camera height (world y) this zone sets.</summary>
    public float verticalPosition;

    private Transform? _cam;

    public override void OnCreated() => _cam = Camera.FindMain(Scene)?.Transform;

    public override void OnVolumeEntered(Collider other)
    {
        if (_cam == null || !other.Object.CompareTag(KnownTags.Player)) return;
        if (MathF.Abs(_cam.Position.y - verticalPosition) > HeightTolerance) StartSequence(SetNewCameraVerticalPosition(GlideSpeed));
    }

    /// <summary>Ends at the last height short of the target, up to one frame's step away; it is not snapped.</summary>
    private IEnumerator SetNewCameraVerticalPosition(float moveSpeed)
    {
        Transform cam = _cam!;
        float h = cam.Position.y;
        if (verticalPosition > h)
        {
            while (h < verticalPosition)
            {
                SetCameraHeight(cam, h);
                yield return null;
                h += moveSpeed * Time.DeltaTime;
            }
        }
        else if (verticalPosition < h)
        {
            while (h > verticalPosition)
            {
                SetCameraHeight(cam, h);
                yield return null;
                h -= moveSpeed * Time.DeltaTime;
            }
        }
    }

    private static void SetCameraHeight(Transform cam, float height)
    {
        Vec3 p = cam.Position;
        cam.Position = new Vec3(p.x, height, p.z);
    }
}
