using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The lower wall of a crusher. Each wall notes whether the hero touches it; while the hero
/// touches both at once it is crushed, and the game is lost in that frame. What moves the walls
/// is the scene's business (a property animator, usually).
/// </summary>
public sealed class StompingWallsController : Component
{
    public SceneObject? oppositeStompingWall;

    private StompingWallsUpWallController _stompingWallsUpWallControllerScript = null!;
    private PlayerController _playerControllerScript = null!;

    [NotSceneData] public bool collidingWithThisWall;

    public override void OnFirstFrame()
    {
        if (oppositeStompingWall == null)
            throw new InvalidOperationException($"StompingWallsController on '{Object.Path}': field 'oppositeStompingWall' is not set.");
        _stompingWallsUpWallControllerScript = oppositeStompingWall.GetComponent<StompingWallsUpWallController>()
            ?? throw new InvalidOperationException($"StompingWallsController on '{Object.Path}': oppositeStompingWall '{oppositeStompingWall.Path}' has no StompingWallsUpWallController.");
        SceneObject hero = Scene.FindWithTag(KnownTags.Player)
            ?? throw new InvalidOperationException($"StompingWallsController on '{Object.Path}': the scene has no object tagged '{KnownTags.Player}'.");
        _playerControllerScript = hero.GetComponent<PlayerController>()!;
    }

    public override void OnFrame()
    {
        if (collidingWithThisWall && _stompingWallsUpWallControllerScript.collidingWithThisWall) _playerControllerScript.PlayerGameOver();
    }

    public override void OnContactBegan(Contact contact)
    {
        if (contact.OtherTransform.Object.CompareTag(KnownTags.Player)) collidingWithThisWall = true;
    }

    public override void OnContactEnded(Contact contact)
    {
        if (contact.OtherTransform.Object.CompareTag(KnownTags.Player)) collidingWithThisWall = false;
    }
}
