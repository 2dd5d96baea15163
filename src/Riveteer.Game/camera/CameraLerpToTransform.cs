using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// On the main camera: eases towards the hero's x every physics step, keeps within minX..maxX
/// and holds a fixed distance in front of the level plane. The height belongs to the camera zones.
/// </summary>
public sealed class CameraLerpToTransform : Component
{
    /// <summary>The followed object (the hero).</summary>
    public Transform? camTarget;
    public float camVerticalOffset;
    /// <summary>Added after the easing every step, so the camera settles offset / t ahead, not offset ahead.</summary>
    public float camHorizontalOffset;
    /// <summary>The camera's z is held at minus this value.</summary>
    public float camPerspectiveDistance = 6f;
    /// <summary>Easing rate per second.</summary>
    public float horizontalTrackingSpeed;
    public float verticalTrackingSpeed;
    public float minX;
    public float minY;
    public float maxX;
    public float maxY;
    // Zone heights of the level design; the follow itself reads none of them.
    public float topCameraPosition = 10f;
    public float middleCameraPosition = 4.05f;
    public float bottomCameraPosition = 1f;
    public float mostBottomCameraPosition = -2f;

    public override void OnPhysicsStep()
    {
        if (camTarget == null || camTarget.Object.IsDestroyed) return;
        Vec3 camera = Transform.Position;
        Vec3 target = camTarget.Position;
        float t = Math.Clamp(Time.DeltaTime * horizontalTrackingSpeed, 0f, 1f);
        float easedX = camera.x + (target.x - camera.x) * t;
        float x = easedX + camHorizontalOffset;
        if (x < minX) x = minX;
        else if (x > maxX) x = maxX;
        Transform.Position = new Vec3(x, camera.y, -camPerspectiveDistance);
    }
}
