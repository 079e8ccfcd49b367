namespace Holdem.Server.Lobbies;

/// <summary>
/// The error body of the lobby and relay services: the HTTP status, a numeric reason the game
/// branches on (16001 not found, 16429 rate limited, …) and a message a player can read.
/// </summary>
public sealed record ServiceError(int Status, int Reason, string Message)
{
    public IResult ToResult(TimeSpan? retryAfter = null) => new ServiceErrorResult(this, retryAfter);

    private sealed class ServiceErrorResult(ServiceError error, TimeSpan? retryAfter) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            context.Response.StatusCode = error.Status;
            if (retryAfter is { } wait)
                context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString();
            return context.Response.WriteAsJsonAsync(error);
        }
    }
}
