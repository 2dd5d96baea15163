using Riveteer.Engine;

namespace Riveteer.Game;

// Placeholder until the owner's class lands
public sealed class Animate : Component
{
    public float time = 2f;
}
