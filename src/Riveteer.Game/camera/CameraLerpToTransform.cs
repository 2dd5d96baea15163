using Riveteer.Engine;

namespace Riveteer.Game;

// Placeholder until the owner's class lands
public sealed class CameraLerpToTransform : Component
{
}
