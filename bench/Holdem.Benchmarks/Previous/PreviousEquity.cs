using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Holdem.Benchmarks.Previous;

/// <summary>
/// The equity code as it stood before the rank-class counting and the shared sampler: the exhaustive
/// counts that play every board for every hand, and the computer opponents' sampler.
/// Kept unchanged (on the previous evaluator) so that the bench command can time the new code
/// against it in one run.
/// </summary>
public static class PreviousEquity
{
    /// <summary>Wins of the first hand, of the second and splits over every completion of the board.</summary>
    public static (long First, long Second, long Split) HeadsUp(int[] first, int[] second, int[] board)
    {
        ulong used = 0;
        foreach (var id in first.Concat(second).Concat(board)) used |= 1UL << id;
        var deck = Enumerable.Range(0, 52).Where(id => (used & (1UL << id)) == 0).ToArray();
        ulong boardKey = PreviousEvaluator.EmptyKey, boardMask = 0;
        foreach (var id in board) { boardKey += PreviousEvaluator.CardKey(id); boardMask |= PreviousEvaluator.CardMask(id); }
        var hands = new[] { first, second };
        var keys = new ulong[2];
        var masks = new ulong[2];
        for (int h = 0; h < 2; h++)
            foreach (var id in hands[h]) { keys[h] += PreviousEvaluator.CardKey(id); masks[h] |= PreviousEvaluator.CardMask(id); }
        long a = 0, b = 0, split = 0;
        Deal(deck, keys, masks, 0, 5 - board.Length, boardKey, boardMask, ref a, ref b, ref split);
        return (a, b, split);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Deal(int[] deck, ulong[] keys, ulong[] masks, int start, int left, ulong key, ulong mask,
        ref long firstWins, ref long secondWins, ref long splits)
    {
        if (left == 0)
        {
            int v0 = PreviousEvaluator.Evaluate(key + keys[0], mask | masks[0]);
            int v1 = PreviousEvaluator.Evaluate(key + keys[1], mask | masks[1]);
            if (v0 > v1) firstWins++;
            else if (v1 > v0) secondWins++;
            else splits++;
            return;
        }
        if (left > 1)
        {
            for (int i = start; i <= deck.Length - left; i++)
                Deal(deck, keys, masks, i + 1, left - 1, key + PreviousEvaluator.CardKey(deck[i]), mask | PreviousEvaluator.CardMask(deck[i]),
                    ref firstWins, ref secondWins, ref splits);
            return;
        }
        ulong k0 = key + keys[0], m0 = mask | masks[0];
        ulong k1 = key + keys[1], m1 = mask | masks[1];
        long first = 0, second = 0;
        ref int card = ref MemoryMarshal.GetArrayDataReference(deck);
        for (int i = start; i < deck.Length; i++)
        {
            int id = Unsafe.Add(ref card, i);
            ulong ck = PreviousEvaluator.CardKey(id), cm = PreviousEvaluator.CardMask(id);
            int v0 = PreviousEvaluator.Evaluate(k0 + ck, m0 | cm);
            int v1 = PreviousEvaluator.Evaluate(k1 + ck, m1 | cm);
            first += v0 > v1 ? 1 : 0;
            second += v1 > v0 ? 1 : 0;
        }
        firstWins += first;
        secondWins += second;
        splits += deck.Length - start - first - second;
    }

    /// <summary>
    /// Several known hands, every completion of the board played out for every hand, as three or more
    /// hands were counted before: per hand the boards won alone, the boards tied for the best hand and
    /// the pot shares of the ties in 2520ths of a pot (whole numbers, so that a new count can be
    /// compared exactly).
    /// </summary>
    public static (long[] Wins, long[] Ties, long[] Shares, long Boards) Known(int[][] hands, int[] board)
    {
        ulong used = 0;
        foreach (var id in hands.SelectMany(h => h).Concat(board)) used |= 1UL << id;
        var deck = Enumerable.Range(0, 52).Where(id => (used & (1UL << id)) == 0).ToArray();
        ulong boardKey = PreviousEvaluator.EmptyKey, boardMask = 0;
        foreach (var id in board) { boardKey += PreviousEvaluator.CardKey(id); boardMask |= PreviousEvaluator.CardMask(id); }
        var count = new KnownCount(hands.Length);
        foreach (var (h, hand) in hands.Index())
            foreach (var id in hand) { count.Keys[h] += PreviousEvaluator.CardKey(id); count.Masks[h] |= PreviousEvaluator.CardMask(id); }
        DealKnown(deck, count, 0, 5 - board.Length, boardKey, boardMask);
        return (count.Wins, count.Ties, count.Shares, count.Boards);
    }

    private sealed class KnownCount(int hands)
    {
        public readonly ulong[] Keys = new ulong[hands];
        public readonly ulong[] Masks = new ulong[hands];
        public readonly long[] Wins = new long[hands];
        public readonly long[] Ties = new long[hands];
        public readonly long[] Shares = new long[hands];
        public readonly int[] Values = new int[hands];
        public long Boards;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DealKnown(int[] deck, KnownCount c, int start, int left, ulong key, ulong mask)
    {
        if (left > 0)
        {
            for (int i = start; i <= deck.Length - left; i++)
                DealKnown(deck, c, i + 1, left - 1, key + PreviousEvaluator.CardKey(deck[i]), mask | PreviousEvaluator.CardMask(deck[i]));
            return;
        }
        int best = -1, tied = 0, winner = 0;
        for (int h = 0; h < c.Values.Length; h++)
        {
            int v = PreviousEvaluator.Evaluate(key + c.Keys[h], mask | c.Masks[h]);
            c.Values[h] = v;
            if (v > best) { best = v; tied = 1; winner = h; }
            else if (v == best) tied++;
        }
        c.Boards++;
        if (tied == 1) { c.Wins[winner]++; return; }
        for (int h = 0; h < c.Values.Length; h++)
            if (c.Values[h] == best) { c.Ties[h]++; c.Shares[h] += 2520 / tied; }
    }

    /// <summary>
    /// The computer opponents' former sampler: completes the board and draws every opponent's cards
    /// from a fresh copy of the unseen cards per sample, and rates three whole seven-card hands.
    /// </summary>
    public static float OpponentEstimate(int[] hole, int[] board, int opponents, int samples, ulong seed)
    {
        Span<int> unseen = stackalloc int[52];
        ulong used = 0;
        foreach (var c in hole) used |= 1UL << c;
        foreach (var c in board) used |= 1UL << c;
        int unseenCount = 0;
        for (int id = 0; id < 52; id++)
            if ((used & (1UL << id)) == 0) unseen[unseenCount++] = id;

        int missing = 5 - board.Length;
        Span<int> cards = stackalloc int[7];
        cards[0] = hole[0];
        cards[1] = hole[1];
        for (int i = 0; i < board.Length; i++) cards[2 + i] = board[i];

        ulong state = seed | 1;
        double won = 0;
        Span<int> deck = stackalloc int[52];
        for (int s = 0; s < samples; s++)
        {
            unseen[..unseenCount].CopyTo(deck);
            int left = unseenCount;
            for (int i = 0; i < missing; i++) cards[2 + board.Length + i] = Draw(deck, ref left, ref state);
            int mine = PreviousEvaluator.Evaluate7(cards[0], cards[1], cards[2], cards[3], cards[4], cards[5], cards[6]);
            int best = 0, tied = 0;
            for (int o = 0; o < opponents; o++)
            {
                int a = Draw(deck, ref left, ref state), b = Draw(deck, ref left, ref state);
                int theirs = PreviousEvaluator.Evaluate7(a, b, cards[2], cards[3], cards[4], cards[5], cards[6]);
                if (theirs > best) { best = theirs; tied = 0; }
                if (theirs == best) tied++;
            }
            if (mine > best) won += 1;
            else if (mine == best) won += 1.0 / (tied + 1);
        }
        return (float)(won / samples);
    }

    private static int Draw(Span<int> deck, ref int left, ref ulong state)
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        int i = (int)((state >> 33) % (ulong)left);
        int card = deck[i];
        deck[i] = deck[--left];
        return card;
    }
}
