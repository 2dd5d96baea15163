using Riveteer.Engine;

namespace Riveteer.Game;

// Placeholder until the owner's class lands
public sealed class GameManager : Component
{
    [ThreadStatic] public static GameManager? instance;

    public void EnemyDestroyed(int points) { }

    public void ClearCheckpointState() { }
}
