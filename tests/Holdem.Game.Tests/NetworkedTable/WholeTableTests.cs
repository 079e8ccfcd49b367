using Holdem.Game.Logic;
using Holdem.Networking;
using Xunit.Abstractions;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>
/// Four devices play one table to its final winner, every seat's actions pressed on its own
/// device's HUD by a seeded policy. Watched throughout: chips, the button, the pause between hands,
/// what each device shows, and which hole cards ever reached a member.
/// </summary>
public sealed class WholeTableTests(ITestOutputHelper output)
{
    private const int Players = 4;
    private const int TotalChips = Players * BaseGameMode.StartingChips;

    [Theory]
    [InlineData(11UL)]
    [InlineData(23UL)]
    public void Four_devices_play_a_table_to_its_final_winner(ulong seed)
    {
        using var t = new NetworkedTableFixture(Players, seed);
        var policy = new SeededPolicy(t, seed * 31);
        Assert.True(t.Until(() => t.Seated(Players), 30), "the seats were not set up on every device");
        var host = t.Engine(0);

        var problems = new List<string>();
        int settled = 0, dealt = 0, streetsChecked = 0;
        double settledAt = -1;
        var pauses = new List<double>();
        var dealers = new List<(PlayerCore Dealer, List<PlayerCore> AtTable)>();
        int lastDealtSeen = 0;
        double dealtAt = 0;
        bool privacyChecked = false;
        int oddChipsChecked = 0;

        int uncontested = 0;
        host.HandSettled += (e, received) =>
        {
            settled++;
            if (e.Table.InHand.Count == 1) uncontested++;
            settledAt = t.Host.GameTime;
            int chips = e.AllPlayers.Sum(p => p.GetPlayerMoney()) + e.Table.Pot;
            if (chips != TotalChips) problems.Add($"hand {settled}: {chips} chips on the table after the payout");
            CheckOddChips(e, received, problems, ref oddChipsChecked);
        };
        host.HandDealt += _ =>
        {
            dealt++;
            if (settledAt >= 0) pauses.Add(t.Host.GameTime - settledAt);
        };
        host.BettingRoundEnded += e =>
        {
            streetsChecked++;
            foreach (var seat in e.Table.InHand)
                if (seat.GetPlayerMoney() > 0 && seat.GetCurrentBet() != e.Table.Highest && e.Table.SeatsWithChips() > 1)
                    problems.Add($"a street ended with {seat.GetPlayerName()} on {seat.GetCurrentBet()} against {e.Table.Highest}");
        };

        t.AfterFrame = () =>
        {
            policy.Step();
            using (t.Host.Enter())
            {
                int chips = host.AllPlayers.Sum(p => p.GetPlayerMoney()) + host.Table.Pot;
                if (chips != TotalChips) problems.Add($"{chips} chips on the table at {t.Host.GameTime:F2} s");
                if (host.handsDealt != lastDealtSeen && host.Table.Dealer != null)
                {
                    lastDealtSeen = host.handsDealt;
                    dealers.Add((host.Table.Dealer, host.Table.Seats.ToList()));
                    dealtAt = t.Host.GameTime;
                    privacyChecked = false;
                }
            }
            // Once the new hand's cards have reached everyone: no member holds another seat's cards, and it draws their backs.
            if (!privacyChecked && lastDealtSeen > 0 && t.Host.GameTime - dealtAt > 0.5)
            {
                privacyChecked = true;
                for (int m = 1; m < Players; m++)
                {
                    t.In(m, () =>
                    {
                        var e = NetworkedGameMode.Instance!;
                        if (e.ShowDownActive.Value || e.isWinnerDetermined.Value) return;
                        foreach (var seat in e.AllPlayers)
                        {
                            if (e.OwnedHere(seat)) continue;
                            if (seat.hand.Count != 0) problems.Add($"member {m} holds {seat.GetPlayerName()}'s cards before the showdown");
                            if (seat.State.HoldsCards && seat.playerCards.Count != 2) problems.Add($"member {m} shows {seat.playerCards.Count} cards for {seat.GetPlayerName()}");
                        }
                    });
                }
            }
        };

        bool decided = t.Until(() => t.In(0, () => host.FinalWinner != null), 6000);
        Assert.True(decided, $"no final winner after {settled} hands");
        t.Advance(1);
        output.WriteLine($"{settled} hands, {dealt} deals, {policy.Presses} presses, {policy.TimeOuts} turns timed out, {streetsChecked} streets, {oddChipsChecked} odd splits, {t.Host.GameTime:F0} s of play");
        Assert.Empty(problems.Distinct());

        // Every device names the same final winner and shows the close button.
        var winner = t.In(0, () => host.FinalWinner!.GetPlayerName());
        for (int d = 0; d < Players; d++)
        {
            Assert.Equal(winner, t.In(d, () => NetworkedGameMode.Instance!.FinalWinner?.GetPlayerName()));
            Assert.True(t.In(d, () => NetworkedGameMode.Instance!.CloseBtn!.ActiveSelf));
        }
        Assert.True(settled >= 3, $"only {settled} hands were played");
        Assert.True(policy.Presses > 10 && streetsChecked >= settled);

        // Five seconds between the payout and the next deal, every time.
        Assert.Equal(settled - 1, pauses.Count);
        Assert.All(pauses, p => Assert.InRange(p, 5.0, 5.2));

        // The button moves one seat up the seat list a hand, past seats that have left.
        var seats = t.In(0, () => host.AllPlayers.ToList());
        for (int h = 1; h < dealers.Count; h++)
        {
            int from = seats.IndexOf(dealers[h - 1].Dealer);
            var expected = Enumerable.Range(1, Players).Select(k => seats[(from + k) % Players]).First(dealers[h].AtTable.Contains);
            Assert.Same(expected, dealers[h].Dealer);
        }

        // No member ever received another seat's hole cards: every hole-card call it received with
        // cards in it was for its own seat, and it received its own every hand.
        for (int m = 1; m < Players; m++)
        {
            ulong own = t.In(m, () => NetworkManager.Of(t.Runtimes[m]).LocalClientId);
            var calls = ReceivedCards.HoleCardCalls(t.Transports[m].ReceivedPayloads);
            Assert.All(calls.Where(c => c.Cards is { Length: > 0 }), c => Assert.Equal(own, c.SeatOwner));
            Assert.True(calls.Count(c => c.SeatOwner == own && c.Cards is { Length: 2 }) >= 1);
            Assert.True(calls.Count(c => c.SeatOwner != own && c.Cards == null) >= dealt);
            // A hand won without a showdown shows nobody's cards: a showdown call carries two hands or more, or none.
            var shown = ReceivedCards.ShownHandCounts(t.Transports[m].ReceivedPayloads);
            Assert.DoesNotContain(1, shown);
            Assert.Contains(shown, n => n >= 2);
        }
        Assert.True(uncontested > 0, "no hand was won without a showdown");
    }

