using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A volume at an edge of the copter arena that reverses the boss flying into it. With its
/// <see cref="outward"/> side given, it reverses only a boss heading that way, and also one that
/// is already inside it when it turns that way: a boss that changes its flight mode while
/// touching a router enters nothing, and flew on out of the arena.
/// </summary>
public sealed class EnemyRouter : Component
{
    /// <summary>The way out of the arena through this router (a unit axis); zero reverses the boss on every entry.</summary>
    public Vec3 outward;

    private BoxCollider _volume = null!;
    private readonly Collider[] _inside = new Collider[4];

    public override void OnFirstFrame() => _volume = GetComponent<BoxCollider>()!;

    public override void OnVolumeEntered(Collider other)
    {
        SceneObject entering = other.Object;
        // The layer is compared by its number: only the boss's own layer counts.
        if (entering.Layer != Layers.Boss || !entering.TryGetComponent(out CopterBoss boss)) return;
        if (outward == Vec3.Zero || HeadsOut(boss)) boss.ChangeEnemyMovementDirection();
    }

    public override void OnPhysicsStep()
    {
        if (outward == Vec3.Zero || _volume == null || !_volume.Enabled) return;
        Bounds box = _volume.Bounds;
        int count = Scene.Physics.OverlapBox(box.Center, box.Size * 0.5f, Quat.Identity, _inside, 1 << Layers.Boss);
        for (int i = 0; i < count; i++)
        {
            if (_inside[i].Object.TryGetComponent(out CopterBoss boss) && HeadsOut(boss)) boss.ChangeEnemyMovementDirection();
            _inside[i] = null!;
        }
    }

    private bool HeadsOut(CopterBoss boss) => Vec3.Dot(boss.FlightDirection, outward) > 0f;
}
