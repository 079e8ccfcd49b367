using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>One finished hand of a server-dealt table, sent by its table host: the hand's number and its whole record (every seat's cards, the board, the actions, the pots).</summary>
public sealed record TableHandRequest(
    [property: JsonPropertyName("hand")] int Hand,
    [property: JsonPropertyName("record")] JsonElement Record);
