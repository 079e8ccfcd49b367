using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.TableUi;

/// <summary>
/// A hand the player wins without a showdown is shown to nobody; the player gets a "Show cards"
/// button until the next deal, and pressing it shows the cards once.
/// </summary>
public class ShowCardsTests
{
    [Fact]
    public void The_winner_of_a_hand_nobody_contested_may_show_it_until_the_next_deal()
    {
        // The first seat to act bets and the others fold, so the role decides who wins each hand alone.
        using var t = new Holdem.Game.Tests.Table.TableFixture(speed: TableSpeed.Fast).Seat(allManual: true);
        var (history, offer, button) = t.In(() =>
        {
            var canvas = TableUiRuntime.Canvas();
            var h = new SceneObject("History").AddComponent<HandHistory>();
            var b = new SceneObject("ShowCards", canvas);
            b.SetActive(false);
            var o = new SceneObject("Offer").AddComponent<ShowCardsButton>(s => { s.Button = b; s.History = h; });
            return (h, o, b);
        });
        t.Deal();
        var local = t.In(() => HandHistory.LocalSeat(GameManager.Instance))!;
        bool wonAlone() => history.Records.Count > 0 && ShowCardsButton.WonWithoutShowdown(history.Records[^1], local.GetPlayerName());
        bool offeredOtherwise = false;
        Assert.True(t.Runtime.AdvanceUntil(() =>
        {
            if (t.Engine.waitingForPlayerAction && t.In(() => t.Engine.GetTurnSecondsLeft()) < BaseGameMode.HumanDecisionTime)
            {
                if (t.Engine.currentHighestBet == 0) t.In(() => t.Engine.PlayerAction_Double());
                else t.In(() => t.Engine.PlayerAction_Fold());
            }
            if (button.ActiveSelf && !wonAlone()) offeredOtherwise = true;
            return wonAlone() && button.ActiveSelf;
        }, 600), "the player never won a hand alone, or was never offered to show it");
        Assert.False(offeredOtherwise, "the button was offered for a hand the player did not win alone");
        Assert.Empty(history.Records[^1].Shown!);

        t.In(offer.Show);
        Assert.False(button.ActiveSelf);
        Assert.Equal(new[] { local }, t.In(() => t.Engine.Table.Shown.ToList()));
        t.In(offer.Show);
        Assert.Single(t.In(() => t.Engine.Table.Shown.ToList()));

        // Not offered again, and gone for good with the next deal.
        int hands = history.Records.Count;
        Assert.True(t.Runtime.AdvanceUntil(() => t.Engine.Table.LastPots.Count == 0, 60), "no next deal");
        t.Runtime.AdvanceUntil(() => button.ActiveSelf, 1);
        Assert.False(button.ActiveSelf);
        Assert.Equal(hands, history.Records.Count);
    }
}
