using System.Diagnostics;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Networking;
using Holdem.Networking.Transports;

namespace Holdem.Networking.Tests.Support;

/// <summary>
/// A host and its members, each a runtime of its own in this process, joined by one transport kind.
/// Every runtime has the scenes "Lobby" and "Table" and the template "Seat".
/// </summary>
internal sealed class Peers : IDisposable
{
    public const string Lobby = "Lobby";
    public const string Table = "Table";
    public const string SeatTemplate = "Seat";

    private readonly Func<INetworkTransport> newTransport;
    private readonly bool realTime;

    public Peers(Func<INetworkTransport> hostTransport, Func<INetworkTransport> memberTransport, bool realTime)
    {
        newTransport = memberTransport;
        this.realTime = realTime;
        HostRuntime = NewRuntime("host");
        Host.Transport = hostTransport();
    }

    public Runtime HostRuntime { get; }
    public List<Runtime> MemberRuntimes { get; } = new();
    public NetworkManager Host => NetworkManager.Of(HostRuntime);
    public IEnumerable<Runtime> All => MemberRuntimes.Prepend(HostRuntime);
    public NetworkManager Member(int i) => NetworkManager.Of(MemberRuntimes[i]);

    /// <summary>Per runtime, in order: the client ids its connection callback reported.</summary>
    public Dictionary<Runtime, List<ulong>> Connected { get; } = new();
    public Dictionary<Runtime, List<ulong>> Disconnected { get; } = new();
    public Dictionary<Runtime, int> Failures { get; } = new();
    public Dictionary<Runtime, List<SceneEvent>> SceneEvents { get; } = new();

    public void StartHost()
    {
        using (HostRuntime.Enter()) Assert.True(Host.StartHost());
    }

    /// <summary>A new member runtime that starts connecting (it is connected once its callback has run).</summary>
    public NetworkManager AddMember(INetworkTransport? transport = null)
    {
        var runtime = NewRuntime($"member {MemberRuntimes.Count + 1}");
        MemberRuntimes.Add(runtime);
        var manager = NetworkManager.Of(runtime);
        manager.Transport = transport ?? newTransport();
        using (runtime.Enter()) Assert.True(manager.StartClient());
        return manager;
    }

    public async Task ConnectMembersAsync(int count)
    {
        var added = Enumerable.Range(0, count).Select(_ => AddMember()).ToList();
        await UntilAsync(() => added.All(m => m.IsConnectedClient));
    }

    /// <summary>The host loads the table for everyone and every peer has it, objects spawned.</summary>
    public async Task LoadTableAsync()
    {
        using (HostRuntime.Enter()) Assert.True(Host.SceneManager.LoadScene(Table));
        await UntilAsync(() => All.All(r => r.Scenes.ActiveScene.Name == Table && Table_(r).IsSpawned));
    }

    public void TickAll()
    {
        foreach (var runtime in All) runtime.Tick();
    }

    /// <summary>Runs frames on every runtime until the condition holds (in memory: at most 500 frames; through the relay: 15 s).</summary>
    public async Task UntilAsync(Func<bool> condition, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        for (int frame = 0; ; frame++)
        {
            if (condition()) return;
            if (realTime ? watch.Elapsed > TimeSpan.FromSeconds(15) : frame > 500)
                throw new TimeoutException($"Not reached: {what ?? "condition"}.");
            TickAll();
            if (realTime) await Task.Delay(1);
        }
    }

    /// <summary>Lets whatever is still in flight arrive (a few frames; through the relay also some real time).</summary>
    public async Task SettleAsync()
    {
        var watch = Stopwatch.StartNew();
        for (int frame = 0; frame < 10 || (realTime && watch.ElapsedMilliseconds < 150); frame++)
        {
            TickAll();
            if (realTime) await Task.Delay(1);
        }
    }

    public static TableState Table_(Runtime runtime) => runtime.Scenes.FindObjectOfType<TableState>(includeInactive: true)!;

    public static SeatState? Seat(Runtime runtime, string name) =>
        runtime.Scenes.FindIncludingInactive(name)?.GetComponent<SeatState>();

    public T In<T>(Runtime runtime, Func<T> read)
    {
        using (runtime.Enter()) return read();
    }

    public void In(Runtime runtime, Action act)
    {
        using (runtime.Enter()) act();
    }

    private Runtime NewRuntime(string name)
    {
        var runtime = new Runtime(new RuntimeOptions { Name = name, RandomSeed = 1 }) { RethrowExceptions = true };
        runtime.Scenes.Register(Lobby, scene => new SceneObject(runtime, "Menu"));
        runtime.Scenes.Register(Table, scene =>
        {
            new SceneObject(runtime, "Table").AddComponent<NetworkObject>().SceneObject.AddComponent<TableState>();
            var anchors = new SceneObject(runtime, "Anchors");
            for (int i = 0; i < 4; i++) new SceneObject(runtime, "Anchor", anchors).AddComponent<NetworkObject>();
        });
        var manager = NetworkManager.Of(runtime);
        manager.Templates.Register(new Template(SeatTemplate, root =>
        {
            root.AddComponent<NetworkObject>();
            root.AddComponent<SeatState>();
        }));
        Connected[runtime] = new();
        Disconnected[runtime] = new();
        Failures[runtime] = 0;
        SceneEvents[runtime] = new();
        manager.OnClientConnectedCallback += id => Connected[runtime].Add(id);
        manager.OnClientDisconnectCallback += id => Disconnected[runtime].Add(id);
        manager.OnTransportFailure += () => Failures[runtime]++;
        manager.SceneManager.OnSceneEvent += e => SceneEvents[runtime].Add(e);
        runtime.Scenes.LoadNow(Lobby);
        return runtime;
    }

    public void Dispose()
    {
        foreach (var runtime in All.Reverse())
        {
            using (runtime.Enter())
            {
                // The second call closes a host's transport that is still waiting for its members to leave.
                NetworkManager.Of(runtime).Shutdown();
                NetworkManager.Of(runtime).Shutdown();
            }
            runtime.Dispose();
        }
    }
}
