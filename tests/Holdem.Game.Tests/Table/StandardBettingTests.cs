using Holdem.Game.Logic;
using Act = Holdem.Game.Logic.SeatAction;

namespace Holdem.Game.Tests.Table;

/// <summary>
/// Standard no-limit betting on a bare table: a short all in is a call for less and lowers no bet,
/// only a full raise reopens the betting, every raise is at least the last full one, the uncalled
/// part of a bet goes back, a fold passes the turn to the next seat, and a seat with chips stays.
/// Seats are listed so that play goes down the list as written (the first listed is the small blind).
/// </summary>
public class StandardBettingTests
{
    // Three seats play first, third, second and four seats fourth to first at the bare table; the
    // cases name seats in the order of play, so they are seated in the order that gives it.
    private static CoreTable Table(string seatsInPlayOrder)
    {
        var seats = seatsInPlayOrder.Split(", ").Select(s => s.Split(' ')).Select(p => (p[0], int.Parse(p[1]))).ToArray();
        var listed = seats.Length switch
        {
            3 => new[] { seats[0], seats[2], seats[1] },
            4 => seats.Reverse().ToArray(),
            _ => seats,
        };
        return new CoreTable(listed);
    }

    public static TheoryData<string, string, string, string?, string, int> Streets => new()
    {
        // what, seats in play order (money before the forced bet), actions, next to act (none: the street is over),
        // each seat's money/round bet after, the highest bet after
        {
            "a short all in under a bet is a call for less: the bets stand and nobody is refunded",
            "H 70, A2 300, A1 300", "H check; A2 bet 100; A1 call; H allin", null,
            "H 0/50, A2 180/100, A1 180/100", 100
        },
        {
            "a short all in does not reopen the betting: the bettor may only call, and a raise is a call",
            "H 300, A2 300, A1 130", "H bet 60; A2 call; A1 allin; H raise 400; A2 call", null,
            "H 170/110, A2 170/110, A1 0/110", 110
        },
        {
            "an all in that is a full raise reopens the betting for the seats that acted",
            "H 300, A2 300, A1 150", "H bet 60; A2 call; A1 allin; H raise 250", "A2",
            "H 30/250, A2 220/60, A1 0/130", 250
        },
        {
            "the minimum raise after a raise is the size of that raise",
            "A 1000, B 1000, C 1000", "A bet 60; B raise 200; C raise 250", "A",
            "A 920/60, B 780/200, C 640/340", 340
        },
        {
            "the uncalled part of the highest bet goes back to its seat at the street's end",
            "H 300, A2 300, A1 60", "H bet 100; A2 fold; A1 allin", null,
            "H 240/40, A2 280/0, A1 0/40", 40
        },
        {
            "after a fold the turn passes to the next seat, not back to the small blind",
            "S 300, X 300, Y 300, Z 300", "S check; X bet 70; Y fold", "Z",
            "S 280/0, X 210/70, Y 280/0, Z 280/0", 70
        },
        {
            "a first bet below the big blind is raised to it",
            "A 300, B 300, C 300", "A bet 5", "B",
            "A 260/20, B 280/0, C 280/0", 20
        },
    };

