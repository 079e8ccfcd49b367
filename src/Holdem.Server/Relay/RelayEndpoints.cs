/*
 * Serves the relay's HTTP side in two route groups: one for signed-in players, and one where
 * instances question each other under a shared node key. A player request looks in this instance's
 * registry first, and only on a miss asks the directory which node owns the allocation and then
 * calls that node through AskAsync. That call is answered by ControlAsync on the owning instance.
 * Ownership and lobby checks run before a key is handed out or another node is asked. The keys
 * returned here are what RelayNode later checks when the client connects over UDP.
 */
using System.Security.Claims;
using Holdem.Contracts;
using Holdem.Relay;
using Holdem.Server.Hosting;
using Holdem.Server.Lobbies;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Relay;

/// <summary>
/// The relay service over HTTP: allocate, join code, join by code. Every call needs a signed-in
/// player. An allocation is made on this instance's node; its id and join code are answered by any
/// instance, which asks the owning node for the key over the node control API when it is not its own.
/// </summary>
public static class RelayEndpoints
{
    /// <summary>
    /// Shared by the check at the start of Join and the count at its end; both must use the same
    /// name, limit and window to refer to one counter.
    /// </summary>
    public const int JoinMissesPerAddressPerMinute = 30;

    public static IServiceCollection AddRelay(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RelayOptions>(configuration.GetSection(RelayOptions.Section));
        // TryAdd keeps a clock that was registered earlier.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<PlayerRateLimiter>();
        services.AddSingleton<RelayAllocationRegistry>();
        // One RelayNode instance serves as itself, as IRelayEndpoint and as the hosted service.
        // Registering the type separately for each role would create several nodes, and the
        // endpoints could report the port of one that never started.
        services.AddSingleton<RelayNode>();
        services.AddSingleton<IRelayEndpoint>(sp => sp.GetRequiredService<RelayNode>());
        // Hosted services start in registration order by default, so the node has bound its UDP
        // port before the directory starts.
        services.AddHostedService(sp => sp.GetRequiredService<RelayNode>());
        // A timeout surfaces as TaskCanceledException, which AskAsync turns into a 503 while the
        // caller's own request is still live.
        services.AddHttpClient(nameof(RelayDirectory), c => c.Timeout = TimeSpan.FromSeconds(5));
        services.AddSingleton<RelayDirectory>();
        services.AddHostedService(sp => sp.GetRequiredService<RelayDirectory>());
        return services;
    }

    public static IEndpointRouteBuilder MapRelay(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/relay").RequireAuthorization().WithTags("Relay");
        group.MapPost("/allocations", Allocate);
        group.MapPost("/allocations/{allocationId:guid}/join-code", JoinCode);
        group.MapPost("/join", Join);
        // The node control API: other instances of this deployment, by the shared node key, not players.
        var control = app.MapGroup("/relay/node/allocations").WithTags("Relay node control");
        // Naming a member selects that member's key in ControlAsync; the POST route below passes
        // null and gets the owner's answer.
        control.MapGet("/{allocationId:guid}/members/{member}", (Guid allocationId, string member, HttpContext http, RelayAllocationRegistry registry,
            RelayDirectory directory, CancellationToken ct) => ControlAsync(allocationId, member, http, registry, directory, ct));
        control.MapPost("/{allocationId:guid}/join-code", (Guid allocationId, HttpContext http, RelayAllocationRegistry registry, RelayDirectory directory, CancellationToken ct) =>
            ControlAsync(allocationId, null, http, registry, directory, ct));
        return app;
    }

    private static async Task<IResult> Allocate(JsonBody<RelayAllocateRequest> body, ClaimsPrincipal user, RelayAllocationRegistry registry,
        RelayDirectory directory, RelayNode node, PlayerRateLimiter limiter, IOptions<RelayOptions> options, CancellationToken ct)
    {
        var player = PlayerIdOf(user);
        if (player is null) return Unauthorized();
        // Counted before the body is checked, so a malformed request also uses up one of the
        // player's allocations for the minute.
        if (limiter.TryAcquire(player, "relay-allocate", options.Value.AllocationsPerMinute, TimeSpan.FromMinutes(1)) is { } wait)
            return new ServiceError(429, RelayErrorReason.RateLimited, "Too many relay allocations; try again shortly.").ToResult(wait);
        if (body.Error is not null)
            return new ServiceError(400, RelayErrorReason.InvalidArgument, body.Error).ToResult();
        var request = body.Value;
        // Accepts 1 and 8, refuses 0 and 9. The number counts members only: RelayNode compares it
        // with the member table, and the host takes no place in it.
        if (request is null || request.MaxConnections is < 1 or > 8)
            return new ServiceError(400, RelayErrorReason.InvalidArgument, "maxConnections must be between 1 and 8.").ToResult();
        // Looked up before anything is created, so a failure here leaves no allocation to undo. A
        // null lobby makes the allocation joinable by anyone holding its code.
        var lobby = await directory.LobbyOfAsync(player, ct);
        var allocation = registry.Create(player, request.MaxConnections, request.Region);
        allocation.LobbyId = lobby;
        try
        {
            // Runs after LobbyId is set, because other instances decide who may join from the
            // lobby id in the directory's record.
            await directory.RegisterAsync(allocation, ct);
        }
        catch
        {
            // If registering fails or is cancelled, the local allocation is ended too, and the
            // caller sees the original exception.
            registry.End(allocation);
            throw;
        }
        return Results.Ok(new RelayAllocationResponse(allocation.Id, allocation.Base64Key, RelayProtocol.ConnectionType,
            allocation.Region, allocation.MaxConnections, EndpointOf(node), allocation.Base64SeatKey));
    }

