namespace Holdem.Server.Lobbies.Contracts;

/// <summary>
/// A lobby as one caller may see it: members see every entry and the join code; anyone else sees
/// only public entries and no join code.
/// </summary>
public sealed record LobbyResponse(
    string Id,
    string Name,
    string? LobbyCode,
    string HostId,
    int MaxPlayers,
    int AvailableSlots,
    bool IsPrivate,
    DateTime Created,
    DateTime LastUpdated,
    List<LobbyPlayerResponse> Players,
    Dictionary<string, LobbyDataEntry> Data);

public sealed record LobbyPlayerResponse(string Id, DateTime Joined, Dictionary<string, LobbyDataEntry> Data);

public sealed record QueryLobbiesResponse(List<LobbyResponse> Results);
