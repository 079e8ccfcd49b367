using System.Text.Json;
using Holdem.Contracts;

namespace Holdem.Platform;

/// <summary>
/// Client of the hosted lobby service: create, join by code, by id or the quickest open lobby, read,
/// list, heartbeat, update the lobby's and a player's entries, remove a player and end a lobby. Calls
/// go out with the bearer token of the <see cref="BackendConnection"/> it was made with, so each
/// signed-in identity (the account, or a self-contained lobby client's anonymous player) uses a
/// client of its own. A call that does not succeed throws a <see cref="LobbyServiceException"/>
/// carrying the service's reason; nothing is retried here.
/// </summary>
public sealed class LobbyServiceClient
{
    public const string LobbiesPath = "/lobbies";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly BackendConnection backend;

    public LobbyServiceClient(BackendConnection backend) => this.backend = backend;

    public BackendConnection Backend => backend;

    /// <summary>Creates a lobby with the caller as its host and first player.</summary>
    public Task<LobbyResponse> CreateLobbyAsync(CreateLobbyRequest request) =>
        CallAsync<LobbyResponse>(HttpMethod.Post, "", request);

    /// <summary>Joins the lobby with this code (private lobbies too); the code is not case-sensitive.</summary>
    public Task<LobbyResponse> JoinLobbyByCodeAsync(JoinByCodeRequest request) =>
        CallAsync<LobbyResponse>(HttpMethod.Post, "/join-by-code", request);

    /// <summary>Reads a lobby's name and public entries (its stake among them) by its code, private lobbies too, without joining it.</summary>
    public Task<PeekLobbyResponse> PeekLobbyByCodeAsync(string lobbyCode) =>
        CallAsync<PeekLobbyResponse>(HttpMethod.Post, "/peek-by-code", new JoinByCodeRequest(lobbyCode));

    /// <summary>Joins a public lobby by its id.</summary>
    public Task<LobbyResponse> JoinLobbyByIdAsync(string lobbyId, JoinLobbyRequest? request = null) =>
        CallAsync<LobbyResponse>(HttpMethod.Post, "/" + Segment(lobbyId) + "/join", request ?? new JoinLobbyRequest());

    /// <summary>Joins the newest public lobby with a free place that matches; reason 16001 when there is none.</summary>
    public Task<LobbyResponse> QuickJoinLobbyAsync(QuickJoinRequest? request = null) =>
        CallAsync<LobbyResponse>(HttpMethod.Post, "/quick-join", request ?? new QuickJoinRequest());

    public Task<LobbyResponse> GetLobbyAsync(string lobbyId) =>
        CallAsync<LobbyResponse>(HttpMethod.Get, "/" + Segment(lobbyId), null);

    /// <summary>Lists public lobbies (never private or ended ones).</summary>
    public Task<QueryLobbiesResponse> QueryLobbiesAsync(QueryLobbiesRequest? request = null) =>
        CallAsync<QueryLobbiesResponse>(HttpMethod.Post, "/query", request ?? new QueryLobbiesRequest());

    /// <summary>Keeps a hosted lobby alive; only its host may send it.</summary>
    public Task SendHeartbeatPingAsync(string lobbyId) =>
        CallAsync<object>(HttpMethod.Post, "/" + Segment(lobbyId) + "/heartbeat", null);

    /// <summary>The host's change of the lobby; an entry with a null value is removed.</summary>
    public Task<LobbyResponse> UpdateLobbyAsync(string lobbyId, UpdateLobbyRequest request) =>
        CallAsync<LobbyResponse>(HttpMethod.Patch, "/" + Segment(lobbyId), request);

    /// <summary>A player's change of its own entries.</summary>
    public Task<LobbyResponse> UpdatePlayerAsync(string lobbyId, string playerId, UpdatePlayerRequest request) =>
        CallAsync<LobbyResponse>(HttpMethod.Patch, "/" + Segment(lobbyId) + "/players/" + Segment(playerId), request);

    /// <summary>Removes a player: the player itself leaving, or the host kicking. The host removing itself ends the lobby.</summary>
    public Task RemovePlayerAsync(string lobbyId, string playerId) =>
        CallAsync<object>(HttpMethod.Delete, "/" + Segment(lobbyId) + "/players/" + Segment(playerId), null);

    /// <summary>Ends the lobby; host only.</summary>
    public Task DeleteLobbyAsync(string lobbyId) =>
        CallAsync<object>(HttpMethod.Delete, "/" + Segment(lobbyId), null);

    // Ids come from answers and from players' typing: escaped, so none can reach another endpoint.
    private static string Segment(string id)
    {
        if (string.IsNullOrEmpty(id)) throw new LobbyServiceException(LobbyErrorReason.NotFound, 404, "Lobby not found.");
        return Uri.EscapeDataString(id);
    }

    private async Task<T> CallAsync<T>(HttpMethod method, string path, object? body) where T : class
    {
        var json = body == null ? null : JsonSerializer.Serialize(body, body.GetType(), Json);
        var result = await backend.SendAsync(method, backend.Url(LobbiesPath + path), json ?? (method == HttpMethod.Get ? null : "{}")).ConfigureAwait(true);
        if (!result.IsSuccess) throw ErrorOf(result);
        if (typeof(T) == typeof(object)) return null!;
        try
        {
            return JsonSerializer.Deserialize<T>(result.Text, Json)
                ?? throw new LobbyServiceException(NoAnswerReason, result.Status, "The lobby service gave an empty answer.", WebOutcome.DataProcessingError);
        }
        catch (JsonException)
        {
            throw new LobbyServiceException(NoAnswerReason, result.Status, "The lobby service gave an answer that could not be read.", WebOutcome.DataProcessingError);
        }
    }

    private const int NoAnswerReason = LobbyServiceException.NoAnswer;

    /// <summary>
    /// The error of a failed call. The service answers its own JSON body with a reason; an answer in
    /// another form (a proxy's page, the sign-in layer refusing a missing token) gets the reason its
    /// status stands for.
    /// </summary>
    internal static LobbyServiceException ErrorOf(WebResult result)
    {
        if (result.Outcome != WebOutcome.ProtocolError)
            return new LobbyServiceException(NoAnswerReason, result.Status, result.Error, result.Outcome);
        try
        {
            var error = JsonSerializer.Deserialize<ServiceError>(result.Text, Json);
            if (error is { Reason: > 0 } && !string.IsNullOrWhiteSpace(error.Message))
                return new LobbyServiceException(error.Reason, result.Status, error.Message) { RetryAfter = LobbyServiceException.ParseRetryAfter(result.Header("Retry-After")) };
        }
        catch (JsonException)
        {
            // Not the service's own body: read by its status below.
        }
        var reason = result.Status switch
        {
            400 => LobbyErrorReason.InvalidArgument,
            401 or 403 => LobbyErrorReason.Forbidden,
            404 => LobbyErrorReason.NotFound,
            409 => LobbyErrorReason.Conflict,
            429 => LobbyErrorReason.RateLimited,
            _ => NoAnswerReason,
        };
        return new LobbyServiceException(reason, result.Status, AuthWire.Reason(result)) { RetryAfter = LobbyServiceException.ParseRetryAfter(result.Header("Retry-After")) };
    }
}
