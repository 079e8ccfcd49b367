using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Wallet;

public sealed partial class WalletService
{
    /// <summary>Share of a lobby's stakes its winner may be paid; the rest is the house's fee.</summary>
    public const int LobbyPayoutPercent = 95;

    /// <summary>How many times its buy-in a Spin &amp; Go stake may pay.</summary>
    public const int SpinAndGoMaxMultiple = 7;

    /// <summary>
    /// Pays a player's own Spin &amp; Go prize from the house wallet and answers the amount paid: one of
    /// the caller's open stakes, at most the prize drawn when it was bought (7 times the buy-in for a
    /// stake bought before prizes were drawn), once. Nobody is paid for another player, and no stake on
    /// a lobby is paid this way: a table with a stake is dealt by the server, which settles it itself.
    /// </summary>
    public async Task<WalletAnswer> RewardAsync(KeyedRequest request, int winnerId, long cents, CancellationToken ct)
    {
        var callerId = request.PlayerId;
        var answer = await RunKeyedAsync(request, async (db, c) =>
        {
            if (winnerId != callerId)
                throw WalletRefusal.NotYourAccount();
            var now = Now;
            // A player at two Spin & Go tables at once claims each table's own prize: the stake whose
            // prize is the claim pays it, otherwise the newest whose prize covers it, otherwise the newest.
            var opens = await db.Stakes
                .Where(s => s.PlayerId == callerId && s.Status == StakeStatus.Open && s.Table != StakeTable.Friends)
                .OrderByDescending(s => s.Id).Take(20).ToListAsync(c);
            var open = opens.FirstOrDefault(s => s.PrizeCents == cents)
                ?? opens.FirstOrDefault(s => (s.PrizeCents ?? s.AmountCents * SpinAndGoMaxMultiple) >= cents)
                ?? opens.FirstOrDefault();
            if (open is null)
                throw new WalletRefusal(StatusCodes.Status409Conflict, "There is no open buy-in to pay this reward from");
            var prize = WithinCap(cents, open.PrizeCents ?? open.AmountCents * SpinAndGoMaxMultiple);
            open.Table = StakeTable.SpinAndGo;
            Close(open, StakeStatus.Paid, now);
            var player = await LedgerBook.LockPlayerAsync(db, callerId, c);
            LedgerBook.ChangePlayer(db, player, prize, LedgerKind.Reward, $"Spin & Go prize, stake {open.Id}", open.Id, now);
            player.WinningsCents += prize;
            await LedgerBook.ChangeHouseAsync(db, settings.HouseAccounts, callerId, -prize, LedgerKind.Reward,
                $"Spin & Go prize to player {callerId}, stake {open.Id}", open.Id, now, c);
            return Paid(prize);
        }, ct, (db, c) => db.IsPostgres
            ? SpinAndGoRewardOnPostgresAsync(db, request, winnerId, cents, c)
            : SpinAndGoRewardOnSqliteAsync(db, request, winnerId, cents, c));
        if (answer is { IsSuccess: true, Replayed: false })
            log.LogInformation("Reward of {Amount} paid to player {WinnerId} at the request of player {CallerId}",
                answer.Body, winnerId, callerId);
        return answer;
    }

    /// <summary>A reward's answer: the amount paid as a bare number.</summary>
    private static WalletAnswer Paid(long cents) => new(StatusCodes.Status200OK, Money.ToText(cents), true);

    /// <summary>
    /// Puts the player's newest open Spin &amp; Go buy-in (one with a drawn prize, not marked for a
    /// friends' table) on the lobby of its dealt table; null when there is none. Only an open stake is
    /// taken, so one buy-in starts one table, and a stake on a table is no longer one a reward can pay.
    /// </summary>
    public async Task<Stake?> AttachSpinAndGoStakeAsync(int backendPlayerId, string lobbyId, CancellationToken ct)
    {
        var stake = await work.RunAsync(async (db, c) =>
        {
            var open = await db.Stakes
                .Where(s => s.PlayerId == backendPlayerId && s.Status == StakeStatus.Open && s.Table != StakeTable.Friends && s.PrizeCents != null)
                .OrderByDescending(s => s.Id).FirstOrDefaultAsync(c);
            if (open is null) return null;
            open.Status = StakeStatus.Attached;
            open.Table = StakeTable.SpinAndGo;
            open.LobbyId = lobbyId;
            open.IsHost = false;
            open.Version++;
            return open;
        }, ct);
        if (stake is not null)
            log.LogInformation("Spin & Go stake {StakeId} of player {PlayerId} put on the table of lobby {LobbyId}", stake.Id, backendPlayerId, lobbyId);
        return stake;
    }

