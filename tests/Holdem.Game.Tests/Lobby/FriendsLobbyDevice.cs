using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer;
using Holdem.Game.Tests.Account;
using Holdem.Platform;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// One player's headless game for the friends' lobby: a "Lobby" scene holding the session manager
/// and the list and feedback parts of the lobby screens, pointed at a real server with its lobby
/// calls recorded, and its account signed up.
/// </summary>
internal sealed class FriendsLobbyDevice : IDisposable
{
    private FriendsLobbyDevice(Uri origin, string name)
    {
        Name = name;
        Runtime = new Runtime(new RuntimeOptions { RandomSeed = 7, Name = name })
        {
            RethrowExceptions = true,
            ScreenWidth = 1920,
            ScreenHeight = 1080,
        };
        var backend = new BackendConnection(origin, new WebClient(new HttpClient(Requests)));
        Runtime.Services.Set(backend);
        Runtime.Services.Set(new AuthenticationClient(backend, Runtime.Credentials));
        Runtime.Services.Set(new RelayServiceClient(backend));
        Holdem.Game.Scenes.PlayWithFriendsScene.Register(Runtime);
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
        Runtime.Scenes.LoadNow(MultiplayerManager.LobbySceneName);
        Manager.OnJoinedLobby += (_, e) => Joined.Add(e.lobby!.Id);
        Manager.OnLobbyUpdated += (_, e) => UpdatedWith.Add(e.lobby);
        Manager.OnLeftLobby += (_, _) => Left++;
        Manager.OnLobbyListChanged += (_, e) => Lists.Add(e.lobbyList.Select(l => (l.Id, l.AvailableSlots)).ToList());
    }

    /// <summary>A device whose player has just signed up.</summary>
    public static async Task<FriendsLobbyDevice> SignedUp(Uri origin, string prefix)
    {
        var device = new FriendsLobbyDevice(origin, LobbyFixture.UniqueName(prefix));
        Task signUp;
        using (device.Runtime.Enter()) signUp = DeviceServices.Authentication(device.Runtime).SignUpWithUsernamePasswordAsync(device.Name, LobbyFixture.Password);
        await FriendsClock.Until(() => signUp.IsCompleted, device.Name + " to sign up", 1, device);
        await signUp;
        return device;
    }

    public string Name { get; }

    /// <summary>The wallet's id of this player, once <see cref="Deposit"/> has signed in to the wallet.</summary>
    public int BackendId { get; private set; }

    /// <summary>Puts money on this player's wallet (signing in to it first).</summary>
    public async Task Deposit(int amount)
    {
        var login = await Send(HttpMethod.Post, "/api/Players/login", new { Username = Name, Password = LobbyFixture.Password, Email = "" });
        BackendId = System.Text.Json.JsonDocument.Parse(login.Text!).RootElement.GetProperty("player").GetProperty("id").GetInt32();
        await Send(HttpMethod.Post, "/api/MoneyTransaction/deposit", new { PlayerId = BackendId, Amount = amount, PhoneNumber = "+256700000001" });
    }

    /// <summary>Pays a friends' table buy-in, the stake the next lobby this player creates or joins takes.</summary>
    public Task PayStake(int amount) =>
        Send(HttpMethod.Post, "/api/MoneyTransaction/buyin", new { playerId = BackendId, amount },
            new() { [Holdem.Contracts.StakeTables.Header] = Holdem.Contracts.StakeTables.Friends });

    /// <summary>Deposits the stake and pays it, as a player does on the buy-in screen before entering a lobby.</summary>
    public async Task Pays(int stake)
    {
        await Deposit(stake);
        await PayStake(stake);
    }

    /// <summary>This player's wallet balance, as the server has it.</summary>
    public async Task<double> Balance()
    {
        var r = await Send(HttpMethod.Get, $"/api/Players/{BackendId}/balance", null);
        return System.Text.Json.JsonDocument.Parse(r.Text!).RootElement.GetProperty("totalBalance").GetDouble();
    }

    private async Task<WebResult> Send(HttpMethod method, string path, object? body, Dictionary<string, string>? headers = null)
    {
        var backend = DeviceServices.Backend(Runtime);
        var result = await backend.SendAsync(method, backend.Url(path), body == null ? null : System.Text.Json.JsonSerializer.Serialize(body), headers);
        Assert.True(result.IsSuccess, $"{Name}: {method} {path}: {result.Outcome} {result.Text}");
        return result;
    }

    public Runtime Runtime { get; }

    public LobbyRequests Requests { get; } = new();

    public MultiplayerManager Manager => In(() => MultiplayerManager.Instance!);

    public string PlayerId => In(() => Manager.AuthPlayerId);

    public LobbyResponse? Lobby => In(() => Manager.joinedLobby);

    public List<string> Joined { get; } = new();

    /// <summary>The lobby each <see cref="MultiplayerManager.OnLobbyUpdated"/> carried, in order.</summary>
    public List<LobbyResponse?> UpdatedWith { get; } = new();

    public int Left { get; private set; }

    /// <summary>Each list notification: the lobbies' ids and free places, in order.</summary>
    public List<List<(string Id, int Free)>> Lists { get; } = new();

    public string Feedback => In(() => Multiplayer_UI.Instance!.lobbyFeedback!.text);

    public string PlayerCountShown => In(() => Multiplayer_UI.Instance!.playerCount_UI!.text);

    /// <summary>Which of the start, leave and close buttons are shown.</summary>
    public (bool Start, bool Leave, bool Close) Buttons => In(() =>
    {
        var u = Multiplayer_UI.Instance!;
        return (u.startButton!.SceneObject.ActiveSelf, u.leaveButton!.SceneObject.ActiveSelf, u.closeLobbyButton!.SceneObject.ActiveSelf);
    });

    public int Logged(string message) => Runtime.Log.Entries.Count(e => e.Message == message);

    public List<string> LoggedStarting(LogLevel level, string prefix) =>
        Runtime.Log.Entries.Where(e => e.Level == level && e.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Message).ToList();

    public void Do(Action<MultiplayerManager> action)
    {
        using (Runtime.Enter()) action(Manager);
    }

    public T In<T>(Func<T> read)
    {
        using (Runtime.Enter()) return read();
    }

    public void Dispose()
    {
        using (Runtime.Enter()) Holdem.Networking.NetworkManager.Of(Runtime).Shutdown();
        Runtime.Dispose();
    }
}
