using Holdem.Game.Scenes;
using Holdem.Server;
using Holdem.Testing;

namespace Holdem.Desktop.Tests;

/// <summary>
/// Play with Friends in the real window beside three players (headless games in this process, on
/// the same server), each paying its stake through the lobby's buy-in: the window's player takes
/// the last seat of their public lobby from the list (after a look at the create panel) and waits
/// under the cover for the table; or the window's player opens the public lobby, the three join it
/// from the list, and the window starts the game. With HOLDEM_WRITE_SCREENSHOTS=1 the pictures are
/// written to docs/screenshots/friends-*.png.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class FriendsJourneyTests(DesktopProcess desktop)
{
    private const string LobbyName = "Friday game";
    private const int Stake = 500;

    /// <summary>The window's player signing up with 5,000 UGX and opening the Play with Friends tab.</summary>
    private static readonly string[] SignUpSteps =
    [
        "click EnableSignUpTab",
        "type SignUp_Username zara",
        $"type SignUp_Password {HeadlessFriend.Password}",
        "click SignUp_Btn",
        "expect profileNameUI zara",
        "click ToggleDepositUI",
        "type Deposit_PhoneNumber_InputField +256700123456",
        "type Deposit_Amount_InputField 5000",
        "click DepositBtn",
        "expect userMoneyUI UGX 5,000",
        "click CloseDepositUI",
        "click buttons_1",
    ];

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public Task A_player_in_the_window_pays_for_the_last_seat_from_the_list_and_waits_under_the_cover_for_the_table(int width, int height) =>
        PlayAsync(width, height, ["friends-list", "friends-create", "friends-lobby", "friends-loading"], shot =>
        [
            .. SignUpSteps,
            // The other three are in: one seat left.
            "expect lobbyPlayerCountUI Players: 3/4",
            "wait 0.5",
            $"shot {shot(0)}",
            "click ToggleCreateLobbyUI",
            "type lobbyNameInput Saturday table",
            "type stakeAmountInput 1000",
            "choose lobbyVisibilityDropdown Public",
            $"shot {shot(1)}",
            "click ShowLobbyList",
            "click EnableBuyInLobby_0",
            "expect multiplayerBuyInHeader Play - " + LobbyName,
            "click multiplayerConfirmBuyIn",
            "expect playerCount_UI 4 / 4",
            "expect userMoneyUI UGX 4,500",
            "wait 0.5",
            $"shot {shot(2)}",
            "shown loadingScreen",
            $"shot {shot(3)}",
            "shown PotUI",
        ], HostTheOthersAsync);

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public Task A_host_in_the_window_opens_a_public_lobby_waits_for_three_paid_players_and_starts(int width, int height) =>
        PlayAsync(width, height, ["friends-host-code", "friends-host-lobby"], shot =>
        [
            .. SignUpSteps,
            "click ToggleCreateLobbyUI",
            "type lobbyNameInput " + LobbyName,
            "type stakeAmountInput 500",
            "choose lobbyVisibilityDropdown Public",
            "click OnCreateLobbyButtonClick",
            "expect multiplayerBuyInHeader Play - " + LobbyName,
            "click multiplayerConfirmBuyIn",
            "shown copyButton",
            "wait 1.5",
            $"shot {shot(0)}",
            "click HideCopyLobbyCode",
            "expect playerCount_UI 4 / 4",
            "shown startButton",
            "wait 0.5",
            $"shot {shot(1)}",
            "click startButton",
            "shown PotUI",
        ], JoinTheWindowAsync);

    private async Task PlayAsync(int width, int height, string[] shots, Func<Func<int, string>, string[]> script,
        Func<Uri, Task, Task<bool>> others)
    {
        desktop.Display.Require();
        var home = Directory.CreateTempSubdirectory("holdem-friends-").FullName;
        await using var server = await HoldemServer.StartAsync(new HoldemServerOptions
        {
            DatabasePath = Path.Combine(home, "server.db"),
            PasswordIterations = 1_000,
        });
        string Shot(string name) => Path.Combine(home, $"{name}-{width}.png");
        var scriptFile = Path.Combine(home, "journey.txt");
        File.WriteAllLines(scriptFile, script(i => Shot(shots[i])));
        try
        {
            var window = Task.Run(() => desktop.RunIn(home, TimeSpan.FromSeconds(200), "--width", $"{width}", "--height", $"{height}",
                "--backend", server.BaseAddress.ToString(), "--script", scriptFile, "--script-timeout", "90"));
            var full = await others(server.BaseAddress, window);
            var r = await window;

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            Assert.True(full, "the lobby never held four players");
            foreach (var name in shots)
            {
                Assert.True(PngFile.Read(Shot(name)).DistinctColours > 50, $"the {name} screenshot is nearly blank");
                if (Environment.GetEnvironmentVariable("HOLDEM_WRITE_SCREENSHOTS") == "1")
                    File.Copy(Shot(name), Path.Combine(RepoRoot(), "docs", "screenshots", $"{name}-{width}.png"), overwrite: true);
            }
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Ticks the headless players with the real time passed, until the window's game has ended.</summary>
    private static Func<Task> Clock(Task window, HeadlessFriend[] all, Func<HeadlessFriend, double, bool>? holds = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        return async () =>
        {
            if (window.IsCompleted) throw new OperationCanceledException("the window ended first");
            await Task.Delay(10);
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(0.1, now - last);
            last = now;
            foreach (var f in all)
                if (holds?.Invoke(f, now) != true) f.Runtime.Tick(dt);
        };
    }

    /// <summary>Three players who pay their stakes and join the window's lobby from the public list, then play on until the window is done.</summary>
    private static async Task<bool> JoinTheWindowAsync(Uri origin, Task window)
    {
        using var amina = new HeadlessFriend(origin, "amina", 11);
        using var ben = new HeadlessFriend(origin, "benson", 12);
        using var chloe = new HeadlessFriend(origin, "chloe", 13);
        HeadlessFriend[] all = [amina, ben, chloe];
        var tick = Clock(window, all);
        try
        {
            foreach (var f in all) await f.SignUpWithBalanceAsync(2000, tick);
            foreach (var f in all) await f.JoinFromListAsync(LobbyName, tick);
            while (!window.IsCompleted) await tick();
            return true;
        }
        catch (OperationCanceledException)
        {
            return amina.Players == 4;
        }
    }

    /// <summary>
    /// The host and two members: signed up, paid in, a public lobby made and joined from the list;
    /// once the window's player is the fourth, the host starts. Runs until the window is done.
    /// </summary>
    private static async Task<bool> HostTheOthersAsync(Uri origin, Task window)
    {
        using var host = new HeadlessFriend(origin, "amina", 11);
        using var ben = new HeadlessFriend(origin, "benson", 12);
        using var chloe = new HeadlessFriend(origin, "chloe", 13);
        HeadlessFriend[] all = [host, ben, chloe];
        double hostPausedUntil = 0, now = 0;
        var tick = Clock(window, all, (f, at) => { now = at; return f == host && at < hostPausedUntil; });
        try
        {
            foreach (var f in all) await f.SignUpWithBalanceAsync(2000, tick);
            await host.CreatePublicLobbyAsync(LobbyName, Stake, tick);
            await ben.JoinFromListAsync(LobbyName, tick);
            await chloe.JoinFromListAsync(LobbyName, tick);
            while (host.Players < 4) await tick();
            host.Do(() => host.Manager!.StartGameRoutine());
            // Once the host is on the relay with a first member, it holds still for a moment, so the
            // window's cover shows long enough for its picture before the table arrives.
            while (host.In(() => Holdem.Networking.NetworkManager.Of(host.Runtime).ConnectedClientsIds.Count) < 2) await tick();
            hostPausedUntil = now + 2.5;
            while (!window.IsCompleted) await tick();
            return true;
        }
        catch (OperationCanceledException)
        {
            return host.Players == 4;
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Holdem.sln"))) return dir.FullName;
        throw new InvalidOperationException("Holdem.sln not found above the test folder");
    }
}
