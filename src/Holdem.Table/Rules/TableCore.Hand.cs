namespace Holdem.Game.Logic;

/// <summary>The start of a hand, the roles, the turn order, the streets and when they end.</summary>
public sealed partial class TableCore<TSeat>
{
    /// <summary>
    /// Starts a hand: every seat at the table is in it with nothing put in, the button moves one
    /// seat, the blinds follow it, and the turn goes to the small blind. Forced bets come after.
    /// </summary>
    public void StartHand()
    {
        RememberSeatOrder();
        HandSeats = new List<TSeat>(Seats);
        InHand = new List<TSeat>(Seats);
        Acted = new List<TSeat>();
        FoldedSeats = new List<TSeat>();
        Highest = 0;
        Street = GamePhase.PreFlop;
        Actions.Clear();
        LastPots.Clear();
        UncalledReturns.Clear();
        Shown.Clear();
        startStacks.Clear();
        forcedBets.Clear();
        Received.Clear();
        BiggestSpender = null;
        RaiseIncrement = 0;
        fullRaiseLevel = 0;
        foreach (var seat in Seats)
        {
            var s = seat.State;
            s.RoundBet = 0;
            s.HandTotal = 0;
            s.StagedBet = 0;
            s.HasActed = false;
            s.Folded = false;
            s.LastAction = SeatAction.None;
            s.LastActionPaid = 0;
            startStacks[seat] = s.Money;
        }
        MoveButton();
        RestartTurn();
    }

    /// <summary>
    /// The button moves to the first seat still at the table after the previous dealer's seat, even
    /// when that dealer has left, so every seat takes each position in turn. The first hand's
    /// dealer is the seat after <see cref="InitialDealerPosition"/>.
    /// </summary>
    private void MoveButton()
    {
        if (Seats.Count == 0)
        {
            Dealer = SmallBlind = BigBlindSeat = null;
            return;
        }
        int from = Dealer == null ? -1 : everSeated.IndexOf(Dealer);
        if (from < 0)
        {
            Dealer = Seats[Wrap(InitialDealerPosition + Step, Seats.Count)];
        }
        else
        {
            for (int k = 1; k <= everSeated.Count; k++)
            {
                var next = everSeated[Wrap(from + k * Step, everSeated.Count)];
                if (!Seats.Contains(next)) continue;
                Dealer = next;
                break;
            }
        }
        int d = Seats.IndexOf(Dealer!);
        SmallBlind = Seats[Wrap(d + SmallBlindStep * Step, Seats.Count)];
        BigBlindSeat = Seats[Wrap(d + BigBlindStep * Step, Seats.Count)];
    }

    // Seats are only ever added at the end of the list or beside their neighbours; the order of
    // every seat ever seated is kept so the button can move past a seat that has left.
    private void RememberSeatOrder()
    {
        for (int i = 0; i < Seats.Count; i++)
        {
            if (everSeated.Contains(Seats[i])) continue;
            int before = i == 0 ? -1 : everSeated.IndexOf(Seats[i - 1]);
            everSeated.Insert(before + 1, Seats[i]);
        }
    }

    /// <summary>
    /// Pays the forced bet into the pot: counted in the hand total, not the round bet. A seat that
    /// holds no more than the bet puts in all it has and plays the hand all in for what it could
    /// match; it stays at the table. Returns the chips paid.
    /// </summary>
    public int PostForcedBet(TSeat seat, int amount)
    {
        var s = seat.State;
        int paid = Math.Min(amount, s.Money);
        s.Money -= paid;
        s.HandTotal += paid;
        Pot += paid;
        forcedBets[seat] = forcedBets.GetValueOrDefault(seat) + paid;
        PotChanged?.Invoke();
        return paid;
    }

    /// <summary>The seat's chips when the hand started, before its forced bet.</summary>
    public int StartStack(TSeat seat) => startStacks.GetValueOrDefault(seat);

