namespace Holdem.Server.Auth;

/// <summary>The <c>Auth</c> settings section.</summary>
public sealed class AuthSettings
{
    public const string Section = "Auth";
    public const int RecommendedIterations = 210_000;

    /// <summary>PBKDF2-SHA512 rounds for new password hashes. Tests lower it; production keeps at least 210,000.</summary>
    public int PasswordIterations { get; set; } = RecommendedIterations;

    /// <summary>How long a bearer token stays valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Failed sign-ins allowed for one user name per window.</summary>
    public int SignInLimitPerName { get; set; } = 10;

    /// <summary>Sign-in, sign-up and login attempts allowed from one address per window.</summary>
    public int SignInLimitPerAddress { get; set; } = 60;

    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Anonymous sign-ins allowed from one address per window: each is a new account with a token.</summary>
    public int AnonymousLimitPerAddress { get; set; } = 10;

    /// <summary>New accounts (sign-ups and anonymous sign-ins together) one address may make in any minute; 0 for no limit.</summary>
    public int AccountsPerAddressPerMinute { get; set; } = 5;

    /// <summary>New accounts one address may make in any hour; 0 for no limit.</summary>
    public int AccountsPerAddressPerHour { get; set; } = 20;

    /// <summary>The most counters the sign-in throttle keeps in memory.</summary>
    public int ThrottleMaxEntries { get; set; } = 100_000;

    /// <summary>Refuses settings the sign-in service cannot work with, naming the setting.</summary>
    public AuthSettings Validate()
    {
        if (PasswordIterations < 1)
            throw new InvalidOperationException($"{Section}:PasswordIterations must be at least 1 (it is {PasswordIterations})");
        if (TokenLifetime <= TimeSpan.Zero)
            throw new InvalidOperationException($"{Section}:TokenLifetime must be positive (it is {TokenLifetime})");
        if (SignInLimitPerName < 1 || SignInLimitPerAddress < 1)
            throw new InvalidOperationException($"{Section}:SignInLimitPerName and {Section}:SignInLimitPerAddress must be at least 1");
        if (AnonymousLimitPerAddress < 1 || ThrottleMaxEntries < 1)
            throw new InvalidOperationException($"{Section}:AnonymousLimitPerAddress and {Section}:ThrottleMaxEntries must be at least 1");
        if (AccountsPerAddressPerMinute < 0 || AccountsPerAddressPerHour < 0)
            throw new InvalidOperationException($"{Section}:AccountsPerAddressPerMinute and {Section}:AccountsPerAddressPerHour cannot be negative (0 is no limit)");
        if (SignInWindow <= TimeSpan.Zero)
            throw new InvalidOperationException($"{Section}:SignInWindow must be positive (it is {SignInWindow})");
        return this;
    }
}
