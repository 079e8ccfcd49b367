/*
 * Checks the odds that EquityCalculator gives for known hands (VersusHands) and against unknown
 * opponents (VersusUnknown). Exact results are compared with deals played out here one by one,
 * using FastHandEvaluator or, in one test, PokerHandEvaluator. Sampled results are compared with
 * an exact figure and must fall within three standard errors of it. Sampling runs inside a seeded
 * Runtime, so a test draws the same cards on every run.
 */
using Holdem.Engine;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Tests.Logic.Evaluation;

public class EquityCalculatorTests
{
    /// <summary>
    /// Cards are written as rank and suit, separated by spaces. An empty text has to give an empty
    /// list, since the theories use it for "no board" and "no dead cards".
    /// </summary>
    private static List<Card> Cards(string text) => CardCatalog.ParseList(text);

    /// <summary>Runs <paramref name="body"/> in a seeded runtime, so sampled figures repeat.</summary>
    private static T Seeded<T>(Func<T> body, ulong seed = 11)
    {
        // The seed fixes the draws, so a sampled test passes or fails the same way each time. A
        // change to the seed or to the order in which the calculator draws gives another sample,
        // which may by chance land outside the three-error band.
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = seed });
        using (rt.Enter()) return body();
    }

    /// <summary>
    /// The error is that of a trial that pays 1 or 0, sqrt(p(1 − p) / n). With p = 0.4621 and
    /// 40,000 trials it is about 0.0025, so the band is about 0.0075 to either side. Split pots pay
    /// something in between and only lower the true spread, so the band is never too narrow for
    /// them.
    /// </summary>
    private static void WithinThreeStandardErrors(double exact, EquityResult sampled)
    {
        // Makes sure sampling really took place; a full count would pass the range check without
        // testing it.
        Assert.False(sampled.Exhaustive);
        double se = Math.Sqrt(exact * (1 - exact) / sampled.Trials);
        Assert.InRange(sampled.Equity, exact - 3 * se, exact + 3 * se);
    }

    [Fact]
    public void Ace_king_suited_against_queens_counts_every_board()
    {
        var r = EquityCalculator.VersusHands([Cards("Ah Kh"), Cards("Qs Qc")], []);
        Assert.All(r, x => Assert.True(x.Exhaustive));
        // Four cards are known, so the boards are the ways to choose 5 of the other 48: 1,712,304.
        Assert.Equal(1_712_304, r[0].Trials);
        Assert.Equal(0.4621, r[0].Equity, 4);
        Assert.Equal(1.0, r[0].Equity + r[1].Equity, 9);
        Assert.Equal(r[0].Tie, r[1].Tie);
        Assert.Equal(r[0].Win, r[1].Lose, 9); // the one wins exactly when the other loses
    }

    /// <summary>
    /// Two known hands counted by rank class with suited corrections give exactly the wins, losses and
    /// splits of playing every completion out card by card, on one thread or many: mirrored suits,
    /// flushes for one or both hands, a flush already on the board, dead cards taken out.
    /// </summary>
    [Theory]
    [InlineData("Ah Kh", "Qs Qc", "", "")]
    [InlineData("Ah Ad", "Kh Kd", "", "")]            // hearts and diamonds mirror each other
    [InlineData("7c 2d", "7s 2h", "", "")]            // mostly splits
    [InlineData("Ah Kh", "As Ks", "2h 7s 9d", "")]   // both hands draw to a flush
    [InlineData("Ah Kh", "Qs Qc", "2h 7h 9h", "")]
    [InlineData("Th 9h", "Ac Ad", "2h 3h 4h 5h", "")] // a flush or straight flush on the river
    [InlineData("2c 3d", "4s 5s", "Ah Kh Qh Jh 9h", "")] // the board's flush is everyone's
    [InlineData("Ah Kh", "Qs Qc", "2c 8d", "5h 6h 7h")]
    public void Two_hands_count_every_completion_exactly(string first, string second, string board, string dead)
    {
        var hands = new List<IReadOnlyList<Card>> { Cards(first), Cards(second) };
        var boardCards = Cards(board);
        var deadCards = Cards(dead);
        // Hands, board and dead cards all leave the deck. With a board of 2 cards and 3 dead, 52 −
        // 4 − 2 − 3 = 43 remain, which gives 12,341 ways to deal the last three.
        var deck = CardCatalog.All.Except(hands.SelectMany(h => h)).Except(boardCards).Except(deadCards).Select(c => c.Id).ToArray();
        long wins = 0, losses = 0, splits = 0;
        // A hand's key is the sum of its cards' keys and its mask the OR of their masks. Both can
        // therefore be built up card by card, with the known cards worked out once before the
        // deal.
        ulong Key(IEnumerable<int> ids) => ids.Aggregate(0UL, (k, id) => k + FastHandEvaluator.CardKey(id));
        ulong Mask(IEnumerable<int> ids) => ids.Aggregate(0UL, (m, id) => m | FastHandEvaluator.CardMask(id));
        var boardIds = boardCards.Select(c => c.Id).ToArray();
        // EmptyKey goes into each hand's key exactly once, here. The key that Deal builds up
        // starts at 0 and must not include it again.
        ulong k0 = FastHandEvaluator.EmptyKey + Key(hands[0].Select(c => c.Id)) + Key(boardIds), m0 = Mask(hands[0].Select(c => c.Id)) | Mask(boardIds);
        ulong k1 = FastHandEvaluator.EmptyKey + Key(hands[1].Select(c => c.Id)) + Key(boardIds), m1 = Mask(hands[1].Select(c => c.Id)) | Mask(boardIds);
        // Plays out each set of missing board cards once. A card is always followed by one from
        // further on in the deck, so the same cards in another order never come up. With a full
        // board, left is 0 at once and a single showdown is counted.
        void Deal(int start, int left, ulong key, ulong mask)
        {
            if (left == 0)
            {
                int a = FastHandEvaluator.Evaluate(k0 + key, m0 | mask), b = FastHandEvaluator.Evaluate(k1 + key, m1 | mask);
                if (a > b) wins++;
                else if (b > a) losses++;
                else splits++;
                return;
            }
            // Stops where too few cards would be left to finish: with 48 cards and 5 to deal, the
            // first card comes from positions 0 to 43.
            for (int i = start; i <= deck.Length - left; i++)
                Deal(i + 1, left - 1, key + FastHandEvaluator.CardKey(deck[i]), mask | FastHandEvaluator.CardMask(deck[i]));
        }
        Deal(0, 5 - boardCards.Count, 0, 0);

        // Splitting the work over four threads must neither lose nor repeat a board, so both runs
        // have to match the same counts.
        foreach (int threads in new[] { 1, 4 })
        {
            var r = EquityCalculator.VersusHands(hands, boardCards, deadCards, threads: threads);
            long trials = wins + losses + splits;
            Assert.Equal(trials, r[0].Trials);
            // The calculator reports fractions; multiplied by the number of boards and rounded,
            // they turn back into whole counts. The first hand's losses are read as the second
            // hand's wins.
            Assert.Equal((wins, losses, splits), ((long)Math.Round(r[0].Win * trials), (long)Math.Round(r[1].Win * trials), (long)Math.Round(r[0].Tie * trials)));
        }
    }

    /// <summary>
    /// Three or more known hands counted by rank class with suited corrections give exactly the wins,
    /// ties and pot shares of playing every completion out card by card, on one thread or many: two
    /// suits that mirror each other, each hand suited in a suit of its own, every hand drawing to the
    /// same suit, a flush on the flop, a river already dealt, dead cards taken out, ten hands.
    /// </summary>
    [Theory]
    [InlineData("Ah Kh|Qs Qc|Jd Td", "", "")]               // spades and clubs mirror each other
    [InlineData("Ah Kh|As Ks|Ad Kd|Ac Kc", "", "")]         // each hand suited in a suit of its own; mostly splits
    [InlineData("2h 3h|4h 5h|Ah Qh", "", "")]               // everyone draws to hearts
    [InlineData("Ah Kh|Qs Qc|9h 8h", "Qh 7h 2c", "")]
    [InlineData("Ah 2c|Kh 3d|Th 9s|7c 7d", "3h 5h 8h Jh", "Qh")] // a flush for whoever holds a heart, or a straight flush
    [InlineData("2c 3d|4s 5s|6c 6d", "Ah Kh Qh Jh 9h", "")] // the board's flush is everyone's
    [InlineData("Ac Ad|Kc Kd|Qc Qd|Jc Jd|Tc Td|9c 9d|8c 8d|7c 7d|6c 6d|5c 5d", "", "")]
    public void Several_hands_count_every_completion_exactly(string handList, string board, string dead)
    {
        var hands = handList.Split('|').Select(h => (IReadOnlyList<Card>)Cards(h)).ToList();
        var boardCards = Cards(board);
        var deck = CardCatalog.All.Except(hands.SelectMany(h => h)).Except(boardCards).Except(Cards(dead)).Select(c => c.Id).ToArray();
        int n = hands.Count;
        var wins = new long[n];
        var ties = new long[n];
        // 2520 divides evenly by every number from 1 to 10, so with up to ten hands a split share
        // is a whole number and adds up without rounding: 1260 for two winners, 840 for three.
        // More than ten hands would need a larger unit.
        var shares = new long[n]; // in 2520ths of a pot
        long boards = 0;
        // One key for each hand, with the known board already in it, so that Deal only has to add
        // the cards it draws.
        var keys = hands.Select(h => h.Concat(boardCards).Aggregate(FastHandEvaluator.EmptyKey, (k, c) => k + FastHandEvaluator.CardKey(c.Id))).ToArray();
        var masks = hands.Select(h => h.Concat(boardCards).Aggregate(0UL, (m, c) => m | FastHandEvaluator.CardMask(c.Id))).ToArray();
        var values = new int[n];
        void Deal(int start, int left, ulong key, ulong mask)
        {
            if (left == 0)
            {
                for (int h = 0; h < n; h++) values[h] = FastHandEvaluator.Evaluate(keys[h] + key, masks[h] | mask);
                // All the hands are valued before any is credited, since a share depends on how
                // many reach the best value.
                int best = values.Max(), count = values.Count(v => v == best);
                boards++;
                for (int h = 0; h < n; h++)
                {
                    if (values[h] != best) continue;
                    // An outright win is kept out of shares; the equity check below adds it as a
                    // whole pot.
                    if (count == 1) wins[h]++;
                    else { ties[h]++; shares[h] += 2520 / count; }
                }
                return;
            }
            for (int i = start; i <= deck.Length - left; i++)
                Deal(i + 1, left - 1, key + FastHandEvaluator.CardKey(deck[i]), mask | FastHandEvaluator.CardMask(deck[i]));
        }
        Deal(0, 5 - boardCards.Count, 0, 0);

        foreach (int threads in new[] { 1, 4 })
        {
            var r = EquityCalculator.VersusHands(hands, boardCards, Cards(dead), threads: threads);
            for (int h = 0; h < n; h++)
            {
                Assert.Equal(boards, r[h].Trials);
                Assert.Equal((wins[h], ties[h]), ((long)Math.Round(r[h].Win * boards), (long)Math.Round(r[h].Tie * boards)));
                // Equity is whole pots plus split shares, per board. When the board's flush plays
                // for all three hands there is one board, no win and 840 shares each: 840 / 2520 =
                // 1/3.
                Assert.Equal((wins[h] + shares[h] / 2520.0) / boards, r[h].Equity, 12);
            }
        }
    }

    [Fact]
    public void Sampled_equity_lies_within_three_standard_errors_of_the_exhaustive_figure()
    {
        var hands = new List<IReadOnlyList<Card>> { Cards("Ah Kh"), Cards("Qs Qc") };
        var exact = EquityCalculator.VersusHands(hands, []);
        // A limit of 0 rules out the full count that the same hands get in the call above, so this
        // result has to be sampled.
        var sampled = Seeded(() => EquityCalculator.VersusHands(hands, [], samples: 40_000, exhaustiveLimit: 0));
        WithinThreeStandardErrors(exact[0].Equity, sampled[0]);
        WithinThreeStandardErrors(exact[1].Equity, sampled[1]);
    }

    [Fact]
    public void Dead_cards_are_never_dealt()
    {
        var hands = new List<IReadOnlyList<Card>> { Cards("Ah Ad"), Cards("Ks Kc") };
        var board = Cards("2c 7d 9h Th");
        var live = EquityCalculator.VersusHands(hands, board);
        Assert.Equal(2.0 / 44, live[1].Equity, 12); // two kings of 44 river cards
        // With both remaining kings dead, the second hand can no longer improve enough to win. The
        // deck falls from 44 cards to 42, and the first hand wins on every one of them.
        var dead = EquityCalculator.VersusHands(hands, board, Cards("Kh Kd"));
        Assert.Equal((1.0, 0.0), (dead[0].Equity, dead[1].Equity));
        Assert.Equal(42, dead[0].Trials);
    }

    [Fact]
    public void Identical_hands_split_and_a_board_royal_flush_ties_everyone()
    {
        // The ranks are equal and no flush can part the hands: one card of a suit in hand, one on
        // the flop and two to come make four at most.
        var split = EquityCalculator.VersusHands([Cards("Ah Kd"), Cards("Ac Ks")], Cards("2c 7d 9h"));
        Assert.Equal(split[0].Equity, split[1].Equity, 12);
        Assert.True(split[0].Tie > 0.9);

        // The board is complete, so only the opponent's hand is open: 45 unseen cards make 990
        // pairs. That is fewer than the 2000 samples asked for, and the result is a full count.
        var royal = EquityCalculator.VersusUnknown(Cards("2c 3d"), Cards("Ts Js Qs Ks As"), 1, samples: 2000);
        Assert.True(royal.Exhaustive);
        // Nobody can beat a royal flush on the board, so each deal ties and pays half the pot.
        Assert.Equal((0.0, 1.0, 0.5), (royal.Win, royal.Tie, royal.Equity));

        // Here the hero's own two spades complete the royal flush, so all 990 opposing hands lose
        // and none ties.
        var nuts = EquityCalculator.VersusUnknown(Cards("As Ks"), Cards("Ts Js Qs 2d 3c"), 1, samples: 2000);
        Assert.Equal((1.0, 0.0, 990L), (nuts.Win, nuts.Tie, nuts.Trials));
    }

    [Fact]
    public void Sampling_against_one_unknown_hand_agrees_with_counting_every_deal()
    {
        var hero = Cards("Ah Qd");
        var board = Cards("Qc 8h 3s 2d");
        // The 46 × 990 = 45,540 deals fit within 100,000 samples and are all counted. Asking for
        // 20,000 below leaves the same spot to sampling.
        var exact = EquityCalculator.VersusUnknown(hero, board, 1, samples: 100_000);
        Assert.True(exact.Exhaustive);
        Assert.Equal(46 * 990, exact.Trials); // every river, then every hand of the 45 cards left
        var sampled = Seeded(() => EquityCalculator.VersusUnknown(hero, board, 1, samples: 20_000));
        WithinThreeStandardErrors(exact.Equity, sampled);

        // Two cards to come from 47 unseen make 1081 boards, and 1081 × 990 = 1,070,190 deals stay
        // under the raised limit of 2,000,000.
        var flop = EquityCalculator.VersusUnknown(hero, board[..3], 1, exhaustiveLimit: 2_000_000);
        Assert.True(flop.Exhaustive);
        Assert.Equal(1081 * 990, flop.Trials); // every turn and river, then every hand of the 45 cards left
        WithinThreeStandardErrors(flop.Equity, Seeded(() => EquityCalculator.VersusUnknown(hero, board[..3], 1, samples: 20_000)));
    }

    /// <summary>Against two unknown hands on the river, counted here pair by pair with the raw evaluator.</summary>
    [Fact]
    public void Sampling_against_two_unknown_hands_agrees_with_a_direct_count()
    {
        var hero = Cards("9h 9d");
        var board = Cards("9c Kh 5h 2s Jh");
        // The board is the same for every holding, so its key and mask are built once and Value
        // only adds the two hole cards.
        ulong boardKey = FastHandEvaluator.EmptyKey, boardMask = 0;
        foreach (var c in board) { boardKey += FastHandEvaluator.CardKey(c.Id); boardMask |= FastHandEvaluator.CardMask(c.Id); }
        int Value(params Card[] hole) =>
            FastHandEvaluator.Evaluate(boardKey + hole.Aggregate(0UL, (k, c) => k + FastHandEvaluator.CardKey(c.Id)),
                hole.Aggregate(boardMask, (m, c) => m | FastHandEvaluator.CardMask(c.Id)));
        int heroValue = Value([.. hero]);
        // 45 cards remain after the hero's two and the board's five, which makes 990 possible
        // holdings, each valued once before they are paired.
        var rest = CardCatalog.All.Except(hero).Except(board).ToArray();
        var pairs = new List<(int A, int B, int Value)>();
        for (int a = 0; a < rest.Length; a++)
            for (int b = a + 1; b < rest.Length; b++)
                pairs.Add((rest[a].Id, rest[b].Id, Value(rest[a], rest[b])));
        double equity = 0;
        long deals = 0;
        // Goes through ordered pairs, so each match-up of two opponents comes up twice. Pots and
        // deals double together and the average is unchanged: 990 × 903 = 893,970 deals.
        foreach (var p in pairs)
            foreach (var q in pairs)
            {
                // Two opponents can't hold the same card; this also skips a holding paired with
                // itself.
                if (p.A == q.A || p.A == q.B || p.B == q.A || p.B == q.B) continue;
                deals++;
                int best = Math.Max(p.Value, q.Value);
                // The hero takes the whole pot only by beating both. Level with the best, the pot
                // is shared among all who hold that value: 1/2 with one opponent, 1/3 with both.
                if (heroValue > best) equity += 1;
                else if (heroValue == best) equity += 1.0 / (1 + (p.Value == best ? 1 : 0) + (q.Value == best ? 1 : 0));
            }
        var sampled = Seeded(() => EquityCalculator.VersusUnknown(hero, board, 2, samples: 40_000));
        WithinThreeStandardErrors(equity / deals, sampled);
    }

    [Fact]
    public void Three_known_hands_on_the_turn_count_every_river_as_the_showdown_would()
    {
        var hands = new List<IReadOnlyList<Card>> { Cards("Ah Kh"), Cards("Qs Qc"), Cards("9h 8h") };
        var board = Cards("Qh 7h 2c 3d");
        var r = EquityCalculator.VersusHands(hands, board);
        var expected = new double[3];
        // Six hole cards and four on the board leave 42 rivers.
        var rivers = CardCatalog.All.Except(hands.SelectMany(h => h)).Except(board).ToList();
        foreach (var river in rivers)
        {
            // Uses PokerHandEvaluator rather than the FastHandEvaluator of the other counts, so
            // the calculator is also held to the evaluator named for the showdown.
            var values = hands.Select(h => PokerHandEvaluator.Evaluate([.. h, .. board, river])).ToList();
            var best = values.Max();
            int winners = values.Count(v => v == best);
            for (int i = 0; i < 3; i++) if (values[i] == best) expected[i] += 1.0 / winners;
        }
        for (int i = 0; i < 3; i++) Assert.Equal(expected[i] / rivers.Count, r[i].Equity, 12);
        Assert.All(r, x => Assert.Equal(rivers.Count, x.Trials));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sample()
    {
        var a = Seeded(() => EquityCalculator.VersusUnknown(Cards("Ah Kh"), Cards("2c 7d 9h"), 2), seed: 5);
        var b = Seeded(() => EquityCalculator.VersusUnknown(Cards("Ah Kh"), Cards("2c 7d 9h"), 2), seed: 5);
        // Two separate runtimes with the same seed must agree on the whole result, not only on the
        // equity.
        Assert.Equal(a, b);
        // Pins the number of samples drawn when the caller gives none.
        Assert.Equal(2000, a.Trials);
    }

    /// <summary>
    /// Each request is wrapped in a function so that it throws inside the test and not while this
    /// table is being built. The cases cover counts just outside the allowed range and a card
    /// repeated between hand and board or between hand and dead cards.
    /// </summary>
    public static TheoryData<Func<object>, string> BadRequests => new()
    {
        { () => EquityCalculator.VersusUnknown(Cards("Ah"), [], 1), "Hole cards must be exactly 2 cards" },
        { () => EquityCalculator.VersusUnknown(Cards("Ah Kh"), [], 0), "Opponents must be between 1 and 5" },
        { () => EquityCalculator.VersusUnknown(Cards("Ah Kh"), [], 6), "Opponents must be between 1 and 5" },
        { () => EquityCalculator.VersusUnknown(Cards("Ah Kh"), Cards("2c 3c 4c 5c 6c 7c"), 1), "The board holds at most 5 cards" },
        { () => EquityCalculator.VersusUnknown(Cards("Ah Kh"), Cards("Ah 3c 4c"), 1), "The card Ah is used twice" },
        { () => EquityCalculator.VersusUnknown(Cards("Ah Kh"), [], 1, samples: 0), "Samples must be at least 1" },
        { () => EquityCalculator.VersusHands([Cards("Ah Kh")], []), "Give between 2 and 10 hands" },
        { () => EquityCalculator.VersusHands([Cards("Ah Kh"), Cards("Qs")], []), "Each hand must be exactly 2 cards" },
        { () => EquityCalculator.VersusHands([Cards("Ah Kh"), Cards("Qs Qc")], [], Cards("Qs")), "The card Qs is used twice" },
        { () => EquityCalculator.VersusHands([Cards("Ah Kh"), Cards("Qs Qc")], [], threads: -1), "Threads must be 0 (all cores) or more" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void Bad_requests_are_argument_errors(Func<object> request, string message)
    {
        // Assert.Throws accepts this exact type only: a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(request);
        // Only the start is compared, because ArgumentException adds the parameter's name to the
        // end of its message when it is given one.
        Assert.StartsWith(message, e.Message);
    }
}
