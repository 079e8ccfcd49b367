using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Wallet;

public sealed partial class WalletService
{
    public const string ProviderDown = "The payment service is not answering. Nothing was taken; please try again later.";
    public const string PayoutNotSent = "The payment could not be sent. Your balance was not changed.";
    public const string DepositUnconfirmed = "The payment service has not confirmed this deposit yet. If money was taken from your phone, it will be credited within a few minutes.";
    public const string PayoutUnconfirmed = "The payment service has not confirmed this withdrawal yet. Within a few minutes it will be paid out or put back on your balance.";
    public const string DepositNotConfirmed = "The payment service never confirmed this deposit. Nothing was taken; please try again.";

    /// <summary>
    /// A deposit in three steps: the pending payment (and the request's key) is written first, then
    /// the provider collects, then the credit lands with the payment closed in one transaction. A
    /// crash after the collection leaves the pending record, which the recovery pass credits.
    /// </summary>
    public async Task<WalletAnswer> DepositAsync(KeyedRequest request, long cents, PhoneNumber phone, CancellationToken ct)
    {
        Payment? payment = null;
        var repeat = await RunKeyedAsync(request, async (db, c) =>
        {
            if (!await db.Players.AnyAsync(p => p.Id == request.PlayerId, c))
                throw new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
            payment = NewPayment(request, PaymentKind.Collection, cents, phone);
            db.Payments.Add(payment);
            return Pending;
        }, ct, async (db, c) =>
        {
            payment = db.IsPostgres
                ? await OpenCollectionOnPostgresAsync(db, request, cents, phone, c)
                : await OpenCollectionOnSqliteAsync(db, request, cents, phone, c);
            return Pending;
        });
        if (payment is null || repeat != Pending)
            return repeat;

        PaymentResult result;
        try
        {
            using var limit = new CancellationTokenSource(settings.ProviderTimeout, clock);
            result = await payments.CollectAsync(ToRequest(payment, phone), limit.Token);
        }
        catch (HttpRequestException e)
        {
            log.LogError(e, "Collecting a deposit of {Amount} for player {PlayerId} failed", Money.ToText(cents), request.PlayerId);
            return await FinishCollectionAsync(payment, null, WalletAnswer.Text(StatusCodes.Status502BadGateway, ProviderDown));
        }
        catch (Exception e)
        {
            // Whether the money was taken is not known: the payment (and the request's key) stays
            // pending for the recovery pass, which asks the provider and books its answer.
            log.LogError(e, "Collecting deposit {Reference} of player {PlayerId} ended without an answer; left pending", payment.Reference, request.PlayerId);
            return WalletAnswer.Text(StatusCodes.Status502BadGateway, DepositUnconfirmed);
        }
        if (!result.Approved)
            log.LogWarning("Deposit of {Amount} for player {PlayerId} from {Phone} declined", Money.ToText(cents), request.PlayerId, phone.Masked);
        return await FinishCollectionAsync(payment, result,
            WalletAnswer.Text(StatusCodes.Status402PaymentRequired, result.Message ?? "The payment was declined"));
    }

