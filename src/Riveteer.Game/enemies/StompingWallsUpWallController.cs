using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The upper wall of a crusher: notes whether the hero touches it, for the lower wall to judge.</summary>
public sealed class StompingWallsUpWallController : Component
{
    [NotSceneData] public bool collidingWithThisWall;

    public override void OnContactBegan(Contact contact)
    {
        if (contact.OtherTransform.Object.CompareTag(KnownTags.Player)) collidingWithThisWall = true;
    }

    public override void OnContactEnded(Contact contact)
    {
        if (contact.OtherTransform.Object.CompareTag(KnownTags.Player)) collidingWithThisWall = false;
    }
}
