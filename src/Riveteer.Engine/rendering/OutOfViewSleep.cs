namespace Riveteer.Engine;

/// <summary>
/// Puts its object to sleep while it is far outside the main camera's view: the object's and its
/// children's frame and physics-step hooks pause and its body stops being simulated, so content the
/// player cannot see costs next to nothing. It wakes while still out of view, <see cref="wakeMargin"/>
/// units before the view's edge, so what comes into view is already moving. Events still reach a
/// sleeping object (a volume entered, a contact), as they reach disabled components; its sequences
/// and scheduled calls go on.
/// </summary>
public sealed class OutOfViewSleep : Component
{
    /// <summary>Once awake, an object sleeps again only this much farther out, so one at the margin does not flip every frame.</summary>
    public const float SleepHysteresis = 4f;

    /// <summary>Distance beyond the view's edge, in world units at the object's depth, inside which the object is awake.</summary>
    public float wakeMargin = 6f;

    public bool IsAsleep => Object.IsAsleep;

    /// <summary>In its scene's list of sleepers.</summary>
    internal bool Registered;

    public override void OnActivated() => Scene.Sleep.Add(this);

    public override void OnDeactivated() => Scene.Sleep.Remove(this);
}
