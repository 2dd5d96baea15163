using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>A nail: flies straight away from the cannon that fired it, for a few seconds, unless a tool knocks it out.</summary>
public sealed class NailController : Component
{
    public const float Speed = 2f;
    public const float LifetimeSeconds = 5f;

    private Rigidbody _rigidBody = null!;
    private Vec3 _movement;

    public Vec3 Movement => _movement;

    public override void OnFirstFrame()
    {
        _rigidBody = GetComponent<Rigidbody>()!;
        // Still a child of the cannon here: the flight is fixed by the cannon's facing now.
        Vec3 forward = (Transform.Parent ?? Transform).Forward.Normalized;
        _movement = -forward * Speed;
        Transform.Rotation = RotationFromUpTo(forward);
        Transform.SetParent(null, keepWorldPose: true);
        StartSequence(DestroyAmmo(LifetimeSeconds));
    }

    public override void OnPhysicsStep() => _rigidBody.Velocity = _movement;

    public override void OnContactBegan(Contact contact)
    {
        if (contact.OtherObject.CompareTag(KnownTags.Hammer)) Destroy(Object);
    }

    private IEnumerator DestroyAmmo(float delay)
    {
        yield return Wait.Seconds(delay);
        Destroy(Object);
    }

    /// <summary>The shortest rotation that carries the world up axis onto the unit direction.</summary>
    private static Quat RotationFromUpTo(Vec3 direction)
    {
        float cosine = Math.Clamp(Vec3.Dot(Vec3.Up, direction), -1f, 1f);
        Vec3 axis = Vec3.Cross(Vec3.Up, direction);
        if (axis.SqrMagnitude < 1e-12f)
        {
            // Parallel: no turn, or half a turn about any horizontal axis.
            return cosine > 0f ? Quat.Identity : Quat.AngleAxis(180f, Vec3.Forward);
        }
        float degrees = MathF.Acos(cosine) * (180f / MathF.PI);
        return Quat.AngleAxis(degrees, axis.Normalized);
    }
}
