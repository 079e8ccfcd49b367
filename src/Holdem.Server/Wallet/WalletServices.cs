namespace Holdem.Server.Wallet;

public static class WalletServices
{
    /// <summary>The wallet, its settings, the stake ledger the lobby area uses, the pass over pending
    /// payments, and the sandbox payment provider (registered only when no other provider is; with
    /// <c>Wallet:SandboxJournal</c> set it keeps its journal in that file).</summary>
    public static IServiceCollection AddHoldemWallet(this IServiceCollection services, IConfiguration configuration)
    {
        var settings = (configuration.GetSection(WalletSettings.Section).Get<WalletSettings>() ?? new WalletSettings()).Validate();
        services.AddSingleton(settings);
        services.AddSingleton<WalletService>();
        services.AddSingleton<IStakeLedger>(sp => sp.GetRequiredService<WalletService>());
        services.AddHostedService<PaymentRecovery>();
        if (services.All(d => d.ServiceType != typeof(IPaymentProvider)))
        {
            if (!string.IsNullOrWhiteSpace(settings.SandboxJournal))
                services.AddSingleton<IPaymentProvider>(sp => new JournalPaymentProvider(settings.SandboxJournal, settings.SandboxDelay, sp.GetRequiredService<TimeProvider>()));
            else
                services.AddSingleton<IPaymentProvider, SandboxPaymentProvider>();
        }
        return services;
    }
}
