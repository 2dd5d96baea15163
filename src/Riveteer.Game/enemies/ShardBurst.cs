using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The pieces of something that shatters (the alien ship's shield): at its first frame each child
/// body flies out from <see cref="center"/> (local to this object) and up, then falls; the whole
/// burst clears away after <see cref="lifetime"/> seconds.
/// </summary>
public sealed class ShardBurst : Component
{
    public Vec3 center;
    /// <summary>Outward speed of the pieces, in units per second.</summary>
    public float speed = 4f;
    /// <summary>Upward speed added to every piece, in units per second.</summary>
    public float lift = 3f;
    public float lifetime = 0.9f;

    private readonly List<Rigidbody> _pieces = new();

    public override void OnFirstFrame()
    {
        Object.GetComponentsInChildren(_pieces);
        Vec3 from = Transform.TransformPoint(center);
        for (int i = 0; i < _pieces.Count; i++)
        {
            Vec3 away = _pieces[i].Transform.Position - from;
            away.z = 0f;
            Vec3 outward = away.SqrMagnitude > 1e-6f ? away.Normalized : Vec3.Up;
            _pieces[i].Velocity = outward * speed + new Vec3(0f, lift, 0f);
        }
        Destroy(Object, lifetime);
    }
}
