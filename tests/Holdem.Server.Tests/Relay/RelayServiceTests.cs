/*
 * Takes the whole path against a running server: accounts sign up over HTTP, a host allocates and
 * gets a join code, members trade the code for keys of their own, and RelayPeer clients then talk
 * over UDP. The tests share one server fixture, so each signs up fresh accounts and makes its own
 * allocation. The host has to be admitted to the relay before members connect. PostAsync serves
 * the calls that must succeed, while requests expected to fail are posted directly so that their
 * status can be read.
 */
using System.Net;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Relay;
using Holdem.Server.Lobbies;
using Holdem.Server.Relay;
using Holdem.Server.Tests.Lobbies;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Relay;

/// <summary>The relay service end to end: allocation and join code over HTTP, then a table's traffic over UDP, each member under its own key.</summary>
public sealed class RelayServiceTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    [Fact]
    public async Task A_host_and_three_members_exchange_messages_through_the_relay()
    {
        using var hostApi = server.NewClient();
        await hostApi.SignUpAsync();
        // Eight is the largest size the service takes; the checks at the end of this class show
        // nine being refused.
        var allocation = await PostAsync<RelayAllocationResponse>(hostApi, "/relay/allocations", new RelayAllocateRequest(8));
        Assert.Equal("dtls", allocation.ConnectionType);
        Assert.Equal(server.Server.RelayPort, allocation.Relay.Port);
        var joinCode = await PostAsync<RelayJoinCodeResponse>(hostApi, $"/relay/allocations/{allocation.AllocationId}/join-code", new { });
        // The code is handed to the host, so the reply repeats the host's own key and endpoint.
        // The two replies are deserialized separately, so Relay has to compare by value for this
        // to hold.
        Assert.Equal((allocation.AllocationId, allocation.Key, allocation.Relay), (joinCode.AllocationId, joinCode.Key, joinCode.Relay));
        var code = joinCode.JoinCode;
        using var host = new RelayPeer(RelayServerData.FromService(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, allocation.Key), RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);

        var members = new List<RelayPeer>();
        for (var i = 0; i < 3; i++)
        {
            // Disposed at the end of each pass while the relay peer lives on: the UDP connection
            // needs only the endpoint, id and key from the reply.
            using var memberApi = server.NewClient();
            await memberApi.SignUpAsync();
            // Lower-casing the code checks that joining does not depend on its case.
            var joined = await PostAsync<RelayJoinResponse>(memberApi, "/relay/join", new RelayJoinRequest(code.ToLowerInvariant()));
            Assert.Equal(allocation.AllocationId, joined.AllocationId);
            // The identity has to be the player id from the reply, because the key was issued for
            // that name and the proof fails under another.
            members.Add(new RelayPeer(RelayServerData.FromService(joined.Relay.Host, joined.Relay.Port, joined.AllocationId, joined.Key, identity: joined.PlayerId), RelayRole.Member));
        }
        var all = members.Select(m => m.Client).Append(host.Client).ToArray();
        // The host must know the three members before it broadcasts, or SendToAll could miss one.
        await RelayPump.UntilAsync(() => members.All(m => m.Admitted) && host.Joined.Count == 3, all);

        Assert.True(host.Client.SendToAll("deal"u8));
        foreach (var member in members) Assert.True(member.Client.Send(RelayProtocol.HostId, System.Text.Encoding.UTF8.GetBytes($"ready {member.Client.LocalId}")));
        var second = members[1].Client.LocalId;
        Assert.True(host.Client.Send(second, "your cards"u8));
        // A large state snapshot travels in many datagrams and arrives whole, after the smaller message.
        var snapshot = new string('s', RelayProtocol.MaxPayload - 10);
        // The letter s takes one byte in UTF-8, so this message is exactly ten bytes below
        // MaxPayload.
        Assert.True(host.Client.Send(second, System.Text.Encoding.UTF8.GetBytes(snapshot)));
        // The second member expects three messages: the broadcast, its cards and the snapshot. The
        // host expects three as well, one from each member.
        await RelayPump.UntilAsync(() => members.All(m => m.Received.Count >= 1) && members[1].Received.Count == 3 && host.Received.Count == 3, all);

        Assert.All(members, m => Assert.Equal((RelayProtocol.HostId, "deal"), m.Received[0]));
        Assert.Equal("your cards", members[1].Received[1].Text);
        Assert.Equal(snapshot, members[1].Received[2].Text);
        // Members' messages may reach the host in any order, so both sides are sorted. Equality
        // then means one message from each joined id.
        Assert.Equal(host.Joined.Order(), host.Received.Select(r => r.Sender).Order());
        // The text holds the id the member believes it has, and r.Sender is the id the host was
        // given for it, so the two must agree.
        Assert.All(host.Received, r => Assert.Equal($"ready {r.Sender}", r.Text));
        // Gives a stray copy of the second member's private messages time to arrive before the
        // first member is checked for having just the broadcast.
        await RelayPump.SettleAsync(all);
        Assert.Single(members[0].Received);
        Assert.All(members.Append(host), p => Assert.Empty(p.Rejected));

        host.Client.Disconnect();
        await RelayPump.UntilAsync(() => members.All(m => m.Gone), all);
        Assert.All(members, m => Assert.Equal(RelayDisconnectReason.HostLeft, m.DisconnectReason));
        using var late = server.NewClient();
        await late.SignUpAsync();
        // Once the host has left, the code is dead over HTTP too.
        var refused = await late.Http.PostAsJsonAsync("/relay/join", new RelayJoinRequest(code));
        Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        Assert.Equal(RelayErrorReason.NotFound, (await refused.Content.ReadFromJsonAsync<ServiceError>())!.Reason);
        foreach (var member in members) member.Dispose();
    }

    [Fact]
    public async Task Members_find_the_relay_code_in_the_lobby_and_reach_the_host_through_it()
    {
        var lobbyClients = new List<LobbyClient>();
        for (var i = 0; i < 4; i++)
        {
            var client = await LobbyClient.SignUpAsync(server);
            client.PaysStake = 500;
            lobbyClients.Add(client);
        }
        var (host, members) = (lobbyClients[0], lobbyClients.Skip(1).ToList());
        var lobby = (await host.CreateAsync("Start me")).Ok;
        // Members join one after another, so the lobby lists them in the order of this list. The
        // index lookup further down depends on that.
        foreach (var member in members) _ = (await member.JoinByCodeAsync(lobby.LobbyCode!)).Ok;

        // The host's start: allocate, get the code, connect, publish the code as "StartGame".
        var allocation = await PostAsync<RelayAllocationResponse>(host.Api, "/relay/allocations", new RelayAllocateRequest(8));
        var code = (await PostAsync<RelayJoinCodeResponse>(host.Api, $"/relay/allocations/{allocation.AllocationId}/join-code", new { })).JoinCode;
        using var relayHost = new RelayPeer(RelayServerData.FromService(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, allocation.Key), RelayRole.Host);
        // The host is admitted before the code is published, because a member that reads the code
        // and connects at once would otherwise be refused for want of a host.
        await RelayPump.UntilAsync(() => relayHost.Admitted, relayHost.Client);
        _ = (await host.UpdateLobbyAsync(lobby.Id, new UpdateLobbyRequest(Data: new() { ["StartGame"] = new(code, LobbyVisibility.Public) }))).Ok;

        // Each member's next poll carries the code; it joins the relay with it, and gets the seat pass
        // of its own player id, which the host's seat key checks and which fits nobody else.
        var peers = new List<RelayPeer>();
        var seatKey = Convert.FromBase64String(allocation.SeatKey!);
        foreach (var member in members)
        {
            var polled = (await member.GetAsync(lobby.Id)).Ok;
            var joined = await PostAsync<RelayJoinResponse>(member.Api, "/relay/join", new RelayJoinRequest(polled.Data["StartGame"].Value!));
            // The host is Players[0], so members are shifted by one: the third member, index 2, is
            // Players[3].
            var own = polled.Players[members.IndexOf(member) + 1].Id;
            Assert.Equal(own, joined.PlayerId);
            var pass = Convert.FromBase64String(joined.SeatPass!);
            // Compares two rows of booleans across the lobby. For the second member both must read
            // false, false, true, false: the pass fits its own player id and fails for the host
            // and the other members.
            Assert.Equal(polled.Players.Select(p => p.Id == own), polled.Players.Select(p => RelayKeys.CheckSeatPass(seatKey, allocation.AllocationId, p.Id, pass)));
            peers.Add(new RelayPeer(RelayServerData.FromService(joined.Relay.Host, joined.Relay.Port, joined.AllocationId, joined.Key, identity: joined.PlayerId), RelayRole.Member));
        }
        // Someone outside the lobby who saw the code gets nothing from it.
        using var stranger = await LobbyClient.AnonymousAsync(server);
        var refused = await stranger.Api.Http.PostAsJsonAsync("/relay/join", new RelayJoinRequest(code));
        // Forbidden, and not the Unauthorized that a caller without a token gets: the account is
        // known, but it is not in the host's lobby.
        Assert.Equal((HttpStatusCode.Forbidden, RelayErrorReason.Forbidden),
            (refused.StatusCode, (await refused.Content.ReadFromJsonAsync<ServiceError>())!.Reason));
        var all = peers.Select(p => p.Client).Append(relayHost.Client).ToArray();
        await RelayPump.UntilAsync(() => relayHost.Joined.Count == 3, all);
        Assert.True(relayHost.Client.SendToAll("load PlayWithFriends"u8));
        await RelayPump.UntilAsync(() => peers.All(p => p.Received.Count == 1), all);

        foreach (var peer in peers) peer.Dispose();
        foreach (var client in lobbyClients) client.Dispose();
    }

    [Fact]
    public async Task Frames_the_host_sealed_for_one_member_do_not_open_with_another_members_key()
    {
        using var hostApi = server.NewClient();
        await hostApi.SignUpAsync();
        var allocation = await PostAsync<RelayAllocationResponse>(hostApi, "/relay/allocations", new RelayAllocateRequest(8));
        var code = (await PostAsync<RelayJoinCodeResponse>(hostApi, $"/relay/allocations/{allocation.AllocationId}/join-code", new { })).JoinCode;
        using var host = new RelayPeer(RelayServerData.FromService(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, allocation.Key), RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);
        // Two calls with one code give two accounts, hence two members with different keys.
        var a = await JoinAsync(code);
        var b = await JoinAsync(code);
        using var memberA = new RelayPeer(MemberData(a), RelayRole.Member);
        using var memberB = new RelayPeer(MemberData(b), RelayRole.Member);
        var all = new[] { host.Client, memberA.Client, memberB.Client };
        await RelayPump.UntilAsync(() => memberA.Admitted && memberB.Admitted && host.Joined.Count == 2, all);

        // What a listener on B's network sees: every sealed frame the relay hands B.
        var captured = new List<(ushort Sender, ushort Target, byte[] Frame)>();
        // Attached after both admissions and before the first send, so it catches just the two
        // messages below. Sender and target are kept because Open needs them along with the frame.
        memberB.Client.FrameArrived += (sender, target, frame) => captured.Add((sender, target, frame));
        Assert.True(host.Client.Send(memberB.Client.LocalId, "B holds As Kd"u8));
        Assert.True(host.Client.SendToAll("deal"u8));
        await RelayPump.UntilAsync(() => memberB.Received.Count == 2 && memberA.Received.Count == 1, all);

        Assert.Equal(2, captured.Count);
        using var keyOfA = new RelayCipher(Convert.FromBase64String(a.Key), a.AllocationId);
        using var keyOfB = new RelayCipher(Convert.FromBase64String(b.Key), b.AllocationId);
        // Open answers null when the key does not fit. This covers the broadcast too: A received
        // its own "deal", yet B's copy stays closed to it, so the host seals a broadcast
        // separately for each member.
        Assert.All(captured, c => Assert.Null(keyOfA.Open(c.Sender, c.Target, c.Frame, out _)));
        // The counter-check: the same captured frames open with B's key, so the failure above
        // comes from the key and not from damaged frames.
        Assert.Equal(["B holds As Kd", "deal"], captured.Select(c => System.Text.Encoding.UTF8.GetString(keyOfB.Open(c.Sender, c.Target, c.Frame, out _)!)));
        Assert.NotEqual(a.Key, b.Key);
    }

    /// <summary>
    /// Signs up a new account on each call. The HTTP client can be dropped on return, since the
    /// reply holds what the relay connection needs.
    /// </summary>
    private async Task<RelayJoinResponse> JoinAsync(string code)
    {
        using var api = server.NewClient();
        await api.SignUpAsync();
        return await PostAsync<RelayJoinResponse>(api, "/relay/join", new RelayJoinRequest(code));
    }

    /// <summary>
    /// Claims the player id as identity, to match the key in the same reply.
    /// </summary>
    private static RelayServerData MemberData(RelayJoinResponse joined) =>
        RelayServerData.FromService(joined.Relay.Host, joined.Relay.Port, joined.AllocationId, joined.Key, identity: joined.PlayerId);

    /// <summary>
    /// The situation name selects the request in the switch below. A null reason means that only
    /// the status code is checked, as in the case without a token.
    /// </summary>
    [Theory]
    [InlineData("allocate-9", HttpStatusCode.BadRequest, RelayErrorReason.InvalidArgument)]
    [InlineData("allocate-0", HttpStatusCode.BadRequest, RelayErrorReason.InvalidArgument)]
    [InlineData("someone-elses-code", HttpStatusCode.Forbidden, RelayErrorReason.Forbidden)]
    [InlineData("unknown-allocation", HttpStatusCode.NotFound, RelayErrorReason.NotFound)]
    [InlineData("unknown-code", HttpStatusCode.NotFound, RelayErrorReason.NotFound)]
    [InlineData("no-token", HttpStatusCode.Unauthorized, null)]
    public async Task Relay_requests_are_checked(string situation, HttpStatusCode status, int? reason)
    {
        using var owner = server.NewClient();
        await owner.SignUpAsync();
        // Gives "someone-elses-code" an allocation that exists but belongs to another account.
        // "unknown-allocation" uses a new Guid instead, which separates Forbidden from NotFound.
        var allocation = await PostAsync<RelayAllocationResponse>(owner, "/relay/allocations", new RelayAllocateRequest(4));
        using var caller = server.NewClient();
        // Without the sign-up the caller has no token, and that is the whole of the "no-token"
        // case.
        if (situation != "no-token") await caller.SignUpAsync();

        // The last arm serves "no-token". Its request asks for a valid size of 8, so the missing
        // token is the only ground for refusal.
        var answer = situation switch
        {
            "allocate-9" => await caller.Http.PostAsJsonAsync("/relay/allocations", new RelayAllocateRequest(9)),
            "allocate-0" => await caller.Http.PostAsJsonAsync("/relay/allocations", new RelayAllocateRequest(0)),
            "someone-elses-code" => await caller.Http.PostAsJsonAsync($"/relay/allocations/{allocation.AllocationId}/join-code", new { }),
            "unknown-allocation" => await caller.Http.PostAsJsonAsync($"/relay/allocations/{Guid.NewGuid()}/join-code", new { }),
            "unknown-code" => await caller.Http.PostAsJsonAsync("/relay/join", new RelayJoinRequest("NOPE42")),
            _ => await caller.Http.PostAsJsonAsync("/relay/allocations", new RelayAllocateRequest(8)),
        };

        Assert.Equal(status, answer.StatusCode);
        if (reason is not null) Assert.Equal(reason, (await answer.Content.ReadFromJsonAsync<ServiceError>())!.Reason);
    }

    private static async Task<T> PostAsync<T>(ApiClient api, string path, object body)
    {
        var answer = await api.Http.PostAsJsonAsync(path, body);
        // The message is built even when the call succeeded, so the body is read here first.
        // HttpClient has buffered it by then, which is why it can be read again as JSON below.
        Assert.True(answer.IsSuccessStatusCode, $"{path}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        return (await answer.Content.ReadFromJsonAsync<T>())!;
    }
}
