using Holdem.Contracts;

namespace Holdem.Game.Multiplayer;

public sealed partial class MultiplayerManager
{
    /// <summary>
    /// A lobby's name and public entries by its code, without joining it: a player about to pay for a
    /// seat sees the stake first. Fails with the service's error (16001 for an unknown code).
    /// </summary>
    public Task<PeekLobbyResponse> PeekLobbyByCode(string code) => Lobbies.PeekLobbyByCodeAsync(code.Trim());
}
