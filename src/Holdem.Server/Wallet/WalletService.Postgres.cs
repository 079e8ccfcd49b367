using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;
using NpgsqlTypes;

namespace Holdem.Server.Wallet;

/// <summary>
/// The usual money steps on PostgreSQL as a few statements sent together, instead of one round trip
/// per read and write: each holds its rows for a moment only, so players and house sub-accounts
/// spend less time queued behind each other. They make the same changes as the general code beside
/// them, in the same transaction and in the same lock order (the player's row first, the house
/// sub-account's last), and leave any other case to it: a method that answers null has changed nothing.
/// Every balance change is a relative update guarded in its own WHERE clause, so a concurrent writer
/// of the same row is waited for and re-checked, never overwritten.
/// </summary>
public sealed partial class WalletService
{
    /// <summary>The request's key, claimed in the same statement as the change it goes with and only if
    /// that change is made (a row of <c>FROM</c>); none when the request came without a key.</summary>
    private static string ClaimKeyIf(string from) => $"""
        k AS (
            INSERT INTO idempotency_keys ("PlayerId", "Endpoint", "Key", "RequestHash", "CreatedAt", "Status", "Body", "IsJson", "PrizeCents")
            SELECT @player, @endpoint, @key, @hash, @at, @status, @body, @json, @prize FROM {from} WHERE @key IS NOT NULL)
        """;

    private const string InsertLedger = """
        INSERT INTO ledger ("PlayerId", "HouseAccount", "Kind", "AmountCents", "BalanceAfterCents", "At", "Reason", "StakeId", "PaymentId")
        """;

    /// <summary>Takes the buy-in off the player's balance if it covers it, opens the stake, adds it
    /// to the house sub-account, writes both ledger rows and claims the key with its answer, as one
    /// statement that commits on its own.</summary>
    private static readonly string BuyInSql = $"""
        WITH p AS (
            UPDATE players SET "BalanceCents" = "BalanceCents" - @cents, "LossesCents" = "LossesCents" + @cents, "Version" = "Version" + 1
            WHERE "Id" = @player AND "BalanceCents" >= @cents AND EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = @account)
            RETURNING "BalanceCents"),
        s AS (
            INSERT INTO stakes ("PlayerId", "AmountCents", "Table", "Status", "LobbyId", "IsHost", "OpenedAt", "ClosedAt", "PrizeCents", "Version")
            SELECT @player, @cents, @table, @open, NULL, false, @at, NULL, @prize, 0 FROM p
            RETURNING "Id"),
        h AS (
            UPDATE house_wallet SET "BalanceCents" = "BalanceCents" + @cents
            WHERE "Id" = @account AND EXISTS (SELECT 1 FROM s)
            RETURNING "BalanceCents"),
        l AS (
            {InsertLedger}
            SELECT @player, NULL::integer, @kind, -@cents, p."BalanceCents", @at, @reason || s."Id", s."Id", NULL::bigint FROM p, s
            UNION ALL
            SELECT NULL::integer, @account, @kind, @cents, h."BalanceCents", @at, @houseReason || s."Id", s."Id", NULL::bigint FROM h, s),
        {ClaimKeyIf("s")}
        SELECT (SELECT "BalanceCents" FROM p), EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = @account),
            EXISTS (SELECT 1 FROM players WHERE "Id" = @player)
        """;