    // An uneven split of a single contested pot: the odd chips go to the first winners after the dealer, up the seat list.
    private static void CheckOddChips(NetworkedGameMode e, IReadOnlyDictionary<PlayerCore, int> received, List<string> problems, ref int checkedCount)
    {
        var contested = e.Table.LastPots.Where(p => !p.Returned).ToList();
        if (contested.Count != 1 || contested[0].Winners.Count < 2 || contested[0].Amount % contested[0].Winners.Count == 0) return;
        var pot = contested[0];
        int share = pot.Amount / pot.Winners.Count;
        var seats = e.Table.HandSeats;
        int dealer = seats.IndexOf(e.Table.Dealer!);
        var order = pot.Winners.OrderBy(w => { int d = (seats.IndexOf(w) - dealer + seats.Count) % seats.Count; return d == 0 ? seats.Count : d; }).ToList();
        int odd = pot.Amount - share * pot.Winners.Count;
        for (int i = 0; i < order.Count; i++)
        {
            int own = received.TryGetValue(order[i], out var r) ? r : 0;
            int returned = e.Table.LastPots.Where(p => p.Returned && p.Winners.Contains(order[i])).Sum(p => p.Amount);
            if (own - returned != share + (i < odd ? 1 : 0)) problems.Add($"odd chip: {order[i].GetPlayerName()} received {own - returned} of a split {pot.Amount}");
        }
        checkedCount++;
    }
}
