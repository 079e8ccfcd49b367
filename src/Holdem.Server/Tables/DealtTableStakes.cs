using Holdem.Server.Wallet;

namespace Holdem.Server.Tables;

/// <summary>
/// The stake ledger as the lobby service sees it: the server deals every table with a stake, so a
/// lobby's creator is never marked as the one who may have its winner paid, and no reward call of a
/// player, before the table or during it, can pay from a lobby; only the table's own settlement does.
/// </summary>
internal sealed class DealtTableStakes(WalletService wallet) : IStakeLedger
{
    public Task AttachOpenStakeAsync(int backendPlayerId, string lobbyId, bool isHost, CancellationToken ct) =>
        wallet.AttachOpenStakeAsync(backendPlayerId, lobbyId, isHost: false, ct);

    public Task RefundLobbyAsync(string lobbyId, CancellationToken ct) => wallet.RefundLobbyAsync(lobbyId, ct);

    public Task<int> RefundPlayerAsync(int backendPlayerId, string lobbyId, CancellationToken ct) =>
        wallet.RefundPlayerAsync(backendPlayerId, lobbyId, ct);

    public Task<int> RefundUnattachedAsync(TimeSpan olderThan, CancellationToken ct) => wallet.RefundUnattachedAsync(olderThan, ct);
}