    /// <summary>The amount of the player's newest open Spin &amp; Go buy-in, the one a start would take; null when there is none.</summary>
    public Task<long?> OpenSpinAndGoCentsAsync(int backendPlayerId, CancellationToken ct) =>
        work.RunStatementAsync((db, c) => db.Stakes.AsNoTracking()
            .Where(s => s.PlayerId == backendPlayerId && s.Status == StakeStatus.Open && s.Table != StakeTable.Friends && s.PrizeCents != null)
            .OrderByDescending(s => s.Id).Select(s => (long?)s.AmountCents).FirstOrDefaultAsync(c), ct);

    public async Task AttachOpenStakeAsync(int backendPlayerId, string lobbyId, bool isHost, CancellationToken ct)
    {
        var attached = await work.RunAsync(async (db, c) =>
        {
            var stake = await db.Stakes
                .Where(s => s.PlayerId == backendPlayerId && s.Status == StakeStatus.Open && s.Table != StakeTable.SpinAndGo)
                .OrderByDescending(s => s.Id).FirstOrDefaultAsync(c);
            if (stake is null)
                return (long?)null;
            stake.Status = StakeStatus.Attached;
            stake.Table = StakeTable.Friends;
            stake.LobbyId = lobbyId;
            stake.IsHost = isHost;
            stake.Version++;
            return stake.Id;
        }, ct);
        if (attached is { } id)
            log.LogInformation("Stake {StakeId} of player {PlayerId} attached to lobby {LobbyId} (host: {IsHost})", id, backendPlayerId, lobbyId, isHost);
    }

    public async Task RefundLobbyAsync(string lobbyId, CancellationToken ct)
    {
        var refunded = await work.RunAsync(async (db, c) =>
        {
            var now = Now;
            var stakes = await db.Stakes.Where(s => s.LobbyId == lobbyId && s.Status == StakeStatus.Attached)
                .OrderBy(s => s.PlayerId).ThenBy(s => s.Id).ToListAsync(c);
            foreach (var stake in stakes)
            {
                Close(stake, StakeStatus.Refunded, now);
                var player = await LedgerBook.LockPlayerAsync(db, stake.PlayerId, c);
                LedgerBook.ChangePlayer(db, player, stake.AmountCents, LedgerKind.Refund, $"Lobby {lobbyId} ended without a winner", stake.Id, now);
                player.LossesCents -= stake.AmountCents;
            }
            foreach (var stake in InHouseOrder(stakes))
                await LedgerBook.ChangeHouseAsync(db, settings.HouseAccounts, stake.PlayerId, -stake.AmountCents, LedgerKind.Refund,
                    $"Refund of stake {stake.Id}, lobby {lobbyId}", stake.Id, now, c);
            return stakes.Count;
        }, ct);
        if (refunded > 0)
            log.LogInformation("Refunded {Count} stakes of lobby {LobbyId}", refunded, lobbyId);
    }

