using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Networking;
using Holdem.Networking.Transports;
using Holdem.Platform;
using Holdem.Relay;

namespace Holdem.Game.Multiplayer.Relay;

/// <summary>
/// Puts the table on the relay: the host makes an allocation, gets its join code and starts the
/// networking layer as host through it; a member joins by that code and starts as a client. The
/// sealed relay transport ("dtls") carries everything; a member's own key reaches it only in the
/// relay service's answer to its join, and never a log line.
/// </summary>
public sealed class RelayManager : Behaviour
{
    /// <summary>Members one allocation admits besides the host; a lobby holds at most four players.</summary>
    public const int MaxConnections = 8;

    /// <summary>The connection type that selects the sealed relay transport.</summary>
    public const string ConnectionType = RelayProtocol.ConnectionType;

    private static readonly SceneSingleton<RelayManager> instance = new();

    /// <summary>The relay manager of the current runtime; the first one created stays until destroyed.</summary>
    public static RelayManager? Instance => instance.Current;

    /// <summary>How long a host that was running waits after shutting down before hosting again.</summary>
    public TimeSpan RestartDelay { get; set; } = TimeSpan.FromMilliseconds(1000);

    private NetworkManager Network => NetworkManager.Of(Runtime);

    private RelayServiceClient Service => DeviceServices.Relay(Runtime);

    protected override void Awake()
    {
        instance.Claim(this);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>
    /// The host's start: a fresh allocation, its join code, and the networking layer running as
    /// host through it. Yields the join code, or null when the relay service refused (the error is
    /// logged). A running host is shut down first.
    /// </summary>
    public async Task<string?> CreateRelay()
    {
        var network = Network;
        if (network.IsHost)
        {
            Runtime.Log.Info("Shutting down existing instance before starting a new host...");
            network.Shutdown();
            await Task.Delay(RestartDelay);
        }
        try
        {
            var allocation = await Service.CreateAllocationAsync(MaxConnections);
            var joinCode = await Service.GetJoinCodeAsync(allocation.AllocationId);
            RelayTransport(network).SetRelayServerData(ServerData(allocation));
            // The table session checks its members' seat passes with the allocation's seat key.
            if (SeatKeyOf(allocation) is { } seatKey) TableStart.Of(Runtime)?.UseSeatKey(allocation.AllocationId, seatKey);
            network.StartHost();
            return joinCode;
        }
        catch (RelayServiceException e)
        {
            Runtime.Log.Error(e.ToString());
            return null;
        }
    }

    /// <summary>
    /// A member's join: the allocation behind <paramref name="joinCode"/>, and the networking layer
    /// started as a client through it. A refusal of the relay service is logged as "Failed to join
    /// Relay: " with its message and the task fails with it.
    /// </summary>
    public async Task<RelayServerData> JoinRelay(string joinCode)
    {
        try
        {
            var allocation = await Service.JoinAllocationAsync(joinCode);
            var data = ServerData(allocation);
            var network = Network;
            RelayTransport(network).SetRelayServerData(data);
            if (allocation is { PlayerId: { Length: > 0 } playerId, SeatPass: { Length: > 0 } pass }) TableStart.Of(Runtime)?.UseSeatPass(playerId, pass);
            network.StartClient();
            return data;
        }
        catch (RelayServiceException e)
        {
            Runtime.Log.Error("Failed to join Relay: " + e.Message);
            throw;
        }
    }

    private static RelayServerData ServerData(RelayAllocation allocation)
    {
        try
        {
            return RelayServerData.FromService(allocation.Host, allocation.Port, allocation.AllocationId, allocation.Key, ConnectionType, allocation.PlayerId);
        }
        catch (ArgumentException e)
        {
            throw new RelayServiceException(e.Message, 0, 200);
        }
    }

    private static byte[]? SeatKeyOf(RelayAllocation allocation)
    {
        if (string.IsNullOrEmpty(allocation.SeatKey)) return null;
        var key = new byte[RelayProtocol.KeySize];
        return Convert.TryFromBase64String(allocation.SeatKey, key, out int written) && written == key.Length
            ? key
            : throw new RelayServiceException("The relay service's seat key cannot be read.", 0, 200);
    }

    private static RelayTransport RelayTransport(NetworkManager network)
    {
        if (network.Transport is RelayTransport relay) return relay;
        relay = new RelayTransport(network.Clock);
        network.Transport = relay;
        return relay;
    }
}
