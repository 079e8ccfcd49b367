namespace Holdem.Server.Lobbies;

/// <summary>Sizes the lobby service accepts; anything beyond is refused with reason 16000.</summary>
public static class LobbyLimits
{
    public const int MaxNameLength = 64;
    public const int MinPlayers = 1;
    public const int MaxPlayers = 100;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = 2048;
    public const int MaxLobbyEntries = 40;
    public const int MaxPlayerEntries = 20;
    public const int MaxQueryCount = 25;
}
