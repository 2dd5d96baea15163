using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The cave arena. The hero walking in closes the walls at a steady speed and brings the boss
/// music; once the walls are down the boss's behaviour is switched on: its stomper, or else its
/// alien ship. The boss's knock-out
/// opens the walls again, back to the right wall's starting height.
/// </summary>
public sealed class CaveBossTrigger : Component
{
    public const float MusicFadeSeconds = 1f;
    public const float OpeningSpeed = 3f;

    public Transform? _leftWall;
    public Transform? _rightWall;
    public Transform? boss;
    public float fallingMovementSpeed = 3f;

    private BoxCollider _boxCollider = null!;
    private StomperController? _stomperControllerScript;
    private AlienScript? _alienControllerScript;
    private float wallsVerticalStartPosition;
    public float wallsVerticalEndPosition = 26.62125f;

    private bool _movingWalls;

    public bool IsMovingWalls => _movingWalls;
    public float WallsVerticalStartPosition => wallsVerticalStartPosition;

    public override void OnFirstFrame()
    {
        _boxCollider = GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"CaveBossTrigger on '{Object.Path}' has no BoxCollider for its volume.");
        Required(_leftWall, nameof(_leftWall));
        Transform right = Required(_rightWall, nameof(_rightWall));
        Transform bossTransform = Required(boss, nameof(boss));
        _stomperControllerScript = bossTransform.Object.GetComponent<StomperController>();
        _alienControllerScript = bossTransform.Object.GetComponent<AlienScript>();
        wallsVerticalStartPosition = right.Position.y;
    }

    private Transform Required(Transform? reference, string field) =>
        reference ?? throw new InvalidOperationException($"CaveBossTrigger on '{Object.Path}': field '{field}' is not set.");

    public override void OnVolumeEntered(Collider other)
    {
        if (!other.Object.CompareTag(KnownTags.Player)) return;
        // The arena closes only once.
        _boxCollider.Enabled = false;
        StartSequence(MoveWalls(wallsVerticalEndPosition, fallingMovementSpeed));
        SoundManager sounds = SoundManager.instance!;
        if (sounds.Exists()) sounds.PlayMusicWithFade(sounds.bossMusic, MusicFadeSeconds);
    }

    /// <summary>Opens the arena: the walls rise back to where the right wall started.</summary>
    public void MoveUpWalls() => StartSequence(MoveWalls(wallsVerticalStartPosition, OpeningSpeed));

    /// <summary>
    /// Both walls take the left wall's height and step towards the target each frame; they stop at
    /// the first height at or past it, never snapped onto it.
    /// </summary>
    private IEnumerator MoveWalls(float targetWallPosition, float moveSpeed)
    {
        Transform left = _leftWall!, right = _rightWall!;
        float y = left.Position.y;
        bool movingDown = left.Position.y > targetWallPosition;
        _movingWalls = true;
        while (movingDown ? left.Position.y > targetWallPosition : left.Position.y < targetWallPosition)
        {
            Vec3 l = left.Position, r = right.Position;
            left.Position = new Vec3(l.x, y, l.z);
            right.Position = new Vec3(r.x, y, r.z);
            float step = moveSpeed * Time.DeltaTime;
            y = movingDown ? y - step : y + step;
            yield return Wait.EndOfFrame;
        }
        _movingWalls = false;

        // A boss carrying both behaviours fights as a stomper.
        if (_stomperControllerScript.Exists()) _stomperControllerScript.Enabled = true;
        else if (_alienControllerScript.Exists()) _alienControllerScript.Enabled = true;
    }
}
