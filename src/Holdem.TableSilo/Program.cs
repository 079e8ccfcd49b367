using System.Net;
using Holdem.Contracts;
using Holdem.TableCluster;
using Holdem.TableHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Storage;

namespace Holdem.TableSilo;

/// <summary>
/// The table silo: an Orleans silo whose grains are the server-dealt tables. The HTTP node starts
/// it as a child process and writes how to join the cluster as the first line of its standard
/// input; the silo answers "ready" on standard output once it takes tables, reports its load there
/// every few seconds, and logs on standard error. When its input closes (the node stopped or died)
/// it ends every table and exits.
/// </summary>
public static class Program
{
    public static async Task<int> Main()
    {
        var plan = TableSiloPlan.FromLine(await Console.In.ReadLineAsync());
        if (plan is null)
        {
            await Console.Error.WriteLineAsync("The table silo needs its cluster plan as the first line of its input.");
            return 2;
        }
        var roster = new TableRoster(Console.Out, Console.Error);
        TableHostService.WarmUp();
        using var host = Build(plan, roster);
        await host.StartAsync();
        roster.Report(new TableHostEvent(TableHostEvent.Ready));

        using var stop = new CancellationTokenSource();
        var loads = ReportLoadAsync(roster, stop.Token);
        while (await Console.In.ReadLineAsync() is not null)
        {
            // Nothing more comes on the input: it is only held open while the node lives.
        }
        roster.Log("The node closed the silo's input; every table ends.");
        await roster.StopAllAsync().WaitAsync(TimeSpan.FromSeconds(90));
        await stop.CancelAsync();
        await loads;
        await host.StopAsync();
        return 0;
    }

    internal static IHost Build(TableSiloPlan plan, TableRoster roster)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton(roster);
        if (plan.Database is { Length: > 0 } database)
            builder.Services.AddKeyedSingleton<IGrainStorage>(TableCheckpointStorage.Name, new TableCheckpointStorage(database, plan.Shared));
        builder.UseOrleans(silo =>
        {
            if (plan.Shared)
            {
                silo.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = plan.ClusterId;
                    o.ServiceId = TableSiloPlan.ServiceId;
                });
                silo.UseAdoNetClustering(o =>
                {
                    o.Invariant = TableSiloPlan.PostgresInvariant;
                    o.ConnectionString = plan.Database;
                });
                silo.ConfigureEndpoints(IPAddress.Parse(plan.Address), plan.SiloPort, plan.GatewayPort);
            }
            else
            {
                silo.UseLocalhostClustering(plan.SiloPort, plan.GatewayPort, null, TableSiloPlan.ServiceId, plan.ClusterId);
            }
        });
        return builder.Build();
    }

    private static async Task ReportLoadAsync(TableRoster roster, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(roster.Timings.LoadReport, ct);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            roster.Report(roster.TakeLoad());
        }
    }
}