    /// <summary>The forced bet the seat paid this hand (all it had, when that was less).</summary>
    public int ForcedBetOf(TSeat seat) => forcedBets.GetValueOrDefault(seat);

    /// <summary>A seat leaves the table; its role, if it holds one, stays with it until the hand is over.</summary>
    public void RemoveSeat(TSeat seat)
    {
        Seats.Remove(seat);
        InHand.Remove(seat);
        Acted.Remove(seat);
        if (Current == seat) RestartTurn();
    }

    /// <summary>
    /// A seat must act when it is in the hand, has chips, and either owes chips or has not acted
    /// since the last full bet or raise while another seat could still answer a bet.
    /// </summary>
    public bool MustAct(TSeat seat)
    {
        var s = seat.State;
        if (!InHand.Contains(seat) || s.Money <= 0) return false;
        if (s.RoundBet < Highest) return true;
        return !Acted.Contains(seat) && AnyOtherCanAnswer(seat);
    }

    /// <summary>The street is over when at most one seat is in the hand or nobody still has to act.</summary>
    public bool StreetOver => InHand.Count < 2 || !InHand.Any(MustAct);

    /// <summary>
    /// The rest of the hand is dealt without betting when two or more seats are in it, at most one of
    /// them has chips, and that one has matched the highest bet.
    /// </summary>
    public bool RunOut =>
        InHand.Count >= 2 && SeatsWithChips() <= 1 && InHand.All(s => s.State.Money <= 0 || s.State.RoundBet >= Highest);

    /// <summary>Opens a street: no highest bet, every round bet at 0 (folded seats' too), and the turn at the small blind.</summary>
    public void StartStreet(GamePhase street)
    {
        Street = street;
        Highest = 0;
        RaiseIncrement = 0;
        fullRaiseLevel = 0;
        BiggestSpender = null;
        Acted.Clear();
        foreach (var seat in HandSeats.Count > 0 ? HandSeats : InHand)
        {
            seat.State.RoundBet = 0;
            seat.State.StagedBet = 0;
            if (InHand.Contains(seat)) seat.State.HasActed = false;
        }
        RestartTurn();
    }

    /// <summary>
    /// Puts the turn on the small blind's seat, or the first seat after it in the direction of play
    /// that must act; none when nobody must.
    /// </summary>
    public void RestartTurn()
    {
        Current = FirstFrom(SmallBlind, inclusive: true);
    }

    /// <summary>
    /// Passes the turn on after an action, a fold included, to the next seat in the direction of play
    /// that must act; seats that have acted since the last full raise and owe nothing are passed
    /// over. When nobody must act the street is over and any uncalled bet goes back.
    /// </summary>
    public void AdvanceTurn()
    {
        Current = FirstFrom(Current, inclusive: false);
        if (Current == null) ReturnUncalled();
    }

    // Walks the hand's seats from a seat in the direction of play and returns the first that must act.
    private TSeat? FirstFrom(TSeat? start, bool inclusive)
    {
        var order = HandSeats.Count > 0 ? HandSeats : Seats;
        int n = order.Count;
        if (n == 0) return null;
        int from = start == null ? -1 : order.IndexOf(start);
        if (from < 0)
        {
            from = 0;
            inclusive = true;
        }
        for (int k = inclusive ? 0 : 1; k <= n; k++)
        {
            var seat = order[Wrap(from + k * Step, n)];
            if (MustAct(seat)) return seat;
        }
        return null;
    }

    /// <summary>The first seat still in the hand at or after <paramref name="seat"/> in the direction of play.</summary>
    public TSeat? InHandAtOrAfter(TSeat? seat)
    {
        var order = HandSeats.Count > 0 ? HandSeats : Seats;
        int n = order.Count;
        int from = seat == null ? -1 : order.IndexOf(seat);
        if (from < 0) return InHand.FirstOrDefault();
        for (int k = 0; k < n; k++)
        {
            var s = order[Wrap(from + k * Step, n)];
            if (InHand.Contains(s)) return s;
        }
        return null;
    }
}
