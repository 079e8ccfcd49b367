using System.Diagnostics;
using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Relay;
using Holdem.Networking;
using Holdem.Platform;

namespace Holdem.TableHost;

/// <summary>
/// One server-dealt table: the game's own networked table ("PlayWithFriends") run as host, with no
/// window, on the real clock, through the relay. The host is no player: it takes no seat and the
/// lobby's player at position i is client i + 1. It makes the relay allocation, publishes the join
/// code in the lobby's "StartGame" entry as the table's host, deals every hand, records each
/// finished hand at the server and has the server settle the table: the final winner paid, or the
/// stakes given back when the table ends without one.
/// </summary>
public sealed partial class HostedTable
{
    /// <summary>The scene the runtime waits in until the table scene loads.</summary>
    public const string IdleScene = "TableHost";

    private readonly TableHostCommand command;
    private readonly HostedTableTimings timings;
    private readonly Action<TableHostEvent> report;
    private readonly Action<string> log;
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile string? stopReason;
    private Thread? thread;

    public HostedTable(TableHostCommand command, HostedTableTimings timings, Action<TableHostEvent> report, Action<string> log)
    {
        this.command = command;
        this.timings = timings;
        this.report = report;
        this.log = log;
        Id = command.TableId;
    }

    public string Id { get; }

    /// <summary>Completes when the table is over and its last calls to the server are done.</summary>
    public Task Finished => finished.Task;

    /// <summary>How late frames came, as far as the table's turn timers feel it.</summary>
    public FrameSlip Slip { get; } = new();

    /// <summary>How the table ended, once it has.</summary>
    public string? Outcome { get; private set; }

