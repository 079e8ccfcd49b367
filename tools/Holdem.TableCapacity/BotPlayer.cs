/*
 * Runs one simulated player inside its own Runtime, with no display. ReadyAsync builds the scenes
 * and services, then signs up, deposits and buys in, in that order, while the caller's tickUntil
 * moves the game forward. After that the owner ticks Runtime and calls Play once a frame; nothing
 * here advances the game by itself. Game singletons such as MultiplayerManager.Instance are
 * reached only between Runtime.Enter and the disposal of its scope, which In and Do wrap for
 * callers.
 */
using System.Globalization;
using System.Text.Json;
using Holdem.Engine;
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;
using Holdem.Networking;
using Holdem.Platform;

namespace Holdem.TableCapacity;

/// <summary>
/// One player's headless game: the session manager in a "Lobby" scene and the networked table scene,
/// its account signed up with a friends' buy-in paid, and a steady way of playing (mostly checks and
/// calls, so that its table keeps dealing for the whole measure instead of ending in a few all-ins).
/// </summary>
internal sealed class BotPlayer : IDisposable
{
    /// <summary>
    /// Drives the bot's delays and choices, seeded with the same number as the runtime.
    /// </summary>
    private readonly GameRandom random;
    /// <summary>
    /// Game time of the next press, in three states: negative while no press is planned, a time
    /// while one is waiting, and double.MaxValue once this turn's attempt is spent.
    /// </summary>
    private double pressAt = -1;

