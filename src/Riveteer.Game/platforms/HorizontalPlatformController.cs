using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A platform that takes along whatever touches it by adopting it as a child; its own motion
/// comes from the scene data (an <see cref="Animate"/>, say). What leaves it goes back to where
/// it was in the hierarchy: otherwise a hero who walked off onto the ground would go on drifting
/// with the platform.
/// </summary>
public sealed class HorizontalPlatformController : Component
{
    private readonly Dictionary<Transform, Transform?> _previousParents = new();

    public override void OnFirstFrame() { }

    public override void OnContactBegan(Contact contact)
    {
        Transform other = contact.OtherTransform;
        if (other.Parent == Transform) return;
        _previousParents[other] = other.Parent;
        other.SetParent(Transform);
    }

    public override void OnContactEnded(Contact contact)
    {
        Transform other = contact.OtherTransform;
        if (!_previousParents.Remove(other, out Transform? previous) || other.Parent != Transform) return;
        other.SetParent(previous != null && !previous.Object.IsDestroyed ? previous : null);
    }
}
