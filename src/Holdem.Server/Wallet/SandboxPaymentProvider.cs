using System.Collections.Concurrent;

namespace Holdem.Server.Wallet;

/// <summary>Approves every payment at once; no money leaves or reaches a real phone. It remembers
/// the payments of this process only (the newest ones, a bounded number), so after a restart a
/// pending payment is unknown to it.</summary>
public sealed class SandboxPaymentProvider : IPaymentProvider
{
    private const int Remembered = 100_000;
    private readonly ConcurrentDictionary<string, PaymentResult> answered = new();
    private readonly ConcurrentQueue<string> order = new();

    public Task<PaymentResult> CollectAsync(PaymentRequest request, CancellationToken ct) => Approve(request.Reference);

    public Task<PaymentResult> PayOutAsync(PaymentRequest request, CancellationToken ct) => Approve(request.Reference);

    public Task<PaymentResult?> FindAsync(string reference, CancellationToken ct) =>
        Task.FromResult(answered.TryGetValue(reference, out var result) ? result : null);

    private Task<PaymentResult> Approve(string reference)
    {
        var result = answered.GetOrAdd(reference, _ => new PaymentResult(true, "SBX-" + Guid.NewGuid().ToString("N")[..12], "sandbox"));
        order.Enqueue(reference);
        while (order.Count > Remembered && order.TryDequeue(out var old))
            answered.TryRemove(old, out _);
        return Task.FromResult(result);
    }
}
