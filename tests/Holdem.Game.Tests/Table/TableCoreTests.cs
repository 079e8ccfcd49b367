using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Table;

/// <summary>
/// The table's rules on a bare table: who must act after a sequence of actions, when a street
/// ends, when the rest of the board is dealt without betting, how the button moves, and the odd
/// chips. Seats are listed in seat-list order; with three seats the second is the dealer and play
/// goes first, third, second.
/// </summary>
public class TableCoreTests
{
    private static CoreTable Table(string seats) =>
        new(seats.Split(", ").Select(s => s.Split(' ')).Select(p => (p[0], int.Parse(p[1]))).ToArray());

    public static TheoryData<string, string, string, string?, bool> Turns => new()
    {
        // what happens, seats (money before the forced bet), actions, who must act next (none: the street is over), run out
        {
            "a raise after an all in is answered by the seat that called the all in, not played out",
            "Grace 300, Guest 220, Kato 300",
            "Grace raise 94; Kato call; Guest allin; Grace call; Kato raise 254", "Grace", false
        },
        {
            "a fold after a shove sends the turn to the bettor, who owes the shove",
            "Esther 300, Daudi 300, Guest 260",
            "Esther bet 96; Guest allin; Daudi fold", "Esther", false
        },
        {
            "a fold after a bet passes the turn to the next seat, not back to the bettor, who owes nothing",
            "Lydia 300, Kato 300, Irene 300",
            "Lydia bet 91; Irene fold", "Kato", false
        },
        {
            "a shove over a bet is a full raise that the bettor must answer, whatever a short all in after it",
            "Jonah 533, Lydia 75, Guest 292",
            "Jonah raise 92; Guest allin; Lydia allin", "Jonah", false
        },
        {
            "everybody checks: the street is over",
            "Ann 300, Bob 300, Cy 300",
            "Ann check; Cy check; Bob check", null, false
        },
        {
            "a check, a bet and a call leave the checker owing",
            "Ann 300, Bob 300, Cy 300",
            "Ann check; Cy bet 40; Bob call", "Ann", false
        },
        {
            "an all in called by the only other seat with chips: the board is dealt without betting",
            "Ann 300, Bob 300, Cy 300",
            "Ann allin; Cy call; Bob fold", null, true
        },
        {
            "an all in answered while a third seat with chips still owes is not played out",
            "Ann 100, Bob 300, Cy 300",
            "Ann allin; Cy call", "Bob", false
        },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Every_seat_with_chips_answers_the_last_bet_and_nobody_answers_their_own(
        string what, string seats, string actions, string? next, bool runOut)
    {
        var t = Table(seats).StartHand();
        int chips = t.Chips();
        t.Play(actions.Length == 0 ? Array.Empty<string>() : actions.Split("; "));
        Assert.True(next == t.Core.Current?.Name, $"{what}: the turn is {t.Core.Current?.Name ?? "nobody's"}");
        Assert.Equal(next == null, t.Core.StreetOver);
        Assert.Equal(runOut, t.Core.RunOut);
        Assert.Equal(chips, t.Chips());
        // A street may only end with every seat that has chips on the highest bet.
        if (t.Core.StreetOver)
            Assert.All(t.Core.InHand, s => Assert.True(s.Money == 0 || s.RoundBet == t.Core.Highest, s.Name));
    }

    [Fact]
    public void A_short_all_in_lowers_no_bet_and_the_uncalled_raise_goes_back_with_the_folded_chips_staying_in()
    {
        // Four seats: play goes Daudi, Amara, Guest, Lydia. Daudi raises to 202 and folds to a raise
        // to 926 after Lydia's all in for 61, a call for less. Nobody matched Amara above Daudi's 202:
        // those 724 go back to her at the street's end, and Daudi's 202 stay in the pots.
        var t = Table("Lydia 81, Guest 300, Amara 1000, Daudi 300").StartHand();
        int chips = t.Chips();
        t.Play("Daudi raise 202", "Amara raise 926", "Guest fold", "Lydia allin", "Daudi fold");
        Assert.True(t.Core.StreetOver);
        Assert.Equal((202, 202), (t["Amara"].RoundBet, t.Core.Highest));
        Assert.Equal(1000 - 222, t["Amara"].Money);
        Assert.Equal(new[] { ("Amara", 724) }, t.Core.UncalledReturns.Select(r => (r.Seat, r.Amount)));
        Assert.True(t.Core.RunOut);
        var received = t.Core.Settle((a, b) => a.Name == "Lydia" ? 1 : b.Name == "Lydia" ? -1 : 0);
        Assert.Equal(0, received[t["Daudi"]]);
        Assert.Equal(20 * 4 + 61 * 3, received[t["Lydia"]]);
        Assert.Equal(141 * 2, received[t["Amara"]]);
        Assert.Equal(chips, t.Chips());
    }

    [Theory]
    [InlineData(3, "Bob Ann Cy Bob Ann")]
    [InlineData(2, "Ann Bob Ann Bob Ann")]
    [InlineData(4, "Ann Dee Cy Bob Ann")]
    public void The_button_moves_one_seat_down_every_hand_whoever_folds(int seats, string dealers)
    {
        var names = new[] { "Ann", "Bob", "Cy", "Dee" }.Take(seats).ToArray();
        var t = new CoreTable(names.Select(n => (n, 1000)).ToArray());
        var seen = new List<string>();
        foreach (var _ in dealers.Split(' '))
        {
            t.StartHand();
            var dealer = t.Core.Dealer!;
            seen.Add(dealer.Name);
            // The first seat bets and every other seat folds, the dealer included: roles stay with their seats.
            t.Core.Current!.StagedBet = 40;
            t.Core.Bet(t.Core.Current);
            t.Core.AdvanceTurn();
            while (t.Core.InHand.Count > 1 && t.Core.Current != null)
            {
                t.Core.Fold(t.Core.Current);
                t.Core.AdvanceTurn();
            }
            Assert.Same(dealer, t.Core.Dealer);
        }
        Assert.Equal(dealers, string.Join(' ', seen));
    }

    [Fact]
    public void When_the_dealer_leaves_the_button_goes_to_the_next_seat_still_at_the_table()
    {
        var t = Table("Ann 300, Bob 300, Cy 300, Dee 300").StartHand();
        Assert.Equal("Ann", t.Core.Dealer!.Name);
        t.Core.RemoveSeat(t["Ann"]);
        t.StartHand();
        Assert.Equal("Dee", t.Core.Dealer!.Name);
        t.Core.RemoveSeat(t["Cy"]); // the seat after the dealer leaves
        t.StartHand();
        Assert.Equal("Bob", t.Core.Dealer!.Name);
    }

    [Theory]
    [InlineData(PlayDirection.Down, "Ann", 140)] // down the list: after the dealer Bob comes Ann
    [InlineData(PlayDirection.Up, "Cy", 140)]    // up the list: after Bob comes Cy
    public void The_odd_chip_goes_to_the_first_winner_after_the_dealer_even_when_the_dealer_folded(
        PlayDirection direction, string first, int firstShare)
    {
        var t = new CoreTable(direction, 1, 2, ("Ann", 300), ("Bob", 300), ("Cy", 300));
        t.Core.InitialDealerPosition = direction == PlayDirection.Down ? 2 : 0;
        t.StartHand();
        Assert.Equal("Bob", t.Core.Dealer!.Name);
        // Ann and Cy put in 93 each and tie; the dealer folded after 93: 279 to split.
        foreach (var s in t.Core.HandSeats) { s.HandTotal = 93; s.Money = 207; }
        t.Core.Pot = 279;
        t.Core.InHand.Remove(t["Bob"]);
        t["Bob"].Folded = true;
        var received = t.Core.Settle((a, b) => 0);
        Assert.Equal(firstShare, received[t[first]]);
        Assert.Equal(279 - firstShare, received[t[first == "Ann" ? "Cy" : "Ann"]]);
        Assert.Equal(0, received[t["Bob"]]);
        Assert.Equal(0, t.Core.Pot);
    }

    [Fact]
    public void The_networked_layout_makes_the_dealer_the_small_blind_and_plays_up_the_list()
    {
        // Three seats, the button starting at the second: dealer and small blind the third, big blind the second.
        var t = new CoreTable(PlayDirection.Up, 0, -1, ("Ann", 300), ("Bob", 300), ("Cy", 300));
        t.Core.InitialDealerPosition = 1;
        t.StartHand();
        Assert.Equal(("Cy", "Cy", "Bob"), (t.Core.Dealer!.Name, t.Core.SmallBlind!.Name, t.Core.BigBlindSeat!.Name));
        t.Play("Cy check", "Ann check", "Bob check");
        Assert.True(t.Core.StreetOver);
        Assert.Equal(new[] { "Cy", "Ann", "Bob" }, t.Core.Actions.Select(a => a.Seat));
    }
}
