using Holdem.Contracts;
namespace Holdem.Server.Lobbies;

/// <summary>A lobby operation's result: the lobby, or the service error to answer (with the wait to send when rate limited).</summary>
internal readonly record struct LobbyOutcome(LobbyState? Lobby, ServiceError? Error, TimeSpan? RetryAfter = null)
{
    public static implicit operator LobbyOutcome(LobbyState lobby) => new(lobby, null);
    public static implicit operator LobbyOutcome(ServiceError error) => new(null, error);
}

/// <summary>A list query's result: the lobbies, or the service error to answer.</summary>
internal readonly record struct LobbyListOutcome(List<LobbyState>? Lobbies, ServiceError? Error)
{
    public static implicit operator LobbyListOutcome(List<LobbyState> lobbies) => new(lobbies, null);
    public static implicit operator LobbyListOutcome(ServiceError error) => new(null, error);
}
