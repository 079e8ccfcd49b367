using Holdem.Engine.Randomness;

namespace Holdem.Benchmarks.Cards;

/// <summary>A fixed set of random seven-card hands, seven card ids each, from a fixed seed.</summary>
public static class RandomHands
{
    public static byte[] Create(int count, ulong seed)
    {
        var random = GameRandom.CreateSeeded(seed);
        var hands = new byte[count * 7];
        for (int i = 0; i < count; i++)
        {
            ulong used = 0;
            for (int j = 0; j < 7; j++)
            {
                int id;
                do id = (int)random.NextBelow(52); while ((used & (1UL << id)) != 0);
                used |= 1UL << id;
                hands[i * 7 + j] = (byte)id;
            }
        }
        return hands;
    }
}