    private static async Task<IResult> JoinCode(Guid allocationId, ClaimsPrincipal user, RelayAllocationRegistry registry, RelayDirectory directory,
        RelayNode node, CancellationToken ct)
    {
        var player = PlayerIdOf(user);
        if (player is null) return Unauthorized();
        if (registry.Find(allocationId) is { } allocation)
        {
            if (allocation.OwnerPlayerId != player) return NotOwner();
            var code = await directory.JoinCodeForAsync(allocation, ct);
            return Results.Ok(new RelayJoinCodeResponse(allocation.Id, code, allocation.Base64Key, RelayProtocol.ConnectionType, EndpointOf(node)));
        }
        var remote = await directory.FindRemoteAsync(allocationId, null, ct);
        if (remote is not { } found) return AllocationNotFound();
        // Ownership is checked against the directory's record here, since the control API is told
        // no player when the owner's answer is wanted.
        if (found.Allocation.OwnerPlayerId != player) return NotOwner();
        var answer = await AskAsync(directory, found.Node, found.Allocation.Id, member: null, ct);
        if (answer.Error is not null) return answer.Error;
        // AskAsync fills exactly one of Value and Error, so Value is set here. JoinCode is set
        // because ControlAsync obtains the code before describing the allocation.
        var a = answer.Value!;
        return Results.Ok(new RelayJoinCodeResponse(a.AllocationId, a.JoinCode!, a.Key, RelayProtocol.ConnectionType, a.Relay));
    }

