using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A piece of ground that drops when the hero comes under it, at once or after a short shake,
/// and is gone at the first solid thing it meets, hurting the hero if that was the hero.
/// </summary>
public sealed class FallingGround : Component
{
    private const int ShakeSteps = 10;
    private const float ShakeOffset = 0.05f;
    private const float ShakeStepSeconds = 0.05f;

    private Rigidbody _rigidBody = null!;
    private BoxCollider _triggerBox = null!;
    private readonly List<BoxCollider> _boxes = new(2);

    public override void OnFirstFrame()
    {
        _rigidBody = GetComponent<Rigidbody>()!;
        Object.GetComponents(_boxes);
        _triggerBox = _boxes[1];
    }

    public override void OnVolumeEntered(Collider other)
    {
        if (!other.Object.CompareTag(KnownTags.Player)) return;
        // The hero's second collider may enter in the same step; the volume reacts once.
        if (!_triggerBox.Enabled) return;
        _triggerBox.Enabled = false;
        if (Random.Range(0, 2) == 1) StartSequence(ShakeAndFall());
        else _rigidBody.useGravity = true;
    }

    /// <summary>Ten steps left and right in half a second, ending where it began.</summary>
    private IEnumerator ShakeAndFall()
    {
        bool side = false;
        int counter = 0;
        while (counter < ShakeSteps)
        {
            side = !side;
            Vec3 position = Transform.Position;
            position.x += side ? -ShakeOffset : ShakeOffset;
            Transform.Position = position;
            yield return Wait.Seconds(ShakeStepSeconds);
            counter++;
        }
        _rigidBody.useGravity = true;
        _triggerBox.Enabled = false;
    }

    public override void OnContactBegan(Contact contact)
    {
        // Already gone: a second contact in the same frame must not hurt the hero twice.
        if (Object.IsDestroying) return;
        SceneObject other = contact.OtherObject;
        if (other.CompareTag(KnownTags.Player)) other.GetComponent<PlayerController>()!.DoPlayerDamage();
        Destroy(Object);
    }
}
