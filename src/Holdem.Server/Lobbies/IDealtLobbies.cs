namespace Holdem.Server.Lobbies;

/// <summary>
/// The lobbies whose table the server is dealing now. Such a lobby belongs to its table until the
/// table ends: a heartbeat that did not come (the database was away, say) does not end it, and only
/// the table's own end moves its stakes.
/// </summary>
public interface IDealtLobbies
{
    Task<bool> IsDealtAsync(string lobbyId, CancellationToken ct);
}

/// <summary>A server that deals no tables: no lobby is held by one.</summary>
internal sealed class NoDealtLobbies : IDealtLobbies
{
    public Task<bool> IsDealtAsync(string lobbyId, CancellationToken ct) => Task.FromResult(false);
}
