namespace Holdem.Game.Logic;

/// <summary>
/// What a seat may stage and press facing the table's highest bet: the call it owes, whether that
/// call is already all its chips, and the round bets it may raise to without going all in (at least
/// the minimum raise: the big blind when nobody has bet, else the highest bet plus the last full
/// raise of the street). A seat that may not raise (it has acted and faces only an all in for less
/// than a full raise) may call or fold.
/// Staged amounts are round bets to reach, so a button shows exactly the bet its press leaves in front
/// of the seat; going all in is the All In button's.
/// </summary>
public readonly record struct BetRange(int ToCall, bool CallIsAllIn, int MinTo, int MaxTo, int BigBlind, bool MayRaise = true)
{
    /// <summary>Whether any raise (or opening bet) can be made without going all in.</summary>
    public bool CanRaise => MayRaise && !CallIsAllIn && MinTo <= MaxTo;

    /// <summary>Whether going all in is open to the seat: always when it only calls for less, else only when it may raise.</summary>
    public bool CanGoAllIn(int money) => money > 0 && (MayRaise || money <= ToCall);

    /// <param name="minimumTo">The least round bet a raise may reach, from the table's rules; unset, the highest bet plus one big blind.</param>
    /// <param name="mayRaise">Whether the seat may bet or raise at all.</param>
    public static BetRange For(int highest, int roundBet, int money, int bigBlind, int? minimumTo = null, bool mayRaise = true)
    {
        int step = Math.Max(1, bigBlind);
        int toCall = Math.Max(0, highest - roundBet);
        bool callIsAllIn = toCall > 0 && toCall >= money;
        int minTo = minimumTo ?? (highest == 0 ? step : highest + step);
        // The largest round bet that leaves the seat a chip, in whole big blinds above the minimum.
        int most = roundBet + money - 1;
        int maxTo = most < minTo ? most : minTo + step * ((most - minTo) / step);
        return new BetRange(toCall, callIsAllIn, minTo, maxTo, step, mayRaise);
    }

    /// <summary>The round bet the scroll bar at <paramref name="scrollValue"/> stages: the minimum at the left end, the most at the right, in whole big blinds.</summary>
    public int Staged(float scrollValue)
    {
        if (!CanRaise) return 0;
        int steps = (MaxTo - MinTo) / BigBlind;
        int at = (int)MathF.Round(Math.Clamp(scrollValue, 0f, 1f) * steps, MidpointRounding.ToEven);
        return MinTo + at * BigBlind;
    }

    /// <summary>A wanted round bet made legal: raised to the minimum, or 0 when it would take all the chips.</summary>
    public int Legal(int wanted)
    {
        if (!CanRaise) return 0;
        int bet = Math.Max(wanted, MinTo);
        return bet <= MaxTo ? bet : 0;
    }
}
