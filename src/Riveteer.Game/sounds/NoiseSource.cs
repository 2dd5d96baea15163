namespace Riveteer.Game;

/// <summary>A small xorshift generator for synthesis, seeded per sound so every start-up makes the same samples.</summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>A value in −1..1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }
}
