using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Where an allocation lives: the relay node's name and its UDP address.</summary>
public sealed record RelayEndpoint(
    [property: JsonPropertyName("node")] string Node,
    [property: JsonPropertyName("host")] string Host,
    [property: JsonPropertyName("port")] int Port);