    /// <summary>Deals the table on a thread of its own, which runs its frames until it is over.</summary>
    public void Start()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "table " + Id };
        thread.Start();
    }

    /// <summary>Asks the table to end at its next frame (the server settled it, or is stopping).</summary>
    public void Stop(string reason) => stopReason ??= reason;

    /// <summary>The server has gone: the table ends, and its last calls are not retried for long; a
    /// restarted server refunds what they would have settled.</summary>
    public void StopServerGone()
    {
        payout?.ServerGone();
        Stop("the server stopped");
    }

    private volatile ServerTablePayout? payout;

    private void Run()
    {
        Open();
        while (Step())
        {
            var wait = UntilNextFrame;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
    }

    // What one table's frames need between two steps, from its opening until it is over.
    private Runtime? runtime;
    private TableStart? start;
    private Task? publishing;
    private HandReporter? history;
    private double rate = 1;
    private readonly Stopwatch clock = new();
    private TimeSpan last;
    private TimeSpan next;
    private TimeSpan? winnerAt;
    private TimeSpan? nobodySince;
    private bool absentRulesSet;
    private bool over;
    private int finishing;

    /// <summary>How long until the table's next frame is due; a caller stepping the table waits this long.</summary>
    public TimeSpan UntilNextFrame => next - clock.Elapsed;

    /// <summary>
    /// Opens the table without a thread of its own: the caller then calls <see cref="Step"/> for
    /// every frame (after <see cref="UntilNextFrame"/>) until it answers false. One caller at a time.
    /// </summary>
    public void Open()
    {
        try
        {
            OpenTable();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Runs one frame on the real clock; false once the table is over (its last calls to the server then finish in the background).</summary>
    public bool Step()
    {
        if (over) return false;
        try
        {
            if (Frame() is not { } outcome) return true;
            Outcome = outcome;
            Close();
        }
        catch (Exception e)
        {
            Fail(e);
        }
        return false;
    }

    private void Fail(Exception e)
    {
        log($"Table {Id} failed: {e}");
        Outcome = "failed: " + e.Message;
        over = true;
        try
        {
            if (runtime is not null)
                using (runtime.Enter()) NetworkManager.Of(runtime).Shutdown();
        }
        catch (Exception shutdown)
        {
            log($"Table {Id} could not shut its network down: {shutdown.Message}");
        }
        runtime?.Dispose();
        _ = FinishAsync(payout);
    }

    // The table's frames are done; its last calls to the server may still be under way.
    private async Task FinishAsync(ServerTablePayout? payout)
    {
        if (Interlocked.Exchange(ref finishing, 1) == 1) return;
        try
        {
            // The settlement is tried until the server takes it (or refuses it, or has gone).
            if (payout != null) await payout.DrainAsync();
        }
        finally
        {
            report(new TableHostEvent(TableHostEvent.Ended, Id, Outcome));
            finished.TrySetResult();
        }
    }

    private void OpenTable()
    {
        runtime = new Runtime(new RuntimeOptions { Name = "table " + Id, FixedStep = (float)timings.Frame.TotalSeconds });
        // The table's own log goes to the host's log: warnings and errors, and what the session says of its players.
        runtime.Log.Sink = entry =>
        {
            if (entry.Level >= Holdem.Engine.Logging.LogLevel.Warning || entry.Message.Contains("left the table", StringComparison.Ordinal)
                || entry.Message.Contains("came back to the table", StringComparison.Ordinal))
                log($"Table {Id}: {entry.Level} {entry.Message}");
        };
        var backend = new BackendConnection(new Uri(command.Server!));
        backend.UseServerCredential(command.Credential!);
        runtime.Services.Set(backend);
        runtime.Services.Set(new RelayServiceClient(backend));
        var payout = new ServerTablePayout(backend, Id, log);
        this.payout = payout;
        runtime.Services.Set<ITablePayout>(payout);
        HostTableScene.Register(runtime);
        runtime.Scenes.Register(IdleScene, _ => new SceneObject("TableHost"));

        var players = command.Players!.Select(ToRecord).ToList();
        using (runtime.Enter())
        {
            runtime.Scenes.LoadNow(IdleScene);
            start = TableStart.PrepareHost(runtime, players.Count, "Table", players, hostIsPlayer: false);
            start.LobbyId = command.LobbyId;
            if (command.SpinAndGo is { } spin) SpinAndGoTables.Prepare(start, spin);
            // A player may come back to a seat still at the table: with chips, or all in.
            start.SeatIsInPlay = client =>
                TableSession.Instance?.clientToSeatObjectMap.GetValueOrDefault(client)?.GetComponent<PlayerCore>() is { } seat
                && NetworkedGameMode.Instance?.Table.Seats.Contains(seat) == true;
            // The table's relay client runs on the table's own frames: no threads of its own for each table.
            var net = NetworkManager.Of(runtime);
            net.Transport = new Holdem.Networking.Transports.RelayTransport(net.Clock, polled: true);
            var holder = new SceneObject(runtime, "RelayManager");
            SceneObject.DontDestroyOnLoad(holder);
            publishing = PublishAsync(runtime, holder.AddComponent<RelayManager>(), start);
        }

        history = new HandReporter(payout, Id, players);
        rate = command.ClockRate is > 0 and <= 100 ? command.ClockRate : 1;
        clock.Start();
        last = clock.Elapsed;
        next = last;
    }

    /// <summary>One frame; the reason the table is over, or null while it plays on.</summary>
    private string? Frame()
    {
        if (runtime is null) return "the table did not open";
        var now = clock.Elapsed;
        Slip.Add(now - next);
        runtime.Tick((float)(Math.Min((now - last).TotalSeconds, 0.25) * rate));
        last = now;
        next += timings.Frame;
        if (next < now) next = now;
        using (runtime.Enter())
        {
            absentRulesSet = absentRulesSet || AbsentSeats.TryApply(start!, friends: command.SpinAndGo is null);
            history!.Collect();
            // Once the table is being settled no hand goes on: one under way is sent as void before the settlement.
            if (payout!.Settled) history.Finish(payout.Outcome);
            TakeSnapshots();
            if (!settlementHeld) payout.Release();
            return Watch(start!, publishing!, payout, clock.Elapsed, ref winnerAt, ref nobodySince);
        }
    }

    private void Close()
    {
        over = true;
        using (runtime!.Enter())
        {
            // A table that ends with nobody settling it gives its stakes back; one already settled moves nothing more.
            if (!payout!.Settled) payout.EndWithoutWinner(Outcome ?? "the table ended");
            // A hand under way is sent as void before the table's end.
            history!.Finish(Outcome ?? "the table ended");
            payout.Release();
            NetworkManager.Of(runtime).Shutdown();
        }
        runtime.Dispose();
        log($"Table {Id} is over: {Outcome}");
        _ = FinishAsync(payout);
    }

    /// <summary>The reason the table is over, or null while it plays on.</summary>
    private string? Watch(TableStart start, Task publishing, ServerTablePayout payout, TimeSpan elapsed, ref TimeSpan? winnerAt, ref TimeSpan? nobodySince)
    {
        if (stopReason is { } stop) return stop;
        if (publishing.IsFaulted) return "the table could not be opened: " + publishing.Exception!.GetBaseException().Message;
        if (start.Ended || !NetworkManager.Of(Runtime.Required).IsListening && publishing.IsCompletedSuccessfully)
            return payout.Settled ? payout.Outcome : "the table's connection ended";
        if (!start.TableStarted && elapsed > timings.StartTimeout) return "not every player came to the table";
        if (command.SpinAndGo is not null) SpinAndGoTables.Watch(start, payout);
        // A table nobody is at any more ends, on real time, and gives every stake still attached back.
        var abandonedAfter = command.AbandonedSeconds is > 0 ? TimeSpan.FromSeconds(command.AbandonedSeconds.Value) : timings.AbandonedAfter;
        // (A paid Spin & Go gives nothing back once dealt: its player's seat plays on to the end.)
        if (command.SpinAndGo is null && start.TableStarted && NetworkedGameMode.Instance?.FinalWinner is null && start.PlayersConnected == 0)
        {
            nobodySince ??= elapsed;
            if (elapsed - nobodySince >= abandonedAfter) return AbandonedText(abandonedAfter);
        }
        else
        {
            nobodySince = null;
        }
        if (NetworkedGameMode.Instance?.FinalWinner is not null || payout.Lost)
        {
            winnerAt ??= elapsed;
            bool everyoneLeft = NetworkManager.Of(Runtime.Required).ConnectedClientsIds.Count <= 1;
            if (everyoneLeft || elapsed - winnerAt > timings.WinnerLinger) return payout.Outcome;
        }
        return null;
    }

    /// <summary>Why a table nobody came back to was ended: "no player was at the table for 2 minutes".</summary>
    public static string AbandonedText(TimeSpan after) => after.TotalSeconds >= 60 && after.TotalSeconds % 60 == 0
        ? $"no player was at the table for {after.TotalMinutes:0} minute{(after.TotalMinutes == 1 ? "" : "s")}"
        : $"no player was at the table for {after.TotalSeconds:0} seconds";

    /// <summary>
    /// The host's start: a relay allocation made as the table's own host, and its join code written
    /// into the lobby's "StartGame" entry, where every player's poll finds it.
    /// </summary>
    private async Task PublishAsync(Runtime runtime, RelayManager relay, TableStart start)
    {
        var code = await relay.CreateRelay() ?? throw new InvalidOperationException("the relay service gave no join code");
        start.JoinCode = code;
        var lobbies = new LobbyServiceClient(DeviceServices.Backend(runtime));
        await lobbies.UpdateLobbyAsync(command.LobbyId!, new UpdateLobbyRequest(Data: new Dictionary<string, LobbyDataEntry>
        {
            [LobbyEntryKeys.StartGame] = new(code, LobbyVisibility.Public),
            [LobbyEntryKeys.ClientsReady] = new(LobbyEntryKeys.NotStarted, LobbyVisibility.Member),
        }));
        report(new TableHostEvent(TableHostEvent.Started, Id));
    }

    private static LobbyPlayerRecord ToRecord(LobbyPlayerResponse player)
    {
        var record = new LobbyPlayerRecord { Id = player.Id };
        foreach (var (key, entry) in player.Data)
            record.Data[key] = (entry.Value ?? "", entry.Visibility == LobbyVisibility.Member);
        return record;
    }
}
