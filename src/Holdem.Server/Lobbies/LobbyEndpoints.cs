/*
 * Wires the lobby service into the container and turns HTTP requests under /lobbies into
 * LobbyService calls. A host calls AddLobbies while building its services and MapLobbies once the
 * app exists, because the mapped handlers take their services from that container. Handlers hold
 * little logic: each passes Run a bucket, the state of its body and a lambda, and Run calls the
 * lambda only after its checks pass. The lambda's outcome becomes an error body, a 204 or a lobby
 * viewed as the caller. The two by-code routes also share a count of unknown codes, kept through
 * Limits in the PlayerRateLimiter.
 */
using System.Globalization;
using System.Security.Claims;
using Holdem.Contracts;
using Holdem.Server.Infrastructure;
using Holdem.Server.Lobbies.Storage;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Lobbies;

/// <summary>
/// The lobby service over HTTP. Every call needs a signed-in player and counts against that
/// player's rate limits; errors are <see cref="ServiceError"/> bodies (16001 not found, 16429 rate limited).
/// </summary>
public static class LobbyEndpoints
{
    public static IServiceCollection AddLobbies(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<LobbyOptions>(configuration.GetSection(LobbyOptions.Section));
        services.TryAddSingleton(TimeProvider.System);
        // Other services may use the same limiter, so whichever registers first supplies the one
        // instance; the "lobby-" names passed by Limits keep these counters apart from theirs.
        services.TryAddSingleton<PlayerRateLimiter>();
        services.AddSingleton<LobbyCache>();
        services.AddScoped<LobbyService>();
        services.AddSingleton<OpenStakes>();
        // Takes effect only when nothing has registered IDealtLobbies yet. An earlier registration
        // stays, and this one, which answers false for every lobby, is skipped.
        services.TryAddSingleton<IDealtLobbies, NoDealtLobbies>();
        services.AddSingleton<Limits>();
        // By default the host starts hosted services in registration order, so the database
        // startup comes before the sweeper; keep the two in this order.
        services.AddHostedService<LobbyDatabaseStartup>();
        services.AddHostedService<LobbyExpirySweeper>();
        // The provider is picked when the factory is first resolved, and consumers see only the
        // LobbyDbContext base. The pooled factory is built by hand and given to ActivatorUtilities
        // as a constructor argument, with the remaining arguments taken from the container. Both
        // branches name the lobby context's own migrations history table, so its applied
        // migrations are recorded apart from those of other contexts in the same database.
        services.AddSingleton<IDbContextFactory<LobbyDbContext>>(sp =>
        {
            var target = sp.GetRequiredService<DatabaseTarget>();
            if (target.IsPostgres)
                return ActivatorUtilities.CreateInstance<LobbyDatabase<PostgresLobbyDbContext>>(sp,
                    new PooledDbContextFactory<PostgresLobbyDbContext>(new DbContextOptionsBuilder<PostgresLobbyDbContext>()
                        .UseNpgsql(target.ConnectionString, o => o.MigrationsHistoryTable(LobbyDbContext.HistoryTable)).Options));
            return ActivatorUtilities.CreateInstance<LobbyDatabase<SqliteLobbyDbContext>>(sp,
                new PooledDbContextFactory<SqliteLobbyDbContext>(new DbContextOptionsBuilder<SqliteLobbyDbContext>()
                    .UseSqlite(target.ConnectionString, o => o.MigrationsHistoryTable(LobbyDbContext.HistoryTable)).Options));
        });
        return services;
    }

    public static IEndpointRouteBuilder MapLobbies(this IEndpointRouteBuilder app)
    {
        // Authorization is set on the group, so a route added through it requires sign-in too; one
        // mapped directly on app would not.
        var group = app.MapGroup("/lobbies").RequireAuthorization().WithTags("Lobbies");
        group.MapPost("", Create);
        group.MapPost("/join-by-code", JoinByCode);
        group.MapPost("/peek-by-code", PeekByCode);
        group.MapPost("/quick-join", QuickJoin);
        group.MapPost("/query", Query);
        group.MapGet("/{lobbyId}", Get);
        group.MapPost("/{lobbyId}/join", JoinById);
        group.MapPost("/{lobbyId}/heartbeat", Heartbeat);
        group.MapPatch("/{lobbyId}", UpdateLobby);
        group.MapDelete("/{lobbyId}", Delete);
        group.MapPatch("/{lobbyId}/players/{playerId}", UpdatePlayer);
        group.MapDelete("/{lobbyId}/players/{playerId}", RemovePlayer);
        return app;
    }

    /// <summary>
    /// The null-forgiving body.Value! holds because Run answers 400 for a missing body before it
    /// calls the lambda. The other handlers that pass body.Value is null rely on the same order.
    /// </summary>
    private static Task<IResult> Create(JsonBody<CreateLobbyRequest> body, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Write, body.Error, body.Value is null, async caller => Answer(await lobbies.CreateAsync(caller, body.Value!, ct), caller));

