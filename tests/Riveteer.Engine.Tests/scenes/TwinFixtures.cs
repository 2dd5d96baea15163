// Two component classes sharing a short name, so the registry must refuse the bare name.
namespace Riveteer.Engine.Tests.Scenes.North
{
    public sealed class Twin : Component
    {
    }
}

namespace Riveteer.Engine.Tests.Scenes.South
{
    public sealed class Twin : Component
    {
    }
}
