namespace Holdem.Server.Lobbies.Contracts;

// The lobby service's request bodies, kept together because each is a few fields.

/// <summary>A player's record as the game sends it: the id (optional; the signed-in player's is used) and its entries.</summary>
public sealed record LobbyPlayerRequest(string? Id = null, Dictionary<string, LobbyDataEntry>? Data = null);

public sealed record CreateLobbyRequest(string Name, int MaxPlayers, bool IsPrivate = false,
    LobbyPlayerRequest? Player = null, Dictionary<string, LobbyDataEntry>? Data = null);

public sealed record JoinByCodeRequest(string LobbyCode, LobbyPlayerRequest? Player = null);

public sealed record JoinLobbyRequest(LobbyPlayerRequest? Player = null);

public sealed record QuickJoinRequest(List<LobbyQueryFilter>? Filters = null, LobbyPlayerRequest? Player = null);

/// <summary>One condition of a query: <paramref name="Field"/> ("AvailableSlots", "MaxPlayers", "Name") compared by
/// <paramref name="Op"/> ("EQ", "NE", "GT", "GE", "LT", "LE") with <paramref name="Value"/>.</summary>
public sealed record LobbyQueryFilter(string Field, string Op, string Value);

/// <summary>One ordering of a query: <paramref name="Field"/> ("Created", "LastUpdated", "Name", "AvailableSlots", "MaxPlayers").</summary>
public sealed record LobbyQueryOrder(string Field, bool Asc = false);

/// <summary>A list query: at most 25 lobbies, public ones only, newest first unless an order says otherwise.</summary>
public sealed record QueryLobbiesRequest(int Count = 25, int Skip = 0, List<LobbyQueryFilter>? Filters = null, List<LobbyQueryOrder>? Order = null);

/// <summary>The host's change of a lobby; absent fields stay as they are, a data entry with a null value is removed.</summary>
public sealed record UpdateLobbyRequest(string? Name = null, int? MaxPlayers = null, bool? IsPrivate = null,
    Dictionary<string, LobbyDataEntry>? Data = null);

/// <summary>A player's change of its own entries; an entry with a null value is removed.</summary>
public sealed record UpdatePlayerRequest(Dictionary<string, LobbyDataEntry>? Data = null);