    [Theory]
    [MemberData(nameof(Streets))]
    public void A_street_plays_by_standard_no_limit_rules(string what, string seats, string actions, string? next, string after, int highest)
    {
        var t = Table(seats).StartHand();
        int chips = t.Chips();
        t.Play(actions.Split("; "));
        Assert.True(next == t.Core.Current?.Name, $"{what}: the turn is {t.Core.Current?.Name ?? "nobody's"}");
        foreach (var expected in after.Split(", "))
        {
            var (name, parts) = (expected.Split(' ')[0], expected.Split(' ')[1].Split('/'));
            var seat = t[name];
            int money = int.Parse(parts[0]);
            // A negative amount stands for "its money less what it paid", for a seat still owing.
            if (money >= 0) Assert.True(money == seat.Money, $"{what}: {name} holds {seat.Money}, not {money}");
            Assert.True(int.Parse(parts[1]) == seat.RoundBet, $"{what}: {name} has bet {seat.RoundBet}, not {parts[1]}");
        }
        Assert.Equal(highest, t.Core.Highest);
        Assert.Equal(chips, t.Chips());
    }

    [Fact]
    public void After_a_short_all_in_the_seats_that_acted_may_not_raise_but_one_that_has_not_may()
    {
        // D, E, F, G in play order: D bets 100, E calls, F goes all in for 150 (not a full raise).
        var t = Table("D 1000, E 1000, F 170, G 1000").StartHand();
        t.Play("D bet 100", "E call", "F allin");
        Assert.Equal("G", t.Core.Current!.Name);
        Assert.True(t.Core.MayRaise(t["G"]));
        Assert.Equal(250, t.Core.MinimumRaiseTo);
        t.Play("G call");
        Assert.Equal("D", t.Core.Current!.Name);
        Assert.False(t.Core.MayRaise(t["D"]));
        Assert.Equal(Act.Call, t.Core.AllIn(t["D"]));
        Assert.Equal(150, t["D"].RoundBet);
    }

    [Fact]
    public void A_seat_with_five_chips_posts_them_all_and_wins_only_what_it_could_match()
    {
        var t = Table("Ann 300, Bob 300, Cy 5").StartHand();
        int chips = t.Chips();
        Assert.Equal((0, 5), (t["Cy"].Money, t["Cy"].HandTotal));
        Assert.Contains(t["Cy"], t.Core.InHand);
        t.Play("Ann bet 100", "Bob call");
        Assert.True(t.Core.StreetOver);
        // Cy holds the best hand: the main pot is 5 from each seat; the rest goes to the better of Ann and Bob.
        var received = t.Core.Settle((a, b) => Rank(a).CompareTo(Rank(b)));
        Assert.Equal(15, received[t["Cy"]]);
        Assert.Equal(2 * 120 - 10, received[t["Ann"]]);
        Assert.Equal(0, received[t["Bob"]]);
        Assert.Equal(chips, t.Chips());

        static int Rank(CoreSeat s) => s.Name switch { "Cy" => 3, "Ann" => 2, _ => 1 };
    }

    public static TheoryData<string, string, string[], string> ShowOrders => new()
    {
        // what, seats in play order, actions street by street (each street a list), who shows in order
        {
            "the river's last bettor shows first, then on in the direction of play",
            "A 300, B 300, C 300", new[] { "A check; B check; C check", "A check; B check; C check", "A check; B check; C check", "A check; B bet 40; C call; A call" },
            "B C A"
        },
        {
            "a checked river: the first seat from the small blind shows first",
            "A 300, B 300, C 300", new[] { "A check; B check; C check", "A check; B check; C bet 40; A call; B call", "A check; B check; C check", "A check; B check; C check" },
            "A B C"
        },
        {
            "the river's raiser shows before the bettor it raised",
            "A 300, B 300, C 300", new[] { "A check; B check; C check", "A check; B check; C check", "A check; B check; C check", "A bet 40; B raise 100; C fold; A call" },
            "B A"
        },
        {
            "a hand run out after an all in: the last aggressor of the last street with a bet shows first",
            "A 300, B 300, C 300", new[] { "A check; B check; C check", "A check; B allin; C call; A fold" },
            "B C"
        },
        {
            "a hand won without a showdown shows nobody",
            "A 300, B 300, C 300", new[] { "A bet 40; B fold; C fold" },
            ""
        },
    };

    [Theory]
    [MemberData(nameof(ShowOrders))]
    public void At_the_showdown_the_seats_show_in_order(string what, string seats, string[] streets, string shown)
    {
        var t = Table(seats).StartHand();
        var phases = new[] { GamePhase.PreFlop, GamePhase.Flop, GamePhase.Turn, GamePhase.River };
        for (int i = 0; i < streets.Length; i++)
        {
            if (i > 0) t.Core.StartStreet(phases[i]);
            t.Play(streets[i].Split("; "));
            Assert.True(t.Core.StreetOver, $"{what}: street {i} is not over");
        }
        Assert.Equal(shown, string.Join(' ', t.Core.ShowContenders().Select(s => s.Name)));
    }
}
