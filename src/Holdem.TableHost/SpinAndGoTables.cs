using Holdem.Contracts;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Table;

namespace Holdem.TableHost;

/// <summary>
/// What makes a dealt table a Spin &amp; Go: its one player against two computer seats the host plays
/// (the device's decision code and thinking pauses, at the paid tables' level), on the single-player
/// table's rules: play moves down the seat list, the device's timings (the waits halved at the Fast
/// speed), and the table ends as soon as the player has no chips left. The player who wins is paid
/// the prize drawn at the buy-in; a player knocked out loses. A player who leaves or drops out is sat
/// out (its turns checked or folded at once) and the table plays on to its end; a table that ends
/// without a result (the table host failed, the server stopped it) gives the buy-in back.
/// </summary>
internal static class SpinAndGoTables
{
    /// <summary>The computer seats' names and pictures.</summary>
    private static readonly (string Name, int Avatar)[] Computers = [("Kato", 1), ("Grace", 2)];

    public const int Chips = 300;

    public static void Prepare(TableStart start, SpinAndGoTable spin)
    {
        start.ComputerPlayers = Computers.Select(c => LobbyPlayerRecord.Seat(c.Name, Chips, c.Avatar)).ToList();
        var rules = RulesFor(spin.Speed);
        start.Starting += () =>
        {
            if (NetworkedGameMode.Instance is not { } table) return;
            table.TableLayout = TableCore<PlayerCore>.DownTheList;
            table.FlowRules = rules;
            table.InitializeGame();
        };
    }

    /// <summary>The device's rules, the waits halved at the Fast speed (a person's time to decide is not).</summary>
    public static HandFlowSettings RulesFor(string speed)
    {
        var device = HandFlowSettings.Device;
        if (speed != SpinAndGoTable.Fast) return device;
        return device with
        {
            WaitBeforeTurn = device.WaitBeforeTurn / 2,
            WaitAfterAction = device.WaitAfterAction / 2,
            WaitAfterStreetDealt = device.WaitAfterStreetDealt / 2,
            WaitAfterStreet = device.WaitAfterStreet / 2,
            WaitBetweenHands = device.WaitBetweenHands / 2,
            WaitBetweenCommunityCards = device.WaitBetweenCommunityCards / 2,
            WaitBeforeForcedShowdown = device.WaitBeforeForcedShowdown / 2,
        };
    }

    /// <summary>The flows already watched for the player's knock-out.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<HandFlow<PlayerCore>, object> Watched = new();

    /// <summary>
    /// Each frame of a started table: a player left without chips when a hand is paid out is knocked
    /// out, and a computer seat holding every chip has won; either way the table is lost.
    /// </summary>
    public static void Watch(TableStart start, ServerTablePayout payout)
    {
        if (!start.TableStarted || NetworkedGameMode.Instance is not { IsSpawned: true } table) return;
        var flow = table.Flow;
        if (Watched.TryAdd(flow, payout))
            flow.HandSettled += _ =>
            {
                if (table.AllPlayers.Any(p => p != null && !p.isAI && p.State.Money == 0)) payout.Lose("knocked out");
            };
        if (flow.TableResult == TableTexts.HumanLost) payout.Lose("knocked out");
        else if (table.FinalWinner is { isAI: true } computer) payout.Lose("won by " + computer.GetPlayerName());
    }
}
