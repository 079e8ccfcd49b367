using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Answer of a deposit or a withdrawal. The game matches these member names exactly.</summary>
public sealed record MoneyTransactionResponse(
    [property: JsonPropertyName("totalBalance")] decimal TotalBalance,
    [property: JsonPropertyName("transaction")] TransactionData Transaction,
    [property: JsonPropertyName("message")] string Message);