    /// <summary>
    /// A player's own Spin &amp; Go prize as one statement that commits on its own: holds the player's
    /// row (as the general code does first), picks the stake as the general code does, newest first
    /// (the stake whose prize is the claim, otherwise the newest whose prize covers it, otherwise the
    /// newest), closes it if it is still as read, pays the prize from the house sub-account, writes
    /// both ledger rows and claims the key with its answer. It changes nothing when there is no such
    /// stake, when the claim is more than the stake's prize, when the caller hosts a lobby newer than
    /// the stake (the general code decides those), or when the house sub-account is missing.
    /// </summary>
    private static readonly string SpinAndGoRewardSql = $"""
        WITH pl AS (
            SELECT "Id" FROM players WHERE "Id" = @player FOR UPDATE),
        opens AS (
            SELECT "Id", "PrizeCents", "Version", COALESCE("PrizeCents", "AmountCents" * @maxMultiple) AS cap FROM stakes
            WHERE "PlayerId" = @player AND "Status" = @open AND "Table" <> @friends AND EXISTS (SELECT 1 FROM pl)
            ORDER BY "Id" DESC LIMIT 20),
        pick AS (
            SELECT * FROM opens
            ORDER BY COALESCE("PrizeCents" = @cents, false) DESC, cap >= @cents DESC, "Id" DESC LIMIT 1),
        ok AS (
            SELECT "Id", "Version" FROM pick
            WHERE @cents <= cap AND EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = @account)
                AND NOT EXISTS (SELECT 1 FROM stakes
                    WHERE "PlayerId" = @player AND "IsHost" AND "Status" = @attached AND "LobbyId" IS NOT NULL AND "Id" >= pick."Id")),
        s AS (
            UPDATE stakes SET "Table" = @spinAndGo, "Status" = @paid, "ClosedAt" = @at, "Version" = stakes."Version" + 1
            FROM ok WHERE stakes."Id" = ok."Id" AND stakes."Version" = ok."Version" AND stakes."Status" = @open
            RETURNING stakes."Id"),
        p AS (
            UPDATE players SET "BalanceCents" = "BalanceCents" + @cents, "WinningsCents" = "WinningsCents" + @cents, "Version" = "Version" + 1
            WHERE "Id" = @player AND EXISTS (SELECT 1 FROM s)
            RETURNING "BalanceCents"),
        h AS (
            UPDATE house_wallet SET "BalanceCents" = "BalanceCents" - @cents
            WHERE "Id" = @account AND EXISTS (SELECT 1 FROM p)
            RETURNING "BalanceCents"),
        l AS (
            {InsertLedger}
            SELECT @player, NULL::integer, @kind, @cents, p."BalanceCents", @at, @reason || s."Id", s."Id", NULL::bigint FROM p, s
            UNION ALL
            SELECT NULL::integer, @account, @kind, -@cents, h."BalanceCents", @at, @houseReason || s."Id", s."Id", NULL::bigint FROM h, s),
        {ClaimKeyIf("s")}
        SELECT (SELECT count(*) FROM s), (SELECT count(*) FROM ok), EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = @account)
        """;

    private const string InsertPaymentColumns = """
        INSERT INTO payments ("PlayerId", "Kind", "Status", "AmountCents", "Phone", "Reference", "ProviderReference", "Network", "Node", "RequestKey", "CreatedAt", "ClosedAt", "Version")
        """;

    /// <summary>Opens a pending collection for a player that exists and claims the key, left pending
    /// with it, as one statement that commits on its own.</summary>
    private static readonly string OpenCollectionSql = $"""
        WITH pay AS (
            {InsertPaymentColumns}
            SELECT @player, @kind, @pending, @cents, @phone, @reference, NULL, NULL, @node, @key, @at, NULL, 0
            WHERE EXISTS (SELECT 1 FROM players WHERE "Id" = @player)
            RETURNING "Id"),
        {ClaimKeyIf("pay")}
        SELECT "Id" FROM pay
        """;

    /// <summary>Takes a withdrawal off the balance if it covers it, with its pending payout, its ledger
    /// row and the key's claim, left pending, as one statement that commits on its own.</summary>
    private static readonly string OpenPayoutSql = $"""
        WITH p AS (
            UPDATE players SET "BalanceCents" = "BalanceCents" - @cents, "Version" = "Version" + 1
            WHERE "Id" = @player AND "BalanceCents" >= @cents
            RETURNING "BalanceCents"),
        pay AS (
            {InsertPaymentColumns}
            SELECT @player, @kind, @pending, @cents, @phone, @reference, NULL, NULL, @node, @key, @at, NULL, 0 FROM p
            RETURNING "Id"),
        l AS (
            {InsertLedger}
            SELECT @player, NULL, @ledgerKind, -@cents, p."BalanceCents", @at, @reason, NULL, pay."Id" FROM p, pay),
        {ClaimKeyIf("pay")}
        SELECT (SELECT "BalanceCents" FROM p), (SELECT "Id" FROM pay), EXISTS (SELECT 1 FROM players WHERE "Id" = @player)
        """;

