using Holdem.Contracts;

namespace Holdem.Platform;

/// <summary>
/// Client of the backend's players root: the backend login that links a signed-in player to their
/// record (and its integer id), a player's balance, and the look-up of a player by name. Answers are
/// read whatever the letter case of their member names. Calls go out with the bearer token of the
/// <see cref="BackendConnection"/>; nothing is retried here.
/// </summary>
public sealed class PlayerClient
{
    private readonly BackendConnection backend;

    public PlayerClient(BackendConnection backend) => this.backend = backend;

    public BackendConnection Backend => backend;

    /// <summary>Logs in to the backend with the same name and password as the sign-in service; the answer holds the player's record.</summary>
    public async Task<BackendAnswer<PlayerApiResponse>> LoginAsync(string username, string password)
    {
        var body = BackendJson.Write(new LoginRequest(username, password, ""));
        var result = await backend.PostJsonAsync(backend.Url(PlayerRoutes.Login), body).ConfigureAwait(true);
        var answer = ReadJson<PlayerApiResponse>(result);
        // An answer without the player's record gives nothing to link to.
        if (!result.IsSuccess || (answer.IsRead && answer.Value.Player != null)) return answer;
        return BackendAnswer<PlayerApiResponse>.Unreadable(result, ("The login answer holds no player record. " + answer.ReadError).TrimEnd());
    }

    /// <summary>The player's own balance.</summary>
    public async Task<BackendAnswer<BalanceApiResponse>> BalanceAsync(int playerId) =>
        ReadJson<BalanceApiResponse>(await backend.GetAsync(backend.Url(PlayerRoutes.Balance(playerId))).ConfigureAwait(true));

    /// <summary>The public part of the record of the player with this user name.</summary>
    public async Task<BackendAnswer<PlayerIdResponse>> FindByNameAsync(string username) =>
        ReadJson<PlayerIdResponse>(await backend.GetAsync(backend.Url(PlayerRoutes.ByName(username))).ConfigureAwait(true));

    private static BackendAnswer<T> ReadJson<T>(WebResult result) where T : class
    {
        if (!result.IsSuccess) return BackendAnswer<T>.Failed(result);
        return BackendJson.TryRead<T>(result.Text ?? "", BackendJson.IgnoreCase, out var value, out var error)
            ? BackendAnswer<T>.Read(result, value)
            : BackendAnswer<T>.Unreadable(result, error);
    }
}
