namespace Holdem.Game.Logic;

/// <summary>Paying the pot out at the end of a hand.</summary>
public sealed partial class TableCore<TSeat>
{
    /// <summary>
    /// Pays the pot by what each seat put in (main pot and side pots to the best hands that reached
    /// them, odd chips one each to the winners in the order of play after the dealer's seat) and
    /// empties it. <paramref name="compare"/> orders two contenders' hands, positive when the first
    /// is better. Returns the chips each seat of the hand received.
    /// </summary>
    public Dictionary<TSeat, int> Settle(Comparison<TSeat> compare)
    {
        var seats = HandSeats;
        var entries = new List<PotSettlement.Entry>(seats.Count);
        for (int i = 0; i < seats.Count; i++)
            entries.Add(new PotSettlement.Entry(i, seats[i].State.HandTotal, !InHand.Contains(seats[i]) || seats[i].State.Folded));
        int dealer = Math.Max(0, Dealer == null ? 0 : seats.IndexOf(Dealer));
        int n = seats.Count;
        var (payouts, pots) = PotSettlement.Settle(entries, (a, b) => compare(seats[a], seats[b]), s => OddChipPlace(s, dealer, n));

        var received = new Dictionary<TSeat, int>();
        Received.Clear();
        foreach (var (index, chips) in payouts)
        {
            var seat = seats[index];
            received[seat] = chips;
            Received[seat] = chips;
            if (chips == 0) continue;
            seat.State.Money += chips;
            MoneyChanged?.Invoke(seat);
        }
        LastPots.Clear();
        foreach (var pot in pots)
            LastPots.Add(new SettledPot(pot.Amount, pot.Eligible.Select(i => seats[i]).ToList(), pot.Winners.Select(i => seats[i]).ToList(), pot.Returned));
        Pot = 0;
        PotChanged?.Invoke();
        return received;
    }

    // The first seat after the dealer in the direction of play receives the first odd chip, the dealer the last.
    private int OddChipPlace(int seat, int dealer, int count)
    {
        int distance = Wrap((seat - dealer) * Step, count);
        return distance == 0 ? count : distance;
    }
}