    private const string ClosePayment = """
        UPDATE payments SET "Status" = @to, "ProviderReference" = COALESCE(@providerReference, "ProviderReference"),
            "Network" = COALESCE(@network, "Network"), "ClosedAt" = @at, "Version" = "Version" + 1
        WHERE "Id" = @payment AND "Status" = @pending
        RETURNING "Id"
        """;

    /// <summary>A balance in cents (the column "BalanceCents") as an answer's JSON number writes it: a
    /// point, no trailing zeros.</summary>
    internal const string BalanceNumberSql = """trim_scale("BalanceCents"::numeric / 100)::text""";

    /// <summary>The same balance as a message shows it: grouped by commas, at most two decimals.</summary>
    internal const string BalanceShownSql = """rtrim(to_char("BalanceCents"::numeric / 100, 'FM999,999,999,999,999,990.99'), '.')""";

    /// <summary>
    /// Closes a pending collection of a player that exists, credits it, writes its ledger row and
    /// completes its key, as one statement that commits on its own. The key's answer needs the balance
    /// the credit leaves, so it is written from a template whose two balance places the statement
    /// fills in: the amount as a JSON number and as the message writes it ("1,234.5").
    /// </summary>
    private static readonly string CreditCollectionSql = $"""
        WITH pay AS (
            UPDATE payments SET "Status" = @to, "ProviderReference" = COALESCE(@providerReference, "ProviderReference"),
                "Network" = COALESCE(@network, "Network"), "ClosedAt" = @at, "Version" = "Version" + 1
            WHERE "Id" = @payment AND "Status" = @pending AND EXISTS (SELECT 1 FROM players WHERE "Id" = @player)
            RETURNING "Id"),
        p AS (
            UPDATE players SET "BalanceCents" = "BalanceCents" + @cents, "Version" = "Version" + 1
            WHERE "Id" = @player AND EXISTS (SELECT 1 FROM pay)
            RETURNING "BalanceCents", {BalanceNumberSql} AS number, {BalanceShownSql} AS shown),
        l AS (
            {InsertLedger}
            SELECT @player, NULL, @kind, @cents, p."BalanceCents", @at, @reason, NULL, @payment FROM p),
        k AS (
            UPDATE idempotency_keys SET "Status" = @status, "Body" = replace(replace(@body, @numberPlace, p.number), @shownPlace, p.shown),
                "IsJson" = @json, "PrizeCents" = NULL
            FROM p WHERE "PlayerId" = @player AND "Endpoint" = @endpoint AND "Key" = @key
            RETURNING "Body")
        SELECT (SELECT count(*) FROM pay), (SELECT "BalanceCents" FROM p), (SELECT "Body" FROM k)
        """;

    private const string CompleteKeySql = """
        UPDATE idempotency_keys SET "Status" = @status, "Body" = @body, "IsJson" = @json, "PrizeCents" = NULL
        WHERE "PlayerId" = @player AND "Endpoint" = @endpoint AND "Key" = @key
        """;

    /// <summary>Closes a pending payout as paid, with its key's answer.</summary>
    private const string CompletePayoutSql = $"""
        WITH pay AS ({ClosePayment}),
        k AS (
            UPDATE idempotency_keys SET "Status" = @status, "Body" = @body, "IsJson" = @json, "PrizeCents" = NULL
            WHERE "PlayerId" = @player AND "Endpoint" = @endpoint AND "Key" = @key AND EXISTS (SELECT 1 FROM pay))
        SELECT count(*) FROM pay
        """;

