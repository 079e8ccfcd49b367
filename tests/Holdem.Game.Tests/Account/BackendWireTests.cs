/*
 * Pins down the text exchanged with the backend: the exact bodies sent for stakes and deposits,
 * and how strictly each answer is read. The body and JSON tests call the formatter or reader
 * directly. The house wallet test sends a real request to a local listener, and the last test
 * covers a balance that needs no request.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Platform;

namespace Holdem.Game.Tests.Account;

public class BackendWireTests
{
    [Theory]
    [InlineData(7, 500f, "{\"playerId\":7, \"amount\":500}")]
    [InlineData(12, 949.05f, "{\"playerId\":12, \"amount\":949.05}")]
    [InlineData(3, 1234567f, "{\"playerId\":3, \"amount\":1234567}")]
    public void Buy_in_and_reward_bodies_have_one_space_and_a_point_whatever_the_locale(int player, float amount, string body)
    {
        // German writes 949.05 with a comma, which would break the JSON number. The culture is put
        // back in the finally block because other tests may run on the same thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(body, StakeRequest.Format(player, amount));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("{\"player\":{\"id\":5,\"username\":\"ann\"}}", 5)]
    [InlineData("{\"player\":{\"ID\":6,\"username\":\"ann\"}}", 6)]
    [InlineData("{\"Player\":{\"Id\":7,\"Username\":\"ann\"},\"extra\":true}", 7)]
    public void Login_answers_are_read_whatever_the_letter_case(string json, int id)
    {
        // id, ID and Id all match here, and an unknown member such as extra is ignored.
        Assert.True(BackendJson.TryRead<PlayerApiResponse>(json, BackendJson.IgnoreCase, out var answer, out _));
        Assert.Equal(id, answer.Player.Id);
        Assert.Equal("ann", answer.Player.Username);
    }

    [Theory]
    [InlineData("{\"totalBalance\":250,\"message\":\"Deposit received\"}", 250f)]
    [InlineData("{\"TotalBalance\":250,\"message\":\"Deposit received\"}", 0f)]
    public void Deposit_answers_are_matched_exactly(string json, float balance)
    {
        // Under exact matching, TotalBalance fits no member. The read still succeeds and the
        // balance stays at 0, so success alone does not prove that a balance arrived.
        Assert.True(BackendJson.TryRead<MoneyTransactionResponse>(json, BackendJson.ExactCase, out var answer, out _));
        Assert.Equal(balance, (float)answer.TotalBalance);
    }

    [Fact]
    public void The_deposit_body_has_exactly_the_three_members_in_order()
    {
        // The whole text is compared, so member order counts, and the plus sign must appear as
        // itself and not as an escape sequence.
        var body = BackendJson.Write(new MoneyTransactionRequest(4, 1500.5f, "+256700000001"));
        Assert.Equal("{\"PlayerId\":4,\"Amount\":1500.5,\"PhoneNumber\":\"+256700000001\"}", body);
    }

    [Theory]
    [InlineData("12500", 12500f, false)]
    [InlineData(" 98765.5 ", 98765.5f, false)]
    [InlineData("{\"balance\":12500}", 42f, true)]
    public async Task The_house_wallet_answer_must_be_a_bare_number(string body, float expected, bool logsError)
    {
        int port = WalletTests.FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Answers one request and then ends; a second request from the wallet would get no reply.
        var serve = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            var bytes = Encoding.UTF8.GetBytes(body);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
        using var lobby = new LobbyFixture(new Uri($"http://127.0.0.1:{port}"));
        // A starting value that no valid answer here contains: if it is still 42 afterwards, the
        // unreadable answer left the balance alone.
        lobby.Do(() => lobby.Wallet.BankAmount = 42f);
        var fetch = lobby.In(() => lobby.Wallet.FetchWalletBalanceAsync());
        await lobby.Until(() => fetch.IsCompleted, "the fetch");
        // Brings any failure inside the listener task into the test.
        await serve;
        Assert.Equal(expected, lobby.Wallet.BankAmount);
        Assert.Equal(logsError, lobby.Runtime.Log.Contains(LogLevel.Error, "Failed to parse balance from response."));
    }

    [Fact]
    public async Task A_player_id_of_0_has_a_balance_of_0_without_asking()
    {
        // Names under .invalid never resolve, so a request sent by mistake would fail and not find
        // a server.
        using var lobby = new LobbyFixture(new Uri("http://no-such-host.invalid"));
        var balance = lobby.In(() => lobby.Auth.FetchTotalBalanceAsync(0));
        // Checked before any await: the task is already complete when the call returns, so nothing
        // was waited for.
        Assert.True(balance.IsCompletedSuccessfully);
        Assert.Equal(0f, await balance);
        Assert.False(lobby.Runtime.Log.Contains(LogLevel.Error, "Error fetching balance"));
    }
}
