using System.Globalization;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Game.Logic;
using Holdem.Platform;

namespace Holdem.Bot;

/// <summary>
/// A paid Spin &amp; Go through the server, as a player plays one: the buy-in (the server draws the
/// prize), the start of the table the server deals, then the player's seat played against the table
/// host's two computer seats until the table ends. Won or lost is read from the balance: the prize on
/// it, or nothing more than the buy-in gone.
/// </summary>
internal sealed partial class Bot
{
    private string? spinTable;
    private int? spinPrize;

    /// <summary>The one line printed for a Spin &amp; Go table: integers only, the result read from the balance.</summary>
    public string SpinAndGoLine()
    {
        string result = BalanceBefore is { } b && BalanceAfter is { } a && spinPrize is { } p && options.SpinAndGo is { } buyIn
            ? Whole(a) == Whole(b) - buyIn + p ? "won" : Whole(a) == Whole(b) - buyIn ? "lost" : "unsettled"
            : "unsettled";
        return string.Format(CultureInfo.InvariantCulture, "spin-and-go table={0} result={1} before={2} after={3} prize={4} name=\"{5}\"",
            spinTable ?? "none", result, WholeText(BalanceBefore), WholeText(BalanceAfter), spinPrize?.ToString(CultureInfo.InvariantCulture) ?? "unknown", Name);
    }

    private static long Whole(float value) => (long)Math.Round(value);

    private static string WholeText(float? value) => value is { } v ? Whole(v).ToString(CultureInfo.InvariantCulture) : "unknown";

    private async Task PlaySpinAndGoAsync(int buyIn)
    {
        await SignInAsync();
        await EnsureBalanceAsync(buyIn);
        BalanceBefore = await FetchBalanceAsync();
        var account = Account;
        var wallet = DeviceServices.Wallet(Runtime);
        var bought = await Answer(wallet.BuyInAsync(account.authenticatedUserID, buyIn, StakeTables.SpinAndGo, Holdem.Platform.WalletClient.NewIdempotencyKey()), "the buy-in");
        if (!bought.IsSuccess || bought.Value is not { } prize) throw new BotFailure($"the buy-in of {buyIn} was refused: {bought.Text}");
        spinPrize = prize;
        Say($"bought into a Spin & Go of {buyIn}; the prize drawn is {prize}");

        var backend = DeviceServices.Backend(Runtime);
        var started = await Answer(backend.PostJsonAsync(backend.Url(TableRoutes.SpinAndGoStart), JsonSerializer.Serialize(new SpinAndGoStartRequest(SpinAndGoTable.Fast))), "the table's start");
        if (!started.IsSuccess) throw new BotFailure($"the table could not be started: {started.Status} {started.Text}");
        var table = JsonSerializer.Deserialize<SpinAndGoStartResponse>(started.Text) ?? throw new BotFailure("the table's start was not understood");
        spinTable = table.TableId;
        var lobby = await Answer(new LobbyServiceClient(backend).GetLobbyAsync(table.LobbyId), "the table's lobby");
        // The session manager's poll of the lobby finds the join code and takes the player to the table.
        Session.joinedLobby = lobby;
        await Until(() => AtTable, WebSeconds * 2, "the table");

        var policy = new TablePolicy(Seed * 7919 + 17);
        bool won = false;
        // The table ends for this device when the table host takes it down (a winner shown, or the player knocked out).
        await Until(() =>
        {
            if (!AtTable) return true;
            if (NetworkedGameMode.Instance?.FinalWinner is { } winner) won = winner.GetPlayerName() == Name;
            policy.Step(Runtime);
            return false;
        }, options.Timeout, "the table's end");
        Say($"the table is over ({policy.Presses} actions by this bot){(won ? ": this bot won it" : "")}");
        // A won table's prize arrives once the table host's report is taken.
        var creditBy = DateTime.UtcNow + TimeSpan.FromSeconds(WebSeconds);
        BalanceAfter = await FetchBalanceAsync();
        while (won && Whole(BalanceAfter.Value) < Whole(BalanceBefore.Value) - buyIn + prize && DateTime.UtcNow < creditBy)
        {
            await GameSeconds(0.5);
            BalanceAfter = await FetchBalanceAsync();
        }
    }
}
