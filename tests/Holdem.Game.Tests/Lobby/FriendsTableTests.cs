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
using Holdem.Server.Infrastructure;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;
using static Holdem.Game.Tests.Lobby.FriendsClock;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// A whole friends' table in one process, on the real server: four players pay their stakes and meet
/// in a public lobby (one by its code, two from the list), the host starts, every device comes to
/// the table through the relay, and the table is played to its final winner, who is paid 95 % of the
/// pool once, with every balance and the server's ledger agreeing.
/// </summary>
public sealed class FriendsTableTests(ITestOutputHelper output)
{
    private const int Stake = 500;
    private const int Deposit = 5000;

    [Fact]
    public async Task Four_paid_players_meet_in_a_lobby_and_play_its_table_to_a_winner_paid_once()
    {
        var (server, directory) = await LobbyServer.StartAsync();
        await using var _ = server;
        using var host = await FriendsLobbyDevice.SignedUp(server.BaseAddress, "fh");
        using var byCode = await FriendsLobbyDevice.SignedUp(server.BaseAddress, "fc");
        using var listA = await FriendsLobbyDevice.SignedUp(server.BaseAddress, "fa");
        using var listB = await FriendsLobbyDevice.SignedUp(server.BaseAddress, "fb");
        FriendsLobbyDevice[] all = [host, byCode, listA, listB];
        foreach (var d in all)
        {
            await d.Deposit(Deposit);
            await d.PayStake(Stake);
            Assert.Equal(Deposit - Stake, await d.Balance());
        }

        host.Do(m => m.CreateLobbyForFriends("Friday game", false, MultiplayerManager.StakeText(Stake)).Forget("create"));
        await Until(() => host.Lobby != null, "the lobby", 1, all);

        // One player comes by the code: the lobby's stake is read first, then the seat joined.
        var code = host.In(() => host.Manager.joinCode);
        Task<MultiplayerManager.LobbyPeek?> peek = null!;
        byCode.Do(m => peek = m.PeekLobbyByCode(code));
        await Until(() => peek.IsCompleted, "the peek", 1, all);
        Assert.Equal(Stake, (await peek)!.Stake);
        byCode.Do(m => m.JoinLobbyByCode(code).Forget("join by code"));
        await Until(() => byCode.Lobby != null, "the join by code", 1, all);

        // Two come from the public list, picking the lobby by its name and stake.
        foreach (var d in new[] { listA, listB })
        {
            await Until(() => d.Lists.LastOrDefault()?.Count == 1, d.Name + "'s list", 4, all);
            var listed = d.In(() => MultiplayerManager.CurrentLobbyList!.lobbyList.Single());
            Assert.Equal(("Friday game", Stake), (listed.Name, MultiplayerManager.StakeOf(listed)));
            d.Do(m => m.JoinLobbyById(listed.Id).Forget("join from the list"));
            await Until(() => d.Lobby != null, d.Name + "'s join", 1, all);
        }
        await Until(() => all.All(d => d.Lobby?.Players.Count == 4), "four players everywhere", 4, all);
        Assert.True(host.Buttons.Start);
        var lobbyId = host.Lobby!.Id;
        var lobbyOrder = host.Lobby.Players.Select(p => (string?)MultiplayerManager.SafeGetPlayerData(p, MultiplayerManager.PLAYER_NAME, "")).ToList();

        // The money and the messages each device receives at the table.
        var received = new List<byte[]>[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var list = received[i] = new List<byte[]>();
            var transport = new RelayTransport();
            transport.Received += (_, payload) => list.Add(payload.ToArray());
            all[i].Do(_ =>
            {
                NetworkManager.Of(all[i].Runtime).Transport = transport;
                new SceneObject("DataManager").AddComponent<DataManager>().SetGameData("Friday game", Stake, lobbyId);
            });
        }
        host.Do(_ => new SceneObject("Wallet").AddComponent<MoneyTransactionsManager>());

        // Whether the table had started at each load of the table scene the host was told of.
        var startedAtLoad = new List<bool>();
        host.Do(m =>
        {
            m.StartSettleDelay = TimeSpan.FromMilliseconds(100);
            m.StartGameRoutine();
            var starting = TableStart.Of(host.Runtime)!;
            NetworkManager.Of(host.Runtime).SceneManager.OnSceneEvent += e =>
            {
                if (e.Type == SceneEventType.LoadComplete && e.SceneName == PlayWithFriendsScene.Name) startedAtLoad.Add(starting.TableStarted);
            };
        });
        await Until(() => all.All(d => d.In(() => NetworkedGameMode.Instance is { } e && e.AllPlayers.Count == 4
            && e.AllPlayers.All(p => p.GetPlayerName().Length > 0))), "every device at the table", 1, all);
        var start = host.In(() => TableStart.Of(host.Runtime)!);
        Assert.True(start.TableStarted && start.SeatsByPass);
        // Four loads, one a device, and no seat before the fourth.
        Assert.Equal(4, startedAtLoad.Count);
        Assert.DoesNotContain(true, startedAtLoad.Take(3));

        // Every device holds its own player's seat; the seats go round the table in lobby order.
        Assert.All(all, d => Assert.Equal(d.Name, d.In(() => NetworkedGameMode.Instance!.OwnSeat()!.GetPlayerName())));
        Assert.Equal(lobbyOrder, host.In(() => GameManager.Instance!.spawnPositions.Take(4)
            .Select(a => a.Children.Select(c => c.GetComponent<PlayerCore>()).FirstOrDefault(p => p != null)?.GetPlayerName()).ToList()));
        Assert.Equal(4 * Stake, host.In(() => NetworkedGameMode.Instance!.rewardMoney.Value));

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

        // The winner is credited 95 % of the pool, once; everybody else keeps what was left after the stake.
        await PlayUntil(all, () => host.In(() => engine.PrizeOutcome == "requested"), null);
        var winner = all.Single(d => d.Name == winnerName);
        double prize = 0.95 * 4 * Stake;
        await Eventually(async () => await winner.Balance() == Deposit - Stake + prize);
        foreach (var d in all.Where(d => d != winner)) Assert.Equal(Deposit - Stake, await d.Balance());

        // The server's ledger: each player's rows add up to its balance, one reward row (the winner's),
        // and the lobby's four stakes paid out rather than refunded.
        var factory = server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        var ids = all.Select(d => d.BackendId).ToList();
        foreach (var d in all)
        {
            long rows = await db.Ledger.Where(e => e.PlayerId == d.BackendId).SumAsync(e => e.AmountCents);
            Assert.Equal((long)Math.Round(await d.Balance() * 100), rows);
        }
        var rewards = await db.Ledger.Where(e => e.PlayerId != null && ids.Contains(e.PlayerId.Value) && e.Kind == LedgerKind.Reward).ToListAsync();
        Assert.Equal((winner.BackendId, (long)(prize * 100)), (Assert.Single(rewards).PlayerId!.Value, rewards[0].AmountCents));
        var stakes = await db.Stakes.Where(s => s.LobbyId == lobbyId).ToListAsync();
        Assert.Equal(ids.Order(), stakes.Select(s => s.PlayerId).Order());
        Assert.All(stakes, s => Assert.Equal(StakeStatus.Paid, s.Status));
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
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

    private static async Task Eventually(Func<Task<bool>> check)
    {
        for (int i = 0; i < 100; i++)
        {
            if (await check()) return;
            await Task.Delay(100);
        }
        Assert.True(await check(), "the balance did not arrive");
    }
}
