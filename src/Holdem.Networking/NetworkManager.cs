using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Networking.Transports;

namespace Holdem.Networking;

/// <summary>
/// The networking layer of one runtime: starts it as the host or as a member over a transport,
/// keeps the spawned objects, carries replicated variables and remote calls, and raises the
/// connection, disconnection and transport-failure callbacks, all on the runtime's main loop.
/// </summary>
/// <remarks>
/// The host is client 0 and runs the host's side of every call; members get the ids 1, 2, 3 … in
/// the order they connect. Every message is reliable and ordered. In each frame the manager first
/// handles what has arrived (before any update), and sends what the frame produced once the frame
/// is over, so a frame's messages leave together and in the order they were made.
/// </remarks>
public sealed partial class NetworkManager
{
    /// <summary>The host's client id.</summary>
    public const ulong ServerClientId = 0;

    private static readonly PerRuntime<NetworkManager?> Managers = new();

    private readonly List<ulong> members = new();
    private INetworkTransport? activeTransport;
    private Role role;
    private bool hooked;

    // A host's transport kept open after its shutdown until its members have left.
    private INetworkTransport? lingering;
    private HashSet<ulong> lingerWaiting = new();
    private long lingerStarted;

    private NetworkManager(Runtime runtime)
    {
        Runtime = runtime;
        SceneManager = new NetworkSceneManager(this);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The network manager of a runtime (made on first use).</summary>
    public static NetworkManager Of(Runtime runtime)
    {
        var manager = Managers.Get(runtime);
        if (manager is null)
        {
            manager = new NetworkManager(runtime);
            Managers.Set(runtime, manager);
        }
        return manager;
    }

    /// <summary>The network manager of the current runtime.</summary>
    public static NetworkManager Singleton => Of(Runtime.Required);

    public Runtime Runtime { get; }

    private GameLog Log => Runtime.Log;

    /// <summary>How long a closing host waits for its members to leave before it closes its transport anyway.</summary>
    public static readonly TimeSpan ShutdownLinger = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The clock of the network's own waits (the shutdown linger): real time unless a test drives
    /// one, never the runtime's game clock, which a table may run faster.
    /// </summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The transport the next start uses.</summary>
    public INetworkTransport? Transport { get; set; }

    public NetworkTemplates Templates { get; } = new();

    public NetworkSceneManager SceneManager { get; }

    /// <summary>True while running as host or member.</summary>
    public bool IsListening => role != Role.None;

    public bool IsHost => role == Role.Host;

    /// <summary>The host is the only server.</summary>
    public bool IsServer => role == Role.Host;

    /// <summary>True on every running peer, the host included.</summary>
    public bool IsClient => role != Role.None;

    /// <summary>The host once started; a member once the host has accepted and synchronised it.</summary>
    public bool IsConnectedClient { get; private set; }

    public ulong LocalClientId { get; private set; }

    /// <summary>On the host: itself and every connected member. On a member: its own id once connected.</summary>
    public IReadOnlyList<ulong> ConnectedClientsIds =>
        role == Role.Host ? [ServerClientId, .. members] : IsConnectedClient ? [LocalClientId] : [];

    /// <summary>Host: for itself when it starts and for each member that connects. Member: for itself once connected.</summary>
    public event Action<ulong>? OnClientConnectedCallback;

    /// <summary>Host: for each member that leaves or is lost. Member: when its own connection ends.</summary>
    public event Action<ulong>? OnClientDisconnectCallback;

    /// <summary>The transport failed (could not connect, was refused, lost its line); the manager has shut down.</summary>
    public event Action? OnTransportFailure;

    /// <summary>Starts as the host. False (with the reason logged) when already running or the transport cannot start.</summary>
    public bool StartHost()
    {
        if (!PrepareStart(out var transport)) return false;
        if (!transport.StartHost())
        {
            Log.Error("The network transport could not start as host.");
            Detach(transport);
            return false;
        }
        role = Role.Host;
        LocalClientId = ServerClientId;
        IsConnectedClient = true;
        nextObjectId = 1;
        Hook();
        foreach (var root in Runtime.Scenes.AllRoots().ToArray()) SpawnSceneObjectsUnder(root);
        Raise(OnClientConnectedCallback, ServerClientId, "client connected");
        return true;
    }

    /// <summary>Starts connecting as a member; <see cref="OnClientConnectedCallback"/> follows once the host has synchronised it.</summary>
    public bool StartClient()
    {
        if (!PrepareStart(out var transport)) return false;
        role = Role.Client;
        LocalClientId = 0;
        IsConnectedClient = false;
        Hook();
        if (!transport.StartClient())
        {
            Log.Error("The network transport could not start as client.");
            role = Role.None;
            Unhook();
            Detach(transport);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Ends the session: what this frame still had to send is sent, the transport is closed, every
    /// spawned object is despawned, and objects spawned from templates are destroyed.
    /// </summary>
    /// <remarks>
    /// A host with members tells them the session is closing and keeps its transport open for up to
    /// <see cref="ShutdownLinger"/> of real time, until every member has left, so that what it sent last (a goodbye call) is not lost
    /// with the connection; calling <see cref="Shutdown"/> again closes it at once.
    /// </remarks>
    public void Shutdown()
    {
        if (!IsListening)
        {
            FinishLinger();
            return;
        }
        var transport = activeTransport;
        if (IsHost && members.Count > 0 && transport is not null)
        {
            SendMessage(BeginMessage(MessageKind.Closing), null);
            Flush();
            var waiting = new HashSet<ulong>(members);
            Stop(closeTransport: false);
            BeginLinger(transport, waiting);
            return;
        }
        Flush();
        Stop(closeTransport: true);
    }

    /// <summary>The host ends a member's connection.</summary>
    public void DisconnectClient(ulong clientId)
    {
        if (IsHost && clientId != ServerClientId) activeTransport?.DisconnectClient(ConnectionOf(clientId));
    }

    private bool PrepareStart(out INetworkTransport transport)
    {
        transport = null!;
        FinishLinger();
        if (IsListening)
        {
            Log.Warning("The network manager is already running.");
            return false;
        }
        if (Transport is null)
        {
            Log.Error("No network transport is set.");
            return false;
        }
        transport = Transport;
        activeTransport = transport;
        transport.ClientConnected += OnTransportConnected;
        transport.ClientDisconnected += OnTransportDisconnected;
        transport.Received += OnTransportReceived;
        transport.Failed += OnTransportFailed;
        return true;
    }

    private void Detach(INetworkTransport transport)
    {
        transport.ClientConnected -= OnTransportConnected;
        transport.ClientDisconnected -= OnTransportDisconnected;
        transport.Received -= OnTransportReceived;
        transport.Failed -= OnTransportFailed;
        if (activeTransport == transport) activeTransport = null;
    }

    /// <summary>Local end of a session, whatever ended it.</summary>
    private void Stop(bool closeTransport)
    {
        if (activeTransport is { } transport)
        {
            Detach(transport);
            if (closeTransport) transport.Shutdown();
        }
        Unhook();
        var wasSpawned = spawned.Values.OrderByDescending(o => o.NetworkObjectId).ToArray();
        role = Role.None;
        IsConnectedClient = false;
        members.Clear();
        ForgetReturns();
        loadsAsked.Clear();
        syncsAsked.Clear();
        inbox.Clear();
        outboxes.Clear();
        dispatch = null;
        waitingForScene = null;
        syncing = false;
        hostLoadPending = null;
        SceneManager.Reset();
        foreach (var obj in wasSpawned)
        {
            DespawnLocally(obj);
            if (!obj.IsSceneObject) obj.SceneObject.Destroy();
        }
        LocalClientId = 0;
    }

    private void BeginLinger(INetworkTransport transport, HashSet<ulong> waiting)
    {
        lingering = transport;
        lingerWaiting = waiting;
        lingerStarted = Clock.GetTimestamp();
        transport.ClientDisconnected += OnLingerLeft;
        Runtime.FrameStarting += PollLinger;
    }

    private void OnLingerLeft(ulong connection)
    {
        if (ClientOf(connection) is { } clientId) lingerWaiting.Remove(clientId);
    }

    private void PollLinger()
    {
        lingering?.Poll();
        if (lingerWaiting.Count == 0 || Clock.GetElapsedTime(lingerStarted) >= ShutdownLinger) FinishLinger();
    }

    private void FinishLinger()
    {
        if (lingering is not { } transport) return;
        lingering = null;
        Runtime.FrameStarting -= PollLinger;
        transport.ClientDisconnected -= OnLingerLeft;
        lingerWaiting.Clear();
        transport.Shutdown();
    }

    private void Hook()
    {
        if (hooked) return;
        hooked = true;
        Runtime.FrameStarting += OnFrameStarting;
        Runtime.FrameEnding += Flush;
    }

    private void Unhook()
    {
        if (!hooked) return;
        hooked = false;
        Runtime.FrameStarting -= OnFrameStarting;
        Runtime.FrameEnding -= Flush;
    }

    private void OnFrameStarting()
    {
        activeTransport?.Poll();
        ProcessInbox();
    }

    private void Raise(Action<ulong>? callback, ulong clientId, string what)
    {
        if (callback is null) return;
        try
        {
            callback(clientId);
        }
        catch (Exception ex)
        {
            Report(ex, $"{what} callback");
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (role == Role.Host) HostSceneLoaded(scene);
        else if (role == Role.Client) ClientSceneLoaded(scene);
    }

    private enum Role
    {
        None,
        Host,
        Client,
    }
}
