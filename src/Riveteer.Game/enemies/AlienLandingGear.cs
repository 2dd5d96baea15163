using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The alien ship's legs: out, and solid, only while its body falls under gravity (landing and on
/// the ground); drawn in while it flies. Aloft they would catch the enemies it drops from its bay
/// and drag it down with them.
/// </summary>
public sealed class AlienLandingGear : Component
{
    /// <summary>The object whose children carry the legs' colliders.</summary>
    public Transform? legs;

    private Rigidbody _rigidbody = null!;
    private readonly List<BoxCollider> _legColliders = new();

    public bool AreLegsOut { get; private set; }

    public override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"AlienLandingGear on '{Object.Path}' needs the ship's Rigidbody on the same object.");
        if (legs == null) throw new InvalidOperationException($"AlienLandingGear on '{Object.Path}': field 'legs' is not set.");
        legs.Object.GetComponentsInChildren(_legColliders, includeInactive: true);
        Apply(_rigidbody.useGravity);
    }

    public override void OnPhysicsStep()
    {
        bool falling = _rigidbody.useGravity;
        if (falling != AreLegsOut) Apply(falling);
    }

    private void Apply(bool legsOut)
    {
        AreLegsOut = legsOut;
        for (int i = 0; i < _legColliders.Count; i++) _legColliders[i].Enabled = legsOut;
    }
}
