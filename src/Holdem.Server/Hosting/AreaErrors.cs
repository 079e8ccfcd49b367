using System.Globalization;
using Holdem.Contracts;
using Microsoft.AspNetCore.Mvc;

namespace Holdem.Server.Hosting;

/// <summary>
/// Writes a refusal in the error form of the area a request belongs to, for the checks that run
/// before any endpoint (body limits, a missing token, the database being away): plain text under
/// <c>/api</c> (the game shows it as it stands), the services' JSON error under <c>/lobbies</c>
/// and <c>/relay</c> (the game branches on its reason), a problem document everywhere else.
/// </summary>
public static class AreaErrors
{
    public enum Area { Backend, Lobbies, Relay, Other }

    public static Area Of(PathString path) =>
        path.StartsWithSegments("/api") ? Area.Backend
        : path.StartsWithSegments("/lobbies") ? Area.Lobbies
        : path.StartsWithSegments("/relay") ? Area.Relay
        : Area.Other;

    /// <summary>The lobby or relay reason for an HTTP status, for the areas that answer with reasons.</summary>
    public static int Reason(Area area, int status) => (area, status) switch
    {
        (Area.Relay, 401 or 403) => RelayErrorReason.Forbidden,
        (Area.Relay, 404) => RelayErrorReason.NotFound,
        (Area.Relay, 429) => RelayErrorReason.RateLimited,
        (Area.Relay, 503) => RelayErrorReason.Unavailable,
        (Area.Relay, _) => RelayErrorReason.InvalidArgument,
        (_, 401 or 403) => LobbyErrorReason.Forbidden,
        (_, 404) => LobbyErrorReason.NotFound,
        (_, 429) => LobbyErrorReason.RateLimited,
        (_, 503) => LobbyErrorReason.Unavailable,
        _ => LobbyErrorReason.InvalidArgument,
    };

    public static Task WriteAsync(HttpContext context, int status, string message, TimeSpan? retryAfter = null)
    {
        var response = context.Response;
        response.StatusCode = status;
        if (retryAfter is { } wait)
            response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        var area = Of(context.Request.Path);
        switch (area)
        {
            case Area.Backend:
                response.ContentType = "text/plain; charset=utf-8";
                return response.WriteAsync(message, context.RequestAborted);
            case Area.Lobbies or Area.Relay:
                return response.WriteAsJsonAsync(new ServiceError(status, Reason(area, status), message), context.RequestAborted);
            default:
                return response.WriteAsJsonAsync(new ProblemDetails { Status = status, Title = TitleOf(status), Detail = message },
                    (System.Text.Json.JsonSerializerOptions?)null, "application/problem+json", context.RequestAborted);
        }
    }

    private static string TitleOf(int status) => status switch
    {
        401 => "Sign-in required",
        403 => "Forbidden",
        413 => "Request too large",
        429 => "Too many requests",
        503 => "Service unavailable",
        _ => "Bad request",
    };
}
