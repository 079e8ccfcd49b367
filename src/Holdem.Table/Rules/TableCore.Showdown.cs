namespace Holdem.Game.Logic;

/// <summary>Who shows at the showdown, and in what order.</summary>
public sealed partial class TableCore<TSeat>
{
    /// <summary>The seats that showed their cards this hand, in the order they showed.</summary>
    public List<TSeat> Shown { get; } = new();

    /// <summary>
    /// The contenders in the order they show, then on in the direction of play from the first: at a
    /// showdown on the river, the last seat that bet or raised on the river (the first seat from the
    /// small blind when the river was checked); when the hand is run out because at most one seat can
    /// still bet, the last seat that bet or raised on the last street with a bet. A hand won without a
    /// showdown shows nobody.
    /// </summary>
    public List<TSeat> ShowdownOrder()
    {
        bool runOut = Street != GamePhase.River || RunOut;
        var contenders = InHand.Where(s => !s.State.Folded).ToList();
        if (contenders.Count < 2) return new List<TSeat>();
        TSeat? first = null;
        for (int i = Actions.Count - 1; i >= 0 && first == null; i--)
        {
            var a = Actions[i];
            if (!runOut && a.Street != GamePhase.River) break;
            int before = i > 0 && Actions[i - 1].Street == a.Street ? Actions[i - 1].Highest : 0;
            if (a.Bet <= before || a.Bet != a.Highest) continue;
            if (HandSeats.ElementAtOrDefault(a.SeatIndex) is { } aggressor && contenders.Contains(aggressor)) first = aggressor;
            else break;
        }
        first ??= InHandAtOrAfter(SmallBlind);
        var order = HandSeats.Count > 0 ? HandSeats : Seats;
        int from = first == null ? 0 : Math.Max(0, order.IndexOf(first));
        var shown = new List<TSeat>(contenders.Count);
        for (int k = 0; k < order.Count; k++)
        {
            var seat = order[Wrap(from + k * Step, order.Count)];
            if (contenders.Contains(seat)) shown.Add(seat);
        }
        return shown;
    }

    /// <summary>Records the contenders' showing in <see cref="ShowdownOrder"/>, once a hand.</summary>
    public IReadOnlyList<TSeat> ShowContenders()
    {
        if (Shown.Count == 0) Shown.AddRange(ShowdownOrder());
        return Shown;
    }
}
