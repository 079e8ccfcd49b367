using System.Globalization;

namespace Holdem.Game.Bank;

/// <summary>
/// How an amount of money is written wherever the game shows one: whole shillings, digits grouped in
/// thousands by the device's locale, so the lobby header, the wallet forms, the buy-in pop-ups and
/// the table's prize all agree.
/// </summary>
public static class MoneyText
{
    public const string Currency = "UGX";

    /// <summary>"12,500": the amount rounded to whole shillings (halves to even), grouped.</summary>
    public static string Amount(double amount) =>
        Math.Round(amount, MidpointRounding.ToEven).ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>"UGX 12,500".</summary>
    public static string WithCurrency(double amount) => Currency + " " + Amount(amount);
}
