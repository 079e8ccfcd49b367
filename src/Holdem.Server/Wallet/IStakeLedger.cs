namespace Holdem.Server.Wallet;

/// <summary>
/// What the lobby area tells the wallet about stakes. A buy-in opens a stake; the lobby its player
/// creates or joins next takes it, and the lobby's end without a winner gives it back.
/// </summary>
public interface IStakeLedger
{
    /// <summary>Attaches the player's newest open stake that is not a Spin &amp; Go stake to the lobby;
    /// does nothing when there is none. <paramref name="isHost"/> marks the lobby's creator, who may
    /// later have the winner paid.</summary>
    Task AttachOpenStakeAsync(int backendPlayerId, string lobbyId, bool isHost, CancellationToken ct);

    /// <summary>Gives every attached, unpaid stake of the lobby back to its player; a lobby already
    /// paid or refunded is left alone.</summary>
    Task RefundLobbyAsync(string lobbyId, CancellationToken ct);
}
