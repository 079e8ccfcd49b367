using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Holdem.TableCluster;

/// <summary>
/// An HTTP node's connection to the table cluster as an Orleans client: it starts tables and reads
/// their state through <see cref="ITableGrain"/>. It runs in a host of its own, so the node can
/// make a new one when its single-machine silo is started again.
/// </summary>
public sealed class TableClusterClient : IAsyncDisposable
{
    private readonly IHost host;

    private TableClusterClient(IHost host)
    {
        this.host = host;
        Client = host.Services.GetRequiredService<IClusterClient>();
    }

    public IClusterClient Client { get; }

    public ITableGrain Table(string tableId) => Client.GetGrain<ITableGrain>(tableId);

    /// <summary>Connects to the cluster of <paramref name="plan"/>; throws when no gateway answers in time.</summary>
    public static async Task<TableClusterClient> ConnectAsync(TableSiloPlan plan, ILoggerFactory logs, CancellationToken ct)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        // The client's own log goes to the node's, its warnings and errors only.
        builder.Logging.AddProvider(new ForwardedLogs(logs));
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.UseOrleansClient(client =>
        {
            if (plan.Shared)
            {
                client.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = plan.ClusterId;
                    o.ServiceId = TableSiloPlan.ServiceId;
                });
                client.UseAdoNetClustering(o =>
                {
                    o.Invariant = TableSiloPlan.PostgresInvariant;
                    o.ConnectionString = plan.Database;
                });
            }
            else
            {
                client.UseLocalhostClustering(plan.GatewayPort, TableSiloPlan.ServiceId, plan.ClusterId);
            }
            client.Configure<ClientMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(15));
        });
        var host = builder.Build();
        try
        {
            await host.StartAsync(ct);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return new TableClusterClient(host);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            using var quick = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await host.StopAsync(quick.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
        }
        host.Dispose();
    }
}

/// <summary>Hands the log of the client's host to the node's own logging.</summary>
internal sealed class ForwardedLogs(ILoggerFactory logs) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => logs.CreateLogger(categoryName);

    public void Dispose()
    {
    }
}
