/*
 * Runs a real relay node in the test process and hands out allocations straight from its registry.
 * StartAsync gives registry and node the same options and returns once the node has started, so
 * Node.Port can go into the data that Allocate builds.
 */
using Holdem.Relay;
using Holdem.Server.Relay;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Tests.Relay;

/// <summary>A relay node on 127.0.0.1 and a free UDP port, without the HTTP service in front of it.</summary>
internal sealed class RelayNodeFixture : IAsyncDisposable
{
    private RelayNodeFixture(RelayAllocationRegistry registry, RelayNode node)
    {
        Registry = registry;
        Node = node;
    }

    public RelayAllocationRegistry Registry { get; }
    public RelayNode Node { get; }

    public static async Task<RelayNodeFixture> StartAsync(RelayOptions? settings = null)
    {
        var options = Options.Create(settings ?? new RelayOptions());
        var registry = new RelayAllocationRegistry(options, TimeProvider.System);
        var node = new RelayNode(registry, options, TimeProvider.System, NullLogger<RelayNode>.Instance);
        await node.StartAsync(CancellationToken.None);
        return new RelayNodeFixture(registry, node);
    }

    public RelayServerData Allocate(int maxConnections = 8)
    {
        // The node finds this allocation by its id because it was built on the same registry.
        var allocation = Registry.Create("host-player", maxConnections, null);
        return new RelayServerData(Node.PublicHost, Node.Port, allocation.Id, allocation.Key);
    }

    public async ValueTask DisposeAsync()
    {
        // Stops the node before disposing it.
        await Node.StopAsync(CancellationToken.None);
        Node.Dispose();
    }
}
