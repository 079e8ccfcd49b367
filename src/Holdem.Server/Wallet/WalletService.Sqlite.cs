/*
 * Carries out buy-ins, Spin & Go rewards, deposits and withdrawals as hand-written SQL on the
 * connection and transaction the DbContext already holds. Each money method builds its own
 * SqliteSteps, changes rows through guarded statements, and reads the outcome from a RETURNING
 * value or a row count. A balance change comes before its ledger row, because the row records the
 * balance after it. Deposits and withdrawals span two units: an opening method stores a pending
 * payment and an unanswered key, and a closing method later completes both. No method here
 * commits, so the caller owns the transaction and must roll back when one throws.
 */
using Holdem.Server.Infrastructure;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;

namespace Holdem.Server.Wallet;

/// <summary>
/// The usual money steps on SQLite as plain statements. SQLite has one writer, so every unit of work
/// runs one after another on it: what a unit costs in the writer is what limits the whole server,
/// and the change tracker's bookkeeping was most of that. The statements make the same changes as
/// the general code, inside the unit's own savepoint; a method that answers null has changed nothing
/// and leaves the request to the general code. A refusal thrown here rolls the unit back.
/// </summary>
public sealed partial class WalletService
{
    /// <summary>
    /// Used alone when money enters or leaves through a payment, where no house sub-account moves.
    /// The VALUES tuple must stay last, since the two-row statement is built by appending to this
    /// text.
    /// </summary>
    private const string SqliteInsertLedger = """
        INSERT INTO ledger ("PlayerId", "HouseAccount", "Kind", "AmountCents", "BalanceAfterCents", "At", "Reason", "StakeId", "PaymentId")
        VALUES (@player, NULL, @kind, @playerCents, @playerBalance, @at, @reason, @stake, @payment)
        """;

    /// <summary>
    /// Appends a second tuple for the house side, so both rows go in with one statement and share
    /// kind, time and stake. Callers pass opposite amounts: a buy-in of 500 writes -500 for the
    /// player and 500 for the house.
    /// </summary>
    private const string SqliteInsertLedgers = $"""
        {SqliteInsertLedger},
            (NULL, @account, @kind, @houseCents, @houseBalance, @at, @houseReason, @stake, NULL)
        """;

    /// <summary>
    /// Returns the new row's id because the ledger row and the later closing statement refer to the
    /// payment by it.
    /// </summary>
    private const string SqliteInsertPayment = """
        INSERT INTO payments ("PlayerId", "Kind", "Status", "AmountCents", "Phone", "Reference", "ProviderReference", "Network", "Node", "RequestKey", "CreatedAt", "ClosedAt", "Version")
        VALUES (@player, @kind, @pending, @cents, @phone, @reference, NULL, NULL, @node, @key, @at, NULL, 0)
        RETURNING "Id"
        """;

    /// <summary>
    /// The pending check in WHERE lets a payment close once: a second attempt matches no row and
    /// the count of 0 tells the caller. COALESCE keeps a stored provider reference or network when
    /// the result brings none.
    /// </summary>
    private const string SqliteClosePayment = """
        UPDATE payments SET "Status" = @to, "ProviderReference" = COALESCE(@providerReference, "ProviderReference"),
            "Network" = COALESCE(@network, "Network"), "ClosedAt" = @at, "Version" = "Version" + 1
        WHERE "Id" = @payment AND "Status" = @pending
        """;

