namespace Riveteer.Engine;

/// <summary>
/// The one random source of a run (xoshiro128**, seeded by SplitMix64), so the same seed and
/// input give the same run on every machine.
/// </summary>
public sealed class SeededRandom
{
    private uint _s0, _s1, _s2, _s3;

    public SeededRandom(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer from a to b − 1 (a when a = b; from a down to b + 1 when b &lt; a).</summary>
    public int Range(int a, int b)
    {
        if (a == b) return a;
        long span = (long)b - a;
        ulong magnitude = (ulong)Math.Abs(span);
        ulong draw = NextUInt() % magnitude;
        return span > 0 ? (int)(a + (long)draw) : (int)(a - (long)draw);
    }

    /// <summary>A float from a to b, both included.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>The generator's state, for hashing and snapshots.</summary>
    public (uint, uint, uint, uint) State => (_s0, _s1, _s2, _s3);
}
