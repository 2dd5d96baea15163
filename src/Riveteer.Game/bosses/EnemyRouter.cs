using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>A volume at an edge of the copter arena that reverses the boss flying into it.</summary>
public sealed class EnemyRouter : Component
{
    public override void OnVolumeEntered(Collider other)
    {
        SceneObject entering = other.Object;
        // The layer is compared by its number: only the boss's own layer counts.
        if (entering.Layer == Layers.Boss && entering.TryGetComponent(out CopterBoss boss))
            boss.ChangeEnemyMovementDirection();
    }
}
