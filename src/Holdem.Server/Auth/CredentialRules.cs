/*
 * Decides whether a user name and password are acceptable, from the strings alone. Validate tests
 * for emptiness, then the name, then the password, and returns only the first message that
 * applies. SignInThrottle also calls IsValidUsername, so that failures are counted only for names
 * that pass.
 */
using System.Text.RegularExpressions;

namespace Holdem.Server.Auth;

/// <summary>The user name and password rules the game checks before a sign-up, checked again here.</summary>
public static partial class CredentialRules
{
    public const string Empty = "Username and password cannot be empty.";
    public const string BadUsername = "Invalid username. Must be 3-20 characters and contain only letters, numbers, ., -, _, or @.";
    public const string BadPassword = "Invalid password. Must be 8-30 characters with at least one uppercase, one lowercase, one digit, and one symbol.";

    /// <summary>The first rule the (already trimmed) name and the password break, or null when both are fine.</summary>
    public static string? Validate(string? username, string? password)
    {
        if (string.IsNullOrEmpty(username) || string.IsNullOrEmpty(password))
            return Empty;
        if (!IsValidUsername(username))
            return BadUsername;
        if (!IsValidPassword(password))
            return BadPassword;
        return null;
    }

    public const int MaxPasswordLength = 30;

    /// <summary>
    /// Expects a trimmed name: a space inside or around it is not in the allowed set and fails the
    /// pattern.
    /// </summary>
    public static bool IsValidUsername(string username) =>
        username.Length is >= 3 and <= 20 && UsernameShape().IsMatch(username);

    public static bool IsValidPassword(string password)
    {
        if (password.Length is < 8 or > MaxPasswordLength)
            return false;
        bool lower = false, upper = false, digit = false, other = false;
        foreach (var ch in password)
        {
            // Each character sets exactly one flag, and whatever is not a cased letter or a digit,
            // even a space, counts as the symbol. "Passw0rd" fails for want of one; "Passw0rd!"
            // passes at its last character.
            if (char.IsLower(ch)) lower = true;
            else if (char.IsUpper(ch)) upper = true;
            else if (char.IsDigit(ch)) digit = true;
            else other = true;
            if (lower && upper && digit && other)
                return true;
        }
        return false;
    }

    [GeneratedRegex(@"^[a-zA-Z0-9._\-@]+$")]
    private static partial Regex UsernameShape();
}
