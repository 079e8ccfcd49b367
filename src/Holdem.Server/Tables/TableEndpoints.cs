/*
 * Registers the services behind server-dealt tables and turns HTTP requests into calls on one
 * shared TableSupervisor. AddTables must run while services are being registered and MapTables
 * once the app is built, since the handlers take what the first registered. A handler checks the
 * body or the caller, passes the ids on, and turns the supervisor's outcome into a result: a
 * ServiceError becomes its own status, anything else a success. The two player lookups skip the
 * supervisor and read the table database directly. No state is kept here.
 */
using System.Security.Claims;
using Holdem.Contracts;
using Holdem.Server.Auth;
using Holdem.Server.Infrastructure;
using Holdem.Server.Lobbies;
using Holdem.Server.Tables.Cluster;
using Holdem.Server.Tables.Storage;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;

namespace Holdem.Server.Tables;

/// <summary>
/// Server-dealt tables over HTTP: the lobby host's start, and the calls of the table host, which
/// carry the table's own credential (a bearer token issued to the table, never a player's) and are
/// accepted only for that table. Errors are the lobby service's <see cref="ServiceError"/> bodies.
/// </summary>
public static class TableEndpoints
{
    /// <summary>
    /// Call this after any other registration of IStakeLedger, or that one will be resolved instead
    /// of DealtTableStakes. DatabaseTarget has to be registered too, though only by the time a
    /// context factory is first resolved.
    /// </summary>
    public static IServiceCollection AddTables(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<TableSettings>(configuration.GetSection(TableSettings.Section));
        // The last registration wins: the lobby area attaches stakes through this one.
        services.AddSingleton<IStakeLedger, DealtTableStakes>();
        services.AddSingleton<IDealtLobbies, DealtLobbies>();
        services.AddSingleton<TablePayouts>();
        services.AddSingleton<ITableSiloStarter, OrleansTableSiloStarter>();
        TableMetrics.Add(services);
        // Registered as a singleton first and then handed to the host through the provider, so the
        // background service and the endpoints share one instance. A plain AddHostedService of the
        // type would not make the supervisor injectable into the handlers or the metrics gauges.
        services.AddSingleton<TableSupervisor>();
        services.AddHostedService(sp => sp.GetRequiredService<TableSupervisor>());
        // Callers ask for a factory of the base TableDbContext, while the provider-specific
        // subclass is chosen here. As a singleton, the choice is made once, at first resolution,
        // and then holds for the life of the process.
        services.AddSingleton<IDbContextFactory<TableDbContext>>(sp =>
        {
            var target = sp.GetRequiredService<DatabaseTarget>();
            if (target.IsPostgres)
                return ActivatorUtilities.CreateInstance<MigratedDatabase<TableDbContext, PostgresTableDbContext>>(sp,
                    new PooledDbContextFactory<PostgresTableDbContext>(new DbContextOptionsBuilder<PostgresTableDbContext>()
                        .UseNpgsql(target.ConnectionString, o => o.MigrationsHistoryTable(TableDbContext.HistoryTable)).Options));
            // CreateInstance takes the pooled factory from the argument given and the wrapper's
            // other constructor parameters from the container. The history table is named per
            // context because both contexts open the same connection string.
            return ActivatorUtilities.CreateInstance<MigratedDatabase<TableDbContext, SqliteTableDbContext>>(sp,
                new PooledDbContextFactory<SqliteTableDbContext>(new DbContextOptionsBuilder<SqliteTableDbContext>()
                    .UseSqlite(target.ConnectionString, o => o.MigrationsHistoryTable(TableDbContext.HistoryTable)).Options));
        });
        // Same choice as for TableDbContext; the two must keep following the same DatabaseTarget,
        // so a new provider needs a branch in both.
        services.AddSingleton<IDbContextFactory<ClusterDbContext>>(sp =>
        {
            var target = sp.GetRequiredService<DatabaseTarget>();
            if (target.IsPostgres)
                return ActivatorUtilities.CreateInstance<MigratedDatabase<ClusterDbContext, PostgresClusterDbContext>>(sp,
                    new PooledDbContextFactory<PostgresClusterDbContext>(new DbContextOptionsBuilder<PostgresClusterDbContext>()
                        .UseNpgsql(target.ConnectionString, o => o.MigrationsHistoryTable(ClusterDbContext.HistoryTable)).Options));
            return ActivatorUtilities.CreateInstance<MigratedDatabase<ClusterDbContext, SqliteClusterDbContext>>(sp,
                new PooledDbContextFactory<SqliteClusterDbContext>(new DbContextOptionsBuilder<SqliteClusterDbContext>()
                    .UseSqlite(target.ConnectionString, o => o.MigrationsHistoryTable(ClusterDbContext.HistoryTable)).Options));
        });
        return services;
    }

