using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A tool lying in the level (hammer, wrench or screwdriver). Walking into it puts it in the
/// hero's hand; the HUD's throw control winds it up and throws it along the hero's facing; it
/// turns back at the first solid thing it strikes on the level's solid layers and is caught by
/// the hero on its way back. The first pickup on an installation shows the tool tutorial.
/// </summary>
public sealed class Weapon : Component
{
    public static readonly int Picked = Animator.ParameterId("Picked");
    public static readonly int Throwing = Animator.ParameterId("Throwing");
    public static readonly int PrepareToThrow = Animator.ParameterId("prepareToThrow");

    /// <summary>The HUD's children by index: the fifth is the tool tutorial panel.</summary>
    public const int TutorialPanelChildIndex = 4;
    public const float ReleaseDelaySeconds = 0.25f;
    /// <summary>A thrown tool passes through everything this long, so it cannot strike or be caught at once.</summary>
    public const float ColliderOffSeconds = 0.3f;


    private static readonly HandPose HammerPose = new(new Vec3(0.2480911f, 0.03902068f, -0.0690416f), new Vec3(5.079f, -8.554001f, -61.017f), 0.9f);
    private static readonly HandPose WrenchPose = new(new Vec3(0.052f, -0.206f, -0.131f), new Vec3(-24.465f, 119.916f, 0.749f), 10f);
    private static readonly HandPose ScrewdriverPose = new(new Vec3(0.052f, 0.22f, -0.131f), new Vec3(-24.465f, 119.916f, 0.749f), 0.2f);

    public Transform? owner;
    public Transform? attachPoint;
    public float throwingSpeed = 2f;
    public SceneObject? throwHammerButton;
    private PlayerController _player = null!;
    private Animator _animator = null!;
    private Animator _ownerAnimator = null!;
    private bool _canThrow;
    private bool _thrownWeapon;
    private Vec3 _ownerDirection;
    private BoxCollider _weaponCollider = null!;
    private SceneObject _hammerTutorialPanel = null!;

    public bool CanThrow => _canThrow;
    public bool IsThrown => _thrownWeapon;
    public Vec3 FlyingDirection => _ownerDirection;

    public override void OnFirstFrame()
    {
        SceneObject gameUi = Scene.Find("GameUI")
            ?? throw new InvalidOperationException($"Weapon on '{Object.Path}': the scene has no object named 'GameUI' holding the tool tutorial panel.");
        if (gameUi.Transform.ChildCount <= TutorialPanelChildIndex)
        {
            throw new InvalidOperationException($"Weapon on '{Object.Path}': 'GameUI' has {gameUi.Transform.ChildCount} children; the tool tutorial panel must be child {TutorialPanelChildIndex}.");
        }
        _hammerTutorialPanel = gameUi.Transform.GetChild(TutorialPanelChildIndex).Object;

        PreferenceStore preferences = Runtime.Preferences;
        if (!preferences.HasKey(PreferenceKeys.FirstTimePickedHammer))
        {
            preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 0);
            preferences.Save();
        }

