using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Holdem.Contracts;
using Holdem.Server.Tables.Storage;
using Holdem.TableHost.Tests.Support;
using Microsoft.EntityFrameworkCore;

namespace Holdem.TableHost.Tests;

/// <summary>
/// A Spin &amp; Go start reaching the real table host, which does not deal Spin &amp; Go tables yet (its
/// networked table has no computer seats): dealt as a friends' table, the one player would win at
/// once. The table host ends it without a result, and the buy-in goes back once, with the reason.
/// </summary>
[Collection(DealtServerCollection.Name)]
public sealed class SpinAndGoStartTests(DealtServer server)
{
    [Fact]
    public async Task A_spin_and_go_the_table_host_cannot_deal_pays_nothing_and_gives_the_buy_in_back_once()
    {
        using var http = new HttpClient { BaseAddress = server.Origin };
        var name = "sg" + Guid.NewGuid().ToString("N")[..10];
        var signUp = await http.PostAsJsonAsync(AuthRoutes.SignUp, new CredentialsRequest(name, "Secret1!pass"));
        var auth = (await signUp.Content.ReadFromJsonAsync<SignInResponse>())!;
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", auth.Token);
        var login = await http.PostAsJsonAsync(PlayerRoutes.Login, new LoginRequest(name, "Secret1!pass", ""));
        var id = (await login.Content.ReadFromJsonAsync<PlayerApiResponse>())!.Player.Id;
        Assert.True((await http.PostAsJsonAsync(WalletRoutes.Deposit, new MoneyTransactionRequest(id, 500, "+256700000001"))).IsSuccessStatusCode);
        using var buyIn = new HttpRequestMessage(HttpMethod.Post, WalletRoutes.BuyIn)
        {
            Content = new StringContent(StakeRequest.Format(id, 500), Encoding.UTF8, "application/json"),
        };
        buyIn.Headers.Add(StakeTables.Header, StakeTables.SpinAndGo);
        Assert.True((await http.SendAsync(buyIn)).IsSuccessStatusCode);

        var start = await http.PostAsJsonAsync(TableRoutes.SpinAndGoStart, new SpinAndGoStartRequest());
        var table = (await start.Content.ReadFromJsonAsync<SpinAndGoStartResponse>())!;

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        ServerTableRecord? row;
        while ((row = await server.TableOfAsync(table.LobbyId))?.Status == ServerTableStatus.Running && DateTime.UtcNow < deadline)
            await Task.Delay(100);
        Assert.Equal(ServerTableStatus.Refunded, row!.Status);
        Assert.Equal("the table ended: this table host does not deal Spin & Go tables yet", row.Outcome);
        await using var db = await server.MainDbAsync();
        Assert.Equal(500_00, (await db.Players.SingleAsync(p => p.Id == id)).BalanceCents);
    }
}
