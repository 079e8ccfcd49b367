using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Hosting;

public static class HealthEndpoints
{
    /// <summary>
    /// <c>GET /health</c>: "Healthy" when the database answers, 503 "Unhealthy" otherwise. Asked for
    /// JSON (<c>Accept: application/json</c>), the same status with the table cluster's state.
    /// </summary>
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health", async (HttpRequest request, IDbContextFactory<HoldemDbContext> factory, IServiceProvider services, CancellationToken ct) =>
        {
            var healthy = false;
            try
            {
                await using var db = await factory.CreateDbContextAsync(ct);
                healthy = await db.Database.CanConnectAsync(ct);
            }
            catch (Exception)
            {
                // Reported below as unhealthy; the database's own log says why.
            }
            if (request.Headers.Accept.ToString().Contains("application/json", StringComparison.OrdinalIgnoreCase)
                && services.GetService<Tables.TableSupervisor>() is { } tables)
                return Results.Json(new { status = healthy ? "Healthy" : "Unhealthy", cluster = await tables.HealthAsync(ct) },
                    statusCode: healthy ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
            return healthy ? PlainText.Ok("Healthy") : PlainText.Error(StatusCodes.Status503ServiceUnavailable, "Unhealthy");
        }).WithTags("Health");
        return app;
    }
}
