using Holdem.Game.Logic;
using Holdem.Game.Logic.Expert;
using Act = Holdem.Game.Logic.SeatAction;
using Kind = Holdem.Game.Logic.Expert.ExpertMove.Kind;

namespace Holdem.Game.Tests.Logic.Expert;

/// <summary>The expert's choices in situations with known answers, and the legality of its amounts.</summary>
public class ExpertBrainTests
{
    private const int BigBlind = 20;

    private static int[] Ids(string cards) => CardCatalog.ParseList(cards).Select(c => c.Id).ToArray();

    /// <summary>
    /// Heads-up, both seats with <paramref name="blinds"/> big blinds before the forced bet; the
    /// other seat ("Villain") has just gone all in, as the first to act.
    /// </summary>
    private static ExpertSituation FacingPush(string hole, int blinds)
    {
        int behind = blinds * BigBlind - BigBlind;
        var push = new TableAction(GamePhase.PreFlop, "Villain", 0, Act.AllIn, behind, behind, behind);
        return new ExpertSituation(Ids(hole), Array.Empty<int>(), 2 * BigBlind + behind, BigBlind, behind, 0, behind,
            new[] { new ExpertOpponent("Villain", 0, behind) }, 2, new[] { push }, 2 * blinds * BigBlind);
    }

    [Theory]
    [InlineData("5c 5d", 10, Kind.Call)]   // a pocket pair facing an all-in at 10 big blinds calls
    [InlineData("8h 8s", 10, Kind.Call)]
    [InlineData("Qc Qd", 15, Kind.Call)]
    [InlineData("7c 2d", 15, Kind.Fold)]   // 7-2 offsuit at 15 big blinds folds to a shove
    [InlineData("7c 2d", 10, Kind.Fold)]
    [InlineData("9s 4d", 15, Kind.Fold)]
    [InlineData("Ah Kd", 15, Kind.Call)]
    public void Facing_a_push_it_calls_only_ahead_of_the_pushers_range(string hole, int blinds, Kind expected)
    {
        // The table's memory has seen the push, and nothing before it.
        var memory = new TableMemory();
        var s = FacingPush(hole, blinds);
        memory.CatchUp(s.Actions);
        Assert.Equal(expected, ExpertBrain.Decide(s, memory, 7).Action);
    }

    [Fact]
    public void A_seat_seen_pushing_every_hand_is_called_wider_and_one_that_pushes_rarely_narrower()
    {
        var loose = new TableMemory();
        var tight = new TableMemory();
        var shove = new TableAction(GamePhase.PreFlop, "Villain", 0, Act.AllIn, 280, 280, 280);
        var check = new TableAction(GamePhase.PreFlop, "Villain", 0, Act.Check, 0, 0, 0);
        for (int i = 0; i < 20; i++)
        {
            loose.Observe(shove, 0);
            tight.Observe(i == 0 ? shove : check, 0);
        }
        // K7 offsuit is ahead of a random hand, far behind a pusher of one hand in twenty.
        var s = FacingPush("Kc 7d", 15);
        Assert.Equal(Kind.Call, ExpertBrain.Decide(s, loose, 3).Action);
        Assert.Equal(Kind.Fold, ExpertBrain.Decide(s, tight, 3).Action);
        // Aces are called against either; against a seat that folds nearly every hand, even jacks are
        // not worth a coin flip that could end the table.
        Assert.Equal(Kind.Call, ExpertBrain.Decide(FacingPush("Ac Ad", 15), tight, 3).Action);
        Assert.Equal(Kind.Fold, ExpertBrain.Decide(FacingPush("Jc Jd", 15), tight, 3).Action);
    }

    private static TableMemory SeenPushingEveryHand()
    {
        var memory = new TableMemory();
        var shove = new TableAction(GamePhase.PreFlop, "Villain", 0, Act.AllIn, 280, 280, 280);
        for (int i = 0; i < 20; i++) memory.Observe(shove, 0);
        return memory;
    }

