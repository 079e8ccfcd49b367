using Holdem.Contracts;

namespace Holdem.Server.Lobbies.Storage;

/// <summary>A lobby player inside <see cref="LobbyRecord.PlayersJson"/>; the backend id never leaves the server.</summary>
public sealed class StoredLobbyPlayer
{
    public required string Id { get; set; }
    public int? BackendId { get; set; }
    public DateTime Joined { get; set; }
    public Dictionary<string, LobbyDataEntry> Data { get; set; } = new();
}
