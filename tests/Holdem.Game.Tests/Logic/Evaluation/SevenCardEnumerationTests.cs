using Holdem.Engine.Randomness;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Tests.Logic.Evaluation;

public class SevenCardEnumerationTests
{
    private struct CategoryCounts : IHandValueSink
    {
        public long[] Counts;
        public long Sum;

        public void Add(int value)
        {
            Counts[value >> 12]++;
            Sum += value;
        }
    }

    /// <summary>
    /// The enumeration rates all 133,784,560 hands with the known category counts, and its values add
    /// up to those of rating every hand in full from its summed key and mask.
    /// </summary>
    [Fact]
    public void Every_seven_card_hand_is_rated_once_as_rating_it_in_full_does()
    {
        var sink = new CategoryCounts { Counts = new long[10] };
        SevenCardEnumeration.ForEach(ref sink);
        Assert.Equal(new long[] { 23_294_460, 58_627_800, 31_433_400, 6_461_620, 6_180_020, 4_047_644, 3_473_184, 224_848, 37_260, 4_324 }, sink.Counts);
        Assert.Equal(SumInFull(0, 7, FastHandEvaluator.EmptyKey, 0), sink.Sum);
    }

    private static long SumInFull(int start, int left, ulong key, ulong mask)
    {
        long sum = 0;
        if (left == 1)
        {
            for (int c = start; c < 52; c++) sum += FastHandEvaluator.Evaluate(key + FastHandEvaluator.CardKey(c), mask | FastHandEvaluator.CardMask(c));
            return sum;
        }
        for (int c = start; c <= 52 - left; c++)
            sum += SumInFull(c + 1, left - 1, key + FastHandEvaluator.CardKey(c), mask | FastHandEvaluator.CardMask(c));
        return sum;
    }

    /// <summary>The row of six cards gives, for every seventh card that cannot make a flush, the value of all seven.</summary>
    [Fact]
    public void A_six_card_row_holds_the_full_value_of_each_seventh_card()
    {
        var random = GameRandom.CreateSeeded(77);
        int checkedHands = 0;
        for (int n = 0; n < 20_000; n++)
        {
            ulong key = FastHandEvaluator.EmptyKey, mask = 0;
            for (int j = 0; j < 6; j++)
            {
                int id;
                do id = (int)random.NextBelow(52); while ((mask & FastHandEvaluator.CardMask(id)) != 0);
                key += FastHandEvaluator.CardKey(id);
                mask |= FastHandEvaluator.CardMask(id);
            }
            int row = SixCardRows.RowOfSlot[SixCardRows.Slot((uint)(key >> 32))] * SixCardRows.RowLength;
            for (int id = 0; id < 52; id++)
            {
                if ((mask & FastHandEvaluator.CardMask(id)) != 0) continue;
                ulong seven = key + FastHandEvaluator.CardKey(id);
                if ((seven & 0x8888) != 0) continue; // a flush is read from the flush table instead
                Assert.Equal(FastHandEvaluator.Evaluate(seven, mask | FastHandEvaluator.CardMask(id)), SixCardRows.Values[row + (id >> 2)]);
                checkedHands++;
            }
        }
        Assert.True(checkedHands > 800_000);
    }
}
