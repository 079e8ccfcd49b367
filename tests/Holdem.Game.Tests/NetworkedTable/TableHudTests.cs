using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>What a player reads off the networked table, on a device that does not run it.</summary>
public sealed class TableHudTests
{
    [Fact]
    public void A_member_sees_another_seats_bet_in_front_of_it_and_its_last_action_under_its_name()
    {
        using var t = new NetworkedTableFixture(3, seed: 5);
        Assert.True(t.Until(() => t.Seated(3), 30), "the seats were not set up");
        int owner = t.AwaitTurn();
        Assert.True(owner >= 0, "no turn came");
        string bettor = t.In(owner, () => t.OwnSeat(owner).GetPlayerName());
        t.In(owner, () => NetworkedGameMode.Instance!.PlayerAction_Double_ServerRpc());
        t.Advance(0.3);

        // A device that neither runs the table nor owns the seat reads it from the replicated seat.
        int watcher = Enumerable.Range(1, 2).First(d => d != owner);
        t.In(watcher, () =>
        {
            var rt = t.Runtimes[watcher];
            var seat = NetworkedGameMode.Instance!.AllPlayers.Single(p => p.GetPlayerName() == bettor);
            int bet = seat.GetCurrentBet();
            Assert.True(bet > 0, "the bet did not reach the member");
            var stack = rt.Scenes.FindIncludingInactive(TableHud.BetStackPrefix + bettor)!;
            Assert.True(stack.ActiveSelf, "no chips stand in front of the bettor");
            Assert.Equal(bet.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), stack.FindChild("Amount")!.GetComponent<Text>()!.text);
            var said = seat.SceneObject.FindChild(TableHud.LastActionName)!;
            Assert.True(said.ActiveSelf);
            // The member reads the action as the table booked it (a doubled bet is booked as a raise).
            Assert.Equal($"Raise to {bet:N0}", said.GetComponent<Text>()!.text);
        });
    }
}
