using System.Diagnostics;
using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Game;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Game.Scenes;
using Holdem.Networking;
using Holdem.Platform;

namespace Holdem.Bot;

/// <summary>
/// One headless player: a runtime of the game of its own with the game's account, wallet and
/// session components, going through a friends' table the way a player does: sign in, deposit,
/// pay the stake, meet in the lobby, play, and read the balance at the end.
/// </summary>
/// <remarks>
/// The journey is one asynchronous method that runs inside the runtime's frames (each await
/// resumes in a later frame of the same runtime), so it reads and drives the components exactly
/// as their own code does. The process ticks every bot's runtime on one thread.
/// </remarks>
internal sealed partial class Bot : IDisposable
{
    private readonly BotOptions options;
    private readonly Bot? creator;
    private readonly Stopwatch clock;
    private readonly TextWriter progress;
    private readonly TextWriter output;
    private Task? journey;
    private string? lastScene;

    /// <param name="creator">The bot of this process whose lobby this one joins by its code, or none.</param>
    public Bot(BotOptions options, string name, int index, Bot? creator, Stopwatch clock, TextWriter output, TextWriter progress)
    {
        this.options = options;
        this.creator = creator;
        this.clock = clock;
        this.output = output;
        this.progress = progress;
        Name = name;
        Seed = options.Seed + (ulong)index;
        var folder = Path.Combine(options.DataDirectory, name);
        Directory.CreateDirectory(folder);
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = folder, RandomSeed = Seed, Name = name });
        Runtime.Log.Sink = entry =>
        {
            if (options.Verbose || entry.Level == LogLevel.Error || entry.Level == LogLevel.Warning && !IsRoutine(entry.Message))
                progress.WriteLine($"{Stamp} {Name}: {LevelText(entry.Level)}{entry.Message}");
        };
        // Every run signs in afresh with the kept password; a session kept from another run (or
        // another server) would only stand in the way.
        Runtime.Credentials.Delete(AuthenticationClient.SessionTokenKey);
        DeviceServices.UseBackend(Runtime, options.Backend, probeReachability: false);
        Runtime.Scenes.Register(GameScenes.Lobby, BotLobbyScene.Build);
        PlayWithFriendsScene.Register(Runtime);
        Runtime.Scenes.LoadNow(GameScenes.Lobby);
    }

    public string Name { get; }

    public ulong Seed { get; }

    public Runtime Runtime { get; }

    /// <summary>The balance once any deposit was made, before the stake.</summary>
    public float? BalanceBefore { get; private set; }

    /// <summary>The balance after the table ended.</summary>
    public float? BalanceAfter { get; private set; }

    /// <summary>Why the bot stopped before its table ended; null while it goes on or when it ended well.</summary>
    public string? Failure { get; private set; }

    /// <summary>The join code of the lobby this bot created; null until it has one.</summary>
    public string? CreatedJoinCode { get; private set; }

    /// <summary>The final winner's name, once the table named one.</summary>
    public string? Winner { get; private set; }

    public bool Done => journey?.IsCompleted == true;

    private DateTime Deadline { get; set; }

    /// <summary>How long a bot that stopped may take to leave its lobby or table and read its balance.</summary>
    public static readonly TimeSpan CleanUpTime = TimeSpan.FromSeconds(60);

    /// <summary>Starts the journey; it runs as the runtime's frames go.</summary>
    public void Start()
    {
        using (Runtime.Enter()) journey = RunAsync();
    }

    /// <summary>
    /// One frame of <paramref name="realSeconds"/> of real time: in the lobby the clock follows real
    /// time, at the table it runs <see cref="BotOptions.Speed"/> times faster. No frame is longer
    /// than a quarter of a second of game time, however slow the machine.
    /// </summary>
    public void Tick(double realSeconds)
    {
        bool atTable = Runtime.Scenes.ActiveScene?.Name == PlayWithFriendsScene.Name;
        double dt = realSeconds * (atTable ? options.Speed : 1f);
        Runtime.Tick((float)Math.Min(dt, 0.25));
        var scene = Runtime.Scenes.ActiveScene?.Name;
        if (scene != lastScene && options.Verbose) progress.WriteLine($"{Stamp} {Name}: now in {scene}");
        lastScene = scene;
    }

    private async Task RunAsync()
    {
        Deadline = DateTime.UtcNow + TimeSpan.FromSeconds(options.Timeout);
        try
        {
            await Frames(2);
            if (options.SpinAndGo is { } buyIn)
            {
                await PlaySpinAndGoAsync(buyIn);
                return;
            }
            await SignInAsync();
            // A player whose table is still being dealt (this bot's process was stopped and started
            // again) goes back to its seat instead of paying for another.
            if (await Answer(Session.FindRunningTableAsync(), "the player's running table") is not null)
            {
                await ReturnToTableAsync();
                await PlayTableAsync();
                BalanceAfter = await FetchBalanceAsync();
                return;
            }
            var lobby = await ChooseLobbyAsync();
            await EnsureBalanceAsync(lobby.Stake);
            BalanceBefore = await FetchBalanceAsync();
            await PayStakeAsync(lobby);
            await EnterLobbyAsync(lobby);
            await PlayTableAsync();
            BalanceAfter = await FetchBalanceAsync();
        }
        catch (BotFailure failure)
        {
            Failure = failure.Message;
            Say("stopping: " + failure.Message);
            // The run's deadline may be what stopped it: the clean-up has a minute of its own.
            Deadline = DateTime.UtcNow + CleanUpTime;
            await CleanUpAsync();
            try
            {
                if (BalanceBefore != null) BalanceAfter = await FetchBalanceAsync();
            }
            catch (BotFailure e)
            {
                Say("the balance after could not be read: " + e.Message);
            }
        }
    }

    /// <summary>The line printed for this bot at the end.</summary>
    public string ResultLine() => options.SpinAndGo is not null ? SpinAndGoLine() : string.Format(CultureInfo.InvariantCulture, "{0} balance before {1} after {2}",
        Name, Amount(BalanceBefore), Amount(BalanceAfter));

    private static string Amount(float? value) => value is { } v ? v.ToString("0.##", CultureInfo.InvariantCulture) : "unknown";

    private void Say(string text) => progress.WriteLine($"{Stamp} {Name}: {text}");

    /// <summary>The real time since the process started, before each progress line.</summary>
    private string Stamp => string.Format(CultureInfo.InvariantCulture, "[{0,6:0.0}s]", clock.Elapsed.TotalSeconds);

    /// <summary>
    /// Warnings that are part of normal play: at a table clock faster than real time the lobby's
    /// polls and heartbeats run into the service's rate limits and back off, as designed.
    /// </summary>
    private static bool IsRoutine(string message) =>
        message.StartsWith("Rate limited", StringComparison.Ordinal) || message.StartsWith("Failed to send heartbeat", StringComparison.Ordinal);

    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Error => "error: ",
        LogLevel.Warning => "warning: ",
        _ => "",
    };

    private static AuthManager Account => AuthManager.Instance ?? throw new BotFailure("the account component is gone");

    private static MoneyTransactionsManager Wallet => MoneyTransactionsManager.Instance ?? throw new BotFailure("the wallet component is gone");

    private static MultiplayerManager Session => MultiplayerManager.Instance ?? throw new BotFailure("the session manager is gone");

    private static Multiplayer_UI Screens => Multiplayer_UI.Instance ?? throw new BotFailure("the lobby screens are gone");

    private T Find<T>(string name) where T : class =>
        Runtime.Scenes.FindIncludingInactive(name)?.GetComponent<T>() ?? throw new BotFailure($"the lobby has no {name}");

    /// <summary>Lets the next frame run.</summary>
    private static async Task Frames(int count)
    {
        for (int i = 0; i < count; i++) await Task.Yield();
    }

    /// <summary>Waits, frame by frame, until the condition holds; gives up after that many real seconds or at the run's deadline.</summary>
    private async Task Until(Func<bool> condition, double seconds, string what)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        if (end > Deadline) end = Deadline;
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new BotFailure("timed out waiting for " + what);
            await Task.Yield();
        }
    }

    /// <summary>Waits this many seconds of the runtime's own clock.</summary>
    private async Task GameSeconds(double seconds)
    {
        double end = Runtime.GameTime + seconds;
        await Until(() => Runtime.GameTime >= end, seconds + 60, "the clock");
    }

    /// <summary>Waits for a web request without blocking the frames.</summary>
    private async Task<T> Answer<T>(Task<T> request, string what)
    {
        await Until(() => request.IsCompleted, 60, what);
        return await request;
    }

    public void Dispose()
    {
        using (Runtime.Enter()) NetworkManager.Of(Runtime).Shutdown();
        Runtime.Dispose();
    }
}
