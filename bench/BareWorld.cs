using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Riveteer.Bench;

/// <summary>The bare worlds' broad-phase filter: volumes never touch solidly, as in ours.</summary>
internal sealed class RejectVolumes : IBroadPhaseFilter
{
    public readonly HashSet<Shape> VolumeShapes = new();

    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => a is not Shape sa || b is not Shape sb || (!VolumeShapes.Contains(sa) && !VolumeShapes.Contains(sb));
}
