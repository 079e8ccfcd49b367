namespace Holdem.Server.Wallet;

/// <summary>Approves every payment at once; no money leaves or reaches a real phone.</summary>
public sealed class SandboxPaymentProvider : IPaymentProvider
{
    public Task<PaymentResult> CollectAsync(PaymentRequest request, CancellationToken ct) => Approve();

    public Task<PaymentResult> PayOutAsync(PaymentRequest request, CancellationToken ct) => Approve();

    private static Task<PaymentResult> Approve() =>
        Task.FromResult(new PaymentResult(true, "SBX-" + Guid.NewGuid().ToString("N")[..12], "sandbox"));
}
