using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

public sealed partial class PlayerController
{
    /// <summary>A bumped brick rises this far (units) and drops back after <see cref="BrickBumpSeconds"/>.</summary>
    private const float BrickBumpHeight = 0.03f;
    private const float BrickBumpSeconds = 0.1f;
    /// <summary>A head hit sends the hero down at this share of <see cref="bigJumpForce"/>.</summary>
    private const float HeadHitReboundShare = 0.3f;
    /// <summary>Half the height of the ammunition probe: it reaches 0.5 above and below the feet.</summary>
    private const float AmmoProbeHalfHeight = 0.5f;
    public const float ImmuneSeconds = 3f;
    /// <summary>The hero blinks by flipping its renderer at this interval while immune.</summary>
    public const float BlinkIntervalSeconds = 0.1f;
    public const int BeerBonusPoints = 20;
    /// <summary>Game over steps the hero this far towards the camera (−z) and hops it up at this speed.</summary>
    private const float GameOverStepTowardsCamera = 3f;
    private const float GameOverHopSpeed = 3f;
    private const float FacingCameraDegrees = 180f;

    public static readonly Rgba PowerUpHatColor = new(1f, 0f, 0f, 1f);
    public static readonly Rgba PowerUpShirtColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    private static readonly Quat FacingCamera = Quat.Euler(0f, FacingCameraDegrees, 0f);

    private const int EnemyAmmoMask = 1 << Layers.EnemyAmmo;

    /// <summary>The running immune period; a further absorbed hit restarts it.</summary>

    /// <summary>Only a hit with the top of the capsule alone counts: a corner that also touches a side does not.</summary>
    public override void OnControllerHit(ControllerHit hit)
    {
        if (_characterController.CollisionFlags != CollisionFlags.Above) return;

        SceneObject block = hit.Collider.Object;
        switch (block.Layer)
        {
            case Layers.Platform:
                // Rise on through the platform; the ground probe turns it solid again on landing.
                Runtime.Collisions.IgnoreLayerCollision(Layers.Player, Layers.Platform);
                _platformCollisionEnabled = false;
                return;
            case Layers.PickupBlock:
                HitItemBlock(block);
                break;
            case Layers.Breaking:
                BreakBlock(block);
                break;
            case Layers.Brick when _characterHasRedHat:
                BreakBlock(block);
                break;
            case Layers.Brick:
                block.Transform.Position += new Vec3(0f, BrickBumpHeight, 0f);
                StartSequence(ReturnBlockToOldPlace(block.Transform, BrickBumpSeconds));
                break;
        }

        _moveDirection.y = -HeadHitReboundShare * bigJumpForce;
        // A head hit before the probe noticed the take-off (a ceiling just above the head) ends
        // the jump as if it had flown: otherwise the wind-up would never end and hold the hero
        // frozen, unable to walk or jump again.
        if (_prepareToJump)
        {
            _prepareToJump = false;
            _inAir = true;
        }
    }

    /// <summary>
    /// An item block (layer 18) hit from below rises and gives its item. The hittable block's
    /// behaviour adds the call on the block here.
    /// </summary>
    private void HitItemBlock(SceneObject block)
    {
        block.GetComponent<HittedBoxController>()?.MoveBoxUp();
    }

    /// <summary>
    /// A breakable block (layer 17), or a brick (layer 13) hit while wearing the power-up,
    /// breaks. The breakable block's behaviour adds the call on the block here.
    /// </summary>
    private void BreakBlock(SceneObject block)
    {
        block.GetComponent<DestructionController>()?.InstantateRemains();
    }

    private IEnumerator ReturnBlockToOldPlace(Transform blockTransform, float delay)
    {
        yield return Wait.Seconds(delay);
        if (!blockTransform.Object.Exists()) yield break;
        blockTransform.Position -= new Vec3(0f, BrickBumpHeight, 0f);
    }

