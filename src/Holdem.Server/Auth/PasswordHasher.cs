using System.Globalization;
using System.Security.Cryptography;

namespace Holdem.Server.Auth;

/// <summary>
/// Salted PBKDF2-SHA512 hashes, stored as "pbkdf2-sha512$rounds$salt$hash" so that the rounds can be
/// raised later without breaking existing passwords.
/// </summary>
public sealed class PasswordHasher(AuthSettings settings)
{
    private const string Scheme = "pbkdf2-sha512";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Checking a password of an unknown name costs as much as a known one, so timing tells nothing.
    private readonly Lazy<string> decoy = new(() => new PasswordHasher(settings).Hash("decoy-password"));

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var iterations = Math.Max(1, settings.PasswordIterations);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA512, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether the password matches the stored hash; a missing or unreadable hash never matches.</summary>
    public bool Verify(string password, string? stored)
    {
        var parts = (stored ?? decoy.Value).Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA512, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected) && stored is not null;
    }
}
