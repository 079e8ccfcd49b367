using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Answer of <c>GET /api/Players/{id}/balance</c>.</summary>
public sealed record BalanceApiResponse([property: JsonPropertyName("totalBalance")] decimal TotalBalance);
