using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.Bank;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;
using Holdem.Game.Tests.NetworkedTable;
using Holdem.Networking;
using Holdem.Networking.Transports;
using Holdem.Server;
using Holdem.Server.Infrastructure;
using Holdem.Server.Lobbies.Storage;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;
using static Holdem.Game.Tests.Lobby.FriendsClock;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// A whole friends' table hosted by a player's device, in one process, on the real server: four
/// players meet in a free public lobby (one by its code, two from the list), the host starts, every
/// device comes to the table through the relay, and the table is played to its final winner. Such a
/// table moves no money: its end names the winner, and nobody's balance or ledger changes.
/// </summary>
public sealed class FriendsTableTests(ITestOutputHelper output)
{
    /// <summary>Each player's balance, which a table hosted by a device never touches.</summary>
    private const int Deposit = 5000;

    /// <summary>Four players, seated at their lobby's table through the relay, and what it took to get there.</summary>
    private sealed class Seated : IAsyncDisposable
    {
        public required HoldemServer Server { get; init; }
        public required string Directory { get; init; }
        public required FriendsLobbyDevice[] All { get; init; }
        public required string LobbyId { get; init; }
        public required List<string?> LobbyOrder { get; init; }
        /// <summary>Every payload each device's relay transport received.</summary>
        public required List<byte[]>[] Received { get; init; }
        /// <summary>Whether the table had started when each load of the table scene reached the host, before the session counted it.</summary>
        public required List<bool> StartedAtLoad { get; init; }

        public FriendsLobbyDevice Host => All[0];