    /// <summary>
    /// Against a seat known to push every hand, heads-up at 15 big blinds, the best answer calls
    /// about 45 % of hands: the hands a chip count calls but that lose more tables than they win
    /// (ahead of a random hand by a little, at the risk of the whole table) are folded, because
    /// every fold costs only the forced bet and the pusher keeps offering the next flip.
    /// </summary>
    [Theory]
    [InlineData("Ac 2d", Kind.Call)]
    [InlineData("Kc 4d", Kind.Call)]
    [InlineData("Qc 5d", Kind.Fold)]
    [InlineData("Tc 7d", Kind.Fold)]
    [InlineData("9c 8d", Kind.Fold)]
    [InlineData("7c 2d", Kind.Fold)]
    public void Against_a_seat_pushing_every_hand_it_calls_the_range_that_wins_most_tables(string hole, Kind expected)
    {
        Assert.Equal(expected, ExpertBrain.Decide(FacingPush(hole, 15), SeenPushingEveryHand(), 3).Action);
    }

    [Fact]
    public void The_best_answer_to_a_seat_pushing_every_hand_wins_about_55_percent_of_tables_from_even_stacks()
    {
        var curve = new PusherCurve(30, 1.0);
        Assert.InRange(curve.Win[15], 0.54, 0.56);
        // More chips win more tables; none win none.
        Assert.Equal(0, curve.Win[0]);
        Assert.Equal(1, curve.Win[30]);
        for (int x = 1; x <= 30; x++) Assert.True(curve.Win[x] >= curve.Win[x - 1]);
    }

    /// <summary>
    /// Three seats of 15 big blinds: "Villain" (seen pushing every hand) has pushed, the expert
    /// answers first and "Other" answers after it. Ahead of the pusher's range, the expert calls:
    /// the seat behind it mostly folds, so its chance is against the pusher, not against both.
    /// </summary>
    [Theory]
    [InlineData("Ac Jd", Kind.Call)]
    [InlineData("Kh Ts", Kind.Call)]
    [InlineData("7c 2d", Kind.Fold)]
    public void First_to_answer_a_push_with_a_seat_behind_it_calls_ahead_of_the_pushers_range(string hole, Kind expected)
    {
        int behind = 14 * BigBlind;
        var push = new TableAction(GamePhase.PreFlop, "Villain", 0, Act.AllIn, behind, behind, behind);
        var memory = SeenPushingEveryHand();
        var s = new ExpertSituation(Ids(hole), Array.Empty<int>(), 3 * BigBlind + behind, BigBlind, behind, 0, behind,
            new[] { new ExpertOpponent("Villain", 0, behind), new ExpertOpponent("Other", behind, 0) }, 3, new[] { push }, 45 * BigBlind);
        Assert.Equal(expected, ExpertBrain.Decide(s, memory, 5).Action);
    }

    /// <summary>
    /// As above, with the seat behind seen checking every hand: how passive it is says what a
    /// flip against it costs, but the call is a flip against the pusher, so it is made as before.
    /// </summary>
    [Theory]
    [InlineData("Qc 9d")]
    [InlineData("Kh 8s")]
    [InlineData("Ad 4c")]
    public void A_passive_seat_behind_does_not_make_a_call_against_the_pusher_tighter(string hole)
    {
        int behind = 14 * BigBlind;
        var push = new TableAction(GamePhase.PreFlop, "Villain", 0, Act.AllIn, behind, behind, behind);
        var memory = SeenPushingEveryHand();
        for (int i = 0; i < 20; i++) memory.Observe(new TableAction(GamePhase.Flop, "Other", 1, Act.Check, 0, 0, 0), 0);
        var s = new ExpertSituation(Ids(hole), Array.Empty<int>(), 3 * BigBlind + behind, BigBlind, behind, 0, behind,
            new[] { new ExpertOpponent("Villain", 0, behind), new ExpertOpponent("Other", behind, 0) }, 3, new[] { push }, 45 * BigBlind);
        Assert.Equal(Kind.Call, ExpertBrain.Decide(s, memory, 5).Action);
    }

