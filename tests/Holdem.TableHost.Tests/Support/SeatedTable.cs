using Holdem.Game;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Networking;

namespace Holdem.TableHost.Tests.Support;

/// <summary>
/// Four players with a friends' buy-in each in one lobby, its host pressing start on a server that
/// deals the table: every device, the lobby host's included, joins it as a member.
/// </summary>
internal sealed class SeatedTable : IDisposable
{
    public const int Players = 4;
    public const int Deposit = 5000;
    public const int Stake = 1000;

    private SeatedTable(List<TableMember> members, TableMembers pump, string lobbyId)
    {
        Members = members;
        Pump = pump;
        LobbyId = lobbyId;
    }

    public List<TableMember> Members { get; }
    public TableMembers Pump { get; }
    public string LobbyId { get; }
    public TableMember Host => Members[0];

    /// <summary>Each device's id at the table, taken while every one was connected.</summary>
    public Dictionary<TableMember, ulong> ClientIds { get; } = new();

    public TableMember[] All => Members.ToArray();

    /// <param name="beforeStart">Runs with the full lobby, before its host presses start.</param>
    /// <param name="rate">The table's clock rate, as the server deals it.</param>
    /// <param name="afterStart">Runs once the host has pressed start, before the devices are pumped on to the table (it pumps whom it wants).</param>
    public static async Task<SeatedTable> StartAsync(Uri origin, string prefix, ulong seed, Func<List<TableMember>, Task>? beforeStart = null,
        Func<List<TableMember>, TableMembers, Task>? afterStart = null, double rate = DealtServer.ClockRate)
    {
        var pump = new TableMembers(rate, seed);
        var members = new List<TableMember>();
        var tag = Guid.NewGuid().ToString("N")[..6];
        for (int i = 0; i < Players; i++)
            members.Add(await TableMember.ReadyAsync(origin, $"{prefix}{i}{tag}", seed + (ulong)i, Deposit, Stake, pump));
        var host = members[0];
        host.Do(m => m.CreateLobbyForFriends("Dealt table", false, Stake.ToString(System.Globalization.CultureInfo.InvariantCulture)).Forget("create"));
        await pump.UntilAsync(() => host.In(() => host.Manager.joinedLobby?.LobbyCode) != null, "the lobby", host);
        var code = host.In(() => host.Manager.joinedLobby!.LobbyCode!);
        for (int i = 1; i < Players; i++)
        {
            var member = members[i];
            member.Do(m => m.JoinLobbyByCode(code).Forget("join"));
            await pump.UntilAsync(() => member.In(() => member.Manager.joinedLobby) != null, member.Name + " joined", members.Take(i + 1).ToArray());
        }
        var lobbyId = host.In(() => host.Manager.joinedLobby!.Id);
        await pump.UntilAsync(() => host.In(() => host.Manager.joinedLobby!.Players.Count) == Players, "every player in the lobby", members.ToArray());

        if (beforeStart != null) await beforeStart(members);
        host.Do(m => m.StartGameRoutine());
        if (afterStart != null) await afterStart(members, pump);
        // Every member joins from its own poll, in whatever order the relay admits them: each is
        // seated by the seat pass the relay service gave it, not by when it connected.
        await pump.UntilAsync(() => members.All(m => m.In(() => NetworkManager.Of(m.Runtime).IsConnectedClient)), "every member at the relay", 120,
            members.ToArray());
        var table = new SeatedTable(members, pump, lobbyId);
        await pump.UntilAsync(() => members.All(m => m.AtTable(Players)), "every player seated", 120, table.All);
        foreach (var m in members) table.ClientIds[m] = m.ClientId;
        return table;
    }

    /// <summary>The member whose seat a device shows as the table's final winner, once it has one.</summary>
    public string? FinalWinnerName(TableMember viewer) => viewer.In(() => NetworkedGameMode.Instance?.FinalWinner?.GetPlayerName());

    public void Dispose()
    {
        foreach (var m in Members) m.Dispose();
    }
}
