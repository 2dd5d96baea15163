using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The hero: turns the axes, the "Jump" button and the touch controls into motion of its
/// character mover, with its own velocity and gravity; two jumps chosen by how long "Jump" is
/// held, a squat, the air boost, and (in the partial files) head hits, enemy ammunition,
/// damage, the power-up and game over.
/// The input pass before the physics steps writes the velocity; each physics step moves the mover by it.
/// </summary>
public sealed partial class PlayerController : Component
{
    // Animation parameters of the hero's state machine.
    public static readonly int Jumping = Animator.ParameterId("Jumping");
    public static readonly int Walking = Animator.ParameterId("Walking");
    public static readonly int GameOver = Animator.ParameterId("GameOver");
    public static readonly int SmallJump = Animator.ParameterId("SmallJump");
    public static readonly int Squating = Animator.ParameterId("Squating");

    /// <summary>The model's material slots that show the power-up.</summary>
    public const int HatMaterialIndex = 7;
    public const int ShirtMaterialIndex = 9;

    private Animator _animator = null!;
    /// <summary>Horizontal speed at full input, units per second.</summary>
    public float moveSpeed;
    /// <summary>Upward speed of a big jump, units per second; also the bounce off enemies and ammunition.</summary>
    public float bigJumpForce;
    /// <summary>Upward speed of a small jump, units per second.</summary>
    public float smallJumpForce;
    /// <summary>Multiplier on the world's gravity for the hero.</summary>
    public float gravityScale;
    private CharacterMover _characterController = null!;
    private BoxCollider _boxCollider = null!;
    private float _standingBoxHeight;
    private MeshRenderer _skinnedMeshRenderer = null!;
    /// <summary>The squat's own freeze; the end of a squat clears it.</summary>
    private bool _disablePlayerMovement;
    /// <summary>The freeze of a tool wind-up, released by the throw.</summary>
    private bool _movementFrozen;
    /// <summary>
    /// The freeze of a lift ride, released only by the lift. Each freeze has its own flag: letting
    /// go of a squat or throwing a tool during a ride must not set the hero walking off the lift.
    /// </summary>
    private bool _frozenForRide;
    private Vec3 _moveDirection;
    private bool _prepareToJump;
    private float _jumpStartHoldingTime;
    private bool _characterHasRedHat;
    private AudioSource _audioSource = null!;
    /// <summary>Something solid is under the hero's feet (refreshed every frame).</summary>
    public bool isGrounded;
    private bool _platformCollisionEnabled = true;
    private Collider[] _defaultContacts = null!;
    private Collider[] _enemyContacts = null!;
    private bool _isGameStarted;
    private bool _characterMadeSmallJump;
    private bool _inAir;
    private bool _squating;
    private bool _gameOver;
    private bool _characterAboveEnemy;
    private bool _moveLeft;
    private bool _moveRight;
    private bool _cancelSquat;
    private bool _keyDownPressed;
    private Rgba _originalHatColor;
    private Rgba _originalShirtColor;
    private Transform? _cam;

    /// <summary>The hero's velocity in units per second (x horizontal, y vertical).</summary>
    public Vec3 MoveDirection => _moveDirection;
    [Reported] public bool IsGameOver => _gameOver;
    [Reported] public bool HasPowerUp => _characterHasRedHat;
    public bool IsSquatting => _squating;
    public bool IsMovementDisabled => _disablePlayerMovement || _movementFrozen || _frozenForRide;
    /// <summary>Set-up has run (debug views wait for it).</summary>
    public bool IsGameStarted => _isGameStarted;

    public override void OnFirstFrame()
    {
        _cam = Camera.FindMain(Scene)?.Transform;
        _isGameStarted = true;

        _animator = RequireOwn<Animator>();
        _characterController = RequireOwn<CharacterMover>();
        RequireOwn<Rigidbody>(); // only checked: a hero template without its body is broken
        _boxCollider = RequireOwn<BoxCollider>();
        _standingBoxHeight = _boxCollider.size.y;
        if (Transform.ChildCount == 0) throw new InvalidOperationException($"'{Object.Path}': PlayerController needs the hero's model as the first child.");
        SceneObject model = Transform.GetChild(0).Object;
        _skinnedMeshRenderer = model.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"'{model.Path}': the hero's model needs a MeshRenderer.");
        if (_skinnedMeshRenderer.Materials.Length <= ShirtMaterialIndex)
        {
            throw new InvalidOperationException(
                $"'{model.Path}': MeshRenderer.model '{_skinnedMeshRenderer.model}' has {_skinnedMeshRenderer.Materials.Length} materials; the hero needs at least {ShirtMaterialIndex + 1} (hat {HatMaterialIndex}, shirt {ShirtMaterialIndex}).");
        }

        _originalHatColor = _skinnedMeshRenderer.Materials[HatMaterialIndex].Color;
        _originalShirtColor = _skinnedMeshRenderer.Materials[ShirtMaterialIndex].Color;

        _defaultContacts = new Collider[1];
        _enemyContacts = new Collider[1];
        _audioSource = RequireOwn<AudioSource>();

        if (Runtime.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint)) PlaceAtRestorePoint();
    }

    private T RequireOwn<T>() where T : Component =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Object.Path}': PlayerController needs a {typeof(T).Name} on the same object.");

    /// <summary>A level resumed from a checkpoint starts at its fixed restore point; any other scene keeps the hero where it is.</summary>
    private void PlaceAtRestorePoint()
    {
        _characterController.Enabled = false;
        Vec3 hero = Transform.Position;
        if (RestorePoints.TryGet(Runtime.ActiveBuildIndex, out Vec3 heroPoint, out Vec3 cameraPoint))
        {
            Transform.Position = new Vec3(heroPoint.x, heroPoint.y, hero.z);
            if (_cam != null) _cam.Position = new Vec3(cameraPoint.x, cameraPoint.y, hero.z);
        }
        else if (_cam != null)
        {
            _cam.Position = hero;
        }
        _characterController.Enabled = true;
    }

    // ---- Touch controls (forwarded by the HUD) and calls from other components ----

    public void MoveLeft()
    {
        _moveLeft = true;
        _moveRight = false;
    }

    public void StopMoveLeft() => _moveLeft = false;

    public void MoveRight()
    {
        _moveLeft = false;
        _moveRight = true;
    }

    public void StopMoveRight() => _moveRight = false;

    public void MakeSmallJump()
    {
        if (!isGrounded || _prepareToJump || IsMovementDisabled) return;
        StartSmallJump();
    }

    public void MakeBigJump()
    {
        if (!isGrounded || _prepareToJump || IsMovementDisabled) return;
        StartBigJump();
    }

    /// <summary>Bounces the hero up at once (enemies and bosses landed on).</summary>
    public void MakeDirectJump() => _moveDirection.y = bigJumpForce;

    /// <summary>Halves the collider's height and freezes the hero; unguarded, so it also works in the air and stacks.</summary>
    public void Squat()
    {
        _animator.SetBool(Squating, true);
        HalveColliderHeight();
        _disablePlayerMovement = true;
        _squating = true;
    }

    public void CancelSquat() => _cancelSquat = true;

    /// <summary>The tool wind-up's freeze.</summary>
    public void DisablePlayerMovement() => _movementFrozen = true;

    public void EnablePlayerMovement() => _movementFrozen = false;

    /// <summary>A lift's freeze for its ride; nothing else releases it.</summary>
    public void FreezeForLiftRide() => _frozenForRide = true;

    public void ReleaseFromLiftRide() => _frozenForRide = false;
}