    /// <summary>
    /// Heads-up, the expert first to act with 20 big blinds against 10. A seat seen folding to every
    /// bet that would take all its chips is pushed on with any hand; one seen calling those is not
    /// pushed on with 7-2.
    /// </summary>
    [Fact]
    public void A_seat_that_folds_to_all_in_bets_is_pushed_on_when_the_expert_covers_it()
    {
        var folds = new TableMemory();
        var calls = new TableMemory();
        for (int i = 0; i < 12; i++)
        {
            // The expert ("Hero") pushes, the other seat answers; it calls small bets either way.
            var push = new TableAction(GamePhase.PreFlop, "Hero", 0, Act.AllIn, 400, 400, 400);
            folds.Observe(push, 0);
            folds.Observe(new TableAction(GamePhase.PreFlop, "Villain", 1, Act.Fold, 0, 0, 400), 1, moneyAfter: 180);
            calls.Observe(push, 0);
            calls.Observe(new TableAction(GamePhase.PreFlop, "Villain", 1, Act.AllIn, 180, 180, 400), 1, moneyAfter: 0);
            var bet = new TableAction(GamePhase.PreFlop, "Hero", 0, Act.Raise, 40, 40, 40);
            var call = new TableAction(GamePhase.PreFlop, "Villain", 1, Act.Call, 40, 40, 40);
            foreach (var m in new[] { folds, calls })
            {
                m.Observe(bet, 0);
                m.Observe(call, 1, moneyAfter: 140);
            }
        }
        var s = new ExpertSituation(Ids("7c 2d"), Array.Empty<int>(), 2 * BigBlind, BigBlind, 19 * BigBlind, 0, 0,
            new[] { new ExpertOpponent("Villain", 9 * BigBlind, 0) }, 2, Array.Empty<TableAction>(), 30 * BigBlind);
        Assert.Equal(Kind.AllIn, ExpertBrain.Decide(s, folds, 9).Action);
        Assert.NotEqual(Kind.AllIn, ExpertBrain.Decide(s, calls, 9).Action);
    }

    [Fact]
    public void A_seat_that_showed_seven_two_after_pushing_is_put_on_a_range_of_any_two_cards()
    {
        TableMemory Seen(bool showed)
        {
            var memory = new TableMemory();
            var shove = new TableAction(GamePhase.PreFlop, "Villain", 0, Act.AllIn, 280, 280, 280);
            var check = new TableAction(GamePhase.PreFlop, "Villain", 0, Act.Check, 0, 0, 0);
            var bet = new TableAction(GamePhase.Flop, "Villain", 0, Act.Bet, 40, 40, 40);
            for (int i = 0; i < 6; i++) memory.Observe(i == 0 ? shove : check, 0);
            // It bets after the flop whenever it can: not a seat that gives its chips away slowly.
            for (int i = 0; i < 10; i++) memory.Observe(bet, 0);
            if (showed) memory.ObserveShown("Villain", Ids("7h 2s"), Ids("3c 8d Kh 4s 9c"), new[] { shove });
            return memory;
        }
        // A7 offsuit is far behind a pusher of one hand in six, well ahead of any two cards.
        var s = FacingPush("Ac 7d", 15);
        Assert.Equal(Kind.Fold, ExpertBrain.Decide(s, Seen(showed: false), 3).Action);
        Assert.Equal(Kind.Call, ExpertBrain.Decide(s, Seen(showed: true), 3).Action);
    }

