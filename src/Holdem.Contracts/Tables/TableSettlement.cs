using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// How a server-dealt table was settled: "paid" (the winner got <see cref="Amount"/>, 95 % of the
/// stakes) or "refunded" (every stake went back). The same call made again (its answer was lost)
/// gets the same answer and moves nothing; a call that does not match how the table ended is refused.
/// </summary>
public sealed record TableSettlement(
    [property: JsonPropertyName("outcome")] string Outcome,
    [property: JsonPropertyName("amount")] decimal Amount);