        _animator = GetComponent<Animator>()!;
        _weaponCollider = GetComponent<BoxCollider>()!;
        _player = Scene.FindWithTag(KnownTags.Player)!.GetComponent<PlayerController>()!;
        _ownerAnimator = owner!.Object.GetComponent<Animator>()!;
    }

    /// <summary>Wind-up: the hero freezes in the throwing pose.</summary>
    public void PrepareToThrowHammer()
    {
        if (!_canThrow) return;
        _ownerAnimator.SetBool(PrepareToThrow, true);
        _player.DisablePlayerMovement();
    }

    /// <summary>Release: the tool leaves the hand a quarter of a second later.</summary>
    public void ThrowHammer()
    {
        if (!_canThrow) return;
        _ownerAnimator.SetBool(PrepareToThrow, false);
        _ownerAnimator.SetBool(Throwing, true);
        _animator.SetBool(Throwing, true);
        (_releases ??= new DelayedCalls(this, ReleaseFromHand)).Start(ReleaseDelaySeconds);
    }

    public override void OnPhysicsStep()
    {
        if (_thrownWeapon) Transform.Position += _ownerDirection * (Time.DeltaTime * throwingSpeed);
    }

    /// <summary>Pickup of a lying tool, and the catch of a returning one.</summary>
    public override void OnVolumeEntered(Collider other)
    {
        if (!other.Object.CompareTag(KnownTags.Player)) return;
        // Already in hand: the hero's other collider entered in the same step. Running the steps
        // again would destroy this very tool, now a child of the hand.
        if (_canThrow) return;

        DestroyPreviousWeapon();
        DestroyWeaponSphere();
        // A second throw in the wind-up left a second collider switch pending; caught before it
        // came due, it made the tool in hand solid, and the tool shoved the hero about.
        CancelSchedule(nameof(EnableWeaponCollider));
        DisableWeaponCollider();
        AttachWeaponToHand();
        SetWeaponPositionInHand();
        _canThrow = true;
        _thrownWeapon = false;

        owner!.Object.GetComponent<Animator>()!.SetBool(Throwing, false);
        _animator.SetBool(Throwing, false);
        _animator.SetBool(Picked, true);

        throwHammerButton!.SetActive(true);

        PreferenceStore preferences = Runtime.Preferences;
        if (preferences.GetInt(PreferenceKeys.FirstTimePickedHammer) == 0)
        {
            _hammerTutorialPanel.SetActive(true);
            Time.TimeScale = 0f;
            preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 1);
            preferences.Save();
        }
    }

    /// <summary>Turns back at the first solid thing on the level's solid layers; then it passes through everything.</summary>
    public override void OnContactBegan(Contact contact)
    {
        // Already turned: a tool that strikes two things in the same step (a stack of blocks)
        // gets both contacts at once, and a second turn would send it on its way out again.
        if (_weaponCollider.isTrigger) return;
        int layer = contact.OtherObject.Layer;
        if (layer is Layers.Default or Layers.Breaking or Layers.Enemy or Layers.EnemyAmmo or Layers.Platform)
        {
            ReverseFlyingDirection();
        }
    }

    private void AttachWeaponToHand() => Transform.SetParent(attachPoint);

    private void SetWeaponPositionInHand()
    {
        HandPose pose;
        if (Object.CompareTag(KnownTags.Hammer)) pose = HammerPose;
        else if (Object.CompareTag(KnownTags.Wrench)) pose = WrenchPose;
        else if (Object.CompareTag(KnownTags.Screwdriver)) pose = ScrewdriverPose;
        else return;
        Transform.LocalPosition = pose.Position;
        Transform.LocalRotation = pose.Rotation;
        Transform.LocalScale = new Vec3(pose.Scale, pose.Scale, pose.Scale);
    }

    private void DestroyPreviousWeapon()
    {
        for (int i = 0; i < attachPoint!.ChildCount; i++) Destroy(attachPoint.GetChild(i).Object);
    }

    private void DestroyWeaponSphere()
    {
        if (Transform.ChildCount > 0) Destroy(Transform.GetChild(0).Object);
    }

    private void EnableWeaponCollider()
    {
        _weaponCollider.Enabled = true;
        DisableColliderTrigger();
    }

    private void DisableWeaponCollider()
    {
        _weaponCollider.Enabled = false;
        EnableColliderTrigger();
    }

    private void EnableColliderTrigger() => _weaponCollider.isTrigger = true;

    private void DisableColliderTrigger() => _weaponCollider.isTrigger = false;

    private void ReverseFlyingDirection()
    {
        _ownerDirection = -_ownerDirection;
        EnableColliderTrigger();
    }

    // Kept and started again: a tool is thrown many times in a level.
    private DelayedCalls? _releases;

    private void ReleaseFromHand()
    {
        Transform.SetParent(null);
        _canThrow = false;
        _thrownWeapon = true;
        throwHammerButton!.SetActive(false);
        _ownerDirection = owner!.Forward;
        Schedule(nameof(EnableWeaponCollider), ColliderOffSeconds);
        _player.EnablePlayerMovement();
    }

    /// <summary>A tool's local pose under the hand; the rotation is built from Euler degrees (z, then x, then y).</summary>
    private readonly struct HandPose
    {
        public HandPose(Vec3 position, Vec3 eulerDegrees, float scale)
        {
            Position = position;
            Rotation = Quat.Euler(eulerDegrees);
            Scale = scale;
        }

        public Vec3 Position { get; }
        public Quat Rotation { get; }
        public float Scale { get; }
    }
}
