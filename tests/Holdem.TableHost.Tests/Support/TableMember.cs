using System.Text.Json;
using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;
using Holdem.Networking;
using Holdem.Networking.Transports;
using Holdem.Platform;

namespace Holdem.TableHost.Tests.Support;

/// <summary>
/// One player's headless game against a real server: the "Lobby" scene with the session manager and
/// the lobby screens' parts it drives, the "PlayWithFriends" table scene, its account signed up with
/// money deposited, and the relay transport it will play through keeping every payload it received.
/// </summary>
internal sealed class TableMember : IDisposable
{
    public const string Password = "Table-pass1!";

    private TableMember(Uri origin, string name, ulong seed)
    {
        Name = name;
        Runtime = new Runtime(new RuntimeOptions { RandomSeed = seed, Name = name }) { ScreenWidth = 1920, ScreenHeight = 1080 };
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
        Runtime.Scenes.LoadNow(MultiplayerManager.LobbySceneName);
        // The member's relay manager takes the relay transport already set, so this copy sees every payload.
        var relay = new RelayTransport();
        relay.Received += (_, payload) =>
        {
            lock (Received) Received.Add(payload.ToArray());
        };
        NetworkManager.Of(Runtime).Transport = relay;
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    public BackendConnection Backend { get; }
    public int BackendId { get; private set; }
    public List<byte[]> Received { get; } = new();

    public MultiplayerManager Manager => In(() => MultiplayerManager.Instance!);

    /// <summary>A player signed up with <paramref name="deposit"/> UGX on its account and a friends' buy-in of <paramref name="stake"/> open.</summary>
    public static async Task<TableMember> ReadyAsync(Uri origin, string name, ulong seed, int deposit, int stake, TableMembers pump)
    {
        var member = new TableMember(origin, name, seed);
        Task signUp;
        using (member.Runtime.Enter()) signUp = DeviceServices.Authentication(member.Runtime).SignUpWithUsernamePasswordAsync(name, Password);
        await pump.UntilAsync(() => signUp.IsCompleted, name + " signed up", member);
        await signUp;
        var me = await member.Backend.GetAsync(member.Backend.Url("/auth/me"));
        Assert.True(me.IsSuccess, me.ToString());
        member.BackendId = JsonDocument.Parse(me.Text).RootElement.GetProperty("backendPlayerId").GetInt32();
        var deposited = await member.Backend.PostJsonAsync(member.Backend.Url("/api/MoneyTransaction/deposit"),
            $"{{\"PlayerId\":{member.BackendId},\"Amount\":{deposit},\"PhoneNumber\":\"+256700123456\"}}");
        Assert.True(deposited.IsSuccess, deposited.Text);
        var bought = await member.Backend.PostJsonAsync(member.Backend.Url("/api/MoneyTransaction/buyin"),
            $"{{\"playerId\":{member.BackendId}, \"amount\":{stake}}}", new Dictionary<string, string> { ["X-Holdem-Table"] = "friends" });
        Assert.True(bought.IsSuccess, bought.Text);
        return member;
    }

    /// <summary>
    /// A player signed up with <paramref name="buyIn"/> UGX that buys into a Spin &amp; Go and starts its
    /// dealt table at <paramref name="speed"/>; its game then joins the table from the lobby's poll.
    /// </summary>
    public static async Task<(TableMember Member, SpinAndGoStartResponse Table)> SpinAndGoAsync(Uri origin, string name, ulong seed, int buyIn,
        string speed, TableMembers pump)
    {
        var member = new TableMember(origin, name, seed);
        Task signUp;
        using (member.Runtime.Enter()) signUp = DeviceServices.Authentication(member.Runtime).SignUpWithUsernamePasswordAsync(name, Password);
        await pump.UntilAsync(() => signUp.IsCompleted, name + " signed up", member);
        await signUp;
        var me = await member.Backend.GetAsync(member.Backend.Url("/auth/me"));
        member.BackendId = JsonDocument.Parse(me.Text).RootElement.GetProperty("backendPlayerId").GetInt32();
        var deposited = await member.Backend.PostJsonAsync(member.Backend.Url("/api/MoneyTransaction/deposit"),
            $"{{\"PlayerId\":{member.BackendId},\"Amount\":{buyIn},\"PhoneNumber\":\"+256700123456\"}}");
        Assert.True(deposited.IsSuccess, deposited.Text);
        var bought = await member.Backend.PostJsonAsync(member.Backend.Url("/api/MoneyTransaction/buyin"),
            $"{{\"playerId\":{member.BackendId}, \"amount\":{buyIn}}}", new Dictionary<string, string> { ["X-Holdem-Table"] = "spin-and-go" });
        Assert.True(bought.IsSuccess, bought.Text);
        var started = await member.Backend.PostJsonAsync(member.Backend.Url(Holdem.Contracts.TableRoutes.SpinAndGoStart), $"{{\"speed\":\"{speed}\"}}");
        Assert.True(started.IsSuccess, started.ToString());
        var table = JsonSerializer.Deserialize<SpinAndGoStartResponse>(started.Text)!;
        Task<Holdem.Contracts.LobbyResponse> lobby;
        using (member.Runtime.Enter()) lobby = new LobbyServiceClient(member.Backend).GetLobbyAsync(table.LobbyId);
        await pump.UntilAsync(() => lobby.IsCompleted, name + "'s table lobby", member);
        // From here the game's own lobby poll finds the join code and takes the player to the table.
        member.Do(m => m.joinedLobby = lobby.Result);
        return (member, table);
    }

    /// <summary>The same player's game started again (another process, another device): signed in to its account, nothing else.</summary>
    public static async Task<TableMember> SignInAsync(Uri origin, string name, ulong seed, TableMembers pump)
    {
        var member = new TableMember(origin, name, seed);
        Task signIn;
        using (member.Runtime.Enter()) signIn = DeviceServices.Authentication(member.Runtime).SignInWithUsernamePasswordAsync(name, Password);
        await pump.UntilAsync(() => signIn.IsCompleted, name + " signed in", member);
        await signIn;
        var me = await member.Backend.GetAsync(member.Backend.Url("/auth/me"));
        Assert.True(me.IsSuccess, me.ToString());
        member.BackendId = JsonDocument.Parse(me.Text).RootElement.GetProperty("backendPlayerId").GetInt32();
        return member;
    }

    /// <summary>The account's balance as the backend reports it.</summary>
    public async Task<decimal> BalanceAsync()
    {
        var answer = await Backend.GetAsync(Backend.Url($"/api/Players/{BackendId}/balance"));
        Assert.True(answer.IsSuccess, answer.ToString());
        return JsonDocument.Parse(answer.Text).RootElement.GetProperty("totalBalance").GetDecimal();
    }

    public T In<T>(Func<T> read)
    {
        using (Runtime.Enter()) return read();
    }

    public void Do(Action<MultiplayerManager> action)
    {
        using (Runtime.Enter()) action(Manager);
    }

    /// <summary>True once this device sits at a started table of <paramref name="players"/> seats.</summary>
    public bool AtTable(int players) => In(() =>
        NetworkedGameMode.Instance is { } e && e.AllPlayers.Count == players && e.AllPlayers.All(p => p.GetPlayerName().Length > 0)
        && e.OwnSeat() != null);

    /// <summary>This device's id at the table.</summary>
    public ulong ClientId => In(() => NetworkManager.Of(Runtime).LocalClientId);

    /// <summary>Every hole-card call this device received so far.</summary>
    public List<ReceivedCards.HoleCardCall> HoleCardCalls()
    {
        lock (Received) return ReceivedCards.HoleCardCalls(Received.ToList());
    }

    public void Dispose()
    {
        using (Runtime.Enter()) NetworkManager.Of(Runtime).Shutdown();
        Runtime.Dispose();
    }
}
