namespace Holdem.Server.Lobbies;

/// <summary>The signed-in player making a lobby request: the sign-in id, the backend id when it has one,
/// and the address it calls from (an IPv6 one by its /64) when known.</summary>
public sealed record LobbyCaller(string PlayerId, int? BackendId, string? Address = null);
