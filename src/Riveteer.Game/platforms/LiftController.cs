using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A lift that carries the hero down a fixed distance with movement and camera follow off. The
/// level's opening lift hands both back at the bottom; the closing one opens the summary instead.
/// </summary>
public sealed class LiftController : Component
{
    /// <summary>Every ride is given this many seconds' worth of physics steps, one step per rendered frame.</summary>
    public const float RideTime = 5f;
    public const float SummaryDelaySeconds = 2.5f;

    public Transform? player;
    public float movingDistance = 10f;
    public bool isLevelStartingLift;
    private Vec3 _startingLiftPosition;
    private Transform? _cam;
    private Sequence? _ride;
    private bool _levelOpened;

    public Vec3 StartingPosition => _startingLiftPosition;

    public override void OnFirstFrame()
    {
        _startingLiftPosition = Transform.Position;
        Camera? main = Camera.FindMain(Scene);
        if (main != null) _cam = main.Transform;
    }

    public override void OnVolumeEntered(Collider other)
    {
        if (!other.Object.CompareTag(KnownTags.Player)) return;
        // The level's opening lift rides once. Walking back into it at the bottom would send it up
        // through the hero's head and bring it down again onto him, frozen on the ground under it.
        if (isLevelStartingLift && _levelOpened) return;

        other.Object.GetComponent<PlayerController>()!.FreezeForLiftRide();
        SetCameraFollow(false);
        // A new entry restarts the ride from the top; two rides at once would tug the lift between two heights.
        StopSequence(_ride);
        _ride = StartSequence(MoveLiftDown(movingDistance, RideTime));
        if (!isLevelStartingLift) GameManager.instance!.ShowSummary(SummaryDelaySeconds);
    }

    /// <summary>Advances by one physics step per rendered frame, so the ride lasts a fixed number of frames.</summary>
    private IEnumerator MoveLiftDown(float distance, float movingTime)
    {
        // The ride time counts whole steps: a float summed 250 times would drift past a frame.
        int steps = 0;
        float t = 0f;
        while (t < movingTime)
        {
            Vec3 position = Transform.Position;
            Transform.Position = new Vec3(position.x, _startingLiftPosition.y - distance * t / movingTime, position.z);
            yield return Wait.EndOfFrame;
            steps++;
            t = steps * GameClock.PhysicsStepLength;
        }
        _ride = null;
        if (isLevelStartingLift)
        {
            _levelOpened = true;
            player!.Object.GetComponent<PlayerController>()!.ReleaseFromLiftRide();
            SetCameraFollow(true);
        }
    }

    private void SetCameraFollow(bool enabled)
    {
        CameraLerpToTransform? follow = _cam?.Object.GetComponent<CameraLerpToTransform>();
        if (follow != null) follow.Enabled = enabled;
    }
}
