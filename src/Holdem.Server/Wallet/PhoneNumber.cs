using System.Text.RegularExpressions;

namespace Holdem.Server.Wallet;

/// <summary>
/// A mobile-money number: digits with an optional leading "+", 9 to 15 digits. Spaces typed between
/// groups of digits are dropped. Only <see cref="Masked"/> may appear in logs and stored reasons.
/// </summary>
public sealed partial class PhoneNumber
{
    public const string Invalid = "Invalid phone number. Use 9 to 15 digits, optionally starting with +";

    private PhoneNumber(string value) => Value = value;

    public string Value { get; }

    /// <summary>The number with every digit but the last three hidden: "+*********567".</summary>
    public string Masked =>
        (Value.StartsWith('+') ? "+" : "") + new string('*', Digits.Length - 3) + Digits[^3..];

    private string Digits => Value.TrimStart('+');

    public static PhoneNumber? TryParse(string? text)
    {
        if (text is null)
            return null;
        var compact = text.Trim().Replace(" ", "");
        return Shape().IsMatch(compact) ? new PhoneNumber(compact) : null;
    }

    public override string ToString() => Masked;

    [GeneratedRegex(@"^\+?[0-9]{9,15}$")]
    private static partial Regex Shape();
}
