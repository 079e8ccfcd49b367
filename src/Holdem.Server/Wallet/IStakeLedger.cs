namespace Holdem.Server.Wallet;

/// <summary>
/// What the lobby area tells the wallet about stakes. A buy-in opens a stake; the lobby its player
/// creates or joins next takes it; the player's leaving before the game starts, or the lobby's end
/// without a winner, gives it back.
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

    /// <summary>Gives one player's attached, unpaid stake in the lobby back to that player, as when
    /// they leave before the game starts. Answers how many stakes went back: none when the player
    /// has no stake there or it was already paid or refunded.</summary>
    Task<int> RefundPlayerAsync(int backendPlayerId, string lobbyId, CancellationToken ct);

    /// <summary>Gives back every open friends' table stake that no lobby took within
    /// <paramref name="olderThan"/> of its buy-in, once each. Answers how many went back.</summary>
    Task<int> RefundUnattachedAsync(TimeSpan olderThan, CancellationToken ct);
}
