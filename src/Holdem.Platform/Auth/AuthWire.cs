using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.Platform;

/// <summary>The sign-in service's JSON bodies.</summary>
internal static class AuthWire
{
    internal static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

    internal sealed record Credentials(
        [property: JsonPropertyName("username")] string Username,
        [property: JsonPropertyName("password")] string Password);

    internal sealed record SignInAnswer(
        [property: JsonPropertyName("playerId")] string? PlayerId,
        [property: JsonPropertyName("username")] string? Username,
        [property: JsonPropertyName("token")] string? Token);

    internal sealed record WhoAmIAnswer(
        [property: JsonPropertyName("playerId")] string? PlayerId,
        [property: JsonPropertyName("username")] string? Username,
        [property: JsonPropertyName("anonymous")] bool Anonymous);

    /// <summary>The readable reason in an error answer: a problem's detail or title, a message member, or the text itself.</summary>
    internal static string Reason(WebResult result)
    {
        var text = result.Text?.Trim() ?? "";
        if (text.StartsWith('{'))
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                foreach (var name in new[] { "detail", "message", "error", "title" })
                    if (doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()))
                        return v.GetString()!;
            }
            catch (JsonException)
            {
                // Not JSON after all: the text is the reason.
            }
        }
        if (text.Length > 0) return text;
        return result.Error;
    }
}
