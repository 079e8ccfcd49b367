using System.Text.Json;
using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.Bank;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Tests.Account;
using Holdem.Platform;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>
/// A table hosted by a player's device never moves money, against the real server: four accounts pay
/// a friends' buy-in of 1000 into one lobby and their devices play its table (hosted by the lobby
/// host's device, as only a free table is now) to its final winner. The host asks for no prize, its
/// end shows no money, and a reward call of its own for the winner is refused. A table left without
/// a winner ends its lobby, which gives every stake back.
/// </summary>
[Collection(AccountServerCollection.Name)]
public sealed class TablePayoutTests(AccountServer server)
{
    private const int BuyIn = 1000;
    private const int Deposit = 5000;

    private sealed record Account(string Name, int BackendId);

    private static async Task<WebResult> Send(Runtime rt, HttpMethod method, string path, object? body, Dictionary<string, string>? headers = null)
    {
        var backend = DeviceServices.Backend(rt);
        var json = body == null ? null : JsonSerializer.Serialize(body);
        var result = await backend.SendAsync(method, backend.Url(path), json, headers);
        Assert.True(result.IsSuccess, $"{method} {path}: {result.Outcome} {result.Text}");
        return result;
    }

    private static async Task<double> Balance(Runtime rt, int id)
    {
        var r = await Send(rt, HttpMethod.Get, $"/api/Players/{id}/balance", null);
        return JsonDocument.Parse(r.Text!).RootElement.GetProperty("totalBalance").GetDouble();
    }

    /// <summary>Signs a fresh account up on the device, gives it a balance and pays the friends' buy-in.</summary>
    private static async Task<Account> PayIn(Runtime rt, string name)
    {
        await DeviceServices.Authentication(rt).SignUpWithUsernamePasswordAsync(name, LobbyFixture.Password);
        var login = await Send(rt, HttpMethod.Post, "/api/Players/login", new { Username = name, Password = LobbyFixture.Password, Email = "" });
        int id = JsonDocument.Parse(login.Text!).RootElement.GetProperty("player").GetProperty("id").GetInt32();
        await Send(rt, HttpMethod.Post, "/api/MoneyTransaction/deposit", new { PlayerId = id, Amount = Deposit, PhoneNumber = "+256700000001" });
        await Send(rt, HttpMethod.Post, "/api/MoneyTransaction/buyin", new { playerId = id, amount = BuyIn }, new() { [StakeTables.Header] = StakeTables.Friends });
        return new Account(name, id);
    }

    private static object Player(string name) => new { data = new Dictionary<string, object> { ["PlayerName"] = new { value = name, visibility = "member" } } };

    /// <summary>Four paid-up accounts in one lobby; the device of the lobby's host is the table's host.</summary>
    private async Task<(NetworkedTableFixture Table, List<Account> Accounts, string LobbyId)> SeatedTable(ulong seed)
    {
        var names = Enumerable.Range(0, 4).Select(i => LobbyFixture.UniqueName("t" + i)).ToList();
        var records = names.Select(n => LobbyPlayerRecord.Seat(n, BaseGameMode.StartingChips, 0)).ToList();
        var table = new NetworkedTableFixture(4, seed, start: false);
        var accounts = new List<Account>();
        foreach (var (rt, name) in table.Runtimes.Zip(names))
        {
            DeviceServices.UseBackend(rt, server.Origin, probeReachability: false);
            accounts.Add(await PayIn(rt, name));
        }
        var created = await Send(table.Host, HttpMethod.Post, "/lobbies", new
        {
            name = "Friday table",
            maxPlayers = 4,
            isPrivate = true,
            player = Player(names[0]),
            // The stake each seat paid, as the game writes it: a lobby without one takes no stake.
            data = new { StakeAmount = new { value = BuyIn.ToString(System.Globalization.CultureInfo.InvariantCulture), visibility = "public" } }
        });
        var lobby = JsonDocument.Parse(created.Text!).RootElement;
        string lobbyId = lobby.GetProperty("id").GetString()!, code = lobby.GetProperty("lobbyCode").GetString()!;
        for (int i = 1; i < 4; i++) await Send(table.Runtimes[i], HttpMethod.Post, "/lobbies/join-by-code", new { lobbyCode = code, player = Player(names[i]) });
        // From here the lobby is played for its stakes.
        await Send(table.Host, HttpMethod.Patch, $"/lobbies/{lobbyId}", new { data = new { StartGame = new { value = "RELAY1", visibility = "public" } } });

        using (table.Host.Enter())
        {
            var data = new SceneObject("DataManager").AddComponent<DataManager>();
            data.SetGameData("Friends", BuyIn, lobbyId);
            new SceneObject("Wallet").AddComponent<MoneyTransactionsManager>();
        }
        table.Start(records, names[0]);
        Assert.True(table.Until(() => table.Seated(4), 30), "the seats were not set up");
        table.In(0, () => TableSession.Instance!.lobbyId = lobbyId);
        return (table, accounts, lobbyId);
    }

