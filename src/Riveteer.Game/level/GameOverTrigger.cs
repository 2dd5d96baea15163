using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>A game-over volume under a pit: the hero entering it takes damage, on every entry.</summary>
public sealed class GameOverTrigger : Component
{
    public override void OnVolumeEntered(Collider other)
    {
        if (other.Object.CompareTag(KnownTags.Player)) other.Object.GetComponent<PlayerController>()?.DoPlayerDamage();
    }
}