    /// <summary>A code that matches no lobby counts against the player and its address, so codes cannot be guessed in bulk.</summary>
    private static Task<IResult> JoinByCode(JsonBody<JoinByCodeRequest> body, HttpContext http, LobbyService lobbies,
        Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Write, body.Error, body.Value is null, async caller =>
        {
            var address = Auth.SignInThrottle.AddressKey(http.Connection.RemoteIpAddress);
            // Asked before the lookup, so a player or address that has used up its misses is
            // refused even when this code is right. Checking afterwards would still let a lucky
            // guess through.
            if (limits.CodeMissesUsed(caller.PlayerId, address) is { } wait)
                return new ServiceError(429, LobbyErrorReason.RateLimited, "Too many unknown lobby codes; wait a moment.").ToResult(wait);
            var outcome = await lobbies.JoinByCodeAsync(caller, body.Value!, ct);
            // Only an unknown code is charged. Any other error leaves the miss count alone, though
            // the request has already used one of the player's writes.
            if (outcome.Error?.Reason == LobbyErrorReason.NotFound)
                limits.CountCodeMiss(caller.PlayerId, address);
            return Answer(outcome, caller);
        });

    /// <summary>A lobby's name and public entries by its code, for a player deciding whether to join; unknown codes count as guesses.</summary>
    private static Task<IResult> PeekByCode(JsonBody<JoinByCodeRequest> body, HttpContext http, LobbyService lobbies,
        Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Get, body.Error, body.Value is null, async caller =>
        {
            // Reads and charges the same miss count as joining by code, so alternating between the
            // two routes gives no extra guesses. The request itself counts as a get, not a write.
            var address = Auth.SignInThrottle.AddressKey(http.Connection.RemoteIpAddress);
            if (limits.CodeMissesUsed(caller.PlayerId, address) is { } wait)
                return new ServiceError(429, LobbyErrorReason.RateLimited, "Too many unknown lobby codes; wait a moment.").ToResult(wait);
            var outcome = await lobbies.PeekByCodeAsync(body.Value!.LobbyCode, body.Value.Kind, ct);
            if (outcome.Error is { } error)
            {
                if (error.Reason == LobbyErrorReason.NotFound) limits.CountCodeMiss(caller.PlayerId, address);
                return error.ToResult(outcome.RetryAfter);
            }
            // The caller's id is not passed to the view, so a member who peeks gets the same
            // answer as an outsider. Only the name and entries are copied out, leaving the id,
            // host and player list behind.
            var view = outcome.Lobby!.View("");
            return Results.Ok(new PeekLobbyResponse(view.Name, view.Data));
        });

    /// <summary>
    /// The body is optional here: none at all, or JSON null, becomes an empty request, while
    /// malformed JSON is still answered with 400.
    /// </summary>
    private static Task<IResult> JoinById(string lobbyId, JsonBody<JoinLobbyRequest> body, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Write, body.Error, false, async caller => Answer(await lobbies.JoinByIdAsync(caller, lobbyId, body.Value ?? new(), ct), caller));

    private static Task<IResult> QuickJoin(JsonBody<QuickJoinRequest> body, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Write, body.Error, false, async caller => Answer(await lobbies.QuickJoinAsync(caller, body.Value ?? new(), ct), caller));

    private static Task<IResult> Query(JsonBody<QueryLobbiesRequest> body, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Query, body.Error, false, async caller =>
        {
            // Without a body the request's defaults apply: 25 lobbies, none skipped, no filters
            // and no order.
            var outcome = await lobbies.QueryAsync(caller, body.Value ?? new(), ct);
            // Each result is viewed as the caller, so one list can mix lobbies shown as to a
            // member with lobbies shown as to an outsider.
            return outcome.Error is { } error
                ? error.ToResult()
                : Results.Ok(new QueryLobbiesResponse(outcome.Lobbies!.Select(l => l.View(caller.PlayerId)).ToList()));
        });

    private static Task<IResult> Get(string lobbyId, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Get, null, false, async caller => Answer(await lobbies.GetAsync(caller, lobbyId, ct), caller));

    private static Task<IResult> Heartbeat(string lobbyId, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Heartbeat, null, false, async caller =>
        {
            // The service returns just an error or null, and null becomes 204 with no lobby in the
            // answer.
            var error = await lobbies.HeartbeatAsync(caller, lobbyId, ct);
            return error?.ToResult() ?? Results.NoContent();
        });

    private static Task<IResult> UpdateLobby(string lobbyId, JsonBody<UpdateLobbyRequest> body, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Write, body.Error, body.Value is null, async caller => Answer(await lobbies.UpdateLobbyAsync(caller, lobbyId, body.Value!, ct), caller));

    private static Task<IResult> UpdatePlayer(string lobbyId, string playerId, JsonBody<UpdatePlayerRequest> body, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Write, body.Error, body.Value is null, async caller => Answer(await lobbies.UpdatePlayerAsync(caller, lobbyId, playerId, body.Value!, ct), caller));

    private static Task<IResult> Delete(string lobbyId, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Write, null, false, async caller => (await lobbies.DeleteAsync(caller, lobbyId, ct))?.ToResult() ?? Results.NoContent());

