using Act = Holdem.Game.Logic.SeatAction;

namespace Holdem.Game.Logic;

/// <summary>
/// What each betting action pays. Every action pays from the seat's round bet: a call pays what is
/// owed, a bet or raise to X pays X less the round bet, all in pays all the seat's money. Each
/// returns the action booked (a check that owes becomes a call, a call that cannot be covered goes
/// all in, …), or <c>None</c> when nothing could be done and nothing changed.
/// </summary>
public sealed partial class TableCore<TSeat>
{
    public Act Check(TSeat seat)
    {
        if (Owed(seat) > 0) return Call(seat);
        seat.State.StagedBet = 0;
        return Book(seat, Act.Check, 0);
    }

    /// <summary>Pays what the seat owes (nothing when already on the highest bet); all in when it cannot cover it.</summary>
    public Act Call(TSeat seat)
    {
        int owed = Owed(seat);
        if (owed > 0 && owed >= seat.State.Money) return AllIn(seat);
        Pay(seat, owed);
        seat.State.StagedBet = 0;
        return Book(seat, Act.Call, owed);
    }

    /// <summary>
    /// Bets the staged amount: the round bet becomes that amount (at least the highest bet, and the
    /// big blind when opening). An increase is at least the minimum raise, and only a seat that may
    /// still raise makes one; all in when the seat cannot pay it and keep a chip.
    /// </summary>
    public Act Bet(TSeat seat)
    {
        var s = seat.State;
        int staged = s.StagedBet;
        if (staged == 0 && s.Money > BigBlind && Highest == 0) staged = BigBlind;
        else if (s.Money <= BigBlind) return MayRaise(seat) ? AllIn(seat) : Call(seat);
        int target = Math.Max(staged, Highest);
        if (target > Highest)
        {
            if (!MayRaise(seat)) return Call(seat);
            target = Math.Max(target, MinimumRaiseTo);
        }
        int toPay = target - s.RoundBet;
        if (s.Money - toPay <= 0) return AllIn(seat);
        return RaiseTo(seat, target, toPay, Act.Bet);
    }

    /// <summary>
    /// Raises the round bet to <paramref name="amount"/>, or to the minimum raise when that is more.
    /// A raise to no more than the highest bet, or by a seat that may not raise, is a call; one the
    /// seat cannot pay goes all in.
    /// </summary>
    public Act Raise(TSeat seat, int amount)
    {
        var s = seat.State;
        if (Owed(seat) >= s.Money) return AllIn(seat);
        if (amount <= Highest || !MayRaise(seat)) return Call(seat);
        amount = Math.Max(amount, MinimumRaiseTo);
        int toPay = amount - s.RoundBet;
        if (toPay >= s.Money) return AllIn(seat);
        return RaiseTo(seat, amount, toPay, Act.Raise);
    }

    /// <summary>The amount a double raises to: twice the highest bet, at least twice the big blind.</summary>
    public int DoubleAmount => 2 * Math.Max(Highest, BigBlind);

    /// <summary>Whether the seat can pay a double.</summary>
    public bool CanDouble(TSeat seat) => seat.State.Money >= DoubleAmount - seat.State.RoundBet;

    /// <summary>Raises to twice the highest bet (always a full raise); changes nothing when the seat
    /// cannot pay it, and is a call when the seat may not raise.</summary>
    public Act Double(TSeat seat)
    {
        if (!CanDouble(seat)) return Act.None;
        if (!MayRaise(seat)) return Call(seat);
        int amount = DoubleAmount;
        return RaiseTo(seat, amount, amount - seat.State.RoundBet, Act.Raise);
    }

    /// <summary>
    /// Puts all the seat's money in. Short of the highest bet it is a call for less: every bet stands
    /// and the pots come from the hand totals. Above it, it raises; a seat that may not raise calls.
    /// </summary>
    public Act AllIn(TSeat seat)
    {
        var s = seat.State;
        int m = s.Money;
        if (m <= 0) return Act.None;
        if (m > Owed(seat) && !MayRaise(seat)) return Call(seat);
        Pay(seat, m);
        s.StagedBet = 0;
        RaiseHighestTo(seat, s.RoundBet);
        return Book(seat, Act.AllIn, m);
    }

