using System.Diagnostics.Metrics;
using Holdem.Server.Relay;
using OpenTelemetry.Metrics;

namespace Holdem.Server.Tables;

/// <summary>
/// The server's own instruments (meter <c>Holdem.Tables</c>): the tables and seats this node deals
/// now, the hands its tables finished (a rate of it is hands per minute) and the relay allocations
/// its node holds. <c>GET /metrics</c> serves them with ASP.NET Core's, the .NET runtime's and the
/// Orleans client's in Prometheus form, to the operator only (its bearer key, <c>Operator:Key</c>).
/// </summary>
internal sealed class TableMetrics
{
    public const string MeterName = "Holdem.Tables";

    private readonly Counter<long> hands;

    public TableMetrics(IMeterFactory meters, IServiceProvider services)
    {
        var meter = meters.Create(MeterName);
        hands = meter.CreateCounter<long>("holdem.hands.finished", description: "Hands finished at this node's tables");
        meter.CreateObservableGauge("holdem.tables.in_play", () => services.GetRequiredService<TableSupervisor>().RunningTables,
            description: "Tables this node deals now");
        meter.CreateObservableGauge("holdem.seats.in_play", () => services.GetRequiredService<TableSupervisor>().SeatsInPlay,
            description: "Players seated at the tables this node deals now");
        meter.CreateObservableGauge("holdem.relay.allocations", () => services.GetService<RelayAllocationRegistry>()?.Count ?? 0,
            description: "Relay allocations this node holds");
    }

    public void HandFinished() => hands.Add(1);

    public static void Add(IServiceCollection services)
    {
        services.AddSingleton<TableMetrics>();
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddAspNetCoreInstrumentation()
            .AddRuntimeInstrumentation()
            .AddMeter(MeterName, "Microsoft.Orleans")
            .AddPrometheusExporter());
    }

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapPrometheusScrapingEndpoint("/metrics", meterProvider: null, configureBranchedPipeline: branch => branch.Use(async (context, next) =>
        {
            var key = context.RequestServices.GetRequiredService<IConfiguration>()[TableHandsEndpoint.OperatorKeySetting];
            if (!TableHandsEndpoint.IsOperator(context.Request, key))
            {
                context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                context.Response.Headers.WWWAuthenticate = "Bearer";
                return;
            }
            await next(context);
        }), optionsName: null);
}
