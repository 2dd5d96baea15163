using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A flame jet: it burns for <see cref="fireDuration"/> seconds every <see cref="repeatRate"/>
/// seconds, the first time <see cref="startingOffset"/> seconds after its first frame, so jets in a
/// row can burn out of phase. While off, its sprite is hidden and its collider is off. Touching a
/// burning flame hurts the hero.
/// </summary>
public sealed class FireShootController : Component
{
    public float startingOffset;
    public float repeatRate = 3f;
    public float fireDuration = 1f;

    private SpriteRenderer _fireRenderer = null!;
    private BoxCollider _fireCollider = null!;
    private HazardSound _sound;
    private FlameFlicker? _look;
    private DelayedCalls _putOuts = null!;

    public bool IsBurning => _fireCollider is { Enabled: true };

    public override void OnFirstFrame()
    {
        _fireRenderer = GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"FireShootController on '{Object.Path}' needs a SpriteRenderer on the same object.");
        _fireCollider = GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"FireShootController on '{Object.Path}' needs a BoxCollider on the same object.");
        _sound = HazardSound.For(this);
        _look = GetComponent<FlameFlicker>();
        _putOuts = new DelayedCalls(this, StopFireShoot);
        ScheduleRepeating(nameof(MakeFireShoot), startingOffset, repeatRate);
    }

    private void MakeFireShoot()
    {
        _fireRenderer.Enabled = true;
        _fireCollider.Enabled = true;
        _look?.Lit();
        // Each flame's own end: a flame longer than the rhythm is put out by the end of the one before it.
        _putOuts.Start(fireDuration);
        _sound.Play(SoundManager.instance?.flameStart);
    }

    private void StopFireShoot()
    {
        _fireRenderer.Enabled = false;
        _fireCollider.Enabled = false;
        _look?.PutOut();
    }

    public override void OnContactBegan(Contact contact) => HazardContact.HurtHero(contact);
}