    public static IEndpointRouteBuilder MapTables(this IEndpointRouteBuilder app)
    {
        app.MapPost("/lobbies/{lobbyId}/start-table", StartTable).RequireAuthorization().WithTags("Lobbies");
        app.MapGet(TableRoutes.Running, RunningTable).RequireAuthorization().WithTags("Tables");
        app.MapGet(TableRoutes.Latest, LatestTable).RequireAuthorization().WithTags("Tables");
        app.MapPost(TableRoutes.SpinAndGoStart, StartSpinAndGo).RequireAuthorization().WithTags("Tables");
        // Routes added to this group inherit the tableId prefix and the authorization requirement.
        // Reading hands uses the same path as RecordHand but with GET, and is mapped on app by
        // MapTableHands because it also admits the operator's key.
        var table = app.MapGroup("/tables/{tableId}").RequireAuthorization().WithTags("Tables");
        table.MapPost("/hands", RecordHand);
        // The operator's view of the table cluster: signed with the operator's key, which is no token.
        app.MapGet("/operator/cluster", OperatorView).AllowAnonymous().WithTags("Operator");
        // Mapped without authorization metadata because the metrics branch checks the operator's
        // key itself.
        TableMetrics.Map(app);
        table.MapPost("/winner", Winner);
        table.MapPost("/end", End);
        table.MapPost("/lost", Lost);
        app.MapTableHands();
        return app;
    }

    private static async Task<IResult> StartTable(string lobbyId, ClaimsPrincipal user, TableSupervisor supervisor, CancellationToken ct)
    {
        // The pattern rejects both a null and an empty id, so playerId is never blank below.
        if (user.GetAuthPlayerId() is not { Length: > 0 } playerId)
            return new ServiceError(401, LobbyErrorReason.Forbidden, "Sign in first.").ToResult();
        var outcome = await supervisor.StartTableAsync(new LobbyCaller(playerId, user.GetBackendPlayerId()), lobbyId, ct);
        // Only a 503 passes a five-second span to ToResult; other errors pass null.
        if (outcome.Error is { } error) return error.ToResult(error.Status == 503 ? TimeSpan.FromSeconds(5) : null);
        // The flag is inverted on the way out: PlayerHosted true is sent as false, so true in the
        // response means the server deals.
        return Results.Ok(new StartTableResponse(outcome.TableId, !outcome.PlayerHosted));
    }

    /// <summary>The signed-in player's running table, for "Return to your table"; 204 when it has none.</summary>
    private static async Task<IResult> RunningTable(ClaimsPrincipal user, IDbContextFactory<TableDbContext> tables, CancellationToken ct)
    {
        if (user.GetAuthPlayerId() is not { Length: > 0 } playerId)
            return new ServiceError(401, LobbyErrorReason.Forbidden, "Sign in first.").ToResult();
        return await PlayersTables.RunningTableOfAsync(tables, playerId, ct) is { } table
            ? Results.Ok(new RunningTableResponse(table.Id, table.LobbyId))
            : Results.NoContent();
    }

    /// <summary>The signed-in player's newest table and how it ended, for the words after a table; 204 when it has none.</summary>
    private static async Task<IResult> LatestTable(ClaimsPrincipal user, IDbContextFactory<TableDbContext> tables, CancellationToken ct)
    {
        if (user.GetAuthPlayerId() is not { Length: > 0 } playerId)
            return new ServiceError(401, LobbyErrorReason.Forbidden, "Sign in first.").ToResult();
        return await PlayersTables.LatestTableOfAsync(tables, playerId, ct) is { } table
            ? Results.Ok(new PlayerTableResponse(table.Id, table.LobbyId, table.Status.ToString(), table.Outcome, table.EndedAt))
            : Results.NoContent();
    }

