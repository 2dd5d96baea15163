using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Look only: when its body comes down on something, raises the animator's "Landed" pulse for a
/// moment, which the models read as a puff of dust and a squash.
/// </summary>
public sealed class LandingDust : Component
{
    public static readonly int Landed = Animator.ParameterId("Landed");

    /// <summary>A contact counts as a landing when what it met pushes up at least this steeply.</summary>
    public const float LeastUpwardNormalY = 0.7f;

    public float pulseSeconds = 0.25f;

    private Animator _animator = null!;
    private readonly ContactPoint[] _firstContact = new ContactPoint[1];

    public override void OnCreated() => _animator = GetComponent<Animator>()
        ?? throw new InvalidOperationException($"LandingDust on '{Object.Path}' needs an Animator on the same object.");

    public override void OnContactBegan(Contact contact)
    {
        if (contact.GetContacts(_firstContact) == 0 || _firstContact[0].Normal.y < LeastUpwardNormalY) return;
        _animator.SetBool(Landed, true);
        CancelSchedule(nameof(SettleDust));
        Schedule(nameof(SettleDust), pulseSeconds);
    }

    private void SettleDust() => _animator.SetBool(Landed, false);
}
