using System.Globalization;
using Holdem.Contracts;
using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Wallet;

/// <summary>Deposits, withdrawals, buy-ins and the house balance. Stakes and rewards are in WalletService.Stakes.cs.</summary>
public sealed partial class WalletService(
    DatabaseWork work,
    IDbContextFactory<HoldemDbContext> factory,
    IPaymentProvider payments,
    ILogger<WalletService> log) : IStakeLedger
{
    public async Task<MoneyTransactionResponse> DepositAsync(int playerId, long cents, PhoneNumber phone, CancellationToken ct)
    {
        await EnsurePlayerAsync(playerId, ct);
        PaymentResult payment;
        try
        {
            payment = await payments.CollectAsync(new PaymentRequest(playerId, Money.ToAmount(cents), phone), ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Collecting a deposit of {Amount} for player {PlayerId} failed", Money.ToText(cents), playerId);
            throw new WalletRefusal(StatusCodes.Status502BadGateway, "The payment service is not answering. Nothing was taken; please try again later.");
        }
        if (!payment.Approved)
        {
            log.LogWarning("Deposit of {Amount} for player {PlayerId} from {Phone} declined", Money.ToText(cents), playerId, phone.Masked);
            throw new WalletRefusal(StatusCodes.Status402PaymentRequired, payment.Message ?? "The payment was declined");
        }
        var balance = await work.RunAsync(async (db, c) =>
        {
            var player = await LedgerBook.LockPlayerAsync(db, playerId, c);
            LedgerBook.ChangePlayer(db, player, cents, LedgerKind.Deposit,
                $"Mobile money from {phone.Masked}, reference {payment.Reference}", null, DateTime.UtcNow);
            return player.BalanceCents;
        }, CancellationToken.None); // the money has been taken: the credit must land even if the caller has gone
        log.LogInformation("Deposit of {Amount} for player {PlayerId} from {Phone}, reference {Reference}",
            Money.ToText(cents), playerId, phone.Masked, payment.Reference);
        return new MoneyTransactionResponse(Money.ToAmount(balance),
            Echo(playerId, "deposit", cents, phone, payment),
            string.Create(CultureInfo.InvariantCulture, $"Deposit of {Money.ToAmount(cents):#,0.##} UGX successful. Your balance is {Money.ToAmount(balance):#,0.##} UGX."));
    }

    /// <summary>Takes the money off the balance first, then pays it out; a payout the provider
    /// refuses is put back on the balance, so the player loses nothing.</summary>
    public async Task<MoneyTransactionResponse> WithdrawAsync(int playerId, long cents, PhoneNumber phone, CancellationToken ct)
    {
        var balance = await work.RunAsync(async (db, c) =>
        {
            var player = await LedgerBook.LockPlayerAsync(db, playerId, c);
            LedgerBook.ChangePlayer(db, player, -cents, LedgerKind.Withdrawal,
                $"Mobile money to {phone.Masked}", null, DateTime.UtcNow);
            return player.BalanceCents;
        }, ct);

        PaymentResult payment;
        try
        {
            payment = await payments.PayOutAsync(new PaymentRequest(playerId, Money.ToAmount(cents), phone), CancellationToken.None);
        }
        catch (Exception e)
        {
            log.LogError(e, "Payout of {Amount} to player {PlayerId} failed", Money.ToText(cents), playerId);
            payment = new PaymentResult(false, "", "", "The payment could not be sent. Your balance was not changed.");
        }
        if (!payment.Approved)
        {
            await work.RunAsync(async (db, c) =>
            {
                var player = await LedgerBook.LockPlayerAsync(db, playerId, c);
                LedgerBook.ChangePlayer(db, player, cents, LedgerKind.Refund, "Withdrawal not paid out, returned", null, DateTime.UtcNow);
            }, CancellationToken.None);
            throw new WalletRefusal(StatusCodes.Status402PaymentRequired, payment.Message ?? "The payment was declined");
        }
        log.LogInformation("Withdrawal of {Amount} for player {PlayerId} to {Phone}, reference {Reference}",
            Money.ToText(cents), playerId, phone.Masked, payment.Reference);
        return new MoneyTransactionResponse(Money.ToAmount(balance),
            Echo(playerId, "withdraw", cents, phone, payment),
            string.Create(CultureInfo.InvariantCulture, $"Withdrawal of {Money.ToAmount(cents):#,0.##} UGX successful. Your balance is {Money.ToAmount(balance):#,0.##} UGX."));
    }

    /// <summary>Moves a buy-in from the player to the house wallet and opens its stake.</summary>
    public Task<long> BuyInAsync(int playerId, long cents, StakeTable table, CancellationToken ct) =>
        work.RunAsync(async (db, c) =>
        {
            var now = DateTime.UtcNow;
            var player = await LedgerBook.LockPlayerAsync(db, playerId, c);
            if (player.BalanceCents < cents)
                throw WalletRefusal.InsufficientBalance();
            var stake = new Stake { PlayerId = playerId, AmountCents = cents, Table = table, Status = StakeStatus.Open, OpenedAt = now };
            db.Stakes.Add(stake);
            await db.SaveChangesAsync(c);
            LedgerBook.ChangePlayer(db, player, -cents, LedgerKind.BuyIn, $"Buy-in, stake {stake.Id}", stake.Id, now);
            player.LossesCents += cents;
            await LedgerBook.ChangeHouseAsync(db, cents, LedgerKind.BuyIn, $"Buy-in of player {playerId}, stake {stake.Id}", stake.Id, now, c);
            return stake.Id;
        }, ct);

    public async Task<long> HouseBalanceCentsAsync(CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        return await db.HouseWallet.AsNoTracking().Select(h => h.BalanceCents).SingleAsync(ct);
    }

    private async Task EnsurePlayerAsync(int playerId, CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        if (!await db.Players.AnyAsync(p => p.Id == playerId, ct))
            throw new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
    }

    private static TransactionData Echo(int playerId, string type, long cents, PhoneNumber phone, PaymentResult payment) =>
        new(playerId, type, Money.ToAmount(cents), "mobile_money", phone.Masked, "", payment.Network);
}
