/*
 * Puts a four-device table into situations normal play rarely reaches: calls out of turn, repeated
 * calls, time-outs, a lost member and an uneven tie. Tests get a seated table from Started, and
 * most then use AwaitTurn to learn which device may act. Device 0 is the host, whose state decides
 * the outcome; Advance and Until run frames on all devices so that calls and updates can travel
 * between them. Device indexes double as client ids because members join in order.
 */
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;
using Holdem.Game.Scenes;
using Holdem.Networking;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>The networked table's edge cases, each on four devices in one process.</summary>
public sealed class TableEdgeTests
{
    private const int Players = 4;

    /// <summary>
    /// Joining alone does not seat anyone, so frames run for up to 30 seconds of game time until
    /// every device sees four named seats.
    /// </summary>
    private static NetworkedTableFixture Started(ulong seed = 5)
    {
        var t = new NetworkedTableFixture(Players, seed);
        Assert.True(t.Until(() => t.Seated(Players), 30), "the seats were not set up");
        return t;
    }

    /// <summary>
    /// Reads the host's state as a tuple, which compares member by member, so one assertion covers
    /// all five values. It needs a current player, so call it only after AwaitTurn has found a
    /// turn.
    /// </summary>
    private static (PlayerCore Seat, int Money, int Pot, int Actions, bool Waiting) Snapshot(NetworkedTableFixture t) => t.In(0, () =>
    {
        var e = t.Engine(0);
        var seat = GameManager.Instance!.currentPlayer!;
        return (seat, seat.GetPlayerMoney(), e.Table.Pot, e.Table.Actions.Count, e.waitingForPlayerAction.Value);
    });

    public static TheoryData<string> ActionCalls => new() { "Fold", "Check", "Call", "Bet", "BetPot", "Double", "All_In" };

    [Theory]
    [MemberData(nameof(ActionCalls))]
    public void An_action_from_a_device_that_does_not_own_the_turn_changes_nothing(string action)
    {
        using var t = Started();
        int owner = t.AwaitTurn();
        Assert.True(owner >= 0);
        // Picks a member, never the host, so the call has to cross the network. With owner 1 this
        // gives 2; with any other owner it gives 1.
        int other = Enumerable.Range(1, Players - 1).First(m => m != owner);
        var before = Snapshot(t);
        t.In(other, () =>
        {
            var e = NetworkedGameMode.Instance!;
            switch (action)
            {
                case "Fold": e.PlayerAction_Fold_ServerRpc(); break;
                case "Check": e.PlayerAction_Check_ServerRpc(); break;
                case "Call": e.PlayerAction_Call_ServerRpc(); break;
                case "Bet": e.PlayerAction_Bet_ServerRpc(); break;
                case "BetPot": e.PlayerAction_BetPot_ServerRpc(); break;
                case "Double": e.PlayerAction_Double_ServerRpc(); break;
                case "All_In": e.PlayerAction_All_In_ServerRpc(); break;
            }
        });
        // Long enough for the call to reach the host, yet far shorter than a turn, so a time-out
        // cannot change the snapshot.
        t.Advance(0.5);
        Assert.Equal(before, Snapshot(t));
        Assert.False(t.In(0, () => before.Seat.GetFoldStatus()));
    }

    [Theory]
    [InlineData(120, true)]
    [InlineData(0, false)]
    public void A_seat_that_went_all_in_leaves_at_the_hands_end_only_when_it_is_still_without_chips(int chipsAfterTheHand, bool stays)
    {
        using var t = Started();
        // All steps run in one call on the host, with no frame between them that could let the
        // game move on.
        var (staying, won, decided) = t.In(0, () =>
        {
            var e = NetworkedGameMode.Instance!;
            var allIn = e.Table.Seats[1];
            var winner = e.Table.Seats[2];
            // Its all in noted it as broke; the hand's end gave it back what nobody called.
            e.MadeBroke(allIn);
            allIn.SetPlayerMoney(chipsAfterTheHand);
            e.PromoteWinners([winner]);
            return (e.Table.Seats.Contains(allIn), winner, e.FinalWinner);
        });
        Assert.Equal(stays, staying);
        // Other seats still hold chips, so removing one seat must not end the game.
        Assert.Null(decided);
        Assert.True(t.In(0, () => NetworkedGameMode.Instance!.Table.Seats.Contains(won)));
    }

