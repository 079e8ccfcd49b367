/*
 * Registers the sign-in services and makes the bearer-token scheme the default, checking the Auth
 * settings first so that bad values stop startup.
 */
using Microsoft.AspNetCore.Authentication;

namespace Holdem.Server.Auth;

public static class AuthServices
{
    /// <summary>The bearer-token scheme (the default for every endpoint that requires authorization) and the account services.</summary>
    public static IServiceCollection AddHoldemAuth(this IServiceCollection services, IConfiguration configuration)
    {
        var settings = (configuration.GetSection(AuthSettings.Section).Get<AuthSettings>() ?? new AuthSettings()).Validate();
        services.AddSingleton(settings);
        services.AddSingleton<PasswordHasher>();
        services.AddSingleton<TokenService>();
        services.AddHostedService<TokenRevocationListener>();
        // Must stay a singleton: the semaphores that make sign-ups of one name take turns belong
        // to the instance.
        services.AddSingleton<AccountService>();
        services.AddSingleton<SignInThrottle>();
        // Built by a factory because the container cannot supply the plain integer bound.
        services.AddSingleton(sp => new AddressLimiter(sp.GetRequiredService<TimeProvider>(), settings.ThrottleMaxEntries));
        services.AddMemoryCache();
        services.AddAuthentication(HoldemClaims.Scheme)
            .AddScheme<AuthenticationSchemeOptions, BearerTokenHandler>(HoldemClaims.Scheme, null);
        services.AddAuthorization();
        return services;
    }
}
