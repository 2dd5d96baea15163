using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>Removes a floating score label a fixed time after it appears.</summary>
public sealed class EnemyScore : Component
{
    public float visibleTime = 2f;

    public override void OnFirstFrame() => Destroy(Object, visibleTime);

    /// <summary>Nothing of its own to put back: the HUD's floating texts are used again.</summary>
    protected override bool ResetForReuse() => true;
}
