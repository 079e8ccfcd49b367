/*
 * Turns option text into checked values for the option table; bad text throws an OptionException
 * naming the option, which start-up prints.
 */
using System.Globalization;

namespace Holdem.Desktop;

/// <summary>Readers of option values that say clearly what was expected.</summary>
public static class OptionValues
{
    public static int Int(string name, string value, int min, int max)
    {
        // A number too large for an int fails TryParse and gets the same message as one out of
        // range.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new OptionException($"{name} must be a whole number from {min} to {max}, not '{value}'");
        return v;
    }

    public static double Seconds(string name, string value)
    {
        // NaN passes both range comparisons, so IsFinite must reject it. The invariant culture
        // makes 2.5 valid on every machine.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0 || v > 3600)
            throw new OptionException($"{name} must be a number of seconds from 0 to 3600, not '{value}'");
        return v;
    }

    /// <summary>
    /// Returns the text untrimmed; callers trim where spaces matter.
    /// </summary>
    public static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionException($"{name} needs a value") : value;

    public static Uri WebAddress(string name, string value) =>
        Backend.DesktopBackend.TryParseOrigin(value.Trim(), out var origin)
            ? origin
            : throw new OptionException($"{name} must be an https address such as https://example.org (plain http only on this machine), not '{value}'");
}
