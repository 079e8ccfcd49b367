/*
 * Runs deposits and a withdrawal against a payment provider that fails in chosen ways, and checks
 * the status, the text and the balance the player ends with. FussyProviderServer registers
 * FussyProvider in the SQLite test server, and the last digit of the phone number in each deposit
 * picks the outcome.
 */
using System.Net;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Wallet;

/// <summary>A payment provider that takes deposits only from numbers ending in 1, breaks in an
/// unexpected way for numbers ending in 9, and never pays out.</summary>
public sealed class FussyProvider : IPaymentProvider
{
    /// <summary>
    /// The faults are thrown from the call itself, not delivered through a faulted task. The
    /// cancellation exception is thrown without looking at the token, so it stands for a fault and
    /// not for a caller giving up.
    /// </summary>
    public Task<PaymentResult> CollectAsync(PaymentRequest request, CancellationToken ct) =>
        request.Phone.Value[^1] switch
        {
            '1' => Task.FromResult(new PaymentResult(true, "F-1", "fussy")),
            '9' => throw new OperationCanceledException("an unexpected fault"),
            _ => throw new HttpRequestException("provider down"),
        };

    /// <summary>
    /// Declines by returning a result instead of throwing, and its text is what the player is
    /// shown.
    /// </summary>
    public Task<PaymentResult> PayOutAsync(PaymentRequest request, CancellationToken ct) =>
        Task.FromResult(new PaymentResult(false, "", "fussy", "The mobile-money account cannot receive payments"));

    public Task<PaymentResult?> FindAsync(string reference, CancellationToken ct) => Task.FromResult<PaymentResult?>(null);
}

public sealed class FussyProviderServer : SqliteServer
{
    protected override void Configure(HoldemServerOptions options) =>
        options.ConfigureServices = s => s.AddSingleton<IPaymentProvider, FussyProvider>();
}

public sealed class PaymentFailureTests(FussyProviderServer fixture) : IClassFixture<FussyProviderServer>
{
    [Fact]
    public async Task A_failed_payment_is_reported_and_leaves_the_balance_as_it_was()
    {
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        // Succeeds so that the later withdrawal of 400 is affordable and can fail only at the
        // provider.
        Assert.Equal(HttpStatusCode.OK, (await api.DepositAsync(me.PlayerId, 1000, "+256700000001")).StatusCode);

        var down = await api.DepositAsync(me.PlayerId, 1000, "+256700000002");
        Assert.Equal(HttpStatusCode.BadGateway, down.StatusCode);
        Assert.Equal("The payment service is not answering. Nothing was taken; please try again later.", await down.Content.ReadAsStringAsync());

        // An unexpected fault leaves it unknown whether money was taken: the deposit waits for the recovery pass.
        var broken = await api.DepositAsync(me.PlayerId, 1000, "+256700000009");
        Assert.Equal(HttpStatusCode.BadGateway, broken.StatusCode);
        Assert.Equal(WalletService.DepositUnconfirmed, await broken.Content.ReadAsStringAsync());

        var declined = await api.WithdrawAsync(me.PlayerId, 400, "+256700000001");
        Assert.Equal(HttpStatusCode.PaymentRequired, declined.StatusCode);
        Assert.Equal("The mobile-money account cannot receive payments", await declined.Content.ReadAsStringAsync());

        // Only the first deposit counts: the two failed ones added nothing, and the 400 of the
        // declined withdrawal is not missing.
        Assert.Equal(1000m, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }
}
