using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.TableHost.Tests.Support;

namespace Holdem.TableHost.Tests;

/// <summary>
/// The time bank at a table the server deals: a player who lets its 8-second turn run out spends its
/// 30-second bank, which every device shows on its plate as a second countdown, before the turn is
/// timed out; the bank lasts the whole table.
/// </summary>
[Collection(DealtServerCollection.Name)]
public sealed class TimeBankTests(DealtServer server)
{
    [Fact]
    public async Task A_slow_player_spends_its_time_bank_shown_on_every_plate_before_its_turn_times_out()
    {
        using var table = await SeatedTable.StartAsync(server.Origin, "bank", seed: 63);
        var slow = table.Members[3];
        var watcher = table.Members[0];
        table.Pump.Idle.Add(slow);
        table.Pump.Playing = true;
        string? Plate(TableMember viewer) => viewer.In(() =>
        {
            var seat = NetworkedGameMode.Instance!.AllPlayers.Single(p => p.GetPlayerName() == slow.Name);
            return seat.SceneObject.FindChild("presenceText") is { ActiveSelf: true } label ? label.GetComponent<Holdem.Engine.UI.Text>()!.text : null;
        });

        // Its first turn runs out: the bank's countdown shows on every plate, its own included.
        await table.Pump.UntilAsync(() => table.Members.All(m => Plate(m)?.StartsWith("Time bank", StringComparison.Ordinal) == true),
            "the time bank on every plate", 120, table.All);
        var shown = Plate(watcher)!;
        int left = int.Parse(shown.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(left, 1, 30);

        // The bank runs down and the turn is timed out; the seat is not sat out for it.
        await table.Pump.UntilAsync(() => Plate(watcher) == null, "the bank spent and the turn over", 60, table.All);
        Assert.Null(watcher.In(() => SeatPresence.Instance!.StatusOf(table.ClientIds[slow])));
        // The bank is for the whole table: on its next turns the 8 seconds alone run out, with no countdown.
        bool bankAgain = false;
        table.Pump.AfterFrame = () => bankAgain |= Plate(watcher)?.StartsWith("Time bank", StringComparison.Ordinal) == true;
        await table.Pump.ForAsync(TimeSpan.FromSeconds(20), table.All);
        table.Pump.AfterFrame = null;
        Assert.False(bankAgain);
    }
}
