using System.Net;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Relay;
using Holdem.Server.Tests.Lobbies;
using Holdem.Server.Tests.Relay;
using Holdem.Server.Tests.Support;
using Npgsql;

namespace Holdem.Server.Tests.Hosting;

/// <summary>
/// Two server processes on one PostgreSQL, as behind a load balancer: money, lobbies and the relay
/// work across them with nothing that matters held in one process's memory.
/// </summary>
public sealed class TwoProcessTests : IAsyncLifetime
{
    private string? admin;
    private string? database;
    private ServerProcess? a;
    private ServerProcess? b;

    public async Task InitializeAsync()
    {
        admin = Environment.GetEnvironmentVariable(PostgresServer.Variable);
        if (string.IsNullOrWhiteSpace(admin))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"{PostgresServer.Variable} is not set, and under CI the PostgreSQL tests must run");
            return;
        }
        database = "holdem_test_" + Guid.NewGuid().ToString("N")[..16];
        var db = new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 10 }.ToString();
        Dictionary<string, string> Settings(string node) => new()
        {
            ["Relay:NodeName"] = node,
            ["Relay:NodeKey"] = "two-process-test-node-key",
            ["Auth:PasswordIterations"] = "1000",
            ["Auth:SignInLimitPerAddress"] = "100000",
            ["Auth:AnonymousLimitPerAddress"] = "100000",
        };
        // The first applies the migrations; the second starts on a database that is ready.
        a = await ServerProcess.StartAsync(db, Settings("node-a"));
        b = await ServerProcess.StartAsync(db, Settings("node-b"));
    }

    public async Task DisposeAsync()
    {
        if (a is not null) await a.DisposeAsync();
        if (b is not null) await b.DisposeAsync();
        if (database is null) return;
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }

    [SkippableFact]
    public async Task Money_lobbies_and_the_relay_work_across_two_processes_on_one_database()
    {
        Skip.If(database is null, $"{PostgresServer.Variable} is not set: PostgreSQL tests skipped");
        using var onA = new ApiClient(new HttpClient { BaseAddress = a!.BaseAddress });
        var me = await onA.SignUpAsync();
        using var onB = new ApiClient(new HttpClient { BaseAddress = b!.BaseAddress });
        onB.Http.DefaultRequestHeaders.Authorization = onA.Http.DefaultRequestHeaders.Authorization;

        // A double spend split across the two processes: one withdrawal goes through, the other is refused.
        Assert.Equal(HttpStatusCode.OK, (await onA.DepositAsync(me.PlayerId, 1000)).StatusCode);
        var spends = await Task.WhenAll(onA.WithdrawAsync(me.PlayerId, 800), onB.WithdrawAsync(me.PlayerId, 800));
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.BadRequest], spends.Select(s => s.StatusCode).Order());
        Assert.Equal(200m, await onB.BalanceAsync(me.PlayerId));

        // A lobby made on one process is joined through the other, and each sees the other's change.
        using var host = await LobbyClient.SignUpAsync(a.BaseAddress);
        using var member = await LobbyClient.SignUpAsync(b.BaseAddress);
        (host.PaysStake, member.PaysStake) = (500, 500);
        var lobby = (await host.CreateAsync("Across")).Ok;
        var memberId = (await member.JoinByCodeAsync(lobby.LobbyCode!)).Ok.Players[1].Id;
        await Eventually(async () => (await host.GetAsync(lobby.Id)).Ok.Players.Count == 2);

        // A relay allocation made through one process: its join code, and the member's own key, are answered by the other.
        var allocation = await PostAsync<RelayAllocationResponse>(host.Api, "/relay/allocations", new RelayAllocateRequest(4));
        using var hostOnB = new ApiClient(new HttpClient { BaseAddress = b.BaseAddress });
        hostOnB.Http.DefaultRequestHeaders.Authorization = host.Api.Http.DefaultRequestHeaders.Authorization;
        var code = await PostAsync<RelayJoinCodeResponse>(hostOnB, $"/relay/allocations/{allocation.AllocationId}/join-code", new { });
        var joined = await PostAsync<RelayJoinResponse>(member.Api, "/relay/join", new RelayJoinRequest(code.JoinCode));
        Assert.Equal((allocation.AllocationId, allocation.Relay), (joined.AllocationId, joined.Relay));
        Assert.Equal(Convert.ToBase64String(RelayKeys.MemberKey(Convert.FromBase64String(allocation.Key), allocation.AllocationId, memberId)), joined.Key);
        Assert.Equal("node-a", joined.Relay.Node);
        // The other process also hands out the member's seat pass, which the host checks with its seat key.
        Assert.Equal(memberId, joined.PlayerId);
        Assert.True(RelayKeys.CheckSeatPass(Convert.FromBase64String(allocation.SeatKey!), allocation.AllocationId, memberId,
            Convert.FromBase64String(joined.SeatPass!)));

        using var hostPeer = new RelayPeer(RelayServerData.FromService(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, allocation.Key), RelayRole.Host);
        await RelayPump.UntilAsync(() => hostPeer.Admitted, hostPeer.Client);
        using var memberPeer = new RelayPeer(RelayServerData.FromService(joined.Relay.Host, joined.Relay.Port, joined.AllocationId, joined.Key, identity: joined.PlayerId), RelayRole.Member);
        await RelayPump.UntilAsync(() => memberPeer.Admitted && hostPeer.Joined.Count == 1, hostPeer.Client, memberPeer.Client);
        Assert.True(hostPeer.Client.SendToAll("deal"u8));
        await RelayPump.UntilAsync(() => memberPeer.Received.Count == 1, hostPeer.Client, memberPeer.Client);
        Assert.Equal("deal", memberPeer.Received[0].Text);

        // Without the node key nobody reads a key from the control API.
        using var stranger = new HttpClient { BaseAddress = a.BaseAddress };
        Assert.Equal(HttpStatusCode.NotFound, (await stranger.GetAsync($"/relay/node/allocations/{allocation.AllocationId}/members/{memberId}")).StatusCode);
    }

    private static async Task<T> PostAsync<T>(ApiClient api, string path, object body)
    {
        var answer = await api.Http.PostAsJsonAsync(path, body);
        Assert.True(answer.IsSuccessStatusCode, $"{path}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        return (await answer.Content.ReadFromJsonAsync<T>())!;
    }

    private static async Task Eventually(Func<Task<bool>> condition)
    {
        for (var i = 0; i < 50 && !await condition(); i++)
            await Task.Delay(100);
        Assert.True(await condition());
    }
}