    private async Task<WalletAnswer?> BuyInOnPostgresAsync(HoldemDbContext db, KeyedRequest request, long cents, StakeTable table, CancellationToken ct)
    {
        var now = Now;
        var prize = table == StakeTable.Friends ? (long?)null : DrawPrizeCents(cents);
        var answer = new WalletAnswer(StatusCodes.Status200OK, "Buy-in successful", false, prize);
        await using var batch = NewBatch(db);
        batch.BatchCommands.Add(Command(BuyInSql,
            [Int("player", request.PlayerId), Long("cents", cents), Text("table", table.ToString()), Text("open", nameof(StakeStatus.Open)),
            Time("at", now), NullableLong("prize", prize), Int("account", HouseWallet.AccountOf(request.PlayerId, settings.HouseAccounts)),
            Text("kind", nameof(LedgerKind.BuyIn)), Text("reason", "Buy-in, stake "),
            Text("houseReason", $"Buy-in of player {request.PlayerId}, stake "), .. KeyParameters(request, now, answer)]));
        await using var reader = await batch.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        // The statement changes nothing unless the house sub-account is there to take the money.
        if (!reader.GetBoolean(1))
            throw new InvalidOperationException($"House sub-account {HouseWallet.AccountOf(request.PlayerId, settings.HouseAccounts)} is missing");
        if (reader.IsDBNull(0))
            throw reader.GetBoolean(2) ? WalletRefusal.InsufficientBalance() : new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
        return answer;
    }

    /// <summary>A player's own Spin &amp; Go reward for the amount claimed; null (nothing changed) for every
    /// other case: a host's lobby, another winner, no open stake, a claim above the stake's prize.</summary>
    private async Task<WalletAnswer?> SpinAndGoRewardOnPostgresAsync(HoldemDbContext db, KeyedRequest request, int winnerId, long cents,
        CancellationToken ct)
    {
        var callerId = request.PlayerId;
        if (winnerId != callerId)
            return null;
        var now = Now;
        var answer = Paid(cents);
        var account = HouseWallet.AccountOf(callerId, settings.HouseAccounts);
        await using var batch = NewBatch(db);
        batch.BatchCommands.Add(Command(SpinAndGoRewardSql,
            [Int("player", callerId), Long("cents", cents), Int("maxMultiple", SpinAndGoMaxMultiple), Text("open", nameof(StakeStatus.Open)),
            Text("friends", nameof(StakeTable.Friends)), Text("attached", nameof(StakeStatus.Attached)), Text("paid", nameof(StakeStatus.Paid)),
            Text("spinAndGo", nameof(StakeTable.SpinAndGo)), Time("at", now), Int("account", account), Text("kind", nameof(LedgerKind.Reward)),
            Text("reason", "Spin & Go prize, stake "), Text("houseReason", $"Spin & Go prize to player {callerId}, stake "),
            .. KeyParameters(request, now, answer)]));
        await using var result = await batch.ExecuteReaderAsync(ct);
        await result.ReadAsync(ct);
        if (result.GetInt64(0) == 1)
            return answer;
        if (!result.GetBoolean(2))
            throw new InvalidOperationException($"House sub-account {account} is missing");
        // A stake picked but changed by a concurrent payout or attach before it could be closed: run again.
        if (result.GetInt64(1) == 1)
            throw new DbUpdateConcurrencyException("A stake changed while its reward was paid");
        return null;
    }

    /// <summary>Claims the key and opens the pending collection, for a player that exists.</summary>
    private async Task<Payment> OpenCollectionOnPostgresAsync(HoldemDbContext db, KeyedRequest request, long cents, PhoneNumber phone,
        CancellationToken ct)
    {
        var payment = NewPayment(request, PaymentKind.Collection, cents, phone);
        await using var batch = NewBatch(db);
        batch.BatchCommands.Add(Command(OpenCollectionSql, [.. PaymentParameters(payment), .. KeyParameters(request, payment.CreatedAt, null)]));
        await using var reader = await batch.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            throw new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
        payment.Id = reader.GetInt64(0);
        return payment;
    }

    /// <summary>Claims the key and takes the withdrawal off the balance with its pending payout.
    /// Answers the payment and the balance the debit left.</summary>
    private async Task<(Payment Payment, long Balance)> OpenPayoutOnPostgresAsync(HoldemDbContext db, KeyedRequest request, long cents,
        PhoneNumber phone, CancellationToken ct)
    {
        var payment = NewPayment(request, PaymentKind.Payout, cents, phone);
        await using var batch = NewBatch(db);
        batch.BatchCommands.Add(Command(OpenPayoutSql,
            [.. PaymentParameters(payment), Text("ledgerKind", nameof(LedgerKind.Withdrawal)), Text("reason", $"Mobile money to {phone.Masked}"),
                .. KeyParameters(request, payment.CreatedAt, null)]));
        await using var reader = await batch.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        if (reader.IsDBNull(0))
            throw reader.GetBoolean(2) ? WalletRefusal.InsufficientBalance() : new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
        payment.Id = reader.GetInt64(1);
        return (payment, reader.GetInt64(0));
    }

