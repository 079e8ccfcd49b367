using System.Globalization;

namespace Holdem.Game.Logic;

/// <summary>How a seat's last action reads under its name: "Raise to 89", "Call 40", "All In 280", "Check", "Fold".</summary>
public static class SeatActionText
{
    /// <summary>The words for the action at <paramref name="index"/> of a hand's action record.</summary>
    public static string Describe(IReadOnlyList<TableAction> actions, int index)
    {
        var a = actions[index];
        // A bet into chips already bet this street raises them.
        int highestBefore = index > 0 && actions[index - 1].Street == a.Street ? actions[index - 1].Highest : 0;
        string amount(int n) => n.ToString("N0", CultureInfo.CurrentCulture);
        return a.Action switch
        {
            SeatAction.Check => "Check",
            SeatAction.Fold => "Fold",
            SeatAction.Call => "Call " + amount(a.Paid),
            SeatAction.Bet or SeatAction.Raise when highestBefore == 0 => "Bet " + amount(a.Bet),
            SeatAction.Bet or SeatAction.Raise => "Raise to " + amount(a.Bet),
            SeatAction.AllIn => "All In " + amount(a.Bet),
            _ => "",
        };
    }

    /// <summary>The seat's last action on the current street, in words, or empty when it has not acted on it.</summary>
    public static string LastOnStreet(TableCore<PlayerCore> table, PlayerCore seat)
    {
        var actions = table.Actions;
        // A device that does not run the table (a member of a networked table) keeps no record of the
        // hand's actions: the seat's own replicated state tells what it last did on this street.
        if (actions.Count == 0) return FromSeat(seat.State);
        for (int i = actions.Count - 1; i >= 0; i--)
        {
            var a = actions[i];
            if (a.Street != table.Street) break;
            if (a.SeatIndex >= 0 && a.SeatIndex < table.HandSeats.Count ? table.HandSeats[a.SeatIndex] == seat : a.Seat == seat.GetPlayerName())
                return Describe(actions, i);
        }
        return "";
    }

    /// <summary>A seat's last action from its own state: empty until it has acted on the street.</summary>
    public static string FromSeat(ISeatState state)
    {
        if (!state.HasActed) return "";
        string amount(int n) => n.ToString("N0", CultureInfo.CurrentCulture);
        return state.LastAction switch
        {
            SeatAction.Check => "Check",
            SeatAction.Fold => "Fold",
            SeatAction.Call => "Call " + amount(state.LastActionPaid),
            SeatAction.Bet => "Bet " + amount(state.RoundBet),
            SeatAction.Raise => "Raise to " + amount(state.RoundBet),
            SeatAction.AllIn => "All In " + amount(state.RoundBet),
            _ => "",
        };
    }
}
