using Riveteer.Engine;

namespace Riveteer.Game;

public sealed partial class PlayerController
{
    /// <summary>Stacked touch squats stop halving the box at this height (units): below it the physics cannot weigh the body.</summary>
    public const float LeastSquatBoxHeight = 0.1f;
    /// <summary>Holding "Jump" longer than this (game seconds) winds up a big jump; a shorter press is a small jump.</summary>
    public const float BigJumpHoldSeconds = 0.3f;
    /// <summary>The big jump's wind-up before it leaves the ground.</summary>
    public const float BigJumpWindUpSeconds = 0.4f;
    /// <summary>Horizontal speed multiplier in the air once the hero has made a small jump.</summary>
    public const float AirBoost = 1.35f;
    /// <summary>Half the height of the ground probe: it reaches 0.1 above and below the feet.</summary>
    private const float GroundProbeHalfHeight = 0.1f;
    /// <summary>Facing turns about the vertical axis, degrees.</summary>
    private const float FacingRightDegrees = 90f;
    private const float FacingLeftDegrees = -90f;

    private const int GroundMask = 1 << Layers.Default | 1 << Layers.Platform | 1 << Layers.Breaking | 1 << Layers.PickupBlock | 1 << Layers.MovingBlock;

    private static readonly Quat FacingRight = Quat.Euler(0f, FacingRightDegrees, 0f);
    private static readonly Quat FacingLeft = Quat.Euler(0f, FacingLeftDegrees, 0f);

    /// <summary>Input is read before the frame's physics steps, so a press moves the hero in this frame's steps.</summary>
    public override void OnInputFrame()
    {
        isGrounded = IsCharacterGrounded();

        float axis = Input.GetAxis(InputState.Horizontal);
        float horizontal = _moveLeft ? -1f : _moveRight ? 1f : axis;
        _moveDirection = new Vec3(horizontal * moveSpeed, _moveDirection.y, 0f);

        if (!isGrounded || _prepareToJump || IsMovementDisabled)
        {
            _moveDirection.y += Scene.Physics.Gravity.y * gravityScale * Time.DeltaTime;
        }
        else
        {
            ReadJumpAndSquatInput();
            _animator.SetBool(Walking, _moveLeft || _moveRight || axis != 0f);
        }

        if ((_moveRight || axis > 0f) && !_gameOver) Face(FacingRight);
        else if ((_moveLeft || axis < 0f) && !_gameOver) Face(FacingLeft);
    }

    /// <summary>Turns only on a change: every write marks the transform moved, which would stop the drawing between physics steps from smoothing the hero.</summary>
    private void Face(Quat facing)
    {
        if (Transform.Rotation != facing) Transform.Rotation = facing;
    }

    /// <summary>Standing and free to move: the "Jump" button picks a jump by how long it is held, the "Vertical" axis squats.</summary>
    private void ReadJumpAndSquatInput()
    {
        if (Input.GetButtonDown(InputState.Jump)) _jumpStartHoldingTime = Time.GameTime;

        if (Input.GetButton(InputState.Jump) && _jumpStartHoldingTime > 0f)
        {
            if (Time.GameTime - _jumpStartHoldingTime > BigJumpHoldSeconds)
            {
                StartBigJump();
                _jumpStartHoldingTime = 0f;
            }
        }
        else if (Input.GetButtonUp(InputState.Jump))
        {
            if (Time.GameTime - _jumpStartHoldingTime < BigJumpHoldSeconds) StartSmallJump();
        }
        else if (Input.GetAxis(InputState.Vertical) < 0f)
        {
            _animator.SetBool(Squating, true);
            HalveColliderHeight();
            _keyDownPressed = true;
            _squating = true;
            _disablePlayerMovement = true;
        }
    }

    private void StartBigJump()
    {
        _prepareToJump = true;
        _animator.SetBool(Jumping, true);
        (_bigJumps ??= new DelayedCalls<float>(this, BigJumpTakesOff)).Start(BigJumpWindUpSeconds, bigJumpForce);
    }