    private async Task<WalletAnswer?> BuyInOnSqliteAsync(HoldemDbContext db, KeyedRequest request, long cents, StakeTable table, CancellationToken ct)
    {
        var now = Now;
        // A friends' stake is stored without a prize; for other tables the prize is drawn now and
        // stored on the stake, where it later caps the reward.
        var prize = table == StakeTable.Friends ? (long?)null : DrawPrizeCents(cents);
        // Nothing in this answer depends on the statements below, so the key can be stored already
        // answered in a single insert. If a later step throws, the rollback takes the key away
        // with the rest.
        var answer = new WalletAnswer(StatusCodes.Status200OK, "Buy-in successful", false, prize);
        var account = HouseWallet.AccountOf(request.PlayerId, settings.HouseAccounts);
        var sql = new SqliteSteps(db);
        await sql.ClaimKeyAsync(request, now, answer, ct);
        // Checks and takes the money in one statement. With a balance of 500 and a buy-in of 700
        // no row matches, nothing changes and the result is null.
        var balance = await sql.ScalarAsync<long?>("""
            UPDATE players SET "BalanceCents" = "BalanceCents" - @cents, "LossesCents" = "LossesCents" + @cents, "Version" = "Version" + 1
            WHERE "Id" = @player AND "BalanceCents" >= @cents
            RETURNING "BalanceCents"
            """, ct, ("cents", cents), ("player", request.PlayerId));
        // Null means either a missing player or too little money; the extra read that tells them
        // apart is spent only on this failing path.
        if (balance is null)
            throw await sql.PlayerExistsAsync(request.PlayerId, ct) ? WalletRefusal.InsufficientBalance() : new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
        // The stake goes in before the ledger rows because they carry its id in a column and in
        // their reasons.
        var stake = (await sql.ScalarAsync<long?>("""
            INSERT INTO stakes ("PlayerId", "AmountCents", "Table", "Status", "LobbyId", "IsHost", "OpenedAt", "ClosedAt", "PrizeCents", "Version")
            VALUES (@player, @cents, @table, @open, NULL, 0, @at, NULL, @prize, 0)
            RETURNING "Id"
            """, ct, ("player", request.PlayerId), ("cents", cents), ("table", table.ToString()), ("open", nameof(StakeStatus.Open)), ("at", now),
            ("prize", prize)))!.Value;
        var house = await sql.ChangeHouseAsync(account, cents, ct);
        await sql.ExecuteAsync(SqliteInsertLedgers, ct,
            ("player", request.PlayerId), ("kind", nameof(LedgerKind.BuyIn)), ("playerCents", -cents), ("playerBalance", balance), ("at", now),
            ("reason", $"Buy-in, stake {stake}"), ("stake", stake), ("payment", null), ("account", account), ("houseCents", cents),
            ("houseBalance", house), ("houseReason", $"Buy-in of player {request.PlayerId}, stake {stake}"));
        return answer;
    }

