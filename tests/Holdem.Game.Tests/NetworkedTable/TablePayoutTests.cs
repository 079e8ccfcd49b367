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
/// The table's prize against the real server: four accounts pay a friends' buy-in of 1000 and meet in
/// a lobby made through the lobby service, their devices play the table to its final winner, and
/// the host's one request credits the winner 95 % of the stakes; the server refuses a second one.
/// A table left without a winner ends its lobby, which gives every stake back.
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
    public async Task The_final_winner_is_credited_95_percent_of_the_stakes_once_and_the_server_refuses_a_second_payout()
    {
        var (t, accounts, _) = await SeatedTable(41);
        using var table = t;
        var host = t.Engine(0);
        Assert.Equal(4 * BuyIn, t.In(0, () => host.rewardMoney.Value));
        var policy = new SeededPolicy(t, 3);
        t.AfterFrame = policy.Step;
        Assert.True(t.Until(() => t.In(0, () => host.FinalWinner != null), 6000), "no final winner");
        t.AfterFrame = null;
        Assert.True(await t.Host.RunUntilAsync(() => host.PrizeRequested && host.PrizeOutcome == "requested", TimeSpan.FromSeconds(15)));

        var winner = accounts.Single(a => a.Name == t.In(0, () => host.FinalWinner!.GetPlayerName()));
        double expected = Deposit - BuyIn + 0.95 * 4 * BuyIn;
        double paid = 0;
        for (int i = 0; i < 150 && paid != expected; i++)
        {
            paid = await Balance(t.Runtimes[accounts.IndexOf(winner)], winner.BackendId);
            if (paid != expected) await Task.Delay(100);
        }
        Assert.Equal(expected, paid);
        foreach (var other in accounts.Where(a => a != winner))
            Assert.Equal(Deposit - BuyIn, await Balance(t.Runtimes[accounts.IndexOf(other)], other.BackendId));

        // The host's device, a seat like the others, says what the table meant for its player, in UGX.
        var words = t.In(0, () => host.WinnerCardUI!.text);
        Assert.EndsWith(accounts[0] == winner ? "\nYou won UGX 3,800" : "\nYou lost your stake of UGX 1,000", words);

        // The stakes are closed: the host asking again for the same prize is refused.
        var backend = DeviceServices.Backend(t.Host);
        var again = await backend.PostJsonAsync(backend.Url("/api/MoneyTransaction/reward"), StakeRequest.Format(winner.BackendId, 3800f));
        Assert.False(again.IsSuccess);
        Assert.Equal(expected, await Balance(t.Runtimes[accounts.IndexOf(winner)], winner.BackendId));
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