    public async Task<int> RefundPlayerAsync(int backendPlayerId, string lobbyId, CancellationToken ct)
    {
        var refunded = await work.RunAsync(async (db, c) =>
        {
            var now = Now;
            // Only an attached stake goes back: one paid to the lobby's winner or refunded already
            // has left the pool, and the version check makes a concurrent second refund (or payout)
            // of the same stake run again and find nothing.
            var stakes = await db.Stakes
                .Where(s => s.PlayerId == backendPlayerId && s.LobbyId == lobbyId && s.Status == StakeStatus.Attached)
                .OrderBy(s => s.Id).ToListAsync(c);
            if (stakes.Count == 0)
                return 0;
            var player = await LedgerBook.LockPlayerAsync(db, backendPlayerId, c);
            foreach (var stake in stakes)
            {
                Close(stake, StakeStatus.Refunded, now);
                LedgerBook.ChangePlayer(db, player, stake.AmountCents, LedgerKind.Refund, $"Left lobby {lobbyId} before its game started", stake.Id, now);
                player.LossesCents -= stake.AmountCents;
            }
            foreach (var stake in stakes)
                await LedgerBook.ChangeHouseAsync(db, settings.HouseAccounts, stake.PlayerId, -stake.AmountCents, LedgerKind.Refund,
                    $"Refund of stake {stake.Id} to a player who left lobby {lobbyId}", stake.Id, now, c);
            return stakes.Count;
        }, ct);
        if (refunded > 0)
            log.LogInformation("Refunded the stake of player {PlayerId}, who left lobby {LobbyId} before its game started", backendPlayerId, lobbyId);
        return refunded;
    }

    /// <summary>
    /// Gives back friends' buy-ins that no lobby took within <paramref name="olderThan"/>: a create or
    /// join that failed after its player paid (the lobby filled up, a mistyped code, the game closed)
    /// would otherwise leave the stake open for good, and a second payment for the retry would leave
    /// the first behind, since a lobby takes only the newest. Only stakes the buy-in marked as a
    /// friends' table are refunded; an unmarked one may still be a Spin &amp; Go table's, claimed by its
    /// reward after the table is played. Each stake goes back once: the refund takes only open
    /// stakes, and the version check makes a concurrent attach or second refund run again.
    /// </summary>
    public async Task<int> RefundUnattachedAsync(TimeSpan olderThan, CancellationToken ct)
    {
        var refunded = await work.RunAsync(async (db, c) =>
        {
            var now = Now;
            var cutoff = now - olderThan;
            var stakes = await db.Stakes
                .Where(s => s.Status == StakeStatus.Open && s.Table == StakeTable.Friends && s.OpenedAt < cutoff)
                .OrderBy(s => s.PlayerId).ThenBy(s => s.Id).Take(200).ToListAsync(c);
            foreach (var stake in stakes)
            {
                Close(stake, StakeStatus.Refunded, now);
                var player = await LedgerBook.LockPlayerAsync(db, stake.PlayerId, c);
                LedgerBook.ChangePlayer(db, player, stake.AmountCents, LedgerKind.Refund, $"Buy-in not taken by a lobby, stake {stake.Id}", stake.Id, now);
                player.LossesCents -= stake.AmountCents;
            }
            foreach (var stake in InHouseOrder(stakes))
                await LedgerBook.ChangeHouseAsync(db, settings.HouseAccounts, stake.PlayerId, -stake.AmountCents, LedgerKind.Refund,
                    $"Refund of stake {stake.Id}, taken by no lobby", stake.Id, now, c);
            return stakes.Count;
        }, ct);
        if (refunded > 0)
            log.LogInformation("Refunded {Count} friends' buy-ins that no lobby took within {Timeout}", refunded, olderThan);
        return refunded;
    }

    /// <summary>Stakes in the order their house sub-accounts are to be taken, so that two refunds
    /// never wait on each other's rows in a circle.</summary>
    private IEnumerable<Stake> InHouseOrder(IEnumerable<Stake> stakes) =>
        stakes.OrderBy(s => HouseWallet.AccountOf(s.PlayerId, settings.HouseAccounts)).ThenBy(s => s.Id);

    /// <summary>The amount to pay: the request, forgiving the rounding of the game's amounts above the
    /// cap (one hundredth, or for large prizes the seven significant digits a 32-bit amount keeps).</summary>
    private static long WithinCap(long requestedCents, long capCents)
    {
        if (requestedCents > capCents + Math.Max(1, capCents / 1_000_000))
            throw new WalletRefusal(StatusCodes.Status400BadRequest, "The reward is more than this table can pay");
        return Math.Min(requestedCents, capCents);
    }

    private static void Close(Stake stake, StakeStatus status, DateTime now)
    {
        stake.Status = status;
        stake.ClosedAt = now;
        stake.Version++;
    }
}
