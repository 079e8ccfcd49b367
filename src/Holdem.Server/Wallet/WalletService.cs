using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Wallet;

/// <summary>Deposits, withdrawals, buy-ins and the house balance. Stakes and rewards are in
/// WalletService.Stakes.cs, the steps with the payment provider in WalletService.Payments.cs.</summary>
public sealed partial class WalletService(
    DatabaseWork work,
    DatabaseTarget target,
    IDbContextFactory<HoldemDbContext> factory,
    IPaymentProvider payments,
    WalletSettings settings,
    TimeProvider clock,
    ILogger<WalletService> log) : IStakeLedger
{
    /// <summary>The wallet's time: every timestamp it writes and every age it judges comes from the server's clock.</summary>
    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    /// <summary>The smallest and largest Spin &amp; Go prize, in buy-ins, as the game's reel draws it.</summary>
    public const int SpinAndGoMinMultiple = 3;

    /// <summary>This server process, as recorded on the payments it asks the provider for.</summary>
    public static readonly string Node = Environment.MachineName + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
        + "-" + Guid.NewGuid().ToString("N")[..6];

    /// <summary>Moves a buy-in from the player to the house wallet and opens its stake. Unless the
    /// buy-in is for a friends' table, the Spin &amp; Go prize is drawn now and kept on the stake:
    /// the answer carries it, and a reward from this stake pays no more.</summary>
    public Task<WalletAnswer> BuyInAsync(KeyedRequest request, long cents, StakeTable table, CancellationToken ct) =>
        RunKeyedAsync(request, async (db, c) =>
        {
            var now = Now;
            var player = await LedgerBook.LockPlayerAsync(db, request.PlayerId, c);
            if (player.BalanceCents < cents)
                throw WalletRefusal.InsufficientBalance();
            var stake = new Stake
            {
                PlayerId = request.PlayerId,
                AmountCents = cents,
                Table = table,
                Status = StakeStatus.Open,
                OpenedAt = now,
                PrizeCents = table == StakeTable.Friends ? null : DrawPrizeCents(cents),
            };
            db.Stakes.Add(stake);
            await db.SaveChangesAsync(c);
            LedgerBook.ChangePlayer(db, player, -cents, LedgerKind.BuyIn, $"Buy-in, stake {stake.Id}", stake.Id, now);
            player.LossesCents += cents;
            await LedgerBook.ChangeHouseAsync(db, settings.HouseAccounts, request.PlayerId, cents, LedgerKind.BuyIn,
                $"Buy-in of player {request.PlayerId}, stake {stake.Id}", stake.Id, now, c);
            return new WalletAnswer(StatusCodes.Status200OK, "Buy-in successful", false, stake.PrizeCents);
        }, ct, (db, c) => db.IsPostgres ? BuyInOnPostgresAsync(db, request, cents, table, c) : BuyInOnSqliteAsync(db, request, cents, table, c));

    /// <summary>A prize of whole shillings between 3 and 7 buy-ins, both ends included, drawn from an
    /// unpredictable source: the player must not be able to foresee it.</summary>
    public static long DrawPrizeCents(long buyInCents)
    {
        var low = (SpinAndGoMinMultiple * buyInCents + 99) / 100;
        var high = SpinAndGoMaxMultiple * buyInCents / 100;
        if (high < low)
            return SpinAndGoMinMultiple * buyInCents;
        var span = high - low + 1;
        var pick = span <= int.MaxValue ? RandomNumberGenerator.GetInt32((int)span) : Random.Shared.NextInt64(span);
        return (low + pick) * 100;
    }

    /// <summary>The house balance: the sum of its sub-accounts.</summary>
    public async Task<long> HouseBalanceCentsAsync(CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        return await db.HouseWallet.AsNoTracking().SumAsync(h => h.BalanceCents, ct);
    }

    private static WalletAnswer Transferred(int playerId, string type, long cents, long balanceCents, PhoneNumber phone,
        string network, string message) =>
        new(StatusCodes.Status200OK,
            JsonSerializer.Serialize(new MoneyTransactionResponse(Money.ToAmount(balanceCents),
                new TransactionData(playerId, type, Money.ToAmount(cents), "mobile_money", phone.Masked, "", network), message)),
            true);

    private static string DepositMessage(long cents, long balance) =>
        string.Create(CultureInfo.InvariantCulture, $"Deposit of {Money.ToAmount(cents):#,0.##} UGX successful. Your balance is {Money.ToAmount(balance):#,0.##} UGX.");

    private static string WithdrawalMessage(long cents, long balance) =>
        string.Create(CultureInfo.InvariantCulture, $"Withdrawal of {Money.ToAmount(cents):#,0.##} UGX successful. Your balance is {Money.ToAmount(balance):#,0.##} UGX.");
}
