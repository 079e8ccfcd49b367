using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Logic.Expert;

/// <summary>
/// Equity against ranges of hands: each opponent's range is a weight per two-card combination.
/// The count is sampled: each opponent's hand is drawn from its weights (without the cards already
/// out), then the board is completed, and the hands are compared.
/// </summary>
public static class RangeEquity
{
    /// <summary>Combination weights from class weights, without the combinations that hold a card already seen.</summary>
    public static float[] CombosOf(ReadOnlySpan<float> classWeights, ulong dead)
    {
        var w = new float[StartingHands.Combos];
        for (int i = 0; i < StartingHands.Combos; i++)
        {
            ulong bits = 1UL << StartingHands.ComboFirst[i] | 1UL << StartingHands.ComboSecond[i];
            w[i] = (bits & dead) != 0 ? 0f : classWeights[StartingHands.ComboClass[i]];
        }
        return w;
    }

    /// <summary>The share of random hands (without the board's cards) that two hole cards beat or tie on a board.</summary>
    public static float StrengthAgainstRandom(int[] hole, int[] board)
    {
        ulong dead = 0;
        foreach (int c in board) dead |= 1UL << c;
        var all = new float[StartingHands.Classes];
        Array.Fill(all, 1f);
        var weights = CombosOf(all, dead);
        return StrengthShares(weights, board)[StartingHands.ComboOf(hole[0], hole[1])];
    }

    /// <summary>
    /// The value of each combination with the board (0 for a combination of weight 0), and each
    /// combination's strength as the weighted share of the range it beats or ties, from 0 to 1.
    /// </summary>
    public static float[] StrengthShares(float[] weights, int[] board)
    {
        ulong key = FastHandEvaluator.EmptyKey, mask = 0;
        foreach (int c in board)
        {
            key += FastHandEvaluator.CardKey(c);
            mask |= FastHandEvaluator.CardMask(c);
        }
        int live = 0;
        var values = new int[StartingHands.Combos];
        var index = new int[StartingHands.Combos];
        for (int i = 0; i < StartingHands.Combos; i++)
        {
            if (weights[i] <= 0) continue;
            int a = StartingHands.ComboFirst[i], b = StartingHands.ComboSecond[i];
            values[live] = FastHandEvaluator.Evaluate(key + FastHandEvaluator.CardKey(a) + FastHandEvaluator.CardKey(b),
                mask | FastHandEvaluator.CardMask(a) | FastHandEvaluator.CardMask(b));
            index[live++] = i;
        }
        Array.Sort(values, index, 0, live);
        var share = new float[StartingHands.Combos];
        double total = 0;
        for (int k = 0; k < live; k++) total += weights[index[k]];
        double below = 0;
        for (int k = 0; k < live;)
        {
            int end = k;
            double tied = 0;
            while (end < live && values[end] == values[k]) tied += weights[index[end++]];
            float s = total <= 0 ? 0 : (float)((below + tied) / total);
            for (int m = k; m < end; m++) share[index[m]] = s;
            below += tied;
            k = end;
        }
        return share;
    }

    /// <summary>
    /// The hero's share of the pot at showdown against every range (ties split), over
    /// <paramref name="samples"/> deals. A range with no weight left counts as any hand.
    /// </summary>
    public static double Versus(int[] hole, int[] board, IReadOnlyList<float[]> ranges, int samples, ulong seed)
    {
        int n = ranges.Count;
        ulong dead = 1UL << hole[0] | 1UL << hole[1];
        foreach (int c in board) dead |= 1UL << c;
        var cumulative = new double[n][];
        for (int o = 0; o < n; o++)
        {
            var cum = new double[StartingHands.Combos];
            double run = 0;
            var w = ranges[o];
            for (int i = 0; i < StartingHands.Combos; i++)
            {
                ulong bits = 1UL << StartingHands.ComboFirst[i] | 1UL << StartingHands.ComboSecond[i];
                if ((bits & dead) == 0) run += w[i] > 0 ? w[i] : 0;
                cum[i] = run;
            }
            if (run <= 0)
            {
                run = 0;
                for (int i = 0; i < StartingHands.Combos; i++)
                {
                    ulong bits = 1UL << StartingHands.ComboFirst[i] | 1UL << StartingHands.ComboSecond[i];
                    if ((bits & dead) == 0) run += 1;
                    cum[i] = run;
                }
            }
            cumulative[o] = cum;
        }
        var random = new ExpertRandom(seed);
        Span<int> full = stackalloc int[5];
        Span<int> theirs = stackalloc int[2 * EquityCalculator.MaxOpponents];
        double share = 0;
        int done = 0, tries = 0;
        while (done < samples && tries < samples * 20)
        {
            tries++;
            ulong used = dead;
            bool clash = false;
            for (int o = 0; o < n && !clash; o++)
            {
                var cum = cumulative[o];
                double r = random.Unit() * cum[^1];
                int i = Array.BinarySearch(cum, r);
                if (i < 0) i = ~i;
                while (i < StartingHands.Combos - 1 && (i > 0 ? cum[i] - cum[i - 1] : cum[i]) <= 0) i++;
                int a = StartingHands.ComboFirst[i], b = StartingHands.ComboSecond[i];
                ulong bits = 1UL << a | 1UL << b;
                if ((bits & used) != 0) clash = true;
                used |= bits;
                theirs[2 * o] = a;
                theirs[2 * o + 1] = b;
            }
            if (clash) continue;
            for (int k = 0; k < board.Length; k++) full[k] = board[k];
            for (int k = board.Length; k < 5;)
            {
                int card = random.Below(52);
                ulong bit = 1UL << card;
                if ((used & bit) != 0) continue;
                used |= bit;
                full[k++] = card;
            }
            int mine = StartingHands.Value7(hole[0], hole[1], full[0], full[1], full[2], full[3], full[4]);
            int best = 0, ties = 0;
            for (int o = 0; o < n; o++)
            {
                int v = StartingHands.Value7(theirs[2 * o], theirs[2 * o + 1], full[0], full[1], full[2], full[3], full[4]);
                if (v > best) { best = v; ties = 0; }
                if (v == best) ties++;
            }
            if (mine > best) share += 1;
            else if (mine == best) share += 1.0 / (ties + 1);
            done++;
        }
        return done == 0 ? 0.5 : share / done;
    }
}
