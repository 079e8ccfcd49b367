using Holdem.Engine.Randomness;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Tests.Logic.Evaluation;

public class SevenCardBatchTests
{
    /// <summary>
    /// The batch gives every hand the value that rating it alone gives: random hands, hands of two
    /// suits only (so that many hold a flush), and counts of hands large and small.
    /// </summary>
    [Theory]
    [InlineData(false, 100_003)]
    [InlineData(true, 20_001)]
    [InlineData(false, 7)]
    public void The_batch_rates_each_hand_as_it_is_rated_alone(bool twoSuits, int count)
    {
        var random = GameRandom.CreateSeeded((ulong)count);
        var hands = new byte[count * 7];
        for (int i = 0; i < count; i++)
        {
            ulong used = 0;
            for (int j = 0; j < 7; j++)
            {
                int id;
                // Cards of two suits only, so that more than a third of the hands hold a flush.
                do id = twoSuits ? (int)random.NextBelow(13) * 4 + (int)random.NextBelow(2) : (int)random.NextBelow(52);
                while ((used & (1UL << id)) != 0);
                used |= 1UL << id;
                hands[i * 7 + j] = (byte)id;
            }
        }
        var values = new int[count];
        FastHandEvaluator.Evaluate7Batch(hands, values);
        int flushes = 0;
        for (int i = 0; i < count; i++)
        {
            var h = hands.AsSpan(i * 7, 7);
            int alone = FastHandEvaluator.Evaluate7(h[0], h[1], h[2], h[3], h[4], h[5], h[6]);
            Assert.True(alone == values[i], $"hand {i}: {values[i]} instead of {alone}");
            if (FastHandEvaluator.CategoryOf(alone) is HandCategory.Flush or HandCategory.StraightFlush or HandCategory.RoyalFlush) flushes++;
        }
        if (twoSuits) Assert.True(flushes > count / 4, $"only {flushes} flushes"); // about 38 %
    }

    [Fact]
    public void A_batch_of_unequal_lengths_is_refused()
    {
        Assert.Throws<ArgumentException>(() => FastHandEvaluator.Evaluate7Batch(new byte[13], new int[2]));
        Assert.Throws<ArgumentException>(() => FastHandEvaluator.Evaluate7Batch(new byte[14], new int[1]));
    }
}
