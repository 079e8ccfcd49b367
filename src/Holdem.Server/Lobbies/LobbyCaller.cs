namespace Holdem.Server.Lobbies;

/// <summary>The signed-in player making a lobby request: the sign-in id and, when it has one, the backend id.</summary>
public sealed record LobbyCaller(string PlayerId, int? BackendId);
