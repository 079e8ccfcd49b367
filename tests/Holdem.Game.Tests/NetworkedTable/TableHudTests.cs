using Holdem.Engine.Services;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>What a player reads and hears at the networked table, on a device that does not run it.</summary>
public sealed class TableHudTests
{
    [Fact]
    public void A_member_sees_the_bets_and_last_actions_hears_the_chips_and_keeps_the_hand_history_the_host_keeps()
    {
        using var t = new NetworkedTableFixture(3, seed: 5);
        Assert.True(t.Until(() => t.Seated(3), 30), "the seats were not set up");
        int owner = t.AwaitTurn();
        Assert.True(owner >= 0, "no turn came");
        string bettor = t.In(owner, () => t.OwnSeat(owner).GetPlayerName());
        t.In(owner, () => NetworkedGameMode.Instance!.PlayerAction_Double_ServerRpc());
        t.Advance(0.3);

        // A device that neither runs the table nor owns the seat shows what the host shows.
        int watcher = Enumerable.Range(1, 2).First(d => d != owner);
        (bool Stack, string Amount, string Said) Shown(int device) => t.In(device, () =>
        {
            var rt = t.Runtimes[device];
            var seat = NetworkedGameMode.Instance!.AllPlayers.Single(p => p.GetPlayerName() == bettor);
            var stack = rt.Scenes.FindIncludingInactive(TableHud.BetStackPrefix + bettor);
            var said = seat.SceneObject.FindChild(TableHud.LastActionName);
            return (stack?.ActiveSelf == true, stack?.FindChild("Amount")?.GetComponent<Text>()?.text ?? "", said?.GetComponent<Text>()?.text ?? "");
        });
        var host = Shown(0);
        Assert.True(host.Stack, "the host shows no chips in front of the bettor");
        Assert.StartsWith("Bet ", host.Said);
        Assert.Equal(host, Shown(watcher));

        // Played on to the end of the hand: the member's history and sounds come from the host's record.
        var policy = new SeededPolicy(t, 17) { TimeOutChance = 0 };
        t.AfterFrame = policy.Step;
        var hostHistory = t.In(0, () => t.Runtimes[0].Scenes.FindObjectOfType<HandHistory>()!);
        var memberHistory = t.In(watcher, () => t.Runtimes[watcher].Scenes.FindObjectOfType<HandHistory>()!);
        Assert.True(t.Until(() => hostHistory.Records.Count >= 1 && memberHistory.Records.Count >= 1, 120), "no hand was kept on both devices");
        var kept = (hostHistory.Records[0], memberHistory.Records[0]);
        // The member keeps the host's record itself, with the cards it was not shown left out.
        Assert.Equal(kept.Item1.SeenBy(null).ToJson(), kept.Item2.SeenBy(null).ToJson());
        Assert.Equal(kept.Item1.Seats.Sum(s => s.Won), kept.Item2.Seats.Sum(s => s.Won));
        var heard = t.In(watcher, () => t.Runtimes[watcher].Scenes.FindObjectOfType<TableSounds>()!.Played.ToList());
        Assert.Contains(SoundCue.Chips, heard);
        Assert.Contains(SoundCue.Deal, heard);
    }

    [Fact]
    public void A_members_raise_controls_start_at_the_minimum_raise_the_host_gives()
    {
        using var t = new NetworkedTableFixture(3, seed: 5);
        Assert.True(t.Until(() => t.Seated(3), 30), "the seats were not set up");
        int first = t.AwaitTurn();
        Assert.True(first >= 0, "no turn came");
        // A double to 40 on an open street, then a double to 80: the next raise is to at least 120, not 100.
        t.In(first, () => NetworkedGameMode.Instance!.PlayerAction_Double_ServerRpc());
        t.Advance(0.3);
        int second = t.AwaitTurn();
        Assert.True(second >= 0 && second != first, "the turn did not move on");
        t.In(second, () => NetworkedGameMode.Instance!.PlayerAction_Double_ServerRpc());
        t.Advance(0.3);
        int third = t.AwaitTurn();
        Assert.True(third >= 0 && third != second, "the turn did not move on after the raise");
        var (hostMinimum, highest) = t.In(0, () => (NetworkedGameMode.Instance!.Table.MinimumRaiseTo, NetworkedGameMode.Instance!.Table.Highest));
        Assert.Equal((120, 80), (hostMinimum, highest));
        var range = t.In(third, () => PlayerActions.RangeFor(t.OwnSeat(third)));
        Assert.Equal(120, range.MinTo);
    }

