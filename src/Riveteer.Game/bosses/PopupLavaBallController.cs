using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A ball of lava that leaps straight up from where it rests, at a steady interval and with a
/// random strength, falls back under gravity and stops as soon as it drops below its rest.
/// Touching it hurts the hero.
/// </summary>
public sealed class PopupLavaBallController : Component
{
    public float startingOffset = 2f;
    public float repeatRateTimeInterval = 4f;
    public int upForceMinAmount = 10;
    /// <summary>Launch impulses are drawn below this value (the minimum when both are equal).</summary>
    public int upForceMaxAmount = 12;

    private Rigidbody _rigidbody = null!;
    private Vec3 startingYPosition;
    private bool _upForceAlreadyAdded;
    private HazardSound _sound;

    public float RestHeight => startingYPosition.y;
    public bool IsLaunchPending => !_upForceAlreadyAdded;

    public override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"PopupLavaBallController on '{Object.Path}' needs a Rigidbody on the same object.");
        _sound = HazardSound.For(this);
        ScheduleRepeating(nameof(AddUpForce), startingOffset, repeatRateTimeInterval);
        startingYPosition = Transform.Position;
    }

    /// <summary>Arms a launch; the impulse itself goes with the next physics step.</summary>
    private void AddUpForce() => _upForceAlreadyAdded = false;

    public override void OnPhysicsStep()
    {
        // Set false from the start, so the first leap comes at the first step, before the first scheduled one.
        if (_upForceAlreadyAdded) return;
        int strength = Random.Range(upForceMinAmount, upForceMaxAmount);
        _rigidbody.AddForce(new Vec3(0f, strength, 0f), ForceMode.Impulse);
        _rigidbody.useGravity = true;
        _upForceAlreadyAdded = true;
        _sound.Play(SoundManager.instance?.lavaBallLeap);
    }

    public override void OnFrame()
    {
        if (Transform.Position.y >= startingYPosition.y) return;
        _rigidbody.useGravity = false;
        _rigidbody.Velocity = Vec3.Zero;
    }

    public override void OnContactBegan(Contact contact) => HazardContact.HurtHero(contact);
}
