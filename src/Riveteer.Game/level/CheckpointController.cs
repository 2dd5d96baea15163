using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A checkpoint volume: the hero entering it saves the level's running state, shows "Checkpoint"
/// over it and plays its reached animation. It fires once per scene load, and a level loaded
/// while a snapshot exists shows it reached from the start.
/// </summary>
public sealed class CheckpointController : Component
{
    public const string CheckpointText = "Checkpoint";

    public static readonly int PlayerReachedCheckpoint = Animator.ParameterId("playerReachedCheckpoint");

    private Animator _animator = null!;
    private BoxCollider _boxCollider = null!;

    public override void OnFirstFrame()
    {
        _boxCollider = GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"'{Object.Path}': CheckpointController needs a BoxCollider (its volume) on the same object.");
        _animator = GetComponent<Animator>()
            ?? throw new InvalidOperationException($"'{Object.Path}': CheckpointController needs an Animator on the same object.");

        if (!Runtime.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint)) return;
        _animator.SetBool(PlayerReachedCheckpoint, true);
        _boxCollider.Enabled = false;
    }

    public override void OnVolumeEntered(Collider other)
    {
        // The hero's mover and its box can enter in the same step; the switched-off volume means "already reached".
        if (!_boxCollider.Enabled || !other.Object.CompareTag(KnownTags.Player)) return;
        _animator.SetBool(PlayerReachedCheckpoint, true);
        GameUI? ui = GameUI.instance;
        if (ui.Exists()) ui.ShowText(Transform.Position, 0, CheckpointText);
        GameManager? manager = GameManager.instance;
        if (manager.Exists()) manager.SaveCheckpointState();
        _boxCollider.Enabled = false;
    }
}
