using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Body of a deposit or a withdrawal; members in this order, names exactly as written.</summary>
public sealed record MoneyTransactionRequest(
    [property: JsonPropertyName("PlayerId")] int PlayerId,
    [property: JsonPropertyName("Amount")] double Amount,
    [property: JsonPropertyName("PhoneNumber")] string PhoneNumber);