    /// <summary>Enemy ammunition bounces the hero when it is at the feet and hurts it otherwise; it is used up either way.</summary>
    public override void OnContactBegan(Contact contact)
    {
        SceneObject other = contact.OtherObject;
        if (other.Layer != Layers.EnemyAmmo) return;

        CheckIfCharacterIsAboveEnemyAmmo();
        if (_characterAboveEnemy) _moveDirection.y = bigJumpForce;
        else DoPlayerDamage();

        Destroy(other);
    }

    private void CheckIfCharacterIsAboveEnemyAmmo()
    {
        Vec3 boundsSize = _boxCollider.Bounds.Size;
        var halfExtents = new Vec3(0.5f * boundsSize.x, AmmoProbeHalfHeight, 0.5f * boundsSize.z);
        _characterAboveEnemy = Scene.Physics.OverlapBox(Transform.Position, halfExtents, Quat.Identity, _enemyContacts, EnemyAmmoMask) > 0;
        Array.Clear(_enemyContacts);
    }

    /// <summary>The power-up absorbs the hit and makes the hero immune for a while; without it the game is lost.</summary>
    public void DoPlayerDamage()
    {
        if (!_characterHasRedHat)
        {
            PlayerGameOver();
            return;
        }
        SetLook(_originalHatColor, _originalShirtColor);
        _characterHasRedHat = false;
        MakeCharacterImmuneToDamage();
    }

    private void MakeCharacterImmuneToDamage()
    {
        SetImmuneCollisionsIgnored(true);
        // A hit absorbed while still immune adds a second blink schedule and a second timer;
        // the earlier timer's end stops all blinking and ends the immunity.
        ScheduleRepeating(nameof(ToggleCharacterVisibility), BlinkIntervalSeconds, BlinkIntervalSeconds);
        StartSequence(ReturnCharacterToNormalState(ImmuneSeconds));
    }

    private void ToggleCharacterVisibility() => _skinnedMeshRenderer.Enabled = !_skinnedMeshRenderer.Enabled;

    private IEnumerator ReturnCharacterToNormalState(float delay)
    {
        yield return Wait.Seconds(delay);
        CancelSchedule(nameof(ToggleCharacterVisibility));
        // The blinking may stop on either phase; the hero is always left visible.
        _skinnedMeshRenderer.Enabled = true;
        SetImmuneCollisionsIgnored(false);
    }

    private void SetImmuneCollisionsIgnored(bool ignore)
    {
        CollisionMatrix collisions = Runtime.Collisions;
        collisions.IgnoreLayerCollision(Layers.Player, Layers.EnemyAmmo, ignore);
        collisions.IgnoreLayerCollision(Layers.Player, Layers.Enemy, ignore);
        collisions.IgnoreLayerCollision(Layers.Player, Layers.Fire, ignore);
    }

    /// <summary>The beer: puts on the power-up, or scores when it is already worn.</summary>
    public void CharacterHasPickedBeer()
    {
        if (_characterHasRedHat)
        {
            if (GameManager.instance.Exists()) GameManager.instance.EnemyDestroyed(BeerBonusPoints);
            if (GameUI.instance.Exists()) GameUI.instance.ShowText(Transform.Position, BeerBonusPoints, "");
            return;
        }
        SetLook(PowerUpHatColor, PowerUpShirtColor);
        _characterHasRedHat = true;
    }

    private void SetLook(Rgba hat, Rgba shirt)
    {
        _skinnedMeshRenderer.Materials[HatMaterialIndex].Color = hat;
        _skinnedMeshRenderer.Materials[ShirtMaterialIndex].Color = shirt;
    }

    /// <summary>Loses the level: the hero turns to the camera, steps towards it and hops; the HUD shows the game-over panel later. Runs again on every call.</summary>
    public void PlayerGameOver()
    {
        _animator.SetBool(GameOver, true);
        _gameOver = true;
        _characterController.Move(new Vec3(0f, 0f, -GameOverStepTowardsCamera));
        Transform.Rotation = FacingCamera;
        _moveDirection.y = GameOverHopSpeed;
        if (GameUI.instance.Exists()) GameUI.instance.ShowGameOver();
    }
}
