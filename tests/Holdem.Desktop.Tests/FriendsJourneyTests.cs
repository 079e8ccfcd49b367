using Holdem.Game.Scenes;
using Holdem.Server;
using Holdem.Testing;

namespace Holdem.Desktop.Tests;

/// <summary>
/// Play with Friends in the real window: three players (headless games in this process, on the
/// same server) open a public lobby and pay their stakes; the player in the window finds it in the
/// list, looks at the create panel, pays for the last seat from the list and sees the full lobby;
/// the host starts and the window is covered until its table loads. With
/// HOLDEM_WRITE_SCREENSHOTS=1 the pictures are written to docs/screenshots/friends-*.png.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class FriendsJourneyTests(DesktopProcess desktop)
{
    private const string LobbyName = "Friday game";
    private const int Stake = 500;

    private static readonly string[] Shots = ["friends-list", "friends-create", "friends-lobby", "friends-loading"];

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public async Task A_player_in_the_window_pays_for_the_last_seat_from_the_list_and_waits_under_the_cover_for_the_table(int width, int height)
    {
        desktop.Display.Require();
        var home = Directory.CreateTempSubdirectory("holdem-friends-").FullName;
        await using var server = await HoldemServer.StartAsync(new HoldemServerOptions
        {
            DatabasePath = Path.Combine(home, "server.db"),
            PasswordIterations = 1_000,
        });
        string Shot(string name) => Path.Combine(home, $"{name}-{width}.png");
        var script = Path.Combine(home, "journey.txt");
        File.WriteAllLines(script,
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
            "expect userMoneyUI 5,000",
            "click CloseDepositUI",
            "click buttons_1",
            // The other three are in: one seat left.
            "expect lobbyPlayerCountUI Players: 3/4",
            "wait 0.5",
            $"shot {Shot(Shots[0])}",
            "click ToggleCreateLobbyUI",
            "type lobbyNameInput Saturday table",
            "type stakeAmountInput 1000",
            "choose lobbyVisibilityDropdown Public",
            $"shot {Shot(Shots[1])}",
            "click ShowLobbyList",
            "click EnableBuyInLobby_0",
            "expect multiplayerBuyInHeader Play - " + LobbyName,
            "click multiplayerConfirmBuyIn",
            "expect playerCount_UI 4 / 4",
            "expect userMoneyUI 4,500",
            "wait 0.5",
            $"shot {Shot(Shots[2])}",
            "shown loadingScreen",
            $"shot {Shot(Shots[3])}",
            "shown PotUI",
        ]);
        try
        {
            var window = Task.Run(() => desktop.RunIn(home, TimeSpan.FromSeconds(200), "--width", $"{width}", "--height", $"{height}",
                "--backend", server.BaseAddress.ToString(), "--script", script, "--script-timeout", "90"));
            var started = await HostTheOthersAsync(server.BaseAddress, window);
            var r = await window;

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            Assert.True(started, "the host never saw four players");
            foreach (var name in Shots)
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
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        double hostPausedUntil = 0;
        async Task Tick()
        {
            if (window.IsCompleted) throw new OperationCanceledException("the window ended first");
            await Task.Delay(10);
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(0.1, now - last);
            last = now;
            foreach (var f in all)
                if (f != host || now >= hostPausedUntil) f.Runtime.Tick(dt);
        }

        try
        {
            foreach (var f in all) await f.SignUpWithBalanceAsync(2000, Tick);
            await host.CreatePublicLobbyAsync(LobbyName, Stake, Tick);
            await ben.JoinFromListAsync(LobbyName, Tick);
            await chloe.JoinFromListAsync(LobbyName, Tick);
            while (host.Players < 4) await Tick();
            host.Do(() => host.Manager!.StartGameRoutine());
            // Once the host is on the relay with a first member, it holds still for a moment, so the
            // window's cover shows long enough for its picture before the table arrives.
            while (host.In(() => Holdem.Networking.NetworkManager.Of(host.Runtime).ConnectedClientsIds.Count) < 2) await Tick();
            hostPausedUntil = clock.Elapsed.TotalSeconds + 2.5;
            while (!window.IsCompleted) await Tick();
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
