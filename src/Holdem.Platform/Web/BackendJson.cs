using System.Text.Json;

namespace Holdem.Platform;

/// <summary>
/// Reading and writing the backend's bodies. Login, balance and by-name answers match member names
/// whatever their letter case; deposit and withdraw answers match them exactly. Unknown members are ignored.
/// </summary>
public static class BackendJson
{
    public static readonly JsonSerializerOptions IgnoreCase = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    public static readonly JsonSerializerOptions ExactCase = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        // Bodies go to the backend, never into a web page: "+256…" stays readable instead of "\u002B256…".
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Reads a body; false (with the reader's message) when it is not the expected record.</summary>
    public static bool TryRead<T>(string text, JsonSerializerOptions options, out T value, out string error) where T : class
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, options)!;
            error = value == null ? "The answer is empty." : "";
            return value != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            value = null!;
            error = ex.Message;
            return false;
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, ExactCase);
}
