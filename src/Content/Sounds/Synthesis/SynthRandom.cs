namespace Vaultbreak.Content.Sounds.Synthesis;

/// <summary>Small seeded generator for noise and per-note variation; a value type so voices allocate nothing.</summary>
public struct SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Stable seed from a clip name, so each clip's noise is its own and survives reordering.</summary>
    public static uint SeedFrom(string name, uint salt = 0)
    {
        uint h = 2166136261u ^ salt;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        return h == 0 ? 1u : h;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return _state = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Signed() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() * (max - min));
}
