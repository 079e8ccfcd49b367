using System.Security.Cryptography;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Relay;

/// <summary>
/// The allocations of this relay node, in memory: an allocation lives only as long as its host's
/// connection, so nothing of it needs to outlive the process (and its key is never written to disk).
/// Where each allocation lives is also written to the shared registry (<see cref="RelayDirectory"/>),
/// so that any instance can route a join to this node.
/// Every method takes the one lock that the UDP endpoint also holds while it forwards.
/// </summary>
internal sealed class RelayAllocationRegistry(IOptions<RelayOptions> options, TimeProvider clock)
{
    // No 0/O, 1/I/L: join codes are read aloud and typed.
    private const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    private const int CodeLength = 6;

    private readonly Dictionary<Guid, RelayAllocation> byId = new();
    private readonly Dictionary<string, RelayAllocation> byCode = new(StringComparer.OrdinalIgnoreCase);
    private DateTimeOffset lastSweep;

    public object Gate { get; } = new();

    public RelayAllocation Create(string ownerPlayerId, int maxConnections, string? region)
    {
        lock (Gate)
        {
            var allocation = RelayAllocation.Create(ownerPlayerId, maxConnections,
                string.IsNullOrWhiteSpace(region) ? options.Value.DefaultRegion : region.Trim(), clock.GetUtcNow());
            byId[allocation.Id] = allocation;
            return allocation;
        }
    }

    /// <summary>The live allocation with this id, or null when unknown, ended or never claimed in time.</summary>
    public RelayAllocation? Find(Guid id)
    {
        lock (Gate)
        {
            SweepUnclaimed();
            return byId.GetValueOrDefault(id);
        }
    }

    public RelayAllocation? FindByCode(string code)
    {
        lock (Gate)
        {
            SweepUnclaimed();
            return byCode.GetValueOrDefault(code.Trim());
        }
    }

    /// <summary>A fresh code to try for an allocation; the shared registry decides whether it is free.</summary>
    public static string NewJoinCode() => RandomNumberGenerator.GetString(CodeAlphabet, CodeLength);

    /// <summary>Records the code the shared registry gave the allocation (the same on every later call).</summary>
    public void SetJoinCode(RelayAllocation allocation, string code)
    {
        lock (Gate)
        {
            if (allocation.JoinCode is not null) return;
            allocation.JoinCode = code;
            byCode[code] = allocation;
        }
    }

    /// <summary>The ids of the live allocations, whose entries in the shared registry the node keeps renewing.</summary>
    public List<Guid> LiveIds()
    {
        lock (Gate)
        {
            SweepUnclaimed();
            return byId.Keys.ToList();
        }
    }

    /// <summary>Raised (under the lock) when an allocation ends, so that the shared registry forgets it.</summary>
    public event Action<Guid>? Ended;

    /// <summary>Ends an allocation; the caller (holding the lock) disconnects its peers.</summary>
    public void End(RelayAllocation allocation)
    {
        lock (Gate)
        {
            if (allocation.Ended) return;
            allocation.Ended = true;
            byId.Remove(allocation.Id);
            if (allocation.JoinCode is not null) byCode.Remove(allocation.JoinCode);
            Ended?.Invoke(allocation.Id);
        }
    }

    public int Count
    {
        get { lock (Gate) return byId.Count; }
    }

    private void SweepUnclaimed()
    {
        // Once a second is enough: a lookup never answers an unclaimed allocation much past its time.
        var now = clock.GetUtcNow();
        if (now - lastSweep < TimeSpan.FromSeconds(1)) return;
        lastSweep = now;
        var cutoff = now - options.Value.UnclaimedLifetime;
        List<RelayAllocation>? stale = null;
        foreach (var allocation in byId.Values)
            if (!allocation.HostClaimed && allocation.CreatedAt < cutoff)
                (stale ??= new()).Add(allocation);
        if (stale is null) return;
        foreach (var allocation in stale) End(allocation);
    }
}