    [Fact]
    public void A_duplicated_or_late_action_is_ignored()
    {
        using var t = Started();
        int owner = t.AwaitTurn();
        var before = Snapshot(t);
        // Two presses in one frame: the host books the first and ignores the second.
        t.In(owner, () =>
        {
            var e = NetworkedGameMode.Instance!;
            e.PlayerAction_Bet_ServerRpc();
            e.PlayerAction_Bet_ServerRpc();
        });
        t.Advance(0.3);
        var after = Snapshot(t);
        Assert.Equal(before.Actions + 1, after.Actions);
        // One bet costs 20 chips; 40 would be gone if both calls had been booked.
        Assert.Equal(before.Money - 20, t.In(0, () => before.Seat.GetPlayerMoney()));

        // A fold from the same device once its turn is over, and again during the next player's turn, does nothing.
        t.In(owner, () => NetworkedGameMode.Instance!.PlayerAction_Fold_ServerRpc());
        t.Advance(0.3);
        int next = t.AwaitTurn();
        Assert.NotEqual(owner, next);
        // This time another seat's turn is open, so the host has to tell the caller from the owner
        // and not merely see that some turn is waiting.
        t.In(owner, () => NetworkedGameMode.Instance!.PlayerAction_Fold_ServerRpc());
        t.Advance(0.3);
        Assert.False(t.In(0, () => before.Seat.GetFoldStatus()));
        // Still one action more than at the start: neither fold was booked, not even for the next
        // player.
        Assert.Equal(before.Actions + 1, t.In(0, () => t.Engine(0).Table.Actions.Count));
    }

    [Fact]
    public void A_seat_that_lets_its_time_run_out_is_folded_and_its_timer_runs_down_on_every_device()
    {
        using var t = Started();
        int first = t.AwaitTurn();
        // The first seat bets so that the next one owes chips when its time runs out; the amount
        // to call is asserted below. Whichever of the two bet buttons is showing gets pressed.
        t.Press(first, h => h.BetButton!.ActiveSelf ? h.BetButton : h.MinBetButton);
        t.Advance(0.3);
        int owner = t.AwaitTurn();
        Assert.NotEqual(first, owner);
        var seat = t.In(0, () => GameManager.Instance!.currentPlayer!);
        Assert.True(t.In(0, () => seat.GetAmountToCall()) > 0);
        int watcher = Enumerable.Range(1, Players - 1).First(m => m != owner);
        // Each runtime has its own seat objects, so the host's seat is matched on the other
        // devices by player name.
        float Fill(int device) => t.In(device, () => NetworkedGameMode.Instance!.AllPlayers.First(p => p.GetPlayerName() == seat.GetPlayerName()).progressBarImage!.FillAmount);

        Assert.InRange(Fill(watcher), 0.9f, 1f);
        t.Advance(4);
        // About half the bar is left after 4 seconds, so the 5 seconds allowed below cover the
        // rest of the turn.
        Assert.InRange(Fill(watcher), 0.4f, 0.6f);
        Assert.True(t.Until(() => t.In(0, () => seat.GetFoldStatus()), 5), "the seat was not folded when its time ran out");
        t.Advance(0.3);
        for (int d = 0; d < Players; d++)
        {
            Assert.Equal(0f, Fill(d));
            Assert.True(t.In(d, () => NetworkedGameMode.Instance!.AllPlayers.First(p => p.GetPlayerName() == seat.GetPlayerName()).GetFoldStatus()));
        }
        Assert.Equal(0f, t.Hud(owner).ActionScreen!.Alpha);
    }

    [Fact]
    public void A_member_that_disconnects_mid_hand_sends_every_device_back_to_the_lobby()
    {
        using var t = Started();
        Assert.True(t.AwaitTurn() >= 0);
        // The connection is cut at the hub, for client id 2, without the member's own code asking
        // to leave.
        t.Hub.Disconnect(2);
        Assert.True(t.Until(() => t.Runtimes.All(rt => rt.Scenes.ActiveScene.Name == NetworkedTableFixture.LobbyScene), 10),
            "not every device went back to the lobby");
        // Showing the lobby is not enough; the network must have stopped on each device too.
        Assert.All(t.Runtimes, rt => Assert.False(NetworkManager.Of(rt).IsListening));
    }

    [Fact]
    public void Every_device_draws_its_own_seat_at_the_bottom_and_keeps_the_others_in_place()
    {
        using var t = Started();
        var names = new[] { "Ann", "Guest 1", "Guest 2", "Guest 3" };
        for (int d = 0; d < Players; d++)
        {
            t.In(d, () =>
            {
                var own = NetworkedGameMode.Instance!.OwnSeat()!;
                Assert.Equal(names[d], own.GetPlayerName());
                Assert.Equal(SpinAndGoScene.SeatPositions[0], own.SceneObject.Parent!.Transform.AnchoredPosition);
                // Only the own seat's anchor and the bottom one changed places.
                var anchors = GameManager.Instance!.spawnPositions;
                // On device 2, anchor 0 moves to position 2, anchor 2 to position 0, and anchors 1
                // and 3 stay. On device 0 nothing moves.
                for (int i = 0; i < anchors.Length; i++)
                {
                    var expected = i == 0 ? SpinAndGoScene.SeatPositions[d] : i == d ? SpinAndGoScene.SeatPositions[0] : SpinAndGoScene.SeatPositions[i];
                    Assert.Equal(expected, anchors[i].Transform.AnchoredPosition);
                }
            });
        }
    }

