using Microsoft.AspNetCore.Diagnostics;

namespace Holdem.Server.Hosting;

/// <summary>
/// An unexpected fault under the game's backend paths is answered like every other backend failure,
/// with a sentence the player can read, instead of a JSON problem document the game would show raw.
/// Other paths keep the standard problem details. The fault itself is logged by the exception handler.
/// </summary>
internal sealed class BackendErrorWriter : IExceptionHandler
{
    public const string Text = "Something went wrong on the server. Please try again.";

    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken ct)
    {
        if (!context.Request.Path.StartsWithSegments("/api"))
            return false;
        context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(Text, ct);
        return true;
    }
}
