/*
 * Plays the game without a window by filling the lobby's own fields and invoking its buttons. The
 * constructor loads the lobby; SignUpWithBalanceAsync comes next, then CreatePublicLobbyAsync or
 * JoinFromListAsync, which both end in ConfirmAsync. Nothing here advances the game: each wait
 * calls the tick delegate, and the caller must make it tick this Runtime. Game state is read
 * through In and changed through Do, which enter the runtime first, because several games share
 * the process.
 */
using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.UI;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Game.Scenes;
using Holdem.Platform;

namespace Holdem.Desktop.Tests;

/// <summary>
/// Another player of a friends' table beside the window: a headless game in this process with the
/// authored lobby, signed up, with money deposited, paying its stake through the lobby's own
/// friends' buy-in before it creates or joins a lobby.
/// </summary>
internal sealed class HeadlessFriend : IDisposable
{
    public const string Password = "Secret1!pass";

    public HeadlessFriend(Uri origin, string name, ulong seed)
    {
        Name = name;
        Runtime = new Runtime(new RuntimeOptions { RandomSeed = seed, Name = name }) { ScreenWidth = 1920, ScreenHeight = 1080 };
        // Backend and scenes are set up before LoadNow, so the lobby finds both in place when it
        // is built.
        DeviceServices.UseBackend(Runtime, origin, probeReachability: false);
        GameScenes.RegisterAll(Runtime);
        Runtime.Scenes.LoadNow(GameScenes.Lobby);
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    public MultiplayerManager? Manager => In(() => MultiplayerManager.Instance);

    public bool InLobby => In(() => MultiplayerManager.Instance?.joinedLobby != null);

    /// <summary>
    /// Gives 0 while there is no manager or no joined lobby, so it can be polled at any time.
    /// </summary>
    public int Players => In(() => MultiplayerManager.Instance?.joinedLobby?.Players.Count ?? 0);

    public string SceneName => In(() => Runtime.Scenes.ActiveScene.Name);

    /// <summary>
    /// The runtime is entered only while read runs, so read must be synchronous: an async one would
    /// continue after the scope has closed.
    /// </summary>
    public T In<T>(Func<T> read)
    {
        using (Runtime.Enter()) return read();
    }

    public void Do(Action action)
    {
        using (Runtime.Enter()) action();
    }

    /// <summary>
    /// Finds objects on hidden panels too, so a successful lookup does not mean that the control is
    /// on screen.
    /// </summary>
    private T Get<T>(string name) where T : class =>
        Runtime.Scenes.FindIncludingInactive(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"{Name}: no {typeof(T).Name} on {name}");

    /// <summary>Signs up through the sign-up panel, deposits through the deposit form and opens the Play with Friends tab.</summary>
    public async Task SignUpWithBalanceAsync(int deposit, Func<Task> tick)
    {
        await Until(() => In(() => AuthManager.Instance != null), "the lobby", tick);
        Do(() =>
        {
            Get<InputField>("SignUp_Username").text = Name;
            Get<InputField>("SignUp_Password").text = Password;
            Get<Button>("SignUp_Btn").onClick.Invoke();
        });
        // The name was typed into this field above, so an empty field shows that the form has been
        // reset since; the user ID alone would not tell that.
        await Until(() => In(() => AuthManager.Instance!.authenticatedUserID != 0 && Get<InputField>("SignUp_Username").text == ""), "the sign-up", tick);
        Do(() =>
        {
            MoneyTransactionsManager.Instance!.ToggleDepositUI(true);
            Get<InputField>("Deposit_PhoneNumber_InputField").text = "+256700000002";
            Get<InputField>("Deposit_Amount_InputField").text = deposit.ToString(CultureInfo.InvariantCulture);
            Get<Button>("DepositBtn").onClick.Invoke();
        });
        // Equality works because a new account starts at zero: a deposit of 2000 must give exactly
        // 2000. With an earlier balance the wait would time out.
        await Until(() => In(() => AuthManager.Instance!.playerTotalBalance == deposit), "the deposit", tick);
        Do(() =>
        {
            MoneyTransactionsManager.Instance!.ToggleDepositUI(false);
            Get<Button>("buttons_1").onClick.Invoke();
        });
    }

    /// <summary>Pays the stake and creates a public lobby.</summary>
    public async Task CreatePublicLobbyAsync(string lobbyName, int stake, Func<Task> tick)
    {
        Do(() =>
        {
            var screens = Multiplayer_UI.Instance!;
            screens.lobbyNameInput!.text = lobbyName;
            screens.stakeAmountInput!.text = stake.ToString(CultureInfo.InvariantCulture);
            screens.lobbyVisibilityDropdown!.Value = 1;
            screens.OnCreateLobbyButtonClick();
        });
        await ConfirmAsync(tick);
    }

    /// <summary>Waits for the lobby in the public list, pays its stake and joins it.</summary>
    public async Task JoinFromListAsync(string lobbyName, Func<Task> tick)
    {
        await Until(() => In(() => MultiplayerManager.CurrentLobbyList?.lobbyList.Any(l => l.Name == lobbyName) == true), "the lobby in the list", tick);
        Do(() =>
        {
            // The position in the list is also the button's suffix: the lobby at index 2 is opened
            // by EnableBuyInLobby_2. No tick runs between the wait above and this lookup, so the
            // name is still in the list.
            var index = MultiplayerManager.CurrentLobbyList!.lobbyList.FindIndex(l => l.Name == lobbyName);
            Runtime.Scenes.FindIncludingInactive("EnableBuyInLobby_" + index.ToString(CultureInfo.InvariantCulture))!.GetComponent<Button>()!.onClick.Invoke();
        });
        await ConfirmAsync(tick);
    }

    private async Task ConfirmAsync(Func<Task> tick)
    {
        // The button exists before the buy-in opens, so the wait is for it to be active, not just
        // found.
        await Until(() => In(() => Runtime.Scenes.FindIncludingInactive("multiplayerConfirmBuyIn")!.ActiveInHierarchy), "the friends' buy-in", tick);
        Do(() => Get<Button>("multiplayerConfirmBuyIn").onClick.Invoke());
        await Until(() => InLobby, "the paid-for lobby", tick);
    }

    /// <summary>
    /// Tests the condition before the first tick, so a state already reached costs no game time.
    /// The 60 seconds are real time for each wait, checked between ticks; an exception from tick
    /// ends the wait and reaches the caller.
    /// </summary>
    private static async Task Until(Func<bool> condition, string what, Func<Task> tick)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("waiting for " + what);
            await tick();
        }
    }

    public void Dispose()
    {
        // The network is shut down while the runtime still exists, since the manager is looked up
        // through it.
        using (Runtime.Enter()) Holdem.Networking.NetworkManager.Of(Runtime).Shutdown();
        Runtime.Dispose();
    }
}
