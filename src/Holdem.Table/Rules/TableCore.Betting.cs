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
    /// big blind when opening). All in when the seat cannot pay it and keep a chip.
    /// </summary>
    public Act Bet(TSeat seat)
    {
        var s = seat.State;
        int staged = s.StagedBet;
        if (staged == 0 && s.Money > BigBlind && Highest == 0) staged = BigBlind;
        else if (s.Money <= BigBlind) return AllIn(seat);
        int target = Math.Max(staged, Highest);
        int toPay = target - s.RoundBet;
        if (s.Money - toPay <= 0) return AllIn(seat);
        return RaiseTo(seat, target, toPay, Act.Bet);
    }

    /// <summary>
    /// Raises the round bet to <paramref name="amount"/>. A raise to no more than the highest bet is a
    /// call; one the seat cannot pay goes all in.
    /// </summary>
    public Act Raise(TSeat seat, int amount)
    {
        var s = seat.State;
        if (Owed(seat) >= s.Money) return AllIn(seat);
        if (amount <= Highest) return Call(seat);
        int toPay = amount - s.RoundBet;
        if (toPay >= s.Money) return AllIn(seat);
        return RaiseTo(seat, amount, toPay, Act.Raise);
    }

    /// <summary>The amount a double raises to: twice the highest bet, at least twice the big blind.</summary>
    public int DoubleAmount => 2 * Math.Max(Highest, BigBlind);

    /// <summary>Whether the seat can pay a double.</summary>
    public bool CanDouble(TSeat seat) => seat.State.Money >= DoubleAmount - seat.State.RoundBet;

    /// <summary>Raises to twice the highest bet; changes nothing when the seat cannot pay it.</summary>
    public Act Double(TSeat seat)
    {
        if (!CanDouble(seat)) return Act.None;
        int amount = DoubleAmount;
        return RaiseTo(seat, amount, amount - seat.State.RoundBet, Act.Raise);
    }

    /// <summary>Puts all the seat's money in; a short all in settles the seats that bet more down to it.</summary>
    public Act AllIn(TSeat seat)
    {
        var s = seat.State;
        int m = s.Money;
        if (m <= 0) return Act.None;
        Pay(seat, m);
        RaiseHighestTo(seat, s.RoundBet);
        s.StagedBet = 0;
        SettleTo(s.RoundBet);
        return Book(seat, Act.AllIn, m);
    }

    /// <summary>Folds; a seat that owes nothing checks instead. The turn then starts again from the small blind.</summary>
    public Act Fold(TSeat seat)
    {
        if (Owed(seat) == 0) return Check(seat);
        var s = seat.State;
        s.Folded = true;
        s.StagedBet = 0;
        InHand.Remove(seat);
        Acted.Remove(seat);
        if (!FoldedSeats.Contains(seat)) FoldedSeats.Add(seat);
        restartFromSmallBlind = true;
        return Book(seat, Act.Fold, 0);
    }

    private Act RaiseTo(TSeat seat, int amount, int toPay, Act booked)
    {
        Pay(seat, toPay);
        RaiseHighestTo(seat, amount);
        seat.State.StagedBet = 0;
        SettleTo(seat.State.RoundBet);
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

    private void RaiseHighestTo(TSeat seat, int bet)
    {
        if (bet <= Highest) return;
        Highest = bet;
        BiggestSpender = seat;
    }

    /// <summary>
    /// Settles the seats that have acted against a new round bet: a seat still in the hand above it
    /// gets the excess back (a seat that folded keeps nothing back: its chips stay in the pot). The
    /// highest bet is then the largest round bet in the hand: every seat that acted, still has chips
    /// and is below it must act again, and every seat that acted this street and is on it need not.
    /// </summary>
    public void SettleTo(int target)
    {
        foreach (var seat in Acted)
        {
            var s = seat.State;
            if (s.Folded || s.RoundBet <= target) continue;
            int excess = s.RoundBet - target;
            Pot -= excess;
            s.Money += excess;
            s.RoundBet -= excess;
            s.HandTotal -= excess;
            PotChanged?.Invoke();
            MoneyChanged?.Invoke(seat);
        }
        int largest = 0;
        foreach (var seat in InHand) largest = Math.Max(largest, seat.State.RoundBet);
        Highest = largest;
        Acted.RemoveAll(s => s.State.RoundBet < largest && s.State.Money > 0);
        // A refund can undo the increase that sent a seat back: one that has acted this street and is
        // on the highest bet again has nothing to answer.
        foreach (var seat in InHand)
            if (seat.State.HasActed && seat.State.RoundBet >= largest && !Acted.Contains(seat)) Acted.Add(seat);
    }

    // Records the action on the seat and in the hand's record; the seat has now acted since the last increase.
    private Act Book(TSeat seat, Act action, int paid)
    {
        var s = seat.State;
        s.HasActed = true;
        s.LastAction = action;
        s.LastActionPaid = paid;
        if (action != Act.Fold && !Acted.Contains(seat)) Acted.Add(seat);
        var record = new TableAction(Street, s.Name, HandSeats.IndexOf(seat), action, paid, s.RoundBet, Highest);
        Actions.Add(record);
        ActionBooked?.Invoke(record);
        return action;
    }
}