        public async ValueTask DisposeAsync()
        {
            foreach (var d in All) d.Dispose();
            await Server.DisposeAsync();
            try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Four players with a balance; the host creates a free public lobby, one joins by its code
    /// (reading the stake first: none), two from the list; the host starts and every device comes to the table.
    /// </summary>
    private static async Task<Seated> SeatAsync(Action<HoldemServerOptions>? configure = null)
    {
        var (server, directory) = await LobbyServer.StartAsync(configure);
        var host = await FriendsLobbyDevice.SignedUp(server.BaseAddress, "fh");
        var byCode = await FriendsLobbyDevice.SignedUp(server.BaseAddress, "fc");
        var listA = await FriendsLobbyDevice.SignedUp(server.BaseAddress, "fa");
        var listB = await FriendsLobbyDevice.SignedUp(server.BaseAddress, "fb");
        FriendsLobbyDevice[] all = [host, byCode, listA, listB];
        foreach (var d in all)
        {
            await d.Deposit(Deposit);
            Assert.Equal(Deposit, await d.Balance());
        }

        host.Do(m => m.CreateLobbyForFriends("Friday game", false, MultiplayerManager.StakeText(0)).Forget("create"));
        await Until(() => host.Lobby != null, "the lobby", 1, all);

        // One player comes by the code: the lobby's stake is read first, then the seat joined.
        var code = host.In(() => host.Manager.joinCode);
        Task<MultiplayerManager.LobbyPeek?> peek = null!;
        byCode.Do(m => peek = m.PeekLobbyByCode(code));
        await Until(() => peek.IsCompleted, "the peek", 1, all);
        Assert.Null((await peek)!.Stake);
        byCode.Do(m => m.JoinLobbyByCode(code).Forget("join by code"));
        await Until(() => byCode.Lobby != null, "the join by code", 1, all);

        // Two come from the public list, picking the lobby by its name and stake.
        foreach (var d in new[] { listA, listB })
        {
            await Until(() => d.Lists.LastOrDefault()?.Count == 1, d.Name + "'s list", 4, all);
            var listed = d.In(() => MultiplayerManager.CurrentLobbyList!.lobbyList.Single());
            Assert.Equal(("Friday game", (int?)null), (listed.Name, MultiplayerManager.StakeOf(listed)));
            d.Do(m => m.JoinLobbyById(listed.Id).Forget("join from the list"));
            await Until(() => d.Lobby != null, d.Name + "'s join", 1, all);
        }
        await Until(() => all.All(d => d.Lobby?.Players.Count == 4), "four players everywhere", 4, all);
        Assert.True(host.Buttons.Start);
        var lobbyId = host.Lobby!.Id;
        var lobbyOrder = host.Lobby.Players.Select(p => (string?)MultiplayerManager.SafeGetPlayerData(p, MultiplayerManager.PLAYER_NAME, "")).ToList();

        // The messages each device receives at the table.
        var received = new List<byte[]>[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var list = received[i] = new List<byte[]>();
            var transport = new RelayTransport();
            transport.Received += (_, payload) => list.Add(payload.ToArray());
            all[i].Do(_ =>
            {
                NetworkManager.Of(all[i].Runtime).Transport = transport;
                new SceneObject("DataManager").AddComponent<DataManager>().SetGameData("Friday game", 0, lobbyId);
            });
        }
        host.Do(_ => new SceneObject("Wallet").AddComponent<MoneyTransactionsManager>());

        var startedAtLoad = new List<bool>();
        host.Do(m =>
        {
            m.StartSettleDelay = TimeSpan.FromMilliseconds(100);
            m.StartGameRoutine();
            // Subscribed before the session readies itself, so this sees each load before the session counts it.
            NetworkManager.Of(host.Runtime).SceneManager.OnSceneEvent += e =>
            {
                if (e.Type == SceneEventType.LoadComplete && e.SceneName == PlayWithFriendsScene.Name)
                    startedAtLoad.Add(TableStart.Of(host.Runtime)!.TableStarted);
            };
        });
        await Until(() => all.All(d => d.In(() => NetworkedGameMode.Instance is { } e && e.AllPlayers.Count == 4
            && e.AllPlayers.All(p => p.GetPlayerName().Length > 0))), "every device at the table", 1, all);

        return new Seated
        {
            Server = server,
            Directory = directory,
            All = all,
            LobbyId = lobbyId,
            LobbyOrder = lobbyOrder,
            Received = received,
            StartedAtLoad = startedAtLoad,
        };
    }

    [Fact]
    public async Task Four_players_meet_in_a_free_lobby_and_play_its_table_to_a_winner_named_and_paid_nothing()
    {
        await using var table = await SeatAsync();
        var (server, all, host, lobbyId, received) = (table.Server, table.All, table.Host, table.LobbyId, table.Received);
        var start = host.In(() => TableStart.Of(host.Runtime)!);
        Assert.True(start.TableStarted && start.SeatsByPass);
        // Four loads, one a device; as each arrived (seen before the session counts it) the table had
        // not started, so it started on the fourth.
        Assert.Equal([false, false, false, false], table.StartedAtLoad);

        // Every device holds its own player's seat; the seats go round the table in lobby order.
        Assert.All(all, d => Assert.Equal(d.Name, d.In(() => NetworkedGameMode.Instance!.OwnSeat()!.GetPlayerName())));
        Assert.Equal(table.LobbyOrder, host.In(() => GameManager.Instance!.spawnPositions.Take(4)
            .Select(a => a.Children.Select(c => c.GetComponent<PlayerCore>()).FirstOrDefault(p => p != null)?.GetPlayerName()).ToList()));
        Assert.Equal(0, host.In(() => NetworkedGameMode.Instance!.rewardMoney.Value));

        // Hands to a final winner, every seat played from its own device; no device ever holds another
        // seat's hole cards before the showdown.
        var policy = new SeededPolicy(all.Select(d => d.Runtime).ToList(), 23) { TimeOutChance = 0.01f };
        var problems = new List<string>();
        var engine = host.In(() => NetworkedGameMode.Instance!);
        int lastDealt = 0, checkedHands = 0;
        double dealtAt = 0;
        await PlayUntil(all, () => host.In(() => engine.FinalWinner != null), () =>
        {
            policy.Step();
            int dealt = host.In(() => engine.handsDealt);
            if (dealt != lastDealt)
            {
                (lastDealt, dealtAt) = (dealt, host.Runtime.GameTime);
                return;
            }
            // Half a second into a new hand (and until its showdown shows them), no member holds another
            // seat's cards of this hand. A member may still show the last showdown's cards, which were
            // shown to everyone, until the new hand's card messages reach it over the loaded relay, so
            // what is compared is this hand's cards as the host dealt them.
            if (dealtAt < 0 || host.Runtime.GameTime - dealtAt < 0.5) return;
            dealtAt = -1;
            checkedHands++;
            var dealtCards = host.In(() => engine.AllPlayers.ToDictionary(p => p.GetPlayerName(), p => CardsOf(p.hand)));
            for (int m = 1; m < all.Length; m++)
            {
                all[m].In(() =>
                {
                    if (NetworkedGameMode.Instance is not { } e || e.ShowDownActive.Value || e.isWinnerDetermined.Value) return 0;
                    foreach (var seat in e.AllPlayers)
                    {
                        if (e.OwnedHere(seat) || seat.hand.Count == 0) continue;
                        if (dealtCards.TryGetValue(seat.GetPlayerName(), out var cards) && cards == CardsOf(seat.hand))
                            problems.Add($"{all[m].Name} holds {seat.GetPlayerName()}'s cards");
                    }
                    return 0;
                });
            }
        });
        Assert.Empty(problems.Distinct());
        string winnerName = host.In(() => engine.FinalWinner!.GetPlayerName());
        output.WriteLine($"{winnerName} won after {lastDealt} hands ({checkedHands} checked), {policy.Presses} presses and {host.Runtime.GameTime:F0} s of play");
        Assert.True(checkedHands >= 2 && policy.Presses > 10);
        for (int m = 1; m < all.Length; m++)
        {
            ulong own = all[m].In(() => NetworkManager.Of(all[m].Runtime).LocalClientId);
            var calls = ReceivedCards.HoleCardCalls(received[m]);
            Assert.All(calls.Where(c => c.Cards is { Length: > 0 }), c => Assert.Equal(own, c.SeatOwner));
            Assert.Contains(calls, c => c.SeatOwner == own && c.Cards is { Length: 2 });
        }

        // The end names the winner on every device and shows no money; no prize is asked for, and no
        // balance, ledger row or stake changes.
        await PlayUntil(all, () => host.In(() => engine.PrizeRequested) && all.All(d => d.In(() => NetworkedGameMode.Instance?.FinalWinner != null)), null);
        Assert.Equal("free table", host.In(() => engine.PrizeOutcome));
        Assert.All(all, d => Assert.Equal(winnerName + TableTexts.WinnerSuffix, d.In(() => NetworkedGameMode.Instance!.WinnerCardUI!.text)));
        foreach (var d in all) Assert.Equal(Deposit, await d.Balance());
        var factory = server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        var ids = all.Select(d => (int?)d.BackendId).ToList();
        Assert.Equal(0, await db.Ledger.CountAsync(e => ids.Contains(e.PlayerId) && e.Kind != LedgerKind.Deposit));
        Assert.Equal(0, await db.Stakes.CountAsync(s => s.LobbyId == lobbyId));
    }

    public static TheoryData<string> DropOuts => new() { "leaves the table", "stops its network" };

    [Theory]
    [MemberData(nameof(DropOuts))]
    public async Task A_member_dropping_out_mid_game_takes_every_device_back_to_the_lobby_and_ends_it(string how)
    {
        // Only the host can end the lobby here: its heartbeat time-out is far past anything the test waits for.
        await using var table = await SeatAsync(o => o.Extra["Lobbies:HeartbeatTimeout"] = "01:00:00");
        var all = table.All;
        var leaver = all[2];
        // A hand under way: someone has played.
        var policy = new SeededPolicy(all.Select(d => d.Runtime).ToList(), 5) { TimeOutChance = 0 };
        await PlayUntil(all, () => policy.Presses >= 2, policy.Step);

        leaver.Do(_ =>
        {
            if (how == "leaves the table") NetworkedGameMode.Instance!.GoToLobby();
            else NetworkManager.Of(leaver.Runtime).Shutdown();
        });
        // A device whose network simply stopped is left to find out for itself; every other one goes back at once.
        var back = how == "leaves the table" ? all : all.Where(d => d != leaver).ToArray();
        var others = all.Where(d => d != leaver).ToArray();
        await PlayUntil(all, () => back.All(d => d.In(() => d.Runtime.Scenes.ActiveScene!.Name) == MultiplayerManager.LobbySceneName), null);
        Assert.All(others, d => Assert.False(d.In(() => NetworkManager.Of(d.Runtime).IsListening)));

        // The host ended the lobby as it took the table down; no money moved. The host's call finishes on
        // its own frames, so frames go on until the lobby's record shows it ended (an ended lobby's
        // record goes once its stakes are settled).
        foreach (var d in all) Assert.Equal(Deposit, await d.Balance());
        var lobbyDbs = table.Server.Services.GetRequiredService<IDbContextFactory<LobbyDbContext>>();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            await using (var db = await lobbyDbs.CreateDbContextAsync())
                if (!await db.Lobbies.AnyAsync(l => l.Id == table.LobbyId && l.EndedAt == null)) break;
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(150), "the host never ended its lobby");
            foreach (var d in all) d.Runtime.Tick(0.1f);
            await Task.Delay(100);
        }
        var lobbies = new Holdem.Platform.LobbyServiceClient(Holdem.Platform.DeviceServices.Backend(all[1].Runtime));
        var gone = await Assert.ThrowsAsync<Holdem.Platform.LobbyServiceException>(() => lobbies.GetLobbyAsync(table.LobbyId));
        Assert.Equal(LobbyErrorReason.NotFound, gone.Reason);
    }

    private static string CardsOf(IEnumerable<Card> hand) => string.Join(" ", hand.Select(c => c.ToString()).Order(StringComparer.Ordinal));

    // Frames of a tenth of a game second on every device, with a moment between them for the relay
    // to carry the messages, until the condition holds.
    private async Task PlayUntil(FriendsLobbyDevice[] devices, Func<bool> condition, Action? afterFrame)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(150), $"the table did not get there in time ({devices[0].Runtime.GameTime:F0} s of play)");
            await Task.Delay(1);
            foreach (var d in devices) d.Runtime.Tick(0.1f);
            afterFrame?.Invoke();
        }
        output.WriteLine($"{clock.Elapsed.TotalSeconds:F0} s real, {devices[0].Runtime.GameTime:F0} s of play");
    }
}
