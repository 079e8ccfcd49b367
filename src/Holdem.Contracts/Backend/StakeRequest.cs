using System.Globalization;
using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Body of a buy-in or a reward: <c>{"playerId":7, "amount":500}</c>.</summary>
public sealed record StakeRequest(
    [property: JsonPropertyName("playerId")] int PlayerId,
    [property: JsonPropertyName("amount")] double Amount)
{
    /// <summary>The body exactly as the game writes it: no spaces but the one after the comma, the amount
    /// as a 32-bit value with at most 7 significant digits and a point, whatever the locale.</summary>
    public static string Format(int playerId, float amount) =>
        string.Format(CultureInfo.InvariantCulture, "{{\"playerId\":{0}, \"amount\":{1:G7}}}", playerId, amount);
}