    [Fact]
    public void The_pot_label_and_the_chip_pile_are_the_same_on_every_device()
    {
        using var t = Started();
        void AllAlike(int pot)
        {
            // Chips already being destroyed can still be listed as children, so they are left out.
            List<string> Pile(int d) => t.In(d, () => NetworkedGameMode.Instance!.chipSystem!.chipContainer!.Children.Where(c => !c.IsDestroying).Select(c => c.Name).ToList());
            var hostPile = Pile(0);
            // The last word of a chip's name is its value, so the pile must add up to the pot.
            Assert.Equal(pot, hostPile.Sum(n => int.Parse(n.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture)));
            for (int d = 0; d < Players; d++)
            {
                Assert.Equal("Pot: " + pot, t.In(d, () => NetworkedGameMode.Instance!.PotUI!.text));
                // Lists are compared in order, so the chips must match in sequence as well as in
                // value.
                Assert.Equal(hostPile, Pile(d));
            }
        }
        int owner = t.AwaitTurn();
        t.Advance(0.2);
        // Four seats with 20 each make 80 before anyone acts; the bet below raises the pot to 100.
        AllAlike(Players * 20);
        t.Press(owner, h => h.BetButton!.ActiveSelf ? h.BetButton : h.MinBetButton);
        t.Advance(0.3);
        AllAlike(Players * 20 + 20);
    }

    [Fact]
    public void An_uneven_split_gives_the_odd_chips_to_the_first_winners_after_the_dealer_up_the_seat_list()
    {
        using var t = Started(seed: 9);
        var host = t.Engine(0);
        // The board of the hand just dealt is a royal flush, so every seat still in the hand plays it and they all tie.
        t.In(0, () =>
        {
            // The deck is rearranged after the hole cards are dealt, so a suit qualifies only if
            // its five top cards are all still in the deck. They are removed before being put at
            // the front, which keeps each card in the deck once.
            var deck = host.deck!;
            var suit = Enum.GetValues<Suit>().First(s => new[] { Rank.Ten, Rank.Jack, Rank.Queen, Rank.King, Rank.Ace }
                .All(r => deck.shuffledDeck.Any(c => c.Suit == s && c.Rank == r)));
            var royal = deck.shuffledDeck.Where(c => c.Suit == suit && c.Rank >= Rank.Ten).ToList();
            deck.shuffledDeck.RemoveAll(royal.Contains);
            deck.shuffledDeck.InsertRange(0, royal);
        });
        IReadOnlyDictionary<PlayerCore, int>? received = null;
        // Only the first settlement is kept, as a copy, so a later hand cannot overwrite the
        // result under test.
        host.HandSettled += (_, r) => received ??= r.ToDictionary(p => p.Key, p => p.Value);

        // The first seat opens for 20, the second folds and the others call, then everyone checks:
        // three seats tie for 80 + 60 chips, and 80 does not split evenly by three.
        for (int turn = 0; received == null && turn < 30; turn++)
        {
            // The wait also ends when the hand is settled, since no further turn may come; -1 then
            // leaves the loop.
            int owner = t.AwaitTurn(30, () => received != null);
            if (owner < 0) break;
            if (turn == 0) t.Press(owner, h => h.BetButton!.ActiveSelf ? h.BetButton : h.MinBetButton);
            else if (turn == 1) t.Press(owner, h => h.FoldButton);
            else t.Press(owner, h => h.CallButton!.ActiveSelf ? h.CallButton : h.CheckButton);
            // Waits until the host has closed this turn; otherwise the next pass could find the
            // same turn still open and press again.
            t.Until(() => received != null || !t.In(0, () => host.waitingForPlayerAction.Value), 2);
        }
        Assert.True(t.Until(() => received != null, 30), "the hand did not reach its showdown");

        t.In(0, () =>
        {
            var seats = host.Table.HandSeats;
            int dealer = seats.IndexOf(host.Table.Dealer!);
            // Orders the winners by their distance after the dealer, with the dealer last. With
            // the dealer at index 1 of four seats, the order is 2, 3, 0, 1.
            var winners = seats.Where(s => !s.GetFoldStatus())
                .OrderBy(s => { int k = (seats.IndexOf(s) - dealer + seats.Count) % seats.Count; return k == 0 ? seats.Count : k; })
                .ToList();
            Assert.Equal(3, winners.Count);
            // 80 splits into 26 each with 2 left over, giving 27, 27 and 26; 60 adds 20 to each,
            // so the shares are 47, 47 and 46.
            Assert.Equal(new[] { 47, 47, 46 }, winners.Select(w => received![w]).ToArray());
            Assert.Equal(Players * BaseGameMode.StartingChips, host.AllPlayers.Sum(p => p.GetPlayerMoney()));
        });
        // The tie message lists names in seat-list order, not in the order used for the odd chips.
        var names = t.In(0, () => host.AllPlayers.Where(p => !p.GetFoldStatus()).Select(p => p.GetPlayerName()).ToList());
        t.Advance(0.3);
        for (int d = 0; d < Players; d++)
            Assert.Equal("It's a tie between: " + string.Join(", ", names) + "!", t.In(d, () => NetworkedGameMode.Instance!.WinnerCardUI!.text));
    }
}