    /// <summary>Folds; a seat that owes nothing checks instead. The turn then passes on to the next seat.</summary>
    public Act Fold(TSeat seat)
    {
        if (Owed(seat) == 0) return Check(seat);
        var s = seat.State;
        s.Folded = true;
        s.StagedBet = 0;
        InHand.Remove(seat);
        Acted.Remove(seat);
        if (!FoldedSeats.Contains(seat)) FoldedSeats.Add(seat);
        return Book(seat, Act.Fold, 0);
    }

    /// <summary>
    /// Whether the seat may bet or raise: it has not acted since the last full bet or raise of the
    /// street. A seat that has, and then faces only an all in for less than a full raise, may call or fold.
    /// </summary>
    public bool MayRaise(TSeat seat) => !Acted.Contains(seat);

    /// <summary>
    /// True while the table acts for a seat rather than its owner (its time ran out, or it is away):
    /// the actions booked meanwhile are marked so in the hand's record.
    /// </summary>
    public bool Automatic { get; private set; }

    /// <summary>Runs <paramref name="act"/> as the table's action for a seat: what it books is marked automatic.</summary>
    public void ActForSeat(Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        bool before = Automatic;
        Automatic = true;
        try
        {
            act();
        }
        finally
        {
            Automatic = before;
        }
    }

    private Act RaiseTo(TSeat seat, int amount, int toPay, Act booked)
    {
        Pay(seat, toPay);
        seat.State.StagedBet = 0;
        RaiseHighestTo(seat, amount);
        return Book(seat, booked, toPay);
    }

    // Moves chips from the seat into the pot: its money, round bet and hand total change together.
    private void Pay(TSeat seat, int amount)
    {
        if (amount <= 0) return;
        var s = seat.State;
        s.Money -= amount;
        s.RoundBet += amount;
        s.HandTotal += amount;
        Pot += amount;
        PotChanged?.Invoke();
    }

    // A new highest bet. A full bet or raise (at least the minimum above the last full raise, which
    // several short all ins can add up to) reopens the betting: every other seat must answer it. A
    // short all in leaves the seats that have acted since the last full raise to call or fold.
    private void RaiseHighestTo(TSeat seat, int bet)
    {
        if (bet <= Highest) return;
        int increase = bet - Highest;
        Highest = bet;
        BiggestSpender = seat;
        if (bet - fullRaiseLevel < Math.Max(RaiseIncrement, BigBlind)) return;
        RaiseIncrement = Math.Max(RaiseIncrement, increase);
        fullRaiseLevel = bet;
        Acted.Clear();
    }

    /// <summary>
    /// Gives back the part of the highest bet that no other seat matched, once the street is over:
    /// the only chips that ever go back during a hand. Folded seats' bets count as matched.
    /// </summary>
    public void ReturnUncalled()
    {
        var top = BiggestSpender;
        if (top == null || !InHand.Contains(top) || top.State.RoundBet < Highest) return;
        int second = 0;
        foreach (var seat in HandSeats)
            if (seat != top) second = Math.Max(second, seat.State.RoundBet);
        int excess = top.State.RoundBet - second;
        if (excess <= 0) return;
        var s = top.State;
        s.Money += excess;
        s.RoundBet -= excess;
        s.HandTotal -= excess;
        Pot -= excess;
        Highest = s.RoundBet;
        var returned = new UncalledReturn(Street, s.Name, HandSeats.IndexOf(top), excess);
        UncalledReturns.Add(returned);
        PotChanged?.Invoke();
        MoneyChanged?.Invoke(top);
        UncalledReturned?.Invoke(returned);
    }

    // Records the action on the seat and in the hand's record; the seat has now acted since the last increase.
    private Act Book(TSeat seat, Act action, int paid)
    {
        var s = seat.State;
        s.HasActed = true;
        s.LastAction = action;
        s.LastActionPaid = paid;
        if (action != Act.Fold && !Acted.Contains(seat)) Acted.Add(seat);
        var record = new TableAction(Street, s.Name, HandSeats.IndexOf(seat), action, paid, s.RoundBet, Highest, Automatic);
        Actions.Add(record);
        ActionBooked?.Invoke(record);
        return action;
    }
}
