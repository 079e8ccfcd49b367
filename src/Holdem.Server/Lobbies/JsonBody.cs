using System.Text.Json;

namespace Holdem.Server.Lobbies;

/// <summary>
/// A request body read by the lobby and relay endpoints themselves, so that malformed JSON is
/// answered with the services' own error body (reason 16000 / 15000 and what was wrong) instead
/// of an empty 400.
/// </summary>
public sealed class JsonBody<T> where T : class
{
    private JsonBody(T? value, string? error)
    {
        Value = value;
        Error = error;
    }

    /// <summary>The body; null when there was none (or it was JSON null).</summary>
    public T? Value { get; }

    /// <summary>Why the body could not be read; null when it could.</summary>
    public string? Error { get; }

    public static async ValueTask<JsonBody<T>> BindAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength == 0 || (request.ContentLength is null && !request.HasJsonContentType()))
            return new JsonBody<T>(null, null);
        if (!request.HasJsonContentType())
            return new JsonBody<T>(null, "The request body must be JSON (Content-Type: application/json).");
        try
        {
            return new JsonBody<T>(await request.ReadFromJsonAsync<T>(context.RequestAborted), null);
        }
        catch (JsonException e)
        {
            return new JsonBody<T>(null, "The request body is not valid: " + e.Message);
        }
    }
}