    /// <summary>Books an approved collection still pending: closes it, credits it and completes its
    /// key, in one statement. Null, with nothing changed, when the payment is no longer pending.</summary>
    private async Task<WalletAnswer?> CreditCollectionOnPostgresAsync(HoldemDbContext db, Payment payment, PaymentResult result, CancellationToken ct)
    {
        var phone = PhoneNumber.TryParse(payment.Phone)!;
        var template = Transferred(payment.PlayerId, "deposit", payment.AmountCents, TemplateBalance, phone, result.Network,
            DepositMessage(payment.AmountCents, TemplateBalance));
        var body = template.Body.Replace(TemplateNumber, NumberPlace, StringComparison.Ordinal).Replace(TemplateShown, ShownPlace, StringComparison.Ordinal);
        long balance;
        string? stored;
        await using (var batch = NewBatch(db))
        {
            batch.BatchCommands.Add(Command(CreditCollectionSql,
                [.. CloseParameters(payment, PaymentStatus.Completed, result), Int("player", payment.PlayerId), Long("cents", payment.AmountCents),
                    Text("kind", nameof(LedgerKind.Deposit)), Text("reason", $"Mobile money from {phone.Masked}, reference {result.Reference}"),
                    Text("endpoint", KeyedRequest.Deposit), NullableText("key", payment.RequestKey), Int("status", template.Status),
                    Text("body", body), new NpgsqlParameter<bool>("json", template.IsJson), Text("numberPlace", NumberPlace), Text("shownPlace", ShownPlace)]));
            await using var reader = await batch.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            if (reader.GetInt64(0) != 1)
                return null;
            balance = reader.GetInt64(1);
            stored = reader.IsDBNull(2) ? null : reader.GetString(2);
        }
        var answer = Transferred(payment.PlayerId, "deposit", payment.AmountCents, balance, phone, result.Network,
            DepositMessage(payment.AmountCents, balance));
        if (payment.RequestKey is not null && stored != answer.Body)
        {
            // The statement wrote the balance otherwise than this answer does: the key gets this one.
            log.LogError("The stored answer of deposit {Reference} differed from the one sent; storing the one sent", payment.Reference);
            await using var complete = NewBatch(db);
            complete.BatchCommands.Add(Command(CompleteKeySql, KeyAnswerParameters(payment, KeyedRequest.Deposit, answer)));
            await complete.ExecuteNonQueryAsync(ct);
        }
        log.LogInformation("Deposit of {Amount} for player {PlayerId} from {Phone}, reference {Reference}",
            Money.ToText(payment.AmountCents), payment.PlayerId, phone.Masked, result.Reference);
        return answer;
    }

    /// <summary>The balance a deposit's answer template is written with, and how it reads there; the
    /// statement puts the places in its stead. No other part of an answer reads like these.</summary>
    private const long TemplateBalance = 987_654_321_098_765;
    private const string TemplateNumber = "9876543210987.65";
    private const string TemplateShown = "9,876,543,210,987.65";
    private const string NumberPlace = "\u0001balance\u0001";
    private const string ShownPlace = "\u0001shown\u0001";

    /// <summary>Books an approved payout still pending: closes it and completes its key with
    /// <paramref name="answer"/>. False, with nothing changed, when it is no longer pending.</summary>
    private async Task<bool> CompletePayoutOnPostgresAsync(HoldemDbContext db, Payment payment, PaymentResult result, WalletAnswer answer,
        CancellationToken ct)
    {
        await using var batch = NewBatch(db);
        batch.BatchCommands.Add(Command(CompletePayoutSql,
            [.. CloseParameters(payment, PaymentStatus.Completed, result), .. KeyAnswerParameters(payment, KeyedRequest.Withdraw, answer)]));
        return (long)(await batch.ExecuteScalarAsync(ct))! == 1;
    }

    private static NpgsqlBatch NewBatch(HoldemDbContext db) =>
        new((NpgsqlConnection)db.Database.GetDbConnection(), (NpgsqlTransaction?)db.Database.CurrentTransaction?.GetDbTransaction());

