using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The one test every enemy uses to tell a landing on top from any other touch.</summary>
public static class StompRule
{
    /// <summary>The largest normal y, pointing from the hero into the enemy, that still counts as coming down on top.</summary>
    public const float StompNormalY = -0.9f;

    public static bool IsStomp(Vec3 normal) => normal.y <= StompNormalY;
}
