/*
 * Exercises the wallet and player clients from both ends: the request they send and their reading
 * of the reply. The HTTP tests start a LoopbackHttp with a canned status and body, point a
 * BackendConnection at its Origin, make one call, then compare the answer with the single request
 * the server recorded. IsSuccess and IsRead are asserted apart, because a 200 whose body has the
 * wrong shape succeeds without being read. The backend swap and the prize header are tested
 * without a server.
 */
using Holdem.Engine;

namespace Holdem.Platform.Tests;

/// <summary>The wallet and player clients: which backend they call, and how they read what it answers.</summary>
public class BackendClientTests
{
    [Fact]
    public void The_clients_follow_the_runtimes_backend_when_it_is_replaced()
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        var first = (DeviceServices.Wallet(rt), DeviceServices.Players(rt));
        // With no backend change in between, the same instance must come back; otherwise the
        // NotSame checks below would also pass for clients built anew on every call.
        Assert.Same(first.Item1, DeviceServices.Wallet(rt));
        DeviceServices.UseBackend(rt, new Uri("http://127.0.0.1:1"), probeReachability: false);
        Assert.Same(DeviceServices.Backend(rt), DeviceServices.Wallet(rt).Backend);
        Assert.Same(DeviceServices.Backend(rt), DeviceServices.Players(rt).Backend);
        Assert.NotSame(first.Item1, DeviceServices.Wallet(rt));
        Assert.NotSame(first.Item2, DeviceServices.Players(rt));
    }

    [Fact]
    public async Task A_name_looked_up_stays_one_path_segment()
    {
        using var server = new LoopbackHttp(body: """{"id":9,"username":"a/b?c"}""");
        var players = new PlayerClient(new BackendConnection(new Uri(server.Origin)));
        var answer = await players.FindByNameAsync("../a/b?c");
        Assert.True(answer.IsRead);
        Assert.Equal(9, answer.Value.Id);
        // Unescaped, the name would climb out of by-name and start a query string. Each slash must
        // become %2F and the question mark %3F, while the dots may stay.
        Assert.Equal("/api/Players/by-name/..%2Fa%2Fb%3Fc", Assert.Single(server.Requests).Path);
    }

    [Theory]
    [InlineData(200, """{"message":"Login successful","player":{"id":5,"username":"ann"}}""", true, "")]
    [InlineData(200, """{"message":"Login successful"}""", false, "The login answer holds no player record.")]
    [InlineData(200, "<html>", false, "The login answer holds no player record. ")]
    [InlineData(401, "Invalid username or password.", false, "")]
    public async Task A_login_is_read_only_with_the_players_record(int status, string body, bool read, string error)
    {
        using var server = new LoopbackHttp(status, body);
        var answer = await new PlayerClient(new BackendConnection(new Uri(server.Origin))).LoginAsync("ann", "Secret1!pass");
        Assert.Equal((status == 200, read), (answer.IsSuccess, answer.IsRead));
        // The trailing space in the HTML row demands that more text follows the sentence there;
        // the row with valid JSON but no player needs only the sentence.
        Assert.StartsWith(error, answer.ReadError);
        Assert.Equal("""{"Username":"ann","Password":"Secret1!pass","Email":""}""", Assert.Single(server.Requests).Body);
    }

    [Theory]
    [InlineData("1500", true, 1500f)]
    [InlineData(" 12.5 ", true, 12.5f)]
    [InlineData("{\"amount\":1500}", false, 0f)]
    [InlineData("NaN", false, 0f)]
    public async Task A_reward_answer_is_read_only_as_a_bare_number(string body, bool read, float amount)
    {
        using var server = new LoopbackHttp(body: body);
        var answer = await new WalletClient(new BackendConnection(new Uri(server.Origin))).RewardAsync(7, 1500f, "key-1");
        Assert.True(answer.IsSuccess);
        // NaN parses as a float in .NET, so it has to be refused on purpose. An unread answer
        // leaves Value at 0.
        Assert.Equal((read, amount), (answer.IsRead, answer.Value));
        // The text is compared whole, so the space after the comma counts and 1500f must be
        // written without decimals.
        Assert.Equal("{\"playerId\":7, \"amount\":1500}", Assert.Single(server.Requests).Body);
    }

    [Theory]
    [InlineData("1500", 1500)]
    [InlineData("0", null)]
    [InlineData("a lot", null)]
    [InlineData(null, null)]
    public void A_buy_ins_prize_is_a_whole_positive_number_of_shillings(string? header, int? prize)
    {
        var headers = header == null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["X-Holdem-Prize"] = header };
        // The prize comes from the header alone: the body is the same in every row. Zero gives
        // null, just like a missing header.
        Assert.Equal(prize, WalletClient.ReadPrize(new WebResult(WebOutcome.Success, 200, "Buy-in successful", "") { Headers = headers }));
    }
}
