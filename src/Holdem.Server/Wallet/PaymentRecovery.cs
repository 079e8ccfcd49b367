namespace Holdem.Server.Wallet;

/// <summary>
/// Finishes payments a stopped server left between the provider's step and the ledger's: once at
/// start-up, then at the recovery interval (another node may have stopped meanwhile). The same
/// rounds forget idempotency keys past their lifetime.
/// </summary>
internal sealed class PaymentRecovery(WalletService wallet, WalletSettings settings, TimeProvider clock, Infrastructure.DatabaseOutage outage,
    ILogger<PaymentRecovery> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                var finished = await wallet.RecoverPendingPaymentsAsync(stoppingToken);
                if (finished > 0)
                    log.LogWarning("Finished {Count} payments left pending by a stopped server", finished);
                await wallet.ForgetOldKeysAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (outage.Failed(e))
            {
                // The database is away for a moment; the next round tries again.
            }
            catch (Exception e)
            {
                log.LogWarning(e, "The pass over pending payments failed; trying again later");
            }
            var wait = settings.PendingPaymentGrace < settings.RecoveryInterval ? settings.PendingPaymentGrace : settings.RecoveryInterval;
            try
            {
                await Task.Delay(wait > TimeSpan.FromSeconds(1) ? wait : TimeSpan.FromSeconds(1), clock, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
