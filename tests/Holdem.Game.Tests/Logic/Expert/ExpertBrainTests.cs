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