    private async Task<WalletAnswer?> SpinAndGoRewardOnSqliteAsync(HoldemDbContext db, KeyedRequest request, int winnerId, long cents,
        CancellationToken ct)
    {
        var callerId = request.PlayerId;
        // Handing over here lets the general code refuse a claim for another player with its own
        // error.
        if (winnerId != callerId)
            return null;
        var sql = new SqliteSteps(db);
        if (!await sql.PlayerExistsAsync(callerId, ct))
            return null;
        // max over no rows is NULL, so this is null for a player who hosts no attached lobby
        // stake.
        var newestHosted = await sql.ScalarAsync<long?>("""
            SELECT max("Id") FROM stakes WHERE "PlayerId" = @player AND "IsHost" AND "Status" = @attached AND "LobbyId" IS NOT NULL
            """, ct, ("player", callerId), ("attached", nameof(StakeStatus.Attached)));
        // Newest first is a requirement of PickSpinAndGoStake, which treats index 0 as the newest.
        // The limit of 20 matches the general code, so both choose from the same stakes.
        var opens = await sql.ReadAsync("""
            SELECT "Id", "AmountCents", "PrizeCents", "Version" FROM stakes
            WHERE "PlayerId" = @player AND "Status" = @open AND "Table" <> @friends
            ORDER BY "Id" DESC LIMIT 20
            """, r => new OpenStake(r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetInt64(2), r.GetInt32(3)), ct,
            ("player", callerId), ("open", nameof(StakeStatus.Open)), ("friends", nameof(StakeTable.Friends)));
        var pick = PickSpinAndGoStake(opens, cents, newestHosted);
        // Only reads have run up to this point, which is what allows a null answer; every refusal
        // after the key is claimed has to be an exception.
        if (pick is not { } stake)
            return null;
        // For a stake of 1000 without a stored prize the cap is 7000: a claim of 7001 pays 7000,
        // and 7002 is refused.
        var prize = WithinCap(cents, stake.PrizeCents ?? stake.AmountCents * SpinAndGoMaxMultiple);
        var now = Now;
        var answer = Paid(prize);
        await sql.ClaimKeyAsync(request, now, answer, ct);
        // The version read with the stake must still be current, so a stake that was attached,
        // refunded or paid since then matches no row and cannot be paid again.
        var closed = await sql.ExecuteAsync("""
            UPDATE stakes SET "Table" = @spinAndGo, "Status" = @paid, "ClosedAt" = @at, "Version" = "Version" + 1
            WHERE "Id" = @stake AND "Version" = @version AND "Status" = @open
            """, ct, ("spinAndGo", nameof(StakeTable.SpinAndGo)), ("paid", nameof(StakeStatus.Paid)), ("at", now), ("stake", stake.Id),
            ("version", stake.Version), ("open", nameof(StakeStatus.Open)));
        // Throws instead of answering null because the key row is already written and must be
        // rolled back.
        if (closed != 1)
            throw new DbUpdateConcurrencyException($"Stake {stake.Id} changed while its reward was paid");
        var balance = (await sql.ScalarAsync<long?>("""
            UPDATE players SET "BalanceCents" = "BalanceCents" + @cents, "WinningsCents" = "WinningsCents" + @cents, "Version" = "Version" + 1
            WHERE "Id" = @player
            RETURNING "BalanceCents"
            """, ct, ("cents", prize), ("player", callerId)))!.Value;
        var account = HouseWallet.AccountOf(callerId, settings.HouseAccounts);
        var house = await sql.ChangeHouseAsync(account, -prize, ct);
        // The signs are the reverse of a buy-in: the player's row gains the prize and the house
        // row loses it.
        await sql.ExecuteAsync(SqliteInsertLedgers, ct,
            ("player", callerId), ("kind", nameof(LedgerKind.Reward)), ("playerCents", prize), ("playerBalance", balance), ("at", now),
            ("reason", $"Spin & Go prize, stake {stake.Id}"), ("stake", stake.Id), ("payment", null), ("account", account), ("houseCents", -prize),
            ("houseBalance", house), ("houseReason", $"Spin & Go prize to player {callerId}, stake {stake.Id}"));
        return answer;
    }

    /// <summary>
    /// Opening a deposit moves no money. The balance rises only when CreditCollectionOnSqliteAsync
    /// closes the payment as completed.
    /// </summary>
    private async Task<Payment> OpenCollectionOnSqliteAsync(HoldemDbContext db, KeyedRequest request, long cents, PhoneNumber phone,
        CancellationToken ct)
    {
        var sql = new SqliteSteps(db);
        if (!await sql.PlayerExistsAsync(request.PlayerId, ct))
            throw new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
        var payment = NewPayment(request, PaymentKind.Collection, cents, phone);
        // Without an answer the key row stays pending until CompleteKeyAsync fills it in.
        await sql.ClaimKeyAsync(request, payment.CreatedAt, null, ct);
        // The insert bypasses the change tracker, so the id has to be copied onto the object by
        // hand; closing the payment later depends on it.
        payment.Id = (await sql.ScalarAsync<long?>(SqliteInsertPayment, ct, PaymentValues(payment)))!.Value;
        return payment;
    }

