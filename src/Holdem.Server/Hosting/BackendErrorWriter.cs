using Holdem.Server.Infrastructure;
using Microsoft.AspNetCore.Diagnostics;

namespace Holdem.Server.Hosting;

/// <summary>
/// Faults that reach the top of a request. A body the server refused to read (too large, too slow)
/// is the client's error, and a database that is away for a moment is a 503 with <c>Retry-After</c>,
/// each in the area's own error form. Anything else is a real fault: logged, and under the game's
/// backend paths answered like every other backend failure, with a sentence the player can read
/// (other paths keep the standard problem details).
/// </summary>
internal sealed class BackendErrorWriter(DatabaseOutage outage, ILogger<BackendErrorWriter> log) : IExceptionHandler
{
    public const string Text = "Something went wrong on the server. Please try again.";
    public const string Unavailable = "The service is busy for a moment. Please try again shortly.";

    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken ct)
    {
        if (exception is BadHttpRequestException bad)
        {
            await AreaErrors.WriteAsync(context, bad.StatusCode,
                bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? RequestLimits.TooLarge : "The request could not be read.");
            return true;
        }
        if (outage.Failed(exception))
        {
            log.LogDebug("The database is not answering; {Method} {Path} answered 503", context.Request.Method, context.Request.Path);
            await AreaErrors.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, Unavailable, DatabaseFaults.RetryAfter);
            return true;
        }
        if (!context.Request.Path.StartsWithSegments("/api"))
            return false;
        // The exception handler logs nothing for a fault a handler answered, so it is logged here.
        log.LogError(exception, "Unexpected fault in {Method} {Path}", context.Request.Method, context.Request.Path);
        context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(Text, ct);
        return true;
    }
}
