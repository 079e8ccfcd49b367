/*
 * Fixes the JSON shapes that RelayServiceClient exchanges with the relay service. It serializes a
 * request record, posts it, and reads the reply as an Answer on success or as an Error on an error
 * status. Both directions share one set of options. Properties missing from a reply become null,
 * zero or Guid.Empty rather than failing, so the client checks for those values itself.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.Platform;

/// <summary>The relay service's JSON bodies.</summary>
internal static class RelayWire
{
    /// <summary>
    /// The web defaults match property names in any letter case and also accept numbers written as
    /// strings.
    /// </summary>
    internal static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// A null region is still written, as "region":null.
    /// </summary>
    internal sealed record AllocateRequest(
        [property: JsonPropertyName("maxConnections")] int MaxConnections,
        [property: JsonPropertyName("region")] string? Region);

    internal sealed record JoinRequest([property: JsonPropertyName("joinCode")] string JoinCode);

    internal sealed record Endpoint(
        [property: JsonPropertyName("node")] string? Node,
        [property: JsonPropertyName("host")] string? Host,
        [property: JsonPropertyName("port")] int Port);

    /// <summary>The answer of an allocation, a join-code request and a join alike (each carries a subset).</summary>
    internal sealed record Answer(
        [property: JsonPropertyName("allocationId")] Guid AllocationId,
        [property: JsonPropertyName("key")] string? Key,
        [property: JsonPropertyName("connectionType")] string? ConnectionType,
        [property: JsonPropertyName("region")] string? Region,
        [property: JsonPropertyName("maxConnections")] int MaxConnections,
        [property: JsonPropertyName("joinCode")] string? JoinCode,
        [property: JsonPropertyName("relay")] Endpoint? Relay,
        [property: JsonPropertyName("seatKey")] string? SeatKey = null,
        [property: JsonPropertyName("playerId")] string? PlayerId = null,
        [property: JsonPropertyName("seatPass")] string? SeatPass = null);

    /// <summary>
    /// Read only for a ProtocolError result; a blank message or an unreadable body makes the client
    /// use its own text, and an unreadable body gives reason 0.
    /// </summary>
    internal sealed record Error(
        [property: JsonPropertyName("status")] int Status,
        [property: JsonPropertyName("reason")] int Reason,
        [property: JsonPropertyName("message")] string? Message);
}
