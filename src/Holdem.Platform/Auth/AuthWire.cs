using System.Text.Json;

namespace Holdem.Platform;

/// <summary>How the sign-in service's bodies are read, and the reason in its error answers.</summary>
internal static class AuthWire
{
    internal static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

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
