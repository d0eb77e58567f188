namespace Kerbside.Engine.Audio.Synthesis;

/// <summary>A small seeded random generator (xorshift), the same on every machine and run.</summary>
public struct NoiseRandom
{
    private uint _state;

    public NoiseRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public double NextUnit() => NextUInt() / 4294967296.0;

    /// <summary>−1 to 1.</summary>
    public float NextSigned() => (float)(NextUnit() * 2 - 1);
}
