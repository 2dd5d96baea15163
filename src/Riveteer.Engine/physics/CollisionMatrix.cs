namespace Riveteer.Engine;

/// <summary>
/// Which pairs of layers collide: one 32×32 table per run, shared by every scene's world and
/// changeable at run time. Contacts, volumes and the character mover obey it; queries take a
/// layer mask, and <see cref="GetCollisionMask"/> gives the mask a layer collides with.
/// </summary>
public sealed class CollisionMatrix
{
    private readonly int[] _collides = new int[Layers.Count];

    public CollisionMatrix() => Array.Fill(_collides, Layers.AllMask);

    /// <summary>Grows on every change, so worlds can drop contacts the change forbids.</summary>
    public int Version { get; private set; }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Layers.Validate(layerA, nameof(layerA));
        Layers.Validate(layerB, nameof(layerB));
        bool collidesNow = !GetIgnoreLayerCollision(layerA, layerB);
        if (collidesNow != ignore) return;
        if (ignore)
        {
            _collides[layerA] &= ~(1 << layerB);
            _collides[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collides[layerA] |= 1 << layerB;
            _collides[layerB] |= 1 << layerA;
        }
        Version++;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Layers.Validate(layerA, nameof(layerA));
        Layers.Validate(layerB, nameof(layerB));
        return (_collides[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers that collide with this one, as a mask for queries.</summary>
    public int GetCollisionMask(int layer)
    {
        Layers.Validate(layer, nameof(layer));
        return _collides[layer];
    }

    /// <summary>Unchecked test for the hot paths; both layers are object layers already validated.</summary>
    internal bool Collides(int layerA, int layerB) => (_collides[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>Every pair collides again.</summary>
    public void Reset()
    {
        Array.Fill(_collides, Layers.AllMask);
        Version++;
    }
}
