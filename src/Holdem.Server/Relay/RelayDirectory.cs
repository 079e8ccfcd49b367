using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Holdem.Contracts;
using Holdem.Server.Infrastructure;
using Holdem.Server.Lobbies.Storage;
using Holdem.Server.Relay.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Relay;

/// <summary>
/// The shared registry of relay allocations: which node holds each one (by id and join code) and
/// until when, and how to reach every node's control API. Any instance can thus answer a join
/// for an allocation another instance's node holds, by asking that node for the key, which never
/// leaves the nodes' memory. This node's entry and the leases of its live allocations are renewed
/// in the background; ended allocations leave the registry at once.
/// </summary>
internal sealed class RelayDirectory : BackgroundService
{
    public const string NodeKeyHeader = "X-Holdem-Node-Key";
    public const string ControlPrefix = "/relay/node/allocations/";

    private readonly IDbContextFactory<LobbyDbContext> dbs;
    private readonly RelayAllocationRegistry registry;
    private readonly RelayNode node;
    private readonly RelayOptions options;
    private readonly TimeProvider clock;
    private readonly IHttpClientFactory http;
    private readonly IServer server;
    private readonly IHostApplicationLifetime lifetime;
    private readonly ILogger<RelayDirectory> logger;
    private readonly Lobbies.LobbyOptions lobbyOptions;

    public RelayDirectory(IDbContextFactory<LobbyDbContext> dbs, RelayAllocationRegistry registry, RelayNode node, IOptions<RelayOptions> options,
        TimeProvider clock, IHttpClientFactory http, IServer server, IHostApplicationLifetime lifetime, ILogger<RelayDirectory> logger,
        IOptions<Lobbies.LobbyOptions> lobbyOptions)
    {
        this.lobbyOptions = lobbyOptions.Value;
        this.dbs = dbs;
        this.registry = registry;
        this.node = node;
        this.options = options.Value;
        this.clock = clock;
        this.http = http;
        this.server = server;
        this.lifetime = lifetime;
        this.logger = logger;
        registry.Ended += id => _ = ForgetAsync(id);
    }

    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    /// <summary>Whether the node control API is on (a shared node key is configured).</summary>
    public bool ControlEnabled => !string.IsNullOrEmpty(options.NodeKey);

