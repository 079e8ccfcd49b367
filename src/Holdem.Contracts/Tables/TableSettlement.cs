using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// How a server-dealt table was settled: "paid" (the winner got <see cref="Amount"/>, 95 % of the
/// stakes), "refunded" (every stake went back) or "already settled" (a repeat, nothing moved).
/// </summary>
public sealed record TableSettlement(
    [property: JsonPropertyName("outcome")] string Outcome,
    [property: JsonPropertyName("amount")] decimal Amount);
