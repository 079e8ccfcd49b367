/*
 * Checks how a table is seated and how a hand opens: seat count, names, avatars, button, blinds,
 * forced bets and hole cards. Each test builds its own seeded TableFixture, calls Seat to fill the
 * seat list, and then either deals through Deal or drives the engine by hand inside In, which
 * enters the fixture's runtime. Seating has to come before dealing, and the fixture is disposed
 * when the test ends. Assertions read the engine's state and the UI objects directly, without
 * advancing the clock.
 */
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Table;

public class SeatingTests
{
    /// <summary>
    /// The requested count is clamped, not rejected: 9 seats six and 1 seats two, while 3 and 6
    /// pass through.
    /// </summary>
    [Theory]
    [InlineData(9, 6)]
    [InlineData(6, 6)]
    [InlineData(3, 3)]
    [InlineData(1, 2)]
    public void Seats_between_two_and_six_with_the_human_first(int asked, int seated)
    {
        using var t = new TableFixture(asked).Seat();
        Assert.Equal(seated, t.Seats.Count);
        Assert.False(t.Seats[0].isAI);
        Assert.Equal("Guest", t.Seats[0].GetPlayerName());
        Assert.All(t.Seats.Skip(1), s => Assert.True(s.isAI));
        Assert.All(t.Seats, s => Assert.Equal(300, s.GetPlayerMoney()));
        Assert.Equal(seated, t.Seats.Select(s => s.GetPlayerName()).Distinct().Count());
        Assert.All(t.Seats, s => Assert.Equal("300", s.moneyText!.text));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    public void No_two_seats_show_the_same_avatar(ulong seed)
    {
        using var t = new TableFixture(6, seed).Seat();
        var shown = t.Seats.Select(s => s.playerImageUI!.Sprite).ToList();
        // Distinct counts null as a value, so five sprites and one empty image would still make
        // six; this check rules that out first.
        Assert.All(shown, Assert.NotNull);
        Assert.Equal(6, shown.Distinct().Count());
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void No_opponent_takes_the_players_name_in_another_case(ulong seed)
    {
        // Both spellings of Guest must be skipped, which leaves exactly two names for the two
        // opponents. Their order depends on the seed, so they are sorted before comparing.
        using var t = new TableFixture(3, seed, e => e.availableNames = new() { "GUEST", "guest", "Brian", "Amara" }).Seat();
        var names = t.In(() => t.Seats.Select(s => s.GetPlayerName()).ToList());
        Assert.Equal(new[] { "Guest", "Amara", "Brian" }, new[] { names[0] }.Concat(names.Skip(1).Order()));
    }

    [Fact]
    public void Three_seats_rotate_dealer_and_blinds_down_the_seat_list()
    {
        using var t = new TableFixture().Seat(allManual: true);
        // Each role steps down the list and wraps: the small blind is one below the dealer and the
        // big blind two below. With the dealer at 0, that gives 2 and 1.
        var expected = new[] { (1, 0, 2), (0, 2, 1), (2, 1, 0) };
        foreach (var (dealer, small, big) in expected)
        {
            t.In(() =>
            {
                // Coroutines left from the previous deal are stopped first, so none runs on into
                // the hand being reset and dealt here.
                t.Engine.StopAllCoroutines();
                t.Engine.ProceedToReIncarnet(t.Seats);
                t.Engine.DestroyDeckCards();
                t.Engine.DealHoleCards();
            });
            // Roles are held both as engine indexes and as flags on the seats, and the two must
            // agree.
            Assert.Equal((dealer, small, big), (t.Engine.dealerIndex, t.Engine.smallBlindIndex, t.Engine.bigBlindIndex));
            Assert.True(t.Seats[dealer].isDealer);
            Assert.True(t.Seats[small].isSmallBlind);
            Assert.True(t.Seats[big].isBigBlind);
            Assert.Same(t.Seats[small], t.Game.currentPlayer);
            Assert.Same(t.Seats[dealer].FindButtonPosition(), t.Engine.dealerButton!.Parent);
        }
    }

    [Theory]
    [InlineData(3, new[] { 1, 0, 2, 1 })]
    [InlineData(2, new[] { 0, 1, 0, 1 })]
    public void The_button_moves_one_seat_a_hand_when_the_dealer_folds(int seats, int[] dealers)
    {
        using var t = new TableFixture(seats).Seat(allManual: true);
        var seen = new List<int>();
        foreach (var _ in dealers)
        {
            t.In(() =>
            {
                t.Engine.StopAllCoroutines();
                t.Engine.ProceedToReIncarnet(t.Seats);
                t.Engine.DestroyDeckCards();
                t.Engine.DealHoleCards();
                var dealer = t.Seats.Single(s => s.isDealer);
                seen.Add(t.Seats.IndexOf(dealer));
                // The bet is set directly, with no chips moved, so that the dealer faces one when
                // folding. With three seats the dealer folds out of turn, since the small blind
                // acts first.
                t.Engine.currentHighestBet = 40;
                t.Actions.Fold(dealer);
                t.Engine.ProcessPlayerAction(dealer);
                // The flag must outlast the fold, with exactly one seat holding it.
                Assert.True(dealer.isDealer);
                Assert.Single(t.Seats, s => s.isDealer);
            });
        }
        Assert.Equal(dealers, seen);
    }

    [Fact]
    public void Two_seats_the_dealer_is_the_big_blind_and_the_other_acts_first()
    {
        using var t = new TableFixture(2).Seat(allManual: true).Deal();
        // One step below the dealer is the other seat, and two steps wrap back to the dealer, who
        // is therefore the big blind.
        Assert.Equal(t.Engine.dealerIndex, t.Engine.bigBlindIndex);
        Assert.NotEqual(t.Engine.dealerIndex, t.Engine.smallBlindIndex);
        Assert.Same(t.Seats[t.Engine.smallBlindIndex], t.Game.currentPlayer);
    }

    [Fact]
    public void Forced_bets_fill_the_pot_without_counting_as_round_bets()
    {
        using var t = new TableFixture().Seat(allManual: true).Deal();
        // Every seat pays 20, not just the blinds: 3 × 20 = 60. It counts towards the hand total
        // but not the round bet, so the highest bet starts at 0.
        Assert.Equal(60, t.Engine.PotAmount);
        Assert.Equal("Pot: 60", t.Engine.PotUI!.text);
        Assert.Equal(0, t.Engine.currentHighestBet);
        Assert.All(t.Seats, s =>
        {
            Assert.Equal(280, s.GetPlayerMoney());
            Assert.Equal(0, s.GetCurrentBet());
            Assert.Equal(20, s.GetHandTotal());
            Assert.Equal(2, s.hand.Count);
        });
        Assert.Equal("Round 1", t.Engine.roundNumberUI!.text);
    }

    [Fact]
    public void Hole_cards_sit_at_their_places_face_up_for_the_human_only()
    {
        using var t = new TableFixture().Seat().Deal();
        foreach (var seat in t.Seats)
        {
            Assert.Equal(new System.Numerics.Vector2(-45.8f, 35f), seat.playerCards[0].Transform.AnchoredPosition);
            Assert.Equal(new System.Numerics.Vector2(52.6f, 35f), seat.playerCards[1].Transform.AnchoredPosition);
            var shown = seat.playerCards[0].GetComponent<Holdem.Engine.UI.Image>()!.Sprite;
            Assert.Equal(seat.isAI ? Holdem.Engine.Sprites.Sprite.CardBack : seat.hand[0].CardSprite, shown);
        }
    }

    [Fact]
    public void A_seat_that_cannot_cover_the_forced_bet_puts_in_what_it_has_and_plays_the_hand_all_in()
    {
        using var t = new TableFixture().Seat(allManual: true);
        var shortSeat = t.Seats[2];
        // The money is cut after seating but before the deal, because dealing takes the forced
        // bets.
        t.In(() => shortSeat.SetPlayerMoney(15));
        t.Deal();
        // Two full bets and the short one: 20 + 20 + 15 = 55.
        Assert.Equal(55, t.Engine.PotAmount);
        Assert.Contains(shortSeat, t.Engine.AllPlayers);
        Assert.Contains(shortSeat, t.Engine.ActivePlayers);
        Assert.Equal((0, 15), (shortSeat.GetPlayerMoney(), shortSeat.GetHandTotal()));
    }
}