    /// <summary>
    /// Takes the amount from the balance when the payout is opened, not when it completes, so the
    /// same money cannot be spent while the payment is pending.
    /// </summary>
    private async Task<(Payment Payment, long Balance)> OpenPayoutOnSqliteAsync(HoldemDbContext db, KeyedRequest request, long cents,
        PhoneNumber phone, CancellationToken ct)
    {
        var sql = new SqliteSteps(db);
        var payment = NewPayment(request, PaymentKind.Payout, cents, phone);
        await sql.ClaimKeyAsync(request, payment.CreatedAt, null, ct);
        var balance = await sql.ScalarAsync<long?>("""
            UPDATE players SET "BalanceCents" = "BalanceCents" - @cents, "Version" = "Version" + 1
            WHERE "Id" = @player AND "BalanceCents" >= @cents
            RETURNING "BalanceCents"
            """, ct, ("cents", cents), ("player", request.PlayerId));
        if (balance is null)
            throw await sql.PlayerExistsAsync(request.PlayerId, ct) ? WalletRefusal.InsufficientBalance() : new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
        payment.Id = (await sql.ScalarAsync<long?>(SqliteInsertPayment, ct, PaymentValues(payment)))!.Value;
        // Only a player row is written, as the money leaves through the payment and no house
        // sub-account changes.
        await sql.ExecuteAsync(SqliteInsertLedger, ct,
            ("player", request.PlayerId), ("kind", nameof(LedgerKind.Withdrawal)), ("playerCents", -cents), ("playerBalance", balance),
            ("at", payment.CreatedAt), ("reason", $"Mobile money to {phone.Masked}"), ("stake", null), ("payment", payment.Id));
        return (payment, balance.Value);
    }

    private async Task<WalletAnswer?> CreditCollectionOnSqliteAsync(HoldemDbContext db, Payment payment, PaymentResult result, CancellationToken ct)
    {
        var sql = new SqliteSteps(db);
        var now = Now;
        // Closing comes first because it decides whether this call may credit at all. A payment no
        // longer pending gives null before any change, so one payment is credited at most once.
        if (await sql.ExecuteAsync(SqliteClosePayment, ct, CloseValues(payment, PaymentStatus.Completed, result, now)) != 1)
            return null;
        // The number stored when the payment was opened must still parse here. The ledger reason
        // and the log line take its masked form.
        var phone = PhoneNumber.TryParse(payment.Phone)!;
        // A missing player must throw, not answer null: the payment is already marked completed,
        // and only a rollback reopens it.
        var balance = await sql.ScalarAsync<long?>("""
            UPDATE players SET "BalanceCents" = "BalanceCents" + @cents, "Version" = "Version" + 1
            WHERE "Id" = @player
            RETURNING "BalanceCents"
            """, ct, ("cents", payment.AmountCents), ("player", payment.PlayerId))
            ?? throw new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
        await sql.ExecuteAsync(SqliteInsertLedger, ct,
            ("player", payment.PlayerId), ("kind", nameof(LedgerKind.Deposit)), ("playerCents", payment.AmountCents), ("playerBalance", balance),
            ("at", now), ("reason", $"Mobile money from {phone.Masked}, reference {result.Reference}"), ("stake", null), ("payment", payment.Id));
        // Built after the credit because the message quotes the new balance, which is why the key
        // could not be answered at opening.
        var answer = Transferred(payment.PlayerId, "deposit", payment.AmountCents, balance, phone, result.Network,
            DepositMessage(payment.AmountCents, balance));
        await sql.CompleteKeyAsync(payment, KeyedRequest.Deposit, answer, ct);
        log.LogInformation("Deposit of {Amount} for player {PlayerId} from {Phone}, reference {Reference}",
            Money.ToText(payment.AmountCents), payment.PlayerId, phone.Masked, result.Reference);
        return answer;
    }

