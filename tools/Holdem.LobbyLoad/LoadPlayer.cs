namespace Holdem.LobbyLoad;

/// <summary>One simulated player: its bearer token and the lobby it polls.</summary>
internal sealed class LoadPlayer(string id, string token)
{
    public string Id { get; } = id;
    public string Token { get; } = token;
    public string LobbyId { get; set; } = "";
    public string? LobbyCode { get; set; }
    public bool IsHost { get; set; }
}