    /// <summary>The values of a key's claim; a null key claims nothing.</summary>
    private static NpgsqlParameter[] KeyParameters(KeyedRequest request, DateTime now, WalletAnswer? answer) =>
    [
        Int("player", request.PlayerId), Text("endpoint", request.Endpoint), NullableText("key", request.Key), Text("hash", request.Hash), Time("at", now),
        new NpgsqlParameter("status", NpgsqlDbType.Integer) { Value = (object?)answer?.Status ?? DBNull.Value },
        Text("body", answer?.Body ?? ""), new NpgsqlParameter<bool>("json", answer?.IsJson ?? false), NullableLong("prize", answer?.PrizeCents),
    ];

    private static NpgsqlParameter[] PaymentParameters(Payment payment) =>
    [
        Int("player", payment.PlayerId), Text("kind", payment.Kind.ToString()), Text("pending", nameof(PaymentStatus.Pending)),
        Long("cents", payment.AmountCents), Text("phone", payment.Phone), Text("reference", payment.Reference), Text("node", payment.Node),
        NullableText("key", payment.RequestKey), Time("at", payment.CreatedAt),
    ];

    private NpgsqlParameter[] CloseParameters(Payment payment, PaymentStatus to, PaymentResult result) =>
    [
        Long("payment", payment.Id), Text("to", to.ToString()), Text("pending", nameof(PaymentStatus.Pending)), Time("at", Now),
        NullableText("providerReference", result.Reference is { Length: > 0 } r ? r : null),
        NullableText("network", result.Network is { Length: > 0 } n ? n : null),
    ];

    private static NpgsqlParameter[] KeyAnswerParameters(Payment payment, string endpoint, WalletAnswer answer) =>
    [
        Int("player", payment.PlayerId), Text("endpoint", endpoint), NullableText("key", payment.RequestKey),
        Int("status", answer.Status), Text("body", answer.Body), new NpgsqlParameter<bool>("json", answer.IsJson),
    ];

    /// <summary>A statement with the values it names. The statements are written with named values for
    /// reading; they go out with numbered ones ($1, $2 …), which the driver sends as they are instead
    /// of scanning every statement's text on every call to rewrite it.</summary>
    private static NpgsqlBatchCommand Command(string sql, params NpgsqlParameter[] parameters)
    {
        var (text, names) = Numbered.GetOrAdd(sql, Number);
        var command = new NpgsqlBatchCommand(text);
        foreach (var name in names)
        {
            var value = Array.Find(parameters, p => p.ParameterName == name)?.Clone()
                ?? throw new InvalidOperationException($"No value for @{name} in: {sql}");
            value.ParameterName = "";
            command.Parameters.Add(value);
        }
        return command;
    }

    private static readonly ConcurrentDictionary<string, (string Text, string[] Names)> Numbered = new();

    private static (string Text, string[] Names) Number(string sql)
    {
        var names = new List<string>();
        var text = Regex.Replace(sql, @"@(\w+)", m =>
        {
            var index = names.IndexOf(m.Groups[1].Value);
            if (index < 0)
            {
                names.Add(m.Groups[1].Value);
                index = names.Count - 1;
            }
            return "$" + (index + 1).ToString(CultureInfo.InvariantCulture);
        });
        return (text, [.. names]);
    }

    private static NpgsqlParameter Int(string name, int value) => new NpgsqlParameter<int>(name, value);
    private static NpgsqlParameter Long(string name, long value) => new NpgsqlParameter<long>(name, value);
    private static NpgsqlParameter Text(string name, string value) => new NpgsqlParameter<string>(name, NpgsqlDbType.Text) { TypedValue = value };
    private static NpgsqlParameter Time(string name, DateTime value) => new NpgsqlParameter<DateTime>(name, NpgsqlDbType.TimestampTz) { TypedValue = value };

    private static NpgsqlParameter NullableLong(string name, long? value) =>
        new(name, NpgsqlDbType.Bigint) { Value = (object?)value ?? DBNull.Value };

    private static NpgsqlParameter NullableText(string name, string? value) =>
        new(name, NpgsqlDbType.Text) { Value = (object?)value ?? DBNull.Value };
}
