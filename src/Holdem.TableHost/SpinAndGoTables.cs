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
/// the prize drawn at the buy-in; a player knocked out, or leaving once the first hand is dealt, loses.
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

    /// <summary>Each frame: once a hand is dealt the buy-in is in play (leaving loses it); a player knocked out has lost.</summary>
    public static void Watch(ServerTablePayout payout)
    {
        if (NetworkedGameMode.Instance is not { } table || !table.IsSpawned) return;
        if (table.handsDealt > 0) payout.LosesWhenEnded = true;
        if (table.Flow.TableResult == TableTexts.HumanLost) payout.Lose("knocked out");
    }
}