    private static async Task<IResult> Join(JsonBody<RelayJoinRequest> body, ClaimsPrincipal user, HttpContext http, RelayAllocationRegistry registry,
        RelayDirectory directory, RelayNode node, PlayerRateLimiter limiter, CancellationToken ct)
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
        // Only checks the address; a miss is recorded at the end of the method. Successful joins,
        // lobby refusals and unreachable nodes therefore add nothing. Three players behind one
        // address with ten misses each use up all 30, and the next join from there gets a 429 even
        // with a valid code.
        if (limiter.Peek(address, "relay-join-miss", JoinMissesPerAddressPerMinute, TimeSpan.FromMinutes(1)) is { } missWait)
            return new ServiceError(429, RelayErrorReason.RateLimited, "Too many unknown join codes; try again shortly.").ToResult(missWait);
        if (registry.FindByCode(request.JoinCode) is { } allocation)
        {
            if (!await MayJoinAsync(directory, allocation.LobbyId, allocation.OwnerPlayerId, player, ct)) return NotInLobby();
            // The joiner gets a key of its own, not the allocation's secret. RelayNode derives the
            // expected key from the identity named on connecting, so the client must connect with
            // the player id returned here.
            return Results.Ok(new RelayJoinResponse(allocation.Id, allocation.Base64MemberKey(player), RelayProtocol.ConnectionType,
                allocation.Region, allocation.JoinCode!, EndpointOf(node), player, allocation.Base64SeatPass(player)));
        }
        // A code of 17 or more characters skips the directory lookup and goes straight to being
        // counted as a miss.
        if (request.JoinCode.Length <= 16 && await directory.FindRemoteAsync(null, request.JoinCode, ct) is { } found)
        {
            if (!await MayJoinAsync(directory, found.Allocation.LobbyId, found.Allocation.OwnerPlayerId, player, ct)) return NotInLobby();
            var answer = await AskAsync(directory, found.Node, found.Allocation.Id, member: player, ct);
            if (answer.Value is { JoinCode: not null } a)
                return Results.Ok(new RelayJoinResponse(a.AllocationId, a.Key, RelayProtocol.ConnectionType, a.Region, a.JoinCode, a.Relay, player, a.SeatPass));
            // A 503 is returned as it is. A NotFoundResult falls through instead, so a code whose
            // node no longer has the allocation is answered and counted like an unknown one.
            if (answer.Error is { } error && answer.Value is null && error is not NotFoundResult) return error;
        }
        // Unknown codes also count per address, so that many players of one address cannot guess codes together.
        limiter.TryAcquire(address, "relay-join-miss", JoinMissesPerAddressPerMinute, TimeSpan.FromMinutes(1));
        return new ServiceError(404, RelayErrorReason.NotFound, "Join code not found.").ToResult();
    }

    /// <summary>An allocation made from a lobby is for that lobby's players (and its host) only: a code seen
    /// elsewhere lets nobody else in.</summary>
    private static async Task<bool> MayJoinAsync(RelayDirectory directory, string? lobbyId, string owner, string player, CancellationToken ct) =>
        lobbyId is null || player == owner || await directory.InLobbyAsync(lobbyId, player, ct);

    private static IResult NotInLobby() =>
        new ServiceError(403, RelayErrorReason.Forbidden, "Only the players of the host's lobby can join this relay.").ToResult();

    /// <summary>Another node's allocation, asked of that node: a 404 when it no longer has it, a 503 when it does not answer.</summary>
    private static async Task<(NodeAllocationAnswer? Value, IResult? Error)> AskAsync(RelayDirectory directory, Storage.RelayNodeRecord owner,
        string allocationId, string? member, CancellationToken ct)
    {
        // The filter's cancellation test applies to both exception types: when the caller itself
        // has gone away, the exception propagates rather than becoming a 503.
        try
        {
            var answer = await directory.AskNodeAsync(owner, allocationId, member, ct);
            return answer is null ? (null, new NotFoundResult()) : (answer, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            return (null, new ServiceError(503, RelayErrorReason.Unavailable, $"The relay node {owner.Name} is not answering; try again shortly.")
                .ToResult(TimeSpan.FromSeconds(5)));
        }
    }

    /// <summary>
    /// The node control API, for another instance presenting the node key: this node's own allocation,
    /// with one member's key when a member is named (a join), or else its secret and join code (its owner).
    /// </summary>
    private static async Task<IResult> ControlAsync(Guid allocationId, string? member, HttpContext http, RelayAllocationRegistry registry,
        RelayDirectory directory, CancellationToken ct)
    {
        // This group does not call RequireAuthorization, so the node key is checked here. A wrong
        // key gets the same 404 as a missing allocation.
        if (!directory.IsNodeKey(http.Request.Headers[RelayDirectory.NodeKeyHeader].ToString()))
            return Results.NotFound();
        // Looks only in the local registry, so a control request is never passed on to a further
        // node.
        if (registry.Find(allocationId) is not { } allocation)
            return Results.NotFound();
        // The limit is in UTF-8 bytes, not characters: "é" counts as two.
        if (member is not null)
            return System.Text.Encoding.UTF8.GetByteCount(member) is > 0 and <= RelayKeys.MaxIdentityBytes
                ? Results.Ok(directory.DescribeFor(allocation, member))
                : Results.NotFound();
        // Must come before Describe, whose answer has to carry the join code that the asking
        // instance's JoinCode relies on.
        await directory.JoinCodeForAsync(allocation, ct);
        return Results.Ok(directory.Describe(allocation));
    }

    /// <summary>
    /// A distinct type, so that Join can tell "the node no longer has it" from "the node did not
    /// answer"; JoinCode simply returns it as the response.
    /// </summary>
    private sealed class NotFoundResult : IResult
    {
        public Task ExecuteAsync(HttpContext context) => AllocationNotFound().ExecuteAsync(context);
    }

    private static IResult AllocationNotFound() => new ServiceError(404, RelayErrorReason.NotFound, "Allocation not found.").ToResult();

    private static IResult NotOwner() =>
        new ServiceError(403, RelayErrorReason.Forbidden, "Only the player who made the allocation can get its join code.").ToResult();

    /// <summary>
    /// Built for each answer because Port is the socket's bound port, known only once the node has
    /// started.
    /// </summary>
    private static RelayEndpoint EndpointOf(RelayNode node) => new(node.NodeName, node.PublicHost, node.Port);

    /// <summary>
    /// The same id serves as rate limit key, allocation owner and relay identity. It is null when
    /// the principal lacks the claim, which callers answer with a 401.
    /// </summary>
    private static string? PlayerIdOf(ClaimsPrincipal user) => user.FindFirstValue(ClaimTypes.NameIdentifier);

    private static IResult Unauthorized() =>
        new ServiceError(401, RelayErrorReason.Forbidden, "Sign in first.").ToResult();
}