    private BotPlayer(Uri origin, string name, ulong seed)
    {
        Name = name;
        random = GameRandom.CreateSeeded(seed);
        Runtime = new Runtime(new RuntimeOptions { RandomSeed = seed, Name = name });
        Backend = new BackendConnection(origin);
        Runtime.Services.Set(Backend);
        Runtime.Services.Set(new AuthenticationClient(Backend, Runtime.Credentials));
        Runtime.Services.Set(new RelayServiceClient(Backend));
        PlayWithFriendsScene.Register(Runtime);
        Runtime.Scenes.Register(MultiplayerManager.LobbySceneName, _ =>
        {
            var manager = new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>();
            manager.activeGameMode = MultiplayerManager.GameMode.PlayWithFriends;
            manager.playerSprites = Enumerable.Range(0, 4).Select(Engine.Sprites.Sprite.Avatar).ToList();
            var feedback = new SceneObject("LobbyFeedback").AddComponent<Text>();
            var list = new SceneObject("LobbyListUI");
            var count = new SceneObject("PlayerCount").AddComponent<Text>();
            var reward = new SceneObject("RewardInfo").AddComponent<Text>();
            var start = new SceneObject("StartButton").AddComponent<Button>();
            var leave = new SceneObject("LeaveButton").AddComponent<Button>();
            var close = new SceneObject("CloseButton").AddComponent<Button>();
            new SceneObject("Multiplayer_UI").AddComponent<Multiplayer_UI>(u =>
            {
                u.lobbyFeedback = feedback;
                u.LobbyListUI = list;
                u.playerCount_UI = count;
                u.RewardInfo_UI = reward;
                u.startButton = start;
                u.leaveButton = leave;
                u.closeLobbyButton = close;
            });
        });
        // Loaded last, because the factory registered above runs for this scene and the services
        // have to be set by then.
        Runtime.Scenes.LoadNow(MultiplayerManager.LobbySceneName);
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    public BackendConnection Backend { get; }

    /// <summary>
    /// Do and some In callers read this while already inside the runtime, so Enter is nested here
    /// and has to stay re-entrant.
    /// </summary>
    public MultiplayerManager Manager => In(() => MultiplayerManager.Instance!);

    public static async Task<BotPlayer> ReadyAsync(Uri origin, string name, ulong seed, int stake, Func<BotPlayer, Func<bool>, Task> tickUntil)
    {
        var bot = new BotPlayer(origin, name, seed);
        Task signUp;
        // The scope covers only the start of the sign-up, not an await; the ticks below carry the
        // task on until it completes.
        using (bot.Runtime.Enter()) signUp = DeviceServices.Authentication(bot.Runtime).SignUpWithUsernamePasswordAsync(name, "Capacity-pass1!");
        await tickUntil(bot, () => signUp.IsCompleted);
        // The wait above ends on failure too, so this await is what throws a failed sign-up's
        // exception.
        await signUp;
        var me = await bot.Backend.GetAsync(bot.Backend.Url("/auth/me"));
        var id = JsonDocument.Parse(me.Text).RootElement.GetProperty("backendPlayerId").GetInt32();
        var amount = stake.ToString(CultureInfo.InvariantCulture);
        // The deposit comes before the buy-in of the same amount, and either failing stops the bot
        // before it reaches a lobby.
        Check(await bot.Backend.PostJsonAsync(bot.Backend.Url("/api/MoneyTransaction/deposit"),
            $"{{\"PlayerId\":{id},\"Amount\":{amount},\"PhoneNumber\":\"+256700123456\"}}"), "deposit");
        Check(await bot.Backend.PostJsonAsync(bot.Backend.Url("/api/MoneyTransaction/buyin"), $"{{\"playerId\":{id}, \"amount\":{amount}}}",
            new Dictionary<string, string> { ["X-Holdem-Table"] = "friends" }), "buy-in");
        return bot;
    }

    private static void Check(WebResult result, string what)
    {
        if (!result.IsSuccess) throw new InvalidOperationException($"{what} failed: {result.Status} {result.Text}");
    }

    /// <summary>
    /// True only when the table exists, lists exactly the given number of players and has a seat
    /// for this bot, so a half-filled table keeps the caller waiting.
    /// </summary>
    public bool AtTable(int players) => In(() =>
        NetworkedGameMode.Instance is { } e && e.AllPlayers.Count == players && e.OwnSeat() != null);

    /// <summary>
    /// Also true when the runtime has no TableStart, which includes the time before a table is
    /// dealt, so it tells something only after the bot has been seated.
    /// </summary>
    public bool TableOver => In(() => NetworkedGameMode.Instance?.FinalWinner != null || TableStart.Of(Runtime) is null or { Ended: true });

    /// <summary>One frame of play: presses a button a short while after this seat's turn opens.</summary>
    public void Play()
    {
        using (Runtime.Enter())
        {
            var hud = Multiplayer_UIManager.Instance?.BaseLogic;
            bool open = hud?.ActionScreen is { Alpha: > 0 } && NetworkedGameMode.Instance?.waitingForPlayerAction.Value == true;
            if (!open)
            {
                // Clearing the plan when the turn closes lets the next turn draw a fresh delay.
                pressAt = -1;
                return;
            }
            if (pressAt < 0)
            {
                // Measured in game time, not wall time: a turn seen at 12.0 with a draw of 1.5 is
                // pressed on the first frame at or after 13.5.
                pressAt = Runtime.GameTime + random.Range(0.5f, 3f);
                return;
            }
            if (Runtime.GameTime < pressAt) return;
            // Spends the attempt before pressing, so later frames of the same open turn return at
            // the check above and the button is not pressed twice.
            pressAt = double.MaxValue;
            // The order is the preference: check, then call, then fold. Hidden or disabled buttons
            // drop out, so the first entry left is the usual pick and the last is the rare one.
            var choices = new[] { hud!.CheckButton, hud.CallButton, hud.FoldButton }
                .Where(b => b is { ActiveInHierarchy: true } && b.GetComponent<Button>() is { Interactable: true }).ToList();
            if (choices.Count == 0) return;
            // Checks and calls keep the chips moving slowly; a fold now and then ends a hand early.
            var pick = random.Value < 0.1f && choices.Count > 1 ? choices[^1] : choices[0];
            // With check and fold showing, about one press in ten folds; with a single button
            // left, that one is pressed whatever the draw.
            pick!.GetComponent<Button>()!.onClick.Invoke();
        }
    }

    public T In<T>(Func<T> read)
    {
        using (Runtime.Enter()) return read();
    }

    public void Do(Action<MultiplayerManager> action)
    {
        using (Runtime.Enter()) action(Manager);
    }

    public void Dispose()
    {
        // The network is shut down while the runtime still exists and is entered; disposing the
        // runtime comes after.
        using (Runtime.Enter()) NetworkManager.Of(Runtime).Shutdown();
        Runtime.Dispose();
    }
}
