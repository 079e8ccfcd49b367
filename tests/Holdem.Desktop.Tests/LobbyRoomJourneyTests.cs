using Holdem.Engine;
using Holdem.Game.Multiplayer.Lobby;
using Holdem.Game.Scenes;
using Holdem.Platform;
using Holdem.Server;
using Holdem.Testing;

namespace Holdem.Desktop.Tests;

/// <summary>
/// The lobby room in the real window: from the lobby's Play with Friends section a signed-up player
/// opens it and creates a lobby, and a second player (a headless game in this process, on the same
/// server) finds it in the list and joins; the window shows both. With HOLDEM_WRITE_SCREENSHOTS=1 each
/// size's picture is written to docs/screenshots/lobby-room-1280.png and lobby-room-1920.png.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class LobbyRoomJourneyTests(DesktopProcess desktop)
{
    private const string LobbyName = "Friday night";

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public async Task A_lobby_created_in_the_window_shows_the_second_player_who_joins_it(int width, int height)
    {
        desktop.Display.Require();
        var home = Directory.CreateTempSubdirectory("holdem-lobby-room-").FullName;
        await using var server = await HoldemServer.StartAsync(new HoldemServerOptions
        {
            DatabasePath = Path.Combine(home, "server.db"),
            PasswordIterations = 1_000,
        });
        var shot = Path.Combine(home, "lobby-room.png");
        var script = Path.Combine(home, "journey.txt");
        File.WriteAllLines(script,
        [
            "click EnableSignUpTab",
            "type SignUp_Username amina",
            "type SignUp_Password Secret1!pass",
            "click SignUp_Btn",
            "expect profileNameUI amina",
            "click buttons_1",
            "click OpenLobbyRoom",
            "expect statusText Signed in as amina",
            $"type lobbyNameInputField {LobbyName}",
            "click createLobbyButton",
            "expect playerCountText 1/8",
            // The second player joins from the list; this window sees it at its next poll.
            "expect playerCountText 2/8",
            "expect lobbyNameView " + LobbyName,
            "wait 0.5",
            $"shot {shot}",
            "click leaveLobbyButton",
            "shown createLobbyButton",
        ]);
        try
        {
            var window = Task.Run(() => desktop.RunIn(home, TimeSpan.FromSeconds(150), "--width", $"{width}", "--height", $"{height}",
                "--backend", server.BaseAddress.ToString(), "--script", script, "--script-timeout", "60"));
            var joined = await JoinFromTheListAsync(server.BaseAddress, window);
            var r = await window;

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            Assert.True(joined, "the second player never found the lobby in the list");
            Assert.True(PngFile.Read(shot).DistinctColours > 100, "the lobby room screenshot is nearly blank");
            if (Environment.GetEnvironmentVariable("HOLDEM_WRITE_SCREENSHOTS") == "1")
                File.Copy(shot, Path.Combine(RepoRoot(), "docs", "screenshots", $"lobby-room-{width}.png"), overwrite: true);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A second player's headless game: opens the lobby room, refreshes its list until the lobby shows, joins it and stays until the window is done.</summary>
    private static async Task<bool> JoinFromTheListAsync(Uri origin, Task window)
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 2 });
        DeviceServices.UseBackend(rt, origin, probeReachability: false);
        GameScenes.RegisterAll(rt);
        rt.Scenes.LoadNow(LobbyRoomScene.Name);
        using (rt.Enter()) rt.Scenes.FindIncludingInactive("playerNameInputField")!.GetComponent<Holdem.Engine.UI.InputField>()!.text = "Ben";

        bool joined = false;
        double nextList = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!window.IsCompleted)
        {
            await Task.Delay(10);
            double now = clock.Elapsed.TotalSeconds;
            rt.Tick((float)Math.Min(0.1, now - last));
            last = now;
            using (rt.Enter())
            {
                var manager = LobbyManager.Instance!;
                if (joined || !manager.IsSignedIn || now < nextList) continue;
                nextList = now + 1.5;
                manager.OnLobbyListChanged -= Join;
                manager.OnLobbyListChanged += Join;
                _ = manager.RefreshLobbyList();

                void Join(object? sender, LobbyManager.OnLobbyListChangedEventArgs e)
                {
                    if (joined || e.lobbyList.FirstOrDefault(l => l.Name == LobbyName) is not { } lobby) return;
                    joined = true;
                    _ = manager.JoinLobby(lobby);
                }
            }
        }
        return joined;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Holdem.sln"))) return dir.FullName;
        throw new InvalidOperationException("Holdem.sln not found above the test folder");
    }
}