    private void StartSmallJump()
    {
        _animator.SetBool(SmallJump, true);
        _prepareToJump = true;
        (_smallJumps ??= new DelayedCalls<float>(this, SmallJumpTakesOff)).Start(0f, smallJumpForce);
        PlayJumpSound(SoundManager.instance.Exists() ? SoundManager.instance.smallJump : null);
        _characterMadeSmallJump = true;
    }

    // A jump waits out its wind-up (at least to the next frame), then leaves the ground if it is
    // still there; the calls are kept and started again, as a jump recurs all through a level.
    private DelayedCalls<float>? _bigJumps;
    private DelayedCalls<float>? _smallJumps;

    private void SmallJumpTakesOff(float jumpForce)
    {
        if (isGrounded) _moveDirection.y = jumpForce;
    }

    private void BigJumpTakesOff(float jumpForce)
    {
        if (isGrounded) _moveDirection.y = jumpForce;
        // The big jump sounds even when the ground has gone meanwhile.
        PlayJumpSound(SoundManager.instance.Exists() ? SoundManager.instance.bigJump : null);
    }

    /// <summary>A level without a sound manager (or without the clip) stays silent.</summary>
    private void PlayJumpSound(AudioClip? clip)
    {
        if (clip != null) _audioSource.PlayOneShot(clip);
    }

    public override void OnPhysicsStep()
    {
        if (_prepareToJump || IsMovementDisabled) _moveDirection.x = 0f;
        if (_gameOver) _moveDirection.x = 0f;

        if ((_squating && _cancelSquat) || (_keyDownPressed && Input.GetAxis(InputState.Vertical) >= 0f))
        {
            _animator.SetBool(Squating, false);
            _cancelSquat = false;
            _squating = false;
            _keyDownPressed = false;
            Vec3 size = _boxCollider.size;
            // Halvings skipped at the least height must not turn into growth past standing.
            _boxCollider.size = new Vec3(size.x, MathF.Min(size.y * 2f, _standingBoxHeight), size.z);
            _disablePlayerMovement = false;
        }

        if (isGrounded && _inAir && !_prepareToJump)
        {
            _inAir = false;
            _animator.SetBool(Jumping, false);
            _animator.SetBool(SmallJump, false);
        }
        if (!isGrounded && _prepareToJump)
        {
            _inAir = true;
            _prepareToJump = false;
        }

        float step = Time.DeltaTime;
        Vec3 displacement = _characterMadeSmallJump && !isGrounded
            ? new Vec3(_moveDirection.x * AirBoost, _moveDirection.y, 0f) * step
            : _moveDirection * step;
        _characterController.Move(displacement);
    }

    private void HalveColliderHeight()
    {
        Vec3 size = _boxCollider.size;
        if (size.y * 0.5f < LeastSquatBoxHeight) return;
        _boxCollider.size = new Vec3(size.x, size.y * 0.5f, size.z);
    }

    /// <summary>
    /// A thin box at the feet, as wide and deep as the collider, against solid level geometry.
    /// Finding ground also turns the pass-through platforms solid again.
    /// The hero's box reaches a little past its capsule so that enemies and ammunition touch it
    /// before the mover stops against them; the probe keeps to the capsule's footprint, or a wall
    /// beside the hero would count as ground (no gravity, and a jump that never takes off).
    /// </summary>
    private bool IsCharacterGrounded()
    {
        Vec3 boundsSize = _boxCollider.Bounds.Size;
        float footprint = _characterController.radius * MathF.Abs(Transform.LossyScale.x);
        var halfExtents = new Vec3(
            MathF.Min(0.5f * boundsSize.x, footprint),
            GroundProbeHalfHeight,
            MathF.Min(0.5f * boundsSize.z, footprint));
        if (Scene.Physics.OverlapBox(Transform.Position, halfExtents, Quat.Identity, _defaultContacts, GroundMask) == 0) return false;

        Array.Clear(_defaultContacts);
        if (!_platformCollisionEnabled)
        {
            Runtime.Collisions.IgnoreLayerCollision(Layers.Player, Layers.Platform, false);
            _platformCollisionEnabled = true;
        }
        return true;
    }
}
