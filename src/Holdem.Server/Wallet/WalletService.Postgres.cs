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
    private const string InsertKey = """
        INSERT INTO idempotency_keys ("PlayerId", "Endpoint", "Key", "RequestHash", "CreatedAt", "Status", "Body", "IsJson", "PrizeCents")
        VALUES (@player, @endpoint, @key, @hash, @at, @status, @body, @json, @prize)
        """;

    private const string InsertLedger = """
        INSERT INTO ledger ("PlayerId", "HouseAccount", "Kind", "AmountCents", "BalanceAfterCents", "At", "Reason", "StakeId", "PaymentId")
        """;

    /// <summary>Takes the buy-in off the player's balance if it covers it, opens the stake, adds it
    /// to the house sub-account, and writes both ledger rows, as one statement.</summary>
    private const string BuyInSql = $"""
        WITH p AS (
            UPDATE players SET "BalanceCents" = "BalanceCents" - @cents, "LossesCents" = "LossesCents" + @cents, "Version" = "Version" + 1
            WHERE "Id" = @player AND "BalanceCents" >= @cents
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
            SELECT NULL::integer, @account, @kind, @cents, h."BalanceCents", @at, @houseReason || s."Id", s."Id", NULL::bigint FROM h, s)
        SELECT (SELECT "BalanceCents" FROM p), (SELECT "Id" FROM s), (SELECT count(*) FROM h),
            EXISTS (SELECT 1 FROM players WHERE "Id" = @player)
        """;

    /// <summary>Locks the player (as the general code does first), then reads what a reward decides on.</summary>
    private const string RewardReadSql = """
        SELECT "Id" FROM players WHERE "Id" = @player FOR UPDATE;
        SELECT max("Id") FROM stakes WHERE "PlayerId" = @player AND "IsHost" AND "Status" = @attached AND "LobbyId" IS NOT NULL;
        SELECT "Id", "AmountCents", "PrizeCents", "Version" FROM stakes
        WHERE "PlayerId" = @player AND "Status" = @open AND "Table" <> @friends
        ORDER BY "Id" DESC LIMIT 20
        """;

    /// <summary>Closes the stake if it is still as read, then pays the prize from the house sub-account.</summary>
    private const string SpinAndGoPrizeSql = $"""
        WITH s AS (
            UPDATE stakes SET "Table" = @spinAndGo, "Status" = @paid, "ClosedAt" = @at, "Version" = "Version" + 1
            WHERE "Id" = @stake AND "Version" = @version AND "Status" = @open
            RETURNING "Id"),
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
            SELECT @player, NULL::integer, @kind, @cents, p."BalanceCents", @at, @reason, @stake, NULL::bigint FROM p
            UNION ALL
            SELECT NULL::integer, @account, @kind, -@cents, h."BalanceCents", @at, @houseReason, @stake, NULL::bigint FROM h)
        SELECT (SELECT count(*) FROM s), (SELECT count(*) FROM p), (SELECT count(*) FROM h)
        """;

    private const string InsertPaymentColumns = """
        INSERT INTO payments ("PlayerId", "Kind", "Status", "AmountCents", "Phone", "Reference", "ProviderReference", "Network", "Node", "RequestKey", "CreatedAt", "ClosedAt", "Version")
        """;

    /// <summary>Opens a pending collection for a player that exists.</summary>
    private const string OpenCollectionSql = $"""
        {InsertPaymentColumns}
        SELECT @player, @kind, @pending, @cents, @phone, @reference, NULL, NULL, @node, @key, @at, NULL, 0
        WHERE EXISTS (SELECT 1 FROM players WHERE "Id" = @player)
        RETURNING "Id"
        """;

    /// <summary>Takes a withdrawal off the balance if it covers it, with its pending payout and ledger row.</summary>
    private const string OpenPayoutSql = $"""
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
            SELECT @player, NULL, @ledgerKind, -@cents, p."BalanceCents", @at, @reason, NULL, pay."Id" FROM p, pay)
        SELECT (SELECT "BalanceCents" FROM p), (SELECT "Id" FROM pay), EXISTS (SELECT 1 FROM players WHERE "Id" = @player)
        """;

    private const string ClosePayment = """
        UPDATE payments SET "Status" = @to, "ProviderReference" = COALESCE(@providerReference, "ProviderReference"),
            "Network" = COALESCE(@network, "Network"), "ClosedAt" = @at, "Version" = "Version" + 1
        WHERE "Id" = @payment AND "Status" = @pending
        RETURNING "Id"
        """;

    /// <summary>Closes a pending collection and credits it, once.</summary>
    private const string CreditCollectionSql = $"""
        WITH pay AS ({ClosePayment}),
        p AS (
            UPDATE players SET "BalanceCents" = "BalanceCents" + @cents, "Version" = "Version" + 1
            WHERE "Id" = @player AND EXISTS (SELECT 1 FROM pay)
            RETURNING "BalanceCents"),
        l AS (
            {InsertLedger}
            SELECT @player, NULL, @kind, @cents, p."BalanceCents", @at, @reason, NULL, @payment FROM p)
        SELECT (SELECT count(*) FROM pay), (SELECT "BalanceCents" FROM p)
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
        AddKey(batch, request, now, answer);
        batch.BatchCommands.Add(Command(BuyInSql,
            Int("player", request.PlayerId), Long("cents", cents), Text("table", table.ToString()), Text("open", nameof(StakeStatus.Open)),
            Time("at", now), NullableLong("prize", prize), Int("account", HouseWallet.AccountOf(request.PlayerId, settings.HouseAccounts)),
            Text("kind", nameof(LedgerKind.BuyIn)), Text("reason", "Buy-in, stake "),
            Text("houseReason", $"Buy-in of player {request.PlayerId}, stake ")));
        await using var reader = await batch.ExecuteReaderAsync(ct);
        await SkipToLastResultAsync(reader, ct);
        await reader.ReadAsync(ct);
        if (reader.IsDBNull(0))
            throw reader.GetBoolean(3) ? WalletRefusal.InsufficientBalance() : new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
        if (reader.GetInt64(2) != 1)
            throw new InvalidOperationException($"House sub-account {HouseWallet.AccountOf(request.PlayerId, settings.HouseAccounts)} is missing");
        return answer;
    }

    /// <summary>A player's own Spin &amp; Go reward; null (nothing changed) for every other case:
    /// a host's lobby, another winner, no open stake.</summary>
    private async Task<WalletAnswer?> SpinAndGoRewardOnPostgresAsync(HoldemDbContext db, KeyedRequest request, int winnerId, long cents,
        CancellationToken ct)
    {
        var callerId = request.PlayerId;
        if (winnerId != callerId)
            return null;
        long? newestHosted;
        var opens = new List<OpenStake>();
        await using (var read = NewBatch(db))
        {
            foreach (var sql in RewardReadSql.Split(';'))
                read.BatchCommands.Add(Command(sql, Int("player", callerId), Text("attached", nameof(StakeStatus.Attached)),
                    Text("open", nameof(StakeStatus.Open)), Text("friends", nameof(StakeTable.Friends))));
            await using var reader = await read.ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
                return null;
            await reader.NextResultAsync(ct);
            await reader.ReadAsync(ct);
            newestHosted = reader.IsDBNull(0) ? null : reader.GetInt64(0);
            await reader.NextResultAsync(ct);
            while (await reader.ReadAsync(ct))
                opens.Add(new OpenStake(reader.GetInt64(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetInt64(2), reader.GetInt32(3)));
        }
        if (PickSpinAndGoStake(opens, cents, newestHosted) is not { } stake)
            return null;
        var prize = WithinCap(cents, stake.PrizeCents ?? stake.AmountCents * SpinAndGoMaxMultiple);
        var now = Now;
        var answer = Paid(prize);
        await using var batch = NewBatch(db);
        AddKey(batch, request, now, answer);
        batch.BatchCommands.Add(Command(SpinAndGoPrizeSql,
            Long("stake", stake.Id), Int("version", stake.Version), Text("open", nameof(StakeStatus.Open)), Text("paid", nameof(StakeStatus.Paid)),
            Text("spinAndGo", nameof(StakeTable.SpinAndGo)), Time("at", now), Int("player", callerId), Long("cents", prize),
            Int("account", HouseWallet.AccountOf(callerId, settings.HouseAccounts)), Text("kind", nameof(LedgerKind.Reward)),
            Text("reason", $"Spin & Go prize, stake {stake.Id}"), Text("houseReason", $"Spin & Go prize to player {callerId}, stake {stake.Id}")));
        await using var result = await batch.ExecuteReaderAsync(ct);
        await SkipToLastResultAsync(result, ct);
        await result.ReadAsync(ct);
        // The player's row is held, so the stake cannot have moved since it was read; if it did, run again.
        if (result.GetInt64(0) != 1)
            throw new DbUpdateConcurrencyException($"Stake {stake.Id} changed while its reward was paid");
        if (result.GetInt64(2) != 1)
            throw new InvalidOperationException($"House sub-account {HouseWallet.AccountOf(callerId, settings.HouseAccounts)} is missing");
        return answer;
    }

    /// <summary>Claims the key and opens the pending collection, for a player that exists.</summary>
    private async Task<Payment> OpenCollectionOnPostgresAsync(HoldemDbContext db, KeyedRequest request, long cents, PhoneNumber phone,
        CancellationToken ct)
    {
        var payment = NewPayment(request, PaymentKind.Collection, cents, phone);
        await using var batch = NewBatch(db);
        AddKey(batch, request, payment.CreatedAt, null);
        batch.BatchCommands.Add(Command(OpenCollectionSql, PaymentParameters(payment)));
        await using var reader = await batch.ExecuteReaderAsync(ct);
        await SkipToLastResultAsync(reader, ct);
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
        AddKey(batch, request, payment.CreatedAt, null);
        batch.BatchCommands.Add(Command(OpenPayoutSql,
            [.. PaymentParameters(payment), Text("ledgerKind", nameof(LedgerKind.Withdrawal)), Text("reason", $"Mobile money to {phone.Masked}")]));
        await using var reader = await batch.ExecuteReaderAsync(ct);
        await SkipToLastResultAsync(reader, ct);
        await reader.ReadAsync(ct);
        if (reader.IsDBNull(0))
            throw reader.GetBoolean(2) ? WalletRefusal.InsufficientBalance() : new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
        payment.Id = reader.GetInt64(1);
        return (payment, reader.GetInt64(0));
    }

    /// <summary>Books an approved collection still pending: closes it, credits it and completes its
    /// key. Null, with nothing changed, when the payment is no longer pending.</summary>
    private async Task<WalletAnswer?> CreditCollectionOnPostgresAsync(HoldemDbContext db, Payment payment, PaymentResult result, CancellationToken ct)
    {
        var phone = PhoneNumber.TryParse(payment.Phone)!;
        long balance;
        await using (var batch = NewBatch(db))
        {
            batch.BatchCommands.Add(Command(CreditCollectionSql,
                [.. CloseParameters(payment, PaymentStatus.Completed, result), Int("player", payment.PlayerId), Long("cents", payment.AmountCents),
                    Text("kind", nameof(LedgerKind.Deposit)), Text("reason", $"Mobile money from {phone.Masked}, reference {result.Reference}")]));
            await using var reader = await batch.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            if (reader.GetInt64(0) != 1)
                return null;
            if (reader.IsDBNull(1))
                throw new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
            balance = reader.GetInt64(1);
        }
        var answer = Transferred(payment.PlayerId, "deposit", payment.AmountCents, balance, phone, result.Network,
            DepositMessage(payment.AmountCents, balance));
        if (payment.RequestKey is not null)
        {
            await using var complete = NewBatch(db);
            complete.BatchCommands.Add(Command(CompleteKeySql, KeyAnswerParameters(payment, KeyedRequest.Deposit, answer)));
            await complete.ExecuteNonQueryAsync(ct);
        }
        log.LogInformation("Deposit of {Amount} for player {PlayerId} from {Phone}, reference {Reference}",
            Money.ToText(payment.AmountCents), payment.PlayerId, phone.Masked, result.Reference);
        return answer;
    }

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

    /// <summary>An open Spin &amp; Go stake as a reward reads it.</summary>
    private readonly record struct OpenStake(long Id, long AmountCents, long? PrizeCents, int Version);

    /// <summary>
    /// The same choice as the general code, newest first: the stake whose prize is the claim, otherwise
    /// the newest whose prize covers it, otherwise the newest. None when there is no open stake, or
    /// when the caller hosts a lobby newer than that stake: the general code pays the lobby.
    /// </summary>
    private static OpenStake? PickSpinAndGoStake(List<OpenStake> opens, long cents, long? newestHosted)
    {
        var pick = opens.FindIndex(s => s.PrizeCents == cents);
        if (pick < 0)
            pick = opens.FindIndex(s => (s.PrizeCents ?? s.AmountCents * SpinAndGoMaxMultiple) >= cents);
        if (pick < 0)
            pick = opens.Count > 0 ? 0 : -1;
        return pick < 0 || (newestHosted is { } hosted && opens[pick].Id <= hosted) ? null : opens[pick];
    }

    private static NpgsqlBatch NewBatch(HoldemDbContext db) =>
        new((NpgsqlConnection)db.Database.GetDbConnection(), (NpgsqlTransaction?)db.Database.CurrentTransaction?.GetDbTransaction());

    /// <summary>Claims the request's key, with its answer when the batch it goes with can only succeed
    /// with that answer (or change nothing at all); null leaves it pending.</summary>
    private static void AddKey(NpgsqlBatch batch, KeyedRequest request, DateTime now, WalletAnswer? answer)
    {
        if (request.Key is null)
            return;
        batch.BatchCommands.Add(Command(InsertKey,
            Int("player", request.PlayerId), Text("endpoint", request.Endpoint), Text("key", request.Key), Text("hash", request.Hash), Time("at", now),
            new NpgsqlParameter("status", NpgsqlDbType.Integer) { Value = (object?)answer?.Status ?? DBNull.Value },
            Text("body", answer?.Body ?? ""), new NpgsqlParameter<bool>("json", answer?.IsJson ?? false), NullableLong("prize", answer?.PrizeCents)));
    }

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

    /// <summary>Moves past the results of the batch's earlier statements (a key's insert) to its last.</summary>
    private static async Task SkipToLastResultAsync(NpgsqlDataReader reader, CancellationToken ct)
    {
        while (reader.FieldCount == 0 && await reader.NextResultAsync(ct)) { }
    }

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
