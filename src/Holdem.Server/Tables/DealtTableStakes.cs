using Holdem.Server.Wallet;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Tables;

/// <summary>
/// The stake ledger as the lobby service sees it while the server deals friends' tables: a lobby's
/// creator is never marked as the one who may have its winner paid, so no reward call of a player,
/// before the table or during it, can pay from a friends' lobby; only the table's own settlement
/// does. With player-hosted money tables the host keeps that right, as before.
/// </summary>
internal sealed class DealtTableStakes(WalletService wallet, IOptions<TableSettings> options) : IStakeLedger
{
    public Task AttachOpenStakeAsync(int backendPlayerId, string lobbyId, bool isHost, CancellationToken ct) =>
        wallet.AttachOpenStakeAsync(backendPlayerId, lobbyId, isHost && options.Value.PlayerHostedMoneyTables, ct);

    public Task RefundLobbyAsync(string lobbyId, CancellationToken ct) => wallet.RefundLobbyAsync(lobbyId, ct);

    public Task<int> RefundPlayerAsync(int backendPlayerId, string lobbyId, CancellationToken ct) =>
        wallet.RefundPlayerAsync(backendPlayerId, lobbyId, ct);

    public Task<int> RefundUnattachedAsync(TimeSpan olderThan, CancellationToken ct) => wallet.RefundUnattachedAsync(olderThan, ct);
}
