using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.Server.Hosting;

/// <summary>Answers of the game's backend: failures are a plain-text sentence the player can read.</summary>
public static class PlainText
{
    public const string BadBody = "Invalid request";

    // Names matched without regard to case, numbers only as JSON numbers.
    private static readonly JsonSerializerOptions BodyOptions = new(JsonSerializerDefaults.Web) { NumberHandling = JsonNumberHandling.Strict };

    public static IResult Error(int status, string message) =>
        Results.Text(message, "text/plain; charset=utf-8", Encoding.UTF8, status);

    public static IResult Ok(string message) => Error(StatusCodes.Status200OK, message);

    /// <summary>A bare JSON number such as <c>12500</c> or <c>949.05</c>.</summary>
    public static IResult Number(string number) =>
        Results.Text(number, "application/json; charset=utf-8", Encoding.UTF8, StatusCodes.Status200OK);

    /// <summary>Reads a JSON body, leaving the game's contract in charge of the error text rather than the framework.</summary>
    public static async Task<T?> ReadJsonAsync<T>(HttpRequest request, CancellationToken ct) where T : class
    {
        try
        {
            return await JsonSerializer.DeserializeAsync<T>(request.Body, BodyOptions, ct);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
