using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A platform that takes along whatever touches it by adopting it as a child; its own motion
/// comes from the scene data (an <see cref="Animate"/>, say). It never lets go: only another
/// such platform takes the object away.
/// </summary>
public sealed class HorizontalPlatformController : Component
{
    public override void OnFirstFrame() { }

    public override void OnContactBegan(Contact contact) => contact.OtherTransform.SetParent(Transform);
}