    public bool IsNodeKey(string? presented) =>
        ControlEnabled && presented is not null
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(presented), Encoding.UTF8.GetBytes(options.NodeKey!));

    public async Task RegisterAsync(RelayAllocation allocation, CancellationToken ct)
    {
        await using var db = await dbs.CreateDbContextAsync(ct);
        db.RelayAllocations.Add(new RelayAllocationRecord
        {
            Id = allocation.Id.ToString("N"),
            Node = node.NodeName,
            OwnerPlayerId = allocation.OwnerPlayerId,
            LobbyId = allocation.LobbyId,
            CreatedAt = allocation.CreatedAt.UtcDateTime,
            ExpiresAt = allocation.CreatedAt.UtcDateTime + options.UnclaimedLifetime,
        });
        await db.SaveChangesAsync(ct);
    }

    /// <summary>The live lobby the player hosts (or else plays in), newest first; null when none.</summary>
    public async Task<string?> LobbyOfAsync(string playerId, CancellationToken ct)
    {
        var cutoff = Now - lobbyOptions.HeartbeatTimeout;
        await using var db = await dbs.CreateDbContextAsync(ct);
        var live = db.Lobbies.AsNoTracking().Where(l => l.EndedAt == null && l.LastHeartbeatAt >= cutoff);
        var hosted = await live.Where(l => l.HostPlayerId == playerId).OrderByDescending(l => l.UpdatedAt).Select(l => l.Id).FirstOrDefaultAsync(ct);
        if (hosted is not null) return hosted;
        // Player ids are the sign-in service's hexadecimal ids, so they match inside the players' JSON exactly.
        var pattern = "%\"id\":\"" + playerId + "\"%";
        return await live.Where(l => EF.Functions.Like(l.PlayersJson, pattern)).OrderByDescending(l => l.UpdatedAt).Select(l => l.Id).FirstOrDefaultAsync(ct);
    }

    /// <summary>Whether the player is in the (live) lobby.</summary>
    public async Task<bool> InLobbyAsync(string lobbyId, string playerId, CancellationToken ct)
    {
        await using var db = await dbs.CreateDbContextAsync(ct);
        var record = await db.Lobbies.AsNoTracking().FirstOrDefaultAsync(l => l.Id == lobbyId, ct);
        return record is not null && !Lobbies.LobbyState.IsGone(record, Now, lobbyOptions.HeartbeatTimeout)
            && Lobbies.LobbyState.Read(record).IsMember(playerId);
    }

    /// <summary>The allocation's join code: drawn once, unique across every node, the same on every later call.</summary>
    public async Task<string> JoinCodeForAsync(RelayAllocation allocation, CancellationToken ct)
    {
        if (allocation.JoinCode is { } known) return known;
        var id = allocation.Id.ToString("N");
        for (var attempt = 1; ; attempt++)
        {
            var code = RelayAllocationRegistry.NewJoinCode();
            await using var db = await dbs.CreateDbContextAsync(ct);
            try
            {
                await db.RelayAllocations.Where(a => a.Id == id && a.JoinCode == null)
                    .ExecuteUpdateAsync(u => u.SetProperty(a => a.JoinCode, code), ct);
            }
            catch (Exception e) when (attempt < 10 && !DatabaseFaults.IsUnavailable(e) && e is not OperationCanceledException)
            {
                continue; // the code is taken by another allocation: draw again
            }
            var stored = await db.RelayAllocations.Where(a => a.Id == id).Select(a => a.JoinCode).SingleOrDefaultAsync(ct);
            registry.SetJoinCode(allocation, stored ?? code);
            return allocation.JoinCode!;
        }
    }

    /// <summary>A live allocation another node holds, with that node's control address; null when unknown, ended or local.</summary>
    public async Task<(RelayAllocationRecord Allocation, RelayNodeRecord Node)?> FindRemoteAsync(Guid? id, string? code, CancellationToken ct)
    {
        var now = Now;
        var key = id?.ToString("N");
        var upper = code?.Trim().ToUpperInvariant();
        await using var db = await dbs.CreateDbContextAsync(ct);
        var found = await (from a in db.RelayAllocations
                           join n in db.RelayNodes on a.Node equals n.Name
                           where (key != null ? a.Id == key : a.JoinCode == upper) && a.ExpiresAt > now && a.Node != node.NodeName
                           select new { a, n }).FirstOrDefaultAsync(ct);
        return found is null ? null : (found.a, found.n);
    }

    /// <summary>
    /// Asks the owning node for an allocation: with <paramref name="member"/>, that member's key and
    /// seat pass; otherwise, for its owner, the secret and the seat key, the join code made if there
    /// was none. Null when the node has no such allocation.
    /// </summary>
    public async Task<NodeAllocationAnswer?> AskNodeAsync(RelayNodeRecord owner, string allocationId, string? member, CancellationToken ct)
    {
        if (!ControlEnabled) return null;
        var path = ControlPrefix + allocationId + (member is null ? "/join-code" : "/members/" + Uri.EscapeDataString(member));
        using var request = new HttpRequestMessage(member is null ? HttpMethod.Post : HttpMethod.Get, new Uri(new Uri(owner.ControlUrl), path));
        request.Headers.Add(NodeKeyHeader, options.NodeKey);
        using var client = http.CreateClient(nameof(RelayDirectory));
        using var answer = await client.SendAsync(request, ct);
        if (answer.StatusCode == System.Net.HttpStatusCode.NotFound) return null;
        answer.EnsureSuccessStatusCode();
        return await answer.Content.ReadFromJsonAsync<NodeAllocationAnswer>(ct);
    }

    /// <summary>The allocation as its owner may see it: the secret and the seat key.</summary>
    public NodeAllocationAnswer Describe(RelayAllocation allocation) =>
        new(allocation.Id, allocation.Base64Key, allocation.Region, allocation.MaxConnections, allocation.JoinCode, allocation.OwnerPlayerId,
            new RelayEndpoint(node.NodeName, node.PublicHost, node.Port), allocation.Base64SeatKey);

    /// <summary>The allocation as one member may see it: its own key and seat pass, nothing of the secret.</summary>
    public NodeAllocationAnswer DescribeFor(RelayAllocation allocation, string member) =>
        new(allocation.Id, allocation.Base64MemberKey(member), allocation.Region, allocation.MaxConnections, allocation.JoinCode, allocation.OwnerPlayerId,
            new RelayEndpoint(node.NodeName, node.PublicHost, node.Port), SeatPass: allocation.Base64SeatPass(member));

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            // The control address is known once the server listens.
            var started = new TaskCompletionSource();
            using (lifetime.ApplicationStarted.Register(() => started.TrySetResult()))
                await started.Task.WaitAsync(stoppingToken);
            var every = TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerSecond, options.Lease.Ticks / 3));
            while (!stoppingToken.IsCancellationRequested)
            {
                try
                {
                    await RenewAsync(stoppingToken);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    logger.LogWarning("Could not renew relay node {Node} in the shared registry: {Fault}", node.NodeName, e.GetBaseException().Message);
                }
                await Task.Delay(every, clock, stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    /// <summary>Writes this node's entry, pushes its live allocations' leases forward and clears entries long expired.</summary>
    private async Task RenewAsync(CancellationToken ct)
    {
        var now = Now;
        await using var db = await dbs.CreateDbContextAsync(ct);
        var entry = await db.RelayNodes.FirstOrDefaultAsync(n => n.Name == node.NodeName, ct);
        if (entry is null)
            db.RelayNodes.Add(entry = new RelayNodeRecord { Name = node.NodeName, ControlUrl = "", RelayHost = "" });
        entry.ControlUrl = ControlUrl();
        entry.RelayHost = node.PublicHost;
        entry.RelayPort = node.Port;
        entry.LastSeenAt = now;
        await db.SaveChangesAsync(ct);
        var live = registry.LiveIds().Select(id => id.ToString("N")).ToList();
        var until = now + options.Lease;
        foreach (var chunk in live.Chunk(500))
            await db.RelayAllocations.Where(a => chunk.Contains(a.Id)).ExecuteUpdateAsync(u => u.SetProperty(a => a.ExpiresAt, until), ct);
        var horizon = now - TimeSpan.FromMinutes(10);
        await db.RelayAllocations.Where(a => a.ExpiresAt < horizon).ExecuteDeleteAsync(ct);
    }

    private string ControlUrl()
    {
        if (!string.IsNullOrWhiteSpace(options.ControlUrl)) return options.ControlUrl.TrimEnd('/') + "/";
        var address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://127.0.0.1/";
        return address.Replace("://0.0.0.0", "://127.0.0.1").Replace("://[::]", "://127.0.0.1").Replace("://+", "://127.0.0.1").TrimEnd('/') + "/";
    }

    private async Task ForgetAsync(Guid id)
    {
        try
        {
            var key = id.ToString("N");
            await using var db = await dbs.CreateDbContextAsync();
            await db.RelayAllocations.Where(a => a.Id == key).ExecuteDeleteAsync();
        }
        catch (Exception e)
        {
            // Its lease runs out on its own; until then the owning node answers that it does not know it.
            logger.LogWarning("Could not remove ended relay allocation {Allocation} from the shared registry: {Fault}", id, e.GetBaseException().Message);
        }
    }
}
