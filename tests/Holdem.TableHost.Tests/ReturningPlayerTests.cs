using System.Diagnostics;
using Holdem.Game;
using Holdem.Game.Logic;
using Holdem.Server.Tables.Storage;
using Holdem.Server.Wallet;
using Holdem.TableHost.Tests.Support;
using Microsoft.EntityFrameworkCore;

namespace Holdem.TableHost.Tests;

/// <summary>
/// A player whose game dies in the middle of a hand at a table the server deals: its seat is sat out
/// and the table plays on; the player starts the game again, signs in and returns to its seat, its
/// chips and its cards, and plays on to the table's end.
/// </summary>
[Collection(DealtServerCollection.Name)]
public sealed class ReturningPlayerTests(DealtServer server)
{
    [Fact]
    public async Task A_member_whose_game_dies_mid_hand_is_sat_out_the_table_plays_on_and_it_comes_back_with_its_cards()
    {
        using var table = await SeatedTable.StartAsync(server.Origin, "back", seed: 51);
        var lost = table.Members[1];
        var others = table.Members.Where(m => m != lost).ToArray();
        var record = (await server.TableOfAsync(table.LobbyId))!;
        table.Pump.Playing = true;
        await table.Pump.UntilAsync(() => lost.In(() => NetworkedGameMode.Instance?.OwnSeat()?.hand.Count == 2), "a hand dealt", 60, table.All);
        int seatClient = (int)table.ClientIds[lost];

        // The game stops dead: no goodbye, its connection just goes silent.
        lost.In(() =>
        {
            ((Holdem.Networking.Transports.RelayTransport)Holdem.Networking.NetworkManager.Of(lost.Runtime).Transport!).GoSilent();
            return true;
        });
        int handsBefore = (await server.HandsOfAsync(record.Id)).Count;
        await table.Pump.UntilAsync(() => ServerLog.Recent.Contains($"Player {seatClient} left the table", StringComparison.Ordinal),
            "the host sitting the silent seat out", 60, others);
        await table.Pump.UntilAsync(() => server.HandsOfAsync(record.Id).GetAwaiter().GetResult().Count > handsBefore + 1,
            "the table playing on without it", 120, others);

        using var back = await TableMember.SignInAsync(server.Origin, lost.Name, 77, table.Pump);
        var members = others.Append(back).ToArray();
        // Brought up to date from the calls its seat was sent, the returning game logs no error.
        var faults = new List<string>();
        back.Runtime.Log.Sink = e =>
        {
            if (e.Level >= Holdem.Engine.Logging.LogLevel.Warning) lock (faults) faults.Add(e.Level + " " + e.Message);
        };
        var watch = Stopwatch.StartNew();
        back.Do(m => m.ReturnToTableAsync().Forget("return"));
        await table.Pump.UntilAsync(() => back.AtTable(SeatedTable.Players), "back at the table", 10, members);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), watch.Elapsed.ToString());
        Assert.Equal(table.ClientIds[lost], back.ClientId);
        // The table as it stands: the same seats with the same chips as the others see them.
        string Stacks(TableMember m) => m.In(() => string.Join(" ", NetworkedGameMode.Instance!.AllPlayers.Select(p => $"{p.GetPlayerName()}:{p.GetPlayerMoney()}:{p.moneyText?.text}")));
        await table.Pump.UntilAsync(() => Stacks(back) == Stacks(others[0]), "the same stacks as the others", 10, members);

        // It acts from its next turn, with its own cards and nobody else's.
        await table.Pump.UntilAsync(() => table.Pump.PressesOf.GetValueOrDefault(back) > 0, "its first action", 120, members);
        await table.Pump.UntilAsync(() => members.All(m => table.FinalWinnerName(m) != null), "the final winner on every device", 300, members);
        var winnerName = table.FinalWinnerName(others[0])!;
        Assert.All(members, m => Assert.Equal(winnerName, table.FinalWinnerName(m)));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.DoesNotContain($"message from client {seatClient} could not be read", ServerLog.Recent, StringComparison.Ordinal);
        var own = back.ClientId;
        var calls = back.HoleCardCalls();
        Assert.Contains(calls, c => c.SeatOwner == own && c.Cards is { Length: 2 });
        Assert.All(calls.Where(c => c.SeatOwner != own), c => Assert.Null(c.Cards));

        await table.Pump.UntilAsync(() => server.TableOfAsync(table.LobbyId).GetAwaiter().GetResult()?.Status != ServerTableStatus.Running,
            "the table settled", 30, members);
        record = (await server.TableOfAsync(table.LobbyId))!;
        Assert.Equal(ServerTableStatus.Paid, record.Status);
        await using var db = await server.MainDbAsync();
        var ids = table.Members.Select(m => m.BackendId).ToList();
        Assert.Single(await db.Ledger.Where(e => e.PlayerId != null && ids.Contains(e.PlayerId.Value) && e.Kind == LedgerKind.Reward).ToListAsync());
        await LedgerAudit.AssertBalancedAsync(db);
    }
}