    [Fact]
    public async Task A_table_a_device_hosts_pays_nobody_and_the_hosts_own_claim_for_the_winner_is_refused()
    {
        var (t, accounts, lobbyId) = await SeatedTable(41);
        using var table = t;
        var host = t.Engine(0);
        var policy = new SeededPolicy(t, 3);
        t.AfterFrame = policy.Step;
        using var keepAlive = new CancellationTokenSource();
        var beats = KeepLobbyAlive(t.Host, lobbyId, keepAlive.Token);
        Assert.True(t.Until(() => t.In(0, () => host.FinalWinner != null), 6000), "no final winner");
        t.AfterFrame = null;
        Assert.True(await t.Host.RunUntilAsync(() => host.PrizeRequested, TimeSpan.FromSeconds(15)));
        Assert.Equal("free table", host.PrizeOutcome);
        Assert.Empty(MoneyTransactionsManager.SentRewards(t.Host));

        // The end names the winner and shows no money on the host's device.
        var winner = accounts.Single(a => a.Name == t.In(0, () => host.FinalWinner!.GetPlayerName()));
        Assert.Equal(winner.Name + Holdem.Game.Logic.TableTexts.WinnerSuffix, t.In(0, () => host.WinnerCardUI!.text));

        // The host asking for the prize itself is refused, and every stake is still on the lobby.
        var backend = DeviceServices.Backend(t.Host);
        var claim = await backend.PostJsonAsync(backend.Url("/api/MoneyTransaction/reward"), StakeRequest.Format(winner.BackendId, 3800f));
        Assert.Equal(winner == accounts[0] ? 409 : 403, claim.Status);
        for (int i = 0; i < accounts.Count; i++)
            Assert.Equal(Deposit - BuyIn, await Balance(t.Runtimes[i], accounts[i].BackendId));
        await keepAlive.CancelAsync();
        await beats;
    }

    /// <summary>
    /// The lobby's host keeps its lobby alive while the table plays, as the game's lobby does; on a busy
    /// machine a table played to its end outlasts the 30 s a lobby lives without a heartbeat, and the
    /// ended lobby would give its stakes back under the test.
    /// </summary>
    private static async Task KeepLobbyAlive(Runtime host, string lobbyId, CancellationToken ct)
    {
        var lobbies = new LobbyServiceClient(DeviceServices.Backend(host));
        while (true)
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(5), ct);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            await lobbies.SendHeartbeatPingAsync(lobbyId);
        }
    }

    [Fact]
    public async Task A_table_the_host_leaves_without_a_winner_gives_every_stake_back()
    {
        var (t, accounts, lobbyId) = await SeatedTable(42);
        using var table = t;
        Assert.True(t.AwaitTurn() >= 0);
        t.In(0, () => NetworkedGameMode.Instance!.GoToLobby());
        Assert.True(t.Until(() => t.Runtimes.All(rt => rt.Scenes.ActiveScene.Name == NetworkedTableFixture.LobbyScene), 10));
        for (int i = 0; i < accounts.Count; i++)
        {
            double balance = 0;
            for (int k = 0; k < 150 && balance != Deposit; k++)
            {
                balance = await Balance(t.Runtimes[i], accounts[i].BackendId);
                if (balance != Deposit) await Task.Delay(100);
            }
            Assert.Equal(Deposit, balance);
        }
        var gone = await DeviceServices.Backend(t.Runtimes[1]).GetAsync(DeviceServices.Backend(t.Runtimes[1]).Url("/lobbies/" + lobbyId));
        Assert.False(gone.IsSuccess);
    }
}
