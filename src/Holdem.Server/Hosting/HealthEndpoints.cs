using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Hosting;

public static class HealthEndpoints
{
    /// <summary><c>GET /health</c>: "Healthy" when the database answers, 503 "Unhealthy" otherwise.</summary>
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health", async (IDbContextFactory<HoldemDbContext> factory, CancellationToken ct) =>
        {
            try
            {
                await using var db = await factory.CreateDbContextAsync(ct);
                if (await db.Database.CanConnectAsync(ct))
                    return PlainText.Ok("Healthy");
            }
            catch (Exception)
            {
                // Reported below as unhealthy; the database's own log says why.
            }
            return PlainText.Error(StatusCodes.Status503ServiceUnavailable, "Unhealthy");
        }).WithTags("Health");
        return app;
    }
}
