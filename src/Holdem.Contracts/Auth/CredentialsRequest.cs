using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Body of <c>POST /auth/sign-up</c> and <c>POST /auth/sign-in</c>.</summary>
public sealed record CredentialsRequest(
    [property: JsonPropertyName("username")] string? Username,
    [property: JsonPropertyName("password")] string? Password);