    /// <summary>
    /// Touches neither balance nor ledger, since OpenPayoutOnSqliteAsync has done both. False means
    /// the payment was no longer pending and nothing changed.
    /// </summary>
    private async Task<bool> CompletePayoutOnSqliteAsync(HoldemDbContext db, Payment payment, PaymentResult result, WalletAnswer answer,
        CancellationToken ct)
    {
        var sql = new SqliteSteps(db);
        if (await sql.ExecuteAsync(SqliteClosePayment, ct, CloseValues(payment, PaymentStatus.Completed, result, Now)) != 1)
            return false;
        await sql.CompleteKeyAsync(payment, KeyedRequest.Withdraw, answer, ct);
        return true;
    }

    /// <summary>
    /// The names must match the placeholders in SqliteInsertPayment. The status is sent as pending
    /// whatever the object holds.
    /// </summary>
    private static (string, object?)[] PaymentValues(Payment payment) =>
    [
        ("player", payment.PlayerId), ("kind", payment.Kind.ToString()), ("pending", nameof(PaymentStatus.Pending)), ("cents", payment.AmountCents),
        ("phone", payment.Phone), ("reference", payment.Reference), ("node", payment.Node), ("key", payment.RequestKey), ("at", payment.CreatedAt),
    ];

    /// <summary>
    /// An empty reference or network is turned into null so that COALESCE in SqliteClosePayment
    /// keeps the stored value instead of blanking it.
    /// </summary>
    private static (string, object?)[] CloseValues(Payment payment, PaymentStatus to, PaymentResult result, DateTime now) =>
    [
        ("payment", payment.Id), ("to", to.ToString()), ("pending", nameof(PaymentStatus.Pending)), ("at", now),
        ("providerReference", result.Reference is { Length: > 0 } r ? r : null), ("network", result.Network is { Length: > 0 } n ? n : null),
    ];

    /// <summary>Statements on the unit's own connection and transaction.</summary>
    private sealed class SqliteSteps(HoldemDbContext db)
    {
        /// <summary>
        /// The cast fails for any other provider, so this class may be built only for a SQLite
        /// context. The connection belongs to the context and is not disposed here.
        /// </summary>
        private readonly SqliteConnection connection = (SqliteConnection)db.Database.GetDbConnection();
        /// <summary>
        /// Read once at construction, so an instance must be created after the unit's transaction
        /// has begun and not be kept beyond it.
        /// </summary>
        private readonly SqliteTransaction? transaction = (SqliteTransaction?)db.Database.CurrentTransaction?.GetDbTransaction();

        /// <summary>
        /// A missing row and a NULL column both come back as default. Callers ask for long? so that
        /// "no row" is null and cannot be mistaken for a balance of 0.
        /// </summary>
        public async Task<T?> ScalarAsync<T>(string sql, CancellationToken ct, params (string Name, object? Value)[] values)
        {
            await using var command = Command(sql, values);
            var value = await command.ExecuteScalarAsync(ct);
            // Convert.ChangeType cannot target a nullable type, so long? is converted as long and
            // then unboxed into the nullable.
            return value is null or DBNull ? default : (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T),
                System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Answers the number of rows changed, which callers compare with 1 to learn whether a
        /// guarded UPDATE matched.
        /// </summary>
        public async Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string Name, object? Value)[] values)
        {
            await using var command = Command(sql, values);
            return await command.ExecuteNonQueryAsync(ct);
        }

        /// <summary>
        /// Copies the rows into a list and closes the reader before returning, so no reader is open
        /// when the unit's next statement runs. The row function must take its values out during
        /// the call.
        /// </summary>
        public async Task<List<T>> ReadAsync<T>(string sql, Func<SqliteDataReader, T> row, CancellationToken ct,
            params (string Name, object? Value)[] values)
        {
            await using var command = Command(sql, values);
            await using var reader = await command.ExecuteReaderAsync(ct);
            var rows = new List<T>();
            while (await reader.ReadAsync(ct))
                rows.Add(row(reader));
            return rows;
        }

