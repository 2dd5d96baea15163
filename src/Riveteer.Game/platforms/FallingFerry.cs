using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>A floating platform that wobbles once the hero touches it and drops a little later.</summary>
public sealed class FallingFerry : Component
{
    /// <summary>The falling ferry's wobble quickens to legs of this length.</summary>
    public const float FallingWobbleLegSeconds = 0.1f;

    public float platformFallDelay = 2f;
    private Animate _animateScript = null!;
    private bool _startedToFall;

    public bool HasStartedToFall => _startedToFall;

    public override void OnFirstFrame() => _animateScript = Transform.GetChild(0).Object.GetComponent<Animate>()!;

    public override void OnFrame() { }

    public override void OnContactBegan(Contact contact)
    {
        if (!contact.OtherObject.CompareTag(KnownTags.Player) || _startedToFall) return;
        _animateScript.Enabled = true;
        _startedToFall = true;
        StartSequence(StartPlatformFalling(platformFallDelay));
    }

    private IEnumerator StartPlatformFalling(float delay)
    {
        yield return Wait.Seconds(delay);
        _animateScript.time = FallingWobbleLegSeconds;
        Object.AddComponent<Rigidbody>();
    }
}