    /// <summary>
    /// A withdrawal: the money comes off the balance with its pending payment (and the request's key)
    /// in one transaction, then the provider pays out; a payout the provider refuses, or never makes,
    /// goes back on the balance, so the player loses nothing.
    /// </summary>
    public async Task<WalletAnswer> WithdrawAsync(KeyedRequest request, long cents, PhoneNumber phone, CancellationToken ct)
    {
        Payment? payment = null;
        long balanceAfterDebit = 0;
        var repeat = await RunKeyedAsync(request, async (db, c) =>
        {
            var player = await LedgerBook.LockPlayerAsync(db, request.PlayerId, c);
            if (player.BalanceCents < cents)
                throw WalletRefusal.InsufficientBalance();
            payment = NewPayment(request, PaymentKind.Payout, cents, phone);
            db.Payments.Add(payment);
            await db.SaveChangesAsync(c);
            LedgerBook.ChangePlayer(db, player, -cents, LedgerKind.Withdrawal, $"Mobile money to {phone.Masked}", null, Now, payment.Id);
            balanceAfterDebit = player.BalanceCents;
            return Pending;
        }, ct, async (db, c) =>
        {
            (payment, balanceAfterDebit) = db.IsPostgres
                ? await OpenPayoutOnPostgresAsync(db, request, cents, phone, c)
                : await OpenPayoutOnSqliteAsync(db, request, cents, phone, c);
            return Pending;
        });
        if (payment is null || repeat != Pending)
            return repeat;

        PaymentResult result;
        try
        {
            using var limit = new CancellationTokenSource(settings.ProviderTimeout, clock);
            result = await payments.PayOutAsync(ToRequest(payment, phone), limit.Token);
        }
        catch (HttpRequestException e)
        {
            log.LogError(e, "Payout of {Amount} to player {PlayerId} failed", Money.ToText(cents), request.PlayerId);
            return await FinishPayoutAsync(payment, balanceAfterDebit, null, WalletAnswer.Text(StatusCodes.Status402PaymentRequired, PayoutNotSent));
        }
        catch (Exception e)
        {
            log.LogError(e, "Payout {Reference} to player {PlayerId} ended without an answer; left pending", payment.Reference, request.PlayerId);
            return WalletAnswer.Text(StatusCodes.Status502BadGateway, PayoutUnconfirmed);
        }
        return await FinishPayoutAsync(payment, balanceAfterDebit, result,
            WalletAnswer.Text(StatusCodes.Status402PaymentRequired, result.Message ?? "The payment was declined"));
    }

    /// <summary>
    /// Books the provider's answer to a collection: approved, the player is credited and the payment
    /// closed together, once (a payment already closed answers as it was closed); otherwise the
    /// payment fails with <paramref name="failure"/>. The request's key gets the same answer.
    /// </summary>
    internal async Task<WalletAnswer> FinishCollectionAsync(Payment payment, PaymentResult? result, WalletAnswer failure)
    {
        var approved = result is { Approved: true };
        // The usual case, an approved collection still pending, is booked with one statement on PostgreSQL.
        if (approved && target.IsPostgres
            && await work.RunStatementAsync((db, c) => CreditCollectionOnPostgresAsync(db, payment, result!, c), CancellationToken.None) is { } booked)
            return booked;
        return await work.RunAsync(async (db, c) =>
        {
            if (approved && !db.IsPostgres && await CreditCollectionOnSqliteAsync(db, payment, result!, c) is { } credited)
                return credited;
            // The usual case: still pending, and closed here by one conditional update, which also
            // makes sure that only one booking (this request's or a recovery pass's) goes ahead.
            if (!await CloseIfAsync(db, payment.Id, PaymentStatus.Pending, approved ? PaymentStatus.Completed : PaymentStatus.Failed, result, c))
            {
                // A collection made after a recovery pass gave it up is still the player's money.
                if (!approved || !await CloseIfAsync(db, payment.Id, PaymentStatus.Failed, PaymentStatus.Completed, result, c))
                    return await StoredAnswerAsync(db, payment, KeyedRequest.Deposit, c) ?? failure;
                log.LogError("Deposit {Reference} was collected after it had been given up; crediting it now", payment.Reference);
            }
            var answer = failure;
            if (approved)
            {
                var phone = PhoneNumber.TryParse(payment.Phone)!;
                var player = await LedgerBook.LockPlayerAsync(db, payment.PlayerId, c);
                LedgerBook.ChangePlayer(db, player, payment.AmountCents, LedgerKind.Deposit,
                    $"Mobile money from {phone.Masked}, reference {result!.Reference}", null, Now, payment.Id);
                answer = Transferred(payment.PlayerId, "deposit", payment.AmountCents, player.BalanceCents, phone, result.Network,
                    DepositMessage(payment.AmountCents, player.BalanceCents));
                log.LogInformation("Deposit of {Amount} for player {PlayerId} from {Phone}, reference {Reference}",
                    Money.ToText(payment.AmountCents), payment.PlayerId, phone.Masked, result.Reference);
            }
            await CompleteAsync(db, payment.PlayerId, KeyedRequest.Deposit, payment.RequestKey, answer, c);
            return answer;
        }, CancellationToken.None); // the money may have been taken: the booking must land even if the caller has gone
    }