    /// <summary>
    /// A member learns the shown cards with the call that follows the pots; when the network hands them
    /// over a frame later, every shown hand is still named (a losing one was once left unnamed).
    /// </summary>
    [Fact]
    public void Every_shown_hand_is_named_on_a_member_that_learns_the_cards_a_frame_after_the_pots()
    {
        using var t = new NetworkedTableFixture(3, seed: 5);
        Assert.True(t.Until(() => t.Seated(3), 30), "the seats were not set up");
        var id = BitConverter.GetBytes(TableCallIds.ShowCardsClientRpc);
        const int member = 1;
        t.Transports[member].HoldUntilNextPoll = m => m.Span.IndexOf(id) >= 0;
        t.AfterFrame = new SeededPolicy(t, 23) { TimeOutChance = 0 }.Step;

        int checkedShowdowns = 0;
        object? last = null;
        bool Named() => t.In(member, () =>
        {
            var table = NetworkedGameMode.Instance!.Table;
            if (table.LastPots.Count == 0 || ReferenceEquals(table.LastPots[0], last)) return false;
            var shown = TableHud.Contenders(table);
            if (shown.Count < 2) return false;
            last = table.LastPots[0];
            return true;
        });
        while (checkedShowdowns < 3 && t.Until(Named, 240))
        {
            t.Advance(0.2);
            t.In(member, () =>
            {
                var game = NetworkedGameMode.Instance!;
                var own = game.OwnSeat();
                foreach (var seat in TableHud.Contenders(game.Table))
                {
                    var value = PokerHandEvaluator.Evaluate(seat.hand.Concat(game.GetCommunityCards()).ToList());
                    var words = seat == own ? game.handDescriptionUI!.text : seat.SceneObject.FindChild(TableHud.LastActionName)!.GetComponent<Text>()!.text;
                    Assert.True(words.StartsWith(value.CategoryName, StringComparison.Ordinal), $"{seat.GetPlayerName()} shows {value} but reads \"{words}\"");
                }
            });
            checkedShowdowns++;
        }
        Assert.True(checkedShowdowns >= 1, "no showdown came");
    }

    /// <summary>
    /// A hand won without a showdown reaches no device's screen; its winner's "Show cards" turns the
    /// cards over on every device, and nobody else can ask for it.
    /// </summary>
    [Fact]
    public void The_winner_of_an_uncontested_hand_shows_it_to_every_device_with_show_cards_and_nobody_else_can()
    {
        using var t = new NetworkedTableFixture(3, seed: 5);
        Assert.True(t.Until(() => t.Seated(3), 30), "the seats were not set up");
        // The first seat to act doubles and the others fold.
        t.AfterFrame = () =>
        {
            int owner = t.TurnOwner();
            if (owner < 0) return;
            if (t.In(0, () => NetworkedGameMode.Instance!.Table.Highest) == 0) t.In(owner, () => NetworkedGameMode.Instance!.PlayerAction_Double_ServerRpc());
            else t.In(owner, () => NetworkedGameMode.Instance!.PlayerAction_Fold_ServerRpc());
        };
        HandHistory History(int device) => t.In(device, () => t.Runtimes[device].Scenes.FindObjectOfType<HandHistory>()!);
        Assert.True(t.Until(() => History(0).Records.Count > 0 && t.In(0, () => NetworkedGameMode.Instance!.MuckedWinner) != null, 120), "no hand was won alone");
        t.AfterFrame = null;
        var winner = t.In(0, () => NetworkedGameMode.Instance!.MuckedWinner!);
        string name = t.In(0, () => winner.GetPlayerName());
        int owner = Enumerable.Range(0, 3).Single(d => t.In(d, () => t.OwnSeat(d).GetPlayerName()) == name);
        // A member that does not hold the seat: the host (device 0) knows every card it deals.
        int other = owner == 1 ? 2 : 1;
        t.Advance(0.2);
        bool Offered(int device) => t.In(device, () => t.Runtimes[device].Scenes.FindObjectOfType<ShowCardsButton>()!.Offered());
        bool CardsKnown(int device) => t.In(device, () => NetworkedGameMode.Instance!.AllPlayers.Single(p => p.GetPlayerName() == name).hand.Count == 2);
        Assert.True(Offered(owner));
        Assert.False(Offered(other));
        Assert.False(CardsKnown(other));

        // Another device's ask is refused by the host; the owner's is carried out on every device.
        t.In(other, () => NetworkedGameMode.Instance!.ShowOwnCardsServerRpc());
        t.Advance(0.3);
        Assert.False(CardsKnown(other));
        t.In(owner, () => t.Runtimes[owner].Scenes.FindObjectOfType<ShowCardsButton>()!.Show());
        t.Advance(0.3);
        Assert.All(Enumerable.Range(0, 3), d => Assert.True(CardsKnown(d), $"device {d} was not shown the cards"));
        Assert.False(Offered(owner));
    }
}
