using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Logic;

/// <summary>
/// A computer seat's chance to win at showdown against unknown hands: the board is completed and
/// the opponents' hole cards drawn from the unseen cards, a given number of times, with a fast
/// generator seeded from the shared one (sampling needs speed, not secrecy). A tie counts as a
/// share of the pot.
/// </summary>
internal static class EquityEstimator
{
    public static float Estimate(IReadOnlyList<Card> hole, IReadOnlyList<Card> board, int opponents, int samples, ulong seed)
    {
        if (hole.Count < 2 || opponents <= 0 || samples <= 0) return opponents <= 0 ? 1f : 0f;
        Span<int> unseen = stackalloc int[52];
        ulong used = 0;
        foreach (var c in hole) used |= 1UL << c.Id;
        foreach (var c in board) used |= 1UL << c.Id;
        int unseenCount = 0;
        for (int id = 0; id < 52; id++)
            if ((used & (1UL << id)) == 0) unseen[unseenCount++] = id;

        int missing = 5 - board.Count;
        if (unseenCount < missing + 2 * opponents) return 0f;
        Span<int> cards = stackalloc int[7];
        cards[0] = hole[0].Id;
        cards[1] = hole[1].Id;
        for (int i = 0; i < board.Count && i < 5; i++) cards[2 + i] = board[i].Id;

        ulong state = seed | 1;
        double won = 0;
        Span<int> deck = stackalloc int[52];
        for (int s = 0; s < samples; s++)
        {
            unseen[..unseenCount].CopyTo(deck);
            int left = unseenCount;
            for (int i = 0; i < missing; i++) cards[2 + board.Count + i] = Draw(deck, ref left, ref state);
            int mine = FastHandEvaluator.Evaluate7(cards[0], cards[1], cards[2], cards[3], cards[4], cards[5], cards[6]);
            int best = 0, tied = 0;
            for (int o = 0; o < opponents; o++)
            {
                int a = Draw(deck, ref left, ref state), b = Draw(deck, ref left, ref state);
                int theirs = FastHandEvaluator.Evaluate7(a, b, cards[2], cards[3], cards[4], cards[5], cards[6]);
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