    /// <summary>Books the provider's answer to a payout: approved, the payment is closed; otherwise the
    /// debit goes back on the balance with <paramref name="failure"/> as the answer. Once either way.
    /// <paramref name="balanceAfterDebit"/> is the balance the debit left, when the caller knows it.</summary>
    internal async Task<WalletAnswer> FinishPayoutAsync(Payment payment, long? balanceAfterDebit, PaymentResult? result, WalletAnswer failure)
    {
        var approved = result is { Approved: true };
        // The usual case, a payout made whose debit is known, closes with one statement on PostgreSQL.
        if (approved && balanceAfterDebit is { } debited && target.IsPostgres)
        {
            var paid = PaidOut(payment, debited, result!);
            if (await work.RunStatementAsync((db, c) => CompletePayoutOnPostgresAsync(db, payment, result!, paid, c), CancellationToken.None))
                return LoggedPayout(payment, result!, paid);
        }
        return await work.RunAsync(async (db, c) =>
        {
            if (approved && balanceAfterDebit is { } known && !db.IsPostgres)
            {
                var paid = PaidOut(payment, known, result!);
                if (await CompletePayoutOnSqliteAsync(db, payment, result!, paid, c))
                    return LoggedPayout(payment, result!, paid);
            }
            if (!await CloseIfAsync(db, payment.Id, PaymentStatus.Pending, approved ? PaymentStatus.Completed : PaymentStatus.Refunded, result, c))
                return await StoredAnswerAsync(db, payment, KeyedRequest.Withdraw, c) ?? failure;
            var answer = failure;
            if (approved)
            {
                var debit = balanceAfterDebit ?? await db.Ledger
                    .Where(e => e.PaymentId == payment.Id && e.Kind == LedgerKind.Withdrawal)
                    .Select(e => e.BalanceAfterCents).SingleAsync(c);
                answer = LoggedPayout(payment, result!, PaidOut(payment, debit, result!));
            }
            else
            {
                var player = await LedgerBook.LockPlayerAsync(db, payment.PlayerId, c);
                LedgerBook.ChangePlayer(db, player, payment.AmountCents, LedgerKind.Refund, "Withdrawal not paid out, returned",
                    null, Now, payment.Id);
            }
            await CompleteAsync(db, payment.PlayerId, KeyedRequest.Withdraw, payment.RequestKey, answer, c);
            return answer;
        }, CancellationToken.None);
    }

    /// <summary>A paid-out withdrawal's answer: <paramref name="balanceAfterDebit"/> is what the debit left.</summary>
    private static WalletAnswer PaidOut(Payment payment, long balanceAfterDebit, PaymentResult result) =>
        Transferred(payment.PlayerId, "withdraw", payment.AmountCents, balanceAfterDebit, PhoneNumber.TryParse(payment.Phone)!, result.Network,
            WithdrawalMessage(payment.AmountCents, balanceAfterDebit));

    private WalletAnswer LoggedPayout(Payment payment, PaymentResult result, WalletAnswer answer)
    {
        log.LogInformation("Withdrawal of {Amount} for player {PlayerId} to {Phone}, reference {Reference}",
            Money.ToText(payment.AmountCents), payment.PlayerId, PhoneNumber.TryParse(payment.Phone)!.Masked, result.Reference);
        return answer;
    }

