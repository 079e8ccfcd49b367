using System.Runtime.CompilerServices;

namespace Holdem.Game.Logic.Expert;

/// <summary>A small fast generator (xorshift with a multiply) for the expert's equity samples; seeded, so a run repeats.</summary>
internal struct ExpertRandom
{
    private ulong state;

    public ExpertRandom(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL | 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong Next()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A uniform integer in [0, bound) (multiply-shift; the bias is below 2^-32 for the small bounds used here).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Below(int bound) => (int)(((Next() >> 32) * (ulong)bound) >> 32);

    /// <summary>A uniform double in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));
}
