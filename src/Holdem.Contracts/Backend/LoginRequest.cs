using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Body of <c>POST /api/Players/login</c>; the members are written in this order and <c>Email</c> is always empty.</summary>
public sealed record LoginRequest(
    [property: JsonPropertyName("Username")] string Username,
    [property: JsonPropertyName("Password")] string Password,
    [property: JsonPropertyName("Email")] string Email);
