using System.Security.Cryptography;

namespace Holdem.Engine.Randomness;

/// <summary>
/// The one shared random generator of a runtime. In play it draws from the operating system's
/// cryptographic source; a test gives it a seed and gets the same draws every run.
/// </summary>
public sealed class GameRandom
{
    private readonly bool cryptographic;
    private ulong s0, s1, s2, s3;

    private GameRandom(bool cryptographic, ulong seed)
    {
        this.cryptographic = cryptographic;
        if (!cryptographic)
        {
            // SplitMix64 spreads the seed over the xoshiro256** state.
            ulong x = seed;
            s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
        }
    }

    /// <summary>Draws from the operating system's cryptographic source.</summary>
    public static GameRandom CreateSecure() => new(true, 0);

    /// <summary>A repeatable generator for tests and simulations.</summary>
    public static GameRandom CreateSeeded(ulong seed) => new(false, seed);

    public bool IsCryptographic => cryptographic;

    /// <summary>64 uniformly random bits.</summary>
    public ulong NextUInt64()
    {
        if (cryptographic)
        {
            Span<byte> b = stackalloc byte[8];
            RandomNumberGenerator.Fill(b);
            return BitConverter.ToUInt64(b);
        }
        ulong result = RotL(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t; s3 = RotL(s3, 45);
        return result;
    }

    public uint NextUInt32() => (uint)(NextUInt64() >> 32);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => (float)(NextUInt32() / (double)uint.MaxValue);

    /// <summary>A uniform double in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)NextBelow(span));
    }

    /// <summary>A uniform integer in [0, bound) without modulo bias.</summary>
    public ulong NextBelow(ulong bound)
    {
        if (bound <= 1) return 0;
        ulong limit = ulong.MaxValue - ulong.MaxValue % bound;
        ulong r;
        do { r = NextUInt64(); } while (r >= limit);
        return r % bound;
    }

    private static ulong RotL(ulong x, int k) => (x << k) | (x >> (64 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
