using Holdem.Game.Logic;
using Holdem.Server.Tables.Storage;
using Holdem.TableHost.Tests.Support;
using Microsoft.EntityFrameworkCore;

namespace Holdem.TableHost.Tests;

/// <summary>
/// A paid Spin &amp; Go dealt by the server: the player's game joins the table host's table as its
/// only member, against two computer seats the host plays, and plays to the end. The server pays
/// the prize drawn at the buy-in if the player won and nothing if it lost, and the player's device
/// never receives a computer seat's hole cards.
/// </summary>
[Collection(DealtServerCollection.Name)]
public sealed class SpinAndGoTableTests(DealtServer server)
{
    private const int BuyIn = 500;

    [Fact]
    public async Task The_player_plays_the_dealt_table_to_its_end_and_is_paid_the_drawn_prize_or_nothing()
    {
        const ulong seed = 31;
        const string speed = "Fast";
        var pump = new TableMembers(DealtServer.ClockRate, seed);
        var (member, table) = await TableMember.SpinAndGoAsync(server.Origin, "sg" + Guid.NewGuid().ToString("N")[..8], seed, BuyIn, speed, pump);
        using var _ = member;
        await pump.UntilAsync(() => member.AtTable(3), "the player and two computer seats at the table", 120, member);
        var own = member.ClientId;
        // The computer seats are the host's; the player's seat is its own device's.
        Assert.Equal(2, member.In(() => NetworkedGameMode.Instance!.AllPlayers.Count(p => !NetworkedGameMode.Instance.OwnedHere(p))));

        pump.Playing = true;
        ServerTableRecord? row = null;
        await pump.UntilAsync(() => (row = server.TableOfAsync(table.LobbyId).Result) is { Status: not ServerTableStatus.Running }, "the table's end", 300, member);

        var balance = await member.BalanceAsync();
        if (row!.Status == ServerTableStatus.Paid) Assert.Equal(table.Prize, balance);
        else Assert.True((row.Status, balance) == (ServerTableStatus.Lost, 0m), $"{row.Status} ({row.Outcome}), balance {balance}");
        Assert.True(pump.Presses > 0);

        // Only the player's own seat's cards ever reached its device, and they did.
        var calls = member.HoleCardCalls();
        Assert.All(calls.Where(c => c.Cards is { Length: > 0 }), c => Assert.Equal(own, c.SeatOwner));
        Assert.Contains(calls, c => c.SeatOwner == own && c.Cards is { Length: 2 });
    }
}