    /// <summary>Moves a payment from one status to another if it still has the first; answers whether it did.</summary>
    private async Task<bool> CloseIfAsync(HoldemDbContext db, long id, PaymentStatus from, PaymentStatus to,
        PaymentResult? result, CancellationToken ct)
    {
        var reference = result?.Reference is { Length: > 0 } r ? r : null;
        var network = result?.Network is { Length: > 0 } n ? n : null;
        var now = Now;
        return await db.Payments.Where(p => p.Id == id && p.Status == from).ExecuteUpdateAsync(u => u
            .SetProperty(p => p.Status, to)
            .SetProperty(p => p.ProviderReference, p => reference ?? p.ProviderReference)
            .SetProperty(p => p.Network, p => network ?? p.Network)
            .SetProperty(p => p.ClosedAt, now)
            .SetProperty(p => p.Version, p => p.Version + 1), ct) == 1;
    }

    /// <summary>
    /// Finishes every payment left pending for longer than the grace period (a server that stopped
    /// between its steps): the provider is asked what became of it, and the answer is booked as a
    /// live request would have booked it. A payment the provider cannot be asked about now waits
    /// for the next pass. Answers how many were finished.
    /// </summary>
    public async Task<int> RecoverPendingPaymentsAsync(CancellationToken ct)
    {
        var before = Now - settings.PendingPaymentGrace;
        List<long> pending;
        await using (var db = await factory.CreateDbContextAsync(ct))
        {
            pending = await db.Payments.Where(p => p.Status == PaymentStatus.Pending && p.CreatedAt <= before)
                .OrderBy(p => p.Id).Select(p => p.Id).Take(1000).ToListAsync(ct);
        }
        var finished = 0;
        foreach (var id in pending)
        {
            Payment payment;
            await using (var db = await factory.CreateDbContextAsync(ct))
                payment = await db.Payments.AsNoTracking().SingleAsync(p => p.Id == id, ct);
            PaymentResult? result;
            try
            {
                using var timeout = new CancellationTokenSource(settings.ProviderTimeout, clock);
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct, timeout.Token);
                result = await payments.FindAsync(payment.Reference, limit.Token);
            }
            catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
            {
                log.LogWarning(e, "Could not ask the payment provider about {Reference}; trying again later", payment.Reference);
                continue;
            }
            var answer = payment.Kind == PaymentKind.Collection
                ? await FinishCollectionAsync(payment, result, WalletAnswer.Text(StatusCodes.Status502BadGateway, DepositNotConfirmed))
                : await FinishPayoutAsync(payment, null, result, WalletAnswer.Text(StatusCodes.Status502BadGateway, PayoutNotSent));
            log.LogWarning("Pending {Kind} {Reference} of player {PlayerId} from node {Node} finished after a stop: {Outcome}",
                payment.Kind, payment.Reference, payment.PlayerId, payment.Node, answer.IsSuccess ? "completed" : "given up, nothing kept");
            finished++;
        }
        return finished;
    }

    /// <summary>The first step's answer while the provider has not been asked yet; never sent.</summary>
    private static readonly WalletAnswer Pending = new(0, "", false);

    private Payment NewPayment(KeyedRequest request, PaymentKind kind, long cents, PhoneNumber phone) => new()
    {
        PlayerId = request.PlayerId,
        Kind = kind,
        Status = PaymentStatus.Pending,
        AmountCents = cents,
        Phone = phone.Value,
        Reference = (kind == PaymentKind.Collection ? "dep-" : "wdr-") + Guid.NewGuid().ToString("N"),
        Node = Node,
        RequestKey = request.Key,
        CreatedAt = Now,
    };

    private static PaymentRequest ToRequest(Payment payment, PhoneNumber phone) =>
        new(payment.PlayerId, Money.ToAmount(payment.AmountCents), phone, payment.Reference);

    private static async Task<WalletAnswer?> StoredAnswerAsync(HoldemDbContext db, Payment payment, string endpoint, CancellationToken ct)
    {
        if (payment.RequestKey is null)
            return null;
        var record = await db.IdempotencyKeys.AsNoTracking()
            .SingleOrDefaultAsync(k => k.PlayerId == payment.PlayerId && k.Endpoint == endpoint && k.Key == payment.RequestKey, ct);
        return record?.Status is { } status ? new WalletAnswer(status, record.Body, record.IsJson, record.PrizeCents) : null;
    }
}
