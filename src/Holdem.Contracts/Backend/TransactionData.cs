using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>The stored transaction as echoed back; the phone number is masked to its last three digits.</summary>
public sealed record TransactionData(
    [property: JsonPropertyName("playerId")] int PlayerId,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("amount")] decimal Amount,
    [property: JsonPropertyName("paymentMethod")] string PaymentMethod,
    [property: JsonPropertyName("phoneNumber")] string PhoneNumber,
    [property: JsonPropertyName("bankAccount")] string BankAccount,
    [property: JsonPropertyName("network")] string Network);