    /// <summary>
    /// The caller and the player to remove travel separately because they can differ; this handler
    /// does not compare them and leaves that to the service.
    /// </summary>
    private static Task<IResult> RemovePlayer(string lobbyId, string playerId, HttpContext http, LobbyService lobbies, Limits limits, CancellationToken ct) =>
        Run(http, limits, Bucket.Write, null, false, async caller => (await lobbies.RemovePlayerAsync(caller, lobbyId, playerId, ct))?.ToResult() ?? Results.NoContent());

    /// <summary>Resolves the caller, applies its rate limit and refuses an unreadable or missing body, then runs the operation.</summary>
    private static async Task<IResult> Run(HttpContext http, Limits limits, Bucket bucket, string? bodyError, bool bodyMissing,
        Func<LobbyCaller, Task<IResult>> operation)
    {
        var user = http.User;
        var playerId = user.FindFirstValue(ClaimTypes.NameIdentifier);
        // Passing authorization does not guarantee this claim, and the rate limits and lobby
        // membership are keyed by it, so a user without one is refused.
        if (string.IsNullOrEmpty(playerId))
            return new ServiceError(401, LobbyErrorReason.Forbidden, "Sign in first.").ToResult();
        // Comes before the body checks, so requests with a broken or missing body use up the limit
        // as well.
        if (limits.Check(playerId, bucket) is { } wait)
            return new ServiceError(429, LobbyErrorReason.RateLimited, "Too many requests; slow down.").ToResult(wait);
        // Must precede the missing-body check: an unreadable body also has a null Value, and the
        // reverse order would hide the parse error behind "A request body is required."
        if (bodyError is not null)
            return new ServiceError(400, LobbyErrorReason.InvalidArgument, bodyError).ToResult();
        if (bodyMissing)
            return new ServiceError(400, LobbyErrorReason.InvalidArgument, "A request body is required.").ToResult();
        // NumberStyles.None accepts digits only: "42" gives 42, while "-1", " 42", a number beyond
        // int or an absent claim gives null, and the request goes on without a backend id.
        var backendId = int.TryParse(user.FindFirstValue("holdem:backend_id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : (int?)null;
        return await operation(new LobbyCaller(playerId, backendId, Auth.SignInThrottle.AddressKey(http.Connection.RemoteIpAddress)));
    }

    /// <summary>
    /// Relies on an outcome without an error carrying a lobby. RetryAfter is passed along so that a
    /// refusal by the service can also tell the client how long to wait.
    /// </summary>
    private static IResult Answer(LobbyOutcome outcome, LobbyCaller caller) =>
        outcome.Error is { } error ? error.ToResult(outcome.RetryAfter) : Results.Ok(outcome.Lobby!.View(caller.PlayerId));

    /// <summary>
    /// Each bucket has its own counter and limit, so frequent polling or heartbeats do not use up a
    /// player's writes.
    /// </summary>
    internal enum Bucket { Get, Query, Heartbeat, Write }

    /// <summary>The per-player limits of <see cref="LobbyOptions"/>, resolved per request.</summary>
    internal sealed class Limits(PlayerRateLimiter limiter, IOptions<LobbyOptions> options)
    {
        public TimeSpan? Check(string playerId, Bucket bucket)
        {
            var o = options.Value;
            // The name selects the counter, so two buckets given the same name would share one.
            // The last arm takes Write and would also take any bucket added without an arm of its
            // own.
            var (name, limit) = bucket switch
            {
                Bucket.Get => ("lobby-get", o.GetsPerWindow),
                Bucket.Query => ("lobby-query", o.QueriesPerWindow),
                Bucket.Heartbeat => ("lobby-heartbeat", o.HeartbeatsPerWindow),
                _ => ("lobby-write", o.WritesPerWindow),
            };
            return limiter.TryAcquire(playerId, name, limit, o.RateWindow);
        }

        /// <summary>The wait while the player or its address has used up its unknown codes; null when it may try one.</summary>
        public TimeSpan? CodeMissesUsed(string playerId, string address)
        {
            var o = options.Value;
            // Peek is used because the charge comes later, in CountCodeMiss, once the code has
            // proved unknown. The player's wait is returned first, and the address is asked only
            // when the player has none. The address has its own limit over a fixed minute,
            // whatever RateWindow is.
            return limiter.Peek(playerId, "lobby-code-miss", o.CodeMissesPerWindow, o.RateWindow)
                ?? limiter.Peek(address, "lobby-code-miss", o.CodeMissesPerAddressPerMinute, TimeSpan.FromMinutes(1));
        }

        /// <summary>
        /// Charges both counters and ignores the results: the current request is already answered
        /// as not found, and a used-up limit shows at the next CodeMissesUsed. Names, limits and
        /// windows must match those used there, or the check would not reflect what is counted
        /// here.
        /// </summary>
        public void CountCodeMiss(string playerId, string address)
        {
            var o = options.Value;
            limiter.TryAcquire(playerId, "lobby-code-miss", o.CodeMissesPerWindow, o.RateWindow);
            limiter.TryAcquire(address, "lobby-code-miss", o.CodeMissesPerAddressPerMinute, TimeSpan.FromMinutes(1));
        }
    }
}