        public async Task<bool> PlayerExistsAsync(int playerId, CancellationToken ct) =>
            await ScalarAsync<long?>("""SELECT 1 FROM players WHERE "Id" = @player""", ct, ("player", playerId)) is not null;

        /// <summary>Adds to the house sub-account and answers its balance after.</summary>
        public async Task<long> ChangeHouseAsync(int account, long cents, CancellationToken ct) =>
            await ScalarAsync<long?>("""
                UPDATE house_wallet SET "BalanceCents" = "BalanceCents" + @cents WHERE "Id" = @account RETURNING "BalanceCents"
                """, ct, ("cents", cents), ("account", account))
            ?? throw new InvalidOperationException($"House sub-account {account} is missing");

        /// <summary>Claims the request's key, with its answer when the unit can only succeed with it; null leaves it pending.</summary>
        public async Task ClaimKeyAsync(KeyedRequest request, DateTime now, WalletAnswer? answer, CancellationToken ct)
        {
            if (request.Key is null)
                return;
            // A null answer stores a NULL status, which marks the key as pending; a buy-in stores
            // 200, its text and the drawn prize at once.
            await ExecuteAsync("""
                INSERT INTO idempotency_keys ("PlayerId", "Endpoint", "Key", "RequestHash", "CreatedAt", "Status", "Body", "IsJson", "PrizeCents")
                VALUES (@player, @endpoint, @key, @hash, @at, @status, @body, @json, @prize)
                """, ct, ("player", request.PlayerId), ("endpoint", request.Endpoint), ("key", request.Key), ("hash", request.Hash), ("at", now),
                ("status", answer?.Status), ("body", answer?.Body ?? ""), ("json", answer?.IsJson ?? false), ("prize", answer?.PrizeCents));
        }

        /// <summary>
        /// Finds the row by player, endpoint and key, so the endpoint given must be the one the key
        /// was claimed under. A payment opened without a key has nothing to complete.
        /// </summary>
        public async Task CompleteKeyAsync(Payment payment, string endpoint, WalletAnswer answer, CancellationToken ct)
        {
            if (payment.RequestKey is null)
                return;
            await ExecuteAsync("""
                UPDATE idempotency_keys SET "Status" = @status, "Body" = @body, "IsJson" = @json, "PrizeCents" = NULL
                WHERE "PlayerId" = @player AND "Endpoint" = @endpoint AND "Key" = @key
                """, ct, ("status", answer.Status), ("body", answer.Body), ("json", answer.IsJson), ("player", payment.PlayerId),
                ("endpoint", endpoint), ("key", payment.RequestKey));
        }

        /// <summary>
        /// Names come in without the @ sign, which is added here. Null becomes DBNull because a
        /// parameter needs a value to be bound. The caller disposes the command.
        /// </summary>
        private SqliteCommand Command(string sql, (string Name, object? Value)[] values)
        {
            var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            foreach (var (name, value) in values)
                command.Parameters.AddWithValue("@" + name, value ?? DBNull.Value);
            return command;
        }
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
        // With prizes 2000 (stake 9) and 5000 (stake 7), a claim of 5000 takes stake 7 and one of
        // 1500 takes stake 9. A claim of 9000 falls back to stake 9, where WithinCap refuses it. A
        // stake without a prize never matches exactly and is first considered in the next step, at
        // its multiple.
        var pick = opens.FindIndex(s => s.PrizeCents == cents);
        if (pick < 0)
            pick = opens.FindIndex(s => (s.PrizeCents ?? s.AmountCents * SpinAndGoMaxMultiple) >= cents);
        if (pick < 0)
            pick = opens.Count > 0 ? 0 : -1;
        // Ids stand for age: with stake 7 picked, a hosted stake 8 gives null and a hosted stake 6
        // does not. The test for -1 must come first, as it keeps an empty list from being indexed.
        return pick < 0 || (newestHosted is { } hosted && opens[pick].Id <= hosted) ? null : opens[pick];
    }
}
