/*
 * Checks favoured dealing in both settings: switched on, a computer seat gets a premium hand that
 * stays face down; switched off, no seat is selected and the flop is the deck's first three cards
 * in order.
 */
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Table;

public class FavoredDealingTests
{
    /// <summary>
    /// Premium means a pair, or ace and king of one suit. Sorting by rank makes the order in which
    /// the two cards were dealt irrelevant.
    /// </summary>
    private static bool Premium(PlayerCore p) =>
        p.hand[0].Rank == p.hand[1].Rank
        || (p.hand[0].Suit == p.hand[1].Suit && p.hand.Select(c => c.Rank).OrderBy(r => r).SequenceEqual(new[] { Rank.King, Rank.Ace }));

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void With_it_on_a_computer_seat_holds_a_premium_hand_face_down_in_the_first_hand(ulong seed)
    {
        using var t = new TableFixture(seed: seed, configure: e => e.favoredDealingOverride = true).Seat().Deal();
        var favoured = t.Engine.selectedAI;
        Assert.NotNull(favoured);
        Assert.True(favoured!.isAI);
        Assert.True(Premium(favoured));
        Assert.All(favoured.playerCards, c => Assert.Equal(Holdem.Engine.Sprites.Sprite.CardBack, c.GetComponent<Holdem.Engine.UI.Image>()!.Sprite));
    }

    [Fact]
    public void With_it_off_nobody_is_favoured_and_the_board_comes_off_the_top_of_the_deck()
    {
        using var t = new TableFixture().Seat(allManual: true).Deal();
        Assert.False(t.Engine.FavoredDealingEnabled);
        Assert.Null(t.Engine.selectedAI);
        // ToList takes a snapshot before play, so dealing from the deck cannot change the expected
        // cards.
        var top = t.In(() => t.Engine.deck!.shuffledDeck.Take(3).ToList());
        for (int i = 0; i < 3; i++)
        {
            t.AwaitTurn();
            t.In(() => t.Engine.PlayerAction_Check());
        }
        // The flop's cards come 1.2 s apart, so all three are out by now.
        t.Advance(3.7);
        Assert.Equal(top, t.Engine.communityCards);
    }
}
