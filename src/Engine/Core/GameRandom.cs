using System.Numerics;

namespace Vaultbreak.Engine.Core;

/// <summary>
/// The run's single seeded random source (xoshiro128**). Same seed, same draws, on every
/// machine and .NET version.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>The generator's four words, for the state hash.</summary>
    internal (uint, uint, uint, uint) State => (_s0, _s1, _s2, _s3);

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x); _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x); _s3 = (uint)SplitMix(ref x);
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
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Integer in [min, max) (max exclusive); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(((ulong)NextUInt() * (ulong)(uint)(max - min)) >> 32);
    }

    /// <summary>Float in [min, max] (both inclusive).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }
}