    private static async Task<IResult> StartSpinAndGo(JsonBody<SpinAndGoStartRequest> body, ClaimsPrincipal user, TableSupervisor supervisor,
        CancellationToken ct)
    {
        // The body is checked before the caller, so a malformed one answers 400 even when no
        // player id is present. BodyError is not used because an absent body is allowed here:
        // Speed then reaches the supervisor as null.
        if (body.Error is { } bad) return new ServiceError(400, LobbyErrorReason.InvalidArgument, bad).ToResult();
        if (user.GetAuthPlayerId() is not { Length: > 0 } playerId)
            return new ServiceError(401, LobbyErrorReason.Forbidden, "Sign in first.").ToResult();
        var outcome = await supervisor.StartSpinAndGoAsync(new LobbyCaller(playerId, user.GetBackendPlayerId()), body.Value?.Speed, ct);
        if (outcome.Error is { } error) return error.ToResult(error.Status == 503 ? TimeSpan.FromSeconds(5) : null);
        return Results.Ok(outcome.Table);
    }

    private static async Task<IResult> Lost(string tableId, JsonBody<TableLostRequest> body, ClaimsPrincipal user, TableSupervisor supervisor,
        CancellationToken ct)
    {
        if (BodyError(body) is { } bad) return bad;
        // The supervisor receives both the table id from the route and the id from the credential,
        // as nothing here compares them. A missing id or reason is passed as an empty string
        // rather than null.
        return Answer(await supervisor.LoseAsync(tableId, user.GetAuthPlayerId() ?? "", body.Value!.Reason ?? "", ct));
    }

    private static async Task<IResult> RecordHand(string tableId, JsonBody<TableHandRequest> body, ClaimsPrincipal user, TableSupervisor supervisor,
        CancellationToken ct)
    {
        if (BodyError(body) is { } bad) return bad;
        // RecordHandAsync returns an error or null, so null means success and becomes 204 with no
        // body.
        return (await supervisor.RecordHandAsync(tableId, user.GetAuthPlayerId() ?? "", body.Value!, ct))?.ToResult() ?? Results.NoContent();
    }

    private static async Task<IResult> Winner(string tableId, JsonBody<TableWinnerRequest> body, ClaimsPrincipal user, TableSupervisor supervisor,
        CancellationToken ct)
    {
        if (BodyError(body) is { } bad) return bad;
        // Answers the settlement rather than 204, so the table host learns what came of its
        // request.
        return Answer(await supervisor.PayWinnerAsync(tableId, user.GetAuthPlayerId() ?? "", body.Value!.PlayerId ?? "", ct));
    }

    private static async Task<IResult> End(string tableId, JsonBody<TableEndRequest> body, ClaimsPrincipal user, TableSupervisor supervisor,
        CancellationToken ct)
    {
        if (BodyError(body) is { } bad) return bad;
        return Answer(await supervisor.EndWithoutWinnerAsync(tableId, user.GetAuthPlayerId() ?? "", body.Value!.Reason ?? "", ct));
    }

    private static async Task<IResult> OperatorView(HttpContext context, IConfiguration configuration, TableSupervisor supervisor, CancellationToken ct)
    {
        // The key is read from configuration on each request, and IsOperator returns false when it
        // is unset, so this view then answers 401 to everyone.
        if (!TableHandsEndpoint.IsOperator(context.Request, configuration[TableHandsEndpoint.OperatorKeySetting]))
        {
            context.Response.Headers.WWWAuthenticate = "Bearer";
            return new ServiceError(401, LobbyErrorReason.Forbidden, "Only the operator may see the cluster.").ToResult();
        }
        return Results.Ok(await supervisor.ViewAsync(ct));
    }

    /// <summary>
    /// Null means the body is usable, which is what lets callers write body.Value! afterwards; call
    /// it before touching Value. The parse error is tested first, so a malformed body gets its
    /// specific message instead of "A request body is required."
    /// </summary>
    private static IResult? BodyError<T>(JsonBody<T> body) where T : class =>
        body.Error is { } error ? new ServiceError(400, LobbyErrorReason.InvalidArgument, error).ToResult()
        : body.Value is null ? new ServiceError(400, LobbyErrorReason.InvalidArgument, "A request body is required.").ToResult()
        : null;

    /// <summary>
    /// Shared by winner, end and lost: an error takes precedence, and the settlement is sent only
    /// when there is none.
    /// </summary>
    private static IResult Answer(TableSupervisor.SettleOutcome outcome) =>
        outcome.Error is { } error ? error.ToResult() : Results.Ok(outcome.Settlement);
}
