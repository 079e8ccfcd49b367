using Holdem.Contracts;

namespace Holdem.Server.Lobbies;

/// <summary>Writes a <see cref="ServiceError"/> as the answer, with its status and, when rate limited, a Retry-After.</summary>
public static class ServiceErrorResults
{
    public static IResult ToResult(this ServiceError error, TimeSpan? retryAfter = null) => new ServiceErrorResult(error, retryAfter);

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
