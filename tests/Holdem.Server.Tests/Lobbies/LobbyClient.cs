/*
 * Acts as one player of the lobby service: it signs up or signs in anonymously, sends requests
 * through Api.Http, and hands back an Answer instead of throwing when the service refuses. Lobby
 * methods build a request and pass it to SendAsync, which sorts the response into a value or a
 * service error. Creating and joining go through PayFirstAsync beforehand, which does nothing
 * while PaysStake is null. Kind and PaysStake are read at each call, so set them before the create
 * or join they are meant for.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Server.Lobbies;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Lobbies;

/// <summary>One signed-in player talking to the lobby service, with the entries the game writes.</summary>
public sealed class LobbyClient(ApiClient api, string playerId, int? backendId, string name) : IDisposable
{
    public ApiClient Api { get; } = api;
    /// <summary>
    /// The text id used in lobby paths and player records. After a sign-up it comes from AuthId,
    /// not from the sign-up answer's own PlayerId, which is the wallet's number.
    /// </summary>
    public string PlayerId { get; } = playerId;
    /// <summary>
    /// The number wallet calls need. It is null for an anonymous player, so BuyInAsync,
    /// BalanceAsync, and a create or join with PaysStake set, throw InvalidOperationException for
    /// one.
    /// </summary>
    public int? BackendId { get; } = backendId;
    public string Name { get; } = name;

    public static Task<LobbyClient> SignUpAsync(ServerFixture server) => SignUpAsync(server.Server.BaseAddress);

    /// <summary>
    /// Takes a bare address, so a client can also be made for a server other than the fixture's,
    /// such as a second instance on the same database.
    /// </summary>
    public static async Task<LobbyClient> SignUpAsync(Uri server)
    {
        var api = new ApiClient(new HttpClient { BaseAddress = server });
        var me = await api.SignUpAsync();
        return new LobbyClient(api, me.AuthId, me.PlayerId, me.Username);
    }

    public static Task<LobbyClient> AnonymousAsync(ServerFixture server) => AnonymousAsync(server.Server.BaseAddress);

    public static async Task<LobbyClient> AnonymousAsync(Uri server)
    {
        var api = new ApiClient(new HttpClient { BaseAddress = server });
        var answer = await api.Http.PostAsync("/auth/anonymous", null);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var me = (await answer.Content.ReadFromJsonAsync<SignInResponse>())!;
        // Set as a default header, so later requests through Api.Http carry the token without
        // SendAsync adding it.
        api.Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", me.Token);
        // No wallet number is passed on, and the name is built from the first six characters of
        // the id, which must be at least that long.
        return new LobbyClient(api, me.PlayerId, null, "anon-" + me.PlayerId[..6]);
    }

    /// <summary>The player record the game builds: the name public for the creator, member for joiners.</summary>
    public LobbyPlayerRequest Record(bool creator) => new(creator ? PlayerId : null, new()
    {
        ["PlayerName"] = new(Name, creator ? LobbyVisibility.Public : LobbyVisibility.Member),
        ["PlayerAvatar"] = new("2", LobbyVisibility.Member),
        ["PlayerMoney"] = new("300", LobbyVisibility.Member),
        ["PlayerId"] = new(PlayerId, LobbyVisibility.Member),
        ["PlayerHand"] = new("", LobbyVisibility.Public),
    });

    /// <summary>The kind of lobby this player's screen makes, lists and joins: null (the friends' default) or "room".</summary>
    public string? Kind { get; set; }

    /// <summary>When set, the stake this player deposits and pays before each create or join, as the
    /// game's buy-in screen does before it enters a lobby.</summary>
    public decimal? PaysStake { get; set; }

    /// <summary>Creates a lobby with that stake, or with no "StakeAmount" entry at all when it is null.</summary>
    public async Task<Answer<LobbyResponse>> CreateAsync(string lobbyName, bool isPrivate = false, int maxPlayers = 4, string? stake = "500")
    {
        // Pays before asking, so a create that is then refused has still spent the stake; nothing
        // here takes it back. The amount comes from PaysStake, while the stake argument only sets
        // the lobby's "StakeAmount" text, so a test has to keep the two in step.
        await PayFirstAsync();
        var data = new Dictionary<string, LobbyDataEntry> { ["StartGame"] = new("0", LobbyVisibility.Public) };
        if (stake is not null) data["StakeAmount"] = new(stake, LobbyVisibility.Public);
        return await SendAsync<LobbyResponse>(HttpMethod.Post, "/lobbies", new CreateLobbyRequest(lobbyName, maxPlayers, isPrivate, Record(creator: true), data, Kind));
    }

    public async Task<Answer<LobbyResponse>> JoinByCodeAsync(string code)
    {
        await PayFirstAsync();
        return await SendAsync<LobbyResponse>(HttpMethod.Post, "/lobbies/join-by-code", new JoinByCodeRequest(code, Record(creator: false), Kind));
    }

    /// <summary>
    /// Looks without entering: it sends no player record and pays nothing, even with PaysStake set.
    /// </summary>
    public Task<Answer<PeekLobbyResponse>> PeekByCodeAsync(string code) =>
        SendAsync<PeekLobbyResponse>(HttpMethod.Post, "/lobbies/peek-by-code", new JoinByCodeRequest(code, Kind: Kind));

    public async Task<Answer<LobbyResponse>> JoinByIdAsync(string id)
    {
        await PayFirstAsync();
        return await SendAsync<LobbyResponse>(HttpMethod.Post, $"/lobbies/{id}/join", new JoinLobbyRequest(Record(creator: false), Kind));
    }

    public async Task<Answer<LobbyResponse>> QuickJoinAsync()
    {
        await PayFirstAsync();
        return await SendAsync<LobbyResponse>(HttpMethod.Post, "/lobbies/quick-join", new QuickJoinRequest(null, Record(creator: false), Kind));
    }

    public Task<Answer<LobbyResponse>> GetAsync(string id) => SendAsync<LobbyResponse>(HttpMethod.Get, $"/lobbies/{id}", null);

    /// <summary>The game's list query: at most 25 lobbies with free places, newest first.</summary>
    public Task<Answer<QueryLobbiesResponse>> ListAsync(int count = 25) =>
        SendAsync<QueryLobbiesResponse>(HttpMethod.Post, "/lobbies/query", new QueryLobbiesRequest(count, 0,
            [new LobbyQueryFilter("AvailableSlots", "GT", "0")], [new LobbyQueryOrder("Created", Asc: false)], Kind));

    /// <summary>
    /// Success is read from Status: a 204 carries no value, so Ok would throw on it although the
    /// call worked. The same holds for other calls answered with 204, such as a removal.
    /// </summary>
    public Task<Answer<object>> HeartbeatAsync(string id) => SendAsync<object>(HttpMethod.Post, $"/lobbies/{id}/heartbeat", null);

    /// <summary>
    /// Serves both for leaving and for removing someone else: playerId says who goes, and this
    /// client's token says who asks. It takes the text PlayerId, not BackendId.
    /// </summary>
    public Task<Answer<object>> RemoveAsync(string id, string playerId) => SendAsync<object>(HttpMethod.Delete, $"/lobbies/{id}/players/{playerId}", null);

    public Task<Answer<object>> DeleteAsync(string id) => SendAsync<object>(HttpMethod.Delete, $"/lobbies/{id}", null);

    public Task<Answer<LobbyResponse>> UpdateLobbyAsync(string id, UpdateLobbyRequest update) =>
        SendAsync<LobbyResponse>(HttpMethod.Patch, $"/lobbies/{id}", update);

    public Task<Answer<LobbyResponse>> UpdatePlayerAsync(string id, string playerId, UpdatePlayerRequest update) =>
        SendAsync<LobbyResponse>(HttpMethod.Patch, $"/lobbies/{id}/players/{playerId}", update);

    /// <summary>Buys in for a friends' table, the stake the next lobby takes.</summary>
    public async Task BuyInAsync(float amount)
    {
        // The table is StakeTables.Friends whatever Kind holds, and PayFirstAsync pays through
        // here as well.
        var answer = await Api.BuyInAsync(BackendId!.Value, amount, StakeTables.Friends);
        Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
    }

    public Task<decimal> BalanceAsync() => Api.BalanceAsync(BackendId!.Value);

    private async Task PayFirstAsync()
    {
        // Only null means no payment. Otherwise the same amount is deposited and then spent, so a
        // stake of 500 leaves the balance where it was.
        if (PaysStake is not { } stake) return;
        var deposit = await Api.DepositAsync(BackendId!.Value, (double)stake);
        Assert.True(deposit.IsSuccessStatusCode, await deposit.Content.ReadAsStringAsync());
        await BuyInAsync((float)stake);
    }

    private async Task<Answer<T>> SendAsync<T>(HttpMethod method, string path, object? body)
    {
        var request = new HttpRequestMessage(method, path);
        // The parameter is typed as object, so the runtime type is passed to have the request
        // record's own properties written.
        if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
        using var response = await Api.Http.SendAsync(request);
        // A 204 has no body, and reading JSON from it would throw, so the value is left at its
        // default.
        if (response.IsSuccessStatusCode)
            return new Answer<T>(response.StatusCode, response.StatusCode == HttpStatusCode.NoContent ? default : await response.Content.ReadFromJsonAsync<T>(), null,
                null);
        // A refusal is expected to carry a ServiceError as JSON; an empty body makes this read
        // throw instead of giving an Answer. RetryAfter stays null when the header is missing or
        // holds a date rather than a number of seconds.
        var error = await response.Content.ReadFromJsonAsync<ServiceError>();
        return new Answer<T>(response.StatusCode, default, error, response.Headers.RetryAfter?.Delta);
    }

    public void Dispose() => Api.Dispose();
}

/// <summary>A lobby service answer: the body on success, the service error otherwise.</summary>
public sealed record Answer<T>(HttpStatusCode Status, T? Value, ServiceError? Error, TimeSpan? RetryAfter)
{
    /// <summary>
    /// Throws with the status and service error when there is no value, so a failed step stops the
    /// test where it happened.
    /// </summary>
    public T Ok => Value ?? throw new Xunit.Sdk.XunitException($"Expected success, got {(int)Status} {Error}");
    /// <summary>
    /// Null on success, so comparing it with an expected reason also fails when the call
    /// unexpectedly went through.
    /// </summary>
    public int? Reason => Error?.Reason;
}
