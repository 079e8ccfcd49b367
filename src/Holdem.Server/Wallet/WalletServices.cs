namespace Holdem.Server.Wallet;

public static class WalletServices
{
    /// <summary>The wallet, its settings, the stake ledger the lobby area uses and the sandbox payment
    /// provider (registered only when no other provider is).</summary>
    public static IServiceCollection AddHoldemWallet(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton((configuration.GetSection(WalletSettings.Section).Get<WalletSettings>() ?? new WalletSettings()).Validate());
        services.AddSingleton<WalletService>();
        services.AddSingleton<IStakeLedger>(sp => sp.GetRequiredService<WalletService>());
        if (services.All(d => d.ServiceType != typeof(IPaymentProvider)))
            services.AddSingleton<IPaymentProvider, SandboxPaymentProvider>();
        return services;
    }
}
