using System.Collections.Concurrent;
using System.Net;
using Holdem.Server.Infrastructure;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Holdem.Server.Tests.Wallet;

/// <summary>A provider whose answers get lost: for numbers ending in 1 it makes the payment and the
/// answer never arrives; for numbers ending in 2 the request never reaches it. Lookups tell the truth.</summary>
public sealed class LosingProvider : IPaymentProvider
{
    /// <summary>
    /// Keyed by payment reference. It is concurrent because requests and the recovery pass can
    /// reach the one registered instance at the same time.
    /// </summary>
    public ConcurrentDictionary<string, PaymentResult> Made { get; } = new();

    public Task<PaymentResult> CollectAsync(PaymentRequest request, CancellationToken ct) => Lose(request);

    public Task<PaymentResult> PayOutAsync(PaymentRequest request, CancellationToken ct) => Lose(request);

    /// <summary>
    /// A null result says the provider has no such payment, as happens for numbers ending in 2.
    /// </summary>
    public Task<PaymentResult?> FindAsync(string reference, CancellationToken ct) =>
        Task.FromResult(Made.TryGetValue(reference, out var made) ? made : null);

    /// <summary>
    /// Records the payment before throwing, and throws in both cases, so the caller sees the same
    /// failure whether or not money moved. The reference must have at least eight characters for
    /// the slice.
    /// </summary>
    private Task<PaymentResult> Lose(PaymentRequest request)
    {
        if (request.Phone.Value.EndsWith('1'))
            Made[request.Reference] = new PaymentResult(true, "L-" + request.Reference[..8], "losing");
        throw new InvalidOperationException("the provider's answer was lost");
    }
}

public abstract class PendingPaymentTests(ServerFixture fixture)
{
    [SkippableFact]
    public async Task Payments_left_pending_are_finished_by_the_recovery_pass_as_the_provider_says()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        string Key() => Guid.NewGuid().ToString();
        var (made, lost) = (Key(), Key());

        // The deposit's money was taken but its answer lost: the player is told it is not confirmed yet.
        var unconfirmed = await api.DepositAsync(me.PlayerId, 1000, "+256700000001", made);
        Assert.Equal(HttpStatusCode.BadGateway, unconfirmed.StatusCode);
        Assert.Equal(WalletService.DepositUnconfirmed, await unconfirmed.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadGateway, (await api.DepositAsync(me.PlayerId, 500, "+256700000002", lost)).StatusCode);
        await WaitUntilNothingPendingAsync();

        var repeat = await api.DepositAsync(me.PlayerId, 1000, "+256700000001", made);
        Assert.Equal(HttpStatusCode.OK, repeat.StatusCode);
        Assert.Contains("\"totalBalance\":1000", await repeat.Content.ReadAsStringAsync());
        var never = await api.DepositAsync(me.PlayerId, 500, "+256700000002", lost);
        Assert.Equal(HttpStatusCode.BadGateway, never.StatusCode);
        Assert.Equal(WalletService.DepositNotConfirmed, await never.Content.ReadAsStringAsync());
        Assert.Equal(1000m, await api.BalanceAsync(me.PlayerId));

        // A payout made without its answer stays paid; one never made goes back on the balance.
        var unpaid = await api.WithdrawAsync(me.PlayerId, 300, "+256700000001");
        Assert.Equal(HttpStatusCode.BadGateway, unpaid.StatusCode);
        Assert.Equal(WalletService.PayoutUnconfirmed, await unpaid.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadGateway, (await api.WithdrawAsync(me.PlayerId, 200, "+256700000002")).StatusCode);
        Assert.Equal(500m, await api.BalanceAsync(me.PlayerId));
        await WaitUntilNothingPendingAsync();
        Assert.Equal(700m, await api.BalanceAsync(me.PlayerId));

        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        var outcomes = await db.Payments.Where(p => p.PlayerId == me.PlayerId).OrderBy(p => p.Id).Select(p => p.Status).ToListAsync();
        Assert.Equal([PaymentStatus.Completed, PaymentStatus.Failed, PaymentStatus.Completed, PaymentStatus.Refunded], outcomes);
        Assert.Equal(1, await db.Ledger.CountAsync(e => e.PlayerId == me.PlayerId && e.Kind == LedgerKind.Deposit));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    /// <summary>Moves the server's clock past the grace period, so the recovery pass wakes up and takes the
    /// pending payments over, until it has finished them all.</summary>
    private async Task WaitUntilNothingPendingAsync()
    {
        var clock = (FakeTimeProvider)fixture.Server.Services.GetRequiredService<TimeProvider>();
        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        for (var i = 0; i < 200; i++)
        {
            clock.Advance(Grace);
            await using var db = await factory.CreateDbContextAsync();
            if (!await db.Payments.AnyAsync(p => p.Status == PaymentStatus.Pending))
                return;
            // The pass runs in the background: give it a moment to book what it found.
            await Task.Delay(50);
        }
        Assert.Fail("payments still pending after 200 passes");
    }

    /// <summary>How long a payment stays pending before the recovery pass takes it over, and how often the pass runs, on the server's clock.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromMinutes(10);

    /// <summary>The provider that loses answers, and a server clock the test moves: the recovery pass runs only when it does.</summary>
    public static void UseLosingProvider(HoldemServerOptions options)
    {
        options.ConfigureServices = s => s.AddSingleton<IPaymentProvider, LosingProvider>();
        options.Clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        options.Extra["Wallet:PendingPaymentGrace"] = Grace.ToString();
        options.Extra["Wallet:RecoveryInterval"] = Grace.ToString();
    }
}

/// <summary>
/// Overrides the settings separately from its PostgreSQL twin because the two derive from different
/// database servers; the shared static method keeps them the same.
/// </summary>
public sealed class SqliteLosingProviderServer : SqliteServer
{
    protected override void Configure(HoldemServerOptions options) => PendingPaymentTests.UseLosingProvider(options);
}

public sealed class PostgresLosingProviderServer : PostgresServer
{
    protected override void Configure(HoldemServerOptions options) => PendingPaymentTests.UseLosingProvider(options);
}

public sealed class SqlitePendingPaymentTests(SqliteLosingProviderServer fixture) : PendingPaymentTests(fixture), IClassFixture<SqliteLosingProviderServer>;

public sealed class PostgresPendingPaymentTests(PostgresLosingProviderServer fixture) : PendingPaymentTests(fixture), IClassFixture<PostgresLosingProviderServer>;
