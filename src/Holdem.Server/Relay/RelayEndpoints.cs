using System.Security.Claims;
using Holdem.Contracts;
using Holdem.Relay;
using Holdem.Server.Hosting;
using Holdem.Server.Lobbies;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Relay;

/// <summary>The relay service over HTTP: allocate, join code, join by code. Every call needs a signed-in player.</summary>
public static class RelayEndpoints
{
    public static IServiceCollection AddRelay(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RelayOptions>(configuration.GetSection(RelayOptions.Section));
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<PlayerRateLimiter>();
        services.AddSingleton<RelayAllocationRegistry>();
        services.AddSingleton<RelayNode>();
        services.AddSingleton<IRelayEndpoint>(sp => sp.GetRequiredService<RelayNode>());
        services.AddHostedService(sp => sp.GetRequiredService<RelayNode>());
        return services;
    }

    public static IEndpointRouteBuilder MapRelay(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/relay").RequireAuthorization().WithTags("Relay");
        group.MapPost("/allocations", Allocate);
        group.MapPost("/allocations/{allocationId:guid}/join-code", JoinCode);
        group.MapPost("/join", Join);
        return app;
    }

    private static IResult Allocate(JsonBody<RelayAllocateRequest> body, ClaimsPrincipal user, RelayAllocationRegistry registry,
        RelayNode node, PlayerRateLimiter limiter, IOptions<RelayOptions> options)
    {
        var player = PlayerIdOf(user);
        if (player is null) return Unauthorized();
        if (limiter.TryAcquire(player, "relay-allocate", options.Value.AllocationsPerMinute, TimeSpan.FromMinutes(1)) is { } wait)
            return new ServiceError(429, RelayErrorReason.RateLimited, "Too many relay allocations; try again shortly.").ToResult(wait);
        if (body.Error is not null)
            return new ServiceError(400, RelayErrorReason.InvalidArgument, body.Error).ToResult();
        var request = body.Value;
        if (request is null || request.MaxConnections is < 1 or > 8)
            return new ServiceError(400, RelayErrorReason.InvalidArgument, "maxConnections must be between 1 and 8.").ToResult();
        var allocation = registry.Create(player, request.MaxConnections, request.Region);
        return Results.Ok(new RelayAllocationResponse(allocation.Id, allocation.Base64Key, RelayProtocol.ConnectionType,
            allocation.Region, allocation.MaxConnections, EndpointOf(node)));
    }

    private static IResult JoinCode(Guid allocationId, ClaimsPrincipal user, RelayAllocationRegistry registry, RelayNode node)
    {
        var player = PlayerIdOf(user);
        if (player is null) return Unauthorized();
        var allocation = registry.Find(allocationId);
        if (allocation is null)
            return new ServiceError(404, RelayErrorReason.NotFound, "Allocation not found.").ToResult();
        if (allocation.OwnerPlayerId != player)
            return new ServiceError(403, RelayErrorReason.Forbidden, "Only the player who made the allocation can get its join code.").ToResult();
        return Results.Ok(new RelayJoinCodeResponse(allocation.Id, registry.JoinCodeFor(allocation), allocation.Base64Key,
            RelayProtocol.ConnectionType, EndpointOf(node)));
    }

    public const int JoinMissesPerAddressPerMinute = 30;

    private static IResult Join(JsonBody<RelayJoinRequest> body, ClaimsPrincipal user, HttpContext http, RelayAllocationRegistry registry, RelayNode node,
        PlayerRateLimiter limiter)
    {
        var player = PlayerIdOf(user);
        if (player is null) return Unauthorized();
        if (limiter.TryAcquire(player, "relay-join", 30, TimeSpan.FromMinutes(1)) is { } wait)
            return new ServiceError(429, RelayErrorReason.RateLimited, "Too many relay joins; try again shortly.").ToResult(wait);
        if (body.Error is not null)
            return new ServiceError(400, RelayErrorReason.InvalidArgument, body.Error).ToResult();
        var request = body.Value;
        if (string.IsNullOrWhiteSpace(request?.JoinCode))
            return new ServiceError(400, RelayErrorReason.InvalidArgument, "A join code is required.").ToResult();
        var address = Auth.SignInThrottle.AddressKey(http.Connection.RemoteIpAddress);
        if (limiter.Peek(address, "relay-join-miss", JoinMissesPerAddressPerMinute, TimeSpan.FromMinutes(1)) is { } missWait)
            return new ServiceError(429, RelayErrorReason.RateLimited, "Too many unknown join codes; try again shortly.").ToResult(missWait);
        var allocation = registry.FindByCode(request.JoinCode);
        if (allocation is null)
        {
            // Unknown codes also count per address, so that many players of one address cannot guess codes together.
            limiter.TryAcquire(address, "relay-join-miss", JoinMissesPerAddressPerMinute, TimeSpan.FromMinutes(1));
            return new ServiceError(404, RelayErrorReason.NotFound, "Join code not found.").ToResult();
        }
        return Results.Ok(new RelayJoinResponse(allocation.Id, allocation.Base64Key, RelayProtocol.ConnectionType,
            allocation.Region, allocation.JoinCode!, EndpointOf(node)));
    }

    private static RelayEndpoint EndpointOf(RelayNode node) => new(node.NodeName, node.PublicHost, node.Port);

    private static string? PlayerIdOf(ClaimsPrincipal user) => user.FindFirstValue(ClaimTypes.NameIdentifier);

    private static IResult Unauthorized() =>
        new ServiceError(401, RelayErrorReason.Forbidden, "Sign in first.").ToResult();
}
