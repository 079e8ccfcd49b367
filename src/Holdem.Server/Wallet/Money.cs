using System.Globalization;

namespace Holdem.Server.Wallet;

/// <summary>Amounts on the wire are numbers of shillings; inside they are whole hundredths ("cents").</summary>
public static class Money
{
    public const string NotPositive = "Amount must be a positive number";

    public static decimal ToAmount(long cents) => cents / 100m;

    /// <summary>The bare-number text of an amount: a point, no grouping, no trailing zeros.</summary>
    public static string ToText(long cents) => ToAmount(cents).ToString("0.##", CultureInfo.InvariantCulture);

    public static long ToCents(decimal amount) => (long)decimal.Round(amount * 100m, MidpointRounding.AwayFromZero);

    /// <summary>Checks an amount the way every wallet call does: finite, positive, at most the maximum,
    /// and at least one hundredth once rounded to hundredths.</summary>
    public static bool TryToCents(double amount, long maxCents, out long cents, out string error)
    {
        cents = 0;
        if (!double.IsFinite(amount) || amount <= 0)
        {
            error = NotPositive;
            return false;
        }
        if (amount > maxCents / 100.0)
        {
            error = string.Format(CultureInfo.InvariantCulture, "Amount must not be more than {0:N0}", maxCents / 100m);
            return false;
        }
        cents = (long)Math.Round(amount * 100.0, MidpointRounding.AwayFromZero);
        if (cents <= 0)
        {
            error = NotPositive;
            return false;
        }
        error = "";
        return true;
    }
}
