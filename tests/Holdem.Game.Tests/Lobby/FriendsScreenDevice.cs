using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Game.Scenes;
using Holdem.Game.Tests.Account;
using Holdem.Platform;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// One player's headless game with the authored lobby and table scenes, on a real server with its
/// requests recorded: signed up, with money deposited, and driven through the Play with Friends
/// screens by presses that go through the real hit test.
/// </summary>
internal sealed class FriendsScreenDevice : IDisposable
{
    private FriendsScreenDevice(Uri origin, string name)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Name = name;
        Runtime = new Runtime(new RuntimeOptions { RandomSeed = 3, Name = name }) { ScreenWidth = 1920, ScreenHeight = 1080 };
        var backend = new BackendConnection(origin, new WebClient(new HttpClient(Requests)));
        Runtime.Services.Set(backend);
        Runtime.Services.Set(new AuthenticationClient(backend, Runtime.Credentials));
        Runtime.Services.Set(new RelayServiceClient(backend));
        Runtime.Services.Set<IReachability>(new FixedReachability(true));
        GameScenes.RegisterAll(Runtime);
        Runtime.Scenes.LoadNow(GameScenes.Lobby);
        Runtime.Tick();
    }

    /// <summary>A device whose player has signed up through the lobby and deposited <paramref name="deposit"/>.</summary>
    public static async Task<FriendsScreenDevice> WithBalance(Uri origin, string prefix, int deposit)
    {
        var d = new FriendsScreenDevice(origin, LobbyFixture.UniqueName(prefix));
        await Until(() => d.In(() => AuthManager.Instance?.SceneSetUpTask.IsCompleted == true), "the account set-up", d);
        d.Do(() =>
        {
            d.Get<InputField>("SignUp_Username").text = d.Name;
            d.Get<InputField>("SignUp_Password").text = LobbyFixture.Password;
            d.Get<Button>("SignUp_Btn").onClick.Invoke();
        });
        await Until(() => d.In(() => AuthManager.Instance!.authenticatedUserID != 0 && d.Get<InputField>("SignUp_Username").text == ""), "the sign-up", d);
        d.Do(() =>
        {
            MoneyTransactionsManager.Instance!.ToggleDepositUI(true);
            d.Get<InputField>("Deposit_PhoneNumber_InputField").text = "+256700000001";
            d.Get<InputField>("Deposit_Amount_InputField").text = deposit.ToString(CultureInfo.InvariantCulture);
            d.Get<Button>("DepositBtn").onClick.Invoke();
        });
        await Until(() => d.Balance == deposit, "the deposit", d);
        d.Do(() => MoneyTransactionsManager.Instance!.ToggleDepositUI(false));
        return d;
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    public LobbyRequests Requests { get; } = new();

    public float Balance => In(() => AuthManager.Instance?.playerTotalBalance ?? -1f);

    public string PlayerId => In(() => MultiplayerManager.Instance!.AuthPlayerId);

    public Holdem.Contracts.LobbyResponse? Lobby => In(() => MultiplayerManager.Instance?.joinedLobby);

    public string SceneName => In(() => Runtime.Scenes.ActiveScene.Name);

    /// <summary>How many buy-ins this device asked the backend for.</summary>
    public int BuyIns => Requests.Calls.Count(c => c.Method == "POST" && c.Path.EndsWith("/buyin", StringComparison.Ordinal));

    public void Do(Action action)
    {
        using (Runtime.Enter()) action();
    }

    public T In<T>(Func<T> read)
    {
        using (Runtime.Enter()) return read();
    }

    /// <summary>The shown object of that name, else any of that name.</summary>
    public SceneObject Object(string name) => In(() =>
        Shown(name) ?? Runtime.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"{Name}: no object {name}"));

    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    public string Text(string name) => In(() => Get<Text>(name).text);

    public bool IsShown(string name) => In(() => Shown(name) != null);

    /// <summary>Presses the shown control of that name at its centre, through the hit test, and runs the frame that delivers it.</summary>
    public void Click(string name)
    {
        Runtime.AdvanceUntil(() => Runtime.Ui.IsSettled, 1);
        Do(() =>
        {
            var target = Shown(name) ?? throw new InvalidOperationException($"{Name}: {name} is not shown");
            Runtime.Ui.Layout();
            var (hit, control) = Runtime.Ui.HitTest(target.Transform.ScreenRect.Center);
            if (control?.SceneObject != target) throw new InvalidOperationException($"{Name}: {name} is covered by {hit?.Name ?? "nothing"} or cannot be used");
            Runtime.Ui.Click(target);
        });
        Runtime.Tick();
    }

    public void Type(string field, string text)
    {
        Click(field);
        Do(() => Runtime.Ui.Type(text));
        Runtime.Tick();
    }

    /// <summary>Opens a dropdown and presses one of its options.</summary>
    public void Choose(string dropdown, string option)
    {
        Click(dropdown);
        Do(() =>
        {
            var d = Get<Dropdown>(dropdown);
            Runtime.Ui.ClickAt(d.OptionRect(d.Options.IndexOf(option)).Center);
        });
        Runtime.Tick();
    }

    private SceneObject? Shown(string name)
    {
        foreach (var root in Runtime.Scenes.AllRoots())
            if (Find(root) is { } found) return found;
        return null;

        SceneObject? Find(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return null;
            if (o.Name == name) return o;
            foreach (var c in o.Children)
                if (Find(c) is { } f) return f;
            return null;
        }
    }

    /// <summary>Ticks every device with the real time passed (at most 0.1 s a frame) until the condition holds; fails after 30 s.</summary>
    public static async Task Until(Func<bool> condition, string what, params FriendsScreenDevice[] devices)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"Timed out waiting for {what}; {devices[0].Name}'s log ends:\n"
                + string.Join("\n", devices[0].Runtime.Log.Entries.TakeLast(6).Select(e => e.Message)));
            await Task.Delay(3);
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(0.1, now - last);
            last = now;
            foreach (var d in devices) d.Runtime.Tick(dt);
        }
    }

    public void Dispose()
    {
        using (Runtime.Enter()) Holdem.Networking.NetworkManager.Of(Runtime).Shutdown();
        Runtime.Dispose();
    }
}