    /// <summary>On the river with the best possible hand (a royal flush on this board).</summary>
    [Theory]
    [InlineData(0, Kind.RaiseTo, Kind.AllIn)]    // no bet yet: it bets
    [InlineData(100, Kind.RaiseTo, Kind.AllIn)]  // facing a bet: it raises (calling would also keep the nuts)
    public void A_made_nut_hand_on_the_river_bets_or_raises(int highest, Kind one, Kind other)
    {
        var actions = new List<TableAction>
        {
            new(GamePhase.PreFlop, "Villain", 0, Act.Check, 0, 0, 0),
            new(GamePhase.PreFlop, "Hero", 1, Act.Check, 0, 0, 0),
        };
        if (highest > 0) actions.Add(new(GamePhase.River, "Villain", 0, Act.Bet, highest, highest, highest));
        var s = new ExpertSituation(Ids("Jh Th"), Ids("Ah Kh Qh 2c 7d"), 40 + highest, BigBlind, 280, 0, highest,
            new[] { new ExpertOpponent("Villain", 280 - highest, highest) }, 2, actions, 600);
        var move = ExpertBrain.Decide(s, new TableMemory(), 11);
        Assert.Contains(move.Action, new[] { one, other });
        if (move.Action == Kind.RaiseTo) Assert.True(move.Amount >= s.MinRaiseTo);
    }

    [Fact]
    public void Every_bet_or_raise_is_legal_a_bet_at_least_the_big_blind_a_raise_at_least_the_largest_increase()
    {
        var random = new Random(5);
        var deck = Enumerable.Range(0, 52).ToArray();
        int raises = 0;
        for (int n = 0; n < 300; n++)
        {
            random.Shuffle(deck);
            int boardCards = new[] { 0, 3, 4, 5 }[random.Next(4)];
            int money = random.Next(1, 40) * BigBlind;
            var street = boardCards == 0 ? GamePhase.PreFlop : GamePhase.Flop;
            var actions = new List<TableAction>();
            int highest = 0;
            if (random.Next(2) == 0)
            {
                // The other seat opened with a raise of some size: the next raise must add at least as much.
                highest = random.Next(1, 8) * BigBlind;
                actions.Add(new(street, "Villain", 0, Act.Raise, highest, highest, highest));
            }
            var s = new ExpertSituation(deck[..2], deck[2..(2 + boardCards)], 2 * BigBlind + highest, BigBlind, money, 0, highest,
                new[] { new ExpertOpponent("Villain", 600, highest) }, 2, actions, 1400);
            var move = ExpertBrain.Decide(s, new TableMemory(), (ulong)n);
            if (move.Action != Kind.RaiseTo) continue;
            raises++;
            int minimum = highest == 0 ? BigBlind : 2 * highest;
            Assert.Equal(minimum, s.MinRaiseTo);
            Assert.True(move.Amount >= minimum, $"raise to {move.Amount} below the minimum {minimum}");
            // A raise never leaves the seat with chips but no more than the forced bet: that is all in.
            Assert.True(money - move.Amount > BigBlind, $"raise to {move.Amount} of {money} leaves no more than the forced bet");
        }
        Assert.True(raises > 10, $"only {raises} raises seen");
    }

    [Fact]
    public void The_minimum_raise_is_the_largest_increase_of_the_street()
    {
        var actions = new List<TableAction>
        {
            new(GamePhase.Flop, "A", 0, Act.Bet, 40, 40, 40),      // +40
            new(GamePhase.Flop, "B", 1, Act.Raise, 140, 140, 140), // +100
            new(GamePhase.Flop, "C", 2, Act.AllIn, 170, 170, 170), // +30, short
        };
        var s = new ExpertSituation(Ids("2c 3d"), Ids("4h 9s Kd"), 400, BigBlind, 1000, 0, 170,
            new[] { new ExpertOpponent("A", 500, 40), new ExpertOpponent("B", 500, 140), new ExpertOpponent("C", 0, 170) }, 4, actions, 4000);
        Assert.Equal(270, s.MinRaiseTo);
    }
}
