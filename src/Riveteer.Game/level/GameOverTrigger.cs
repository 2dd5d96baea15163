using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>A game-over volume under a pit: the hero entering it takes damage, on every entry.</summary>
public sealed class GameOverTrigger : Component
{
    // The hero's mover and its box enter together; one object entering is one entry.
    private SceneObject? _lastEntrant;
    private long _lastEntryStep = -1;

    public override void OnVolumeEntered(Collider other)
    {
        SceneObject entrant = other.Object;
        if (!entrant.CompareTag(KnownTags.Player)) return;
        long step = Time.PhysicsStepCount;
        if (entrant == _lastEntrant && step == _lastEntryStep) return;
        _lastEntrant = entrant;
        _lastEntryStep = step;
        entrant.GetComponent<PlayerController>()?.DoPlayerDamage();
    }
}
